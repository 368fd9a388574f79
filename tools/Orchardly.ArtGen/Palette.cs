/*
 * Holds the colours that the drawing code reads, most of them as families of four shades that give
 * a shape its body, lit side, shaded side and outline. Tint.From builds a family from one base
 * colour by mixing it towards white, a fixed purple and a fixed near-black; a few families list
 * their four shades by hand instead. The two piece arrays keep the same numbers, words and
 * silhouettes in the same order, so index i stands for the same piece in both and Number is i + 1.
 * Palette's fields are set once, on first use, and none reads another, so they can be reordered
 * freely. A changed value reaches whatever reads that field, in several pictures at once.
 */
using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// A colour family: the flat colour plus the lighter, darker and outline shades
/// used to give a shape soft volume.
/// </summary>
internal readonly record struct Tint(SKColor Base, SKColor Light, SKColor Dark, SKColor Line)
{
    /// <summary>
    /// The far end of the outline mix in From: line: 0.62 takes the base 62% of the way here.
    /// Palette.Ink repeats the same three numbers but is a separate field, so changing one leaves
    /// the other as it was.
    /// </summary>
    private static readonly SKColor Ink = new(52, 28, 44);
    /// <summary>
    /// The far end of the Dark mix. It is a purple and not black, with red and blue at 70 and green
    /// at 36, so shaded sides lean purple whatever the base colour is.
    /// </summary>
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
        new(3, "orange", Tint.From(new SKColor(255, 142, 36), line: 0.58f), Silhouette.Clover),
        new(4, "purple", Tint.From(new SKColor(158, 84, 222)),  Silhouette.Diamond),
        new(5, "red",    Tint.From(new SKColor(234, 56, 72)),   Silhouette.Heart),
        new(6, "yellow", Tint.From(new SKColor(255, 208, 40), light: 0.5f, dark: 0.26f, line: 0.55f), Silhouette.Star),
    ];

    // The colour-blind palette: the same pieces and shapes, in colours picked so that every pair
    // stays well apart in lightness or blue-yellow under deuteranopia and protanopia (simulated,
    // the closest pair about 27 ΔE apart where the standard palette's is 5): deep blue, teal,
    // amber, lavender, deep red and pale lemon.
    public static readonly PieceColour[] ColourBlindPieces =
    [
        new(1, "blue",   Tint.From(new SKColor(0, 80, 220)),    Silhouette.Circle),
        new(2, "green",  Tint.From(new SKColor(0, 150, 130)),   Silhouette.RoundedSquare),
        new(3, "orange", Tint.From(new SKColor(240, 150, 0), line: 0.58f), Silhouette.Clover),
        new(4, "purple", Tint.From(new SKColor(190, 130, 240)), Silhouette.Diamond),
        new(5, "red",    Tint.From(new SKColor(190, 30, 0)),    Silhouette.Heart),
        new(6, "yellow", Tint.From(new SKColor(245, 235, 120), light: 0.5f, dark: 0.3f, line: 0.6f), Silhouette.Star),
    ];

    // Colourless pieces (the generic breaker icons).
    public static readonly Tint Silver = Tint.From(new SKColor(196, 200, 212), light: 0.6f, dark: 0.3f, line: 0.62f);

    // Small common colours.
    public static readonly SKColor White = SKColors.White;
    /// <summary>
    /// Equal to the private Ink that Tint.From mixes outlines towards. Change both if plain ink
    /// strokes and derived outlines are to keep matching.
    /// </summary>
    public static readonly SKColor Ink = new(52, 28, 44);
    /// <summary>
    /// Stored opaque, so a see-through shadow needs its alpha set where it is drawn.
    /// </summary>
    public static readonly SKColor ShadowColour = new(40, 20, 50);
    /// <summary>
    /// Also the halo around the splash sun, where it is drawn blurred at 0.75 alpha, so a stronger
    /// yellow here warms that corner of the sky too.
    /// </summary>
    public static readonly SKColor Spark = new(255, 244, 170);
    public static readonly SKColor SparkCore = new(255, 255, 236);
    /// <summary>
    /// A single colour with no shades of its own; code that needs a lit side and an outline in gold
    /// has to take one of the gold Tints below.
    /// </summary>
    public static readonly SKColor Gold = new(246, 190, 64);

    // The floor: two shades of one soft lilac-blue, and the cream frame around it.
    public static readonly SKColor TileLight = new(228, 232, 248);
    /// <summary>
    /// Only 22, 19 and 8 below TileLight in red, green and blue. Blue drops least, so the darker
    /// square looks bluer and not dirtier; move both shades together to keep the checker this
    /// faint.
    /// </summary>
    public static readonly SKColor TileDark = new(206, 213, 240);
    /// <summary>
    /// Reaches beyond the floor's frame: the arrow in Overlays.CollectibleBox is outlined with it
    /// as well.
    /// </summary>
    public static readonly SKColor RimOutline = new(96, 66, 112);
    /// <summary>
    /// First of four frame shades that step down through RimCream, RimCreamDeep and RimShadow. Blue
    /// falls fastest, 252, 222, 192, 160, which makes the darker steps warmer; a new value should
    /// stay between its neighbours or the frame's shading turns uneven.
    /// </summary>
    public static readonly SKColor RimHighlight = new(255, 255, 252);
    public static readonly SKColor RimCream = new(255, 244, 222);
    public static readonly SKColor RimCreamDeep = new(246, 226, 192);
    public static readonly SKColor RimShadow = new(222, 196, 160);

    // Treats and blockers.
    public static readonly Tint Chocolate = Tint.From(new SKColor(122, 70, 42), light: 0.28f, dark: 0.35f, line: 0.6f);
    /// <summary>
    /// The base is already close to Shade, with red going only from 78 towards 70, so Dark differs
    /// little from Base even at 0.35. Blue rises instead, from 30 towards 70, which tints the
    /// shaded side purple.
    /// </summary>
    public static readonly Tint DarkChocolate = Tint.From(new SKColor(78, 44, 30), light: 0.22f, dark: 0.35f, line: 0.6f);
    public static readonly SKColor WhiteChocolate = new(255, 240, 214);
    public static readonly Tint Gingerbread = Tint.From(new SKColor(196, 118, 58), light: 0.3f, dark: 0.3f, line: 0.6f);
    public static readonly SKColor Icing = new(255, 252, 246);
    /// <summary>
    /// Listed by hand because From would pull the shaded side towards purple and the outline
    /// towards near-black; here both stay pink.
    /// </summary>
    public static readonly Tint Marshmallow = new(new SKColor(255, 236, 242), SKColors.White, new SKColor(244, 184, 206), new SKColor(196, 120, 152));
    /// <summary>
    /// Takes the largest share of white in the palette, 0.7, so the lit side is almost white
    /// against a pale blue base.
    /// </summary>
    public static readonly Tint Crystal = Tint.From(new SKColor(206, 226, 242), light: 0.7f, dark: 0.25f, line: 0.6f);
    /// <summary>
    /// Overlays.Waffle mixes these shades again by layer count. With one layer its base goes 45% of
    /// the way to Light; with three, depth is 1 and the base is wholly its own brown, so a new Base
    /// here shows in the thin waffle but not in that shade of the thickest. Line passes through
    /// unchanged.
    /// </summary>
    public static readonly Tint Waffle = Tint.From(new SKColor(226, 164, 64), light: 0.35f, dark: 0.3f, line: 0.55f);
    /// <summary>
    /// The cage bars run Dark, Light, Base, Dark across their width, so the 0.6 light share sets
    /// how sharp the glint is and Dark makes the edges look round. The padlock's shackle uses Line
    /// and Light.
    /// </summary>
    public static readonly Tint CageMetal = Tint.From(new SKColor(150, 158, 176), light: 0.6f, dark: 0.35f, line: 0.65f);
    /// <summary>
    /// Body of the cage's padlock; its Line also fills the keyhole, so a paler outline would make
    /// the hole paler too.
    /// </summary>
    public static readonly Tint Brass = Tint.From(new SKColor(232, 178, 52), light: 0.45f, dark: 0.3f, line: 0.6f);
    /// <summary>
    /// In the collectible basket, Dark is both the inside and the weave lines, while Light lies
    /// over Line to form the rim. Dark has to stay clearly apart from Base or the weave disappears.
    /// </summary>
    public static readonly Tint Wicker = Tint.From(new SKColor(208, 150, 82), light: 0.35f, dark: 0.3f, line: 0.62f);

    // Orchard colours for the collectibles.
    public static readonly Tint AppleRed = Tint.From(new SKColor(222, 48, 52));
    public static readonly Tint PearGreen = Tint.From(new SKColor(176, 206, 70), light: 0.45f, dark: 0.3f);
    public static readonly Tint CherryRed = Tint.From(new SKColor(200, 24, 48));
    public static readonly Tint PlumPurple = Tint.From(new SKColor(118, 54, 150));
    public static readonly Tint AcornBrown = Tint.From(new SKColor(196, 134, 68));
    public static readonly Tint AcornCap = Tint.From(new SKColor(128, 86, 48));
    public static readonly Tint Walnut = Tint.From(new SKColor(196, 150, 98));
    /// <summary>
    /// Red is already 255, so lightening raises only green and blue and washes the peach out; the
    /// share is 0.4 instead of the default 0.45.
    /// </summary>
    public static readonly Tint PeachPink = Tint.From(new SKColor(255, 160, 120), light: 0.4f);
    /// <summary>
    /// Yellow turns muddy quickly when mixed with purple, so the dark and line shares are below the
    /// defaults, much as for the yellow piece.
    /// </summary>
    public static readonly Tint LemonYellow = Tint.From(new SKColor(255, 224, 60), light: 0.5f, dark: 0.25f, line: 0.55f);
    public static readonly Tint FigPurple = Tint.From(new SKColor(136, 70, 110));
    public static readonly Tint LeafGreen = Tint.From(new SKColor(92, 176, 64));
    public static readonly Tint AutumnLeaf = Tint.From(new SKColor(236, 120, 40));
    /// <summary>
    /// The one family with see-through shades: alpha is 200 for Base, 230 for Light and 220 for
    /// Dark, while Line is opaque so the edge stays crisp. What lies behind the glass shows
    /// through, so draw that first.
    /// </summary>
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
    /// <summary>
    /// Pale bases take a small dark share because they are far from Shade: red has 180 to fall
    /// here, from 250 to 70, against 40 for Brownie. The default 0.32 would shade cream much more
    /// heavily.
    /// </summary>
    public static readonly Tint Cream = Tint.From(new SKColor(250, 238, 214), light: 0.6f, dark: 0.2f, line: 0.62f);
    public static readonly Tint CanTeal = Tint.From(new SKColor(62, 170, 172));
    public static readonly Tint StemBrown = Tint.From(new SKColor(120, 80, 46));
    public static readonly Tint FlowerPink = Tint.From(new SKColor(255, 112, 170));

    // The interface: cream cards with a rosy rim, candy buttons, the score bar and its stars.
    public static readonly SKColor CardCream = new(255, 249, 238);
    public static readonly SKColor CardBlush = new(255, 229, 234);
    /// <summary>
    /// The rim, its deeper shade and CardLine form a descending set, with red at 236, 204 and 110;
    /// keep that order so the outline stays the darkest.
    /// </summary>
    public static readonly SKColor CardRim = new(236, 150, 176);
    public static readonly SKColor CardRimDeep = new(204, 104, 146);
    public static readonly SKColor CardLine = new(110, 50, 96);
    public static readonly Tint ButtonGreen = Tint.From(new SKColor(88, 198, 66), light: 0.5f);
    public static readonly Tint ButtonPink = Tint.From(new SKColor(250, 96, 156), light: 0.5f);
    public static readonly Tint Rosette = Tint.From(new SKColor(246, 92, 140));
    /// <summary>
    /// Has the palette's largest dark share, 0.4, and a low light share, which keeps the empty
    /// track deep behind the bright candy fill.
    /// </summary>
    public static readonly Tint BarTrack = Tint.From(new SKColor(132, 84, 128), light: 0.3f, dark: 0.4f, line: 0.55f);
    /// <summary>
    /// Three colours in gradient order, pink to orange, with green climbing 84, 128, 176. The field
    /// is readonly but its elements are not, so a caller that writes into the array changes the bar
    /// everywhere.
    /// </summary>
    public static readonly SKColor[] BarCandy = [new(255, 84, 160), new(255, 128, 110), new(255, 176, 64)];
    public static readonly Tint StarGold = Tint.From(new SKColor(255, 196, 36), light: 0.55f, dark: 0.3f, line: 0.58f);
    public static readonly Tint StarGrey = Tint.From(new SKColor(198, 192, 214), light: 0.3f, dark: 0.2f, line: 0.55f);
    public static readonly Tint TickGreen = Tint.From(new SKColor(74, 196, 64), light: 0.5f);

    // The booster bar: the icons' candies, the oven, the gold of arrows and glows, the stock badge.
    public static readonly Tint MalletPink = Tint.From(new SKColor(255, 96, 150), light: 0.5f);
    /// <summary>
    /// Almost white already, so Light can hardly differ from Base and the volume comes from Dark
    /// and Line.
    /// </summary>
    public static readonly Tint CandyStick = Tint.From(new SKColor(255, 248, 242), light: 0.6f, dark: 0.16f, line: 0.6f);
    public static readonly Tint StickBlue = Tint.From(new SKColor(56, 150, 240), light: 0.5f);
    public static readonly Tint WrapperMint = Tint.From(new SKColor(140, 222, 190), light: 0.5f, dark: 0.26f, line: 0.62f);
    public static readonly Tint ArrowGold = Tint.From(new SKColor(255, 190, 30), light: 0.55f, dark: 0.3f, line: 0.6f);
    public static readonly Tint OvenMint = Tint.From(new SKColor(104, 200, 196), light: 0.5f, dark: 0.28f, line: 0.62f);
    public static readonly Tint OvenTrim = Tint.From(new SKColor(210, 214, 228), light: 0.6f, dark: 0.3f, line: 0.62f);
    /// <summary>
    /// Opaque despite its name, unlike Glass: the three-number constructor sets alpha to 255.
    /// </summary>
    public static readonly SKColor OvenGlass = new(70, 40, 76);
    public static readonly Tint BadgeRed = Tint.From(new SKColor(240, 58, 96), light: 0.45f);

    // The cakes: sponges and pastry, creams and glazes, fruit, and the plates they stand on.
    public static readonly Tint Sponge = Tint.From(new SKColor(246, 204, 122), light: 0.45f, dark: 0.3f, line: 0.62f);
    public static readonly Tint SpongeCrust = Tint.From(new SKColor(214, 150, 74), light: 0.35f, dark: 0.3f, line: 0.6f);
    public static readonly Tint ChiffonSponge = Tint.From(new SKColor(250, 214, 118), light: 0.5f, dark: 0.25f, line: 0.62f);
    /// <summary>
    /// The low light share keeps the lit side brown, and the high dark share makes up for a base
    /// that starts near Shade.
    /// </summary>
    public static readonly Tint Brownie = Tint.From(new SKColor(110, 62, 40), light: 0.25f, dark: 0.35f, line: 0.62f);
    public static readonly Tint Pastry = Tint.From(new SKColor(228, 166, 86), light: 0.4f, dark: 0.3f, line: 0.6f);
    public static readonly Tint Biscuit = Tint.From(new SKColor(192, 134, 78), light: 0.35f, dark: 0.32f, line: 0.6f);
    public static readonly Tint BundtGold = Tint.From(new SKColor(214, 128, 52), light: 0.4f, dark: 0.32f, line: 0.6f);
    /// <summary>
    /// Pink, mint and lilac frosting share light 0.5 and dark 0.24, so they look like one material
    /// in three colours; change those shares in all three together.
    /// </summary>
    public static readonly Tint PinkFrosting = Tint.From(new SKColor(255, 152, 188), light: 0.5f, dark: 0.24f, line: 0.58f);
    public static readonly Tint MintFrosting = Tint.From(new SKColor(150, 226, 196), light: 0.5f, dark: 0.24f, line: 0.6f);
    public static readonly Tint LilacFrosting = Tint.From(new SKColor(206, 176, 244), light: 0.5f, dark: 0.24f, line: 0.6f);
    public static readonly Tint SkyFondant = Tint.From(new SKColor(170, 210, 246), light: 0.5f, dark: 0.22f, line: 0.6f);
    /// <summary>
    /// Listed by hand, with a warm Dark and a Line of 170, 136, 132, far paler than From would mix,
    /// so white cream does not get a heavy outline.
    /// </summary>
    public static readonly Tint WhippedCream = new(new SKColor(255, 251, 244), SKColors.White, new SKColor(236, 222, 214), new SKColor(170, 136, 132));
    public static readonly Tint CheeseCream = Tint.From(new SKColor(255, 240, 206), light: 0.6f, dark: 0.18f, line: 0.6f);
    public static readonly Tint Custard = Tint.From(new SKColor(255, 212, 96), light: 0.5f, dark: 0.22f, line: 0.58f);
    public static readonly Tint LemonGlaze = Tint.From(new SKColor(255, 250, 226), light: 0.6f, dark: 0.18f, line: 0.58f);
    /// <summary>
    /// Nearly the same base as WhippedCream but with a cooler, bluish Dark, and that shade is what
    /// tells glaze from cream.
    /// </summary>
    public static readonly Tint SugarGlaze = new(new SKColor(255, 252, 248), SKColors.White, new SKColor(228, 222, 232), new SKColor(150, 128, 146));
    public static readonly Tint Ganache = Tint.From(new SKColor(92, 50, 34), light: 0.3f, dark: 0.35f, line: 0.55f);
    public static readonly Tint Caramel = Tint.From(new SKColor(214, 136, 44), light: 0.4f, dark: 0.3f, line: 0.58f);
    public static readonly Tint Compote = Tint.From(new SKColor(110, 56, 150), light: 0.35f, dark: 0.35f, line: 0.55f);
    public static readonly Tint Jam = Tint.From(new SKColor(214, 34, 64), light: 0.35f, dark: 0.3f, line: 0.58f);
    public static readonly Tint Blueberry = Tint.From(new SKColor(74, 84, 176), light: 0.4f, dark: 0.35f, line: 0.6f);
    public static readonly Tint Raspberry = Tint.From(new SKColor(232, 52, 104));
    public static readonly Tint Kiwi = Tint.From(new SKColor(150, 200, 60), light: 0.45f, dark: 0.3f, line: 0.6f);
    public static readonly Tint OrangePeel = Tint.From(new SKColor(255, 146, 30), light: 0.45f, dark: 0.28f, line: 0.58f);
    public static readonly Tint Mint = Tint.From(new SKColor(84, 190, 110));
    /// <summary>
    /// The smallest dark share in the palette, 0.14, keeps a thin, nearly white candle from looking
    /// grey.
    /// </summary>
    public static readonly Tint Candle = Tint.From(new SKColor(255, 250, 240), light: 0.6f, dark: 0.14f, line: 0.55f);
    /// <summary>
    /// Also rims the splash sun, at 0.35 alpha.
    /// </summary>
    public static readonly SKColor FlameOuter = new(255, 138, 36);
    public static readonly SKColor FlameInner = new(255, 216, 72);
    public static readonly Tint China = new(new SKColor(246, 248, 255), SKColors.White, new SKColor(204, 212, 236), new SKColor(112, 104, 150));
    public static readonly Tint ChinaRim = Tint.From(new SKColor(150, 186, 236), light: 0.5f, dark: 0.3f, line: 0.6f);
    public static readonly Tint Wood = Tint.From(new SKColor(196, 132, 80), light: 0.35f, dark: 0.3f, line: 0.6f);

    // The map: the meadow from the sunny bottom to the candy top, and the orchard standing on it.
    public static readonly SKColor MeadowLow = new(128, 200, 90);
    /// <summary>
    /// The splash takes its grass from here, 75% of the way to MeadowLow, and uses it for the near
    /// hills' foot and the seam over the map's meadow. Changing either colour moves that blend, so
    /// check that the seam still melts into the ground.
    /// </summary>
    public static readonly SKColor MeadowMid = new(122, 198, 100);
    /// <summary>
    /// From MeadowMid through this, MeadowMint and MeadowCandy, red, green and blue rise at every
    /// step, with blue rising most, 100 to 178. A value out of line would show as a band in the
    /// meadow.
    /// </summary>
    public static readonly SKColor MeadowFresh = new(132, 206, 126);
    public static readonly SKColor MeadowMint = new(150, 216, 158);
    public static readonly SKColor MeadowCandy = new(170, 224, 178);
    public static readonly SKColor MeadowShade = new(52, 112, 60);
    /// <summary>
    /// The splash sky uses it pure at 55% of the way down, mixed with a stronger blue at the top
    /// and 70% towards SkyLow at the horizon.
    /// </summary>
    public static readonly SKColor SkyHigh = new(190, 214, 255);
    /// <summary>
    /// Doubles as the haze on the splash's far hills, which are mixed about halfway towards it so
    /// they sink back into the sky.
    /// </summary>
    public static readonly SKColor SkyLow = new(255, 236, 236);
    /// <summary>
    /// Colours both rows of splash hills: the far row is mixed with SkyLow, the near row with
    /// grass. A change here therefore shows in both, softened in different directions.
    /// </summary>
    public static readonly Tint Hill = Tint.From(new SKColor(112, 190, 84), light: 0.3f, dark: 0.22f, line: 0.5f);
    public static readonly Tint Leaf = Tint.From(new SKColor(78, 166, 68), light: 0.38f, dark: 0.3f, line: 0.6f);
    /// <summary>
    /// Besides foliage, it supplies the middle colour of both splash hill rows, Base for the far
    /// one and Light for the near one, so it must stay distinct from Hill or the rows lose their
    /// variety.
    /// </summary>
    public static readonly Tint PearLeaf = Tint.From(new SKColor(112, 178, 62), light: 0.4f, dark: 0.3f, line: 0.6f);
    public static readonly Tint Blossom = Tint.From(new SKColor(255, 178, 204), light: 0.55f, dark: 0.22f, line: 0.58f);
    public static readonly Tint Bark = Tint.From(new SKColor(150, 96, 58), light: 0.3f, dark: 0.3f, line: 0.6f);
    public static readonly Tint Water = Tint.From(new SKColor(132, 206, 236), light: 0.55f, dark: 0.25f, line: 0.55f);
    public static readonly SKColor Bank = new(206, 214, 140);
    public static readonly Tint Soil = Tint.From(new SKColor(160, 108, 74), light: 0.3f, dark: 0.3f, line: 0.6f);
    public static readonly Tint Pebble = Tint.From(new SKColor(226, 222, 212), light: 0.5f, dark: 0.25f, line: 0.55f);
    public static readonly Tint Sail = Tint.From(new SKColor(255, 246, 230), light: 0.6f, dark: 0.16f, line: 0.6f);
    public static readonly Tint RoofRose = Tint.From(new SKColor(232, 96, 118), light: 0.45f, dark: 0.3f, line: 0.6f);
    /// <summary>
    /// The three cotton families use the same shares, 0.55, 0.2 and 0.55, so they differ only in
    /// hue; keep the shares equal when tuning one.
    /// </summary>
    public static readonly Tint CottonPink = Tint.From(new SKColor(255, 178, 214), light: 0.55f, dark: 0.2f, line: 0.55f);
    public static readonly Tint CottonBlue = Tint.From(new SKColor(172, 206, 255), light: 0.55f, dark: 0.2f, line: 0.55f);
    public static readonly Tint CottonLilac = Tint.From(new SKColor(210, 182, 250), light: 0.55f, dark: 0.2f, line: 0.55f);
    /// <summary>
    /// Base and Light are both pure white, so lit and flat areas look the same and the shape rests
    /// on the bluish Dark and Line. From could shade it only towards purple.
    /// </summary>
    public static readonly Tint Cloud = new(new SKColor(255, 255, 255), SKColors.White, new SKColor(226, 228, 246), new SKColor(170, 170, 210));

    // The map's buttons: pink for a played level, gold for the next one, grey-lilac while locked.
    public static readonly Tint LevelPink = Tint.From(new SKColor(250, 100, 160), light: 0.5f, dark: 0.3f, line: 0.6f);
    /// <summary>
    /// Close to StarGold, CoinGold and ArrowGold but set separately, so a new gold for the whole
    /// interface means editing all four.
    /// </summary>
    public static readonly Tint LevelGold = Tint.From(new SKColor(255, 198, 40), light: 0.6f, dark: 0.28f, line: 0.6f);
    public static readonly Tint LevelLocked = Tint.From(new SKColor(176, 166, 196), light: 0.35f, dark: 0.25f, line: 0.6f);
    public static readonly Tint Cookie = Tint.From(new SKColor(222, 160, 86), light: 0.4f, dark: 0.3f, line: 0.6f);
    public static readonly Tint CoinGold = Tint.From(new SKColor(250, 192, 48), light: 0.55f, dark: 0.3f, line: 0.6f);
    /// <summary>
    /// Independent of the red heart piece, whose base is 234, 56, 72; recolouring the pieces leaves
    /// this heart alone.
    /// </summary>
    public static readonly Tint HeartRed = Tint.From(new SKColor(240, 50, 80), light: 0.5f, dark: 0.3f, line: 0.6f);
}
