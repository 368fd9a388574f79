/*
 * Checks the map screen: where it scrolls and what it opens on arrival, how its level buttons and
 * bottom bar look, and how it answers dragging, the wheel and the back key. Most tests begin with
 * Arrive, which saves progress, optionally loads a level as if it had just been played, and opens
 * the map scene. The map then decides from LevelLoader's level, Configure's autoPopup and the
 * highest open level. CentredOn gives the scroll position expected for a level, and the tests
 * compare it with MapScene's own.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

public class MapTests
{
    // Arrives at the map as after playing `last`, with `autoPopup` handed over.
    static (HeadlessHost host, MapScene map) Arrive(int last, int autoPopup = 0, int opened = 20, Action<HeadlessHost>? prepare = null)
    {
        // The caller owns the returned host and must dispose of it.
        var host = Game.NewHost();
        GameData.instance.SaveOpendedLevel(opened);
        // Runs before the scene is loaded, so what it saves is already there when the buttons are
        // built.
        prepare?.Invoke(host);
        var loader = LevelLoader.instance;
        if (last > 0)
        {
            // Small stand-alone levels under the real resource names, so the result doesn't depend
            // on the content of the game's own levels.
            host.resources.AddText("Levels/" + last, new LevelText("###", "###").Pieces("bgr", "ryb").ToString());
            if (autoPopup > 0) host.resources.AddText("Levels/" + autoPopup, new LevelText("###", "###").Pieces("bgr", "ryb").Prop("cake", 2).ToString());
            loader.level = last;
            loader.LoadLevel(false);
        }
        // Set last before the scene loads, as a level that was just won would leave it. With 0
        // there is no level to offer.
        Configure.instance.autoPopup = autoPopup;
        host.scenes.LoadScene(MapSceneBuilder.Name);
        // The scene needs one frame to start before MapScene.Instance can be handed back.
        host.Frame();
        return (host, MapScene.Instance!);
    }

    /// <summary>
    /// Scroll is 0 at the bottom of the strip and falls as the view climbs. On a canvas 1280 high,
    /// a button at Y 2000 is centred at 640 - 2000 = -1360.
    /// </summary>
    static float CentredOn(MapScene map, int level) => map.canvasHeight * 0.5f - map.levels.GetChild(level).localPosition.Y;

    // A PNG file's width and height, read from its header.
    static (int Width, int Height) PictureSize(string file)
    {
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, then width and height of 4 bytes each: 24 bytes in all.
        var head = new byte[24];
        using (var f = File.OpenRead(file)) f.ReadExactly(head);
        return ImageHeader.PngSize(head) ?? throw new InvalidDataException(file + " has no PNG header");
    }

    [Fact]
    public void The_background_pictures_stack_edge_to_edge_unstretched_and_run_on_past_the_last_level()
    {
        var (host, _) = Arrive(0);
        using var __ = host;
        // Height of the stack so far, which is where the next picture's lower edge must be.
        float top = 0f;
        for (int k = 1; k <= MapSceneBuilder.Backgrounds.Length; k++)
        {
            var image = GameObject.Find("Background " + k)!.GetComponent<UIImage>()!;
            var file = host.resources.SpriteFile(image.sprite!);
            Assert.True(file != null, $"no picture for {image.sprite}");
            var (w, h) = PictureSize(file!);
            // The full canvas width, as tall as the picture's own shape makes it, starting where the one below ends.
            Assert.Equal(720f, image.size.X);
            Assert.Equal(image.size.X * h / w, image.size.Y, 2);
            // Positions are those of centres, so a picture resting on the stack lies half its
            // height above the top.
            Assert.Equal(top + image.size.Y * 0.5f, image.gameObject.localPosition.Y, 2);
            top += image.size.Y;
        }
        // The last level's button, with half a screen of picture above it when it is centred.
        int last = Configure.instance.maxLevel;
        Assert.True(MapSceneBuilder.LevelPosition(last).Y + 640f <= top,
            $"the pictures end at {top}, below half a screen over level {last} at {MapSceneBuilder.LevelPosition(last).Y}");
    }

    [Fact]
    public void Back_from_level_10_asks_for_a_rating_centred_on_its_button()
    {
        var (host, map) = Arrive(10);
        using var _ = host;
        Assert.NotNull(GameObject.Find("RateMePopup(Clone)"));
        // Level 20 is the current one here, so this shows that the map stays at the level just
        // played.
        Assert.Equal(CentredOn(map, 10), map.ScrollPosition, 2);
        Assert.True(host.log.Contains("Show Rate Me Pop Up"));
    }

    [Fact]
    public void Back_from_a_win_on_level_12_opens_level_13s_popup_after_half_a_second()
    {
        var (host, map) = Arrive(12, autoPopup: 13);
        using var _ = host;
        Assert.Equal(CentredOn(map, 12), map.ScrollPosition, 2);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        // Just past the half second: the popup was absent at arrival and must be there now.
        host.Advance(0.55f);
        Assert.NotNull(GameObject.Find("LevelPopup(Clone)"));
        Assert.Equal(13, LevelLoader.instance.level);
        // The handed-over number is used up, so a later visit to the map won't open the same popup
        // again.
        Assert.Equal(0, Configure.instance.autoPopup);
        Assert.True(host.log.Contains("open level pop up"));
    }

    [Fact]
    public void Back_from_a_win_on_level_6_opens_level_7s_popup_and_no_gift_takes_its_place()
    {
        var (host, map) = Arrive(6, autoPopup: 7);
        using var _ = host;
        // Waits well beyond the half second, so a gift that came later than the level popup would
        // be seen too.
        host.Advance(1.5f);
        Assert.Null(GameObject.Find("RewardPopup(Clone)"));
        Assert.NotNull(GameObject.Find("LevelPopup(Clone)"));
        Assert.Equal(7, LevelLoader.instance.level);
        Assert.Equal(0, Configure.instance.autoPopup);
    }

    [Fact]
    public void Back_from_level_36_opens_nothing_and_scrolls_to_the_bottom()
    {
        var (host, map) = Arrive(36, opened: 40);
        using var _ = host;
        host.Advance(1f);
        Assert.Null(GameObject.Find("RewardPopup(Clone)"));
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        // Exactly 0, the bottom of the strip, and not centred on level 36 or on the current level
        // 40.
        Assert.Equal(0f, map.ScrollPosition);
    }

    [Fact]
    public void Back_without_a_level_to_offer_opens_nothing_and_centres_the_current_level()
    {
        var (host, map) = Arrive(7, autoPopup: 0, opened: 9);
        using var _ = host;
        host.Advance(1f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        // With nothing handed over, the view goes to the current level 9 instead of level 7, the
        // one just played.
        Assert.Equal(CentredOn(map, 9), map.ScrollPosition, 2);
    }

    [Fact]
    public void Buttons_show_locked_current_and_opened_with_their_stars_and_the_total()
    {
        // Two levels get different star counts, so that both the row of stars on a button and the
        // total can be checked.
        var (host, map) = Arrive(0, opened: 9, prepare: _ =>
        {
            GameData.instance.SaveLevelStatistics(7, 500, 2);
            GameData.instance.SaveLevelStatistics(3, 900, 3);
        });
        using var _ = host;
        UILevel Level(int n) => map.levels.GetChild(n).GetComponent<UILevel>()!;
        Assert.Equal(MAP_LEVEL_STATUS.OPENED, Level(7).status);
        Assert.Equal(new[] { "Sprites/UI/star_gold", "Sprites/UI/star_gold", "Sprites/UI/star_grey" }, new[] { Level(7).star1.sprite, Level(7).star2.sprite, Level(7).star3.sprite });
        Assert.Equal(MAP_LEVEL_STATUS.CURRENT, Level(9).status);
        Assert.Equal(MAP_LEVEL_STATUS.LOCKED, Level(10).status);
        Assert.False(Level(10).star1.gameObject.activeSelfFlag);
        Assert.False(Level(10).GetComponent<AnimatedButton>()!.enabled);
        // Stars won are 2 + 3 = 5, out of three for each of the 9 levels open so far: 27.
        Assert.Equal("5/27", map.starText.text);
        Assert.Equal(CentredOn(map, 9), map.ScrollPosition, 2);
        // The marker stands by the current level: beside it here, since over it would cover level 10.
        var person = GameObject.Find("Person")!;
        var offset = person.position - Level(9).gameObject.position;
        var place = MapSceneBuilder.MarkerOffset(9, Configure.instance.maxLevel);
        Assert.NotEqual(new Vector2(0f, UILevel.PersonLift), place);
        Assert.Equal(place.X, offset.X, 2);
        // Only the height has slack, from 1 unit below the marker's place to 15 above it; the X
        // offset must match.
        Assert.InRange(offset.Y, place.Y - 1f, place.Y + 15f);
    }

    [Fact]
    public void The_found_target_button_shows_when_the_current_level_is_out_of_view_and_scrolls_back_in_a_second()
    {
        var (host, map) = Arrive(0, opened: 30);
        using var _ = host;
        host.Frame();
        Assert.False(map.foundTarget.activeSelfFlag);
        // Goes to the bottom of the strip, which puts level 30 out of view. The button's state
        // follows on the next frame.
        map.SetScroll(0f);
        host.Frame();
        Assert.True(map.foundTarget.activeSelfFlag);
        map.FoundTargetButtonClick();
        // A little over the one second that the scroll takes, so the position is final when
        // compared.
        host.Advance(1.1f);
        Assert.Equal(CentredOn(map, 30), map.ScrollPosition, 1);
        host.Frame();
        Assert.False(map.foundTarget.activeSelfFlag);
    }

    /// <summary>
    /// The taller screen is tried as well, since the buttons' places may depend on the canvas
    /// height.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(720, 1560)]
    public void The_buttons_along_the_bottom_of_the_map_lie_side_by_side_not_over_each_other(int width, int height)
    {
        var (host, map) = Arrive(0);
        using var _h = host;
        host.SetScreenSize(width, height);
        host.Frames(2);
        var buttons = new List<AnimatedButton>();
        foreach (var row in new[] { "Switches", "Links" })
            foreach (var child in GameObject.Find(row)!.Children)
                if (child.GetComponent<AnimatedButton>() is { } b) buttons.Add(b);
        buttons.Add(map.foundTarget.GetComponent<AnimatedButton>()!); // shown only while the current level is out of view
        Assert.True(buttons.Count >= 7, $"{buttons.Count} buttons found");
        for (int a = 0; a < buttons.Count; a++)
            for (int b = a + 1; b < buttons.Count; b++)
            {
                var (p, q) = (buttons[a].gameObject.position, buttons[b].gameObject.position);
                var (s, t) = (buttons[a].size, buttons[b].size);
                // Two boxes are clear of each other if, on either axis, their centres are at least
                // half their summed sizes apart: two buttons 80 wide need 80 between centres.
                bool apart = MathF.Abs(p.X - q.X) >= (s.X + t.X) / 2 || MathF.Abs(p.Y - q.Y) >= (s.Y + t.Y) / 2;
                Assert.True(apart, $"{buttons[a].name} at {p} lies over {buttons[b].name} at {q}");
                Assert.InRange(p.X + s.X / 2, -Canvas.Width / 2, Canvas.Width / 2);
                Assert.InRange(p.X - s.X / 2, -Canvas.Width / 2, Canvas.Width / 2);
            }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(720, 1560)]
    public void The_bottom_bar_keeps_the_strip_above_it_takes_the_presses_on_it_and_names_each_button(int width, int height)
    {
        var (host, map) = Arrive(0, opened: 20);
        using var _h = host;
        host.SetScreenSize(width, height);
        host.Frames(2);
        var bar = GameObject.Find("BottomBar")!;
        // The bar's position is its centre, so half its height is added to get the upper edge.
        float barTop = bar.position.Y + MapSceneBuilder.BottomBarHeight / 2;

        // At the bottom of the strip every level button with its stars is above the bar.
        map.SetScroll(0f);
        host.Frames(2);
        for (int n = 1; n <= 6; n++)
        {
            var p = GameObject.Find("Level " + n)!.position;
            Assert.True(p.Y + MapSceneBuilder.ButtonBox.bottom >= barTop, $"level {n} at {p.Y} lies under the bar (top {barTop})");
        }

        // Scrolled so that levels lie under it: a press there opens none of them.
        foreach (int n in new[] { 1, 3, 4, 5, 6 })
        {
            var level = GameObject.Find("Level " + n)!;
            // Moves the strip by the distance between the level and the bar's centre. A level 300
            // above the bar lowers the scroll by 300, which brings the button down onto it.
            map.SetScroll(map.ScrollPosition - (level.position.Y - bar.position.Y));
            host.Frames(2);
            host.PressOn(level);
            host.Advance(0.6f);
            Assert.Null(GameObject.Find("LevelPopup(Clone)"));
            // The press may have reached one of the bar's own buttons and opened its popup. It is
            // closed so that it doesn't cover the next round.
            Popup.Topmost()?.Close();
            host.Advance(0.6f);
        }

        // Each button says what it is, and no two say the same.
        var names = new List<string>();
        foreach (var row in new[] { "Switches", "Links" })
            foreach (var child in GameObject.Find(row)!.Children)
                if (child.GetComponent<AnimatedButton>() != null) names.Add(child.FindChild("Label")?.GetComponent<UIText>()?.text ?? "");
        // A missing label or text becomes an empty name, which the blank check below then reports.
        names.Add(map.foundTarget.FindChild("Label")?.GetComponent<UIText>()?.text ?? "");
        Assert.Equal(7, names.Count);
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_the_map_and_a_drag_that_starts_on_a_button_opens_nothing()
    {
        var (host, map) = Arrive(0, opened: 50);
        using var _ = host;
        float start = map.ScrollPosition;
        float s = host.screenWidth / Canvas.Width; // screen pixels per canvas unit
        // The map starts centred on level 50, so level 49's button is near enough to be pressed on
        // screen.
        var at = host.ScreenPointOf(GameObject.Find("Level 49")!);
        host.pointer.Press(at);
        host.Frame();
        // The move gets a frame of its own before the release, so the gesture is seen as a drag
        // rather than a click on the button.
        host.pointer.MoveTo(at + new Vector2(0, 200));
        host.Frame();
        host.pointer.Release(at + new Vector2(0, 200));
        host.Advance(0.3f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        // Pixels are turned into canvas units by dividing by s: on a screen twice the canvas
        // width, 200 pixels would be 100 units. The lower scroll value means the view has climbed
        // toward higher levels.
        Assert.Equal(start - 200f / s, map.ScrollPosition, 1);

        float before = map.ScrollPosition;
        host.pointer.Wheel(-1f);
        host.Frame();
        Assert.Equal(before + 160f, map.ScrollPosition, 1); // one notch toward the player scrolls down the strip
    }

    [Fact]
    public void The_back_key_closes_the_level_popup_first_and_then_asks_before_quitting()
    {
        var (host, map) = Arrive(0, opened: 5);
        using var _ = host;
        GameObject.Find("Level 3")!.GetComponent<UILevel>()!.LevelClick();
        host.Frame();
        host.pointer.Back();
        host.Frame();
        Assert.False(host.quitRequested);
        // The popup needs time to close. Until it has gone, a second back press would not be a
        // press on the bare map.
        host.Advance(0.7f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        host.pointer.Back();
        host.Advance(0.5f);
        // With no popup left, back must bring up the question and leave the quitting to its Yes
        // button.
        Assert.False(host.quitRequested);
        var ask = GameObject.Find("QuitPopup(Clone)")!;
        host.pointer.Press(host.ScreenPointOf(ask.FindChild("Yes")!));
        host.Advance(0.2f);
        Assert.True(host.quitRequested);
    }
}
