using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// A headless game whose score client talks to a server over real sockets. Answers reach the
/// game only in a frame, so a test waits until nothing is on the wire and then runs a frame:
/// the frame in which each answer lands is always the same.
/// </summary>
public sealed class GameClient : IDisposable
{
    public readonly HeadlessHost host;
    public readonly HttpWebRequests? web;
    public readonly WWWServer www;

    public GameClient(Uri? server, string secret = ServerHost.Secret, double timeoutSeconds = 10, ISocialLogin? login = null)
    {
        host = new HeadlessHost(seed: 3);
        OrchardlyGame.Install(host);
        if (server != null)
        {
            var timeout = TimeSpan.FromSeconds(timeoutSeconds);
            host.SetSingleton(new ScoreServerSettings(server.ToString(), secret, timeout));
            web = HttpWebRequests.Install(host, timeout);
        }
        if (login != null) host.SetSingleton(login);
        Services.Create();
        www = WWWServer.instance!;
    }

    public GameData data { get { host.MakeCurrent(); return GameData.instance; } }

    /// <summary>Begins a request sequence on the client.</summary>
    public void Begin(System.Collections.IEnumerator sequence)
    {
        host.MakeCurrent();
        www.StartCoroutine(sequence);
    }

    /// <summary>Runs frames until every request, and every request its answer started, has been answered and handled.</summary>
    public async Task Settle()
    {
        for (int round = 0; web != null && web.Pending > 0; round++)
        {
            Assert.True(round < 20, "the requests never settle");
            await web.WhenSettled();
            host.MakeCurrent();
            host.Frame();
        }
        host.MakeCurrent();
    }

    public bool Logged(string text) => host.log.Contains(text);

    public void Dispose()
    {
        host.MakeCurrent();
        host.Dispose();
        web?.Dispose();
    }
}

/// <summary>A logged-in (or not) player, as the social login will report it.</summary>
public sealed class TestLogin(string userId, bool loggedIn = true) : ISocialLogin
{
    public bool IsLoggedIn => loggedIn;
    public string UserId => userId;
}

/// <summary>
/// A stand-in score server on 127.0.0.1 that answers every read with a fixed status and body,
/// and counts the posts, for answers the real server never gives.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    readonly WebApplication app;
    public int status = 200;
    public string body = "";
    public int posts;

    ScriptedServer(WebApplication app) => this.app = app;

    public Uri Address => new(app.Urls.First() + "/");

    public static async Task<ScriptedServer> Start()
    {
        var b = WebApplication.CreateSlimBuilder();
        b.WebHost.UseUrls("http://127.0.0.1:0");
        b.Logging.ClearProviders();
        var app = b.Build();
        var s = new ScriptedServer(app);
        app.MapGet("/Tartvale/getscore.php", () => Results.Text(s.body, "text/plain", statusCode: s.status));
        app.MapGet("/Tartvale/addscore.php", () => { Interlocked.Increment(ref s.posts); return Results.Text(""); });
        await app.StartAsync();
        return s;
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}

/// <summary>Addresses where no score server answers.</summary>
public static class DeadEnds
{
    /// <summary>A port of 127.0.0.1 that nothing listens on: the connection is refused.</summary>
    public static Uri Refused()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    /// <summary>A listener that takes connections and never answers.</summary>
    public static (Uri address, IDisposable listener) Silent()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var held = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            try { while (true) { var c = await l.AcceptTcpClientAsync(); lock (held) held.Add(c); } }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        return (new Uri($"http://127.0.0.1:{((IPEndPoint)l.LocalEndpoint).Port}/"), new Closer(() =>
        {
            l.Stop();
            lock (held) foreach (var c in held) c.Dispose();
        }));
    }

    sealed class Closer(Action close) : IDisposable
    {
        public void Dispose() => close();
    }
}
