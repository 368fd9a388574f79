/*
 * Turns the results of a bot run into text: a Markdown report for reading and two CSV tables for
 * other tools. The three builders are independent, can be called in any order and return strings,
 * so saving them is up to the caller. The Markdown takes its rows from the per-level summaries and
 * goes back to the single games for the totals and for one example of each troubled level, so both
 * lists must come from the same run. Numbers with decimals go through one fixed culture.
 */
using System.Globalization;
using System.Text;

namespace Orchardly.LevelTool;

/// <summary>What a play run was asked to do and how long it took, for the report's header.</summary>
public sealed record PlayRun(string Command, Policy Policy, int Runs, ulong Seed, int Threads, double WallSeconds, double? FailUnder, List<int> Skipped);

/// <summary>Writes the bot's results: a Markdown report, a table per level and one per game as CSV.</summary>
public static class BotReport
{
    /// <summary>
    /// A culture with a decimal comma would split a CSV number into two fields, so fractions are
    /// formatted with this one.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Takes a fraction, not a percentage, and keeps at most one decimal: 0.3333 gives "33.3 %" and
    /// 0.5 gives "50 %".
    /// </summary>
    public static string Percent(double rate) => (100 * rate).ToString("0.#", Inv) + " %";

    /// <summary>
    /// Whole values lose the decimal, others get exactly one: 12 stays "12", 12.5 stays "12.5".
    /// </summary>
    static string Num(double v) => v.ToString(v == Math.Floor(v) ? "0" : "0.0", Inv);

    public static string Markdown(PlayRun run, List<LevelSummary> levels, List<GameResult> games)
    {
        var md = new StringBuilder();
        // The total can be zero, which is why the summary line tests it before dividing.
        int total = games.Count, won = games.Count(g => g.Outcome == Outcome.Won);
        md.AppendLine("# Bot report");
        md.AppendLine();
        md.AppendLine($"Written by `dotnet run -c Release --project tools/Orchardly.LevelTool -- {run.Command}`: the {run.Policy.ToString().ToLowerInvariant()} bot played each level {run.Runs} times " +
                      $"(seed {run.Seed}), {total} games on {run.Threads} threads in {run.WallSeconds.ToString("0.0", Inv)} s.");
        md.AppendLine("Every game runs in its own headless host on its virtual clock with the game's own rules; " +
                      "the bot only plays swaps the board takes (a line of three or more, or a combination of specials).");
        md.AppendLine();
        md.AppendLine("## Summary");
        md.AppendLine();
        md.AppendLine($"- Levels played: {levels.Count} ({LevelList.Describe(levels.Select(l => l.level))}); games won: {won} of {total} ({Percent(total == 0 ? 0 : won / (double)total)}).");
        var never = levels.Where(l => l.wins == 0).Select(l => l.level).ToList();
        md.AppendLine(never.Count == 0 ? "- Every level was won at least once." : $"- Never won: levels {LevelList.Describe(never)}.");
        // Ties in win rate go to the lower level number, so the same results list the same five
        // levels.
        var hardest = levels.OrderBy(l => l.winRate).ThenBy(l => l.level).Take(5).ToList();
        if (hardest.Count > 0)
            md.AppendLine("- Lowest win rates: " + string.Join(", ", hardest.Select(l => $"level {l.level} {Percent(l.winRate)}")) + ".");
        if (run.FailUnder is double bar)
        {
            // Compares the unrounded rate, and strictly: a level exactly on the bar passes, while
            // 0.4996 against a bar of 0.5 is listed here although both print as "50 %".
            var under = levels.Where(l => l.winRate < bar).Select(l => l.level).ToList();
            md.AppendLine(under.Count == 0 ? $"- Every level reaches the required win rate of {Percent(bar)}."
                                           : $"- Below the required win rate of {Percent(bar)}: levels {LevelList.Describe(under)}.");
        }
        // Serves twice: for the summary line here and for the section at the end, which is left
        // out when this is empty.
        var troubled = levels.Where(l => l.stalls + l.failures > 0).ToList();
        md.AppendLine(troubled.Count == 0 ? "- No game stalled or failed."
            : $"- Stalled or failed: {troubled.Sum(l => l.stalls)} games stalled and {troubled.Sum(l => l.failures)} failed, " +
              $"in levels {LevelList.Describe(troubled.Select(l => l.level))} (see below); they count as not won.");
        if (run.Skipped.Count > 0) md.AppendLine($"- No level file, so not played: {LevelList.Describe(run.Skipped)}.");
        md.AppendLine();
        // A relative link: the image shows only if a file of this name lies beside the saved
        // report.
        md.AppendLine("![Win rate by level](win-rate.png)");
        md.AppendLine();
        md.AppendLine("## Levels");
        md.AppendLine();
        md.AppendLine("Moves used and stars count the won games; score, turns and game time count every game that ended (won or lost). " +
                      "Stars 0/1/2/3 is how many wins earned no star (goals met below the first threshold), one, two and three stars. " +
                      "Shuffles are dead boards the game re-coloured.");
        md.AppendLine();
        md.AppendLine("| Level | Moves | Win rate | Won | Median moves used | Median score | Stars 0/1/2/3 | Median turns | Shuffles a game | Median game time | Stalled / failed |");
        md.AppendLine("|---:|---:|---:|---:|---:|---:|:---:|---:|---:|---:|---:|");
        foreach (var l in levels)
        {
            // Each row must keep the eleven cells of the header above, in its order. A level
            // without a median of moves used shows a dash.
            md.AppendLine($"| {l.level} | {l.moves} | {Percent(l.winRate)} | {l.wins}/{l.runs} | {(l.medianMovesWon is double m ? Num(m) : "–")} | " +
                          $"{Num(l.medianScore)} | {l.stars[0]}/{l.stars[1]}/{l.stars[2]}/{l.stars[3]} | {Num(l.medianTurns)} | " +
                          $"{l.meanShuffles.ToString("0.00", Inv)} | {l.medianGameSeconds.ToString("0", Inv)} s | {l.stalls}/{l.failures} |");
        }
        if (troubled.Count > 0)
        {
            md.AppendLine();
            md.AppendLine("## Stalled and failed games");
            md.AppendLine();
            md.AppendLine("A game stalls when the board stops taking swaps before the level ends (a turn that does not settle, " +
                          "or nothing left to wake); it fails when the game throws. The first one of each level:");
            md.AppendLine();
            foreach (var l in troubled)
            {
                // The pattern covers both outcomes, stalled or failed, within the same level. It
                // takes the first match in list order, which need not be the lowest run number,
                // and throws if the summary counts a troubled game that the list lacks.
                var first = games.First(g => g.Level == l.level && g.Outcome is Outcome.Stalled or Outcome.Failed);
                md.AppendLine($"- Level {l.level}: {l.stalls} stalled, {l.failures} failed. Run {first.Run} (seed {first.Seed}), " +
                              $"{first.Outcome.ToString().ToLowerInvariant()} after {first.Turns} swaps: {first.Note}");
            }
        }
        return md.ToString();
    }

