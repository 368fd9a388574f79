using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Orchardly.ScoreServer.Hosting;

/// <summary>
/// Size limits. The longest request the game makes is a read for 200 ids (about 4.3 KB of query),
/// and no request has a body, so anything much larger is refused before it costs anything.
/// </summary>
public static class RequestLimits
{
    public const int MaxQueryLength = 6 * 1024;

    public static void Configure(KestrelServerOptions k)
    {
        k.AddServerHeader = false;
        k.Limits.MaxRequestLineSize = 8 * 1024;
        k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        k.Limits.MaxRequestHeaderCount = 32;
        k.Limits.MaxRequestBodySize = 0;
        k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>The same rules in the pipeline, so they hold whatever server carries the requests.</summary>
    public static IApplicationBuilder UseRequestLimits(this IApplicationBuilder app) => app.Use(static (http, next) =>
    {
        var request = http.Request;
        if (request.ContentLength > 0 || request.Headers.TransferEncoding.Count > 0)
            return Refuse(http, StatusCodes.Status413PayloadTooLarge, "requests have no body");
        if (request.QueryString.Value?.Length > MaxQueryLength)
            return Refuse(http, StatusCodes.Status414UriTooLong, "the query is too long");
        return next(http);
    });

    static Task Refuse(HttpContext http, int status, string reason)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(reason);
    }
}
