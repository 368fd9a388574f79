/*
 * Keeps the social service's accounts, login attempt counts, friendships, pictures, device grants,
 * tokens and events in the database. The class holds no state between calls: each call opens its
 * own connection through the open delegate and disposes it at the end, so whatever must be atomic
 * is one guarded statement or, for friendships, one transaction. Command builds a parameterised
 * statement and Execute runs one and gives its affected row count, which several methods turn into
 * a yes or no. A device grant is added, answered while pending, and used once when approved; its
 * token is stored by a separate call.
 */
using System.Data.Common;

namespace Orchardly.ScoreServer.Storage;

/// <summary>
/// The social service's statements, the same for SQLite and PostgreSQL (plain SQL with named
/// parameters; each engine makes its own tables in its schema steps). Every value is a
/// parameter, never part of the statement's text.
/// </summary>
public sealed class SqlSocialStore(Func<CancellationToken, Task<DbConnection>> open) : ISocialStore
{
    /// <summary>
    /// ReadAccount reads these columns by position, 0 to 3, so a change of order or number here
    /// must be matched there, in the ordinals of FindLoginAsync and in the column list FriendsAsync
    /// writes out.
    /// </summary>
    const string AccountColumns = "id, login, first_name, name";

    /// <summary>
    /// True when the row went in. A clash with a unique key makes the insert affect 0 rows instead
    /// of throwing, so the database decides between two simultaneous sign-ups and no lookup is
    /// needed first.
    /// </summary>
    public async Task<bool> CreateAccountAsync(Account a, string passwordHash, long nowMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        return await Execute(c, null, """
            INSERT INTO social_accounts (id, login, first_name, name, password_hash, created_ms, failed_logins, locked_until_ms)
            VALUES (@id, @login, @first, @name, @hash, @now, 0, 0)
            ON CONFLICT DO NOTHING
            """, cancel, ("@id", a.Id), ("@login", a.Login), ("@first", a.FirstName), ("@name", a.Name), ("@hash", passwordHash), ("@now", nowMs)).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Null when no account has this login. The password hash is handed back for the caller to
    /// check; nothing is compared here. The two lock columns come from the account row, while
    /// CountLoginAttemptAsync keeps its counts in social_login_failures.
    /// </summary>
    public async Task<AccountSecret?> FindLoginAsync(string login, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = Command(c, null, $"SELECT {AccountColumns}, password_hash, failed_logins, locked_until_ms FROM social_accounts WHERE login = @login", ("@login", login));
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await r.ReadAsync(cancel).ConfigureAwait(false)) return null;
        // Ordinals 4 to 6 follow the four of AccountColumns.
        return new AccountSecret(ReadAccount(r), r.GetString(4), (int)Long(r, 5), Long(r, 6));
    }

