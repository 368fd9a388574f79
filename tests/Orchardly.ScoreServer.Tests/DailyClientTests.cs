using Microsoft.Extensions.DependencyInjection;

namespace Orchardly.ScoreServer.Tests;

/// <summary>The game's side of the daily board against the real server, on one shared day of both clocks.</summary>
public class DailyClientTests
{
    static readonly DateTimeOffset Noon = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    static KeyValuePair<ulong, ulong> Pair(string id, ulong score) => new(ulong.Parse(id, System.Globalization.CultureInfo.InvariantCulture), score);

    [Fact]
    public async Task Only_the_days_first_try_is_posted_and_the_daily_popups_reads_come_from_the_days_board()
    {
        await using var server = await RunningServer.Start(new SqliteEngine(), kestrel: true, services: s => s.AddSingleton<TimeProvider>(new HandClock(Noon)));
        string me = Ids.New(), friend = Ids.New(), other = Ids.New();
        Assert.Equal("", (await server.Fetch(DailyBoardContract<SqliteEngine>.PostQuery(friend, "20270104", 1200))).body);
        // A level's ordinary board is another board.
        await server.Post(other, DailyLevel.Number, 5000, 3);

        using var game = new GameClient(server.Host.Address, login: new TestLogin(me));
        game.host.wallClockStart = new DateTime(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc);
        game.host.MakeCurrent();
        DailyLevel.Begin(game.host);
        Assert.True(game.host.Singleton<DailyTry>()!.counts);
        DailyLevel.Ended(game.host, 900);
        await game.Settle();
        DailyLevel.Begin(game.host);
        Assert.False(game.host.Singleton<DailyTry>()!.counts);
        DailyLevel.Ended(game.host, 4000);   // practice: not sent
        await game.Settle();
        Assert.Equal($"{me}_900", (await server.Fetch(DailyBoardContract<SqliteEngine>.ReadQuery(me, "20270104"))).body);

        game.Begin(game.www.GetMyScoreStar(me, DailyLevel.Number));
        await game.Settle();
        Assert.Equal(900, game.www.myScore);
        game.Begin(game.www.GetFriendScoresStars([friend, other, me], DailyLevel.Number));
        await game.Settle();
        Assert.Equal([Pair(friend, 1200), Pair(me, 900)], game.www.friendScores);
        // Tried today already: a new run of the game does not give another counted try.
        Assert.Equal("20270104", game.host.settings.GetString(DailyLevel.TriedKey));
    }
}
