namespace Orchardly;

/// <summary>The star scores of a level, from the points of the games the playing bot won on it.</summary>
public static class StarScores
{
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
}
