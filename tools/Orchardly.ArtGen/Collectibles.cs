/*
 * Paints twenty small orchard pictures with Skia, one method per picture, in coordinates that
 * assume the 128 by 128 canvas Catalogue asks for. Catalogue walks the All array and turns each
 * position into a file number, so moving an entry changes which picture a file holds. A picture
 * builds its outlines as paths, then paints them back to front, since later shapes hide the ends
 * of earlier ones. Details are drawn through Art.Inside to keep them within a shape, often with
 * the outline stroked again afterwards. Nothing is kept between pictures, and a method that turns
 * the canvas restores it before returning.
 */
using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The twenty orchard things a level can ask the player to bring down and out of the board.
/// Each has its own outline, so they can be told apart without their colours.
/// </summary>
internal static class Collectibles
{
    /// <summary>In file order: collectible_1 is the apple, collectible_20 the flower pot.</summary>
    public static readonly Action<SKCanvas>[] All =
    [
        Apple, Pear, Cherries, Plum, Acorn, Walnut, Peach, Lemon, Fig, Leaf,
        Basket, JamJar, HoneyPot, Strawberry, Grapes, ApricotHalf, Chestnut, Mushroom, WateringCan, FlowerPot,
    ];

    // Shared bits: stems and leaves.

    /// <summary>A leaf from its base, pointing along <paramref name="angle"/> degrees (0 = right).</summary>
    internal static SKPath LeafShape(float x, float y, float length, float width, float angle)
    {
        // The leaf is built lying along the x axis with its base at the origin, which keeps the
        // curve numbers independent of place and angle. The caller owns the returned path and
        // disposes it.
        var leaf = new SKPath();
        leaf.MoveTo(0, 0);
        // The width is how far the control points stand off the midrib, not how far the edge does.
        // At its middle the curve reaches 0.375 × (1 + 0.9) = 0.71 of it, so a width of 36 gives a
        // leaf about 26 wide on each side.
        leaf.CubicTo(length * 0.25f, -width, length * 0.7f, -width * 0.9f, length, 0);
        leaf.CubicTo(length * 0.7f, width * 0.9f, length * 0.25f, width, 0, 0);
        leaf.Close();
        // PostConcat makes the rotation act first and the move second, so the base lands exactly
        // on (x, y). In the other order the move itself would be swung round the canvas origin.
        var m = SKMatrix.CreateRotationDegrees(angle).PostConcat(SKMatrix.CreateTranslation(x, y));
        leaf.Transform(m);
        return leaf;
    }

    /// <summary>
    /// Angles follow the canvas, where y grows downwards: -28 points up to the right and -150 up to
    /// the left. A null tint stands for the standard green, because a palette value cannot be a
    /// default argument.
    /// </summary>
    internal static void DrawLeaf(SKCanvas c, float x, float y, float length, float width, float angle, Tint? tint = null)
    {
        var t = tint ?? Palette.LeafGreen;
        using var leaf = LeafShape(x, y, length, width, angle);
        Art.Shaded(c, leaf, t, line: 2.5f, gloss: 0.4f, shadow: false);
        // SKMatrix takes degrees but MathF takes radians, so the angle is converted to lay the rib
        // along the same direction as the leaf. The rib starts 3 units from the base and stops at
        // 80% of the length, short of the tip.
        float a = angle * MathF.PI / 180f;
        using var rib = Art.Stroke(Art.Alpha(t.Line, 0.6f), 1.6f);
        c.DrawLine(x + MathF.Cos(a) * 3, y + MathF.Sin(a) * 3, x + MathF.Cos(a) * length * 0.8f, y + MathF.Sin(a) * length * 0.8f, rib);
    }

    /// <summary>
    /// Strokes the same line twice, the wider one first, so the edge colour shows 1.5 units on each
    /// side of the core. A width of 5 therefore takes up 8 units. The path stays the caller's to
    /// dispose.
    /// </summary>
    private static void DrawStem(SKCanvas c, SKPath line, float width, Tint? tint = null)
    {
        var t = tint ?? Palette.StemBrown;
        using (var edge = Art.Stroke(t.Line, width + 3f)) c.DrawPath(line, edge);
        using (var core = Art.Stroke(t.Base, width)) c.DrawPath(line, core);
    }

    /// <summary>
    /// The middle point (cx, cy) only pulls the line and is not on it: halfway along, the curve is
    /// a quarter of each end plus half of the control. The apple's stem, with its control at x =
    /// 62, passes through x = 64.25.
    /// </summary>
    private static SKPath Curve(float x0, float y0, float cx, float cy, float x1, float y1)
    {
        var p = new SKPath();
        p.MoveTo(x0, y0);
        p.QuadTo(cx, cy, x1, y1);
        return p;
    }

