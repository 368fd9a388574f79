/*
 * Plays through the ways into the coin shops and checks what they do to coins, lives, moves and
 * counters. Lost ends a level in defeat for the play shop, while the other tests start on the map.
 * Ad tests script the ad source: they set whether a video is ready, tap the button, and end the
 * video by hand to trigger the reward. Popups need time to open and close, so the waits between
 * taps are part of each scenario.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.Progress;

/// <summary>The coin shops: where they open from, the free-coins button, and the counters.</summary>
public class CoinShopTests
{
    static readonly string[] Floor = { "######", "######", "######", "######", "######", "######" };
    /// <summary>
    /// The b at row 1, column 2 dragged up completes bbb in row 0, which is the one legal move Lost
    /// needs to use up.
    /// </summary>
    static readonly string[] Rows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };

    static (HeadlessHost host, Orchardly.Board board) Lost(int coins)
    {
        var host = Game.NewHost(seed: 12);
        // The balance is saved before the level starts, so everything the level and its popups
        // show is based on it.
        GameData.instance.SavePlayerCoin(coins);
        // One move against a goal of 30 is certain to lose once the drag is made.
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows).Prop("moves", 1).Prop("target_1", "2,30,1"));
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("LosePopup(Clone)") != null, 20f);
        // The popup object can be found before it has finished opening, so a second wait comes
        // before the callers tap its buttons.
        WaitOpen(host, "LosePopup(Clone)");
        return (host, board);
    }

    /// <summary>
    /// 20 coins are too few for either button. The shop opens over the lose popup, and the balance,
    /// the moves and the active scene must stay as they were.
    /// </summary>
    [Theory]
    [InlineData("Keep")]
    [InlineData("Skip")]
    public void Keep_or_skip_with_too_few_coins_opens_the_play_shop_and_changes_nothing(string button)
    {
        var (host, board) = Lost(coins: 20);
        using var _ = host;
        Tap(host, Part("LosePopup(Clone)", button));
        Assert.NotNull(GameObject.Find("ShopPopupPlay(Clone)"));
        Assert.Equal(20, GameData.instance.GetPlayerCoin());
        Assert.Equal(0, board.moveLeft);
        Assert.Equal(PlayScene.Name, host.scenes.activeScene);
        Assert.NotNull(GameObject.Find("LosePopup(Clone)"));
    }

    [Fact]
    public void Coins_won_in_the_play_shop_show_on_the_shop_and_on_the_lose_popup_under_it_and_then_keep_goes_through()
    {
        // Short of the five moves' price by less than a clip pays.
        int start = Prices.KeepPlaying.amount - Prices.ShopClip.amount / 2;
        // Enough for the price again: with a price of 100 and a clip of 20, start would be 90 and
        // after 110.
        int after = start + Prices.ShopClip.amount;
        var (host, board) = Lost(coins: start);
        using var _ = host;
        var (primary, _) = ScriptAds();
        // The video is made ready before the tap, so it plays at once and no retry is involved.
        primary.rewardedReady = true;
        Tap(host, Part("LosePopup(Clone)", "Keep"));
        WaitOpen(host, "ShopPopupPlay(Clone)");
        var shop = GameObject.Find("ShopPopupPlay(Clone)")!.GetComponent<UIShopPopupPlay>()!;
        Assert.Equal(start.ToString(), shop.coinAmount.text);
        Tap(host, Part("ShopPopupPlay(Clone)", "FreeCoins"));
        Assert.Equal(1, primary.videos);
        // Ending the video as finished is what pays the coins. Both the shop and the popup beneath
        // it must then show the new balance without being reopened.
        primary.End(ShowResult.Finished);
        Assert.Equal(after, GameData.instance.GetPlayerCoin());
        Assert.Equal(after.ToString(), shop.coinAmount.text);
        Assert.Equal(after.ToString(), GameObject.Find("LosePopup(Clone)")!.GetComponent<UILosePopup>()!.coinText.text);

        Tap(host, Part("ShopPopupPlay(Clone)", "Close"));
        // Gives the shop time to close, so that the next tap reaches the lose popup under it.
        host.Advance(0.6f);
        Tap(host, Part("LosePopup(Clone)", "Keep"));
        // The starting balance was worked out from Prices but the charge is checked against
        // Configure, so the two prices have to agree for this test to hold.
        Assert.Equal(after - Configure.instance.keepPlayingCost, GameData.instance.GetPlayerCoin());
        Assert.Equal(5, board.moveLeft);
    }

    [Fact]
    public void The_coin_counter_on_the_map_opens_the_map_shop_once_with_its_top_bar_at_the_top_edge()
    {
        using var host = Map(coins: 70);
        var coins = GameObject.Find("TopStrip")!.FindChild("Coins")!;
        // Two quick taps on the counter must not open two shops.
        DoubleTap(host, coins);
        WaitOpen(host, "ShopPopupMap(Clone)");
        // Find returns a single object and could not reveal a second shop, so the whole tree of
        // every root is counted.
        var shops = host.scenes.AllRoots().SelectMany(r => Descendants(r)).Count(o => o.name == "ShopPopupMap(Clone)");
        Assert.Equal(1, shops);
        var map = GameObject.Find("ShopPopupMap(Clone)")!.GetComponent<UIShopPopupMap>()!;
        // The layout is 720 units wide and centred, so the top edge is half its scaled height: a
        // 1080×1920 screen gives 1920 / 1080 * 720 / 2 = 640.
        Assert.Equal(host.screenHeight / (float)host.screenWidth * 720f * 0.5f, map.topBar.localPosition.Y, 2);
        Assert.Equal("70", map.coinText!.text);
    }

    /// <summary>
    /// Yields the object itself and then its children depth first, so a root that is itself a match
    /// is counted too.
    /// </summary>
    static IEnumerable<GameObject> Descendants(GameObject o)
    {
        yield return o;
        foreach (var c in o.Children)
            foreach (var d in Descendants(c)) yield return d;
    }

    [Fact]
    public void The_lives_refill_with_too_few_coins_opens_the_map_shop()
    {
        using var host = Map(coins: 2);
        // Lives are lowered to 1 so there is something to refill; the refused purchase must leave
        // both this and the 2 coins unchanged.
        Configure.instance.life = 1;
        MapScene.Instance!.LifeButtonClick();
        WaitOpen(host, "LifePopup(Clone)");
        Tap(host, Part("LifePopup(Clone)", "Refill"));
        Assert.NotNull(GameObject.Find("ShopPopupMap(Clone)"));
        Assert.Equal(2, GameData.instance.GetPlayerCoin());
        Assert.Equal(1, Configure.instance.life);
    }

    [Fact]
    public void With_the_free_coins_switched_off_the_button_is_grey_and_dead_from_the_moment_the_shop_opens()
    {
        using var host = Map(coins: 0);
        var (primary, _) = ScriptAds();
        primary.rewardedReady = true;
        // Must be set before the shop opens, because the test looks at the button after a single
        // frame, and a video is ready, so only this setting can hold it back.
        host.settings.SetInt("watchAdsDisabled", 1);
        MapScene.Instance!.CoinButtonClick();
        host.Frame();
        var shop = ShopManager.instance!;
        Assert.False(shop.freeCoin.interactable);
        Assert.Equal(ShopManager.DisabledTint, shop.freeCoinImage.color);
        Assert.True(shop.freeCoinText.activeSelfFlag);
        Assert.Equal(Texts.Get(Texts.English, ShopManager.NoMoreAds), shop.freeCoinText.GetComponent<UIText>()!.text);
        host.Advance(0.4f);
        Tap(host, Part("ShopPopupMap(Clone)", "FreeCoins"));
        // Longer than the one-second retry, so a video started late by the dead button would be
        // counted as well.
        host.Advance(1.5f);
        Assert.Equal(0, primary.videos);
    }

    [Fact]
    public void A_video_that_arrives_on_the_retry_a_second_later_switches_the_free_coins_off()
    {
        using var host = Map(coins: 0);
        var (primary, _) = ScriptAds();
        MapScene.Instance!.CoinButtonClick();
        WaitOpen(host, "ShopPopupMap(Clone)");
        // No video is ready at this tap, so the shop schedules a retry. The video becomes ready
        // only afterwards, must not start by 0.8 s, and must have started by 1 s.
        Tap(host, Part("ShopPopupMap(Clone)", "FreeCoins"));
        Assert.Equal(0, primary.videos);
        primary.rewardedReady = true;
        host.Advance(0.8f);
        Assert.Equal(0, primary.videos);
        host.Advance(0.2f);
        Assert.Equal(1, primary.videos);
        // The setting is already written while the video is still running, before its end is
        // reported.
        Assert.Equal(1, host.settings.GetInt("watchAdsDisabled"));
        var shop = ShopManager.instance!;
        Assert.False(shop.freeCoin.interactable);
        Assert.Equal(Texts.Get(Texts.English, ShopManager.NoMoreAds), shop.freeCoinText.GetComponent<UIText>()!.text);
        // The button being off does not cancel the reward for the video already showing.
        primary.End(ShowResult.Finished);
        Assert.Equal(Prices.ShopClip.amount, GameData.instance.GetPlayerCoin());
    }

    [Fact]
    public void With_no_video_on_the_retry_either_the_button_says_so_and_is_back_when_the_shop_opens_again()
    {
        using var host = Map(coins: 0);
        ScriptAds();
        MapScene.Instance!.CoinButtonClick();
        WaitOpen(host, "ShopPopupMap(Clone)");
        Tap(host, Part("ShopPopupMap(Clone)", "FreeCoins"));
        // Just past the one-second retry, which finds no video either.
        host.Advance(1.1f);
        var shop = ShopManager.instance!;
        Assert.False(shop.freeCoin.interactable);
        Assert.True(shop.freeCoinText.activeSelfFlag);
        Assert.Equal(Texts.Get(Texts.English, RewardPopup.NoVideo), shop.freeCoinText.GetComponent<UIText>()!.text);
        // Unlike the case where the retry finds a video, nothing is stored, so the button is
        // disabled only for this opening of the shop.
        Assert.Equal(0, host.settings.GetInt("watchAdsDisabled", 0));

        Tap(host, Part("ShopPopupMap(Clone)", "Close"));
        host.Advance(0.6f);
        // The instance is cleared once the shop has closed, so the next one found belongs to a
        // newly opened shop.
        Assert.Null(ShopManager.instance);
        MapScene.Instance!.CoinButtonClick();
        host.Frame();
        Assert.True(ShopManager.instance!.freeCoin.interactable);
        Assert.False(ShopManager.instance.freeCoinText.activeSelfFlag);
    }

    [Fact]
    public void The_first_social_login_gives_its_coins_with_or_without_a_shop_open()
    {
        using var host = Map(coins: 10);
        int bonus = Configure.instance.FBLoginCoin;
        // The static method works with no shop on screen, and the map's counter is updated
        // directly.
        ShopManager.GiveFbLoginCoins();
        Assert.Equal(10 + bonus, GameData.instance.GetPlayerCoin());
        Assert.Equal((10 + bonus).ToString(), MapScene.Instance!.coinText.text);

        MapScene.Instance.CoinButtonClick();
        host.Frame();
        // The instance method pays the bonus again, so the total is 10 plus two bonuses. With a
        // shop open, both its counter and the map's must follow.
        ShopManager.instance!.FbLoginPlusCoin();
        Assert.Equal(10 + 2 * bonus, GameData.instance.GetPlayerCoin());
        Assert.Equal((10 + 2 * bonus).ToString(), MapScene.Instance.coinText.text);
        Assert.Equal((10 + 2 * bonus).ToString(), GameObject.Find("ShopPopupMap(Clone)")!.GetComponent<UIShopPopupMap>()!.coinText!.text);
    }
}
