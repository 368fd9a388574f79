using static Orchardly.MusicGen.Accompaniment;
using static Orchardly.MusicGen.Score;

namespace Orchardly.MusicGen;

/// <summary>
/// "Orchard Path", the map's theme: F major, 96 beats a minute, 56 bars (140 s). A walking tune
/// on flute over nylon guitar, passed to clarinet and oboe, a brighter bridge with glockenspiel
/// and pizzicato, and a closing phrase that leads back into the opening bars.
/// </summary>
static class MapTheme
{
    public static Piece Compose(Random feel)
    {
        var key = new Key(65);
        var piece = new Piece { Name = "map_theme", MicrosPerQuarter = 625_000, Bars = 56, Loops = true };
        var flute = piece.Add(new Part { Name = "flute", Channel = 0, Program = 73, Volume = 96, Pan = 72, Reverb = 60 });
        var clarinet = piece.Add(new Part { Name = "clarinet", Channel = 1, Program = 71, Volume = 92, Pan = 52, Reverb = 55 });
        var guitar = piece.Add(new Part { Name = "guitar", Channel = 2, Program = 24, Volume = 92, Pan = 44, Reverb = 45 });
        var strings = piece.Add(new Part { Name = "strings", Channel = 3, Program = 48, Volume = 66, Pan = 76, Reverb = 70 });
        var bass = piece.Add(new Part { Name = "bass", Channel = 4, Program = 32, Volume = 96, Pan = 64, Reverb = 25 });
        var glock = piece.Add(new Part { Name = "glockenspiel", Channel = 5, Program = 9, Volume = 58, Pan = 88, Reverb = 70 });
        var pizz = piece.Add(new Part { Name = "pizzicato", Channel = 6, Program = 45, Volume = 80, Pan = 36, Reverb = 50 });
        var oboe = piece.Add(new Part { Name = "oboe", Channel = 7, Program = 68, Volume = 88, Pan = 60, Reverb = 60 });
        var drums = piece.Add(new Part { Name = "percussion", Channel = Part.DrumChannel, Volume = 70, Pan = 64, Reverb = 40 });

        int[] walk = [9, 1, 2, 1, 3, 1, 2, 1];
        int[] lilt = [9, -1, 2, 1, 9, 2, 3, 2];
        var bassWalk = new (double, int, double)[] { (0, 0, 1.5), (1.5, 7, 0.5), (2, 7, 1.5), (3.5, 0, 0.5) };
        var bassHold = new (double, int, double)[] { (0, 0, 2), (2, 7, 2) };
        int bar = 0;
        void Section(string name, int bars) { piece.Sections.Add((name, bar, bars)); }

        // Opening: the guitar over a bed of strings and plucked chords; the glockenspiel answers in its second and fourth bars.
        Section("opening", 4);
        const string opening = "I | IV | vi | V";
        Arpeggio(guitar, key, bar, opening, 53, 69, walk, Eighth, 76, feel);
        Pad(strings, key, bar, opening, 57, 74, 60, feel);
        BassLine(bass, key, bar, opening, 41, bassHold, 74, feel);
        Stabs(pizz, key, bar, opening, 62, 79, [1, 3], 56, feel);
        Line(glock, key, bar, "r:8 | r:2 4':2 6:2 1':2 | r:8 | r:2 2':2 7:2 5:2", 4, 70, feel, 1.0);
        bar += 4;

        Section("tune", 8);
        const string tune = "I | V | vi | IV | I | V | IV | V";
        Line(flute, key, bar, "5:3 6 5:2 3:2 | 2:3 3 2:2 7,:2 | 1:2 2:2 3:2 6:2 | 5:4 4:2 r:2 | 5:3 6 5:2 1':2 | 7:3 6 5:2 2:2 | 4:2 6:2 5:2 4:2 | 3 4 3:2 2:4", 4, 82, feel);
        Arpeggio(guitar, key, bar, tune, 53, 69, walk, Eighth, 62, feel);
        BassLine(bass, key, bar, tune, 41, bassWalk, 70, feel);
        Pad(strings, key, bar + 4, "I | V | IV | V", 57, 74, 40, feel, voices: 3);
        bar += 8;

        // The clarinet takes the tune down an octave with the flute holding a line above; the last bar turns towards D minor.
        Section("tune on clarinet", 8);
        const string tune2 = "I | V | vi | IV | I | V | IV | III";
        Line(clarinet, key, bar, "5:3 6 5 4 3:2 | 2:3 3 2 1 7,:2 | 1:2 2 3 5:2 6:2 | 5:4 4 3 4:2 | 5:3 6 5:2 1':2 | 7:3 6 5:2 2:2 | 4:2 6:2 1':2 6:2 | 3:4 #5,:2 7,:2", 3, 84, feel);
        Line(flute, key, bar, "3':8 | 2':8 | 1':8 | 1':4 2':4 | 3':8 | 2':8 | 1':4 6:4 | #5:8", 4, 64, feel, 0.98);
        Arpeggio(guitar, key, bar, tune2, 53, 69, lilt, Eighth, 60, feel);
        Stabs(pizz, key, bar, tune2, 60, 76, [1, 3], 58, feel);
        BassLine(bass, key, bar, tune2, 41, bassWalk, 70, feel);
        Beat(drums, bar, 8, feel, (Shaker, 46, "x.o.x.o.x.o.x.o."));
        bar += 8;

        Section("oboe in D minor", 8);
        const string minor = "vi | iii | IV | I | ii | V | vi | V";
        Line(oboe, key, bar, "6:3 5 6:2 1':2 | 7:3 6 5:4 | 4:2 5:2 6:2 4:2 | 3:6 r:2 | 2:3 3 4:2 6:2 | 5:4 7,:2 2:2 | 1:2 6,:2 1:2 3:2 | 2:6 r:2", 4, 84, feel);
        Pad(strings, key, bar, minor, 55, 74, 52, feel);
        Arpeggio(guitar, key, bar, minor, 53, 69, [9, 2, 3, 2, 1, 2, 3, 2], Eighth, 56, feel);
        BassLine(bass, key, bar, minor, 38, bassHold, 68, feel);
        bar += 8;

        // The bridge: the glockenspiel and flute in broken chords over plucked strings, a little lighter on its feet.
        Section("bridge", 8);
        const string bridge = "IV | V | iii | vi | ii | V | I | I";
        const string bridgeTune = "1' 6 4 6 1':2 6:2 | 7 5 2 5 7:2 5:2 | 7 5 3 5 7:2 3':2 | 6:2 5:2 6:4 | 4 2 6, 2 4:2 6:2 | 5 3 2 3 5:2 7:2 | 1':4 5:2 3:2 | 1:4 r:2 3 4";
        Line(flute, key, bar, bridgeTune, 4, 76, feel);
        Line(glock, key, bar, bridgeTune, 5, 62, feel, 1.0);
        Stabs(pizz, key, bar, bridge, 55, 72, [0, 1.5, 2, 3.5], 64, feel);
        Arpeggio(guitar, key, bar, bridge, 53, 69, [9, -1, -1, -1, 9, -1, 2, -1], Eighth, 54, feel);
        BassLine(bass, key, bar, bridge, 41, new (double, int, double)[] { (0, 0, 1), (1, 7, 1), (2, 0, 1), (3, 7, 1) }, 66, feel);
        Beat(drums, bar, 8, feel, (Shaker, 50, "x.o.x.o.x.o.x.ox"), (Triangle, 40, "x..............."));
        bar += 8;

        // The tune again, fuller, its second half climbing to the top of the flute.
        Section("tune, full", 8);
        Line(flute, key, bar, "5:3 6 5:2 3:2 | 2:3 3 2:2 7,:2 | 1:2 2:2 3:2 6:2 | 5:4 4:2 r:2 | 5:3 6 5:2 3':2 | 2':3 1' 7:2 5:2 | 4:2 6:2 1':2 4':2 | 3':2 2':6", 4, 86, feel);
        Line(clarinet, key, bar, "3:4 5:4 | 7,:4 2:4 | 1:4 3:4 | 2:4 1:4 | 3:4 5:4 | 2:4 7,:4 | 2:4 4:4 | 7,:8", 3, 66, feel, 0.98);
        Line(glock, key, bar + 4, "r:6 3':2 | r:6 5:2 | r:6 4':2 | r:8", 5, 56, feel, 1.0);
        Arpeggio(guitar, key, bar, tune, 53, 69, walk, Eighth, 64, feel);
        Pad(strings, key, bar, tune, 57, 76, 50, feel);
        BassLine(bass, key, bar, tune, 41, bassWalk, 72, feel);
        Beat(drums, bar, 8, feel, (Shaker, 48, "x.o.x.o.x.o.x.o."), (SideStick, 44, "....x.......x..."));
        bar += 8;

        // The oboe's phrase comes back on clarinet over warmer strings, with a turn through E flat.
        Section("clarinet in D minor", 8);
        const string minor2 = "vi | iii | IV | I | ii | V | bVII | V";
        Line(clarinet, key, bar, "6:3 5 6 1' 2':2 | 7:3 6 5 3 5:2 | 4:2 5:2 6 5 4 6 | 3:6 r:2 | 2:3 3 4:2 6:2 | 5:4 7,:2 2:2 | b7:2 5:2 4:2 2:2 | 2:4 7,:2 5,:2", 4, 82, feel);
        Pad(strings, key, bar, minor2, 55, 76, 56, feel);
        Arpeggio(guitar, key, bar, minor2, 53, 69, lilt, Eighth, 56, feel);
        Stabs(pizz, key, bar, minor2, 62, 79, [1.5, 3.5], 50, feel, 0.3);
        BassLine(bass, key, bar, minor2, 38, bassWalk, 68, feel);
        Beat(drums, bar, 8, feel, (Shaker, 44, "x.o.x.o.x.o.x.o."));
        bar += 8;

        // The closing phrase hangs on the dominant so the opening bars follow as the answer.
        Section("closing", 4);
        const string closing = "IV | ii | Vsus | V7";
        Line(flute, key, bar, "4:2 6:2 1':4 | 6:2 4:2 2:4 | 5:4 4:2 2:2 | 7,:2 2:2 4:2 5:2", 4, 76, feel);
        Arpeggio(guitar, key, bar, closing, 53, 69, walk, Eighth, 60, feel);
        Pad(strings, key, bar, closing, 57, 74, 46, feel, voices: 3);
        BassLine(bass, key, bar, closing, 41, bassHold, 64, feel);
        bar += 4;

        if (bar != piece.Bars) throw new InvalidOperationException($"{piece.Name}: {bar} bars written, {piece.Bars} meant");
        return piece;
    }
}
