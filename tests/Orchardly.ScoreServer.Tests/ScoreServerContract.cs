/*
 * Checks the score server's protocol, signatures, parameter rules, concurrent posts, schema
 * handling and health, with the same tests run for SQLite and PostgreSQL. The abstract class sends
 * requests to a server shared by one engine's tests and leaves to its subclasses what differs by
 * engine: opening a bare store, marking the schema newer and making writes fail. Tests on the
 * shared server stay apart through ids from Ids.New. Tests that restart a server or break its
 * database get their own from EngineDatabase and dispose it after the servers that use it. The
 * subclasses add checks of SQLite's files and PostgreSQL's read settings.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// What the score server promises, run against each engine (the classes at the end of the
/// file). Tables of cases share one server and use ids of their own; tests that change the
/// server's settings or restart it start their own.
/// </summary>
public abstract class ScoreServerContract<TEngine> : IClassFixture<SharedServer<TEngine>> where TEngine : IEngine, new()
{
    /// <summary>
    /// xUnit makes a new test object for each test but one fixture for the class, so the tests work
    /// on the same rows. A new test needs fresh ids, or it may read a best that another test
    /// raised.
    /// </summary>
    readonly SharedServer<TEngine> shared;
    protected IEngine Engine => shared.Engine;
    RunningServer S => shared.Server;

    protected ScoreServerContract(SharedServer<TEngine> shared) => this.shared = shared;

    // ------------------------------------------------------------------ the protocol

    [SkippableFact]
    public async Task A_post_is_read_back_in_the_reply_format_for_its_level_only()
    {
        var id = Ids.New();
        Assert.Equal(HttpStatusCode.OK, await S.Post(id, 3, 4500, 2));
        Assert.Equal($"{id}_4500_2", await S.Read(id, 3));
        Assert.Equal("", await S.Read(id, 4));
        Assert.Equal("", await S.Read(Ids.New(), 3));
    }

    [SkippableFact]
    public async Task A_friends_read_answers_each_id_with_a_result_once_in_the_order_asked()
    {
        string a = Ids.New(), b = Ids.New(), c = Ids.New(), none = Ids.New();
        await S.Post(a, 12, 500, 2);
        await S.Post(b, 12, 900, 3);
        await S.Post(c, 12, 0, 0);
        await S.Post(c, 13, 700, 1);
        // b is asked twice but answered once, at its first place. The id without a result is left
        // out, a result of 0 points and 0 stars still counts as one, and c's 700 on level 13 does
        // not show here.
        Assert.Equal($"{b}_900_3 {a}_500_2 {c}_0_0", await S.Read($"{b}_{none}_{a}_{c}_{b}", 12));
    }

    [SkippableFact]
    public async Task A_read_of_200_ids_is_answered()
    {
        // 200 is the largest count a read takes; BadReads holds the refused 201. The results sit
        // at the first and last id, so a list cut short at either end would show.
        var ids = Enumerable.Range(0, 200).Select(_ => Ids.New()).ToList();
        await S.Post(ids[0], 8, 10, 1);
        await S.Post(ids[199], 8, 20, 2);
        Assert.Equal($"{ids[0]}_10_1 {ids[199]}_20_2", await S.Read(string.Join("_", ids), 8));
    }

    /// <summary>
    /// In the first row the best score and the best stars come from different posts: 900 with 1
    /// star, then 700 with 3, gives 900_3. The two arrays of a row need equal length, since the
    /// test walks both with one index.
    /// </summary>
    public static TheoryData<int[], int[], string> Bests => new()
    {
        // posted scores, posted stars, stored best "score_star"
        { [900, 700], [1, 3], "900_3" },
        { [500, 400], [2, 1], "500_2" },
        { [100, 300, 200], [0, 0, 3], "300_3" },
        { [0, 0], [0, 0], "0_0" },
        { [1_000_000_000, 5], [3, 0], "1000000000_3" },
    };

    [SkippableTheory]
    [MemberData(nameof(Bests))]
    public async Task The_best_score_and_the_best_stars_are_kept_each_on_its_own_and_never_lowered(int[] scores, int[] stars, string best)
    {
        var id = Ids.New();
        for (int k = 0; k < scores.Length; k++) Assert.Equal(HttpStatusCode.OK, await S.Post(id, 5, scores[k], stars[k]));
        Assert.Equal($"{id}_{best}", await S.Read(id, 5));
    }

    [SkippableFact]
    public async Task The_stars_are_not_part_of_the_signature_as_the_game_signs()
    {
        var id = Ids.New();
        // id is a string, so the numbers are joined on as text: id, then 7, then 300. The star
        // value appears in the query but not in the signed text, and the post is still taken with
        // its 3 stars.
        var hash = ServerHost.Sign(id + 7 + 300 + ServerHost.Secret);
        var (status, _) = await S.Fetch($"Tartvale/addscore.php?fb_id={id}&level=7&score=300&star=3&hash={hash}");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal($"{id}_300_3", await S.Read(id, 7));
    }

    [SkippableFact]
    public async Task Only_GET_is_served_and_other_paths_are_not_found()
    {
        var id = Ids.New();
        // The query is correctly signed, so the 405 comes from the method. The read at the end
        // shows that the POST stored nothing.
        using var answer = await S.Client.PostAsync(ServerHost.PostQuery(id, 2, 50, 1), null);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, answer.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await S.Fetch("Tartvale/other.php?x=1")).status);
        Assert.Equal("", await S.Read(id, 2));
    }

    [SkippableFact]
    public async Task Health_answers_ok_with_the_engine()
    {
        var (status, body) = await S.Fetch("health");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("ok " + Engine.Name, body);
    }

    // ------------------------------------------------------------------ signatures

    public static TheoryData<string, string> WrongSignatures => new()
    {
        // what the hash is made of ({id} is the player), why it is wrong
        { "{id}" + "9" + "4500" + "Tart-Vale-Secret-21!", "another secret" },
        { "9" + "{id}" + "4500" + ServerHost.Secret, "fields in another order" },
        { "{id}" + "9" + "4501" + ServerHost.Secret, "another score" },
        { "{id}" + "9" + "4500" + "2" + ServerHost.Secret, "the stars signed too" },
        { "9" + ServerHost.Secret, "a read's signature" },
        { "{id}" + "9" + "4500", "no secret" },
    };

    /// <summary>
    /// Each row gives the text to hash, while the request keeps level 9, score 4500 and 2 stars.
    /// The second column serves as the failure message.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(WrongSignatures))]
    public async Task A_post_with_a_wrong_signature_is_refused_with_403_and_writes_nothing(string signed, string why)
    {
        var id = Ids.New();
        var hash = ServerHost.Sign(signed.Replace("{id}", id));
        var (status, body) = await S.Fetch($"Tartvale/addscore.php?fb_id={id}&level=9&score=4500&star=2&hash={hash}");
        Assert.True(status == HttpStatusCode.Forbidden, why);
        Assert.Equal("the signature is wrong", body);
        Assert.Equal("", await S.Read(id, 9));
    }

    /// <summary>
    /// A hash left out and an empty one both count as missing and give 403; a hash of the wrong
    /// shape gives 400 instead, as BadHashes shows.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("&hash=")]
    public async Task A_post_without_a_signature_is_refused_with_403_and_writes_nothing(string hashPart)
    {
        var id = Ids.New();
        var (status, body) = await S.Fetch($"Tartvale/addscore.php?fb_id={id}&level=9&score=4500&star=2{hashPart}");
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal("the signature is missing", body);
        Assert.Equal("", await S.Read(id, 9));
    }

    [SkippableTheory]
    [InlineData("8", "wrong")]            // signed for another level
    [InlineData("9x", "wrong")]           // signed with something added
    [InlineData(null, "missing")]
    public async Task A_read_with_a_wrong_or_missing_signature_is_refused_with_403(string? signedLevel, string what)
    {
        var id = Ids.New();
        await S.Post(id, 9, 100, 1);
        var hashPart = signedLevel == null ? "" : "&hash=" + ServerHost.Sign(signedLevel + ServerHost.Secret);
        var (status, body) = await S.Fetch($"Tartvale/getscore.php?fb_ids={id}&level=9{hashPart}");
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal($"the signature is {what}", body);
    }

    [SkippableFact]
    public async Task A_hash_that_differs_in_one_digit_anywhere_is_refused()
    {
        var id = Ids.New();
        var good = ServerHost.Sign(id + 4 + 10 + ServerHost.Secret);
        // First, middle and last digit, so a comparison that stops early or skips an end would be
        // caught.
        foreach (var at in new[] { 0, 15, 31 })
        {
            var chars = good.ToCharArray();
            // The digit changes to another valid one, a 0 to 1 and anything else to 0. The hash
            // keeps its shape and so fails as a wrong signature with 403, not as a malformed one
            // with 400.
            chars[at] = chars[at] == '0' ? '1' : '0';
            var (status, _) = await S.Fetch($"Tartvale/addscore.php?fb_id={id}&level=4&score=10&star=1&hash={new string(chars)}");
            Assert.Equal(HttpStatusCode.Forbidden, status);
        }
        Assert.Equal("", await S.Read(id, 4));
        // The untouched hash is accepted for the same request, which proves that the changed digit
        // caused the refusals above.
        Assert.Equal(HttpStatusCode.OK, (await S.Fetch($"Tartvale/addscore.php?fb_id={id}&level=4&score=10&star=1&hash={good}")).status);
    }

    // ------------------------------------------------------------------ parameters

    const string IdRule = "fb_id must be a whole number from 1 to 18446744073709551615";
    /// <summary>
    /// These texts are compared with whole reply bodies, so a change to the server's wording or
    /// limits has to be made here too.
    /// </summary>
    const string IdsRule = "fb_ids must be ids from 1 to 18446744073709551615 joined by _";
    const string LevelRule = "level must be a whole number from 1 to 10000";
    const string ScoreRule = "score must be a whole number from 0 to 1000000000";
    const string StarRule = "star must be a whole number from 0 to 3";
    const string HashRule = "hash must be 32 lowercase hexadecimal digits";

    /// <summary>
    /// Each row has one thing wrong and names the exact reply expected for it. Null leaves the
    /// parameter out and an empty text sends it without a value; for fb_id both give the same
    /// reason.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string, string> BadPosts => new()
    {
        // fb_id ({id}: a fresh id), level, score, star (null: left out), anything added, the reason
        { null, "3", "10", "1", "", "fb_id is missing" },
        { "", "3", "10", "1", "", "fb_id is missing" },
        { "123456789012345678901", "3", "10", "1", "", IdRule },
        { "12a4", "3", "10", "1", "", IdRule },
        { "-12", "3", "10", "1", "", IdRule },
        { "%D9%A1%D9%A2", "3", "10", "1", "", IdRule },          // Arabic-Indic digits
        { "1%200", "3", "10", "1", "", IdRule },
        // Outside the unsigned 64-bit range the game reads ids in, or a second spelling of one.
        { "0", "3", "10", "1", "", IdRule },
        { "00123", "3", "10", "1", "", IdRule },
        { "0{id}", "3", "10", "1", "", IdRule },
        { "18446744073709551616", "3", "10", "1", "", IdRule },
        { "99999999999999999999", "3", "10", "1", "", IdRule },
        { "{id}", null, "10", "1", "", "level is missing" },
        { "{id}", "0", "10", "1", "", LevelRule },
        { "{id}", "10001", "10", "1", "", LevelRule },
        { "{id}", "03", "10", "1", "", LevelRule },
        { "{id}", "%2B3", "10", "1", "", LevelRule },
        { "{id}", "3.0", "10", "1", "", LevelRule },
        { "{id}", "99999999999", "10", "1", "", LevelRule },
        { "{id}", "3", null, "1", "", "score is missing" },
        { "{id}", "3", "-1", "1", "", ScoreRule },
        { "{id}", "3", "1000000001", "1", "", ScoreRule },
        { "{id}", "3", "1e3", "1", "", ScoreRule },
        { "{id}", "3", "00", "1", "", ScoreRule },
        { "{id}", "3", "10", null, "", "star is missing" },
        { "{id}", "3", "10", "4", "", StarRule },
        { "{id}", "3", "10", "-0", "", StarRule },
        { "{id}", "3", "10", "1", "&level=3", "level is given more than once" },
        { "{id}", "3", "10", "1", "&hash=0", "hash is given more than once" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadPosts))]
    public async Task A_post_with_a_bad_parameter_is_refused_with_400_and_a_one_line_reason_and_writes_nothing(string? fbId, string? level, string? score, string? star, string extra, string reason)
    {
        var id = Ids.New();
        fbId = fbId?.Replace("{id}", id);
        // Signed over exactly the texts sent, so only the parameter check can refuse it.
        var signed = Uri.UnescapeDataString((fbId ?? "") + (level ?? "") + (score ?? "")) + ServerHost.Secret;
        // The parts keep the escaped form, while the text signed above is unescaped, because the
        // query is decoded on arrival: a level sent as %2B3 is signed as +3.
        var parts = new List<string>();
        if (fbId != null) parts.Add("fb_id=" + fbId);
        if (level != null) parts.Add("level=" + level);
        if (score != null) parts.Add("score=" + score);
        if (star != null) parts.Add("star=" + star);
        parts.Add("hash=" + ServerHost.Sign(signed));
        var (status, body) = await S.Fetch("Tartvale/addscore.php?" + string.Join("&", parts) + extra);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(reason, body);
        Assert.DoesNotContain('\n', body);
        // The read asks for level 3, the level of the rows with a bad score, star or repeated
        // parameter, so a score written in spite of the 400 would show.
        Assert.Equal("", await S.Read(id, 3));
    }

    /// <summary>
    /// Each value breaks the rule of 32 lowercase hexadecimal digits in one way; the last has 31
    /// digits and an encoded space.
    /// </summary>
    public static TheoryData<string> BadHashes => new()
    {
        "D41D8CD98F00B204E9800998ECF8427E",   // upper case
        "d41d8cd98f00b204e9800998ecf8427",    // 31 digits
        "d41d8cd98f00b204e9800998ecf8427e0",  // 33 digits
        "g41d8cd98f00b204e9800998ecf8427e",   // not hexadecimal
        "d41d8cd98f00b204e9800998ecf8427%20",
    };

    [SkippableTheory]
    [MemberData(nameof(BadHashes))]
    public async Task A_malformed_hash_is_a_400_and_writes_nothing(string hash)
    {
        var id = Ids.New();
        var (status, body) = await S.Fetch($"Tartvale/addscore.php?fb_id={id}&level=3&score=10&star=1&hash={hash}");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(HashRule, body);
        Assert.Equal("", await S.Read(id, 3));
        (status, body) = await S.Fetch($"Tartvale/getscore.php?fb_ids={id}&level=3&hash={hash}");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(HashRule, body);
    }

    /// <summary>
    /// One bad or empty item refuses the whole list, even when the others are valid. The ids 1 to
    /// 201 are each valid, so that row fails by its count alone.
    /// </summary>
    public static TheoryData<string?, string?, string> BadReads => new()
    {
        // fb_ids, level, the reason
        { null, "3", "fb_ids is missing" },
        { "1__2", "3", IdsRule },
        { "1_2_", "3", IdsRule },
        { "1_123456789012345678901", "3", IdsRule },
        { "1_2%203", "3", IdsRule },
        { "1_0", "3", IdsRule },
        { "00123", "3", IdsRule },
        { "1_18446744073709551616", "3", IdsRule },
        { "99999999999999999999", "3", IdsRule },
        { string.Join("_", Enumerable.Range(1, 201)), "3", "fb_ids must hold at most 200 ids" },
        { "1", null, "level is missing" },
        { "1", "0", LevelRule },
        { "1", "10001", LevelRule },
        { "1", "007", LevelRule },
    };

    [SkippableTheory]
    [MemberData(nameof(BadReads))]
    public async Task A_read_with_a_bad_parameter_is_refused_with_400_and_a_one_line_reason(string? fbIds, string? level, string reason)
    {
        var parts = new List<string>();
        if (fbIds != null) parts.Add("fb_ids=" + fbIds);
        if (level != null) parts.Add("level=" + level);
        // A read is signed over its level alone. The hash is right for the level sent, or for an
        // empty text when it is left out, so the bad parameter decides the outcome.
        parts.Add("hash=" + ServerHost.Sign((level ?? "") + ServerHost.Secret));
        var (status, body) = await S.Fetch("Tartvale/getscore.php?" + string.Join("&", parts));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(reason, body);
    }

    [SkippableFact]
    public async Task Ids_of_20_digits_and_the_edges_of_every_range_are_taken()
    {
        // Below 2^64 - 1 = 18446744073709551615, the largest id the game reads.
        var id = "18446744070" + Ids.New()[^9..];
        // Eleven fixed digits and the last nine of a fresh id make 20. The largest such value,
        // 18446744070999999999, is below the limit, so a fresh id stays in range.
        Assert.Equal(20, id.Length);
        // This id is fixed, unlike the fresh ones, so another test that posts it on level 7 of the
        // shared server could raise the best and break the next line.
        Assert.Equal(HttpStatusCode.OK, await S.Post("18446744073709551615", 7, 5, 1));
        Assert.Equal("18446744073709551615_5_1", await S.Read("18446744073709551615", 7));
        Assert.Equal(HttpStatusCode.OK, await S.Post(id, 10_000, 1_000_000_000, 3));
        Assert.Equal(HttpStatusCode.OK, await S.Post(id, 1, 0, 0));
        Assert.Equal($"{id}_1000000000_3", await S.Read(id, 10_000));
        Assert.Equal($"{id}_0_0", await S.Read(id, 1));
    }

    [SkippableFact]
    public async Task The_store_keeps_whatever_it_is_given_as_data_never_as_sql()
    {
        // Straight to the store, past the parameter checks: every statement takes its values as parameters.
        var store = S.Host.Services.GetRequiredService<IScoreStore>();
        // If ids were pasted into the SQL, evil would end a quoted text and add a statement, while
        // other and the third id below would widen a condition to match more rows.
        string evil = "1'); DROP TABLE scores; --", other = "1\" OR 1=1 --", plain = Ids.New();
        await store.PostAsync(new ScorePost(evil, 30, 77, 1), default);
        await store.PostAsync(new ScorePost(plain, 30, 66, 2), default);
        var found = await store.ReadAsync([evil, other, "x' OR 'a'='a"], 30, default);
        // Just the stored row comes back: the two ids that were not posted match nothing, though
        // plain has a row on the same level.
        Assert.Equal([new ScoreEntry(evil, 77, 1)], found);
        Assert.Equal($"{plain}_66_2", await S.Read(plain, 30));
    }

    // ------------------------------------------------------------------ many posts at once

    [SkippableFact]
    public async Task Posts_from_64_posters_at_once_lose_nothing_and_never_lower_a_best()
    {
        var players = Enumerable.Range(0, 8).Select(_ => Ids.New()).ToArray();
        int[] levels = [21, 22, 23, 24];
        // 64 posters with 40 posts each make 2560 posts on 8 players and 4 levels, 32 bests in
        // all, so many posts compete for the same one.
        var load = new CorrectnessLoad(players, levels, posters: 64, postsEach: 40);

        using var watching = new CancellationTokenSource();
        // Reads run beside the posts in a task of their own. A failed assertion in it is held by
        // the task and comes out when watcher is awaited below.
        var watcher = Task.Run(async () =>
        {
            // While the posts go on, no read may ever see a best go down.
            var seen = new Dictionary<(string, int), (int, int)>();
            int reads = 0;
            while (!watching.IsCancellationRequested)
            {
                foreach (var level in levels)
                    foreach (var e in CorrectnessLoad.Parse(await S.Read(string.Join("_", players), level)))
                    {
                        // The first sight of a player and level has nothing to be compared with.
                        // Later ones compare score and stars each on its own, because either may
                        // rise while the other stays.
                        if (seen.TryGetValue((e.id, level), out var before))
                            Assert.True(e.score >= before.Item1 && e.star >= before.Item2, $"{e.id} level {level} went from {before} to ({e.score}, {e.star})");
                        seen[(e.id, level)] = (e.score, e.star);
                    }
                reads++;
            }
            return reads;
        });

        await load.RunAsync(async (id, level, score, star) => Assert.Equal(HttpStatusCode.OK, await S.Post(id, level, score, star)));
        // Cancelling must come before the await, or the watcher would never end. It first finishes
        // its round over the levels, and a count above zero proves that it completed at least one
        // round.
        watching.Cancel();
        Assert.True(await watcher > 0);

        foreach (var level in levels)
        {
            var stored = CorrectnessLoad.Parse(await S.Read(string.Join("_", players), level)).ToDictionary(e => e.id);
            foreach (var id in players)
            {
                // The load keeps what each best should be, so a lost post shows as a lower score
                // or fewer stars. A player missing from the reply fails at the dictionary lookup.
                var (score, star) = load.Expected[(id, level)];
                Assert.Equal((score, star), (stored[id].score, stored[id].star));
            }
        }
    }

    // ------------------------------------------------------------------ schema

    [SkippableFact]
    public async Task A_restart_on_the_same_database_keeps_every_best_and_migrates_nothing_twice()
    {
        var db = await EngineDatabase();
        await using (db)
        {
            var id = Ids.New();
            // The first server is disposed before the second starts, so what the second reads must
            // come from the database and not from the first one's memory.
            await using (var first = await RunningServer.Start(Engine, database: db))
                Assert.Equal(HttpStatusCode.OK, await first.Post(id, 6, 640, 2));
            await using var second = await RunningServer.Start(Engine, database: db);
            Assert.Equal($"{id}_640_2", await second.Read(id, 6));
            // A lower score with more stars: 640 stays and 2 rises to 3, so the new server
            // compares the post with the stored row.
            Assert.Equal(HttpStatusCode.OK, await second.Post(id, 6, 100, 3));
            Assert.Equal($"{id}_640_3", await second.Read(id, 6));
        }
    }

    [SkippableFact]
    public async Task A_database_from_a_newer_server_is_refused_and_left_as_it_is()
    {
        var db = await EngineDatabase();
        await using (db)
        {
            var id = Ids.New();
            await using (var first = await RunningServer.Start(Engine, database: db))
                await first.Post(id, 6, 640, 2);
            await MarkSchemaNewer(db);
            // The start-up migration, as the server runs it before it listens.
            await using (var store = OpenStore(db))
            {
                var e = await Assert.ThrowsAsync<InvalidOperationException>(() => store.MigrateAsync(default));
                Assert.Contains("newer than this server knows", e.Message);
                // After the refusal the old row is still readable through the same store, so the
                // failed migration did not cost the data.
                Assert.Equal([new ScoreEntry(id, 640, 2)], await store.ReadAsync([id], 6, default));
            }
        }
    }

    [SkippableFact]
    public async Task Health_says_posts_are_not_taken_while_they_fail_and_ok_once_one_is_written_again()
    {
        var db = await EngineDatabase();
        await using (db)
        {
            await using var server = await RunningServer.Start(Engine, database: db);
            Assert.Equal((HttpStatusCode.OK, "ok " + Engine.Name), await server.Fetch("health"));
            // Reads still work while every write fails, as on a full disk.
            await FailWrites(db, true);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await server.Post(Ids.New(), 8, 10, 1));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "the score store takes no posts"), await server.Fetch("health"));
            Assert.Equal("", await server.Read(Ids.New(), 8));
            // A read that works does not end it: the posts still fail.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await server.Post(Ids.New(), 8, 10, 1));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "the score store takes no posts"), await server.Fetch("health"));
            await FailWrites(db, false);
            var id = Ids.New();
            // This post has to come before the health check: a post that is written is what ends
            // the failing state.
            Assert.Equal(HttpStatusCode.OK, await server.Post(id, 8, 10, 1));
            Assert.Equal((HttpStatusCode.OK, "ok " + Engine.Name), await server.Fetch("health"));
            Assert.Equal($"{id}_10_1", await server.Read(id, 8));
            // One line when the posts began to fail and one when they were written again.
            Assert.Single(server.Host.Logs.Lines, l => l.Contains("is not available"));
            Assert.Single(server.Host.Logs.Lines, l => l.Contains("available again"));
        }
    }

    /// <summary>Makes every write of scores fail in the database, as a full disk does, or mends that.</summary>
    protected abstract Task FailWrites(TestDatabase db, bool fail);

    /// <summary>
    /// Skip.If throws to mark the test as skipped, so a caller must be a SkippableFact or
    /// SkippableTheory. The check runs before the database is made, because PostgresEngine cannot
    /// connect without a connection string. The caller owns the database and disposes it.
    /// </summary>
    async Task<TestDatabase> EngineDatabase()
    {
        Skip.If(Engine.Missing != null, Engine.Missing);
        return await Engine.NewDatabaseAsync();
    }

    /// <summary>
    /// Writes a schema version above the server's own into a database that a server has already
    /// migrated; both engines use 99.
    /// </summary>
    protected abstract Task MarkSchemaNewer(TestDatabase db);

    /// <summary>The engine's store on the database, without a server around it.</summary>
    protected abstract IScoreStore OpenStore(TestDatabase db);
}

/// <summary>
/// Closes the generic class over SQLite, so xUnit runs the inherited tests here with a SharedServer
/// of this engine. SqliteEngine's Missing is null, so the tests added here can be plain facts and
/// make databases without the skip check.
/// </summary>
public sealed class SqliteScoreServerTests(SharedServer<SqliteEngine> shared) : ScoreServerContract<SqliteEngine>(shared)
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why calls to that one are written
    /// out in full.
    /// </summary>
    static string File(TestDatabase db) => Path.Combine(db.Settings["ScoreServer:DataFolder"]!, "scores.db");

    protected override IScoreStore OpenStore(TestDatabase db) => new Storage.Sqlite.SqliteScoreStore(File(db), 64);

    /// <summary>
    /// The trigger aborts inserts into scores and leaves reads alone. Calls come in pairs, true and
    /// then false: creating the trigger twice, or dropping one that is not there, is an SQL error.
    /// </summary>
    protected override async Task FailWrites(TestDatabase db, bool fail)
        => await DatabaseLook.Rows(db, fail
            ? "CREATE TRIGGER disk_full BEFORE INSERT ON scores BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END"
            : "DROP TRIGGER disk_full");

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_database_folder_and_files_are_the_service_users_alone()
    {
        var db = await Engine.NewDatabaseAsync();
        await using (db)
        {
            var folder = db.Settings["ScoreServer:DataFolder"]!;
            await using (var server = await RunningServer.Start(Engine, database: db))
                Assert.Equal(HttpStatusCode.OK, await server.Post(Ids.New(), 1, 1, 1));
            // The modes are read after the server has stopped: 700 for the folder, whose execute
            // bit is needed to enter it, and 600 for the files in it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, System.IO.File.GetUnixFileMode(folder));
            foreach (var f in Directory.GetFiles(folder)) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(f));

            // A database left open to everyone by an older server is closed at the next start.
            System.IO.File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
            // The file gets rw-r--r-- after the folder got rwxr-xr-x, so both are readable by
            // other users until the next start narrows them to the owner.
            System.IO.File.SetUnixFileMode(File(db), (UnixFileMode)0b110_100_100);
            await using (var server = await RunningServer.Start(Engine, database: db))
                Assert.Equal(HttpStatusCode.OK, await server.Post(Ids.New(), 1, 1, 1));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, System.IO.File.GetUnixFileMode(folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File(db)));
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_shared_data_folder_is_left_as_it_is_and_only_the_database_is_closed()
    {
        var db = await Engine.NewDatabaseAsync();
        await using (db)
        {
            var folder = db.Settings["ScoreServer:DataFolder"]!;
            Directory.CreateDirectory(folder);
            // The folder and a foreign file exist before the first start, unlike in the test
            // above. The folder's 755 mode must survive, because narrowing it would shut others
            // out of their own files.
            System.IO.File.WriteAllText(Path.Combine(folder, "notes.txt"), "someone else's");
            System.IO.File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
            await using (var server = await RunningServer.Start(Engine, database: db))
                Assert.Equal(HttpStatusCode.OK, await server.Post(Ids.New(), 1, 1, 1));
            Assert.Equal((UnixFileMode)0b111_101_101, System.IO.File.GetUnixFileMode(folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File(db)));
        }
    }

    [Fact]
    public async Task The_write_ahead_log_is_emptied_past_its_size_and_cut_back_when_it_starts_afresh()
    {
        var db = await Engine.NewDatabaseAsync();
        await using (db)
        {
            var file = File(db);
            const long Limit = 256 * 1024;
            // Small limits, 200 frames and 262144 bytes, let a load of 20000 posts go past them
            // within a test.
            await using var store = new Storage.Sqlite.SqliteScoreStore(file, 512, truncateFrames: 200, logLimitBytes: Limit, writerOpened: null);
            await store.MigrateAsync(default);
            var random = new Random(3);
            // A new FileInfo is made at each call because one instance keeps the length it first
            // read. A log that does not exist counts as 0 bytes.
            long Log() => new FileInfo(file + "-wal").Exists ? new FileInfo(file + "-wal").Length : 0;
            // Posts in random order touch pages all over the table: the log grows past 200 pages
            // between two rounds of the checkpointer, which runs on its own meanwhile.
            long largest = 0;
            // Posts can repeat an id and level, and such a pair makes one row. The set holds the
            // distinct pairs, to be compared with the row count at the end.
            var posted = new HashSet<(string, int)>();
            for (int round = 0; round < 20; round++)
            {
                var posts = Enumerable.Range(0, 1000).Select(_ => new ScorePost((1_000_000 + random.Next(50_000)).ToString(), 1 + random.Next(5), random.Next(1000), 1)).ToList();
                foreach (var p in posts) posted.Add((p.FbId, p.Level));
                await Task.WhenAll(posts.Select(p => store.PostAsync(p, default)));
                largest = Math.Max(largest, Log());
            }
            // Without this check the test could pass on a log that never grew enough to need
            // cutting.
            Assert.True(largest > Limit, $"the log never held more than {largest} bytes");
            // Once the posts stop, the log file is cut back within a few rounds.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (Log() > Limit && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(50);
            // The wait above ends on success or after ten seconds, so a log that was not cut back
            // in time fails here.
            Assert.True(Log() <= Limit, $"the log still holds {Log()} bytes");
            // Nothing was lost by emptying it.
            Assert.Equal((long)posted.Count, Convert.ToInt64((await DatabaseLook.Rows(db, "SELECT count(*) FROM scores"))[0][0]));
        }
    }

    protected override Task MarkSchemaNewer(TestDatabase db)
    {
        // With pooling off, disposing the connection closes the file, so this connection holds no
        // handle when the store opens it or the folder is removed.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + File(db) + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // user_version is an integer that SQLite keeps in the database header for applications.
        // The newer-server test relies on the store taking its schema version from there.
        cmd.CommandText = "PRAGMA user_version = 99";
        cmd.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task The_database_is_a_file_in_the_data_folder_made_on_first_start_in_write_ahead_log_mode()
    {
        var db = await Engine.NewDatabaseAsync();
        await using (db)
        {
            var file = File(db);
            Assert.False(System.IO.File.Exists(file));
            await using (var server = await RunningServer.Start(Engine, database: db))
            {
                Assert.True(System.IO.File.Exists(file));
                await server.Post(Ids.New(), 1, 1, 1);
            }
            // Write-ahead mode is recorded in the database file itself, so a fresh connection
            // still reports it after the server has stopped.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
        }
    }
}

/// <summary>
/// The trait lets a test run pick out or leave out the tests that need a PostgreSQL server.
/// </summary>
[Trait("Category", "Postgres")]
public sealed class PostgresScoreServerTests(SharedServer<PostgresEngine> shared) : ScoreServerContract<PostgresEngine>(shared)
{
    [SkippableTheory]
    [InlineData("0")]
    [InlineData("1")]
    public async Task Reads_answer_alike_one_query_each_or_answered_together(string readers)
    {
        await using var server = await RunningServer.Start(Engine, new() { ["ScoreServer:PostgresReaders"] = readers });
        string a = Ids.New(), b = Ids.New(), c = Ids.New();
        await server.Post(a, 2, 10, 1);
        await server.Post(b, 2, 20, 2);
        await server.Post(b, 3, 30, 3);
        // An even k asks for three ids and an odd one for b alone; k % 3 / 2 gives 0, 0, 1, so
        // every third read goes to level 3. For k = 4 that is three ids on level 2, b_20_2 a_10_1,
        // and for k = 5 b on level 3, b_30_3. The 32 reads are started together, so different ids
        // and levels overlap and each must still get its own answer.
        var answers = await Task.WhenAll(Enumerable.Range(0, 32).Select(k => server.Read(k % 2 == 0 ? $"{b}_{c}_{a}" : b, 2 + k % 3 / 2)));
        for (int k = 0; k < 32; k++)
            Assert.Equal((k % 2, 2 + k % 3 / 2) switch { (0, 2) => $"{b}_20_2 {a}_10_1", (0, _) => $"{b}_30_3", (_, 2) => $"{b}_20_2", _ => $"{b}_30_3" }, answers[k]);
    }

    protected override IScoreStore OpenStore(TestDatabase db) => new Storage.Postgres.PostgresScoreStore(db.Settings["ConnectionStrings:Postgres"]!, 1, 64);

    protected override async Task FailWrites(TestDatabase db, bool fail)
    {
        if (fail)
        {
            // The function comes first because the trigger names it. It raises SQLSTATE 53100,
            // PostgreSQL's code for a full disk, so the store meets the same code as on a real
            // one.
            await DatabaseLook.Rows(db, "CREATE FUNCTION disk_full() RETURNS trigger AS $$ BEGIN RAISE EXCEPTION 'could not extend file: No space left on device' USING ERRCODE = '53100'; END $$ LANGUAGE plpgsql");
            await DatabaseLook.Rows(db, "CREATE TRIGGER disk_full BEFORE INSERT OR UPDATE ON scores FOR EACH ROW EXECUTE FUNCTION disk_full()");
        }
        else await DatabaseLook.Rows(db, "DROP FUNCTION disk_full() CASCADE");
    }

    protected override async Task MarkSchemaNewer(TestDatabase db)
    {
        await using var c = new Npgsql.NpgsqlConnection(db.Settings["ConnectionStrings:Postgres"]);
        await c.OpenAsync();
        // Adds a row to the version table instead of changing one. The connection string carries
        // this test's schema as its search path, so the unqualified table name reaches the test's
        // own copy.
        await using var cmd = new Npgsql.NpgsqlCommand("INSERT INTO schema_version (version) VALUES (99)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
