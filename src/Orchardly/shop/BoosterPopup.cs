using System.Globalization;

namespace Orchardly;

/// <summary>
/// The purchase popup of one booster: two packages for coins. It is offered only while the
/// stock is empty, so a purchase sets the stock to the package's amount. An in-play booster
/// is put in use at once; a begin booster is armed on the level popup.
/// </summary>
public sealed class UIBoosterPopup : Behaviour
{
    public BOOSTER_TYPE booster;
    public UIText cost1 = null!, cost2 = null!;
    /// <summary>A purchase was made less than a second ago; presses meanwhile are ignored.</summary>
    public bool clicking;
    /// <summary>The coin shop, for when coins are short.</summary>
    public PopupOpener shopPopup = null!;
    /// <summary>The player's coins, shown above the packages.</summary>
    public UIText? coinText;

    /// <summary>The instance name of the purchase popup of each booster.</summary>
    public static string PopupName(BOOSTER_TYPE b)
        => ShopTemplates.Sales.FirstOrDefault(s => s.booster == b) is { } sale ? PopupOpener.InstanceName(sale.template) : "";

    /// <summary>The two prices of a booster kind; (0, 0) for none.</summary>
    public static (int first, int second) Prices(BOOSTER_TYPE b)
    {
        var c = Configure.instance;
        return b switch
        {
            BOOSTER_TYPE.SINGLE_BREAKER => (c.singleBreakerCost1, c.singleBreakerCost2),
            BOOSTER_TYPE.COLUMN_BREAKER => (c.columnBreakerCost1, c.columnBreakerCost2),
            BOOSTER_TYPE.ROW_BREAKER => (c.rowBreakerCost1, c.rowBreakerCost2),
            BOOSTER_TYPE.RAINBOW_BREAKER => (c.rainbowBreakerCost1, c.rainbowBreakerCost2),
            BOOSTER_TYPE.OVEN_BREAKER => (c.ovenBreakerCost1, c.ovenBreakerCost2),
            BOOSTER_TYPE.BEGIN_FIVE_MOVES => (c.beginFiveMovesCost1, c.beginFiveMovesCost2),
            BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => (c.beginRainbowCost1, c.beginRainbowCost2),
            BOOSTER_TYPE.BEGIN_BOMB_BREAKER => (c.beginBombBreakerCost1, c.beginBombBreakerCost2),
            _ => (0, 0),
        };
    }

    static bool InPlay(BOOSTER_TYPE b) => b >= BOOSTER_TYPE.SINGLE_BREAKER && b <= BOOSTER_TYPE.OVEN_BREAKER;

    protected internal override void Start()
    {
        if (booster >= BOOSTER_TYPE.SINGLE_BREAKER && booster <= BOOSTER_TYPE.BEGIN_BOMB_BREAKER)
        {
            var (first, second) = Prices(booster);
            cost1.text = first.ToString(CultureInfo.InvariantCulture);
            cost2.text = second.ToString(CultureInfo.InvariantCulture);
        }
        ShowCoins();
    }

    // The coins can change under the popup (a video in the shop opened from it).
    protected internal override void Update() => ShowCoins();

    void ShowCoins()
    {
        if (coinText != null) coinText.text = ShopManager.CoinText;
    }

    public void BuyButtonClick(int package)
    {
        if (clicking) return;
        clicking = true;
        StartCoroutine(ResetButtonClick());

        var config = Configure.instance;
        var (first, second) = Prices(booster);
        int price = package == 1 ? first : second;
        int amount = package == 1 ? config.package1Amount : config.package2Amount;

        var data = GameData.instance;
        if (data.GetPlayerCoin() < price)
        {
            shopPopup.OpenPopup();
            return;
        }
        data.SavePlayerCoin(data.GetPlayerCoin() - price);
        FBAppEvents.SpentCoins(price, booster.ToString());
        AudioManager.Find()?.CoinPayAudio();
        SaveStock(booster, amount);

        if (InPlay(booster))
        {
            var bar = Booster.instance;
            if (bar != null)
            {
                bar.ShowStock(booster);
                bar.ActiveBooster(booster);
            }
            // The board takes touches again once the popup has gone (see OnDestroy): a second
            // press of a double click on Buy must not land on the board under the popup.
            Popup.CloseByName(PopupName(booster));
        }
        else
        {
            int slot = booster - BOOSTER_TYPE.BEGIN_FIVE_MOVES + 1;
            var levelPopup = GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup))?.GetComponent<UILevelPopup>();
            if (levelPopup != null)
            {
                var (number, add) = slot switch
                {
                    1 => (levelPopup.number1, levelPopup.add1),
                    2 => (levelPopup.number2, levelPopup.add2),
                    _ => (levelPopup.number3, levelPopup.add3),
                };
                number.text = amount.ToString(CultureInfo.InvariantCulture);
                add.SetActive(false);
                levelPopup.BeginBoosterClick(slot);
            }
            Popup.CloseByName(PopupName(booster));
            MapScene.Instance?.UpdateCoinAmountLabel();
        }
    }

    static void SaveStock(BOOSTER_TYPE b, int number)
    {
        var d = GameData.instance;
        switch (b)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: d.SaveSingleBreaker(number); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: d.SaveColumnBreaker(number); break;
            case BOOSTER_TYPE.ROW_BREAKER: d.SaveRowBreaker(number); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: d.SaveRainbowBreaker(number); break;
            case BOOSTER_TYPE.OVEN_BREAKER: d.SaveOvenBreaker(number); break;
            case BOOSTER_TYPE.BEGIN_FIVE_MOVES: d.SaveBeginFiveMoves(number); break;
            case BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER: d.SaveBeginRainbow(number); break;
            case BOOSTER_TYPE.BEGIN_BOMB_BREAKER: d.SaveBeginBombBreaker(number); break;
        }
    }

    public System.Collections.IEnumerator ResetButtonClick()
    {
        yield return new WaitForSeconds(1f);
        clicking = false;
    }

    public void CloseButtonClick()
    {
        ButtonClickAudio();
        ReleaseBoard();
    }

    // The board was held while the popup was open.
    void ReleaseBoard()
    {
        if (!InPlay(booster)) return;
        var board = Board.Find();
        if (board != null && board.state == GAME_STATE.OPENING_POPUP) board.state = GAME_STATE.WAITING_USER_SWAP;
    }

    protected internal override void OnDestroy()
    {
        // However the popup went (its close button, the back key), the board plays on, unless
        // another booster's purchase popup has opened meanwhile and holds it.
        for (var b = BOOSTER_TYPE.SINGLE_BREAKER; b <= BOOSTER_TYPE.OVEN_BREAKER; b++)
            if (GameObject.Find(PopupName(b)) is { } other && other != gameObject) return;
        ReleaseBoard();
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}
