/*
 * Builds the shop, booster purchase and privacy popups in code, one builder function for each
 * template path. Register hands these builders to the resources; when one runs, it makes the root,
 * adds the popup's behaviour, fills that behaviour's fields with the labels and buttons it makes,
 * and returns the root. The fields have to be set in the builder, because the behaviours use them
 * from Start on. Both coin shops share Body, and the purchase popups come from the rows of Sales
 * through PurchasePopup. Popups lead to one another by template path, through the SingleOpener
 * components that Opener adds.
 */
namespace Orchardly;

/// <summary>
/// The templates of the economy: the map's and the play scene's coin shops, the eight booster
/// purchase popups with their two packages, and the privacy notice.
/// </summary>
public static class ShopTemplates
{
    public const string ShopPopupMap = "Prefabs/Map/ShopPopupMap";
    public const string ShopPopupPlay = "Prefabs/PlayScene/Popups/ShopPopupPlay";
    public const string PrivacyPopup = "Prefabs/Map/PrivacyPopup";

    static readonly Tint Ink = PopupTemplates.Ink, Soft = PopupTemplates.Soft, Cream = PopupTemplates.Cream;

    /// <summary>What each purchase popup sells and how it is shown.</summary>
    public sealed record Sale(BOOSTER_TYPE booster, string template, string titleKey, string lineKey, string icon);

    /// <summary>
    /// One row makes one popup: Register builds a template for each row, and SaleOf finds the row
    /// by its booster. A booster sold through PurchaseOpener therefore needs a row here, with a
    /// template path no other row uses.
    /// </summary>
    public static readonly Sale[] Sales =
    {
        new(BOOSTER_TYPE.SINGLE_BREAKER, "Prefabs/PlayScene/Popups/SingleBoosterPopup", "sale.single.title", "sale.single.line", "Sprites/UI/booster_single"),
        new(BOOSTER_TYPE.COLUMN_BREAKER, "Prefabs/PlayScene/Popups/ColumnBoosterPopup", "sale.column.title", "sale.column.line", "Sprites/UI/booster_column"),
        new(BOOSTER_TYPE.ROW_BREAKER, "Prefabs/PlayScene/Popups/RowBoosterPopup", "sale.row.title", "sale.row.line", "Sprites/UI/booster_row"),
        new(BOOSTER_TYPE.RAINBOW_BREAKER, "Prefabs/PlayScene/Popups/RainbowBoosterPopup", "sale.rainbow.title", "sale.rainbow.line", "Sprites/UI/booster_rainbow"),
        new(BOOSTER_TYPE.OVEN_BREAKER, "Prefabs/PlayScene/Popups/OvenBoosterPopup", "sale.oven.title", "sale.oven.line", "Sprites/UI/booster_oven"),
        new(BOOSTER_TYPE.BEGIN_FIVE_MOVES, "Prefabs/Map/BeginBooster1Popup", "sale.fiveMoves.title", "sale.fiveMoves.line", "Sprites/UI/five_moves"),
        new(BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER, "Prefabs/Map/BeginBooster2Popup", "sale.rainbowStart.title", "sale.rainbowStart.line", "Sprites/Cookies/rainbow"),
        new(BOOSTER_TYPE.BEGIN_BOMB_BREAKER, "Prefabs/Map/BeginBooster3Popup", "sale.bombStart.title", "sale.bombStart.line", "Sprites/Cookies/red_bomb_breaker"),
    };

    /// <summary>
    /// First throws when no row has the booster, so a missing row shows up here and not as an empty
    /// popup.
    /// </summary>
    public static Sale SaleOf(BOOSTER_TYPE b) => Sales.First(s => s.booster == b);

    /// <summary>An opener of the purchase popup of <paramref name="b"/>, on <paramref name="on"/>.</summary>
    public static SingleOpener PurchaseOpener(GameObject on, BOOSTER_TYPE b) => Opener(on, SaleOf(b).template);

    /// <summary>
    /// The path does double duty: it names the template to open, and SingleOpener derives from it
    /// the instance name it searches for to tell whether the popup is already open. Each call adds
    /// another component, so call it once for each popup an object opens.
    /// </summary>
    public static SingleOpener Opener(GameObject on, string template)
    {
        var opener = on.AddComponent<SingleOpener>();
        opener.popupTemplate = template;
        return opener;
    }

