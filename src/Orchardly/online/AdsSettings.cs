namespace Orchardly;

/// <summary>
/// The advert service of the game. Until an ad network is connected it shows nothing: it only
/// writes what it would have offered to the debug log.
/// </summary>
public sealed class AdsSettings : Behaviour
{
    public static AdsSettings? Find() => GameHost.CurrentOrNull?.Singleton<AdsSettings>();

    protected internal override void Awake() => host.KeepFirst(this);

    /// <summary>What the next rewarded video is for: "shop" or "reward".</summary>
    public string selectedAdType = "shop";

    public void SetSelectedAdType(string type) => selectedAdType = type;

    /// <summary>Offers an interstitial advert between levels.</summary>
    public void showInterstitialCombination() => DebugLog.Log("blipblip: interstitial offered (no ad network connected)");

    /// <summary>Asks for a rewarded video; false while no ad network is connected.</summary>
    public bool showRewardedVideoCombination()
    {
        DebugLog.Log("blipblip: rewarded video for " + selectedAdType + " asked for (no ad network connected)");
        return false;
    }
}
