using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// What the game lays over the map backgrounds: the crumbs along the path, the level buttons in
/// their three states, the player's marker and the button that scrolls back to it.
/// Everything is drawn at twice the size it is shown.
/// </summary>
internal static class MapMarks
{
    // Every level button is 160×160 and the disc sits a touch above the middle so its shadow fits below.
    private const float Lx = 80f, Ly = 77f, Lr = 60f;

    /// <summary>
    /// The path crumb, 48×48: a little round biscuit with chocolate chips, laid between buttons.
    /// Its outline is heavy for its size, since it is shown at under half size.
    /// </summary>
    public static void PathDot(SKCanvas c)
    {
        using var cookie = Art.Circle(24, 22, 17);
        Art.DropShadow(c, cookie, dy: 3f, sigma: 2f, strength: 0.45f);
        Art.Body(c, cookie, Palette.Cookie);
        Art.InnerShade(c, cookie, Palette.Cookie.Dark, 5f, 0.6f);
        using var chip = Art.Fill(Palette.Chocolate.Dark);
        foreach (var (x, y, r) in new[] { (17f, 22f, 3.4f), (28f, 16f, 3f), (29f, 28f, 3.2f) })
            c.DrawOval(x, y, r * 1.1f, r * 0.9f, chip);
        Art.Outline(c, cookie, Palette.Cookie.Line, 3.5f);
        Art.Gloss(c, cookie, 0.8f);
    }

    /// <summary>A played level, 160×160: a glossy pink candy disc, left plain in the middle for the number.</summary>
    public static void LevelOpened(SKCanvas c) => Disc(c, Palette.LevelPink, gloss: 1f);

