using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Orchardly.LevelTool;

namespace Orchardly.LevelDesign;

/// <summary>
/// Finds each level's moves with the playing bot: the fewest moves at which the greedy bot wins
/// about as often as the difficulty curve asks, then sets the star scores (see <see cref="Stars"/>).
/// Writes the figures to Tuned.Data.cs, which the designs read.
/// </summary>
public static class Tune
{
    /// <summary>
    /// The win rate the bot should reach on level n: easing off slowly along the map, in waves of
    /// ten levels that crest on the levels ending in 8 and grow deeper over the first thirty
    /// levels; the tutorial levels are near certain wins and a blocker's first level is a little
    /// kinder than its neighbours.
    /// </summary>
    public static double Target(int n)
    {
        if (n <= 6) return 0.97;
        double trend = 0.92 - 0.30 * (n - 7) / 93.0;
        double wave = Math.Cos(2 * Math.PI * (n - 8) / 10.0);
        double depth = 0.04 + 0.08 * Math.Min(1.0, (n - 7) / 30.0);
        double target = trend - depth * wave;
        if (n is 9 or 13 or 16 or 31 or 45 or 61 or 76) target += 0.05;
        return Math.Clamp(target, 0.45, 0.97);
    }

    const int MinMoves = 6, MaxMoves = 45;

