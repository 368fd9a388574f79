using Npgsql;
using NpgsqlTypes;

namespace Orchardly.ScoreServer.Storage.Postgres;

/// <summary>
/// The engine for more than one machine: any number of server instances share one PostgreSQL
/// database (reads can go to replicas through the connection string's load balancing). A batch
/// of posts is one statement over arrays, an upsert that keeps the higher score and the higher
/// stars inside the database, so instances writing the same row at once lose nothing.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore, IQueuedStore
{
    // Each step brings the schema one version up; schema_version holds the steps that ran.
    static readonly string[] Steps =
    [
        """
        CREATE TABLE scores (
            level integer NOT NULL,
            fb_id text NOT NULL,
            score integer NOT NULL,
            star integer NOT NULL,
            PRIMARY KEY (level, fb_id)
        )
        """,
        // The social service: accounts, friends, pictures, device logins, tokens, app events.
        """
        CREATE TABLE social_accounts (
            id text PRIMARY KEY,
            login text NOT NULL UNIQUE,
            first_name text NOT NULL,
            name text NOT NULL,
            password_hash text NOT NULL,
            created_ms bigint NOT NULL,
            failed_logins bigint NOT NULL,
            locked_until_ms bigint NOT NULL
        );
        CREATE TABLE social_friends (
            user_id text NOT NULL,
            friend_id text NOT NULL,
            PRIMARY KEY (user_id, friend_id)
        );
        CREATE TABLE social_pictures (
            user_id text PRIMARY KEY,
            content_type text NOT NULL,
            bytes bytea NOT NULL,
            updated_ms bigint NOT NULL
        );
        CREATE TABLE social_device_grants (
            device_hash text PRIMARY KEY,
            user_hash text NOT NULL UNIQUE,
            client_id text NOT NULL,
            scope text NOT NULL,
            created_ms bigint NOT NULL,
            expires_ms bigint NOT NULL,
            interval_s bigint NOT NULL,
            last_poll_ms bigint NOT NULL,
            state text NOT NULL,
            user_id text
        );
        CREATE TABLE social_tokens (
            token_hash text PRIMARY KEY,
            user_id text NOT NULL,
            client_id text NOT NULL,
            scope text NOT NULL,
            created_ms bigint NOT NULL,
            expires_ms bigint NOT NULL
        );
        CREATE INDEX social_tokens_expiry ON social_tokens (expires_ms);
        CREATE TABLE social_events (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            user_id text NOT NULL,
            name text NOT NULL,
            value double precision,
            parameters text NOT NULL,
            at_ms bigint NOT NULL
        );
        CREATE INDEX social_events_user ON social_events (user_id, id);
        """,
        // Wrong passwords counted per account and address, and per address over all accounts.
        """
        CREATE TABLE social_login_failures (
            account_key text NOT NULL,
            address text NOT NULL,
            failures bigint NOT NULL,
            locked_until_ms bigint NOT NULL,
            last_ms bigint NOT NULL,
            PRIMARY KEY (account_key, address)
        );
        """,
        // What every instance shares: the data-protection key ring and the rate limit's windows.
        SqlKeyRing.Schema + ";\n" + SqlRateWindows.Schema,
        // The daily level's board.
        SqlDailyStore.Schema,
    ];

    /// <summary>
    /// The four arrays are unnested side by side, so position i of each forms one row. Score and
    /// stars are merged separately: a stored 900 with 2 stars and a posted 800 with 3 stars become
    /// 900 with 3 stars. The final WHERE skips the update when neither value improves, so a
    /// repeated post writes no new row version. PostgreSQL refuses an upsert that would update the
    /// same row twice, so a batch must hold a (level, fb_id) pair only once.
    /// </summary>
    const string UpsertSql = """
        INSERT INTO scores (level, fb_id, score, star)
        SELECT * FROM unnest($1::integer[], $2::text[], $3::integer[], $4::integer[])
        ON CONFLICT (level, fb_id) DO UPDATE SET
            score = GREATEST(scores.score, EXCLUDED.score),
            star = GREATEST(scores.star, EXCLUDED.star)
        WHERE EXCLUDED.score > scores.score OR EXCLUDED.star > scores.star
        """;

    /// <summary>
    /// Both conditions match the primary key (level, fb_id), so the lookup goes through its index.
    /// An id repeated in the array still gives one row.
    /// </summary>
    const string ReadSql = "SELECT fb_id, score, star FROM scores WHERE level = $1 AND fb_id = ANY($2)";

    // Many reads in one: the (level, id) pairs of every read waiting.
    const string ReadManySql = """
        SELECT k.level, s.fb_id, s.score, s.star
        FROM unnest($1::integer[], $2::text[]) AS k(level, fb_id)
        JOIN scores s ON s.level = k.level AND s.fb_id = k.fb_id
        """;

    // Any number taken for this server's migration lock, the same in every instance.
    const long MigrationLock = 0x4f7263686172646c;

    /// <summary>
    /// Owns the connection pool; the queues' callbacks draw on it, so it has to outlive them.
    /// </summary>
    readonly NpgsqlDataSource data;
    readonly WriteQueue queue;
    /// <summary>
    /// Null when the constructor got no readers; ReadAsync and DisposeAsync test for that.
    /// </summary>
    readonly ReadQueue? reads;

    public string Engine => "PostgreSQL";

    /// <summary>Where the database is, without user or password, for the start-up log.</summary>
    public string Describe { get; }

    /// <param name="readers">Readers that answer waiting reads together; 0: each read is a query of its own.</param>
    public PostgresScoreStore(string connectionString, int writers, int batchSize, int readers = 0)
    {
        // Parsed so that settings can be added and the password left out of Describe; a
        // MaxAutoPrepare given in the connection string is kept, as only 0 is replaced.
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // The same few statements all the time: let the connections keep them prepared.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 8;
        Describe = $"{b.Host}:{b.Port}/{b.Database}";
        // Built from the builder's string, not the argument, or the prepare setting above would be
        // lost.
        data = NpgsqlDataSource.Create(b.ConnectionString);
        queue = new WriteQueue(WriteAsync, writers, batchSize);
        // The 64 counts waiting reads, not ids: 64 reads of 50 friends each can put up to 3200
        // pairs into one query. A reader runs one query at a time, so the number of readers caps
        // the read queries in flight.
        if (readers > 0) reads = new ReadQueue(ReadManyAsync, readers, batchSize: 64);
    }

    /// <summary>
    /// The lock, the steps and their version rows share one transaction. If a step fails, disposing
    /// the uncommitted transaction rolls everything back, and the next start begins again from the
    /// old version.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancel)
    {
        await using var c = await data.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Instances starting together take turns; the lock ends with the transaction.
        await Run(c, tx, "SELECT pg_advisory_xact_lock($1)", cancel, MigrationLock).ConfigureAwait(false);
        // Must come after the lock, because two sessions running CREATE TABLE IF NOT EXISTS at the
        // same moment can still collide.
        await Run(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)", cancel).ConfigureAwait(false);
        int version;
        // An empty table gives 0, meaning that no step has run. An instance that waited for the
        // lock reads the version its predecessor committed and finds nothing left to do.
        await using (var cmd = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_version", c, tx))
            version = Convert.ToInt32(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false));
        // An older server stops here instead of working on a schema it has no steps for.
        if (version > Steps.Length)
            throw new InvalidOperationException($"the database has schema version {version}, newer than this server knows ({Steps.Length})");
        // Steps[v] leads from version v to v + 1. With 2 steps and a stored version of 1, only
        // Steps[1] runs and 2 is recorded. New steps therefore go at the end, and a step that has
        // run somewhere must not be edited or moved, since databases past it will not run it
        // again.
        for (int v = version; v < Steps.Length; v++)
        {
            await Run(c, tx, Steps[v], cancel).ConfigureAwait(false);
            await Run(c, tx, "INSERT INTO schema_version (version) VALUES ($1)", cancel, v + 1).ConfigureAwait(false);
        }
        await tx.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs a statement inside the migration's transaction, with at most one parameter. Without
    /// one, the text may hold several statements separated by semicolons, as the second step does.
    /// </summary>
    static async Task Run(NpgsqlConnection c, NpgsqlTransaction tx, string sql, CancellationToken cancel, object? parameter = null)
    {
        await using var cmd = new NpgsqlCommand(sql, c, tx);
        // Npgsql takes the type from the value: the lock number is a long and goes as bigint, the
        // version an int and goes as integer.
        if (parameter != null) cmd.Parameters.Add(new NpgsqlParameter { Value = parameter });
        await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public Task PostAsync(ScorePost post, CancellationToken cancel) => queue.PostAsync(post, cancel);

    public int WaitingPosts => queue.Depth;

    /// <summary>
    /// The write queue's callback. It turns the batch into one array per column, so the statement
    /// text and its four parameters stay the same for any batch size and the prepared statement can
    /// be reused.
    /// </summary>
    async Task WriteAsync(IReadOnlyList<ScorePost> batch, CancellationToken cancel)
    {
        int n = batch.Count;
        var levels = new int[n];
        var ids = new string[n];
        var scores = new int[n];
        var stars = new int[n];
        // The same index must be filled in all four arrays, as unnest pairs them by position.
        for (int i = 0; i < n; i++)
        {
            levels[i] = batch[i].Level;
            ids[i] = batch[i].FbId;
            scores[i] = batch[i].Score;
            stars[i] = batch[i].Star;
        }
        // Parameters are positional: the order they are added in is $1 to $4 in UpsertSql.
        await using var cmd = data.CreateCommand(UpsertSql);
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = levels, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = ids, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = scores, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = stars, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        // One statement is one transaction.
        await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>A pooled connection for the key ring, which the framework reads synchronously.</summary>
    internal System.Data.Common.DbConnection Open() => data.OpenConnection();

    // Any number taken for the key ring's first key, the same in every instance.
    const long KeyRingLock = 0x4f7263686b657973;

    /// <summary>Held while an instance looks for the key ring's first key and makes it; other instances wait.</summary>
    internal async Task<IAsyncDisposable> LockKeyRingAsync(CancellationToken cancel)
    {
        var c = await data.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using (var cmd = new NpgsqlCommand("SELECT pg_advisory_lock($1)", c))
        {
            cmd.Parameters.Add(new NpgsqlParameter { Value = KeyRingLock });
            await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        return new Unlock(c);
    }

    sealed class Unlock(NpgsqlConnection c) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            try
            {
                await using var cmd = new NpgsqlCommand("SELECT pg_advisory_unlock($1)", c);
                cmd.Parameters.Add(new NpgsqlParameter { Value = KeyRingLock });
                await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            finally { await c.DisposeAsync().ConfigureAwait(false); }
        }
    }

    /// <summary>A connection from the pool (the social service's statements use these).</summary>
    internal async Task<System.Data.Common.DbConnection> OpenAsync(CancellationToken cancel) => await data.OpenConnectionAsync(cancel).ConfigureAwait(false);

    /// <summary>
    /// Through the queue, cancel covers only the wait for a place in it; once queued, the read is
    /// awaited to its end. Answers from the queue follow the order of fbIds, those from
    /// ReadOneAsync come in whatever order the database gives.
    /// </summary>
    public Task<IReadOnlyList<ScoreEntry>> ReadAsync(IReadOnlyList<string> fbIds, int level, CancellationToken cancel)
        => reads != null ? reads.ReadAsync(fbIds, level, cancel) : ReadOneAsync(fbIds, level, cancel);

    /// <summary>
    /// The read queue's callback. Levels and ids are paired by position, and ReadQueue has already
    /// made the pairs distinct; a repeated pair would come back as a repeated row. The level is
    /// returned with each entry because one query mixes reads for different levels, and the queue
    /// needs it to hand the entries out.
    /// </summary>
    async Task<IReadOnlyList<(int level, ScoreEntry entry)>> ReadManyAsync(int[] levels, string[] ids, CancellationToken cancel)
    {
        await using var cmd = data.CreateCommand(ReadManySql);
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = levels, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = ids, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        var list = new List<(int, ScoreEntry)>();
        await using var rows = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await rows.ReadAsync(cancel).ConfigureAwait(false))
            list.Add((rows.GetInt32(0), new ScoreEntry(rows.GetString(1), rows.GetInt32(2), rows.GetInt32(3))));
        return list;
    }

    /// <summary>
    /// An empty id list matches no row and gives an empty list.
    /// </summary>
    async Task<IReadOnlyList<ScoreEntry>> ReadOneAsync(IReadOnlyList<string> fbIds, int level, CancellationToken cancel)
    {
        await using var cmd = data.CreateCommand(ReadSql);
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = level, NpgsqlDbType = NpgsqlDbType.Integer });
        // An array is passed on as it is; another kind of list is copied into one, as the
        // parameter needs an array.
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = fbIds as string[] ?? fbIds.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        var list = new List<ScoreEntry>();
        await using var rows = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await rows.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new ScoreEntry(rows.GetString(0), rows.GetInt32(1), rows.GetInt32(2)));
        return list;
    }

    public async Task PingAsync(CancellationToken cancel)
    {
        await using var cmd = data.CreateCommand("SELECT count(*) FROM scores WHERE false");
        await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false);
        // It answers, but takes no posts (a full disk).
        if (queue.Failing is { } reason) throw new StoreWritesFailingException(reason);
    }

    /// <summary>
    /// The order matters: the queues go first, as their workers may still be running statements on
    /// the data source. ReadQueue finishes the reads already waiting before its disposal completes.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await queue.DisposeAsync().ConfigureAwait(false);
        if (reads != null) await reads.DisposeAsync().ConfigureAwait(false);
        await data.DisposeAsync().ConfigureAwait(false);
    }
}
