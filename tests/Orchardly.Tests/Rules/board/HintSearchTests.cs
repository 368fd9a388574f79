using Orchardly;

namespace Orchardly.Tests.PlayField;

/// <summary>The quick colour search finds exactly the hint that trying every pattern on every cell finds.</summary>
public class HintSearchTests
{
    static readonly string[] Floor = { "#######", "#######", "#######", "#######", "#######", "#######", "#######" };

    [Fact]
    public void The_colour_search_finds_the_same_hint_as_the_full_pattern_walk_on_many_boards()
    {
        var random = new Random(5);
        int found = 0, none = 0;
        const string letters = "bgopry";
        for (int round = 0; round < 150; round++)
        {
            using var host = Game.NewHost((ulong)round + 1);
            // Random boards nearly always hold a move; every other board starts from a layout with
            // none (the colour steps by one along a row and by two down a column) and changes a
            // few cells, which may or may not make one. Blockers and cages make cells that are
            // matchable but fixed, or neither.
            var grid = new char[7, 7];
            bool fromNone = round % 2 == 1;
            for (int i = 0; i < 7; i++)
                for (int j = 0; j < 7; j++)
                    grid[i, j] = letters[fromNone ? (2 * i + j) % 6 : random.Next(3 + random.Next(4))];
            if (fromNone)
                for (int k = random.Next(3); k > 0; k--) grid[random.Next(7), random.Next(7)] = letters[random.Next(6)];
            var rows = Enumerable.Range(0, 7).Select(i => new string(Enumerable.Range(0, 7).Select(j => grid[i, j]).ToArray())).ToArray();
            var level = new LevelText(Floor).Pieces(rows).Prop("cookies", "1,1,1,1,1,1");
            for (int k = random.Next(4); k > 0; k--) level.Item(random.Next(7), random.Next(7), "marshmallow");
            for (int k = random.Next(4); k > 0; k--) level.Caged(random.Next(7), random.Next(7));
            var board = Game.PlayLevel(host, level);

            bool quick = board.GetHintByColor();
            var quickItems = board.hintItems.ToList();
            // The search shuffled the colours in place: the walk goes in that same order.
            bool full = FullWalk(board, LevelLoader.instance.usingColors, out var fullItems);
            Assert.Equal(full, quick);
            Assert.Equal(fullItems, quickItems);
            if (full) found++; else none++;
        }
        Assert.True(found > 20 && none > 5, $"the boards should have moves and no moves: {found} with, {none} without");
    }

    static readonly ((int, int) mover, (int, int) a, (int, int) b)[] Patterns =
    {
        ((1, 0), (0, -1), (0, -2)), ((-1, 0), (0, -1), (0, -2)), ((1, 0), (0, 1), (0, 2)), ((-1, 0), (0, 1), (0, 2)),
        ((0, 1), (-1, 0), (-2, 0)), ((0, 1), (1, 0), (2, 0)), ((0, -1), (-1, 0), (-2, 0)), ((0, -1), (1, 0), (2, 0)),
        ((0, -1), (0, 1), (0, 2)), ((0, 1), (0, -1), (0, -2)), ((-1, 0), (1, 0), (2, 0)), ((1, 0), (-1, 0), (-2, 0)),
    };

    // Every colour, column, row and pattern in order, then the middle check, as the rules read.
    static bool FullWalk(Orchardly.Board board, List<int> colours, out List<Item> hint)
    {
        hint = new List<Item>();
        var h = hint;
        void Check(Node? n, int c, bool move)
        {
            var p = n?.item;
            if (p != null && p.color == c && p.Matchable() && (!move || p.Movable())) h.Add(p);
        }
        int rows = LevelLoader.instance.row, columns = LevelLoader.instance.column;
        foreach (int c in colours)
            for (int j = 0; j < columns; j++)
                for (int i = 0; i < rows; i++)
                {
                    var here = board.GetNode(i, j);
                    if (here?.item == null || !here.item.Movable()) continue;
                    foreach (var (m, a, b) in Patterns)
                    {
                        Check(board.GetNode(i + m.Item1, j + m.Item2), c, true);
                        Check(board.GetNode(i + a.Item1, j + a.Item2), c, false);
                        Check(board.GetNode(i + b.Item1, j + b.Item2), c, false);
                        if (h.Count == 3) return true;
                        h.Clear();
                    }
                    Item? At(int di, int dj)
                    {
                        var p = board.GetNode(i + di, j + dj)?.item;
                        return p != null && p.Matchable() && p.color == c ? p : null;
                    }
                    var left = At(0, -1); var right = At(0, 1); var top = At(-1, 0); var bottom = At(1, 0);
                    int hz = 0, v = 0;
                    if (left != null) { h.Add(left); hz++; }
                    if (right != null) { h.Add(right); hz++; }
                    if (top != null) { h.Add(top); v++; }
                    if (bottom != null) { h.Add(bottom); v++; }
                    if (h.Count == 3)
                    {
                        if (v > hz ? h[0].Movable() : hz > v && h[2].Movable()) return true;
                    }
                    else if (h.Count == 4)
                    {
                        if (left!.Movable()) { h.Remove(right!); return true; }
                        if (right!.Movable()) { h.Remove(left); return true; }
                        if (top!.Movable()) { h.Remove(bottom!); return true; }
                        if (bottom!.Movable()) { h.Remove(top); return true; }
                    }
                    h.Clear();
                }
        return false;
    }
}
