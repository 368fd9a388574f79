/*
 * Checks level generation at three depths: bare layouts from LevelGenerator.Layout, finished
 * levels from LevelGenerator.Make, and the generate command with its figures check. Layout tests
 * read the grid directly and compare it with the goals, then hand the written text to
 * LevelValidator. Other tests play games to confirm that a win or loss follows from the number of
 * moves a longer game needed, which the tuning depends on. Tests that tune through Make or
 * Generate.Check directly pass the shared Quick effort to keep the game count low; the command
 * line test runs without it.
 */
using Orchardly;

namespace Orchardly.LevelTool.Tests;

public class GeneratorTests
{
    // Few games: these tests look at what is made, not at how well it lands on the target.
    static readonly LevelGenerator.Effort Quick = new() { tuneGames = 12, confirmGames = 6, proofGames = 4, rounds = 2 };

    [Fact]
    public void The_same_seed_makes_the_same_level_on_any_thread_and_another_seed_another()
    {
        // The comparison is on the written level text, so tuned moves and scores must repeat along
        // with the board. Any randomness not derived from seed 7 and level 123 would show up here.
        var first = LevelGenerator.Make(7, 123, 0.6, effort: Quick).level.Text();
        // Two at once on other threads: nothing one game or one level keeps may leak into another.
        var twins = new string[2];
        // Each iteration writes only its own slot of the array, so the two threads need no lock,
        // and Parallel.For returns only after both are done.
        Parallel.For(0, 2, k => twins[k] = LevelGenerator.Make(7, 123, 0.6, effort: Quick).level.Text());
        Assert.Equal(first, twins[0]);
        Assert.Equal(first, twins[1]);

        // Seeds 8 to 13 are compared by layout alone, which takes no Effort, so six more full
        // levels need not be made.
        var others = Enumerable.Range(1, 6).Select(s => LevelGenerator.Likeness(LevelGenerator.Layout((ulong)(7 + s), 123))).ToList();
        Assert.DoesNotContain(LevelGenerator.Likeness(LevelGenerator.Layout(7, 123)), others);
        // The level number has to feed the draw as well as the seed: neighbours 123 and 124 under
        // one seed must differ.
        Assert.NotEqual(LevelGenerator.Likeness(LevelGenerator.Layout(7, 123)), LevelGenerator.Likeness(LevelGenerator.Layout(7, 124)));
    }

    [Fact]
    public void Made_levels_start_from_layouts_no_earlier_made_level_starts_from()
    {
        // Levels 183 and 218 of seed 1 once drew the same outline, rock candy and gingerbread.
        Assert.Equal(LevelGenerator.Likeness(LevelGenerator.Layout(1, 183)), LevelGenerator.Likeness(LevelGenerator.Layout(1, 218)));
        // Range takes a start and a count, so this covers levels 101 to 300, which includes both
        // 183 and 218. The variant from FirstVariant goes into Layout, as the bare layouts of
        // those two levels are alike.
        var starts = Enumerable.Range(101, 200).Select(n => LevelGenerator.Likeness(LevelGenerator.Layout(1, n, 1, LevelGenerator.FirstVariant(1, n)))).ToList();
        Assert.Equal(starts.Count, starts.Distinct().Count());
        // The lower level number keeps variant 0 and the later one has to move away from it, so an
        // earlier level's start does not depend on the levels that follow.
        Assert.Equal(0, LevelGenerator.FirstVariant(1, 183));
        Assert.NotEqual(0, LevelGenerator.FirstVariant(1, 218));
    }

