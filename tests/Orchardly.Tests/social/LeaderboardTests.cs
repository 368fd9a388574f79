/*
 * Tests the friends board in the level popup by running a headless game against a scripted social
 * network and a scripted score server. Game(...) wires both up, Shown opens a level and lets game
 * time pass, and the tests then read the rows, the log or the requests that were seen. Friend
 * lists and friends' pictures come from FakeNetwork.answers, keyed by the exact query, while
 * scores and the player's own picture come from the ScriptedWeb routes. Answers arrive only as
 * frames run, so a change to the script must come before the frames that ask for it.
 */
using Orchardly;
using Orchardly.Tests.Screens;
using static Orchardly.Tests.Online.ScriptedWeb;

namespace Orchardly.Tests.Online;

/// <summary>A scripted social network: logged in as player 1001, answering Graph queries a frame later.</summary>
public sealed class FakeNetwork : ISocialNetwork
{
    /// <summary>
    /// Filled before an answer is looked up, so queries with no script are listed as well, in the
    /// order they were made.
    /// </summary>
    public readonly List<string> asked = new();
    /// <summary>
    /// Holds functions rather than ready results: each query gets a fresh result, made when its
    /// callback is due. Tests replace an entry after Game(...) and before the popup opens.
    /// </summary>
    public readonly Dictionary<string, Func<GraphResult>> answers = new();
    public bool IsLoggedIn { get; set; } = true;
    public bool IsInitialized => true;
    public string UserId => IsLoggedIn ? "1001" : "";
    /// <summary>
    /// Built anew at each read and null once logged out. The latest possible expiry keeps it from
    /// running out during a test.
    /// </summary>
    public AccessToken? CurrentAccessToken => IsLoggedIn ? new AccessToken { UserId = "1001", Permissions = ["public_profile", "user_friends"], ExpirationTime = DateTime.MaxValue } : null;

    public void API(string query, Action<GraphResult> callback)
    {
        asked.Add(query);
        // The answer is picked now but run later, so replacing an entry affects only queries made
        // afterwards. A query without a script gets an error result instead of throwing, which the
        // game then handles like any Graph error.
        var answer = answers.TryGetValue(query, out var a) ? a : () => new GraphResult { Error = "nothing scripted for " + query };
        GameHost.Current.scheduler.StartDetached(Later(() => callback(answer())));
    }

    static System.Collections.IEnumerator Later(Action then)
    {
        // Because of this yield the callback runs only when the scheduler resumes the routine,
        // after the caller of API has finished its own step.
        yield return null;
        then();
    }

    /// <summary>
    /// Calls back at once and leaves IsLoggedIn as it is, so a network that is logged out hands
    /// over a null token.
    /// </summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> callback) => callback(new LoginResult { AccessToken = CurrentAccessToken });
    public void LogInWithPublishPermissions(IEnumerable<string> permissions, Action<LoginResult> callback) => callback(new LoginResult { AccessToken = CurrentAccessToken });
    public void LogOut() => IsLoggedIn = false;
    public string? TokenFor(string address) => null;
    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object>? parameters) { }
    public void ActivateApp() { }
}

/// <summary>
/// The level popup's friends board: the ranking of the player and the best two friends, names and
/// pictures, the first-login coins once, friends answers that append, and a Graph error that
/// leaves the loading line up.
/// </summary>
public class LeaderboardTests
{
    /// <summary>
    /// Its green and blue (60, 60) differ from those of PictureOf (90, 140), so Ada's picture can't
    /// equal a friend's, whatever the friend's red is.
    /// </summary>
    static readonly byte[] AdaPicture = TestPng.Of(220, 60, 60);
    /// <summary>
    /// String hash codes are stable only within one process. The red value may change from run to
    /// run, so expected picture paths must be computed during the test and not written down.
    /// </summary>
    static byte[] PictureOf(string id) => TestPng.Of((byte)(id.GetHashCode() & 0xFF), 90, 140);

