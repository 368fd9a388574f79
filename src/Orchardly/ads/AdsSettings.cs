using System.Globalization;

namespace Orchardly;

/// <summary>
/// The adverts of the game: one interstitial in every three result popups (the countdown is
/// kept in the settings, so it carries over between runs), rewarded videos for coins, and the
/// choice between the primary network and the second one it falls back to. One for the whole
/// run: the first one created is kept, later ones remove themselves.
/// </summary>
public sealed class AdsSettings : Behaviour
{
    public static AdsSettings? instance => GameHost.CurrentOrNull?.Singleton<AdsSettings>();
    public static AdsSettings? Find() => instance;

    public const string InterstitialPlacement = "Interstitial_Android", RewardedPlacement = "Rewarded_Android";
    /// <summary>Where the second network shows its adverts.</summary>
    public const string DefaultLocation = "Default";
    public const string AdsCounterKey = "adscounter", WatchAdsDisabledKey = "watchAdsDisabled";

    /// <summary>What the next rewarded video is for: "shop" (free coins) or "reward" (the map's gift).</summary>
    public string selectedAdType = "shop";
    /// <summary>An interstitial comes at every <c>frequency</c>-th result popup.</summary>
    public int frequency = 3;
    /// <summary>The game's id at the primary network (a setting of the build).</summary>
    public string adsGameID = "";

    /// <summary>Coins for a finished video from the shop, and for the map's gift (the economy's table).</summary>
    public static int ShopReward => Prices.ShopClip.amount;
    public static int GiftReward => Prices.GiftClip.amount;

    /// <summary>The primary network and the one used when it has nothing ready.</summary>
    public IAdNetwork primary = null!, second = null!;

    /// <summary>A rewarded video or an interstitial is on screen now.</summary>
    public bool adOnScreen { get; private set; }

    // The second network's events reach the game only while this object is enabled.
    bool listening;

    protected internal override void Awake()
    {
        if (!host.KeepFirst(this)) return;
        Tuning.Apply(this);
        var house = new HouseAdNetwork(host);
        Tuning.Apply(house);
        primary = house;
        var partner = new PartnerAdNetwork(host);
        Tuning.Apply(partner);
        second = partner;
    }

    protected internal override void Start()
    {
        primary.Initialize(adsGameID);
        second.Cache(AdKind.RewardedVideo);
        second.Cache(AdKind.Interstitial);
    }

    protected internal override void OnEnable() => listening = true;
    protected internal override void OnDisable() => listening = false;

    public void SetSelectedAdType(string type) => selectedAdType = type;

    Settings settings => host.settings;

    /// <summary>
    /// Offered after every result popup: counts down "adscounter" and, when its turn comes,
    /// shows an interstitial from whichever network has one. True when one is on screen.
    /// </summary>
    public bool showInterstitialCombination() => InterstitialTurn() && ShowInterstitialNow();

    /// <summary>
    /// Counts one result popup against "adscounter": true when this one's turn for an advert has
    /// come (the counter then starts again, and the shop's free-coins button comes back).
    /// </summary>
    public bool InterstitialTurn()
    {
        int a = settings.GetInt(AdsCounterKey, frequency);
        int b = a < 2 ? 0 : a - 1;
        settings.SetInt(AdsCounterKey, b);
        DebugLog.Log("ads " + b);
        if (a > 1)
        {
            settings.Save();
            return false;
        }
        settings.SetInt(AdsCounterKey, frequency);
        // The shop's free-coins button comes back with every interstitial turn.
        settings.SetInt(WatchAdsDisabledKey, 0);
        settings.Save();
        return true;
    }

    /// <summary>Shows an interstitial from whichever network has one ready; true when one is on screen.</summary>
    public bool ShowInterstitialNow()
    {
        if (adOnScreen) return false;
        if (primary.IsReady(AdKind.Interstitial)) return PrimaryShowInterstitialAd();
        return MyChartboost.showInterstitial(false);
    }

    /// <summary>
    /// Asks for a rewarded video, from the primary network if it has one ready, else from the
    /// second. True means a video is on screen; the coins come only when it finishes.
    /// </summary>
    public bool showRewardedVideoCombination()
    {
        if (adOnScreen)
        {
            // A second press while a video plays must not start another one.
            DebugLog.Log("blipblip: a video is already on screen");
            return true;
        }
        // Free clips are capped an hour and a day, whichever network would play them.
        if (!FreeClips.Available(host))
        {
            DebugLog.Log("blipblip: no more free clips until " + FreeClips.NextAt(host)?.ToString("HH:mm", CultureInfo.InvariantCulture));
            return false;
        }
        if (primary.IsReady(AdKind.RewardedVideo)) return PrimaryShowRewardedAd();
        return MyChartboost.showRewardedVideo();
    }

    public bool PrimaryShowInterstitialAd() => ShowOn(primary, AdKind.Interstitial, InterstitialPlacement, null);

    public bool PrimaryShowRewardedAd() => ShowOn(primary, AdKind.RewardedVideo, RewardedPlacement, PrimaryHandleShowResult);

