using System.Globalization;
using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>
/// The social network over HTTP: the Graph API at the address of the settings, queried with the
/// login's bearer token, and the login itself by the OAuth 2.0 device authorization grant
/// (RFC 8628), as desktop and TV programs log in: the service gives a short code and the address
/// of its login page, the game shows both (and opens the page), and polls for the token at the
/// interval the service asks for, five seconds slower after each slow_down, until the code
/// expires. Every wait is on the game's clock. The login is kept for the next run in a file only
/// the user may read; the token goes only to the network's own addresses and is never logged.
/// </summary>
public sealed class GraphSocialNetwork : Behaviour, ISocialNetwork
{
    public const string DeviceAuthorizationPath = "/oauth/device";
    public const string TokenPath = "/oauth/token";
    public const string RevokePath = "/oauth/revoke";
    public const string DeviceGrantType = "urn:ietf:params:oauth:grant-type:device_code";
    public const int DefaultInterval = 5, SlowDownStep = 5, MaxInterval = 60;
    public const int MaxJsonBytes = 256 * 1024;

    SocialSettings settings = SocialSettings.None;
    SavedLogin? login;
    IWebRequests? web;
    Sequence? flow;
    readonly List<Action<LoginResult>> waiting = new();

    /// <summary>The login under way: its code and page, for the login popup; null when none.</summary>
    public DeviceLogin? pending { get; private set; }

    public bool IsInitialized => settings.IsSet;

    public bool IsLoggedIn => login != null && login.expiresUtc > host.Now.ToUniversalTime();

    public string UserId => IsLoggedIn ? login!.userId : "";

    public AccessToken? CurrentAccessToken => IsLoggedIn ? new AccessToken { UserId = login!.userId, Permissions = login.permissions, ExpirationTime = login.expiresUtc } : null;

    protected internal override void Awake()
    {
        // A network the host already has (a test's) stays; a second copy of this one goes.
        if (host.Singleton<ISocialNetwork>() is { } other && other != this && !(other is Behaviour b && b.gone))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        host.SetSingleton<ISocialNetwork>(this);
        if (host.Singleton<ISocialLogin>() == null) host.SetSingleton<ISocialLogin>(this);
        GameObject.DontDestroyOnLoad(gameObject);

        settings = host.Singleton<SocialSettings>() ?? SocialSettings.None;
        if (settings.problem != null) { DebugLog.LogError("Social network: " + settings.problem + "; no login"); return; }
        if (!settings.IsSet || settings.loginFile == null) return;
        login = SavedLogin.Load(settings.loginFile, settings.graph, host.Now.ToUniversalTime(), out var note);
        if (note != null) DebugLog.LogWarning("Social login: " + note);
        if (IsLoggedIn) FBAppEvents.LaunchEvent();
    }

    protected internal override void OnDestroy()
    {
        if (host.Singleton<ISocialNetwork>() == this) host.SetSingleton<ISocialNetwork>(null);
        if (host.Singleton<ISocialLogin>() == this) host.SetSingleton<ISocialLogin>(null);
    }

    IWebRequests Web => web ??= host.Singleton<IWebRequests>() ?? HttpWebRequests.Install(host, settings.timeout);