    /// <summary>A game logged in as Ada (1001, 800 on level 3 unless told otherwise) with these friends: id, first name, score on level 3 (null: none).</summary>
    static (SocialGame game, FakeNetwork network) Game(params (string id, string name, int? score)[] friends) => Game(800, friends);

    /// <summary>
    /// A null playerScore leaves 1001 out of the score server's data altogether, which differs from
    /// a stored score of 0.
    /// </summary>
    static (SocialGame game, FakeNetwork network) Game(int? playerScore, params (string id, string name, int? score)[] friends)
    {
        var network = new FakeNetwork();
        // This runs inside the SocialGame constructor, before the services and the map exist, so
        // the routes are in place before the game can make a request.
        var g = new SocialGame(network: network, before: s =>
        {
            s.web.On("GET", "/pictures/1001.png", Answer.Picture(AdaPicture));
            // Friends without a score are dropped here and so are missing from the server's
            // answer. With Ben 900, Cleo 700, Dev 500 and Eve null, asking for 11_22_33_44 gives
            // "11_900_1 22_700_1 33_500_1".
            var scores = friends.Where(f => f.score != null).ToDictionary(f => f.id, f => f.score!.Value);
            if (playerScore != null) scores["1001"] = playerScore.Value;
            s.Scores(scores);
        });
        // These answers are set once the game is already on the map, so only queries made from
        // here on find them. The player's picture is given as an address that the web route above
        // serves.
        network.answers[FBGraph.PlayerQuery] = () => new GraphResult
        {
            ResultDictionary = new() { ["id"] = "1001", ["first_name"] = "Ada", ["name"] = "Ada Appleby", ["picture"] = Picture("http://social.test/pictures/1001.png") },
        };
        // Keeps the friends in the order of the arguments. That order counts as the order
        // received, which decides between friends with equal scores.
        network.answers[FBGraph.FriendsQuery] = () => new GraphResult { ResultDictionary = new() { ["data"] = friends.Select(f => (object?)Friend(f.id, f.name)).ToList() } };
        foreach (var f in friends)
        {
            var id = f.id;
            // The key must equal the query the game builds, size included; otherwise the picture
            // request gets the "nothing scripted" error. The texture is made when the answer is
            // due, in the host that is current then.
            network.answers[GraphUtil.GetPictureQuery(id, 128, 128)] = () => new GraphResult { Texture = Texture.FromBytes(GameHost.Current, PictureOf(id), out _) };
        }
        return (g, network);
    }

    static Dictionary<string, object?> Picture(string url) => new() { ["data"] = new Dictionary<string, object?> { ["url"] = url, ["width"] = 128L, ["height"] = 128L } };
    static Dictionary<string, object?> Friend(string id, string name) => new() { ["id"] = id, ["first_name"] = name, ["name"] = name + " Orchard", ["picture"] = Picture("http://social.test/pictures/" + id + ".png") };

    /// <summary>The rows on show: "name score picture-path".</summary>
    static List<string> Rows(FBLeaderboardUI board) => board.fbTopPlayerUI.Where(r => r.gameObject.activeSelfFlag)
        .Select(r => $"{r.playerNameText.text} {r.scoreText.text} {(r.profileImage.gameObject.activeSelfFlag ? r.profileImage.sprite : "-")}").ToList();

    /// <summary>
    /// Loads the same bytes again and takes the texture's path. Comparing it with a row's sprite
    /// works because equal bytes lead to equal paths, and different colours to different ones.
    /// </summary>
    static string PathOf(byte[] png) => Texture.FromBytes(GameHost.Current, png, out _)!.path;

    /// <summary>
    /// Returns the board after 1.5 s of game time whether or not it was completed, so the error
    /// tests can use it too.
    /// </summary>
    static async Task<FBLeaderboardUI> Shown(SocialGame g, int level = 3)
    {
        g.OpenLevel(level);
        var board = FBLeaderboardUI.instance!;
        // The friends, their scores and their pictures are asked for in steps, each answered some
        // frames later; this leaves time for the whole chain.
        await g.Run(1.5);
        return board;
    }

