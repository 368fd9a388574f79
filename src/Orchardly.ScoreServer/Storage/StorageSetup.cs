using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Hosting;
using Orchardly.ScoreServer.Storage.Postgres;
using Orchardly.ScoreServer.Storage.Sqlite;

namespace Orchardly.ScoreServer.Storage;

public static class StorageSetup
{
    public const string SqliteFileName = "scores.db";

    /// <summary>
    /// The store the configuration chooses: PostgreSQL when ConnectionStrings:Postgres is set,
    /// otherwise SQLite in the data folder. Its schema is brought up to date before the server listens.
    /// </summary>
    public static IServiceCollection AddScoreStorage(this IServiceCollection services)
    {
        services.AddSingleton(sp =>
        {
            var options = sp.GetRequiredService<IOptions<ScoreServerOptions>>().Value;
            var postgres = sp.GetRequiredService<IConfiguration>().GetConnectionString(ScoreServerOptions.PostgresConnectionName);
            IScoreStore engine = string.IsNullOrWhiteSpace(postgres)
                ? new SqliteScoreStore(Path.Combine(options.ResolveDataFolder(), SqliteFileName), options.WriteBatchSize)
                : new PostgresScoreStore(postgres, options.PostgresWriters, options.WriteBatchSize, options.PostgresReaders);
            return new StoreEngine(engine);
        });
        services.AddSingleton<StoreOutage>();
        // What the routes use: the engine, timed for the metrics.
        services.AddSingleton<IScoreStore>(sp => new MeasuredScoreStore(sp.GetRequiredService<StoreEngine>().Store, sp.GetRequiredService<ServerMetrics>()));
        // The social service, the key ring and the rate windows keep their tables in the same database, through connections of the same store.
        services.AddSingleton(sp => new SqlRateWindows(sp.GetRequiredService<StoreEngine>().OpenAsync));
        services.AddSingleton(sp => new SqlKeyRing(sp.GetRequiredService<StoreEngine>().Open));
        services.AddSingleton<ISocialStore>(sp =>
        {
            var engine = sp.GetRequiredService<StoreEngine>();
            var outage = sp.GetRequiredService<StoreOutage>();
            return new SqlSocialStore(async cancel =>
            {
                var c = await engine.OpenAsync(cancel).ConfigureAwait(false);
                outage.Answered();
                return c;
            });
        });
        // First of all that starts: the framework's own start-up reads the key ring from these tables.
        services.Insert(0, ServiceDescriptor.Singleton<IHostedService, SchemaMigration>());
        return services;
    }

    /// <summary>Held while the key ring's first key is looked for and made: PostgreSQL's lock for all instances; SQLite has one server.</summary>
    public static async Task<IAsyncDisposable> LockKeyRingAsync(this StoreEngine engine, CancellationToken cancel)
        => engine.Store is PostgresScoreStore p ? await p.LockKeyRingAsync(cancel).ConfigureAwait(false) : NoLock.Instance;

    sealed class NoLock : IAsyncDisposable
    {
        public static readonly NoLock Instance = new();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>Runs at start, before the first request is taken.</summary>
    sealed class SchemaMigration(StoreEngine engine, ILogger<SchemaMigration> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancel)
        {
            var store = engine.Store;
            await store.MigrateAsync(cancel);
            var where = store switch
            {
                SqliteScoreStore s => s.FilePath,
                PostgresScoreStore p => p.Describe,
                _ => "",
            };
            log.LogInformation("Scores are kept in {Engine} at {Where}", store.Engine, where);
        }

        public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
    }
}

/// <summary>The database engine the configuration chose, undecorated, with connections for the other tables.</summary>
public sealed class StoreEngine(IScoreStore store) : IAsyncDisposable
{
    public IScoreStore Store { get; } = store;

    public System.Data.Common.DbConnection Open() => Store switch
    {
        SqliteScoreStore s => s.Open(),
        PostgresScoreStore p => p.Open(),
        var other => throw new InvalidOperationException($"no connections for {other.Engine}"),
    };

    public async Task<System.Data.Common.DbConnection> OpenAsync(CancellationToken cancel)
        => Store is PostgresScoreStore p ? await p.OpenAsync(cancel).ConfigureAwait(false) : Open();

    public ValueTask DisposeAsync() => Store.DisposeAsync();
}
