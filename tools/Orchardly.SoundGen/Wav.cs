/*
 * Turns a Sound into the bytes of a WAV file and parses such bytes back into header fields and
 * samples. Encode fills one buffer at fixed offsets, while Decode walks the chunks in file order
 * and so accepts extra ones between them. Decode reports the header values as found in an Info,
 * leaving the caller to compare them with what was meant. Both work purely in memory and keep no
 * state between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orchardly.SoundGen;

/// <summary>16-bit PCM mono WAV: writing, and reading back for the checks after a run.</summary>
static class Wav
{
    public const int BitsPerSample = 16;

    /// <summary>The samples (-1..1) as a complete WAV file, rounded to the nearest 16-bit step.</summary>
    public static byte[] Encode(Sound sound)
    {
        // The 44 header bytes are 12 for RIFF/WAVE, 24 for the fmt chunk and 8 for the data
        // chunk's header. Three samples give 6 data bytes and a 50-byte file.
        int dataBytes = sound.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Ascii(span, 0, "RIFF");
        // Counts what follows the first 8 bytes, hence 44 - 8 = 36 plus the data; Decode rejects a
        // file where this disagrees.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Ascii(span, 8, "WAVE");
        Ascii(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);                      // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Sound.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Sound.Rate * 2);         // bytes a second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);                      // bytes a frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        Ascii(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < sound.Length; i++)
        {
            // Clamping first keeps the product within the range of a short, so the cast can't
            // wrap. A sample of 0.5 gives 16383.5, which rounds to the even 16384.
            double v = Math.Round(Math.Clamp(sound[i], -1, 1) * 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)v);
        }
        return bytes;
    }

    /// <summary>What a WAV file says about itself, and its samples scaled to -1..1.</summary>
    public sealed record Info(int Format, int Channels, int SampleRate, int ByteRate, int BlockAlign, int Bits, double[] Samples)
    {
        public double Seconds => SampleRate == 0 ? 0 : (double)Samples.Length / SampleRate;
    }

    /// <summary>Reads a RIFF/WAVE file chunk by chunk; throws with a reason when it is not one we can read.</summary>
    public static Info Decode(byte[] file)
    {
        var span = file.AsSpan();
        if (file.Length < 12 || Text(span, 0) != "RIFF" || Text(span, 8) != "WAVE") throw new InvalidDataException("not a RIFF/WAVE file");
        int riffSize = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        if (riffSize != file.Length - 8) throw new InvalidDataException($"RIFF size {riffSize} but the file holds {file.Length - 8} bytes after it");
        int at = 12;
        int format = 0, channels = 0, rate = 0, byteRate = 0, blockAlign = 0, bits = 0;
        double[]? samples = null;
        // Needs a full 8-byte chunk header, so a shorter tail ends the walk without an error.
        while (at + 8 <= file.Length)
        {
            string id = Text(span, at);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            int body = at + 8;
            if (size < 0 || body + size > file.Length) throw new InvalidDataException($"chunk '{id}' runs past the end of the file");
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 8)..]);
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 12)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 14)..]);
            }
            else if (id == "data")
            {
                // Both values stay 0 until a fmt chunk is read, so this check also enforces the
                // chunk order.
                if (bits != 16 || channels != 1) throw new InvalidDataException("data before a 16-bit mono fmt chunk");
                if (size % 2 != 0) throw new InvalidDataException("odd number of data bytes");
                // Dividing by 32768 maps -32768 to exactly -1, and 32767 to just under 1.
                samples = new double[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2 * i)..]) / 32768.0;
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: size 5 with
            // its body at 44 leads to 50. Unknown chunks are skipped here too.
            at = body + size + (size & 1);
        }
        // An empty data chunk passes, as it leaves a zero-length array rather than null.
        if (samples == null) throw new InvalidDataException("no data chunk");
        return new Info(format, channels, rate, byteRate, blockAlign, bits, samples);
    }

    static void Ascii(Span<byte> span, int at, string text) => Encoding.ASCII.GetBytes(text, span[at..]);

    static string Text(ReadOnlySpan<byte> span, int at) => Encoding.ASCII.GetString(span.Slice(at, 4));
}
