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

    // Outlines only the generated levels past the hand-made map use.

    public static readonly string[] Wide9 =
    {
        "#########", "#########", "#########", "#########", "#########", "#########", "#########",
    };

    public static readonly string[] Tall8 =
    {
        "########", "########", "########", "########", "########", "########", "########", "########", "########",
    };

    public static readonly string[] Crown9 =
    {
        "#.#.#.#.#", "#########", "#########", "#########", "#########", "#########", "#########", "#########", "#########",
    };

    public static readonly string[] Arrow9 =
    {
        "..#####..", ".#######.", "#########", "#########", "#########", "#########", "#########", "#########", "#########",
    };

    public static readonly string[] Vase9 =
    {
        ".#######.", "..#####..", ".#######.", "#########", "#########", "#########", "#########", "#########", ".#######.",
    };

    public static readonly string[] Bowl9 =
    {
        "#########", "#########", "#########", "#########", "#########", "#########", ".#######.", "..#####..", "...###...",
    };

    public static readonly string[] StepsLeft8 =
    {
        "########", "########", "########", "########", "########", "########", "....####", "....####",
    };

    /// <summary>Every outline a made level may take.</summary>
    public static readonly string[][] Made = Rotation.Concat(new[] { Wide9, Tall8, Crown9, Arrow9, Vase9, Bowl9, StepsLeft8 }).ToArray();

    /// <summary>
    /// The outlines with a full bottom row that every column runs down to without a hole:
    /// gingerbread is made there and fruit leaves through it.
    /// </summary>
    public static readonly string[][] OpenBottom = { Square9, Tall7, Bridge9, Towers9, Square8, Wide9, Tall8, Crown9, Arrow9 };
}
