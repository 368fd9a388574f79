/*
 * Checks the score notation, the chord voicing, the composed pieces and the MIDI bytes. The
 * notation tests give Key short strings and compare exact notes or pitch classes, so they pin down
 * the grammar the themes are written in. The piece tests compose with fixed seeds, which keeps a
 * failure repeatable, and look at general properties, not single notes. The last test reads
 * Midi.Write's output back with a small parser of its own.
 */
using System.Buffers.Binary;
using Orchardly.MusicGen;

namespace Orchardly.MusicGen.Tests;

public class ScoreTests
{
    /// <summary>
    /// Middle C as the tonic. 60 is a multiple of 12, so a key modulo 12 is also its distance from
    /// the tonic; the voicing test depends on that.
    /// </summary>
    static readonly Key C = new(60);

    [Theory]
    [InlineData("1", 4, 60)]
    [InlineData("3", 4, 64)]
    [InlineData("7", 4, 71)]
    [InlineData("#4", 4, 66)]
    [InlineData("b7", 4, 70)]
    [InlineData("5,", 4, 55)]
    [InlineData("1''", 4, 84)]
    [InlineData("6,,", 5, 57)]
    public void A_melody_token_names_the_key_of_its_degree_octave_and_accidental(string token, int octave, int key)
    {
        // Length 8 fills the bar, so one token is a whole melody. An apostrophe adds 12 and a
        // comma takes 12 away: degree 6 in octave 5 is 81, and two commas bring it to 57.
        var notes = C.Melody(token + ":8", octave);
        Assert.Equal((0, 8, key), Assert.Single(notes));
    }

    [Fact]
    public void Melody_notes_fall_where_their_lengths_put_them_and_rests_take_their_room()
    {
        // Starts and lengths count in eighths, and a token without a length lasts 1. The rest
        // leaves no note but moves the next start from 4 to 6.
        var notes = C.Melody("1:3 2 r:2 3:2 | 5:8", 4);
        Assert.Equal(new[] { (0, 3, 60), (3, 1, 62), (6, 2, 64), (8, 8, 67) }, notes);
    }

    /// <summary>
    /// The first three hold bars of 3, 9 and 7 eighths where 8 are needed. The last two have the
    /// right length but a degree 9 and a stray letter.
    /// </summary>
    [Theory]
    [InlineData("1 2 3")]
    [InlineData("1:4 2:5")]
    [InlineData("1:8 | 2:7")]
    [InlineData("9:8")]
    [InlineData("1x:8")]
    public void A_bar_that_does_not_come_to_a_whole_bar_or_a_token_that_is_not_a_note_is_refused(string melody)
    {
        Assert.Throws<FormatException>(() => C.Melody(melody, 4));
    }

    /// <summary>
    /// Classes are semitones above the tonic modulo 12, root first. V7 stacks up as 7, 11, 14, 17
    /// and wraps to 7, 11, 2, 5. Case picks the third: III has 8, four above its root, and vi has
    /// 0, three above its 9.
    /// </summary>
    [Theory]
    [InlineData("I", new[] { 0, 4, 7 })]
    [InlineData("vi", new[] { 9, 0, 4 })]
    [InlineData("V7", new[] { 7, 11, 2, 5 })]
    [InlineData("IVmaj7", new[] { 5, 9, 0, 4 })]
    [InlineData("bVII", new[] { 10, 2, 5 })]
    [InlineData("III", new[] { 4, 8, 11 })]
    [InlineData("Vsus", new[] { 7, 0, 2 })]
    public void A_numeral_names_the_chord_on_its_degree(string numeral, int[] classes)
    {
        Assert.Equal(classes, Key.Chord(numeral).Classes);
    }

    [Theory]
    [InlineData("X")]
    [InlineData("V9")]
    public void A_numeral_it_does_not_know_is_refused(string numeral)
    {
        Assert.Throws<FormatException>(() => Key.Chord(numeral));
    }

    [Fact]
    public void Voiced_chords_hold_their_common_tones_and_stay_in_their_range()
    {
        var voicing = Score.Voice(C, Key.Chords("I | vi | IV | V"), 55, 72, 3);
        foreach (var (chord, notes) in Key.Chords("I | vi | IV | V").Zip(voicing))
        {
            Assert.All(notes, n => Assert.InRange(n, 55, 72));
            // Both sides are sorted because a voicing may put any chord tone lowest. Three voices
            // on triads give each class once; a fourth would double a tone and fail the
            // comparison.
            Assert.Equal(chord.Classes.Order(), notes.Select(n => n % 12).Order());
        }
        // C major to A minor: C and E stay where they are.
        Assert.Equal(2, voicing[0].Intersect(voicing[1]).Count());
    }

