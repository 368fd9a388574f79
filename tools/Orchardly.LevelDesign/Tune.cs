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
    /// <summary>The win rate the bot should reach on level n (see <see cref="WinCurve"/>).</summary>
    public static double Target(int n) => WinCurve.Target(n);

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

    /// <summary>The star scores from the bot's won games (see <see cref="StarScores"/>).</summary>
    public static int[] Stars(IReadOnlyCollection<int> wonScores, int winFloor) => StarScores.Stars(wonScores, winFloor);

    /// <summary>The fewest points a win of the level can score (see <see cref="StarScores"/>).</summary>
    public static int WinFloor(Level level) => StarScores.WinFloor(level);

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
