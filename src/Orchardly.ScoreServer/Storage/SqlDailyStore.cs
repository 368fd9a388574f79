using System.Data.Common;
using System.Globalization;

namespace Orchardly.ScoreServer.Storage;

/// <summary>A player's score on the day's board.</summary>
public readonly record struct DailyEntry(string FbId, int Score);

/// <summary>
/// The daily level's board: one score a player a day, the first one posted (later tries of the
/// day are practice), ranked by score, ties by who posted first.
/// </summary>
public interface IDailyStore
{
    /// <summary>Keeps the score when it is the player's first of the day; true when it was kept.</summary>
    Task<bool> PostAsync(int day, string fbId, int score, long nowMs, CancellationToken cancel);

    /// <summary>The day's scores of these players, in no particular order; players without one are left out.</summary>
    Task<IReadOnlyList<DailyEntry>> ReadAsync(int day, IReadOnlyList<string> fbIds, CancellationToken cancel);

    /// <summary>The day's best <paramref name="limit"/> scores, best first.</summary>
    Task<IReadOnlyList<DailyEntry>> TopAsync(int day, int limit, CancellationToken cancel);
}

/// <summary>
/// The daily board's statements, the same for SQLite and PostgreSQL, on the connections of the
/// score store. Every value is a parameter; the table is one of the schema's steps, so instances
/// started together make it once, under the schema's own lock.
/// </summary>
public sealed class SqlDailyStore(Func<CancellationToken, Task<DbConnection>> open) : IDailyStore
{
    public const string Schema = """
        CREATE TABLE daily_scores (
            day integer NOT NULL,
            fb_id text NOT NULL,
            score integer NOT NULL,
            posted_ms bigint NOT NULL,
            PRIMARY KEY (day, fb_id)
        );
        CREATE INDEX daily_scores_rank ON daily_scores (day, score DESC, posted_ms, fb_id)
        """;

    public async Task<bool> PostAsync(int day, string fbId, int score, long nowMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        return await SqlSocialStore.Execute(c, null, "INSERT INTO daily_scores (day, fb_id, score, posted_ms) VALUES (@day, @id, @score, @now) ON CONFLICT DO NOTHING",
            cancel, ("@day", day), ("@id", fbId), ("@score", score), ("@now", nowMs)).ConfigureAwait(false) == 1;
    }

    public async Task<IReadOnlyList<DailyEntry>> ReadAsync(int day, IReadOnlyList<string> fbIds, CancellationToken cancel)
    {
        if (fbIds.Count == 0) return [];
        // One parameter an id: the statement's text names parameters only, never a value.
        var names = Enumerable.Range(0, fbIds.Count).Select(k => "@i" + k.ToString(CultureInfo.InvariantCulture)).ToArray();
        var parameters = new (string, object?)[fbIds.Count + 1];
        parameters[0] = ("@day", day);
        for (int k = 0; k < fbIds.Count; k++) parameters[k + 1] = (names[k], fbIds[k]);
        await using var c = await open(cancel).ConfigureAwait(false);
        return await Entries(c, $"SELECT fb_id, score FROM daily_scores WHERE day = @day AND fb_id IN ({string.Join(", ", names)})", cancel, parameters).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<DailyEntry>> TopAsync(int day, int limit, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        return await Entries(c, "SELECT fb_id, score FROM daily_scores WHERE day = @day ORDER BY score DESC, posted_ms, fb_id LIMIT @limit",
            cancel, ("@day", day), ("@limit", (long)limit)).ConfigureAwait(false);
    }

    static async Task<IReadOnlyList<DailyEntry>> Entries(DbConnection c, string sql, CancellationToken cancel, params (string name, object? value)[] parameters)
    {
        await using var cmd = SqlSocialStore.Command(c, null, sql, parameters);
        var list = new List<DailyEntry>();
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await r.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new DailyEntry(r.GetString(0), Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture)));
        return list;
    }
}