    /// <summary>
    /// Gives 180 cases: 60 level numbers at each of three scales. Each case is a separate test, so
    /// a failure names its level and scale.
    /// </summary>
    public static IEnumerable<object[]> Layouts()
    {
        // Enough levels that every feature turns up, at the three amount scales the tuning uses most.
        foreach (double scale in new[] { 1.0, 0.75, 1.35 })
            for (int n = 101; n <= 160; n += 1)
                yield return new object[] { n, scale };
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_made_level_keeps_the_placement_rules_and_passes_the_validator(int n, double scale)
    {
        // This is the layout before any tuning, with seed 1 and the default variant. Broken rules
        // are gathered in a list and asserted once at the end, so one failure shows everything
        // wrong with the level.
        var l = LevelGenerator.Layout(1, n, scale);
        var problems = new List<string>();
        void Rule(bool kept, string what) { if (!kept) problems.Add(what); }

        int marshmallows = 0, rock = 0, chocolate = 0, waffles = 0, cages = 0;
        bool fruit = false;
        for (int i = 0; i < l.height; i++)
            for (int j = 0; j < l.width; j++)
            {
                var piece = l.items[i, j];
                // An empty cell has a null piece; the null-conditional call then yields null,
                // which is not equal to true, so the cell does not count as a blocker.
                bool fixedBlocker = piece is "marshmallow" or "generic_rock_candy" || piece?.StartsWith("chocolate_", StringComparison.Ordinal) == true;
                if (piece != null) Rule(l.Floored(i, j), $"({i}, {j}) {piece} is off the floor");
                if (fixedBlocker)
                {
                    Rule(l.LineWays(i, j) >= LevelPlacement.WellReached, $"({i}, {j}) {piece} where few lines reach");
                    Rule(!l.reserved[i, j], $"({i}, {j}) {piece} on a cell kept for cookies");
                    Rule(!l.cages[i, j], $"({i}, {j}) {piece} under a cage");
                    // Counts the unbroken vertical stretch through this cell, itself included. An
                    // empty cell or a fruit ends it, while any other placed item extends it,
                    // gingerbread too. Blockers in rows 3 and 4 with row 5 empty give 2 and pass;
                    // with row 5 filled as well, each blocker of the three gets 3 and is reported.
                    int run = 1;
                    for (int y = i - 1; y >= 0 && l.items[y, j] != null && !l.items[y, j]!.StartsWith("collectible_", StringComparison.Ordinal); y--) run++;
                    for (int y = i + 1; y < l.height && l.items[y, j] != null && !l.items[y, j]!.StartsWith("collectible_", StringComparison.Ordinal); y++) run++;
                    Rule(run <= 2, $"({i}, {j}) three fixed pieces in a column");
                }
                if (piece == "marshmallow") marshmallows++;
                if (piece == "generic_rock_candy") rock++;
                if (piece?.StartsWith("chocolate_", StringComparison.Ordinal) == true)
                {
                    // The layer count is the number after the prefix, so chocolate_2 adds 2 to the
                    // total. The goal is compared with layers, not with pieces, and waffles are
                    // summed the same way below.
                    int layers = int.Parse(piece["chocolate_".Length..]);
                    Rule(layers is >= 1 and <= 3, $"({i}, {j}) chocolate of {layers} layers");
                    chocolate += layers;
                }
                if (piece?.StartsWith("collectible_", StringComparison.Ordinal) == true)
                {
                    fruit = true;
                    Rule(i == 0, $"({i}, {j}) fruit below the top row");
                }
                if (l.waffles[i, j] > 0)
                {
                    Rule(l.LineWays(i, j) >= LevelPlacement.WellReached, $"({i}, {j}) a waffle where few lines reach");
                    Rule(l.waffles[i, j] <= 3, $"({i}, {j}) a waffle of {l.waffles[i, j]} layers");
                    waffles += l.waffles[i, j];
                }
                if (l.cages[i, j])
                {
                    Rule(i > 0, $"({i}, {j}) a cage in the top row");
                    // A cage may only cover a cell with no placed item, so cages and blockers
                    // exclude each other from both sides.
                    Rule(piece == null, $"({i}, {j}) a cage over {piece}");
                    Rule(l.LineWays(i, j) >= LevelPlacement.WellReached, $"({i}, {j}) a cage where few lines reach");
                    cages++;
                }
            }
        for (int i = 0; i < l.height; i++)
        {
            // Integer division rounds the limit down: 9 floored cells allow 4 blockers, 7 allow 3,
            // and a row with a single floored cell allows none.
            int floors = Enumerable.Range(0, l.width).Count(j => l.Floored(i, j));
            int blockers = Enumerable.Range(0, l.width).Count(j => l.items[i, j] is "marshmallow" or "generic_rock_candy" || l.items[i, j]?.StartsWith("chocolate_", StringComparison.Ordinal) == true);
            Rule(blockers <= floors / 2, $"row {i}: {blockers} blockers on {floors} floors");
        }

        // Every goal asks for exactly what the board holds, and only for what the player has met.
        int Goal(TARGET_TYPE kind) => l.goals.Where(g => g.kind == kind).Sum(g => g.amount);
        // Goal sums to 0 when the kind is absent, so the equality works both ways: five
        // marshmallows without a goal fail just as a goal without marshmallows does.
        Rule(Goal(TARGET_TYPE.MARSHMALLOW) == marshmallows, $"marshmallow goal {Goal(TARGET_TYPE.MARSHMALLOW)}, {marshmallows} on the board");
        Rule(Goal(TARGET_TYPE.ROCK_CANDY) == rock, $"rock candy goal {Goal(TARGET_TYPE.ROCK_CANDY)}, {rock} on the board");
        Rule(Goal(TARGET_TYPE.CHOCOLATE) == chocolate, $"chocolate goal {Goal(TARGET_TYPE.CHOCOLATE)}, {chocolate} layers on the board");
        Rule(Goal(TARGET_TYPE.WAFFLE) == waffles, $"waffle goal {Goal(TARGET_TYPE.WAFFLE)}, {waffles} layers on the board");
        Rule(Goal(TARGET_TYPE.CAGE) == cages, $"cage goal {Goal(TARGET_TYPE.CAGE)}, {cages} on the board");
        Rule(l.goals.Count is >= 1 and <= 4, $"{l.goals.Count} goals");
        Rule(l.goals.All(g => g.amount >= 1), "a goal of nothing");
        Rule(l.goals.All(g => g.kind is not (TARGET_TYPE.X_BREAKER or TARGET_TYPE.SCORE or TARGET_TYPE.NONE)), "a goal kind no level has taught");
        // Cookie colours count from 1 up to the level's number of colours, both ends included.
        Rule(l.goals.Where(g => g.kind == TARGET_TYPE.COOKIE).All(g => g.colour >= 1 && g.colour <= l.colours), "a cookie goal in a colour not in play");
        if (Goal(TARGET_TYPE.COLLECTIBLE) > 0)
        {
            Rule(cages == 0, "cages hold the fruit up");
            // SequenceEqual also compares order, so the exit columns must be listed from left to
            // right. Together with the next rule this means every column from 0 to width - 1.
            Rule(l.collectExitColumns.SequenceEqual(Enumerable.Range(0, l.width).Where(j => l.Floored(l.height - 1, j))), "fruit does not leave through every floored bottom cell");
            Rule(Enumerable.Range(0, l.width).All(j => l.Floored(l.height - 1, j)), "fruit on an outline with holes in its bottom row");
        }
        else Rule(!fruit, "fruit without a goal for it");
        // Markers name columns of the bottom row. A marked cell must start empty or already hold
        // gingerbread, so that no other placed item stands where new gingerbread comes in.
        if (Goal(TARGET_TYPE.GINGERBREAD) > 0)
            foreach (var j in l.gingerbreadMarkers)
                Rule(l.items[l.height - 1, j] is null or "generic_gingerbread", $"column {j}: new gingerbread appears on {l.items[l.height - 1, j]}");

        // The validator reads the serialised text, so a mistake made in writing the level is
        // caught as well as one in the grid.
        problems.AddRange(LevelValidator.Check(n, l.Text()));
        Assert.True(problems.Count == 0, $"level {n} at scale {scale}:\n" + string.Join("\n", problems));
    }

    [Theory]
    // Gingerbread climbing into a line after a turn end meets the goals one move late (runs of
    // level 267 where that happens), and a level without it (131).
    [InlineData(1, 267, new[] { 64, 73, 76, 78, 80 })]
    [InlineData(3, 131, new[] { 1, 2, 3, 4, 5, 6 })]
    public void The_moves_a_game_needed_with_a_long_budget_tell_how_every_shorter_budget_ends(int layoutSeed, int n, int[] runs)
    {
        // The tuning rests on this: a game with m moves plays as the longer game did up to its
        // m-th move, so the moves the longer game needed say whether the shorter one is won.
        var level = LevelGenerator.Layout((ulong)layoutSeed, n);
        // The long text is taken while moves is 40. The loop below changes moves on the same level
        // object, so this text has to be kept before that starts.
        level.moves = 40;
        string longer = level.Text();
        int checkedGames = 0;
        foreach (int run in runs)
        {
            ulong seed = GameRunner.SeedFor(77, n, run);
            // A result above 40 leaves no budget within the long game to compare, so that run is
            // skipped.
            int needed = LevelGenerator.NeededMoves(n, run, seed, null, longer, 40);
            if (needed > 40) continue;
            // These two budgets sit on either side of the boundary. If a run needed 23 moves, 22
            // must lose and 23 must win, with the same run number and seed as the long game.
            foreach (int budget in new[] { needed - 1, needed })
            {
                // A run won on its first move would give a budget of 0, which is left out.
                if (budget < 1) continue;
                level.moves = budget;
                var game = GameRunner.Play(n, run, seed, null, Policy.Greedy, new GameRunner.Plan { levelText = level.Text(), draw = false });
                Assert.True((budget >= needed ? Outcome.Won : Outcome.Lost) == game.Outcome, $"run {run}: needed {needed}, with {budget} moves {game.Outcome}");
                checkedGames++;
            }
        }
        // Skipped runs could otherwise let the test pass with nothing compared. A run adds at most
        // two budgets, so at least two runs must have been won within 40 moves.
        Assert.True(checkedGames >= 4, $"only {checkedGames} budgets were checked");
    }

    [Fact]
    public void Generate_writes_a_level_the_validator_takes_with_the_bots_figures_beside_it()
    {
        // The test only names this folder and never creates it, so the command has to make both it
        // and its Levels subfolder. The random suffix keeps parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "orchardly-generate-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(folder, "Levels", "140.json");
            var output = new StringWriter();
            int exit = Cli.Run(new[] { "generate", "--seed", "4", "--level", "140", "--target", "65%", "--out", file }, output, new StringWriter());
            Assert.Equal(0, exit);
            Assert.Empty(LevelValidator.Check(140, File.ReadAllText(file)));
            var figures = File.ReadAllText(Path.Combine(folder, "Levels", "140.bot.txt"));
            Assert.StartsWith("level 140: target 0.650, ", figures);
            Assert.Contains("bot won ", figures);

            var errors = new StringWriter();
            // Exit code 2 stands for unusable arguments, here a missing target and then one that
            // is not a number, as opposed to the 1 of a failed check.
            Assert.Equal(2, Cli.Run(new[] { "generate", "--seed", "4", "--level", "140" }, new StringWriter(), errors));
            Assert.Contains("generate needs --seed, --level and --target", errors.ToString());
            Assert.Equal(2, Cli.Run(new[] { "generate", "--seed", "4", "--level", "140", "--target", "lots" }, new StringWriter(), new StringWriter()));
        }
        finally
        {
            // The folder may not exist if the command failed before writing, and Directory.Delete
            // would then throw and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_check_fails_when_nothing_is_measured_or_a_figure_is_missed()
    {
        var content = Resources.LocateContent()!;
        var errors = new StringWriter();
        Assert.Equal(1, Generate.Check(Array.Empty<int>(), 1, 1000, 1, content, null, new StringWriter(), errors));
        Assert.Contains("nothing to measure", errors.ToString());

        // One level can not show every goal kind of the map: that figure is missed.
        var output = new StringWriter();
        errors = new StringWriter();
        // The exit code is 1 here as well as for the empty list, so the report text is what shows
        // that levels were measured and a figure missed. The row label is a range even for a
        // single level.
        Assert.Equal(1, Generate.Check(new[] { 101 }, 1, 20, 1, content, null, output, errors, Quick));
        Assert.Contains("MISSED goal kinds of levels 1–100 that no made level has", output.ToString());
        Assert.Contains("| 101–101 |", output.ToString());
    }
}
