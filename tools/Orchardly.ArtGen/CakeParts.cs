/*
 * Builds cake artwork on a Skia canvas by stacking flat layers: shadow, base colour, shading,
 * outline, then highlights. Nothing is kept between calls, so position, size and tint arrive as
 * arguments and a later call paints over an earlier one; a scene goes from the plate up, through
 * tiers and glaze, to the toppings. Tilt fixes the viewpoint shared by the drums, glaze, pearls
 * and plates, so their ellipses line up when given the same centre and half-width. Some methods
 * only build a path for others to use: the outline from Drum can bound Crumb, Sprinkles or
 * Drizzle, and the result of DripShape can be painted by Glaze. Scattered details draw their
 * random values in sequence from a Dice made from the caller's seed.
 */
using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The pieces cakes are built from, all seen from a little above: drums of sponge, glaze with
/// drips, piped cream, fruit, candles, sprinkles and the plates under them.
/// </summary>
internal static class CakeParts
{
    /// <summary>How squashed a circle looks from our viewpoint: an ellipse this many times as tall as wide.</summary>
    public const float Tilt = 0.3f;

    /// <summary>The point at <paramref name="degrees"/> round an ellipse of half-width <paramref name="rx"/>; 90 is nearest the viewer.</summary>
    public static SKPoint Round(float cx, float cy, float rx, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        // Canvas y grows downwards, so a positive sine moves the point towards the viewer. With
        // centre (100, 200) and rx 50, 90 degrees gives (100, 215) and 270 degrees gives (100,
        // 185).
        return new SKPoint(cx + rx * MathF.Cos(a), cy + rx * Tilt * MathF.Sin(a));
    }

    /// <summary>Angles spread evenly round a ring, back ones first so the front ones paint over them.</summary>
    public static float[] RingAngles(int count, float offset = 0f) =>
        Enumerable.Range(0, count).Select(i => offset + i * 360f / count)
            .OrderBy(a => MathF.Sin(a * MathF.PI / 180f)).ToArray();

    /// <summary>
    /// Takes half-sizes and returns the bounding box, not a path, because Skia's arc and oval calls
    /// describe an ellipse by its box.
    /// </summary>
    public static SKRect Ellipse(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, cx + rx, cy + ry);

    /// <summary>The outline of an upright cylinder: its top ellipse, straight sides and the front of its bottom ellipse.</summary>
    public static SKPath DrumShape(float cx, float bottom, float rx, float height)
    {
        // The height runs between the centres of the two ellipses, so the outline is taller than
        // that by one ry at each end. With bottom 300, height 60 and rx 100, ry is 30, top is 240
        // and the outline spans 210 to 330.
        float ry = rx * Tilt, top = bottom - height;
        var p = new SKPath();
        p.MoveTo(cx - rx, top);
        // Skia angles start at three o'clock and run clockwise on screen, so 180 plus 180 goes
        // from the left edge over the back to the right. The bottom arc starts at 0 and returns
        // along the front, and Close draws the left side.
        p.ArcTo(Ellipse(cx, top, rx, ry), 180, 180, false);
        p.LineTo(cx + rx, bottom);
        p.ArcTo(Ellipse(cx, bottom, rx, ry), 0, 180, false);
        p.Close();
        return p;
    }

