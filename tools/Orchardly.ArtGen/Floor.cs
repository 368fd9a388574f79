using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>The floor squares a board is tiled from.</summary>
internal static class Floor
{
    /// <summary>
    /// One opaque 144×144 floor square with a faint inner bevel: lit along the top and left,
    /// a touch darker along the bottom and right. No transparent margin.
    /// </summary>
    public static void Tile(SKCanvas c, SKColor colour)
    {
        const float s = Catalogue.Cell, bevel = 7f;
        c.Clear(colour);

        void Edge(SKPoint a, SKPoint b, SKPoint innerB, SKPoint innerA, SKColor tone, float strength)
        {
            using var band = Art.Polygon(a, b, innerB, innerA);
            using var paint = Art.Fill(tone);
            // Fades from the outer edge of the band towards the middle of the tile.
            var inward = Art.Mid(innerA, innerB);
            paint.Shader = SKShader.CreateLinearGradient(Art.Mid(a, b), inward,
                [Art.Alpha(tone, strength), Art.Alpha(tone, 0f)], SKShaderTileMode.Clamp);
            c.DrawPath(band, paint);
        }

        var light = SKColors.White;
        var dark = Art.Mix(colour, new SKColor(60, 50, 110), 0.6f);
        Edge(new(0, 0), new(s, 0), new(s - bevel, bevel), new(bevel, bevel), light, 0.55f);
        Edge(new(0, s), new(0, 0), new(bevel, bevel), new(bevel, s - bevel), light, 0.4f);
        Edge(new(s, s), new(0, s), new(bevel, s - bevel), new(s - bevel, s - bevel), dark, 0.22f);
        Edge(new(s, 0), new(s, s), new(s - bevel, s - bevel), new(s - bevel, bevel), dark, 0.16f);
    }

    /// <summary>
    /// Over a cell with no floor that pieces fall through, 144×144: a faint trail of three soft
    /// chevrons pointing down, white with a shadow so it shows over any background, and no floor,
    /// so the cell still looks open.
    /// </summary>
    public static void PassThrough(SKCanvas c)
    {
        const float s = Catalogue.Cell;
        using var trail = Art.Stroke(Art.Alpha(SKColors.White, 0.22f), 10f);
        trail.PathEffect = SKPathEffect.CreateDash([2f, 16f], 0f);
        c.DrawLine(s / 2, 6f, s / 2, s - 6f, trail);
        for (int k = 0; k < 3; k++)
        {
            float y = 34f + k * 38f;
            using var chevron = new SKPath();
            chevron.MoveTo(s / 2 - 22f, y - 10f);
            chevron.LineTo(s / 2, y + 10f);
            chevron.LineTo(s / 2 + 22f, y - 10f);
            float fade = 0.42f + 0.16f * k;
            using (var shade = Art.Stroke(Art.Alpha(new SKColor(50, 30, 70), 0.3f * fade), 11f))
            {
                shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
                c.Save();
                c.Translate(0, 2f);
                c.DrawPath(chevron, shade);
                c.Restore();
            }
            using var line = Art.Stroke(Art.Alpha(SKColors.White, fade), 7f);
            c.DrawPath(chevron, line);
        }
    }
}
