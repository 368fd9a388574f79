/*
 * Exercises the life counter from three sides: the Life bar on the map, the life and timer held by
 * Configure.instance, and the LifePopup that sells a refill. Bar starts a host with a chosen
 * recovery time and loads the map; LivesPopup builds on it and opens the popup with a given number
 * of lives and coins. Both hand the host back for the test to dispose. Configure.instance and
 * GameData.instance are shared state, so tests set them only after the host exists.
 */
using Orchardly;

namespace Orchardly.Tests.Progress;

public class LifeTests
{
    /// <summary>
    /// The default recovery time is 10 minutes, or 600 s a life, with at most 5 lives; the absence
    /// tests count on these numbers.
    /// </summary>
    static (HeadlessHost host, Life bar) Bar(int recoveryHour = 0, int recoveryMinute = 10, int recoverySecond = 0, Action<HeadlessHost>? prepare = null)
    {
        var host = Game.NewHost();
        var c = Configure.instance;
        c.maxLife = 5;
        c.lifeRecoveryHour = recoveryHour;
        c.lifeRecoveryMinute = recoveryMinute;
        c.lifeRecoverySecond = recoverySecond;
        // Stored values must be in place before the map loads, because the bar catches up with
        // them on its first frame.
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
    /// The hours argument decides the form: 125.4 s is 2 minutes and 5 seconds with the fraction
    /// dropped, while 3725 s is 3600 + 2 * 60 + 5 and gets an hours part.
    /// </summary>
    [Theory]
    [InlineData(0, 125.4f, "02:05")]
    [InlineData(1, 3725f, "01:02:05")]
    public void The_countdown_reads_minutes_and_seconds_with_hours_when_lives_take_that_long(int hours, float timer, string text)
        => Assert.Equal(text, Life.Countdown(timer, hours));

    [Fact]
    public void A_long_absence_fills_the_lives_up()
    {
        var (host, bar) = Bar(prepare: h =>
        {
            h.settings.SetInt("string_life", 3);
            h.settings.SetFloat("string_timer", 100f);
            // 1250 s covers two whole recoveries of 600 s, which takes 3 lives to the full 5, and
            // at full the timer is 0.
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
        Assert.InRange(c.timer, 599f, 600f);
        Assert.True(bar.runTimer);
    }

    [Fact]
    public void The_countdown_adds_a_life_when_it_runs_out_and_stops_when_full()
    {
        // Four of five lives with 5 s a life: advancing 5.1 s just passes one recovery.
        var (host, bar) = Bar(recoveryMinute: 0, recoverySecond: 5, prepare: h => h.settings.SetInt("string_life", 4));
        using var _ = host;
        var c = Configure.instance;
        Assert.Equal(4, c.life);
        host.Advance(5.1f);
        Assert.Equal(5, c.life);
        // The life arrives first; a further frame is run before the bar is expected to have
        // stopped its timer.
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
        // Taking a life at zero changes nothing, so the count can't go negative; adding 9 below
        // stops at maxLife.
        bar.ReduceLife(1);
        Assert.Equal(0, c.life);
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
        // Moments are compared as text because the stored form keeps whole seconds only.
        Assert.Equal(Configure.DateText(host.Now), Configure.DateText(stored));

        host.Away(TimeSpan.FromSeconds(650));
        host.SendApplicationPause(false);
        // Coming back stops the timer at first; the absence is turned into lives on the next
        // frame, so the count is read only after it.
        Assert.False(bar.runTimer);
        host.Frame();
        Assert.Equal(3, c.life);   // 650 s away at 600 s a life
    }

    [Theory]
    [InlineData("2026-12-23 13:45:07")]
    [InlineData("0001-01-01 00:00:00")]
    public void Stored_moments_read_back_to_the_second_whatever_the_language(string text)
    {
        // The culture is set for the running thread, so it is put back in the finally block or
        // later tests could format with it.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A machine whose dates are written differently.
            var odd = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            // In a custom date format ':' stands for the culture's time separator, so formatting
            // with the current culture would give 13-45-07 here instead of 13:45:07.
            // InvariantCulture itself is read-only, hence the clone.
            odd.DateTimeFormat.DateSeparator = ".";
            odd.DateTimeFormat.TimeSeparator = "-";
            odd.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
            System.Globalization.CultureInfo.CurrentCulture = odd;
            Assert.Equal(text, Configure.DateText(Configure.ParseDate(text)));
            var moment = new DateTime(2026, 3, 4, 5, 6, 7);
            Assert.Equal(moment, Configure.ParseDate(Configure.DateText(moment)));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
        Assert.Equal(DateTime.MinValue, Configure.ParseDate(Configure.ZeroDateText));
    }

    /// <summary>
    /// Lives, price and coins are set before the button click so that the popup opens with them;
    /// the frame after it lets the popup take its place in the scene.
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
        // Three lives are missing at 10 coins each, so the 30 coins pay for the refill exactly and
        // leave 0.
        var (host, popup) = LivesPopup(life: 2, coins: 30);
        using var _ = host;
        Assert.Equal("2 of 5 lives", popup.lifeRemain.text);
        Assert.Equal("30", popup.recoveryCost.text);
        popup.RecoveryButtonClick();
        Assert.Equal(0, GameData.instance.GetPlayerCoin());
        Assert.Equal(5, Configure.instance.life);
        Assert.Equal("All 5 lives", popup.lifeRemain.text);
        Assert.False(popup.recoveryButton.activeSelfFlag);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_lives_popup_shows_a_full_heart_per_life_and_hollow_ones_for_the_rest(int life)
    {
        var (host, popup) = LivesPopup(life, coins: 100);
        using var _ = host;
        var hearts = popup.gameObject.GetComponentInChildren<LifeHearts>()!;
        // With 2 lives the expected row is two full hearts and then three hollow ones.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => k < life ? LifeHearts.Full : LifeHearts.Empty), hearts.hearts.Select(h => h.sprite));
        Assert.Equal(life == 5, popup.gameObject.FindChild("FullCake")!.activeSelfFlag);
        // With all lives there is nothing to refill, so the second half applies to 0 and 2 only;
        // 100 coins cover even the 50 that five lives cost.
        if (life == 5) return;
        // A refill fills the row and brings the cake, while the popup shows.
        popup.RecoveryButtonClick();
        host.Frame();
        Assert.All(hearts.hearts, h => Assert.Equal(LifeHearts.Full, h.sprite));
        Assert.True(popup.gameObject.FindChild("FullCake")!.activeSelfFlag);
    }

    [Theory]
    [InlineData(3, "4 of 5 lives", "10", true)]
    [InlineData(4, "All 5 lives", null, false)]
    public void A_life_that_comes_back_while_the_popup_shows_is_counted_in_its_words_and_its_price(int life, string words, string? price, bool refillShown)
    {
        // Recovery takes 5 s here so that one life comes back while the popup is open.
        var (host, _) = Bar(recoveryMinute: 0, recoverySecond: 5);
        using var _h = host;
        var c = Configure.instance;
        c.recoveryCostPerLife = 10;
        c.life = life;
        c.timer = 5f;
        GameData.instance.SavePlayerCoin(100);
        MapScene.Instance!.LifeButtonClick();
        host.Frame();
        var popup = GameObject.Find("LifePopup(Clone)")!.GetComponent<LifePopup>()!;
        host.Advance(5.1f);
        Assert.Equal(life + 1, c.life);
        Assert.Equal(words, popup.lifeRemain.text);
        Assert.Equal(refillShown, popup.recoveryButton.activeSelfFlag);
        if (price != null) Assert.Equal(price, popup.recoveryCost.text);
        // The refill pays for the lives missing now, not for those missing when it opened.
        popup.RecoveryButtonClick();
        // Starting from 3, one life returns and one is still missing: 100 - 10 * (5 - 3 - 1) = 90.
        // Starting from 4, none is missing and the click costs nothing.
        Assert.Equal(100 - 10 * (c.maxLife - life - 1), GameData.instance.GetPlayerCoin());
        Assert.Equal(5, c.life);
    }

    [Fact]
    public void With_coins_short_the_refill_pays_nothing()
    {
        // The three missing lives cost 30, so 25 coins buy nothing, not even the two lives they
        // would cover.
        var (host, popup) = LivesPopup(life: 2, coins: 25);
        using var _ = host;
        popup.RecoveryButtonClick();
        Assert.Equal(25, GameData.instance.GetPlayerCoin());
        Assert.Equal(2, Configure.instance.life);
    }
}
