namespace Orchardly.MusicGen;

/// <summary>One note: where it starts and how long it lasts (MIDI ticks), its key and how hard it is struck.</summary>
readonly record struct Note(int Tick, int Length, int Key, int Velocity);

/// <summary>One instrument's line: its General MIDI program, mixer settings and notes.</summary>
sealed class Part
{
    public required string Name { get; init; }
    public required int Channel { get; init; }
    public int Program { get; init; }
    public int Bank { get; init; }
    public int Volume { get; init; } = 100;
    public int Pan { get; init; } = 64;
    public int Reverb { get; init; } = 40;
    public List<Note> Notes { get; } = new();

    public const int DrumChannel = 9;
}

/// <summary>A piece: tempo, metre, length and its parts.</summary>
sealed class Piece
{
    public required string Name { get; init; }
    public required int MicrosPerQuarter { get; init; }
    public int BeatsPerBar { get; init; } = 4;
    public required int Bars { get; init; }
    /// <summary>A theme loops and is folded so its end runs into its start; a stinger plays once and rings out.</summary>
    public required bool Loops { get; init; }
    /// <summary>For a stinger: the seconds of ring after its last bar.</summary>
    public double RingSeconds { get; init; } = 1.5;
    /// <summary>For a theme: how many bars at the start its end is faded into.</summary>
    public int FoldBars { get; init; } = 2;
    public List<Part> Parts { get; } = new();
    /// <summary>Named spans of bars (start bar, bar count), for the check that no section repeats another bar for bar.</summary>
    public List<(string name, int bar, int bars)> Sections { get; } = new();

    public int BarTicks => BeatsPerBar * Score.TicksPerQuarter;
    public int LengthTicks => Bars * BarTicks;
    public double SecondsPerTick => MicrosPerQuarter / 1e6 / Score.TicksPerQuarter;
    public double LengthSeconds => LengthTicks * SecondsPerTick;

    public Part Add(Part part) { Parts.Add(part); return part; }
}

/// <summary>A chord: its root as semitones above the key's tonic, and its tones above the root.</summary>
readonly record struct Chord(int Root, int[] Tones)
{
    /// <summary>The chord's pitch classes above the key's tonic.</summary>
    public IEnumerable<int> Classes { get { int root = Root; return Tones.Select(t => (root + t) % 12); } }
}

/// <summary>
/// A major key and the small notations the scores are written in: chords as Roman numerals
/// ("I", "vi", "V7", "IVmaj7", "bVII", "III", "iisus"), melodies as scale degrees with lengths.
/// </summary>
sealed class Key
{
    public readonly int Tonic;
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <param name="tonic">MIDI key of the tonic in the fourth octave (C4 = 60).</param>
    public Key(int tonic) => Tonic = tonic;

