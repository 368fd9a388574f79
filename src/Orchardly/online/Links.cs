namespace Orchardly;

/// <summary>
/// The store and web links of the game. The last one created is the one in use. The package
/// id, publisher and addresses are settings of the build.
/// </summary>
public sealed class Config : Behaviour
{
    public static Config? instance => GameHost.CurrentOrNull?.Singleton<Config>();

    public string rateMeLinkAndroid = "";
    public string moreGamesLinkAndroid = "";
    public string rateMeLinkIOS = "", moreGamesLinkIOS = "";
    public string webStorePage = "";
    public string privacyPolicy = "";

    protected internal override void Awake()
    {
        host.KeepLast(this);
        Tuning.Apply(this);
    }

    public void RateMe() => host.OpenURL(rateMeLinkAndroid);
    public void MoreGames() => host.OpenURL(moreGamesLinkAndroid);

    /// <summary>The text that goes with a shared screenshot.</summary>
    public string ShareText => "Hey, Let's Play Orchardly.\nDownload it " + webStorePage;
}

/// <summary>The rate-me popup of the map: its button opens the game's store page.</summary>
public sealed class RateMePopup : Behaviour
{
    public GameObject rateMeButton = null!;
    public UIText infoRateMe = null!;

    public string rateMeLinkAndroid => Config.instance?.rateMeLinkAndroid ?? "";

    public void RateMeButtonClick()
    {
        DebugLog.Log("Blipblip: rate me");
        host.OpenURL(rateMeLinkAndroid);
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}

/// <summary>The reward popup of the map: its button asks for a rewarded video worth 30 coins.</summary>
public sealed class RewardPopup : Behaviour
{
    public GameObject rateMeButton = null!;

    public void RewardButtonClick()
    {
        var ads = AdsSettings.Find();
        ads?.SetSelectedAdType("reward");
        ads?.showRewardedVideoCombination();
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}
