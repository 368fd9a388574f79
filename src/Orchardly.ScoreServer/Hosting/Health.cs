using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Hosting;

public static class Health
{
    public const string Path = "/health";

    /// <summary>"ok" when the store answers and takes posts, 503 when it does not (a database gone, a full disk).</summary>
    public static RouteHandlerBuilder MapHealth(this IEndpointRouteBuilder app) => app.MapGet(Path, async (HttpContext http, IScoreStore store, StoreOutage outage, CancellationToken cancel) =>
    {
        try
        {
            await store.PingAsync(cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            outage.Failed(http.Request.Path, e);
            return Results.Text(e is StoreWritesFailingException ? "the score store takes no posts" : "the score store is not available", "text/plain; charset=utf-8", statusCode: 503);
        }
        outage.Answered();
        return Results.Text("ok " + store.Engine, "text/plain; charset=utf-8");
    });
}
