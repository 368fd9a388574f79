/*
 * Checks the level of the day in headless games whose clock starts ten seconds before midnight
 * UTC. Host builds a game with cheap generation, and TodaysLevel drives it: one frame starts the
 * work, the task is awaited, and a second frame takes the result in. LevelMaker.instance and
 * GameData.instance go with the current game, so a test with two games calls MakeCurrent before it
 * uses them. The remaining tests cover the counted try, the permitted pieces and the end of
 * unfinished work.
 */
using Orchardly;

namespace Orchardly.Tests.Daily;

public class DailyLevelTests
{
    // Ten seconds before midnight UTC.
    static readonly DateTime LateOnTheFourth = new(2027, 1, 4, 23, 59, 50, DateTimeKind.Utc);

    /// <summary>
    /// The clock is set before Install, and LevelMaker.instance is touched only after
    /// Services.Create. Saving DailyLevel.OpensAt as opened puts the player far enough for the
    /// daily level.
    /// </summary>
    static HeadlessHost Host(ulong seed, string data)
    {
        var host = new HeadlessHost(seed, dataPath: data);
        host.wallClockStart = LateOnTheFourth;
        OrchardlyGame.Install(host);
        Services.Create();
        // Low counts keep the making well inside the three-minute wait in TodaysLevel.
        LevelMaker.instance!.effort = new LevelGenerator.Effort { tuneGames = 6, confirmGames = 4, proofGames = 2, rounds = 1 };
        GameData.instance.SaveOpendedLevel(DailyLevel.OpensAt);
        return host;
    }

    // Lets a frame start the daily level's work, waits for it, and lets the next frame take it in.
    static string TodaysLevel(HeadlessHost host)
    {
        host.MakeCurrent();
        host.Frame();
        var work = LevelMaker.instance!.dailyWork;
        Assert.NotNull(work);
        // Wait gives false on a time-out but throws if the task failed, so a generator error shows
        // as its own exception.
        Assert.True(work!.Wait(TimeSpan.FromMinutes(3)), "the daily level was not made");
        host.Frame();
        // Both days use one resource name, so without this check the text read next could still be
        // yesterday's.
        Assert.Equal(DailyLevel.Today(host), LevelMaker.instance.dailyDay);
        return host.resources.LoadText("Levels/" + DailyLevel.Number)!;
    }

    static string NewFolder() => Generation.LevelMakerTests.NewFolder();

    [Fact]
    public void Two_games_on_the_same_date_get_the_same_level_and_it_changes_at_midnight_utc()
    {
        string dataA = NewFolder(), dataB = NewFolder();
        try
        {
            // Seeds and data folders differ, so neither a common seed nor a common file can
            // explain equal levels.
            using var a = Host(7, dataA);
            using var b = Host(99, dataB);
            var fourthA = TodaysLevel(a);
            var fourthB = TodaysLevel(b);
            Assert.Equal(fourthA, fourthB);
            // Game b is current here. Assert.Single demands one recorded thread and returns it,
            // and it must not be the test's own.
            Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(LevelMaker.instance!.madeOnThreads));
            a.MakeCurrent();
            Assert.Equal(new DateOnly(2027, 1, 4), DailyLevel.Today(a));
            // The frames run so far may use up to half a second of the ten.
            Assert.InRange(DailyLevel.Left(a), TimeSpan.FromSeconds(9.5), TimeSpan.FromSeconds(10));

            // Past midnight on a's clock only: a new day, a new level; b keeps the 4th's.
            a.Away(TimeSpan.FromSeconds(11));
            Assert.Equal(new DateOnly(2027, 1, 5), DailyLevel.Today(a));
            var fifth = TodaysLevel(a);
            Assert.NotEqual(fourthA, fifth);
            Assert.True(File.Exists(Path.Combine(dataA, LevelMaker.Folder, "daily-20270105.json")));
            // Making the new day's level also has to clear away the file of the day before.
            Assert.False(File.Exists(Path.Combine(dataA, LevelMaker.Folder, "daily-20270104.json")));
            b.MakeCurrent();
            b.Frame();
            Assert.Equal(fourthB, b.resources.LoadText("Levels/" + DailyLevel.Number));

            // The level the generator makes from the date alone is the one both games took in.
            Assert.Equal(fifth, DailyLevel.Make(new DateOnly(2027, 1, 5), null, LevelMaker.instance!.effort).level.Text());
        }
        finally
        {
            Directory.Delete(dataA, true);
            Directory.Delete(dataB, true);
        }
    }

    [Fact]
    public void The_days_first_try_counts_and_the_next_ones_are_practice_until_the_next_day()
    {
        using var host = Game.NewHost();
        host.wallClockStart = LateOnTheFourth;
        DailyLevel.Begin(host);
        Assert.Equal(new DailyTry("20270104", true), host.Singleton<DailyTry>());
        DailyLevel.Begin(host);
        Assert.Equal(new DailyTry("20270104", false), host.Singleton<DailyTry>());
        // One minute after 23:59:50 is 00:00:50 on the next day, so the try counts again.
        host.Away(TimeSpan.FromMinutes(1));
        DailyLevel.Begin(host);
        Assert.Equal(new DailyTry("20270105", true), host.Singleton<DailyTry>());
    }

    [Fact]
    public void A_made_daily_level_holds_only_what_is_taught_by_the_level_its_button_opens_at()
    {
        var taught = new[] { TARGET_TYPE.COOKIE, TARGET_TYPE.COLUMN_ROW_BREAKER, TARGET_TYPE.BOMB_BREAKER, TARGET_TYPE.RAINBOW, TARGET_TYPE.WAFFLE, TARGET_TYPE.MARSHMALLOW, TARGET_TYPE.CHOCOLATE };
        // Sixty days in a row give sixty seeds; only the layout is built, without tuning, so this
        // stays quick.
        for (int d = 0; d < 60; d++)
        {
            var day = new DateOnly(2027, 1, 1).AddDays(d);
            var l = LevelGenerator.Layout(DailyLevel.SeedOf(day), DailyLevel.Number, 1, 0, DailyLevel.Taught);
            Assert.All(l.goals, g => Assert.Contains(g.kind, taught));
            foreach (var piece in l.items)
                Assert.True(piece is null or "marshmallow" || piece.StartsWith("chocolate_", StringComparison.Ordinal), $"{day}: {piece}");
            Assert.DoesNotContain(true, l.cages.Cast<bool>());
        }
    }

    [Fact]
    public void A_daily_level_being_made_stops_with_its_game()
    {
        var data = NewFolder();
        try
        {
            Task work;
            using (var host = Host(5, data))
            {
                // The task is kept outside the using block because it is waited for after the game
                // has been disposed.
                LevelMaker.instance!.effort = new LevelGenerator.Effort();   // a full level: seconds of work
                host.Frame();
                work = LevelMaker.instance.dailyWork!;
            }
            // Wait would throw for a cancelled or failed task, so the work has to stop by
            // returning normally.
            Assert.True(work.Wait(TimeSpan.FromSeconds(30)), "the daily level's work went on after its game ended");
            Assert.False(File.Exists(Path.Combine(data, LevelMaker.Folder, "daily-20270104.json")));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
