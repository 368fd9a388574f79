using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The tutorial's pictures: the hand that shows a swap, the bobbing arrow, the speech panel the
/// apple guide talks from, the two pieces that round the corners of the window in the dimmed
/// screen, and the soft glow under a hinted piece. Drawn at twice the size they are shown.
/// </summary>
internal static class HelpArt
{
    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("Sprites/Help/hand.png", 192, 232, Hand);
        yield return new Sprite("Sprites/Help/arrow.png", 144, 184, Arrow);
        yield return new Sprite("Sprites/Help/speech.png", 1160, 400, c => Speech(c, 1160, 400));
        yield return new Sprite("Sprites/Help/speech_tall.png", 1160, 500, c => Speech(c, 1160, 500));
        yield return new Sprite("Sprites/Help/cutout_corner.png", 64, 64, CutoutCorner);
        yield return new Sprite("Sprites/Help/cutout_rim.png", 64, 64, CutoutRim);
        yield return new Sprite("Sprites/Effects/hint_glow.png", 128, 128, HintGlow);
    }

    static readonly Tint Skin = Tint.From(new SKColor(255, 214, 178), light: 0.5f, dark: 0.22f, line: 0.7f);
    static readonly Tint Sleeve = Tint.From(new SKColor(120, 186, 255), light: 0.5f, dark: 0.3f, line: 0.62f);

    /// <summary>
    /// A cartoon hand pointing up and to the left, 192×232: the tip of the index finger at
    /// (44, 24) is the point that presses; three curled fingers, a thumb and a blue cuff.
    /// </summary>
    public static void Hand(SKCanvas c)
    {
        using var fingerLine = Art.Line(50, 34, 86, 122);
        using var finger = Art.Thick(fingerLine, 40f);
        using var palm = new SKPath();
        palm.AddRoundRect(new SKRect(70, 100, 176, 200), 40, 40);
        palm.Transform(SKMatrix.CreateRotationDegrees(-24, 123, 150));
        using var knuckle1 = Art.Circle(116, 108, 21);
        using var knuckle2 = Art.Circle(143, 116, 20);
        using var knuckle3 = Art.Circle(164, 134, 18);
        using var thumbLine = Art.Line(96, 170, 70, 140);
        using var thumb = Art.Thick(thumbLine, 34f);
        using var hand = Art.Union(palm, finger, knuckle1, knuckle2, knuckle3, thumb);

        Art.DropShadow(c, hand, dy: 5f, sigma: 4f, strength: 0.4f);
        // A white edge all round keeps the hand readable over any colour.
        using (var edge = Art.Stroke(SKColors.White, 10f)) c.DrawPath(hand, edge);

        // The cuff, behind the hand at the wrist.
        using var cuff = new SKPath();
        cuff.AddRoundRect(new SKRect(112, 170, 180, 212), 14, 14);
        cuff.Transform(SKMatrix.CreateRotationDegrees(-24, 146, 191));
        using (var edge = Art.Stroke(SKColors.White, 10f)) c.DrawPath(cuff, edge);
        Art.Shaded(c, cuff, Sleeve, line: 4f, gloss: 0.8f, shadow: false);

        Art.Body(c, hand, Skin);
        Art.InnerShade(c, hand, Skin.Dark, 10f, 0.45f);
        // Creases between the curled fingers and along the thumb.
        using (var crease = Art.Stroke(Art.Alpha(Skin.Line, 0.55f), 3.5f))
        {
            crease.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(128, 118, 132, 134, crease);
            c.DrawLine(153, 128, 154, 142, crease);
            c.DrawLine(84, 152, 100, 166, crease);
        }
        // The fingernail.
        using (var nail = Art.RoundRect(36, 18, 56, 40, 8))
        {
            nail.Transform(SKMatrix.CreateRotationDegrees(-22, 46, 29));
            Art.Flat(c, nail, Art.Mix(Skin.Light, SKColors.White, 0.5f), Art.Alpha(Skin.Line, 0.6f), 2f);
        }
        Art.Outline(c, hand, Skin.Line, 4.5f);
        Art.Gloss(c, finger, 0.7f);
    }

    /// <summary>A fat golden arrow pointing down, 144×184, with a candy stripe and a white edge.</summary>
    public static void Arrow(SKCanvas c)
    {
        var points = new[]
        {
            new SKPoint(46, 12), new SKPoint(98, 12), new SKPoint(98, 92), new SKPoint(132, 92),
            new SKPoint(72, 170), new SKPoint(12, 92), new SKPoint(46, 92),
        };
        using var arrow = Art.RoundedPolygon(points, 10f);
        Art.DropShadow(c, arrow, dy: 5f, sigma: 4f, strength: 0.45f);
        using (var edge = Art.Stroke(SKColors.White, 12f)) c.DrawPath(arrow, edge);
        var gold = Tint.From(new SKColor(255, 186, 48), light: 0.55f, dark: 0.3f, line: 0.6f);
        Art.Body(c, arrow, gold);
        Art.Inside(c, arrow, () =>
        {
            using var stripe = Art.Fill(Art.Alpha(SKColors.White, 0.32f));
            for (int k = -3; k < 6; k++)
            {
                using var band = Art.Polygon(new SKPoint(0, k * 40 + 20), new SKPoint(144, k * 40 - 30), new SKPoint(144, k * 40 - 12), new SKPoint(0, k * 40 + 38));
                c.DrawPath(band, stripe);
            }
        });
        Art.InnerShade(c, arrow, gold.Dark, 12f, 0.5f);
        Art.Outline(c, arrow, gold.Line, 4.5f);
        Art.Gloss(c, arrow, 1f);
    }

    /// <summary>
    /// The speech panel: a cream card with a rosy rim and a small tail on the left, low down,
    /// towards the apple guide who stands beside it.
    /// </summary>
    public static void Speech(SKCanvas c, int width, int height)
    {
        float left = 52, top = 10, right = width - 12, bottom = height - 22, radius = 54;
        using var card = Art.RoundRect(left, top, right, bottom, radius);
        float ty = bottom - 120;
        using var tail = Art.RoundedPolygon(new[] { new SKPoint(left + 30, ty - 46), new SKPoint(4, ty + 34), new SKPoint(left + 30, ty + 26) }, 6f);
        using var bubble = Art.Union(card, tail);
        Art.DropShadow(c, bubble, dy: 8f, sigma: 7f, strength: 0.4f);
        using (var fill = Art.Fill(Palette.CardCream))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
                [SKColors.White, Palette.CardCream, Art.Mix(Palette.CardCream, Palette.CardBlush, 0.6f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(bubble, fill);
        }
        Art.InnerShade(c, bubble, Palette.CardRimDeep, 14f, 0.18f);
        // The rosy rim just inside the edge, and a white lip inside that.
        Art.Inside(c, bubble, () =>
        {
            using var rim = Art.Stroke(Palette.CardRim, 16f);
            c.DrawPath(bubble, rim);
            using var lip = Art.Stroke(Art.Alpha(SKColors.White, 0.9f), 3f);
            using var inner = Art.RoundRect(left + 12, top + 12, right - 12, bottom - 12, radius - 10);
            c.DrawPath(inner, lip);
        });
        Art.Outline(c, bubble, Palette.CardLine, 5f);
    }

    /// <summary>
    /// The top-left corner of the window in the dim, 64×64: solid white outside a quarter circle
    /// centred on the bottom-right corner. Tinted with the dim's colour and turned for the others.
    /// </summary>
    public static void CutoutCorner(SKCanvas c)
    {
        using var square = new SKPath();
        square.AddRect(new SKRect(0, 0, 64, 64));
        using var disc = Art.Circle(64, 64, 64);
        using var corner = square.Op(disc, SKPathOp.Difference);
        using var fill = Art.Fill(SKColors.White);
        c.DrawPath(corner, fill);
    }

    /// <summary>The window's rim at that corner, 64×64: a white quarter ring along the same circle, as wide as the straight rim (5 of 22 parts).</summary>
    public static void CutoutRim(SKCanvas c)
    {
        const float width = 64f * 5f / 22f;
        using var ring = Art.Stroke(SKColors.White, width);
        c.DrawCircle(64, 64, 64 - width / 2f, ring);
    }

    /// <summary>A soft golden glow, 128×128, brightest in a ring round where the piece's edge falls.</summary>
    public static void HintGlow(SKCanvas c)
    {
        var gold = new SKColor(255, 214, 96);
        using var paint = Art.Fill(gold);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            [Art.Alpha(gold, 0.55f), Art.Alpha(gold, 0.8f), Art.Alpha(gold, 0.9f), Art.Alpha(gold, 0.35f), Art.Alpha(gold, 0f)],
            [0f, 0.45f, 0.62f, 0.82f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 128, 128, paint);
    }
}
