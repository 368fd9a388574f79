using System.Buffers.Binary;

namespace Orchardly.MusicGen;

/// <summary>Stereo samples at 44.1 kHz, left and right apart, -1 to 1.</summary>
sealed class Stereo
{
    public const int Rate = 44100;
    public readonly float[] Left, Right;
    public Stereo(int length) { Left = new float[length]; Right = new float[length]; }
    public int Length => Left.Length;
    public double Seconds => (double)Length / Rate;

    public double Peak()
    {
        float p = 0;
        for (int i = 0; i < Length; i++) p = Math.Max(p, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        return p;
    }

    public void Scale(double gain)
    {
        for (int i = 0; i < Length; i++) { Left[i] = (float)(Left[i] * gain); Right[i] = (float)(Right[i] * gain); }
    }

    public Stereo Slice(int from, int length)
    {
        var s = new Stereo(length);
        int n = Math.Max(0, Math.Min(length, Length - from));
        Array.Copy(Left, from, s.Left, 0, n);
        Array.Copy(Right, from, s.Right, 0, n);
        return s;
    }
}

/// <summary>The WAV files between the renderer, the loudness meter and the encoder.</summary>
static class Wave
{
    /// <summary>Reads a stereo WAV of 16-bit, 24-bit or 32-bit float samples at 44.1 kHz (what fluidsynth writes).</summary>
    public static Stereo Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            var body = bytes.AsSpan(pos + 8, Math.Min(size, bytes.Length - pos - 8));
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible header names the real format in the first two bytes of its sub-format.
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id == "data")
            {
                if (channels != 2 || rate != Stereo.Rate) throw new InvalidDataException($"{path}: {channels} channels at {rate} Hz, not stereo at {Stereo.Rate}");
                int frame = channels * bits / 8, frames = body.Length / frame;
                var s = new Stereo(frames);
                for (int i = 0; i < frames; i++)
                {
                    var f = body[(i * frame)..];
                    (s.Left[i], s.Right[i]) = (format, bits) switch
                    {
                        (3, 32) => (BinaryPrimitives.ReadSingleLittleEndian(f), BinaryPrimitives.ReadSingleLittleEndian(f[4..])),
                        (1, 16) => (BinaryPrimitives.ReadInt16LittleEndian(f) / 32768f, BinaryPrimitives.ReadInt16LittleEndian(f[2..]) / 32768f),
                        _ => throw new InvalidDataException($"{path}: format {format}, {bits} bits"),
                    };
                }
                return s;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data");
    }

    /// <summary>Writes 16-bit PCM, rounded (no dither, so the same samples always give the same bytes).</summary>
    public static void Write16(string path, Stereo s)
    {
        var bytes = new byte[44 + s.Length * 4];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Stereo.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Stereo.Rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], s.Length * 4);
        static short Q(float x) => (short)Math.Clamp(Math.Round(x * 32767.0), -32768, 32767);
        for (int i = 0; i < s.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 4)..], Q(s.Left[i]));
            BinaryPrimitives.WriteInt16LittleEndian(span[(46 + i * 4)..], Q(s.Right[i]));
        }
        File.WriteAllBytes(path, bytes);
    }
}
