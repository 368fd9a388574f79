namespace Orchardly.ScoreServer.Tests;

/// <summary>A running server on a database of its own, with a client.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public required TestDatabase Database { get; init; }
    public required ServerHost Host { get; init; }
    public required HttpClient Client { get; init; }
    public bool OwnsDatabase { get; init; } = true;

    public Task<(System.Net.HttpStatusCode status, string body)> Fetch(string relative) => Client.Fetch(relative);

    public async Task<System.Net.HttpStatusCode> Post(string fbId, int level, int score, int star)
        => (await Fetch(ServerHost.PostQuery(fbId, level, score, star))).status;

    /// <summary>The body of a read that must succeed.</summary>
    public async Task<string> Read(string fbIds, int level)
    {
        var (status, body) = await Fetch(ServerHost.ReadQuery(fbIds, level));
        Assert.Equal(System.Net.HttpStatusCode.OK, status);
        return body;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        if (OwnsDatabase) await Database.DisposeAsync();
    }

    /// <summary>Starts a server on a new database of the engine (the test is skipped, saying why, when the engine is missing).</summary>
    public static async Task<RunningServer> Start(IEngine engine, Dictionary<string, string?>? settings = null, bool kestrel = false, TestDatabase? database = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null)
    {
        Skip.If(engine.Missing != null, engine.Missing);
        var db = database ?? await engine.NewDatabaseAsync();
        var all = new Dictionary<string, string?>(db.Settings);
        foreach (var kv in settings ?? new()) all[kv.Key] = kv.Value;
        var host = new ServerHost(all, kestrel, services);
        HttpClient client;
        if (kestrel)
        {
            host.StartServer();
            client = host.SocketClient();
        }
        else client = host.CreateClient();
        return new RunningServer { Database = db, Host = host, Client = client, OwnsDatabase = database == null };
    }
}

/// <summary>One server per engine shared by a test class's tables of cases; each case uses ids of its own.</summary>
public sealed class SharedServer<TEngine> : IAsyncLifetime where TEngine : IEngine, new()
{
    public readonly IEngine Engine = new TEngine();
    RunningServer? server;

    public RunningServer Server
    {
        get
        {
            Skip.If(Engine.Missing != null, Engine.Missing);
            return server!;
        }
    }

    public async Task InitializeAsync()
    {
        if (Engine.Missing == null) server = await RunningServer.Start(Engine);
    }

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
    }
}

/// <summary>Player ids no other test uses.</summary>
public static class Ids
{
    static long next = 7_000_000_000_000 + Random.Shared.Next(1_000_000) * 1000L;

    public static string New() => Interlocked.Increment(ref next).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
