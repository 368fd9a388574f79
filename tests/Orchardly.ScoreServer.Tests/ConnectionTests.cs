using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Configuration;
using Orchardly.ScoreServer.Hosting;

namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// The connection caps, over real sockets: idle connections from one address cannot take the
/// server from everyone else, and past the caps a connection gets a short 503 at once.
/// </summary>
public class ConnectionTests
{
    static readonly IPAddress Other = IPAddress.Parse("127.0.0.2");

    static Task<RunningServer> Start(int max, int perAddress, double idleSeconds = 30) => RunningServer.Start(new SqliteEngine(), new()
    {
        ["ScoreServer:MaxConnections"] = max.ToString(),
        ["ScoreServer:MaxConnectionsPerAddress"] = perAddress.ToString(),
        ["ScoreServer:IdleSeconds"] = idleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
    }, kestrel: true);

    /// <summary>An open connection from <paramref name="from"/> that has sent nothing.</summary>
    static async Task<Socket> Idle(RunningServer s, IPAddress from)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(IPAddress.Loopback, s.Host.Address.Port);
        return socket;
    }

    /// <summary>A kept-alive connection from <paramref name="from"/> after one request answered (so the server surely holds it), now idle.</summary>
    static async Task<Socket> Held(RunningServer s, IPAddress from)
    {
        var socket = await Idle(s, from);
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        Assert.Equal("HTTP/1.1 200 OK", await StatusLine(socket));
        return socket;
    }

    /// <summary>The status line the server answers a health request on a connection of its own with (or "closed").</summary>
    static async Task<string> Ask(RunningServer s, IPAddress from)
    {
        using var socket = await Idle(s, from);
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        return await StatusLine(socket);
    }

    static async Task<string> StatusLine(Socket socket)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        using var time = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (!text.ToString().Contains("\r\n"))
        {
            int n = await socket.ReceiveAsync(buffer, SocketFlags.None, time.Token);
            if (n == 0) break;
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        var all = text.ToString();
        return all.Length == 0 ? "closed" : all[..all.IndexOf('\r')];
    }

    [Fact]
    public async Task Idle_connections_from_one_address_past_its_cap_get_503_while_other_addresses_are_answered()
    {
        await using var s = await Start(max: 50, perAddress: 3);
        var held = new List<Socket>();
        for (int i = 0; i < 3; i++) held.Add(await Held(s, Other));
        // Three times the address's cap: each one past it is answered at once and closed.
        for (int i = 0; i < 6; i++) Assert.Equal("HTTP/1.1 503 Service Unavailable", await Ask(s, Other));
        Assert.Equal("HTTP/1.1 200 OK", await Ask(s, IPAddress.Loopback));
        // The address gets its room back as its connections close.
        held[0].Dispose();
        await Eventually(async () => await Ask(s, Other) == "HTTP/1.1 200 OK");
        foreach (var h in held) h.Dispose();
    }

    [Fact]
    public async Task Past_the_servers_cap_a_connection_gets_503_and_a_freed_place_is_taken_again()
    {
        await using var s = await Start(max: 4, perAddress: 0);
        var held = new List<Socket>();
        for (int i = 0; i < 4; i++) held.Add(await Held(s, i % 2 == 0 ? Other : IPAddress.Loopback));
        for (int i = 0; i < 8; i++) Assert.Equal("HTTP/1.1 503 Service Unavailable", await Ask(s, IPAddress.Loopback));
        held[1].Dispose();
        await Eventually(async () => await Ask(s, IPAddress.Loopback) == "HTTP/1.1 200 OK");
        foreach (var h in held) h.Dispose();
        Assert.Contains("answered 503", s.Host.Logs.All);
        // One line for the flood, not one a connection.
        Assert.Single(s.Host.Logs.Lines, l => l.Contains("answered 503"));
    }

    [Fact]
    public async Task A_connection_that_sends_nothing_is_closed_after_the_idle_time()
    {
        await using var s = await Start(max: 50, perAddress: 0, idleSeconds: 1);
        using var idle = await Idle(s, Other);
        // The server closes it (Kestrel checks its timeouts about once a second).
        Assert.Equal("closed", await StatusLine(idle));
    }

    public static TheoryData<string, string> Keys => new()
    {
        { "203.0.113.7", "203.0.113.7" },
        { "::ffff:203.0.113.7", "203.0.113.7" },
        { "2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64" },
        { "2001:db8:1:2::1", "2001:db8:1:2::/64" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void IPv4_addresses_count_whole_and_IPv6_ones_by_their_64_bit_prefix(string address, string key)
        => Assert.Equal(key, ConnectionGate.AddressKey(new IPEndPoint(IPAddress.Parse(address), 1234)));

    [Theory]
    [InlineData("ScoreServer:MaxConnections", "0")]
    [InlineData("ScoreServer:MaxConnectionsPerAddress", "-1")]
    [InlineData("ScoreServer:IdleSeconds", "0")]
    public void Caps_outside_their_range_stop_the_start_with_the_reason(string key, string value)
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["ScoreServer:Secret"] = ServerHost.Secret,
            [key] = value,
        }).Build();
        Assert.Contains(ServerSetup.SettingsProblems(settings), p => p.StartsWith(key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_systemd_unit_gives_the_server_file_descriptors_for_its_whole_connection_cap()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "Orchardly.sln"))) folder = folder.Parent!;
        var unit = File.ReadAllLines(Path.Combine(folder.FullName, "tools/packaging/scoreserver/orchardly-scoreserver.service"));
        var limit = unit.Single(l => l.StartsWith("LimitNOFILE=", StringComparison.Ordinal));
        // Twice the cap (the 503 answers in flight) and room for the database and the runtime.
        Assert.True(int.Parse(limit["LimitNOFILE=".Length..]) >= 2 * new ConnectionOptions().MaxConnections + 512, limit);
    }

    static async Task Eventually(Func<Task<bool>> done)
    {
        // The server notes a closed connection a moment after the client closes it.
        for (int i = 0; i < 100; i++)
        {
            if (await done()) return;
            await Task.Delay(50);
        }
        Assert.Fail("the condition never held");
    }
}
