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
}