    /// <summary>A left-right symmetric outline from cubic segments given for the right half, top to bottom.</summary>
    private static SKPath Mirrored(float cx, SKPoint top, params (SKPoint C1, SKPoint C2, SKPoint To)[] rightHalf)
    {
        // Both the top point and the last segment's end must lie on x = cx. If the last end is off
        // the axis, the returning half starts from the wrong side; if the top is, Close adds a
        // straight edge across the gap.
        var p = new SKPath();
        p.MoveTo(top);
        foreach (var (c1, c2, to) in rightHalf) p.CubicTo(c1, c2, to);
        SKPoint Flip(SKPoint q) => new(2 * cx - q.X, q.Y);
        // With the top put first, points[i] is where segment i begins, which is where its mirrored
        // copy has to end on the way back up.
        var points = new List<SKPoint> { top };
        foreach (var seg in rightHalf) points.Add(seg.To);
        // The left half is the right half walked backwards, so each segment swaps its two control
        // points as well as flipping them. The pear's last segment, (100, 90) to (64, 118) with
        // controls (100, 108) and (84, 118), comes back from (64, 118) with controls (44, 118) and
        // (28, 108) to (28, 90).
        for (int i = rightHalf.Length - 1; i >= 0; i--)
            p.CubicTo(Flip(rightHalf[i].C2), Flip(rightHalf[i].C1), Flip(points[i]));
        p.Close();
        return p;
    }

    // 1–10: fruit and nuts.

    public static void Apple(SKCanvas c)
    {
        using var left = Art.Circle(47, 72, 33);
        using var right = Art.Circle(81, 72, 33);
        // The two circles alone leave a notch at the top, at about y = 44 on the centre line, and
        // the stem starts just below it at y = 48. The oval fills the lower gap between them.
        // Merging all three first gives one outline with no inner edges.
        using var bottom = Art.Oval(64, 86, 36, 28);
        using var apple = Art.Union(left, right, bottom);
        Art.Shaded(c, apple, Palette.AppleRed);
        using var stem = Curve(64, 48, 62, 34, 69, 20);
        DrawStem(c, stem, 5f);
        DrawLeaf(c, 68, 30, 32, 10, -28);
    }

    /// <summary>
    /// The outline's first control point is level with the top point, so the two mirrored halves
    /// meet in a smooth round neck instead of a peak. The blurred blush would spread past the skin
    /// without the clip.
    /// </summary>
    public static void Pear(SKCanvas c)
    {
        using var pear = Mirrored(64, new SKPoint(64, 28),
            (new(76, 28), new(80, 42), new(82, 54)),
            (new(84, 64), new(100, 72), new(100, 90)),
            (new(100, 108), new(84, 118), new(64, 118)));
        Art.Shaded(c, pear, Palette.PearGreen);
        using var blush = Art.Blurred(Art.Alpha(new SKColor(240, 120, 80), 0.35f), 6f);
        Art.Inside(c, pear, () => c.DrawCircle(84, 92, 12, blush));
        using var stem = Curve(64, 32, 62, 20, 58, 12);
        DrawStem(c, stem, 5f);
        DrawLeaf(c, 62, 20, 26, 8, -20);
    }

    /// <summary>
    /// Both stems end at (74, 20), where the leaf hides the join. They are painted before the fruit
    /// because their lower ends, at y = 74 and y = 70, lie about 2 to 3 units inside the cherries.
    /// </summary>
    public static void Cherries(SKCanvas c)
    {
        using var stemA = Curve(42, 74, 48, 40, 74, 20);
        using var stemB = Curve(88, 70, 84, 42, 74, 20);
        DrawStem(c, stemA, 3.5f, Palette.LeafGreen);
        DrawStem(c, stemB, 3.5f, Palette.LeafGreen);
        DrawLeaf(c, 74, 22, 30, 9, -15);
        foreach (var (x, y) in new[] { (40f, 90f), (88f, 86f) })
        {
            using var cherry = Art.Union(Art.Circle(x - 5, y, 19), Art.Circle(x + 5, y, 19), Art.Circle(x, y + 4, 19));
            Art.Shaded(c, cherry, Palette.CherryRed);
        }
    }

    /// <summary>
    /// The fruit, seam and bloom are all drawn under one tilt of 14 degrees anticlockwise, so they
    /// stay lined up. The stem comes after Restore, and its numbers are plain canvas positions.
    /// </summary>
    public static void Plum(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(-14, 64, 68);
        using var plum = Art.Oval(64, 70, 38, 46);
        Art.Shaded(c, plum, Palette.PlumPurple, gloss: 0.6f);
        using var seam = Curve(66, 26, 46, 60, 58, 112);
        using var seamPaint = Art.Stroke(Art.Alpha(Palette.PlumPurple.Line, 0.55f), 2.5f);
        Art.Inside(c, plum, () => c.DrawPath(seam, seamPaint));
        // The dusty bloom on a plum's skin.
        var dice = new Dice(4);
        using var bloom = Art.Fill(Art.Alpha(new SKColor(220, 210, 255), 0.35f));
        Art.Inside(c, plum, () =>
        {
            // The ranges form a box that is larger than the oval in its corners, and the clip
            // drops the dots that fall outside. Arguments are evaluated left to right, so x, y and
            // radius are drawn in that order; reordering them would move the dots.
            for (int i = 0; i < 22; i++)
                c.DrawCircle(dice.Range(36, 96), dice.Range(52, 110), dice.Range(1f, 2.2f), bloom);
        });
        c.Restore();
        using var stem = Curve(68, 26, 70, 16, 76, 10);
        DrawStem(c, stem, 4f);
    }

