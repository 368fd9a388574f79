using Orchardly.Platform;
using Raylib_cs;

namespace Orchardly.Desktop;

/// <summary>Widths as the window draws them: Raylib's own measure of the loaded font (no extra spacing between letters).</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    readonly Font font;

    public RaylibFontMetrics(Font font) => this.font = font;

    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
        => line.IsEmpty ? 0f : Raylib.MeasureTextEx(font, line.ToString(), fontSize, 0f).X;

    /// <summary>The game's font at the size and with the characters the interface lays text out for.</summary>
    public static Font Load(string file)
    {
        var codepoints = FontGlyphs.Codepoints.ToArray();
        var font = Raylib.LoadFontEx(file, FontGlyphs.BaseSize, codepoints, codepoints.Length);
        Compact(ref font);
        return font;
    }

    /// <summary>
    /// Raylib packs the glyphs into a square power-of-two atlas of grey-and-alpha pixels whose grey
    /// is all white, and keeps a copy of every glyph in main memory besides (for drawing text into
    /// pictures, which the game never does). The atlas is built again from those copies: only the
    /// rows the glyphs use, halved while they fit, so every texture coordinate stays exactly what it
    /// was; and, where the driver can read one channel as white with alpha, one byte a pixel. The
    /// copies are then let go. A font not laid out as expected is kept as it was loaded.
    /// </summary>
    static unsafe void Compact(ref Font font)
    {
        if (font.Texture.Id == 0 || font.Glyphs == null || font.Recs == null || font.GlyphCount <= 0) return;
        int width = font.Texture.Width, count = font.GlyphCount;
        var rects = new AtlasGlyph[count];
        for (int i = 0; i < count; i++)
        {
            var r = font.Recs[i];
            var image = font.Glyphs[i].Image;
            if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1
                || image.Width != (int)r.Width || image.Height != (int)r.Height
                || r.X != MathF.Floor(r.X) || r.Y != MathF.Floor(r.Y) || (image.Data == null && image.Width * image.Height > 0)) return;
            rects[i] = new AtlasGlyph((int)r.X, (int)r.Y, image.Width, image.Height);
        }
        int height = FontAtlas.KeptHeight(font.Texture.Height, rects, font.GlyphPadding);
        if (!FontAtlas.Fits(width, height, rects)) return;

        // In native memory, given back as soon as the card has its copy (the managed heap would
        // keep a block this large until a full collection).
        uint id;
        PixelFormat format;
        int size = width * height;
        byte* alpha = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)size);
        try
        {
            var atlas = new Span<byte>(alpha, size);
            for (int i = 0; i < count; i++)
            {
                var g = rects[i];
                if (g.width * g.height == 0) continue;
                FontAtlas.CopyAlpha(new ReadOnlySpan<byte>(font.Glyphs[i].Image.Data, g.width * g.height * 2), g, atlas, width);
            }
            id = Rlgl.LoadTexture(alpha, width, height, PixelFormat.UncompressedGrayscale, 1);
            format = PixelFormat.UncompressedGrayscale;
            if (id != 0 && !GlExtras.SwizzleWhiteWithAlpha(id))
            {
                Rlgl.UnloadTexture(id);
                byte* pixels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size * 2);
                FontAtlas.WhiteWithAlpha(atlas, new Span<byte>(pixels, size * 2));
                id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedGrayAlpha, 1);
                format = PixelFormat.UncompressedGrayAlpha;
                System.Runtime.InteropServices.NativeMemory.Free(pixels);
            }
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(alpha); }
        if (id == 0) return;
        Rlgl.UnloadTexture(font.Texture.Id);
        font.Texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }
}

/// <summary>Where a glyph lies in a font's atlas, in whole pixels.</summary>
public readonly record struct AtlasGlyph(int x, int y, int width, int height);

/// <summary>The arithmetic of rebuilding a font's atlas smaller (see <see cref="RaylibFontMetrics"/>).</summary>
public static class FontAtlas
{
    /// <summary>
    /// The atlas's height halved as long as every glyph, with the padding below it, still fits:
    /// halving a power of two keeps each texture coordinate (a pixel over the height) exact.
    /// </summary>
    public static int KeptHeight(int height, ReadOnlySpan<AtlasGlyph> glyphs, int padding)
    {
        int used = 0;
        foreach (var g in glyphs) used = Math.Max(used, g.y + g.height + Math.Max(0, padding));
        while (height % 2 == 0 && height / 2 >= used && height / 2 > 0) height /= 2;
        return height;
    }

    /// <summary>True when every glyph lies inside a picture of the given size.</summary>
    public static bool Fits(int width, int height, ReadOnlySpan<AtlasGlyph> glyphs)
    {
        foreach (var g in glyphs)
            if (g.x < 0 || g.y < 0 || g.width < 0 || g.height < 0 || g.x + g.width > width || g.y + g.height > height) return false;
        return true;
    }

    /// <summary>Copies the alpha bytes of a grey-and-alpha glyph into a one-byte-a-pixel atlas <paramref name="stride"/> wide.</summary>
    public static void CopyAlpha(ReadOnlySpan<byte> greyAlpha, AtlasGlyph g, Span<byte> atlas, int stride)
    {
        for (int y = 0; y < g.height; y++)
        {
            var row = atlas.Slice((g.y + y) * stride + g.x, g.width);
            var from = greyAlpha.Slice(y * g.width * 2, g.width * 2);
            for (int x = 0; x < g.width; x++) row[x] = from[2 * x + 1];
        }
    }

    /// <summary>Grey-and-alpha pixels, grey all white, from alpha bytes.</summary>
    public static void WhiteWithAlpha(ReadOnlySpan<byte> alpha, Span<byte> pixels)
    {
        for (int i = 0; i < alpha.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = alpha[i];
        }
    }
}