    public static string LevelsCsv(List<LevelSummary> levels)
    {
        var csv = new StringBuilder();
        csv.AppendLine("level,moves,runs,wins,losses,stalled,failed,win_rate,median_moves_used_won,median_score,stars_0,stars_1,stars_2,stars_3,median_turns,mean_shuffles,median_game_seconds,note");
        foreach (var l in levels)
        {
            // Values follow the header by position, so a new column has to go into both at the
            // same place. Unlike in the Markdown, the win rate stays a fraction (0.3333), and a
            // missing median becomes an empty field.
            csv.AppendLine(string.Join(",",
                l.level, l.moves, l.runs, l.wins, l.losses, l.stalls, l.failures,
                l.winRate.ToString("0.####", Inv),
                l.medianMovesWon?.ToString("0.#", Inv) ?? "",
                l.medianScore.ToString("0.#", Inv),
                l.stars[0], l.stars[1], l.stars[2], l.stars[3],
                l.medianTurns.ToString("0.#", Inv),
                l.meanShuffles.ToString("0.###", Inv),
                l.medianGameSeconds.ToString("0.#", Inv),
                Quote(l.note)));
        }
        return csv.ToString();
    }

    public static string GamesCsv(List<GameResult> games)
    {
        var csv = new StringBuilder();
        csv.AppendLine("level,run,seed,outcome,moves,moves_used,score,stars,turns,shuffles,game_seconds,note");
        // Sorted here, so the rows do not depend on the order in which the games were collected.
        foreach (var g in games.OrderBy(g => g.Level).ThenBy(g => g.Run))
        {
            csv.AppendLine(string.Join(",",
                g.Level, g.Run, g.Seed, g.Outcome.ToString().ToLowerInvariant(), g.Moves, g.MovesUsed, g.Score, g.Stars,
                g.Turns, g.Shuffles, g.GameSeconds.ToString("0.##", Inv), Quote(g.Note)));
        }
        return csv.ToString();
    }

    /// <summary>
    /// Quotes a field only when it holds a comma, a quote or a line break: a "b", c becomes "a
    /// ""b"", c". Line breaks turn into spaces even inside quotes, which keeps each record on one
    /// line of the file; null gives an empty field.
    /// </summary>
    static string Quote(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        return s.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0 ? s : "\"" + s.Replace("\"", "\"\"").Replace('\n', ' ').Replace('\r', ' ') + "\"";
    }
}
