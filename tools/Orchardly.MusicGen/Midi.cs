/*
 * Turns a piece and the parts given with it into the bytes of a MIDI file, built in memory. Write
 * gathers events at absolute ticks without caring for their order, and WriteTrack sorts them,
 * turns ticks into deltas and puts the chunk's length in front. The sort reads the first byte of
 * an event's data, so that must be its status byte.
 */
using System.Buffers.Binary;

namespace Orchardly.MusicGen;

/// <summary>A standard MIDI file (format 1) of a piece: one tempo track, then one track per part.</summary>
static class Midi
{
    public static byte[] Write(Piece piece, IReadOnlyList<Part> parts, int endTick)
    {
        using var file = new MemoryStream();
        file.Write("MThd"u8);
        WriteBig32(file, 6);
        WriteBig16(file, 1);
        WriteBig16(file, (ushort)(parts.Count + 1));
        WriteBig16(file, Score.TicksPerQuarter);

        // The tempo is a 24-bit number sent high byte first: 500,000 becomes 07 A1 20.
        var tempo = new List<(int tick, byte[] data)>
        {
            (0, [0xFF, 0x51, 0x03, (byte)(piece.MicrosPerQuarter >> 16), (byte)(piece.MicrosPerQuarter >> 8), (byte)piece.MicrosPerQuarter]),
            (0, [0xFF, 0x58, 0x04, (byte)piece.BeatsPerBar, 2, 24, 8]),
            // Something at the very end, so the renderer runs on until then (a stinger's ring, the loop's fold).
            (endTick, [0xFF, 0x01, 0x03, (byte)'e', (byte)'n', (byte)'d']),
        };
        WriteTrack(file, tempo);

        foreach (var part in parts)
        {
            byte ch = (byte)part.Channel;
            // Bank select must come before the program change that uses it, and WriteTrack keeps
            // this order within a tick. The bank is split into two 7-bit halves.
            var events = new List<(int tick, byte[] data)>
            {
                (0, [(byte)(0xB0 | ch), 0, (byte)(part.Bank >> 7)]),
                (0, [(byte)(0xB0 | ch), 32, (byte)(part.Bank & 0x7F)]),
                (0, [(byte)(0xC0 | ch), (byte)part.Program]),
                (0, [(byte)(0xB0 | ch), 7, (byte)part.Volume]),
                (0, [(byte)(0xB0 | ch), 10, (byte)part.Pan]),
                (0, [(byte)(0xB0 | ch), 91, (byte)part.Reverb]),
                (0, [(byte)(0xB0 | ch), 93, 0]),
            };
            // Offs sort before ons at the same tick: a note struck again is released first.
            foreach (var n in part.Notes)
            {
                // A length must be above zero: at equal ticks this off would sort before its own
                // on, and the note would be left sounding.
                events.Add((n.Tick + n.Length, [(byte)(0x80 | ch), (byte)n.Key, 0]));
                // The floor is 1 because a note-on with velocity 0 means a release.
                events.Add((n.Tick, [(byte)(0x90 | ch), (byte)n.Key, (byte)Math.Clamp(n.Velocity, 1, 127)]));
            }
            WriteTrack(file, events);
        }
        return file.ToArray();
    }

    static void WriteTrack(Stream file, List<(int tick, byte[] data)> events)
    {
        // Setup and meta events rank between offs and ons, so a part's program and volume are set
        // before its first note at tick 0.
        var ordered = events.Select((e, i) => (e.tick, e.data, order: (e.data[0] & 0xF0) == 0x80 ? 0 : (e.data[0] & 0xF0) == 0x90 ? 2 : 1, i))
            .OrderBy(e => e.tick).ThenBy(e => e.order).ThenBy(e => e.i);
        // The track is built apart because its length has to be written before it.
        using var body = new MemoryStream();
        int last = 0;
        foreach (var (tick, data, _, _) in ordered)
        {
            WriteVarLen(body, tick - last);
            last = tick;
            body.Write(data);
        }
        WriteVarLen(body, 0);
        body.Write([0xFF, 0x2F, 0x00]);
        file.Write("MTrk"u8);
        WriteBig32(file, (uint)body.Length);
        body.Position = 0;
        body.CopyTo(file);
    }

    static void WriteVarLen(Stream s, int value)
    {
        // After the sort, only an event before tick 0 can bring a negative delta here.
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "events out of order");
        Span<byte> buf = stackalloc byte[5];
        int n = 0;
        // The low seven bits go in first and the bytes are written in reverse: 480 is stored as
        // 60, 83 and leaves as 83 60.
        buf[n++] = (byte)(value & 0x7F);
        while ((value >>= 7) > 0) buf[n++] = (byte)(0x80 | (value & 0x7F));
        for (int i = n - 1; i >= 0; i--) s.WriteByte(buf[i]);
    }

    static void WriteBig32(Stream s, uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); s.Write(b); }
    static void WriteBig16(Stream s, ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); s.Write(b); }
}
