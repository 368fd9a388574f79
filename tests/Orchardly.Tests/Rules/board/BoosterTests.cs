/*
 * Plays the boosters of the bar and those chosen before a level, from the click or choice to the
 * change in stock. Play opens a level and hands back the host, the board and the bar; a test then
 * arms a booster with its click method, touches a cell and checks the pieces, the armed booster
 * and the stock. Arming changes only what the next touch does, and the stock falls when the
 * booster is used. Boosters chosen before a level must be set before it opens.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

public class BoosterTests
{
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    /// <summary>
    /// Opens level number 30, which is high enough for the oven button to be shown. The host is
    /// created here but belongs to the caller, which must dispose of it.
    /// </summary>
    static (HeadlessHost host, Orchardly.Board board, Booster bar) Play(Action<LevelText>? edit = null)
    {
        var host = Game.NewHost(seed: 6);
        var level = new LevelText(Floor).Pieces(Rows);
        edit?.Invoke(level);
        var board = Game.PlayLevel(host, level, number: 30);
        host.Frame();
        return (host, board, Booster.instance!);
    }

    /// <summary>
    /// Runs a frame after the press and another after the release, so the board handles them as two
    /// steps. A booster may already have acted on the press.
    /// </summary>
    static void Tap(HeadlessHost host, Orchardly.Board board, int i, int j)
    {
        host.PressAt(board.NodeLocalPosition(i, j));
        host.Frame();
        host.ReleaseAt(board.NodeLocalPosition(i, j));
        host.Frame();
    }

    [Fact]
    public void The_bar_shows_its_buttons_from_their_levels_with_their_stocks()
    {
        var (host, board, bar) = Play();
        using var _ = host;
        Assert.True(bar.ovenBooster.activeSelfFlag);
        Assert.Equal(GameData.instance.GetSingleBreaker().ToString(), bar.singleAmount.text);

        using var low = Game.NewHost();
        Game.PlayLevel(low, new LevelText(Floor).Pieces(Rows), number: 12);
        low.Frame();
        // The instance now refers to the bar of the second game, so it has to be read again; the
        // earlier variable still holds the bar of level 30.
        var lowBar = Booster.instance!;
        Assert.True(lowBar.singleBooster.activeSelfFlag);
        Assert.True(lowBar.rowBooster.activeSelfFlag);
        Assert.False(lowBar.columnBooster.activeSelfFlag);
        Assert.False(lowBar.ovenBooster.activeSelfFlag);
    }

    [Fact]
    public void Arming_takes_the_next_touch_pressing_again_cancels_and_the_stock_drops_only_on_use()
    {
        var (host, board, bar) = Play();
        using var _ = host;
        int stock = GameData.instance.GetSingleBreaker();
        bar.SingleBoosterClick();
        Assert.Equal(BOOSTER_TYPE.SINGLE_BREAKER, board.booster);
        Assert.True(bar.singleActive.activeSelfFlag);
        // While one booster is armed the other buttons are locked, and cancelling frees them
        // again.
        Assert.False(bar.rowBooster.GetComponent<AnimatedButton>()!.interactable);
        bar.SingleBoosterClick();
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
        Assert.True(bar.rowBooster.GetComponent<AnimatedButton>()!.interactable);
        Assert.Equal(stock, GameData.instance.GetSingleBreaker());

        bar.SingleBoosterClick();
        var target = board.At(2, 2)!;
        Tap(host, board, 2, 2);
        // Tap has already run two frames, so the piece may still be going or may be gone; both
        // count as hit.
        Assert.True(target.destroying || !target.alive);
        // The booster takes the touch for itself, so the piece must not be left in a drag. Using
        // it also costs no move: the level still has its 20.
        Assert.False(target.drag);
        Assert.Equal(stock - 1, GameData.instance.GetSingleBreaker());
        Assert.Equal((stock - 1).ToString(), bar.singleAmount.text);
        Assert.Equal(20, board.moveLeft);
    }

    [Fact]
    public void The_buttons_are_pressed_through_the_pointer_on_the_canvas()
    {
        var (host, board, bar) = Play();
        using var _ = host;
        // Goes through the button's place on the screen instead of calling its click method. The
        // press alone brings the click; no release is sent.
        host.pointer.Press(host.ScreenPointOf(bar.rowBooster));
        host.Frame();
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);   // the click comes 0.1 s after the press
        host.Advance(0.12f);
        Assert.Equal(BOOSTER_TYPE.ROW_BREAKER, board.booster);
    }

    [Fact]
    public void A_single_breaker_on_a_rainbow_clears_a_colour_and_the_rainbow()
    {
        var (host, board, bar) = Play(l => l.Item(2, 2, "rainbow"));
        using var _ = host;
        bar.SingleBoosterClick();
        Tap(host, board, 2, 2);
        Assert.True(board.At(2, 2)!.destroying);
        // A filled list shows that the rainbow set off its colour clearing and was not just
        // removed.
        Assert.NotEmpty(board.sameColorList);
    }

    [Fact]
    public void A_row_booster_steps_along_the_row_a_tenth_of_a_second_a_cell()
    {
        // Empties both ends of the row. Five cells at 0.1 s make 0.5 s; a walk that skipped the
        // empty ones would take 0.3 s.
        var (host, board, bar) = Play(l => l.Item(1, 0, null).Item(1, 4, null));
        using var _ = host;
        bar.RowBoosterClick();
        // A press without a release is enough, as the booster starts on the touch and locks
        // swapping while it steps along the row.
        host.PressAt(board.NodeLocalPosition(1, 2));
        host.Frame();
        double began = host.clock.time;
        Assert.True(board.lockSwap);
        host.RunUntil(() => board.matching > 0);
        Assert.Equal(0.5, host.clock.time - began, 2); // five entries, empty ones included
    }

    [Fact]
    public void The_rainbow_booster_takes_only_a_plain_cookie()
    {
        var (host, board, bar) = Play(l => l.Item(2, 2, "marshmallow"));
        using var _ = host;
        bar.RainbowBoosterClick();
        Tap(host, board, 2, 2);
        Assert.Equal(BOOSTER_TYPE.RAINBOW_BREAKER, board.booster);
        // The refused touch on the marshmallow left the booster armed, so this one can use it.
        // Cell (0, 0) holds a b cookie, colour 1, and the pieces gathered must share that colour.
        Tap(host, board, 0, 0);
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
        Assert.All(board.sameColorList, p => Assert.Equal(1, p.color));
    }

    [Fact]
    public void The_oven_touch_a_then_a_again_then_b_then_c_exchanges_b_and_c()
    {
        var (host, board, bar) = Play(l => l.Item(3, 3, "collectible_5"));
        using var _ = host;
        int stock = GameData.instance.GetOvenBreaker();
        bar.OvenBoosterClick();
        Assert.Equal(0, board.dropTime);
        Tap(host, board, 0, 0);
        Assert.NotNull(board.GetNode(0, 0)!.ovenActive);
        // Touching the chosen cell again takes the choice back, so the next touch counts as a
        // first one.
        Tap(host, board, 0, 0);
        Assert.Null(board.GetNode(0, 0)!.ovenActive);
        Assert.Null(board.ovenTouchItem);
        // The pieces are kept before the touches, because afterwards the cells hold each other's
        // piece. One of them is a collectible, which the oven also accepts.
        var b = board.At(1, 1)!;
        var c = board.At(3, 3)!;
        Tap(host, board, 1, 1);
        Tap(host, board, 3, 3);
        host.RunUntil(() => board.booster == BOOSTER_TYPE.NONE);
        Assert.Same(b, board.At(3, 3));
        Assert.Same(c, board.At(1, 1));
        Assert.Null(board.GetNode(1, 1)!.ovenActive);
        // Four touches make one exchange and cost one booster.
        Assert.Equal(stock - 1, GameData.instance.GetOvenBreaker());
        Game.Settle(host, board);
        Assert.Same(c, board.At(1, 1)); // no line needed: they stay exchanged
    }

    [Fact]
    public void An_empty_stock_does_not_arm_the_booster_but_holds_the_board_under_its_purchase_popup()
    {
        var (host, board, bar) = Play();
        using var _ = host;
        GameData.instance.SaveColumnBreaker(0);
        bar.ColumnBoosterClick();
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        var popup = GameObject.Find("ColumnBoosterPopup(Clone)")!.GetComponent<UIBoosterPopup>()!;
        // Closing the popup must give the board back to the player, or it would stay held with no
        // booster armed.
        popup.CloseButtonClick();
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
    }

    [Fact]
    public void Begin_boosters_add_moves_a_rainbow_and_a_bomb_and_take_their_stocks()
    {
        using var host = Game.NewHost(seed: 9);
        var config = Configure.instance;
        var data = GameData.instance;
        // Stocks and choices are set before the level opens, because opening it applies them. Each
        // choice takes one from its stock, so 2, 1, 1 become 1, 0, 0.
        data.SaveBeginFiveMoves(2); data.SaveBeginRainbow(1); data.SaveBeginBombBreaker(1);
        config.beginFiveMoves = config.beginRainbow = config.beginBombBreaker = true;
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows));
        Assert.Equal(20 + config.plusMoves, board.moveLeft);
        Assert.Equal(25, board.UITop!.moves);
        // The fixed layout has neither a rainbow nor a bomb, so the single one of each must come
        // from the boosters.
        Assert.Single(board.nodes, n => n.item!.type == COOKIE_RAINBOW);
        Assert.Single(board.nodes, n => n.item!.IsBombBreaker(n.item.type));
        Assert.Equal((1, 0, 0), (data.GetBeginFiveMoves(), data.GetBeginRainbow(), data.GetBeginBombBreaker()));
        // The notice of the extra moves follows the goals popup and clears the choice.
        Assert.NotNull(GameObject.Find("Plus5MovesPopup(Clone)"));
        Assert.False(config.beginFiveMoves || config.beginRainbow || config.beginBombBreaker);
    }
}
