/*
 * Plays single swaps on small fixed boards in a headless game and checks what each one does to the
 * moves, the lock, the pieces and their blasts. Most tests lay out a level as letters, load it
 * with Game.PlayLevel, swap through Game.Drag and step the host's clock until a flag on the board
 * or a piece changes. Fixture gives the plain three-row board, and TwoSpecials a five-row board
 * with two chosen pieces side by side for the combination tests. Pieces are fetched before the
 * drag, because afterwards the same cell may hold another piece.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

/// <summary>
/// Cells are (row, column) with row 0 at the top, so a swap towards TOP lowers the row by one. A
/// level that sets no moves starts with 20, so 19 in an assertion means one move spent and 20 means
/// none.
/// </summary>
public class SwapTests
{
    // Two colours in use and a board where (1,2) up makes blue three in row 0.
    static LevelText Fixture() => new LevelText("#####", "#####", "#####")
        .Pieces("bbgry", "rybgy", "grobg").Prop("cookies", "1,1,1,0,1,1");

    /// <summary>
    /// The b at (1,2) goes up into "bbgry" and makes row 0 "bbbry", a line of three.
    /// </summary>
    [Fact]
    public void An_accepted_swap_spends_a_move_and_unlocks_0_7_s_after_the_turn_ends()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, Fixture());
        var dragged = board.At(1, 2)!;
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.Frames(3);
        Assert.True(board.lockSwap);
        Assert.Equal(1, board.dropTime);

        // matching is zero before the clearing starts as well as after it ends, so it has to be
        // seen above zero first; waiting only for zero would return at once and time the wrong
        // moment.
        host.RunUntil(() => board.matching > 0);
        host.RunUntil(() => board.matching == 0);
        double turnEnd = host.clock.time;
        Assert.True(board.lockSwap);
        Assert.Equal(19, board.moveLeft);
        Assert.Equal(19, board.UITop!.moves);
        host.RunUntil(() => !board.lockSwap);
        // Both times are compared rounded to two decimals, so the unlock may be off by a fraction
        // of a frame but not by a visible delay.
        Assert.Equal(turnEnd + 0.7, host.clock.time, 2);
        // The board still holds the dragged piece as its touched one after the turn, even though
        // that piece was part of the cleared line.
        Assert.Same(board.touchedItem, dragged);
        Assert.True(board.score >= 3 * Configure.instance.scoreItem);
        // Reading each item's position also fails on an empty cell, so this checks both that the
        // refill is complete and that each piece has come to rest on its own cell.
        Assert.All(board.nodes, n => Assert.Equal(board.NodeLocalPosition(n.i, n.j), n.item!.gameObject.position));
    }

    /// <summary>
    /// Exchanging the g and r at the start of "grobg" gives "rgobg"; column 0 then reads b, r, r,
    /// one red short of a line, so the swap is refused.
    /// </summary>
    [Fact]
    public void A_swap_that_makes_nothing_goes_back_costs_nothing_and_frees_the_board_at_once()
    {
        using var host = Game.NewHost();
        var audio = Game.SoundOn(host);
        var board = Game.PlayLevel(host, Fixture());
        var a = board.At(2, 0)!;
        var b = board.At(2, 1)!;
        Game.Drag(host, board, 2, 0, SWAP_DIRECTION.RIGHT);
        host.Frames(2);
        // The clock is read after the drag has been taken up, which is why the range below leaves
        // a little slack on both sides of two swap times.
        double began = host.clock.time;
        host.RunUntil(() => !board.lockSwap);
        // There and back: two swap times.
        Assert.InRange(host.clock.time - began, 2 * Configure.instance.swapTime - 0.02, 2 * Configure.instance.swapTime + 0.05);
        Assert.Equal(20, board.moveLeft);
        // Same compares the objects themselves, so a new piece of the same colour in the cell
        // would not pass.
        Assert.Same(a, board.At(2, 0));
        Assert.Same(b, board.At(2, 1));
        Assert.Equal(board.NodeLocalPosition(2, 0), a.gameObject.position);
        Assert.Equal(board.NodeLocalPosition(2, 1), b.gameObject.position);
        Assert.Equal(0, board.matching);
        // One sound for the way out and a different one for the way back, each played once.
        Assert.Equal(1, audio.Count(AudioManager.instance.swap));
        Assert.Equal(1, audio.Count(AudioManager.instance.swapBack));
    }

    /// <summary>
    /// Uses the same fruitless swap as the refused one above, so the setting alone makes the
    /// difference: the piece stays at (2,1) and the count goes from 20 to 19.
    /// </summary>
    [Fact]
    public void With_swap_checking_off_a_swap_that_makes_nothing_stays_and_costs_a_move()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, Fixture());
        Configure.instance.checkSwap = false;
        var a = board.At(2, 0)!;
        Game.Drag(host, board, 2, 0, SWAP_DIRECTION.RIGHT);
        Game.Settle(host, board);
        Assert.Equal(19, board.moveLeft);
        Assert.Same(a, board.At(2, 1));
        // Configure.instance is reached statically rather than through this host, so the changed
        // setting is put back as the last step.
        Configure.instance.checkSwap = true;
    }

    /// <summary>
    /// The length of the move is looked at before its direction. The first move has equal axes,
    /// which would end a longer drag, yet at 0.099 units it leaves the drag open and the next move
    /// of 0.3 still decides it.
    /// </summary>
    [Fact]
    public void A_short_drag_starts_nothing_and_the_first_longer_move_decides_once()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, Fixture());
        var piece = board.At(1, 2)!;
        var at = board.NodeLocalPosition(1, 2);
        host.PressAt(at);
        host.Frame();
        Assert.True(piece.drag);
        host.MoveTo(at + new Vector3(0.07f, 0.07f, 0)); // 0.099 units
        host.Frames(2);
        Assert.Equal(Vector3.Zero, piece.swapDirection);
        Assert.False(board.lockSwap);
        host.MoveTo(at + new Vector3(0, 0.3f, 0));
        host.Frame();
        // World y grows upwards while rows grow downwards, so moving the pointer up gives y = -1,
        // one row less.
        Assert.Equal(new Vector3(0, -1, 0), piece.swapDirection);
        host.MoveTo(at + new Vector3(-0.6f, 0, 0)); // later movement is ignored
        host.Frame();
        Assert.Equal(new Vector3(0, -1, 0), piece.swapDirection);
        host.ReleaseAt(at);
        Game.Settle(host, board);
        // The turn that ran is the upward one, which lines up three blue; a second swap to the
        // left would have changed the count or the board.
        Assert.Equal(19, board.moveLeft);
    }

    /// <summary>
    /// The obstacle stands at (0,1) and the drag starts from (1,1) just below it. Only the edge
    /// case starts elsewhere, at (1,0), from where LEFT leads off the board.
    /// </summary>
    [Theory]
    [InlineData("chocolate_1", 0, 1, SWAP_DIRECTION.TOP)]      // towards a chocolate
    [InlineData("purple_rock_candy", 0, 1, SWAP_DIRECTION.TOP)] // towards a rock candy
    [InlineData("caged", 0, 1, SWAP_DIRECTION.TOP)]            // towards a caged piece
    [InlineData("empty", 0, 1, SWAP_DIRECTION.TOP)]            // towards an empty cell
    [InlineData("edge", 1, 0, SWAP_DIRECTION.LEFT)]            // off the board
    public void A_drag_towards_what_can_not_move_ends_with_no_swap(string what, int i, int j, SWAP_DIRECTION dir)
    {
        using var host = Game.NewHost();
        var level = Fixture();
        switch (what)
        {
            // Caging and emptying have their own calls on the level; the other names are item
            // names and go to Item as they are, while the edge needs nothing placed.
            case "caged": level.Caged(0, 1); break;
            case "empty": level.Item(0, 1, null); break;
            case "edge": break;
            default: level.Item(0, 1, what); break;
        }
        var board = Game.PlayLevel(host, level);
        // i and j only tell the edge case from the rest: (1, 0) picks column 0 as the start, and
        // the (0, 1) of the other cases picks column 1.
        var piece = board.At(1, i == 1 && j == 0 ? 0 : 1)!;
        Game.Drag(host, board, 1, i == 1 && j == 0 ? 0 : 1, dir);
        host.Frames(4);
        // A refused drag must leave no trace: a leftover direction or swap partner would carry
        // over into the next press, and a held lock would stop play.
        Assert.False(board.lockSwap);
        Assert.False(piece.drag);
        Assert.Equal(Vector3.Zero, piece.swapDirection);
        Assert.Null(piece.swapItem);
        Assert.Equal(20, board.moveLeft);
    }

    [Fact]
    public void A_diagonal_drag_with_equal_axes_ends_the_drag()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, Fixture());
        // 64 pixels to the unit, so equal pixel moves are exactly equal world moves.
        host.camera.orthographicSize = 10f;
        // Thirty-two pixels are half a unit on each axis, about 0.71 units in length, so the drag
        // is long enough to be decided and only the tie between the axes stops it.
        var piece = board.At(1, 1)!;
        var at = host.ToScreen(board.NodeLocalPosition(1, 1));
        // Starting from whole pixels keeps the tie exact: at 64 pixels to the unit, whole pixels
        // turn into fractions that floats hold without rounding. A small rounding difference would
        // make one axis win and start a swap.
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        host.pointer.Press(at);
        host.pointer.MoveTo(at + new Vector2(32, 32));
        host.Frames(3);
        Assert.False(piece.drag);
        Assert.False(board.lockSwap);
    }

    [Theory]
    [InlineData("chocolate_2", false)]
    [InlineData("blue_rock_candy", false)]
    [InlineData("caged", false)]
    [InlineData("marshmallow", true)]
    [InlineData("green_gingerbread", true)]
    [InlineData("collectible_4", true)]
    [InlineData("rainbow", true)]
    public void A_press_starts_a_drag_only_on_a_movable_piece(string what, bool drags)
    {
        using var host = Game.NewHost();
        var level = Fixture();
        if (what == "caged") level.Caged(1, 1); else level.Item(1, 1, what);
        var board = Game.PlayLevel(host, level);
        // The flags are raised by hand so that the press has something to clear: a press that
        // starts a drag drops movingGingerbread, and a refused one must leave it raised.
        board.movingGingerbread = board.generatingGingerbread = board.skipGenerateGingerbread = true;
        host.PressAt(board.NodeLocalPosition(1, 1));
        host.Frame();
        Assert.Equal(drags, board.At(1, 1)!.drag);
        Assert.Equal(!drags, board.movingGingerbread);
    }

    /// <summary>
    /// The piece at (1,2) is an ordinary one that a press does pick up in the short drag test, so
    /// each case sets just one obstacle and that alone must stop the press.
    /// </summary>
    [Theory]
    [InlineData("no moves")]
    [InlineData("tutorial holds the touch")]
    [InlineData("locked")]
    [InlineData("popup open")]
    [InlineData("booster armed")]
    public void A_press_is_ignored_when_the_board_does_not_wait_for_the_player(string why)
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, Fixture());
        switch (why)
        {
            case "no moves": board.moveLeft = 0; break;
            case "tutorial holds the touch": Configure.instance.touchIsSwallowed = true; break;
            case "locked": board.lockSwap = true; break;
            case "popup open": board.state = GAME_STATE.OPENING_POPUP; break;
            case "booster armed": board.booster = BOOSTER_TYPE.SINGLE_BREAKER; break;
        }
        host.PressAt(board.NodeLocalPosition(1, 2));
        host.Frame();
        Assert.False(board.At(1, 2)!.drag);
        Configure.instance.touchIsSwallowed = false;
    }

    /// <summary>
    /// Cells are numbered row by row on a board nine wide, so the number is 9 * i + j: 14 is 9 * 1
    /// + 5. The swap allowed is one exchange, accepted from either of its two ends.
    /// </summary>
    [Fact]
    public void The_tutorial_gate_allows_only_its_swap_at_level_1_step_2()
    {
        using var host = Game.NewHost();
        var rows = Enumerable.Repeat("#########", 3).ToArray();
        var board = Game.PlayLevel(host, new LevelText(rows), number: 1, tutorial: true);
        var help = Help.Active!;
        help.step = 2;
        // Cell 5 is (0,5); cell 14 is (1,5).
        Assert.True(board.At(0, 5)!.CheckHelpSwapable(SWAP_DIRECTION.BOTTOM));
        Assert.True(board.At(1, 5)!.CheckHelpSwapable(SWAP_DIRECTION.TOP));
        Assert.False(board.At(0, 5)!.CheckHelpSwapable(SWAP_DIRECTION.RIGHT));
        Assert.False(board.At(0, 4)!.CheckHelpSwapable(SWAP_DIRECTION.BOTTOM));
        help.step = 3;
        Assert.True(board.At(0, 4)!.CheckHelpSwapable(SWAP_DIRECTION.BOTTOM));
        // An ended tutorial limits nothing, whatever step it stopped at.
        help.step = 2;
        help.SelfDisactive();
        Assert.True(board.At(0, 4)!.CheckHelpSwapable(SWAP_DIRECTION.BOTTOM));
    }

    /// <summary>
    /// Column 1 reads b, b, y, b; the blue from (2,0) replaces the y and makes four. The swap's
    /// direction, not the line's, sets the breaker: sideways gives a row breaker.
    /// </summary>
    [Fact]
    public void A_horizontal_swap_that_makes_a_vertical_four_leaves_a_row_breaker()
    {
        using var host = Game.NewHost();
        // Dragging (2,0) right puts a blue into column 1 over rows 0 to 3.
        var level = new LevelText("###", "###", "###", "###").Pieces("gbr", "rbg", "byg", "gbr");
        var board = Game.PlayLevel(host, level);
        var moved = board.At(2, 0)!;
        Game.Drag(host, board, 2, 0, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => moved.destroying);
        Assert.Equal(COOKIE_1_ROW_BREAKER, moved.next);
        Assert.Equal(new[] { "0,1", "1,1", "2,1", "3,1" }, board.Destroying());
        // The type is read as soon as the old piece is gone: the cell below was cleared too, so
        // the new breaker would not stay in (2,1) once the pieces fall.
        host.RunUntil(() => !moved.alive);
        Assert.Equal(COOKIE_1_ROW_BREAKER, board.At(2, 1)!.type);
    }

    /// <summary>
    /// Column 2 reads b, b, r, b, b and column 1 reads r, r, b, r, g, so exchanging the middle b
    /// and r completes both lines at once.
    /// </summary>
    [Fact]
    public void When_the_dragged_piece_makes_five_and_the_partner_four_only_the_partner_is_marked_by_the_swap()
    {
        using var host = Game.NewHost();
        // Dragging (2,1) right: blue completes five in column 2, red completes four in column 1.
        var level = new LevelText("#####", "#####", "#####", "#####", "#####")
            .Pieces("grbyo", "yrbog", "obryp", "grbog", "ygbyo");
        var board = Game.PlayLevel(host, level);
        var dragged = board.At(2, 1)!;
        var partner = board.At(2, 2)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => dragged.destroying);
        Assert.Equal(COOKIE_5_ROW_BREAKER, partner.next);
        Assert.Equal(NONE, dragged.next);
        // The five earns its rainbow in the wave, at the top of its column.
        Assert.Equal(COOKIE_RAINBOW, board.At(0, 2)!.next);
    }

    // ------------------------------------------------------------------ combinations

    static (HeadlessHost host, Orchardly.Board board) TwoSpecials(string dragged, string partner)
    {
        // The chosen pieces replace the letters at (2,1) and (2,2) of a layout without lines, so
        // only the combination can start a clear. A swap to the right exchanges them: the dragged
        // one ends in (2,2), the partner in (2,1). The caller owns the host and must dispose it.
        var host = Game.NewHost(seed: 5);
        var level = new LevelText("#####", "#####", "#####", "#####", "#####")
            .Pieces("bgryo", "ryobg", "gobyr", "byrgo", "ogybr")
            .Item(2, 1, dragged).Item(2, 2, partner);
        return (host, Game.PlayLevel(host, level));
    }

    /// <summary>
    /// Five cells of row 2 and four more of column 2 make nine. Both lists are sorted because the
    /// order in which cells are hit is not part of the rule.
    /// </summary>
    [Fact]
    public void Two_line_breakers_fire_a_cross_from_the_dragged_one()
    {
        var (host, board) = TwoSpecials("blue_column_breaker", "red_row_breaker");
        using var _ = host;
        var dragged = board.At(2, 1)!;
        var partner = board.At(2, 2)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => dragged.destroying);
        Assert.Equal(BREAKER_EFFECT.CROSS, dragged.effect);
        Assert.Equal(BREAKER_EFFECT.NONE, partner.effect);
        // The dragged piece now sits in (2,2): its whole row and column go.
        var expected = Enumerable.Range(0, 5).Select(j => $"2,{j}").Concat(Enumerable.Range(0, 5).Where(i => i != 2).Select(i => $"{i},2"))
            .OrderBy(s => s).ToList();
        Assert.Equal(expected, board.Destroying().OrderBy(s => s).ToList());
        Assert.Equal(19, board.moveLeft);
    }

    /// <summary>
    /// The line breaker carries the combined blast although the bomb was the piece dragged; the
    /// bomb turns into a plain green cookie. Three rows of five cells give 15.
    /// </summary>
    [Fact]
    public void A_line_breaker_and_a_bomb_grow_into_three_lines()
    {
        var (host, board) = TwoSpecials("green_bomb_breaker", "red_row_breaker");
        using var _ = host;
        var bomb = board.At(2, 1)!;
        var line = board.At(2, 2)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => line.changing);
        // The effect is read while the piece is still growing, since it is set before the blast
        // begins.
        Assert.Equal(BREAKER_EFFECT.BIG_ROW_BREAKER, line.effect);
        Assert.Equal(COOKIE_2, bomb.type);
        host.RunUntil(() => line.destroying);
        // The line breaker is in (2,1) now: rows 1, 2 and 3.
        Assert.Equal(15, board.Destroying().Count);
        Assert.All(board.Destroying(), c => Assert.Contains(c[0], "123"));
    }

    [Theory]
    [InlineData("blue_x_breaker", "red_column_breaker", BREAKER_EFFECT.CROSS_X_BREAKER)]
    [InlineData("red_column_breaker", "blue_x_breaker", BREAKER_EFFECT.CROSS_X_BREAKER)]
    [InlineData("blue_bomb_breaker", "red_x_breaker", BREAKER_EFFECT.BOMB_X_BREAKER)]
    [InlineData("blue_x_breaker", "red_bomb_breaker", BREAKER_EFFECT.BOMB_X_BREAKER)]
    public void X_combinations_give_the_dragged_piece_the_combined_blast_and_the_partner_becomes_a_cookie(string dragged, string partner, BREAKER_EFFECT effect)
    {
        var (host, board) = TwoSpecials(dragged, partner);
        using var _ = host;
        var d = board.At(2, 1)!;
        var p = board.At(2, 2)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => d.destroying);
        Assert.Equal(effect, d.effect);
        Assert.True(p.IsCookie());
        // The partner loses its power but keeps its colour: its new type must be the cookie of the
        // colour it had.
        Assert.Equal(p.color, Item.ColourOf(p.type));
        Assert.True(p.destroying);
        // Both diagonals through (2,2) are in the blast.
        Assert.Contains("0,0", board.Destroying());
        Assert.Contains("4,4", board.Destroying());
        Assert.Contains("0,4", board.Destroying());
    }

    /// <summary>
    /// Each square is nine cells and they share six, so 9 + 9 - 6 = 12, and column 4 stays out of
    /// reach.
    /// </summary>
    [Fact]
    public void Two_bombs_blast_their_own_squares()
    {
        var (host, board) = TwoSpecials("blue_bomb_breaker", "red_bomb_breaker");
        using var _ = host;
        var d = board.At(2, 1)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => d.destroying);
        // Squares around (2,1) and (2,2): rows 1 to 3, columns 0 to 3.
        Assert.Equal(12, board.Destroying().Count);
        Assert.DoesNotContain(board.Destroying(), c => c.EndsWith(",4"));
    }

    [Fact]
    public void Two_X_breakers_blast_both_diagonals_through_each()
    {
        var (host, board) = TwoSpecials("blue_x_breaker", "red_x_breaker");
        using var _ = host;
        var d = board.At(2, 1)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => d.destroying);
        // Diagonals through (2,2) and through (2,1).
        foreach (var cell in new[] { "0,0", "4,4", "0,4", "4,0", "1,0", "3,0", "0,3", "4,3" })
            Assert.Contains(cell, board.Destroying());
        // Row 2 meets the diagonals only at the two centres, so a hit on (2,0) would mean a line
        // had been fired as well.
        Assert.DoesNotContain("2,0", board.Destroying());
    }

    [Fact]
    public void A_rainbow_with_a_cookie_clears_that_colour_one_by_one()
    {
        var (host, board) = TwoSpecials("rainbow", "red");
        using var _ = host;
        // Collected before the swap, since refills may bring new reds. The layout has five and the
        // partner makes six, and the partner is cleared with them.
        var reds = board.nodes.Where(n => n.item!.color == 5).Select(n => n.item!).ToList();
        var rainbow = board.At(2, 1)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => rainbow.destroying);
        Assert.Equal(GAME_STATE.DESTROYING_ITEMS, board.state);
        Assert.Equal(reds.Count, board.sameColorList.Count);
        // The pieces go one after another, so the first may be gone before the last begins; either
        // state counts as taken.
        host.RunUntil(() => reds.All(r => r.destroying || !r.alive));
        host.RunUntil(() => board.state == GAME_STATE.WAITING_USER_SWAP);
        Assert.Equal(19, board.moveLeft);
    }

    [Fact]
    public void A_rainbow_with_a_breaker_turns_that_colours_cookies_into_breakers_and_the_breaker_stays()
    {
        var (host, board) = TwoSpecials("rainbow", "green_row_breaker");
        using var _ = host;
        // Matching on the plain type leaves out the green breaker itself, so only the five cookies
        // are expected to change. Each may become a row or a column breaker.
        var greens = board.nodes.Where(n => n.item!.type == COOKIE_2).Select(n => n.item!).ToList();
        var breaker = board.At(2, 2)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => board.changingList.Count > 0);
        Assert.Equal(greens.Count, board.changingList.Count);
        Assert.All(greens, g => Assert.True(g.type == COOKIE_2_ROW_BREAKER || g.type == COOKIE_2_COLUMN_BREAKER));
        Assert.False(breaker.destroying);
        Assert.Equal(GAME_STATE.DESTROYING_ITEMS, board.state);
    }

    /// <summary>
    /// (0,0) and (0,4) share a row and differ only in column, so the delay between them shows the
    /// wave moving sideways.
    /// </summary>
    [Fact]
    public void Two_rainbows_clear_the_whole_board_column_by_column()
    {
        var (host, board) = TwoSpecials("rainbow", "rainbow");
        using var _ = host;
        var first = board.At(0, 0)!;
        var last = board.At(0, 4)!;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => first.destroying);
        Assert.False(last.destroying);
        host.Advance(0.85f);
        Assert.True(last.destroying || !last.alive);
    }

    /// <summary>
    /// A collectible can be dragged and swapped like a cookie, but beside a rainbow it has no
    /// effect: the two go back and no move is spent.
    /// </summary>
    [Fact]
    public void A_rainbow_with_a_collectible_is_no_combination()
    {
        var (host, board) = TwoSpecials("rainbow", "collectible_2");
        using var _ = host;
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        Game.Settle(host, board);
        Assert.Equal(20, board.moveLeft);
        Assert.Equal(COOKIE_RAINBOW, board.At(2, 1)!.type);
    }

    /// <summary>
    /// The first swap brings the r of (1,2) up into "rrogp", the second brings the y of (3,2) down
    /// into "yypog".
    /// </summary>
    [Fact]
    public void An_earlier_clearing_never_unlocks_the_board_during_the_next_turn()
    {
        // Red three waits in row 0 and yellow three in row 4; the other cells hold a lattice of
        // green, orange and purple that makes no line, so the bottom rows never change.
        var level = new LevelText("#####", "#####", "#####", "#####", "#####")
            .Pieces("rrogp", "ogrog", "pogpo", "gpygp", "yypog");
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, level);
        Game.Drag(host, board, 0, 2, SWAP_DIRECTION.BOTTOM);
        host.RunUntil(() => board.matching > 0);
        host.RunUntil(() => board.matching == 0);
        // A second clearing of the same turn, as a gingerbread climb starts one, ends later.
        host.Advance(0.3f);
        // This falls inside the 0.7 s wait before the first clearing unlocks the board, so two
        // endings of the same turn are pending with different times.
        board.FindMatches();
        host.RunUntil(() => !board.lockSwap);

        // Swapping in the very frame the lock opens leaves the late ending as little time as
        // possible to run out before the second turn.
        Game.Drag(host, board, 3, 2, SWAP_DIRECTION.BOTTOM);
        host.Frames(2);
        Assert.True(board.lockSwap);
        // Checked on each frame, because a lock lost for a moment could be taken again before the
        // end; 240 frames bound the loop if the turn never finishes.
        for (int frame = 0; frame < 240 && (board.lockSwap || board.matching > 0); frame++)
        {
            bool busy = board.matching > 0 || board.destroyingItems > 0 || board.droppingItems > 0;
            Assert.False(busy && !board.lockSwap, $"the board took input while the second turn was clearing (frame {frame})");
            host.Frame();
        }
        Game.Settle(host, board);
        Assert.False(board.lockSwap);
        // Two swaps cost two moves; the extra search for lines costs none.
        Assert.Equal(18, board.moveLeft);
    }
}
