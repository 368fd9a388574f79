namespace Orchardly.LevelTool;

/// <summary>The games of one level, added up.</summary>
public sealed class LevelSummary
{
    public int level;
    public int moves;
    public int runs, wins, losses, stalls, failures;
    public double winRate;
    /// <summary>Median of the moves the won games spent; null when none was won.</summary>
    public double? medianMovesWon;
    public double medianScore;
    /// <summary>Won games by the stars they earned: [0] won below the first threshold, [1] one star … [3].</summary>
    public readonly int[] stars = new int[4];
    public double medianTurns;
    public double meanShuffles;
    public double medianGameSeconds;
    /// <summary>What went wrong in the first game that stalled or failed.</summary>
    public string? note;

    public static List<LevelSummary> From(IEnumerable<GameResult> results)
        => results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => Of(g.Key, g.ToList())).ToList();

    public static LevelSummary Of(int level, List<GameResult> games)
    {
        var s = new LevelSummary { level = level, runs = games.Count };
        s.moves = games.Select(g => g.Moves).DefaultIfEmpty(0).Max();
        foreach (var g in games)
        {
            switch (g.Outcome)
            {
                case Outcome.Won: s.wins++; s.stars[Math.Clamp(g.Stars, 0, 3)]++; break;
                case Outcome.Lost: s.losses++; break;
                case Outcome.Stalled: s.stalls++; break;
                default: s.failures++; break;
            }
        }
        s.winRate = s.runs == 0 ? 0 : s.wins / (double)s.runs;
        var won = games.Where(g => g.Outcome == Outcome.Won).ToList();
        s.medianMovesWon = won.Count == 0 ? null : Median(won.Select(g => (double)g.MovesUsed));
        var played = games.Where(g => g.Outcome is Outcome.Won or Outcome.Lost).ToList();
        s.medianScore = Median(played.Select(g => (double)g.Score));
        s.medianTurns = Median(played.Select(g => (double)g.Turns));
        s.meanShuffles = played.Count == 0 ? 0 : played.Average(g => g.Shuffles);
        s.medianGameSeconds = Median(played.Select(g => g.GameSeconds));
        s.note = games.FirstOrDefault(g => g.Outcome is Outcome.Stalled or Outcome.Failed)?.Note;
        return s;
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); 0 for none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0;
        int m = v.Length / 2;
        return v.Length % 2 == 1 ? v[m] : (v[m - 1] + v[m]) / 2;
    }
}
