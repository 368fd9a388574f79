using System.Text;
using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Social;

/// <summary>Scopes the service grants: what the game's login and publish buttons ask for.</summary>
public static class Scopes
{
    public const string PublicProfile = "public_profile", UserFriends = "user_friends", PublishActions = "publish_actions";
    public static readonly string[] Known = [PublicProfile, UserFriends, PublishActions];

    /// <summary>The scope text in one form (known names, each once, in the order above); null when it names an unknown one.</summary>
    public static string? Normalize(string? scope)
    {
        var asked = (scope ?? PublicProfile).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (asked.Length > 8 || asked.Any(s => !Known.Contains(s, StringComparer.Ordinal))) return null;
        // Every login may see the player's own profile.
        return string.Join(' ', Known.Where(k => k == PublicProfile || asked.Contains(k, StringComparer.Ordinal)));
    }

    public static bool Has(string scope, string wanted) => scope.Split(' ').Contains(wanted, StringComparer.Ordinal);

    /// <summary>What a scope lets the game do, as the login page tells the player.</summary>
    public static string Describe(string scope) => scope switch
    {
        PublicProfile => "see your first name, full name and picture",
        UserFriends => "see which of your friends play, with their names and pictures",
        PublishActions => "change your picture and record what you do in the game",
        _ => scope,
    };
}

/// <summary>What a device login request gets back (RFC 8628, section 3.2).</summary>
public sealed record DeviceStart(string DeviceCode, string UserCode, int ExpiresIn, int Interval);

/// <summary>A token request's outcome: the token, or an error code of RFC 8628 section 3.5 / RFC 6749.</summary>
public sealed record TokenOutcome(string? AccessToken, int ExpiresIn, string? Scope, string? Error, string? Description);

/// <summary>The outcome of a sign-in or a new account on the login page.</summary>
public sealed record PageOutcome(Account? Account, string? Problem);

/// <summary>
/// The social service's rules, apart from HTTP: device logins and their polling, access tokens,
/// accounts and sign-in with its lock-out, friends, pictures and app events. The clock is
/// injected, so expiry and polling rules are tested without waiting.
/// </summary>
public sealed class SocialService(ISocialStore store, TimeProvider clock, IOptions<SocialOptions> options, ILogger<SocialService> log)
{
    public const string DeviceGrantType = "urn:ietf:params:oauth:grant-type:device_code";
    public const int SlowDownSeconds = 5;

    readonly SocialOptions o = options.Value;
    readonly Passwords passwords = new(options.Value.PasswordIterations);

    public SocialOptions Options => o;
    public ISocialStore Store => store;
    long Now => Secrets.ToMs(clock.GetUtcNow());

    public bool KnowsClient(string? clientId) => clientId != null && o.ClientIds.Contains(clientId, StringComparer.Ordinal);

    /// <summary>The game's name for players, from the settings; the client id when it has none.</summary>
    public string ClientName(string clientId) => o.ClientNames.TryGetValue(clientId, out var name) && !string.IsNullOrWhiteSpace(name) ? name : clientId;

    // ------------------------------------------------------------------ device login (RFC 8628)

    /// <summary>A new device login for a known client and scope; null when the scope names something unknown.</summary>
    public async Task<DeviceStart?> StartDeviceLoginAsync(string clientId, string? scope, CancellationToken cancel)
    {
        var granted = Scopes.Normalize(scope);
        if (granted == null) return null;
        long now = Now;
        int expiresIn = o.DeviceCodeMinutes * 60;
        // Old grants go before new ones are made, so they do not pile up.
        await store.RemoveExpiredAsync(now - 60_000, cancel);
        for (int attempt = 0; ; attempt++)
        {
            var device = Secrets.NewSecret();
            var user = Secrets.NewUserCode();
            var grant = new DeviceGrant(Secrets.Hash(device), Secrets.Hash(Secrets.NormalizeUserCode(user)!), clientId, granted, now, now + expiresIn * 1000L, o.PollIntervalSeconds, now, DeviceGrant.Pending, null);
            if (await store.AddDeviceGrantAsync(grant, cancel)) return new DeviceStart(device, user, expiresIn, o.PollIntervalSeconds);
            // A user code that another waiting login holds: draw again.
            if (attempt >= 10) throw new InvalidOperationException("no free user code after 10 draws");
        }
    }

