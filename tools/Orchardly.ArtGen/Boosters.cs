using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The booster bar along the bottom of the play scene: the round plate each button stands on,
/// the five icons drawn over it, the glowing ring of an armed booster, the stock badges, and the
/// outline marking the first cell picked for an oven swap. Drawn at about twice the size shown.
/// </summary>
internal static class Boosters
{
    // Every icon is 160×160 and is drawn around this point, a touch above the middle so
    // its drop shadow has room below.
    private const float Ix = 80f, Iy = 78f;

    /// <summary>
    /// The button plate, 200×200: a glossy candy disc with a rosy rim dotted with sugar pearls
    /// and a domed cream face, pale enough for any icon to read on it.
    /// </summary>
    public static void Plate(SKCanvas c)
    {
        const float cx = 100, cy = 96, r = 88, rim = 15;
        using var disc = Art.Circle(cx, cy, r);
        Art.DropShadow(c, disc, dy: 4f, sigma: 3f, strength: 0.45f);

        using (var rimPaint = Art.Fill(Palette.CardRim))
        {
            rimPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [Art.Mix(Palette.CardRim, SKColors.White, 0.4f), Palette.CardRim, Palette.CardRimDeep],
                [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(disc, rimPaint);
        }
        Art.InnerShade(c, disc, Palette.CardRimDeep, 8f, 0.5f);
        // A thin shine along the top of the rim.
        Art.Inside(c, disc, () =>
        {
            using var shine = Art.Stroke(Art.Alpha(SKColors.White, 0.6f), 4f);
            shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.6f);
            c.Save();
            c.Translate(0, 3.5f);
            c.DrawPath(disc, shine);
            c.Restore();
        });

        // Sugar pearls set into the rim, with the light catching their upper left.
        using (var pearlShade = Art.Fill(Art.Alpha(Palette.CardLine, 0.3f)))
        using (var pearl = Art.Fill(Art.Mix(Palette.CardBlush, SKColors.White, 0.5f)))
        using (var pearlShine = Art.Fill(SKColors.White))
        {
            foreach (var p in Art.RegularPoints(cx, cy, 16, r - rim * 0.5f, 11.25f))
            {
                c.DrawCircle(p.X + 0.6f, p.Y + 1.4f, 3.6f, pearlShade);
                c.DrawCircle(p.X, p.Y, 3.2f, pearl);
                c.DrawCircle(p.X - 1f, p.Y - 1f, 1.2f, pearlShine);
            }
        }

        // The face sits a little proud of the rim: a dark seam first, then the dome itself.
        using var face = Art.Circle(cx, cy, r - rim);
        using (var seam = Art.Blurred(Art.Alpha(Palette.CardLine, 0.45f), 2.5f))
        {
            c.Save();
            c.Translate(0, 3f);
            c.DrawPath(face, seam);
            c.Restore();
        }
        using (var fill = Art.Fill(Palette.CardCream))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 20, cy - 26), (r - rim) * 1.5f,
                [SKColors.White, Palette.CardCream, Palette.CardBlush, Art.Mix(Palette.CardBlush, Palette.CardRim, 0.35f)],
                [0f, 0.35f, 0.72f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(face, fill);
        }
        Art.InnerShade(c, face, Palette.CardRimDeep, 9f, 0.25f);
        using (var faceLine = Art.Stroke(Art.Alpha(Palette.CardLine, 0.55f), 2.5f)) c.DrawPath(face, faceLine);
        Art.Outline(c, disc, Palette.CardLine, 4f);
        Art.Gloss(c, disc, 0.6f);
    }

    /// <summary>
    /// The single-piece booster, 160×160: a lollipop mallet, its barrel head swirled in pink and
    /// white on a candy-cane handle, tipped forward as if about to strike, with a spark where it lands.
    /// </summary>
    public static void Mallet(SKCanvas c)
    {
        var head = Palette.MalletPink;
        c.Save();
        c.Translate(Ix - 6, Iy + 4);
        c.RotateDegrees(38f);

        // The handle: a white stick with a pink stripe wound round it and a round knob at the end.
        using var stickLine = Art.Line(0, -14, 0, 50);
        using var stick = Art.Thick(stickLine, 15f, SKStrokeCap.Butt);
        using var knob = Art.Circle(0, 56, 10f);
        using var handle = Art.Union(stick, knob);
        Art.DropShadow(c, handle, dy: 3f, sigma: 2.5f, strength: 0.35f);
        Art.Body(c, stick, Palette.CandyStick);
        Art.Inside(c, stick, () =>
        {
            using var stripe = Art.Fill(head.Base);
            for (float y = -24; y < 60; y += 15)
            {
                using var band = Art.Polygon(new(-9, y), new(-9, y + 6), new(9, y + 12), new(9, y + 6));
                c.DrawPath(band, stripe);
            }
        });
        Art.InnerShade(c, stick, Palette.CandyStick.Dark, 4f, 0.5f);
        Art.Shaded(c, knob, head, line: 3f, gloss: 0.9f, shadow: false);
        Art.Outline(c, stick, Palette.CandyStick.Line, 3f);
        // Redraw the knob's outline over the stick's, so the joint reads as the knob in front.
        Art.Outline(c, knob, head.Line, 3f);

        // The head: a barrel with flat end faces, swirled with white bands.
        using var barrel = Art.RoundRect(-46, -50, 46, -8, 12f);
        Art.DropShadow(c, barrel, dy: 4f, sigma: 3f, strength: 0.4f);
        Art.Body(c, barrel, head);
        Art.Inside(c, barrel, () =>
        {
            using var band = Art.Fill(Art.Alpha(SKColors.White, 0.85f));
            for (float x = -60; x < 60; x += 20)
            {
                using var swirl = Art.Polygon(new(x, -52), new(x + 8, -52), new(x + 20, -6), new(x + 12, -6));
                c.DrawPath(swirl, band);
            }
            // Round the barrel top to bottom: lighter above, deeper below.
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -50), new SKPoint(0, -8),
                [Art.Alpha(SKColors.White, 0.35f), SKColors.White.WithAlpha(0), Art.Alpha(head.Dark, 0.55f)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(-50, -54, 100, 50, shade);
        });
        Art.InnerShade(c, barrel, head.Dark, 6f, 0.45f);
        // The end faces: paler caps, each with a rim line.
        foreach (float side in new[] { -1f, 1f })
        {
            using var cap = Art.RoundRect(side < 0 ? -46 : 36, -50, side < 0 ? -36 : 46, -8, 6f);
            using var capPaint = Art.Fill(head.Light);
            capPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -50), new SKPoint(0, -8),
                [Art.Mix(head.Light, SKColors.White, 0.5f), head.Light, head.Base], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            Art.Inside(c, barrel, () => c.DrawPath(cap, capPaint));
            using var seam = Art.Stroke(head.Line, 2.5f);
            float x = side * 36;
            c.DrawLine(x, -48, x, -10, seam);
        }
        Art.Outline(c, barrel, head.Line, 3.5f);
        Art.Gloss(c, barrel, 0.9f);
        c.Restore();

        // The spark where the head comes down.
        Interface.Sparkle(c, 116, 112, 16f);
        Interface.Sparkle(c, 130, 86, 8f);
    }

    /// <summary>
    /// The row booster, 160×160: a wrapped candy stick lying flat, twisted paper at both ends and
    /// an arrow beyond each end. <see cref="CandyStick(SKCanvas, bool)"/> with true stands it upright
    /// for the column booster.
    /// </summary>
    public static void CandyStick(SKCanvas c, bool upright)
    {
        var candy = Palette.StickBlue;
        var wrapper = Palette.WrapperMint;
        c.Save();
        // Lying flat it sits in the middle; upright, a touch high so the lower arrow's shadow fits.
        // It is stood up by swapping x and y rather than turning it, so the light still falls
        // from the upper left.
        c.Translate(Ix, upright ? 78f : 80f);
        if (upright) c.Concat(new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1));
        // Shadows still drop straight down the screen, whichever way the stick lies.
        void Shadow(SKPath path, float dy, float sigma, float strength)
        {
            using var paint = Art.Blurred(Art.Alpha(Palette.ShadowColour, strength), sigma);
            c.Save();
            c.Translate(upright ? dy : 0, upright ? 0 : dy);
            c.DrawPath(path, paint);
            c.Restore();
        }

        // The twisted paper ends: fans pinched at the candy and frilled at the far edge.
        foreach (float side in new[] { -1f, 1f })
        {
            using var fan = new SKPath();
            fan.MoveTo(side * 31, -8);
            fan.LineTo(side * 52, -24);
            fan.QuadTo(side * 58, -16, side * 53, -8);
            fan.QuadTo(side * 59, 0, side * 53, 8);
            fan.QuadTo(side * 58, 16, side * 52, 24);
            fan.LineTo(side * 31, 8);
            fan.Close();
            Shadow(fan, 3f, 2.5f, 0.35f);
            using (var paper = Art.Fill(wrapper.Base))
            {
                paper.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -24), new SKPoint(0, 24),
                    [wrapper.Light, wrapper.Base, wrapper.Dark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                c.DrawPath(fan, paper);
            }
            // Creases running from the pinch out to the frill.
            using (var crease = Art.Stroke(Art.Alpha(wrapper.Line, 0.55f), 2f))
            {
                c.DrawLine(side * 36, -3, side * 49, -17, crease);
                c.DrawLine(side * 36, 3, side * 49, 17, crease);
            }
            Art.Outline(c, fan, wrapper.Line, 3f);
        }

        // An arrow out of each end, its tail tucked over the frill.
        foreach (float side in new[] { -1f, 1f })
        {
            using var arrow = Shapes.Arrow(24f, 15f, 40f, 19f);
            // Point it outwards in the path itself, so its shadow and light are not turned with it.
            arrow.Transform(SKMatrix.CreateScaleTranslation(side, 1f, side * 74f, 0));
            Shadow(arrow, 3f, 2.5f, 0.35f);
            Art.Shaded(c, arrow, Palette.ArrowGold, line: 3f, gloss: 0.7f, shadow: false);
        }

        // The candy itself: a plump stick wound with white stripes.
        using var body = Art.RoundRect(-37, -22, 37, 22, 20f);
        Shadow(body, 4f, 3f, 0.4f);
        Art.Body(c, body, candy);
        Art.Inside(c, body, () =>
        {
            using var stripe = Art.Fill(Art.Alpha(SKColors.White, 0.9f));
            for (float x = -64; x < 56; x += 21)
            {
                using var band = Art.Polygon(new(x, 25), new(x + 9, 25), new(x + 25, -25), new(x + 16, -25));
                c.DrawPath(band, stripe);
            }
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -22), new SKPoint(0, 22),
                [Art.Alpha(SKColors.White, 0.3f), SKColors.White.WithAlpha(0), Art.Alpha(candy.Dark, 0.6f)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(-44, -25, 88, 50, shade);
        });
        Art.InnerShade(c, body, candy.Dark, 5f, 0.45f);
        Art.Outline(c, body, candy.Line, 3.5f);
        Art.Gloss(c, body, 0.9f);
        c.Restore();
    }

    /// <summary>
    /// The colour booster, 160×160: a ball swirled with all six piece colours, glossy as boiled
    /// sugar, with sparkles around it.
    /// </summary>
    public static void RainbowSwirl(SKCanvas c)
    {
        const float r = 54f;
        using var ball = Art.Circle(Ix, Iy + 2, r);
        Art.DropShadow(c, ball, dy: 4f, sigma: 3f, strength: 0.4f);

        // Six arms, one per piece colour in rainbow order, winding in from the edge to the middle.
        int[] order = [5, 3, 6, 2, 1, 4];
        int arms = order.Length;
        float width = MathF.Tau / arms, twist = 3.6f;
        Art.Inside(c, ball, () =>
        {
            for (int k = 0; k < arms; k++)
            {
                using var arm = new SKPath();
                const int steps = 40;
                float start = k * width - MathF.PI * 0.5f;
                SKPoint At(float d, float a) => new(Ix + d * MathF.Cos(a), Iy + 2 + d * MathF.Sin(a));
                arm.MoveTo(Ix, Iy + 2);
                for (int i = 1; i <= steps; i++)
                {
                    float d = (r + 6) * i / steps;
                    arm.LineTo(At(d, start + twist * d / r));
                }
                for (int i = steps; i >= 1; i--)
                {
                    float d = (r + 6) * i / steps;
                    arm.LineTo(At(d, start + width + twist * d / r));
                }
                arm.Close();
                using var paint = Art.Fill(Palette.Pieces[order[k] - 1].Tint.Base);
                c.DrawPath(arm, paint);
            }
            // A white pinstripe between the arms, as on a pulled-sugar swirl.
            using var pin = Art.Stroke(Art.Alpha(SKColors.White, 0.75f), 2.5f);
            for (int k = 0; k < arms; k++)
            {
                using var line = new SKPath();
                float start = k * width - MathF.PI * 0.5f;
                line.MoveTo(Ix, Iy + 2);
                for (int i = 1; i <= 40; i++)
                {
                    float d = (r + 6) * i / 40f, a = start + twist * d / r;
                    line.LineTo(Ix + d * MathF.Cos(a), Iy + 2 + d * MathF.Sin(a));
                }
                c.DrawPath(line, pin);
            }
            // The ball's roundness: lit at the upper left, shaded towards the lower right.
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateRadialGradient(new SKPoint(Ix - 18, Iy - 16), r * 1.6f,
                [Art.Alpha(SKColors.White, 0.45f), SKColors.White.WithAlpha(0), Art.Alpha(Palette.ShadowColour, 0.1f), Art.Alpha(Palette.ShadowColour, 0.5f)],
                [0f, 0.4f, 0.62f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 160, 160, shade);
        });
        Art.InnerShade(c, ball, Palette.ShadowColour, 8f, 0.35f);
        Art.Outline(c, ball, Palette.CardLine, 3.5f);
        Art.Gloss(c, ball, 1.1f);

        Interface.Sparkle(c, 130, 30, 15f);
        Interface.Sparkle(c, 28, 130, 10f);
        Interface.Sparkle(c, 140, 120, 7f);
    }

    /// <summary>
    /// The swap booster, 160×160: a little mint oven with a warm glow behind its window, circled
    /// by two curved arrows chasing each other round it.
    /// </summary>
    public static void Oven(SKCanvas c)
    {
        OvenBody(c);
        // The two swap arrows, each a third of a circle round the oven, heads chasing clockwise.
        foreach (float from in new[] { 198f, 18f })
            SwapArrow(c, Ix, Iy + 4 - 2, 62f, from, 116f);
    }

    /// <summary>The oven alone, without the swap arrows (the baking clip of the game's adverts shows it too).</summary>
    internal static void OvenBody(SKCanvas c)
    {
        var body = Palette.OvenMint;
        const float ox = Ix, oy = Iy + 4;

        // The feet, tucked under the body.
        using (var feet = new SKPath())
        {
            feet.AddRoundRect(new SKRect(ox - 30, oy + 30, ox - 18, oy + 42), 4, 4);
            feet.AddRoundRect(new SKRect(ox + 18, oy + 30, ox + 30, oy + 42), 4, 4);
            Art.DropShadow(c, feet, dy: 2f, sigma: 2f, strength: 0.4f);
            Art.Flat(c, feet, Palette.OvenTrim.Dark, Palette.OvenTrim.Line, 2.5f);
        }

        using var box = Art.RoundRect(ox - 38, oy - 36, ox + 38, oy + 36, 13f);
        Art.Shaded(c, box, body, line: 3.5f, gloss: 0f);

        // The control strip along the top: two knobs and a little dial between them.
        using var strip = Art.RoundRect(ox - 38, oy - 36, ox + 38, oy - 16, 13f);
        Art.Inside(c, box, () =>
        {
            using var band = Art.Fill(body.Dark);
            band.Shader = SKShader.CreateLinearGradient(new SKPoint(0, oy - 36), new SKPoint(0, oy - 16),
                [Art.Mix(body.Dark, body.Base, 0.4f), body.Dark], SKShaderTileMode.Clamp);
            c.DrawRect(ox - 40, oy - 40, 80, 24, band);
            using var edge = Art.Stroke(body.Line, 2.5f);
            c.DrawLine(ox - 40, oy - 16, ox + 40, oy - 16, edge);
        });
        foreach (float kx in new[] { -22f, 22f })
        {
            using var knob = Art.Circle(ox + kx, oy - 26, 6.5f);
            Art.Shaded(c, knob, Palette.OvenTrim, line: 2.5f, gloss: 0.8f, shadow: false);
        }
        using (var dial = Art.RoundRect(ox - 9, oy - 31, ox + 9, oy - 21, 4f))
        {
            Art.Flat(c, dial, Palette.Ink, body.Line, 2f);
            using var lit = Art.Fill(Palette.FlameInner);
            c.DrawCircle(ox + 3, oy - 26, 2.2f, lit);
        }

        // The door: a paler panel with a handle bar and a window glowing with the bake inside.
        using var door = Art.RoundRect(ox - 30, oy - 10, ox + 30, oy + 30, 8f);
        using (var doorPaint = Art.Fill(body.Light))
        {
            doorPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, oy - 10), new SKPoint(0, oy + 30),
                [Art.Mix(body.Light, SKColors.White, 0.3f), body.Base], SKShaderTileMode.Clamp);
            c.DrawPath(door, doorPaint);
        }
        Art.Outline(c, door, body.Line, 2.5f);
        using var window = Art.RoundRect(ox - 22, oy, ox + 22, oy + 23, 6f);
        using (var glass = Art.Fill(Palette.OvenGlass))
        {
            glass.Shader = SKShader.CreateLinearGradient(new SKPoint(0, oy), new SKPoint(0, oy + 23),
                [Palette.OvenGlass, Art.Mix(Palette.FlameOuter, Palette.OvenGlass, 0.35f), Palette.FlameInner],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(window, glass);
        }
        Art.Inside(c, window, () =>
        {
            using var glint = Art.Fill(Art.Alpha(SKColors.White, 0.55f));
            using var streak = Art.Polygon(new(ox - 14, oy - 1), new(ox - 6, oy - 1), new(ox - 16, oy + 24), new(ox - 24, oy + 24));
            c.DrawPath(streak, glint);
        });
        Art.Outline(c, window, body.Line, 2.5f);
        using (var handleLine = Art.Line(ox - 16, oy - 5, ox + 16, oy - 5))
        using (var handle = Art.Thick(handleLine, 5f))
            Art.Flat(c, handle, Palette.OvenTrim.Base, Palette.OvenTrim.Line, 2f);
        Art.Gloss(c, box, 0.6f);
    }

    /// <summary>
    /// A thick arrow bent along a circle round (cx, cy), starting at <paramref name="fromDegrees"/>
    /// and running clockwise for <paramref name="sweepDegrees"/>, with its head at the far end.
    /// </summary>
    private static void SwapArrow(SKCanvas c, float cx, float cy, float radius, float fromDegrees, float sweepDegrees)
    {
        const float shaft = 11f, headWidth = 28f, headLength = 18f;
        float headAngle = headLength / radius * 180f / MathF.PI;
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), fromDegrees, sweepDegrees - headAngle + 1.5f);
        using var tail = Art.Thick(arc, shaft);

        float end = (fromDegrees + sweepDegrees - headAngle) * MathF.PI / 180f;
        float tip = (fromDegrees + sweepDegrees) * MathF.PI / 180f;
        SKPoint On(float a, float d) => new(cx + d * MathF.Cos(a), cy + d * MathF.Sin(a));
        using var head = Art.RoundedPolygon([On(end, radius - headWidth * 0.5f), On(tip, radius), On(end, radius + headWidth * 0.5f)], 2f);
        using var arrow = Art.Union(tail, head);
        Art.Shaded(c, arrow, Palette.ArrowGold, line: 3f, gloss: 0.6f);
    }

    /// <summary>
    /// The ring over an armed booster, 220×220: a bright gold band with a white-hot core and a soft
    /// glow both sides, sized to sit just outside the plate, with sparkles caught on it. The middle
    /// stays clear so the icon shows through.
    /// </summary>
    public static void ActiveRing(SKCanvas c)
    {
        const float cx = 110, cy = 110, r = 91;
        using var circle = Art.Circle(cx, cy, r);
        using (var glow = Art.Stroke(Art.Alpha(Palette.Gold, 0.75f), 16f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
            c.DrawPath(circle, glow);
        }
        using (var band = Art.Stroke(Palette.StarGold.Base, 9f))
        {
            band.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [Palette.Spark, Palette.StarGold.Base, Art.Mix(Palette.StarGold.Base, Palette.FlameOuter, 0.4f)],
                [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(circle, band);
        }
        using (var core = Art.Stroke(Art.Alpha(Palette.SparkCore, 0.95f), 3.5f))
        {
            core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f);
            c.DrawPath(circle, core);
        }
        foreach (var (angle, size) in new[] { (-50f, 15f), (130f, 11f), (200f, 7f) })
        {
            float a = angle * MathF.PI / 180f;
            Interface.Sparkle(c, cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), size);
        }
    }

    /// <summary>The stock badge, 72×72: a glossy candy-red disc in a white rim, for the number on top.</summary>
    public static void CountBadge(SKCanvas c) => Badge(c, Palette.BadgeRed);

    /// <summary>The out-of-stock badge, 72×72: the same disc in green with a white plus.</summary>
    public static void PlusBadge(SKCanvas c)
    {
        Badge(c, Palette.ButtonGreen);
        const float arm = 14f, half = 5f;
        using var across = Art.RoundRect(BadgeX - arm, BadgeY - half, BadgeX + arm, BadgeY + half, 4f);
        using var down = Art.RoundRect(BadgeX - half, BadgeY - arm, BadgeX + half, BadgeY + arm, 4f);
        using var plus = Art.Union(across, down);
        Art.DropShadow(c, plus, dy: 1.5f, sigma: 1.2f, strength: 0.45f);
        using (var white = Art.Fill(SKColors.White)) c.DrawPath(plus, white);
        Art.Outline(c, plus, Palette.ButtonGreen.Line, 2f);
    }

    // The badge's middle, a touch above centre so its shadow fits below.
    private const float BadgeX = 36f, BadgeY = 34f;

    private static void Badge(SKCanvas c, Tint tint)
    {
        const float cx = BadgeX, cy = BadgeY, r = 31;
        using var rim = Art.Circle(cx, cy, r);
        Art.DropShadow(c, rim, dy: 2f, sigma: 1.5f, strength: 0.45f);
        using (var white = Art.Fill(SKColors.White))
        {
            white.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [SKColors.White, SKColors.White, Palette.RimCreamDeep], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(rim, white);
        }
        using var disc = Art.Circle(cx, cy, r - 5);
        Art.Body(c, disc, tint);
        Art.InnerShade(c, disc, tint.Dark, 5f, 0.55f);
        Art.Outline(c, disc, tint.Line, 1.5f);
        Art.Outline(c, rim, Palette.CardLine, 2.5f);
        Art.Gloss(c, disc, 0.8f);
    }

    /// <summary>
    /// The mark on the first cell picked for an oven swap, 144×144 (exactly one cell): a gold
    /// rounded-square outline with a white core and a soft glow, kept inside the cell's edges.
    /// </summary>
    public static void CellHighlight(SKCanvas c)
    {
        const float s = Catalogue.Cell, inset = 10f;
        using var square = Art.RoundRect(inset, inset, s - inset, s - inset, 22f);
        // A faint warm wash just inside the line, fading towards the middle of the cell.
        Art.Inside(c, square, () =>
        {
            using var wash = Art.Stroke(Art.Alpha(Palette.Spark, 0.5f), 22f);
            wash.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
            c.DrawPath(square, wash);
        });
        using (var glow = Art.Stroke(Art.Alpha(Palette.Gold, 0.8f), 9f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
            c.DrawPath(square, glow);
        }
        using (var band = Art.Stroke(Palette.StarGold.Base, 8f))
        {
            band.Shader = SKShader.CreateLinearGradient(new SKPoint(0, inset), new SKPoint(0, s - inset),
                [Palette.Spark, Palette.StarGold.Base, Art.Mix(Palette.StarGold.Base, Palette.FlameOuter, 0.35f)],
                [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(square, band);
        }
        using (var core = Art.Stroke(Art.Alpha(Palette.SparkCore, 0.95f), 2.5f)) c.DrawPath(square, core);
    }
}
