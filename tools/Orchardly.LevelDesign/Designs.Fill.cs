namespace Orchardly.LevelDesign;

public static partial class Designs
{
    /// <summary>A swap a tutorial teaches: the piece at <c>from</c> goes to <c>to</c> and lines up exactly <c>line</c>.</summary>
    /// <remarks>
    /// <c>stays</c> is the cell left holding the special piece the line makes (none for a plain
    /// line of three); an empty <c>line</c> is a swap of two specials, which fires them and is
    /// not followed further here. <c>blast</c> is what a special fired by the line clears besides.
    /// </remarks>
    public sealed record Taught((int i, int j) from, (int i, int j) to, (int i, int j)[] line, (int i, int j)? stays = null, (int i, int j)[]? blast = null);

    /// <summary>Every cell of column <paramref name="j"/>: what a striped breaker fired down it clears.</summary>
    static (int i, int j)[] Column(Level l, int j) => Enumerable.Range(0, l.height).Where(i => l.Floored(i, j)).Select(i => (i, j)).ToArray();

    /// <summary>What a filled tutorial board must offer, besides its taught swaps.</summary>
    public const int GoodMovesAfterTaught = 4, GoalShareMin = 15; // moves; percent of the cells per goal colour

    /// <summary>
    /// Fills every cell still open with the level's colours, the goal colours twice as often,
    /// so the goal pieces are there to see and to match. Of the seeded fills the first is kept
    /// where no line stands at the start, each taught swap lines up exactly what it teaches (no
    /// longer line, no second one), nothing cascades after it among the pieces already there,
    /// and several good moves, some of them on a goal colour, are left after the last one.
    /// </summary>
    static void Fill(Level l, int[] colourSet, int[] goalColours, params Taught[] taught)
    {
        l.colourSet = colourSet;
        var fixedCells = l.Cells().Where(c => l.items[c.i, c.j] != null).ToHashSet();
        var weighted = colourSet.SelectMany(c => Enumerable.Repeat(c, goalColours.Contains(c) ? 2 : 1)).ToArray();
        // Of the fills that keep the rules, the one whose new pieces from the top least often
        // make a line after a taught swap: such a cascade moves what the next taught swap needs.
        int best = -1;
        double bestCascades = double.MaxValue;
        for (int seed = 0; seed < 400; seed++)
        {
            FillWith(l, seed, fixedCells, weighted);
            double cascades = Holds(l, goalColours, taught);
            if (cascades >= 0 && cascades < bestCascades)
            {
                best = seed;
                bestCascades = cascades;
            }
        }
        if (best < 0) throw new InvalidOperationException($"level {l.number}: no fill keeps its taught swaps");
        FillWith(l, best, fixedCells, weighted);
    }

    static void FillWith(Level l, int seed, HashSet<(int i, int j)> fixedCells, int[] weighted)
    {
        var rng = new Random(l.number * 7717 + seed);
        foreach (var (i, j) in l.Cells())
            if (!fixedCells.Contains((i, j))) l.items[i, j] = null;
        foreach (var (i, j) in l.Cells())
        {
            if (fixedCells.Contains((i, j))) continue;
            for (int tries = 0; tries < 20; tries++)
            {
                l.items[i, j] = Word(weighted[rng.Next(weighted.Length)]);
                if (!LineThrough(Colours(l), i, j)) break;
            }
        }
    }

    // The colour of every cell (0 for none or not a coloured piece).
    static int[,] Colours(Level l)
    {
        var g = new int[l.height, l.width];
        foreach (var (i, j) in l.Cells()) g[i, j] = ColourOf(l.items[i, j]);
        return g;
    }

    static int ColourOf(string? item)
    {
        if (item == null) return 0;
        for (int c = 1; c < LevelNames.ColorWords.Length; c++)
            if (item == LevelNames.ColorWords[c] || item.StartsWith(LevelNames.ColorWords[c] + "_", StringComparison.Ordinal)) return c;
        return 0;
    }

    static bool LineThrough(int[,] g, int i, int j)
    {
        int c = g[i, j];
        if (c == 0) return false;
        int Run(int di, int dj)
        {
            int n = 0;
            for (int a = i + di, b = j + dj; a >= 0 && b >= 0 && a < g.GetLength(0) && b < g.GetLength(1) && g[a, b] == c; a += di, b += dj) n++;
            return n;
        }
        return Run(0, 1) + Run(0, -1) >= 2 || Run(1, 0) + Run(-1, 0) >= 2;
    }

