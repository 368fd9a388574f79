using SkiaSharp;

namespace Orchardly.ArtGen;

internal static partial class Orchard
{
    /// <summary>
    /// The splash picture, 1440×2560 (shown 720×1280): the first stretch of the map's orchard,
    /// the same meadow, trees and flower beds as the bottom of map_1, seen under an open sky with
    /// green hills on the horizon, and a trail of crumbs leading away up the middle, where the
    /// walk begins. The sky stays clear for the game's name; the middle stays calm for its button.
    /// </summary>
    public static void Splash(SKCanvas c)
    {
        // The meadow: a window onto the map's own scene, below the horizon.
        const float ground = Horizon + 60;
        c.Save();
        c.Translate(0, ground);
        Window(c, new SKRect(0, On(1, ground), Width, On(1, SheetHeight)));
        c.Restore();

        var grass = Art.Mix(Palette.MeadowMid, Palette.MeadowLow, 0.75f);
        using (var sky = Art.Fill(Palette.SkyHigh))
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Horizon),
                [Art.Mix(Palette.SkyHigh, new SKColor(150, 190, 250), 0.35f), Palette.SkyHigh, Art.Mix(Palette.SkyHigh, Palette.SkyLow, 0.7f)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, ground + 2, sky);
        }

        // The sun in the corner, a few clouds clear of the name.
        using (var halo = Art.Blurred(Art.Alpha(Palette.Spark, 0.75f), 46f)) c.DrawCircle(1250, 170, 150, halo);
        using (var sun = Art.Circle(1250, 170, 72))
        {
            Art.Body(c, sun, Tint.From(new SKColor(255, 222, 110), light: 0.6f, dark: 0.12f, line: 0.35f));
            using var rim = Art.Stroke(Art.Alpha(Palette.FlameOuter, 0.35f), 4f);
            c.DrawPath(sun, rim);
        }
        Cloud(c, 230, 180, 64, 0x5A1u);
        Cloud(c, 1170, 760, 54, 0x5A2u);
        Cloud(c, 180, 820, 44, 0x5A3u);

        // Two rows of hills on the horizon: far and hazy, then near and meadow green at the foot.
        RollingHills(c, Horizon - 300, 60f, 260f, 0x5B1u,
            [Art.Mix(Palette.Hill.Base, Palette.SkyLow, 0.55f), Art.Mix(Palette.PearLeaf.Base, Palette.SkyLow, 0.5f), Art.Mix(Palette.Hill.Light, Palette.SkyLow, 0.5f)],
            Art.Mix(Palette.Hill.Base, Palette.SkyLow, 0.45f));
        // Small trees along the far hills, the orchard going on into the distance.
        var dice = new Dice(0x5B3u);
        for (int i = 0; i < 9; i++)
        {
            float x = 90 + i * 160 + dice.Range(-30, 30), y = Horizon - 210 + dice.Range(-12, 12);
            FruitTree(c, x, y, dice.Range(22, 30), i % 3 == 1 ? Fruit.Pear : Fruit.Apple, 0x600u + (uint)i);
        }
        RollingHills(c, Horizon - 150, 70f, 320f, 0x5B2u,
            [Art.Mix(Palette.Hill.Light, grass, 0.45f), Art.Mix(Palette.Hill.Base, grass, 0.3f), Art.Mix(Palette.PearLeaf.Light, grass, 0.5f)], grass);
        // The hills' foot melts into the meadow below.
        using (var seam = Art.Fill(grass))
        {
            seam.Shader = SKShader.CreateLinearGradient(new SKPoint(0, ground - 90), new SKPoint(0, ground + 120),
                [grass.WithAlpha(0), grass, grass, grass.WithAlpha(0)], [0f, 0.35f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, ground - 90, Width, 210, seam);
        }
        // Nearer trees at both sides of the horizon.
        FruitTree(c, 150, ground + 40, 62, Fruit.Pear, 0x611u);
        FruitTree(c, 1300, ground + 30, 66, Fruit.Apple, 0x612u);
        Bush(c, 330, ground + 60, 0.8f, 0x613u, pink: false);
        Bush(c, 1110, ground + 70, 0.75f, 0x614u, pink: false);

        // The trail of crumbs, from the foot of the picture up to the horizon, smaller as it goes.
        for (int k = 0; k < 15; k++)
        {
            float t = k / 14f;
            float y = SheetHeight - 110 - t * (SheetHeight - 110 - ground - 40);
            float x = Width * 0.5f + 150f * MathF.Sin(t * 4.2f) * (1f - t * 0.75f);
            float scale = 1.7f - 1.25f * t;
            c.Save();
            c.Translate(x - 24 * scale, y - 22 * scale);
            c.Scale(scale);
            MapMarks.PathDot(c);
            c.Restore();
        }
    }
}
