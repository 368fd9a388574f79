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
        services.AddSingleton<IScoreStore>(sp =>
        {
            var options = sp.GetRequiredService<IOptions<ScoreServerOptions>>().Value;
            var postgres = sp.GetRequiredService<IConfiguration>().GetConnectionString(ScoreServerOptions.PostgresConnectionName);
            return string.IsNullOrWhiteSpace(postgres)
                ? new SqliteScoreStore(Path.Combine(options.ResolveDataFolder(), SqliteFileName), options.WriteBatchSize)
                : new PostgresScoreStore(postgres, options.PostgresWriters, options.WriteBatchSize, options.PostgresReaders);
        });
        services.AddSingleton<StoreOutage>();
        // The social service keeps its tables in the same database, through connections of the same store.
        services.AddSingleton<ISocialStore>(sp =>
        {
            Func<CancellationToken, Task<System.Data.Common.DbConnection>> open = sp.GetRequiredService<IScoreStore>() switch
            {
                SqliteScoreStore s => cancel => Task.FromResult<System.Data.Common.DbConnection>(s.Open()),
                PostgresScoreStore p => p.OpenAsync,
                var other => throw new InvalidOperationException($"no social store for {other.Engine}"),
            };
            var outage = sp.GetRequiredService<StoreOutage>();
            return new SqlSocialStore(async cancel =>
            {
                var c = await open(cancel).ConfigureAwait(false);
                outage.Answered();
                return c;
            });
        });
        services.AddHostedService<SchemaMigration>();
        return services;
    }

    /// <summary>Runs at start, before the first request is taken.</summary>
    sealed class SchemaMigration(IScoreStore store, ILogger<SchemaMigration> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancel)
        {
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
