using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>The board's cursor: where the arrows take it, picking and swapping with keys, and when keys reach the board.</summary>
public class BoardCursorTests
{
    static void Key(HeadlessHost host, NavKey key)
    {
        host.navigation.Press(key);
        host.Frame();
    }

    // Holes ('.') and a pass-through cell ('p'): the cursor never rests on either.
    static readonly string[] Holey = { "#.##", "####", "#p.#", "####" };

    public static TheoryData<int, int, NavKey, int, int> Steps => new()
    {
        { 0, 0, NavKey.Right, 0, 2 },  // over the hole at (0, 1)
        { 0, 3, NavKey.Right, 0, 3 },  // the right edge: stays
        { 0, 0, NavKey.Up, 0, 0 },     // the top edge
        { 3, 0, NavKey.Down, 3, 0 },   // the bottom edge
        { 1, 0, NavKey.Left, 1, 0 },   // the left edge
        { 1, 1, NavKey.Down, 3, 1 },   // over the pass-through cell at (2, 1)
        { 1, 1, NavKey.Up, 1, 1 },     // only a hole above, then the edge: stays
        { 2, 3, NavKey.Left, 2, 0 },   // over the pass-through cell and the hole
        { 3, 2, NavKey.Up, 1, 2 },     // over the hole at (2, 2)
        { 1, 2, NavKey.Up, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_arrows_move_the_cursor_to_the_next_floored_cell_that_way_and_it_stays_at_the_edges(int row, int column, NavKey key, int toRow, int toColumn)
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Holey));
        Assert.Equal((toRow, toColumn), BoardCursor.Step(board, row, column, key));
    }

    [Fact]
    public void The_cursor_starts_on_the_floored_cell_nearest_the_middle_and_moves_with_the_keys()
    {
        using var host = Game.NewHost();
        // The middle (1.5, 1.5) has no floor at (2, 2) and (2, 1): the nearest floored cell comes first by row.
        var board = Game.PlayLevel(host, new LevelText(Holey));
        Assert.Equal((1, 1), BoardCursor.StartCell(board));
        var cursor = board.GetComponent<BoardCursor>()!;
        Key(host, NavKey.Down); // shows the cursor
        Assert.True(KeyboardFocus.instance!.onScreen);
        Assert.Equal((1, 1), (cursor.row, cursor.column));
        Key(host, NavKey.Down);
        Key(host, NavKey.Right);
        Assert.Equal((3, 2), (cursor.row, cursor.column));
        var ring = GameObject.Find("BoardCursor")!;
        var expected = host.pointerTargets.ScreenToCanvas(host.camera.WorldToScreenPoint(board.CellWorldPosition(3, 2)));
        Assert.Equal(expected.X, ring.position.X, 2);
        Assert.Equal(expected.Y, ring.position.Y, 2);
    }

    // The blue at (0, 2) moved down completes the row of three blues at (1, 0..2).
    static readonly string[] OneMove = { "ggbg", "bbor", "rgyo", "oyrg" };

    [Fact]
    public void Enter_takes_hold_of_the_piece_and_an_arrow_swaps_it_a_move_spent_and_the_cursor_goes_with_it()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText("####", "####", "####", "####").Pieces(OneMove));
        var cursor = board.GetComponent<BoardCursor>()!;
        var blue = board.At(0, 2)!;
        int moves = board.moveLeft;
        Key(host, NavKey.Up);       // shows the cursor at (1, 1)
        Key(host, NavKey.Up);       // (0, 1)
        Key(host, NavKey.Right);    // (0, 2)
        Key(host, NavKey.Confirm);
        Assert.Same(blue, cursor.picked);
        Key(host, NavKey.Down);
        Assert.Null(cursor.picked);
        Assert.Equal((1, 2), (cursor.row, cursor.column));
        Assert.True(board.lockSwap);
        Game.Settle(host, board);
        Assert.Equal(moves - 1, board.moveLeft);

        var recorded = board.GetComponent<ReplayRecorder>()!.Recording.moves;
        Assert.Equal(new[] { ReplayMoveKind.Pick, ReplayMoveKind.Swap }, recorded.Select(m => m.kind));
        Assert.Equal((0, 2, SWAP_DIRECTION.BOTTOM), (recorded[1].row, recorded[1].column, recorded[1].direction));
    }

    [Fact]
    public void A_swap_that_makes_nothing_goes_back_and_costs_nothing_and_Enter_again_lets_go()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText("####", "####", "####", "####").Pieces(OneMove));
        var cursor = board.GetComponent<BoardCursor>()!;
        int moves = board.moveLeft;
        Key(host, NavKey.Left);     // shows the cursor at (1, 1)
        Key(host, NavKey.Confirm);
        Key(host, NavKey.Confirm);  // lets go
        Assert.Null(cursor.picked);
        Key(host, NavKey.Confirm);
        Key(host, NavKey.Down);     // b at (1, 1) with g at (2, 1): no line
        Game.Settle(host, board);
        Assert.Equal(moves, board.moveLeft);
        Assert.Equal('b', "?bgoprby"[board.At(1, 1)!.color]);
    }

    [Fact]
    public void No_key_reaches_the_board_in_the_middle_of_a_turn_or_under_a_popup()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText("####", "####", "####", "####").Pieces(OneMove));
        var cursor = board.GetComponent<BoardCursor>()!;
        Key(host, NavKey.Up);
        Key(host, NavKey.Up);
        Key(host, NavKey.Right);
        Key(host, NavKey.Confirm);
        Key(host, NavKey.Down);     // the swap: the turn is under way
        Assert.True(board.lockSwap);
        Key(host, NavKey.Left);     // the cursor may still move to plan the next move
        Assert.Equal((1, 1), (cursor.row, cursor.column));
        Key(host, NavKey.Confirm);  // but nothing is taken
        Assert.Null(cursor.picked);
        Assert.False(cursor.TakesKeys);
        Game.Settle(host, board);
        int taken = board.GetComponent<ReplayRecorder>()!.Recording.moves.Count;

        host.pointer.Back(); // the pause popup
        host.Advance(0.5f);
        Assert.True(KeyboardFocus.instance!.focused?.name == "Resume");
        Key(host, NavKey.Down);
        Key(host, NavKey.Left);
        Assert.Equal((1, 1), (cursor.row, cursor.column)); // the arrows went to the popup
        Assert.Equal(taken, board.GetComponent<ReplayRecorder>()!.Recording.moves.Count);
    }

    [Fact]
    public void A_booster_armed_from_the_bar_with_the_keys_is_aimed_with_the_cursor()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText("####", "####", "####", "####").Pieces(OneMove), number: 30);
        var focus = KeyboardFocus.instance!;
        var cursor = board.GetComponent<BoardCursor>()!;
        int stock = Booster.Stock(BOOSTER_TYPE.SINGLE_BREAKER);
        Key(host, NavKey.Next);     // shows the focus: the board
        Key(host, NavKey.Next);     // the settings button
        Key(host, NavKey.Next);     // the single booster
        Assert.Equal("SingleBooster", focus.focused?.name);
        Key(host, NavKey.Confirm);
        host.Advance(0.15f);
        Assert.Equal(BOOSTER_TYPE.SINGLE_BREAKER, board.booster);
        Assert.True(focus.onScreen); // back on the board to aim
        var target = board.At(cursor.row, cursor.column)!;
        Key(host, NavKey.Confirm);
        Assert.True(target.destroying);
        Game.Settle(host, board);
        Assert.Equal(stock - 1, Booster.Stock(BOOSTER_TYPE.SINGLE_BREAKER));
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
    }
}
