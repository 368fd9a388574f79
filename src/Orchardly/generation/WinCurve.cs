namespace Orchardly;

/// <summary>The difficulty curve of the map: the share of games the playing bot should win on each level.</summary>
public static class WinCurve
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

    /// <summary>
    /// Past the hand-made levels the map goes on with the wave of its last block of ten: level
    /// 101 asks what level 91 asks, 110 what 100 asks, and so on.
    /// </summary>
    public static double Made(int n, int lastHandMade = 100) => n <= lastHandMade ? Target(n) : Target(lastHandMade - 10 + (n - lastHandMade - 1) % 10 + 1);
}
