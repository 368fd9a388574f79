using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.Screens;

/// <summary>
/// What holds the keys over the screen (a popup, a tutorial step that explains, an advert) and
/// the tutorial with the keys: every such holder's buttons in reading order from its start,
/// Enter on a step's "Next", the board kept from every key under a step, the cursor on a swap
/// step's taught piece, and the focus on the booster a step points at.
/// </summary>
public class KeyHolderTests
{
    static void Key(HeadlessHost host, NavKey key)
    {
        host.navigation.Press(key);
        host.Frame();
    }

    static string? Focused => KeyboardFocus.instance!.focused?.name;

    static string? Holder => KeyboardFocus.Holder()?.name;

    // A new player's game on a shipped level: its tutorial runs.
    static (HeadlessHost host, Board board) NewPlayer(int level, ulong seed = 3)
    {
        var host = Game.NewHost(seed);
        GameData.instance.SaveOpendedLevel(level);
        OrchardlyGame.Play(host, level);
        host.Frame();
        var board = Board.Find()!;
        host.RunUntil(() => board.WaitingForPlayer && Help.instance?.current is { activeInHierarchy: true }, 10f);
        host.Advance(1f);
        return (host, board);
    }

    static GameObject OpenOn(GameObject on, string template)
    {
        var opener = on.AddComponent<PopupOpener>();
        opener.popupTemplate = template;
        opener.OpenPopup();
        return GameObject.Find(PopupOpener.InstanceName(template))!;
    }

    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    // Sets up one holder and gives its object. Each case is what a player meets.
    static (HeadlessHost host, GameObject holder) Meet(string which)
    {
        switch (which)
        {
            case "level 1, step 1":
            {
                var (host, _) = NewPlayer(1);
                return (host, GameObject.Find("Level 1 Step 1")!);
            }
            case "level 1, step 3":
            {
                var (host, board) = NewPlayer(1);
                GameObject.Find("Level 1 Step 1")!.GetComponent<HelpPopup>()!.NextButtonUp();
                host.Frames(2);
                Game.Drag(host, board, 0, 5, SWAP_DIRECTION.BOTTOM);
                Game.Settle(host, board);
                host.Advance(1f);
                return (host, GameObject.Find("Level 1 Step 3")!);
            }
            case "level 13, step 1":
            {
                var (host, _) = NewPlayer(13);
                return (host, GameObject.Find("Level 13 Step 1")!);
            }
            case "level 13, step 2":
            {
                var (host, _) = NewPlayer(13);
                GameObject.Find("Level 13 Step 1")!.GetComponent<HelpPopup>()!.NextButtonUp();
                host.Advance(0.5f);
                return (host, GameObject.Find("Level 13 Step 2")!);
            }
            case "advert":
            {
                var host = Map();
                host.settings.SetInt(AdsSettings.AdsCounterKey, 1);
                Assert.True(AdsSettings.instance!.showInterstitialCombination());
                host.Advance(3.2f);
                return (host, GameObject.Find(AdPanel.ObjectName)!);
            }
            case "advert clip":
            {
                var host = Map();
                Assert.True(AdsSettings.instance!.showRewardedVideoCombination());
                host.Advance(1f);
                return (host, GameObject.Find(AdPanel.ObjectName)!);
            }
            case "leave question":
            {
                var host = Game.NewHost();
                Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
                host.pointer.Back();
                host.Advance(0.5f);
                GameObject.Find("SettingsPopup(Clone)")!.GetComponent<UISettingsPopup>()!.AskGoToMap();
                host.Advance(0.5f);
                return (host, GameObject.Find("LeavePopup(Clone)")!);
            }
            case "map settings":
            case "map reset":
            case "map shop":
            case "privacy":
            case "begin booster purchase":
            {
                var host = Map(opened: 12);
                var map = MapScene.Instance!.gameObject;
                var popup = which switch
                {
                    "map settings" => OpenOn(map, SettingsTemplates.MapSettingsPopup),
                    "map reset" => OpenOn(map, SettingsTemplates.ResetPopup),
                    "map shop" => OpenOn(map, ShopTemplates.ShopPopupMap),
                    "privacy" => OpenOn(map, ShopTemplates.PrivacyPopup),
                    _ => OpenOn(map, ShopTemplates.SaleOf(BOOSTER_TYPE.BEGIN_FIVE_MOVES).template),
                };
                host.Advance(0.5f);
                return (host, popup);
            }
            default: // the play scene's shop and a booster's purchase popup
            {
                var host = Game.NewHost();
                var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
                var popup = OpenOn(board.gameObject, which == "play shop" ? ShopTemplates.ShopPopupPlay : ShopTemplates.SaleOf(BOOSTER_TYPE.ROW_BREAKER).template);
                host.Advance(0.5f);
                return (host, popup);
            }
        }
    }

