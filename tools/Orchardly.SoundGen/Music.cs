namespace Orchardly.SoundGen;

/// <summary>
/// The background loop: 16 bars of C major at 120 beats a minute (32 seconds). Marimba tune,
/// plucked off-beat chords, a bouncing bass, a soft kick and a shaker, all kept quiet because
/// it plays under everything. The last bar sits on G so it leans back into the first.
///
/// It loops without a seam: notes still ringing at the end are folded onto the start, and the
/// reverb runs as if the loop had already been playing, so the start carries the end's tail.
/// </summary>
static class Music
{
    const double Bpm = 120;
    const double Beat = 60 / Bpm;
    const int BeatsPerBar = 4;

    // One chord a bar, or two (split at the half bar).
    static readonly string[] Chords =
    {
        "C", "Am", "F", "G", "C", "Am", "F G", "C",
        "F", "G", "Em", "Am", "F", "G", "Dm", "G",
    };

    // The tune, a bar a line: note:beats, "r" for a rest.
    static readonly string[] Tune =
    {
        "E5:1 G5:1 C6:1.5 G5:.5",
        "A5:1 C6:.5 A5:.5 E5:2",
        "F5:1 A5:1 C6:1 A5:1",
        "G5:1.5 F5:.5 E5:1 D5:1",
        "E5:1 G5:1 C6:1 E6:1",
        "D6:.5 C6:.5 A5:1 E5:2",
        "F5:1 A5:1 B5:1 D6:1",
        "C6:3 r:1",
        "A5:.5 G5:.5 F5:.5 A5:.5 C6:2",
        "B5:.5 A5:.5 G5:.5 B5:.5 D6:2",
        "E6:1 D6:.5 B5:.5 G5:2",
        "C6:1 B5:.5 A5:.5 E5:2",
        "C6:1 A5:.5 C6:.5 F5:2",
        "D6:1 B5:.5 D6:.5 G5:2",
        "F5:1.5 E5:.5 D5:1 A5:1",
        "B5:1 A5:.5 G5:.5 D5:2",
    };

    public static double LoopSeconds => Chords.Length * BeatsPerBar * Beat;

    public static Sound Loop()
    {
        if (Tune.Length != Chords.Length) throw new InvalidOperationException("the tune and the chords must have the same number of bars");
        var rng = new Rng(3001);
        // Room past the loop end for the last notes to ring; it is folded back onto the start below.
        var dry = Sound.Silence(LoopSeconds + 3);

        for (int bar = 0; bar < Tune.Length; bar++)
        {
            double barStart = bar * BeatsPerBar * Beat;
            double beats = 0;
            foreach (var token in Tune[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                double length = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "r")
                {
                    double hz = Note.Hz(parts[0]);
                    double accent = beats % 1 == 0 ? (beats % 2 == 0 ? 1.0 : 0.9) : 0.8;
                    double gain = 0.5 * accent * rng.Range(0.94, 1.0);
                    double at = barStart + beats * Beat;
                    dry.Mix(Voices.Marimba(hz, Math.Min(1.8, length * Beat + 0.8), 1 + 0.4 * Math.Min(length, 2)), at, gain);
                    // The second half lifts: a music box doubles the tune an octave up.
                    if (bar >= 8) dry.Mix(Voices.MusicBox(hz * 2, 0.9), at, gain * 0.16);
                }
                beats += length;
            }
            if (Math.Abs(beats - BeatsPerBar) > 1e-9) throw new InvalidOperationException($"bar {bar + 1} of the tune has {beats} beats");
        }

        for (int bar = 0; bar < Chords.Length; bar++)
        {
            var names = Chords[bar].Split(' ');
            double barStart = bar * BeatsPerBar * Beat;
            for (int half = 0; half < 2; half++)
            {
                var (root, tones) = Chord(names.Length == 1 ? names[0] : names[half]);
                double at = barStart + half * 2 * Beat;
                // Bass: the root held, then a fifth to bounce off.
                int bass = 40 + ((root - 40) % 12 + 12) % 12;
                dry.Mix(Bass(Note.Midi(bass), 1.5 * Beat * 0.92), at, 0.24);
                dry.Mix(Bass(Note.Midi(bass + 7), 0.5 * Beat * 0.9), at + 1.5 * Beat, 0.17);
                // Chords: plucked on the off-beats, strummed a touch, voiced close around middle C.
                for (int b = 0; b < 2; b++)
                {
                    double offBeat = at + (b + 0.5) * Beat;
                    for (int k = 0; k < tones.Length; k++)
                    {
                        int midi = 55 + ((tones[k] - 55) % 12 + 12) % 12;
                        dry.Mix(Voices.Pluck(Note.Midi(midi), 0.4, 0.14), offBeat + k * 0.007, 0.2 * rng.Range(0.9, 1.0));
                    }
                }
            }
            // Percussion: a soft kick on one and three, a shaker on the eighths (leaning on the off-beats).
            for (int eighth = 0; eighth < 2 * BeatsPerBar; eighth++)
            {
                double at = barStart + eighth * Beat / 2;
                if (eighth % 4 == 0) dry.Mix(Voices.Thump(120, 50, 0.25, 0.07), at, 0.3);
                var shake = Osc.Noise(0.05, rng.Seed()).HighPass(5000).Shape(Envelope.Perc(0.003, 0.016));
                dry.Mix(shake, at, eighth % 2 == 1 ? 0.07 : 0.04);
            }
        }

        var loop = dry.WrapInto(LoopSeconds);
        return loop.ProcessLooped(s => s.Reverb(0.55, 0.22).RemoveDc());
    }

    static Sound Bass(double hz, double seconds)
    {
        var s = Osc.Triangle(seconds, hz);
        s.Mix(Osc.Sine(seconds, hz), 0, 0.5);
        return s.LowPass(700).Shape(Envelope.Adsr(0.006, 0.25, 0.4, 0.06));
    }

    // "C", "Am", "F#m"...: the root as a MIDI note of octave 4 and the three tones of the triad.
    static (int root, int[] tones) Chord(string name)
    {
        bool minor = name.EndsWith('m');
        int root = Note.MidiOf((minor ? name[..^1] : name) + "4");
        return (root, new[] { root, root + (minor ? 3 : 4), root + 7 });
    }
}
