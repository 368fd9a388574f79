/*
 * Starts removals on a 5 × 5 headless board and checks which cells are marked, what is scored and
 * what is left in the cells. Each test builds its own host and level through Board, so tests share
 * only the constant Rows. Destroying() is read right after the call, before any time passes.
 * Scores, replacement pieces and the final state are read after the host has run until the board's
 * counters are back at zero.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

// Blasts fire as a removal starts, so the cells a blast reaches are marked at once.
public class ClearingTests
{
    // 5 × 5, no lines anywhere.
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    /// <summary>
    /// The edit runs after Rows has filled the level and before play starts, so a piece it sets
    /// replaces the one from the grid. Without an edit the plain grid is played.
    /// </summary>
    static Orchardly.Board Board(HeadlessHost host, Action<LevelText>? edit = null)
    {
        var level = new LevelText("#####", "#####", "#####", "#####", "#####").Pieces(Rows);
        edit?.Invoke(level);
        return Game.PlayLevel(host, level);
    }

    /// <summary>
    /// Builds the same "i,j" text that Destroying() gives. Both sides are sorted before comparing,
    /// so the tests do not depend on the order in which a blast marks its cells.
    /// </summary>
    static List<string> Cells(params (int i, int j)[] cells) => cells.Select(c => $"{c.i},{c.j}").OrderBy(s => s).ToList();
    static List<string> Sorted(List<string> cells) => cells.OrderBy(s => s).ToList();

    [Fact]
    public void A_column_breaker_in_the_corner_clears_its_column_and_a_big_one_two()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(0, 0, "blue_column_breaker"));
        board.At(0, 0)!.Destroy(false);
        Assert.Equal(Cells((0, 0), (1, 0), (2, 0), (3, 0), (4, 0)), Sorted(board.Destroying()));

        using var host2 = Game.NewHost();
        board = Board(host2, l => l.Item(0, 0, "blue_column_breaker"));
        var big = board.At(0, 0)!;
        // The effect is set by hand on an ordinary column breaker, since the blast follows the
        // effect. Ten cells are 2 columns × 5 rows: column 0 and its one neighbour, as there is no
        // column -1.
        big.effect = BREAKER_EFFECT.BIG_COLUMN_BREAKER;
        big.Destroy(false);
        Assert.Equal(10, board.Destroying().Count);
        Assert.All(board.Destroying(), c => Assert.True(c.EndsWith(",0") || c.EndsWith(",1")));
    }

    [Fact]
    public void An_X_breaker_in_a_corner_clears_its_one_diagonal()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(4, 0, "red_x_breaker"));
        board.At(4, 0)!.Destroy(false);
        // From (4,0) only the cells with i + j = 4 lie on the board; the other diagonal leaves it
        // at once.
        Assert.Equal(Cells((4, 0), (3, 1), (2, 2), (1, 3), (0, 4)), Sorted(board.Destroying()));
    }

    [Fact]
    public void The_diagonal_list_runs_top_to_bottom_left_before_right()
    {
        using var host = Game.NewHost();
        var board = Board(host);
        var list = board.XCrossItems(board.GetNode(2, 2)!);
        // Compared without sorting, because the order is what is tested. Two diagonals of five
        // cells share the centre, which is listed once: 5 + 5 - 1 = 9.
        Assert.Equal(new[] { (0, 0), (0, 4), (1, 1), (1, 3), (2, 2), (3, 1), (3, 3), (4, 0), (4, 4) }, list.Select(p => (p!.node.i, p.node.j)));
    }

    [Fact]
    public void A_bomb_beside_a_bomb_sets_it_off_and_they_clear_three_by_four()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(2, 1, "green_bomb_breaker").Item(2, 2, "red_bomb_breaker"));
        board.At(2, 1)!.Destroy(false);
        // The bomb at (2,1) covers rows 1-3 and columns 0-2, which includes (2,2). That bomb adds
        // column 3, so the union is 3 × 4 = 12 and column 4 stays untouched.
        Assert.Equal(12, board.Destroying().Count);
        Assert.All(board.Destroying(), c => Assert.Contains(c[0], "123"));
        Assert.DoesNotContain(board.Destroying(), c => c.EndsWith(",4"));
    }

    [Fact]
    public void A_rainbow_caught_in_a_blast_first_clears_a_random_colour()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(0, 0, "blue_row_breaker").Item(0, 3, "rainbow"));
        board.At(0, 0)!.Destroy(false);
        Assert.True(board.At(0, 3)!.destroying);
        Assert.NotEmpty(board.sameColorList);
        // The colour is random, so the first listed piece supplies it and the rest must agree with
        // it.
        int colour = board.sameColorList[0].color;
        Assert.All(board.sameColorList, p => Assert.Equal(colour, p.color));
        Assert.Equal(GAME_STATE.DESTROYING_ITEMS, board.state);
    }

    [Fact]
    public void A_collectible_in_a_blast_stays_and_a_caged_cookie_loses_only_its_cage()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(2, 0, "blue_row_breaker").Item(2, 2, "collectible_3").Caged(2, 4));
        var caged = board.At(2, 4)!;
        Assert.False(caged.Movable());
        board.At(2, 0)!.Destroy(false);
        Assert.False(board.At(2, 2)!.destroying);
        // The cage goes as the blast starts, which makes the piece movable at once, while its
        // destroying flag stays set until the hit has run its time.
        Assert.Null(board.GetNode(2, 4)!.cage);
        Assert.True(caged.destroying);           // the hit is being absorbed
        Assert.True(caged.Movable());
        // Just past destroyTime, so the absorbed hit is over when the flag is read again.
        host.Advance(Configure.instance.destroyTime + 0.05f);
        Assert.True(caged.alive);
        Assert.False(caged.destroying);          // and it takes part in play again
        Assert.Same(caged, board.At(2, 4));
        Assert.Equal(Vector3.One, caged.gameObject.localScale);
    }

    [Fact]
    public void A_six_layer_chocolate_goes_after_six_hits_each_scoring()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(2, 2, "chocolate_6"));
        // Scoring multiplies by dropTime, so 1 makes each hit worth exactly one scoreItem.
        board.dropTime = 1;
        int score = 0;
        for (int hit = 6; hit >= 1; hit--)
        {
            // Fetched again on every pass, so the test holds whether a hit changes the piece or
            // puts another in its cell.
            var choc = board.At(2, 2)!;
            // The layer types are consecutive numbers: hit 6 expects 34 + 6 = 40, and the last hit
            // expects 35.
            Assert.Equal((ITEM_TYPE)(34 + hit), choc.type);
            choc.Destroy(false);
            // The hit must finish before the next one, because a second Destroy during a running
            // removal does nothing.
            host.RunUntil(() => board.destroyingItems == 0);
            score += Configure.instance.scoreItem;
            Assert.Equal(score, board.score);
        }
        Assert.Null(board.At(2, 2));
    }

    [Fact]
    public void Each_removed_piece_scores_by_the_cascade_step_and_by_the_state()
    {
        using var host = Game.NewHost();
        var board = Board(host);
        var c = Configure.instance;
        board.dropTime = 3;
        board.At(0, 0)!.Destroy(false);
        host.RunUntil(() => board.destroyingItems == 0);
        Assert.Equal(3 * c.scoreItem, board.score);

        // In this state a piece is worth finishedScoreItem instead of scoreItem. The score is a
        // running total, so the 3 × scoreItem from before stays in the expected sum.
        board.state = GAME_STATE.PRE_WIN_AUTO_PLAYING;
        board.dropTime = 2;
        board.At(0, 1)!.Destroy(false);
        host.RunUntil(() => board.destroyingItems == 0);
        Assert.Equal(3 * c.scoreItem + 2 * c.finishedScoreItem, board.score);
    }

    [Fact]
    public void A_piece_with_no_effect_goes_without_a_blast_or_its_sound()
    {
        using var host = Game.NewHost();
        var audio = Game.SoundOn(host);
        var board = Board(host, l => l.Item(2, 2, "blue_column_breaker"));
        var piece = board.At(2, 2)!;
        // The type still says column breaker; only the effect is cleared. That shows the blast,
        // its sound and its particles depend on the effect and not on the type.
        piece.effect = BREAKER_EFFECT.NONE;
        piece.Destroy(false);
        Assert.Equal(new[] { "2,2" }, board.Destroying());
        Assert.Equal(0, audio.Count(AudioManager.instance.colRowBreakerExplode));
        Assert.Equal(0, host.particles.Playing);
    }

    [Fact]
    public void A_removal_asked_twice_runs_once_and_the_special_earned_takes_the_cell()
    {
        using var host = Game.NewHost();
        var board = Board(host);
        var piece = board.At(1, 1)!;
        // The next type is what appears in the cell when the removal ends.
        piece.next = COOKIE_4_X_BREAKER;
        piece.Destroy(false);
        piece.Destroy(false);
        // A second count here would never be matched by a second finish if the calls overlapped,
        // so the repeat must leave it at 1.
        Assert.Equal(1, board.destroyingItems);
        host.RunUntil(() => board.destroyingItems == 0);
        Assert.False(piece.alive);
        var made = board.At(1, 1)!;
        Assert.Equal((COOKIE_4_X_BREAKER, 4), (made.type, made.color));
        Assert.Equal(board.NodeLocalPosition(1, 1), made.gameObject.position);
        Assert.Equal(Vector3.One, made.gameObject.localScale);
    }

    [Fact]
    public void A_piece_removed_while_falling_gives_back_its_fall_count()
    {
        using var host = Game.NewHost();
        // Four new pieces fall four cells: longer than a removal takes.
        var board = Board(host, l => { for (int i = 0; i < 4; i++) l.Item(i, 2, null); });
        board.Drop();
        Assert.True(board.droppingItems > 0);
        int falling = board.droppingItems;
        // The first match in cell order. Its removal must end while the other pieces are still in
        // the air, or the count below would be lower than falling - 1.
        var faller = board.nodes.Select(n => n.item).First(p => p != null && p.dropping)!;
        faller.Destroy(false);
        host.RunUntil(() => board.destroyingItems == 0);
        Assert.Equal(falling - 1, board.droppingItems);
        host.RunUntil(() => board.droppingItems == 0);
        host.RunUntilIdle();
        // Checked again once all is idle: if the removed piece's fall also ended normally, it
        // would be counted off twice and the total would drop below zero.
        Assert.Equal(0, board.droppingItems);
    }

    [Fact]
    public void Overlapping_colour_clears_give_back_the_state_from_before_the_first()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(0, 0, "rainbow").Item(4, 4, "rainbow"));
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
        board.At(0, 0)!.DestroyItemsSameColor(1);
        // Long enough for the first clear to be under way and short enough for it to be still
        // running when the second begins.
        host.Advance(0.25f);
        board.At(4, 4)!.DestroyItemsSameColor(2);
        Assert.Equal(GAME_STATE.DESTROYING_ITEMS, board.state);
        host.RunUntil(() => board.sameColorList.Count == 0 && board.matching == 0, 30f);
        host.RunUntilIdle();
        // If the second clear had saved the state it found, DESTROYING_ITEMS, and restored that
        // last, the board would never accept a swap again.
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
    }
}
