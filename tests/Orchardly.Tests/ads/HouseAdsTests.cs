/*
 * Runs the house adverts in full, through the panel the game draws and with no scripted networks:
 * each test opens the map, asks AdsSettings for an advert or taps for one, and then moves the
 * virtual clock on. Panel() looks up the advert on screen, so it must be called after one has been
 * shown. The checks cover when the close button and the payment come, what input gets past the
 * panel, and the hourly cap.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.Online;

/// <summary>The adverts the game draws itself, timed on the virtual clock.</summary>
public class HouseAdsTests
{
    static AdPanel Panel() => GameObject.Find(AdPanel.ObjectName)!.GetComponent<AdPanel>()!;

    [Fact]
    public void The_interstitial_covers_the_screen_and_offers_its_close_button_only_after_3_seconds()
    {
        using var host = Map();
        host.settings.SetInt("adscounter", 1);
        Assert.True(AdsSettings.instance!.showInterstitialCombination());
        host.Frame();
        var panel = Panel();
        Assert.Equal("3", panel.countdown.text);
        // A press anywhere reaches nothing under the advert.
        Assert.IsType<PressBlocker>(host.pointerTargets.At(ScreenPoint(host, GameObject.Find("TopStrip")!.FindChild("Coins")!)));
        // The two steps stand either side of the 3 second mark: at about 2.9 the button is still
        // hidden and the countdown, rounded up, reads 1; at about 3.05 the button is there.
        host.Advance(2.9f);
        Assert.False(panel.closeButton.activeSelfFlag);
        Assert.Equal("1", panel.countdown.text);
        host.Advance(0.15f);
        Assert.True(panel.closeButton.activeSelfFlag);
        Tap(host, panel.closeButton);
        Assert.False(AdsSettings.instance.adOnScreen);
        host.Advance(0.4f);
        Assert.Null(GameObject.Find(AdPanel.ObjectName));
    }

    [Fact]
    public void The_clip_pays_the_shop_clips_coins_when_it_has_played_its_8_seconds_and_lands_them_on_the_counter()
    {
        using var host = Map(coins: 0);
        MapScene.Instance!.CoinButtonClick();
        WaitOpen(host, "ShopPopupMap(Clone)");
        Tap(host, Part("ShopPopupMap(Clone)", "FreeCoins"));
        var panel = Panel();
        Assert.Equal(AdKind.RewardedVideo, panel.kind);
        Assert.Equal("Sprites/Ads/bake_bowl", panel.stage!.sprite);
        double began = host.clock.time;
        host.Advance(4f);
        // Half way: half the ring lit, the cake out of the oven.
        Assert.InRange(panel.litBeads, AdPanel.BeadCount / 2 - 1, AdPanel.BeadCount / 2);
        Assert.StartsWith("Cakes/cake_1_", panel.stage.sprite);
        // This stops at about 7.75 seconds, just short of the end, to show that nothing is paid
        // early; the wait that follows then finds the payment between 7.8 and 8.1.
        host.Advance(3.75f);
        Assert.Equal(0, GameData.instance.GetPlayerCoin());
        host.RunUntil(() => GameData.instance.GetPlayerCoin() > 0, 1f);
        Assert.InRange(host.clock.time - began, 7.8, 8.1);
        int clip = Prices.ShopClip.amount;
        Assert.Equal(clip, GameData.instance.GetPlayerCoin());
        Assert.Equal(clip.ToString(), MapScene.Instance.coinText.text);
        Assert.Equal(clip.ToString(), GameObject.Find("ShopPopupMap(Clone)")!.GetComponent<UIShopPopupMap>()!.coinText!.text);
        // The coins fly to the counter in view and are gone once they land.
        Assert.NotNull(GameObject.Find(CoinShower.ObjectName));
        host.Advance(2f);
        Assert.Null(GameObject.Find(CoinShower.ObjectName));
        Assert.Null(GameObject.Find(AdPanel.ObjectName));
    }

    [Fact]
    public void A_skipped_clip_pays_nothing()
    {
        using var host = Map(coins: 3);
        var ads = AdsSettings.instance!;
        ads.SetSelectedAdType("shop");
        Assert.True(ads.showRewardedVideoCombination());
        host.Advance(5f);
        Tap(host, Panel().skipButton!);
        // The 5 seconds before the skip and the 5 after it go past the clip's 8, so a clip that
        // went on unseen would have paid by now.
        host.Advance(5f);
        Assert.Equal(3, GameData.instance.GetPlayerCoin());
        Assert.False(ads.adOnScreen);
        Assert.Null(GameObject.Find(AdPanel.ObjectName));
    }

    [Fact]
    public void Past_the_hourly_cap_of_free_clips_no_network_plays_one_the_shop_shows_the_wait_and_the_cap_lifts_after_an_hour()
    {
        using var host = Map(coins: 0);
        var ads = AdsSettings.instance!;
        var house = (HouseAdNetwork)ads.primary;
        var partner = (PartnerAdNetwork)ads.second;
        ads.SetSelectedAdType("shop");
        int paid = 0;
        // Uses up the whole hour's allowance. Each clip must end before the next is asked for,
        // since a call during a clip returns true without starting another. The name on the panel
        // shows that the house network plays each one.
        for (int k = 0; k < Prices.ClipsPerHour.amount; k++)
        {
            Assert.True(ads.showRewardedVideoCombination());
            Assert.Equal(house.name, Panel().network.name);
            host.Frame();
            host.RunUntil(() => !ads.adOnScreen, 20f);
            paid += AdsSettings.ShopReward;
        }
        Assert.Equal(paid, GameData.instance.GetPlayerCoin());

        // The cap is the game's: the second network, ready by now, is not asked either.
        host.Advance(partner.cacheSeconds);
        Assert.True(partner.IsReady(AdKind.RewardedVideo));
        Assert.False(ads.showRewardedVideoCombination());
        Assert.False(ads.adOnScreen);
        Assert.Equal(paid, GameData.instance.GetPlayerCoin());

        MapScene.Instance!.CoinButtonClick();
        WaitOpen(host, "ShopPopupMap(Clone)");
        var shop = ShopManager.instance!;
        Assert.False(shop.freeCoin.interactable);
        var message = shop.freeCoinText.GetComponent<UIText>()!;
        Assert.True(shop.freeCoinText.activeSelfFlag);
        Assert.Matches(@"^Next free coins in \d\d:\d\d$", message.text);
        string before = message.text;
        // More than a minute passes, so a wait that was written once and not counted down would
        // fail here.
        host.Advance(61f);
        Assert.NotEqual(before, message.text);

        // A full hour away takes the game past the wait, whatever was left of it; the 0.3 seconds
        // after it give the open shop time to enable the button and hide the text.
        host.Away(TimeSpan.FromHours(1));
        host.Advance(0.3f);
        Assert.True(shop.freeCoin.interactable);
        Assert.False(shop.freeCoinText.activeSelfFlag);
        Assert.True(ads.showRewardedVideoCombination());
    }

    [Fact]
    public void Under_an_advert_the_map_neither_scrolls_nor_hears_the_back_key_until_the_advert_may_close()
    {
        using var host = Map();
        var map = MapScene.Instance!;
        host.settings.SetInt("adscounter", 1);
        Assert.True(AdsSettings.instance!.showInterstitialCombination());
        host.Frame();
        float scroll = map.ScrollPosition;
        var middle = new Vector2(host.screenWidth / 2f, host.screenHeight / 2f);
        // A drag of 300 and a turn of the wheel are the two ways of scrolling tried here; the
        // exact comparison holds only if neither moves the map at all.
        host.pointer.Press(middle);
        host.pointer.MoveTo(middle + new Vector2(0, 300));
        host.pointer.Release(middle + new Vector2(0, 300));
        host.pointer.Wheel(-3);
        host.Frames(4);
        Assert.Equal(scroll, map.ScrollPosition);

        // At about half a second the advert may not close yet, so the key must do nothing: no quit
        // popup, and the panel still there.
        host.pointer.Back();
        host.Advance(0.5f);
        Assert.Null(GameObject.Find("QuitPopup(Clone)"));
        Assert.NotNull(GameObject.Find(AdPanel.ObjectName));

        host.Advance(3f); // the close button is up: the back key closes the advert, and only that
        host.pointer.Back();
        host.Advance(0.5f);
        Assert.False(AdsSettings.instance.adOnScreen);
        Assert.Null(GameObject.Find("QuitPopup(Clone)"));
        Assert.False(host.quitRequested);
    }
}
