namespace Orchardly.SoundGen;

/// <summary>Musical pitches: note names, semitone steps and scales (equal temperament, A4 = 440 Hz).</summary>
static class Note
{
    /// <summary>The frequency of a note name such as "C5", "F#4" or "Bb3".</summary>
    public static double Hz(string name) => Midi(MidiOf(name));

    /// <summary>The frequency of a MIDI note number (60 is middle C, 69 is A4).</summary>
    public static double Midi(double number) => 440 * Math.Pow(2, (number - 69) / 12);

    /// <summary>A frequency moved by a number of semitones (negative is down).</summary>
    public static double Step(double hz, double semitones) => hz * Math.Pow(2, semitones / 12);

    public static int MidiOf(string name)
    {
        if (name.Length < 2) throw new ArgumentException($"not a note: '{name}'");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"not a note: '{name}'"),
        };
        int at = 1;
        if (name[at] == '#') { semitone++; at++; }
        else if (name[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(name.AsSpan(at), out int octave)) throw new ArgumentException($"not a note: '{name}'");
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>Steps of the major pentatonic scale, the one that cannot sound wrong.</summary>
    public static readonly int[] Pentatonic = { 0, 2, 4, 7, 9 };

    public static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>The note of the scale (on C) nearest to a frequency.</summary>
    public static double Snap(double hz, int[] scale)
    {
        double midi = 69 + 12 * Math.Log2(hz / 440);
        int best = (int)Math.Round(midi);
        double bestDistance = double.MaxValue;
        for (int candidate = (int)Math.Floor(midi) - 3; candidate <= (int)Math.Ceiling(midi) + 3; candidate++)
        {
            if (Array.IndexOf(scale, ((candidate % 12) + 12) % 12) < 0) continue;
            double distance = Math.Abs(candidate - midi);
            if (distance < bestDistance) { bestDistance = distance; best = candidate; }
        }
        return Midi(best);
    }

    /// <summary>The n-th note up a scale from a MIDI root (n may run past an octave).</summary>
    public static double Degree(int rootMidi, int[] scale, int n) =>
        Midi(rootMidi + 12 * (n / scale.Length) + scale[n % scale.Length]);
}
