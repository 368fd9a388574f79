using static Orchardly.MusicGen.Accompaniment;
using static Orchardly.MusicGen.Score;

namespace Orchardly.MusicGen;

/// <summary>The two short cues of a level's end: a fanfare for a win and a gentle fall for a loss, both in C like the popups' own jingles that sound with them.</summary>
static class Stingers
{
    /// <summary>A rising brass call onto a held C major chord, the glockenspiel sparkling over it (two bars at 120, and its ring).</summary>
    public static Piece Win(Random feel)
    {
        var key = new Key(60);
        var piece = new Piece { Name = "win", MicrosPerQuarter = 500_000, Bars = 2, Loops = false, RingSeconds = 1.2 };
        var brass = piece.Add(new Part { Name = "brass", Channel = 0, Program = 61, Volume = 96, Pan = 60, Reverb = 60 });
        var strings = piece.Add(new Part { Name = "strings", Channel = 1, Program = 48, Volume = 84, Pan = 70, Reverb = 70 });
        var glock = piece.Add(new Part { Name = "glockenspiel", Channel = 2, Program = 9, Volume = 80, Pan = 88, Reverb = 70 });
        var timpani = piece.Add(new Part { Name = "timpani", Channel = 3, Program = 47, Volume = 90, Pan = 64, Reverb = 50 });
        var bass = piece.Add(new Part { Name = "bass", Channel = 4, Program = 33, Volume = 90, Pan = 64, Reverb = 30 });
        var drums = piece.Add(new Part { Name = "drums", Channel = Part.DrumChannel, Volume = 80, Reverb = 50 });

        Line(brass, key, 0, "5, 1 3 5 1':4 | 1':6 r:2", 4, 92, feel);
        Line(brass, key, 0, "r:4 3:4 | 3:6 r:2", 4, 80, feel);
        Line(brass, key, 0, "r:4 5,:4 | 5,:6 r:2", 4, 80, feel);
        Pad(strings, key, 0, "I | I", 52, 76, 70, feel);
        Line(glock, key, 1, "1' 3' 5' 1'':5", 5, 88, feel, 1.0);
        Hit(timpani, BarTick(0, 2), 43, 90, feel, TicksPerQuarter * 2);
        Hit(timpani, BarTick(1), 48, 104, feel, TicksPerQuarter * 3);
        bass.Notes.Add(new Note(BarTick(1), TicksPerQuarter * 3, 36, 96));
        Beat(drums, 0, 1, feel, (Snare, 60, "........oooxxxxx"));
        Hit(drums, BarTick(1), Crash, 92, feel, TicksPerQuarter * 4);
        return piece;
    }

    /// <summary>A clarinet and bassoon sliding down by half steps onto A minor, plucked strings and a harp closing it.</summary>
    public static Piece Lose(Random feel)
    {
        var key = new Key(60);
        var piece = new Piece { Name = "lose", MicrosPerQuarter = 500_000, Bars = 2, Loops = false, RingSeconds = 1.2 };
        var clarinet = piece.Add(new Part { Name = "clarinet", Channel = 0, Program = 71, Volume = 96, Pan = 56, Reverb = 60 });
        var bassoon = piece.Add(new Part { Name = "bassoon", Channel = 1, Program = 70, Volume = 92, Pan = 70, Reverb = 60 });
        var pizz = piece.Add(new Part { Name = "pizzicato", Channel = 2, Program = 45, Volume = 88, Pan = 40, Reverb = 55 });
        var harp = piece.Add(new Part { Name = "harp", Channel = 3, Program = 46, Volume = 84, Pan = 84, Reverb = 65 });
        var strings = piece.Add(new Part { Name = "strings", Channel = 4, Program = 48, Volume = 70, Pan = 64, Reverb = 70 });

        Line(clarinet, key, 0, "5:2 #4:2 4:2 3:2 | 6,:6 r:2", 4, 86, feel);
        Line(bassoon, key, 0, "5:2 #4:2 4:2 3:2 | 6,:6 r:2", 3, 84, feel);
        Stabs(pizz, key, 0, "IV | vi", 53, 69, [0], 80, feel);
        Line(harp, key, 1, "3 1 6, 3, 6,,:4", 4, 80, feel, 1.0);
        Pad(strings, key, 1, "vi", 52, 69, 60, feel, voices: 3);
        return piece;
    }
}
