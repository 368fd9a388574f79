using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Orchardly.ScoreServer.Hosting;

/// <summary>
/// Size limits. The longest request the game makes is a read for 200 ids (about 4.3 KB of query),
/// and the score requests have no body, so anything much larger is refused before it costs
/// anything. Only the few POSTs of the social service (its forms, a picture) may carry a body,
/// each up to a size of its own.
/// </summary>
public static class RequestLimits
{
    public const int MaxQueryLength = 6 * 1024;

    // POST paths that take a body, with the most each may carry.
    static readonly ConcurrentDictionary<string, Func<HttpContext, long>> bodies = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Lets POSTs to <paramref name="path"/> carry a body of at most the size given.</summary>
    public static void AllowBody(string path, Func<HttpContext, long> maxBytes) => bodies[path] = maxBytes;

    public static void Configure(KestrelServerOptions k)
    {
        k.AddServerHeader = false;
        k.Limits.MaxRequestLineSize = 8 * 1024;
        k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        k.Limits.MaxRequestHeaderCount = 32;
        // Raised per request for the paths that take a body.
        k.Limits.MaxRequestBodySize = 0;
        k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>The same rules in the pipeline, so they hold whatever server carries the requests.</summary>
    public static IApplicationBuilder UseRequestLimits(this IApplicationBuilder app) => app.Use(static (http, next) =>
    {
        var request = http.Request;
        bool hasBody = request.ContentLength > 0 || request.Headers.TransferEncoding.Count > 0;
        if (hasBody)
        {
            if (!HttpMethods.IsPost(request.Method) || !bodies.TryGetValue(request.Path.Value ?? "", out var limit))
                return Refuse(http, StatusCodes.Status413PayloadTooLarge, "requests have no body");
            long max = limit(http);
            if (request.ContentLength > max) return Refuse(http, StatusCodes.Status413PayloadTooLarge, "the body is too large");
            // A body without a length is cut off at the limit by the server.
            var size = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
            if (size is { IsReadOnly: false }) size.MaxRequestBodySize = max;
        }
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
