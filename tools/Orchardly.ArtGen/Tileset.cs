using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The pictures of the level files' shared tileset, as a level designer sees them in the Tiled
/// editor: content/Tiles/Floor, Waffles, Cages and Items, every one 96×96 (one cell).
/// They are the game's own sprites painted again at tile size, a piece in the same share of its
/// cell as on the board, so a level looks in the editor much as it plays. The tiles that stand
/// for something the game never shows get pictures of their own: the random piece and the
/// colourless gingerbread and rock candy carry a "?", a missing cell is a dark crossed square,
/// and a pass-through cell shows an arrow down through it.
/// </summary>
internal static class Tileset
{
    public const int Size = 96;

    // On the board a piece's picture is 0.86 of a 0.96 cell.
    private const float PieceShare = 0.86f / 0.96f;
    private const float PieceScale = Size * PieceShare / Catalogue.Piece;
    private const float CellScale = (float)Size / Catalogue.Cell;

    /// <summary>Every tile picture, in the order of the tileset (floors, waffles, cage, then the items).</summary>
    public static List<Sprite> All()
    {
        var list = new List<Sprite>();
        void Add(string folder, string name, Action<SKCanvas> paint) => list.Add(new Sprite($"Tiles/{folder}/{name}.png", Size, Size, paint));
        void Item(string name, Action<SKCanvas> paint) => Add("Items", name, c => AsPiece(c, paint));

        Add("Floor", "none_tile", NoCell);
        Add("Floor", "pass_through_tile", PassThrough);
        Add("Floor", "light_tile", c => AsCell(c, k => Floor.Tile(k, Palette.TileLight)));
        Add("Floor", "dark_tile", c => AsCell(c, k => Floor.Tile(k, Palette.TileDark)));
        for (int layers = 1; layers <= 3; layers++)
        {
            int n = layers;
            Add("Waffles", $"waffle_{n}", c => AsCell(c, k => Overlays.Waffle(k, n)));
        }
        Add("Cages", "cage_1", c => AsCell(c, Overlays.Cage));

        // The items, in the order the level vocabulary numbers them.
        Item("random_item", RandomPiece);
        Item("rainbow", Cookies.Rainbow);
        foreach (var colour in Palette.Pieces)
        {
            var k = colour;
            Item(k.Word, c => Cookies.Plain(c, k));
            Item($"{k.Word}_column_breaker", c => Cookies.LineBreaker(c, k, vertical: true));
            Item($"{k.Word}_row_breaker", c => Cookies.LineBreaker(c, k, vertical: false));
            Item($"{k.Word}_bomb_breaker", c => Cookies.BombBreaker(c, k));
        }
        Item("marshmallow", Treats.Marshmallow);
        Item("generic_gingerbread", AnyGingerbread);
        foreach (var colour in Palette.Pieces)
        {
            var k = colour;
            Item($"{k.Word}_gingerbread", c => Treats.Gingerbread(c, k));
        }
        for (int layers = 1; layers <= 6; layers++)
        {
            int n = layers;
            Item($"chocolate_{n}", c => Treats.Chocolate(c, n));
        }
        Item("generic_rock_candy", AnyRockCandy);
        foreach (var colour in Palette.Pieces)
        {
            var k = colour;
            Item($"{k.Word}_rock_candy", c => Treats.RockCandy(c, k));
        }
        foreach (var colour in Palette.Pieces)
        {
            var k = colour;
            Item($"{k.Word}_x_breaker", c => Cookies.XBreaker(c, k));
        }
        for (int i = 0; i < Collectibles.All.Length; i++)
        {
            var draw = Collectibles.All[i];
            Item($"collectible_{i + 1}", c => draw(c));
        }
        return list;
    }

    /// <summary>Paints a 128-pixel piece sprite shrunk into the middle of the tile, as big as on the board.</summary>
    private static void AsPiece(SKCanvas c, Action<SKCanvas> paint)
    {
        float margin = (Size - Catalogue.Piece * PieceScale) * 0.5f;
        c.Save();
        c.Translate(margin, margin);
        c.Scale(PieceScale);
        paint(c);
        c.Restore();
    }

    /// <summary>Paints a 144-pixel cell sprite (floor, waffle, cage) over the whole tile.</summary>
    private static void AsCell(SKCanvas c, Action<SKCanvas> paint)
    {
        c.Save();
        c.Scale(CellScale);
        paint(c);
        c.Restore();
    }

    // ---- the pictures of their own (drawn on the 128-pixel piece grid, or the 96-pixel tile) ----

    /// <summary>A plain grey candy with a "?": the game deals any colour here.</summary>
    private static void RandomPiece(SKCanvas c)
    {
        using var ball = Art.Circle(64, 62, 48.5f);
        Art.Shaded(c, ball, Palette.Silver, line: 3.5f);
        QuestionMark(c, 64, 63, 62f, Palette.Silver.Line);
    }

