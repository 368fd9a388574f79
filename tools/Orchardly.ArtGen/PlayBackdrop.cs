using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The play scene's background, 1440×2560 (shown 720×1280 behind the board and the top bar):
/// an orchard at golden hour seen over rolling hills, rows of fruit trees running back to a lilac
/// horizon under a rosy sky. It is kept soft on purpose: low contrast, washed with haze towards
/// the distance, and darkened towards the edges, since the board, the goal panel and the top bar
/// cover most of it and must stay the brightest things on screen.
/// </summary>
internal static class PlayBackdrop
{
    public const int Width = 1440, Height = 2560;

    private static readonly SKColor SkyTop = new(104, 84, 156);
    private static readonly SKColor SkyRose = new(204, 146, 192);
    private static readonly SKColor SkyPeach = new(252, 196, 180);
    private static readonly SKColor Haze = new(226, 184, 202);
    private static readonly SKColor Dusk = new(64, 70, 104);      // what the shade side of things leans to
    private static readonly SKColor Night = new(58, 40, 84);     // the play camera's clear colour
    private static readonly SKColor Sun = new(255, 240, 214);

    private const float Horizon = 900f;

    /// <summary>One band of hills, far to near: its ridge, colour, how hazy, and the trees planted on it.</summary>
    private sealed record Band(float Y, float Rise, float Wave, uint Seed, SKColor Grass, float Mist, float Tree, float Spacing, float Jitter);

    private static readonly Band[] Bands =
    [
        new(Horizon - 30, 110, 0.0042f, 11, new SKColor(150, 126, 180), 0.55f, 0, 0, 0),
        new(Horizon + 50, 80, 0.0051f, 12, new SKColor(118, 130, 158), 0.45f, 13, 34, 4),
        new(Horizon + 190, 100, 0.0043f, 13, new SKColor(102, 138, 136), 0.36f, 22, 58, 8),
        new(Horizon + 410, 130, 0.0036f, 14, new SKColor(92, 142, 116), 0.26f, 36, 96, 14),
        new(Horizon + 740, 150, 0.0029f, 15, new SKColor(86, 142, 104), 0.17f, 58, 156, 22),
        new(Horizon + 1160, 150, 0.0024f, 16, new SKColor(88, 146, 98), 0.1f, 0, 0, 0),
    ];

    public static void Draw(SKCanvas c)
    {
        Sky(c);
        Clouds(c);
        for (int i = 0; i < Bands.Length; i++)
        {
            var band = Bands[i];
            Hill(c, band);
            if (band.Tree > 0) Orchard(c, band);
            // Mist gathers in the hollow behind each nearer hill.
            if (i + 1 < Bands.Length) Mist(c, Bands[i + 1].Y - Bands[i + 1].Rise * 0.6f, 0.22f - i * 0.03f);
        }
        Meadow(c, Bands[^1]);
        FramingTrees(c);
        Wash(c);
        Vignette(c);
    }

    // ---- sky ---------------------------------------------------------------------------------

