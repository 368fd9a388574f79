using System.Globalization;

namespace Orchardly;

/// <summary>
/// On each coin shop (the map's and the play scene's): the coin counters' refresh and the
/// free-coins button, which asks for a rewarded video and, when none can be shown, tries once
/// more a second later before it greys itself out.
/// </summary>
public sealed class ShopManager : Behaviour
{
    public static ShopManager? instance
    {
        get
        {
            var s = GameHost.CurrentOrNull?.Singleton<ShopManager>();
            return s != null && s.alive ? s : null;
        }
    }

    /// <summary>The key of what the free coins say once the day's adverts are used up.</summary>
    public const string NoMoreAds = "shop.noMoreAds";
    public static readonly Tint DisabledTint = Tint.Rgb(100, 100, 100, 150);

    public AnimatedButton freeCoin = null!;
    public UIImage freeCoinImage = null!;
    /// <summary>The message shown when no video can be offered; its text is the template's until then.</summary>
    public GameObject freeCoinText = null!;

    UIText? label => freeCoinText.GetComponent<UIText>() ?? freeCoinText.GetComponentInChildren<UIText>();

    protected internal override void Awake()
    {
        if (instance == null) host.SetSingleton(this);
        if (host.settings.GetInt(AdsSettings.WatchAdsDisabledKey, 0) == 1) GreyOut(Texts.Get(NoMoreAds));
    }

    // Set while the button is greyed because the free clips are used up for now.
    bool capped;
    double nextLook;

    /// <summary>The free clips' cap, with the wait to the next clip ticking down on the button's message.</summary>
    protected internal override void Update()
    {
        // The wait shows whole seconds: looking four times a second is enough.
        if (host.clock.time < nextLook) return;
        nextLook = host.clock.time + 0.25;
        if (!FreeClips.Available(host))
        {
            if (!capped || freeCoin.interactable) GreyOut(null);
            capped = true;
            var text = label;
            if (text != null) text.text = NextClipText(host);
        }
        else if (capped)
        {
            // The wait is over: the button is back, unless the adverts switched it off.
            capped = false;
            if (host.settings.GetInt(AdsSettings.WatchAdsDisabledKey, 0) == 1) GreyOut(NoMoreAds);
            else
            {
                freeCoin.interactable = true;
                freeCoinImage.color = Tint.White;
                freeCoinText.SetActive(false);
            }
        }
    }

    /// <summary>What the greyed button says while the free clips are used up: the wait to the next one.</summary>
    public static string NextClipText(GameHost host) => Texts.Format("shop.nextClip", FreeClips.WaitText(host));

    protected internal override void OnDestroy()
    {
        if (host.Singleton<ShopManager>() == this) host.SetSingleton<ShopManager>(null);
    }

    void GreyOut(string? message)
    {
        freeCoin.interactable = false;
        freeCoinImage.color = DisabledTint;
        var text = label;
        if (message != null && text != null) text.text = message;
        freeCoinText.SetActive(true);
    }

    /// <summary>The free-coins button is out of use (greyed, not pressable).</summary>
    public bool freeCoinDisabled => !freeCoin.interactable;

    /// <summary>Refreshes the coin counters in view: this shop's, and the lose popup's or the map's under it.</summary>
    public void UpdateCoinAmountLabel()
    {
        var play = GetComponent<UIShopPopupPlay>();
        if (play != null)
        {
            play.UpdateCoinAmountLabel();
            var lose = GameObject.Find(PopupOpener.InstanceName(PopupTemplates.LosePopup))?.GetComponent<UILosePopup>();
            if (lose != null) lose.coinText.text = CoinText;
        }
        else
        {
            GetComponent<UIShopPopupMap>()?.UpdateCoinAmountLabel();
            MapScene.Instance?.UpdateCoinAmountLabel();
        }
    }

    /// <summary>The player's coins as the counters show them, grouped as the language writes numbers.</summary>
    public static string CoinText => Texts.Number(GameData.instance.GetPlayerCoin());

    public void WatchVideoForCoinButtonClick()
    {
        var ads = AdsSettings.instance;
        if (ads == null) return;
        ads.SetSelectedAdType("shop");
        if (ads.showRewardedVideoCombination()) return;
        StartCoroutine(waitThenShowAds());
    }

    public System.Collections.IEnumerator waitThenShowAds()
    {
        yield return new WaitForSeconds(1f);
        var ads = AdsSettings.instance;
        if (ads != null && ads.showRewardedVideoCombination())
        {
            host.settings.SetInt(AdsSettings.WatchAdsDisabledKey, 1);
            host.settings.Save();
            GreyOut(Texts.Get(NoMoreAds));
        }
        // Still nothing: greyed for now, with the message the button already had; the setting
        // stays, so the button is back when the shop opens again.
        else GreyOut(null);
    }

    /// <summary>The coins for the first login to the social network.</summary>
    public void FbLoginPlusCoin()
    {
        AddFbLoginCoins();
        UpdateCoinAmountLabel();
    }

    /// <summary>
    /// The first-login coins whether or not a shop is open: through the open shop when there is
    /// one, else straight to the saved coins and the counter in view.
    /// </summary>
    public static void GiveFbLoginCoins()
    {
        var shop = instance;
        if (shop != null) shop.FbLoginPlusCoin();
        else
        {
            AddFbLoginCoins();
            MapScene.Instance?.UpdateCoinAmountLabel();
        }
    }

    static void AddFbLoginCoins()
    {
        var data = GameData.instance;
        data.SavePlayerCoin(data.GetPlayerCoin() + Configure.instance.FBLoginCoin);
        AudioManager.Find()?.CoinAddAudio();
    }
}
