using System.Buffers.Binary;
using System.IO.Compression;

namespace Orchardly.Desktop;

/// <summary>
/// Reads a PNG picture a row at a time, as eight-bit RGBA, and halves it on the way as often as
/// asked: each pixel of a half-size row is the rounded mean of a two-by-two block (the same
/// arithmetic as <see cref="TextureCache.Halve"/>). A large backdrop shown at half its size so
/// never exists whole in memory: only its result, and two rows per halving.
///
/// Takes the pictures the game ships: eight bits a channel, not interlaced, grey, grey with
/// alpha, RGB, RGBA or a palette. Anything else, and anything damaged, is turned down (null), and
/// the caller loads the picture the ordinary way.
/// </summary>
public static class PngRows
{
    /// <summary>A decoded picture's size, and how often it was halved.</summary>
    public readonly record struct Picture(int width, int height, int halvings);

    /// <summary>
    /// Decodes <paramref name="png"/>, halved while asked and while its sides stay even, into the
    /// buffer <paramref name="allocate"/> gives for the result's byte count. Null when the picture
    /// is not one this reader takes, or is damaged (whatever <paramref name="allocate"/> gave is
    /// then handed to <paramref name="release"/>).
    /// </summary>
    public static unsafe Picture? Decode(Stream png, int halvings, Func<long, IntPtr> allocate, Action<IntPtr> release)
    {
        IntPtr buffer = IntPtr.Zero;
        try
        {
            var reader = new ChunkReader(png);
            if (!reader.ReadSignature() || !reader.Next(out var type, out int length) || type != Ihdr || length != 13) return null;
            Span<byte> ihdr = stackalloc byte[13];
            if (!reader.ReadBody(ihdr) || !reader.SkipCrc()) return null;
            uint w = BinaryPrimitives.ReadUInt32BigEndian(ihdr), h = BinaryPrimitives.ReadUInt32BigEndian(ihdr[4..]);
            byte depth = ihdr[8], colour = ihdr[9];
            if (w == 0 || h == 0 || w > 1 << 15 || h > 1 << 15 || depth != 8 || ihdr[10] != 0 || ihdr[11] != 0 || ihdr[12] != 0) return null;
            int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
            if (channels == 0) return null;
            int width = (int)w, height = (int)h;

            // The chunks before the data: a palette and its transparency are the only ones that matter.
            byte[]? palette = null;
            while (true)
            {
                if (!reader.Next(out type, out length)) return null;
                if (type == Idat) break;
                if (type == Iend) return null;
                if (type == Plte && colour == 3)
                {
                    if (length % 3 != 0 || length > 768) return null;
                    palette ??= NewPalette();
                    var rgb = new byte[length];
                    if (!reader.ReadBody(rgb)) return null;
                    for (int i = 0; i < length / 3; i++) { palette[4 * i] = rgb[3 * i]; palette[4 * i + 1] = rgb[3 * i + 1]; palette[4 * i + 2] = rgb[3 * i + 2]; }
                }
                else if (type == Trns && colour == 3)
                {
                    if (palette == null || length > 256) return null;
                    var alpha = new byte[length];
                    if (!reader.ReadBody(alpha)) return null;
                    for (int i = 0; i < length; i++) palette[4 * i + 3] = alpha[i];
                }
                else if (type == Trns) return null; // a transparent colour key: the ordinary loader knows it
                else if (!reader.Skip(length)) return null;
                if (!reader.SkipCrc()) return null;
            }
            if (colour == 3 && palette == null) return null;

            int done = 0, outW = width, outH = height;
            while (done < halvings && outW % 2 == 0 && outH % 2 == 0) { outW /= 2; outH /= 2; done++; }
            long bytes = (long)outW * outH * 4;
            buffer = allocate(bytes);
            if (buffer == IntPtr.Zero) return null;
            var output = new Output((byte*)buffer, outW * 4, outH);
            var stages = new Halver[done];
            for (int k = 0; k < done; k++) stages[k] = new Halver((width >> k) * 4);

            int stride = width * channels;
            var previous = new byte[stride];
            var current = new byte[stride];
            var rgba = new byte[width * 4];
            using (var inflate = new ZLibStream(new DataStream(reader, length), CompressionMode.Decompress))
            {
                for (int y = 0; y < height; y++)
                {
                    int filter = inflate.ReadByte();
                    if (filter < 0 || inflate.ReadAtLeast(current, stride, throwOnEndOfStream: false) < stride) { release(buffer); return null; }
                    if (!Unfilter(filter, current, previous, channels)) { release(buffer); return null; }
                    ToRgba(current, colour, palette, rgba);
                    Push(rgba, 0, stages, ref output);
                    (previous, current) = (current, previous);
                }
            }
            if (output.rows != outH) { release(buffer); return null; }
            return new Picture(outW, outH, done);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException)
        {
            if (buffer != IntPtr.Zero) release(buffer);
            return null;
        }
    }

