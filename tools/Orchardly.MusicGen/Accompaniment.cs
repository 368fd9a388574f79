using static Orchardly.MusicGen.Score;

namespace Orchardly.MusicGen;

/// <summary>The figures the scores accompany their tunes with: pads, broken chords, bass lines, stabs and beats.</summary>
static class Accompaniment
{
    /// <summary>Held chords, one a bar (or a half bar each when <paramref name="halves"/>).</summary>
    public static void Pad(Part part, Key key, int bar, string chords, int low, int high, int velocity, Random feel, int voices = 4, bool halves = false)
    {
        var cs = Key.Chords(chords);
        var voicing = Voice(key, cs, low, high, voices);
        for (int b = 0; b < cs.Length; b++)
        {
            int len = halves ? 2 * TicksPerQuarter : 4 * TicksPerQuarter;
            for (int h = 0; h < (halves ? 2 : 1); h++)
                foreach (var k in voicing[b])
                    part.Notes.Add(new Note(BarTick(bar + b, h * 2), len - 20, k, velocity + feel.Next(-3, 4)));
        }
    }

    /// <summary>
    /// A broken chord: <paramref name="pattern"/> names, for each step of <paramref name="step"/>
    /// ticks, a tone of the bar's voicing counted from the bottom (-1 a rest, 9 the bass note).
    /// </summary>
    public static void Arpeggio(Part part, Key key, int bar, string chords, int low, int high, int[] pattern, int step, int velocity, Random feel, int ring = 2)
    {
        var cs = Key.Chords(chords);
        var voicing = Voice(key, cs, low, high, 4);
        int perBar = 4 * TicksPerQuarter / step;
        for (int b = 0; b < cs.Length; b++)
            for (int s = 0; s < perBar; s++)
            {
                int which = pattern[s % pattern.Length];
                if (which < 0) continue;
                int k = which == 9 ? Bass(key, cs[b], low - 12) : voicing[b][Math.Min(which, voicing[b].Length - 1)];
                int accent = s % (perBar / 4) == 0 ? 8 : 0;
                // Each note rings over the next ones, but stops at the bar line, where the chord changes.
                int length = Math.Min(step * ring, (perBar - s) * step);
                part.Notes.Add(new Note(BarTick(bar + b) + s * step, length, k, velocity + accent + feel.Next(-5, 6)));
            }
    }

    /// <summary>A bass line: for each (beat, semitones above the root, beats long) in the figure, a note on each bar's chord.</summary>
    public static void BassLine(Part part, Key key, int bar, string chords, int low, (double beat, int interval, double beats)[] figure, int velocity, Random feel)
    {
        var cs = Key.Chords(chords);
        for (int b = 0; b < cs.Length; b++)
            foreach (var (beat, interval, beats) in figure)
            {
                int k = Bass(key, cs[b], low) + (interval >= 12 ? 12 : 0);
                if (interval % 12 != 0) k = Bass(key, cs[b], low, interval % 12);
                part.Notes.Add(new Note(BarTick(bar + b, beat), (int)(beats * TicksPerQuarter) - 30, k, velocity + (beat == 0 ? 6 : 0) + feel.Next(-4, 5)));
            }
    }

    /// <summary>Short chords on the given beats of each bar.</summary>
    public static void Stabs(Part part, Key key, int bar, string chords, int low, int high, double[] beats, int velocity, Random feel, double length = 0.4)
    {
        var cs = Key.Chords(chords);
        var voicing = Voice(key, cs, low, high, 3);
        for (int b = 0; b < cs.Length; b++)
            foreach (var beat in beats)
                foreach (var k in voicing[b])
                    part.Notes.Add(new Note(BarTick(bar + b, beat), (int)(length * TicksPerQuarter), k, velocity + feel.Next(-4, 5)));
    }

    /// <summary>A strummed chord: the strings a few ticks apart, low to high.</summary>
    public static void Strums(Part part, Key key, int bar, string chords, int low, int high, double[] beats, int velocity, Random feel)
    {
        var cs = Key.Chords(chords);
        var voicing = Voice(key, cs, low, high, 4);
        for (int b = 0; b < cs.Length; b++)
            foreach (var beat in beats)
            {
                var notes = new[] { Bass(key, cs[b], low - 12) }.Concat(voicing[b]).ToArray();
                int length = Math.Min((int)(1.6 * TicksPerQuarter), BarTick(bar + b + 1) - BarTick(bar + b, beat)) - 12 * notes.Length;
                for (int i = 0; i < notes.Length; i++)
                    part.Notes.Add(new Note(BarTick(bar + b, beat) + i * 12, length, notes[i], velocity - 3 * i + feel.Next(-4, 5)));
            }
    }

    /// <summary>
    /// A drum pattern over some bars: one line per instrument, "x" a hit, "o" a soft one, "." nothing,
    /// one character a sixteenth (a bar of 4/4 has 16).
    /// </summary>
    public static void Beat(Part drums, int bar, int bars, Random feel, params (int key, int velocity, string steps)[] lines)
    {
        for (int b = 0; b < bars; b++)
            foreach (var (key, velocity, steps) in lines)
                for (int s = 0; s < steps.Length; s++)
                {
                    if (steps[s] == '.') continue;
                    int v = steps[s] == 'x' ? velocity : velocity * 6 / 10;
                    Hit(drums, BarTick(bar + b) + s * Sixteenth, key, v, feel, Eighth);
                }
    }

    // General MIDI drum keys.
    public const int Kick = 36, SideStick = 37, Snare = 38, Clap = 39, ClosedHat = 42, PedalHat = 44, OpenHat = 46,
        Crash = 49, Ride = 51, Tambourine = 54, Shaker = 70, Triangle = 81, Timpani = 47;
}
