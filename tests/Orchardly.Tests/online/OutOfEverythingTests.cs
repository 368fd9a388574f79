/*
 * Plays one way through the map's popups with nothing in hand, checking scene, coins and lives as
 * it goes. Play without a life opens the life popup, Refill without coins opens the shop, and a
 * rewarded clip there pays 15 coins. The test then backs out popup by popup, repeating the taps
 * that could not be paid for before. The order matters, because the later taps use popups that
 * earlier steps left open.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.Online;

/// <summary>A player with no coins and no lives gets going again at once: a clip, a refill, a level.</summary>
public class OutOfEverythingTests
{
    [Fact]
    public void With_0_coins_and_0_lives_a_rewarded_clip_pays_for_the_refill_and_the_level_starts()
    {
        using var host = Map(opened: 3, coins: 0);
        host.resources.AddText("Levels/3", new LevelText("#####", "#####", "#####").Pieces("bgryo", "ryobg", "gobyr").ToString());
        var config = Configure.instance;
        config.life = 0;

        GameObject.Find("Level 3")!.GetComponent<UILevel>()!.LevelClick();
        WaitOpen(host, "LevelPopup(Clone)");
        Tap(host, Part("LevelPopup(Clone)", "Play"));
        WaitOpen(host, "LifePopup(Clone)");
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);

        Tap(host, Part("LifePopup(Clone)", "Refill"));
        WaitOpen(host, "ShopPopupMap(Clone)");
        Tap(host, Part("ShopPopupMap(Clone)", "FreeCoins"));
        // The game's own clip plays to its end: no waiting beyond its 8 seconds.
        host.Frame();
        // adOnScreen is also false before the clip has come up, so a frame runs first; otherwise
        // this wait could end at once.
        host.RunUntil(() => !AdsSettings.instance!.adOnScreen, 15f);
        Assert.Equal(15, GameData.instance.GetPlayerCoin());
        host.Advance(0.5f);

        Tap(host, Part("ShopPopupMap(Clone)", "Close"));
        host.Advance(0.6f);
        Tap(host, Part("LifePopup(Clone)", "Refill"));
        Assert.Equal(config.maxLife, config.life);
        Assert.Equal(15 - config.recoveryCostPerLife * config.maxLife, GameData.instance.GetPlayerCoin());
        Tap(host, Part("LifePopup(Clone)", "Close"));
        host.Advance(0.6f);

        Tap(host, Part("LevelPopup(Clone)", "Play"));
        host.RunUntil(() => host.scenes.activeScene == PlayScene.Name && Board.Find() != null, 5f);
        // Starting the level takes one life from the full set just bought.
        Assert.Equal(config.maxLife - 1, config.life);
        Assert.True(host.clock.time < 60, "the player waited for a life");
    }
}
