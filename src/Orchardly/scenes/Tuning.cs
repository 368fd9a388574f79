namespace Orchardly;

/// <summary>
/// The designers' tuning values, in one place. Every scene applies them to the one
/// <see cref="Configure"/> it creates (a later duplicate destroys itself, so the first set
/// of values stays for the run).
/// </summary>
public static class Tuning
{
    public static void Apply(Configure c)
    {
        // Timings, seconds.
        c.swapTime = 0.2f;
        c.destroyTime = 0.2f;
        c.dropTime = 0.09f;
        c.changingTime = 0.3f;
        c.hintDelay = 5f;

        // Points.
        c.scoreItem = 20;
        c.finishedScoreItem = 60;

        // Coins for winning with one, two, three stars.
        c.bonus1Star = 5;
        c.bonus2Star = 10;
        c.bonus3Star = 15;

        // Shop packages and prices.
        c.package1Amount = 3;
        c.package2Amount = 6;
        c.beginFiveMovesLevel = 10;
        c.beginRainbowLevel = 20;
        c.beginBombBreakerLevel = 23;
        c.beginFiveMovesCost1 = 60; c.beginFiveMovesCost2 = 110;
        c.beginRainbowCost1 = 80; c.beginRainbowCost2 = 150;
        c.beginBombBreakerCost1 = 70; c.beginBombBreakerCost2 = 130;
        c.keepPlayingCost = 90;
        c.skipLevelCost = 150;
        c.singleBreakerCost1 = 40; c.singleBreakerCost2 = 75;
        c.rowBreakerCost1 = 50; c.rowBreakerCost2 = 95;
        c.columnBreakerCost1 = 50; c.columnBreakerCost2 = 95;
        c.rainbowBreakerCost1 = 80; c.rainbowBreakerCost2 = 150;
        c.ovenBreakerCost1 = 60; c.ovenBreakerCost2 = 110;
        c.plusMoves = 5;
        c.showHint = true;

        c.maxLevel = 100;
        c.checkSwap = true;
        c.FBLeaderboard = true;
        c.FBLoginCoin = 100;
        c.encouragingPopup = 4;

        // Lives: five at most, one back every thirty minutes; a full refill costs what one
        // rewarded clip pays, so a player out of coins and lives is one clip from playing.
        c.maxLife = 5;
        c.lifeRecoveryHour = 0;
        c.lifeRecoveryMinute = 30;
        c.lifeRecoverySecond = 0;
        c.recoveryCostPerLife = 3;
    }

    /// <summary>What a player starts with on a first start.</summary>
    public static void Apply(GameData d)
    {
        d.playerCoin = 200;
        d.singleBreaker = 3;
        d.rowBreaker = 3;
        d.columnBreaker = 3;
        d.rainbowBreaker = 2;
        d.ovenBreaker = 2;
        d.beginFiveMoves = 1;
        d.beginRainbow = 1;
        d.beginBombBreaker = 1;
    }

    /// <summary>The store and web addresses of this build.</summary>
    public static void Apply(Config c)
    {
        const string package = "com.orchardly.game", publisher = "Orchardly Games";
        c.rateMeLinkAndroid = "market://details?id=" + package;
        c.moreGamesLinkAndroid = "market://search?q=pub:" + publisher.Replace(' ', '+');
        c.webStorePage = "https://play.google.com/store/apps/details?id=" + package;
        // This build is for the desktop: its store pages open in the browser.
        c.storePlatform = "desktop";
        c.rateMeLinkDesktop = c.webStorePage;
        c.moreGamesLinkDesktop = "https://play.google.com/store/search?q=pub:" + publisher.Replace(' ', '+');
        c.privacyPolicy = "https://orchardly.example/privacy";
    }

    /// <summary>The advert settings of this build.</summary>
    public static void Apply(AdsSettings a)
    {
        a.adsGameID = "orchardly-desktop";
        a.frequency = 3;
    }

    /// <summary>The game's own advert network: clips a player may watch in an hour.</summary>
    public static void Apply(HouseAdNetwork n)
    {
        n.rewardedPerHour = 4;
        n.closeDelay = 3f;
        n.clipSeconds = 8f;
    }

    /// <summary>The second network: what its clips pay and how long it takes to have the next one.</summary>
    public static void Apply(PartnerAdNetwork n)
    {
        n.reward = 10;
        n.cacheSeconds = 20f;
        n.closeDelay = 3f;
        n.clipSeconds = 6f;
    }
}