    private static void Sky(SKCanvas c)
    {
        using (var sky = Art.Fill(SkyTop))
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Horizon + 80),
                [SkyTop, Art.Mix(SkyTop, SkyRose, 0.6f), SkyRose, SkyPeach], [0f, 0.35f, 0.7f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, Horizon + 200, sky);
        }
        // The sun, low and to the right, mostly a glow: the disc itself is soft and half behind the hills.
        const float sx = 1060, sy = Horizon - 70;
        using (var glow = Art.Fill(Sun))
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(sx, sy), 760,
                [Art.Alpha(Sun, 0.85f), Art.Alpha(Sun, 0.35f), Art.Alpha(Sun, 0f)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, Horizon + 400, glow);
        }
        using (var disc = Art.Blurred(Art.Alpha(new SKColor(255, 248, 232), 0.9f), 10f)) c.DrawCircle(sx, sy, 74, disc);
    }

    private static void Clouds(SKCanvas c)
    {
        var dice = new Dice(4242);
        foreach (var (x, y, w) in new[] { (180f, 190f, 300f), (1180f, 120f, 360f), (700f, 330f, 420f), (260f, 560f, 260f), (1260f, 520f, 240f), (820f, 700f, 300f) })
        {
            // A cloud is a few overlapping soft puffs: lit rose on top, lilac underneath.
            float depth = y / Horizon;
            using var under = Art.Blurred(Art.Alpha(Art.Mix(SkyTop, SkyRose, 0.5f), 0.35f), 18f);
            using var puff = Art.Blurred(Art.Alpha(Art.Mix(SKColors.White, SkyPeach, depth), 0.55f - depth * 0.15f), 14f);
            int n = 5;
            for (int i = 0; i < n; i++)
            {
                float px = x - w * 0.5f + w * (i + 0.5f) / n + dice.Range(-18, 18);
                float r = w * dice.Range(0.13f, 0.2f) * (1f - MathF.Abs(i - (n - 1) * 0.5f) / n);
                c.DrawOval(px, y + r * 0.35f + 10, r * 1.5f, r * 0.55f, under);
            }
            for (int i = 0; i < n; i++)
            {
                float px = x - w * 0.5f + w * (i + 0.5f) / n + dice.Range(-18, 18);
                float r = w * dice.Range(0.14f, 0.22f) * (1.1f - MathF.Abs(i - (n - 1) * 0.5f) / n);
                c.DrawOval(px, y - r * 0.25f, r * 1.3f, r * 0.75f, puff);
            }
        }
    }

    // ---- hills and the orchard on them ---------------------------------------------------------

    /// <summary>Height of a band's ridge at x: a couple of slow waves of fixed phase.</summary>
    private static float Ridge(Band b, float x)
    {
        float p = b.Seed * 1.7f;
        return b.Y - b.Rise * (0.55f + 0.3f * MathF.Sin(x * b.Wave + p) + 0.15f * MathF.Sin(x * b.Wave * 2.3f + p * 2.1f));
    }

    private static SKColor Hazed(SKColor colour, float mist) => Art.Mix(colour, Haze, mist);

    /// <summary>A colour family in the evening light: shade sides bluer, lit sides warmer.</summary>
    private static Tint AtDusk(Tint t) => new(Art.Mix(t.Base, Dusk, 0.28f), Art.Mix(t.Light, Sun, 0.2f), Art.Mix(t.Dark, Dusk, 0.4f), Art.Mix(t.Line, Dusk, 0.3f));

    private static void Hill(SKCanvas c, Band b)
    {
        using var hill = new SKPath();
        hill.MoveTo(-10, Height + 10);
        for (float x = -10; x <= Width + 10; x += 20) hill.LineTo(x, Ridge(b, x));
        hill.LineTo(Width + 10, Height + 10);
        hill.Close();
        var top = Hazed(Art.Mix(b.Grass, SkyPeach, 0.25f), b.Mist);
        var foot = Hazed(Art.Mix(b.Grass, new SKColor(70, 110, 90), 0.25f), b.Mist);
        using (var grass = Art.Fill(top))
        {
            grass.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Y - b.Rise), new SKPoint(0, b.Y + 320),
                [top, Hazed(b.Grass, b.Mist), foot], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(hill, grass);
        }
        // Mown alleys between the rows: faint lighter bands that follow the hill's shape.
        Art.Inside(c, hill, () =>
        {
            using var alley = Art.Stroke(Art.Alpha(Hazed(Art.Mix(b.Grass, Sun, 0.4f), b.Mist), 0.16f), 10f + (1f - b.Mist) * 18f);
            alley.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
            for (int k = 1; k <= 3; k++)
            {
                using var band = new SKPath();
                float down = b.Rise * 0.6f + k * (40f + (1f - b.Mist) * 70f);
                band.MoveTo(-10, Ridge(b, -10) + down);
                for (float x = 10; x <= Width + 10; x += 20) band.LineTo(x, Ridge(b, x) + down);
                c.DrawPath(band, alley);
            }
        });

        // The low sun catches the crest: a thin warm rim along the ridge.
        using var crest = Art.Stroke(Art.Alpha(Sun, 0.5f * (1f - b.Mist * 0.5f)), 3f + (1f - b.Mist) * 3f);
        crest.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        using var ridge = new SKPath();
        ridge.MoveTo(-10, Ridge(b, -10) + 2);
        for (float x = 10; x <= Width + 10; x += 20) ridge.LineTo(x, Ridge(b, x) + 2);
        c.DrawPath(ridge, crest);
    }

    /// <summary>Two rows of trees planted along a hill, the front row a touch bigger and lower.</summary>
    private static void Orchard(SKCanvas c, Band b)
    {
        var dice = new Dice(b.Seed * 7919u);
        for (int row = 0; row < 2; row++)
        {
            float s = b.Tree * (1f + row * 0.18f);
            float down = b.Rise * 0.25f + row * s * 0.9f;
            float start = -b.Spacing * 0.5f + dice.Range(0, b.Spacing) + row * b.Spacing * 0.5f;
            for (float x = start; x < Width + b.Spacing; x += b.Spacing * dice.Range(0.85f, 1.2f))
            {
                // Now and then a tree is missing from the row, so it reads as planted, not printed.
                if (dice.Next() % 9 == 0) continue;
                float tx = x + dice.Range(-b.Jitter, b.Jitter);
                float ty = Ridge(b, tx) + down + s * 0.9f + dice.Range(-b.Jitter, b.Jitter) * 0.3f;
                var fruit = (dice.Next() % 3) switch { 0 => Palette.PearGreen.Base, 1 => Palette.PeachPink.Base, _ => Palette.AppleRed.Base };
                Tree(c, tx, ty, s * dice.Range(0.9f, 1.1f), b.Mist * (1f - row * 0.15f), fruit, dice.Next());
            }
        }
    }

    /// <summary>
    /// A round fruit tree standing at (x, y): a short trunk, a lobed crown lit from the sun side,
    /// and fruit when it is near enough to see. <paramref name="mist"/> washes it towards the haze.
    /// </summary>
    private static void Tree(SKCanvas c, float x, float y, float s, float mist, SKColor fruit, uint seed)
    {
        var dice = new Dice(seed);
        var leaf = AtDusk(Palette.Leaf);
        var bark = AtDusk(Palette.Bark);

        // Its shadow falls away from the sun, to the left.
        using (var shadow = Art.Fill(Art.Alpha(Hazed(new SKColor(50, 80, 70), mist), 0.28f * (1f - mist))))
        {
            if (s > 30) shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.08f);
            c.DrawOval(x - s * 0.35f, y, s * 1.05f, s * 0.22f, shadow);
        }

        using var trunk = Art.RoundedPolygon([new(x - s * 0.13f, y), new(x - s * 0.08f, y - s * 1.2f), new(x + s * 0.08f, y - s * 1.2f), new(x + s * 0.13f, y)], s * 0.05f);
        using (var wood = Art.Fill(Hazed(bark.Base, mist)))
        {
            wood.Shader = SKShader.CreateLinearGradient(new SKPoint(x - s * 0.13f, 0), new SKPoint(x + s * 0.13f, 0),
                [Hazed(bark.Dark, mist), Hazed(bark.Base, mist), Hazed(bark.Light, mist)], SKShaderTileMode.Clamp);
            c.DrawPath(trunk, wood);
        }

        float cy = y - s * 1.55f;
        var lobes = new List<SKPath> { Art.Circle(x, cy, s * 0.78f) };
        for (int i = 0; i < 6; i++)
        {
            float a = (i / 6f + dice.Range(-0.04f, 0.04f)) * MathF.Tau;
            float r = s * dice.Range(0.42f, 0.52f);
            lobes.Add(Art.Circle(x + MathF.Cos(a) * s * 0.55f, cy + MathF.Sin(a) * s * 0.45f, r));
        }
        using var crown = Art.Union([.. lobes]);
        foreach (var lobe in lobes) lobe.Dispose();

        var b = crown.Bounds;
        using (var green = Art.Fill(Hazed(leaf.Base, mist)))
        {
            green.Shader = SKShader.CreateRadialGradient(new SKPoint(b.Left + b.Width * 0.7f, b.Top + b.Height * 0.28f), b.Width * 0.95f,
                [Hazed(Art.Mix(leaf.Light, Sun, 0.3f), mist), Hazed(leaf.Base, mist), Hazed(leaf.Dark, mist)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(crown, green);
        }
        if (s > 20)
        {
            // Clumps of leaves: darker patches low on the shadow side, lighter ones towards the sun.
            Art.Inside(c, crown, () =>
            {
                using var dark = Art.Fill(Art.Alpha(Hazed(leaf.Dark, mist), 0.35f));
                using var light = Art.Fill(Art.Alpha(Hazed(leaf.Light, mist), 0.35f));
                for (int i = 0; i < 7; i++)
                {
                    float px = x + dice.Range(-0.7f, 0.7f) * s, py = cy + dice.Range(-0.6f, 0.6f) * s;
                    bool lit = px - x > (py - cy) * 0.6f;
                    c.DrawCircle(px, py, s * dice.Range(0.16f, 0.24f), lit ? light : dark);
                }
            });
        }
        using (var line = Art.Stroke(Art.Alpha(Hazed(leaf.Line, mist), 0.45f * (1f - mist)), MathF.Max(1f, s * 0.035f)))
            c.DrawPath(crown, line);

        if (s > 18)
        {
            using var ripe = Art.Fill(Hazed(fruit, mist));
            using var shine = Art.Fill(Art.Alpha(Hazed(SKColors.White, mist), 0.7f));
            // Fruit stays fruit-sized on the big near trees: more of it, not bigger.
            int count = s > 120 ? 16 : s > 40 ? 7 : 4;
            for (int i = 0; i < count; i++)
            {
                float a = dice.Range(0, MathF.Tau), d = MathF.Sqrt(dice.Range(0.1f, 1f)) * s * 0.7f;
                float fx = x + MathF.Cos(a) * d, fy = cy + MathF.Sin(a) * d * 0.8f;
                float fr = MathF.Min(s * 0.085f, 11f);
                c.DrawCircle(fx, fy, fr, ripe);
                c.DrawCircle(fx - fr * 0.35f, fy - fr * 0.35f, fr * 0.35f, shine);
            }
        }
    }

    /// <summary>A soft band of haze lying along a valley.</summary>
    private static void Mist(SKCanvas c, float y, float strength)
    {
        if (strength <= 0) return;
        using var mist = Art.Fill(Haze);
        mist.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 90), new SKPoint(0, y + 60),
            [Art.Alpha(Haze, 0f), Art.Alpha(Haze, strength), Art.Alpha(Haze, 0f)], [0f, 0.7f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, y - 90, Width, 150, mist);
    }

    // ---- the meadow in front -----------------------------------------------------------------

    private static void Meadow(SKCanvas c, Band b)
    {
        var dice = new Dice(909);
        // Tufts of grass and small flowers, thicker towards the bottom.
        using var blade = Art.Stroke(Art.Alpha(Hazed(Palette.MeadowShade, 0.35f), 0.3f), 3f);
        using var lit = Art.Stroke(Art.Alpha(Hazed(Palette.MeadowFresh, 0.1f), 0.3f), 2.5f);
        for (int i = 0; i < 260; i++)
        {
            float x = dice.Range(0, Width), t = dice.Range(0, 1);
            float y = Ridge(b, x) + 40 + t * t * (Height - b.Y);
            float h = 10 + t * 22;
            for (int k = -1; k <= 1; k++)
            {
                c.DrawLine(x + k * 4, y, x + k * (h * 0.35f) + 2, y - h, blade);
                c.DrawLine(x + k * 4 + 1.5f, y, x + k * (h * 0.35f) + 3.5f, y - h * 0.8f, lit);
            }
        }
        SKColor[] petals = [new(255, 236, 244), new(255, 196, 214), new(250, 226, 150), new(214, 200, 250)];
        for (int i = 0; i < 90; i++)
        {
            float x = dice.Range(0, Width), t = dice.Range(0, 1);
            float y = Ridge(b, x) + 60 + t * (Height - b.Y - 80);
            float r = 4 + t * 5;
            var colour = Hazed(petals[i % petals.Length], 0.15f);
            using var petal = Art.Fill(colour);
            foreach (var p in Art.RegularPoints(x, y, 5, r * 0.8f, dice.Range(0, 72)))
                c.DrawCircle(p, r * 0.6f, petal);
            using var heart = Art.Fill(Hazed(new SKColor(250, 200, 80), 0.15f));
            c.DrawCircle(x, y, r * 0.45f, heart);
        }
    }

    /// <summary>
    /// Two big near trees standing just outside the picture, whose crowns reach in at the lower
    /// corners and frame the booster bar; then a few fireflies drifting over the meadow.
    /// </summary>
    private static void FramingTrees(SKCanvas c)
    {
        Tree(c, -70, 2700, 270, 0.06f, Palette.AppleRed.Base, 5150);
        Tree(c, 1530, 2760, 290, 0.06f, Palette.PeachPink.Base, 5151);

        var dice = new Dice(3131);
        var glow = new SKColor(255, 236, 170);
        using var halo = Art.Blurred(Art.Alpha(glow, 0.45f), 7f);
        using var core = Art.Fill(Art.Alpha(new SKColor(255, 250, 220), 0.85f));
        for (int i = 0; i < 34; i++)
        {
            float x = dice.Range(20, Width - 20), y = dice.Range(Horizon + 300, Height - 40);
            float r = 2.5f + (y - Horizon) / Height * 4f * dice.Range(0.6f, 1.2f);
            c.DrawCircle(x, y, r * 3.2f, halo);
            c.DrawCircle(x, y, r * 0.8f, core);
        }
    }

    // ---- haze and vignette -------------------------------------------------------------------

    /// <summary>An overall warm wash, strongest at the horizon, that takes the edge off every contrast.</summary>
    private static void Wash(SKCanvas c)
    {
        using var wash = Art.Fill(Haze);
        wash.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
            [Art.Alpha(Haze, 0.12f), Art.Alpha(Haze, 0.32f), Art.Alpha(Haze, 0.16f), Art.Alpha(Haze, 0.1f)],
            [0f, Horizon / Height, (Horizon + 700) / Height, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, Width, Height, wash);
    }

    /// <summary>Darkens the picture towards its edges and corners, into the scene's plum clear colour.</summary>
    private static void Vignette(SKCanvas c)
    {
        using var shade = Art.Fill(Night);
        var centre = new SKPoint(Width * 0.5f, Height * 0.52f);
        var stretch = SKMatrix.CreateScale(1f, Height / (float)Width * 0.82f, centre.X, centre.Y);
        shade.Shader = SKShader.CreateRadialGradient(centre, Width * 0.82f,
            [Art.Alpha(Night, 0f), Art.Alpha(Night, 0f), Art.Alpha(Night, 0.3f), Art.Alpha(Night, 0.62f)],
            [0f, 0.5f, 0.8f, 1f], SKShaderTileMode.Clamp, stretch);
        c.DrawRect(0, 0, Width, Height, shade);
    }
}
