using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Orchardly.ScoreServer.Storage.Sqlite;

/// <summary>
/// The embedded engine: one SQLite file in write-ahead-log mode. Reads run side by side on a
/// small pool of connections with their statements prepared once; posts go through the write
/// queue to the single writer connection (SQLite has one writer at a time anyway), so they never
/// wait on each other's locks.
/// </summary>
/// <remarks>
/// The log is copied into the database file by a checkpointer of its own, ten times a second,
/// not by the commit that happens to fill it, so no post waits for that copy and its flush to
/// disk; past about 16 MB it waits for a moment without old readers and empties the log file,
/// and whenever the log starts afresh its file is cut back to 4 MB, so it never stays large.
/// The file holds password, token and code hashes: it is the service user's alone (0600, in a
/// folder of mode 0700).
/// synchronous=NORMAL: a commit is safe against the server process dying; a power cut may lose
/// the last moments of posts. The game posts its saved best again whenever the server's is lower,
/// so such a loss heals at the player's next visit.
/// </remarks>
public sealed class SqliteScoreStore : IScoreStore, IQueuedStore
{
    // Each step brings the schema one version up; the file's user_version says how many ran.
    static readonly string[] Steps =
    [
        """
        CREATE TABLE scores (
            level INTEGER NOT NULL,
            fb_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            star INTEGER NOT NULL,
            PRIMARY KEY (level, fb_id)
        ) WITHOUT ROWID
        """,
        // The social service: accounts, friends, pictures, device logins, tokens, app events.
        """
        CREATE TABLE social_accounts (
            id TEXT PRIMARY KEY,
            login TEXT NOT NULL UNIQUE,
            first_name TEXT NOT NULL,
            name TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            failed_logins INTEGER NOT NULL,
            locked_until_ms INTEGER NOT NULL
        );
        CREATE TABLE social_friends (
            user_id TEXT NOT NULL,
            friend_id TEXT NOT NULL,
            PRIMARY KEY (user_id, friend_id)
        ) WITHOUT ROWID;
        CREATE TABLE social_pictures (
            user_id TEXT PRIMARY KEY,
            content_type TEXT NOT NULL,
            bytes BLOB NOT NULL,
            updated_ms INTEGER NOT NULL
        );
        CREATE TABLE social_device_grants (
            device_hash TEXT PRIMARY KEY,
            user_hash TEXT NOT NULL UNIQUE,
            client_id TEXT NOT NULL,
            scope TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            expires_ms INTEGER NOT NULL,
            interval_s INTEGER NOT NULL,
            last_poll_ms INTEGER NOT NULL,
            state TEXT NOT NULL,
            user_id TEXT
        );
        CREATE TABLE social_tokens (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            client_id TEXT NOT NULL,
            scope TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            expires_ms INTEGER NOT NULL
        );
        CREATE INDEX social_tokens_expiry ON social_tokens (expires_ms);
        CREATE TABLE social_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL,
            name TEXT NOT NULL,
            value REAL,
            parameters TEXT NOT NULL,
            at_ms INTEGER NOT NULL
        );
        CREATE INDEX social_events_user ON social_events (user_id, id);
        """,
        // Wrong passwords counted per account and address, and per address over all accounts.
        """
        CREATE TABLE social_login_failures (
            account_key TEXT NOT NULL,
            address TEXT NOT NULL,
            failures INTEGER NOT NULL,
            locked_until_ms INTEGER NOT NULL,
            last_ms INTEGER NOT NULL,
            PRIMARY KEY (account_key, address)
        ) WITHOUT ROWID;
        """,
        // What every instance shares: the data-protection key ring and the rate limit's windows.
        SqlKeyRing.Schema + ";\n" + SqlRateWindows.Schema,
        // The daily level's board.
        SqlDailyStore.Schema,
    ];

    const string UpsertSql = """
        INSERT INTO scores (level, fb_id, score, star) VALUES ($level, $fb_id, $score, $star)
        ON CONFLICT (level, fb_id) DO UPDATE SET
            score = max(score, excluded.score),
            star = max(star, excluded.star)
        WHERE excluded.score > score OR excluded.star > star
        """;

    // The ids come as one JSON array parameter, so a read of any length is one prepared statement.
    const string ReadSql = "SELECT fb_id, score, star FROM scores WHERE level = $level AND fb_id IN (SELECT value FROM json_each($ids))";

    const int KeepReaders = 64;

