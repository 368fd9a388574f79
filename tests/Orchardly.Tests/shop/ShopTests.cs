/*
 * Buys booster packages through simulated pointer taps, for boosters used on the board and for
 * those armed on the map's level popup, and checks what each purchase does to coins, stock, popups
 * and board. In-play tests go through PlayWithEmptyStock, which writes the saved stock and coins,
 * starts a level and opens the purchase popup. Begin tests make the same preparations on a map
 * host and go through the level popup. Saved data, configuration and the booster bar are reached
 * through static instances, so the host is created first and disposed when the test ends.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.Progress;

/// <summary>The booster purchase popups, opened and bought from with the pointer.</summary>
public class BoosterPurchaseTests
{
    /// <summary>
    /// A five by five board. No letter in Rows stands next to its equal, across or down, so the
    /// pieces start without a ready match.
    /// </summary>
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    /// <summary>
    /// Pairs five in-play boosters with packages 1 and 2, which makes ten cases.
    /// </summary>
    public static IEnumerable<object[]> InPlay()
    {
        foreach (var b in new[] { BOOSTER_TYPE.SINGLE_BREAKER, BOOSTER_TYPE.COLUMN_BREAKER, BOOSTER_TYPE.ROW_BREAKER, BOOSTER_TYPE.RAINBOW_BREAKER, BOOSTER_TYPE.OVEN_BREAKER })
            for (int package = 1; package <= 2; package++) yield return new object[] { b, package };
    }

    public static IEnumerable<object[]> Begin()
    {
        foreach (var b in new[] { BOOSTER_TYPE.BEGIN_FIVE_MOVES, BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER, BOOSTER_TYPE.BEGIN_BOMB_BREAKER })
            for (int package = 1; package <= 2; package++) yield return new object[] { b, package };
    }

    /// <summary>
    /// The last arm answers for OVEN_BREAKER and for any value not named, so a begin booster passed
    /// here would silently get the oven button. Amount below has the same rule.
    /// </summary>
    static GameObject Button(Booster bar, BOOSTER_TYPE b) => b switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => bar.singleBooster,
        BOOSTER_TYPE.COLUMN_BREAKER => bar.columnBooster,
        BOOSTER_TYPE.ROW_BREAKER => bar.rowBooster,
        BOOSTER_TYPE.RAINBOW_BREAKER => bar.rainbowBooster,
        _ => bar.ovenBooster,
    };

    static UIText Amount(Booster bar, BOOSTER_TYPE b) => b switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => bar.singleAmount,
        BOOSTER_TYPE.COLUMN_BREAKER => bar.columnAmount,
        BOOSTER_TYPE.ROW_BREAKER => bar.rowAmount,
        BOOSTER_TYPE.RAINBOW_BREAKER => bar.rainbowAmount,
        _ => bar.ovenAmount,
    };

    /// <summary>
    /// Begin boosters are read from the saved data directly; the in-play ones fall through to
    /// Booster.Stock.
    /// </summary>
    static int Stock(BOOSTER_TYPE b)
    {
        var d = GameData.instance;
        return b switch
        {
            BOOSTER_TYPE.BEGIN_FIVE_MOVES => d.GetBeginFiveMoves(),
            BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => d.GetBeginRainbow(),
            BOOSTER_TYPE.BEGIN_BOMB_BREAKER => d.GetBeginBombBreaker(),
            _ => Booster.Stock(b),
        };
    }

    /// <summary>
    /// The default arm clears BEGIN_BOMB_BREAKER, so a new booster type needs its own case or it
    /// would empty the wrong stock.
    /// </summary>
    static void Empty(BOOSTER_TYPE b)
    {
        var d = GameData.instance;
        switch (b)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: d.SaveSingleBreaker(0); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: d.SaveColumnBreaker(0); break;
            case BOOSTER_TYPE.ROW_BREAKER: d.SaveRowBreaker(0); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: d.SaveRainbowBreaker(0); break;
            case BOOSTER_TYPE.OVEN_BREAKER: d.SaveOvenBreaker(0); break;
            case BOOSTER_TYPE.BEGIN_FIVE_MOVES: d.SaveBeginFiveMoves(0); break;
            case BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER: d.SaveBeginRainbow(0); break;
            default: d.SaveBeginBombBreaker(0); break;
        }
    }

    /// <summary>
    /// Any package number other than 1 counts as the second package, here and in Amount below. The
    /// expected values come from the game's own tables, so a change of price does not break the
    /// tests.
    /// </summary>
    static int Price(BOOSTER_TYPE b, int package) => package == 1 ? UIBoosterPopup.Prices(b).first : UIBoosterPopup.Prices(b).second;
    static int Amount(int package) => package == 1 ? Configure.instance.package1Amount : Configure.instance.package2Amount;

    // Level 30 shows all five booster buttons; the booster's stock is empty and the coins are given.
    static (HeadlessHost host, Orchardly.Board board, Booster bar) PlayWithEmptyStock(BOOSTER_TYPE b, Func<int> coins)
    {
        var host = Game.NewHost(seed: 6);
        // Stock and coins are saved before the level starts, so the booster bar comes up with them
        // already in place.
        Empty(b);
        // The balance comes as a delegate so that a price used in it is looked up after the host
        // has been created, not while the caller's arguments are evaluated.
        GameData.instance.SavePlayerCoin(coins());
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
        host.Frame();
        var bar = Booster.instance!;
        Tap(host, Button(bar, b));
        WaitOpen(host, UIBoosterPopup.PopupName(b));
        // The host is handed over still running; the caller has to dispose it.
        return (host, board, bar);
    }

    [Theory]
    [MemberData(nameof(InPlay))]
    public void An_in_play_booster_at_stock_0_holds_the_board_and_the_exact_price_buys_the_package_and_puts_it_in_use(BOOSTER_TYPE b, int package)
    {
        var (host, board, bar) = PlayWithEmptyStock(b, () => Price(b, package));
        // A deconstructed tuple cannot be declared with using, so a second variable takes on
        // disposing the host.
        using var _ = host;
        int price = Price(b, package);
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        var popup = GameObject.Find(UIBoosterPopup.PopupName(b))!.GetComponent<UIBoosterPopup>()!;
        Assert.Equal(price.ToString(), (package == 1 ? popup.cost1 : popup.cost2).text);

        Tap(host, Part(UIBoosterPopup.PopupName(b), $"Package{package}/Buy"));
        // The balance was exactly the price, so 0 left means the full price was taken once.
        Assert.Equal(0, GameData.instance.GetPlayerCoin());
        Assert.Equal(Amount(package), Booster.Stock(b));
        Assert.Equal(Amount(package).ToString(), Amount(bar, b).text);
        // The booster is selected on the board while the stock still equals the whole package:
        // being put in use does not spend one.
        Assert.Equal(b, board.booster);
        // Time for the closing popup to go away; only after that is the board checked for taking
        // swaps again.
        host.Advance(0.6f);
        Assert.Null(GameObject.Find(UIBoosterPopup.PopupName(b)));
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
    }

    [Theory]
    [MemberData(nameof(Begin))]
    public void A_begin_booster_at_stock_0_opens_its_purchase_popup_and_the_exact_price_arms_it_on_the_level_popup(BOOSTER_TYPE b, int package)
    {
        using var host = Map();
        int price = Price(b, package);
        GameData.instance.SavePlayerCoin(price);
        // A one-row level of three pieces is enough, as the test opens the level popup but never
        // plays.
        host.resources.AddText("Levels/25", new LevelText("###").Pieces("bgr").ToString());
        Empty(b);
        GameObject.Find("Level 25")!.GetComponent<UILevel>()!.LevelClick();
        WaitOpen(host, "LevelPopup(Clone)");
        // Turns the booster into the popup's slot number and relies on the three begin values
        // being consecutive: BEGIN_FIVE_MOVES gives 0 + 1 = 1 and BEGIN_BOMB_BREAKER gives 2 + 1 =
        // 3.
        int slot = b - BOOSTER_TYPE.BEGIN_FIVE_MOVES + 1;
        var levelPopup = GameObject.Find("LevelPopup(Clone)")!.GetComponent<UILevelPopup>()!;
        // With no stock the slot shows its add button, and tapping the slot then leads to the
        // purchase popup.
        Assert.True((slot switch { 1 => levelPopup.add1, 2 => levelPopup.add2, _ => levelPopup.add3 }).activeSelfFlag);

        Tap(host, Part("LevelPopup(Clone)", "Booster" + slot));
        WaitOpen(host, UIBoosterPopup.PopupName(b));
        Tap(host, Part(UIBoosterPopup.PopupName(b), $"Package{package}/Buy"));

        Assert.Equal(0, GameData.instance.GetPlayerCoin());
        Assert.Equal("0", MapScene.Instance!.coinText.text);
        Assert.Equal(Amount(package), Stock(b));
        var (number, add, tick) = slot switch
        {
            1 => (levelPopup.number1, levelPopup.add1, levelPopup.tick1),
            2 => (levelPopup.number2, levelPopup.add2, levelPopup.tick2),
            _ => (levelPopup.number3, levelPopup.add3, levelPopup.tick3),
        };
        Assert.Equal(Amount(package).ToString(), number.text);
        // The add button gives way to the tick, so the bought booster is armed without a further
        // tap.
        Assert.False(add.activeSelfFlag);
        Assert.True(tick.activeSelfFlag);
        var c = Configure.instance;
        Assert.True(slot switch { 1 => c.beginFiveMoves, 2 => c.beginRainbow, _ => c.beginBombBreaker });
        host.Advance(0.6f);
        Assert.Null(GameObject.Find(UIBoosterPopup.PopupName(b)));
        Assert.NotNull(GameObject.Find("LevelPopup(Clone)"));
    }

    [Theory]
    [InlineData(BOOSTER_TYPE.ROW_BREAKER, "ShopPopupPlay(Clone)")]
    [InlineData(BOOSTER_TYPE.OVEN_BREAKER, "ShopPopupPlay(Clone)")]
    public void One_coin_short_opens_the_play_shop_and_pays_and_gives_nothing(BOOSTER_TYPE b, string shop)
    {
        // The balance is one below the price of package 2, the nearest amount that must still be
        // refused.
        var (host, board, _) = PlayWithEmptyStock(b, () => Price(b, 2) - 1);
        using var __ = host;
        int price = Price(b, 2);
        Tap(host, Part(UIBoosterPopup.PopupName(b), "Package2/Buy"));
        Assert.NotNull(GameObject.Find(shop));
        Assert.Equal(price - 1, GameData.instance.GetPlayerCoin());
        Assert.Equal(0, Booster.Stock(b));
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
        // The board stays held because the purchase popup remains open along with the shop.
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        Assert.NotNull(GameObject.Find(UIBoosterPopup.PopupName(b)));
    }

    [Fact]
    public void A_begin_booster_one_coin_short_opens_the_map_shop()
    {
        using var host = Map();
        // The same one-coin shortage, reached from the map, must lead to the map's shop instead of
        // the one used during play.
        GameData.instance.SavePlayerCoin(Price(BOOSTER_TYPE.BEGIN_BOMB_BREAKER, 1) - 1);
        host.resources.AddText("Levels/25", new LevelText("###").Pieces("bgr").ToString());
        Empty(BOOSTER_TYPE.BEGIN_BOMB_BREAKER);
        GameObject.Find("Level 25")!.GetComponent<UILevel>()!.LevelClick();
        WaitOpen(host, "LevelPopup(Clone)");
        Tap(host, Part("LevelPopup(Clone)", "Booster3"));
        WaitOpen(host, "BeginBooster3Popup(Clone)");
        Tap(host, Part("BeginBooster3Popup(Clone)", "Package1/Buy"));
        Assert.NotNull(GameObject.Find("ShopPopupMap(Clone)"));
        Assert.Equal(0, GameData.instance.GetBeginBombBreaker());
        Assert.False(Configure.instance.beginBombBreaker);
    }

    [Theory]
    [InlineData(0.03f)]  // both presses before the first click fires
    [InlineData(0.12f)]  // the second after the purchase, while the popup closes over the board
    public void A_double_click_on_buy_pays_once_and_the_second_press_does_not_reach_the_board(float gap)
    {
        var b = BOOSTER_TYPE.SINGLE_BREAKER;
        // Coins for three packages, so a second purchase would not fail for lack of money. From 3
        // × price, one purchase leaves 2 × price and two would leave only 1 × price.
        var (host, board, _) = PlayWithEmptyStock(b, () => Price(b, 1) * 3);
        using var __ = host;
        int price = Price(b, 1);
        DoubleTap(host, Part(UIBoosterPopup.PopupName(b), "Package1/Buy"), gap);
        host.Advance(1.2f);
        Assert.Equal(price * 2, GameData.instance.GetPlayerCoin());
        // Bought and in use, not spent on whatever piece lay under the button.
        Assert.Equal(Amount(1), Booster.Stock(b));
        Assert.Equal(b, board.booster);
        // A press that got through to the board would use the selected booster and start
        // destroying pieces.
        Assert.Empty(board.Destroying());
    }

    [Fact]
    public void The_close_button_gives_the_board_back_and_buys_nothing()
    {
        var (host, board, _) = PlayWithEmptyStock(BOOSTER_TYPE.RAINBOW_BREAKER, () => 500);
        using var __ = host;
        Tap(host, Part("RainbowBoosterPopup(Clone)", "Close"));
        // The board is free right after the tap, before the popup object has gone.
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
        host.Advance(0.6f);
        Assert.Null(GameObject.Find("RainbowBoosterPopup(Clone)"));
        Assert.Equal(500, GameData.instance.GetPlayerCoin());
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
    }

    [Fact]
    public void A_popup_taken_down_without_its_close_button_still_gives_the_board_back()
    {
        var (host, board, _) = PlayWithEmptyStock(BOOSTER_TYPE.COLUMN_BREAKER, () => 0);
        using var __ = host;
        // Closes the popup by name, past the Close button's handler, so giving the board back
        // cannot depend on that button alone.
        Popup.CloseByName("ColumnBoosterPopup(Clone)");
        host.Advance(0.6f);
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
    }
}
