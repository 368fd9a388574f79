using Orchardly.Tests.Online;

namespace Orchardly.Tests.Platform;

/// <summary>
/// Downloaded pictures walked through whole before they are kept for drawing: what the header
/// says must be all the decoder ever has to make.
/// </summary>
public class PictureLimitsTests
{
    // A JPEG's segments: a marker and its body, the length written in front of the body.
    static byte[] Jpeg(params (byte marker, byte[] body)[] segments)
    {
        var b = new List<byte> { 0xFF, 0xD8 };
        foreach (var (marker, body) in segments)
        {
            b.Add(0xFF);
            b.Add(marker);
            if (marker is 0xD9 or (>= 0xD0 and <= 0xD7)) continue;
            b.Add((byte)((body.Length + 2) >> 8));
            b.Add((byte)(body.Length + 2));
            b.AddRange(body);
        }
        return b.ToArray();
    }

    static (byte, byte[]) Frame(int width, int height, byte marker = 0xC0)
        => (marker, [8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1]);

    static readonly (byte, byte[]) Scan = (0xDA, [3, 1, 0, 2, 0x11, 3, 0x11, 0, 63, 0]);
    // Coded data with a stuffed 0xFF and a restart marker in it, as real scans have.
    static readonly byte[] Coded = [0x12, 0xFF, 0x00, 0x34, 0xFF, 0xD0, 0x56];
    static readonly (byte, byte[]) End = (0xD9, []);

    static byte[] WithCoded(byte[] jpeg, int afterScan)
    {
        var list = jpeg.ToList();
        list.InsertRange(afterScan, Coded);
        return list.ToArray();
    }

    public static TheoryData<string, byte[], string?> Cases()
    {
        var oneFrame = Jpeg(Frame(64, 48), Scan, End);
        int afterScan = oneFrame.Length - 2;
        return new()
        {
            // what it is, its bytes, the refusal's words (null: taken)
            { "a small PNG", TestPng.Of(200, 40, 40, side: 16), null },
            { "a PNG whose data fills its size exactly", TestPng.Declaring(16, 16, 16 * (1 + 16 * 3)), null },
            { "a 99 KB PNG inflating to 100 MB", TestPng.Declaring(16, 16, 100L << 20), "unpacks to more than a 16 x 16 picture holds" },
            { "a PNG one byte over its size", TestPng.Declaring(16, 16, 16 * (1 + 16 * 3) + 1), "unpacks to more" },
            // 8 x 8 RGB in seven passes: 1x1, 1x1, 2x1, 2x2, 4x2, 4x4 and 8x4 pixels, a filter byte a row.
            { "an interlaced PNG filling its passes", TestPng.Declaring(8, 8, 4 + 4 + 7 + 14 + 26 + 52 + 100, interlaced: true), null },
            { "an interlaced PNG one byte over", TestPng.Declaring(8, 8, 208, interlaced: true), "unpacks to more" },
            { "a JPEG of one frame", WithCoded(oneFrame, afterScan), null },
            { "a JPEG whose second frame header says 60000 x 60000", WithCoded(Jpeg(Frame(64, 48), Frame(60000, 60000), Scan, End), afterScan + 19), "more than one frame" },
            { "a JPEG with a frame after its scan", Jpeg(Frame(64, 48), Scan, Frame(60000, 60000), Scan, End), "more than one frame" },
            { "a hierarchical JPEG", Jpeg(Frame(64, 48, 0xC5), Scan, End), "a kind of JPEG the game does not show" },
            { "a JPEG whose height comes later", Jpeg(Frame(64, 0), Scan, End), "cannot be read" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_is_kept_only_when_decoding_it_stays_within_its_declared_size(string what, byte[] bytes, string? refused)
    {
        using var host = new HeadlessHost();
        var texture = Texture.FromBytes(host, bytes, out var problem);
        if (refused == null)
        {
            Assert.True(texture != null, what + ": " + problem);
            Assert.NotNull(host.resources.PictureBytes(texture!.path));
        }
        else
        {
            Assert.Null(texture);
            Assert.Contains(refused, problem);
        }
    }
}