    public async Task<Account?> GetAccountAsync(string id, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = Command(c, null, $"SELECT {AccountColumns} FROM social_accounts WHERE id = @id", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await r.ReadAsync(cancel).ConfigureAwait(false) ? ReadAccount(r) : null;
    }

    /// <summary>
    /// Counts one attempt for this account key and address and returns the new count, in a single
    /// upsert so that parallel attempts each get counted. With limit 3 and lockMs 60000, attempts
    /// at 0, 1000 and 2000 give 1, 2 and 3, and the third locks until 62000. One at 5000 gives 4
    /// and leaves the lock at 62000; one at 62000 finds the lock over and starts again at 1.
    /// </summary>
    public async Task<long> CountLoginAttemptAsync(string accountKey, string address, int limit, long nowMs, long lockMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        // "fresh": the key's lock has ended, or it was never locked and its last attempt is old.
        const string Fresh = "((t.locked_until_ms <> 0 AND t.locked_until_ms <= @now) OR (t.locked_until_ms = 0 AND t.last_ms <= @now - @lock))";
        // The right-hand sides of SET see the row as it was before the update, so the new count
        // has to be worked out again inside the lock's CASE. The first WHEN keeps a running lock's
        // end where it is: without it, each attempt made while locked would push the end further
        // out. RETURNING gives the count after the update.
        await using var cmd = Command(c, null, $"""
            INSERT INTO social_login_failures AS t (account_key, address, failures, locked_until_ms, last_ms)
            VALUES (@key, @address, 1, CASE WHEN 1 >= @limit THEN @now + @lock ELSE 0 END, @now)
            ON CONFLICT (account_key, address) DO UPDATE SET
                failures = CASE WHEN {Fresh} THEN 1 ELSE t.failures + 1 END,
                locked_until_ms = CASE
                    WHEN t.locked_until_ms > @now THEN t.locked_until_ms
                    WHEN (CASE WHEN {Fresh} THEN 1 ELSE t.failures + 1 END) >= @limit THEN @now + @lock
                    ELSE 0 END,
                last_ms = @now
            RETURNING failures
            """, ("@key", accountKey), ("@address", address), ("@limit", (long)limit), ("@now", nowMs), ("@lock", lockMs));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false));
    }

    /// <summary>
    /// Takes back what CountLoginAttemptAsync added. With all set, the row goes and the next
    /// attempt counts as 1. Otherwise one attempt is subtracted, and the lock is lifted only if the
    /// count falls below the limit: with limit 3, going from 3 to 2 clears it, from 5 to 4 keeps
    /// it. The failures &gt; 0 test keeps the count from going negative, and last_ms stays as it
    /// was.
    /// </summary>
    public async Task ForgiveLoginAttemptAsync(string accountKey, string address, int limit, bool all, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        if (all)
            await Execute(c, null, "DELETE FROM social_login_failures WHERE account_key = @key AND address = @address", cancel, ("@key", accountKey), ("@address", address)).ConfigureAwait(false);
        else
            await Execute(c, null, """
                UPDATE social_login_failures SET
                    failures = failures - 1,
                    locked_until_ms = CASE WHEN failures - 1 < @limit THEN 0 ELSE locked_until_ms END
                WHERE account_key = @key AND address = @address AND failures > 0
                """, cancel, ("@key", accountKey), ("@address", address), ("@limit", (long)limit)).ConfigureAwait(false);
    }

    /// <summary>
    /// Stores the friendship as two rows, one for each direction, because the friend queries look
    /// only at user_id. A row that already exists under a unique key is skipped.
    /// </summary>
    public async Task AddFriendshipAsync(string a, string b, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        // Both directions must appear together or not at all. If the second insert throws, the
        // transaction is disposed without a commit and the first is rolled back.
        await using var tx = await c.BeginTransactionAsync(cancel).ConfigureAwait(false);
        const string Insert = "INSERT INTO social_friends (user_id, friend_id) VALUES (@a, @b) ON CONFLICT DO NOTHING";
        await Execute(c, tx, Insert, cancel, ("@a", a), ("@b", b)).ConfigureAwait(false);
        await Execute(c, tx, Insert, cancel, ("@a", b), ("@b", a)).ConfigureAwait(false);
        await tx.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Pages by key rather than by offset: give the last friend id of one page as afterId to get
    /// the next. With friends a, b and c and limit 2, the first page is a, b, and afterId b gives
    /// c. Filter and order must stay on the same column, or pages would skip or repeat friends.
    /// </summary>
    public async Task<IReadOnlyList<Account>> FriendsAsync(string id, string? afterId, int limit, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        // The inner join leaves out a friend id that has no account row, while FriendCountAsync
        // counts friend rows without the join, so the two can differ.
        await using var cmd = Command(c, null, """
            SELECT a.id, a.login, a.first_name, a.name
            FROM social_friends f JOIN social_accounts a ON a.id = f.friend_id
            WHERE f.user_id = @id AND f.friend_id > @after
            ORDER BY f.friend_id
            LIMIT @limit
            """, ("@id", id), ("@after", afterId ?? ""), ("@limit", (long)limit));
        var list = new List<Account>();
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await r.ReadAsync(cancel).ConfigureAwait(false)) list.Add(ReadAccount(r));
        return list;
    }

    public async Task<int> FriendCountAsync(string id, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = Command(c, null, "SELECT count(*) FROM social_friends WHERE user_id = @id", ("@id", id));
        return (int)Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false));
    }

    /// <summary>
    /// Looks up one direction only, which is enough because AddFriendshipAsync writes both.
    /// </summary>
    public async Task<bool> AreFriendsAsync(string a, string b, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = Command(c, null, "SELECT count(*) FROM social_friends WHERE user_id = @a AND friend_id = @b", ("@a", a), ("@b", b));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false)) > 0;
    }

    /// <summary>
    /// Replaces the user's earlier picture in the same statement, so a reader finds the old type
    /// and bytes or the new ones, never a mix.
    /// </summary>
    public async Task SetPictureAsync(string id, StoredPicture picture, long nowMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await Execute(c, null, """
            INSERT INTO social_pictures (user_id, content_type, bytes, updated_ms) VALUES (@id, @type, @bytes, @now)
            ON CONFLICT (user_id) DO UPDATE SET content_type = excluded.content_type, bytes = excluded.bytes, updated_ms = excluded.updated_ms
            """, cancel, ("@id", id), ("@type", picture.ContentType), ("@bytes", picture.Bytes), ("@now", nowMs)).ConfigureAwait(false);
    }

    public async Task<StoredPicture?> GetPictureAsync(string id, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = Command(c, null, "SELECT content_type, bytes FROM social_pictures WHERE user_id = @id", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await r.ReadAsync(cancel).ConfigureAwait(false)) return null;
        // The cast needs the database provider to give the binary column as a byte array.
        return new StoredPicture(r.GetString(0), (byte[])r.GetValue(1));
    }

    /// <summary>
    /// Counts rows so that the picture's bytes are not fetched just to learn whether there is one.
    /// </summary>
    public async Task<bool> HasPictureAsync(string id, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = Command(c, null, "SELECT count(*) FROM social_pictures WHERE user_id = @id", ("@id", id));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false)) > 0;
    }

    /// <summary>
    /// Serves both the insert and the select: the VALUES list in AddDeviceGrantAsync and the
    /// ordinals in FindGrant follow this order and must change with it.
    /// </summary>
    const string GrantColumns = "device_hash, user_hash, client_id, scope, created_ms, expires_ms, interval_s, last_poll_ms, state, user_id";

    /// <summary>
    /// The grant starts without a user, whatever g carries; AnswerDeviceGrantAsync fills that in.
    /// False means a unique key was already taken and nothing was stored.
    /// </summary>
    public async Task<bool> AddDeviceGrantAsync(DeviceGrant g, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        return await Execute(c, null, $"""
            INSERT INTO social_device_grants ({GrantColumns})
            VALUES (@device, @user, @client, @scope, @created, @expires, @interval, @poll, @state, NULL)
            ON CONFLICT DO NOTHING
            """, cancel, ("@device", g.DeviceHash), ("@user", g.UserHash), ("@client", g.ClientId), ("@scope", g.Scope), ("@created", g.CreatedMs),
            ("@expires", g.ExpiresMs), ("@interval", (long)g.IntervalSeconds), ("@poll", g.LastPollMs), ("@state", g.State)).ConfigureAwait(false) == 1;
    }

    public Task<DeviceGrant?> FindDeviceGrantAsync(string deviceHash, CancellationToken cancel) => FindGrant("device_hash", deviceHash, cancel);
    public Task<DeviceGrant?> FindDeviceGrantByUserCodeAsync(string userHash, CancellationToken cancel) => FindGrant("user_hash", userHash, cancel);

    /// <summary>
    /// Expired, answered and used grants are returned too, so the caller has to look at the expiry
    /// and the state itself.
    /// </summary>
    async Task<DeviceGrant?> FindGrant(string column, string hash, CancellationToken cancel)
    {
        // The column is one of two fixed names chosen above, never outside input.
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = Command(c, null, $"SELECT {GrantColumns} FROM social_device_grants WHERE {column} = @hash", ("@hash", hash));
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await r.ReadAsync(cancel).ConfigureAwait(false)) return null;
        return new DeviceGrant(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), Long(r, 4), Long(r, 5), (int)Long(r, 6), Long(r, 7), r.GetString(8), r.IsDBNull(9) ? null : r.GetString(9));
    }

    /// <summary>
    /// The state and expiry tests sit in the UPDATE itself, so of two answers arriving together
    /// only the first finds the grant pending and gets true. A grant whose expiry equals nowMs
    /// already counts as expired. Unknown, expired and already answered codes all give false, with
    /// nothing changed.
    /// </summary>
    public async Task<bool> AnswerDeviceGrantAsync(string userHash, string state, string? userId, long nowMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        return await Execute(c, null, """
            UPDATE social_device_grants SET state = @state, user_id = @userId
            WHERE user_hash = @hash AND state = 'pending' AND expires_ms > @now
            """, cancel, ("@state", state), ("@userId", userId), ("@hash", userHash), ("@now", nowMs)).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Stores the poll time and the interval together, for the next FindDeviceGrantAsync to return.
    /// An unknown hash changes nothing and raises no error.
    /// </summary>
    public async Task NotePollAsync(string deviceHash, long nowMs, int intervalSeconds, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await Execute(c, null, "UPDATE social_device_grants SET last_poll_ms = @now, interval_s = @interval WHERE device_hash = @hash",
            cancel, ("@now", nowMs), ("@interval", (long)intervalSeconds), ("@hash", deviceHash)).ConfigureAwait(false);
    }

    /// <summary>
    /// Moves the grant from approved to used in one statement. When two polls race, the second no
    /// longer finds it approved and gets false, so an approval can be redeemed once.
    /// </summary>
    public async Task<bool> UseDeviceGrantAsync(string deviceHash, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        return await Execute(c, null, "UPDATE social_device_grants SET state = 'used' WHERE device_hash = @hash AND state = 'approved'",
            cancel, ("@hash", deviceHash)).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Unlike the other grant insert, this one has no ON CONFLICT clause, so a clash with a unique
    /// key surfaces as an exception.
    /// </summary>
    public async Task AddTokenAsync(string tokenHash, TokenGrant g, long nowMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await Execute(c, null, """
            INSERT INTO social_tokens (token_hash, user_id, client_id, scope, created_ms, expires_ms)
            VALUES (@hash, @user, @client, @scope, @now, @expires)
            """, cancel, ("@hash", tokenHash), ("@user", g.UserId), ("@client", g.ClientId), ("@scope", g.Scope), ("@now", nowMs), ("@expires", g.ExpiresMs)).ConfigureAwait(false);
    }

    /// <summary>
    /// An expired token reads as null from the moment nowMs reaches its expiry, whether or not
    /// RemoveExpiredAsync has deleted the row yet.
    /// </summary>
    public async Task<TokenGrant?> FindTokenAsync(string tokenHash, long nowMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = Command(c, null, "SELECT user_id, client_id, scope, expires_ms FROM social_tokens WHERE token_hash = @hash AND expires_ms > @now",
            ("@hash", tokenHash), ("@now", nowMs));
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await r.ReadAsync(cancel).ConfigureAwait(false)) return null;
        return new TokenGrant(r.GetString(0), r.GetString(1), r.GetString(2), Long(r, 3));
    }

    /// <summary>
    /// Deletes the row, so later lookups give null. Revoking an unknown token does nothing.
    /// </summary>
    public async Task RevokeTokenAsync(string tokenHash, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await Execute(c, null, "DELETE FROM social_tokens WHERE token_hash = @hash", cancel, ("@hash", tokenHash)).ConfigureAwait(false);
    }

    /// <summary>
    /// The event's id is not sent; the database assigns it. A null value is stored as NULL.
    /// </summary>
    public async Task AddEventAsync(AppEvent e, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await Execute(c, null, "INSERT INTO social_events (user_id, name, value, parameters, at_ms) VALUES (@user, @name, @value, @params, @at)",
            cancel, ("@user", e.UserId), ("@name", e.Name), ("@value", e.Value), ("@params", e.Parameters), ("@at", e.AtMs)).ConfigureAwait(false);
    }

    /// <summary>
    /// Newest first, by descending id rather than by at_ms. A null userId gives the events of all
    /// users.
    /// </summary>
    public async Task<IReadOnlyList<AppEvent>> EventsAsync(string? userId, int limit, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await using var cmd = userId == null
            ? Command(c, null, "SELECT id, user_id, name, value, parameters, at_ms FROM social_events ORDER BY id DESC LIMIT @limit", ("@limit", (long)limit))
            : Command(c, null, "SELECT id, user_id, name, value, parameters, at_ms FROM social_events WHERE user_id = @user ORDER BY id DESC LIMIT @limit", ("@user", userId), ("@limit", (long)limit));
        var list = new List<AppEvent>();
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await r.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new AppEvent(Long(r, 0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : Convert.ToDouble(r.GetValue(3)), r.GetString(4), Long(r, 5)));
        return list;
    }

    /// <summary>
    /// Compares with a strict &lt;, so a row expiring exactly at beforeMs stays for a later run.
    /// The two deletes share no transaction: if the second fails, the first stands, and running the
    /// method again finishes the work.
    /// </summary>
    public async Task RemoveExpiredAsync(long beforeMs, CancellationToken cancel)
    {
        await using var c = await open(cancel).ConfigureAwait(false);
        await Execute(c, null, "DELETE FROM social_device_grants WHERE expires_ms < @before", cancel, ("@before", beforeMs)).ConfigureAwait(false);
        await Execute(c, null, "DELETE FROM social_tokens WHERE expires_ms < @before", cancel, ("@before", beforeMs)).ConfigureAwait(false);
    }

    // ------------------------------------------------------------------ helpers

    static Account ReadAccount(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3));

    /// <summary>
    /// Converts from whatever integer type the provider returns, since the same column may arrive
    /// as int from one engine and long from the other.
    /// </summary>
    static long Long(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));

    /// <summary>
    /// The caller owns the command and must dispose it. Pass the open transaction as tx when there
    /// is one, or null for a statement on its own.
    /// </summary>
    internal static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for SQL NULL; a plain null can be treated as a parameter that
            // was never set.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows affected. Callers compare it with 1 to learn whether a guarded
    /// insert or update took effect, so a statement run here for that purpose must touch at most
    /// one row.
    /// </summary>
    internal static async Task<int> Execute(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel, params (string name, object? value)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        return await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