    /// <summary>One poll of the token endpoint by the device.</summary>
    public async Task<TokenOutcome> PollAsync(string? deviceCode, string? clientId, CancellationToken cancel)
    {
        static TokenOutcome Fail(string error, string description) => new(null, 0, null, error, description);
        if (!Secrets.IsSecretShaped(deviceCode)) return Fail("invalid_grant", "the device code is not known");
        var grant = await store.FindDeviceGrantAsync(Secrets.Hash(deviceCode!), cancel);
        if (grant == null || grant.ClientId != clientId) return Fail("invalid_grant", "the device code is not known");
        long now = Now;
        if (now >= grant.ExpiresMs) return Fail("expired_token", "the code has expired: start the login again");
        if (grant.State == DeviceGrant.Denied) return Fail("access_denied", "the player said no");
        if (grant.State == DeviceGrant.Used) return Fail("invalid_grant", "the code has been used");
        if (now - grant.LastPollMs < grant.IntervalSeconds * 1000L)
        {
            // Too soon: the device is held to a longer interval from now on.
            await store.NotePollAsync(grant.DeviceHash, now, grant.IntervalSeconds + SlowDownSeconds, cancel);
            return Fail("slow_down", $"poll at most every {grant.IntervalSeconds + SlowDownSeconds} s");
        }
        await store.NotePollAsync(grant.DeviceHash, now, grant.IntervalSeconds, cancel);
        if (grant.State == DeviceGrant.Pending) return Fail("authorization_pending", "the player has not answered yet");
        // Approved: one token, however many polls arrive at once.
        if (!await store.UseDeviceGrantAsync(grant.DeviceHash, cancel)) return Fail("invalid_grant", "the code has been used");
        var token = Secrets.NewSecret();
        int expiresIn = o.TokenDays * 24 * 3600;
        await store.AddTokenAsync(Secrets.Hash(token), new TokenGrant(grant.UserId!, grant.ClientId, grant.Scope, now + expiresIn * 1000L), now, cancel);
        log.LogInformation("Device login for player {Id} finished", grant.UserId);
        return new TokenOutcome(token, expiresIn, grant.Scope, null, null);
    }

    /// <summary>The grant of a bearer token, or null when it is unknown, revoked or expired.</summary>
    public async Task<TokenGrant?> AuthenticateAsync(string? token, CancellationToken cancel)
    {
        if (!Secrets.IsSecretShaped(token)) return null;
        return await store.FindTokenAsync(Secrets.Hash(token!), Now, cancel);
    }

    public Task RevokeAsync(string token, CancellationToken cancel)
        => Secrets.IsSecretShaped(token) ? store.RevokeTokenAsync(Secrets.Hash(token), cancel) : Task.CompletedTask;

    /// <summary>A waiting device login of this user code, or null (wrong, answered or expired).</summary>
    public async Task<DeviceGrant?> WaitingLoginAsync(string? typedCode, CancellationToken cancel)
    {
        var code = Secrets.NormalizeUserCode(typedCode);
        if (code == null) return null;
        var grant = await store.FindDeviceGrantByUserCodeAsync(Secrets.Hash(code), cancel);
        return grant != null && grant.State == DeviceGrant.Pending && Now < grant.ExpiresMs ? grant : null;
    }

    // ------------------------------------------------------------------ the login page

    public const string WrongCode = "That code is not waiting for a login: check it, or start the login in the game again.";
    public const string WrongPassword = "The login name or the password is wrong.";
    public const string Locked = "Too many wrong passwords from here: try again in a while.";

    /// <summary>Signs a player in and lets the waiting device have the login.</summary>
    public Task<PageOutcome> SignInAsync(string? userCode, string? login, string? password, CancellationToken cancel)
        => SignInAsync(userCode, login, password, null, cancel);

    /// <summary>The key of a whole address's attempts, beside the login names (which have no "*").</summary>
    public const string AnyAccount = "*";

    /// <summary>
    /// Signs a player in from an address and lets the waiting device have the login. Wrong
    /// passwords are slowed down per login name and address (a few, then a lock of that pair) and
    /// per address over every account (more, then a lock of the address), each attempt counted
    /// before its slow check so that attempts sent at once cannot slip past the count. A
    /// stranger's guesses lock only the stranger's own address: the owner elsewhere signs in.
    /// </summary>
    public async Task<PageOutcome> SignInAsync(string? userCode, string? login, string? password, System.Net.IPAddress? from, CancellationToken cancel)
    {
        var grant = await WaitingLoginAsync(userCode, cancel);
        if (grant == null) return new(null, WrongCode);
        var address = Hosting.ConnectionGate.AddressKey(from == null ? null : new System.Net.IPEndPoint(from, 0));
        var shown = from?.ToString() ?? "-";
        long now = Now, lockMs = o.LockoutMinutes * 60_000L;
        password ??= "";
        if (await store.CountLoginAttemptAsync(AnyAccount, address, o.LockoutAddressFailures, now, lockMs, cancel) > o.LockoutAddressFailures)
        {
            log.LogWarning("A sign-in from {Remote} refused: too many wrong passwords from there", shown);
            return new(null, Locked);
        }
        // Counted by the login name as typed (in its one form), whether or not it exists, so that
        // a lock says nothing of which names exist.
        var name = Accounts.NormalizeLogin(login);
        long count = await store.CountLoginAttemptAsync(name ?? "", address, o.LockoutFailures, now, lockMs, cancel);
        if (count > o.LockoutFailures)
        {
            log.LogInformation("A sign-in as {Login} from {Remote} refused: too many wrong passwords from there", name, shown);
            return new(null, Locked);
        }
        var secret = name == null ? null : await store.FindLoginAsync(name, cancel);
        if (secret == null)
        {
            passwords.VerifyNobody(password);
            log.LogInformation("A sign-in for a login name that does not exist, from {Remote}", shown);
            return new(null, WrongPassword);
        }
        var id = secret.Account.Id;
        if (!Passwords.Verify(password, secret.PasswordHash))
        {
            log.LogWarning("A wrong password for player {Id} from {Remote}{Lock}", id, shown, count == o.LockoutFailures ? $": sign-ins from there wait {o.LockoutMinutes} minutes" : "");
            return new(null, WrongPassword);
        }
        await store.ForgiveLoginAttemptAsync(name!, address, o.LockoutFailures, all: true, cancel);
        await store.ForgiveLoginAttemptAsync(AnyAccount, address, o.LockoutAddressFailures, all: false, cancel);
        return await Approve(grant, secret.Account, cancel);
    }

