using System.Data.Common;
using System.Net.Sockets;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Hosting;

/// <summary>
/// Whether the store is answering, as the requests find it, so that an outage is logged once
/// when it begins and once when it ends (with how long it lasted and how many requests it
/// failed), not once for each of the thousands of requests in between.
/// </summary>
public sealed partial class StoreOutage(ILogger<StoreOutage> log, TimeProvider clock)
{
    int down;
    // Writes failing while reads work (a full disk): only a write that succeeds ends that.
    volatile bool writes;
    long failed;
    DateTimeOffset since;

    public bool IsDown => Volatile.Read(ref down) == 1;

    /// <summary>A request found the store failing; <paramref name="write"/>: in writing.</summary>
    public void Failed(string path, Exception e, bool write = false)
    {
        Interlocked.Increment(ref failed);
        write |= e is StoreWritesFailingException;
        if (Interlocked.CompareExchange(ref down, 1, 0) != 0)
        {
            if (write) writes = true;
            return;
        }
        writes = write;
        since = clock.GetUtcNow();
        Began(log, path, e.GetType().Name, e.Message);
    }

    /// <summary>A request was answered by the store; <paramref name="wrote"/>: it wrote.</summary>
    public void Answered(bool wrote = false)
    {
        if (Volatile.Read(ref down) == 0 || (writes && !wrote)) return;
        if (Interlocked.CompareExchange(ref down, 0, 1) != 1) return;
        long count = Interlocked.Exchange(ref failed, 0);
        Ended(log, (clock.GetUtcNow() - since).TotalSeconds, count);
    }

    /// <summary>An exception of the store's: its database unreachable or failing, not a fault of the request.</summary>
    public static bool IsStoreFault(Exception e) => e is DbException or StoreWritesFailingException or TimeoutException or SocketException
        || (e.InnerException != null && IsStoreFault(e.InnerException));

    [LoggerMessage(Level = LogLevel.Warning, Message = "The score store is not available ({Path} found it first: {Kind}: {Message}); requests get 503 until it is back")]
    static partial void Began(ILogger log, string path, string kind, string message);

    [LoggerMessage(Level = LogLevel.Information, Message = "The score store is available again after {Seconds:0.0} s; {Failed} requests got 503 meanwhile")]
    static partial void Ended(ILogger log, double seconds, long failed);
}

public static class StoreOutageSetup
{
    /// <summary>
    /// Requests that fail in the store (the social service's, whose handlers let such a fault
    /// go) get a plain 503 and count toward the outage, instead of an error with a stack trace each.
    /// </summary>
    public static IApplicationBuilder UseStoreOutage(this IApplicationBuilder app) => app.Use(static async (http, next) =>
    {
        try
        {
            await next(http);
        }
        catch (Exception e) when (StoreOutage.IsStoreFault(e) && !http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            http.RequestServices.GetRequiredService<StoreOutage>().Failed(http.Request.Path, e);
            http.Response.Clear();
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync("the score store is not available");
        }
    });
}
