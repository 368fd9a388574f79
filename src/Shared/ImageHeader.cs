using System.Buffers.Binary;

namespace Orchardly;

/// <summary>
/// The type and size of a PNG or JPEG picture read from its header, without decoding it. One
/// reader for the game, the desktop and the score server (this file is linked into the engine
/// and the server), so a picture one of them takes the others read the same.
/// </summary>
internal static class ImageHeader
{
    public const string Png = "image/png", Jpeg = "image/jpeg";

    public static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The content type (<see cref="Png"/> or <see cref="Jpeg"/>) by the picture's first bytes, or
    /// null for anything else; <paramref name="size"/> is its width and height when the header reads.
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> bytes, out (int width, int height)? size)
    {
        if (bytes.StartsWith(PngSignature)) { size = PngSize(bytes); return Png; }
        if (bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) { size = JpegSize(bytes); return Jpeg; }
        size = null;
        return null;
    }

    /// <summary>The size in a PNG's header (its first 24 bytes are enough), or null when it is not one.</summary>
    public static (int width, int height)? PngSize(ReadOnlySpan<byte> b)
    {
        // After the signature the first chunk is IHDR, 13 bytes long, starting with the width and height.
        if (b.Length < 24 || !b.StartsWith(PngSignature) || BinaryPrimitives.ReadUInt32BigEndian(b[8..]) != 13 || !b[12..16].SequenceEqual("IHDR"u8)) return null;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(b[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        return w > int.MaxValue || h > int.MaxValue ? null : ((int)w, (int)h);
    }

    /// <summary>The size in a JPEG's first frame header, or null when the segments before it do not read.</summary>
    public static (int width, int height)? JpegSize(ReadOnlySpan<byte> b) => JpegFrames(b, all: false);

    /// <summary>
    /// The largest width and height of every frame header in a JPEG, also those after a scan (a
    /// file may hold more than one frame, and a small first one must not hide a huge later one);
    /// a height of 0 (given after the data) counts as no limit. Null when no frame header reads.
    /// </summary>
    public static (int width, int height)? JpegLargestFrame(ReadOnlySpan<byte> b) => JpegFrames(b, all: true);

    static (int width, int height)? JpegFrames(ReadOnlySpan<byte> b, bool all)
    {
        int i = 2, width = 0, height = 0;
        bool any = false;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return all && any ? (width, height) : null;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }                             // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; } // no length
            if (marker == 0xD9 || (marker == 0xDA && !any)) break;              // the end, or image data before any frame header
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2 || i + 2 + length > b.Length) break;
            // Start-of-frame markers, except the tables (C4 Huffman, C8 reserved, CC arithmetic coding).
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (length < 7) return null;
                int h = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]), w = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                if (!all) return (w, h);
                (width, height, any) = (Math.Max(width, w), Math.Max(height, h == 0 ? int.MaxValue : h), true);
            }
            i += 2 + length;
            // A scan's data runs to the next marker that is not a stuffed 0xFF or a restart.
            if (marker == 0xDA)
                while (i + 1 < b.Length && !(b[i] == 0xFF && b[i + 1] != 0x00 && b[i + 1] is not (>= 0xD0 and <= 0xD7))) i++;
        }
        return all && any ? (width, height) : null;
    }
}
