using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The map's ten background pictures, 1440×2560 each (shown 720×1280), stacked with map_1 at
/// the bottom and map_10 at the top. The orchard is laid out once as one tall scene and every
/// picture is a window onto it, so neighbouring pictures join without a seam. The walk starts
/// in a sunny orchard of apples and pears, passes a vegetable patch, beehives and a barn among
/// plum and lemon trees, crosses a stream by the windmill and a brook below a waterfall, goes
/// through cherry blossom by a pond and past a hot-air balloon into candy country (the
/// gingerbread cottage, a chocolate river under gumdrop mountains) and ends at a candy castle
/// under a rainbow. Everything big stands at the sides: the middle, where the game draws the
/// path and the level buttons, stays a calm meadow, and the water is crossed where the path is.
/// </summary>
internal static partial class Orchard
{
    public const int Width = 1440, SheetHeight = 2560, Sheets = 10;
    private const float Total = SheetHeight * Sheets;

    // The calm middle: from 22% to 78% of the width only grass, tiny flowers, paths and water.
    private const float CalmLeft = Width * 0.22f, CalmRight = Width * 0.78f;

    // The top of the strip is sky down to the horizon hills; the meadow starts below them.
    private const float Horizon = 980f;

    /// <summary>Scene y of a point <paramref name="y"/> down from the top of picture <paramref name="sheet"/>.</summary>
    private static float On(int sheet, float y) => (Sheets - sheet) * SheetHeight + y;

    // Where the game puts the level buttons (the map scene's level positions): canvas units up from
    // the bottom of map_1, shown at half the pictures' pixels.
    public const int Levels = 100;
    private const float FirstLevelY = 300f, LevelSpacing = 116f, Swing = 210f, SwingStep = 0.62f, Scale = 2f;
    public const float ButtonRadius = 44f * Scale;

    /// <summary>The middle of level <paramref name="n"/>'s button in scene pixels.</summary>
    public static SKPoint LevelAt(int n) =>
        new(Width * 0.5f + Scale * Swing * MathF.Sin((n - 1) * SwingStep), Total - Scale * (FirstLevelY + LevelSpacing * (n - 1)));

    /// <summary>A point <paramref name="t"/> of the way along the path from level <paramref name="n"/> to the next.</summary>
    private static SKPoint Along(int n, float t)
    {
        var a = LevelAt(n);
        var b = LevelAt(n + 1);
        return new SKPoint(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    }

    /// <summary>The unit direction of the path from level <paramref name="n"/> up to the next.</summary>
    private static SKPoint Heading(int n)
    {
        var a = LevelAt(n);
        var b = LevelAt(n + 1);
        float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        return new SKPoint(dx / len, dy / len);
    }

    /// <summary>How deep into candy country a scene y lies: 0 up to the middle of map_7, 1 from the middle of map_9.</summary>
    private static float Magic(float y)
    {
        float t = Math.Clamp((On(7, 1200) - y) / (On(7, 1200) - On(9, 900)), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>How thick the cherry blossom lies at a scene y: 1 from the foot of map_6 to the middle of map_7, fading either side.</summary>
    private static float Bloom(float y)
    {
        float low = On(6, 2300), high = On(7, 1300);
        float t = y > low ? 1f - (y - low) / 700f : y < high ? 1f - (high - y) / 700f : 1f;
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>1 at the sides, <paramref name="middle"/> across the calm band, eased in between.</summary>
    private static float SideWeight(float x, float middle)
    {
        float d = MathF.Abs(x - Width * 0.5f) / (Width * 0.5f);
        float t = Math.Clamp((d - 0.38f) / 0.3f, 0f, 1f);
        return middle + (1f - middle) * t * t * (3f - 2f * t);
    }

    /// <summary>Paints picture <paramref name="number"/> (1 at the bottom of the map, 10 at the top).</summary>
    public static void Sheet(SKCanvas c, int number)
    {
        float top = On(number, 0);
        Window(c, new SKRect(0, top, Width, top + SheetHeight));
    }

    /// <summary>Scene y of the join between picture <paramref name="lower"/> and the one above it.</summary>
    public static float JoinAbove(int lower) => On(lower, 0);

    /// <summary>
    /// Paints any part of the scene (scene y runs down from the top of map_10) with its top left at
    /// the canvas origin. The pictures are windows of this; so is the join check on the contact sheet.
    /// </summary>
    public static void Window(SKCanvas c, SKRect window)
    {
        float top = window.Top;
        c.Save();
        c.Translate(0, -top);
        c.ClipRect(window);

        Meadow(c, window);
        if (window.Top < Horizon + 200) SkyAndHorizon(c);
        SideShade(c, window);
        Patches(c, window);
        foreach (var hill in Hills)
            if (Near(window, hill.X - hill.Rx, hill.Y - hill.Ry, hill.X + hill.Rx, hill.Y + hill.Ry))
                SideHill(c, hill);
        foreach (var brook in Brooks.Value)
            if (Near(window, 0, brook.Top, Width, brook.Bottom)) brook.Draw(c);
        Scatter(c, window);
        foreach (var thing in Layout.Value.Where(t => Near(window, t.Bounds)).OrderBy(t => t.Depth))
            thing.Draw(c);
        c.Restore();
    }

    /// <summary>
    /// Anything big that stands where a level button, its stars or the player's marker over it would
    /// hide it, as lines of text; empty when the walk is clear. The contact sheet prints these.
    /// </summary>
    public static List<string> Crowding()
    {
        var found = new List<string>();
        foreach (var thing in Layout.Value)
        {
            if (thing.Name is null) continue;
            for (int n = 1; n <= Levels; n++)
            {
                var p = LevelAt(n);
                // The button, the stars below it, and the marker standing over it.
                var keep = new SKRect(p.X - ButtonRadius - 8, p.Y - ButtonRadius - 150, p.X + ButtonRadius + 8, p.Y + ButtonRadius + 50);
                if (!keep.IntersectsWith(thing.Body)) continue;
                int sheet = Sheets - (int)(p.Y / SheetHeight);
                found.Add($"{thing.Name} on map_{sheet} near level {n}");
            }
        }
        return found;
    }

    private static bool Near(SKRect window, SKRect bounds) => Near(window, bounds.Left, bounds.Top, bounds.Right, bounds.Bottom);

    // Blurred shadows and glows reach a little past a thing's own outline.
    private static bool Near(SKRect window, float left, float top, float right, float bottom) =>
        bottom > window.Top - 120 && top < window.Bottom + 120 && right > window.Left - 120 && left < window.Right + 120;

    // ------------------------------------------------------------------ the ground

    /// <summary>The grass: warm and sunny at the bottom, fresher and minty towards the candy top.</summary>
    private static void Meadow(SKCanvas c, SKRect window)
    {
        var stops = MeadowStops;
        using var paint = Art.Fill(Palette.MeadowMid);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Total),
            [.. stops.Select(s => s.Colour)], [.. stops.Select(s => s.At / Total)], SKShaderTileMode.Clamp);
        c.DrawRect(window, paint);
    }

    // The grass colour down the strip: candy under the rainbow, mint through candy country, fresh
    // by the blossom, and warm sunny green through the orchard at the start.
    private static readonly (float At, SKColor Colour)[] MeadowStops =
    [
        (0f, Palette.MeadowCandy), (On(9, 1800), Palette.MeadowCandy), (On(8, 1300), Palette.MeadowMint),
        (On(6, 1300), Palette.MeadowFresh), (On(3, 1300), Palette.MeadowMid), (Total, Palette.MeadowLow),
    ];

    /// <summary>The sides of the meadow a shade deeper, so the middle reads as the open walk.</summary>
    private static void SideShade(SKCanvas c, SKRect window)
    {
        var deep = Art.Alpha(Palette.MeadowShade, 0.2f);
        var clear = Palette.MeadowShade.WithAlpha(0);
        using var across = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, 0),
            [deep, clear, clear, deep], [0f, 0.24f, 0.76f, 1f], SKShaderTileMode.Clamp);
        // No shade on the sky: it fades in below the horizon hills.
        using var down = SKShader.CreateLinearGradient(new SKPoint(0, Horizon - 220), new SKPoint(0, Horizon + 120),
            [SKColors.Black.WithAlpha(0), SKColors.Black], SKShaderTileMode.Clamp);
        using var paint = Art.Fill(SKColors.White);
        paint.Shader = SKShader.CreateCompose(across, down, SKBlendMode.DstIn);
        c.DrawRect(window, paint);
    }

    private readonly record struct Patch(float X, float Y, float Rx, float Ry, float Turn, SKColor Colour);

    /// <summary>Big soft blots of lighter and deeper grass (and, in candy country, pink and lilac).</summary>
    private static readonly Lazy<List<Patch>> PatchList = new(() =>
    {
        var dice = new Dice(0x51A7u);
        var list = new List<Patch>();
        for (int i = 0; i < 260; i++)
        {
            float x = dice.Range(-160, Width + 160), y = dice.Range(Horizon + 80, Total + 100);
            float rx = dice.Range(170, 420), ry = dice.Range(60, 140), turn = dice.Range(-12, 12);
            float pick = dice.Range(0, 1), tone = dice.Range(0, 1);
            float strength = 0.16f * SideWeight(x, 0.45f);
            SKColor colour;
            if (tone < Magic(y) * 0.6f)
                colour = Art.Alpha(pick < 0.5f ? new SKColor(255, 190, 220) : new SKColor(214, 196, 255), strength * 1.6f);
            else
                colour = pick < 0.55f ? Art.Alpha(new SKColor(220, 246, 170), strength * 1.3f) : Art.Alpha(Palette.MeadowShade, strength);
            list.Add(new Patch(x, y, rx, ry, turn, colour));
        }
        return list;
    });

    private static void Patches(SKCanvas c, SKRect window)
    {
        foreach (var p in PatchList.Value)
        {
            // Turned, a blot can reach its long radius in any direction; its blur reaches further still.
            float reach = MathF.Max(p.Rx, p.Ry);
            if (!Near(window, p.X - reach, p.Y - reach, p.X + reach, p.Y + reach)) continue;
            using var paint = Art.Blurred(p.Colour, 34f);
            c.Save();
            c.RotateDegrees(p.Turn, p.X, p.Y);
            c.DrawOval(p.X, p.Y, p.Rx, p.Ry, paint);
            c.Restore();
        }
    }