    // Each holder's buttons in reading order (rows from the top, left to right), and where its focus starts.
    public static TheoryData<string, string[], string> Holders => new()
    {
        { "level 1, step 1", new[] { "Skip", "Next" }, "Next" },           // "Next" first: Enter goes on, never skips by chance
        { "level 1, step 3", new[] { "Skip" }, "Skip" },                   // "Play on"
        { "level 13, step 1", new[] { "Skip", "Next" }, "Next" },
        { "level 13, step 2", new[] { "Skip" }, "Skip" },                  // "Got it"
        { "advert", new[] { "Close" }, "Close" },
        { "advert clip", new[] { "Skip" }, "Skip" },
        { "leave question", new[] { "Leave", "Stay" }, "Stay" },
        { "map settings", new[] { "Close", "SoundButton", "MusicButton", "MotionButton", "Colours", "Privacy", "Reset", "Quit", "Language" }, "Close" },
        { "map reset", new[] { "Reset", "Keep" }, "Keep" },
        { "map shop", new[] { "Close", "FreeCoins" }, "Close" },
        { "privacy", new[] { "Open", "Done" }, "Done" },
        { "begin booster purchase", new[] { "Close", "Buy", "Buy" }, "Close" },
        { "play shop", new[] { "Close", "FreeCoins" }, "Close" },
        { "booster purchase", new[] { "Close", "Buy", "Buy" }, "Close" },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void Each_holder_takes_the_keys_for_its_own_buttons_in_reading_order_from_its_start(string which, string[] order, string start)
    {
        var (host, holder) = Meet(which);
        using var _ = host;
        Assert.Equal(holder.name, Holder);
        Assert.Equal(order, KeyboardFocus.Order(holder).Select(b => b.name));

        Key(host, NavKey.Confirm); // the first key shows where the focus is, and does nothing else
        Assert.Equal(start, Focused);
        Assert.Equal(holder.name, Holder);
        int k = Array.IndexOf(order, start);
        var visited = new List<Pressable?>();
        for (int n = 0; n < order.Length; n++)
        {
            Key(host, NavKey.Next);
            visited.Add(KeyboardFocus.instance!.focused);
        }
        Assert.Equal(order.Select((_, n) => order[(k + 1 + n) % order.Length]), visited.Select(b => b?.name));
        // Tab and the arrows never leave the holder for what lies under it.
        foreach (var key in new[] { NavKey.Up, NavKey.Down, NavKey.Left, NavKey.Right, NavKey.Previous })
        {
            Key(host, key);
            Assert.Contains(KeyboardFocus.instance!.focused, KeyboardFocus.Order(holder));
            Assert.False(KeyboardFocus.instance.onScreen);
        }
        Assert.All(visited, b => Assert.Same(holder, Ancestor(b!.gameObject, holder)));
        Assert.DoesNotContain(KeyboardFocus.Order(null), b => Ancestor(b.gameObject, holder) != null);
        var ring = GameObject.Find(FocusRing.ObjectName)!;
        Assert.Same(KeyboardFocus.instance!.focused!.gameObject, ring.parent);
    }

    static GameObject? Ancestor(GameObject o, GameObject wanted)
    {
        for (var p = o; p != null; p = p.parent) if (p == wanted) return p;
        return null;
    }

    [Fact]
    public void Enter_on_a_tutorial_Next_shows_the_next_step_once_and_the_replay_keeps_the_press()
    {
        var (host, board) = NewPlayer(1);
        using var _ = host;
        var help = Help.Active!;
        var first = GameObject.Find("Level 1 Step 1")!;
        Key(host, NavKey.Down); // shows the focus: on "Next"
        Assert.Equal("Level 1 Step 1", Holder);
        Assert.Equal("Next", Focused);
        Key(host, NavKey.Confirm);
        host.Frames(2);
        Assert.Equal(2, help.step);
        Assert.Equal("Level 1 Step 2", help.current!.name);
        Assert.False(first.activeSelfFlag);
        Assert.Null(KeyboardFocus.Holder()); // the swap step leaves the board free
        var moves = board.GetComponent<ReplayRecorder>()!.Recording.moves;
        Assert.Equal(new[] { ReplayMoveKind.TutorialNext }, moves.Select(m => m.kind));

        // The next Enter is the board's: it takes hold of the taught piece, it shows no step.
        Key(host, NavKey.Confirm);
        Assert.Equal(2, help.step);
        Assert.NotNull(board.GetComponent<BoardCursor>()!.picked);
    }

    [Theory]
    [InlineData(1, "Level 1 Step 1")]
    [InlineData(13, "Level 13 Step 1")]
    [InlineData(2, "Level 2 Step 3")]
    public void No_key_reaches_the_board_under_a_step_that_explains(int level, string stepName)
    {
        var (host, board) = NewPlayer(level);
        using var _ = host;
        if (level == 2)
        {
            // Level 2's last step comes after its two taught swaps.
            foreach (var (r, c, d) in new[] { (1, 3, SWAP_DIRECTION.BOTTOM), (2, 5, SWAP_DIRECTION.BOTTOM) })
            {
                host.RunUntil(() => board.WaitingForPlayer && !board.lockSwap && Help.Active?.current is { activeInHierarchy: true }, 20f);
                Game.Drag(host, board, r, c, d);
                Game.Settle(host, board);
            }
            host.Advance(1f);
        }
        var step = GameObject.Find(stepName)!;
        Assert.True(step.activeInHierarchy);
        var cursor = board.GetComponent<BoardCursor>()!;
        var recorder = board.GetComponent<ReplayRecorder>()!;
        int moves = board.moveLeft, recorded = recorder.Recording.moves.Count;
        var before = Replay.Describe(board);

        Key(host, NavKey.Up); // shows the focus, on the step
        Assert.Equal(stepName, Holder);
        Assert.False(cursor.TakesKeys);
        var (row, column) = (cursor.row, cursor.column);
        foreach (var key in new[] { NavKey.Up, NavKey.Left, NavKey.Confirm, NavKey.Down, NavKey.Next, NavKey.Right, NavKey.Previous })
        {
            if (key == NavKey.Confirm) continue; // Enter is the step's own button
            Key(host, key);
            Assert.False(KeyboardFocus.instance!.onScreen);
            Assert.Contains(KeyboardFocus.instance.focused, KeyboardFocus.Order(step));
        }
        host.Advance(1f);
        Assert.Equal((row, column), (cursor.row, cursor.column));
        Assert.Null(cursor.picked);
        Assert.Equal(moves, board.moveLeft);
        Assert.Equal(recorded, recorder.Recording.moves.Count);
        Assert.Equal(before, Replay.Describe(board));
        Assert.True(step.activeInHierarchy);
    }

    // The first swap step of each tutorial level: the taught piece's cell order number and the way it goes.
    [Theory]
    [InlineData(2, 10, SWAP_DIRECTION.BOTTOM)]
    [InlineData(3, 14, SWAP_DIRECTION.BOTTOM)]
    [InlineData(4, 36, SWAP_DIRECTION.RIGHT)]
    [InlineData(5, 42, SWAP_DIRECTION.RIGHT)]
    [InlineData(6, 45, SWAP_DIRECTION.RIGHT)]
    public void A_swap_step_puts_the_cursor_on_the_taught_piece_and_only_the_taught_swap_goes(int level, int cell, SWAP_DIRECTION taught)
    {
        var (host, board) = NewPlayer(level);
        using var _ = host;
        var cursor = board.GetComponent<BoardCursor>()!;
        int width = LevelLoader.instance.column;
        Key(host, NavKey.Confirm); // the first key only shows the focus
        Assert.True(KeyboardFocus.instance!.onScreen);
        Assert.Equal((cell / width, cell % width), (cursor.row, cursor.column));

        // Any other way is refused, as a drag would be: no swap, no move.
        int moves = board.moveLeft;
        var other = taught == SWAP_DIRECTION.RIGHT ? NavKey.Down : NavKey.Right;
        if (BoardCursor.Step(board, cursor.row, cursor.column, other) == (cursor.row, cursor.column)) other = NavKey.Up;
        Key(host, NavKey.Confirm);
        Key(host, other);
        host.Frames(3);
        Assert.False(board.lockSwap);
        Assert.Equal((cell / width, cell % width), (cursor.row, cursor.column));

        Key(host, NavKey.Confirm);
        Key(host, taught == SWAP_DIRECTION.RIGHT ? NavKey.Right : NavKey.Down);
        Assert.True(board.lockSwap);
        Game.Settle(host, board);
        Assert.Equal(moves - 1, board.moveLeft);
    }

    [Fact]
    public void A_step_that_points_at_a_booster_takes_the_focus_there_and_the_booster_is_aimed_with_the_cursor()
    {
        var (host, board) = NewPlayer(7);
        using var _ = host;
        GameData.instance.SaveSingleBreaker(2);
        Booster.instance!.ShowStock(BOOSTER_TYPE.SINGLE_BREAKER);
        Key(host, NavKey.Confirm); // shows the focus
        Assert.Equal("SingleBooster", Focused);
        Assert.Null(KeyboardFocus.Holder()); // the step asks, it does not hold the screen
        Key(host, NavKey.Confirm);
        host.Advance(0.2f);
        Assert.Equal(BOOSTER_TYPE.SINGLE_BREAKER, board.booster);
        Assert.True(GameObject.Find("Level 7 Step 2")!.activeInHierarchy);
        Assert.True(KeyboardFocus.instance!.onScreen);
        Key(host, NavKey.Confirm);
        Game.Settle(host, board);
        Assert.Null(Help.Active); // the booster used: the tutorial is done
        Assert.Equal(1, GameData.instance.GetSingleBreaker());
    }

    [Fact]
    public void The_maps_step_puts_the_focus_on_the_begin_booster_it_points_at()
    {
        using var host = Map(opened: 10, coins: 500);
        GameData.instance.SaveBeginFiveMoves(0);
        host.Advance(1f);
        if (GameObject.Find("LevelPopup(Clone)") == null)
        {
            Key(host, NavKey.Confirm);
            Key(host, NavKey.Confirm);
        }
        host.Advance(1.5f);
        Assert.True(GameObject.Find("Level 10 Begin Step 1") is { activeInHierarchy: true });
        if (!KeyboardFocus.instance!.keyboardMode) Key(host, NavKey.Confirm);
        Assert.Equal("LevelPopup(Clone)", Holder);
        Assert.Equal("Booster1", Focused);
        Key(host, NavKey.Confirm);
        host.Advance(0.6f);
        // The step has done its work; with none in stock the purchase popup asks, its focus on the way out.
        Assert.False(GameObject.Find("Level 10 Begin Step 1")?.activeInHierarchy ?? false);
        Assert.Equal("BeginBooster1Popup(Clone)", Holder);
        Assert.Equal("Close", Focused);
    }

    [Fact]
    public void Under_an_advert_no_key_reaches_the_map_and_its_close_button_takes_Enter_once_it_shows()
    {
        using var host = Map();
        var map = MapScene.Instance!;
        Key(host, NavKey.Confirm);
        var before = Focused;
        Assert.NotNull(before);
        host.settings.SetInt(AdsSettings.AdsCounterKey, 1);
        Assert.True(AdsSettings.instance!.showInterstitialCombination());
        host.Frame();
        float scroll = map.ScrollPosition;
        foreach (var key in new[] { NavKey.Up, NavKey.Down, NavKey.Next, NavKey.Confirm, NavKey.Left })
        {
            Key(host, key);
            Assert.Null(Focused); // nothing to press until the close button comes
        }
        host.Advance(0.5f);
        Assert.Equal(scroll, map.ScrollPosition);
        Assert.Null(Popup.Topmost());

        host.Advance(3f);
        Assert.Equal("Close", Focused);
        Key(host, NavKey.Confirm);
        host.Advance(0.2f);
        Assert.False(AdsSettings.instance.adOnScreen);
        host.Advance(0.5f);
        Assert.Null(GameObject.Find(AdPanel.ObjectName));
        Assert.Equal(before, Focused); // the map has its focus back
    }
}
