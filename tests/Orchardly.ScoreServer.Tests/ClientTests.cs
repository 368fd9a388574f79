/*
 * Runs the game's score client against a real server over HTTP and compares what the game holds
 * with what the server stores. LiveServer is started once for a test class, so its tests share one
 * database and keep apart by taking fresh ids. The usual path is to seed the server with S.Post,
 * begin a sequence on a GameClient, let Settle run the frames in which answers land, and then read
 * the results. Win plays a small level to its end, so that a post comes from the game itself
 * rather than from a direct call.
 */
using System.Net;

namespace Orchardly.ScoreServer.Tests;

/// <summary>The real server on Kestrel (SQLite), shared by the client tests; each test uses players of its own.</summary>
public sealed class LiveServer : IAsyncLifetime
{
    /// <summary>
    /// xUnit awaits InitializeAsync before the first test of the class, so the tests do not see the
    /// null.
    /// </summary>
    public RunningServer Server { get; private set; } = null!;
    public Uri Address => Server.Host.Address;

    public async Task InitializeAsync() => Server = await RunningServer.Start(new SqliteEngine(), kestrel: true);
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>The game's score client against the real server: the three requests and the reconciling both ways.</summary>
public class ClientTests(LiveServer live) : IClassFixture<LiveServer>
{
    RunningServer S => live.Server;

    [Fact]
    public async Task An_answer_is_handled_in_the_frame_after_it_arrives_never_before()
    {
        var id = Ids.New();
        await S.Post(id, 3, 800, 3);
        using var game = new GameClient(live.Address);
        game.Begin(game.www.GetMyScoreStar(id, 3));
        // WhenSettled waits for the wire and runs no frame, unlike Settle; the zeros below show
        // that the arrived answer is still unhandled.
        await game.web!.WhenSettled();
        Assert.Equal(0, game.www.myScore);
        Assert.Equal(0, game.data.GetLevelScore(3));
        game.host.Frame();
        Assert.Equal(800, game.www.myScore);
        Assert.Equal(3, game.www.myStar);
        Assert.Equal(800, game.data.GetLevelScore(3));
    }

    /// <summary>
    /// The server keeps the best score and the best stars separately: in the first row it holds 600
    /// with 2 stars, is sent 800 with 1, and ends with 800 and 2. Equal scores cause no post, so
    /// 700_1 stays there although the game has 2 stars.
    /// </summary>
    public static TheoryData<int, int, int?, int, int, string, string> Reconciling => new()
    {
        // saved score and stars, the server's (null: none), then myScore, the saved and the server's result after
        { 800, 1, 600, 2, 800, "800_1", "800_2" },     // the better saved result is posted with the saved stars
        { 600, 1, 800, 3, 800, "800_3", "800_3" },     // the better server result is saved
        { 700, 2, 700, 1, 700, "700_2", "700_1" },     // equal scores: nothing more
        { 500, 2, null, 0, 500, "500_2", "500_2" },    // the server learns a result made before the login
        { 0, 0, null, 0, 0, "0_0", "" },               // nothing to tell it
    };

    [Theory]
    [MemberData(nameof(Reconciling))]
    public async Task The_own_result_is_reconciled_both_ways(int savedScore, int savedStar, int? serverScore, int serverStar, int myScore, string savedAfter, string serverAfter)
    {
        var id = Ids.New();
        if (serverScore != null) await S.Post(id, 4, serverScore.Value, serverStar);
        using var game = new GameClient(live.Address);
        if (savedScore > 0) game.data.SaveLevelStatistics(4, savedScore, savedStar);
        game.Begin(game.www.GetMyScoreStar(id, 4));
        // Settle also waits for a post that the answer starts, so the server is read only after
        // that post is done.
        await game.Settle();
        Assert.Equal(myScore, game.www.myScore);
        Assert.Equal(savedAfter, $"{game.data.GetLevelScore(4)}_{game.data.GetLevelStar(4)}");
        Assert.Equal(serverAfter == "" ? "" : $"{id}_{serverAfter}", await S.Read(id, 4));
    }

    [Fact]
    public async Task The_friends_results_are_the_pairs_of_the_last_answer_only()
    {
        string a = Ids.New(), b = Ids.New(), c = Ids.New();
        await S.Post(a, 12, 500, 2);
        await S.Post(b, 12, 900, 3);
        await S.Post(c, 13, 70, 1);
        using var game = new GameClient(live.Address);
        // One id is asked for twice and c has a result only on level 13, yet the list must hold a
        // and b once each.
        game.Begin(game.www.GetFriendScoresStars([a, b, c, a], 12));
        await game.Settle();
        Assert.Equal([Pair(a, 500), Pair(b, 900)], game.www.friendScores);

        game.Begin(game.www.GetFriendScoresStars([a, b, c], 13));
        await game.Settle();
        Assert.Equal([Pair(c, 70)], game.www.friendScores);

        // A level nobody has played: no pairs, rather than the last level's.
        game.Begin(game.www.GetFriendScoresStars([a, b, c], 14));
        await game.Settle();
        Assert.Empty(game.www.friendScores);
    }