    private static void GroundShadow(SKCanvas c, float x, float y, float rx, float ry, float strength = 0.3f)
    {
        using var paint = Art.Blurred(Art.Alpha(Palette.MeadowShade, strength), MathF.Max(3f, ry * 0.3f));
        c.DrawOval(x, y, rx, ry, paint);
    }

    private readonly record struct HillSpot(float X, float Y, float Rx, float Ry);

    // Little hills, mostly off the edge so only their rounded inner slope shows.
    private static readonly HillSpot[] Hills =
    [
        new(-40, On(1, 2240), 330, 230),
        new(1510, On(1, 560), 330, 230),
        new(1500, On(2, 720), 320, 220),
        new(-70, On(2, 2480), 280, 200),
        new(-60, On(3, 2380), 300, 210),
        new(1510, On(3, 700), 330, 230),
        new(-70, On(4, 2200), 300, 210),
        new(-70, On(5, 2420), 300, 210),
        new(1500, On(5, 260), 280, 200),
        new(-60, On(6, 560), 300, 210),
        new(1500, On(6, 1850), 300, 210),
        new(-70, On(7, 2420), 300, 210),
        new(1510, On(7, 1000), 300, 220),
        new(-60, On(8, 300), 280, 200),
        new(1510, On(8, 2150), 300, 210),
        new(-60, On(10, 1700), 300, 210),
    ];

