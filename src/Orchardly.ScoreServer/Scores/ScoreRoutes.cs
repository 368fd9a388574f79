using System.Text;
using Orchardly.ScoreServer.Hosting;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Scores;

/// <summary>
/// The game's two requests, plain GETs under the paths the game appends to the server's base
/// address. Each is checked in this order: the parameters (400 with a one-line reason), then
/// the signature (403); only a request that passes both reaches the store.
/// </summary>
public static partial class ScoreRoutes
{
    public const string AddPath = "/Tartvale/addscore.php";
    public const string GetPath = "/Tartvale/getscore.php";

    const string TextPlain = "text/plain; charset=utf-8";

    public static RouteHandlerBuilder MapAddScore(this IEndpointRouteBuilder app) => app.MapGet(AddPath, AddScore);
    public static RouteHandlerBuilder MapGetScore(this IEndpointRouteBuilder app) => app.MapGet(GetPath, GetScore);

    /// <summary>A post: merged into the stored best; the answer is empty (the game does not read it).</summary>
    static async Task<IResult> AddScore(HttpContext http, IScoreStore store, Signature signature, ILogger<ScoreRequests> log, StoreOutage outage)
    {
        if (ScoreQuery.ReadPost(http.Request.Query, out var post) is { } reason) return Reject(http, log, 400, reason);
        if (post!.Hash == null) return Reject(http, log, 403, "the signature is missing");
        if (!signature.Matches(post.Hash, post.FbId, post.LevelText, post.ScoreText)) return Reject(http, log, 403, "the signature is wrong");
        try
        {
            await store.PostAsync(new ScorePost(post.FbId, post.Level, post.Score, post.Star), http.RequestAborted);
        }
        catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
        {
            return Unavailable(http, outage, e, write: true);
        }
        outage.Answered(wrote: true);
        return Results.Text("", TextPlain);
    }

    /// <summary>A read: "id_score_star" for each asked player with a result, separated by spaces, in the order asked.</summary>
    static async Task<IResult> GetScore(HttpContext http, IScoreStore store, Signature signature, ILogger<ScoreRequests> log, StoreOutage outage)
    {
        if (ScoreQuery.ReadRead(http.Request.Query, out var read) is { } reason) return Reject(http, log, 400, reason);
        if (read!.Hash == null) return Reject(http, log, 403, "the signature is missing");
        if (!signature.Matches(read.Hash, read.LevelText)) return Reject(http, log, 403, "the signature is wrong");
        IReadOnlyList<ScoreEntry> found;
        try
        {
            found = await store.ReadAsync(read.FbIds, read.Level, http.RequestAborted);
        }
        catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
        {
            return Unavailable(http, outage, e);
        }
        outage.Answered();
        return Results.Text(Format(read.FbIds, found), TextPlain);
    }

    internal static string Format(string[] asked, IReadOnlyList<ScoreEntry> found)
    {
        if (found.Count == 0) return "";
        var byId = new Dictionary<string, ScoreEntry>(found.Count, StringComparer.Ordinal);
        foreach (var e in found) byId[e.FbId] = e;
        var text = new StringBuilder(found.Count * 24);
        foreach (var id in asked)
        {
            if (!byId.TryGetValue(id, out var e)) continue;
            if (text.Length > 0) text.Append(' ');
            text.Append(e.FbId).Append('_').Append(e.Score).Append('_').Append(e.Star);
        }
        return text.ToString();
    }

    internal static IResult Reject(HttpContext http, ILogger log, int status, string reason)
    {
        // The path and the reason only: the query carries the signature.
        Rejected(log, http.Request.Path, status, reason, http.Connection.RemoteIpAddress?.ToString() ?? "-");
        return Results.Text(reason, TextPlain, statusCode: status);
    }

    internal static IResult Unavailable(HttpContext http, StoreOutage outage, Exception e, bool write = false)
    {
        // Logged once for the whole outage, not once a request.
        outage.Failed(http.Request.Path, e, write);
        return Results.Text("the score store is not available", TextPlain, statusCode: 503);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Path} refused with {Status}: {Reason} (from {Remote})")]
    static partial void Rejected(ILogger log, string path, int status, string reason, string remote);
}

/// <summary>The log category of the score requests.</summary>
public sealed class ScoreRequests;
