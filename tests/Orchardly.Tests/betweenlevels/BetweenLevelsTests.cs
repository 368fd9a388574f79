/*
 * Plays one-move levels to a win or a loss and checks what the player meets between that result
 * and the next level: replay, gift, rating question, advert, level popup. Play brings a level to
 * its result popup, and WinAndGoOn or LoseAndLeave carries on to the map through AtTheMap. NewGame
 * puts in scripted networks with nothing to show, so after it an advert comes only where a test
 * readies one; the last test instead plays a house clip on the map. Where order matters, a
 * ScreenRecorder is attached before the level is played and its list is checked.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.BetweenLevels;

public class BetweenLevelsTests
{
    static readonly string[] Floor = OneMoveFloor, Rows = OneMoveRows;
    // (1,2) up, the one move of these levels, collects three blues: a win when three are asked.
    static LevelText OneMove(bool win) => new LevelText(Floor).Pieces(Rows).Prop("moves", 1)
        .Prop("target_1", win ? "2,3,1" : "2,30,1").Prop("score_1_star", 1).Prop("score_2_star", 2).Prop("score_3_star", 3);

    // Plays level `number` (its one move) to its result popup; the next level is there to open.
    static Board Play(HeadlessHost host, int number, bool win)
    {
        host.resources.AddText("Levels/" + (number + 1), OneMove(true).ToString());
        var board = Game.PlayLevel(host, OneMove(win), number);
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        var popup = win ? "WinPopup(Clone)" : "LosePopup(Clone)";
        host.RunUntil(() => GameObject.Find(popup) != null, 30f);
        WaitOpen(host, popup);
        // The board is handed back so that a caller can tell it from the one a replay builds.
        return board;
    }

    static void AtTheMap(HeadlessHost host)
    {
        // Being on the map is not enough: the transition must be over too. The two extra frames
        // let the map act on arrival, as the advert test counts the interstitial right after this.
        host.RunUntil(() => host.scenes.activeScene == MapSceneBuilder.Name && !Transition.InProgress, 10f);
        host.Frames(2);
    }

    // Wins level `number` and goes on from the win popup once its button shows.
    static void WinAndGoOn(HeadlessHost host, int number)
    {
        Play(host, number, win: true);
        host.RunUntil(() => Part("WinPopup(Clone)", "Continue").activeInHierarchy, 10f);
        Tap(host, Part("WinPopup(Clone)", "Continue"));
        AtTheMap(host);
    }

    static void LoseAndLeave(HeadlessHost host, int number)
    {
        Play(host, number, win: false);
        Tap(host, Part("LosePopup(Clone)", "Exit"));
        AtTheMap(host);
    }

    // A returning player with lives as the map has read them, and adverts that have none to show.
    static HeadlessHost NewGame(int opened = 30, int lives = 4)
    {
        var host = Game.NewHost();
        GameData.instance.SaveOpendedLevel(opened);
        var config = Configure.instance;
        // The load comes first, so that the number of lives given here is the one that stays.
        config.LoadLifeInfo();
        config.life = lives;
        ScriptAds();
        return host;
    }

    [Fact]
    public void Replay_on_the_lose_popup_plays_the_level_again_for_a_life_with_no_gift_in_between()
    {
        using var host = NewGame();
        var record = ScreenRecorder.Attach();
        var first = Play(host, 6, win: false);
        var config = Configure.instance;
        int lives = config.life;
        Assert.True(lives > 0);
        Tap(host, Part("LosePopup(Clone)", "Replay"));
        // The old board may still be found for a while, so the wait is for a different one, with
        // the transition over.
        host.RunUntil(() => Board.Find() is { } b && b != first && !Transition.InProgress, 10f);
        Assert.Equal(PlayScene.Name, host.scenes.activeScene);
        Assert.Equal(6, LevelLoader.instance.level);
        Assert.Equal(lives - 1, config.life);
        Assert.Equal(lives - 1, host.settings.GetInt(Configure.stringLife));
        Assert.DoesNotContain("RewardPopup", record.seen);
        Assert.DoesNotContain(MapSceneBuilder.Name, record.seen);
    }

    [Fact]
    public void Replay_with_no_life_left_goes_to_the_levels_popup_on_the_map_and_nothing_takes_its_place()
    {
        using var host = NewGame();
        var record = ScreenRecorder.Attach();
        Play(host, 6, win: false);
        Configure.instance.life = 0;
        Tap(host, Part("LosePopup(Clone)", "Replay"));
        AtTheMap(host);
        // The 3 seconds give a late popup time to come; the exact list then shows that none did.
        host.Advance(3f);
        Assert.Equal(new[] { "Play 6", "LosePopup", MapSceneBuilder.Name, "LevelPopup 6" }, record.seen);
    }

    [Fact]
    public void The_gift_comes_after_a_loss_once_however_many_times_the_player_loses_and_goes_back_to_the_map()
    {
        using var host = NewGame();
        var record = ScreenRecorder.Attach();
        for (int k = 0; k < 4; k++)
        {
            LoseAndLeave(host, 6);
            host.Advance(1.5f);
            // A gift is closed so that the next round starts from a clear map. It must come once
            // in the four rounds, and the last check pins it to the first return: it has to be the
            // entry right after the first map entry.
            if (GameObject.Find("RewardPopup(Clone)") != null)
            {
                Tap(host, Part("RewardPopup(Clone)", "Close"));
                host.Advance(0.6f);
            }
        }
        Assert.Equal(1, record.seen.Count(s => s == "RewardPopup"));
        Assert.Equal("RewardPopup", record.seen[record.seen.IndexOf(MapSceneBuilder.Name) + 1]);
    }

    /// <summary>
    /// In the last row level 5 is won, the question declined, level 10 goes the same way, and level
    /// 15 brings no question, so the last thing seen is LevelPopup 16. After a single decline level
    /// 10 asks again; once rated, it does not.
    /// </summary>
    [Theory]
    [InlineData("rate", false)]
    [InlineData("decline", true)]
    [InlineData("decline,decline", false)]
    public void Rate_us_is_asked_after_a_fifth_level_won_until_rated_or_declined_twice_and_the_next_levels_popup_follows_it(string answers, bool askedAgain)
    {
        using var host = NewGame(opened: 40);
        var record = ScreenRecorder.Attach();
        int level = 5;
        foreach (var answer in answers.Split(','))
        {
            WinAndGoOn(host, level);
            WaitOpen(host, "RateMePopup(Clone)");
            Assert.Null(GameObject.Find("LevelPopup(Clone)"));
            Tap(host, Part("RateMePopup(Clone)", answer == "rate" ? "Rate" : "Close"));
            host.Advance(1.5f);
            // What the player asked for, the next level, comes after the question.
            Assert.Equal(level + 1, GameObject.Find("LevelPopup(Clone)")!.GetComponent<UILevelPopup>()!.shownLevel);
            level += 5;
        }
        WinAndGoOn(host, level);
        host.Advance(1.5f);
        Assert.Equal(askedAgain, GameObject.Find("RateMePopup(Clone)") != null);
        if (!askedAgain) Assert.Equal("LevelPopup " + (level + 1), record.seen[^1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    public void Replay_from_the_pause_popup_opens_that_levels_popup_on_the_map(int number)
    {
        using var host = NewGame(opened: 30);
        Game.PlayLevel(host, OneMove(true), number);
        GameObject.Find("Settings")!.GetComponent<UISettings>()!.SettingsClick();
        host.Advance(1f);
        GameObject.Find("SettingsPopup(Clone)")!.GetComponent<UISettingsPopup>()!.Replay();
        AtTheMap(host);
        host.Advance(2f);
        // A nag due on arrival may come first; the level asked for follows it, never in its place.
        if (GameObject.Find("RateMePopup(Clone)") != null)
        {
            Tap(host, Part("RateMePopup(Clone)", "Close"));
            host.Advance(1.5f);
        }
        // The chain gives null when the popup is missing, so the check then fails with a clear
        // message instead of a null reference.
        Assert.Equal(number, GameObject.Find("LevelPopup(Clone)")?.GetComponent<UILevelPopup>()?.shownLevel);
    }

    /// <summary>
    /// The set-up is that of the rating test, a first win with 40 levels opened, so the level's
    /// number is what keeps the question away.
    /// </summary>
    [Fact]
    public void The_daily_level_won_is_no_fifth_level_and_asks_for_no_rating()
    {
        using var host = NewGame(opened: 40);
        WinAndGoOn(host, DailyLevel.Number);
        host.Advance(1.5f);
        Assert.Null(GameObject.Find("RateMePopup(Clone)"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_advert_whose_turn_has_come_waits_until_the_result_has_been_left_and_comes_before_the_level_asked_for(bool win)
    {
        using var host = NewGame();
        // These networks take the place of the ones NewGame put in, to have one that is ready;
        // with the counter at 1, this result is the one that brings the turn.
        var (primary, _) = ScriptAds();
        primary.interstitialReady = true;
        host.settings.SetInt(AdsSettings.AdsCounterKey, 1);
        var record = ScreenRecorder.Attach();
        Play(host, 8, win);
        host.Advance(3f);
        Assert.Equal(0, primary.interstitials);
        Assert.False(AdsSettings.instance!.adOnScreen);

        Tap(host, win ? Part("WinPopup(Clone)", "Continue") : Part("LosePopup(Clone)", "Exit"));
        AtTheMap(host);
        Assert.Equal(1, primary.interstitials);
        host.Advance(2f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        primary.End(ShowResult.Finished);
        host.Advance(1f);
        // After a loss the list ends with the advert: neither a level popup nor the gift follows
        // it on that visit.
        var expected = new List<string> { "Play 8", win ? "WinPopup" : "LosePopup", MapSceneBuilder.Name, "Advert" };
        if (win) expected.Add("LevelPopup 9");
        Assert.Equal(expected, record.seen);
    }

    [Fact]
    public void The_win_popups_next_level_button_comes_within_a_second_of_the_last_star()
    {
        using var host = NewGame();
        Play(host, 8, win: true);
        var ui = GameObject.Find("WinPopup(Clone)")!.GetComponent<UIWinPopup>()!;
        var button = Part("WinPopup(Clone)", "Continue");
        Assert.Equal("Next level", ui.buttonText.text);
        // The wait stops on the first frame that has the third star, so the time noted is the
        // star's own to within a frame.
        host.RunUntil(() => ui.star3.gameObject.activeSelfFlag, 10f);
        double lastStar = host.clock.time;
        host.RunUntil(() => button.activeSelfFlag, 10f);
        Assert.InRange(host.clock.time - lastStar, 0.0, 1.0);
    }

    [Fact]
    public void The_back_key_while_a_booster_is_aimed_gives_up_the_aim_and_only_a_second_one_pauses()
    {
        using var host = NewGame();
        GameData.instance.SaveSingleBreaker(2);
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows).Prop("moves", 5), 8);
        Booster.instance!.SingleBoosterClick();
        Assert.Equal(BOOSTER_TYPE.SINGLE_BREAKER, board.booster);
        host.pointer.Back();
        host.Advance(0.6f);
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
        Assert.Null(GameObject.Find("SettingsPopup(Clone)"));
        Assert.Equal(2, GameData.instance.GetSingleBreaker());
        host.pointer.Back();
        host.Advance(0.6f);
        Assert.NotNull(GameObject.Find("SettingsPopup(Clone)"));
    }

    /// <summary>
    /// With an 8 second clip the presses begin at about 7.7, 7.9 and 8.2 seconds. The middle row is
    /// the narrow one: the press starts before the end and its click may land after it, yet it
    /// counts as a skip. In the last row the clip has ended first, so it pays.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.06f, false)]
    [InlineData(-0.2f, true)]
    public void Skip_pressed_before_the_clip_ends_pays_nothing_even_when_its_click_lands_after_the_end(float secondsBeforeEnd, bool paid)
    {
        using var host = Map(coins: 100);
        var ads = AdsSettings.instance!;
        var house = (HouseAdNetwork)ads.primary;
        ads.SetSelectedAdType("shop");
        Assert.True(ads.showRewardedVideoCombination());
        host.Frame();
        var skip = GameObject.Find(AdPanel.ObjectName)!.FindPath("Content/Skip")!;
        double began = host.clock.time;
        while (host.clock.time - began < house.clipSeconds - secondsBeforeEnd - 0.02) host.Frame();
        // After the end the button may already be gone, and then there is nothing to press.
        if (skip.activeInHierarchy) host.PressOn(skip);
        host.Advance(0.5f);
        Assert.False(ads.adOnScreen);
        Assert.Equal(100 + (paid ? Prices.ShopClip.amount : 0), GameData.instance.GetPlayerCoin());
    }
}
