/*
 * Makes match levels to a target win rate, measures each with games played by the bot, and turns
 * the measurements into files, printed figures and an exit code. One level goes through making,
 * validation and writing in a single pass. A run of levels goes through Check, which has
 * MakeAndCheck fill one result per level in parallel, writes the files if asked, and hands the
 * results to Report. Report compares them with what levels 1 to 100 contain, gathered by
 * ReadTaught, and both sides read level documents through the same parser, Used, so their names
 * and goal kinds are comparable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Orchardly.LevelTool;

/// <summary>One made level and what was measured on it.</summary>
public sealed record CheckedLevel(MadeLevel made, string text, double seconds, int checkGames, int checkWins, List<string> problems)
{
    /// <summary>
    /// The divisor is at least 1, so a level with no games has a rate of 0 rather than NaN.
    /// </summary>
    public double checkRate => checkWins / (double)Math.Max(1, checkGames);
    /// <summary>
    /// The 1e-9 absorbs binary rounding at the edge: 13 wins in 20 against a target of 0.6 gives
    /// 0.65 - 0.6, which comes out slightly above 0.05 and must still count as within it.
    /// </summary>
    public bool Near(double within) => Math.Abs(checkRate - made.target) <= within + 1e-9;
}

/// <summary>
/// The level generator as a content tool: one level to a file with the bot's figures beside it,
/// or a run of levels with the figures that say whether the generator keeps its promises.
/// </summary>
public static class Generate
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>How far the independent check may land from the target.</summary>
    public const double Within = 0.05;

    /// <summary>Writes one level and, beside it, the bot's figures; exit 1 when the level has a problem.</summary>
    public static int One(ulong seed, int level, double target, string content, string file, TextWriter output, TextWriter errors)
    {
        // The clock stops right after the making, so validation and file writing are not part of
        // the reported time.
        var clock = Stopwatch.StartNew();
        var made = LevelGenerator.Make(seed, level, target, content);
        clock.Stop();
        var text = made.level.Text();
        // The validator reads the same string that is written to the file, not the level object,
        // so its findings hold for what is on disk.
        var problems = LevelValidator.Check(level, text);
        var figures = made.Figures() + string.Create(Inv, $", made in {clock.Elapsed.TotalSeconds:0.00} s");
        // The full path is taken first because a bare name such as 101.json has an empty directory
        // part, which CreateDirectory rejects.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(folder);
        File.WriteAllText(file, text);
        var beside = FiguresFile(file);
        // Both files are written even when there are problems; each problem becomes a line of its
        // own under the figures, and only the exit code and the error output mark the level as
        // bad.
        File.WriteAllText(beside, figures + "\n" + string.Concat(problems.Select(p => "problem: " + p + "\n")));
        output.WriteLine(figures);
        output.WriteLine($"wrote {file} and {beside}");
        foreach (var p in problems) errors.WriteLine("error: " + p);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The file of the bot's figures beside a level file: 101.json gets 101.bot.txt.</summary>
    public static string FiguresFile(string file) => Path.ChangeExtension(file, null) + ".bot.txt";

    /// <summary>Makes each level, checks it with games of its own and reports the figures; exit 1 when one is missed.</summary>
    public static int Check(IReadOnlyList<int> levels, ulong seed, int games, int threads, string content, string? writeTo,
                            TextWriter output, TextWriter errors, LevelGenerator.Effort? effort = null)
    {
        // Report divides by the number of levels and takes the maximum of their times, so an empty
        // list must not get that far.
        if (levels.Count == 0 || games < 1)
        {
            errors.WriteLine("error: nothing to measure");
            return 1;
        }
        output.WriteLine($"making levels {LevelList.Describe(levels)} from seed {seed}, each on one thread ({threads} at once), " +
                         $"then {games} games of the bot on each with seeds of their own");
        // Each worker writes only its own slot k, so the array needs no lock and stays in the
        // order of the levels, whatever order they finish in.
        var results = new CheckedLevel[levels.Count];
        // Guards the output writer alone, which the workers share.
        var gate = new object();
        // An exception in one level surfaces here as an AggregateException once the loop ends,
        // before a file or the report is written.
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, k =>
        {
            int n = levels[k];
            results[k] = MakeAndCheck(seed, n, games, content, effort);
            var c = results[k];
            // The line is put together outside the lock, so workers wait for each other only
            // during the write. Lines appear in the order levels finish.
            var line = string.Create(Inv,
                    $"level {n,4}: target {c.made.target:0.000}, {c.made.level.moves,2} moves, made in {c.seconds,5:0.00} s ({c.made.rounds} round{(c.made.rounds == 1 ? "" : "s")}), " +
                    $"bot {c.made.botWinRate:0.000} in making, check {c.checkWins}/{c.checkGames} = {c.checkRate:0.000}{(c.Near(Within) ? "" : "  OFF TARGET")}");
            if (c.problems.Count > 0) line += "  PROBLEMS: " + string.Join("; ", c.problems);
            lock (gate) output.WriteLine(line);
        });
        // Runs after the parallel loop, on one thread; levels that are off target or have problems
        // are written too.
        if (writeTo != null)
        {
            Directory.CreateDirectory(writeTo);
            foreach (var c in results)
            {
                var file = Path.Combine(writeTo, c.made.level.number.ToString(Inv) + ".json");
                File.WriteAllText(file, c.text);
                File.WriteAllText(FiguresFile(file), c.made.Figures() + "\n");
            }
        }
        return Report(results, ReadTaught(content), output, errors);
    }

    /// <summary>
    /// The target comes from the win curve for level n. The text made here is what the bot plays,
    /// what the validator checks and what Check later writes. Only the making is timed, and a game
    /// that ends lost, stalled or failed simply does not add a win.
    /// </summary>
    public static CheckedLevel MakeAndCheck(ulong seed, int n, int games, string content, LevelGenerator.Effort? effort = null)
    {
        var clock = Stopwatch.StartNew();
        var made = LevelGenerator.Make(seed, n, WinCurve.Made(n), content, effort);
        clock.Stop();
        var text = made.level.Text();
        int wins = 0;
        // Seeds the making never used: the check is independent of the games the moves were chosen by.
        for (int run = 1; run <= games; run++)
            if (GameRunner.Play(n, run, GameRunner.SeedFor(seed ^ 0xC4EC4UL, n, run), content, Policy.Greedy,
                    new GameRunner.Plan { levelText = text, draw = false }).Outcome == Outcome.Won)
                wins++;
        return new CheckedLevel(made, text, clock.Elapsed.TotalSeconds, games, wins, LevelValidator.Check(n, text));
    }

    /// <summary>What the hand-made levels have shown the player: goal kinds, pieces and blockers by name, waffle layers, colours.</summary>
    public sealed class Taught
    {
        /// <summary>
        /// Sorted sets, so the lists printed in the report come out in the same order each time.
        /// </summary>
        public readonly SortedSet<TARGET_TYPE> goals = new();
        public readonly SortedSet<string> pieces = new(StringComparer.Ordinal);
        /// <summary>
        /// The most colours found in a single level, not the number of different colours across
        /// levels.
        /// </summary>
        public int colours;
    }

    /// <summary>
    /// Reads levels 1 to 100 of the content: goal kinds from their targets, and the names of the
    /// tiles their layers use (pieces, blockers, waffles, cages), by their tileset.
    /// </summary>
    public static Taught ReadTaught(string content)
    {
        // Used adds to the same two sets for each level, so they grow into a union, while the
        // colour count comes back per level and is reduced to its maximum. Numbers without a file
        // are skipped.
        var taught = new Taught();
        for (int n = 1; n <= 100; n++)
        {
            var file = Path.Combine(content, "Levels", n.ToString(Inv) + ".json");
            if (!File.Exists(file)) continue;
            Used(File.ReadAllText(file), taught.goals, taught.pieces, out int colours);
            taught.colours = Math.Max(taught.colours, colours);
        }
        return taught;
    }

    /// <summary>The goal kinds, the tile names the layers use (floors left out) and the number of colours of one level document.</summary>
    public static void Used(string text, ISet<TARGET_TYPE> goals, ISet<string> pieces, out int colours)
    {
        // Adds to the sets it is given without clearing them, which lets callers collect over many
        // levels. A document without properties, tilesets or layers throws.
        var doc = JsonNode.Parse(text)!.AsObject();
        var props = doc["properties"]!.AsObject();
        for (int slot = 1; slot <= 4; slot++)
        {
            // The kind is the number before the first comma, so "3,20" adds kind 3; an absent or
            // empty slot is passed over.
            var t = (string?)props["target_" + slot] ?? "";
            if (t.Length > 0) goals.Add((TARGET_TYPE)int.Parse(t.Split(',')[0], Inv));
        }
        // Counts the flags that are 1: "1,0,1,1" gives 3 colours, and a missing property gives 0.
        colours = ((string?)props["cookies"] ?? "").Split(',').Count(f => f.Trim() == "1");
        // Maps the ids used in layers to image names. A tileset starting at 10 gives its tile 4
        // the id 14; the lookup below skips 0 and ids that no tileset defines.
        var names = new Dictionary<int, string>();
        foreach (var set in doc["tilesets"]!.AsArray())
        {
            int first = (int)set!["firstgid"]!;
            foreach (var (id, tile) in set["tiles"]!.AsObject())
                names[first + int.Parse(id, Inv)] = Path.GetFileNameWithoutExtension((string)tile!["image"]!);
        }
        foreach (var layer in doc["layers"]!.AsArray())
            foreach (var gid in layer!["data"]!.AsArray())
                if ((int)gid! is int g && g > 0 && names.TryGetValue(g, out var name) && !name.EndsWith("_tile", StringComparison.Ordinal))
                    pieces.Add(name);
    }

    /// <summary>
    /// Prints a table by tens of levels, then one line per requirement. Needs at least one result.
    /// </summary>
    static int Report(CheckedLevel[] results, Taught taught, TextWriter output, TextWriter errors)
    {
        int count = results.Length;
        var missed = new List<string>();
        // Each requirement passes through here, so a miss is both shown in place and kept for the
        // closing summary and exit code.
        void Figure(bool ok, string text)
        {
            output.WriteLine((ok ? "  ok    " : "  MISSED ") + text);
            if (!ok) missed.Add(text);
        }

        output.WriteLine();
        output.WriteLine("| Levels | Mean target | Mean bot rate in making | Mean check rate | Within ±5 points | Median making time |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|");
        // Subtracting 1 keeps round numbers with their own ten: 101 to 110 all give 10, and 111
        // gives 11.
        foreach (var block in results.GroupBy(c => (c.made.level.number - 1) / 10))
        {
            var b = block.ToList();
            output.WriteLine(string.Create(Inv,
                $"| {b.Min(c => c.made.level.number)}–{b.Max(c => c.made.level.number)} | {b.Average(c => c.made.target):0.000} | " +
                $"{b.Average(c => c.made.botWinRate):0.000} | {b.Average(c => c.checkRate):0.000} | {b.Count(c => c.Near(Within))}/{b.Count} | " +
                $"{Median(b.Select(c => c.seconds)):0.00} s |"));
        }
        output.WriteLine();

        // A level counts only if the bot won it both while it was made and in the independent
        // games.
        int won = results.Count(c => c.made.proofWins > 0 && c.checkWins > 0);
        Figure(won == count, $"won by the bot: {won} of {count} levels ({100.0 * won / count:0.#} %; needed 100 %)");
        int near = results.Count(c => c.Near(Within));
        // Compared without rounding: 19 of 20 is enough, but with 10 levels the bound is 9.5, so
        // all 10 must be near.
        Figure(near >= 0.95 * count, $"independent check within ±5 points of the target: {near} of {count} ({100.0 * near / count:0.#} %; needed 95 %)");
        double median = Median(results.Select(c => c.seconds)), worst = results.Max(c => c.seconds);
        Figure(median <= 5, string.Create(Inv, $"making and proving one level: median {median:0.00} s (needed at most 5 s)"));
        Figure(worst <= 15, string.Create(Inv, $"making and proving one level: worst {worst:0.00} s, level {results.MaxBy(c => c.seconds)!.made.level.number} (needed at most 15 s)"));
        // Levels with an equal likeness key fall into one group; a group of two or more is a
        // repeat.
        var same = results.GroupBy(c => LevelGenerator.Likeness(c.made.level)).Where(g => g.Count() > 1).ToList();
        Figure(same.Count == 0, same.Count == 0 ? $"no two of {count} levels with the same outline and goals"
            : "levels with the same outline and goals: " + string.Join("; ", same.Select(g => string.Join(" and ", g.Select(c => c.made.level.number)))));
        int bad = results.Count(c => c.problems.Count > 0);
        Figure(bad == 0, $"levels the validator finds a problem in: {bad}");

        // From here the made levels are reduced to the same three measures as the taught ones,
        // then compared both ways: what was taught but never used, and what is used but was never
        // taught.
        var goals = new SortedSet<TARGET_TYPE>();
        var pieces = new SortedSet<string>(StringComparer.Ordinal);
        int colours = 0;
        foreach (var c in results)
        {
            Used(c.text, goals, pieces, out int k);
            colours = Math.Max(colours, k);
        }
        var unmetGoals = taught.goals.Except(goals).ToList();
        var newGoals = goals.Except(taught.goals).ToList();
        // The shipped levels place fixed cookies and specials for their tutorials; what a player
        // must have met are the blockers, waffles, cages and fruit.
        static bool Blocker(string name) => !LevelNames.ColorWords.Skip(1).Any(w => name.StartsWith(w + "_", StringComparison.Ordinal) || name == w)
                                            && name is not "random_item" && !name.StartsWith("collectible_", StringComparison.Ordinal);
        // Fixed cookies and collectibles are filtered out on the taught side only; the made names
        // can stay unfiltered, since extra names do not affect this difference.
        var taughtBlockers = taught.pieces.Where(Blocker).ToHashSet();
        var unmetBlockers = taughtBlockers.Except(pieces).ToList();
        // Checked against all taught names, not just blockers, so a coloured piece missing from
        // levels 1 to 100 counts as new.
        var newPieces = pieces.Where(p => !taught.pieces.Contains(p) && !p.StartsWith("collectible_", StringComparison.Ordinal)).ToList();
        Figure(unmetGoals.Count == 0, unmetGoals.Count == 0 ? $"every goal kind of levels 1–100 appears ({string.Join(", ", taught.goals)})"
            : "goal kinds of levels 1–100 that no made level has: " + string.Join(", ", unmetGoals));
        Figure(unmetBlockers.Count == 0, unmetBlockers.Count == 0 ? $"every blocker of levels 1–100 appears ({string.Join(", ", taughtBlockers)})"
            : "blockers of levels 1–100 that no made level has: " + string.Join(", ", unmetBlockers));
        Figure(newGoals.Count == 0 && newPieces.Count == 0 && colours <= taught.colours,
            newGoals.Count == 0 && newPieces.Count == 0 && colours <= taught.colours ? "nothing the player was never shown"
            : $"never shown before: goals {string.Join(", ", newGoals)}, pieces {string.Join(", ", newPieces)}, {colours} colours (levels 1–100 have at most {taught.colours})");

        output.WriteLine(missed.Count == 0 ? "every figure met" : $"{missed.Count} figure{(missed.Count == 1 ? "" : "s")} missed");
        foreach (var m in missed) errors.WriteLine("missed: " + m);
        return missed.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Sorts a copy and averages the middle two for an even count: 1, 2, 4, 10 gives 3. An empty
    /// sequence gives NaN.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
