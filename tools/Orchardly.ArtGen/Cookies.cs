using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>The matchable pieces: plain cookies, their breaker forms, and the rainbow ball.</summary>
internal static class Cookies
{
    private const float Cx = 64f, Cy = 62f, Radius = 50f;

    /// <summary>Draws the colour's silhouette, shaded, and returns its path for marks drawn on top.</summary>
    private static SKPath Body(SKCanvas c, PieceColour colour, float scale = 1f)
    {
        // The caller owns the returned path and must dispose it, even when nothing more is drawn
        // with it.
        var body = Shapes.Of(colour.Shape, Cx, Cy, Radius * scale);
        Art.Shaded(c, body, colour.Tint, line: 3.5f);
        return body;
    }

    public static void Plain(SKCanvas c, PieceColour colour)
    {
        using var body = Body(c, colour);
    }

    /// <summary>Stripes and a two-headed arrow: up-down for a column breaker, left-right for a row breaker.</summary>
    public static void LineBreaker(SKCanvas c, PieceColour colour, bool vertical)
    {
        using var body = Body(c, colour);
        // Stripes and arrow are both laid out horizontally, so this one angle turns the pair
        // together and they cannot disagree.
        float angle = vertical ? 90f : 0f;
        Art.Inside(c, body, () =>
        {
            c.Save();
            c.RotateDegrees(angle, Cx, Cy);
            using var stripe = Art.Fill(Art.Alpha(SKColors.White, 0.5f));
            // Before the turn the bands cover y 32 to 42 and 82 to 92. They overrun the piece by
            // 10 at each end, leaving the silhouette to shape their ends.
            foreach (float offset in new[] { -25f, 25f })
                c.DrawRect(-10, Cy + offset - 5f, Piece + 20, 10f, stripe);
            c.Restore();
        });
        MarkArrow(c, colour.Tint.Line, angle, 92f);
    }

    /// <summary>The cookie inside a bold ring, with a spark fizzing on top.</summary>
    public static void BombBreaker(SKCanvas c, PieceColour colour)
    {
        // Shrinks the nominal radius from 50 to 36, leaving room for the ring, whose centreline is
        // at 48.
        using var body = Body(c, colour, 0.72f);
        BombRing(c, colour.Tint);
    }

    /// <summary>
    /// The cookie crossed by two diagonal arrows, kept inside its outline: a star or a diamond has
    /// nothing on its diagonals, and arrows reaching past its edge would hide its shape.
    /// </summary>
    public static void XBreaker(SKCanvas c, PieceColour colour)
    {
        using var body = Body(c, colour);
        float reach = InsideReach(body, 45f, -45f, 135f, -135f);
        float length = Math.Clamp(2f * reach - 6f, 56f, 96f);
        float scale = length / 96f;
        Art.Inside(c, body, () => XMark(c, colour.Tint.Line, length, 11f * MathF.Max(scale, 0.8f), 29f * MathF.Max(scale, 0.75f)));
        Art.Outline(c, body, colour.Tint.Line, 3.5f);
    }

    /// <summary>How far from the middle the shape reaches, at the least, along the given directions.</summary>
    private static float InsideReach(SKPath shape, params float[] degrees)
    {
        float least = float.MaxValue;
        foreach (float a in degrees)
        {
            float dx = MathF.Cos(a * MathF.PI / 180f), dy = MathF.Sin(a * MathF.PI / 180f), d = 0f;
            while (d < Radius * 1.2f && shape.Contains(Cx + dx * (d + 1f), Cy + dy * (d + 1f))) d += 1f;
            least = MathF.Min(least, d);
        }
        return least;
    }

