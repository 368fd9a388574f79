/*
 * Presses buttons, the back key and cells at awkward moments and checks that the turn, the popups
 * and the oven booster each finish cleanly. Play loads one fixed six by six board with the moves,
 * goal and level number a test asks for, Tap presses a scene object, and Touch presses and
 * releases a cell. Popups are looked up by object name in the scene, and time passes only when the
 * host is stepped, so each action is followed by frames or an Advance.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

/// <summary>
/// No button, key or popup reaches the board while a turn runs, the end of a turn always comes,
/// and a booster given up leaves nothing half chosen.
/// </summary>
public class TurnGuardTests
{
    /// <summary>
    /// Rows holds one letter for each cell of this floor, so the two must keep the same size.
    /// </summary>
    static readonly string[] Floor = { "######", "######", "######", "######", "######", "######" };
    // (1,2) up makes three blue in row 0.
    static readonly string[] Rows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };

    /// <summary>
    /// The caller owns the returned host and disposes it.
    /// </summary>
    static (HeadlessHost host, Orchardly.Board board) Play(int moves, string goal = "1,100000", int level = 5)
    {
        var host = Game.NewHost(seed: 12);
        var text = new LevelText(Floor).Pieces(Rows).Prop("moves", moves).Prop("target_1", goal)
            .Prop("score_1_star", 20).Prop("score_2_star", 40).Prop("score_3_star", 60);
        return (host, Game.PlayLevel(host, text, number: level));
    }

    static void Tap(HeadlessHost host, GameObject o)
    {
        // The frames afterwards let the press be handled before the caller looks at the result.
        host.PressOn(o);
        host.Frames(2);
    }

    static void Touch(HeadlessHost host, Orchardly.Board board, int i, int j)
    {
        var at = board.NodeLocalPosition(i, j);
        // Press and release come at the same point, so the touch can not turn into a drag.
        host.PressAt(at);
        host.ReleaseAt(at);
        host.Frames(2);
    }

    /// <summary>
    /// The one move clears three blue: a goal of 3 is met and gives the win popup, one of 30 is not
    /// and gives the lose popup.
    /// </summary>
    [Theory]
    [InlineData(false, "2,3,1", "WinPopup(Clone)")]
    [InlineData(false, "2,30,1", "LosePopup(Clone)")]
    [InlineData(true, "2,3,1", "WinPopup(Clone)")]
    [InlineData(true, "2,30,1", "LosePopup(Clone)")]
    public void Pause_asked_for_during_the_last_turn_does_nothing_and_the_level_still_ends(bool backKey, string goal, string result)
    {
        var (host, board) = Play(moves: 1, goal: goal);
        using var _ = host;
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        // Waiting until pieces are being destroyed puts the pause request in the middle of the
        // turn.
        host.RunUntil(() => board.destroyingItems > 0, 5f);
        if (backKey) host.pointer.Back();
        else Tap(host, GameObject.Find("SettingsButton")!);
        bool paused = false;
        // Runs for at most 12 seconds of game time, or until the result shows. The popup is looked
        // for on each frame and remembered, since one that opened and closed again would be missed
        // by a single look at the end.
        for (double end = host.clock.time + 12; host.clock.time < end && GameObject.Find(result) == null;)
        {
            host.Frame();
            paused |= GameObject.Find("SettingsPopup(Clone)") != null;
        }
        Assert.False(paused, "the pause popup opened in the middle of the turn");
        Assert.NotNull(GameObject.Find(result));
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
    }

    /// <summary>
    /// The waits let the popup's opening and closing run out before the scene is searched. Pausing
    /// costs no move.
    /// </summary>
    [Fact]
    public void The_back_key_opens_the_pause_popup_between_turns_and_closes_it_again()
    {
        var (host, board) = Play(moves: 10);
        using var _ = host;
        Game.Settle(host, board);
        host.pointer.Back();
        host.Advance(0.5f);
        Assert.NotNull(GameObject.Find("SettingsPopup(Clone)"));
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);

        host.pointer.Back();
        host.Advance(0.7f);
        Assert.Null(GameObject.Find("SettingsPopup(Clone)"));
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
        Assert.Equal(10, board.moveLeft);
    }

    /// <summary>
    /// The held piece would make three blue if it went up, so a swap let through would spend a move
    /// and clear the row. The blue pieces still in place show that neither happened.
    /// </summary>
    [Fact]
    public void A_drag_held_while_the_pause_popup_opens_swaps_nothing_under_it()
    {
        var (host, board) = Play(moves: 10);
        using var _ = host;
        Game.Settle(host, board);
        var from = board.NodeLocalPosition(1, 2);
        host.PressAt(from);
        host.Frame();
        host.pointer.Back();
        host.Advance(0.3f);
        Assert.NotNull(GameObject.Find("SettingsPopup(Clone)"));
        host.MoveTo(from + new Vector3(0, 0.6f, 0));
        host.Frames(2);
        host.ReleaseAt(from + new Vector3(0, 0.6f, 0));
        host.Advance(1f);
        Assert.Equal(10, board.moveLeft);
        Assert.False(board.lockSwap);
        Assert.Equal(COOKIE_1, board.At(0, 0)!.type);
        Assert.Equal(COOKIE_1, board.At(0, 1)!.type);
        Assert.Equal(COOKIE_1, board.At(1, 2)!.type);
    }

    [Fact]
    public void The_oven_given_up_after_its_first_touch_forgets_that_touch_and_swaps_the_next_two()
    {
        var (host, board) = Play(moves: 10, level: 30);
        using var _ = host;
        GameData.instance.SaveOvenBreaker(2);
        Game.Settle(host, board);
        var oven = Booster.instance!.ovenBooster;

        // The same button arms the booster and, pressed again, gives it up.
        Tap(host, oven);
        host.Advance(0.2f);
        Assert.Equal(BOOSTER_TYPE.OVEN_BREAKER, board.booster);
        var first = board.At(2, 2)!;
        Touch(host, board, 2, 2);
        Assert.Same(first, board.ovenTouchItem);
        Assert.NotNull(first.node.ovenActive);

        Tap(host, oven); // given up
        host.Advance(0.2f);
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
        Assert.Null(board.ovenTouchItem);
        // The mark belongs to the cell, not to the piece, so it is checked on the node.
        Assert.Null(board.GetNode(2, 2)!.ovenActive);
        Assert.Empty(board.boosterItems);

        // Used again: the next two touches are the two it swaps.
        Tap(host, oven);
        host.Advance(0.2f);
        var b = board.At(4, 0)!;
        var c = board.At(4, 1)!;
        Touch(host, board, 4, 0);
        Touch(host, board, 4, 1);
        Game.Settle(host, board);
        Assert.False(board.lockSwap);
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
        // Two were saved and one is left: giving up spent nothing, and the completed exchange
        // spent one booster but no move.
        Assert.Equal(1, GameData.instance.GetOvenBreaker());
        Assert.DoesNotContain(board.nodes, n => n.ovenActive != null);
        // The two exchanged cells (a line they made may have cleared them since).
        Assert.True(!b.alive || b.node == board.GetNode(4, 1));
        Assert.True(!c.alive || c.node == board.GetNode(4, 0));
        Assert.Equal(10, board.moveLeft);
    }
}
