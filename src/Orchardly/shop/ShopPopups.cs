using System.Globalization;

namespace Orchardly;

/// <summary>The map's coin shop: its top bar sits at the top edge of the canvas and shows the coins.</summary>
public sealed class UIShopPopupMap : Behaviour
{
    public GameObject topBar = null!;
    public UIText? coinText;

    protected internal override void Start()
    {
        topBar.localPosition = new Vector3(0f, host.screenHeight / (float)host.screenWidth * 720f * 0.5f, 0f);
        UpdateCoinAmountLabel();
    }

    public void UpdateCoinAmountLabel()
    {
        if (coinText != null) coinText.text = ShopManager.CoinText;
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}

/// <summary>The play scene's coin shop, opened when coins are short for a booster or for the lose popup's offers.</summary>
public sealed class UIShopPopupPlay : Behaviour
{
    public UIText coinAmount = null!;

    protected internal override void Start() => UpdateCoinAmountLabel();

    public void UpdateCoinAmountLabel() => coinAmount.text = ShopManager.CoinText;

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}