    /// <summary>The gingerbread man with a grey badge holding a "?" where a coloured one wears its colour.</summary>
    private static void AnyGingerbread(SKCanvas c)
    {
        Treats.Gingerbread(c, null);
        using var rim = Art.Circle(64, 70, 24f);
        Art.DropShadow(c, rim, dy: 2f, sigma: 1.5f, strength: 0.4f);
        Art.Flat(c, rim, Palette.Icing, Palette.Gingerbread.Line, 2f);
        using var badge = Art.Circle(64, 70, 19f);
        Art.Body(c, badge, Palette.Silver);
        Art.Outline(c, badge, Palette.Silver.Line, 1.8f);
        QuestionMark(c, 64, 71, 30f, Palette.Silver.Line);
    }

    /// <summary>The clear sugar crystal with a "?" on its top face.</summary>
    private static void AnyRockCandy(SKCanvas c)
    {
        Treats.RockCandy(c, null);
        QuestionMark(c, 64, 64, 52f, Palette.Crystal.Line);
    }

    /// <summary>
    /// A bold white "?" <paramref name="height"/> tall centred on (x, y), with a dark rim and a soft
    /// shadow, in the manner of the white arrows on the breakers.
    /// </summary>
    private static void QuestionMark(SKCanvas c, float x, float y, float height, SKColor line)
    {
        float h = height, r = h * 0.25f, top = y - h * 0.5f;
        using var hook = new SKPath();
        var bowl = new SKRect(x - r, top + h * 0.06f, x + r, top + h * 0.06f + 2 * r);
        hook.AddArc(bowl, 185f, 235f);
        // From the end of the bowl (lower right) the stroke comes back to the middle and drops.
        hook.QuadTo(x, top + h * 0.56f, x, top + h * 0.68f);
        float weight = h * 0.17f;
        using var stroke = Art.Thick(hook, weight);
        using var dot = Art.Circle(x, top + h * 0.92f, weight * 0.62f);
        using var mark = Art.Union(stroke, dot);
        Art.DropShadow(c, mark, dy: h * 0.035f, sigma: h * 0.03f, strength: 0.5f);
        using (var white = Art.Fill(SKColors.White)) c.DrawPath(mark, white);
        Art.Outline(c, mark, line, MathF.Max(2f, h * 0.05f));
    }

    /// <summary>A missing cell: a dark sunken square with a faint cross, so the gap shows in the editor.</summary>
    private static void NoCell(SKCanvas c)
    {
        var dark = new SKColor(58, 40, 84);
        using var square = Art.RoundRect(3, 3, Size - 3, Size - 3, 8);
        using (var fill = Art.Fill(dark))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
                [Art.Mix(dark, SKColors.Black, 0.2f), dark], SKShaderTileMode.Clamp);
            c.DrawPath(square, fill);
        }
        Art.InnerShade(c, square, SKColors.Black, 10f, 0.5f);
        using (var cross = Art.Stroke(Art.Alpha(new SKColor(150, 126, 180), 0.55f), 5f))
        {
            c.DrawLine(28, 28, Size - 28, Size - 28, cross);
            c.DrawLine(Size - 28, 28, 28, Size - 28, cross);
        }
        using (var rim = Art.Stroke(Art.Alpha(new SKColor(150, 126, 180), 0.5f), 2f)) c.DrawPath(square, rim);
    }

    /// <summary>
    /// A cell pieces fall through without stopping: a pale see-through floor with a dashed edge and
    /// a white arrow pointing down through it.
    /// </summary>
    private static void PassThrough(SKCanvas c)
    {
        using (var wash = Art.Fill(Art.Alpha(Palette.TileLight, 0.55f))) c.DrawRect(0, 0, Size, Size, wash);
        using (var dashes = Art.Stroke(Art.Alpha(Palette.RimOutline, 0.6f), 3f))
        {
            dashes.PathEffect = SKPathEffect.CreateDash([9f, 7f], 0f);
            dashes.StrokeCap = SKStrokeCap.Butt;
            c.DrawRect(4, 4, Size - 8, Size - 8, dashes);
        }
        using var arrow = Shapes.Arrow(64f, 18f, 44f, 24f);
        c.Save();
        c.Translate(Size * 0.5f, Size * 0.5f + 32f);
        c.RotateDegrees(90);
        Art.DropShadow(c, arrow, dy: 2.5f, sigma: 2f, strength: 0.45f);
        using (var white = Art.Fill(SKColors.White)) c.DrawPath(arrow, white);
        Art.Outline(c, arrow, Palette.RimOutline, 3f);
        c.Restore();
    }
}