    internal bool ShowOn(IAdNetwork network, AdKind kind, string placement, Action<ShowResult>? onResult)
    {
        adOnScreen = true;
        bool shown;
        try
        {
            shown = network.Show(kind, result =>
            {
                adOnScreen = false;
                onResult?.Invoke(result);
            });
        }
        catch
        {
            adOnScreen = false;
            throw;
        }
        if (!shown) adOnScreen = false;
        else DebugLog.Log("blipblip: " + network.name + " shows " + placement);
        return shown;
    }

    /// <summary>The end of a primary network video: only a finished one pays.</summary>
    public void PrimaryHandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                DebugLog.Log("The ad was successfully shown.");
                handleCompletedRewardedVideo(ShopReward);
                break;
            case ShowResult.Skipped:
                DebugLog.Log("The ad was skipped before reaching the end.");
                break;
            default:
                DebugLog.LogError("The ad failed to be shown.");
                break;
        }
    }

    /// <summary>The coins of a finished video: the network's amount for the shop, the gift's amount for the map's gift.</summary>
    public void handleCompletedRewardedVideo(int reward)
    {
        var data = GameData.instance;
        int coins = selectedAdType == "shop" ? reward : GiftReward;
        DebugLog.Log("reward " + coins.ToString(CultureInfo.InvariantCulture));
        data.SavePlayerCoin(data.GetPlayerCoin() + coins);
        FreeClips.Record(host);
        AudioManager.Find()?.CoinAddAudio();
        UpdateGUI();
        CoinShower.Play(host, coins);
    }

    /// <summary>Refreshes the coin counters on screen.</summary>
    public void UpdateGUI()
    {
        MapScene.Instance?.UpdateCoinAmountLabel();
        // The play scene's shop and the lose popup under it show the coins too.
        ShopManager.instance?.UpdateCoinAmountLabel();
    }

    public void showBanner() { }
    public void HideBannerAd() { }

    // ------------------------------------------------------------------ the second network's events

    internal void SecondNetworkEnded(AdKind kind, ShowResult result, int reward)
    {
        if (!listening || kind != AdKind.RewardedVideo) return;
        switch (result)
        {
            case ShowResult.Finished:
                didCompleteRewardedVideo(DefaultLocation, reward);
                didCloseRewardedVideo(DefaultLocation);
                break;
            case ShowResult.Skipped:
                didDismissRewardedVideo(DefaultLocation);
                didCloseRewardedVideo(DefaultLocation);
                break;
            default:
                didFailToLoadRewardedVideo(DefaultLocation, "the video could not be played");
                break;
        }
    }

    public void didFailToLoadRewardedVideo(string location, string error) => DebugLog.Log("blipblip: rewarded video failed at " + location + ": " + error);
    public void didDismissRewardedVideo(string location) => DebugLog.Log("blipblip: rewarded video dismissed at " + location);
    public void didCloseRewardedVideo(string location) => DebugLog.Log("blipblip: rewarded video closed at " + location);
    public void didClickRewardedVideo(string location) => DebugLog.Log("blipblip: rewarded video clicked at " + location);
    public void didCacheRewardedVideo(string location) => DebugLog.Log("blipblip: rewarded video cached at " + location);
    public void didDisplayRewardedVideo(string location) => DebugLog.Log("blipblip: rewarded video shown at " + location);
    public void willDisplayVideo(string location) { }
    public bool shouldDisplayRewardedVideo(string location) => true;

    /// <summary>A second-network video has finished: it pays the amount that network reports.</summary>
    public void didCompleteRewardedVideo(string location, int reward)
    {
        UpdateGUI();
        handleCompletedRewardedVideo(reward);
    }
}

/// <summary>The game's calls into the second advert network, at its default location.</summary>
public static class MyChartboost
{
    /// <summary>Shows an interstitial there if the network has one; true when it had one.</summary>
    public static bool showInterstitial(bool forced)
    {
        var ads = AdsSettings.instance;
        if (ads == null) return false;
        var network = ads.second;
        bool available = network.IsReady(AdKind.Interstitial);
        if (available) available = ads.ShowOn(network, AdKind.Interstitial, AdsSettings.DefaultLocation, null);
        return available;
    }

    /// <summary>Shows a rewarded video there if the network has one; true when it had one.</summary>
    public static bool showRewardedVideo()
    {
        var ads = AdsSettings.instance;
        if (ads == null) return false;
        var network = ads.second;
        if (!ads.shouldDisplayRewardedVideo(AdsSettings.DefaultLocation) || !network.IsReady(AdKind.RewardedVideo)) return false;
        bool shown = ads.ShowOn(network, AdKind.RewardedVideo, AdsSettings.DefaultLocation,
            result => ads.SecondNetworkEnded(AdKind.RewardedVideo, result, network.rewardAmount));
        if (shown) ads.didDisplayRewardedVideo(AdsSettings.DefaultLocation);
        return shown;
    }
}
