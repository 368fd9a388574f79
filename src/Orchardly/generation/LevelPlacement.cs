namespace Orchardly;

/// <summary>
/// Where blockers, waffles, cages and fruit may go on an outline: the rules the hand-made levels
/// follow and the generated ones keep. Each takes its draws from <c>draw</c> (a non-negative
/// integer a call), so the design tool and the game's own generator give the same rules their
/// own generators.
/// </summary>
public static class LevelPlacement
{
    /// <summary>The middle three by three of the board is all floor.</summary>
    public static bool SolidMiddle(Level l)
    {
        int ci = l.height / 2, cj = l.width / 2;
        for (int i = ci - 1; i <= ci + 1; i++)
            for (int j = cj - 1; j <= cj + 1; j++)
                if (!l.Floored(i, j)) return false;
        return true;
    }

    /// <summary>
    /// Waffles, cages and the blockers a goal asks for go only where at least this many lines of
    /// three could pass: an edge cell, but not a corner nor a stub that holes cut short. The bot
    /// needed 33 moves for level 10 (its neighbours 10 to 16) with waffles on two-cell stubs
    /// between the pillars, where only lines down a column reach; level 23's last marshmallows
    /// waited in the corners and under the pillars.
    /// </summary>
    public const int WellReached = 4;

    /// <summary>
    /// Waffles keep off the rim too: a waffle goal asks for every last one, and in the games the
    /// bot lost on levels 10 and 58 the waffles left over were mostly the ones on the edge.
    /// </summary>
    public const int WaffleReached = 5;

    /// <summary>
    /// Waffles under a symmetric patch of the board; returns the number of hits they need. When
    /// the level's pattern leaves fewer than six cells off the rim (a ring's middle is all
    /// pass-through), the next pattern that gives that many is taken, and on a board with too
    /// little open middle for any, the rim's edges (never its corners) are allowed.
    /// </summary>
    public static int PlaceWaffles(Level l, Func<int> draw, int layers, int n)
    {
        int first = n == 9 ? 0 : n % 4;
        int ci = l.height / 2, cj = l.width / 2;
        // The bottom band follows the outline: the lowest well-reached cell of each column and
        // the one above it.
        var low = new HashSet<(int i, int j)>();
        foreach (var column in l.Cells().Where(c => l.LineWays(c.i, c.j) >= WaffleReached).GroupBy(c => c.j))
        {
            int bottom = column.Max(c => c.i);
            low.Add((bottom, column.Key));
            if (l.LineWays(bottom - 1, column.Key) >= WaffleReached) low.Add((bottom - 1, column.Key));
        }
        List<(int i, int j)> Patch(int pattern, int reached) => l.Cells().Where(c =>
        {
            var (i, j) = c;
            bool on = pattern switch
            {
                0 => Math.Abs(i - ci) <= 1 && Math.Abs(j - cj) <= 2,                         // a block in the middle
                1 => low.Contains((i, j)),                                                // the bottom band
                2 => (i + j) % 2 == 0 && Math.Abs(i - ci) <= 2,                              // a checker band
                _ => Math.Abs(i - ci) + Math.Abs(j - cj) <= 2,                            // a diamond
            };
            return on && l.LineWays(i, j) >= reached;
        }).ToList();
        var tries = new[] { WaffleReached, WellReached }.SelectMany(r => Enumerable.Range(0, 4).Select(k => ((first + k) % 4, r)));
        var cells = tries.Select(t => Patch(t.Item1, t.r)).FirstOrDefault(p => p.Count >= 6) ?? Patch(first, WellReached);
        int total = 0;
        foreach (var (i, j) in cells)
        {
            // Thicker waffles towards the middle when there are several layers.
            int here = Math.Abs(i - ci) + Math.Abs(j - cj) <= 1 ? layers : 1;
            l.waffles[i, j] = here;
            total += here;
        }
        return total;
    }

    /// <summary>
    /// Puts <paramref name="count"/> fixed blockers in mirrored pairs on rows away from the top,
    /// so the first swaps always have cookies to work with; returns how many went down.
    /// </summary>
    public static int PlaceRows(Level l, Func<int> draw, string name, int count)
    {
        // Lower rows first, in pairs mirrored across the middle column.
        var order = l.Cells().Where(c => l.items[c.i, c.j] == null && c.i >= 2)
            .OrderByDescending(c => c.i).ThenBy(_ => draw()).ToList();
        return PlaceMirrored(l, order, count, (i, j) => l.items[i, j] == null && Blockable(l, i, j), (i, j) => l.items[i, j] = name);
    }