    public static int Run(IReadOnlyList<int> levels, int runs, int threads, string root, TextWriter output)
    {
        string content = Path.Combine(root, "content");
        string scratch = Path.Combine(Path.GetTempPath(), "orchardly-tune-" + Environment.ProcessId);
        var moves = new ConcurrentDictionary<int, int>(Tuned.Moves);
        var stars = new ConcurrentDictionary<int, int[]>(Tuned.Stars);
        var lines = new ConcurrentDictionary<int, string>();
        var started = DateTime.UtcNow;
        try
        {
            Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = threads }, n =>
            {
                double target = Target(n);
                var cache = new Dictionary<int, List<GameResult>>();
                List<GameResult> At(int m)
                {
                    if (!cache.TryGetValue(m, out var games)) cache[m] = games = Play(n, m, runs, content, scratch);
                    return games;
                }
                double Rate(int m) => At(m).Count(g => g.Outcome == Outcome.Won) / (double)runs;

                // The win rate rises with the moves; find the fewest moves that reach the target.
                int lo = MinMoves, hi = MaxMoves;
                if (Rate(hi) < target) lo = hi;
                while (lo < hi)
                {
                    int mid = (lo + hi) / 2;
                    if (Rate(mid) >= target) hi = mid; else lo = mid + 1;
                }
                int chosen = lo;
                var won = At(chosen).Where(g => g.Outcome == Outcome.Won).Select(g => g.Score).ToList();
                var design = Designs.Make(n);
                design.moves = chosen;
                moves[n] = chosen;
                stars[n] = Stars(won, WinFloor(design));
                lines[n] = $"level {n,3}: target {target:0.00}, {chosen} moves win {Rate(chosen):0.00} ({cache.Count} trials), stars {string.Join("/", stars[n])}";
                output.WriteLine(lines[n]);
            });
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
        Write(Path.Combine(root, "tools", "Orchardly.LevelDesign", "Tuned.Data.cs"), moves, stars);
        // The levels themselves, with the new figures.
        foreach (var n in levels)
        {
            Tuned.Moves[n] = moves[n];
            Tuned.Stars[n] = stars[n];
            Designs.Make(n).WriteTo(Path.Combine(content, "Levels"));
        }
        output.WriteLine($"tuned {levels.Count} levels in {(DateTime.UtcNow - started).TotalSeconds:0} s");
        return 0;
    }

    /// <summary>Share of the bot's won games the second star asks to beat.</summary>
    public const double TwoStarsAt = 0.50;

    /// <summary>Share of the bot's won games the third star asks to beat: the best fifth or so.</summary>
    public const double ThreeStarsAt = 0.82;

    /// <summary>
    /// The star scores. One star for every win: at or below <paramref name="winFloor"/>, the
    /// fewest points any win of the level can score, and never above the lowest win the bot
    /// played. Two stars for beating the bot's median win, three for its best fifth or so; a
    /// careful player, who wins with more moves to spare (each one a breaker fired for bonus
    /// points) and makes more specials, earns them more often than the greedy bot does. Two and
    /// three are rounded to fifties so they read well.
    /// </summary>
    public static int[] Stars(IReadOnlyCollection<int> wonScores, int winFloor)
    {
        var won = wonScores.Order().ToList();
        int lowest = won.Count == 0 ? winFloor : Math.Min(winFloor, won[0]);
        // Rounded down, so the first star stays within reach of every win.
        int one = lowest >= 50 ? lowest / 50 * 50 : Math.Max(1, lowest);
        if (won.Count == 0) return new[] { one, one + 500, one + 1000 };
        int At(double q) => won[Math.Clamp((int)Math.Round(q * (won.Count - 1)), 0, won.Count - 1)];
        int Round(int s) => (int)Math.Round(s / 50.0) * 50;
        int two = Math.Max(one + 50, Round(At(TwoStarsAt)));
        int three = Math.Max(two + 50, Round(At(ThreeStarsAt)));
        return new[] { one, two, three };
    }

    static readonly Configure Points = Scored();

    static Configure Scored()
    {
        var c = new Configure();
        Tuning.Apply(c);
        return c;
    }

    /// <summary>
    /// The fewest points a win of the level can score, counted from its moves. A move's clearing
    /// removes at least two pieces (a line three, a combination the two specials swapped), each
    /// worth at least scoreItem, since the cascade multiplier is 1 or more after a swap. A move
    /// left over when the goals are met goes to the bonus play, which removes a cookie for it
    /// (turning it into a breaker) at finishedScoreItem. So every move of the budget is worth at
    /// least the lower of the two. A caged piece scores nothing when only its cage breaks: with
    /// cages only the swapped piece of a move is sure to score, and the bonus play may pick a
    /// caged cookie, at most one per cage. Boosters spend no moves; their points only add.
    /// </summary>
    public static int WinFloor(Level level)
    {
        int cages = 0;
        foreach (var caged in level.cages) if (caged) cages++;
        int move = Points.scoreItem, bonus = Points.finishedScoreItem;
        if (cages == 0) return level.moves * Math.Min(2 * move, bonus);
        return Math.Max(0, level.moves - cages) * Math.Min(move, bonus);
    }

    /// <summary>Plays level n with m moves, runs times, in its own little content folder.</summary>
    static List<GameResult> Play(int n, int m, int runs, string content, string scratch)
    {
        var level = Designs.Make(n);
        level.moves = m;
        string folder = ScratchContent(n, level, content, scratch);
        var games = new List<GameResult>(runs);
        for (int r = 0; r < runs; r++)
            games.Add(GameRunner.Play(n, r, GameRunner.SeedFor(1000, n, r), folder, Policy.Greedy));
        return games;
    }

    /// <summary>
    /// A content folder of its own for one trial of a level: the level as given, everything else
    /// linked to the real content.
    /// </summary>
    public static string ScratchContent(int n, Level level, string content, string scratch)
    {
        string folder = Path.Combine(scratch, $"{n}_{level.moves}");
        string levels = Path.Combine(folder, "Levels");
        Directory.CreateDirectory(levels);
        foreach (var dir in Directory.GetDirectories(content))
        {
            string name = Path.GetFileName(dir), link = Path.Combine(folder, name);
            if (name != "Levels" && !Directory.Exists(link)) Directory.CreateSymbolicLink(link, dir);
        }
        level.WriteTo(levels);
        return folder;
    }

    static void Write(string path, IDictionary<int, int> moves, IDictionary<int, int[]> stars)
    {
        var text = new StringBuilder();
        text.AppendLine("// Written by the level tuner (dotnet run -c Release --project tools/Orchardly.LevelDesign -- tune).");
        text.AppendLine("namespace Orchardly.LevelDesign;");
        text.AppendLine();
        text.AppendLine("public static partial class Tuned");
        text.AppendLine("{");
        text.AppendLine("    static Tuned()");
        text.AppendLine("    {");
        foreach (var n in moves.Keys.Order())
        {
            var s = stars.TryGetValue(n, out var v) ? v : new[] { 500, 1000, 1500 };
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"        Set({n}, {moves[n]}, {s[0]}, {s[1]}, {s[2]});"));
        }
        text.AppendLine("    }");
        text.AppendLine("}");
        File.WriteAllText(path, text.ToString());
    }
}
