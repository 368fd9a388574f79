using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The sky and the candy end of the walk: the hot-air balloon over the blossom, the gumdrop
/// mountains along the chocolate river, and the candy castle the last level leads to.
/// </summary>
internal static partial class Orchard
{
    /// <summary>
    /// A hot-air balloon with striped gores, a ribbon round its middle, and a wicker basket on four
    /// ropes. (x, y) is the middle of the balloon; its shadow is drawn apart, on the ground.
    /// </summary>
    private static void Balloon(SKCanvas c, float x, float y, float r)
    {
        float mouth = y + r * 1.42f;
        using var envelope = new SKPath();
        envelope.MoveTo(x - r * 0.3f, mouth);
        envelope.CubicTo(x - r * 0.7f, y + r * 0.95f, x - r * 1.08f, y + r * 0.45f, x - r, y - r * 0.05f);
        envelope.CubicTo(x - r * 0.95f, y - r * 0.72f, x - r * 0.52f, y - r * 1.08f, x, y - r * 1.08f);
        envelope.CubicTo(x + r * 0.52f, y - r * 1.08f, x + r * 0.95f, y - r * 0.72f, x + r, y - r * 0.05f);
        envelope.CubicTo(x + r * 1.08f, y + r * 0.45f, x + r * 0.7f, y + r * 0.95f, x + r * 0.3f, mouth);
        envelope.Close();

        // The ropes and the basket hang below.
        float basketTop = mouth + r * 0.5f;
        using (var rope = Art.Stroke(Palette.StemBrown.Line, 2.5f))
            foreach (var (from, to) in new[] { (-0.3f, -0.28f), (-0.1f, -0.1f), (0.1f, 0.1f), (0.3f, 0.28f) })
                c.DrawLine(x + r * from, mouth - 2, x + r * to, basketTop + 4, rope);
        using (var basket = Art.RoundedPolygon([new(x - r * 0.3f, basketTop), new(x + r * 0.3f, basketTop), new(x + r * 0.25f, basketTop + r * 0.36f), new(x - r * 0.25f, basketTop + r * 0.36f)], 6f))
        {
            Art.Shaded(c, basket, Palette.Wicker, line: 3f, gloss: 0.3f);
            Art.Inside(c, basket, () =>
            {
                using var weave = Art.Stroke(Art.Alpha(Palette.Wicker.Line, 0.45f), 2f);
                for (float wy = basketTop + 8; wy < basketTop + r * 0.36f; wy += 9) c.DrawLine(x - r * 0.4f, wy, x + r * 0.4f, wy, weave);
                for (float wx = x - r * 0.3f; wx < x + r * 0.3f; wx += 12) c.DrawLine(wx, basketTop, wx, basketTop + r * 0.4f, weave);
            });
        }
        using (var rim = Art.RoundRect(x - r * 0.34f, basketTop - 6, x + r * 0.34f, basketTop + 8, 6f)) Art.Shaded(c, rim, Palette.Wood, line: 2.5f, gloss: 0.4f, shadow: false);
        using (var bag = Art.Oval(x + r * 0.34f, basketTop + r * 0.22f, r * 0.07f, r * 0.1f)) Art.Shaded(c, bag, Palette.Cream, line: 2f, gloss: 0.4f, shadow: false);

        Art.DropShadow(c, envelope, dy: r * 0.06f, sigma: r * 0.05f, strength: 0.25f);
        SKColor[] gores = [Palette.MalletPink.Base, Palette.Cream.Base, Palette.LemonYellow.Base, Palette.Cream.Base, Palette.SkyFondant.Base, Palette.Cream.Base];
        Art.Inside(c, envelope, () =>
        {
            // Nested lens shapes, widest first, read as gores curving round the balloon.
            const int count = 9;
            for (int i = 0; i < count; i++)
            {
                float half = r * 1.1f * (1f - i / (float)count);
                using var fill = Art.Fill(gores[i % gores.Length]);
                c.DrawOval(x, y + r * 0.15f, half, r * 1.45f, fill);
            }
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.45f), r * 1.9f,
                [Art.Alpha(SKColors.White, 0.4f), SKColors.White.WithAlpha(0), Art.Alpha(Palette.ShadowColour, 0.35f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(x - r * 1.2f, y - r * 1.2f, r * 2.4f, r * 2.8f, shade);
            // A scalloped ribbon round its middle.
            using var band = Art.Fill(Palette.Raspberry.Base);
            c.DrawRect(x - r * 1.2f, y + r * 0.42f, r * 2.4f, r * 0.14f, band);
            using var dots = Art.Fill(Art.Alpha(SKColors.White, 0.9f));
            for (float dx = x - r * 1.1f; dx < x + r * 1.2f; dx += r * 0.2f) c.DrawCircle(dx, y + r * 0.49f, r * 0.035f, dots);
        });
        Art.Outline(c, envelope, Art.Mix(Palette.MalletPink.Line, Palette.Ink, 0.2f), 4f);
        Art.Gloss(c, envelope, 0.6f);
        using (var collar = Art.RoundRect(x - r * 0.32f, mouth - 8, x + r * 0.32f, mouth + 6, 5f)) Art.Shaded(c, collar, Palette.Wood, line: 2.5f, gloss: 0.3f, shadow: false);
    }

    /// <summary>
    /// A gumdrop mountain: a tall sugared dome in a soft candy colour with an icing cap dripping
    /// down its top. (x, y) is the middle of its foot; it stands <paramref name="height"/> tall.
    /// </summary>
    private static void GumdropMountain(SKCanvas c, float x, float y, float half, float height, Tint tint, uint seed)
    {
        var dice = new Dice(seed);
        float top = y - height;
        GroundShadow(c, x + half * 0.2f, y + 6, half * 1.1f, half * 0.22f, 0.32f);
        using var dome = new SKPath();
        // Wide at the foot, round at the top, like a gumdrop.
        dome.MoveTo(x - half, y);
        dome.CubicTo(x - half * 0.92f, y - height * 0.7f, x - half * 0.58f, top, x, top);
        dome.CubicTo(x + half * 0.58f, top, x + half * 0.92f, y - height * 0.7f, x + half, y);
        dome.QuadTo(x, y + half * 0.1f, x - half, y);
        dome.Close();
        Art.DropShadow(c, dome, dy: 6f, sigma: 6f, strength: 0.28f);
        Art.Body(c, dome, tint);
        Art.InnerShade(c, dome, tint.Dark, half * 0.14f, 0.5f);
        Art.Inside(c, dome, () =>
        {
            using var sugar = Art.Fill(Art.Alpha(SKColors.White, 0.65f));
            for (int k = 0; k < (int)(half * height / 900); k++)
                c.DrawCircle(x + dice.Range(-half, half), top + dice.Range(0, height), dice.Range(1.8f, 3.2f), sugar);
            // The icing cap with drips of uneven length.
            using var cap = new SKPath();
            float capY = top + height * 0.2f;
            cap.MoveTo(x - half * 0.8f, top - 10);
            cap.LineTo(x + half * 0.8f, top - 10);
            cap.LineTo(x + half * 0.8f, capY);
            int drips = 7;
            float span = half * 1.6f;
            for (int i = drips; i > 0; i--)
            {
                float from = x - half * 0.8f + span * i / drips, to = x - half * 0.8f + span * (i - 1) / drips;
                float mid = (from + to) * 0.5f, depth = dice.Range(14, 44);
                cap.QuadTo(from - 2, capY + depth, mid, capY + depth);
                cap.QuadTo(to + 2, capY + depth, to, capY);
            }
            cap.Close();
            using (var icing = Art.Fill(Palette.Icing)) c.DrawPath(cap, icing);
            using var icingLine = Art.Stroke(Art.Alpha(tint.Line, 0.45f), 3f);
            c.DrawPath(cap, icingLine);
        });
        Art.Outline(c, dome, tint.Line, 4f);
        Art.Gloss(c, dome, 0.7f);
    }

    private static readonly Tint CastlePink = Tint.From(new SKColor(255, 176, 204), light: 0.5f, dark: 0.22f, line: 0.58f);
    private static readonly Tint CastleLilac = Tint.From(new SKColor(214, 188, 250), light: 0.5f, dark: 0.22f, line: 0.6f);

    /// <summary>
    /// The candy castle at the end of the walk: a pink keep with biscuit battlements dripping
    /// icing, a chocolate gate, round lilac towers with swirled cone roofs and pennants, and a tall
    /// tower behind with a star on top. (x, y) is the middle of the gate at the ground.
    /// </summary>
    private static void CandyCastle(SKCanvas c, float x, float y)
    {
        GroundShadow(c, x + 50, y + 8, 300, 48, 0.34f);

        // The tall tower behind the keep.
        Tower(c, x, y - 300, 66, 250, Palette.LemonGlaze, Palette.Pieces[0].Tint, 170, flag: false);
        using (var star = Shapes.Star(x, y - 300 - 250 - 178, 26)) Art.Shaded(c, star, Palette.StarGold, line: 3f, gloss: 1f);
        Interface.Sparkle(c, x + 40, y - 760, 18f);

        // The keep: pink walls, battlements of biscuit, icing dripping under them.
        const float half = 168f, wall = 300f;
        float top = y - wall;
        using var keep = Art.RoundRect(x - half, top, x + half, y, 10f);
        Art.DropShadow(c, keep, dy: 5f, sigma: 5f, strength: 0.3f);
        Art.Body(c, keep, CastlePink);
        Art.Inside(c, keep, () =>
        {
            // Courses of sugar bricks, every other row offset.
            using var mortar = Art.Stroke(Art.Alpha(CastlePink.Line, 0.25f), 2.5f);
            int row = 0;
            for (float by = y - 36; by > top + 40; by -= 36, row++)
            {
                c.DrawLine(x - half, by, x + half, by, mortar);
                for (float bx = x - half + (row % 2 == 0 ? 30 : 60); bx < x + half; bx += 60) c.DrawLine(bx, by, bx, by - 36, mortar);
            }
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(x - half, 0), new SKPoint(x + half, 0),
                [Art.Alpha(SKColors.White, 0.3f), SKColors.White.WithAlpha(0), Art.Alpha(CastlePink.Dark, 0.8f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(x - half, top, half * 2, wall, shade);
        });
        Art.Outline(c, keep, CastlePink.Line, 4f);
        Battlements(c, x - half - 8, x + half + 8, top + 6, Palette.Biscuit);

        // The gate: a chocolate door under a round arch, a candy-stick portcullis, a heart window above.
        using var gate = new SKPath();
        gate.MoveTo(x - 58, y);
        gate.LineTo(x - 58, y - 110);
        gate.ArcTo(new SKRect(x - 58, y - 168, x + 58, y - 52), 180f, 180f, false);
        gate.LineTo(x + 58, y);
        gate.Close();
        using (var arch = Art.Thick(gate, 22f)) Art.Shaded(c, arch, Palette.CandyStick, line: 3f, gloss: 0.5f);
        Art.Shaded(c, gate, Palette.Chocolate, line: 3.5f, gloss: 0.5f, shadow: false);
        Art.Inside(c, gate, () =>
        {
            using var bar = Art.Stroke(Art.Alpha(Palette.CandyStick.Base, 0.9f), 7f);
            for (float gx = x - 40; gx <= x + 40; gx += 20) c.DrawLine(gx, y - 170, gx, y, bar);
            c.DrawLine(x - 60, y - 80, x + 60, y - 80, bar);
        });
        using (var heart = Shapes.Heart(x, y - 212, 26)) Art.Shaded(c, heart, Palette.HeartRed, line: 3f, gloss: 1f);
        foreach (float side in new[] { -1f, 1f })
        {
            float wx = x + side * 108;
            using var window = new SKPath();
            window.MoveTo(wx - 20, y - 150);
            window.LineTo(wx - 20, y - 196);
            window.ArcTo(new SKRect(wx - 20, y - 216, wx + 20, y - 176), 180f, 180f, false);
            window.LineTo(wx + 20, y - 150);
            window.Close();
            using (var glow = Art.Fill(Palette.FlameInner))
            {
                glow.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 216), new SKPoint(0, y - 150),
                    [Art.Mix(Palette.FlameInner, SKColors.White, 0.5f), Palette.FlameOuter], SKShaderTileMode.Clamp);
                c.DrawPath(window, glow);
            }
            using var frame = Art.Stroke(Palette.Icing, 7f);
            c.DrawPath(window, frame);
            Art.Outline(c, window, CastlePink.Line, 2.5f);
            // Gumdrops along the foot of the wall.
            for (int k = 0; k < 3; k++)
            {
                float gx = x + side * (84 + k * 28);
                using var drop = new SKPath();
                drop.MoveTo(gx - 13, y);
                drop.CubicTo(gx - 13, y - 22, gx + 13, y - 22, gx + 13, y);
                drop.Close();
                Art.Shaded(c, drop, Palette.Pieces[(k * 2 + (side > 0 ? 1 : 0)) % 6].Tint, line: 2.5f, gloss: 1f, shadow: false);
            }
        }

        // The round towers at the corners, in front of the keep.
        Tower(c, x - half - 36, y, 62, 390, CastleLilac, Palette.Pieces[4].Tint, 160, flag: true);
        Tower(c, x + half + 36, y, 62, 390, CastleLilac, Palette.Pieces[3].Tint, 160, flag: true);
    }

    /// <summary>
    /// A round tower standing on (x, y), <paramref name="half"/> wide each side and <paramref name="height"/>
    /// tall to its battlements, under a cone roof swirled with a stripe, a pennant on the tip.
    /// </summary>
    private static void Tower(SKCanvas c, float x, float y, float half, float height, Tint wall, Tint roof, float roofHeight, bool flag)
    {
        float top = y - height;
        using var body = new SKPath();
        body.MoveTo(x - half, top);
        body.LineTo(x - half, y - 10);
        body.QuadTo(x, y + 14, x + half, y - 10);
        body.LineTo(x + half, top);
        body.Close();
        Art.DropShadow(c, body, dy: 5f, sigma: 5f, strength: 0.3f);
        using (var fill = Art.Fill(wall.Base))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(x - half, 0), new SKPoint(x + half, 0),
                [wall.Light, wall.Base, wall.Base, wall.Dark], [0f, 0.35f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(body, fill);
        }
        Art.Inside(c, body, () =>
        {
            using var mortar = Art.Stroke(Art.Alpha(wall.Line, 0.25f), 2.5f);
            for (float by = y - 30; by > top; by -= 34) c.DrawArc(new SKRect(x - half, by - 10, x + half, by + 10), 0, 180, false, mortar);
        });
        Art.Outline(c, body, wall.Line, 4f);
        // A slit window with a glow.
        using (var slit = Art.RoundRect(x - 9, top + 70, x + 9, top + 118, 9f))
        {
            using var glow = Art.Fill(Palette.FlameInner);
            c.DrawPath(slit, glow);
            Art.Outline(c, slit, wall.Line, 2.5f);
        }
        Battlements(c, x - half - 10, x + half + 10, top + 4, Palette.Biscuit);

        // The cone roof, swirled.
        float tip = top - roofHeight;
        using var cone = new SKPath();
        cone.MoveTo(x - half - 18, top - 20);
        cone.QuadTo(x - half * 0.3f, top - roofHeight * 0.5f, x, tip);
        cone.QuadTo(x + half * 0.3f, top - roofHeight * 0.5f, x + half + 18, top - 20);
        cone.QuadTo(x, top - 4, x - half - 18, top - 20);
        cone.Close();
        Art.DropShadow(c, cone, dy: 4f, sigma: 3f, strength: 0.28f);
        Art.Body(c, cone, roof);
        Art.Inside(c, cone, () =>
        {
            using var stripe = Art.Stroke(Art.Alpha(SKColors.White, 0.85f), 11f);
            for (float sy = top + 10; sy > tip - 40; sy -= 42)
            {
                using var band = new SKPath();
                band.MoveTo(x - half - 30, sy);
                band.QuadTo(x, sy - 34, x + half + 30, sy - 64);
                c.DrawPath(band, stripe);
            }
        });
        Art.InnerShade(c, cone, roof.Dark, 10f, 0.45f);
        Art.Outline(c, cone, roof.Line, 3.5f);
        Art.Gloss(c, cone, 0.6f);
        if (flag)
        {
            using (var pole = Art.Stroke(Palette.Ink, 3.5f)) c.DrawLine(x, tip + 4, x, tip - 56, pole);
            using var pennant = new SKPath();
            pennant.MoveTo(x + 1, tip - 56);
            pennant.QuadTo(x + 30, tip - 60, x + 56, tip - 44);
            pennant.QuadTo(x + 30, tip - 40, x + 1, tip - 32);
            pennant.Close();
            Art.Shaded(c, pennant, Palette.MalletPink, line: 2.5f, gloss: 0.5f, shadow: false);
        }
        else
        {
            using var ball = Art.Circle(x, tip, 9f);
            Art.Shaded(c, ball, Palette.Brass, line: 2.5f, gloss: 1f, shadow: false);
        }
    }

    /// <summary>A row of rounded biscuit merlons from <paramref name="left"/> to <paramref name="right"/>, sitting on <paramref name="y"/>, with icing drips below.</summary>
    private static void Battlements(SKCanvas c, float left, float right, float y, Tint biscuit)
    {
        float span = right - left;
        int merlons = Math.Max(2, (int)MathF.Round(span / 44f));
        float step = span / (merlons * 2 - 1);
        using var band = Art.RoundRect(left, y - 10, right, y + 14, 6f);
        Art.Shaded(c, band, biscuit, line: 3f, gloss: 0.3f);
        for (int i = 0; i < merlons; i++)
        {
            float mx = left + i * step * 2;
            using var merlon = Art.RoundRect(mx, y - 40, mx + step, y - 4, 7f);
            Art.Shaded(c, merlon, biscuit, line: 3f, gloss: 0.5f);
            using var dot = Art.Fill(Art.Alpha(biscuit.Dark, 0.7f));
            c.DrawCircle(mx + step * 0.5f, y - 22, 2.5f, dot);
        }
        using var drip = new SKPath();
        drip.MoveTo(left + 4, y + 8);
        for (float dx = left + 4; dx < right - 4; dx += 24)
        {
            float depth = ((int)((dx - left) / 24) % 3) switch { 0 => 22, 1 => 12, _ => 16 };
            drip.QuadTo(dx + 2, y + 8 + depth, dx + 12, y + 8 + depth);
            drip.QuadTo(dx + 22, y + 8 + depth, dx + 24, y + 8);
        }
        drip.LineTo(right - 4, y);
        drip.LineTo(left + 4, y);
        drip.Close();
        Art.Flat(c, drip, Palette.Icing, Art.Alpha(biscuit.Line, 0.6f), 2.5f);
    }

    /// <summary>
    /// The candy walk from the last level to the castle gate: a soft sugar path set with pastel
    /// paving drops, lying flat on the meadow.
    /// </summary>
    private static void CandyWalk(SKCanvas c, SKPoint from, SKPoint to)
    {
        using var walk = new SKPath();
        walk.MoveTo(from);
        float midX = (from.X + to.X) * 0.5f;
        walk.CubicTo(midX, from.Y + 40, midX, to.Y + 60, to.X, to.Y);
        using (var edge = Art.Stroke(Art.Alpha(Palette.MeadowShade, 0.18f), 92f))
        {
            edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
            c.DrawPath(walk, edge);
        }
        using (var sugar = Art.Stroke(Art.Mix(Palette.CardCream, Palette.CottonPink.Base, 0.25f), 76f)) c.DrawPath(walk, sugar);
        using (var rim = Art.Stroke(Art.Alpha(Palette.CottonPink.Line, 0.35f), 3f))
        using (var outline = Art.Thick(walk, 76f, SKStrokeCap.Butt))
            c.DrawPath(outline, rim);
        using var measure = new SKPathMeasure(walk);
        var dice = new Dice(0xCA57u);
        int k = 0;
        for (float d = 120; d < measure.Length - 30; d += 56, k++)
        {
            measure.GetPosition(d, out var p);
            float off = k % 2 == 0 ? -12 : 12;
            using var stone = Art.Oval(p.X + dice.Range(-4, 4), p.Y + off * 0.6f, 20, 13);
            var tint = Palette.Pieces[k % 6].Tint;
            Art.Shaded(c, stone, Tint.From(Art.Mix(tint.Base, SKColors.White, 0.45f), light: 0.5f, dark: 0.2f, line: 0.5f), line: 2.5f, gloss: 0.7f, shadow: false);
        }
    }
}
