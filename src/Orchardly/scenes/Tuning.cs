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

        // Coins, prices and the shop's packages: the economy's table, with its reasons.
        c.bonus1Star = Prices.Win1Star.amount;
        c.bonus2Star = Prices.Win2Stars.amount;
        c.bonus3Star = Prices.Win3Stars.amount;
        c.package1Amount = Prices.PackageSmall.amount;
        c.package2Amount = Prices.PackageLarge.amount;
        c.beginFiveMovesLevel = 10;
        c.beginRainbowLevel = 20;
        c.beginBombBreakerLevel = 23;
        c.beginFiveMovesCost1 = Prices.BeginFiveMoves.amount; c.beginFiveMovesCost2 = Prices.BeginFiveMovesLarge.amount;
        c.beginRainbowCost1 = Prices.BeginRainbow.amount; c.beginRainbowCost2 = Prices.BeginRainbowLarge.amount;
        c.beginBombBreakerCost1 = Prices.BeginBomb.amount; c.beginBombBreakerCost2 = Prices.BeginBombLarge.amount;
        c.keepPlayingCost = Prices.KeepPlaying.amount;
        c.skipLevelCost = Prices.SkipLevel.amount;
        c.singleBreakerCost1 = Prices.SingleBreaker.amount; c.singleBreakerCost2 = Prices.SingleBreakerLarge.amount;
        c.rowBreakerCost1 = Prices.RowBreaker.amount; c.rowBreakerCost2 = Prices.RowBreakerLarge.amount;
        c.columnBreakerCost1 = Prices.ColumnBreaker.amount; c.columnBreakerCost2 = Prices.ColumnBreakerLarge.amount;
        c.rainbowBreakerCost1 = Prices.RainbowBreaker.amount; c.rainbowBreakerCost2 = Prices.RainbowBreakerLarge.amount;
        c.ovenBreakerCost1 = Prices.OvenBreaker.amount; c.ovenBreakerCost2 = Prices.OvenBreakerLarge.amount;
        c.plusMoves = 5;
        c.showHint = true;

        c.maxLevel = 100;
        c.checkSwap = true;
        c.FBLeaderboard = true;
        c.FBLoginCoin = Prices.FirstLogin.amount;
        c.encouragingPopup = 4;

        // Lives (the economy's table says why these).
        c.maxLife = Prices.MaxLives.amount;
        c.lifeRecoveryHour = Prices.LifeMinutes.amount / 60;
        c.lifeRecoveryMinute = Prices.LifeMinutes.amount % 60;
        c.lifeRecoverySecond = 0;
        c.recoveryCostPerLife = Prices.LifeRefillPerLife.amount;
    }

    /// <summary>What a player starts with on a first start.</summary>
    public static void Apply(GameData d)
    {
        d.playerCoin = Prices.StartingCoins.amount;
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
        n.rewardedPerHour = Prices.ClipsPerHour.amount;
        n.closeDelay = 3f;
        n.clipSeconds = 8f;
    }

    /// <summary>The second network: what its clips pay and how long it takes to have the next one.</summary>
    public static void Apply(PartnerAdNetwork n)
    {
        n.reward = Prices.ShopClip.amount; // the shop says one amount, whichever network plays the clip
        n.cacheSeconds = 20f;
        n.closeDelay = 3f;
        n.clipSeconds = 6f;
    }
}