    /// <summary>
    /// Takes cells in the given order, each with its mirror image across the middle column when
    /// that is free too, until <paramref name="count"/> are taken; returns how many were.
    /// </summary>
    public static int PlaceMirrored(Level l, List<(int i, int j)> order, int count, Func<int, int, bool> free, Action<int, int> take)
    {
        int placed = 0;
        foreach (var (i, j) in order)
        {
            if (placed >= count) break;
            if (!free(i, j)) continue;
            take(i, j); placed++;
            int mj = l.width - 1 - j;
            if (mj != j && placed < count && l.Floored(i, mj) && free(i, mj)) { take(i, mj); placed++; }
        }
        return placed;
    }

    /// <summary>A blocker may go where it leaves its neighbours a way to be reached.</summary>
    public static bool Blockable(Level l, int i, int j)
    {
        if (l.reserved[i, j]) return false;
        // Never in a corner or on a stub between holes, where the last one waits long for a line
        // beside it, and never under a cage, which would hold it out of reach of its neighbours.
        if (l.LineWays(i, j) < WellReached || l.cages[i, j]) return false;
        // At most half a row of blockers, and never three in a column.
        int row = 0, floors = 0;
        for (int x = 0; x < l.width; x++) { if (l.Floored(i, x)) floors++; if (l.items[i, x] != null) row++; }
        if (row + 1 > floors / 2) return false;
        int above = 0;
        for (int y = i - 1; y >= 0 && l.Floored(y, j) && l.items[y, j] != null; y--) above++;
        int below = 0;
        for (int y = i + 1; y < l.height && l.Floored(y, j) && l.items[y, j] != null; y++) below++;
        return above + below < 2;
    }

    /// <summary>Chocolate in the lower half, thicker in the middle; returns the hits it takes.</summary>
    public static int PlaceChocolate(Level l, Func<int> draw, int count, int layersMax)
    {
        int start = PlaceRows(l, draw, "chocolate_1", count), total = 0;
        int cj = l.width / 2;
        foreach (var (i, j) in l.Cells())
        {
            if (l.items[i, j] != "chocolate_1") continue;
            int layers = Math.Max(1, layersMax - Math.Abs(j - cj) / 2);
            l.items[i, j] = "chocolate_" + layers;
            total += layers;
        }
        return start == 0 ? 0 : total;
    }

    public static int PlaceCages(Level l, Func<int> draw, int count)
    {
        // Never over a fixed piece, and never in the top row, where a locked piece would hold up
        // everything falling into its column.
        var order = l.Cells().Where(c => l.items[c.i, c.j] == null && c.i > 0).OrderBy(_ => draw()).ToList();
        return PlaceMirrored(l, order, count, (i, j) => !l.cages[i, j] && l.items[i, j] == null && l.LineWays(i, j) >= WellReached, (i, j) => l.cages[i, j] = true);
    }

    /// <summary>
    /// Fruit starts in the top row and more arrives from the top until the goal is met; it leaves
    /// through every bottom-row column that has a floor.
    /// </summary>
    public static void PlaceCollectibles(Level l, Func<int> draw, int kind, int amount)
    {
        int last = l.height - 1;
        for (int j = 0; j < l.width; j++)
            if (l.Floored(last, j)) l.collectExitColumns.Add(j);
        var top = Enumerable.Range(0, l.width).Where(j => l.Floored(0, j) && l.items[0, j] == null).ToList();
        int first = Math.Min(Math.Min(2, amount), top.Count);
        for (int k = 0; k < first; k++)
        {
            int j = top[(k + 1) * top.Count / (first + 1)];
            l.items[0, j] = "collectible_" + kind;
        }
        l.collectibleMax = Math.Min(2, amount);
        for (int j = 1; j < l.width - 1; j++)
            if (l.Floored(0, j) || l.floor[0, j] == 'p') l.collectGenerateColumns.Add(j);
    }
}