    public static void Acorn(SKCanvas c)
    {
        using var nut = Mirrored(64, new SKPoint(64, 50),
            (new(90, 50), new(102, 56), new(102, 70)),
            (new(102, 94), new(80, 110), new(64, 120)));
        Art.Shaded(c, nut, Palette.AcornBrown);
        using var tip = Art.Circle(64, 119, 2.5f);
        using (var tipPaint = Art.Fill(Palette.AcornCap.Dark)) c.DrawPath(tip, tipPaint);

        // The cap's lower edge sags to y = 68 in the middle and the nut starts at y = 50, so the
        // cap must come second to hide the nut's flat top.
        using var cap = new SKPath();
        cap.MoveTo(16, 62);
        cap.CubicTo(16, 24, 112, 24, 112, 62);
        cap.QuadTo(64, 74, 16, 62);
        cap.Close();
        Art.Shaded(c, cap, Palette.AcornCap, gloss: 0.3f);
        using var scales = Art.Stroke(Art.Alpha(Palette.AcornCap.Line, 0.55f), 1.8f);
        Art.Inside(c, cap, () =>
        {
            // Each pass draws one line leaning each way, which together make the diamond pattern.
            // A line drifts 50 units sideways as it falls, so the loop starts far to the left and
            // runs past the right edge to cover the whole cap.
            for (float x = -40; x < 140; x += 11)
            {
                c.DrawLine(x, 20, x + 50, 80, scales);
                c.DrawLine(x + 50, 20, x, 80, scales);
            }
        });
        // Stroking the edge after the scales puts the cut ends of those lines underneath it.
        Art.Outline(c, cap, Palette.AcornCap.Line, 3f);
        using var stem = Curve(64, 36, 64, 24, 72, 16);
        DrawStem(c, stem, 5f);
    }

    public static void Walnut(SKCanvas c)
    {
        using var shell = Mirrored(64, new SKPoint(64, 16),
            (new(96, 16), new(108, 42), new(106, 68)),
            (new(104, 96), new(88, 114), new(64, 114)));
        Art.Shaded(c, shell, Palette.Walnut, gloss: 0.4f);
        using var wrinkle = Art.Stroke(Art.Alpha(Palette.Walnut.Line, 0.55f), 2.2f);
        Art.Inside(c, shell, () =>
        {
            // Each x is written as 64 plus side times an offset, so one set of numbers gives both
            // halves: an offset of 10 lands at 54 and at 74.
            foreach (float side in new[] { -1f, 1f })
            {
                using var w1 = Curve(64 + side * 10, 30, 64 + side * 34, 44, 64 + side * 24, 62);
                using var w2 = Curve(64 + side * 30, 64, 64 + side * 12, 78, 64 + side * 30, 96);
                using var w3 = Curve(64 + side * 12, 48, 64 + side * 22, 70, 64 + side * 10, 90);
                c.DrawPath(w1, wrinkle);
                c.DrawPath(w2, wrinkle);
                c.DrawPath(w3, wrinkle);
            }
        });
        // The raised seam down the middle.
        using var seam = Art.Line(64, 18, 64, 112);
        using (var seamDark = Art.Stroke(Palette.Walnut.Line, 5f)) c.DrawPath(seam, seamDark);
        // The light line covers x = 62 to 64 on a dark one covering 61.5 to 66.5. That leaves a
        // thin dark edge on the left and a broad one on the right, which makes the seam look
        // raised and lit from the left.
        using (var seamLight = Art.Stroke(Palette.Walnut.Light, 2f))
        {
            c.Save();
            c.Translate(-1, 0);
            c.DrawPath(seam, seamLight);
            c.Restore();
        }
    }

    /// <summary>
    /// The two lobes differ in size and centre, and the crease runs down near where they meet. The
    /// leaves are painted last so that their bases cover the top of the crease.
    /// </summary>
    public static void Peach(SKCanvas c)
    {
        using var left = Art.Circle(52, 74, 38);
        using var right = Art.Circle(78, 74, 36);
        using var peach = Art.Union(left, right);
        var tint = new Tint(new SKColor(255, 150, 110), new SKColor(255, 214, 130), new SKColor(226, 82, 96), new SKColor(140, 50, 60));
        Art.Shaded(c, peach, tint, gloss: 0.6f);
        using var crease = Curve(66, 40, 54, 72, 62, 110);
        using var creasePaint = Art.Stroke(Art.Alpha(tint.Dark, 0.7f), 3f);
        Art.Inside(c, peach, () => c.DrawPath(crease, creasePaint));
        DrawLeaf(c, 66, 38, 30, 10, -40);
        DrawLeaf(c, 64, 38, 26, 9, -150);
    }