    /// <summary>A dark chocolate ball covered in sprinkles of every piece colour.</summary>
    public static void Rainbow(SKCanvas c)
    {
        using var ball = Art.Circle(Cx, Cy, Radius);
        Art.DropShadow(c, ball);
        Art.Body(c, ball, Palette.DarkChocolate);
        Art.InnerShade(c, ball, Palette.DarkChocolate.Dark, 8f);

        var sprinkleColours = Palette.Pieces.Select(p => p.Tint.Base).Append(SKColors.White).ToArray();
        // Created afresh with a constant seed, so the scatter does not depend on what was drawn
        // before.
        var dice = new Dice(20240611);
        var placed = new List<SKPoint>();
        int colourIndex = 0;
        Art.Inside(c, ball, () =>
        {
            // The attempt limit guarantees an end when free spots run out, so 34 is a ceiling and
            // not a promised count.
            for (int attempt = 0; attempt < 600 && placed.Count < 34; attempt++)
            {
                // The square root spreads points evenly over the disc instead of crowding the
                // middle: a roll of 0.25 gives 21.5, half of the 43 limit, and that inner circle
                // holds a quarter of the area.
                float a = dice.Range(0f, MathF.Tau), d = MathF.Sqrt(dice.Range(0f, 1f)) * (Radius - 7f);
                var at = new SKPoint(Cx + d * MathF.Cos(a), Cy + d * MathF.Sin(a));
                // Rolled before the spacing test, so rejected attempts use up a number too; moving
                // it below would change the whole layout.
                float turn = dice.Range(0f, 180f);
                // A sprinkle reaches 6 from its centre, so two centres at least 12.5 apart cannot
                // overlap at any turn.
                if (placed.Any(p => SKPoint.Distance(p, at) < 12.5f)) continue;
                placed.Add(at);
                // The index advances only for placed sprinkles, which keeps the colours in even
                // rotation.
                var colour = sprinkleColours[colourIndex++ % sprinkleColours.Length];
                c.Save();
                c.RotateDegrees(turn, at.X, at.Y);
                using var sprinkle = Art.RoundRect(at.X - 6f, at.Y - 2.3f, at.X + 6f, at.Y + 2.3f, 2.3f);
                using var shade = Art.Fill(Art.Alpha(SKColors.Black, 0.35f));
                c.Save();
                c.Translate(0.8f, 1.4f);
                c.DrawPath(sprinkle, shade);
                c.Restore();
                Art.Flat(c, sprinkle, colour, SKColors.Transparent, 0);
                using var shine = Art.Stroke(Art.Alpha(SKColors.White, 0.55f), 1.2f);
                c.DrawLine(at.X - 3.5f, at.Y - 1f, at.X + 3.5f, at.Y - 1f, shine);
                c.Restore();
            }
        });
        Art.Outline(c, ball, Palette.DarkChocolate.Line, 3.5f);
        Art.Gloss(c, ball, 0.8f);
    }

    // The colourless icons, used where a breaker is asked for without a colour.

    /// <summary>
    /// The colourless striped breaker: a ball with bold candy stripes across it and one
    /// left-right arrow, as the row breaker wears them (a cross of arrows would read as the X breaker).
    /// </summary>
    public static void GenericLineBreaker(SKCanvas c)
    {
        using var ball = GreyBall(c, 1f);
        using var stripe = Art.Fill(Art.Alpha(new SKColor(236, 72, 112), 0.8f));
        using var stripeLine = Art.Stroke(Art.Alpha(SKColors.White, 0.9f), 2.5f);
        Art.Inside(c, ball, () =>
        {
            foreach (float offset in new[] { -27f, 27f })
            {
                var band = SKRect.Create(-10, Cy + offset - 7f, Piece + 20, 14f);
                c.DrawRect(band, stripe);
                c.DrawRect(band, stripeLine);
            }
        });
        Art.Outline(c, ball, Palette.Silver.Line, 3.5f);
        MarkArrow(c, Palette.Silver.Line, 0f, 100f, shaft: 15f, head: 38f);
    }

    public static void GenericBombBreaker(SKCanvas c)
    {
        using var ball = GreyBall(c, 0.72f);
        BombRing(c, Palette.Silver);
    }

    public static void GenericXBreaker(SKCanvas c)
    {
        using var ball = GreyBall(c, 1f);
        XMark(c, Palette.Silver.Line);
    }

    private static SKPath GreyBall(SKCanvas c, float scale)
    {
        var ball = Art.Circle(Cx, Cy, Radius * 0.97f * scale);
        Art.Shaded(c, ball, Palette.Silver, line: 3.5f);
        return ball;
    }

