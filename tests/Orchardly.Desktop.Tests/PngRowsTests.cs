/*
 * Checks PngRows.Decode against PNG files built in memory and against pictures shipped with the
 * game. Png filters and compresses known samples into a file. Decode then runs the reader with a
 * counting allocator and copies the result into a managed array, which the tests compare byte for
 * byte with the samples or with a reference halving. Files the reader must turn down go the same
 * way, but there the result must be null and the allocator's two counts must agree.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Orchardly.Desktop;
using Raylib_cs;

namespace Orchardly.Desktop.Tests;

public class PngRowsTests
{
    // A decoded picture in managed memory, with a count of what the decoder took and gave back.
    sealed class Buffers
    {
        /// <summary>
        /// Blocks handed out and not yet released. After a successful decode exactly one must
        /// remain, the picture itself, because Decode below fetches it with Single.
        /// </summary>
        public readonly List<IntPtr> live = new();
        public int taken, released;
        public IntPtr Allocate(long bytes)
        {
            taken++;
            // A request for zero bytes is raised to one, so every call asks for a block of some
            // size.
            var p = Marshal.AllocHGlobal((nint)Math.Max(1, bytes));
            live.Add(p);
            return p;
        }
        public void Release(IntPtr p)
        {
            released++;
            live.Remove(p);
            Marshal.FreeHGlobal(p);
        }
    }

    /// <summary>
    /// The length copied is four bytes a pixel at the size the reader reports, so a halved picture
    /// is read at its halved size. When the picture is turned down the array stays empty.
    /// </summary>
    static (PngRows.Picture? picture, byte[] pixels, Buffers buffers) Decode(byte[] png, int halvings)
    {
        var buffers = new Buffers();
        var picture = PngRows.Decode(new MemoryStream(png), halvings, buffers.Allocate, buffers.Release);
        var pixels = Array.Empty<byte>();
        if (picture is PngRows.Picture p)
        {
            pixels = new byte[p.width * p.height * 4];
            Marshal.Copy(buffers.live.Single(), pixels, 0, pixels.Length);
        }
        // Frees directly rather than through Release, so that the released count holds only what
        // the reader itself gave back.
        foreach (var left in buffers.live.ToArray()) Marshal.FreeHGlobal(left);
        return (picture, pixels, buffers);
    }

    // A PNG written here: each row with the filter given for it (cycling), every chunk's CRC left
    // zero (the reader does not check them, as the ordinary loader does not).
    static byte[] Png(int width, int height, byte colour, byte[] samples, int[] filters, byte[]? palette = null, byte[]? transparency = null, byte depth = 8, byte interlace = 0, int idatSplit = 0)
    {
        // Bytes a pixel by PNG colour type; type 3 holds one palette index. This is also how far
        // back the filters look for the pixel to the left.
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        var raw = new MemoryStream();
        // Starts as zeros because the format treats the row above the first one as zero.
        var above = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = filters[y % filters.Length];
            var row = samples.AsSpan(y * stride, stride);
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left bytes, of the same channel. Those left of the
                // first pixel count as zero.
                int a = i >= channels ? row[i - channels] : 0, b = above[i], c = i >= channels ? above[i - channels] : 0;
                // An unknown filter number predicts zero like filter 0, but its number is still
                // written before the row, which is how the refused file with filter 5 is made.
                int predicted = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, as the format requires: a sample of 5 predicted as
                // 250 is stored as 11, and 250 + 11 wraps back to 5.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            // Keeps the plain samples, not the filtered bytes, since the next row is predicted
            // from what the reader will have restored.
            row.CopyTo(above);
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because only then are the last
        // compressed block and its checksum written.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var data = compressed.ToArray();

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        // Depth and interlace change only the header: the rows stay one byte a sample, top to
        // bottom, whatever is declared here.
        ihdr[8] = depth;
        ihdr[9] = colour;
        ihdr[12] = interlace;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "tEXt", "Comment\0made here"u8.ToArray());
        if (palette != null) Chunk(png, "PLTE", palette);
        if (transparency != null) Chunk(png, "tRNS", transparency);
        // Two IDAT chunks form one compressed stream, so a reader has to carry on across the
        // boundary. A split of 9 leaves the first chunk with the two-byte zlib header and seven
        // bytes after it.
        if (idatSplit > 0 && idatSplit < data.Length)
        {
            Chunk(png, "IDAT", data[..idatSplit]);
            Chunk(png, "IDAT", data[idatSplit..]);
        }
        else Chunk(png, "IDAT", data);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b, then c. For a = 3, b
    /// = 0, c = 2 the estimate is 1 and the distances are 2, 1 and 1, so b wins over c.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> n = stackalloc byte[4];
        // The length counts the body alone, without the type or the CRC, and is big-endian.
        BinaryPrimitives.WriteUInt32BigEndian(n, (uint)body.Length);
        s.Write(n);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write([0, 0, 0, 0]);
    }

    static byte[] Samples(int count, int seed, int values = 256)
    {
        var r = new GameRandom((ulong)seed);
        var b = new byte[count];
        for (int i = 0; i < count; i++) b[i] = (byte)r.Range(0, values);
        return b;
    }

    public static TheoryData<string, byte> Kinds => new()
    {
        { "grey", 0 }, { "rgb", 2 }, { "grey and alpha", 4 }, { "rgba", 6 },
    };

    // Every filter on every kind of pixel, read back to the very samples, as RGBA: over all byte
    // values, and over three (where the predictors' ties, which the format settles in a set order, are common).
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_filter_and_kind_of_pixel_reads_back_exactly(string kind, byte colour)
    {
        foreach (int values in new[] { 256, 3 })
            ReadsBack(kind, colour, values);
    }

    static void ReadsBack(string kind, byte colour, int values)
    {
        int channels = colour switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        // Ten rows take the five filters through two rounds, so each is used on two rows.
        int w = 7, h = 10;
        var samples = Samples(w * h * channels, colour, values);
        var (picture, pixels, _) = Decode(Png(w, h, colour, samples, [0, 1, 2, 3, 4], idatSplit: 9), 0);
        Assert.True(picture != null, kind);
        Assert.Equal((w, h, 0), (picture.Value.width, picture.Value.height, picture.Value.halvings));
        for (int i = 0; i < w * h; i++)
        {
            var s = samples.AsSpan(i * channels, channels);
            byte[] want = colour switch
            {
                0 => [s[0], s[0], s[0], 255],
                2 => [s[0], s[1], s[2], 255],
                4 => [s[0], s[0], s[0], s[1]],
                _ => s.ToArray(),
            };
            Assert.True(want.AsSpan().SequenceEqual(pixels.AsSpan(i * 4, 4)), $"{kind}, {values} values: pixel {i}");
        }
    }

    [Fact]
    public void A_palette_picture_takes_its_colours_and_transparency_from_the_palette()
    {
        var palette = new byte[] { 10, 20, 30, 40, 50, 60, 70, 80, 90 };
        // The transparency list covers only the first two entries; the third must come out with
        // alpha 255.
        var (picture, pixels, _) = Decode(Png(3, 2, 3, [0, 1, 2, 2, 1, 0], [4, 1], palette, transparency: [0, 128]), 0);
        Assert.NotNull(picture);
        Assert.Equal(new byte[] { 10, 20, 30, 0, 40, 50, 60, 128, 70, 80, 90, 255, 70, 80, 90, 255, 40, 50, 60, 128, 10, 20, 30, 0 }, pixels);
    }

    // Halving on the way gives what halving the whole picture gives.
    [Theory]
    [InlineData(8, 8, 1, 4, 4, 1)]
    [InlineData(8, 8, 2, 2, 2, 2)]
    [InlineData(8, 12, 5, 2, 3, 2)]   // stops when a side turns odd
    [InlineData(6, 5, 2, 6, 5, 0)]    // an odd side: not halved at all
    public void Halving_on_the_way_matches_halving_the_whole_picture(int w, int h, int asked, int ow, int oh, int done)
    {
        var samples = Samples(w * h * 4, w * 31 + h);
        var (picture, pixels, _) = Decode(Png(w, h, 6, samples, [4, 2, 1, 3, 0]), asked);
        Assert.Equal((ow, oh, done), (picture!.Value.width, picture.Value.height, picture.Value.halvings));
        var whole = samples;
        int cw = w, ch = h;
        // Halves as often as the expected count, not as often as asked: 8 × 12 asked for five goes
        // to 4 × 6, then 2 × 3, and stops. The right side is evaluated first, so HalveWhole still
        // sees the old size.
        for (int k = 0; k < done; k++) (whole, cw, ch) = (HalveWhole(whole, cw, ch), cw / 2, ch / 2);
        Assert.Equal(whole, pixels);
    }

    /// <summary>
    /// The reference is the game's own TextureCache.Halve, so these tests prove that the two agree,
    /// not that the averaging is right by itself.
    /// </summary>
    static unsafe byte[] HalveWhole(byte[] rgba, int w, int h)
    {
        var half = new byte[w / 2 * (h / 2) * 4];
        fixed (byte* s = rgba) fixed (byte* d = half) TextureCache.Halve(s, w, h, d);
        return half;
    }

    public static TheoryData<string, byte[]> Refused
    {
        get
        {
            var good = Png(4, 4, 6, Samples(64, 1), [0]);
            // The 30 bytes dropped are the 12 of IEND, the 4 of the IDAT CRC and the last 14 of
            // the compressed data, so the picture data itself ends early.
            var truncated = good[..(good.Length - 30)];
            var damaged = Png(4, 4, 6, Samples(64, 2), [0]);
            // A zlib header that does not check out.
            int idat = IndexOf(damaged, "IDAT"u8) + 4;
            // Flipping all bits turns the compression method in the low half of this byte from 8,
            // the only one zlib defines, into 7.
            damaged[idat] ^= 0xFF;
            var notPng = (byte[])good.Clone();
            notPng[1] = (byte)'X';
            return new()
            {
                { "cut short", truncated },
                { "damaged data", damaged },
                { "not a PNG", notPng },
                { "sixteen bits a channel", Png(2, 2, 6, Samples(32, 3), [0], depth: 16) },
                { "interlaced", Png(4, 4, 6, Samples(64, 4), [0], interlace: 1) },
                { "palette without a palette", Png(2, 2, 3, [0, 0, 0, 0], [0]) },
                { "a filter that does not exist", Png(2, 2, 6, Samples(16, 5), [5]) },
                { "empty", [] },
            };
        }
    }

    static int IndexOf(byte[] b, ReadOnlySpan<byte> what) => b.AsSpan().IndexOf(what);

    // What this reader does not take, or a damaged file, is turned down and nothing is kept.
    [Theory]
    [MemberData(nameof(Refused))]
    public void Pictures_it_does_not_take_are_turned_down_and_their_buffer_given_back(string why, byte[] png)
    {
        var (picture, _, buffers) = Decode(png, 1);
        Assert.True(picture == null, why);
        // Equal counts also hold when the reader refuses before taking a buffer, with both at
        // zero.
        Assert.Equal(buffers.taken, buffers.released);
    }

    // The game's own pictures read as the ordinary loader reads them, whole and halved.
    [Theory]
    [InlineData("Sprites/Backgrounds/play.png", 1)]
    [InlineData("Sprites/UI/top_panel.png", 1)]
    [InlineData("Sprites/UI/panel.png", 0)]
    [InlineData("Sprites/Cookies/red.png", 2)]
    public unsafe void The_games_pictures_read_as_the_ordinary_loader_reads_them(string sprite, int halvings)
    {
        var file = Path.Combine(Resources.LocateContent()!, sprite);
        var image = Raylib.LoadImage(file);
        Assert.True(image.Data != null, sprite);
        try
        {
            // Must come before the copy below, which reckons with four bytes a pixel.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var whole = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            int w = image.Width, h = image.Height;
            for (int k = 0; k < halvings; k++) (whole, w, h) = (HalveWhole(whole, w, h), w / 2, h / 2);
            var (picture, pixels, _) = Decode(File.ReadAllBytes(file), halvings);
            // Expects every halving asked for to be done, so a picture listed here needs sides
            // that stay even until the last one: multiples of 4 for two halvings.
            Assert.Equal((w, h, halvings), (picture!.Value.width, picture.Value.height, picture.Value.halvings));
            Assert.True(whole.AsSpan().SequenceEqual(pixels), sprite);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
