/*
 * Loads a PNG into floating-point RGBA and answers what colour a renderer would show at a point
 * for a given reduction. Load joins and inflates the compressed data, undoes the row filters and
 * hands the full-size picture to the private constructor, which builds all the smaller levels at
 * once. Sample then picks two neighbouring levels, reads each through Bilinear and blends them.
 * The levels do not change after construction.
 */
using System.IO.Compression;

namespace Orchardly.Tests.Screens;

/// <summary>
/// A sprite's pixels as the desktop's renderer samples them: straight (not premultiplied) RGBA,
/// a chain of box-filtered mip levels, trilinear filtering clamped at the edges.
/// Reads the 8-bit RGBA PNG files the art generator writes.
/// </summary>
public sealed class SpritePixels
{
    /// <summary>
    /// Level 0 is the full picture and the last is 1×1. Texels are stored row by row, four floats
    /// each in the range 0 to 1, so texel (x, y) starts at (y * w + x) * 4.
    /// </summary>
    readonly List<(int w, int h, float[] rgba)> levels = new();

    public int Width => levels[0].w;
    public int Height => levels[0].h;

    SpritePixels(int w, int h, float[] rgba)
    {
        levels.Add((w, h, rgba));
        // As the driver makes mipmaps: each level the mean of 2×2 texels of the one above, channel by channel.
        while (w > 1 || h > 1)
        {
            // Each side is halved rounding down but stays at least 1, so 5×3 gives 2×1 and then
            // 1×1.
            int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
            var next = new float[w2 * h2 * 4];
            for (int y = 0; y < h2; y++)
                for (int x = 0; x < w2; x++)
                    for (int ch = 0; ch < 4; ch++)
                    {
                        float sum = 0;
                        // The clamp matters once a side is down to 1: its only row or column is
                        // then read twice, and dividing by 4 still gives a true mean.
                        for (int dy = 0; dy < 2; dy++)
                            for (int dx = 0; dx < 2; dx++)
                                sum += rgba[(Math.Min(h - 1, 2 * y + dy) * w + Math.Min(w - 1, 2 * x + dx)) * 4 + ch];
                        next[(y * w2 + x) * 4 + ch] = sum / 4f;
                    }
            (w, h, rgba) = (w2, h2, next);
            levels.Add((w, h, rgba));
        }
    }

    /// <summary>The colour at (u, v) in 0..1 when <paramref name="texelsPerPixel"/> texels fall on one screen pixel.</summary>
    public Vector4 Sample(float u, float v, float texelsPerPixel)
    {
        // One texel a pixel or fewer gives level 0, and 4 give level 2. The lower bound of 1e-6
        // keeps the logarithm finite for zero.
        float lambda = MathF.Max(0f, MathF.Log2(MathF.Max(texelsPerPixel, 1e-6f)));
        // For 6 texels a pixel lambda is about 2.585, so levels 2 and 3 are blended with t about
        // 0.585. Past the end both indices are the last level and t has no effect.
        int low = Math.Min((int)lambda, levels.Count - 1), high = Math.Min(low + 1, levels.Count - 1);
        float t = lambda - (int)lambda;
        return Vector4.Lerp(Bilinear(levels[low], u, v), Bilinear(levels[high], u, v), t);
    }

    static Vector4 Bilinear((int w, int h, float[] rgba) level, float u, float v)
    {
        // Texel centres lie at half positions: in a level 4 wide, u = 0.5 gives x = 1.5, midway
        // between texels 1 and 2.
        float x = u * level.w - 0.5f, y = v * level.h - 0.5f;
        // Floor is needed because a plain cast rounds towards zero: at u = 0, x is -0.5 and must
        // give texel -1, which At clamps to 0.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Vector4 At(int px, int py)
        {
            px = Math.Clamp(px, 0, level.w - 1);
            py = Math.Clamp(py, 0, level.h - 1);
            int k = (py * level.w + px) * 4;
            return new Vector4(level.rgba[k], level.rgba[k + 1], level.rgba[k + 2], level.rgba[k + 3]);
        }
        var top = Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), fx);
        var bottom = Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    public static SpritePixels Load(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // 33 bytes are the 8-byte signature and the 25 bytes of the header chunk, so the header
        // can be read without running off the end.
        if (bytes.Length < 33 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
            throw new InvalidDataException($"{file} is not a PNG file");
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        // A chunk is a big-endian length, a four-letter type, the data and a four-byte checksum,
        // which is skipped unread.
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            int data = at + 8;
            if (type == "IHDR")
            {
                width = (bytes[data] << 24) | (bytes[data + 1] << 16) | (bytes[data + 2] << 8) | bytes[data + 3];
                height = (bytes[data + 4] << 24) | (bytes[data + 5] << 16) | (bytes[data + 6] << 8) | bytes[data + 7];
                if (bytes[data + 8] != 8 || bytes[data + 9] != 6 || bytes[data + 12] != 0)
                    throw new InvalidDataException($"{file}: only 8-bit RGBA pictures without interlacing are read here");
            }
            else if (type == "IDAT") idat.Write(bytes, data, length);
            else if (type == "IEND") break;
            at = data + length + 4;
        }
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating.
        // Without the rewind the decompressor would start at the end and find nothing.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();

        // Undo each row's filter (none, sub, up, average, Paeth).
        int stride = width * 4;
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each row in raw is one filter byte followed by stride bytes of data, hence stride +
            // 1.
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int value = raw[y * (stride + 1) + 1 + x];
                // The neighbours to the left, above and above left come from bytes already
                // restored, so rows and bytes must go in order. Outside the picture they count as
                // 0.
                int a = x >= 4 ? pixels[y * stride + x - 4] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= 4 && y > 0 ? pixels[(y - 1) * stride + x - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{file}: unknown row filter {filter}"),
                };
                // The sum wraps at 256: 200 + 100 is stored as 44.
                pixels[y * stride + x] = (byte)(value + predicted);
            }
        }
        var rgba = new float[pixels.Length];
        for (int k = 0; k < pixels.Length; k++) rgba[k] = pixels[k] / 255f;
        return new SpritePixels(width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is chosen.
        // Ties go to a first, then b; the order is part of the format.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
