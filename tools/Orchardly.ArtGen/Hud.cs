using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The map's top bar and the small icons around it: the coin, the lives heart, the small star,
/// the strip they sit on, the padlock, and the "+5 moves" begin booster.
/// Everything is drawn at twice the size it is shown.
/// </summary>
internal static class Hud
{
    /// <summary>
    /// A gold coin, 96×96: a thick rim round a sunken face with a raised apple on it. Shown as small
    /// as 40×40, so the apple is one bold shape.
    /// </summary>
    public static void Coin(SKCanvas c)
    {
        var gold = Palette.CoinGold;
        const float cx = 48, cy = 44, r = 39;
        using var face = Art.Circle(cx, cy, r);
        using var edge = Art.Circle(cx, cy + 5, r);
        using var whole = Art.Union(face, edge);
        Art.DropShadow(c, whole, dy: 2.5f, sigma: 2f, strength: 0.45f);
        using (var side = Art.Fill(gold.Dark)) c.DrawPath(edge, side);
        Art.Body(c, face, gold);

        // The sunken middle: shaded along its top inside edge, lit along the bottom.
        using var well = Art.Circle(cx, cy, r - 9);
        using (var wellPaint = Art.Fill(gold.Base))
        {
            wellPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [Art.Mix(gold.Base, gold.Dark, 0.55f), gold.Base, Art.Mix(gold.Base, gold.Light, 0.5f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(well, wellPaint);
        }
        Art.InnerShade(c, well, gold.Dark, 6f, 0.6f);
        using (var wellLine = Art.Stroke(Art.Alpha(gold.Line, 0.6f), 2f)) c.DrawPath(well, wellLine);

        // The apple emblem, raised and lit from the top left.
        using var apple = AppleShape(cx, cy + 2, 17f);
        using (var shade = Art.Fill(Art.Alpha(gold.Line, 0.5f)))
        {
            c.Save();
            c.Translate(1.5f, 2.5f);
            c.DrawPath(apple, shade);
            c.Restore();
        }
        Art.Body(c, apple, Tint.From(Art.Mix(gold.Base, gold.Light, 0.4f), light: 0.6f, dark: 0.25f, line: 0.6f));
        Art.Outline(c, apple, gold.Line, 2.5f);
        using (var leaf = Art.RoundedPolygon([new(cx + 1, cy - 13), new(cx + 10, cy - 23), new(cx + 17, cy - 19), new(cx + 9, cy - 12)], 3f))
            Art.Flat(c, leaf, gold.Light, gold.Line, 2.5f);

        Art.Outline(c, whole, gold.Line, 3.5f);
        Art.Gloss(c, face, 0.9f);
        Interface.Sparkle(c, 76, 16, 10f);
    }

    /// <summary>An apple outline centred on (x, y), <paramref name="r"/> about half its width.</summary>
    internal static SKPath AppleShape(float x, float y, float r)
    {
        var apple = new SKPath();
        apple.MoveTo(x, y - r * 0.62f);
        apple.CubicTo(x + r * 0.6f, y - r * 1.15f, x + r * 1.25f, y - r * 0.4f, x + r * 0.95f, y + r * 0.45f);
        apple.CubicTo(x + r * 0.75f, y + r * 1.05f, x + r * 0.25f, y + r * 1.05f, x, y + r * 0.88f);
        apple.CubicTo(x - r * 0.25f, y + r * 1.05f, x - r * 0.75f, y + r * 1.05f, x - r * 0.95f, y + r * 0.45f);
        apple.CubicTo(x - r * 1.25f, y - r * 0.4f, x - r * 0.6f, y - r * 1.15f, x, y - r * 0.62f);
        apple.Close();
        return apple;
    }

    /// <summary>The lives icon, 96×96: a glossy red candy heart. The game writes the count on it, so its middle stays plain.</summary>
    public static void Heart(SKCanvas c)
    {
        var red = Palette.HeartRed;
        using var heart = Shapes.Heart(48, 47, 42f);
        Art.DropShadow(c, heart, dy: 3f, sigma: 2.5f, strength: 0.45f);
        Art.Body(c, heart, red);
        Art.InnerShade(c, heart, red.Dark, 10f, 0.6f);
        // A pale sugar edge just inside the outline.
        Art.Inside(c, heart, () =>
        {
            using var sugar = Art.Stroke(Art.Alpha(red.Light, 0.6f), 2.5f);
            c.Save();
            c.Translate(48, 47);
            c.Scale(0.86f);
            c.Translate(-48, -47);
            c.DrawPath(heart, sugar);
            c.Restore();
        });
        Art.Outline(c, heart, red.Line, 3.5f);
        Art.Gloss(c, heart, 1.1f);
    }

    /// <summary>A life not there yet, 96×96: the heart's outline, hollow and pale, waiting to be filled.</summary>
    public static void HeartEmpty(SKCanvas c)
    {
        using var heart = Shapes.Heart(48, 47, 42f);
        using (var fill = Art.Fill(new SKColor(236, 222, 232))) c.DrawPath(heart, fill);
        Art.InnerShade(c, heart, new SKColor(170, 140, 164), 10f, 0.5f);
        Art.Outline(c, heart, new SKColor(178, 146, 170), 3.5f);
    }

    /// <summary>The star total's icon, 64×64: a small gold star with a bolder line than the big one.</summary>
    public static void StarSmall(SKCanvas c)
    {
        using var star = Shapes.Star(32, 31, 26f);
        using (var glow = Art.Blurred(Art.Alpha(Palette.Spark, 0.5f), 3f)) c.DrawPath(star, glow);
        Art.Shaded(c, star, Palette.StarGold, line: 3.5f, gloss: 1.1f);
    }

    /// <summary>
    /// The map's top strip, 1440×220: a wide cream card in a rosy rim. Three sunken pills sit on it
    /// where the game puts the coin counter, the lives with their countdown, and the star total;
    /// each icon overlaps the left end of its pill.
    /// </summary>
    public static void TopStrip(SKCanvas c)
    {
        using var face = Interface.Card(c, new SKRect(12, 8, 1428, 196), 90f, 16f, shadowDy: 8f, shadowSigma: 6f);
        foreach (var (left, right) in new[] { (112f, 496f), (516f, 930f), (994f, 1376f) })
            Well(c, new SKRect(left, 58, right, 146));
    }

    /// <summary>A shallow blush pill pressed into the card, shaded along its top inside edge.</summary>
    private static void Well(SKCanvas c, SKRect r)
    {
        using var pill = Art.RoundRect(r.Left, r.Top, r.Right, r.Bottom, r.Height * 0.5f);
        using (var fill = Art.Fill(Palette.CardBlush))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [Art.Mix(Palette.CardBlush, Palette.CardRim, 0.35f), Palette.CardBlush, Art.Mix(Palette.CardBlush, SKColors.White, 0.5f)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(pill, fill);
        }
        Art.Inside(c, pill, () =>
        {
            using var shade = Art.Stroke(Art.Alpha(Palette.CardRimDeep, 0.5f), 9f);
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.Save();
            c.Translate(0, 3.5f);
            c.DrawPath(pill, shade);
            c.Restore();
        });
        using (var lip = Art.Stroke(Art.Alpha(SKColors.White, 0.9f), 3f))
        {
            c.Save();
            c.Translate(0, 2.5f);
            c.DrawPath(pill, lip);
            c.Restore();
        }
        using (var line = Art.Stroke(Art.Alpha(Palette.CardLine, 0.55f), 3f)) c.DrawPath(pill, line);
    }

    /// <summary>A padlock, 96×96.</summary>
    public static void Lock(SKCanvas c) => Padlock(c, 48, 50, 1f);

    /// <summary>
    /// A padlock centred on (x, y): a silver shackle over a brass body with a keyhole.
    /// <paramref name="k"/> 1 is the full 96-pixel lock.
    /// </summary>
    internal static void Padlock(SKCanvas c, float x, float y, float k)
    {
        using var bow = new SKPath();
        bow.MoveTo(x - 17 * k, y + 2 * k);
        bow.LineTo(x - 17 * k, y - 16 * k);
        bow.ArcTo(new SKRect(x - 17 * k, y - 33 * k, x + 17 * k, y + 1 * k), 180f, 180f, false);
        bow.LineTo(x + 17 * k, y + 2 * k);
        using var shackle = Art.Thick(bow, 10f * k, SKStrokeCap.Butt);
        Art.Shaded(c, shackle, Palette.CageMetal, line: MathF.Max(2f, 3f * k), gloss: 0.8f);

        using var body = Art.RoundRect(x - 28 * k, y - 6 * k, x + 28 * k, y + 34 * k, 10f * k);
        Art.DropShadow(c, body, dy: 3f * k, sigma: 2.5f * k, strength: 0.45f);
        Art.Body(c, body, Palette.Brass);
        Art.InnerShade(c, body, Palette.Brass.Dark, 7f * k, 0.55f);
        Art.Outline(c, body, Palette.Brass.Line, MathF.Max(2.5f, 3.5f * k));
        Art.Gloss(c, body, 0.9f);

        using var hole = Art.Circle(x, y + 10 * k, 5.5f * k);
        using var slot = Art.Polygon(new(x - 3 * k, y + 12 * k), new(x + 3 * k, y + 12 * k), new(x + 4.5f * k, y + 24 * k), new(x - 4.5f * k, y + 24 * k));
        using var keyhole = Art.Union(hole, slot);
        using (var dark = Art.Fill(Palette.Brass.Line)) c.DrawPath(keyhole, dark);
        using (var lit = Art.Stroke(Art.Alpha(Palette.Brass.Light, 0.8f), MathF.Max(1f, 1.5f * k)))
        {
            c.Save();
            c.Translate(0.8f * k, 1.2f * k);
            c.DrawPath(keyhole, lit);
            c.Restore();
            using var again = Art.Fill(Palette.Brass.Line);
            c.DrawPath(keyhole, again);
        }
    }

    /// <summary>
    /// The "+5 moves" begin booster, 160×160: a bold green candy "+5" with a white edge over a
    /// little pink moves rosette, so it reads as more moves even at half size.
    /// </summary>
    public static void FiveMoves(SKCanvas c)
    {
        const float cx = 80, cy = 76;
        // The rosette behind: scalloped pink ruffle with a cream middle and two ribbon tails.
        var ribbon = Palette.Rosette;
        foreach (float side in new[] { -1f, 1f })
        {
            using var tail = Art.Polygon(new(cx + side * 10, cy + 30), new(cx + side * 38, cy + 24), new(cx + side * 50, cy + 66),
                new(cx + side * 38, cy + 59), new(cx + side * 29, cy + 72));
            Art.DropShadow(c, tail, dy: 2f, sigma: 2f, strength: 0.35f);
            Art.Flat(c, tail, ribbon.Base, ribbon.Line, 3f);
        }
        var parts = new List<SKPath> { Art.Circle(cx, cy, 56) };
        foreach (var p in Art.RegularPoints(cx, cy, 16, 56)) parts.Add(Art.Circle(p.X, p.Y, 11));
        using var ruffle = Art.Union([.. parts]);
        foreach (var part in parts) part.Dispose();
        Art.Shaded(c, ruffle, ribbon, line: 3f, gloss: 0.4f);
        using var plate = Art.Circle(cx, cy, 46);
        Art.Body(c, plate, Palette.Cream);
        Art.InnerShade(c, plate, Palette.RimShadow, 7f, 0.5f);
        Art.Outline(c, plate, Palette.CardLine, 3f);

        // The "+5": thick strokes turned into one shape, with a white edge round it all.
        using var plusAcross = Art.Line(cx - 50, cy + 2, cx - 18, cy + 2);
        using var plusDown = Art.Line(cx - 34, cy - 14, cx - 34, cy + 18);
        using var five = new SKPath();
        float fx = cx - 2, fy = cy - 34, w = 40, h = 70;
        five.MoveTo(fx + w, fy);
        five.LineTo(fx + 4, fy);
        five.LineTo(fx + 1, fy + h * 0.44f);
        five.CubicTo(fx + w * 0.35f, fy + h * 0.32f, fx + w * 1.08f, fy + h * 0.36f, fx + w * 1.02f, fy + h * 0.7f);
        five.CubicTo(fx + w * 0.98f, fy + h * 1.02f, fx + w * 0.28f, fy + h * 1.06f, fx - w * 0.08f, fy + h * 0.86f);
        using var a1 = Art.Thick(plusAcross, 14f);
        using var a2 = Art.Thick(plusDown, 14f);
        using var a3 = Art.Thick(five, 16f);
        using var glyphs = Art.Union(a1, a2, a3);
        using var e1 = Art.Thick(plusAcross, 28f);
        using var e2 = Art.Thick(plusDown, 28f);
        using var e3 = Art.Thick(five, 30f);
        using var edge = Art.Union(e1, e2, e3);
        Art.DropShadow(c, edge, dy: 3f, sigma: 2.5f, strength: 0.5f);
        Art.Flat(c, edge, SKColors.White, Palette.CardLine, 3f);
        Art.Shaded(c, glyphs, Palette.ButtonGreen, line: 2.5f, gloss: 0.8f, shadow: false);
        Interface.Sparkle(c, 132, 30, 12f);
    }
}