    [Fact]
    public async Task With_no_friends_the_board_shows_the_player_alone_with_picture_and_score()
    {
        var (g, network) = Game();
        // A using declaration can't take a tuple apart, so the game is named a second time here to
        // have it disposed when the test ends.
        using var _ = g;
        var board = await Shown(g);
        Assert.Equal([$"1. Ada 800 {PathOf(AdaPicture)}"], Rows(board));
        Assert.False(board.loadingText.activeSelfFlag);
        Assert.False(board.loginButton.activeSelfFlag);
        // No friends: nobody else is asked for.
        Assert.Single(g.web.To("/Tartvale/getscore.php"));
    }

    [Fact]
    public async Task The_best_two_friends_and_the_player_are_ranked_by_score()
    {
        // Dev has a score but is only third among the friends, and Eve has none: both must stay
        // off the board, though both are asked for.
        var (g, _) = Game(("11", "Ben", 900), ("22", "Cleo", 700), ("33", "Dev", 500), ("44", "Eve", null));
        using var _ = g;
        var board = await Shown(g);
        Assert.Equal([$"1. Ben 900 {PathOf(PictureOf("11"))}", $"2. Ada 800 {PathOf(AdaPicture)}", $"3. Cleo 700 {PathOf(PictureOf("22"))}"], Rows(board));
        // Single also proves that the friends' scores are fetched in one request, with the ids in
        // the order received.
        var friendsRead = g.web.To("/Tartvale/getscore.php").Single(s => s.url.Contains("fb_ids=11_22_33_44"));
        Assert.Contains("&level=3&", friendsRead.url);
    }

    [Theory]
    [InlineData(700, "1. Ada 700|2. Ben 700|3. Cleo 600")]   // equal to a friend: the player first
    [InlineData(100, "1. Cleo 600|2. Ben 600|3. Ada 100")]   // equal friends: the one received later first
    [InlineData(null, "1. Ben 700|2. Cleo 600|3. Ada 0")]    // no result yet: the player scores 0
    public async Task Of_equal_scores_the_player_comes_first_and_then_the_friend_received_later(int? player, string expected)
    {
        // For 100 a third friend ties with the player: Cleo and Ben take the two friend places
        // with 600, and Dev's 100 must not push Ada out. The other two cases share one pair of
        // friends.
        var (g, _) = player == 100
            ? Game(100, ("11", "Ben", 600), ("22", "Cleo", 600), ("33", "Dev", 100))
            : Game(player, ("11", "Ben", 700), ("22", "Cleo", 600));
        using var _ = g;
        var board = await Shown(g);
        // Pictures are left out of the comparison, since only the order matters here.
        Assert.Equal(expected, string.Join("|", board.fbTopPlayerUI.Where(r => r.gameObject.activeSelfFlag).Select(r => r.playerNameText.text + " " + r.scoreText.text)));
    }

    [Fact]
    public async Task The_first_completed_board_gives_the_login_coins_once()
    {
        var (g, _) = Game(("11", "Ben", 900));
        using var _ = g;
        var data = GameData.instance;
        int before = data.GetPlayerCoin();
        g.OpenLevel(3);
        var board = FBLeaderboardUI.instance!;
        // With one friend the board has two rows, Ben and Ada, so the second row marks the moment
        // the ranking is shown.
        await g.Until(() => board.fbTopPlayerUI[1].gameObject.activeSelfFlag);
        Assert.Equal(before, data.GetPlayerCoin());      // half a second after the rows
        // Just past the half second, so the coins have been added by now.
        await g.Run(0.6);
        Assert.Equal(before + Configure.instance.FBLoginCoin, data.GetPlayerCoin());
        // The flag in the settings is what stops later boards from paying again.
        Assert.Equal(1, g.host.settings.GetInt(FBLeaderboardUI.FirstLoginKey));

        // Later boards give nothing, and no longer promise it.
        GameObject.Find("LevelPopup(Clone)")!.GetComponent<Popup>()!.Close();
        // Gives the closed popup time to go before another is opened, since both have the name
        // that GameObject.Find looks for.
        await g.Run(1);
        // The scripted score server ignores the level, so the board of level 4 fills just as that
        // of level 3 did.
        board = await Shown(g, 4);
        await g.Run(1);
        // Filling the same board once more must not pay either; the 1.5 s that follow are well
        // past the delay before the coins.
        board.ShowScore();
        await g.Run(1.5);
        Assert.Equal(before + Configure.instance.FBLoginCoin, data.GetPlayerCoin());
        Assert.False(board.getCoinText.activeSelfFlag);
    }