    const uint Ihdr = 0x49484452, Plte = 0x504C5445, Trns = 0x74524E53, Idat = 0x49444154, Iend = 0x49454E44;

    static byte[] NewPalette()
    {
        var p = new byte[256 * 4];
        for (int i = 0; i < 256; i++) p[4 * i + 3] = 255;
        return p;
    }

    /// <summary>Undoes a row's filter in place against the row above (zeros above the first).</summary>
    public static bool Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                return true;
            case 3:
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + above[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    static void ToRgba(ReadOnlySpan<byte> row, byte colour, byte[]? palette, Span<byte> rgba)
    {
        int n = rgba.Length / 4;
        switch (colour)
        {
            case 6: row.CopyTo(rgba); break;
            case 2: for (int x = 0; x < n; x++) { rgba[4 * x] = row[3 * x]; rgba[4 * x + 1] = row[3 * x + 1]; rgba[4 * x + 2] = row[3 * x + 2]; rgba[4 * x + 3] = 255; } break;
            case 0: for (int x = 0; x < n; x++) { byte g = row[x]; rgba[4 * x] = g; rgba[4 * x + 1] = g; rgba[4 * x + 2] = g; rgba[4 * x + 3] = 255; } break;
            case 4: for (int x = 0; x < n; x++) { byte g = row[2 * x]; rgba[4 * x] = g; rgba[4 * x + 1] = g; rgba[4 * x + 2] = g; rgba[4 * x + 3] = row[2 * x + 1]; } break;
            case 3: for (int x = 0; x < n; x++) palette.AsSpan(4 * row[x], 4).CopyTo(rgba.Slice(4 * x, 4)); break;
        }
    }

    // One halving: keeps a row until its partner comes, then passes their average on.
    sealed class Halver(int rowBytes)
    {
        public readonly byte[] pending = new byte[rowBytes];
        public readonly byte[] half = new byte[rowBytes / 2];
        public bool holding;
    }

    unsafe struct Output(byte* start, int rowBytes, int height)
    {
        public int rows;
        public void Write(ReadOnlySpan<byte> row)
        {
            if (rows >= height) throw new InvalidDataException("more rows than the picture has");
            row.CopyTo(new Span<byte>(start + (long)rows * rowBytes, rowBytes));
            rows++;
        }
    }

    static void Push(ReadOnlySpan<byte> row, int stage, Halver[] stages, ref Output output)
    {
        if (stage == stages.Length) { output.Write(row); return; }
        var h = stages[stage];
        if (!h.holding)
        {
            row.CopyTo(h.pending);
            h.holding = true;
            return;
        }
        h.holding = false;
        HalveRows(h.pending, row, h.half);
        Push(h.half, stage + 1, stages, ref output);
    }

    /// <summary>Two RGBA rows into one of half the width: each pixel the rounded mean of its two-by-two block.</summary>
    public static void HalveRows(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> half)
    {
        for (int x = 0, s = 0; x < half.Length; x += 4, s += 8)
            for (int ch = 0; ch < 4; ch++)
                half[x + ch] = (byte)((a[s + ch] + a[s + ch + 4] + b[s + ch] + b[s + ch + 4] + 2) >> 2);
    }

    // The chunks of a PNG file, read in order.
    sealed class ChunkReader(Stream s)
    {
        readonly Stream s = s;
        readonly byte[] head = new byte[8];

        public bool ReadSignature()
        {
            var sig = new byte[8];
            return s.ReadAtLeast(sig, 8, throwOnEndOfStream: false) == 8 && sig.AsSpan().SequenceEqual(ImageHeader.PngSignature);
        }

        public bool Next(out uint type, out int length)
        {
            type = 0;
            length = 0;
            if (s.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) return false;
            uint n = BinaryPrimitives.ReadUInt32BigEndian(head);
            if (n > int.MaxValue) return false;
            length = (int)n;
            type = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(4));
            return true;
        }

        public bool ReadBody(Span<byte> into) => s.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
        public int Read(Span<byte> into) => s.Read(into);

        public bool Skip(long n)
        {
            Span<byte> scratch = stackalloc byte[512];
            while (n > 0)
            {
                int got = s.Read(scratch[..(int)Math.Min(n, scratch.Length)]);
                if (got <= 0) return false;
                n -= got;
            }
            return true;
        }

        public bool SkipCrc() => Skip(4);
    }


    // The compressed data, which may be split over several IDAT chunks in a row.
    sealed class DataStream(ChunkReader chunks, int firstLength) : Stream
    {
        int left = firstLength;
        bool ended;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> into)
        {
            while (left == 0)
            {
                if (ended || !chunks.SkipCrc() || !chunks.Next(out uint type, out int length)) { ended = true; return 0; }
                if (type != Idat) { ended = true; return 0; }
                left = length;
            }
            int got = chunks.Read(into[..Math.Min(into.Length, left)]);
            if (got <= 0) throw new EndOfStreamException("the picture's data ends early");
            left -= got;
            return got;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