    /// <summary>
    /// The friends' list holds ids as unsigned 64-bit numbers, so Ids.New must give decimal digits
    /// within that range.
    /// </summary>
    static KeyValuePair<ulong, ulong> Pair(string id, ulong score) => new(ulong.Parse(id), score);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public async Task A_won_level_posts_its_best_only_when_the_player_is_logged_in(bool loggedIn, bool hasLogin)
    {
        var id = Ids.New();
        // The two cases without a post differ: a login that reports nobody logged in, and no login
        // registered at all.
        using var game = new GameClient(live.Address, login: hasLogin ? new TestLogin(id, loggedIn) : null);
        var board = Win(game.host, level: 1);
        await game.Settle();
        var expected = loggedIn ? $"{id}_{game.data.GetLevelScore(1)}_{game.data.GetLevelStar(1)}" : "";
        // In the rows without a login, an empty answer proves something only if the level was
        // really played for points.
        Assert.True(board.score > 0);
        Assert.Equal(expected, await S.Read(id, 1));
    }

    /// <summary>Plays a one-move level to its win.</summary>
    static Board Win(HeadlessHost host, int level)
    {
        host.MakeCurrent();
        string[] floor = { "######", "######", "######", "######", "######", "######" };
        // Rows and columns count from 0: the b at row 1, column 2 changes places with the g at row
        // 0, turning bbg into bbb. The level allows a single move, so this swap has to win it.
        string[] rows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };
        var text = new Orchardly.Tests.LevelText(floor).Pieces(rows).Prop("moves", 1).Prop("target_1", "2,3,1").Prop("score_1_star", 10);
        Configure.instance.showHint = false;
        host.resources.AddText("Levels/" + level, text.ToString());
        OrchardlyGame.Play(host, level);
        host.Frame();
        Help.Active?.Dismiss(); // the first levels teach; this one is only played to its end
        var board = Board.Find()!;
        // The board has to be past its opening popups before the drag below.
        host.RunUntil(() => board.state != GAME_STATE.OPENING_POPUP && GameObject.Find("TargetPopup(Clone)") == null, 10f);
        // (1,2) up makes three blue in row 0.
        var from = board.NodeLocalPosition(1, 2);
        host.PressAt(from);
        host.MoveTo(from + new System.Numerics.Vector3(0, 0.6f, 0));
        host.ReleaseAt(from + new System.Numerics.Vector3(0, 0.6f, 0));
        host.RunUntil(() => GameObject.Find("WinPopup(Clone)") != null, 20f);
        return board;
    }

    [Fact]
    public async Task With_no_server_set_nothing_is_sent_and_the_own_result_is_the_saved_one()
    {
        var id = Ids.New();
        using var game = new GameClient(server: null, login: new TestLogin(id));
        game.data.SaveLevelStatistics(2, 450, 2);
        game.Begin(game.www.PostScoreStar(id, 2, 450, 2));
        game.Begin(game.www.GetMyScoreStar(id, 2));
        game.Begin(game.www.GetFriendScoresStars([id], 2));
        // Settle would return without running a frame when there is no web client, so the frames
        // that carry the sequences on are run here directly.
        game.host.Frames(3);
        Assert.False(game.www.connected);
        Assert.Null(game.host.Singleton<IWebRequests>());
        Assert.Equal(450, game.www.myScore);
        Assert.Equal("", await S.Read(id, 2));
    }

    [Theory]
    [InlineData("bad-secret-XYZ")]
    [InlineData("")]
    public void Settings_with_a_bad_secret_send_nothing_and_say_why_without_the_secret(string secret)
    {
        using var host = new HeadlessHost(seed: 4);
        OrchardlyGame.Install(host);
        host.SetSingleton(new ScoreServerSettings(live.Address.ToString(), secret, TimeSpan.FromSeconds(5)));
        Services.Create();
        Assert.False(WWWServer.instance!.connected);
        Assert.True(host.log.Contains("secret must be 20 printable ASCII characters", LogChannel.Error));
        // Contains is true for a zero-length text, so the empty secret has to be left out of this
        // check.
        if (secret.Length > 0) Assert.DoesNotContain(host.log.Lines, l => l.text.Contains(secret));
    }
}
