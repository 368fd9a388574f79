using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// The real server, started in this process: the in-memory test server by default, or Kestrel on
/// a free port of 127.0.0.1 (real sockets, the real size limits) when asked. Everything it logs
/// is kept, so tests can look for what must never be there.
/// </summary>
public sealed class ServerHost : WebApplicationFactory<Program>
{
    /// <summary>The shared secret of the tests: 20 printable ASCII characters.</summary>
    public const string Secret = "Tart-Vale-Secret-20!";

    readonly Dictionary<string, string?> settings;
    readonly Action<IServiceCollection>? services;
    public readonly LogCapture Logs = new();

    public ServerHost(Dictionary<string, string?> settings, bool kestrel = false, Action<IServiceCollection>? services = null)
    {
        this.settings = new Dictionary<string, string?>(settings);
        this.services = services;
        this.settings.TryAdd("ScoreServer:Secret", Secret);
        this.settings.TryAdd("ScoreServer:RateLimit:PermitLimit", "0");
        if (kestrel) UseKestrel(0);
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseEnvironment("Production");
        builder.UseSetting("urls", "http://127.0.0.1:0");
        foreach (var kv in settings) builder.UseSetting(kv.Key, kv.Value);
        builder.ConfigureLogging(l => l.AddProvider(Logs));
        if (services != null) builder.ConfigureServices(services);
    }

    /// <summary>The address Kestrel listens on, ending in "/" (after <see cref="WebApplicationFactory{T}.StartServer"/>).</summary>
    public Uri Address
    {
        get
        {
            var a = Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new Uri(a.EndsWith('/') ? a : a + "/");
        }
    }

    /// <summary>A client over real sockets to the Kestrel server.</summary>
    public HttpClient SocketClient() => new(new SocketsHttpHandler(), disposeHandler: true) { BaseAddress = Address };

    // ------------------------------------------------------------------ requests as the game makes them

    public static string Sign(string text) => WWWServer.Md5Sum(text);

    public static string PostQuery(string fbId, int level, int score, int star)
        => $"Tartvale/addscore.php?fb_id={fbId}&level={level}&score={score}&star={star}&hash={Sign(fbId + level + score + Secret)}";

    public static string ReadQuery(string fbIds, int level)
        => $"Tartvale/getscore.php?fb_ids={fbIds}&level={level}&hash={Sign(level + Secret)}";
}

/// <summary>Keeps every log line (category, level, text and any exception) of a server.</summary>
public sealed class LogCapture : ILoggerProvider
{
    public readonly ConcurrentQueue<string> Lines = new();

    public ILogger CreateLogger(string category) => new Logger(this, category);
    public void Dispose() { }

    public string All => string.Join("\n", Lines);

    sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;

        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? error, Func<TState, Exception?, string> format)
            => owner.Lines.Enqueue($"{level} {category}: {format(state, error)} {error}");
    }
}

public static class HttpExtensions
{
    public static async Task<(HttpStatusCode status, string body)> Fetch(this HttpClient client, string relative)
    {
        using var answer = await client.GetAsync(relative);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }
}
