/*
 * Checks how star scores are chosen and whether the shipped levels keep to the same rules. The
 * first half gives Tune made-up scores and small boards and tests the stars and the win floor it
 * returns. The second half plays nothing: Shipped reads a level file, Report reads
 * docs/bot-runs.csv, and the last test joins the two by level number. A level whose move count
 * changes therefore needs a new report before that test passes again.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orchardly.LevelDesign;

namespace Orchardly.LevelTool.Tests;

/// <summary>
/// Star scores: the tuner's choice from the bot's won games, and the shipped levels against the
/// committed bot report, so that a win never goes without a star.
/// </summary>
public class StarScoreTests
{
    // A long tail both ways, as the bot's wins have: a few poor wins, a few huge bonus rounds.
    static readonly int[] Spread = Enumerable.Range(0, 80).Select(k => 4000 + 150 * k + (k % 7 == 0 ? 40000 : 0) - (k == 3 ? 3500 : 0)).ToArray();

    /// <summary>
    /// Each row is a label for the failure message, the won scores and the win floor. The lowest
    /// score in the spread is 950, at k = 3 (4000 + 450 - 3500), so a floor of 600 lies below it
    /// and one of 9000 above it.
    /// </summary>
    public static TheoryData<string, int[], int> Cases => new()
    {
        { "a spread of wins, the floor below them", Spread, 600 },
        { "the floor above the lowest win", Spread, 9000 },
        { "one win", new[] { 7333 }, 400 },
        { "every win the same", Enumerable.Repeat(5000, 30).ToArray(), 800 },
        { "wins below fifty", new[] { 30, 40, 45 }, 20 },
        { "a floor of nothing", new[] { 2000, 2500, 9000 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_star_is_earned_by_every_win_and_the_stars_rise(string what, int[] won, int floor)
    {
        var stars = Tune.Stars(won, floor);
        Assert.True(stars[0] <= won.Min(), $"{what}: star 1 {stars[0]} above the lowest win {won.Min()}");
        // Star 1 is bound by both the lowest win and the floor, but never drops under 1. With a
        // floor of 0 it has to be exactly 1; with wins from 30 and a floor of 20 it lies between 1
        // and 20.
        Assert.True(stars[0] <= Math.Max(1, floor), $"{what}: star 1 {stars[0]} above the win floor {floor}");
        Assert.True(stars[0] >= 1, $"{what}: star 1 is {stars[0]}");
        Assert.True(stars[0] < stars[1] && stars[1] < stars[2], $"{what}: stars {string.Join("/", stars)} do not rise");
    }

    [Fact]
    public void Two_stars_take_a_better_than_median_win_and_three_the_best_fifth()
    {
        var stars = Tune.Stars(Spread, 600);
        // The cast keeps this from being an integer division, which would give 0. Of the 80
        // scores, 36 to 44 must reach two stars, and 12 to 17 three.
        double two = Spread.Count(s => s >= stars[1]) / (double)Spread.Length;
        double three = Spread.Count(s => s >= stars[2]) / (double)Spread.Length;
        Assert.InRange(two, 0.45, 0.55);
        Assert.InRange(three, 0.15, 0.22);
    }

    [Fact]
    public void The_win_floor_counts_two_pieces_a_move_and_one_where_cages_hold_pieces()
    {
        var open = new Level(1, Shapes.Square8) { moves = 15 };
        // Two pieces a move, 15 moves, 20 points a piece: 600.
        Assert.Equal(2 * 15 * 20, Tune.WinFloor(open));
        var caged = new Level(2, Shapes.Square8) { moves = 15 };
        caged.cages[3, 3] = caged.cages[3, 4] = caged.cages[4, 4] = true;
        // With cages on the board only one piece a move is counted, and each of the three cages
        // takes one more off: 12 × 20 = 240.
        Assert.Equal((15 - 3) * 20, Tune.WinFloor(caged));
        var more = new Level(3, Shapes.Square8) { moves = 2 };
        for (int j = 0; j < 8; j++) more.cages[5, j] = true;
        // Eight cages against two moves would come to less than nothing; the floor stops at 0.
        Assert.Equal(0, Tune.WinFloor(more));
    }

    // ---- the shipped levels and the committed report ---------------------------------------

    static string Root => Path.GetDirectoryName(Resources.LocateContent() ?? throw new InvalidOperationException("no content folder"))!;

    static (int moves, int[] stars) Shipped(int n)
    {
        var props = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "content", "Levels", n + ".json")))!["properties"]!;
        // Level files keep their numbers as strings, so they are read as text and then parsed, in
        // the invariant culture so that the machine's locale plays no part. A missing key or a
        // text that is no number throws and fails the test.
        int Int(string key) => int.Parse(props[key]!.GetValue<string>(), CultureInfo.InvariantCulture);
        return (Int("moves"), new[] { Int("score_1_star"), Int("score_2_star"), Int("score_3_star") });
    }

    /// <summary>
    /// One game of the report. Its moves are those the level allowed, not those used: the last test
    /// compares them with the level file.
    /// </summary>
    sealed record Game(int level, bool won, int moves, int score, int stars);

    static List<Game> Report()
    {
        var lines = File.ReadAllLines(Path.Combine(Root, "docs", "bot-runs.csv"));
        // Columns are found by their name in the header, so their order is free, but a missing
        // name throws. Rows are split at plain commas, so no field may contain one.
        var head = lines[0].Split(',').Select((name, k) => (name, k)).ToDictionary(x => x.name, x => x.k);
        return lines.Skip(1).Where(l => l.Length > 0).Select(l =>
        {
            var f = l.Split(',');
            int I(string c) => int.Parse(f[head[c]], CultureInfo.InvariantCulture);
            return new Game(I("level"), f[head["outcome"]] == "won", I("moves"), I("score"), I("stars"));
        }).ToList();
    }

    [Fact]
    public void Every_level_has_rising_stars_and_the_first_at_or_below_its_win_floor()
    {
        for (int n = 1; n <= Designs.Count; n++)
        {
            var (moves, stars) = Shipped(n);
            Assert.True(stars[0] < stars[1] && stars[1] < stars[2], $"level {n}: stars {string.Join("/", stars)} do not rise");
            // The floor comes from the design and the stars from the shipped file. That the two
            // describe the same level is checked in LevelDesignTests.
            var design = Designs.Make(n);
            Assert.True(stars[0] <= Math.Max(1, Tune.WinFloor(design)), $"level {n}: star 1 {stars[0]} above the fewest points a win scores with {moves} moves, {Tune.WinFloor(design)}");
        }
    }

    [Fact]
    public void The_committed_report_played_the_shipped_levels_and_no_win_went_without_a_star()
    {
        var games = Report();
        // The report must hold at least one game of each level and none of a level without a
        // design.
        Assert.Equal(Enumerable.Range(1, Designs.Count), games.Select(g => g.level).Distinct().Order());
        var problems = new List<string>();
        foreach (var level in games.GroupBy(g => g.level))
        {
            var (moves, stars) = Shipped(level.Key);
            // A report from older levels says nothing about these ones.
            if (level.Any(g => g.moves != moves)) { problems.Add($"level {level.Key}: the report played {level.First().moves} moves, the level has {moves}"); continue; }
            var won = level.Where(g => g.won).ToList();
            // A level the bot never won has no lowest win, and Min would throw on the empty list.
            if (won.Count == 0) continue;
            int lowest = won.Min(g => g.score);
            if (stars[0] > lowest) problems.Add($"level {level.Key}: star 1 is {stars[0]}, the lowest win scored {lowest}");
            // The floor is reasoned from the scoring rules; the bot's wins put it to the test.
            int floor = Tune.WinFloor(Designs.Make(level.Key));
            if (lowest < floor) problems.Add($"level {level.Key}: a win scored {lowest}, below the win floor {floor}");
            foreach (var g in won)
            {
                // A score equal to a threshold earns its star. With 500, 1000 and 2000, a win of
                // 499 has none, 500 has one, 1999 has two and 2000 has three.
                int expected = g.score < stars[0] ? 0 : g.score < stars[1] ? 1 : g.score < stars[2] ? 2 : 3;
                if (g.stars != expected) problems.Add($"level {level.Key}: a win of {g.score} recorded {g.stars} stars, the level's scores give {expected}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
