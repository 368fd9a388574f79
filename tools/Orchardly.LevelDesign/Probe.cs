/*
 * Replays levels with the greedy bot and prints, for each, a report built from the lost games. Run
 * writes the level to a scratch content folder, has Play run the games in parallel, one Ending per
 * game, and hands the batch to Describe for the text. Seeds come from the same SeedFor(1000, n, r)
 * call as the tuner's, so run r here starts from the seed it had there.
 */
using System.Text;
using Orchardly.LevelTool;
using Orchardly.Platform;

namespace Orchardly.LevelDesign;

/// <summary>
/// A designer's look at why a level needs the moves it does: the bot plays it with a given
/// budget, and for the games it lost the probe says which goals were still open and on which
/// cells the goal's blockers (waffles, cages, chocolate, marshmallow, rock candy) were left.
/// </summary>
public static class Probe
{
    public static int Run(IReadOnlyList<int> levels, int moves, int runs, int threads, string root, TextWriter output)
    {
        string content = Path.Combine(root, "content");
        string scratch = Path.Combine(Path.GetTempPath(), "orchardly-probe-" + Environment.ProcessId);
        try
        {
            foreach (var n in levels)
            {
                var level = Designs.Make(n);
                // Zero or less keeps the design's own moves. This has to come before
                // ScratchContent, which names the folder after the moves and writes the level file
                // the games load.
                if (moves > 0) level.moves = moves;
                string folder = Tune.ScratchContent(n, level, content, scratch);
                var games = new Ending[runs];
                // Each run fills its own slot, so the array needs no lock and the report does not
                // depend on thread order.
                Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = threads },
                    r => games[r] = Play(n, GameRunner.SeedFor(1000, n, r), folder));
                output.WriteLine(Describe(level, games));
            }
        }
        finally
        {
            // A missing folder raises DirectoryNotFoundException, which is an IOException too, so
            // a failed clean-up does not hide the result or an earlier error.
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>How one game ended: won, the goals still open, the cells still holding goal blockers.</summary>
    public sealed record Ending(bool won, int movesUsed, int score, int[] left, List<(int i, int j)> cells);

    static Ending Play(int n, ulong seed, string content)
    {
        using var host = new HeadlessHost(seed, content);
        OrchardlyGame.Install(host);
        OrchardlyGame.Play(host, n);
        host.Frame();
        var board = Board.Find()!;
        // The bot's draws derive from the game's seed, so a run can be repeated.
        var random = new GameRandom(seed ^ 0xB07B07B07UL);
        int budget = LevelLoader.instance.moves;
        double limit = GameRunner.TimeLimit(budget);
        // A game that reaches the time limit or has no next wake leaves the loop without an
        // outcome; Ending.won is then false and it counts as lost.
        while (GameRunner.Ended(board) == null && host.clock.time < limit)
        {
            if (GameRunner.Ready(board) && Bot.Choose(board, Policy.Greedy, random) is SwapOption swap)
            {
                GameRunner.Drag(host, board, swap);
                // Lets the drag play out before the next choice. The break leaves this inner loop
                // alone; the outer one then tests the game again.
                while (!GameRunner.Ready(board) && GameRunner.Ended(board) == null && host.clock.time < limit)
                    if (!host.JumpToNextWake()) break;
                continue;
            }
            if (!host.JumpToNextWake()) break;
        }
        var goals = Bot.Goals.Read(board);
        var cells = goals.targets.Select(t => (t.i, t.j)).ToList();
        // Describe reads left[k] for level.goals[k], so the order here must match the goals, and a
        // level can have at most four.
        int[] left = { board.target1Left, board.target2Left, board.target3Left, board.target4Left };
        return new Ending(GameRunner.Ended(board) == Outcome.Won, budget - board.moveLeft, board.score, left, cells);
    }

    static string Describe(Level level, Ending[] games)
    {
        var text = new StringBuilder();
        var lost = games.Where(g => !g.won).ToList();
        text.AppendLine($"level {level.number}: {level.moves} moves, won {games.Count(g => g.won)} of {games.Length}");
        for (int k = 0; k < level.goals.Count; k++)
        {
            var (kind, amount, colour) = level.goals[k];
            // Average throws on an empty list, hence the guard. Lost games that met this goal
            // count as 0: leftovers of 0, 3 and 6 read as open in 2 of 3, 3.0 left on average.
            double open = lost.Count == 0 ? 0 : lost.Average(g => g.left[k]);
            int unfinished = lost.Count(g => g.left[k] > 0);
            text.AppendLine($"  goal {k + 1} {kind} {amount}{(colour > 0 ? " colour " + colour : "")}: open in {unfinished} of {lost.Count} lost games, {open:0.0} left on average");
        }
        if (lost.Count > 0)
        {
            // How often each cell still held something a goal needed when the game was lost.
            var counts = new int[level.height, level.width];
            foreach (var g in lost) foreach (var (i, j) in g.cells) counts[i, j]++;
            if (lost.Any(g => g.cells.Count > 0))
            {
                text.AppendLine("  goal blockers left in lost games (per cell, out of " + lost.Count + "):");
                for (int i = 0; i < level.height; i++)
                {
                    text.Append("   ");
                    // Both branches give four characters, so the columns line up; a cell that is
                    // not plain floor shows its outline character in place of a count.
                    for (int j = 0; j < level.width; j++)
                        text.Append(level.floor[i, j] != '#' ? "   " + level.floor[i, j] : counts[i, j].ToString().PadLeft(4));
                    text.AppendLine();
                }
            }
        }
        return text.ToString().TrimEnd();
    }
}