    [Fact]
    public async Task A_second_friends_answer_appends_to_the_friends_and_the_board_still_names_each_once()
    {
        var (g, network) = Game(("11", "Ben", 900), ("22", "Cleo", 700));
        using var _ = g;
        var board = await Shown(g);
        Assert.Equal(2, FBController.friends.Count);
        // Asks again directly while the first answer is still held, so the list becomes 11, 22,
        // 11, 22. Both the score request and the ranking have to cope with the repeats.
        FBGraph.GetFriends();
        await g.Run(1.5);
        Assert.Equal(["11", "22", "11", "22"], FBController.friends.Select(f => (string)f["id"]!));
        Assert.Equal(2, network.asked.Count(q => q == FBGraph.FriendsQuery));
        // The score server is asked for each friend once.
        Assert.Contains("fb_ids=11_22&", g.web.To("/Tartvale/getscore.php").Last().url);
        // Without removing the repeats Ben would take both friend places and Cleo would be
        // missing.
        Assert.Equal(["1. Ben 900", "2. Ada 800", "3. Cleo 700"], board.fbTopPlayerUI.Where(r => r.gameObject.activeSelfFlag).Select(r => r.playerNameText.text + " " + r.scoreText.text));
    }

    [Fact]
    public async Task A_graph_error_keeps_the_loading_text_and_fills_no_row()
    {
        var (g, network) = Game(("11", "Ben", 900));
        using var _ = g;
        // Replaces the good answer that Game(...) scripted, before the popup asks for it.
        network.answers[FBGraph.FriendsQuery] = () => new GraphResult { Error = "HTTP 500 Internal Server Error" };
        var board = await Shown(g);
        // Waits well beyond the time a good board needs, so a late fill would be noticed.
        await g.Run(3);
        Assert.True(board.loadingText.activeSelfFlag);
        Assert.Empty(Rows(board));
        Assert.True(g.host.log.Contains("HTTP 500 Internal Server Error", LogChannel.Error));
        // Without a friends answer the board can't tell whom to ask for, so no score request may
        // go out.
        Assert.Empty(g.web.To("/Tartvale/getscore.php"));
    }

    [Fact]
    public async Task A_friends_answer_without_its_list_is_an_error_too()
    {
        var (g, network) = Game(("11", "Ben", 900));
        using var _ = g;
        // This result carries no Error, so the game has to find out for itself that "data" is not
        // a list.
        network.answers[FBGraph.FriendsQuery] = () => new GraphResult { ResultDictionary = new() { ["data"] = "not a list" } };
        var board = await Shown(g);
        Assert.True(board.loadingText.activeSelfFlag);
        Assert.Empty(Rows(board));
        Assert.True(g.host.log.Contains("no list of friends", LogChannel.Error));
    }

