/*
 * Runs the map screen in a headless game and checks its scrolling, level buttons and arrival
 * popups, then the level popup, then the lives with their countdown and refill. The helpers
 * Arrive, Open and Bar write stored state and settings first, load the map scene and run a frame,
 * so a test starts from a screen that has already read them. LivesPopup builds on Bar and opens
 * the refill popup. State passes through static instances such as GameData.instance,
 * Configure.instance and LevelLoader.instance, and time moves on through the host's Frame, Advance
 * and Away.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

public class MapTests
{
    // Arrives at the map as after playing `last`, with `autoPopup` handed over.
    static (HeadlessHost host, MapScene map) Arrive(int last, int autoPopup = 0, int opened = 20, Action<HeadlessHost>? prepare = null)
    {
        var host = Game.NewHost();
        GameData.instance.SaveOpendedLevel(opened);
        prepare?.Invoke(host);
        var loader = LevelLoader.instance;
        // With last at 0 no level is loaded first, so the map opens as on a plain start and not as
        // a return from play.
        if (last > 0)
        {
            host.resources.AddText("Levels/" + last, new LevelText("###", "###").Pieces("bgr", "ryb").ToString());
            // The offered level needs its own text, because the automatic popup loads that level
            // when it opens.
            if (autoPopup > 0) host.resources.AddText("Levels/" + autoPopup, new LevelText("###", "###").Pieces("bgr", "ryb").Prop("cake", 2).ToString());
            loader.level = last;
            loader.LoadLevel(false);
        }
        // Has to be set before the map scene loads, since the map acts on it on arrival and resets
        // it to 0 when it opens a popup.
        Configure.instance.autoPopup = autoPopup;
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        return (host, MapScene.Instance!);
    }

    /// <summary>
    /// The scroll that puts a level's button at mid-height: scroll plus the button's Y equals half
    /// the canvas height. On a canvas 1280 high, a button at Y 1000 gives 640 - 1000 = -360. The
    /// child index under levels equals the level number.
    /// </summary>
    static float CentredOn(MapScene map, int level) => map.canvasHeight * 0.5f - map.levels.GetChild(level).localPosition.Y;

    // A PNG file's width and height, read from its header.
    static (int Width, int Height) PictureSize(string file)
    {
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width is at offset 16 and the height at 20, both big-endian. ReadExactly
        // throws if the file has fewer than 24 bytes.
        var head = new byte[24];
        using (var f = File.OpenRead(file)) f.ReadExactly(head);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    [Fact]
    public void The_background_pictures_stack_edge_to_edge_unstretched_and_run_on_past_the_last_level()
    {
        var (host, _) = Arrive(0);
        using var __ = host;
        // Running upper edge of the stack. Two pictures 1000 units tall would need centres at 500
        // and 1500 and would leave top at 2000.
        float top = 0f;
        for (int k = 1; k <= MapSceneBuilder.Backgrounds.Length; k++)
        {
            var image = GameObject.Find("Background " + k)!.GetComponent<UIImage>()!;
            var file = host.resources.SpriteFile(image.sprite!);
            Assert.True(file != null, $"no picture for {image.sprite}");
            var (w, h) = PictureSize(file!);
            // The full canvas width, as tall as the picture's own shape makes it, starting where the one below ends.
            Assert.Equal(720f, image.size.X);
            // A picture of 1440 by 2560 pixels, for example, must come out 720 * 2560 / 1440 =
            // 1280 units tall.
            Assert.Equal(image.size.X * h / w, image.size.Y, 2);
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
        // The opened level is 20 here, so this shows that the view follows the level just played
        // and not the newest one.
        Assert.Equal(CentredOn(map, 10), map.ScrollPosition, 2);
        Assert.True(host.log.Contains("Show Rate Me Pop Up"));
    }

    [Fact]
    public void Back_from_a_win_on_level_12_opens_level_13s_popup_after_half_a_second()
    {
        var (host, map) = Arrive(12, autoPopup: 13);
        using var _ = host;
        Assert.Equal(CentredOn(map, 12), map.ScrollPosition, 2);
        // Only one frame has run since the map loaded, so the popup must still be waiting for its
        // half second.
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        host.Advance(0.55f);
        Assert.NotNull(GameObject.Find("LevelPopup(Clone)"));
        // Opening the popup also replaces the 12 that Arrive left in the loader, and the offer is
        // used up.
        Assert.Equal(13, LevelLoader.instance.level);
        Assert.Equal(0, Configure.instance.autoPopup);
        Assert.True(host.log.Contains("open level pop up"));
    }

    [Fact]
    public void Back_from_level_6_offers_the_reward_after_0_6_s()
    {
        var (host, map) = Arrive(6, autoPopup: 7);
        using var _ = host;
        // The two waits bracket the 0.6 s delay: nothing at 0.5 s, the reward by 0.65 s.
        host.Advance(0.5f);
        Assert.Null(GameObject.Find("RewardPopup(Clone)"));
        host.Advance(0.15f);
        Assert.NotNull(GameObject.Find("RewardPopup(Clone)"));
        // Level 7 was handed over too, and the reward popup uses up that offer.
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
        // Neither the played level 36 nor the opened level 40 is centred; scroll 0 is the bottom
        // of the strip.
        Assert.Equal(0f, map.ScrollPosition);
    }

    [Fact]
    public void Back_without_a_level_to_offer_opens_nothing_and_centres_the_current_level()
    {
        var (host, map) = Arrive(7, autoPopup: 0, opened: 9);
        using var _ = host;
        host.Advance(1f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        // Unlike the return from level 10, the view goes to the opened level 9 and not to the
        // played level 7.
        Assert.Equal(CentredOn(map, 9), map.ScrollPosition, 2);
    }

    [Fact]
    public void Buttons_show_locked_current_and_opened_with_their_stars_and_the_total()
    {
        // The statistics are saved through prepare because the buttons take their stars when the
        // map loads.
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
        // Earned stars are 2 + 3 = 5, out of three for each of the 9 opened levels, 27.
        Assert.Equal("5/27", map.starText.text);
        Assert.Equal(CentredOn(map, 9), map.ScrollPosition, 2);
        // The marker stands by the current level: beside it here, since over it would cover level 10.
        var person = GameObject.Find("Person")!;
        var offset = person.position - Level(9).gameObject.position;
        var place = MapSceneBuilder.MarkerOffset(9, Configure.instance.maxLevel);
        // Guards the test's own premise: if the marker's place for level 9 were straight above the
        // button, the offsets below would not cover the beside case.
        Assert.NotEqual(new Vector2(0f, UILevel.PersonLift), place);
        Assert.Equal(place.X, offset.X, 2);
        Assert.InRange(offset.Y, place.Y - 1f, place.Y + 15f);
    }

    [Fact]
    public void The_found_target_button_shows_when_the_current_level_is_out_of_view_and_scrolls_back_in_a_second()
    {
        var (host, map) = Arrive(0, opened: 30);
        using var _ = host;
        host.Frame();
        Assert.False(map.foundTarget.activeSelfFlag);
        // Scroll 0 shows the bottom of the strip, where level 30 is out of view; the button's
        // visibility changes only on the next frame.
        map.SetScroll(0f);
        host.Frame();
        Assert.True(map.foundTarget.activeSelfFlag);
        map.FoundTargetButtonClick();
        // A little over the scroll's one second, so the position is read after it has ended.
        host.Advance(1.1f);
        Assert.Equal(CentredOn(map, 30), map.ScrollPosition, 1);
        host.Frame();
        Assert.False(map.foundTarget.activeSelfFlag);
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_the_map_and_a_drag_that_starts_on_a_button_opens_nothing()
    {
        var (host, map) = Arrive(0, opened: 50);
        using var _ = host;
        float start = map.ScrollPosition;
        float s = host.screenWidth / Canvas.Width; // screen pixels per canvas unit
        // The drag starts on an opened level's button on purpose: a press released there without
        // moving would count as a click.
        var at = host.ScreenPointOf(GameObject.Find("Level 49")!);
        host.pointer.Press(at);
        host.Frame();
        host.pointer.MoveTo(at + new Vector2(0, 200));
        host.Frame();
        host.pointer.Release(at + new Vector2(0, 200));
        // A click fires a moment after its press, so a wrongly accepted one gets time to open the
        // popup.
        host.Advance(0.3f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        // Pointer distance is in screen pixels and scroll in canvas units. At s = 0.5, for
        // example, the 200 pixels move the strip 400 units.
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
        // The popup is removed only after its closing animation, so the lookup waits for that.
        host.Advance(0.7f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        host.pointer.Back();
        host.Advance(0.5f);
        // The second back key only opens the question; the quit request comes from pressing Yes.
        Assert.False(host.quitRequested);
        var ask = GameObject.Find("QuitPopup(Clone)")!;
        host.pointer.Press(host.ScreenPointOf(ask.FindChild("Yes")!));
        host.Advance(0.2f);
        Assert.True(host.quitRequested);
    }
}

public class LevelPopupTests
{
    /// <summary>
    /// Opens the popup the way a player does, through the level's button. The level text has to be
    /// registered before the click, and the stocks callback has to run before the map loads.
    /// </summary>
    static (HeadlessHost host, UILevelPopup popup) Open(int level, Action<GameData>? stocks = null)
    {
        var host = Game.NewHost();
        var data = GameData.instance;
        data.SaveOpendedLevel(30);
        stocks?.Invoke(data);
        host.resources.AddText("Levels/" + level, new LevelText("###").Pieces("bgr").Prop("cake", 4).Prop("target_text", "Break waffle cones").ToString());
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        GameObject.Find("Level " + level)!.GetComponent<UILevel>()!.LevelClick();
        host.Frame();
        return (host, GameObject.Find("LevelPopup(Clone)")!.GetComponent<UILevelPopup>()!);
    }

    [Fact]
    public void The_popup_shows_the_level_its_cake_and_the_goal_text_with_its_replacement()
    {
        var (host, popup) = Open(12);
        using var _ = host;
        Assert.Equal("Level 12", popup.levelText.text);
        Assert.Equal("Cakes/cake_4_4", popup.cake.sprite);
        // The stored text is "Break waffle cones", so the words after "Break" have been swapped
        // for "it".
        Assert.Equal("Break it", popup.targetText.text);
        Assert.False(popup.star1.gameObject.activeSelfFlag);
    }

    [Fact]
    public void Boosters_below_their_level_are_locked_with_their_requirement()
    {
        var (host, popup) = Open(5);
        using var _ = host;
        Assert.False(popup.avaialbe2);
        Assert.True(popup.locked2.activeSelfFlag);
        Assert.Equal("Require\nLevel " + Configure.instance.beginRainbowLevel, popup.lockedText2.text);
        Assert.False(popup.booster2.activeSelfFlag);
        // Calls the handler even though the booster is hidden, to show that a locked one refuses
        // the click itself.
        popup.BeginBoosterClick(2);
        Assert.False(Configure.instance.beginRainbow);
    }

    [Fact]
    public void A_begin_booster_arms_and_disarms_and_with_no_stock_shows_the_buy_mark_and_arms_nothing()
    {
        // Slot 1 gets two in stock for the arming case, slot 3 none for the buy mark.
        var (host, popup) = Open(25, d => { d.SaveBeginFiveMoves(2); d.SaveBeginBombBreaker(0); });
        using var _ = host;
        Assert.Equal("2", popup.number1.text);
        popup.BeginBoosterClick(1);
        Assert.True(Configure.instance.beginFiveMoves);
        Assert.True(popup.tick1.activeSelfFlag);
        Assert.False(popup.number1.gameObject.activeSelfFlag);
        // The same handler toggles: a second click on an armed booster disarms it and shows the
        // number again.
        popup.BeginBoosterClick(1);
        Assert.False(Configure.instance.beginFiveMoves);
        Assert.True(popup.number1.gameObject.activeSelfFlag);

        Assert.True(popup.add3.activeSelfFlag);
        popup.BeginBoosterClick(3);
        Assert.False(Configure.instance.beginBombBreaker);
        Assert.Equal(2, GameData.instance.GetBeginFiveMoves()); // taken only when the level starts
    }

    [Fact]
    public void Play_with_no_lives_opens_the_lives_popup_and_stays_on_the_map()
    {
        var (host, popup) = Open(3);
        using var _ = host;
        // Set after the popup is open, so the lives are checked at the moment Play is clicked.
        Configure.instance.life = 0;
        popup.PlayButtonClick();
        host.Advance(1.2f);
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        Assert.NotNull(GameObject.Find("LifePopup(Clone)"));
    }
}

public class LifeTests
{
    /// <summary>
    /// Sets five lives at most and, by default, 10 minutes or 600 s per life. These and whatever
    /// prepare stores must be in place before the map loads, because the bar catches up on the time
    /// away by its first frame.
    /// </summary>
    static (HeadlessHost host, Life bar) Bar(int recoveryHour = 0, int recoveryMinute = 10, int recoverySecond = 0, Action<HeadlessHost>? prepare = null)
    {
        var host = Game.NewHost();
        var c = Configure.instance;
        c.maxLife = 5;
        c.lifeRecoveryHour = recoveryHour;
        c.lifeRecoveryMinute = recoveryMinute;
        c.lifeRecoverySecond = recoverySecond;
        prepare?.Invoke(host);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        return (host, GameObject.Find(Life.ObjectName)!.GetComponent<Life>()!);
    }

    [Fact]
    public void A_first_start_shows_all_lives_and_stores_them()
    {
        var (host, bar) = Bar();
        using var _ = host;
        Assert.Equal("5", bar.lifeText.text);
        Assert.Equal("5/5", bar.timerText.text);
        Assert.Equal(5, host.settings.GetInt("string_life"));
    }

    /// <summary>
    /// The hours argument picks the format, not the timer's size. 125.4 s is 2 * 60 + 5.4, and the
    /// fraction is dropped; 3725 s is 3600 + 2 * 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(0, 125.4f, "02:05")]
    [InlineData(1, 3725f, "01:02:05")]
    public void The_countdown_reads_minutes_and_seconds_with_hours_when_lives_take_that_long(int hours, float timer, string text)
        => Assert.Equal(text, Life.Countdown(timer, hours));

    [Fact]
    public void A_long_absence_fills_the_lives_up()
    {
        // 1250 s away at 600 s a life earns two lives, and 3 + 2 reaches the most, so no countdown
        // is left. The leaving time is counted back from the host's clock.
        var (host, bar) = Bar(prepare: h =>
        {
            h.settings.SetInt("string_life", 3);
            h.settings.SetFloat("string_timer", 100f);
            h.settings.SetString("string_exit_date_time", Configure.DateText(h.Now - TimeSpan.FromSeconds(1250)));
        });
        using var _ = host;
        host.Frame();
        Assert.Equal(5, Configure.instance.life);
        Assert.Equal(0f, Configure.instance.timer);
    }

    [Fact]
    public void A_shorter_absence_adds_the_lives_it_covers_and_the_countdown_restarts()
    {
        var (host, bar) = Bar(prepare: h =>
        {
            h.settings.SetInt("string_life", 3);
            h.settings.SetFloat("string_timer", 100f);
            h.settings.SetString("string_exit_date_time", Configure.DateText(h.Now - TimeSpan.FromSeconds(1100)));
        });
        using var _ = host;
        var c = Configure.instance;
        // The first look caught up: one life (1100 div 600) and a negative countdown, which restarts.
        Assert.Equal(4, c.life);
        // The range allows for the little that the frames already run have taken off the fresh 600
        // s.
        Assert.InRange(c.timer, 599f, 600f);
        Assert.True(bar.runTimer);
    }

    [Fact]
    public void The_countdown_adds_a_life_when_it_runs_out_and_stops_when_full()
    {
        // One life short and 5 s a life, so a single run of the countdown fills the bar.
        var (host, bar) = Bar(recoveryMinute: 0, recoverySecond: 5, prepare: h => h.settings.SetInt("string_life", 4));
        using var _ = host;
        var c = Configure.instance;
        Assert.Equal(4, c.life);
        host.Advance(5.1f);
        Assert.Equal(5, c.life);
        // The bar stops its timer on the first frame that finds the lives full.
        host.Frame();
        Assert.False(bar.runTimer);
        Assert.Equal("5/5", bar.timerText.text);
    }

    [Fact]
    public void Starting_a_level_with_one_life_leaves_none_and_winning_gives_it_back_up_to_the_most()
    {
        var (host, bar) = Bar();
        using var _ = host;
        var c = Configure.instance;
        c.life = 1;
        bar.ReduceLife(1);
        Assert.Equal(0, c.life);
        // A second loss at zero must stay at zero and not go negative.
        bar.ReduceLife(1);
        Assert.Equal(0, c.life);
        // 0 + 9 would be 9, so the gain is cut to the most, 5.
        bar.AddLife(9);
        Assert.Equal(5, c.life);
    }

    [Fact]
    public void The_life_state_is_stored_when_the_game_goes_to_the_background_and_read_back_on_return()
    {
        var (host, bar) = Bar();
        using var _ = host;
        var c = Configure.instance;
        c.life = 2;
        c.timer = 300f;
        host.SendApplicationPause(true);
        Assert.Equal(2, host.settings.GetInt("string_life"));
        Assert.Equal(300f, host.settings.GetFloat("string_timer"));
        var stored = Configure.ParseDate(host.settings.GetString("string_exit_date_time"));
        // Compared as texts because the stored moment keeps whole seconds only.
        Assert.Equal(Configure.DateText(host.Now), Configure.DateText(stored));

        host.Away(TimeSpan.FromSeconds(650));
        host.SendApplicationPause(false);
        // Returning only stops the timer; the next frame counts the time away and adds the lives.
        Assert.False(bar.runTimer);
        host.Frame();
        Assert.Equal(3, c.life);   // 650 s away at 600 s a life
    }

    [Theory]
    [InlineData("2026-12-23 13:45:07")]
    [InlineData("0001-01-01 00:00:00")]
    public void Stored_moments_read_back_to_the_second_whatever_the_language(string text)
    {
        // The culture belongs to the running thread, so the finally block puts it back even when
        // an assertion throws.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A machine whose dates are written differently.
            var odd = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            // In a date format, "/" and ":" stand for the culture's own separators, so text
            // written or read with the current culture would not match here. The clone can be
            // changed, while InvariantCulture itself is read-only.
            odd.DateTimeFormat.DateSeparator = ".";
            odd.DateTimeFormat.TimeSeparator = "-";
            odd.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
            System.Globalization.CultureInfo.CurrentCulture = odd;
            Assert.Equal(text, Configure.DateText(Configure.ParseDate(text)));
            // Has no fraction of a second, so the round trip can be compared exactly.
            var moment = new DateTime(2026, 3, 4, 5, 6, 7);
            Assert.Equal(moment, Configure.ParseDate(Configure.DateText(moment)));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
        Assert.Equal(DateTime.MinValue, Configure.ParseDate(Configure.ZeroDateText));
    }

    /// <summary>
    /// Lives and coins are set after Bar, whose first frame loads the stored lives, and before the
    /// click, because the popup works out its texts and price when it opens.
    /// </summary>
    static (HeadlessHost, LifePopup) LivesPopup(int life, int coins)
    {
        var (host, _) = Bar();
        var c = Configure.instance;
        c.recoveryCostPerLife = 10;
        c.life = life;
        GameData.instance.SavePlayerCoin(coins);
        MapScene.Instance!.LifeButtonClick();
        host.Frame();
        return (host, GameObject.Find("LifePopup(Clone)")!.GetComponent<LifePopup>()!);
    }

    [Fact]
    public void The_refill_costs_per_missing_life_and_fills_up_for_enough_coins()
    {
        var (host, popup) = LivesPopup(life: 2, coins: 30);
        using var _ = host;
        Assert.Equal("Life: 2/5", popup.lifeRemain.text);
        // Three lives are missing at 10 coins each, so the price is 30, exactly what the player
        // has.
        Assert.Equal("30", popup.recoveryCost.text);
        popup.RecoveryButtonClick();
        Assert.Equal(0, GameData.instance.GetPlayerCoin());
        Assert.Equal(5, Configure.instance.life);
        Assert.Equal("Life: 5/5", popup.lifeRemain.text);
        Assert.False(popup.recoveryButton.activeSelfFlag);
    }

    [Fact]
    public void With_coins_short_the_refill_pays_nothing()
    {
        // 25 coins would cover two of the three missing lives, but the refill is all or nothing.
        var (host, popup) = LivesPopup(life: 2, coins: 25);
        using var _ = host;
        popup.RecoveryButtonClick();
        Assert.Equal(25, GameData.instance.GetPlayerCoin());
        Assert.Equal(2, Configure.instance.life);
    }
}
