namespace Orchardly.LevelDesign;

/// <summary>Moves and star scores per level, as the playing bot measured them (see Tune).</summary>
public static partial class Tuned
{
    public static readonly Dictionary<int, int> Moves = new();
    public static readonly Dictionary<int, int[]> Stars = new();

    static void Set(int level, int moves, int oneStar, int twoStars, int threeStars)
    {
        Moves[level] = moves;
        Stars[level] = new[] { oneStar, twoStars, threeStars };
    }
}