    static Piece[] Pieces() =>
    [
        MapTheme.Compose(new Random(1)), PlayTheme.Compose(new Random(2)), Stingers.Win(new Random(3)), Stingers.Lose(new Random(4)),
    ];

    [Fact]
    public void Every_piece_is_of_its_length_in_range_and_no_section_repeats_another_bar_for_bar()
    {
        foreach (var piece in Pieces())
        {
            if (piece.Loops)
            {
                Assert.InRange(piece.LengthSeconds, 120, 180);
                // The sections cover the piece bar after bar.
                int next = 0;
                // Here next is the first bar not yet covered, so a gap, an overlap or a section
                // listed out of order shows as a wrong start.
                foreach (var (_, bar, bars) in piece.Sections) { Assert.Equal(next, bar); next += bars; }
                Assert.Equal(piece.Bars, next);
                Assert.Empty(Tools.RepeatedSections(piece));
            }
            else Assert.InRange(piece.LengthSeconds + piece.RingSeconds, 2, 6);
            // These are the notes before Midi.Write clamps their velocities, so accents that push
            // a note past 127 fail here.
            Assert.All(piece.Parts.SelectMany(p => p.Notes), n =>
            {
                Assert.InRange(n.Key, 21, 108);
                Assert.InRange(n.Velocity, 1, 127);
                // Only the start must lie inside the piece; a note may ring past its end.
                Assert.True(n.Length > 0 && n.Tick >= 0 && n.Tick < piece.LengthTicks, $"{piece.Name}: a note at {n.Tick} for {n.Length}");
            });
        }
    }

    [Fact]
    public void The_repeat_check_finds_a_section_written_twice()
    {
        var piece = new Piece { Name = "twice", MicrosPerQuarter = 500_000, Bars = 4, Loops = true };
        var part = piece.Add(new Part { Name = "flute", Channel = 0 });
        Score.Line(part, C, 0, "1:4 3:4 | 5:8", 4, 80, new Random(5));
        // The same seed as the first call, so whatever Line draws from it matches too.
        Score.Line(part, C, 2, "1:4 3:4 | 5:8", 4, 80, new Random(5));
        piece.Sections.Add(("first", 0, 2));
        piece.Sections.Add(("again", 2, 2));
        Assert.Single(Tools.RepeatedSections(piece));
        // The last note, degree 5, goes from 67 to 69; one changed key is enough to make the
        // sections differ.
        part.Notes[^1] = part.Notes[^1] with { Key = 69 };
        Assert.Empty(Tools.RepeatedSections(piece));
    }

    [Fact]
    public void The_midi_file_has_a_track_a_part_and_releases_a_struck_again_note_before_striking_it()
    {
        var piece = new Piece { Name = "x", MicrosPerQuarter = 500_000, Bars = 1, Loops = false };
        var part = piece.Add(new Part { Name = "vibes", Channel = 3, Program = 11 });
        part.Notes.Add(new Note(0, 480, 60, 90));
        // Starts at tick 480, exactly where the first note on the same key ends. This is the tie
        // the writer has to order.
        part.Notes.Add(new Note(480, 480, 60, 80));
        var bytes = Midi.Write(piece, piece.Parts, 1920);

        Assert.True(bytes.AsSpan(0, 4).SequenceEqual("MThd"u8));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(8)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(10)));
        Assert.Equal(480, BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(12)));

        // The second track's note events, as (tick, status, key).
        int pos = 14;
        // The header takes 14 bytes, 8 and a body of 6. Skipping a chunk's 8 bytes of name and
        // length plus its body passes the tempo track.
        pos += 8 + BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos + 4));
        Assert.True(bytes.AsSpan(pos, 4).SequenceEqual("MTrk"u8));
        int end = pos + 8 + BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos + 4));
        pos += 8;
        var events = new List<(int tick, int status, int key)>();
        int tick = 0;
        while (pos < end)
        {
            int delta = 0;
            byte b;
            // Seven bits a byte, high bit set on all but the last: 83 60 gives 3 * 128 + 96 = 480.
            do { b = bytes[pos++]; delta = (delta << 7) | (b & 0x7F); } while ((b & 0x80) != 0);
            tick += delta;
            int status = bytes[pos];
            // A meta event is FF, a type, a length and its data; the length is read as one byte,
            // which suits short ones.
            if (status == 0xFF) { pos += 3 + bytes[pos + 2]; continue; }
            int size = (status & 0xF0) == 0xC0 ? 2 : 3;
            // The mask lets through both 0x8n (off) and 0x9n (on), and drops the controller and
            // program events.
            if ((status & 0xE0) == 0x80) events.Add((tick, status, bytes[pos + 1]));
            pos += size;
        }
        Assert.Equal(new[] { (0, 0x93, 60), (480, 0x83, 60), (480, 0x93, 60), (960, 0x83, 60) }, events);
    }
}
