using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The play scene's top bar and the shared interface pieces: cream cards with a rosy rim,
/// the moves rosette, the score bar and its stars, candy buttons and the done tick.
/// Everything is drawn at twice the size it is shown.
/// </summary>
internal static class Interface
{
    /// <summary>
    /// A cream card with a rosy rim, a white lip just inside the rim and a soft shadow under it.
    /// Returns the inner face, for anything drawn on it afterwards.
    /// </summary>
    internal static SKPath Card(SKCanvas c, SKRect outer, float radius, float rim, float shadowDy, float shadowSigma)
    {
        using var card = Art.RoundRect(outer.Left, outer.Top, outer.Right, outer.Bottom, radius);
        Art.DropShadow(c, card, dy: shadowDy, sigma: shadowSigma, strength: 0.45f);

        using (var rimPaint = Art.Fill(Palette.CardRim))
        {
            rimPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
                [Art.Mix(Palette.CardRim, SKColors.White, 0.35f), Palette.CardRim, Palette.CardRimDeep],
                [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(card, rimPaint);
        }
        // A thin shine along the top of the rim.
        Art.Inside(c, card, () =>
        {
            using var shine = Art.Stroke(Art.Alpha(SKColors.White, 0.55f), rim * 0.3f);
            shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, rim * 0.12f);
            c.Save();
            c.Translate(0, rim * 0.25f);
            c.DrawPath(card, shine);
            c.Restore();
        });

        var face = Art.RoundRect(outer.Left + rim, outer.Top + rim, outer.Right - rim, outer.Bottom - rim, radius - rim * 0.8f);
        // The face sits a little below the rim: a dark seam first, then the face itself.
        using (var seam = Art.Stroke(Art.Alpha(Palette.CardLine, 0.45f), 3f)) c.DrawPath(face, seam);
        using (var fill = Art.Fill(Palette.CardCream))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, outer.Top + rim), new SKPoint(0, outer.Bottom - rim),
                [SKColors.White, Palette.CardCream, Palette.CardBlush], [0f, 0.3f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(face, fill);
        }
        Art.InnerShade(c, face, Palette.CardRimDeep, rim * 0.9f, 0.22f);
        Art.Inside(c, face, () =>
        {
            using var lip = Art.Stroke(Art.Alpha(SKColors.White, 0.9f), 3f);
            c.Save();
            c.Translate(0, 3f);
            c.DrawPath(face, lip);
            c.Restore();
        });
        Art.Outline(c, card, Palette.CardLine, 5f);
        return face;
    }

    /// <summary>
    /// The top bar's backing, 1440×360: a wide card with piped dots just inside the face.
    /// The middle is left plain, since the cake, the level name, the score, the moves badge
    /// and the score bar are all drawn over it.
    /// </summary>
    public static void TopPanel(SKCanvas c)
    {
        using var face = Card(c, new SKRect(16, 10, 1424, 326), 70f, 18f, shadowDy: 10f, shadowSigma: 8f);

        // Piping: small icing dots on a line a little inside the face edge.
        var inner = face.Bounds;
        using var track = Art.RoundRect(inner.Left + 16, inner.Top + 16, inner.Right - 16, inner.Bottom - 16, 40f);
        using var measure = new SKPathMeasure(track, true);
        float length = measure.Length;
        int dots = (int)MathF.Round(length / 34f);
        using var dotShade = Art.Fill(Art.Alpha(Palette.CardRimDeep, 0.35f));
        using var dotFill = Art.Fill(Art.Mix(Palette.CardBlush, SKColors.White, 0.35f));
        using var dotShine = Art.Fill(SKColors.White);
        for (int i = 0; i < dots; i++)
        {
            measure.GetPosition(i * length / dots, out var p);
            c.DrawCircle(p.X + 0.8f, p.Y + 1.6f, 5.2f, dotShade);
            c.DrawCircle(p.X, p.Y, 4.6f, dotFill);
            c.DrawCircle(p.X - 1.4f, p.Y - 1.4f, 1.6f, dotShine);
        }
    }

    /// <summary>A general card, 512×512, plain enough to be stretched into popups and the goal panel.</summary>
    public static void Panel(SKCanvas c)
    {
        using var face = Card(c, new SKRect(12, 8, 500, 490), 60f, 16f, shadowDy: 8f, shadowSigma: 6f);
    }

    /// <summary>
    /// The moves counter's backing, 240×240: a pink rosette with ribbon tails and a cream
    /// plate in the middle for the number.
    /// </summary>
    public static void MovesBadge(SKCanvas c)
    {
        const float cx = 120, cy = 108;
        var ribbon = Palette.Rosette;

        // Two ribbon tails, notched at the ends, hanging from behind the rosette.
        foreach (float side in new[] { -1f, 1f })
        {
            var tail = Art.Polygon(
                new SKPoint(cx + side * 14, cy + 40),
                new SKPoint(cx + side * 52, cy + 30),
                new SKPoint(cx + side * 74, cy + 120),
                new SKPoint(cx + side * 56, cy + 108),
                new SKPoint(cx + side * 42, cy + 128));
            using (tail)
            {
                Art.DropShadow(c, tail, dy: 3f, sigma: 3f, strength: 0.35f);
                using var paint = Art.Fill(ribbon.Base);
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy + 30), new SKPoint(cx + side * 70, cy + 128),
                    [ribbon.Dark, ribbon.Base, ribbon.Light], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
                c.DrawPath(tail, paint);
                Art.Outline(c, tail, ribbon.Line, 3.5f);
            }
        }

        // The ruffle: a scalloped ring of petals.
        var parts = new List<SKPath> { Art.Circle(cx, cy, 82) };
        foreach (var p in Art.RegularPoints(cx, cy, 18, 82))
            parts.Add(Art.Circle(p.X, p.Y, 16));
        using var ruffle = Art.Union([.. parts]);
        foreach (var part in parts) part.Dispose();
        Art.Shaded(c, ruffle, ribbon, line: 3.5f, gloss: 0.5f);
        // Fold lines from the middle out between the petals.
        using (var fold = Art.Stroke(Art.Alpha(ribbon.Dark, 0.7f), 2.5f))
        {
            var from = Art.RegularPoints(cx, cy, 18, 70, 10f);
            var to = Art.RegularPoints(cx, cy, 18, 92, 10f);
            for (int i = 0; i < from.Length; i++) c.DrawLine(from[i], to[i], fold);
        }

        // The plate: a cream rim with a shallow well.
        using var plate = Art.Circle(cx, cy, 70);
        Art.DropShadow(c, plate, dy: 4f, sigma: 3f, strength: 0.45f);
        Art.Body(c, plate, Palette.Cream);
        Art.Outline(c, plate, Palette.CardLine, 3.5f);
        using var well = Art.Circle(cx, cy + 2, 56);
        using (var wellPaint = Art.Fill(Palette.CardCream))
        {
            wellPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - 56), new SKPoint(0, cy + 58),
                [Palette.RimCreamDeep, Palette.CardCream, SKColors.White], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(well, wellPaint);
        }
        Art.InnerShade(c, well, Palette.RimShadow, 9f, 0.5f);
        using (var wellLine = Art.Stroke(Art.Alpha(Palette.RimShadow, 0.9f), 2f)) c.DrawPath(well, wellLine);
        Art.Gloss(c, plate, 0.55f);
    }

    /// <summary>The score bar's empty track, 880×56: a sunken pill, shadowed along its top inside edge.</summary>
    public static void ProgressBack(SKCanvas c)
    {
        var tint = Palette.BarTrack;
        using var pill = Art.RoundRect(3, 3, 877, 53, 25);
        using (var paint = Art.Fill(tint.Base))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 3), new SKPoint(0, 53),
                [tint.Dark, tint.Base, Art.Mix(tint.Base, tint.Light, 0.6f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(pill, paint);
        }
        Art.Inside(c, pill, () =>
        {
            using var shade = Art.Stroke(Art.Alpha(Palette.ShadowColour, 0.55f), 10f);
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(pill, shade);
            c.Restore();
            using var lip = Art.Stroke(Art.Alpha(SKColors.White, 0.35f), 3f);
            c.Save();
            c.Translate(0, -2.5f);
            c.DrawPath(pill, lip);
            c.Restore();
        });
        Art.Outline(c, pill, Palette.CardLine, 4f);
    }

    /// <summary>
    /// The full score bar, 880×56, sized to sit just inside the track. The game shows only its
    /// left part, so everything along it repeats evenly (the colour warms from pink to orange,
    /// candy stripes, a gloss band) and it reads right cut at any width.
    /// </summary>
    public static void ProgressFill(SKCanvas c)
    {
        using var pill = Art.RoundRect(8, 8, 872, 48, 20);
        using (var paint = Art.Fill(Palette.BarCandy[0]))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(8, 0), new SKPoint(872, 0),
                Palette.BarCandy, SKShaderTileMode.Clamp);
            c.DrawPath(pill, paint);
        }
        Art.Inside(c, pill, () =>
        {
            // Candy stripes, leaning forward.
            using var stripe = Art.Fill(Art.Alpha(SKColors.White, 0.24f));
            for (float x = -40; x < 900; x += 44)
            {
                using var band = Art.Polygon(new(x, 48), new(x + 18, 48), new(x + 38, 8), new(x + 20, 8));
                c.DrawPath(band, stripe);
            }
            // Round it top to bottom: lighter above, deeper below.
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 48),
                [Art.Alpha(SKColors.White, 0.25f), SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(0), Art.Alpha(Palette.ShadowColour, 0.3f)],
                [0f, 0.35f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 880, 56, shade);
            // The gloss band along the top.
            using var gloss = Art.Fill(SKColors.White);
            gloss.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 12), new SKPoint(0, 25),
                [Art.Alpha(SKColors.White, 0.75f), Art.Alpha(SKColors.White, 0.1f)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(20, 12, 862, 25), 6, 6, gloss);
        });
        Art.Outline(c, pill, Art.Alpha(Art.Mix(Palette.BarCandy[0], Palette.Ink, 0.5f), 0.7f), 2.5f);
    }

    /// <summary>A star mark on the score bar, 96×96: grey and flat until it is earned.</summary>
    public static void StarGrey(SKCanvas c)
    {
        var tint = Palette.StarGrey;
        using var star = Shapes.Star(48, 46, 39f);
        using (var fill = Art.Fill(tint.Base)) c.DrawPath(star, fill);
        Art.Inside(c, star, () =>
        {
            using var inset = Art.Stroke(Art.Alpha(tint.Dark, 0.8f), 5f);
            c.Save();
            c.Translate(0, 2.5f);
            c.DrawPath(star, inset);
            c.Restore();
        });
        Art.Outline(c, star, tint.Line, 3.5f);
    }

    /// <summary>The earned star, 96×96: gold, glossy, with a little sparkle on one tip.</summary>
    public static void StarGold(SKCanvas c)
    {
        using var star = Shapes.Star(48, 46, 39f);
        using (var glow = Art.Blurred(Art.Alpha(Palette.Spark, 0.6f), 4f)) c.DrawPath(star, glow);
        Art.Shaded(c, star, Palette.StarGold, line: 3.5f, gloss: 1.1f);
        Sparkle(c, 78, 17, 13f);
        Sparkle(c, 18, 74, 7f);
    }

    /// <summary>A rounded candy button, 400×140: a glossy face on a deeper base, pressed-sweet style.</summary>
    public static void Button(SKCanvas c, Tint tint)
    {
        using var face = Art.RoundRect(8, 6, 392, 112, 53);
        using var bottom = Art.RoundRect(8, 18, 392, 126, 53);
        using var whole = Art.Union(face, bottom);
        Art.DropShadow(c, whole, dy: 4f, sigma: 3f, strength: 0.4f);

        using (var baseFill = Art.Fill(tint.Dark)) c.DrawPath(bottom, baseFill);
        using (var body = Art.Fill(tint.Base))
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 112),
                [tint.Light, tint.Base, Art.Mix(tint.Base, tint.Dark, 0.4f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(face, body);
        }
        Art.InnerShade(c, face, tint.Dark, 12f, 0.45f);
        // The gloss: a soft band across the top half, and two glints at the left.
        Art.Inside(c, face, () =>
        {
            using var gloss = Art.Fill(SKColors.White);
            gloss.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 14), new SKPoint(0, 58),
                [Art.Alpha(SKColors.White, 0.7f), Art.Alpha(SKColors.White, 0.08f)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(32, 14, 368, 58), 22, 22, gloss);
        });
        using (var glint = Art.Fill(Art.Alpha(SKColors.White, 0.95f)))
        {
            c.DrawOval(new SKRect(40, 28, 68, 42), glint);
            c.DrawCircle(80, 33, 5, glint);
        }
        using (var seam = Art.Stroke(Art.Alpha(tint.Line, 0.6f), 2.5f))
        using (var seamLine = new SKPath())
        {
            seamLine.MoveTo(30, 110);
            seamLine.QuadTo(200, 116, 370, 110);
            c.DrawPath(seamLine, seam);
        }
        Art.Outline(c, whole, tint.Line, 4f);
    }

    /// <summary>A green tick, 96×96, with a white edge so it reads on any card.</summary>
    public static void Tick(SKCanvas c)
    {
        using var line = new SKPath();
        line.MoveTo(20, 50);
        line.LineTo(39, 69);
        line.LineTo(77, 24);
        // Thick strokes overlap themselves at the corner; the union leaves one clean outline.
        using var edgeStroke = Art.Thick(line, 30f);
        using var tickStroke = Art.Thick(line, 18f);
        using var edge = Art.Union(edgeStroke);
        using var tick = Art.Union(tickStroke);
        Art.DropShadow(c, edge, dy: 3f, sigma: 2.5f, strength: 0.4f);
        Art.Flat(c, edge, SKColors.White, Palette.CardLine, 3f);
        Art.Shaded(c, tick, Palette.TickGreen, line: 2.5f, gloss: 0.9f, shadow: false);
    }

    /// <summary>A four-point glint with a warm glow: the sparkle on earned stars and finished cakes.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        using (var glow = Art.Blurred(Art.Alpha(Palette.Spark, 0.85f), r * 0.45f)) c.DrawCircle(x, y, r * 0.55f, glow);
        // A thin gold edge, so it still shows on the cream cards.
        using var burst = Shapes.Burst(x, y, 4, r, r * 0.22f);
        Art.Flat(c, burst, Palette.SparkCore, Art.Mix(Palette.Gold, Palette.Ink, 0.25f), MathF.Max(1f, r * 0.13f));
        using var small = Shapes.Burst(x, y, 4, r * 0.5f, r * 0.16f, 45f);
        using (var white = Art.Fill(Art.Alpha(SKColors.White, 0.9f))) c.DrawPath(small, white);
    }
}
