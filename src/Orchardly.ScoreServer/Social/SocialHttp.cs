using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Social;

/// <summary>What the social routes share: JSON answers, Graph errors, the bearer token, forms and the public address.</summary>
public static class SocialHttp
{
    public const string JsonType = "application/json; charset=utf-8";

    public static IResult Json(JsonNode body, int status = 200) => Results.Text(body.ToJsonString(), JsonType, statusCode: status);

    /// <summary>A Graph error as the Graph API writes them.</summary>
    public static IResult GraphError(int status, int code, string message, string type = "GraphMethodException")
        => Json(new JsonObject { ["error"] = new JsonObject { ["message"] = message, ["type"] = type, ["code"] = code } }, status);

    /// <summary>No token, or one that is not valid: 401 with the bearer challenge.</summary>
    public static IResult NotAuthorized(HttpContext http, string message)
    {
        http.Response.Headers.WWWAuthenticate = "Bearer error=\"invalid_token\"";
        return GraphError(401, 190, message, "OAuthException");
    }

    /// <summary>The token of an "Authorization: Bearer" header; null for none or anything else (tokens are never taken from the query).</summary>
    public static string? Bearer(HttpRequest request)
    {
        var values = request.Headers.Authorization;
        if (values.Count != 1) return null;
        var v = values[0];
        const string Prefix = "Bearer ";
        return v != null && v.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase) ? v[Prefix.Length..].Trim() : null;
    }

    /// <summary>The signed-in player of the request's token, or null.</summary>
    public static async Task<TokenGrant?> Caller(HttpContext http, SocialService social)
        => await social.AuthenticateAsync(Bearer(http.Request), http.RequestAborted);

    /// <summary>
    /// Where players reach the server, ending in "/": the setting, else the address the server
    /// itself listens on. Never the request's Host header: whoever sends the request chooses
    /// that, and a login page's address under a stranger's name would send players' passwords there.
    /// </summary>
    public static string PublicAddress(HttpContext http)
    {
        var set = http.RequestServices.GetRequiredService<IOptions<SocialOptions>>().Value.PublicAddress;
        if (!string.IsNullOrEmpty(set)) return set;
        var addresses = http.RequestServices.GetService<IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses;
        return ListeningAddress(addresses);
    }

    /// <summary>The first address listened on, as a base address ("http://127.0.0.1:5080/"); a wildcard host reads as localhost.</summary>
    public static string ListeningAddress(IEnumerable<string>? addresses)
    {
        foreach (var a in addresses ?? [])
        {
            // Port 0 is "any free port" before the start, not an address.
            if (!Uri.TryCreate(a.Replace("://+", "://localhost").Replace("://*", "://localhost"), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Port == 0) continue;
            var host = uri.Host is "0.0.0.0" or "[::]" or "::" ? "localhost" : uri.Host;
            var b = new UriBuilder(uri.Scheme, host, uri.Port);
            return b.Uri.GetLeftPart(UriPartial.Authority) + "/";
        }
        return "http://localhost/";
    }

    /// <summary>Reads an url-encoded or multipart form with bounded fields; null when the body is not a form.</summary>
    public static async Task<IFormCollection?> ReadForm(HttpContext http, long maxFileBytes = 0)
    {
        if (!http.Request.HasFormContentType) return null;
        http.Features.Set<IFormFeature>(new FormFeature(http.Request, new FormOptions
        {
            ValueCountLimit = 16,
            KeyLengthLimit = 64,
            ValueLengthLimit = 4096,
            MultipartHeadersCountLimit = 8,
            MultipartHeadersLengthLimit = 4096,
            MultipartBodyLengthLimit = Math.Max(maxFileBytes, 1),
            BufferBody = false,
        }));
        try
        {
            return await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            return null;
        }
    }

    /// <summary>The one value of a form field, or null when it is missing or given more than once.</summary>
    public static string? One(IFormCollection form, string name)
        => form.TryGetValue(name, out var v) && v.Count == 1 ? v[0] : null;

    /// <summary>The one value of a query field; null when missing; "" marks one given more than once.</summary>
    public static string? One(IQueryCollection query, string name)
        => !query.TryGetValue(name, out var v) ? null : v.Count == 1 ? v[0] ?? "" : "\0";

    /// <summary>Answers that carry a token or a code are never kept by a cache.</summary>
    public static void NoStore(HttpContext http)
    {
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers.Pragma = "no-cache";
    }
}