    // About 16 MB of log (4 KB pages) before it is emptied while posts keep coming.
    const long DefaultTruncateFrames = 4_000;
    // The size a log file is cut back to whenever it starts afresh.
    const long DefaultLogLimitBytes = 4 * 1024 * 1024;

    readonly long truncateFrames, logLimitBytes;
    readonly Action<SqliteConnection>? writerOpened;

    readonly string connectionString;
    readonly ConcurrentBag<Reader> readers = new();
    readonly WriteQueue queue;
    readonly CancellationTokenSource stopping = new();
    Task? checkpointer;
    SqliteConnection? writer;
    SqliteCommand? upsert;

    public string Engine => "SQLite";
    public string FilePath { get; }

    public SqliteScoreStore(string file, int batchSize) : this(file, batchSize, DefaultTruncateFrames, DefaultLogLimitBytes, null) { }

    /// <param name="writerOpened">Runs on each new writing connection (tests fill the disk with it).</param>
    internal SqliteScoreStore(string file, int batchSize, long truncateFrames, long logLimitBytes, Action<SqliteConnection>? writerOpened)
    {
        this.truncateFrames = truncateFrames;
        this.logLimitBytes = logLimitBytes;
        this.writerOpened = writerOpened;
        FilePath = Path.GetFullPath(file);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        queue = new WriteQueue(WriteAsync, writers: 1, batchSize);
    }