    // ------------------------------------------------------------------ login

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> callback) => LogIn(permissions, callback);

    public void LogInWithPublishPermissions(IEnumerable<string> permissions, Action<LoginResult> callback)
        // A publish login keeps what the read login granted.
        => LogIn((login?.permissions ?? []).Concat(permissions), callback);

    void LogIn(IEnumerable<string> permissions, Action<LoginResult> callback)
    {
        var asked = permissions.Distinct(StringComparer.Ordinal).ToList();
        if (!settings.IsSet)
        {
            callback(new LoginResult { Error = "no social network is set" });
            return;
        }
        if (IsLoggedIn && asked.All(p => login!.permissions.Contains(p)))
        {
            callback(new LoginResult { AccessToken = CurrentAccessToken });
            return;
        }
        waiting.Add(callback);
        // One login at a time: a second ask waits for the one under way.
        if (flow == null || flow.IsDone) flow = StartCoroutine(DeviceFlow(asked));
    }

    /// <summary>Ends the login under way as the player asked (the popup's cancel button).</summary>
    public void CancelLogin()
    {
        if (flow == null || flow.IsDone) return;
        flow.Stop();
        Finish(new LoginResult { Cancelled = true });
    }

    public void LogOut()
    {
        if (login == null) return;
        var token = login.token;
        login = null;
        if (settings.loginFile != null) SavedLogin.Delete(settings.loginFile);
        // The service forgets the token too; the answer is not awaited.
        Web.Send(new WebSend { url = settings.graph + RevokePath, form = [new("token", token)] });
        DebugLog.Log("Logged out of the social network");
    }

    System.Collections.IEnumerator DeviceFlow(List<string> permissions)
    {
        var start = Web.Send(new WebSend
        {
            url = settings.graph + DeviceAuthorizationPath,
            form = [new("client_id", settings.clientId), new("scope", string.Join(' ', permissions))],
            maxBytes = 16 * 1024,
        });
        yield return new WaitUntil(() => start.isDone);
        var device = DeviceLogin.Read(start, host.clock.time, settings.SameOrigin, out var problem);
        if (device == null)
        {
            Finish(new LoginResult { Error = "the login could not start: " + problem });
            yield break;
        }
        pending = device;
        UIDeviceLoginPopup.Open(device);
        // The page with the code filled in, where the service gives one; the player still sees both.
        host.OpenURL(device.pageToOpen);

        while (true)
        {
            // The next poll, or the moment the code expires if that comes first.
            double wait = Math.Min(device.interval, device.expiresAt - host.clock.time);
            if (wait > 0) yield return new WaitForSeconds((float)wait);
            if (host.clock.time >= device.expiresAt - 1e-6) { Finish(new LoginResult { Error = DeviceLogin.Expired }); yield break; }

            device.polls++;
            var poll = Web.Send(new WebSend
            {
                url = settings.graph + TokenPath,
                form = [new("grant_type", DeviceGrantType), new("device_code", device.deviceCode), new("client_id", settings.clientId)],
                maxBytes = 16 * 1024,
            });
            yield return new WaitUntil(() => poll.isDone);

            var answer = poll.bytes == null ? null : GraphJson.Object(poll.bytes);
            string? error = answer?["error"] is JsonValue e && e.TryGetValue<string>(out var code) ? code : null;
            if (poll.responseCode == 200 && answer != null)
            {
                var token = answer["access_token"] is JsonValue t && t.TryGetValue<string>(out var tk) ? tk : null;
                if (token == null || token.Length is 0 or > 512 || token.Any(c => c <= ' ' || c > '~'))
                {
                    Finish(new LoginResult { Error = "the service's token answer could not be read" });
                    yield break;
                }
                long seconds = answer["expires_in"] is JsonValue x && x.TryGetValue<long>(out var s) && s > 0 ? s : 3600;
                var scope = answer["scope"] is JsonValue sc && sc.TryGetValue<string>(out var st) ? st.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList() : permissions;
                // Whose token it is: the service says so itself.
                var me = Web.Send(new WebSend { url = settings.graph + "/me?fields=id", bearer = token, maxBytes = 16 * 1024 });
                yield return new WaitUntil(() => me.isDone);
                var id = me.error == null && me.bytes != null && GraphJson.Object(me.bytes)?["id"] is JsonValue iv && iv.TryGetValue<string>(out var idText) ? idText : null;
                if (!SavedLogin.IsUserId(id))
                {
                    Finish(new LoginResult { Error = "the service did not say whose login it is" });
                    yield break;
                }
                login = new SavedLogin
                {
                    graph = settings.graph,
                    userId = id!,
                    token = token,
                    expiresUtc = host.Now.ToUniversalTime().AddSeconds(Math.Min(seconds, 400L * 24 * 3600)),
                    permissions = scope,
                };
                Keep(login);
                Finish(new LoginResult { AccessToken = CurrentAccessToken });
                yield break;
            }
            switch (error)
            {
                case "authorization_pending":
                    break;
                case "slow_down":
                    device.interval = Math.Min(device.interval + SlowDownStep, MaxInterval);
                    break;
                case "access_denied":
                    Finish(new LoginResult { Cancelled = true, Error = "the login was not allowed" });
                    yield break;
                case "expired_token":
                    Finish(new LoginResult { Error = DeviceLogin.Expired });
                    yield break;
                case null when poll.responseCode is 0 or >= 500:
                    // No answer, or the service is in trouble: ask less often.
                    device.interval = Math.Min(device.interval * 2, MaxInterval);
                    break;
                default:
                    Finish(new LoginResult { Error = "the login failed: " + (error ?? poll.error ?? "an answer that could not be read") });
                    yield break;
            }
        }
    }

    void Keep(SavedLogin l)
    {
        if (settings.loginFile == null) return;
        try { l.Save(settings.loginFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged in for this run; the next one asks again.
            DebugLog.LogWarning("the login could not be kept for the next run: " + e.Message);
        }
    }

    void Finish(LoginResult result)
    {
        if (pending != null) pending.finished = true;
        pending = null;
        UIDeviceLoginPopup.CloseOpen();
        if (result.Error != null) DebugLog.LogWarning("Social login: " + result.Error);
        var callbacks = waiting.ToList();
        waiting.Clear();
        foreach (var c in callbacks) c(result);
    }

    // ------------------------------------------------------------------ Graph

    public string? TokenFor(string address) => IsLoggedIn && settings.SameOrigin(address) ? login!.token : null;

    public void API(string query, Action<GraphResult> callback)
    {
        if (!IsLoggedIn)
        {
            callback(new GraphResult { Error = "not logged in to the social network" });
            return;
        }
        if (!query.StartsWith('/') || query.Any(c => c <= ' ' || c > '~'))
        {
            callback(new GraphResult { Error = "not a Graph query: " + query });
            return;
        }
        StartCoroutine(Query(query, callback));
    }

    System.Collections.IEnumerator Query(string query, Action<GraphResult> callback)
    {
        var token = login!.token;
        var request = Web.Send(new WebSend { url = settings.graph + query, bearer = token, maxBytes = Math.Max(MaxJsonBytes, Texture.MaxBytes) });
        yield return new WaitUntil(() => request.isDone);
        callback(Read(request, token));
    }

    GraphResult Read(WebRequest request, string token)
    {
        var body = request.bytes;
        if (request.error != null)
        {
            // The service no longer takes this token: the login is over.
            if (request.responseCode == 401 && login?.token == token) Forget();
            var message = body == null ? null : (GraphJson.Object(body)?["error"] as JsonObject)?["message"] is JsonValue m && m.TryGetValue<string>(out var text) ? text : null;
            return new GraphResult { Error = message == null ? request.error : request.error + ": " + message };
        }
        if (request.contentType is { } type && type.StartsWith("image/", StringComparison.OrdinalIgnoreCase))
        {
            var picture = Texture.FromBytes(host, body, out var problem);
            return picture == null ? new GraphResult { Error = "the picture was not taken: " + problem } : new GraphResult { Texture = picture };
        }
        if (body == null || body.Length > MaxJsonBytes) return new GraphResult { Error = "the Graph answer is too large" };
        var json = GraphJson.Object(body);
        if (json == null) return new GraphResult { Error = "the Graph answer is not a JSON object" };
        return new GraphResult { RawResult = request.text, ResultDictionary = GraphJson.Plain(json) };
    }

    void Forget()
    {
        DebugLog.LogWarning("The social network no longer takes the kept login; log in again");
        login = null;
        if (settings.loginFile != null) SavedLogin.Delete(settings.loginFile);
    }

    // ------------------------------------------------------------------ app events

    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!IsLoggedIn)
        {
            DebugLog.Log("App event " + name + " not sent: nobody is logged in");
            return;
        }
        var form = new List<KeyValuePair<string, string>> { new("event", name) };
        if (valueToSum is { } v) form.Add(new("value", v.ToString("R", CultureInfo.InvariantCulture)));
        if (parameters is { Count: > 0 })
        {
            var o = new JsonObject();
            foreach (var (key, value) in parameters)
                o[key] = value switch
                {
                    int i => i,
                    long l => l,
                    double d => d,
                    _ => Convert.ToString(value, CultureInfo.InvariantCulture),
                };
            form.Add(new("parameters", o.ToJsonString()));
        }
        StartCoroutine(SendEvent(name, form));
    }

    System.Collections.IEnumerator SendEvent(string name, List<KeyValuePair<string, string>> form)
    {
        var send = Web.Send(new WebSend { url = settings.graph + "/me/app_events", form = form, bearer = login!.token, maxBytes = 16 * 1024 });
        yield return new WaitUntil(() => send.isDone);
        if (send.error != null) DebugLog.LogWarning("App event " + name + " not recorded: " + send.error);
    }

    public void ActivateApp() => LogAppEvent("fb_mobile_activate_app", null, null);
}