    /// <summary>
    /// Texts, prices and package amounts are read inside the builders, so a popup shows the values
    /// in force when it is built, not those at registration.
    /// </summary>
    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(ShopPopupMap, () =>
        {
            var root = PopupTemplates.PopupRoot(ShopPopupMap, new Vector2(600, 700), out var panel);
            var ui = root.AddComponent<UIShopPopupMap>();
            // The top bar hangs from the top edge of the canvas, where it is put when it opens.
            ui.topBar = UI.Node(root, "TopBar", Vector2.Zero);
            // Positions are relative to the bar, whose origin Start moves to the canvas's top
            // edge. On a 720 by 1280 screen the origin goes to y = 640, so the strip's centre, at
            // -70, ends up at 570.
            UI.Image(ui.topBar, "Strip", "Sprites/UI/top_strip", new Vector2(712, 108), new Vector2(0, -70));
            UI.Image(ui.topBar, "Coin", "Sprites/UI/coin", new Vector2(58, 58), new Vector2(-270, -70));
            ui.coinText = UI.Text(ui.topBar, "CoinText", "0", 32, new Vector2(-180, -70), Ink, 120);
            UI.Text(ui.topBar, "Title", Texts.Get("shop.title"), 30, new Vector2(0, -70), Ink, 200);
            UI.Image(ui.topBar, "Video", "Sprites/UI/video", new Vector2(52, 52), new Vector2(180, -70));
            UI.Text(ui.topBar, "Free", Texts.Get("shop.free"), 28, new Vector2(250, -70), Ink, 100);
            // The top bar already shows the coins, so no balance is asked for and the null result
            // is dropped.
            Body(root, panel, withBalance: false, ui.ButtonClickAudio);
            return root;
        });

        resources.RegisterTemplate(ShopPopupPlay, () =>
        {
            var root = PopupTemplates.PopupRoot(ShopPopupPlay, new Vector2(600, 700), out var panel);
            var ui = root.AddComponent<UIShopPopupPlay>();
            // Body returns null only without a balance, so the label is present here. Start writes
            // to it without a null check.
            ui.coinAmount = Body(root, panel, withBalance: true, ui.ButtonClickAudio)!;
            return root;
        });

        foreach (var sale in Sales)
        {
            var s = sale;
            resources.RegisterTemplate(s.template, () => PurchasePopup(s));
        }

