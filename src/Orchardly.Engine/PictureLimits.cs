using System.Buffers.Binary;
using System.IO.Compression;

namespace Orchardly.Platform;

/// <summary>
/// The whole of a downloaded PNG or JPEG walked through before anything decodes it, so that the
/// decoder can not be made to use more memory than a picture of its declared size needs: a PNG
/// whose pixel data inflates far past what its header's size holds, or a JPEG with a second frame
/// header that declares another, huge size, is refused. Nothing here makes pixels.
/// </summary>
public static class PictureLimits
{
    /// <summary>Why the picture would decode past the limits; null when it stays within them.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes, string contentType, int maxSide) => contentType switch
    {
        "image/png" => PngProblem(bytes, maxSide),
        "image/jpeg" => JpegProblem(bytes, maxSide),
        _ => "the picture is not a PNG or JPEG",
    };

    // ------------------------------------------------------------------ PNG

    static string? PngProblem(ReadOnlySpan<byte> b, int maxSide)
    {
        int at = 8, width = 0, height = 0, bitsPerPixel = 0;
        bool interlaced = false, header = false;
        using var data = new MemoryStream();
        while (true)
        {
            if (at + 12 > b.Length) return "the picture's data is cut short";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
            if (length > (uint)(b.Length - at - 12)) return "the picture's data is cut short";
            var type = b.Slice(at + 4, 4);
            var body = b.Slice(at + 8, (int)length);
            at += 12 + (int)length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (header || length != 13) return "the picture's header cannot be read";
                header = true;
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (w < 1 || h < 1) return "the picture's header cannot be read";
                if (w > maxSide || h > maxSide) return $"the picture is larger than {maxSide} x {maxSide} pixels";
                (width, height) = ((int)w, (int)h);
                int channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                int depth = body[8];
                bool depthFits = body[9] switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    _ => depth is 8 or 16,
                };
                if (channels == 0 || !depthFits || body[10] != 0 || body[11] != 0 || body[12] > 1) return "the picture's header cannot be read";
                bitsPerPixel = channels * depth;
                interlaced = body[12] == 1;
            }
            else if (!header) return "the picture's header cannot be read";
            else if (type.SequenceEqual("IDAT"u8)) data.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (data.Length == 0) return "the picture has no pixels";
        long expected = RawBytes(width, height, bitsPerPixel, interlaced);
        data.Position = 0;
        try
        {
            using var inflate = new ZLibStream(data, CompressionMode.Decompress);
            // Counted, never kept: one more byte than the size holds is enough to know.
            var scratch = new byte[16 * 1024];
            long total = 0;
            int n;
            while ((n = inflate.Read(scratch, 0, (int)Math.Min(scratch.Length, expected + 1 - total))) > 0)
            {
                total += n;
                if (total > expected) return $"the picture's data unpacks to more than a {width} x {height} picture holds";
            }
        }
        catch (InvalidDataException) { return "the picture's data is damaged"; }
        return null;
    }

    // The filtered scanlines of the picture: a filter byte and the row's bytes per row, per pass
    // of the seven-pass interlacing when it is interlaced.
    static long RawBytes(int width, int height, int bitsPerPixel, bool interlaced)
    {
        static long Rows(long w, long h, int bits) => w == 0 || h == 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        if (!interlaced) return Rows(width, height, bitsPerPixel);
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (int p = 0; p < passes.Length; p += 4)
        {
            long w = Math.Max(0, (width - passes[p] + passes[p + 2] - 1) / passes[p + 2]);
            long h = Math.Max(0, (height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3]);
            total += Rows(w, h, bitsPerPixel);
        }
        return total;
    }

    // ------------------------------------------------------------------ JPEG

    static string? JpegProblem(ReadOnlySpan<byte> b, int maxSide)
    {
        int at = 2, frames = 0;
        while (true)
        {
            if (at + 2 > b.Length) return frames == 1 ? null : "the picture's header cannot be read";
            if (b[at] != 0xFF) return "the picture's data is damaged";
            byte marker = b[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker == 0xD9) break; // the end of the picture
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            if (at + 4 > b.Length) return "the picture's data is cut short";
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(at + 2)..]);
            if (length < 2 || at + 2 + length > b.Length) return "the picture's data is cut short";
            var body = b.Slice(at + 4, length - 2);
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                // One picture, one frame: a second frame header (or the hierarchical kind, made of
                // frames) would have the decoder work at a size the checks never saw.
                if (++frames > 1) return "the picture holds more than one frame";
                if (marker is 0xC5 or 0xC6 or 0xC7 or 0xCD or 0xCE or 0xCF) return "the picture is a kind of JPEG the game does not show";
                if (body.Length < 6) return "the picture's header cannot be read";
                int h = BinaryPrimitives.ReadUInt16BigEndian(body[1..]), w = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                int components = body[5];
                if (components is < 1 or > 4 || body.Length != 6 + 3 * components) return "the picture's header cannot be read";
                if (w < 1 || h < 1) return "the picture's header cannot be read";
                if (w > maxSide || h > maxSide) return $"the picture is larger than {maxSide} x {maxSide} pixels";
            }
            else if (marker == 0xDE) return "the picture is a kind of JPEG the game does not show";
            at += 2 + length;
            if (marker == 0xDA)
            {
                if (frames != 1) return "the picture's header cannot be read";
                // The coded data runs to the next marker that is neither a stuffed byte nor a restart.
                while (at + 1 < b.Length && !(b[at] == 0xFF && b[at + 1] != 0x00 && b[at + 1] is not (>= 0xD0 and <= 0xD7))) at++;
            }
        }
        return frames == 1 ? null : "the picture's header cannot be read";
    }
}
