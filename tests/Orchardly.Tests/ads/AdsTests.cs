/*
 * Checks the advert service against scripted networks, whose readiness the tests set and whose
 * calls they count. The usual path is a host, then ScriptAds to put the networks in, then a call
 * to AdsSettings or a lost level, then checks on the networks, the counter and the coins.
 * AdsSettings and GameData are reached through static instances, so a test needs its host before
 * it touches them. The adscounter setting drives the pacing: a turn comes when it counts down to
 * 0, and it then goes back to 3.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.Online;

/// <summary>The pacing of interstitials, the choice between the networks and the rewards, with scripted networks.</summary>
public class AdsTests
{
    static readonly string[] Floor = { "######", "######", "######", "######", "######", "######" };
    // (1,2) up makes three blue in row 0; thirty blue cookies cannot be had in one move.
    static readonly string[] Rows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };
    static readonly LevelText Losing = new LevelText(Floor).Pieces(Rows).Prop("moves", 1).Prop("target_1", "2,30,1");

    // Plays the one-move level to its lose popup, then goes back to the map, where an advert
    // whose turn it is comes (after the result, never over it).
    static void LoseOnce(HeadlessHost host)
    {
        var board = Game.PlayLevel(host, Losing);
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("LosePopup(Clone)") != null, 20f);
        host.Advance(0.6f);
        Assert.False(AdsSettings.instance!.adOnScreen);
        Tap(host, Part("LosePopup(Clone)", "Exit"));
        // The exit is complete only when the map is active and its transition is over. The two
        // frames after that let the map act on arrival, so callers can check the counter and the
        // advert straight away.
        host.RunUntil(() => host.scenes.activeScene == MapSceneBuilder.Name && !Transition.InProgress, 10f);
        host.Frames(2);
    }

    /// <summary>
    /// Builds the game by hand because the settings must come from the given file: two hosts on one
    /// file, one after the other, act as two runs of the game. The caller disposes the host.
    /// </summary>
    static HeadlessHost HostWithSettingsFile(string file)
    {
        var host = new HeadlessHost(7, settings: new Settings(file));
        OrchardlyGame.Install(host);
        Services.Create();
        return host;
    }

    /// <summary>
    /// A missing counter counts as 3. The three losses take it from 3 to 2, to 1 and to 0; at 0 the
    /// advert shows and 3 is stored again, which is why the 0 is looked for in the log and not in
    /// the settings.
    /// </summary>
    [Fact]
    public void With_no_counter_stored_the_third_result_popup_brings_the_interstitial_and_the_counter_starts_again()
    {
        using var host = Game.NewHost();
        var (primary, _) = ScriptAds();
        primary.interstitialReady = true;
        Assert.False(host.settings.HasKey("adscounter"));

        LoseOnce(host);
        Assert.Equal(2, host.settings.GetInt("adscounter"));
        LoseOnce(host);
        Assert.Equal(1, host.settings.GetInt("adscounter"));
        Assert.Equal(0, primary.interstitials);
        LoseOnce(host);
        Assert.Equal(1, primary.interstitials);
        Assert.Equal(3, host.settings.GetInt("adscounter"));
        Assert.True(host.log.Contains("ads 2") && host.log.Contains("ads 1") && host.log.Contains("ads 0"));
    }

    /// <summary>
    /// Two losses in the first run leave 1 in the file, so one loss in the second brings the
    /// advert. Had the counter started afresh, that loss would only have taken it to 2.
    /// </summary>
    [Fact]
    public void The_pacing_carries_over_a_restart_of_the_game()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orchardly-ads-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "settings.json");
        try
        {
            // The block form disposes the first host before the second opens the same file. The
            // second is disposed as the try block ends, so before the finally deletes the folder.
            using (var first = HostWithSettingsFile(file))
            {
                ScriptAds().primary.interstitialReady = true;
                LoseOnce(first);
                LoseOnce(first);
            }
            using var second = HostWithSettingsFile(file);
            var (primary, _) = ScriptAds();
            primary.interstitialReady = true;
            Assert.Equal(1, second.settings.GetInt("adscounter"));
            LoseOnce(second);
            Assert.Equal(1, primary.interstitials);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// The third row is the edge case: with neither network ready nothing shows and the call
    /// returns false, yet the turn is spent, as the counter still returns to 3 and watchAdsDisabled
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, "primary")]
    [InlineData(false, true, "second")]
    [InlineData(false, false, null)]
    public void An_interstitial_turn_asks_the_primary_then_the_second_and_resets_the_counter_and_the_free_coins_button(bool primaryReady, bool secondReady, string? shownBy)
    {
        using var host = Game.NewHost();
        var (primary, second) = ScriptAds();
        primary.interstitialReady = primaryReady;
        second.interstitialReady = secondReady;
        host.settings.SetInt("adscounter", 1);
        host.settings.SetInt("watchAdsDisabled", 1);
        bool shown = AdsSettings.instance!.showInterstitialCombination();
        Assert.Equal(shownBy != null, shown);
        Assert.Equal(shownBy == "primary" ? 1 : 0, primary.interstitials);
        Assert.Equal(shownBy == "second" ? 1 : 0, second.interstitials);
        Assert.Equal(3, host.settings.GetInt("adscounter"));
        Assert.Equal(0, host.settings.GetInt("watchAdsDisabled"));
    }

    public static IEnumerable<object[]> Rewards() => new[]
    {
        // who answers, what for, how it ends, coins paid
        new object[] { "primary", "shop", ShowResult.Finished, Prices.ShopClip.amount },
        new object[] { "primary", "reward", ShowResult.Finished, Prices.GiftClip.amount },
        new object[] { "primary", "shop", ShowResult.Skipped, 0 },
        new object[] { "primary", "shop", ShowResult.Failed, 0 },
        new object[] { "second", "shop", ShowResult.Finished, 12 },
        new object[] { "second", "reward", ShowResult.Finished, Prices.GiftClip.amount },
        new object[] { "second", "shop", ShowResult.Skipped, 0 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_rewarded_video_pays_only_when_finished_the_shop_clip_or_the_second_networks_amount_from_the_shop_and_the_gift_for_the_gift(string network, string adType, ShowResult result, int coins)
    {
        using var host = Map(coins: 40);
        var (primary, second) = ScriptAds(secondReward: 12);
        // The second network is ready in every row, so the rows for the primary also prove that it
        // goes first; the second gets the video only when the primary has none.
        primary.rewardedReady = network == "primary";
        second.rewardedReady = true;
        var ads = AdsSettings.instance!;
        ads.SetSelectedAdType(adType);
        Assert.True(ads.showRewardedVideoCombination());
        Assert.True(ads.adOnScreen);
        var answering = network == "primary" ? primary : second;
        Assert.Equal(1, answering.videos);
        Assert.Equal(0, (network == "primary" ? second : primary).videos);
        answering.End(result);
        Assert.False(ads.adOnScreen);
        Assert.Equal(40 + coins, GameData.instance.GetPlayerCoin());
        Assert.Equal((40 + coins).ToString(), MapScene.Instance!.coinText.text);
    }

    [Fact]
    public void With_no_video_at_either_network_nothing_shows_and_nothing_is_paid()
    {
        using var host = Map(coins: 5);
        ScriptAds();
        Assert.False(AdsSettings.instance!.showRewardedVideoCombination());
        Assert.False(AdsSettings.instance.adOnScreen);
        Assert.Equal(5, GameData.instance.GetPlayerCoin());
    }

    /// <summary>
    /// The second call returns true although it starts nothing, so true means that a video is on
    /// screen, not that a new one began. The counts are added because it does not matter here which
    /// network played.
    /// </summary>
    [Fact]
    public void A_second_ask_while_a_video_plays_starts_no_other()
    {
        using var host = Map();
        var (primary, second) = ScriptAds();
        primary.rewardedReady = second.rewardedReady = true;
        var ads = AdsSettings.instance!;
        Assert.True(ads.showRewardedVideoCombination());
        Assert.True(ads.showRewardedVideoCombination());
        Assert.Equal(1, primary.videos + second.videos);
    }

    /// <summary>
    /// The service is disabled between the start of the video and its end, so the result arrives
    /// with nobody listening. With the service enabled the same clip pays 12, as a row of Rewards
    /// shows.
    /// </summary>
    [Fact]
    public void The_second_networks_events_are_heard_only_while_the_advert_service_is_enabled()
    {
        using var host = Map(coins: 0);
        var (_, second) = ScriptAds(secondReward: 12);
        second.rewardedReady = true;
        var ads = AdsSettings.instance!;
        ads.SetSelectedAdType("shop");
        Assert.True(ads.showRewardedVideoCombination());
        ads.enabled = false;
        second.End(ShowResult.Finished);
        Assert.Equal(0, GameData.instance.GetPlayerCoin());
    }

    /// <summary>
    /// The scripted networks go in before the first frame, so that they are the ones started. The
    /// comparison of the lists is strict on order and number: the rewarded video first, then the
    /// interstitial, each asked for once.
    /// </summary>
    [Fact]
    public void The_networks_are_started_with_the_game_id_and_the_second_is_asked_to_get_both_kinds_ready()
    {
        using var host = new HeadlessHost(3);
        OrchardlyGame.Install(host);
        Services.Create();
        var (primary, second) = ScriptAds();
        host.Frame();
        Assert.Equal(AdsSettings.instance!.adsGameID, primary.gameId);
        Assert.False(string.IsNullOrEmpty(primary.gameId));
        Assert.Equal(new[] { AdKind.RewardedVideo, AdKind.Interstitial }, second.cached);
    }
}