    /// <summary>Side-lit shading round a cylinder: dark at both edges, brightest a little left of the middle.</summary>
    public static SKShader RoundShade(float left, float right, Tint t) =>
        SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0),
            [t.Dark, t.Base, t.Light, t.Base, t.Base, t.Dark], [0f, 0.14f, 0.34f, 0.56f, 0.82f, 1f], SKShaderTileMode.Clamp);

    /// <summary>
    /// A drum (a sponge layer, a tier, a coat of frosting): round-shaded side, a lighter top,
    /// a soft lip where they meet, and an outline. Returns the outline for texture drawn inside.
    /// </summary>
    public static SKPath Drum(SKCanvas c, float cx, float bottom, float rx, float height, Tint side, Tint? top = null, float line = 3.5f)
    {
        var topTint = top ?? side;
        float ry = rx * Tilt, topY = bottom - height;
        var body = DrumShape(cx, bottom, rx, height);
        using (var paint = Art.Fill(side.Base))
        {
            // With a shader set, Skia takes the colour from the gradient, so the plain fill given
            // to the paint no longer shows. The gradient spans exactly the drum's width, which
            // keeps the highlight in the same relative place on tiers of different sizes.
            paint.Shader = RoundShade(cx - rx, cx + rx, side);
            c.DrawPath(body, paint);
        }
        // A little darker towards the plate.
        Art.Inside(c, body, () =>
        {
            using var low = Art.Fill(SKColors.Black);
            // The first 55 percent stays clear. With topY 240 and a front edge at 330, darkening
            // begins near 290 and is strongest at the very bottom.
            low.Shader = SKShader.CreateLinearGradient(new SKPoint(0, topY), new SKPoint(0, bottom + ry),
                [SKColors.Transparent, SKColors.Transparent, Art.Alpha(side.Dark, 0.5f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(cx - rx, topY - ry, rx * 2, height + ry * 2, low);
        });
        // The body outline includes the back half of the top ellipse, which has just been filled
        // with side colour. The face must therefore be painted after the side, or the drum would
        // seem to have no top.
        using var face = Art.Oval(cx, topY, rx, ry);
        using (var paint = Art.Fill(topTint.Base))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, topY - ry), new SKPoint(0, topY + ry),
                [topTint.Light, topTint.Base, Art.Mix(topTint.Base, topTint.Dark, 0.35f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(face, paint);
        }
        using (var lip = Art.Stroke(Art.Alpha(SKColors.White, 0.55f), 2.5f))
        using (var front = new SKPath())
        {
            // Sweeping 140 degrees from 20 covers only the front of the rim and stops short of
            // both sides. The box is slightly smaller than the face and 1.5 lower, so the
            // highlight sits on the fold, not on the outline.
            front.AddArc(Ellipse(cx, topY + 1.5f, rx - 3, ry - 1), 20, 140);
            c.DrawPath(front, lip);
        }
        using (var edge = Art.Stroke(Art.Alpha(side.Line, 0.55f), 2f)) c.DrawPath(face, edge);
        Art.Outline(c, body, side.Line, line);
        // The path is still alive when it is returned, so the caller holds it and disposes it
        // after drawing texture inside.
        return body;
    }

    /// <summary>Air holes and crumbs in a sponge or a biscuit base, scattered inside <paramref name="area"/>.</summary>
    public static void Crumb(SKCanvas c, SKPath area, Tint t, uint seed, int count, float size = 2.2f)
    {
        var dice = new Dice(seed);
        var b = area.Bounds;
        using var dark = Art.Fill(Art.Alpha(t.Dark, 0.55f));
        using var light = Art.Fill(Art.Alpha(t.Light, 0.7f));
        Art.Inside(c, area, () =>
        {
            for (int i = 0; i < count; i++)
            {
                // Points are picked in the bounding box and then clipped to the area, so count is
                // an upper limit on what shows: holes that land in the corners of a rounded shape
                // disappear. The insets need an area more than 12 wide and 8 tall for the range
                // limits to stay in order.
                float x = dice.Range(b.Left + 6, b.Right - 6), y = dice.Range(b.Top + 4, b.Bottom - 4);
                float r = dice.Range(size * 0.5f, size);
                c.DrawOval(new SKRect(x - r * 1.3f, y - r, x + r * 1.3f, y + r), dark);
                // The pale dot sits up and to the left of its hole, matching the left-of-centre
                // light on the drums.
                c.DrawCircle(x - r * 0.6f, y - r * 0.9f, r * 0.45f, light);
            }
        });
    }

    /// <summary>
    /// Glaze or cream poured over a round top: it covers the top ellipse, hugs the front edge
    /// with a lumpy lower line, and runs down the side in drips of uneven width, spacing and
    /// length, shorter towards the sides.
    /// </summary>
    public static SKPath DripShape(float cx, float topY, float rx, float band, int drips, float minLength, float maxLength, uint seed, float width = 13f)
    {
        float ry = rx * Tilt;
        var oval = Ellipse(cx, topY, rx, ry);
        // The glaze is gathered as many overlapping simple shapes and merged once at the end. Each
        // piece has to overlap its neighbours, or it would end up as a separate island with its
        // own outline.
        var parts = new List<SKPath> { Art.Oval(cx, topY, rx, ry) };

        var hug = new SKPath();
        hug.MoveTo(cx - rx, topY);
        // The negative sweep runs from the left edge to the right through the front of the
        // ellipse. The second arc comes back along the same curve moved down by band, which leaves
        // a strip of even height hugging the rim.
        hug.ArcTo(oval, 180, -180, false);
        hug.LineTo(cx + rx, topY + band);
        hug.ArcTo(Ellipse(cx, topY + band, rx, ry), 0, 180, false);
        hug.Close();
        parts.Add(hug);

        var dice = new Dice(seed);
        // Finds a point on the lower edge of the strip and moves it sideways if needed, so a shape
        // of the given half-width stays within the drum's sides. With rx 100 and half-width 8, x
        // stays within 92 of the centre. Math.Clamp throws when its limits cross, so halfWidth
        // must not exceed rx.
        SKPoint Inside(float angle, float halfWidth)
        {
            var at = Round(cx, topY + band, rx, angle);
            float limit = rx - halfWidth;
            at.X = Math.Clamp(at.X, cx - limit, cx + limit);
            return at;
        }
        // Twenty-one beads run from 176 degrees on the left to 4 on the right, as 20 steps of 8.6
        // make 172. Each is raised by 0.4 of its radius, so 0.6 of it hangs below the strip and
        // makes the edge lumpy.
        for (int i = 0; i <= 20; i++)
        {
            float r = band * dice.Range(0.35f, 0.9f);
            var at = Inside(176f - i * 8.6f, r);
            parts.Add(Art.Circle(at.X, at.Y - r * 0.4f, r));
        }
        // Drips share the front 150 degrees, from 165 down to 15. With zero drips the
        // floating-point division gives infinity without throwing, and the loop below does not
        // run, which leaves just the lumpy edge.
        float step = 150f / drips;
        for (int i = 0; i < drips; i++)
        {
            // Each drip starts at the middle of its slot and strays by up to 0.3 of a step. With 5
            // drips a step is 30 degrees and the first lands between 141 and 159, so neighbours
            // stay at least 12 degrees apart and keep their order.
            float angle = 165f - step * (i + 0.5f) + dice.Range(-0.3f, 0.3f) * step;
            float w = width * dice.Range(0.7f, 1.35f);
            var at = Inside(angle, w * 0.62f);
            float reach = MathF.Abs(at.X - cx) / rx;
            float pick = dice.Range(0f, 1f);
            // Squaring the pick favours short drips, and the last factor cuts length by up to half
            // near the sides. For lengths 10 to 50, a pick of 0.5 gives 20 at the centre and close
            // to 10 at the edge.
            float length = (minLength + (maxLength - minLength) * pick * pick) * (1f - 0.5f * reach * reach);
            if (i % 3 == 1) length *= 0.45f;
            // This floor comes after both cuts, so a drip may end up shorter than minLength but
            // not shorter than 0.8 of its own width. A length of 20 cut to 9 is raised to 10.4
            // when w is 13.
            length = MathF.Max(length, w * 0.8f);
            // The strip starts one band above the glaze's lower edge so that the union fuses it to
            // the rest. The circle below is wider than the strip, 0.62 of w against 0.5, which
            // gives the drip its swollen end; that is why the clamp above uses 0.62.
            parts.Add(Art.RoundRect(at.X - w * 0.5f, at.Y - band, at.X + w * 0.5f, at.Y + length, w * 0.5f));
            parts.Add(Art.Circle(at.X, at.Y + length - w * 0.45f, w * 0.62f));
        }
        var shape = Art.Union([.. parts]);
        // The parts are only needed for the merge and are released here. The merged path goes to
        // the caller, who disposes it.
        foreach (var part in parts) part.Dispose();
        return shape;
    }

    /// <summary>Paints a glaze shape: lit from the top, a fine outline, and a wet shine.</summary>
    public static void Glaze(SKCanvas c, SKPath shape, Tint t, float line = 3f)
    {
        var b = shape.Bounds;
        Art.DropShadow(c, shape, dy: 2f, sigma: 2f, strength: 0.25f);
        using (var paint = Art.Fill(t.Base))
        {
            // The gradient follows the bounds of the whole shape, so the longest drip decides
            // where the darkest tone falls, and lengthening one drip lightens the others.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                [t.Light, t.Base, Art.Mix(t.Base, t.Dark, 0.7f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(shape, paint);
        }
        Art.InnerShade(c, shape, t.Dark, 6f, 0.4f);
        Art.Outline(c, shape, t.Line, line);
        Art.Gloss(c, shape, 0.6f);
    }

    /// <summary>A piped star of cream, squashed to lie on a top; about <paramref name="r"/> across its half-width.</summary>
    public static void Rosette(SKCanvas c, float x, float y, float r, Tint t)
    {
        c.Save();
        // Scaling about (x, y) keeps the centre in place while squashing everything drawn until
        // Restore, including the shadow offset and line widths.
        c.Scale(1f, 0.82f, x, y);
        using var blob = Art.RoundedPolygon(Art.StarPoints(x, y, 8, r, r * 0.74f, 11f), r * 0.22f);
        Art.DropShadow(c, blob, dy: 3f, sigma: 2f, strength: 0.3f);
        Art.Body(c, blob, t);
        Art.InnerShade(c, blob, t.Dark, MathF.Max(3f, r * 0.3f), 0.5f);
        // The minimum keeps the groove visible on small stars: r 10 would give 1.4 and is raised
        // to 1.5.
        using (var groove = Art.Stroke(Art.Alpha(t.Dark, 0.85f), MathF.Max(1.5f, r * 0.14f)))
        using (var curl = new SKPath())
        {
            curl.AddArc(Ellipse(x, y, r * 0.45f, r * 0.45f), 150, 250);
            c.DrawPath(curl, groove);
        }
        Art.Outline(c, blob, t.Line, 2.2f);
        using var peak = Art.Fill(Art.Alpha(SKColors.White, 0.9f));
        c.DrawCircle(x - r * 0.3f, y - r * 0.35f, r * 0.18f, peak);
        c.Restore();
    }

    /// <summary>A tall swirl of frosting in three rolls and a peak, sitting on <paramref name="baseY"/>.</summary>
    public static void Swirl(SKCanvas c, float x, float baseY, float w, float h, Tint t)
    {
        float hw = w * 0.5f;
        // Each roll must overlap the next for the union to make one body. With h 100 the rolls
        // cover heights of about -2 to 42, 25 to 65 and 50 to 84, and the tip starts at 72 and
        // ends at 100.
        using var r1 = Art.Oval(x, baseY - h * 0.2f, hw, h * 0.22f);
        using var r2 = Art.Oval(x, baseY - h * 0.45f, hw * 0.8f, h * 0.2f);
        using var r3 = Art.Oval(x, baseY - h * 0.67f, hw * 0.56f, h * 0.17f);
        using var tip = new SKPath();
        tip.MoveTo(x - hw * 0.4f, baseY - h * 0.72f);
        tip.QuadTo(x - hw * 0.1f, baseY - h * 0.86f, x + hw * 0.12f, baseY - h);
        tip.QuadTo(x + hw * 0.2f, baseY - h * 0.84f, x + hw * 0.42f, baseY - h * 0.72f);
        tip.Close();
        using var swirl = Art.Union(r1, r2, r3, tip);
        Art.Shaded(c, swirl, t, line: 2.5f, gloss: 0.7f);
        // The folds between the rolls.
        using var fold = Art.Stroke(Art.Alpha(t.Dark, 0.9f), 2.2f);
        // The folds trace the lower fronts of the second and third rolls, nudged sideways in
        // opposite directions for a twist. They are painted over the finished shape and can cover
        // the inner half of its outline, so the outline is drawn again afterwards.
        Art.Inside(c, swirl, () =>
        {
            using var a = new SKPath();
            a.AddArc(Ellipse(x + hw * 0.05f, baseY - h * 0.45f, hw * 0.8f, h * 0.2f), 15, 150);
            c.DrawPath(a, fold);
            using var b = new SKPath();
            b.AddArc(Ellipse(x - hw * 0.05f, baseY - h * 0.67f, hw * 0.56f, h * 0.17f), 25, 140);
            c.DrawPath(b, fold);
        });
        Art.Outline(c, swirl, t.Line, 2.5f);
    }

    /// <summary>A plump ball of fruit with gloss: the common start of cherries, berries and grapes.</summary>
    private static void Ball(SKCanvas c, float x, float y, float r, Tint t, float gloss = 1f)
    {
        using var ball = Art.Circle(x, y, r);
        Art.DropShadow(c, ball, dy: MathF.Max(1.5f, r * 0.2f), sigma: MathF.Max(1f, r * 0.2f), strength: 0.35f);
        Art.Body(c, ball, t);
        // Line width follows size but stays between 1.5 and 2.5: r 5 gives 1.5, r 10 gives 2 and r
        // 20 gives 2.5.
        Art.Outline(c, ball, t.Line, MathF.Min(2.5f, MathF.Max(1.5f, r * 0.2f)));
        if (gloss > 0)
        {
            using var shine = Art.Fill(Art.Alpha(SKColors.White, 0.85f * gloss));
            c.DrawOval(new SKRect(x - r * 0.55f, y - r * 0.62f, x - r * 0.05f, y - r * 0.28f), shine);
        }
    }

    /// <summary>A cherry with its stem bending up to one side.</summary>
    public static void Cherry(SKCanvas c, float x, float y, float r, float lean = 1f)
    {
        using var stem = new SKPath();
        // The stem begins inside the fruit and is drawn first, so the cherry hides its foot. A
        // negative lean bends it to the left, and zero makes it straight.
        stem.MoveTo(x, y - r * 0.6f);
        stem.QuadTo(x + lean * r * 0.2f, y - r * 1.6f, x + lean * r * 1.0f, y - r * 2.1f);
        // The same curve is stroked twice, 5 wide and then 2.5, which leaves a dark rim of 1.25 on
        // each side of the green.
        using (var edge = Art.Stroke(Palette.StemBrown.Line, 5f)) c.DrawPath(stem, edge);
        using (var core = Art.Stroke(Palette.LeafGreen.Base, 2.5f)) c.DrawPath(stem, core);
        using var cherry = Art.Union(Art.Circle(x - r * 0.12f, y, r), Art.Circle(x + r * 0.12f, y, r), Art.Circle(x, y + r * 0.1f, r * 0.95f));
        Art.Shaded(c, cherry, Palette.CherryRed, line: 2.5f, gloss: 1f);
    }

    public static void Blueberry(SKCanvas c, float x, float y, float r)
    {
        Ball(c, x, y, r, Palette.Blueberry, 0.6f);
        using var bloom = Art.Fill(Art.Alpha(new SKColor(200, 210, 255), 0.3f));
        c.DrawCircle(x + r * 0.15f, y + r * 0.1f, r * 0.6f, bloom);
        using var crown = Shapes.Burst(x + r * 0.1f, y - r * 0.15f, 5, r * 0.36f, r * 0.14f);
        using var dark = Art.Fill(Art.Alpha(Palette.Blueberry.Line, 0.85f));
        c.DrawPath(crown, dark);
    }

    /// <summary>A raspberry: a dome of little drupelets.</summary>
    public static void Raspberry(SKCanvas c, float x, float y, float r)
    {
        using var outline = Art.Circle(x, y, r);
        Art.DropShadow(c, outline, dy: 2f, sigma: 1.5f, strength: 0.35f);
        Art.Flat(c, outline, Palette.Raspberry.Dark, Palette.Raspberry.Line, 2f);
        float d = r * 0.36f;
        // Offsets are in units of 1.4 bead radii and listed roughly from top to bottom, so lower
        // beads overlap upper ones. The dark disc beneath shows through the gaps, and the
        // outermost beads slightly overhang its edge to break up the round outline.
        foreach (var (dx, dy) in new[] { (-1f, -0.9f), (0.1f, -1.1f), (1.1f, -0.7f), (-1.2f, 0.2f), (0f, 0f), (1.2f, 0.3f), (-0.6f, 1.1f), (0.6f, 1.1f) })
        {
            float px = x + dx * d * 1.4f, py = y + dy * d * 1.4f;
            using var bead = Art.Circle(px, py, d);
            Art.Body(c, bead, Palette.Raspberry);
            using var shine = Art.Fill(Art.Alpha(SKColors.White, 0.75f));
            c.DrawCircle(px - d * 0.35f, py - d * 0.35f, d * 0.28f, shine);
        }
    }

    /// <summary>A strawberry, tip down and turned by <paramref name="angle"/>, with seeds and a leafy cap.</summary>
    public static void Strawberry(SKCanvas c, float x, float y, float s, float angle = 0f)
    {
        c.Save();
        // From here the berry is drawn round (0, 0), so the turn pivots on its middle and the
        // seeds and cap turn with it.
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var berry = new SKPath();
        berry.MoveTo(0, -s * 0.5f);
        berry.CubicTo(s * 0.5f, -s * 0.66f, s * 0.78f, -s * 0.22f, s * 0.52f, s * 0.2f);
        berry.CubicTo(s * 0.34f, s * 0.5f, s * 0.12f, s * 0.74f, 0, s * 0.76f);
        berry.CubicTo(-s * 0.12f, s * 0.74f, -s * 0.34f, s * 0.5f, -s * 0.52f, s * 0.2f);
        berry.CubicTo(-s * 0.78f, -s * 0.22f, -s * 0.5f, -s * 0.66f, 0, -s * 0.5f);
        berry.Close();
        Art.Shaded(c, berry, Palette.StrawberryRed, line: 2.5f, gloss: 0.8f);
        using var seed = Art.Fill(new SKColor(255, 230, 120));
        for (int row = 0; row < 4; row++)
            for (int col = -2; col <= 2; col++)
            {
                // Odd rows shift by half a column for a staggered pattern, and the limit below
                // narrows with the berry. The four rows keep 5, 4, 3 and 2 seeds: in row 1 the
                // limit is 0.41 of s, so the one at 0.5 is skipped.
                float sx = (col + (row % 2) * 0.5f) * s * 0.2f, sy = -s * 0.18f + row * s * 0.2f;
                if (MathF.Abs(sx) > s * (0.5f - row * 0.09f)) continue;
                c.DrawOval(new SKRect(sx - 1.3f, sy - 2f, sx + 1.3f, sy + 2f), seed);
            }
        using var cap = Art.RoundedPolygon(Art.StarPoints(0, -s * 0.5f, 5, s * 0.42f, s * 0.14f, 180f), 1.5f);
        // This squash is about the cap's own centre and must come after the berry and seeds, which
        // would otherwise be flattened too. Restore undoes it together with the move and the turn.
        c.Scale(1f, 0.55f, 0, -s * 0.5f);
        Art.Flat(c, cap, Palette.LeafGreen.Base, Palette.LeafGreen.Line, 2f);
        c.Restore();
    }

    /// <summary>Half a strawberry lying cut side up: red edge, pale flesh and a white heart.</summary>
    public static void StrawberryHalf(SKCanvas c, float x, float y, float s, float angle = 0f)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        // Set after the rotation, the squash acts along the berry's own length whatever the angle,
        // so a turned half keeps its proportions.
        c.Scale(1f, 0.7f);
        using var half = Shapes.Heart(0, 0, s * 0.5f);
        Art.DropShadow(c, half, dy: 3f, sigma: 2f, strength: 0.35f);
        Art.Flat(c, half, Palette.StrawberryRed.Base, Palette.StrawberryRed.Line, 2.5f);
        using var flesh = Shapes.Heart(0, -s * 0.02f, s * 0.4f);
        using (var paint = Art.Fill(new SKColor(255, 120, 130))) c.DrawPath(flesh, paint);
        using var core = Shapes.Heart(0, -s * 0.04f, s * 0.22f);
        using (var paint = Art.Fill(new SKColor(255, 226, 226))) c.DrawPath(core, paint);
        using var shine = Art.Fill(Art.Alpha(SKColors.White, 0.8f));
        c.DrawOval(new SKRect(-s * 0.34f, -s * 0.3f, -s * 0.14f, -s * 0.18f), shine);
        c.Restore();
    }

    /// <summary>A citrus or kiwi wheel lying flat: rind, pale ring, then segments or seeds.</summary>
    public static void Wheel(SKCanvas c, float x, float y, float r, Tint rind, bool kiwi = false, float tilt = 0.55f)
    {
        c.Save();
        c.Scale(1f, tilt, x, y);
        using var disc = Art.Circle(x, y, r);
        Art.DropShadow(c, disc, dy: 3f, sigma: 2f, strength: 0.35f);
        // For a kiwi the rind tint colours the flesh, and the skin uses fixed browns; for citrus
        // the skin is a darkened rind. The circles that follow are painted from large to small,
        // each leaving a ring of the one before.
        Art.Flat(c, disc, kiwi ? new SKColor(130, 96, 60) : Art.Mix(rind.Base, rind.Dark, 0.5f), kiwi ? new SKColor(80, 56, 36) : rind.Line, 2.5f);
        using (var pith = Art.Fill(kiwi ? rind.Base : new SKColor(255, 248, 226))) c.DrawCircle(x, y, r * 0.84f, pith);
        if (kiwi)
        {
            using (var inner = Art.Fill(rind.Light)) c.DrawCircle(x, y, r * 0.62f, inner);
            using (var heart = Art.Fill(new SKColor(246, 250, 214))) c.DrawCircle(x, y, r * 0.3f, heart);
            using var pip = Art.Fill(Palette.Ink);
            // Pips sit at 0.46 of the radius, between the pale heart that ends at 0.3 and the
            // inner flesh that ends at 0.62.
            foreach (var p in Art.RegularPoints(x, y, 12, r * 0.46f))
                c.DrawOval(new SKRect(p.X - 1.4f, p.Y - 1.4f, p.X + 1.4f, p.Y + 1.4f), pip);
        }
        else
        {
            using var flesh = Art.Fill(rind.Base);
            for (int i = 0; i < 8; i++)
            {
                using var seg = new SKPath();
                // Each segment fills 37 of its 45 degrees, so an 8 degree strip of pith shows
                // between neighbours: the first runs from 4 to 41 and the second from 49 to 86.
                float a0 = i * 45f + 4f, a1 = i * 45f + 41f;
                seg.MoveTo(x, y);
                seg.ArcTo(Ellipse(x, y, r * 0.74f, r * 0.74f), a0, a1 - a0, false);
                seg.Close();
                c.DrawPath(seg, flesh);
            }
        }
        using var shine = Art.Stroke(Art.Alpha(SKColors.White, 0.7f), 2f);
        using var arc = new SKPath();
        arc.AddArc(Ellipse(x, y, r * 0.7f, r * 0.7f), 200, 60);
        c.DrawPath(arc, shine);
        c.Restore();
    }

    /// <summary>A mint or holly leaf.</summary>
    public static void Leaf(SKCanvas c, float x, float y, float length, float angle, Tint? tint = null) =>
        Collectibles.DrawLeaf(c, x, y, length, length * 0.32f, angle, tint ?? Palette.Mint);

    /// <summary>A striped candle standing on <paramref name="bottom"/>, with its flame.</summary>
    public static void Candle(SKCanvas c, float x, float bottom, float height, Tint stripe, float width = 13f)
    {
        float top = bottom - height, hw = width * 0.5f;
        using var stick = Art.RoundRect(x - hw, top, x + hw, bottom, 3f);
        Art.DropShadow(c, stick, dy: 2f, sigma: 1.5f, strength: 0.3f);
        using (var paint = Art.Fill(Palette.Candle.Base))
        {
            paint.Shader = RoundShade(x - hw, x + hw, Palette.Candle);
            c.DrawPath(stick, paint);
        }
        Art.Inside(c, stick, () =>
        {
            using var band = Art.Fill(stripe.Base);
            // Starting above the candle and ending below it lets the slanted bands fill both ends,
            // with the clip trimming the excess. At width 13 a band is about 4.9 thick and repeats
            // every 11.7.
            for (float y = top - width; y < bottom + width; y += width * 0.9f)
            {
                using var slant = Art.Polygon(new(x - hw, y + width * 0.5f), new(x + hw, y), new(x + hw, y + width * 0.38f), new(x - hw, y + width * 0.88f));
                c.DrawPath(slant, band);
            }
            using var side = Art.Fill(Art.Alpha(stripe.Dark, 0.35f));
            c.DrawRect(x + hw * 0.3f, top, hw * 0.7f, height, side);
        });
        Art.Outline(c, stick, stripe.Line, 2f);
        // The flame is drawn after the wick and starts 1 below the wick's tip, so the two join
        // without a gap.
        using (var wick = Art.Stroke(Palette.Ink, 2f)) c.DrawLine(x, top, x, top - 5, wick);
        Flame(c, x, top - 4, width * 0.8f);
    }

    /// <summary>A candle flame with its glow; <paramref name="y"/> is the bottom of the flame.</summary>
    public static void Flame(SKCanvas c, float x, float y, float size)
    {
        using (var glow = Art.Blurred(Art.Alpha(Palette.Spark, 0.75f), size * 0.8f)) c.DrawCircle(x, y - size * 0.8f, size * 1.1f, glow);
        // Drops of different sizes share the same foot and differ in reach, with the tip at twice
        // s above y. The inner flame, at 0.66 of the size, therefore stays low inside the outer
        // one.
        SKPath Drop(float s)
        {
            var p = new SKPath();
            p.MoveTo(x, y - s * 2f);
            p.CubicTo(x + s * 0.25f, y - s * 1.3f, x + s * 0.75f, y - s * 0.9f, x + s * 0.62f, y - s * 0.42f);
            p.CubicTo(x + s * 0.5f, y + s * 0.05f, x - s * 0.5f, y + s * 0.05f, x - s * 0.62f, y - s * 0.42f);
            p.CubicTo(x - s * 0.75f, y - s * 0.9f, x - s * 0.25f, y - s * 1.3f, x, y - s * 2f);
            p.Close();
            return p;
        }
        using var outer = Drop(size);
        Art.Flat(c, outer, Palette.FlameOuter, Art.Mix(Palette.FlameOuter, Palette.Ink, 0.35f), 1.5f);
        using var inner = Drop(size * 0.66f);
        using (var paint = Art.Fill(Palette.FlameInner)) c.DrawPath(inner, paint);
        using (var core = Art.Fill(Palette.SparkCore)) c.DrawOval(new SKRect(x - size * 0.16f, y - size * 0.6f, x + size * 0.16f, y - size * 0.15f), core);
    }

    /// <summary>Sprinkles in every piece colour, scattered over an elliptical patch, clipped to <paramref name="clip"/> if given.</summary>
    public static void Sprinkles(SKCanvas c, float cx, float cy, float rx, float ry, int count, uint seed, SKPath? clip = null, float length = 10f)
    {
        var colours = Palette.Pieces.Select(p => p.Tint.Base).Append(SKColors.White).ToArray();
        var dice = new Dice(seed);
        var placed = new List<SKPoint>();
        float spacing = length * 0.9f;
        void Draw()
        {
            // The limit on tries guarantees an end when the patch is too small for the requested
            // number, in which case fewer are drawn. A count of 50 allows up to 1000 tries.
            for (int attempt = 0; attempt < count * 20 && placed.Count < count; attempt++)
            {
                // The square root spreads points evenly by area; without it they would crowd the
                // centre. A draw of 0.25 lands halfway out, so a quarter of the points fall in the
                // inner quarter of the patch.
                float a = dice.Range(0f, MathF.Tau), d = MathF.Sqrt(dice.Range(0f, 1f));
                var at = new SKPoint(cx + d * rx * MathF.Cos(a), cy + d * ry * MathF.Sin(a));
                float turn = dice.Range(0f, 180f);
                if (placed.Any(p => SKPoint.Distance(p, at) < spacing)) continue;
                placed.Add(at);
                // The index counts placed sprinkles, not tries, so colours rotate in strict turn
                // however many points were rejected.
                var colour = colours[placed.Count % colours.Length];
                c.Save();
                c.RotateDegrees(turn, at.X, at.Y);
                float hl = length * 0.5f, hw = length * 0.2f;
                using var shade = Art.Fill(Art.Alpha(Palette.ShadowColour, 0.3f));
                c.DrawRoundRect(new SKRect(at.X - hl + 0.8f, at.Y - hw + 1.3f, at.X + hl + 0.8f, at.Y + hw + 1.3f), hw, hw, shade);
                using var fill = Art.Fill(colour);
                c.DrawRoundRect(new SKRect(at.X - hl, at.Y - hw, at.X + hl, at.Y + hw), hw, hw, fill);
                using var shine = Art.Stroke(Art.Alpha(SKColors.White, 0.6f), 1.1f);
                c.DrawLine(at.X - hl * 0.55f, at.Y - hw * 0.4f, at.X + hl * 0.55f, at.Y - hw * 0.4f, shine);
                c.Restore();
            }
        }
        if (clip is null) Draw();
        else Art.Inside(c, clip, Draw);
    }

    /// <summary>Sugar pearls along the front of a ring, as piped round the foot of a tier.</summary>
    public static void Pearls(SKCanvas c, float cx, float y, float rx, int count, float r, Tint? tint = null)
    {
        var t = tint ?? Palette.WhippedCream;
        for (int i = 0; i < count; i++)
        {
            // Pearls sit at the middle of equal slots across the front, from left to right, which
            // keeps them off the extreme sides. Four pearls fall at 157.5, 112.5, 67.5 and 22.5
            // degrees.
            float angle = 180f - (i + 0.5f) * 180f / count;
            var p = Round(cx, y, rx, angle);
            Ball(c, p.X, p.Y, r, t, 0.9f);
        }
    }

    /// <summary>A zigzag of drizzle over a patch, clipped to <paramref name="clip"/>.</summary>
    public static void Drizzle(SKCanvas c, SKPath clip, float left, float right, float top, float bottom, int turns, Tint t, float width = 4.5f)
    {
        using var line = new SKPath();
        line.MoveTo(left, top);
        for (int i = 1; i <= turns; i++)
        {
            // Odd passes end at the bottom and even ones at the top. From 0 to 100 with 4 turns,
            // the ends fall at x 25, 50, 75 and 100, and the control point halfway between is
            // shifted by 6 to bow each stroke.
            float x = left + (right - left) * i / turns;
            float y = i % 2 == 1 ? bottom : top;
            float px = left + (right - left) * (i - 0.5f) / turns;
            line.QuadTo(px, (top + bottom) * 0.5f + (i % 2 == 1 ? -6 : 6), x, y);
        }
        Art.Inside(c, clip, () =>
        {
            using (var shade = Art.Stroke(Art.Alpha(Palette.ShadowColour, 0.3f), width))
            {
                c.Save();
                c.Translate(1f, 2f);
                c.DrawPath(line, shade);
                c.Restore();
            }
            // The edge is 1 wider than the body painted over it, so a rim of 0.5 shows on each
            // side. All the strokes reuse one path, and only the shade and shine are shifted.
            using (var edge = Art.Stroke(Art.Alpha(t.Line, 0.85f), width + 1f)) c.DrawPath(line, edge);
            using (var body = Art.Stroke(t.Base, width)) c.DrawPath(line, body);
            using (var shine = Art.Stroke(Art.Alpha(t.Light, 0.9f), width * 0.3f))
            {
                c.Save();
                c.Translate(-width * 0.18f, -width * 0.18f);
                c.DrawPath(line, shine);
                c.Restore();
            }
        });
    }

    /// <summary>A china plate under a cake: a rim with a coloured band, and a shallow well.</summary>
    public static void Plate(SKCanvas c, float cx, float y, float rx, Tint? band = null)
    {
        var china = Palette.China;
        var b = band ?? Palette.ChinaRim;
        // The y argument is the centre of the plate's upper surface. The foot is 5 lower and the
        // shadow 9 lower, and both are painted first, so only their front edges show beneath the
        // plate.
        float ry = rx * Tilt;
        using var plate = Art.Oval(cx, y, rx, ry);
        using var foot = Art.Oval(cx, y + 5, rx * 0.96f, ry * 0.96f);
        using (var shadow = Art.Blurred(Art.Alpha(Palette.ShadowColour, 0.4f), 5f))
            c.DrawOval(Ellipse(cx, y + 9, rx * 0.96f, ry * 0.9f), shadow);
        Art.Flat(c, foot, china.Dark, china.Line, 3f);
        using (var paint = Art.Fill(china.Base))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - ry), new SKPoint(0, y + ry),
                [china.Dark, china.Base, china.Light], SKShaderTileMode.Clamp);
            c.DrawPath(plate, paint);
        }
        using (var ring = Art.Stroke(b.Base, 3.5f)) c.DrawOval(Ellipse(cx, y, rx * 0.9f, ry * 0.86f), ring);
        using (var well = Art.Fill(Art.Alpha(china.Dark, 0.55f))) c.DrawOval(Ellipse(cx, y + 1, rx * 0.7f, ry * 0.62f), well);
        Art.Outline(c, plate, china.Line, 3f);
    }

    /// <summary>A rounded wooden board, as a tray bake or a roll is served on.</summary>
    public static void Board(SKCanvas c, float left, float right, float backY, float frontY, float thickness)
    {
        var wood = Palette.Wood;
        // The back edge is drawn in at each side by 0.35 of the depth to suggest distance: a board
        // from 200 to 300 narrows by 35 per side.
        float inset = (frontY - backY) * 0.35f;
        SKPoint[] top = [new(left + inset, backY), new(right - inset, backY), new(right, frontY), new(left, frontY)];
        using var face = Art.RoundedPolygon(top, 12f);
        // The front edge starts 14 above frontY so that it overlaps the face and fills in behind
        // its rounded front corners. The face is painted later and hides the overlap.
        using var edge = Art.RoundRect(left, frontY - 14, right, frontY + thickness, 10f);
        using var whole = Art.Union(face, edge);
        using (var shadow = Art.Blurred(Art.Alpha(Palette.ShadowColour, 0.4f), 5f))
        {
            c.Save();
            c.Translate(0, 6);
            c.DrawPath(whole, shadow);
            c.Restore();
        }
        using (var paint = Art.Fill(wood.Dark)) c.DrawPath(edge, paint);
        using (var paint = Art.Fill(wood.Base))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, backY), new SKPoint(0, frontY),
                [wood.Light, wood.Base], SKShaderTileMode.Clamp);
            c.DrawPath(face, paint);
        }
        using (var grain = Art.Stroke(Art.Alpha(wood.Dark, 0.6f), 1.6f))
            Art.Inside(c, face, () =>
            {
                for (int i = 1; i < 4; i++)
                {
                    // Grain lines fall at a quarter, half and three quarters of the depth. They
                    // run the full front width, so the clip cuts them to the narrower back.
                    float y = backY + (frontY - backY) * i / 4f;
                    using var g = new SKPath();
                    g.MoveTo(left, y);
                    g.CubicTo(left + 60, y - 3, right - 80, y + 4, right, y - 1);
                    c.DrawPath(g, grain);
                }
            });
        Art.Outline(c, whole, wood.Line, 3f);
    }

    /// <summary>A few sparkles round a finished cake.</summary>
    public static void Sparkles(SKCanvas c, params (float X, float Y, float R)[] at)
    {
        // Sparkles are drawn in the order given, and an empty list draws nothing.
        foreach (var (x, y, r) in at) Interface.Sparkle(c, x, y, r);
    }
}
