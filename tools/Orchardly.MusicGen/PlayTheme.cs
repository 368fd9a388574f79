/*
 * Writes out a looping piece as a run of ten sections laid end to end. For each one, Section
 * records the name and starting bar, the Line and Accompaniment calls add notes to the parts from
 * that bar on, and then bar moves past it. Melodies are strings of scale degrees and harmonies are
 * strings of numerals, both read against one key. The calls share the feel generator, so adding,
 * removing or moving one changes the small random touches in later ones, even with the same seed.
 */
using static Orchardly.MusicGen.Accompaniment;
using static Orchardly.MusicGen.Score;

namespace Orchardly.MusicGen;

/// <summary>
/// "Sugar Rush Hour", the play theme: G major, 120 beats a minute, 72 bars (144 s). Marimba and
/// plucked strings keep the board busy under a vibraphone tune; clarinet and flute take their
/// turns, a quieter E minor stretch lets the player think, and a brighter tune on flute and
/// glockenspiel lifts it again before the closing phrase leads back to the start.
/// </summary>
static class PlayTheme
{
    public static Piece Compose(Random feel)
    {
        var key = new Key(67);
        var piece = new Piece { Name = "play_theme", MicrosPerQuarter = 500_000, Bars = 72, Loops = true };
        // Each part has a channel to itself, since program, volume, pan and reverb are channel
        // settings in MIDI and two parts on one channel would overwrite each other's.
        var vibes = piece.Add(new Part { Name = "vibraphone", Channel = 0, Program = 11, Volume = 120, Pan = 70, Reverb = 55 });
        var marimba = piece.Add(new Part { Name = "marimba", Channel = 1, Program = 12, Volume = 84, Pan = 44, Reverb = 35 });
        var pizz = piece.Add(new Part { Name = "pizzicato", Channel = 2, Program = 45, Volume = 76, Pan = 84, Reverb = 45 });
        var bass = piece.Add(new Part { Name = "bass", Channel = 3, Program = 33, Volume = 98, Pan = 64, Reverb = 20 });
        var flute = piece.Add(new Part { Name = "flute", Channel = 4, Program = 73, Volume = 92, Pan = 58, Reverb = 55 });
        var glock = piece.Add(new Part { Name = "glockenspiel", Channel = 5, Program = 9, Volume = 56, Pan = 90, Reverb = 60 });
        var clarinet = piece.Add(new Part { Name = "clarinet", Channel = 6, Program = 71, Volume = 80, Pan = 52, Reverb = 50 });
        var strings = piece.Add(new Part { Name = "strings", Channel = 7, Program = 48, Volume = 62, Pan = 64, Reverb = 70 });
        var guitar = piece.Add(new Part { Name = "guitar", Channel = 8, Program = 25, Volume = 70, Pan = 30, Reverb = 40 });
        var drums = piece.Add(new Part { Name = "drums", Channel = Part.DrumChannel, Volume = 78, Pan = 64, Reverb = 30 });

        // Steps for Arpeggio: a number picks a tone of the four-note voicing from the bottom, 0 to
        // 3, and -1 rests. Eight steps of an eighth fill one bar.
        int[] bounce = [0, 2, 1, 2, 3, 2, 1, 2];
        int[] skip = [0, -1, 2, 1, -1, 2, 3, -1];
        // Each entry is start beat, semitones above the root, and length in beats. 7 is the fifth
        // and 12 the root an octave up; a note of one beat sounds for 480 - 30 = 450 ticks.
        var walking = new (double, int, double)[] { (0, 0, 1), (1.5, 0, 0.5), (2, 7, 1), (3, 12, 0.5), (3.5, 7, 0.5) };
        var steady = new (double, int, double)[] { (0, 0, 1.5), (2, 7, 1.5) };
        (int, int, string) hats = (ClosedHat, 52, "x.o.x.o.x.o.x.o."), kicks = (Kick, 74, "x.......x......."),
            backbeat = (Clap, 56, "....x.......x..."), sticks = (SideStick, 50, "....x.......x...");
        int bar = 0;
        // Reads bar as it stands at the call, so it must run before the section's bar += line. The
        // count given here, the bars in the strings and that increment have to agree.
        void Section(string name, int bars) { piece.Sections.Add((name, bar, bars)); }

        const string tune = "I | vi | IV | V | I | vi | ii | V";
        // Lengths are in eighths and each bar must add up to 8: the first is 1 + 1 + 1 + 1 + 2 +
        // 2.
        const string tuneMelody = "1' r 5 3 5:2 1':2 | 7 r 6 5 3:2 5:2 | 4 5 6 4 1':2 6:2 | 5:4 r:2 5 6 | 1' r 5 3 5:2 2':2 | 3':2 2' 1' 7:2 5:2 | 6:2 1':2 6 5 4:2 | 2:2 7,:2 2:2 5:2";
        const string turn = "IV | V | iii | vi | ii | IV | V | V7";

        // Opening: the marimba and the hats, the kick coming in on the third beat.
        Section("opening", 4);
        const string opening = "I | vi | IV | V";
        // The chord string sets how long a figure runs, one bar a numeral, so four numerals fill
        // this section.
        Arpeggio(marimba, key, bar, opening, 60, 76, bounce, Eighth, 70, feel);
        BassLine(bass, key, bar, opening, 43, steady, 74, feel);
        Pad(strings, key, bar, opening, 59, 74, 54, feel);
        // The plucked chords wait two bars, so they get only the last two numerals and a start of
        // bar + 2.
        Stabs(pizz, key, bar + 2, "IV | V", 62, 79, [1, 3], 58, feel);
        // The kick's only hit is step 8 of 16. In the hats an "o" plays at six tenths, so 52 drops
        // to 31 before the random touch.
        Beat(drums, bar, 1, feel, hats, (Kick, 70, "........x......."));
        Beat(drums, bar + 1, 3, feel, hats, kicks);
        bar += 4;

        Section("tune", 8);
        Line(vibes, key, bar, tuneMelody, 4, 86, feel);
        Arpeggio(marimba, key, bar, tune, 60, 76, bounce, Eighth, 58, feel);
        Stabs(pizz, key, bar, tune, 62, 79, [1, 3], 62, feel);
        BassLine(bass, key, bar, tune, 43, walking, 72, feel);
        Beat(drums, bar, 8, feel, hats, kicks, backbeat);
        bar += 8;

        Section("clarinet turn", 8);
        Line(clarinet, key, bar, "6:3 5 4:2 6:2 | 7:3 6 5:2 2:2 | 3':3 2' 7:2 5:2 | 6:4 r:2 5 6 | 1':3 7 6:2 4:2 | 5:2 4:2 6:2 1':2 | 2':4 1':2 7:2 | 6:2 5:2 4:2 7,:2", 4, 86, feel);
        Arpeggio(marimba, key, bar, turn, 60, 76, skip, Eighth, 58, feel);
        Pad(strings, key, bar, turn, 59, 76, 48, feel);
        BassLine(bass, key, bar, turn, 43, walking, 70, feel);
        // The side stick takes over the clap's beats, two and four, at a lower velocity.
        Beat(drums, bar, 8, feel, hats, kicks, sticks);
        bar += 8;

        // The tune on flute, its first half reshaped.
        Section("tune on flute", 8);
        // Bars five to eight are the same as in tuneMelody; the changes in the first four keep
        // this section from being a bar-for-bar copy.
        Line(flute, key, bar, "1' r 5 3 5 6 1':2 | 7 r 6 5 3 2 3 5 | 4 5 6 4 1':2 6':2 | 2':4 r:2 5 6 | 1' r 5 3 5:2 2':2 | 3':2 2' 1' 7:2 5:2 | 6:2 1':2 6 5 4:2 | 2:2 7,:2 2:2 5:2", 4, 84, feel);
        // The vibraphone gives up the tune for half-bar notes, at 60 against the flute's 84.
        Line(vibes, key, bar, "3:4 5:4 | 3:4 5:4 | 4:4 6:4 | 5:4 7,:4 | 3:4 5:4 | 3:4 5:4 | 4:4 6:4 | 7,:4 2:4", 4, 60, feel);
        Arpeggio(marimba, key, bar, tune, 60, 76, bounce, Eighth, 58, feel);
        Stabs(pizz, key, bar, tune, 62, 79, [1, 2.5, 3], 58, feel);
        BassLine(bass, key, bar, tune, 43, walking, 72, feel);
        Beat(drums, bar, 8, feel, hats, kicks, backbeat);
        bar += 8;

        // E minor: a quieter stretch, the clarinet low over strings and half the beat.
        Section("quiet minor", 8);
        // The key object stays G; starting on vi is what makes the stretch sound like E minor.
        const string minor = "vi | IV | I | V | vi | IV | ii | V";
        Line(clarinet, key, bar, "3:4 2:2 1:2 | 6,:4 1:2 2:2 | 3:3 2 1:2 5,:2 | 2:6 r:2 | 5:4 3:2 5:2 | 6:4 5:2 4:2 | 4:2 2:2 6:2 4:2 | 5:8", 4, 84, feel);
        Pad(strings, key, bar, minor, 57, 74, 56, feel);
        // The notes fall on steps 0, 2, 4 and 6, each on a beat, so Arpeggio adds its accent of 8
        // to all of them: 56 becomes 64 before the random touch.
        Arpeggio(marimba, key, bar, minor, 60, 76, [0, -1, 1, -1, 2, -1, 1, -1], Eighth, 56, feel);
        // The low limit goes down from 43, a G, to 40, the E that is the root of vi.
        BassLine(bass, key, bar, minor, 40, steady, 66, feel);
        Beat(drums, bar, 8, feel, (ClosedHat, 46, "x...x...x...x..."), (Kick, 60, "x..............."), sticks);
        bar += 8;

        // A brighter tune on flute and glockenspiel, the guitar strumming under it.
        Section("bright tune", 8);
        const string bright = "I | iii | IV | I | vi | ii | V | V";
        const string brightMelody = "5 1' 2' 3' 2':2 1':2 | 7:2 5:2 3:2 5:2 | 6 1' 2' 1' 6:2 4:2 | 5:6 r:2 | 3' 2' 1' 7 6:2 3:2 | 4:2 6:2 1':2 6:2 | 7:2 1':2 2':2 3':2 | 2':4 1':2 7:2";
        Line(flute, key, bar, brightMelody, 4, 86, feel);
        // The same string as the flute's, one octave higher and much softer, so it colours the
        // tune.
        Line(glock, key, bar, brightMelody, 5, 58, feel, 1.0);
        // A strum is a bass note and four voices, 12 ticks apart. The one on beat 3.5 has 240
        // ticks to the bar line and takes off 12 * 5, so its notes last 180.
        Strums(guitar, key, bar, bright, 55, 71, [0, 1.5, 2.5, 3.5], 64, feel);
        Arpeggio(marimba, key, bar, bright, 60, 76, bounce, Eighth, 54, feel);
        BassLine(bass, key, bar, bright, 43, walking, 74, feel);
        Beat(drums, bar, 8, feel, hats, kicks, backbeat, (Tambourine, 44, "....x.......x..."));
        bar += 8;

        // The tune once more, vibraphone and flute together, its second half climbing.
        Section("tune, high", 8);
        // The first four bars are those of tuneMelody; the climb starts in the fifth.
        const string high = "1' r 5 3 5:2 1':2 | 7 r 6 5 3:2 5:2 | 4 5 6 4 1':2 6:2 | 5:4 r:2 5 6 | 1' 2' 3' 1' 5':2 3':2 | 3':2 2' 1' 7:2 5:2 | 6:2 1':2 2':2 4':2 | 2':2 7:2 2':2 5':2";
        Line(vibes, key, bar, high, 4, 86, feel);
        Line(flute, key, bar, high, 5, 62, feel);
        Arpeggio(marimba, key, bar, tune, 60, 76, bounce, Eighth, 58, feel);
        Strums(guitar, key, bar, tune, 55, 71, [0, 2], 58, feel);
        Pad(strings, key, bar, tune, 59, 76, 46, feel);
        BassLine(bass, key, bar, tune, 43, walking, 74, feel);
        // The tambourine moves to the eighths between the beats, where in the bright tune it
        // doubled the clap.
        Beat(drums, bar, 8, feel, hats, kicks, backbeat, (Tambourine, 40, "..x...x...x...x."));
        // One crash on the section's first beat. It uses bar, so it has to stay above the
        // increment.
        Hit(drums, BarTick(bar), Crash, 64, feel, TicksPerQuarter * 2);
        bar += 8;

        Section("turn on strings", 8);
        // Only the first two bars differ from the earlier clarinet turn, with running eighths in
        // place of quarters; the chords are the same, so both share turn.
        Line(clarinet, key, bar, "6:3 5 4 5 6 1' | 7:3 6 5 6 7 2' | 3':3 2' 7:2 5:2 | 6:4 r:2 5 6 | 1':3 7 6:2 4:2 | 5:2 4:2 6:2 1':2 | 2':4 1':2 7:2 | 6:2 5:2 4:2 7,:2", 4, 82, feel);
        // The strings get a written line of long notes here in place of a Pad.
        Line(strings, key, bar, "6:8 | 7:8 | 3':8 | 6:8 | 1':8 | 1:4 6:4 | 2':8 | 1':4 7:4", 4, 58, feel, 0.98);
        Arpeggio(marimba, key, bar, turn, 60, 76, bounce, Eighth, 56, feel);
        // The stabs sit between the beats and last 0.3 of a beat, 144 ticks.
        Stabs(pizz, key, bar, turn, 62, 79, [0.5, 1.5, 2.5, 3.5], 52, feel, 0.3);
        BassLine(bass, key, bar, turn, 43, walking, 70, feel);
        Beat(drums, bar, 8, feel, hats, kicks, backbeat);
        bar += 8;

        // Four bars without a tune: the marimba runs in sixteenths and the drums fill.
        Section("break", 4);
        const string breakChords = "IV | V | IV | V";
        // Sixteen steps a bar play the pattern twice. A ring of 3 lets each note sound over the
        // next two, but Arpeggio cuts it at the bar line, so the last step keeps a single
        // sixteenth.
        Arpeggio(marimba, key, bar, breakChords, 60, 79, [0, 1, 2, 3, 2, 1, 0, 1], Sixteenth, 60, feel, ring: 3);
        // Beats 0, 0.75 and 1.5 are sixteenth steps 0, 3 and 6, the same places as the first three
        // kicks below.
        Stabs(pizz, key, bar, breakChords, 55, 72, [0, 0.75, 1.5], 64, feel, 0.3);
        BassLine(bass, key, bar, breakChords, 43, new (double, int, double)[] { (0, 0, 0.75), (0.75, 0, 0.75), (1.5, 7, 0.5), (2, 12, 1), (3, 7, 1) }, 74, feel);
        Beat(drums, bar, 3, feel, hats, (Kick, 74, "x..x..x...x....."), backbeat);
        // The fill bar is a separate call because its patterns differ: the clap drops out, the
        // kick stops after step 6 and the snare fills the second half.
        Beat(drums, bar + 3, 1, feel, hats, (Kick, 74, "x..x..x........."), (Snare, 54, "........x.x.xxxx"));
        bar += 4;

        // The closing phrase: the tune's shape slowed, ending on the dominant seventh that leads into the opening.
        Section("closing", 8);
        const string closing = "I | vi | IV | V | I | vi | IVmaj7 | V7";
        Line(vibes, key, bar, "3':4 2':2 1':2 | 7:4 5:4 | 6:2 5:2 4:2 6:2 | 5:8 | 3':4 2':2 1':2 | 7:4 3':4 | 3':2 1':2 6:2 3:2 | 4:2 5:2 6:2 7:2", 4, 90, feel);
        // One held note a bar. The last two, 3 and 4, are the sevenths of IVmaj7 and V7.
        Line(clarinet, key, bar, "5:8 | 3:8 | 4:8 | 2:8 | 5:8 | 3:8 | 3:8 | 4:8", 4, 62, feel, 0.98);
        Arpeggio(marimba, key, bar, closing, 60, 76, bounce, Eighth, 64, feel);
        Pad(strings, key, bar, closing, 59, 76, 52, feel);
        Stabs(pizz, key, bar, closing, 62, 79, [1, 3], 60, feel);
        BassLine(bass, key, bar, closing, 43, walking, 72, feel);
        Beat(drums, bar, 8, feel, hats, kicks, sticks);
        bar += 8;

        // Two sections of 4 bars and eight of 8 make 72. A section added or cut without changing
        // Bars stops here, before a piece of the wrong length is returned.
        if (bar != piece.Bars) throw new InvalidOperationException($"{piece.Name}: {bar} bars written, {piece.Bars} meant");
        return piece;
    }
}
