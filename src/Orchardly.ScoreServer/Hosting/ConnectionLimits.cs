using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Orchardly.ScoreServer.Hosting;

/// <summary>
/// How many connections the server holds at once: all together and from one address. Each
/// open connection costs memory and a file descriptor, so without a cap a client that opens
/// sockets and leaves them idle runs the server out of both. Past the cap a connection gets a
/// short 503 and is closed at once; idle ones are closed after a few seconds.
/// </summary>
public sealed class ConnectionOptions
{
    /// <summary>Connections held at once; past them a new one is answered 503.</summary>
    public int MaxConnections { get; set; } = 1000;

    /// <summary>
    /// Connections one address may hold at once (IPv6 counted by /64); 0 turns this off, as it
    /// must be behind a proxy on the same machine, whose one address carries every player.
    /// </summary>
    public int MaxConnectionsPerAddress { get; set; } = 100;

    /// <summary>How long a connection may sit idle (before its first request or between two) before it is closed.</summary>
    public double IdleSeconds { get; set; } = 10;
}

public static class ConnectionLimits
{
    public const string Busy = "the server is busy: try again shortly";

    // Kestrel's own cap stands behind ours with room for the 503 answers in flight (each lasts
    // half a second at most), so even a flood faster than those cannot grow without end.
    static int HardCap(int max) => 2 * max + 64;

    /// <summary>Sets Kestrel's limits; gives the gate that each endpoint's connections pass.</summary>
    public static Action<ListenOptions> Configure(KestrelServerOptions k, ConnectionOptions o)
    {
        k.Limits.MaxConcurrentConnections = HardCap(o.MaxConnections);
        // The service has no web sockets or other upgrades.
        k.Limits.MaxConcurrentUpgradedConnections = 0;
        k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(o.IdleSeconds);
        k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Min(10, o.IdleSeconds));
        var gate = new ConnectionGate(o.MaxConnections, o.MaxConnectionsPerAddress,
            // The services are there once the server runs, not yet while it is being set up.
            () => k.ApplicationServices?.GetService<ILoggerFactory>()?.CreateLogger<ConnectionGate>());
        return listen => listen.Use(next => connection => gate.OnConnectionAsync(connection, next));
    }

    /// <summary>The settings' problems; empty when they can be used.</summary>
    public static IEnumerable<string> Problems(ConnectionOptions o, string section)
    {
        if (o.MaxConnections is < 1 or > 1_000_000) yield return $"{section}:MaxConnections must be from 1 to 1000000";
        if (o.MaxConnectionsPerAddress < 0) yield return $"{section}:MaxConnectionsPerAddress must be 0 (off) or more";
        if (!(o.IdleSeconds is >= 1 and <= 300)) yield return $"{section}:IdleSeconds must be from 1 to 300";
    }
}

/// <summary>Counts the open connections, all and per address, and turns away those past either cap with a 503.</summary>
public sealed partial class ConnectionGate(int max, int perAddress, Func<ILogger?> logger)
{
    ILogger? log;
    static readonly byte[] Refusal = Encoding.ASCII.GetBytes(
        "HTTP/1.1 503 Service Unavailable\r\nContent-Type: text/plain; charset=utf-8\r\nRetry-After: 5\r\nConnection: close\r\n"
        + $"Content-Length: {ConnectionLimits.Busy.Length}\r\n\r\n{ConnectionLimits.Busy}");

    int open;
    long refused;
    readonly ConcurrentDictionary<string, int> byAddress = new(StringComparer.Ordinal);
    // The time of the last "busy" line, so a flood writes one line a minute, not one a connection.
    long lastLogged = -60_000;

    public int Open => Volatile.Read(ref open);

    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var key = perAddress > 0 ? AddressKey(connection.RemoteEndPoint) : null;
        if (!TryEnter(key))
        {
            await RefuseAsync(connection);
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(key);
        }
    }

    bool TryEnter(string? key)
    {
        if (Interlocked.Increment(ref open) > max)
        {
            Interlocked.Decrement(ref open);
            return false;
        }
        if (key == null) return true;
        bool taken = false;
        byAddress.AddOrUpdate(key, _ => { taken = true; return 1; }, (_, n) => { taken = n < perAddress; return taken ? n + 1 : n; });
        if (!taken) Interlocked.Decrement(ref open);
        return taken;
    }

    void Leave(string? key)
    {
        Interlocked.Decrement(ref open);
        if (key == null) return;
        while (true)
        {
            if (!byAddress.TryGetValue(key, out var n)) return;
            if (n <= 1)
            {
                // Gone with its last connection, so the table holds only addresses connected now.
                if (byAddress.TryRemove(new KeyValuePair<string, int>(key, n))) return;
            }
            else if (byAddress.TryUpdate(key, n - 1, n)) return;
        }
    }

    /// <summary>An address as it is counted: IPv4 whole, IPv6 by its /64 (one host may hold all of it).</summary>
    public static string AddressKey(EndPoint? endPoint)
    {
        if (endPoint is not IPEndPoint ip) return "";
        var a = ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4() : ip.Address;
        if (a.AddressFamily != AddressFamily.InterNetworkV6) return a.ToString();
        Span<byte> bytes = stackalloc byte[16];
        a.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }

    async Task RefuseAsync(ConnectionContext connection)
    {
        long count = Interlocked.Increment(ref refused);
        long now = Environment.TickCount64;
        long last = Interlocked.Read(ref lastLogged);
        log ??= logger();
        if (log != null && now - last >= 60_000 && Interlocked.CompareExchange(ref lastLogged, now, last) == last)
            Busy(log, max, perAddress, count, connection.RemoteEndPoint?.ToString() ?? "-");
        try
        {
            // Answered at once, then the client's own request is read away for a moment, so
            // that closing does not reset the connection under it before it reads the answer.
            using var time = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));
            await connection.Transport.Output.WriteAsync(Refusal, time.Token);
            await connection.Transport.Output.CompleteAsync();
            var input = connection.Transport.Input;
            while (true)
            {
                var read = await input.ReadAsync(time.Token);
                input.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted) break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionResetException or ObjectDisposedException or InvalidOperationException) { }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connections past the cap ({Max} in all, {PerAddress} an address; 0: no cap an address) are answered 503: {Refused} so far, the latest from {Remote}")]
    static partial void Busy(ILogger log, int max, int perAddress, long refused, string remote);
}