    /// <summary>A white double arrow with a dark rim, rotated by <paramref name="angle"/> degrees.</summary>
    private static void MarkArrow(SKCanvas c, SKColor line, float angle, float length, float shaft = 13f, float head = 34f)
    {
        using var arrow = Shapes.DoubleArrow(length, shaft, head, head * 0.62f);
        c.Save();
        // The arrow is built around the origin, so the move must come before the turn. Swapped, a
        // 90 degree turn would put its centre at (-62, 64).
        c.Translate(Cx, Cy);
        c.RotateDegrees(angle);
        Art.DropShadow(c, arrow, dy: 2f, sigma: 2f, strength: 0.45f);
        using (var white = Art.Fill(SKColors.White)) c.DrawPath(arrow, white);
        Art.Outline(c, arrow, line, 3f);
        c.Restore();
    }

    private static void XMark(SKCanvas c, SKColor line, float length = 96f, float shaft = 11f, float head = 29f)
    {
        foreach (float angle in new[] { 45f, -45f })
            MarkArrow(c, line, angle, length, shaft, head);
        // Paint over where the first arrow's outline crosses the second, so the cross reads as one piece.
        using var hub = Art.Circle(Cx, Cy, shaft * 0.77f);
        using var white = Art.Fill(SKColors.White);
        c.DrawPath(hub, white);
    }

    private static void BombRing(SKCanvas c, Tint tint)
    {
        // The ring: a bold band in the piece's colour with a bright lip and white studs.
        using var circle = Art.Circle(Cx, Cy, 48f);
        using var ring = Art.Thick(circle, 13f);
        Art.DropShadow(c, ring, dy: 3f, sigma: 2.5f, strength: 0.4f);
        using (var band = Art.Fill(tint.Base))
        {
            // The gradient runs from y 7 to 117, light at the top and dark at the bottom, and
            // takes the place of the flat base colour.
            band.Shader = SKShader.CreateLinearGradient(new SKPoint(Cx, Cy - 55), new SKPoint(Cx, Cy + 55),
                [tint.Light, tint.Base, tint.Dark], SKShaderTileMode.Clamp);
            c.DrawPath(ring, band);
        }
        using (var lip = Art.Stroke(Art.Alpha(SKColors.White, 0.85f), 3f))
        using (var arc = new SKPath())
        {
            // Angles run clockwise from the right, so this sweeps from just above the left side to
            // the top.
            arc.AddArc(new SKRect(Cx - 49, Cy - 49, Cx + 49, Cy + 49), 190, 80);
            c.DrawPath(arc, lip);
        }
        Art.Outline(c, ring, tint.Line, 3f);
        using (var stud = Art.Fill(SKColors.White))
        using (var studLine = Art.Stroke(tint.Line, 1.5f))
        {
            // The studs sit 45 degrees apart on the ring's centreline; the half-step start keeps
            // them off the vertical and horizontal axes.
            foreach (var p in Art.RegularPoints(Cx, Cy, 8, 48f, 22.5f))
            {
                c.DrawCircle(p, 3.4f, stud);
                c.DrawCircle(p, 3.4f, studLine);
            }
        }

        // The fuse and its spark at the upper right.
        using var fuse = Art.Line(94f, 28f, 102f, 19f);
        // Painted before the spark, whose centre is only 5 from the fuse's end, so the burst hides
        // the tip.
        using (var fusePaint = Art.Stroke(Palette.Ink, 6f)) c.DrawPath(fuse, fusePaint);
        using (var glow = Art.Blurred(Art.Alpha(Palette.Spark, 0.9f), 6f)) c.DrawCircle(106f, 16f, 14f, glow);
        using var burst = Shapes.Burst(106f, 16f, 8, 17f, 6.5f, 10f);
        Art.Flat(c, burst, Palette.Gold, Art.Mix(Palette.Gold, Palette.Ink, 0.45f), 1.8f);
        using var core = Shapes.Burst(106f, 16f, 8, 9f, 4f, 32f);
        Art.Flat(c, core, Palette.SparkCore, SKColors.Transparent, 0);
    }

    /// <summary>
    /// Only the stripe lengths follow this size; the centre and radius are fixed numbers and would
    /// need changing separately.
    /// </summary>
    private const float Piece = Catalogue.Piece;
}
