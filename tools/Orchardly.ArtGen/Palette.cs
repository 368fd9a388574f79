using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// A colour family: the flat colour plus the lighter, darker and outline shades
/// used to give a shape soft volume.
/// </summary>
internal readonly record struct Tint(SKColor Base, SKColor Light, SKColor Dark, SKColor Line)
{
    private static readonly SKColor Ink = new(52, 28, 44);
    private static readonly SKColor Shade = new(70, 36, 70);

    /// <summary>Derives the shades from one colour, so a new family is one line.</summary>
    public static Tint From(SKColor baseColour, float light = 0.45f, float dark = 0.32f, float line = 0.62f) =>
        new(baseColour,
            Art.Mix(baseColour, SKColors.White, light),
            Art.Mix(baseColour, Shade, dark),
            Art.Mix(baseColour, Ink, line));
}

/// <summary>One of the six piece colours: its file word, its shades, and which silhouette it wears.</summary>
internal sealed record PieceColour(int Number, string Word, Tint Tint, Silhouette Shape);

/// <summary>Every colour the sprites use, kept in one place so the look can be tuned together.</summary>
internal static class Palette
{
    // The six piece colours, always in this order: 1 blue, 2 green, 3 orange, 4 purple, 5 red, 6 yellow.
    public static readonly PieceColour[] Pieces =
    [
        new(1, "blue",   Tint.From(new SKColor(48, 136, 236)),  Silhouette.Circle),
        new(2, "green",  Tint.From(new SKColor(70, 184, 72)),   Silhouette.RoundedSquare),
        new(3, "orange", Tint.From(new SKColor(255, 142, 36), line: 0.58f), Silhouette.Flower),
        new(4, "purple", Tint.From(new SKColor(158, 84, 222)),  Silhouette.Diamond),
        new(5, "red",    Tint.From(new SKColor(234, 56, 72)),   Silhouette.Heart),
        new(6, "yellow", Tint.From(new SKColor(255, 208, 40), light: 0.5f, dark: 0.26f, line: 0.55f), Silhouette.Star),
    ];

    // Colourless pieces (the generic breaker icons).
    public static readonly Tint Silver = Tint.From(new SKColor(196, 200, 212), light: 0.6f, dark: 0.3f, line: 0.62f);

    // Small common colours.
    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Ink = new(52, 28, 44);
    public static readonly SKColor ShadowColour = new(40, 20, 50);
    public static readonly SKColor Spark = new(255, 244, 170);
    public static readonly SKColor SparkCore = new(255, 255, 236);
    public static readonly SKColor Gold = new(246, 190, 64);

    // The floor: two shades of one soft lilac-blue, and the cream frame around it.
    public static readonly SKColor TileLight = new(228, 232, 248);
    public static readonly SKColor TileDark = new(206, 213, 240);
    public static readonly SKColor RimOutline = new(96, 66, 112);
    public static readonly SKColor RimHighlight = new(255, 255, 252);
    public static readonly SKColor RimCream = new(255, 244, 222);
    public static readonly SKColor RimCreamDeep = new(246, 226, 192);
    public static readonly SKColor RimShadow = new(222, 196, 160);

    // Treats and blockers.
    public static readonly Tint Chocolate = Tint.From(new SKColor(122, 70, 42), light: 0.28f, dark: 0.35f, line: 0.6f);
    public static readonly Tint DarkChocolate = Tint.From(new SKColor(78, 44, 30), light: 0.22f, dark: 0.35f, line: 0.6f);
    public static readonly SKColor WhiteChocolate = new(255, 240, 214);
    public static readonly Tint Gingerbread = Tint.From(new SKColor(196, 118, 58), light: 0.3f, dark: 0.3f, line: 0.6f);
    public static readonly SKColor Icing = new(255, 252, 246);
    public static readonly Tint Marshmallow = new(new SKColor(255, 236, 242), SKColors.White, new SKColor(244, 184, 206), new SKColor(196, 120, 152));
    public static readonly Tint Crystal = Tint.From(new SKColor(206, 226, 242), light: 0.7f, dark: 0.25f, line: 0.6f);
    public static readonly Tint Waffle = Tint.From(new SKColor(226, 164, 64), light: 0.35f, dark: 0.3f, line: 0.55f);
    public static readonly Tint CageMetal = Tint.From(new SKColor(150, 158, 176), light: 0.6f, dark: 0.35f, line: 0.65f);
    public static readonly Tint Brass = Tint.From(new SKColor(232, 178, 52), light: 0.45f, dark: 0.3f, line: 0.6f);
    public static readonly Tint Wicker = Tint.From(new SKColor(208, 150, 82), light: 0.35f, dark: 0.3f, line: 0.62f);

    // Orchard colours for the collectibles.
    public static readonly Tint AppleRed = Tint.From(new SKColor(222, 48, 52));
    public static readonly Tint PearGreen = Tint.From(new SKColor(176, 206, 70), light: 0.45f, dark: 0.3f);
    public static readonly Tint CherryRed = Tint.From(new SKColor(200, 24, 48));
    public static readonly Tint PlumPurple = Tint.From(new SKColor(118, 54, 150));
    public static readonly Tint AcornBrown = Tint.From(new SKColor(196, 134, 68));
    public static readonly Tint AcornCap = Tint.From(new SKColor(128, 86, 48));
    public static readonly Tint Walnut = Tint.From(new SKColor(196, 150, 98));
    public static readonly Tint PeachPink = Tint.From(new SKColor(255, 160, 120), light: 0.4f);
    public static readonly Tint LemonYellow = Tint.From(new SKColor(255, 224, 60), light: 0.5f, dark: 0.25f, line: 0.55f);
    public static readonly Tint FigPurple = Tint.From(new SKColor(136, 70, 110));
    public static readonly Tint LeafGreen = Tint.From(new SKColor(92, 176, 64));
    public static readonly Tint AutumnLeaf = Tint.From(new SKColor(236, 120, 40));
    public static readonly Tint Glass = new(new SKColor(220, 236, 246, 200), new SKColor(255, 255, 255, 230), new SKColor(168, 196, 216, 220), new SKColor(82, 104, 128));
    public static readonly Tint JamRed = Tint.From(new SKColor(196, 30, 70));
    public static readonly Tint Gingham = Tint.From(new SKColor(236, 76, 84));
    public static readonly Tint Honey = Tint.From(new SKColor(248, 176, 36), light: 0.4f, dark: 0.28f, line: 0.58f);
    public static readonly Tint Clay = Tint.From(new SKColor(214, 110, 62));
    public static readonly Tint StrawberryRed = Tint.From(new SKColor(238, 44, 60));
    public static readonly Tint GrapePurple = Tint.From(new SKColor(128, 74, 176));
    public static readonly Tint Apricot = Tint.From(new SKColor(252, 170, 54), light: 0.4f);
    public static readonly Tint Chestnut = Tint.From(new SKColor(146, 70, 40));
    public static readonly Tint MushroomRed = Tint.From(new SKColor(226, 54, 48));
    public static readonly Tint Cream = Tint.From(new SKColor(250, 238, 214), light: 0.6f, dark: 0.2f, line: 0.62f);
    public static readonly Tint CanTeal = Tint.From(new SKColor(62, 170, 172));
    public static readonly Tint StemBrown = Tint.From(new SKColor(120, 80, 46));
    public static readonly Tint FlowerPink = Tint.From(new SKColor(255, 112, 170));
}