    /// <summary>
    /// The nubs sit at x = 18 and 110, exactly the ends of the oval (64 ± 46). After the tilt the
    /// right end lies near (107, 51), and the leaf, drawn after Restore, is placed by hand to sit
    /// beside it.
    /// </summary>
    public static void Lemon(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(-22, 64, 66);
        using var oval = Art.Oval(64, 68, 46, 33);
        using var nubLeft = Art.Oval(18, 68, 9, 7);
        using var nubRight = Art.Oval(110, 68, 9, 7);
        using var lemon = Art.Union(oval, nubLeft, nubRight);
        Art.Shaded(c, lemon, Palette.LemonYellow);
        var dice = new Dice(9);
        using var pore = Art.Fill(Art.Alpha(Palette.LemonYellow.Dark, 0.45f));
        Art.Inside(c, lemon, () =>
        {
            for (int i = 0; i < 26; i++)
                c.DrawCircle(dice.Range(28, 104), dice.Range(44, 96), 1.1f, pore);
        });
        c.Restore();
        DrawLeaf(c, 96, 44, 28, 9, -70);
    }

    public static void Fig(SKCanvas c)
    {
        using var fig = Mirrored(64, new SKPoint(64, 22),
            (new(74, 22), new(76, 36), new(82, 46)),
            (new(98, 62), new(106, 76), new(104, 92)),
            (new(102, 110), new(84, 118), new(64, 118)));
        Art.Shaded(c, fig, Palette.FigPurple);
        // Figs ripen from the bottom: the neck stays greenish.
        using var neck = Art.Fill(Palette.LeafGreen.Base);
        // The green fades from 0.75 at y = 20 to nothing at y = 56, and Clamp keeps it at nothing
        // below that. The rectangle must therefore reach past 56, as it does, or its lower edge
        // would show.
        neck.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 56),
            [Art.Alpha(Palette.LeafGreen.Base, 0.75f), Art.Alpha(Palette.LeafGreen.Base, 0f)], SKShaderTileMode.Clamp);
        Art.Inside(c, fig, () => c.DrawRect(0, 0, 128, 60, neck));
        using var rib = Art.Stroke(Art.Alpha(Palette.FigPurple.Line, 0.35f), 1.8f);
        Art.Inside(c, fig, () =>
        {
            foreach (float dx in new[] { -26f, -12f, 12f, 26f })
            {
                // One offset is scaled three ways to make a rib that is narrow at the neck, wide
                // in the belly and gathered again below: for 26, x starts at 69.2, is pulled
                // towards 97.8 and ends at 77.
                using var r = Curve(64 + dx * 0.2f, 30, 64 + dx * 1.3f, 80, 64 + dx * 0.5f, 116);
                c.DrawPath(r, rib);
            }
        });
        Art.Outline(c, fig, Palette.FigPurple.Line, 3f);
        using var stem = Curve(64, 24, 64, 16, 70, 10);
        DrawStem(c, stem, 5f, Palette.LeafGreen);
    }

    public static void Leaf(SKCanvas c)
    {
        var tint = Palette.AutumnLeaf;
        using var stem = Curve(26, 116, 30, 104, 36, 94);
        DrawStem(c, stem, 5f, Palette.StemBrown);
        // The leaf is painted over the stem, whose upper end at (36, 94) lies just inside the
        // leaf's base, so no gap shows between them.
        using var leaf = LeafShape(34, 96, 98, 36, -52);
        Art.DropShadow(c, leaf);
        Art.Shaded(c, leaf, tint, shadow: false, gloss: 0.5f);
        using var vein = Art.Stroke(Art.Alpha(tint.Line, 0.6f), 2.2f);
        float a = -52 * MathF.PI / 180f;
        // Gives the point a fraction t along the midrib, from the base at 0 to the tip at 1, near
        // (94, 19). The base, the length 98 and the angle -52 repeat those passed to LeafShape, so
        // they have to be changed together.
        SKPoint Along(float t) => new(34 + MathF.Cos(a) * 98 * t, 96 + MathF.Sin(a) * 98 * t);
        Art.Inside(c, leaf, () =>
        {
            c.DrawLine(Along(0.02f), Along(0.9f), vein);
            foreach (float t in new[] { 0.25f, 0.45f, 0.65f })
            {
                var p = Along(t);
                // A side vein runs forward 0.18 of the length, about 18 units, while nx and ny
                // push it 26 units square to the midrib. That is about the leaf's greatest half
                // width, so the clip trims what passes the edge.
                var q = Along(t + 0.18f);
                // Side veins reach out at an angle on both sides of the midrib.
                float nx = -MathF.Sin(a) * 26, ny = MathF.Cos(a) * 26;
                c.DrawLine(p, new SKPoint(q.X + nx, q.Y + ny), vein);
                c.DrawLine(p, new SKPoint(q.X - nx, q.Y - ny), vein);
            }
        });
    }

    // 11–13: things from the orchard kitchen.

    public static void Basket(SKCanvas c)
    {
        var wicker = Palette.Wicker;
        using var handleLine = new SKPath();
        // The arc starts at the left and sweeps clockwise over the top, ending at (26, 60) and
        // (102, 60). The rim, painted last from y = 58 to 72, hides both ends; it also covers the
        // middle of the fruit, so they seem to sit inside.
        handleLine.AddArc(new SKRect(26, 16, 102, 104), 180, 180);
        DrawStem(c, handleLine, 7f, wicker);

        // A couple of apples peeking out.
        foreach (var (x, y, tint) in new[] { (48f, 58f, Palette.AppleRed), (78f, 56f, Palette.PearGreen) })
        {
            using var fruit = Art.Circle(x, y, 16);
            Art.Shaded(c, fruit, tint, line: 2.5f, shadow: false);
        }

        using var body = Art.RoundedPolygon([new(16, 64), new(112, 64), new(98, 116), new(30, 116)], 8f);
        Art.DropShadow(c, body);
        Art.Body(c, body, wicker);
        using var weave = Art.Stroke(Art.Alpha(wicker.Dark, 0.85f), 2.2f);
        Art.Inside(c, body, () =>
        {
            for (float y = 78; y < 116; y += 12) c.DrawLine(0, y, 128, y, weave);
            // Odd rows start 8 units later, half of the 16 unit spacing, so the upright strokes
            // are staggered like bricks. The rows are 12 high from y = 66, which makes their ends
            // meet the horizontal lines at 78, 90, 102 and 114.
            for (int row = 0; row < 4; row++)
                for (float x = 22 + (row % 2) * 8; x < 112; x += 16)
                    c.DrawLine(x, 66 + row * 12, x, 78 + row * 12, weave);
        });
        Art.Outline(c, body, wicker.Line, 3f);
        using var rim = Art.RoundRect(12, 58, 116, 72, 7);
        Art.Shaded(c, rim, wicker, line: 2.5f, gloss: 0.5f, shadow: false);
    }

    public static void JamJar(SKCanvas c)
    {
        using var jar = Art.RoundRect(28, 42, 100, 116, 16);
        Art.DropShadow(c, jar);
        // The jam is inset 4 units at the sides but 12 at the top, which leaves a band of empty
        // glass above it. The glass has to be painted over the jam for the sheen to lie on both.
        using var jam = Art.RoundRect(32, 54, 96, 112, 13);
        Art.Body(c, jam, Palette.JamRed);
        // The glass over the jam: a clear sheen and an outline.
        using (var glass = Art.Fill(Palette.Glass.Base))
        {
            glass.Shader = SKShader.CreateLinearGradient(new SKPoint(28, 0), new SKPoint(100, 0),
                [Art.Alpha(SKColors.White, 0.5f), Art.Alpha(SKColors.White, 0.05f), Art.Alpha(SKColors.White, 0.25f)],
                [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(jar, glass);
        }
        Art.Outline(c, jar, Palette.Glass.Line, 3f);
        using var label = Art.RoundRect(38, 70, 90, 98, 5);
        Art.Flat(c, label, Palette.Cream.Base, Palette.Cream.Line, 2f);
        using var heart = Shapes.Heart(64, 84, 8);
        Art.Flat(c, heart, Palette.JamRed.Base, SKColors.Transparent, 0);

        // The cloth cover: red gingham with a scalloped hem, tied with string.
        using var cloth = new SKPath();
        cloth.MoveTo(30, 24);
        cloth.QuadTo(64, 14, 98, 24);
        cloth.LineTo(108, 48);
        // Five scallops of 17.6 units run from x = 108 back to x = 20, the mirror of the right
        // corner, so Close makes a matching left side. A control point at y = 58 gives a hem that
        // dips only to y = 53.
        for (int i = 0; i < 5; i++)
        {
            float x0 = 108 - i * 17.6f;
            cloth.QuadTo(x0 - 8.8f, 58, x0 - 17.6f, 48);
        }
        cloth.Close();
        Art.DropShadow(c, cloth, dy: 3f, sigma: 2f, strength: 0.3f);
        using (var whiteCloth = Art.Fill(SKColors.White)) c.DrawPath(cloth, whiteCloth);
        using var check = Art.Fill(Art.Alpha(Palette.Gingham.Base, 0.55f));
        // The two sets of half-clear bands build up where they cross: 0.55 over 0.55 covers about
        // 0.8. This gives gingham's three tones, white, pale and strong, from a single paint.
        Art.Inside(c, cloth, () =>
        {
            for (float x = 18; x < 112; x += 12) c.DrawRect(x, 10, 6, 52, check);
            for (float y = 14; y < 62; y += 12) c.DrawRect(18, y, 94, 6, check);
        });
        Art.Outline(c, cloth, Palette.Gingham.Line, 2.5f);
        using var tie = Curve(32, 42, 64, 50, 96, 42);
        DrawStem(c, tie, 3f, Palette.Wicker);
    }

    public static void HoneyPot(SKCanvas c)
    {
        var pot = Tint.From(new SKColor(104, 132, 206));
        using var belly = Art.Circle(64, 82, 36);
        using var neck = Art.RoundRect(42, 40, 86, 62, 6);
        using var body = Art.Union(belly, neck);
        Art.Shaded(c, body, pot);
        using var lip = Art.RoundRect(36, 34, 92, 46, 6);
        Art.Shaded(c, lip, pot, line: 2.5f, shadow: false);

        // Honey brimming over the lip and running down in drips.
        using var honey = new SKPath();
        // The outline runs clockwise from the top left, and the two CubicTo calls are the drips.
        // Their control points lie lower than the honey gets: those at y = 66 and y = 74 give
        // drips that end near y = 63 and y = 69.
        honey.MoveTo(38, 36);
        honey.LineTo(90, 36);
        honey.LineTo(90, 46);
        honey.QuadTo(84, 46, 82, 52);
        honey.CubicTo(81, 66, 72, 66, 72, 54);
        honey.QuadTo(68, 48, 62, 50);
        honey.CubicTo(60, 74, 50, 74, 50, 56);
        honey.QuadTo(46, 46, 38, 46);
        honey.Close();
        Art.Shaded(c, honey, Palette.Honey, line: 2.5f, shadow: false);

        // The dipper leaning out of the pot.
        using var stick = Art.Line(76, 36, 102, 10);
        DrawStem(c, stick, 5f, Palette.Wicker);
        // The head is built round the origin so that it turns about its own centre before being
        // moved to (80, 30). Turning 45 degrees lines its long axis up with the stick, and the
        // ridges share the same transform.
        using var head = Art.Oval(0, 0, 6, 10);
        c.Save();
        c.Translate(80, 30);
        c.RotateDegrees(45);
        Art.Shaded(c, head, Palette.Honey, line: 2.5f, shadow: false);
        using (var ridges = Art.Stroke(Palette.Honey.Line, 1.5f))
            foreach (float y in new[] { -5f, 0f, 5f }) c.DrawLine(-6, y, 6, y, ridges);
        c.Restore();
    }

    // 14–20: the rest of the orchard.

    public static void Strawberry(SKCanvas c)
    {
        using var berry = new SKPath();
        berry.MoveTo(64, 120);
        berry.CubicTo(38, 112, 16, 78, 20, 56);
        berry.CubicTo(24, 34, 48, 32, 64, 38);
        berry.CubicTo(80, 32, 104, 34, 108, 56);
        berry.CubicTo(112, 78, 90, 112, 64, 120);
        berry.Close();
        Art.Shaded(c, berry, Palette.StrawberryRed);
        using var seed = Art.Fill(new SKColor(255, 230, 120));
        using var seedShade = Art.Fill(Art.Alpha(Palette.StrawberryRed.Line, 0.5f));
        Art.Inside(c, berry, () =>
        {
            // Odd rows shift by 7, half the column spacing, to stagger the seeds. The grid is a
            // plain 6 by 6 block that ignores the narrowing tip, so the clip removes the seeds
            // that miss the berry.
            for (int row = 0; row < 6; row++)
                for (int col = 0; col < 6; col++)
                {
                    float x = 28 + col * 14 + (row % 2) * 7, y = 54 + row * 11;
                    // The shade is slightly larger, offset down and to the right, and drawn first,
                    // so it shows as a rim that sinks the seed into the skin.
                    c.DrawOval(x + 0.8f, y + 1.2f, 2f, 3f, seedShade);
                    c.DrawOval(x, y, 1.8f, 2.8f, seed);
                }
        });
        // Green calyx on top.
        using var calyx = Art.RoundedPolygon(Art.StarPoints(64, 38, 6, 22, 8), 2f);
        c.Save();
        // Squashing about the star's own centre flattens it to 60% of its height without moving
        // it. Scaling about the canvas origin would lift it off the berry.
        c.Scale(1f, 0.6f, 64, 38);
        Art.Shaded(c, calyx, Palette.LeafGreen, line: 2.5f, gloss: 0.3f, shadow: false);
        c.Restore();
        using var stem = Curve(64, 36, 64, 24, 70, 16);
        DrawStem(c, stem, 4.5f, Palette.LeafGreen);
    }

    public static void Grapes(SKCanvas c)
    {
        using var stem = Curve(64, 40, 62, 24, 70, 12);
        DrawStem(c, stem, 5f);
        DrawLeaf(c, 66, 24, 32, 11, -10);
        (float X, float Y)[] grapes =
        [
            (34, 50), (56, 46), (78, 46), (98, 52),
            (44, 70), (66, 68), (88, 72),
            (54, 90), (76, 90),
            (64, 110),
        ];
        // The list runs from the top row of four to the single lowest grape, and painting in that
        // order makes each lower row overlap the one above. The stem is already down, so the bunch
        // covers its lower end.
        foreach (var (x, y) in grapes)
        {
            using var grape = Art.Circle(x, y, 13.5f);
            Art.Shaded(c, grape, Palette.GrapePurple, line: 2.5f, shadow: false, gloss: 0.8f);
        }
    }

    /// <summary>
    /// Half an apricot lying on its skin, seen from a little above: a wide, low shape (never a
    /// round disc) with a creamy yellow cut face and a big brown stone, a crescent of rosy red
    /// skin below it and a leaf at the top, so it reads as fruit and not as the orange cookie.
    /// </summary>
    public static void ApricotHalf(SKCanvas c)
    {
        var blush = Tint.From(new SKColor(214, 70, 74), light: 0.45f, dark: 0.3f, line: 0.6f);
        // This fruit is layered by hand because its skin and face use their own three-colour
        // gradients. The skin spans y = 32 to 112 and the face y = 35 to 93, so about 19 units of
        // red show below and only 3 above.
        using var skin = Art.Oval(64, 72, 54, 40);
        Art.DropShadow(c, skin);
        using (var skinPaint = Art.Fill(blush.Base))
        {
            skinPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(14, 50), new SKPoint(110, 112),
                [new SKColor(250, 170, 90), new SKColor(226, 88, 74), new SKColor(176, 44, 60)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(skin, skinPaint);
        }
        Art.InnerShade(c, skin, blush.Dark, 8f, 0.45f);
        Art.Outline(c, skin, blush.Line, 3f);
        using var face = Art.Oval(64, 64, 46, 29);
        using (var facePaint = Art.Fill(new SKColor(255, 230, 150)))
        {
            // The bright centre is up and to the left of the face's middle at (64, 64), so the cut
            // side looks lit from that corner.
            facePaint.Shader = SKShader.CreateRadialGradient(new SKPoint(56, 58), 50,
                [new SKColor(255, 250, 214), new SKColor(255, 232, 150), new SKColor(246, 196, 96)],
                [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(face, facePaint);
        }
        using (var faceLine = Art.Stroke(Art.Alpha(blush.Dark, 0.55f), 2f)) c.DrawPath(face, faceLine);
        using var stone = Art.Oval(64, 65, 17, 13);
        Art.Shaded(c, stone, Palette.Chestnut, line: 2.5f, gloss: 0.5f, shadow: false);
        using var groove = Art.Stroke(Art.Alpha(Palette.Chestnut.Line, 0.7f), 1.8f);
        using var grooveLine = Curve(49, 65, 64, 61, 79, 65);
        c.DrawPath(grooveLine, groove);
        DrawLeaf(c, 70, 36, 28, 10, -40);
    }

    public static void Chestnut(SKCanvas c)
    {
        // The first control point lies below the top point, so each half leaves it sloping down
        // and the two meet in a peak. The tuft is painted over that peak at the end.
        using var nut = Mirrored(64, new SKPoint(64, 20),
            (new(78, 32), new(108, 50), new(108, 80)),
            (new(108, 104), new(90, 114), new(64, 114)));
        Art.Shaded(c, nut, Palette.Chestnut, gloss: 1.1f);
        // The pale, matte base of a chestnut.
        using var baseBand = Art.Fill(new SKColor(222, 188, 140));
        Art.Inside(c, nut, () =>
        {
            // The band is drawn well past the nut on the sides and below, and the clip gives it
            // the nut's curve. Its upper edge is nowhere lower than y = 94, so flecks placed from
            // y = 96 stay on the pale part.
            using var band = new SKPath();
            band.MoveTo(10, 94);
            band.QuadTo(64, 84, 118, 94);
            band.LineTo(118, 128);
            band.LineTo(10, 128);
            band.Close();
            c.DrawPath(band, baseBand);
            var dice = new Dice(31);
            using var fleck = Art.Fill(Art.Alpha(Palette.Chestnut.Dark, 0.5f));
            for (int i = 0; i < 18; i++) c.DrawCircle(dice.Range(24, 104), dice.Range(96, 112), 1.2f, fleck);
        });
        Art.Outline(c, nut, Palette.Chestnut.Line, 3f);
        using var tuft = Shapes.Burst(64, 18, 5, 7, 2.5f);
        Art.Flat(c, tuft, new SKColor(234, 214, 170), Palette.Chestnut.Line, 1.5f);
    }

    public static void Mushroom(SKCanvas c)
    {
        // The stalk's top at y = 66 goes under the cap, whose lower edge sags to y = 80 in the
        // middle. This is why the cap is painted second.
        using var stalk = Art.RoundedPolygon([new(50, 66), new(78, 66), new(84, 114), new(44, 114)], 10f);
        Art.Shaded(c, stalk, Palette.Cream, gloss: 0.3f);
        using var cap = new SKPath();
        cap.MoveTo(12, 74);
        cap.CubicTo(10, 20, 118, 20, 116, 74);
        cap.QuadTo(64, 86, 12, 74);
        cap.Close();
        Art.Shaded(c, cap, Palette.MushroomRed);
        using var spot = Art.Fill(SKColors.White);
        using var spotLine = Art.Stroke(Art.Alpha(Palette.MushroomRed.Line, 0.4f), 1.5f);
        Art.Inside(c, cap, () =>
        {
            // Spots near the rim may cross it, as the one at (106, 72) with radius 5 does, and the
            // clip cuts them so that they seem to wrap round the cap.
            foreach (var (x, y, r) in new[] { (40f, 52f, 8f), (66f, 38f, 7f), (90f, 54f, 9f), (24f, 70f, 5f), (64f, 66f, 5.5f), (106f, 72f, 5f) })
            {
                c.DrawCircle(x, y, r, spot);
                c.DrawCircle(x, y, r, spotLine);
            }
        });
        Art.Outline(c, cap, Palette.MushroomRed.Line, 3f);
    }

    public static void WateringCan(SKCanvas c)
    {
        var tint = Palette.CanTeal;
        // The spout goes behind the body.
        using var spout = Art.Thick(Art.Line(84, 96, 110, 52), 9f, SKStrokeCap.Butt);
        Art.Shaded(c, spout, tint, line: 2.5f, gloss: 0f);
        using var rose = Art.Oval(0, 0, 7, 12);
        c.Save();
        c.Translate(112, 48);
        // The spout rises 44 units for 26 across, about 31 degrees from upright, so a turn of 30
        // lines the rose's long axis up with it.
        c.RotateDegrees(30);
        Art.Shaded(c, rose, tint, line: 2.5f, gloss: 0.4f, shadow: false);
        c.Restore();

        using var handle = new SKPath();
        handle.MoveTo(38, 58);
        // Both ends stop at y = 58, 4 units below the body's top edge, so the body covers them and
        // the handle seems to be joined on.
        handle.CubicTo(38, 24, 80, 24, 80, 58);
        DrawStem(c, handle, 7f, tint);

        using var body = Art.RoundRect(24, 54, 90, 114, 12);
        Art.Shaded(c, body, tint);
        using var band = Art.Stroke(Art.Alpha(tint.Dark, 0.7f), 3f);
        Art.Inside(c, body, () => c.DrawLine(20, 98, 96, 98, band));

        // Two water drops falling from the rose.
        foreach (var (x, y) in new[] { (118f, 70f), (108f, 80f) })
        {
            // Each drop is mirrored about its own x and is 16 units tall. The first control point
            // slopes away from the top to give a point, while the last one is level with the
            // bottom to give a round end.
            using var drop = Mirrored(x, new SKPoint(x, y - 8),
                (new(x + 2, y - 4), new(x + 5, y), new(x + 5, y + 3)),
                (new(x + 5, y + 6), new(x + 3, y + 8), new(x, y + 8)));
            Art.Flat(c, drop, new SKColor(120, 190, 255), new SKColor(40, 90, 160), 1.5f);
        }
    }

    public static void FlowerPot(SKCanvas c)
    {
        // The stem runs from y = 74, behind the pot's rim, to y = 34, inside the flower, so the
        // shapes painted later hide both ends. The leaf bases are placed close to the stem's
        // curve.
        using var stem = Curve(64, 74, 60, 54, 64, 34);
        DrawStem(c, stem, 4.5f, Palette.LeafGreen);
        DrawLeaf(c, 62, 62, 24, 8, -150);
        DrawLeaf(c, 63, 56, 24, 8, -25);

        // A tulip: three pointed petals in a cup.
        using var tulip = new SKPath();
        // The straight lines zigzag between three tips, the middle one highest at y = 12, and two
        // notches at y = 28. The two curves then close the cup, meeting at (64, 46).
        tulip.MoveTo(46, 18);
        tulip.LineTo(55, 28);
        tulip.LineTo(64, 12);
        tulip.LineTo(73, 28);
        tulip.LineTo(82, 18);
        tulip.CubicTo(84, 36, 78, 46, 64, 46);
        tulip.CubicTo(50, 46, 44, 36, 46, 18);
        tulip.Close();
        Art.Shaded(c, tulip, Palette.FlowerPink, line: 2.5f);

        using var pot = Art.RoundedPolygon([new(32, 74), new(96, 74), new(88, 118), new(40, 118)], 5f);
        Art.Shaded(c, pot, Palette.Clay, gloss: 0.4f);
        // The rim sticks out 8 units beyond the pot on each side and is painted last, over the
        // pot's top edge and the foot of the stem.
        using var rim = Art.RoundRect(24, 66, 104, 82, 5);
        Art.Shaded(c, rim, Palette.Clay, line: 2.5f, gloss: 0.5f, shadow: false);
    }
}
