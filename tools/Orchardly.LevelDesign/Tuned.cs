namespace Orchardly.LevelDesign;

/// <summary>Moves and star scores per level, as the playing bot measured them.</summary>
public static partial class Tuned
{
    public static readonly Dictionary<int, int> Moves = new();
    public static readonly Dictionary<int, int[]> Stars = new();
}
