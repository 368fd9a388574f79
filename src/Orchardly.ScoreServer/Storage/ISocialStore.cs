namespace Orchardly.ScoreServer.Storage;

/// <summary>A player's account as others see it.</summary>
public sealed record Account(string Id, string Login, string FirstName, string Name);

/// <summary>An account with what signing in checks against.</summary>
public sealed record AccountSecret(Account Account, string PasswordHash, int FailedLogins, long LockedUntilMs);

/// <summary>A stored profile picture: PNG or JPEG bytes, checked before they were stored.</summary>
public sealed record StoredPicture(string ContentType, byte[] Bytes);

/// <summary>A device login waiting for the player, or answered. Codes are kept as their hashes only.</summary>
public sealed record DeviceGrant(string DeviceHash, string UserHash, string ClientId, string Scope, long CreatedMs, long ExpiresMs, int IntervalSeconds, long LastPollMs, string State, string? UserId)
{
    public const string Pending = "pending", Approved = "approved", Denied = "denied", Used = "used";
}

/// <summary>What a valid access token stands for.</summary>
public sealed record TokenGrant(string UserId, string ClientId, string Scope, long ExpiresMs);

/// <summary>An app event the game reported: its name, value and parameters (a JSON object), and when it came.</summary>
public sealed record AppEvent(long Id, string UserId, string Name, double? Value, string Parameters, long AtMs);

/// <summary>
/// The social service's data, in the same database as the scores: accounts, friendships (kept
/// both ways), pictures, device logins, access tokens and app events. Every statement is
/// parameterised; times are milliseconds since 1970 (UTC), given by the caller's clock.
/// </summary>
public interface ISocialStore
{
    /// <summary>False when the id or the login name is taken (nothing is written then).</summary>
    Task<bool> CreateAccountAsync(Account account, string passwordHash, long nowMs, CancellationToken cancel);

    Task<AccountSecret?> FindLoginAsync(string login, CancellationToken cancel);
    Task<Account?> GetAccountAsync(string id, CancellationToken cancel);

    /// <summary>
    /// Counts a sign-in attempt against a key (an account and an address, or an address alone)
    /// before its password is checked, in one statement, so attempts made at the same moment all
    /// count. The attempt that reaches <paramref name="limit"/> locks the key for
    /// <paramref name="lockMs"/>; a lock that has ended, or a count whose last attempt is older
    /// than that, starts afresh. Returns the count with this attempt: above the limit, the
    /// attempt is refused without a check.
    /// </summary>
    Task<long> CountLoginAttemptAsync(string accountKey, string address, int limit, long nowMs, long lockMs, CancellationToken cancel);

    /// <summary>Takes back a counted attempt that was right: forgets the key's count, or (<paramref name="all"/> false) only this attempt.</summary>
    Task ForgiveLoginAttemptAsync(string accountKey, string address, int limit, bool all, CancellationToken cancel);

    /// <summary>Makes the two friends of each other (both ways); nothing when they already are.</summary>
    Task AddFriendshipAsync(string a, string b, CancellationToken cancel);

    /// <summary>The friends of <paramref name="id"/> by id, after <paramref name="afterId"/> (exclusive), at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<Account>> FriendsAsync(string id, string? afterId, int limit, CancellationToken cancel);
    Task<int> FriendCountAsync(string id, CancellationToken cancel);
    Task<bool> AreFriendsAsync(string a, string b, CancellationToken cancel);

    Task SetPictureAsync(string id, StoredPicture picture, long nowMs, CancellationToken cancel);
    Task<StoredPicture?> GetPictureAsync(string id, CancellationToken cancel);
    Task<bool> HasPictureAsync(string id, CancellationToken cancel);

    /// <summary>False when a grant with either code is already there (the caller draws new codes).</summary>
    Task<bool> AddDeviceGrantAsync(DeviceGrant grant, CancellationToken cancel);
    Task<DeviceGrant?> FindDeviceGrantAsync(string deviceHash, CancellationToken cancel);
    Task<DeviceGrant?> FindDeviceGrantByUserCodeAsync(string userHash, CancellationToken cancel);

    /// <summary>Answers a pending, unexpired grant (approved for a player, or denied); false when it was not pending any more.</summary>
    Task<bool> AnswerDeviceGrantAsync(string userHash, string state, string? userId, long nowMs, CancellationToken cancel);

    /// <summary>Notes a poll: its time, and the interval the device is held to from now on.</summary>
    Task NotePollAsync(string deviceHash, long nowMs, int intervalSeconds, CancellationToken cancel);

    /// <summary>Takes an approved grant for its one token; false when another poll took it first.</summary>
    Task<bool> UseDeviceGrantAsync(string deviceHash, CancellationToken cancel);

    Task AddTokenAsync(string tokenHash, TokenGrant grant, long nowMs, CancellationToken cancel);

    /// <summary>The token's grant when it is known and not expired at <paramref name="nowMs"/>.</summary>
    Task<TokenGrant?> FindTokenAsync(string tokenHash, long nowMs, CancellationToken cancel);
    Task RevokeTokenAsync(string tokenHash, CancellationToken cancel);

    Task AddEventAsync(AppEvent e, CancellationToken cancel);

    /// <summary>The latest events, newest first: of one player, or of everyone when <paramref name="userId"/> is null.</summary>
    Task<IReadOnlyList<AppEvent>> EventsAsync(string? userId, int limit, CancellationToken cancel);

    /// <summary>Removes device grants and tokens that expired before <paramref name="beforeMs"/>.</summary>
    Task RemoveExpiredAsync(long beforeMs, CancellationToken cancel);
}
