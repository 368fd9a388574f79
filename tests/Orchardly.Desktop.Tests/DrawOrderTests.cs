/*
 * Gives DrawOrder boxes with texture keys and checks the indices it returns, where an index is the
 * draw's place in the order of adding. The sequence is Clear, Add for each draw in the scene's
 * order, then Order; Ordered wraps it for all but the board test, which also reads Runs. Small
 * cases pin single rules, random frames check the overlap rule pair by pair, and the last test
 * pins how far back a draw may look.
 */
using Orchardly.Desktop;
using Box = Orchardly.Desktop.DrawOrder.Box;

namespace Orchardly.Desktop.Tests;

/// <summary>
/// The frame's draws gathered into runs of one texture: a draw only moves back over draws it
/// shares no pixel with, so the picture is the same, and a board's interleaved textures become
/// a run each.
/// </summary>
public class DrawOrderTests
{
    static int[] Ordered(params (long key, Box box)[] draws)
    {
        var order = new DrawOrder();
        order.Clear();
        foreach (var (key, box) in draws) order.Add(key, box);
        return order.Order().ToArray();
    }

    /// <summary>
    /// Row i, column j, as left, top, right, bottom. Neighbours share an edge: Cell(0, 0) ends at x
    /// = 10 where Cell(0, 1) starts. The board test's two runs depend on a shared edge not being an
    /// overlap.
    /// </summary>
    static Box Cell(int i, int j) => new(j * 10, i * 10, j * 10 + 10, i * 10 + 10);

    [Fact]
    public void A_checkered_board_of_touching_cells_is_drawn_in_one_run_a_texture_each_in_its_own_order()
    {
        var order = new DrawOrder();
        order.Clear();
        var keys = new List<long>();
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 9; j++)
            {
                // A row has nine cells, so the keys alternate without a break from row to row:
                // left in this order, the 81 draws would make 81 runs.
                keys.Add((i + j) % 2);
                order.Add((i + j) % 2, Cell(i, j));
            }
        var drawn = order.Order().ToArray();
        Assert.Equal(2, order.Runs);
        // The sorted indices must be exactly 0 to 80, so no draw is lost or doubled.
        Assert.Equal(Enumerable.Range(0, 81), drawn.Order());
        // Light cells first in the scene's order, then the dark ones in theirs.
        Assert.Equal(Enumerable.Range(0, 81).Where(k => keys[k] == 0).Concat(Enumerable.Range(0, 81).Where(k => keys[k] == 1)), drawn);
    }

    /// <summary>
    /// Each case has a name, the draws and the expected indices. In the fourth, draw 4 passes draw
    /// 3, which it does not touch, and joins draw 2, the nearest of its texture, giving 0, 1, 2, 4,
    /// 3. Joining draw 0 would be wrong for draw 2, which covers draw 1.
    /// </summary>
    public static TheoryData<string, (long, Box)[], int[]> Cases => new()
    {
        {
            "a draw over another texture's stays after it",
            new[] { (1L, new Box(0, 0, 10, 10)), (2L, new Box(5, 5, 15, 15)), (1L, new Box(12, 12, 20, 20)) },
            new[] { 0, 1, 2 }
        },
        {
            "a draw clear of the run between joins its texture's run",
            new[] { (1L, new Box(0, 0, 10, 10)), (2L, new Box(20, 0, 30, 10)), (1L, new Box(40, 0, 50, 10)) },
            new[] { 0, 2, 1 }
        },
        {
            "inside the run's bounds but over none of its draws",
            new[] { (1L, new Box(0, 0, 10, 10)), (2L, new Box(0, 20, 10, 30)), (2L, new Box(40, 20, 50, 30)), (1L, new Box(20, 20, 30, 30)) },
            new[] { 0, 3, 1, 2 }
        },
        {
            "the nearest run of its texture is the one joined, never one behind a draw it covers",
            new[] { (1L, new Box(0, 0, 10, 10)), (2L, new Box(0, 0, 10, 10)), (1L, new Box(0, 0, 10, 10)), (3L, new Box(50, 0, 60, 10)), (1L, new Box(20, 0, 30, 10)) },
            new[] { 0, 1, 2, 4, 3 }
        },
        {
            "a sliver of overlap is an overlap",
            new[] { (1L, new Box(0, 0, 10, 10)), (2L, new Box(9.99f, 0, 20, 10)), (1L, new Box(19.99f, 0, 30, 10)) },
            new[] { 0, 1, 2 }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_move_back_only_over_draws_they_share_no_pixel_with(string what, (long, Box)[] draws, int[] expected)
    {
        Assert.True(expected.SequenceEqual(Ordered(draws)), what + ": " + string.Join(",", Ordered(draws)));
    }

    [Fact]
    public void Any_frame_keeps_every_overlapping_pair_in_the_scenes_order_and_draws_each_draw_once()
    {
        // The fixed seed repeats the same frames on each run, so a failing frame number can be
        // looked at again.
        var random = new Random(12);
        for (int frame = 0; frame < 200; frame++)
        {
            int n = random.Next(1, 300);
            var draws = new (long key, Box box)[n];
            for (int k = 0; k < n; k++)
            {
                float x = random.Next(0, 100), y = random.Next(0, 100);
                draws[k] = (random.Next(0, 5), new Box(x, y, x + random.Next(1, 30), y + random.Next(1, 30)));
            }
            var drawn = Ordered(draws);
            Assert.Equal(Enumerable.Range(0, n), drawn.Order());
            // Turns the order round: drawn gives the draw at a place, at gives the place of a
            // draw. For drawn 0, 3, 1, 2 it is 0, 2, 3, 1. This needs each index exactly once,
            // which the check above has shown.
            var at = new int[n];
            for (int k = 0; k < n; k++) at[drawn[k]] = k;
            for (int a = 0; a < n; a++)
                for (int b = a + 1; b < n; b++)
                    if (draws[a].box.Overlaps(draws[b].box))
                        Assert.True(at[a] < at[b], $"frame {frame}: draw {b} over draw {a} came first");
        }
    }

    [Fact]
    public void A_draw_looks_back_over_a_bounded_number_of_runs()
    {
        // The first and last draws share key 0, with LookBack runs of other keys between them. The
        // boxes touch nowhere while LookBack is below 250, so the limit alone, not an overlap,
        // keeps the last draw from joining the first.
        var draws = new List<(long, Box)> { (0L, new Box(0, 0, 1, 1)) };
        for (int r = 1; r <= DrawOrder.LookBack; r++) draws.Add((r, new Box(r * 2, 0, r * 2 + 1, 1)));
        draws.Add((0L, new Box(500, 0, 501, 1)));
        var drawn = Ordered(draws.ToArray());
        // Too far back to look for: the last draw starts a run of its own at the end.
        Assert.Equal(draws.Count - 1, drawn[^1]);
    }
}