    [Fact]
    public async Task Logged_out_the_board_offers_the_login_and_the_coins_until_they_were_given()
    {
        var (g, network) = Game();
        using var _ = g;
        // Done before the popup opens, so the board finds the player logged out from its first
        // frame.
        network.IsLoggedIn = false;
        var board = await Shown(g);
        Assert.True(board.loginButton.activeSelfFlag);
        Assert.False(board.loadingText.activeSelfFlag);
        Assert.Equal("And get " + Configure.instance.FBLoginCoin + " coins", board.getCoinText.GetComponent<UIText>()!.text);
        Assert.True(board.getCoinText.activeInHierarchy);
        // The list starts with the game's construction, so this also proves that reaching the map
        // sends no Graph query.
        Assert.Empty(network.asked);

        GameObject.Find("LevelPopup(Clone)")!.GetComponent<Popup>()!.Close();
        await g.Run(1);
        // Sets the flag by hand, as if the coins had been given earlier, to check that the offer
        // is gone while the player is still logged out.
        g.host.settings.SetInt(FBLeaderboardUI.FirstLoginKey, 1);
        board = await Shown(g);
        Assert.False(board.getCoinText.activeSelfFlag);
    }

    [Fact]
    public void Without_a_social_network_the_board_is_hidden_and_the_popup_keeps_its_size()
    {
        // Neither social settings nor a network are registered here, so the popup must do without
        // the board.
        using var g = new SocialGame(socialSet: false);
        var popup = g.OpenLevel(3);
        g.host.Frame();
        Assert.False(popup.FBLeaderboard.activeSelfFlag);
        Assert.Equal(900f, popup.panel!.size.Y);

        // A second host lives beside the first. OpenLevel makes its own host current, so the calls
        // below act on the right game.
        using var withNetwork = Game().game;
        var grown = withNetwork.OpenLevel(3);
        withNetwork.host.Frame();
        Assert.True(grown.FBLeaderboard.activeSelfFlag);
        // The popup grows by exactly the room for the board, measured against the 900 of the popup
        // without it.
        Assert.Equal(900f + SocialTemplates.BoardRoom, grown.panel!.size.Y);
    }

    [Theory]
    [MemberData(nameof(PopupTextTests.Screens), MemberType = typeof(PopupTextTests))]
    public async Task The_board_fits_the_longest_names_and_scores_in_its_rows(int width, int height, string language)
    {
        var longest = new string('W', 40);
        // Ada and the first friend tie at nine digits and the second friend is one below, so all
        // three rows are filled with wide text.
        var (g, _) = Game(999_999_999, ("11", longest, 999_999_999), ("22", longest, 999_999_998));
        using var _ = g;
        // The language and the screen size are set before the popup opens, so its texts and layout
        // are made for them.
        Texts.UseForThisRun(g.host, language);
        g.host.SetScreenSize(width, height);
        FBController.playerName = longest;
        var board = await Shown(g);
        // While Shown runs, the scripted player answer arrives with the name Ada. The long name is
        // therefore set again and ShowScore fills the rows with it.
        FBController.playerName = longest;
        board.ShowScore();
        await g.Run(1.5);
        Assert.Equal(3, Rows(board).Count);
        // At least ten letters must be left before the dots, so a name cut down to almost nothing
        // fails as well.
        Assert.All(board.fbTopPlayerUI, r => Assert.Matches(@"^\d\. W{10,}\.\.\.$", r.playerNameText.text));
        var problems = LabelCheck.Problems(GameObject.Find("LevelPopup(Clone)")!, "level popup");
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // The login view too.
        board.HideLoadingText();
        // The logged-out view is put together by hand in the same popup, though the network is
        // still logged in; only the layout is measured.
        foreach (var row in board.fbTopPlayerUI) row.gameObject.SetActive(false);
        board.ShowLoginButton();
        // A five-digit amount stands for the widest offer, with the plural form the language uses
        // for it.
        board.getCoinText.GetComponent<UIText>()!.text = Texts.Count("board.coins", 99999);
        problems = LabelCheck.Problems(GameObject.Find("LevelPopup(Clone)")!, "level popup, logged out");
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // And the loading line, at its longest with its dots.
        board.HideLoginButton();
        board.ShowLoadingText();
        // Long enough for the dots to reach three; the next check makes sure the widest state is
        // the one measured.
        await g.Run(0.35);
        Assert.EndsWith("...", board.loadingText.GetComponent<UIText>()!.text);
        problems = LabelCheck.Problems(GameObject.Find("LevelPopup(Clone)")!, "level popup, loading");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
