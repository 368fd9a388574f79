using Npgsql;

namespace Orchardly.ScoreServer.Tests;

/// <summary>A database engine the server's tests run against; each server gets a fresh, empty database.</summary>
public interface IEngine
{
    string Name { get; }

    /// <summary>Null when the engine can be used here; otherwise why its tests did not run.</summary>
    string? Missing { get; }

    /// <summary>Settings that point a new server at a new, empty database.</summary>
    Task<TestDatabase> NewDatabaseAsync();
}

/// <summary>The settings of one test database, removed again on dispose.</summary>
public sealed class TestDatabase(Dictionary<string, string?> settings, Func<Task> drop) : IAsyncDisposable
{
    public Dictionary<string, string?> Settings { get; } = settings;
    public ValueTask DisposeAsync() => new(drop());
}

public sealed class SqliteEngine : IEngine
{
    public string Name => "SQLite";
    public string? Missing => null;

    public Task<TestDatabase> NewDatabaseAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orchardly-scores-" + Guid.NewGuid().ToString("N"));
        return Task.FromResult(new TestDatabase(new() { ["ScoreServer:DataFolder"] = folder }, async () =>
        {
            // A closing connection may still be writing its log files as the folder is removed.
            for (int tries = 1; ; tries++)
            {
                try { Directory.Delete(folder, recursive: true); return; }
                catch (DirectoryNotFoundException) { return; }
                catch (IOException) when (tries < 50) { await Task.Delay(20); }
            }
        }));
    }
}

/// <summary>
/// PostgreSQL through the connection string in ORCHARDLY_TEST_POSTGRES (CI starts a throwaway
/// cluster and sets it). Each database is a schema of its own, dropped afterwards.
/// </summary>
public sealed class PostgresEngine : IEngine
{
    public const string Variable = "ORCHARDLY_TEST_POSTGRES";

    static readonly string? connectionString = Environment.GetEnvironmentVariable(Variable);

    public string Name => "PostgreSQL";

    public string? Missing => string.IsNullOrWhiteSpace(connectionString)
        ? $"PostgreSQL tests did not run: set {Variable} to a connection string (.ci/run starts a throwaway cluster for them)"
        : null;

    public async Task<TestDatabase> NewDatabaseAsync()
    {
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(connectionString))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema, MaxPoolSize = 20 };
        return new TestDatabase(new() { ["ConnectionStrings:Postgres"] = b.ConnectionString }, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(connectionString);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        });
    }
}
