namespace Orchardly.ScoreServer.Storage;

/// <summary>A player's best result for a level: the best score and the best stars, each kept on its own.</summary>
public readonly record struct ScoreEntry(string FbId, int Score, int Star);

/// <summary>One posted result.</summary>
public readonly record struct ScorePost(string FbId, int Level, int Score, int Star);

/// <summary>
/// Where the best results live. Every engine keeps, per player and level, the highest score and
/// the highest stars ever posted, each on its own: a post never lowers either, and posts that
/// arrive together for the same player and level all count.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>"SQLite" or "PostgreSQL", for the start-up log and the health answer.</summary>
    string Engine { get; }

    /// <summary>Creates the schema, or brings an older one up to date. Runs once, before the first request.</summary>
    Task MigrateAsync(CancellationToken cancel);

    /// <summary>Merges a result into the stored best; finished when it is committed.</summary>
    Task PostAsync(ScorePost post, CancellationToken cancel);

    /// <summary>The stored results of these players for the level, in no particular order; players without one are left out.</summary>
    Task<IReadOnlyList<ScoreEntry>> ReadAsync(IReadOnlyList<string> fbIds, int level, CancellationToken cancel);

    /// <summary>Throws when the database cannot be reached, or when posts are failing to be written (a full disk).</summary>
    Task PingAsync(CancellationToken cancel);
}

/// <summary>The store answers reads but its writes fail: the reason of the last failed write.</summary>
public sealed class StoreWritesFailingException(string reason) : Exception("posts are not being written: " + reason);

/// <summary>A store whose posts wait in a write queue: how many are not yet committed.</summary>
public interface IQueuedStore
{
    int WaitingPosts { get; }
}
