using System.Text.Json.Nodes;
using Orchardly.LevelDesign;

namespace Orchardly.LevelTool.Tests;

/// <summary>The level designs: where blockers may stand, the stand-out levels, and the shipped files.</summary>
public class LevelDesignTests
{
    static readonly Level[] All = Enumerable.Range(1, Designs.Count).Select(Designs.Make).ToArray();

    static bool FixedBlocker(string? name)
        => name != null && (name == "marshmallow" || name.StartsWith("chocolate_", StringComparison.Ordinal) || name.EndsWith("rock_candy", StringComparison.Ordinal));

    [Fact]
    public void Waffles_cages_and_blockers_stand_where_lines_reach_them()
    {
        // A corner or a stub that holes cut short is reached by three lines or fewer; the last
        // waffle there cost level 10 more than twice the moves of its neighbours.
        var poor = new List<string>();
        foreach (var l in All)
            foreach (var (i, j) in l.Cells())
                if ((l.waffles[i, j] > 0 || l.cages[i, j] || FixedBlocker(l.items[i, j])) && l.LineWays(i, j) < 4)
                    poor.Add($"level {l.number} ({i}, {j}): {l.LineWays(i, j)} lines");
        Assert.True(poor.Count == 0, string.Join("\n", poor));
    }

    [Theory]
    [InlineData(4, 4, 6)]   // open board
    [InlineData(0, 4, 4)]   // an edge
    [InlineData(0, 0, 2)]   // a corner
    [InlineData(4, 2, 3)]   // a two-cell stub between the pillars: lines across only
    [InlineData(2, 2, 0)]   // a hole
    public void Line_ways_count_the_lines_of_three_through_a_cell(int i, int j, int ways)
        => Assert.Equal(ways, new Level(0, Shapes.Pillars9).LineWays(i, j));

    static string Outline(Level l)
        => string.Join("/", Enumerable.Range(0, l.height).Select(i => new string(Enumerable.Range(0, l.width).Select(j => l.floor[i, j]).ToArray())));

    [Fact]
    public void Every_block_of_ten_ends_on_a_level_with_an_outline_of_its_own()
    {
        var outlines = All.GroupBy(Outline).ToDictionary(g => g.Key, g => g.Select(l => l.number).ToList());
        for (int n = 10; n <= Designs.Count; n += 10)
        {
            Assert.True(Designs.IsStandOut(n));
            var users = outlines[Outline(All[n - 1])];
            Assert.True(users.SequenceEqual(new[] { n }), $"level {n}'s outline is also used by {string.Join(", ", users.Where(u => u != n))}");
        }
    }

    [Fact]
    public void The_finale_brings_together_everything_the_map_teaches()
    {
        var finale = All[^1];
        var cells = finale.Cells().ToList();
        var items = cells.Select(c => finale.items[c.i, c.j] ?? "").ToList();
        Assert.Contains(cells, c => finale.waffles[c.i, c.j] > 0);
        Assert.Contains(cells, c => finale.cages[c.i, c.j]);
        foreach (var kind in new[] { "marshmallow", "chocolate_", "rock_candy", "gingerbread", "collectible_" })
            Assert.Contains(items, name => name.Contains(kind, StringComparison.Ordinal));
        Assert.Equal(4, finale.goals.Count);
        // Its goals are its own: no other level asks for the same mix.
        var mix = finale.goals.Select(g => g.kind).Order().ToList();
        Assert.DoesNotContain(All[..^1], l => l.goals.Select(g => g.kind).Order().SequenceEqual(mix));
    }

    [Fact]
    public void The_shipped_level_files_are_the_designs_as_written()
    {
        var folder = Path.Combine(Resources.LocateContent()!, "Levels");
        var stale = All.Where(l => !JsonNode.DeepEquals(l.Document(), JsonNode.Parse(File.ReadAllText(Path.Combine(folder, l.number + ".json")))))
            .Select(l => l.number).ToList();
        Assert.True(stale.Count == 0, $"levels {string.Join(", ", stale)} differ from their designs: run dotnet run --project tools/Orchardly.LevelDesign");
    }
}
