/*
 * Answers a GET probe by pinging the score store anew on each request, so the status reflects the
 * store and not just a running web process.
 */
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Hosting;

public static class Health
{
    public const string Path = "/health";

    /// <summary>"ok" when the store answers, 503 when it does not.</summary>
    public static RouteHandlerBuilder MapHealth(this IEndpointRouteBuilder app) => app.MapGet(Path, async (IScoreStore store, ILogger<IScoreStore> log, CancellationToken cancel) =>
    {
        // Cancellation passes the filter below, so a caller that hangs up mid-ping is not logged
        // as a store failure.
        try
        {
            await store.PingAsync(cancel);
            return Results.Text("ok " + store.Engine, "text/plain; charset=utf-8");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The exception's type and message go only to the log; the caller gets a fixed text.
            log.LogWarning("Health check failed: {Kind}: {Message}", e.GetType().Name, e.Message);
            return Results.Text("the score store is not available", "text/plain; charset=utf-8", statusCode: 503);
        }
    });
}
