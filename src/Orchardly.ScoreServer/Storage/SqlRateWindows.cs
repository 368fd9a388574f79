using System.Data.Common;

namespace Orchardly.ScoreServer.Storage;

/// <summary>
/// The rate limit's windows, shared by every instance on the database: per policy, client and
/// window, how many requests all instances took. Instances add what they counted and read the
/// total back in the same statement. Plain SQL, the same on SQLite and PostgreSQL.
/// </summary>
public sealed class SqlRateWindows(Func<CancellationToken, Task<DbConnection>> open)
{
    public readonly record struct Hits(string Policy, string Client, long WindowStartMs, long Added);

    /// <summary>Adds each count to its window (0 adds nothing and only reads); gives the windows' totals, in the order given.</summary>
    public async Task<long[]> AddAsync(IReadOnlyList<Hits> hits, CancellationToken cancel)
    {
        var totals = new long[hits.Count];
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO rate_windows (policy, client, window_start_ms, hits) VALUES (@policy, @client, @window, @added)
            ON CONFLICT (policy, client, window_start_ms) DO UPDATE SET hits = rate_windows.hits + excluded.hits
            RETURNING hits
            """;
        var policy = Add(cmd, "@policy");
        var client = Add(cmd, "@client");
        var window = Add(cmd, "@window");
        var added = Add(cmd, "@added");
        for (int i = 0; i < hits.Count; i++)
        {
            policy.Value = hits[i].Policy;
            client.Value = hits[i].Client;
            window.Value = hits[i].WindowStartMs;
            added.Value = hits[i].Added;
            totals[i] = Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false));
        }
        await tx.CommitAsync(cancel).ConfigureAwait(false);
        return totals;
    }

    /// <summary>Forgets windows that ended before <paramref name="beforeMs"/>.</summary>
    public async Task RemoveBeforeAsync(long beforeMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM rate_windows WHERE window_start_ms < @before";
        Add(cmd, "@before").Value = beforeMs;
        await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    static DbParameter Add(DbCommand cmd, string name)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        cmd.Parameters.Add(p);
        return p;
    }

    /// <summary>The table, as each engine's schema step makes it.</summary>
    public const string Schema = """
        CREATE TABLE rate_windows (
            policy text NOT NULL,
            client text NOT NULL,
            window_start_ms bigint NOT NULL,
            hits bigint NOT NULL,
            PRIMARY KEY (policy, client, window_start_ms)
        )
        """;
}
