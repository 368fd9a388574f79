using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The game's icon: the orchard's red apple on a rounded tile of spring grass under a soft sky.
/// Drawn on a 128-unit grid and scaled to each size, so every size is the same picture; the
/// smallest keep only what reads at a glance (the tile and the apple).
/// </summary>
internal static class AppIcon
{
    /// <summary>The sizes desktops ask for (the freedesktop icon theme's usual set).</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static void Draw(SKCanvas c, int size)
    {
        c.Scale(size / 128f);
        bool small = size < 32;

        // The tile: sky at the top fading into grass, with a pale rim.
        using var tile = Art.RoundRect(6, 6, 122, 122, 28);
        if (!small) Art.DropShadow(c, tile, dy: 2.5f, sigma: 2.5f, strength: 0.35f);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 122),
                new[] { new SKColor(178, 226, 250), new SKColor(196, 236, 176), new SKColor(104, 186, 84), new SKColor(70, 150, 62) },
                new[] { 0f, 0.42f, 0.62f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(tile, fill);
        }
        if (!small)
        {
            // A low hill line and a few blossoms in the grass.
            Art.Inside(c, tile, () =>
            {
                using var hill = Art.Oval(30, 118, 70, 30);
                using var light = Art.Fill(Art.Alpha(new SKColor(150, 214, 110), 0.8f));
                c.DrawPath(hill, light);
                using var petal = Art.Fill(SKColors.White);
                using var heart = Art.Fill(new SKColor(255, 214, 90));
                foreach (var (x, y) in new[] { (22f, 100f), (104f, 94f), (96f, 110f) })
                {
                    foreach (var p in Art.RegularPoints(x, y, 5, 2.6f)) c.DrawCircle(p.X, p.Y, 2f, petal);
                    c.DrawCircle(x, y, 1.4f, heart);
                }
            });
        }
        Art.Outline(c, tile, Art.Mix(Palette.Leaf.Line, SKColors.Black, 0.2f), small ? 3f : 2f);

        // The apple from the board's fruit, with room round it on the larger sizes.
        c.Save();
        c.Translate(64, 70);
        c.Scale(small ? 1.08f : 0.92f);
        c.Translate(-64, -72);
        Collectibles.Apple(c);
        c.Restore();

        if (!small) Interface.Sparkle(c, 97, 33, 9f);
    }
}
