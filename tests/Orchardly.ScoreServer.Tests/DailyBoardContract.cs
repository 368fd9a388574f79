/*
 * Plays the daily board's promises out against a running score server, once per engine through the
 * two sealed classes at the end. Each test starts a server of its own on a hand-moved clock, then
 * sends signed queries and compares status and body. The query builders sign as the server expects
 * unless a case passes its own hash, so a refusal points at the one thing that case gets wrong.
 * DailyClientTests uses the same builders.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;

namespace Orchardly.ScoreServer.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class HandClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// The initializer reads the constructor parameter, while GetUtcNow reads this field of the
    /// same name, since a member hides the parameter inside methods. Assigning the field therefore
    /// moves the time the server gets at its next call.
    /// </summary>
    public DateTimeOffset now = now;
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>What the daily level's board promises, run against each engine (the classes at the end of the file).</summary>
public abstract class DailyBoardContract<TEngine> where TEngine : IEngine, new()
{
    readonly IEngine engine = new TEngine();

    // Four seconds before midnight UTC at the end of the 4th of January 2027.
    static readonly DateTimeOffset LateOnTheFourth = new(2027, 1, 4, 23, 59, 56, TimeSpan.Zero);

    static string Sign(string text) => ServerHost.Sign(text);

    /// <summary>
    /// Signs id, day, score and secret joined in that order, with no separators. Only a null hash
    /// is computed here; an empty string passes the ?? and is sent as it is, which the refusal
    /// cases use.
    /// </summary>
    public static string PostQuery(string fbId, string day, int score, string? hash = null)
        => $"Tartvale/adddaily.php?fb_id={fbId}&day={day}&score={score}&hash={hash ?? Sign(fbId + day + score + ServerHost.Secret)}";

    /// <summary>
    /// The signature covers the day and not the ids, so one hash serves reads of different friends
    /// on that day.
    /// </summary>
    public static string ReadQuery(string fbIds, string day) => $"Tartvale/getdaily.php?fb_ids={fbIds}&day={day}&hash={Sign(day + ServerHost.Secret)}";

    /// <summary>
    /// The leading "top" in the signed text keeps a read's signature for the same day from opening
    /// this list; the refusal test checks that.
    /// </summary>
    public static string TopQuery(string day) => $"Tartvale/topdaily.php?day={day}&hash={Sign("top" + day + ServerHost.Secret)}";

    async Task<(RunningServer server, HandClock clock)> Start()
    {
        var clock = new HandClock(LateOnTheFourth);
        var server = await RunningServer.Start(engine, services: s => s.AddSingleton<TimeProvider>(clock));
        return (server, clock);
    }

    static async Task<string> Body(RunningServer s, string query)
    {
        var (status, body) = await s.Fetch(query);
        Assert.True(status == HttpStatusCode.OK, $"{query}: {(int)status} {body}");
        return body;
    }

    [SkippableFact]
    public async Task Only_a_players_first_score_of_the_day_counts_and_friends_are_answered_in_the_order_asked()
    {
        var (s, _) = await Start();
        await using var __ = s;
        string a = Ids.New(), b = Ids.New(), c = Ids.New(), none = Ids.New();
        await Body(s, PostQuery(a, "20270104", 500));
        await Body(s, PostQuery(a, "20270104", 9000));   // practice: the day's board keeps 500
        await Body(s, PostQuery(b, "20270104", 700));
        await Body(s, PostQuery(c, "20270103", 800));    // yesterday's board
        // The reply follows the order of the ids asked, not score or posting order. The player
        // without a score and the one with just yesterday's are left out, with no gap.
        Assert.Equal($"{b}_700 {a}_500", await Body(s, ReadQuery($"{none}_{b}_{c}_{a}", "20270104")));
        Assert.Equal($"{c}_800", await Body(s, ReadQuery($"{a}_{c}", "20270103")));
        Assert.Equal("", await Body(s, ReadQuery(none, "20270104")));
    }

    [SkippableFact]
    public async Task The_top_is_the_days_best_hundred_best_first_and_an_equal_score_ranks_by_who_posted_first()
    {
        var (s, clock) = await Start();
        await using var __ = s;
        // 03:59:56 on the 4th, so that the 112 posts, a second apart, stay inside that one day.
        clock.now = LateOnTheFourth.AddHours(-20);
        var ids = Enumerable.Range(0, 110).Select(_ => Ids.New()).ToList();
        // Scores 0, 10, ... 1090, posted in a shuffled order a second apart; two more tie at 1090.
        var order = Enumerable.Range(0, 110).OrderBy(k => (k * 37) % 110).ToList();
        // 37 and 110 share no factor, so the sort keys above all differ and the order is a fixed
        // shuffle: 0, 3, 6 and so on, wrapping past 109.
        foreach (int k in order)
        {
            clock.now = clock.now.AddSeconds(1);
            await Body(s, PostQuery(ids[k], "20270104", 10 * k));
        }
        string early = Ids.New(), late = Ids.New();
        clock.now = clock.now.AddSeconds(1);
        await Body(s, PostQuery(early, "20270104", 1090));
        clock.now = clock.now.AddSeconds(1);
        await Body(s, PostQuery(late, "20270104", 1090));

        var top = (await Body(s, TopQuery("20270104"))).Split(' ');
        Assert.Equal(Orchardly.ScoreServer.Scores.DailyRoutes.TopCount, top.Length);
        Assert.Equal($"{ids[109]}_1090", top[0]);
        Assert.Equal($"{early}_1090", top[1]);
        Assert.Equal($"{late}_1090", top[2]);
        Assert.Equal($"{ids[108]}_1080", top[3]);
        // Places 1 to 3 go to the scores of 1090 and place 4 to 1080, so place 100 is 1080 - 96 *
        // 10 = 120, the score of ids[12]. The twelve lower posts fall off.
        Assert.Equal($"{ids[12]}_120", top[^1]);
        Assert.Equal("", await Body(s, TopQuery("20270103")));
    }


    [SkippableFact]
    public async Task A_post_is_signed_over_its_id_day_and_score_and_a_refused_one_is_not_kept()
    {
        var (s, _) = await Start();
        await using var __ = s;
        string id = Ids.New();
        // Each case breaks one part: no hash, another score, another day, another secret, a read
        // signed for another day, and a top list signed without its prefix.
        var cases = new (string query, HttpStatusCode status)[]
        {
            (PostQuery(id, "20270104", 800, hash: ""), HttpStatusCode.Forbidden),
            (PostQuery(id, "20270104", 800, hash: Sign(id + "20270104" + 801 + ServerHost.Secret)), HttpStatusCode.Forbidden),
            (PostQuery(id, "20270104", 800, hash: Sign(id + "20270103" + 800 + ServerHost.Secret)), HttpStatusCode.Forbidden),
            (PostQuery(id, "20270104", 800, hash: Sign(id + 20270104 + 800 + "not-the-secret-20!!!")), HttpStatusCode.Forbidden),
            ($"Tartvale/getdaily.php?fb_ids={id}&day=20270104&hash={Sign("20270103" + ServerHost.Secret)}", HttpStatusCode.Forbidden),
            ($"Tartvale/topdaily.php?day=20270104&hash={Sign("20270104" + ServerHost.Secret)}", HttpStatusCode.Forbidden),
        };
        foreach (var (query, status) in cases)
            Assert.True((await s.Fetch(query)).status == status, query);
        Assert.Equal("", await Body(s, ReadQuery(id, "20270104")));
        // The first signed post is still the day's first.
        await Body(s, PostQuery(id, "20270104", 800));
        Assert.Equal($"{id}_800", await Body(s, ReadQuery(id, "20270104")));
    }

    [SkippableFact]
    public async Task Posts_are_taken_for_today_and_yesterday_only_and_the_day_turns_at_midnight_utc()
    {
        var (s, clock) = await Start();
        await using var __ = s;
        string a = Ids.New(), b = Ids.New(), c = Ids.New();
        // Each query carries a correct signature, so the 400 comes from its values. The clock
        // stands at 23:59:56 on the 4th: posts may name the 3rd or the 4th, and reads may go one
        // day further ahead.
        var refused = new[]
        {
            PostQuery(a, "20270105", 10),            // tomorrow
            PostQuery(a, "20270102", 10),            // the day before yesterday
            PostQuery(a, "20270230", 10),            // no such day
            PostQuery(a, "2027014", 10),
            PostQuery(a, "2027-01-04", 10),
            PostQuery(a, "20270104", 1_000_000_001),
            ReadQuery(a, "20270106"),                // two days ahead
            ReadQuery(a, "20191231"),
            ReadQuery(string.Join("_", Enumerable.Range(0, 201).Select(_ => Ids.New())), "20270104"),
        };
        foreach (var query in refused)
            Assert.True((await s.Fetch(query)).status == HttpStatusCode.BadRequest, query);
        Assert.Equal("", await Body(s, ReadQuery(a, "20270105")));   // tomorrow's board is read, empty

        await Body(s, PostQuery(a, "20270103", 10));
        clock.now = LateOnTheFourth.AddSeconds(5);                   // 00:00:01 on the 5th
        // Five seconds on, the 3rd has become the day before yesterday, so a day accepted a moment
        // ago is refused.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Fetch(PostQuery(b, "20270103", 20))).status);
        await Body(s, PostQuery(b, "20270104", 20));                 // begun before midnight, still counts
        await Body(s, PostQuery(c, "20270105", 30));
        Assert.Equal($"{a}_10", await Body(s, ReadQuery($"{a}_{b}_{c}", "20270103")));
        Assert.Equal($"{b}_20", await Body(s, ReadQuery($"{a}_{b}_{c}", "20270104")));
        Assert.Equal($"{c}_30", await Body(s, ReadQuery($"{a}_{b}_{c}", "20270105")));
    }
}

public sealed class SqliteDailyBoardTests : DailyBoardContract<SqliteEngine>;

[Trait("Category", "Postgres")]
public sealed class PostgresDailyBoardTests : DailyBoardContract<PostgresEngine>;
