/*
 * Plays one long path on the map with neither coins nor lives: a refused level start, the lives
 * popup, the shop's free clips, the paid refill and the level itself. The popups stack, so each
 * one closed brings back the one that opened it, and the order of presses matters. Amounts are
 * computed from Configure and Prices, so the test follows changes in prices.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.Online;

/// <summary>A player with no coins and no lives gets going again at once: a clip, a refill, a level.</summary>
public class OutOfEverythingTests
{
    [Fact]
    public void With_0_coins_and_0_lives_an_hours_free_clips_pay_for_the_refill_and_the_level_starts()
    {
        using var host = Map(opened: 3, coins: 0);
        host.resources.AddText("Levels/3", new LevelText("#####", "#####", "#####").Pieces("bgryo", "ryobg", "gobyr").ToString());
        var config = Configure.instance;
        config.life = 0;

        GameObject.Find("Level 3")!.GetComponent<UILevel>()!.LevelClick();
        WaitOpen(host, "LevelPopup(Clone)");
        Tap(host, Part("LevelPopup(Clone)", "Play"));
        WaitOpen(host, "LifePopup(Clone)");
        // Pressing Play without a life must open the lives popup and leave the map as the active
        // scene.
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);

        Tap(host, Part("LifePopup(Clone)", "Refill"));
        WaitOpen(host, "ShopPopupMap(Clone)");
        // The game's own clips play to their end: an hour's free clips pay a full refill.
        int clips = (config.recoveryCostPerLife * config.maxLife + Prices.ShopClip.amount - 1) / Prices.ShopClip.amount;
        // The division rounds up: with a refill of 100 and clips of 30, 129 / 30 gives 4 clips.
        Assert.True(clips <= Prices.ClipsPerHour.amount, "an hour's clips do not pay a refill");
        for (int k = 0; k < clips; k++)
        {
            Tap(host, Part("ShopPopupMap(Clone)", "FreeCoins"));
            host.Frame();
            // Waits for the advert to go away, so it must already be on screen here or the wait
            // ends at once.
            host.RunUntil(() => !AdsSettings.instance!.adOnScreen, 15f);
            host.Advance(0.5f);
        }
        int earned = clips * Prices.ShopClip.amount;
        Assert.Equal(earned, GameData.instance.GetPlayerCoin());

        Tap(host, Part("ShopPopupMap(Clone)", "Close"));
        host.Advance(0.6f);
        Tap(host, Part("LifePopup(Clone)", "Refill"));
        Assert.Equal(config.maxLife, config.life);
        Assert.Equal(earned - config.recoveryCostPerLife * config.maxLife, GameData.instance.GetPlayerCoin());
        // The refill done, the lives popup closes by itself.
        host.Advance(LifePopup.CloseAfterRefill + 0.6f);
        Assert.Null(GameObject.Find("LifePopup(Clone)"));

        Tap(host, Part("LevelPopup(Clone)", "Play"));
        host.RunUntil(() => host.scenes.activeScene == PlayScene.Name && Board.Find() != null, 5f);
        // Starting the level takes one life from the full refill.
        Assert.Equal(config.maxLife - 1, config.life);
        Assert.True(host.clock.time < 60, "the player waited for a life");
    }
}
