/*
 * Drives a headless game with key presses and checks which button, or the board, KeyboardFocus
 * then points at. A test builds a host, enters a level through Game.PlayLevel or the map through
 * Map, and sends keys with Key; Focused reads the result back. KeyboardFocus.instance,
 * GameData.instance and MapScene.Instance are static, so they are read after the host is built.
 * The first key after the start or after a mouse press only brings the focus into view, so moves
 * are counted from the second. Clicks and popups also need game time, which the Advance calls
 * give.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// Keyboard focus: the buttons of the topmost popup (or of the screen) in reading order, where
/// each popup's focus starts, Tab and the arrows, Enter as a click, and the ring.
/// </summary>
public class FocusTests
{
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    /// <summary>
    /// No two neighbouring letters are alike, across or down, so the board starts without a match.
    /// </summary>
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    /// <summary>
    /// Runs one frame after the press, so an assert on the next line sees the moved focus. A click
    /// from Confirm comes later and needs Advance.
    /// </summary>
    static void Key(HeadlessHost host, NavKey key)
    {
        host.navigation.Press(key);
        host.Frame();
    }

    /// <summary>
    /// Null while no button has the focus, as in a popup without buttons.
    /// </summary>
    static string? Focused => KeyboardFocus.instance!.focused?.name;

    /// <summary>
    /// Goes through a PopupOpener as the game does, then finds the new popup by its instance name.
    /// Callers advance the host before they rely on its buttons.
    /// </summary>
    static Popup Open(GameObject on, string template)
    {
        var opener = on.AddComponent<PopupOpener>();
        opener.popupTemplate = template;
        opener.OpenPopup();
        return GameObject.Find(PopupOpener.InstanceName(template))!.GetComponent<Popup>()!;
    }

    // Each popup's buttons in reading order (rows from the top, left to right), and where its focus starts.
    public static TheoryData<string, string[], string?> PopupOrders => new()
    {
        { PopupTemplates.SettingsPopup, new[] { "Resume", "Replay", "Map", "SoundButton", "MusicButton", "MotionButton" }, "Resume" },
        { PopupTemplates.LosePopup, new[] { "Keep", "Skip", "Replay", "Exit" }, "Exit" },
        { PopupTemplates.WinPopup, new[] { "Continue" }, "Continue" },
        { PopupTemplates.QuitPopup, new[] { "Yes", "No" }, "No" },
        { MapSceneBuilder.LevelPopup, new[] { "Close", "Booster1", "Booster2", "Booster3", "Play" }, "Play" },
        { MapSceneBuilder.LifePopup, new[] { "Close", "Refill" }, "Close" },
        { MapSceneBuilder.RateMePopup, new[] { "Close", "Rate" }, "Close" },
        { MapSceneBuilder.RewardPopup, new[] { "Close", "Watch" }, "Close" },
        { PopupTemplates.TargetPopup, Array.Empty<string>(), null },
        { PopupTemplates.CompletedPopup, Array.Empty<string>(), null },
        { PopupTemplates.Plus5MovesPopup, Array.Empty<string>(), null },
        { PopupTemplates.GreatPopup, Array.Empty<string>(), null },
    };

    [Theory]
    [MemberData(nameof(PopupOrders))]
    public void Each_popup_is_visited_in_reading_order_from_its_start_and_Tab_wraps_round(string template, string[] order, string? start)
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
        var popup = Open(board.gameObject, template);
        // The win popup shows its button once the stars are in.
        host.Advance(template == PopupTemplates.WinPopup ? 5f : 0.5f);

        Assert.Equal(order, KeyboardFocus.Order(popup.gameObject).Select(b => b.name));
        Key(host, NavKey.Confirm); // the first key shows where the focus is, and does nothing else
        Assert.Equal(start, Focused);
        Assert.NotNull(GameObject.Find(PopupOpener.InstanceName(template)));
        // Popups without buttons stop here, because the remainder by order.Length further down
        // would divide by zero.
        if (order.Length == 0) return;

        int k = Array.IndexOf(order, start);
        var visited = new List<string?>();
        for (int n = 0; n < order.Length; n++)
        {
            Key(host, NavKey.Next);
            visited.Add(Focused);
        }
        // A full round begins after the start and ends on it. For the lose popup k is 3 of 4, so
        // the indexes run 0, 1, 2, 3: Keep, Skip, Replay, Exit.
        Assert.Equal(order.Select((_, n) => order[(k + 1 + n) % order.Length]), visited);
        Key(host, NavKey.Previous);
        // The round ended on the start, so one step back is k - 1. Adding the length keeps the
        // index from going negative: the settings popup has k = 0 and 6 buttons, which gives 5,
        // MotionButton.
        Assert.Equal(order[(k + order.Length - 1) % order.Length], Focused);
        // The ring sits on the focused button.
        var ring = GameObject.Find(FocusRing.ObjectName)!;
        Assert.Equal(Focused, ring.parent!.name);
        Assert.True(ring.activeInHierarchy);
    }

    [Fact]
    public void A_popup_made_later_by_anyone_gets_the_focus_for_free_and_Enter_clicks_its_button_a_tenth_of_a_second_later()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
        var clicks = new List<string>();
        host.resources.RegisterTemplate("Prefabs/Test/ShopPopup", () =>
        {
            var root = new GameObject("ShopPopup") { sortingLayer = SortingLayers.UI, sortingOrder = 10 };
            root.AddComponent<Popup>();
            // Buy900 is added before Buy300, though it stands to the right of it, so the expected
            // order can only come from the positions and not from the order of creation.
            foreach (var (name, x, y) in new[] { ("Buy100", -150f, 100f), ("Buy500", 150f, 100f), ("Buy900", 150f, -80f), ("Buy300", -150f, -80f) })
                PopupTemplates.Button(root, name, "Sprites/UI/button", new Vector2(200, 90), new Vector2(x, y), name, 30, () => clicks.Add(name));
            return root;
        });
        var popup = Open(board.gameObject, "Prefabs/Test/ShopPopup");
        host.Advance(0.5f);
        Assert.Equal(new[] { "Buy100", "Buy500", "Buy300", "Buy900" }, KeyboardFocus.Order(popup.gameObject).Select(b => b.name));

        Key(host, NavKey.Down);
        Assert.Equal("Buy100", Focused); // no way out named: the first button
        // Right goes along the upper row to Buy500, and Down then keeps to the column at x = 150,
        // which ends on Buy900.
        Key(host, NavKey.Right);
        Key(host, NavKey.Down);
        Assert.Equal("Buy900", Focused);
        Key(host, NavKey.Confirm);
        Key(host, NavKey.Confirm); // a second press before the click fires adds nothing
        Assert.Empty(clicks);
        host.Advance(0.1f);
        Assert.Equal(new[] { "Buy900" }, clicks);
        // Waits well past the click delay, so a second click queued by the repeated Confirm would
        // show up in the list.
        host.Advance(0.3f);
        Assert.Equal(new[] { "Buy900" }, clicks);
    }

    [Fact]
    public void The_board_is_a_stop_of_its_own_before_the_settings_button_and_the_booster_bar()
    {
        using var host = Game.NewHost();
        Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
        var focus = KeyboardFocus.instance!;
        // Only shows the focus, which starts on the board. The seven presses below then pass the
        // six buttons and come back to it.
        Key(host, NavKey.Next);
        Assert.True(focus.onScreen);
        var stops = new List<string>();
        for (int n = 0; n < 7; n++)
        {
            Key(host, NavKey.Next);
            // The board is no button, so onScreen is asked before the button's name is read.
            stops.Add(focus.onScreen ? "board" : Focused!);
        }
        Assert.Equal(new[] { "SettingsButton", "SingleBooster", "RowBooster", "ColumnBooster", "RainbowBooster", "OvenBooster", "board" }, stops);

        // By place: along the bar, and up from it to the board, which lies nearer than the settings button.
        Key(host, NavKey.Previous);
        Key(host, NavKey.Left);
        Assert.Equal("RainbowBooster", Focused);
        Key(host, NavKey.Up);
        Assert.True(focus.onScreen);
    }

    [Fact]
    public void A_popup_takes_the_focus_while_it_is_open_and_gives_the_screen_its_focus_back()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
        var focus = KeyboardFocus.instance!;
        // The three presses show the board, then reach SettingsButton, then SingleBooster.
        Key(host, NavKey.Next);
        Key(host, NavKey.Next);
        Key(host, NavKey.Next);
        Assert.Equal("SingleBooster", Focused);

        host.pointer.Back(); // pause
        host.Advance(0.5f);
        // The keyboard was already in use, so the popup shows its focus without a further key, and
        // the Confirm below clicks Resume at once.
        Assert.Equal("Resume", Focused);
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        Key(host, NavKey.Confirm);
        host.Advance(0.7f);
        Assert.Null(GameObject.Find("SettingsPopup(Clone)"));
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
        Assert.Equal("SingleBooster", Focused);

        // The mouse hides the ring; the next key only shows it again.
        host.pointer.Press(new Vector2(5, 5));
        host.pointer.Release(new Vector2(5, 5));
        host.Frames(2);
        Assert.False(focus.keyboardMode);
        Assert.Null(GameObject.Find(FocusRing.ObjectName)); // hidden
        // The earlier place on SingleBooster is not kept after the mouse press.
        Key(host, NavKey.Right);
        Assert.True(focus.keyboardMode);
        Assert.True(focus.onScreen); // shown from the screen's start: the board
    }

    [Fact]
    public void No_key_acts_during_a_scene_change_and_a_closing_popup_takes_none()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
        var popup = Open(board.gameObject, PopupTemplates.LosePopup);
        host.Advance(0.5f);
        Key(host, NavKey.Confirm);
        Assert.Equal("Exit", Focused);
        popup.Close();
        // The buttons drop out as soon as Close is called, before any frame has run.
        Assert.Empty(KeyboardFocus.Order(popup.gameObject));
        int coins = GameData.instance.GetPlayerCoin();
        Key(host, NavKey.Previous);
        Key(host, NavKey.Confirm);
        // Longer than the tenth of a second a click takes, so a Confirm that had been accepted
        // would have acted by now.
        host.Advance(0.3f);
        Assert.Equal(coins, GameData.instance.GetPlayerCoin()); // "+5 Moves" was never bought
        Assert.Null(GameObject.Find("QuitPopup(Clone)"));
    }

    /// <summary>
    /// Saves the progress and registers a small level text for each opened level before the scene
    /// loads, so the map starts with both. The caller disposes the host.
    /// </summary>
    static HeadlessHost Map(int opened)
    {
        var host = Game.NewHost();
        GameData.instance.SaveOpendedLevel(opened);
        for (int n = 1; n <= opened; n++) host.resources.AddText("Levels/" + n, new LevelText("###", "###").Pieces("bgr", "ryb").ToString());
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        return host;
    }

    [Fact]
    public void On_the_map_the_arrows_walk_the_open_path_scroll_it_into_view_and_Enter_opens_the_level()
    {
        using var host = Map(opened: 20);
        var map = MapScene.Instance!;
        // The view is centred on zero, so it reaches from -half to half; the range check below
        // takes the margins off and allows one unit of slack.
        float half = map.canvasHeight / 2;
        Key(host, NavKey.Up);
        Assert.Equal("Level 20", Focused);
        Key(host, NavKey.Up); // level 21 is locked: the focus stays
        Key(host, NavKey.Right);
        Assert.Equal("Level 20", Focused);

        float scroll = map.ScrollPosition;
        // Nineteen steps down from level 20 end on level 1.
        for (int n = 0; n < 19; n++) Key(host, NavKey.Down);
        Assert.Equal("Level 1", Focused);
        Assert.True(map.ScrollPosition > scroll, "the map scrolled down with the focus");
        var y = GameObject.Find("Level 1")!.position.Y;
        Assert.InRange(y, -half + MapKeys.BottomMargin - 1f, half - MapKeys.TopMargin + 1f);
        Key(host, NavKey.Down); // before the first level: stays
        Assert.Equal("Level 1", Focused);

        Key(host, NavKey.Left);
        Assert.Equal("Level 1", Focused);
        Key(host, NavKey.Up);
        Assert.Equal("Level 2", Focused);
        Key(host, NavKey.Confirm);
        // Covers both the click delay and the opening of the level popup.
        host.Advance(0.6f);
        Assert.NotNull(GameObject.Find("LevelPopup(Clone)"));
        Assert.Equal(2, LevelLoader.instance.level);
        Assert.Equal("Play", Focused);
        host.pointer.Back();
        host.Advance(0.7f);
        Assert.Equal("Level 2", Focused); // back where it was
    }

    [Fact]
    public void Tab_on_the_map_reaches_its_other_buttons_and_only_what_is_in_view()
    {
        using var host = Map(opened: 20);
        // Null asks for the screen's own buttons instead of a popup's. No key has been pressed, so
        // the order does not depend on the focus being shown.
        var order = KeyboardFocus.Order(null).Select(b => b.name).ToList();
        Assert.Equal("Coins", order[0]);
        Assert.Contains("Heart", order);
        Assert.Contains("MotionButton", order);
        Assert.Contains("Settings", order); // the cog
        Assert.Contains("Level 20", order);
        Assert.DoesNotContain("Level 2", order); // scrolled out of view
        Assert.DoesNotContain("Level 21", order); // locked
    }
}
