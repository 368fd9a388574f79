namespace Orchardly;

/// <summary>The social login's access token as the game may see it: whose it is, what it may do, until when.</summary>
public sealed class AccessToken
{
    public required string UserId { get; init; }
    public required IReadOnlyList<string> Permissions { get; init; }
    public required DateTime ExpirationTime { get; init; }
}

/// <summary>How a login ended.</summary>
public sealed class LoginResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public AccessToken? AccessToken { get; init; }
}

/// <summary>
/// A Graph answer: an error, or the answer's JSON as nested dictionaries (text keys), lists,
/// texts, numbers and booleans, or a picture.
/// </summary>
public sealed class GraphResult
{
    public string? Error { get; init; }
    public string? RawResult { get; init; }
    public Dictionary<string, object?>? ResultDictionary { get; init; }
    public Texture? Texture { get; init; }
}

/// <summary>
/// The social network as the game uses it: log in with permissions, the current access token,
/// Graph GET queries, profile pictures and app events. On the desktop it is
/// <see cref="GraphSocialNetwork"/>, which speaks the Graph API over HTTP and logs in with the
/// device authorization grant; tests put a scripted one in its place. Every callback runs on the
/// game's thread.
/// </summary>
public interface ISocialNetwork : ISocialLogin
{
    /// <summary>True when a social network is set: the game offers its login and friends board.</summary>
    bool IsInitialized { get; }

    /// <summary>The token of the login, or null when nobody is logged in.</summary>
    AccessToken? CurrentAccessToken { get; }

    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> callback);
    void LogInWithPublishPermissions(IEnumerable<string> permissions, Action<LoginResult> callback);
    void LogOut();

    /// <summary>A Graph GET ("/me?fields=…"); a picture query answers with <see cref="GraphResult.Texture"/>.</summary>
    void API(string query, Action<GraphResult> callback);

    /// <summary>The login's token for a request to <paramref name="address"/>: only for the network's own addresses, otherwise null.</summary>
    string? TokenFor(string address);

    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object>? parameters);
    void ActivateApp();
}

/// <summary>The host's social network.</summary>
public static class SocialNetwork
{
    public static ISocialNetwork? Current => GameHost.CurrentOrNull?.Singleton<ISocialNetwork>();

    /// <summary>True when a social network is set for this game.</summary>
    public static bool Available => Current?.IsInitialized == true;
}
