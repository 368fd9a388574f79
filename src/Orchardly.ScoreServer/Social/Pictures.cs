using System.Buffers.Binary;
using System.IO.Compression;
using Orchardly.ScoreServer.Storage;
using SkiaSharp;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// Profile pictures: only PNG and JPEG are taken, told by their first bytes (never by a name or
/// a declared type), and only with a width and height read from their own header within the
/// limits, so that nothing too large to decode is ever stored or served. Also makes the plain
/// pictures the service draws itself: the silhouette of a player without a picture and the
/// seeded players' initials.
/// </summary>
public static class Pictures
{
    public const string Png = ImageHeader.Png, Jpeg = ImageHeader.Jpeg;

    static ReadOnlySpan<byte> PngSignature => ImageHeader.PngSignature;

    /// <summary>The picture's type and size when it is a PNG or JPEG within the limits; otherwise the reason it is not taken.</summary>
    public static (string? contentType, string? problem) Check(ReadOnlySpan<byte> bytes, int maxBytes, int maxSide)
    {
        if (bytes.Length == 0) return (null, "The picture is empty.");
        if (bytes.Length > maxBytes) return (null, $"The picture is larger than {maxBytes / 1024} KB.");
        var type = ImageHeader.Read(bytes, out var size);
        if (type == null) return (null, "The picture must be a PNG or JPEG file.");
        if (size is not (int width, int height) || width < 1 || height < 1) return (null, "The picture's header cannot be read.");
        // A JPEG may hold more frames after its first one: the largest of them counts.
        if (type == Jpeg && ImageHeader.JpegLargestFrame(bytes) is (int w, int h)) (width, height) = (Math.Max(width, w), Math.Max(height, h));
        if (width > maxSide || height > maxSide) return (null, $"The picture is larger than {maxSide} x {maxSide} pixels.");
        return (type, null);
    }

    /// <summary>
    /// A picture as it is stored: checked as above, then decoded into a bitmap of the size its
    /// header gave (so no picture costs more memory than the limits allow, whatever its data
    /// inflates to) and encoded again here, so what friends' games get is a plain file of our own
    /// making, never the bytes that were sent. Null with the reason when it is not taken.
    /// </summary>
    public static (StoredPicture? picture, string? problem) Clean(byte[] bytes, int maxBytes, int maxSide)
    {
        var (type, problem) = Check(bytes, maxBytes, maxSide);
        if (problem != null) return (null, problem);
        const string Unreadable = "The picture cannot be read.";
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return (null, Unreadable);
        var info = codec.Info;
        if (info.Width < 1 || info.Height < 1 || info.Width > maxSide || info.Height > maxSide) return (null, $"The picture is larger than {maxSide} x {maxSide} pixels.");
        if (codec.FrameCount > 1) return (null, "The picture must be a still picture of one frame.");
        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, type == Png ? SKAlphaType.Unpremul : SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(target);
        // Anything short of every row decoded (a cut or damaged file) is not taken.
        if (codec.GetPixels(target, bitmap.GetPixels()) != SKCodecResult.Success) return (null, Unreadable);
        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = type == Png ? image.Encode(SKEncodedImageFormat.Png, 100) : image.Encode(SKEncodedImageFormat.Jpeg, 90);
        if (encoded == null) return (null, Unreadable);
        // A copy far larger than what was sent (noise drawn small) is not worth keeping.
        if (encoded.Size > 2L * maxBytes) return (null, $"The picture is too detailed: keep it under {maxBytes / 1024} KB as PNG or JPEG.");
        return (new StoredPicture(type!, encoded.ToArray()), null);
    }

    // ------------------------------------------------------------------ pictures drawn here

    static byte[]? silhouette;

    /// <summary>The picture of a player who has none: a grey head and shoulders, 128 x 128.</summary>
    public static byte[] Silhouette => silhouette ??= Draw(128, (x, y) =>
    {
        float dx = x - 64f, dy = y - 50f;
        bool head = dx * dx + dy * dy < 24f * 24f;
        float sx = x - 64f, sy = y - 128f;
        bool shoulders = sx * sx / (52f * 52f) + sy * sy / (48f * 48f) < 1f;
        return head || shoulders ? ((byte)205, (byte)210, (byte)218) : ((byte)160, (byte)168, (byte)180);
    });

    /// <summary>A round badge of a colour with a capital letter on it, 128 x 128 (the seeded players).</summary>
    public static byte[] Initial(char letter, (byte r, byte g, byte b) colour)
    {
        var glyph = Glyphs.TryGetValue(char.ToUpperInvariant(letter), out var g) ? g : Glyphs['?'];
        const int Scale = 10, Left = 64 - 25, Top = 64 - 35;
        return Draw(128, (x, y) =>
        {
            int gx = (x - Left) / Scale, gy = (y - Top) / Scale;
            bool ink = x >= Left && y >= Top && gx < 5 && gy < 7 && glyph[gy][gx] == '#';
            float dx = x - 63.5f, dy = y - 63.5f;
            bool disc = dx * dx + dy * dy < 60f * 60f;
            if (ink) return ((byte)255, (byte)250, (byte)240);
            return disc ? colour : ((byte)245, (byte)238, (byte)230);
        });
    }

    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['?'] = [".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.."],
    };

    /// <summary>An RGB picture, side x side, as PNG bytes.</summary>
    public static byte[] Draw(int side, Func<int, int, (byte r, byte g, byte b)> pixel)
    {
        var raw = new byte[side * (1 + side * 3)];
        int at = 0;
        for (int y = 0; y < side; y++)
        {
            raw[at++] = 0; // no filter
            for (int x = 0; x < side; x++)
            {
                var (r, g, b) = pixel(x, y);
                raw[at++] = r; raw[at++] = g; raw[at++] = b;
            }
        }
        using var png = new MemoryStream();
        png.Write(PngSignature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)side);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)side);
        header[8] = 8; header[9] = 2; header[10] = 0; header[11] = 0; header[12] = 0; // 8-bit RGB
        Chunk(png, "IHDR"u8, header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT"u8, packed.ToArray());
        }
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    internal static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(four, (uint)data.Length);
        s.Write(four);
        s.Write(type);
        s.Write(data);
        uint crc = Crc32(type, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    static uint[]? crcTable;

    static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        var table = crcTable ??= Enumerable.Range(0, 256).Select(n =>
        {
            uint c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
