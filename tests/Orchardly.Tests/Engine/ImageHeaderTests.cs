/*
 * Feeds ImageHeader hand-built PNG and JPEG openings, whole, cut short or malformed, and compares
 * the content type and size it reports. Hex and Png assemble the bytes, Cases pairs them with the
 * expected answers, and the theory checks each pair. Type and size are judged apart: a file can be
 * recognised by its first bytes and still have no size.
 */
namespace Orchardly.Tests.Engine;

/// <summary>The one picture-header reader the game, the desktop and the score server share.</summary>
public class ImageHeaderTests
{
    static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Spaces only group the digits for reading and are removed first; what remains must be an even
    /// number of hex digits, or FromHexString throws.
    /// </summary>
    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    // A PNG's signature and IHDR chunk start: length, type, width, height (the rest of the chunk left out).
    static byte[] Png(string length, string type, string width, string height) => [.. Signature, .. Hex(length), .. System.Text.Encoding.ASCII.GetBytes(type), .. Hex(width), .. Hex(height)];

    /// <summary>
    /// PNG gives width before height: 0x140 = 320 and 0xF0 = 240. JPEG gives height first, so 01E0
    /// 0280 is 640 wide and 480 high. A PNG width of 0x80000000 is one more than an int holds, and
    /// the cut at 23 bytes is one short of signature 8 + length 4 + type 4 + width 4 + height 4 =
    /// 24. A JPEG segment's length counts its own two bytes, so a value of 1 is impossible.
    /// </summary>
    public static IEnumerable<object?[]> Cases() => new[]
    {
        // name, bytes, content type, width, height (0 = no size)
        new object?[] { "png", Png("0000000D", "IHDR", "00000140", "000000F0"), "image/png", 320, 240 },
        new object?[] { "png wider than an int", Png("0000000D", "IHDR", "80000000", "00000001"), "image/png", 0, 0 },
        new object?[] { "png whose first chunk is not IHDR", Png("0000000D", "IDAT", "00000140", "000000F0"), "image/png", 0, 0 },
        new object?[] { "png whose IHDR has the wrong length", Png("0000000C", "IHDR", "00000140", "000000F0"), "image/png", 0, 0 },
        new object?[] { "png cut inside its header", Png("0000000D", "IHDR", "00000140", "000000F0")[..23], "image/png", 0, 0 },
        new object?[] { "png signature alone", Signature, "image/png", 0, 0 },
        // SOI, APP0 (length 16), SOF0: length 8, precision 8, height 0x01E0, width 0x0280, one component.
        new object?[] { "jpeg", Hex("FFD8 FFE0 0010 4A464946 0001 0101 0048 0048 0000 FFC0 0008 08 01E0 0280 03"), "image/jpeg", 640, 480 },
        new object?[] { "jpeg with fill bytes and a restart marker before its frame", Hex("FFD8 FFFF FFD0 FFC2 0008 08 0010 0020 03"), "image/jpeg", 32, 16 },
        new object?[] { "jpeg whose Huffman table comes before the frame", Hex("FFD8 FFC4 0004 0000 FFC1 0008 08 0002 0003 01"), "image/jpeg", 3, 2 },
        new object?[] { "jpeg whose scan comes before any frame", Hex("FFD8 FFDA 0008 0000000000 FFC0 0011 08 01E0 0280"), "image/jpeg", 0, 0 },
        new object?[] { "jpeg whose segment runs past the end", Hex("FFD8 FFE0 0040 0000"), "image/jpeg", 0, 0 },
        new object?[] { "jpeg whose frame header is too short", Hex("FFD8 FFC0 0006 080102 03"), "image/jpeg", 0, 0 },
        new object?[] { "jpeg with a segment length below two", Hex("FFD8 FFE0 0001 FFC0 0011 08 01E0 0280"), "image/jpeg", 0, 0 },
        new object?[] { "jpeg with stray bytes between segments", Hex("FFD8 FFE0 0004 0000 00 FFC0 0008 08 01E0 0280 03"), "image/jpeg", 0, 0 },
        new object?[] { "gif", System.Text.Encoding.ASCII.GetBytes("GIF89a\x01\0\x01\0"), null, 0, 0 },
        new object?[] { "empty", Array.Empty<byte>(), null, 0, 0 },
        new object?[] { "jpeg start of three bytes only", Hex("FFD8FF"), null, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_the_type_and_size_or_none(string name, byte[] bytes, string? type, int width, int height)
    {
        // A width of 0 in a case stands for a null size, not for a size of zero by zero, so the
        // comparison below turns it into null first.
        var read = ImageHeader.Read(bytes, out var size);
        Assert.True(type == read, $"{name}: type {read ?? "none"}");
        Assert.True((width == 0 ? null : ((int, int)?)(width, height)) == size, $"{name}: size {size?.ToString() ?? "none"}");
    }

    // The desktop reads the size from a sprite file's first 24 bytes alone.
    [Fact]
    public void A_png_size_needs_only_its_first_24_bytes()
        => Assert.Equal((320, 240), ImageHeader.PngSize(Png("0000000D", "IHDR", "00000140", "000000F0")));
}