    /// <summary>A connection of its own (the social service's statements use these).</summary>
    internal SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Execute(c, "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL;");
        return c;
    }

    static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    public Task MigrateAsync(CancellationToken cancel)
    {
        KeepPrivate();
        using var c = Open();
        // The log mode stays with the file once set.
        Execute(c, "PRAGMA journal_mode = WAL;");
        using var tx = c.BeginTransaction(deferred: false);
        long version;
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "PRAGMA user_version";
            version = (long)cmd.ExecuteScalar()!;
        }
        if (version > Steps.Length)
            throw new InvalidOperationException($"the database {FilePath} has schema version {version}, newer than this server knows ({Steps.Length})");
        for (long v = version; v < Steps.Length; v++) Execute(c, Steps[v], tx);
        if (version < Steps.Length)
            Execute(c, "PRAGMA user_version = " + Steps.Length.ToString(CultureInfo.InvariantCulture), tx);
        tx.Commit();
        checkpointer = Task.Run(() => CheckpointAsync(stopping.Token));
        return Task.CompletedTask;
    }

    /// <summary>
    /// The database's folder and files for the service user alone: a folder made here is 0700;
    /// one that holds nothing but this database is brought to 0700 (a shared folder is left
    /// as it is); the database and its log and index files are 0600, the file made so before
    /// SQLite opens it (its log files take the database file's mode).
    /// </summary>
    void KeepPrivate()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, OwnerOnly);
        else if ((File.GetUnixFileMode(folder) & ~OwnerOnly) != 0
                 && Directory.EnumerateFileSystemEntries(folder).All(f => Path.GetFileName(f).StartsWith(Path.GetFileName(FilePath), StringComparison.Ordinal)))
            File.SetUnixFileMode(folder, OwnerOnly);
        if (!File.Exists(FilePath))
            using (new FileStream(FilePath, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerFile })) { }
        foreach (var f in new[] { FilePath, FilePath + "-wal", FilePath + "-shm", FilePath + "-journal" })
            if (File.Exists(f) && (File.GetUnixFileMode(f) & ~OwnerFile) != 0) File.SetUnixFileMode(f, OwnerFile);
    }

    async Task CheckpointAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                try { CheckpointOnce(); }
                catch (SqliteException) { }
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            lock (checkpointGate)
            {
                checkpointing?.Dispose();
                checkpointing = null;
            }
        }
    }

    SqliteConnection? checkpointing;

    /// <summary>One round of the checkpointer; gives the log's frames before it.</summary>
    internal long CheckpointOnce()
    {
        lock (checkpointGate) return CheckpointLocked();
    }

    readonly object checkpointGate = new();

    long CheckpointLocked()
    {
        if (checkpointing == null)
        {
            checkpointing = Open();
            Execute(checkpointing, "PRAGMA journal_size_limit = " + logLimitBytes.ToString(CultureInfo.InvariantCulture));
        }
        // Copies what no reader still needs; never waits for readers or the writer.
        long frames, copied;
        using (var passive = checkpointing.CreateCommand())
        {
            passive.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            using var r = passive.ExecuteReader();
            (frames, copied) = r.Read() ? (r.GetInt64(1), r.GetInt64(2)) : (0, 0);
        }
        // With reads never pausing, the log would never start afresh and grow without end:
        // past a size, wait for the readers of the moment (and hold the writer) and empty it.
        // A log copied whole but left large (posts stopped before it started afresh) is
        // emptied too, so a quiet server does not keep it.
        bool idleButLarge = frames > 0 && copied == frames && new FileInfo(FilePath + "-wal") is { Exists: true } log && log.Length > logLimitBytes;
        if (frames >= truncateFrames || idleButLarge) Execute(checkpointing, "PRAGMA wal_checkpoint(TRUNCATE);");
        return frames;
    }

    public Task PostAsync(ScorePost post, CancellationToken cancel) => queue.PostAsync(post, cancel);

    public int WaitingPosts => queue.Depth;

    Task WriteAsync(IReadOnlyList<ScorePost> batch, CancellationToken cancel)
    {
        // Only the queue's one writer task comes here.
        if (writer == null)
        {
            writer = Open();
            // The writer is the one that starts the log afresh, and cuts its file back then.
            Execute(writer, "PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = " + logLimitBytes.ToString(CultureInfo.InvariantCulture) + ";");
            writerOpened?.Invoke(writer);
            upsert = writer.CreateCommand();
            upsert.CommandText = UpsertSql;
            upsert.Parameters.Add("$level", SqliteType.Integer);
            upsert.Parameters.Add("$fb_id", SqliteType.Text);
            upsert.Parameters.Add("$score", SqliteType.Integer);
            upsert.Parameters.Add("$star", SqliteType.Integer);
            upsert.Prepare();
        }
        using var tx = writer.BeginTransaction(deferred: false);
        try
        {
            upsert!.Transaction = tx;
            var p = upsert.Parameters;
            foreach (var post in batch)
            {
                p[0].Value = post.Level;
                p[1].Value = post.FbId;
                p[2].Value = post.Score;
                p[3].Value = post.Star;
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch
        {
            // A broken connection is opened afresh for the next batch.
            upsert?.Dispose(); upsert = null;
            writer.Dispose(); writer = null;
            throw;
        }
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<ScoreEntry>> ReadAsync(IReadOnlyList<string> fbIds, int level, CancellationToken cancel)
    {
        var r = readers.TryTake(out var pooled) ? pooled : new Reader(Open());
        try
        {
            var result = r.Read(fbIds, level);
            if (readers.Count < KeepReaders) readers.Add(r); else r.Dispose();
            return Task.FromResult(result);
        }
        catch
        {
            r.Dispose();
            throw;
        }
    }

    public Task PingAsync(CancellationToken cancel)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'scores'";
        if ((long)cmd.ExecuteScalar()! != 1) throw new InvalidOperationException("the scores table is missing");
        // It answers, but takes no posts (a full disk).
        if (queue.Failing is { } reason) throw new StoreWritesFailingException(reason);
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        await queue.DisposeAsync().ConfigureAwait(false);
        stopping.Cancel();
        if (checkpointer != null) await checkpointer.ConfigureAwait(false);
        stopping.Dispose();
        upsert?.Dispose();
        writer?.Dispose();
        while (readers.TryTake(out var r)) r.Dispose();
    }

    /// <summary>A reading connection with its statement prepared.</summary>
    sealed class Reader : IDisposable
    {
        readonly SqliteConnection connection;
        readonly SqliteCommand command;
        readonly SqliteParameter level, ids;

        public Reader(SqliteConnection connection)
        {
            this.connection = connection;
            command = connection.CreateCommand();
            command.CommandText = ReadSql;
            level = command.Parameters.Add("$level", SqliteType.Integer);
            ids = command.Parameters.Add("$ids", SqliteType.Text);
            command.Prepare();
        }

        public IReadOnlyList<ScoreEntry> Read(IReadOnlyList<string> fbIds, int forLevel)
        {
            // One JSON array of texts, written by the serializer, so any id stays data.
            level.Value = forLevel;
            ids.Value = System.Text.Json.JsonSerializer.Serialize(fbIds);
            var list = new List<ScoreEntry>();
            using var rows = command.ExecuteReader();
            while (rows.Read()) list.Add(new ScoreEntry(rows.GetString(0), rows.GetInt32(1), rows.GetInt32(2)));
            return list;
        }

        public void Dispose()
        {
            command.Dispose();
            connection.Dispose();
        }
    }
}