    /// <summary>Makes an account (with a picture, when one is given) and lets the waiting device have its login.</summary>
    public async Task<PageOutcome> CreateAccountAsync(string? userCode, string? login, string? firstName, string? name, string? password, byte[]? picture, CancellationToken cancel)
    {
        var grant = await WaitingLoginAsync(userCode, cancel);
        if (grant == null) return new(null, WrongCode);
        var (account, problem) = Accounts.Check(Secrets.NewAccountId(), login, firstName, name);
        problem ??= Passwords.Problem(password);
        StoredPicture? stored = null;
        if (problem == null && picture is { Length: > 0 }) (stored, problem) = Pictures.Clean(picture, o.MaxPictureBytes, o.MaxPictureSide);
        if (problem != null) return new(null, problem);
        if (!await CreateAsync(account!, password!, cancel)) return new(null, "That login name is taken.");
        if (stored != null) await store.SetPictureAsync(account!.Id, stored, Now, cancel);
        return await Approve(grant, account!, cancel);
    }

    /// <summary>The player said no to the waiting device.</summary>
    public async Task<bool> DenyAsync(string? userCode, CancellationToken cancel)
    {
        var grant = await WaitingLoginAsync(userCode, cancel);
        return grant != null && await store.AnswerDeviceGrantAsync(grant.UserHash, DeviceGrant.Denied, null, Now, cancel);
    }

    async Task<PageOutcome> Approve(DeviceGrant grant, Account account, CancellationToken cancel)
    {
        if (!await store.AnswerDeviceGrantAsync(grant.UserHash, DeviceGrant.Approved, account.Id, Now, cancel)) return new(null, WrongCode);
        return new(account, null);
    }

    /// <summary>A new account with a new random id (another is drawn if the id is taken); false when the login name is taken.</summary>
    public async Task<bool> CreateAsync(Account account, string password, CancellationToken cancel)
    {
        var hash = passwords.Hash(password);
        for (int attempt = 0; attempt < 5; attempt++)
        {
            if (await store.CreateAccountAsync(account, hash, Now, cancel)) return true;
            if (await store.FindLoginAsync(account.Login, cancel) != null) return false;
            account = account with { Id = Secrets.NewAccountId() };
        }
        return false;
    }

    // ------------------------------------------------------------------ pictures and events

    public async Task<string?> SetPictureAsync(string userId, byte[] bytes, CancellationToken cancel)
    {
        var (picture, problem) = Pictures.Clean(bytes, o.MaxPictureBytes, o.MaxPictureSide);
        if (problem != null) return problem;
        await store.SetPictureAsync(userId, picture!, Now, cancel);
        return null;
    }

    public Task AddEventAsync(string userId, string name, double? value, string parameters, CancellationToken cancel)
        => store.AddEventAsync(new AppEvent(0, userId, name, value, parameters, Now), cancel);
}

/// <summary>The account fields a player types, checked and put in one form.</summary>
public static class Accounts
{
    public const int MaxFirstName = 40, MaxName = 80;

    /// <summary>3 to 32 letters, digits, '.', '_' or '-', in lower case; null for anything else.</summary>
    public static string? NormalizeLogin(string? login)
    {
        var s = login?.Trim().ToLowerInvariant();
        if (s is not { Length: >= 3 and <= 32 } || !s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return null;
        return s;
    }

    /// <summary>A name as shown to friends: trimmed, composed, without control or formatting characters.</summary>
    public static string? CleanName(string? name, int max)
    {
        var s = name?.Trim().Normalize(NormalizationForm.FormC);
        if (string.IsNullOrEmpty(s) || s.Length > max) return null;
        foreach (var rune in s.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.PrivateUse or System.Globalization.UnicodeCategory.Surrogate
                or System.Globalization.UnicodeCategory.OtherNotAssigned) return null;
        }
        return s;
    }

    public static (Account? account, string? problem) Check(string id, string? login, string? firstName, string? name)
    {
        var l = NormalizeLogin(login);
        if (l == null) return (null, "The login name needs 3 to 32 letters, digits, '.', '_' or '-'.");
        var first = CleanName(firstName, MaxFirstName);
        if (first == null) return (null, $"The first name needs 1 to {MaxFirstName} characters (letters, spaces and the like).");
        var full = string.IsNullOrWhiteSpace(name) ? first : CleanName(name, MaxName);
        if (full == null) return (null, $"The full name can have at most {MaxName} characters (letters, spaces and the like).");
        return (new Account(id, l, first, full), null);
    }
}