    /// <summary>
    /// A low grassy mound: its shade thrown onto the meadow to the lower right, lit along its top and
    /// deeper towards its foot, with an outline only over its rounded top so the foot melts into the grass.
    /// </summary>
    private static void SideHill(SKCanvas c, HillSpot h)
    {
        float m = Magic(h.Y);
        var tint = Tint.From(Art.Mix(Palette.Hill.Base, new SKColor(150, 222, 176), m), light: 0.38f, dark: 0.24f, line: 0.45f);
        var box = new SKRect(h.X - h.Rx, h.Y - h.Ry, h.X + h.Rx, h.Y + h.Ry);
        GroundShadow(c, h.X + 34, h.Y + 30, h.Rx * 1.02f, h.Ry * 0.98f, 0.26f);
        using var hill = Art.Oval(h.X, h.Y, h.Rx, h.Ry);
        using (var body = Art.Fill(tint.Base))
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, box.Top), new SKPoint(0, box.Bottom),
                [tint.Light, Art.Mix(tint.Light, tint.Base, 0.6f), tint.Base, Art.Mix(tint.Base, tint.Dark, 0.6f)],
                [0f, 0.25f, 0.6f, 1f], SKShaderTileMode.Clamp);
            body.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawPath(hill, body);
        }
        // Sunlight along the brow, just inside the top edge.
        Art.Inside(c, hill, () =>
        {
            using var brow = Art.Stroke(Art.Alpha(SKColors.White, 0.45f), 16f);
            brow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
            c.DrawArc(new SKRect(box.Left + 14, box.Top + 14, box.Right - 14, box.Bottom - 14), 195f, 150f, false, brow);
        });
        using (var ridge = Art.Stroke(Art.Alpha(tint.Line, 0.6f), 4.5f))
        {
            ridge.Shader = SKShader.CreateLinearGradient(new SKPoint(0, box.Top), new SKPoint(0, h.Y + h.Ry * 0.1f),
                [Art.Alpha(tint.Line, 0.65f), Art.Alpha(tint.Line, 0.5f), tint.Line.WithAlpha(0)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawArc(box, 180f, 180f, false, ridge);
        }
    }

    // ------------------------------------------------------------------ the sky at the top

    /// <summary>
    /// The end of the walk: a pale sky with a soft sun, a rainbow arching over the last levels from
    /// clouds at both sides, and two rows of rolling candy hills on the horizon that melt into the meadow.
    /// </summary>
    private static void SkyAndHorizon(SKCanvas c)
    {
        using (var sky = Art.Fill(Palette.SkyHigh))
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Horizon - 200),
                [Palette.SkyHigh, Art.Mix(Palette.SkyHigh, Palette.SkyLow, 0.5f), Palette.SkyLow], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, Horizon, sky);
        }

        // The sun, up in the left corner.
        using (var halo = Art.Blurred(Art.Alpha(Palette.Spark, 0.75f), 46f)) c.DrawCircle(150, 150, 150, halo);
        using (var sun = Art.Circle(150, 150, 72))
        {
            var tint = Tint.From(new SKColor(255, 222, 110), light: 0.6f, dark: 0.12f, line: 0.35f);
            Art.Body(c, sun, tint);
            using var rim = Art.Stroke(Art.Alpha(Palette.FlameOuter, 0.35f), 4f);
            c.DrawPath(sun, rim);
        }

        // The rainbow: the six piece colours, softened, each band with a glow.
        var centre = new SKPoint(720, 900);
        SKColor[] bands =
        [
            Palette.Pieces[4].Tint.Base, Palette.Pieces[2].Tint.Base, Palette.Pieces[5].Tint.Base,
            Palette.Pieces[1].Tint.Base, Palette.Pieces[0].Tint.Base, Palette.Pieces[3].Tint.Base,
        ];
        const float outer = 780f, band = 30f;
        // Only the arch over the horizon: its feet are behind the hills and the clouds.
        c.Save();
        c.ClipRect(new SKRect(0, 0, Width, Horizon - 160));
        using (var glow = Art.Stroke(Art.Alpha(SKColors.White, 0.5f), band * 7.4f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 22f);
            c.DrawCircle(centre, outer - band * 3f, glow);
        }
        for (int i = 0; i < bands.Length; i++)
        {
            using var arc = Art.Stroke(Art.Alpha(Art.Mix(bands[i], SKColors.White, 0.3f), 0.8f), band + 1f);
            arc.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawCircle(centre, outer - band * (i + 0.5f), arc);
        }
        using (var shine = Art.Stroke(Art.Alpha(SKColors.White, 0.45f), 5f))
        {
            shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
            c.DrawCircle(centre, outer - band * 0.35f, shine);
        }
        c.Restore();

        // Small clouds in the open sky, and big ones where the rainbow comes down.
        Cloud(c, 1200, 230, 70, 0x77u);
        Cloud(c, 380, 470, 50, 0x78u);

        // The far hills: hazy candy colours, rolling along the horizon.
        RollingHills(c, Horizon - 330, 64f, 250f, 0x4A1u,
            [Art.Mix(Palette.CottonLilac.Base, Palette.SkyLow, 0.45f), Art.Mix(Palette.CottonPink.Base, Palette.SkyLow, 0.45f),
             Art.Mix(Palette.MeadowCandy, Palette.SkyLow, 0.4f)], Art.Mix(Palette.SkyLow, Palette.MeadowCandy, 0.3f));
        Cloud(c, 70, Horizon - 300, 120, 0x79u);
        Cloud(c, 1380, Horizon - 310, 120, 0x7Au);
        // The near hills: meadow green at their foot, so they melt into the grass below.
        RollingHills(c, Horizon - 190, 70f, 300f, 0x4A2u,
            [Art.Mix(Palette.MeadowCandy, SKColors.White, 0.28f), Art.Mix(Palette.MeadowCandy, new SKColor(255, 214, 230), 0.3f),
             Art.Mix(Palette.MeadowCandy, SKColors.White, 0.2f)], Palette.MeadowCandy);
    }

    /// <summary>A row of overlapping round hilltops along <paramref name="y"/>, each fading to <paramref name="foot"/>.</summary>
    private static void RollingHills(SKCanvas c, float y, float rise, float spread, uint seed, SKColor[] tops, SKColor foot)
    {
        var dice = new Dice(seed);
        float x = -120;
        int k = 0;
        while (x < Width + 120)
        {
            float rx = dice.Range(spread * 0.75f, spread * 1.15f), h = dice.Range(rise * 0.7f, rise * 1.3f);
            float top = y - h;
            using var hill = new SKPath();
            hill.MoveTo(x - rx, Horizon + 60);
            hill.LineTo(x - rx, y + rise);
            hill.CubicTo(x - rx * 0.7f, top, x + rx * 0.7f, top, x + rx, y + rise);
            hill.LineTo(x + rx, Horizon + 60);
            hill.Close();
            using (var fill = Art.Fill(foot))
            {
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, Horizon + 20),
                    [Art.Mix(tops[k % tops.Length], SKColors.White, 0.2f), tops[k % tops.Length], foot], [0f, 0.3f, 1f], SKShaderTileMode.Clamp);
                c.DrawPath(hill, fill);
            }
            // Only the rounded top gets a line: the foot melts away.
            using var ridge = new SKPath();
            ridge.MoveTo(x - rx, y + rise);
            ridge.CubicTo(x - rx * 0.7f, top, x + rx * 0.7f, top, x + rx, y + rise);
            using (var line = Art.Stroke(Art.Alpha(Art.Mix(tops[k % tops.Length], Palette.CardLine, 0.45f), 0.45f), 4f))
            {
                line.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, y + rise),
                    [Art.Alpha(Art.Mix(tops[k % tops.Length], Palette.CardLine, 0.45f), 0.5f), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
                c.DrawPath(ridge, line);
            }
            x += rx * dice.Range(1.1f, 1.4f);
            k++;
        }
    }

    private static void Cloud(SKCanvas c, float x, float y, float r, uint seed)
    {
        var dice = new Dice(seed);
        var parts = new List<SKPath> { Art.RoundRect(x - r * 1.5f, y - r * 0.3f, x + r * 1.5f, y + r * 0.45f, r * 0.38f) };
        for (int i = 0; i < 5; i++)
        {
            float px = x + r * (-1.1f + i * 0.55f) + dice.Range(-r * 0.1f, r * 0.1f);
            float pr = r * (i is 1 or 2 ? dice.Range(0.65f, 0.8f) : dice.Range(0.42f, 0.55f));
            parts.Add(Art.Circle(px, y - pr * 0.35f, pr));
        }
        using var cloud = Art.Union([.. parts]);
        foreach (var part in parts) part.Dispose();
        Art.DropShadow(c, cloud, dy: r * 0.08f, sigma: r * 0.08f, strength: 0.18f);
        Art.Body(c, cloud, Palette.Cloud);
        Art.InnerShade(c, cloud, Palette.Cloud.Dark, r * 0.18f, 0.6f);
        using (var line = Art.Stroke(Art.Alpha(Palette.Cloud.Line, 0.55f), 3.5f)) c.DrawPath(cloud, line);
    }

    // ------------------------------------------------------------------ small things in the grass

    private readonly record struct Fleck(float X, float Y, int Kind, float Size, float Turn, int Colour);

    private static readonly SKColor[] FlowerColours =
    [
        new(255, 255, 250), new(255, 196, 214), new(255, 230, 120), new(214, 196, 255), new(255, 170, 150),
    ];

    private static readonly SKColor[] SprinkleColours =
    [
        new(255, 120, 170), new(255, 214, 90), new(130, 200, 255), new(190, 150, 250), new(255, 255, 255), new(120, 220, 170),
    ];

    /// <summary>Grass tufts, tiny flowers, clover and (in candy country) sprinkles and sugar glints.</summary>
    private static readonly Lazy<List<Fleck>> Flecks = new(() =>
    {
        var dice = new Dice(0xB10Bu);
        var list = new List<Fleck>();
        for (int i = 0; i < 12800; i++)
        {
            float x = dice.Range(8, Width - 8), y = dice.Range(Horizon - 20, Total - 4);
            float keep = dice.Range(0, 1), kindRoll = dice.Range(0, 1), candyRoll = dice.Range(0, 1);
            float size = dice.Range(0.8f, 1.25f), turn = dice.Range(-180, 180);
            int colour = (int)(dice.Next() % 30u);
            if (keep > SideWeight(x, 0.4f)) continue;
            if (InWater(x, y, 40)) continue;
            bool candy = candyRoll < Magic(y) * 0.75f * SideWeight(x, 0.45f);
            int kind = candy ? (kindRoll < 0.6f ? 3 : 4) : kindRoll < 0.62f ? 0 : kindRoll < 0.9f ? 1 : 2;
            // Under the cherry trees some of the grass is strewn with fallen petals instead.
            if (!candy && kind != 1 && candyRoll > 1f - Bloom(y) * 0.45f) kind = 5;
            list.Add(new Fleck(x, y, kind, size, turn, colour));
        }
        return list;
    });

    private static void Scatter(SKCanvas c, SKRect window)
    {
        using var blade = Art.Stroke(SKColors.Black, 3.2f);
        using var petal = Art.Fill(SKColors.White);
        using var middle = Art.Fill(new SKColor(255, 206, 70));
        using var clover = Art.Fill(SKColors.Black);
        foreach (var s in Flecks.Value)
        {
            if (s.Y < window.Top - 40 || s.Y > window.Bottom + 40) continue;
            // Quieter in the calm middle, so the buttons stay the brightest thing there.
            float calm = SideWeight(s.X, s.Kind >= 3 ? 0.4f : 0.55f);
            var ground = GroundColour(s.Y);
            switch (s.Kind)
            {
                case 0: // a tuft of three blades
                {
                    blade.Color = Art.Alpha(Art.Mix(ground, Palette.MeadowShade, 0.45f), 0.75f * calm);
                    float h = 16f * s.Size;
                    using var tuft = new SKPath();
                    tuft.MoveTo(s.X - 7, s.Y); tuft.QuadTo(s.X - 7, s.Y - h * 0.5f, s.X - 11, s.Y - h * 0.8f);
                    tuft.MoveTo(s.X, s.Y); tuft.LineTo(s.X + 1, s.Y - h);
                    tuft.MoveTo(s.X + 7, s.Y); tuft.QuadTo(s.X + 7, s.Y - h * 0.5f, s.X + 12, s.Y - h * 0.75f);
                    c.DrawPath(tuft, blade);
                    blade.Color = Art.Alpha(Art.Mix(ground, SKColors.White, 0.35f), 0.5f * calm);
                    c.Save();
                    c.Translate(-1.5f, 0);
                    c.DrawPath(tuft, blade);
                    c.Restore();
                    break;
                }
                case 1: // a tiny five-petal flower
                {
                    float r = 4.4f * s.Size;
                    petal.Color = Art.Alpha(FlowerColours[s.Colour % FlowerColours.Length], 0.95f * calm);
                    using var shade = Art.Fill(Art.Alpha(Palette.MeadowShade, 0.25f * calm));
                    c.DrawCircle(s.X + 2, s.Y + 3, r * 2f, shade);
                    foreach (var p in Art.RegularPoints(s.X, s.Y, 5, r * 1.1f, s.Turn)) c.DrawCircle(p, r, petal);
                    middle.Color = Art.Alpha(new SKColor(255, 200, 64), calm);
                    c.DrawCircle(s.X, s.Y, r * 0.75f, middle);
                    break;
                }
                case 2: // clover
                {
                    clover.Color = Art.Alpha(Art.Mix(ground, Palette.MeadowShade, 0.3f), 0.6f * calm);
                    float r = 5.5f * s.Size;
                    foreach (var p in Art.RegularPoints(s.X, s.Y, 3, r, s.Turn)) c.DrawCircle(p, r, clover);
                    break;
                }
                case 3: // a sugar sprinkle
                {
                    var colour = SprinkleColours[s.Colour % SprinkleColours.Length];
                    c.Save();
                    c.RotateDegrees(s.Turn, s.X, s.Y);
                    using var shade = Art.Fill(Art.Alpha(Palette.MeadowShade, 0.3f * calm));
                    c.DrawRoundRect(new SKRect(s.X - 7 * s.Size + 1.5f, s.Y - 2.4f + 2.5f, s.X + 7 * s.Size + 1.5f, s.Y + 2.4f + 2.5f), 2.4f, 2.4f, shade);
                    using var fill = Art.Fill(Art.Alpha(colour, 0.95f * calm));
                    c.DrawRoundRect(new SKRect(s.X - 7 * s.Size, s.Y - 2.6f, s.X + 7 * s.Size, s.Y + 2.6f), 2.6f, 2.6f, fill);
                    using var lit = Art.Fill(Art.Alpha(SKColors.White, 0.6f * calm));
                    c.DrawRoundRect(new SKRect(s.X - 5 * s.Size, s.Y - 1.8f, s.X + 4 * s.Size, s.Y - 0.6f), 1f, 1f, lit);
                    c.Restore();
                    break;
                }
                case 5: // a fallen cherry petal
                {
                    c.Save();
                    c.RotateDegrees(s.Turn, s.X, s.Y);
                    float r = 5.5f * s.Size;
                    using var shade = Art.Fill(Art.Alpha(Palette.MeadowShade, 0.22f * calm));
                    c.DrawOval(s.X + 1.5f, s.Y + 2.5f, r * 1.3f, r * 0.8f, shade);
                    petal.Color = Art.Alpha(s.Colour % 3 == 0 ? Palette.Blossom.Light : Palette.Blossom.Base, 0.95f * calm);
                    c.DrawOval(s.X, s.Y, r * 1.3f, r * 0.8f, petal);
                    c.Restore();
                    break;
                }
                default: // a sugar glint
                {
                    using var glint = Shapes.Burst(s.X, s.Y, 4, 7f * s.Size, 1.8f * s.Size);
                    using var fill = Art.Fill(Art.Alpha(SKColors.White, 0.85f * calm));
                    c.DrawPath(glint, fill);
                    break;
                }
            }
        }
    }

    /// <summary>The meadow colour at a scene y, matching <see cref="Meadow"/>.</summary>
    private static SKColor GroundColour(float y)
    {
        var stops = MeadowStops;
        for (int i = 1; i < stops.Length; i++)
            if (y <= stops[i].At)
                return Art.Mix(stops[i - 1].Colour, stops[i].Colour, (y - stops[i - 1].At) / (stops[i].At - stops[i - 1].At));
        return Palette.MeadowLow;
    }

    // ------------------------------------------------------------------ the orchard

    /// <summary>
    /// One thing standing on the meadow: drawn back to front by <paramref name="Depth"/> (where it
    /// meets the ground), painted wherever a window comes near <paramref name="Bounds"/>. Big things
    /// carry a name and the box their body fills, so the contact sheet can tell if one crowds a button.
    /// </summary>
    private sealed record Thing(float Depth, SKRect Bounds, Action<SKCanvas> Draw, string? Name = null, SKRect Body = default);

    private enum Fruit { Apple, Pear, Cherry, Plum, Lemon }

    /// <summary>Everything standing on the meadow, drawn back to front by where it meets the ground.</summary>
    private static readonly Lazy<List<Thing>> Layout = new(() =>
    {
        var things = new List<Thing>();
        var taken = new List<(float X, float Y, float R)>();
        // Nothing small sits under a level button either.
        for (int n = 1; n <= Levels; n++) taken.Add((LevelAt(n).X, LevelAt(n).Y, 70));

        void Put(string name, float depth, SKRect body, Action<SKCanvas> draw)
        {
            things.Add(new Thing(depth, SKRect.Inflate(body, 40, 40), draw, name, body));
            taken.Add((body.MidX, body.MidY, MathF.Max(body.Width, body.Height) * 0.5f));
        }
        void Tree(int sheet, float x, float y, float s, Fruit fruit, uint seed)
        {
            float g = On(sheet, y);
            Put($"{fruit} tree", g, new SKRect(x - s * 1.15f, g - s * 2.45f, x + s * 1.15f, g + 8), c => FruitTree(c, x, g, s, fruit, seed));
        }
        void Lolly(int sheet, float x, float y, float s, Tint swirl, SKColor stripe)
        {
            float g = On(sheet, y);
            Put("lollipop tree", g, new SKRect(x - s * 0.8f, g - s * 2.3f, x + s * 0.8f, g + 8), c => LollipopTree(c, x, g, s, swirl, stripe));
        }
        void Cotton(int sheet, float x, float y, float s, Tint tint, uint seed)
        {
            float g = On(sheet, y);
            Put("cotton-candy tree", g, new SKRect(x - s * 1.15f, g - s * 2.45f, x + s * 1.15f, g + 8), c => CottonCandyTree(c, x, g, s, tint, seed));
        }
        void Bed(int sheet, float x, float y, float rx, float ry, uint seed, bool candy)
        {
            float g = On(sheet, y);
            Put("flower bed", g + ry, new SKRect(x - rx - 10, g - ry - 24, x + rx + 10, g + ry + 10), c => FlowerBed(c, x, g, rx, ry, seed, candy));
        }
        void Fence(int sheet, float x0, float y0, float x1, float y1, bool candy)
        {
            float g0 = On(sheet, y0), g1 = On(sheet, y1);
            Put("fence", MathF.Max(g0, g1), new SKRect(MathF.Min(x0, x1), MathF.Min(g0, g1) - 80, MathF.Max(x0, x1), MathF.Max(g0, g1) + 8),
                c => PicketFence(c, x0, g0, x1, g1, candy));
        }
        void Mountain(int sheet, float x, float y, float half, float height, Tint tint, uint seed)
        {
            float g = On(sheet, y);
            Put("gumdrop mountain", g, new SKRect(x - half, g - height, x + half, g + 8), c => GumdropMountain(c, x, g, half, height, tint, seed));
        }

        // map_1: the sunny start, apples and pears on the little hills, flower beds and fences.
        Tree(1, 160, 2300, 106, Fruit.Apple, 11);
        Tree(1, 1290, 2470, 112, Fruit.Apple, 12);
        Tree(1, 1280, 760, 108, Fruit.Pear, 13);
        Tree(1, 200, 1350, 104, Fruit.Apple, 14);
        Bed(1, 300, 1750, 140, 60, 21, false);
        Bed(1, 1250, 1990, 118, 54, 22, false);
        Fence(1, -10, 960, 320, 1010, false);
        Fence(1, 1130, 330, 1450, 290, false);

        // map_2: the kitchen garden: the vegetable patch and its scarecrow, beehives, more fruit.
        {
            float g = On(2, 1720);
            Put("vegetable patch", g, new SKRect(40, g - 290, 400, g + 8), c => VegetablePatch(c, 220, g, 360, 250));
            float s = On(2, 1450);
            Put("scarecrow", s, new SKRect(200, s - 260, 380, s + 6), c => Scarecrow(c, 290, s));
            float h = On(2, 2130);
            Put("beehives", h, new SKRect(60, h - 220, 380, h + 8), c => Beehives(c, 210, h));
        }
        Tree(2, 1290, 820, 106, Fruit.Apple, 15);
        Tree(2, 1300, 300, 100, Fruit.Pear, 16);
        Tree(2, 1280, 2440, 104, Fruit.Pear, 17);
        Fence(2, 1130, 1120, 1450, 1160, false);

        // map_3: the second orchard: plums and lemons round the red barn and its hay bales.
        {
            float g = On(3, 1700);
            Put("barn", g, new SKRect(60, g - 460, 400, g + 8), c => Barn(c, 230, g));
            float b = On(3, 1880);
            Put("hay bales", b, new SKRect(40, b - 110, 290, b + 8), c => { HayBale(c, 110, b - 14, 52); HayBale(c, 230, b, 58); });
        }
        Tree(3, 170, 2390, 106, Fruit.Plum, 18);
        Tree(3, 1290, 880, 104, Fruit.Lemon, 19);
        Tree(3, 1300, 380, 98, Fruit.Plum, 20);
        Tree(3, 1300, 2500, 100, Fruit.Lemon, 21);
        Bed(3, 1300, 1230, 110, 50, 23, false);
        Fence(3, -10, 2080, 320, 2120, false);

        // map_4: the stream, its footbridge under the path, and the windmill.
        {
            float g = On(4, 930);
            Put("windmill", g, new SKRect(1060, g - 550, 1470, g + 10), c => Windmill(c, 1270, g));
        }
        Tree(4, 160, 2150, 104, Fruit.Pear, 22);
        Bed(4, 280, 2470, 120, 52, 24, false);

        // map_5: the waterfall over the rocks and its brook with stepping stones.
        {
            float g = WaterfallPool.Y + PoolRy;
            Put("waterfall", g, new SKRect(1020, WaterfallPool.Y - 480, Width, g + 20), c => Waterfall(c));
        }
        Tree(5, 170, 2450, 104, Fruit.Pear, 25);
        Tree(5, 1310, 330, 96, Fruit.Apple, 26);
        Bed(5, 250, 2060, 130, 56, 26, false);
        Fence(5, -10, 1900, 300, 1950, false);

        // map_6: cherry trees in blossom, and a pond.
        things.Add(new Thing(PondAt.Y - PondRy, new SKRect(PondAt.X - PondRx - 60, PondAt.Y - PondRy - 100, PondAt.X + PondRx + 60, PondAt.Y + PondRy + 40), c => Pond(c),
            "pond", new SKRect(PondAt.X - PondRx - 20, PondAt.Y - PondRy - 80, PondAt.X + PondRx, PondAt.Y + PondRy + 10)));
        taken.Add((PondAt.X, PondAt.Y, PondRx + 20));
        Tree(6, 1290, 1010, 112, Fruit.Cherry, 27);
        Tree(6, 1300, 1800, 104, Fruit.Cherry, 28);
        Tree(6, 170, 2300, 110, Fruit.Cherry, 29);
        Tree(6, 160, 560, 106, Fruit.Cherry, 30);
        Bed(6, 240, 220, 120, 54, 27, false);

        // map_7: the hot-air balloon over the last blossom, and the first candy trees.
        {
            float x = 1230, y = On(7, 1380), ground = On(7, 1960);
            // Its shadow lies on the grass well below it; the balloon itself floats over everything.
            things.Add(new Thing(ground - 40, new SKRect(x - 160, ground - 60, x + 200, ground + 60), c => GroundShadow(c, x + 20, ground, 120, 34, 0.3f)));
            Put("balloon", Total + 1, new SKRect(x - 140, y - 150, x + 140, y + 330), c => Balloon(c, x, y, 130));
        }
        Tree(7, 1300, 1050, 104, Fruit.Cherry, 31);
        Tree(7, 170, 2420, 108, Fruit.Cherry, 32);
        Cotton(7, 170, 820, 104, Palette.CottonPink, 33);
        Lolly(7, 150, 300, 96, Palette.Pieces[1].Tint, SKColors.White);
        Bed(7, 250, 2000, 120, 52, 28, false);

        // map_8: candy country: the gingerbread cottage, candy-cane fences, lollipop and cotton-candy trees.
        {
            float g = On(8, 940);
            Put("cottage", g, new SKRect(30, g - 440, 400, g + 10), c => Cottage(c, 210, g));
        }
        Fence(8, -10, 1090, 300, 1130, true);
        Lolly(8, 1300, 1500, 100, Palette.Pieces[4].Tint, SKColors.White);
        Cotton(8, 1280, 2150, 108, Palette.CottonBlue, 34);
        Bed(8, 1270, 1800, 120, 54, 29, true);
        Lolly(8, 150, 2500, 100, Palette.Pieces[3].Tint, new SKColor(255, 236, 250));
        Cotton(8, 170, 300, 104, Palette.CottonLilac, 35);

        // map_9: the chocolate river out of the gumdrop mountains, under its wafer bridge.
        var mint = Tint.From(new SKColor(176, 232, 196), light: 0.5f, dark: 0.22f, line: 0.58f);
        var peach = Tint.From(new SKColor(255, 204, 150), light: 0.5f, dark: 0.22f, line: 0.58f);
        Mountain(9, 250, 560, 200, 290, mint, 0x61u);
        Mountain(9, -30, 830, 340, 440, CastleLilac, 0x62u);
        Mountain(9, 10, 1360, 280, 350, Palette.CottonPink, 0x63u);
        Mountain(9, 1400, 2060, 260, 360, peach, 0x64u);
        Mountain(9, 1500, 2430, 340, 470, Palette.CottonBlue, 0x65u);
        Mountain(9, 1240, 2540, 150, 190, Palette.CottonPink, 0x66u);
        Cotton(9, 1300, 1300, 100, Palette.CottonPink, 36);

        // map_10: the candy meadow under the rainbow, and the castle the walk ends at.
        {
            float g = On(10, 1850);
            var gate = new SKPoint(1170, g);
            things.Add(new Thing(On(10, 1700), new SKRect(LevelAt(Levels).X - 60, g - 60, gate.X + 60, LevelAt(Levels).Y + 80),
                c => CandyWalk(c, LevelAt(Levels), gate)));
            Put("candy castle", g, new SKRect(900, g - 800, 1440, g + 10), c => CandyCastle(c, gate.X, g));
        }
        Lolly(10, 150, 1290, 100, Palette.Pieces[0].Tint, SKColors.White);
        Cotton(10, 190, 1660, 104, Palette.CottonBlue, 37);
        Lolly(10, 1300, 2480, 100, Palette.Pieces[5].Tint, SKColors.White);
        Fence(10, 1110, 2120, 1450, 2090, true);

        // Small things along both sides, kept clear of everything placed above.
        var dice = new Dice(0x5EEDu);
        for (float y = Horizon + 60; y < Total - 20; y += dice.Range(90, 150))
        {
            foreach (float side in new[] { 0f, 1f })
            {
                float x = side == 0 ? dice.Range(30, 300) : dice.Range(Width - 300, Width - 30);
                float roll = dice.Range(0, 1), size = dice.Range(0.8f, 1.2f);
                uint seed = dice.Next();
                bool candy = dice.Range(0, 1) < Magic(y);
                if (taken.Any(t => MathF.Abs(t.X - x) < t.R + 40 && MathF.Abs(t.Y - y) < t.R + 40)) continue;
                if (InWater(x, y, 70)) continue;
                float wx = x, wy = y;
                if (candy)
                {
                    if (roll < 0.45f) things.Add(new Thing(wy, Bounds(wx, wy, 60, 80), c => Gumdrops(c, wx, wy, size, seed)));
                    else if (roll < 0.85f) things.Add(new Thing(wy, Bounds(wx, wy, 50, 120), c => LollipopFlowers(c, wx, wy, size, seed)));
                    else things.Add(new Thing(wy, Bounds(wx, wy, 30, 40), c => Interface.Sparkle(c, wx, wy - 20, 12f * size)));
                }
                else
                {
                    bool pink = (seed >> 24) / 256f < Bloom(wy);
                    if (roll < 0.5f) things.Add(new Thing(wy, Bounds(wx, wy, 70, 80), c => Bush(c, wx, wy, size, seed, pink)));
                    else if (roll < 0.75f) things.Add(new Thing(wy, Bounds(wx, wy, 40, 30), c => Stones(c, wx, wy, size, seed)));
                    else things.Add(new Thing(wy, Bounds(wx, wy, 40, 60), c => Flowers(c, wx, wy, size, seed)));
                }
                taken.Add((wx, wy, 60));
            }
        }
        return things;
    });

    private static SKRect Bounds(float x, float y, float halfWidth, float height) => new(x - halfWidth, y - height, x + halfWidth, y + 30);

    /// <summary>A fruit tree: a short trunk, a round cloud of leaves, and its fruit hanging in it.</summary>
    private static void FruitTree(SKCanvas c, float x, float y, float s, Fruit fruit, uint seed)
    {
        var dice = new Dice(seed * 7919u + 1u);
        var leaf = fruit switch { Fruit.Pear => Palette.PearLeaf, Fruit.Cherry => Palette.Blossom, Fruit.Plum => PlumLeaf, Fruit.Lemon => LemonLeaf, _ => Palette.Leaf };
        GroundShadow(c, x + s * 0.3f, y + 4, s * 0.95f, s * 0.3f, 0.32f);
        Trunk(c, x, y, s);

        float cy = y - s * 1.42f;
        float squash = fruit == Fruit.Pear ? 1.1f : 0.92f;
        using var canopy = Canopy(x, cy, s, squash, 7, ref dice);
        Art.DropShadow(c, canopy, dy: s * 0.06f, sigma: s * 0.05f, strength: 0.35f);
        Art.Body(c, canopy, leaf);
        Art.InnerShade(c, canopy, leaf.Dark, s * 0.18f, 0.5f);
        LeafTexture(c, canopy, x, cy, s, leaf, ref dice);
        Art.Outline(c, canopy, leaf.Line, 4f);
        Art.Gloss(c, canopy, 0.35f);

        // The fruit, kept well inside the leaves.
        int count = fruit == Fruit.Cherry ? 5 : 7;
        var spots = new List<SKPoint>();
        for (int tries = 0; tries < 80 && spots.Count < count; tries++)
        {
            float a = dice.Range(0, MathF.Tau), d = s * MathF.Sqrt(dice.Range(0.05f, 1f)) * 0.72f;
            var p = new SKPoint(x + MathF.Cos(a) * d, cy + MathF.Sin(a) * d * squash + s * 0.08f);
            if (spots.Any(q => SKPoint.Distance(p, q) < s * 0.34f)) continue;
            spots.Add(p);
        }
        if (fruit == Fruit.Cherry)
        {
            // Blossom first, then the cherries hanging in pairs.
            for (int i = 0; i < 14; i++)
            {
                float a = dice.Range(0, MathF.Tau), d = s * MathF.Sqrt(dice.Range(0f, 1f)) * 0.85f;
                float bx = x + MathF.Cos(a) * d, by = cy + MathF.Sin(a) * d * squash;
                using var bloom = Shapes.Flower(bx, by, s * 0.1f);
                using var fill = Art.Fill(Art.Mix(Palette.Blossom.Light, SKColors.White, 0.6f));
                c.DrawPath(bloom, fill);
                using var line = Art.Stroke(Art.Alpha(Palette.Blossom.Line, 0.6f), 1.8f);
                c.DrawPath(bloom, line);
                using var heart = Art.Fill(Palette.LemonYellow.Base);
                c.DrawCircle(bx, by, s * 0.03f, heart);
            }
        }
        foreach (var p in spots)
        {
            switch (fruit)
            {
                case Fruit.Apple: Apple(c, p.X, p.Y, s * 0.13f); break;
                case Fruit.Pear: Pear(c, p.X, p.Y, s * 0.13f); break;
                case Fruit.Plum: Plum(c, p.X, p.Y, s * 0.12f); break;
                case Fruit.Lemon: Lemon(c, p.X, p.Y, s * 0.12f, dice.Range(-30, 30)); break;
                default: Cherries(c, p.X, p.Y, s * 0.09f); break;
            }
        }
    }

    private static void Trunk(SKCanvas c, float x, float y, float s)
    {
        using var trunk = new SKPath();
        trunk.MoveTo(x - s * 0.22f, y + 2);
        trunk.QuadTo(x - s * 0.09f, y - s * 0.12f, x - s * 0.11f, y - s * 0.8f);
        trunk.LineTo(x + s * 0.11f, y - s * 0.8f);
        trunk.QuadTo(x + s * 0.09f, y - s * 0.12f, x + s * 0.22f, y + 2);
        trunk.QuadTo(x, y + s * 0.07f, x - s * 0.22f, y + 2);
        trunk.Close();
        Art.Body(c, trunk, Palette.Bark);
        Art.InnerShade(c, trunk, Palette.Bark.Dark, s * 0.06f, 0.55f);
        Art.Outline(c, trunk, Palette.Bark.Line, 4f);
    }

    /// <summary>A round cloud of overlapping balls around (x, cy): the crown of a tree.</summary>
    private static SKPath Canopy(float x, float cy, float s, float squash, int lobes, ref Dice dice)
    {
        var parts = new List<SKPath> { Art.Oval(x, cy, s * 0.74f, s * 0.74f * squash) };
        float spin = dice.Range(0, MathF.Tau);
        for (int i = 0; i < lobes; i++)
        {
            float a = spin + i * MathF.Tau / lobes + dice.Range(-0.18f, 0.18f);
            float d = s * dice.Range(0.5f, 0.6f), r = s * dice.Range(0.38f, 0.47f);
            parts.Add(Art.Circle(x + MathF.Cos(a) * d * 1.08f, cy + MathF.Sin(a) * d * squash, r));
        }
        var crown = Art.Union([.. parts]);
        foreach (var part in parts) part.Dispose();
        return crown;
    }

    /// <summary>Little leaf curls over a crown: light ones catching the sun at the top left, darker ones lower down.</summary>
    private static void LeafTexture(SKCanvas c, SKPath crown, float x, float cy, float s, Tint leaf, ref Dice dice)
    {
        var marks = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 16; i++)
        {
            float a = dice.Range(0, MathF.Tau), d = s * MathF.Sqrt(dice.Range(0f, 1f)) * 0.85f;
            marks.Add((x + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, s * dice.Range(0.09f, 0.14f)));
        }
        Art.Inside(c, crown, () =>
        {
            using var dark = Art.Stroke(Art.Alpha(leaf.Dark, 0.6f), 3.5f);
            using var light = Art.Stroke(Art.Alpha(leaf.Light, 0.8f), 3.5f);
            foreach (var (mx, my, r) in marks)
            {
                bool sunny = (mx - x) + (my - cy) < -s * 0.15f;
                using var curl = new SKPath();
                curl.AddArc(new SKRect(mx - r, my - r, mx + r, my + r), sunny ? 200f : 20f, 120f);
                c.DrawPath(curl, sunny ? light : dark);
            }
        });
    }

    private static void Apple(SKCanvas c, float x, float y, float r)
    {
        using var apple = new SKPath();
        apple.MoveTo(x, y - r * 0.62f);
        apple.CubicTo(x + r * 0.6f, y - r * 1.15f, x + r * 1.25f, y - r * 0.4f, x + r * 0.95f, y + r * 0.45f);
        apple.CubicTo(x + r * 0.75f, y + r * 1.05f, x + r * 0.25f, y + r * 1.05f, x, y + r * 0.88f);
        apple.CubicTo(x - r * 0.25f, y + r * 1.05f, x - r * 0.75f, y + r * 1.05f, x - r * 0.95f, y + r * 0.45f);
        apple.CubicTo(x - r * 1.25f, y - r * 0.4f, x - r * 0.6f, y - r * 1.15f, x, y - r * 0.62f);
        apple.Close();
        Art.Shaded(c, apple, Palette.AppleRed, line: 2.5f, gloss: 1f);
        using var stem = Art.Stroke(Palette.StemBrown.Line, 3f);
        c.DrawLine(x, y - r * 0.55f, x + r * 0.2f, y - r * 1.05f, stem);
    }

    private static void Pear(SKCanvas c, float x, float y, float r)
    {
        var tint = Tint.From(new SKColor(236, 212, 80), light: 0.5f, dark: 0.28f, line: 0.58f);
        using var bottom = Art.Circle(x, y + r * 0.3f, r * 0.8f);
        using var top = Art.Circle(x, y - r * 0.5f, r * 0.5f);
        using var neck = Art.Polygon(new(x - r * 0.75f, y + r * 0.2f), new(x - r * 0.45f, y - r * 0.5f), new(x + r * 0.45f, y - r * 0.5f), new(x + r * 0.75f, y + r * 0.2f));
        using var pear = Art.Union(bottom, top, neck);
        Art.Shaded(c, pear, tint, line: 2.5f, gloss: 1f);
        // A rosy blush on the sunny side.
        using (var blush = Art.Blurred(Art.Alpha(new SKColor(255, 130, 100), 0.35f), r * 0.25f))
            c.DrawCircle(x + r * 0.3f, y + r * 0.35f, r * 0.35f, blush);
        using var stem = Art.Stroke(Palette.StemBrown.Line, 3f);
        c.DrawLine(x, y - r * 0.95f, x + r * 0.25f, y - r * 1.35f, stem);
    }

    private static void Cherries(SKCanvas c, float x, float y, float r)
    {
        using (var stem = Art.Stroke(Palette.Leaf.Line, 2.5f))
        {
            c.DrawLine(x - r * 0.9f, y + r * 0.6f, x + r * 0.1f, y - r * 1.4f, stem);
            c.DrawLine(x + r * 0.9f, y + r * 0.8f, x + r * 0.1f, y - r * 1.4f, stem);
        }
        using var one = Art.Circle(x - r * 0.9f, y + r * 0.8f, r);
        using var two = Art.Circle(x + r * 0.9f, y + r, r);
        Art.Shaded(c, one, Palette.CherryRed, line: 2.2f, gloss: 1f);
        Art.Shaded(c, two, Palette.CherryRed, line: 2.2f, gloss: 1f);
    }

    /// <summary>A lollipop tree: a striped candy stick trunk with a big swirled lollipop for a crown and a bow.</summary>
    private static void LollipopTree(SKCanvas c, float x, float y, float s, Tint swirl, SKColor stripe)
    {
        GroundShadow(c, x + s * 0.25f, y + 4, s * 0.7f, s * 0.24f, 0.3f);
        StripedStick(c, x, y, x, y - s * 1.5f, s * 0.18f, swirl.Base);
        Swirl(c, x, y - s * 1.55f, s * 0.72f, swirl, stripe);
        Bow(c, x, y - s * 0.8f, s * 0.2f, Palette.MalletPink);
    }

    /// <summary>A cotton-candy tree: a candy-cane trunk under a fluffy pastel crown sprinkled with sugar.</summary>
    private static void CottonCandyTree(SKCanvas c, float x, float y, float s, Tint tint, uint seed)
    {
        var dice = new Dice(seed * 104729u + 3u);
        GroundShadow(c, x + s * 0.3f, y + 4, s * 0.95f, s * 0.3f, 0.3f);
        StripedStick(c, x, y, x, y - s * 0.9f, s * 0.22f, Palette.Pieces[4].Tint.Base);
        float cy = y - s * 1.45f;
        using var crown = Canopy(x, cy, s, 0.9f, 9, ref dice);
        Art.DropShadow(c, crown, dy: s * 0.06f, sigma: s * 0.05f, strength: 0.3f);
        Art.Body(c, crown, tint);
        Art.InnerShade(c, crown, tint.Dark, s * 0.2f, 0.5f);
        LeafTexture(c, crown, x, cy, s, tint, ref dice);
        Art.Outline(c, crown, tint.Line, 4f);
        Art.Gloss(c, crown, 0.55f);
        // Sugar crystals and a couple of glints.
        Art.Inside(c, crown, () =>
        {
            using var sugar = Art.Fill(Art.Alpha(SKColors.White, 0.9f));
            for (int i = 0; i < 22; i++)
            {
                float a = dice.Range(0, MathF.Tau), d = s * MathF.Sqrt(dice.Range(0f, 1f)) * 0.9f;
                c.DrawCircle(x + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, dice.Range(2.5f, 4.5f), sugar);
            }
        });
        Interface.Sparkle(c, x + s * 0.5f, cy - s * 0.55f, s * 0.14f);
        Interface.Sparkle(c, x - s * 0.65f, cy + s * 0.3f, s * 0.09f);
    }

    /// <summary>A white candy stick from (x0, y0) up to (x1, y1) with a coloured stripe wound round it.</summary>
    private static void StripedStick(SKCanvas c, float x0, float y0, float x1, float y1, float width, SKColor stripe)
    {
        using var centre = Art.Line(x0, y0, x1, y1);
        using var stick = Art.Thick(centre, width, SKStrokeCap.Round);
        Art.DropShadow(c, stick, dy: 3f, sigma: 3f, strength: 0.3f);
        Art.Body(c, stick, Palette.CandyStick);
        Art.Inside(c, stick, () =>
        {
            using var band = Art.Fill(stripe);
            float top = MathF.Min(y0, y1) - width, bottom = MathF.Max(y0, y1) + width;
            for (float y = top; y < bottom; y += width * 1.5f)
            {
                using var bar = Art.Polygon(new(x0 - width, y), new(x0 + width, y - width * 0.8f), new(x0 + width, y - width * 0.15f), new(x0 - width, y + width * 0.65f));
                c.DrawPath(bar, band);
            }
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(x0 - width * 0.5f, 0), new SKPoint(x0 + width * 0.5f, 0),
                [Art.Alpha(SKColors.White, 0.45f), SKColors.White.WithAlpha(0), Art.Alpha(Palette.ShadowColour, 0.3f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(x0 - width, top, width * 2, bottom - top, shade);
        });
        Art.Outline(c, stick, Palette.CandyStick.Line, 3.5f);
    }

    /// <summary>A round lollipop at (x, y): one colour with a spiral of another wound into it.</summary>
    private static void Swirl(SKCanvas c, float x, float y, float r, Tint tint, SKColor stripe)
    {
        using var disc = Art.Circle(x, y, r);
        Art.DropShadow(c, disc, dy: r * 0.07f, sigma: r * 0.06f, strength: 0.35f);
        Art.Body(c, disc, tint);
        Art.Inside(c, disc, () =>
        {
            using var spiral = new SKPath();
            const int steps = 120;
            const float turns = 2.7f;
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps, a = t * turns * MathF.Tau, d = r * 1.1f * t;
                float px = x + d * MathF.Cos(a), py = y + d * MathF.Sin(a);
                if (i == 0) spiral.MoveTo(px, py); else spiral.LineTo(px, py);
            }
            using var band = Art.Stroke(stripe, r * 0.2f);
            c.DrawPath(spiral, band);
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.35f), r * 1.5f,
                [Art.Alpha(SKColors.White, 0.35f), SKColors.White.WithAlpha(0), Art.Alpha(tint.Dark, 0.55f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(x - r, y - r, r * 2, r * 2, shade);
        });
        Art.InnerShade(c, disc, tint.Dark, MathF.Max(3f, r * 0.12f), 0.4f);
        Art.Outline(c, disc, tint.Line, MathF.Max(2.5f, r * 0.05f));
        Art.Gloss(c, disc, 0.9f);
    }

    private static void Bow(SKCanvas c, float x, float y, float r, Tint tint)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            using var loop = Art.RoundedPolygon([new(x, y), new(x + side * r * 1.6f, y - r * 0.9f), new(x + side * r * 1.6f, y + r * 0.9f)], r * 0.35f);
            Art.Shaded(c, loop, tint, line: 3f, gloss: 0.6f);
            using var tail = Art.Polygon(new(x, y), new(x + side * r * 0.9f, y + r * 1.8f), new(x + side * r * 0.35f, y + r * 1.9f));
            Art.Flat(c, tail, tint.Dark, tint.Line, 2.5f);
        }
        using var knot = Art.Circle(x, y, r * 0.45f);
        Art.Shaded(c, knot, tint, line: 3f, gloss: 0.8f, shadow: false);
    }

    /// <summary>A round hedge bush, sometimes with little white flowers or red berries.</summary>
    private static void Bush(SKCanvas c, float x, float y, float size, uint seed, bool pink)
    {
        var dice = new Dice(seed | 1u);
        float s = 50f * size;
        GroundShadow(c, x + s * 0.2f, y + 2, s * 1.05f, s * 0.3f, 0.3f);
        var parts = new List<SKPath>();
        for (int i = 0; i < 4; i++)
        {
            float px = x + s * (-0.62f + i * 0.42f), r = s * dice.Range(0.42f, 0.58f);
            parts.Add(Art.Circle(px, y - r * 0.95f - (i is 1 or 2 ? s * 0.18f : 0), r));
        }
        using var bush = Art.Union([.. parts]);
        foreach (var part in parts) part.Dispose();
        var leaf = Tint.From(Art.Mix(Palette.Leaf.Base, Palette.MeadowShade, 0.15f), light: 0.35f, dark: 0.3f, line: 0.6f);
        Art.Body(c, bush, leaf);
        Art.InnerShade(c, bush, leaf.Dark, s * 0.2f, 0.5f);
        Art.Outline(c, bush, leaf.Line, 3.5f);
        Art.Gloss(c, bush, 0.3f);
        bool berries = !pink && dice.Range(0, 1) < 0.5f;
        var b = bush.Bounds;
        for (int i = 0; i < (pink ? 9 : 5); i++)
        {
            float px = dice.Range(b.Left + s * 0.3f, b.Right - s * 0.3f), py = dice.Range(b.Top + s * 0.3f, b.Bottom - s * 0.25f);
            if (!bush.Contains(px, py)) continue;
            if (berries)
            {
                using var berry = Art.Circle(px, py, s * 0.1f);
                Art.Shaded(c, berry, Palette.Raspberry, line: 2f, gloss: 1f, shadow: false);
            }
            else
            {
                using var bloom = Shapes.Flower(px, py, s * (pink ? 0.15f : 0.12f));
                Art.Flat(c, bloom, pink ? Art.Mix(Palette.Blossom.Light, SKColors.White, 0.3f) : SKColors.White, Art.Alpha(pink ? Palette.Blossom.Line : leaf.Line, 0.6f), 1.5f);
                using var heart = Art.Fill(Palette.LemonYellow.Base);
                c.DrawCircle(px, py, s * 0.04f, heart);
            }
        }
    }

    private static void Stones(SKCanvas c, float x, float y, float size, uint seed)
    {
        var dice = new Dice(seed | 1u);
        for (int i = 0; i < 3; i++)
        {
            float px = x + dice.Range(-26, 26) * size, py = y + dice.Range(-10, 10) * size;
            float rx = dice.Range(10, 18) * size, ry = rx * dice.Range(0.6f, 0.8f);
            using var stone = Art.Oval(px, py, rx, ry);
            GroundShadow(c, px + 4, py + ry * 0.5f, rx, ry * 0.6f, 0.3f);
            Art.Shaded(c, stone, Palette.Pebble, line: 2.5f, gloss: 0.7f, shadow: false);
        }
    }

    /// <summary>A small clump of wild flowers on short stems.</summary>
    private static void Flowers(SKCanvas c, float x, float y, float size, uint seed)
    {
        var dice = new Dice(seed | 1u);
        Tint[] colours = [Palette.FlowerPink, Palette.LemonYellow, Palette.Cream, Palette.LilacFrosting];
        for (int i = 0; i < 4; i++)
        {
            float px = x + dice.Range(-28, 28) * size, h = dice.Range(22, 40) * size;
            using (var stem = Art.Stroke(Palette.Leaf.Line, 3.5f)) c.DrawLine(px, y, px, y - h, stem);
            using var bloom = Shapes.Flower(px, y - h, 10f * size);
            Art.Shaded(c, bloom, colours[(int)(dice.Next() % (uint)colours.Length)], line: 2.2f, gloss: 0.6f);
            using var heart = Art.Fill(new SKColor(255, 200, 64));
            c.DrawCircle(px, y - h, 3.5f * size, heart);
        }
    }

    /// <summary>A group of sugared gumdrops in piece colours.</summary>
    private static void Gumdrops(SKCanvas c, float x, float y, float size, uint seed)
    {
        var dice = new Dice(seed | 1u);
        int count = 2 + (int)(dice.Next() % 2u);
        for (int i = 0; i < count; i++)
        {
            float px = x + (i - (count - 1) * 0.5f) * 38f * size + dice.Range(-6, 6), py = y + dice.Range(-8, 8);
            float r = dice.Range(20, 28) * size;
            var tint = Palette.Pieces[(int)(dice.Next() % 6u)].Tint;
            using var drop = new SKPath();
            drop.MoveTo(px - r, py);
            drop.CubicTo(px - r, py - r * 1.5f, px + r, py - r * 1.5f, px + r, py);
            drop.QuadTo(px, py + r * 0.25f, px - r, py);
            drop.Close();
            GroundShadow(c, px + 5, py + 2, r * 1.05f, r * 0.3f, 0.32f);
            Art.Body(c, drop, tint);
            Art.InnerShade(c, drop, tint.Dark, r * 0.25f, 0.5f);
            Art.Inside(c, drop, () =>
            {
                using var sugar = Art.Fill(Art.Alpha(SKColors.White, 0.7f));
                for (int k = 0; k < 9; k++) c.DrawCircle(px + dice.Range(-r, r), py - dice.Range(0, r * 1.1f), 1.8f, sugar);
            });
            Art.Outline(c, drop, tint.Line, 3f);
            Art.Gloss(c, drop, 0.9f);
        }
    }

    /// <summary>Lollipop flowers: little swirled lollies on green stems with a leaf or two.</summary>
    private static void LollipopFlowers(SKCanvas c, float x, float y, float size, uint seed)
    {
        var dice = new Dice(seed | 1u);
        int count = 2 + (int)(dice.Next() % 2u);
        for (int i = 0; i < count; i++)
        {
            float px = x + (i - (count - 1) * 0.5f) * 34f * size + dice.Range(-5, 5), h = dice.Range(50, 80) * size;
            float lean = dice.Range(-10, 10);
            using var stem = new SKPath();
            stem.MoveTo(px, y);
            stem.QuadTo(px, y - h * 0.5f, px + lean, y - h);
            GroundShadow(c, px + 6, y + 2, 14 * size, 5 * size, 0.3f);
            using (var outline = Art.Stroke(Palette.Leaf.Line, 7f)) c.DrawPath(stem, outline);
            using (var fill = Art.Stroke(Palette.Leaf.Base, 3.5f)) c.DrawPath(stem, fill);
            using var leaf = Art.Oval(px + 9, y - h * 0.35f, 10 * size, 5 * size);
            Art.Flat(c, leaf, Palette.Leaf.Base, Palette.Leaf.Line, 2.5f);
            var tint = Palette.Pieces[(int)(dice.Next() % 6u)].Tint;
            Swirl(c, px + lean, y - h, 17f * size, tint, SKColors.White);
        }
    }

    /// <summary>An oval flower bed: dark soil inside a ring of pebbles, planted with flowers (or lollies).</summary>
    private static void FlowerBed(SKCanvas c, float x, float y, float rx, float ry, uint seed, bool candy)
    {
        var dice = new Dice(seed * 31u + 7u);
        using var bed = Art.Oval(x, y, rx, ry);
        GroundShadow(c, x + 10, y + 8, rx + 6, ry + 4, 0.3f);
        Art.Body(c, bed, Palette.Soil);
        Art.InnerShade(c, bed, Palette.Soil.Dark, 14f, 0.6f);
        int pebbles = (int)((rx + ry) * 0.16f);
        for (int i = 0; i < pebbles; i++)
        {
            float a = i * MathF.Tau / pebbles;
            using var stone = Art.Oval(x + MathF.Cos(a) * rx, y + MathF.Sin(a) * ry, 13f, 9f);
            Art.Shaded(c, stone, Palette.Pebble, line: 2.5f, gloss: 0.5f, shadow: false);
        }
        Tint[] colours = candy
            ? [Palette.Pieces[0].Tint, Palette.Pieces[3].Tint, Palette.Pieces[4].Tint, Palette.Pieces[5].Tint]
            : [Palette.FlowerPink, Palette.LemonYellow, Palette.Cream, Palette.Raspberry];
        var spots = new List<SKPoint>();
        for (int tries = 0; tries < 120 && spots.Count < 9; tries++)
        {
            float a = dice.Range(0, MathF.Tau), d = MathF.Sqrt(dice.Range(0f, 1f)) * 0.7f;
            var p = new SKPoint(x + MathF.Cos(a) * rx * d, y + MathF.Sin(a) * ry * d);
            if (spots.Any(q => SKPoint.Distance(p, q) < 34)) continue;
            spots.Add(p);
        }
        foreach (var p in spots.OrderBy(p => p.Y))
        {
            var tint = colours[(int)(dice.Next() % (uint)colours.Length)];
            if (candy)
            {
                Swirl(c, p.X, p.Y - 16, 15f, tint, SKColors.White);
                continue;
            }
            foreach (float side in new[] { -1f, 1f })
            {
                using var leaf = Art.Oval(p.X + side * 11, p.Y + 4, 9, 5);
                Art.Flat(c, leaf, Palette.Leaf.Base, Palette.Leaf.Line, 2f);
            }
            using var bloom = Shapes.Flower(p.X, p.Y - 6, 15f);
            Art.Shaded(c, bloom, tint, line: 2.5f, gloss: 0.7f);
            using var heart = Art.Fill(new SKColor(255, 200, 64));
            c.DrawCircle(p.X, p.Y - 6, 5f, heart);
        }
    }

    /// <summary>
    /// A short run of fence from (x0, y0) to (x1, y1) on the ground: white pickets on two rails,
    /// or in candy country candy-cane posts on pink rails.
    /// </summary>
    private static void PicketFence(SKCanvas c, float x0, float y0, float x1, float y1, bool candy)
    {
        var wood = candy ? Palette.CandyStick : Palette.Sail;
        var rail = candy ? Palette.CottonPink : Tint.From(new SKColor(236, 222, 200), light: 0.5f, dark: 0.22f, line: 0.6f);
        const float postHeight = 62f, spacing = 44f;
        float length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        int posts = Math.Max(2, (int)MathF.Round(length / spacing) + 1);

        // Its shadow on the grass, and the two rails behind the posts.
        using (var ground = Art.Line(x0 + 12, y0 + 6, x1 + 12, y1 + 6))
        using (var shade = Art.Stroke(Art.Alpha(Palette.MeadowShade, 0.28f), 14f))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
            c.DrawPath(ground, shade);
        }
        foreach (float h in new[] { postHeight * 0.7f, postHeight * 0.32f })
        {
            using var line = Art.Line(x0, y0 - h, x1, y1 - h);
            using var bar = Art.Thick(line, 11f, SKStrokeCap.Butt);
            Art.Shaded(c, bar, rail, line: 3f, gloss: 0.3f);
        }
        for (int i = 0; i < posts; i++)
        {
            float t = i / (float)(posts - 1), px = x0 + (x1 - x0) * t, py = y0 + (y1 - y0) * t;
            if (candy)
            {
                // A candy cane: a stick with a crook at the top.
                using var cane = new SKPath();
                cane.MoveTo(px, py);
                cane.LineTo(px, py - postHeight);
                cane.ArcTo(new SKRect(px, py - postHeight - 12, px + 20, py - postHeight + 8), 180f, 180f, false);
                using var shape = Art.Thick(cane, 12f);
                Art.Body(c, shape, wood);
                Art.Inside(c, shape, () =>
                {
                    using var stripe = Art.Fill(Palette.Pieces[4].Tint.Base);
                    for (float sy = py - postHeight - 20; sy < py + 8; sy += 16)
                    {
                        using var band = Art.Polygon(new(px - 10, sy + 6), new(px + 30, sy - 6), new(px + 30, sy), new(px - 10, sy + 12));
                        c.DrawPath(band, stripe);
                    }
                });
                Art.Outline(c, shape, wood.Line, 3f);
            }
            else
            {
                using var picket = Art.RoundedPolygon(
                    [new(px - 8, py), new(px - 8, py - postHeight + 8), new(px, py - postHeight - 2), new(px + 8, py - postHeight + 8), new(px + 8, py)], 3f);
                Art.Shaded(c, picket, wood, line: 3f, gloss: 0.4f, shadow: false);
            }
        }
    }

    /// <summary>
    /// The windmill: a cream tower with a rosy cap, a door and a round window, and four lattice sails
    /// on a wooden hub. (x, y) is where the tower meets the ground.
    /// </summary>
    private static void Windmill(SKCanvas c, float x, float y)
    {
        const float bottom = 96f, top = 62f, height = 310f;
        float topY = y - height;
        GroundShadow(c, x + 40, y + 4, 150, 36, 0.34f);

        using var tower = Art.RoundedPolygon([new(x - bottom, y), new(x - top, topY), new(x + top, topY), new(x + bottom, y)], 10f);
        Art.DropShadow(c, tower, dy: 4f, sigma: 4f, strength: 0.3f);
        Art.Body(c, tower, Palette.Cream);
        Art.Inside(c, tower, () =>
        {
            // Courses of stone and a shade down the right.
            using var course = Art.Stroke(Art.Alpha(Palette.Cream.Line, 0.22f), 3f);
            for (float cy = y - 40; cy > topY; cy -= 44) c.DrawLine(x - bottom, cy, x + bottom, cy, course);
            using var shade = Art.Fill(SKColors.White);
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(x - bottom, 0), new SKPoint(x + bottom, 0),
                [Art.Alpha(SKColors.White, 0.4f), SKColors.White.WithAlpha(0), Art.Alpha(Palette.Cream.Dark, 0.8f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(x - bottom, topY, bottom * 2, height, shade);
        });
        Art.Outline(c, tower, Palette.Cream.Line, 4f);

        using var door = new SKPath();
        door.MoveTo(x - 28, y);
        door.LineTo(x - 28, y - 52);
        door.ArcTo(new SKRect(x - 28, y - 80, x + 28, y - 24), 180f, 180f, false);
        door.LineTo(x + 28, y);
        door.Close();
        Art.Shaded(c, door, Palette.Wood, line: 3.5f, gloss: 0.3f, shadow: false);
        using (var plank = Art.Stroke(Art.Alpha(Palette.Wood.Line, 0.6f), 2.5f))
        {
            c.DrawLine(x - 9, y - 2, x - 9, y - 66, plank);
            c.DrawLine(x + 9, y - 2, x + 9, y - 66, plank);
        }
        using (var window = Art.Circle(x, y - 170, 22f))
        {
            Art.Flat(c, window, Palette.OvenGlass, Palette.Cream.Line, 0f);
            using var glow = Art.Fill(Art.Mix(Palette.FlameInner, SKColors.White, 0.2f));
            glow.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 192), new SKPoint(0, y - 148),
                [Art.Mix(Palette.FlameInner, SKColors.White, 0.4f), Palette.FlameOuter], SKShaderTileMode.Clamp);
            c.DrawCircle(x, y - 170, 17f, glow);
            using var frame = Art.Stroke(Palette.Wood.Base, 7f);
            c.DrawPath(window, frame);
            using var cross = Art.Stroke(Palette.Wood.Base, 4f);
            c.DrawLine(x - 20, y - 170, x + 20, y - 170, cross);
            c.DrawLine(x, y - 190, x, y - 150, cross);
            Art.Outline(c, window, Palette.Wood.Line, 2.5f);
        }

        // The cap: a rounded cone with a knob on top.
        using var cap = new SKPath();
        cap.MoveTo(x - top - 24, topY + 12);
        cap.CubicTo(x - top - 10, topY - 70, x - 20, topY - 112, x, topY - 116);
        cap.CubicTo(x + 20, topY - 112, x + top + 10, topY - 70, x + top + 24, topY + 12);
        cap.QuadTo(x, topY + 26, x - top - 24, topY + 12);
        cap.Close();
        Art.Shaded(c, cap, Palette.RoofRose, line: 4f, gloss: 0.7f);
        using (var knob = Art.Circle(x, topY - 118, 11f)) Art.Shaded(c, knob, Palette.Brass, line: 3f, gloss: 1f, shadow: false);

        // The sails, turned a little off square, so they read as turning.
        float hubY = topY - 30;
        for (int i = 0; i < 4; i++)
        {
            c.Save();
            c.RotateDegrees(20f + i * 90f, x, hubY);
            using var spar = Art.RoundRect(x - 6, hubY - 200, x + 6, hubY, 5f);
            using var sail = Art.RoundRect(x + 6, hubY - 196, x + 50, hubY - 40, 6f);
            Art.DropShadow(c, sail, dy: 5f, sigma: 3f, strength: 0.25f);
            Art.Body(c, sail, Palette.Sail);
            Art.Inside(c, sail, () =>
            {
                using var lattice = Art.Stroke(Art.Alpha(Palette.Wood.Base, 0.9f), 3.5f);
                for (float ly = hubY - 196 + 26; ly < hubY - 40; ly += 26) c.DrawLine(x, ly, x + 56, ly, lattice);
                c.DrawLine(x + 28, hubY - 200, x + 28, hubY - 36, lattice);
            });
            Art.Outline(c, sail, Palette.Wood.Line, 3f);
            Art.Shaded(c, spar, Palette.Wood, line: 3f, gloss: 0.3f, shadow: false);
            c.Restore();
        }
        using var hub = Art.Circle(x, hubY, 18f);
        Art.Shaded(c, hub, Palette.Wood, line: 3.5f, gloss: 0.9f);
    }

    /// <summary>
    /// The candy cottage: gingerbread walls piped with icing, a pink frosted roof dripping at the
    /// eaves and dotted with candies, a chocolate door, glowing windows and a peppermint chimney.
    /// (x, y) is the middle of the front wall at the ground.
    /// </summary>
    private static void Cottage(SKCanvas c, float x, float y)
    {
        const float half = 122f, wall = 170f;
        float eave = y - wall;
        GroundShadow(c, x + 40, y + 6, 190, 36, 0.34f);

        // The chimney stands behind the roof.
        using (var chimney = Art.RoundRect(x + 50, eave - 175, x + 92, eave - 60, 6f))
        {
            Art.Body(c, chimney, Palette.CandyStick);
            Art.Inside(c, chimney, () =>
            {
                using var stripe = Art.Fill(Palette.Pieces[4].Tint.Base);
                for (float sy = eave - 180; sy < eave - 50; sy += 26) c.DrawRect(x + 48, sy, 48, 11, stripe);
            });
            Art.Outline(c, chimney, Palette.CandyStick.Line, 3.5f);
            Cloud(c, x + 112, eave - 214, 26, 0x91u);
        }

        using var walls = Art.RoundRect(x - half, eave, x + half, y, 12f);
        Art.DropShadow(c, walls, dy: 4f, sigma: 4f, strength: 0.3f);
        Art.Body(c, walls, Palette.Gingerbread);
        Art.InnerShade(c, walls, Palette.Gingerbread.Dark, 14f, 0.5f);
        Art.Outline(c, walls, Palette.Gingerbread.Line, 4f);
        // Icing piped in waves along the foot of the walls.
        using (var icing = Art.Stroke(Palette.Icing, 6f))
        using (var wave = new SKPath())
        {
            wave.MoveTo(x - half + 8, y - 18);
            for (float wx = x - half + 8; wx < x + half - 8; wx += 24)
                wave.QuadTo(wx + 12, y - 30, wx + 24, y - 18);
            c.DrawPath(wave, icing);
        }

        // The door, with a round pink window, and a gumdrop for a knob.
        using var door = new SKPath();
        door.MoveTo(x - 30, y);
        door.LineTo(x - 30, y - 74);
        door.ArcTo(new SKRect(x - 30, y - 104, x + 30, y - 44), 180f, 180f, false);
        door.LineTo(x + 30, y);
        door.Close();
        Art.Shaded(c, door, Palette.Chocolate, line: 3.5f, gloss: 0.5f, shadow: false);
        using (var knob = Art.Circle(x + 18, y - 42, 6f)) Art.Shaded(c, knob, Palette.Pieces[5].Tint, line: 2f, gloss: 1f, shadow: false);
        using (var porthole = Art.Circle(x, y - 80, 12f)) Art.Shaded(c, porthole, Palette.PinkFrosting, line: 2.5f, gloss: 1f, shadow: false);

        // Two windows glowing warm, in white icing frames.
        foreach (float side in new[] { -1f, 1f })
        {
            float wx = x + side * 78;
            using var frame = Art.RoundRect(wx - 28, eave + 40, wx + 28, eave + 100, 10f);
            Art.Flat(c, frame, Palette.Icing, Palette.Gingerbread.Line, 3f);
            using var glass = Art.RoundRect(wx - 19, eave + 49, wx + 19, eave + 91, 6f);
            using (var glow = Art.Fill(Palette.FlameInner))
            {
                glow.Shader = SKShader.CreateLinearGradient(new SKPoint(0, eave + 49), new SKPoint(0, eave + 91),
                    [Art.Mix(Palette.FlameInner, SKColors.White, 0.5f), Palette.FlameOuter], SKShaderTileMode.Clamp);
                c.DrawPath(glass, glow);
            }
            using var bar = Art.Stroke(Palette.Icing, 5f);
            c.DrawLine(wx, eave + 49, wx, eave + 91, bar);
            c.DrawLine(wx - 19, eave + 70, wx + 19, eave + 70, bar);
            Art.Outline(c, glass, Palette.Gingerbread.Line, 2.5f);
            using var ledge = Art.RoundRect(wx - 34, eave + 98, wx + 34, eave + 110, 6f);
            Art.Shaded(c, ledge, Palette.PinkFrosting, line: 2.5f, gloss: 0.5f, shadow: false);
        }

        // The roof: pink frosting that overhangs the walls and drips over the eaves.
        float overhang = 30f, ridge = eave - 150;
        using var roof = new SKPath();
        roof.MoveTo(x - half - overhang, eave + 10);
        roof.LineTo(x - 18, ridge);
        roof.QuadTo(x, ridge - 12, x + 18, ridge);
        roof.LineTo(x + half + overhang, eave + 10);
        // The dripping edge, back along the eaves.
        float span = (half + overhang) * 2f;
        int drips = 9;
        for (int i = drips; i > 0; i--)
        {
            float from = x - half - overhang + span * i / drips, to = x - half - overhang + span * (i - 1) / drips;
            float mid = (from + to) * 0.5f, depth = i % 2 == 0 ? 30 : 20;
            roof.QuadTo(from - 4, eave + 12 + depth, mid, eave + 12 + depth);
            roof.QuadTo(to + 4, eave + 12 + depth, to, eave + 10);
        }
        roof.Close();
        Art.Shaded(c, roof, Palette.PinkFrosting, line: 4f, gloss: 0.6f);
        // Candies on the roof, and a row of white icing dots along its slopes.
        var dice = new Dice(0xC0A7u);
        using (var dotPaint = Art.Fill(Palette.Icing))
        {
            for (int i = 1; i < 8; i++)
            {
                float t = i / 8f;
                c.DrawCircle(x - 18 - (half + overhang - 18) * t, ridge + (eave + 10 - ridge) * t - 4, 5f, dotPaint);
                c.DrawCircle(x + 18 + (half + overhang - 18) * t, ridge + (eave + 10 - ridge) * t - 4, 5f, dotPaint);
            }
        }
        for (int i = 0; i < 6; i++)
        {
            float t = dice.Range(0.3f, 0.85f), side = i % 2 == 0 ? -1 : 1;
            float cx = x + side * (half * t * 0.85f), cy = ridge + (eave - ridge) * t + 14;
            using var candy = Art.Circle(cx, cy, 9f);
            Art.Shaded(c, candy, Palette.Pieces[i % 6].Tint, line: 2.5f, gloss: 1f, shadow: true);
        }
        using (var top = Art.Circle(x, ridge - 8, 14f)) Art.Shaded(c, top, Palette.Pieces[5].Tint, line: 3f, gloss: 1f);
    }
}