    /// <summary>
    /// The level to play next, 160×160: a brighter gold disc in a warm glow, with a ring of small
    /// glints round its rim.
    /// </summary>
    public static void LevelCurrent(SKCanvas c)
    {
        // The glow stays inside the picture: it must not show a cut edge on the map.
        using (var glow = Art.Stroke(Art.Alpha(Palette.Spark, 0.9f), 10f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
            c.DrawCircle(Lx, Ly + 2, Lr + 3, glow);
        }
        using (var halo = Art.Blurred(Art.Alpha(Palette.Gold, 0.55f), 4.5f)) c.DrawCircle(Lx, Ly + 2, Lr + 4, halo);
        Disc(c, Palette.LevelGold, gloss: 1.2f);
        // A warm shine round the inside of the rim.
        using (var inner = Art.Stroke(Art.Alpha(Palette.SparkCore, 0.75f), 3f)) c.DrawCircle(Lx, Ly, Lr - 11, inner);
        // The glint ring: small four-point glints at even steps round the rim, big and small in turn.
        var points = Art.RegularPoints(Lx, Ly, 12, Lr + 3, 15f);
        for (int i = 0; i < points.Length; i++)
        {
            if (i is 1 or 7) continue; // where the two big sparkles sit
            float r = i % 2 == 0 ? 6.5f : 4.5f;
            using var glint = Shapes.Burst(points[i].X, points[i].Y, 4, r, r * 0.28f);
            Art.Flat(c, glint, Palette.SparkCore, Art.Mix(Palette.Gold, Palette.Ink, 0.3f), 1.2f);
        }
        Interface.Sparkle(c, points[1].X, points[1].Y, 13f);
        Interface.Sparkle(c, points[7].X, points[7].Y, 10f);
    }

    /// <summary>A locked level, 160×160: a muted grey-lilac disc with a small padlock at the lower right.</summary>
    public static void LevelLocked(SKCanvas c)
    {
        Disc(c, Palette.LevelLocked, gloss: 0.45f);
        Hud.Padlock(c, Lx + 41, Ly + 40, 0.5f);
    }

    /// <summary>
    /// A candy disc with some thickness: a deeper base under a domed face, a sugar ring just inside
    /// the rim, a dark outline and the gloss. The middle is kept plain for the level number.
    /// </summary>
    private static void Disc(SKCanvas c, Tint tint, float gloss)
    {
        using var face = Art.Circle(Lx, Ly, Lr);
        using var side = Art.Circle(Lx, Ly + 7, Lr);
        using var whole = Art.Union(face, side);
        Art.DropShadow(c, whole, dy: 4f, sigma: 3f, strength: 0.45f);
        using (var base_ = Art.Fill(tint.Dark))
        {
            base_.Shader = SKShader.CreateLinearGradient(new SKPoint(Lx - Lr, 0), new SKPoint(Lx + Lr, 0),
                [tint.Dark, Art.Mix(tint.Dark, tint.Line, 0.35f)], SKShaderTileMode.Clamp);
            c.DrawPath(side, base_);
        }
        Art.Body(c, face, tint);
        Art.InnerShade(c, face, tint.Dark, 14f, 0.5f);
        using (var sugar = Art.Stroke(Art.Alpha(tint.Light, 0.75f), 3f)) c.DrawCircle(Lx, Ly, Lr - 9, sugar);
        using (var seam = Art.Stroke(Art.Alpha(tint.Line, 0.7f), 2.5f)) c.DrawPath(face, seam);
        Art.Outline(c, whole, tint.Line, 4f);
        Art.Gloss(c, face, gloss);
    }

    /// <summary>
    /// The player's marker, 128×160: a red apple with a leaf that narrows into a map pin, with a
    /// happy face. A white edge keeps it clear on the grass and on the buttons it bobs over.
    /// </summary>
    public static void Person(SKCanvas c)
    {
        const float x = 64, top = 31, k = 0.92f;
        SKPoint At(float dx, float dy) => new(x + dx * k, top + dy * k);
        using var apple = PinApple(x, top, k);
        using (var edge = Art.Stroke(SKColors.White, 11f))
        {
            Art.DropShadow(c, apple, dy: 4f, sigma: 3.5f, strength: 0.5f);
            c.DrawPath(apple, edge);
        }
        Leaf(c, x, top, k, edge: true);
        Art.Body(c, apple, Palette.AppleRed);
        Art.InnerShade(c, apple, Palette.AppleRed.Dark, 13f, 0.5f);
        Art.Outline(c, apple, Palette.AppleRed.Line, 4f);
        Art.Gloss(c, apple, 1f);
        Leaf(c, x, top, k, edge: false);

        // The face.
        using (var blush = Art.Blurred(Art.Alpha(new SKColor(255, 150, 170), 0.85f), 3f))
            foreach (float side in new[] { -1f, 1f })
            {
                var p = At(side * 28, 54);
                c.DrawOval(p.X, p.Y, 10 * k, 6 * k, blush);
            }
        using (var eye = Art.Fill(Palette.Ink))
        using (var glint = Art.Fill(SKColors.White))
            foreach (float side in new[] { -1f, 1f })
            {
                var p = At(side * 16, 38);
                c.DrawOval(p.X, p.Y, 6.5f * k, 8.5f * k, eye);
                c.DrawCircle(p.X + 2 * k, p.Y - 4 * k, 2.8f * k, glint);
            }
        using (var mouth = new SKPath())
        {
            mouth.MoveTo(At(-11, 54));
            mouth.QuadTo(At(0, 68), At(11, 54));
            using var line = Art.Stroke(Palette.Ink, 4.5f * k);
            c.DrawPath(mouth, line);
        }
    }

    /// <summary>An apple whose bottom draws out into a pin point; (x, top) is the dimple at the stem.</summary>
    private static SKPath PinApple(float x, float top, float k)
    {
        var p = new SKPath();
        p.MoveTo(x, top + 6 * k);
        p.CubicTo(x + 22 * k, top - 12 * k, x + 54 * k, top - 4 * k, x + 53 * k, top + 36 * k);
        p.CubicTo(x + 52 * k, top + 68 * k, x + 30 * k, top + 90 * k, x, top + 126 * k);
        p.CubicTo(x - 30 * k, top + 90 * k, x - 52 * k, top + 68 * k, x - 53 * k, top + 36 * k);
        p.CubicTo(x - 54 * k, top - 4 * k, x - 22 * k, top - 12 * k, x, top + 6 * k);
        p.Close();
        return p;
    }

    /// <summary>The apple's stalk and leaf; with <paramref name="edge"/> only the white edge under them.</summary>
    private static void Leaf(SKCanvas c, float x, float top, float k, bool edge)
    {
        using var stalk = new SKPath();
        stalk.MoveTo(x, top + 8 * k);
        stalk.QuadTo(x - 1 * k, top - 6 * k, x + 5 * k, top - 16 * k);
        using var leaf = new SKPath();
        leaf.MoveTo(x + 4 * k, top - 6 * k);
        leaf.CubicTo(x + 14 * k, top - 24 * k, x + 32 * k, top - 22 * k, x + 40 * k, top - 14 * k);
        leaf.CubicTo(x + 30 * k, top - 2 * k, x + 14 * k, top + 2 * k, x + 4 * k, top - 6 * k);
        leaf.Close();
        if (edge)
        {
            using var white = Art.Stroke(SKColors.White, 12f * k);
            c.DrawPath(stalk, white);
            c.DrawPath(leaf, white);
            return;
        }
        using (var line = Art.Stroke(Palette.StemBrown.Line, 7f * k)) c.DrawPath(stalk, line);
        using (var fill = Art.Stroke(Palette.StemBrown.Base, 3.5f * k)) c.DrawPath(stalk, fill);
        Art.Shaded(c, leaf, Palette.LeafGreen, line: 3f * k, gloss: 0.6f, shadow: false);
        using var vein = Art.Stroke(Art.Alpha(Palette.LeafGreen.Line, 0.7f), 2f * k);
        c.DrawLine(x + 8 * k, top - 7 * k, x + 34 * k, top - 14 * k, vein);
    }

    /// <summary>
    /// The round badge the map's buttons wear: a shaded rosy rim (with a shine along its top
    /// when asked) round a domed cream face. Returns the face; the caller outlines the disc.
    /// </summary>
    internal static SKPath Badge(SKCanvas c, float cx, float cy, float r, float rim, bool shine)
    {
        using var disc = Art.Circle(cx, cy, r);
        Art.DropShadow(c, disc, dy: 4f, sigma: 3f, strength: 0.45f);
        using (var rimPaint = Art.Fill(Palette.CardRim))
        {
            rimPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [Art.Mix(Palette.CardRim, SKColors.White, 0.4f), Palette.CardRim, Palette.CardRimDeep], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(disc, rimPaint);
        }
        Art.InnerShade(c, disc, Palette.CardRimDeep, 6f, 0.5f);
        if (shine)
            Art.Inside(c, disc, () =>
            {
                using var gleam = Art.Stroke(Art.Alpha(SKColors.White, 0.55f), 3.5f);
                gleam.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.4f);
                c.Save();
                c.Translate(0, 3f);
                c.DrawPath(disc, gleam);
                c.Restore();
            });

        var face = Art.Circle(cx, cy, r - rim);
        using (var seam = Art.Blurred(Art.Alpha(Palette.CardLine, 0.45f), 2f))
        {
            c.Save();
            c.Translate(0, 2.5f);
            c.DrawPath(face, seam);
            c.Restore();
        }
        using (var fill = Art.Fill(Palette.CardCream))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 14, cy - 18), (r - rim) * 1.5f,
                [SKColors.White, Palette.CardCream, Palette.CardBlush], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(face, fill);
        }
        Art.InnerShade(c, face, Palette.CardRimDeep, 7f, 0.25f);
        using (var faceLine = Art.Stroke(Art.Alpha(Palette.CardLine, 0.55f), 2.5f)) c.DrawPath(face, faceLine);
        return face;
    }

    /// <summary>
    /// The "back to my level" button, 140×140: a cream plate in a rosy rim with a pink crosshair on
    /// it and the little apple marker standing in the middle of the sights.
    /// </summary>
    public static void FoundTarget(SKCanvas c)
    {
        const float cx = 70, cy = 67, r = 60, rim = 11;
        using var disc = Art.Circle(cx, cy, r);
        using var face = Badge(c, cx, cy, r, rim, shine: false);

        // The sights: a ring with four ticks reaching in and out of it.
        var sight = Palette.LevelPink;
        const float ring = 30f;
        using var ringLine = Art.Circle(cx, cy + 2, ring);
        using var ringShape = Art.Thick(ringLine, 7f);
        var ticks = new List<SKPath> { ringShape };
        foreach (var (dx, dy) in new[] { (0f, -1f), (1f, 0f), (0f, 1f), (-1f, 0f) })
        {
            using var tick = Art.Line(cx + dx * (ring - 6), cy + 2 + dy * (ring - 6), cx + dx * (ring + 13), cy + 2 + dy * (ring + 13));
            ticks.Add(Art.Thick(tick, 7f));
        }
        using var sights = Art.Union([.. ticks]);
        foreach (var t in ticks.Skip(1)) t.Dispose();
        Art.Shaded(c, sights, sight, line: 2.5f, gloss: 0.6f);

        // The marker in the middle, small.
        using var apple = PinApple(cx, cy - 24, 0.3f);
        using (var edge = Art.Stroke(SKColors.White, 5f))
        {
            Art.DropShadow(c, apple, dy: 2f, sigma: 1.5f, strength: 0.45f);
            c.DrawPath(apple, edge);
        }
        Leaf(c, cx, cy - 24, 0.3f, edge: true);
        Art.Shaded(c, apple, Palette.AppleRed, line: 2f, gloss: 1f, shadow: false);
        Leaf(c, cx, cy - 24, 0.3f, edge: false);

        Art.Outline(c, disc, Palette.CardLine, 3.5f);
        Art.Gloss(c, disc, 0.55f);
    }
}
