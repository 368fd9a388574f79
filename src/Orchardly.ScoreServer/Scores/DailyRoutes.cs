using Orchardly.ScoreServer.Hosting;
using System.Globalization;
using System.Text;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Scores;

/// <summary>
/// The daily level's board, in the style of the score requests: signed GETs, parameters checked
/// first (400), then the signature (403). A day is written yyyymmdd (UTC). A post signs its id,
/// day and score, and only a player's first post of a day counts (the game sends only the day's
/// first try; the rest are practice); posts are taken for today and yesterday only, so a try
/// begun before midnight still counts. A read signs its day and answers "id_score" for each asked
/// player with a score, in the order asked; the top read signs "top" and its day and answers the
/// day's best hundred, best first.
/// </summary>
public static class DailyRoutes
{
    public const string AddPath = "/Tartvale/adddaily.php";
    public const string GetPath = "/Tartvale/getdaily.php";
    public const string TopPath = "/Tartvale/topdaily.php";
    public const int TopCount = 100;

    /// <summary>The first day a board is read for.</summary>
    public static readonly DateOnly FirstDay = new(2020, 1, 1);

    const string TextPlain = "text/plain; charset=utf-8";

    /// <summary>The board's store on the score store's database (its table is one of the schema's steps).</summary>
    public static IServiceCollection AddDailyBoard(this IServiceCollection services)
        => services.AddSingleton<IDailyStore>(sp => new SqlDailyStore(sp.GetRequiredService<StoreEngine>().OpenAsync));

    public static void MapDaily(this IEndpointRouteBuilder app, string rateLimit)
    {
        app.MapGet(AddPath, AddDaily).RequireRateLimiting(rateLimit);
        app.MapGet(GetPath, GetDaily).RequireRateLimiting(rateLimit);
        app.MapGet(TopPath, TopDaily).RequireRateLimiting(rateLimit);
    }

    /// <summary>A day as yyyymmdd: eight digits that make a real date.</summary>
    public static string? ReadDay(IQueryCollection query, out string text, out DateOnly day)
    {
        day = default;
        if (ScoreQuery.One(query, "day", out text) is { } e) return e;
        if (text.Length != 8 || !text.All(char.IsAsciiDigit)
            || !DateOnly.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day))
            return "day must be a date written yyyymmdd";
        return null;
    }

    public static int Number(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    static async Task<IResult> AddDaily(HttpContext http, IDailyStore store, Signature signature, TimeProvider clock, StoreOutage outage, ILogger<ScoreRequests> log)
    {
        var q = http.Request.Query;
        if (ScoreQuery.One(q, "fb_id", out var fbId) is { } e1) return ScoreRoutes.Reject(http, log, 400, e1);
        if (!ScoreQuery.IsId(fbId)) return ScoreRoutes.Reject(http, log, 400, ScoreQuery.IdRule);
        if (ReadDay(q, out var dayText, out var day) is { } e2) return ScoreRoutes.Reject(http, log, 400, e2);
        if (ScoreQuery.Number(q, "score", 0, ScoreQuery.MaxScore, out var scoreText, out int score) is { } e3) return ScoreRoutes.Reject(http, log, 400, e3);
        if (ScoreQuery.Hash(q, out var hash) is { } e4) return ScoreRoutes.Reject(http, log, 400, e4);
        if (hash == null) return ScoreRoutes.Reject(http, log, 403, "the signature is missing");
        if (!signature.Matches(hash, fbId, dayText, scoreText)) return ScoreRoutes.Reject(http, log, 403, "the signature is wrong");
        var now = clock.GetUtcNow();
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        if (day != today && day != today.AddDays(-1)) return ScoreRoutes.Reject(http, log, 400, "day must be today or yesterday (UTC)");
        try
        {
            await store.PostAsync(Number(day), fbId, score, now.ToUnixTimeMilliseconds(), http.RequestAborted);
            outage.Answered(wrote: true);
        }
        catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
        {
            return ScoreRoutes.Unavailable(http, outage, e, write: true);
        }
        return Results.Text("", TextPlain);
    }

    static async Task<IResult> GetDaily(HttpContext http, IDailyStore store, Signature signature, TimeProvider clock, StoreOutage outage, ILogger<ScoreRequests> log)
    {
        var q = http.Request.Query;
        if (ScoreQuery.One(q, "fb_ids", out var joined) is { } e1) return ScoreRoutes.Reject(http, log, 400, e1);
        if (ScoreQuery.Ids(joined, out var ids) is { } e2) return ScoreRoutes.Reject(http, log, 400, e2);
        if (ReadableDay(q, clock, out var dayText, out var day) is { } e3) return ScoreRoutes.Reject(http, log, 400, e3);
        if (ScoreQuery.Hash(q, out var hash) is { } e4) return ScoreRoutes.Reject(http, log, 400, e4);
        if (hash == null) return ScoreRoutes.Reject(http, log, 403, "the signature is missing");
        if (!signature.Matches(hash, dayText)) return ScoreRoutes.Reject(http, log, 403, "the signature is wrong");
        try
        {
            var found = await store.ReadAsync(Number(day), ids, http.RequestAborted);
            outage.Answered();
            var byId = found.ToDictionary(f => f.FbId, StringComparer.Ordinal);
            return Results.Text(Format(ids.Where(byId.ContainsKey).Select(id => byId[id])), TextPlain);
        }
        catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
        {
            return ScoreRoutes.Unavailable(http, outage, e);
        }
    }

    static async Task<IResult> TopDaily(HttpContext http, IDailyStore store, Signature signature, TimeProvider clock, StoreOutage outage, ILogger<ScoreRequests> log)
    {
        var q = http.Request.Query;
        if (ReadableDay(q, clock, out var dayText, out var day) is { } e1) return ScoreRoutes.Reject(http, log, 400, e1);
        if (ScoreQuery.Hash(q, out var hash) is { } e2) return ScoreRoutes.Reject(http, log, 400, e2);
        if (hash == null) return ScoreRoutes.Reject(http, log, 403, "the signature is missing");
        if (!signature.Matches(hash, "top", dayText)) return ScoreRoutes.Reject(http, log, 403, "the signature is wrong");
        try
        {
            var top = await store.TopAsync(Number(day), TopCount, http.RequestAborted);
            outage.Answered();
            return Results.Text(Format(top), TextPlain);
        }
        catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
        {
            return ScoreRoutes.Unavailable(http, outage, e);
        }
    }

    // Boards are read from the first day on, up to tomorrow (a player east of the server's midnight).
    static string? ReadableDay(IQueryCollection q, TimeProvider clock, out string text, out DateOnly day)
    {
        if (ReadDay(q, out text, out day) is { } e) return e;
        var tomorrow = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime).AddDays(1);
        if (day < FirstDay || day > tomorrow) return $"day must be from {FirstDay:yyyyMMdd} to tomorrow (UTC)";
        return null;
    }

    internal static string Format(IEnumerable<DailyEntry> entries)
    {
        var text = new StringBuilder();
        foreach (var e in entries)
        {
            if (text.Length > 0) text.Append(' ');
            text.Append(e.FbId).Append('_').Append(e.Score.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