    public static Chord Chord(string numeral)
    {
        int i = 0, flat = 0;
        while (i < numeral.Length && (numeral[i] == 'b' || numeral[i] == '#')) { flat += numeral[i] == 'b' ? -1 : 1; i++; }
        int j = i;
        while (j < numeral.Length && "IViv".Contains(numeral[j])) j++;
        string roman = numeral[i..j], rest = numeral[j..];
        int degree = roman.ToUpperInvariant() switch
        {
            "I" => 0, "II" => 1, "III" => 2, "IV" => 3, "V" => 4, "VI" => 5, "VII" => 6,
            _ => throw new FormatException($"chord \"{numeral}\": no numeral"),
        };
        bool minor = char.IsLower(roman[0]);
        int root = (Major[degree] + flat + 12) % 12;
        int third = minor ? 3 : 4;
        int[] tones = rest switch
        {
            "" => [0, third, 7],
            "7" => [0, third, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus" => [0, 5, 7],
            "add9" => [0, third, 7, 14],
            "dim" => [0, 3, 6],
            _ => throw new FormatException($"chord \"{numeral}\": unknown \"{rest}\""),
        };
        return new Chord(root, tones);
    }

    public static Chord[] Chords(string bars) => bars.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(Chord).ToArray();

    /// <summary>The MIDI key of a scale degree (1 to 7) in an octave (4 holds the tonic given), raised or lowered a semitone by the sharps and flats.</summary>
    public int Degree(int degree, int octave, int accidental = 0) =>
        Tonic + 12 * (octave - 4) + 12 * Math.DivRem(degree - 1, 7, out int d) + Major[d] + accidental;

    /// <summary>
    /// A melody, bar by bar ("|" between bars): each token a degree with optional sharps or
    /// flats before it and octave marks after it (' up, , down), or r for a rest, then :n for its
    /// length in eighths (1 if left out). Every bar must come to a whole bar.
    /// </summary>
    public List<(int eighth, int eighths, int key)> Melody(string text, int octave, int eighthsPerBar = 8)
    {
        var notes = new List<(int, int, int)>();
        var bars = text.Split('|', StringSplitOptions.TrimEntries);
        for (int b = 0; b < bars.Length; b++)
        {
            int at = 0;
            foreach (var token in bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var pieces = token.Split(':');
                int len = pieces.Length > 1 ? int.Parse(pieces[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
                string p = pieces[0];
                if (p != "r")
                {
                    int k = 0, acc = 0, oct = octave;
                    while (p[k] == '#' || p[k] == 'b') { acc += p[k] == '#' ? 1 : -1; k++; }
                    int deg = p[k] - '0';
                    if (deg < 1 || deg > 7) throw new FormatException($"melody bar {b + 1}: \"{token}\"");
                    foreach (var m in p[(k + 1)..]) oct += m == '\'' ? 1 : m == ',' ? -1 : throw new FormatException($"melody bar {b + 1}: \"{token}\"");
                    notes.Add((b * eighthsPerBar + at, len, Degree(deg, oct, acc)));
                }
                at += len;
            }
            if (at != eighthsPerBar) throw new FormatException($"melody bar {b + 1} \"{bars[b]}\" lasts {at} eighths, not {eighthsPerBar}");
        }
        return notes;
    }
}

/// <summary>Ticks, and the helpers the scores build their parts with.</summary>
static class Score
{
    public const int TicksPerQuarter = 480;
    public const int Eighth = TicksPerQuarter / 2;
    public const int Sixteenth = TicksPerQuarter / 4;

    /// <summary>Writes a melody into a part from a bar on; notes are held a little short of their length, and struck about as hard as asked.</summary>
    public static void Line(Part part, Key key, int bar, string melody, int octave, int velocity, Random feel, double legato = 0.92)
    {
        foreach (var (eighth, eighths, k) in key.Melody(melody, octave))
        {
            int tick = bar * 4 * TicksPerQuarter + eighth * Eighth;
            // Longer notes lean a little harder, off-beats a little softer: a player's phrasing.
            int accent = (eighth % 2 == 1 ? -6 : 0) + Math.Min(eighths, 4) * 2;
            part.Notes.Add(new Note(tick, Math.Max(30, (int)(eighths * Eighth * legato)), k, velocity + accent + feel.Next(-4, 5)));
        }
    }

    /// <summary>Voices chords in a range, each as close to the one before as it can be (the common tones held, the rest moving a step).</summary>
    public static List<int[]> Voice(Key key, IReadOnlyList<Chord> chords, int low, int high, int voices)
    {
        var result = new List<int[]>();
        int[]? last = null;
        foreach (var chord in chords)
        {
            var classes = chord.Classes.Take(voices).ToArray();
            var candidates = new List<int[]>();
            for (int bottom = low; bottom <= high; bottom++)
            {
                if (!classes.Contains(((bottom - key.Tonic) % 12 + 12) % 12)) continue;
                // Stack the chord's other tones above this bottom note.
                var v = new List<int> { bottom };
                foreach (var c in classes)
                {
                    if (((bottom - key.Tonic) % 12 + 12) % 12 == c) continue;
                    int n = bottom + 1;
                    while (((n - key.Tonic) % 12 + 12) % 12 != c) n++;
                    v.Add(n);
                }
                v.Sort();
                if (v[^1] <= high) candidates.Add(v.ToArray());
            }
            var pick = last == null
                ? candidates[candidates.Count / 2]
                : candidates.OrderBy(c => c.Zip(last).Sum(p => Math.Abs(p.First - p.Second)) + (c.Length == last.Length ? 0 : 50)).First();
            result.Add(pick);
            last = pick;
        }
        return result;
    }

    /// <summary>The chord's root as a bass note in the octave from <paramref name="low"/> up.</summary>
    public static int Bass(Key key, Chord chord, int low, int interval = 0)
    {
        int pc = (key.Tonic + chord.Root + interval) % 12;
        int n = low;
        while (n % 12 != pc) n++;
        return n;
    }

    public static int BarTick(int bar, double beat = 0) => bar * 4 * TicksPerQuarter + (int)Math.Round(beat * TicksPerQuarter);

    public static void Hit(Part part, int tick, int key, int velocity, Random feel, int length = Eighth) =>
        part.Notes.Add(new Note(tick, length, key, velocity + feel.Next(-5, 6)));
}