/// <summary>A device login under way: what the service gave, on the game's clock.</summary>
public sealed class DeviceLogin
{
    public const string Expired = "the login code has expired";

    public required string deviceCode { get; init; }
    public required string userCode { get; init; }
    public required string verificationUri { get; init; }
    /// <summary>The login page with the code filled in (the service's verification_uri_complete), when it gave one on the same site.</summary>
    public string? verificationUriComplete { get; init; }
    public string pageToOpen => verificationUriComplete ?? verificationUri;
    /// <summary>Game time at which the code stops being good.</summary>
    public required double expiresAt { get; init; }
    /// <summary>Seconds between polls; raised by each slow_down.</summary>
    public int interval { get; set; }
    public int polls { get; set; }
    public bool finished { get; set; }

    /// <summary>
    /// The service's answer to the device authorization request, checked; null with the reason
    /// when it cannot be used. The page the player is sent to must be on the service's own site
    /// (<paramref name="ownSite"/>): an answer can not send the player's browser anywhere else.
    /// </summary>
    public static DeviceLogin? Read(WebRequest answer, double now, Func<string, bool> ownSite, out string? problem)
    {
        problem = null;
        var o = answer.bytes == null ? null : GraphJson.Object(answer.bytes);
        if (answer.error != null)
        {
            problem = o?["error"] is JsonValue e && e.TryGetValue<string>(out var code) ? answer.error + " " + Clip(code) : answer.error;
            return null;
        }
        string? Text(string key) => o?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        long? Number(string key) => o?[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;
        var device = Text("device_code");
        var user = Text("user_code");
        var page = Text("verification_uri");
        var expires = Number("expires_in");
        var interval = Number("interval") ?? GraphSocialNetwork.DefaultInterval;
        if (device is not { Length: > 0 and <= 512 } || device.Any(c => c <= ' ' || c > '~')) problem = "no device code";
        else if (user is not { Length: > 0 and <= 16 } || !user.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) problem = "no user code that can be shown";
        else if (page == null || page.Length > 512 || !Uri.TryCreate(page, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) problem = "no http or https login page";
        else if (!ownSite(page)) problem = "a login page on another site than the social network's";
        else if (expires is not (> 0 and <= 3600)) problem = "no expiry from 1 s to an hour";
        else if (interval is < 1 or > GraphSocialNetwork.MaxInterval) problem = "no polling interval from 1 to 60 s";
        if (problem != null) return null;
        var complete = Text("verification_uri_complete");
        if (complete != null && !(complete.Length <= 600 && Uri.TryCreate(complete, UriKind.Absolute, out var c) && Uri.TryCreate(page, UriKind.Absolute, out var p)
                                  && c.Scheme == p.Scheme && string.Equals(c.Host, p.Host, StringComparison.OrdinalIgnoreCase) && c.Port == p.Port))
            complete = null;
        return new DeviceLogin { deviceCode = device!, userCode = user!, verificationUri = page!, verificationUriComplete = complete, expiresAt = now + expires!.Value, interval = (int)interval };
    }

    static string Clip(string s) => new(s.Take(40).Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray());
}

/// <summary>Graph JSON to the plain values the social code reads: dictionaries with text keys, lists, texts, numbers, booleans.</summary>
public static class GraphJson
{
    /// <summary>The bytes as a JSON object, or null when they are not one.</summary>
    public static JsonObject? Object(byte[] bytes)
    {
        try { return Json.Parse(System.Text.Encoding.UTF8.GetString(bytes)) as JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
        catch (ArgumentException) { return null; }
    }

    public static Dictionary<string, object?> Plain(JsonObject o)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in o) d[key] = Plain(value);
        return d;
    }

    static object? Plain(JsonNode? node) => node switch
    {
        null => null,
        JsonObject o => Plain(o),
        JsonArray a => a.Select(Plain).ToList(),
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonValue v when v.TryGetValue<bool>(out var b) => b,
        JsonValue v when v.TryGetValue<long>(out var l) => l,
        JsonValue v when v.TryGetValue<double>(out var d) => d,
        _ => node.ToJsonString(),
    };
}
