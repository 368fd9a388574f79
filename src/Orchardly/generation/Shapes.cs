namespace Orchardly;

/// <summary>
/// Board outlines: '#' a floor, 'p' a floor pieces fall through but never rest on, '.' no floor.
/// Holes sit where the diagonal slide can still reach every floor below them; a gap that would
/// cut a cell off from every falling piece is a pass-through floor instead.
/// </summary>
public static class Shapes
{
    public static readonly string[] Square9 =
    {
        "#########", "#########", "#########", "#########", "#########", "#########", "#########", "#########", "#########",
    };

    public static readonly string[] Square8 =
    {
        "########", "########", "########", "########", "########", "########", "########", "########",
    };

    public static readonly string[] Tall7 =
    {
        "#######", "#######", "#######", "#######", "#######", "#######", "#######", "#######", "#######",
    };

    public static readonly string[] Cut9 =
    {
        "..#####..", ".#######.", "#########", "#########", "#########", "#########", "#########", ".#######.", "..#####..",
    };

    public static readonly string[] Diamond9 =
    {
        "...###...", "..#####..", ".#######.", "#########", "#########", "#########", ".#######.", "..#####..", "...###...",
    };

    public static readonly string[] Hourglass9 =
    {
        "#########", "#########", ".#######.", "..#####..", "..#####..", "..#####..", ".#######.", "#########", "#########",
    };

    public static readonly string[] Bridge9 =
    {
        "####p####", "####p####", "#########", "#########", "#########", "#########", "#########", "#########", "#########",
    };

    public static readonly string[] Ring9 =
    {
        "#########", "#########", "#########", "###ppp###", "###ppp###", "###ppp###", "#########", "#########", "#########",
    };

    public static readonly string[] Towers9 =
    {
        "###ppp###", "###ppp###", "###ppp###", "#########", "#########", "#########", "#########", "#########", "#########",
    };

    public static readonly string[] Cross9 =
    {
        "pp#####pp", "pp#####pp", "#########", "#########", "#########", "#########", "#########", "..#####..", "..#####..",
    };

    public static readonly string[] Funnel9 =
    {
        "ppp###ppp", "#########", "#########", "#########", "#########", "#########", ".#######.", "..#####..", "..#####..",
    };

    public static readonly string[] Steps8 =
    {
        "########", "########", "########", "########", "########", "########", "####....", "####....",
    };

    public static readonly string[] Pillars9 =
    {
        "#########", "#########", "##.###.##", "##.###.##", "#########", "#########", "##.###.##", "##.###.##", "#########",
    };

    /// <summary>The outlines the generated levels take turns with.</summary>
    public static readonly string[][] Rotation =
    {
        Square9, Cut9, Tall7, Diamond9, Square8, Bridge9, Hourglass9, Cross9, Ring9, Towers9, Funnel9, Pillars9, Steps8,
    };
}
