/*
 * Serves three form POSTs and leaves the decisions about codes and tokens to SocialService: the
 * handlers here read the form, refuse what is malformed and turn the service's result into JSON. A
 * login starts at Authorize, whose device_code the game then sends to Token again and again until
 * a poll yields an access token; Revoke ends that token's life. Refusals in all three handlers
 * leave through OAuthError, so they share one JSON shape. No state is kept here between requests.
 */
using System.Text.Json.Nodes;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// The OAuth 2.0 device authorization grant (RFC 8628) for the game: it asks for a device code
/// and a user code, shows the user code and the login page's address, and polls the token
/// endpoint until the player has signed in on the page. And a revocation endpoint (RFC 7009)
/// for the game's log-out.
/// </summary>
public static partial class DeviceRoutes
{
    public const string AuthorizationPath = "/graph/oauth/device";
    public const string TokenPath = "/graph/oauth/token";
    public const string RevokePath = "/graph/oauth/revoke";
    public const long FormBytes = 8 * 1024;

    public static void Map(IEndpointRouteBuilder app, string rateLimit)
    {
        // Body limits are registered per path, so a new POST route has to join this array as well
        // as be mapped below; each of these gets 8 * 1024 = 8192 bytes.
        foreach (var p in new[] { AuthorizationPath, TokenPath, RevokePath }) Hosting.RequestLimits.AllowBody(p, _ => FormBytes);
        app.MapPost(AuthorizationPath, Authorize).RequireRateLimiting(rateLimit);
        app.MapPost(TokenPath, Token).RequireRateLimiting(rateLimit);
        app.MapPost(RevokePath, Revoke).RequireRateLimiting(rateLimit);
    }

    /// <summary>
    /// The error code is what a client program acts on, the description is for people. Status is
    /// 400 unless the caller says otherwise, as the unknown-client refusals do with 401.
    /// </summary>
    static IResult OAuthError(HttpContext http, string error, string description, int status = 400)
    {
        SocialHttp.NoStore(http);
        return SocialHttp.Json(new JsonObject { ["error"] = error, ["error_description"] = description }, status);
    }

    static async Task<IResult> Authorize(HttpContext http, SocialService social)
    {
        var form = await SocialHttp.ReadForm(http);
        if (form == null) return OAuthError(http, "invalid_request", "send client_id (and scope) as a form");
        var client = SocialHttp.One(form, "client_id");
        if (!social.KnowsClient(client)) return OAuthError(http, "invalid_client", "the client is not known", 401);
        // Scope is optional, so its count is examined directly: none passes null to the service,
        // one passes its text, two or more are refused.
        var scopeValues = form["scope"];
        if (scopeValues.Count > 1) return OAuthError(http, "invalid_request", "scope is given more than once");
        var start = await social.StartDeviceLoginAsync(client!, scopeValues.Count == 1 ? scopeValues[0] : null, http.RequestAborted);
        // A null start is reported as a scope problem, so StartDeviceLoginAsync must not return
        // null for another reason.
        if (start == null) return OAuthError(http, "invalid_scope", "scope may name public_profile, user_friends and publish_actions");
        // The path loses its leading slash because the public address is expected to end with one.
        var page = SocialHttp.PublicAddress(http) + LoginPage.Path.TrimStart('/');
        SocialHttp.NoStore(http);
        return SocialHttp.Json(new JsonObject
        {
            ["device_code"] = start.DeviceCode,
            ["user_code"] = start.UserCode,
            ["verification_uri"] = page,
            ["verification_uri_complete"] = page + "?user_code=" + Uri.EscapeDataString(start.UserCode),
            ["expires_in"] = start.ExpiresIn,
            ["interval"] = start.Interval,
        });
    }

    static async Task<IResult> Token(HttpContext http, SocialService social)
    {
        var form = await SocialHttp.ReadForm(http);
        if (form == null) return OAuthError(http, "invalid_request", "send grant_type, device_code and client_id as a form");
        if (SocialHttp.One(form, "grant_type") != SocialService.DeviceGrantType) return OAuthError(http, "unsupported_grant_type", "only the device code grant is served");
        var client = SocialHttp.One(form, "client_id");
        if (!social.KnowsClient(client)) return OAuthError(http, "invalid_client", "the client is not known", 401);
        var outcome = await social.PollAsync(SocialHttp.One(form, "device_code"), client, http.RequestAborted);
        // A poll without a token, whatever the reason, is answered with status 400 and the
        // service's own error code.
        if (outcome.Error != null) return OAuthError(http, outcome.Error, outcome.Description ?? "");
        SocialHttp.NoStore(http);
        return SocialHttp.Json(new JsonObject
        {
            ["access_token"] = outcome.AccessToken,
            ["token_type"] = "Bearer",
            ["expires_in"] = outcome.ExpiresIn,
            ["scope"] = outcome.Scope,
        });
    }

    /// <summary>Forgets a token; answers 200 whether or not it was known, as RFC 7009 asks.</summary>
    static async Task<IResult> Revoke(HttpContext http, SocialService social)
    {
        var form = await SocialHttp.ReadForm(http);
        // An unreadable form and a missing token both become null and get the same refusal.
        var token = form == null ? null : SocialHttp.One(form, "token");
        if (token == null) return OAuthError(http, "invalid_request", "send the token as a form");
        await social.RevokeAsync(token, http.RequestAborted);
        SocialHttp.NoStore(http);
        return Results.Text("", "text/plain; charset=utf-8");
    }
}