        resources.RegisterTemplate(PrivacyPopup, () =>
        {
            var root = PopupTemplates.PopupRoot(PrivacyPopup, new Vector2(600, 600), out _);
            var ui = root.AddComponent<PPhandler>();
            ui.ppObject = root;
            UI.Text(root, "Title", Texts.Get("privacy.title"), 46, new Vector2(0, 225), Ink, 540);
            UI.Text(root, "Notice",
                Texts.Get("privacy.notice"),
                24, new Vector2(0, 70), Soft, 540);
            ui.openButton = PopupTemplates.Button(root, "Open", "Sprites/UI/button_pink", new Vector2(380, 96), new Vector2(0, -90), Texts.Get("privacy.open"), 32, ui.onClickOpenButton).GetComponent<AnimatedButton>()!;
            ui.doneButton = PopupTemplates.Button(root, "Done", "Sprites/UI/button", new Vector2(300, 100), new Vector2(0, -205), Texts.Get("privacy.done"), 38, ui.onClickDoneButton).GetComponent<AnimatedButton>()!;
            // Its way out: the back key and the keys' first focus, never the browser by chance.
            PopupTemplates.BackPresses(root, ui.doneButton.gameObject);
            return root;
        });
    }

    /// <summary>
    /// The root must carry its Popup before this is called, since it is looked up once here and
    /// kept by the click handler. The caller's action runs first, while the popup is not yet
    /// closing.
    /// </summary>
    static void CloseButton(GameObject root, Vector2 at, Action click)
    {
        var popup = root.GetComponent<Popup>()!;
        var close = PopupTemplates.Button(root, "Close", "Sprites/UI/count_badge", new Vector2(64, 64), at, "x", 32, () =>
        {
            click();
            popup.Close();
        });
        // The way out: the back key presses it, and the keys' focus starts on it, not on a purchase.
        PopupTemplates.BackPresses(root, close);
    }

    // The shop's panel: the coins, how to earn them, and the free-coins button. Returns the
    // balance label when asked for one.
    static UIText? Body(GameObject root, GameObject panel, bool withBalance, Action clickAudio)
    {
        var shop = root.AddComponent<ShopManager>();
        UI.Text(root, "Title", Texts.Get("shop.coins"), 50, new Vector2(0, 285), Ink, 540);
        UIText? balance = null;
        if (withBalance)
        {
            UI.Image(root, "BalanceCoin", "Sprites/UI/coin", new Vector2(52, 52), new Vector2(-50, 215));
            balance = UI.Text(root, "CoinAmount", "0", 40, new Vector2(30, 215), Ink, 160);
        }
        // The pile moves down to make room for the balance: 191 high and centred on 92, it reaches
        // up to 187.5, just under the coin, whose lower edge is at 215 - 26 = 189.
        UI.Image(root, "Pile", "Sprites/UI/coin_pile", new Vector2(230, 191), new Vector2(0, withBalance ? 92 : 120));
        UI.Text(root, "Earn", Texts.Format("shop.earn", Texts.Number(Prices.Win1Star.amount), Texts.Number(Prices.Win2Stars.amount), Texts.Number(Prices.Win3Stars.amount)), 24, new Vector2(0, -50), Soft, 540);

        // The button's own caption is left empty, because an icon and two lines of text are laid
        // over it below.
        var button = PopupTemplates.Button(root, "FreeCoins", "Sprites/UI/button", new Vector2(440, 124), new Vector2(0, -160), "", 0, () =>
        {
            clickAudio();
            shop.WatchVideoForCoinButtonClick();
        });
        shop.freeCoin = button.GetComponent<AnimatedButton>()!;
        // Depends on PopupTemplates.Button naming its picture child "Image"; under another name
        // this lookup fails while the shop is being built.
        shop.freeCoinImage = button.FindChild("Image")!.GetComponent<UIImage>()!;
        UI.Image(button, "Video", "Sprites/UI/video", new Vector2(76, 76), new Vector2(-150, 4));
        var caption = UI.Text(button, "Caption", Texts.Get("shop.freeCoins"), 36, new Vector2(40, 16), Cream, 300);
        caption.outline = new Tint(0.25f, 0.1f, 0.2f, 0.6f);
        var sub = UI.Text(button, "Sub", Texts.Count("shop.watch", Prices.ShopClip.amount), 22, new Vector2(40, -24), Cream, 300);
        sub.outline = new Tint(0.25f, 0.1f, 0.2f, 0.5f);

        shop.freeCoinText = UI.Text(root, "FreeCoinText", Texts.Get(RewardPopup.NoVideo), 22, new Vector2(0, -255), Tint.Rgb(190, 60, 80), 560).gameObject;
        // Hidden from the start; ShopManager gets the object itself, not the label, so that it can
        // be switched on and off.
        shop.freeCoinText.SetActive(false);
        CloseButton(root, new Vector2(265, 315), clickAudio);
        return balance;
    }

    static GameObject PurchasePopup(Sale sale)
    {
        var root = PopupTemplates.PopupRoot(sale.template, new Vector2(620, 680), out _);
        var ui = root.AddComponent<UIBoosterPopup>();
        ui.booster = sale.booster;
        // Compares by the enum's order: the play scene's boosters must come up to OVEN_BREAKER and
        // the BEGIN ones after it. A value put in the wrong place would link its popup to the
        // other scene's shop.
        bool inPlay = sale.booster <= BOOSTER_TYPE.OVEN_BREAKER;
        ui.shopPopup = Opener(root, inPlay ? ShopPopupPlay : ShopPopupMap);

        UI.Text(root, "Title", Texts.Get(sale.titleKey), 46, new Vector2(0, 270), Ink, 560);
        UI.Text(root, "Line", Texts.Get(sale.lineKey), 24, new Vector2(0, 210), Soft, 560);
        UI.Image(root, "Coin", "Sprites/UI/coin", new Vector2(44, 44), new Vector2(-46, 150));
        ui.coinText = UI.Text(root, "Coins", "0", 34, new Vector2(24, 150), Ink, 140);

        // Package numbers start at 1 and this array at 0, hence amounts[p - 1] below.
        var amounts = new[] { Configure.instance.package1Amount, Configure.instance.package2Amount };
        for (int package = 1; package <= 2; package++)
        {
            // The buy handler needs its own copy: a for loop's variable is shared by its closures,
            // so both buttons would otherwise pass 3, the value after the loop.
            int p = package;
            // The centres fall at -145 and 145. With cards 260 wide, that leaves a gap of 30
            // between them and keeps both within the 620 wide popup.
            var card = UI.Image(root, "Package" + p, null, new Vector2(260, 330), new Vector2((p - 1.5f) * 290, -60));
            card.color = Tint.Rgb(255, 224, 214);
            card.cornerRadius = 26;
            UI.Image(card.gameObject, "Plate", "Sprites/UI/booster_plate", new Vector2(130, 130), new Vector2(0, 80));
            UI.Image(card.gameObject, "Icon", sale.icon, new Vector2(96, 96), new Vector2(0, 80));
            UI.Text(card.gameObject, "Amount", "x" + amounts[p - 1], 42, new Vector2(0, -15), Ink, 240);
            var buy = PopupTemplates.Button(card.gameObject, "Buy", "Sprites/UI/button", new Vector2(220, 88), new Vector2(0, -110), "", 0, () =>
            {
                ui.ButtonClickAudio();
                ui.BuyButtonClick(p);
            });
            UI.Image(buy, "Coin", "Sprites/UI/coin", new Vector2(44, 44), new Vector2(-52, 3));
            var cost = UI.Text(buy, "Cost", "0", 34, new Vector2(22, 3), Cream, 120);
            cost.outline = new Tint(0.25f, 0.1f, 0.2f, 0.6f);
            // Each price label goes to the field of its own package, matching the number its
            // button passes to BuyButtonClick.
            if (p == 1) ui.cost1 = cost; else ui.cost2 = cost;
        }
        CloseButton(root, new Vector2(278, 310), ui.CloseButtonClick);
        return root;
    }
}