    /// <summary>Every cell that is part of a line of three or more.</summary>
    static HashSet<(int i, int j)> Lines(int[,] g)
    {
        var cells = new HashSet<(int, int)>();
        for (int i = 0; i < g.GetLength(0); i++)
            for (int j = 0; j < g.GetLength(1); j++)
                if (LineThrough(g, i, j)) cells.Add((i, j));
        return cells;
    }

    static void Swap(int[,] g, (int i, int j) a, (int i, int j) b) => (g[a.i, a.j], g[b.i, b.j]) = (g[b.i, b.j], g[a.i, a.j]);

    /// <summary>Swaps of neighbours that make a line: all of them, and those whose line is of a goal colour.</summary>
    public static (int all, int onGoal) GoodMoves(int[,] g, int[] goalColours)
    {
        int all = 0, onGoal = 0;
        for (int i = 0; i < g.GetLength(0); i++)
            for (int j = 0; j < g.GetLength(1); j++)
                foreach (var (a, b) in new[] { (i, j + 1), (i + 1, j) })
                {
                    if (a >= g.GetLength(0) || b >= g.GetLength(1) || g[i, j] == 0 || g[a, b] == 0 || g[i, j] == g[a, b]) continue;
                    Swap(g, (i, j), (a, b));
                    bool first = LineThrough(g, i, j), second = LineThrough(g, a, b);
                    if (first || second)
                    {
                        all++;
                        if ((first && goalColours.Contains(g[i, j])) || (second && goalColours.Contains(g[a, b]))) onGoal++;
                    }
                    Swap(g, (i, j), (a, b));
                }
        return (all, onGoal);
    }

    // Cells cleared by a line fall out; what stood above drops in; the top is left unknown (0).
    static void Clear(int[,] g, IEnumerable<(int i, int j)> cells, Level l)
    {
        foreach (var (i, j) in cells) g[i, j] = -1;
        for (int j = 0; j < l.width; j++)
        {
            var column = new List<int>();
            for (int i = l.height - 1; i >= 0; i--)
                if (l.Floored(i, j) && g[i, j] != -1) column.Add(g[i, j]);
            int k = 0;
            for (int i = l.height - 1; i >= 0; i--)
                if (l.Floored(i, j)) g[i, j] = k < column.Count ? column[k++] : 0;
        }
    }

    // Fills the unknown cells at random many times over: the share of fills that line up.
    static double Cascades(int[,] g, Level l)
    {
        var colours = l.colourSet ?? Enumerable.Range(1, l.colours).ToArray();
        var rng = new Random(l.number);
        int lines = 0;
        const int Trials = 100;
        for (int t = 0; t < Trials; t++)
        {
            var copy = (int[,])g.Clone();
            foreach (var (i, j) in l.Cells())
                if (copy[i, j] == 0) copy[i, j] = colours[rng.Next(colours.Length)];
            if (Lines(copy).Count > 0) lines++;
        }
        return lines / (double)Trials;
    }

    // The worst share of cascades after a taught swap, or -1 when the fill breaks a rule.
    static double Holds(Level l, int[] goalColours, Taught[] taught)
    {
        var g = Colours(l);
        double worst = 0;
        if (Lines(g).Count > 0) return -1;
        int cells = l.Cells().Count();
        foreach (var c in goalColours)
            if (l.Cells().Count(x => g[x.i, x.j] == c) * 100 < GoalShareMin * cells) return -1;
        foreach (var t in taught)
        {
            if (t.line.Length == 0) break;
            Swap(g, t.from, t.to);
            var lines = Lines(g);
            if (!lines.SetEquals(t.line)) return -1;
            var cleared = (t.stays is { } s ? t.line.Where(x => x != s) : t.line).Concat(t.blast ?? Array.Empty<(int, int)>()).Distinct().ToList();
            Clear(g, cleared, l);
            // Nothing of what is already on the board may line up by itself after the fall, and
            // the new pieces from the top seldom make a line (a cascade would move what the next
            // taught swap needs).
            if (Lines(g).Count > 0) return -1;
            worst = Math.Max(worst, Cascades(g, l));
        }
        var (all, onGoal) = GoodMoves(g, goalColours.Length > 0 ? goalColours : l.colourSet ?? Array.Empty<int>());
        return all >= GoodMovesAfterTaught && onGoal >= 2 ? worst : -1;
    }
}
