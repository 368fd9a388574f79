namespace Orchardly.SoundGen;

/// <summary>
/// The screens around the board: buttons, coins, the popups, the win-screen stars and the
/// cheers after a long cascade. All in C major so any two of them sit well together.
/// </summary>
static class InterfaceSounds
{
    // Every button: a tiny soft click.
    public static Sound ButtonClick()
    {
        var s = Sound.Silence(0.06);
        s.Mix(Voices.Struck(1800, 0.05, 0.0005, new(1, 1, 0.008), new(2.4, 0.3, 0.004)), 0, 0.7);
        s.Mix(Osc.Noise(0.01, 1201).BandPass(4000, 1).Shape(Envelope.Perc(0.0003, 0.0015)), 0, 0.4);
        return s.LowPass(6000);
    }

    // Coins spent: two coins clinking down, each with a little bounce.
    public static Sound CoinPay()
    {
        var s = Sound.Silence(0.5);
        s.Mix(Voices.Clink(2600), 0, 0.6);
        s.Mix(Voices.Clink(2600, 0.2, 0.6), 0.045, 0.2);
        s.Mix(Voices.Clink(2100), 0.16, 0.55);
        s.Mix(Voices.Clink(2100, 0.2, 0.6), 0.2, 0.18);
        return s.LowPass(7500).Reverb(0.25, 0.12);
    }

    // Coins received: "ka" (a coin landing) and a bright two-note "ching" up, left to shimmer.
    public static Sound CoinAdd()
    {
        var s = Sound.Silence(0.65);
        s.Mix(Voices.Clink(2800, 0.1, 0.6), 0, 0.35);
        Voices.Partial[] bright = { new(1, 1, 0.25), new(2, 0.5, 0.12), new(3, 0.3, 0.06), new(4, 0.15, 0.04) };
        s.Mix(Voices.Struck(Note.Hz("B5"), 0.1, 0.001, bright).Shape(Envelope.Swell(0, 0.02)), 0.025, 0.4);
        s.Mix(Voices.Struck(Note.Hz("E6"), 0.5, 0.001, bright).Modulate(t => 0.85 + 0.15 * Math.Cos(2 * Math.PI * 9 * t)), 0.095, 0.5);
        s.Mix(Voices.Sparkles(0.2, 4, 3000, 5000, seed: 1301), 0.12, 0.15);
        return s.LowPass(8000).Reverb(0.3, 0.15);
    }

    // A level skipped: a soft whoosh that lands on a "ding".
    public static Sound PopupLevelSkipped()
    {
        var s = Sound.Silence(1.0);
        s.Mix(Voices.Whoosh(0.3, Pitch.Sweep(500, 2500, 0.3), 1.4, seed: 1401, attack: 0.15, release: 0.12), 0, 0.7);
        s.Mix(Voices.Bell(Note.Hz("G5"), 0.78, 0.7), 0.22, 0.55);
        return s.Reverb(0.4, 0.2).Release(0.35);
    }

    // After a cascade, smallest of the three cheers: three marimba notes up, the last one doubled.
    public static Sound Great()
    {
        var s = Sound.Silence(0.8);
        s.Mix(Voices.Marimba(Note.Hz("G5"), 0.3), 0, 0.5);
        s.Mix(Voices.Marimba(Note.Hz("C6"), 0.3), 0.09, 0.5);
        s.Mix(Voices.Marimba(Note.Hz("E6"), 0.6), 0.18, 0.55);
        s.Mix(Voices.Marimba(Note.Hz("C6"), 0.6), 0.18, 0.3);
        s.Mix(Voices.Pluck(Note.Hz("C4"), 0.6, 0.25), 0.18, 0.3);
        return s.Reverb(0.4, 0.2).Release(0.3);
    }

    // The middle cheer: a plucked run up the chord, then a bell dyad over the full chord, a few sparkles.
    public static Sound Excellent()
    {
        var s = Sound.Silence(0.85);
        string[] run = { "C5", "E5", "G5" };
        for (int i = 0; i < run.Length; i++) s.Mix(Voices.Pluck(Note.Hz(run[i]), 0.35, 0.2), i * 0.07, 0.45);
        foreach (var n in new[] { "C5", "E5", "G5", "C4" }) s.Mix(Voices.Pluck(Note.Hz(n), 0.55, 0.3), 0.22, 0.3);
        s.Mix(Voices.Bell(Note.Hz("C6"), 0.6), 0.22, 0.35);
        s.Mix(Voices.Bell(Note.Hz("E6"), 0.6), 0.22, 0.28);
        s.Mix(Voices.Sparkles(0.3, 5, 2500, 5000, seed: 1501), 0.28, 0.15);
        return s.Reverb(0.45, 0.22).Release(0.3);
    }

    // The biggest cheer: horns run up the chord and land on it in full, with bells, a low note and a burst of sparkles.
    public static Sound Amazing()
    {
        var s = Sound.Silence(1.0);
        string[] run = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < run.Length; i++) s.Mix(Voices.Horn(Note.Hz(run[i]), 0.09), i * 0.07, 0.3);
        double at = 0.3;
        foreach (var n in new[] { "C5", "E5", "G5", "C6" }) s.Mix(Voices.Horn(Note.Hz(n), 0.42), at, 0.18);
        s.Mix(Voices.Horn(Note.Hz("C3"), 0.42, 3), at, 0.3);
        s.Mix(Voices.Bell(Note.Hz("E6"), 0.65), at, 0.25);
        s.Mix(Voices.Bell(Note.Hz("G6"), 0.65), at, 0.2);
        s.Mix(Voices.Sparkles(0.45, 10, 2000, 6000, seed: 1601), at, 0.18);
        return s.Reverb(0.6, 0.28).Release(0.3);
    }

    // One star of the win screen. The three share this bell, each a third above the last.
    public static Sound Star(string note)
    {
        double hz = Note.Hz(note);
        var s = Sound.Silence(1.1);
        s.Mix(Voices.Bell(hz, 1.1, 0.85), 0, 0.6);
        s.Mix(Voices.Ping(hz * 2, 0.3, 0.05), 0, 0.12);
        s.Mix(Osc.Sine(1.1, hz / 2).Shape(Envelope.Perc(0.004, 0.25)), 0, 0.15);
        return s.Reverb(0.45, 0.22).Release(0.4);
    }

    // The goals popup as a level starts: a gentle rising "here we go" on marimba.
    public static Sound PopupTarget()
    {
        var s = Sound.Silence(1.0);
        string[] motif = { "G4", "C5", "E5" };
        for (int i = 0; i < motif.Length; i++) s.Mix(Voices.Marimba(Note.Hz(motif[i]), 0.3), i * 0.12, 0.45);
        s.Mix(Voices.Marimba(Note.Hz("G5"), 0.64, 1.2), 0.36, 0.5);
        foreach (var n in new[] { "C4", "E4", "G4" }) s.Mix(Voices.Pluck(Note.Hz(n), 0.64, 0.3), 0.36, 0.14);
        return s.LowPass(5000).Reverb(0.4, 0.2).Release(0.3);
    }

    // All goals met: a short "ta-da-daa" fanfare on soft horns, a bell on the last note.
    public static Sound PopupCompleted()
    {
        var s = Sound.Silence(1.1);
        s.Mix(Voices.Horn(Note.Hz("E5"), 0.1), 0, 0.35);
        s.Mix(Voices.Horn(Note.Hz("G5"), 0.1), 0.11, 0.35);
        double at = 0.22;
        s.Mix(Voices.Horn(Note.Hz("C6"), 0.55), at, 0.35);
        foreach (var n in new[] { "C5", "E5", "G5" }) s.Mix(Voices.Horn(Note.Hz(n), 0.55), at, 0.15);
        s.Mix(Voices.Horn(Note.Hz("C3"), 0.55, 3), at, 0.25);
        s.Mix(Voices.Bell(Note.Hz("C6"), 0.7), at, 0.25);
        s.Mix(Voices.Sparkles(0.3, 6, 2500, 5500, seed: 1701), at + 0.05, 0.12);
        return s.Reverb(0.5, 0.22).Release(0.3);
    }

    // The level won: a longer happy fanfare, up the chord twice and onto a held C major with bells and sparkles.
    public static Sound PopupWin()
    {
        var s = Sound.Silence(1.9);
        (string note, double at, double length)[] tune =
        {
            ("G4", 0.00, 0.09), ("C5", 0.10, 0.09), ("E5", 0.20, 0.09), ("G5", 0.30, 0.22),
            ("E5", 0.55, 0.09), ("G5", 0.65, 0.09),
        };
        foreach (var (note, at, length) in tune) s.Mix(Voices.Horn(Note.Hz(note), length), at, 0.32);
        s.Mix(Voices.Horn(Note.Hz("C4"), 0.5, 3), 0, 0.22);
        s.Mix(Voices.Horn(Note.Hz("G3"), 0.22, 3), 0.5, 0.18);
        double hold = 0.75, last = 0.95;
        s.Mix(Voices.Horn(Note.Hz("C6"), last), hold, 0.34);
        foreach (var n in new[] { "C5", "E5", "G5" }) s.Mix(Voices.Horn(Note.Hz(n), last), hold, 0.14);
        s.Mix(Voices.Horn(Note.Hz("C3"), last, 3), hold, 0.28);
        s.Mix(Voices.Bell(Note.Hz("C6"), 1.1), hold, 0.25);
        s.Mix(Voices.Bell(Note.Hz("G6"), 1.0), hold + 0.12, 0.15);
        s.Mix(Voices.Bell(Note.Hz("C7"), 0.9), hold + 0.24, 0.12);
        s.Mix(Voices.Sparkles(0.7, 14, 2000, 6000, seed: 1801), hold + 0.05, 0.14);
        return s.Reverb(0.6, 0.25).Release(0.4);
    }

    // The level lost: a gentle walk down to the home note over two soft chords. Kind, not gloomy.
    public static Sound PopupLose()
    {
        var s = Sound.Silence(1.5);
        (string note, double at)[] tune = { ("G5", 0), ("E5", 0.22), ("D5", 0.44) };
        foreach (var (note, at) in tune)
        {
            s.Mix(Voices.Marimba(Note.Hz(note), 0.4), at, 0.4);
            s.Mix(Voices.MusicBox(Note.Hz(note), 0.4), at, 0.1);
        }
        s.Mix(Voices.Marimba(Note.Hz("C5"), 0.84, 1.2), 0.66, 0.45);
        s.Mix(Voices.MusicBox(Note.Hz("C5"), 0.84), 0.66, 0.12);
        foreach (var n in new[] { "F4", "A4", "C5" }) s.Mix(Voices.Glow(Note.Hz(n), 0.72, 0.15, 0.2), 0, 0.07);
        foreach (var n in new[] { "E4", "G4", "C5" }) s.Mix(Voices.Glow(Note.Hz(n), 0.66, 0.1, 0.4), 0.62, 0.07);
        return s.LowPass(3500).Reverb(0.5, 0.22).Release(0.4);
    }

    // No moves left: a playful "whoops" (up, then down) and the rattle of the board being shuffled.
    public static Sound PopupNoMatches()
    {
        var s = Sound.Silence(1.1);
        var whoops = Pitch.Of(t => t < 0.13 ? 480 * Math.Pow(1.8, t / 0.13) : 900 * Math.Pow(0.45, Math.Min(1, (t - 0.13) / 0.14)));
        var voice = Osc.Triangle(0.3, whoops);
        voice.Mix(Osc.Sine(0.3, whoops), 0, 0.5)
            .Modulate(t => t < 0.13 ? Math.Sin(Math.PI * t / 0.13) * 0.7 + 0.3 * t / 0.13 : Math.Max(0, 1 - (t - 0.13) / 0.16));
        s.Mix(voice.LowPass(2500), 0, 0.45);
        var rng = new Rng(1901);
        double at = 0.36;
        for (int i = 0; i < 16; i++)
        {
            double u = i / 15.0, swell = Math.Sin(Math.PI * (0.15 + 0.85 * u));
            s.Mix(Voices.Woodblock(rng.Range(700, 1400), 0.06), at, 0.3 * swell * rng.Range(0.6, 1.0));
            s.Mix(Osc.Noise(0.03, rng.Seed()).HighPass(3500).Shape(Envelope.Perc(0.001, 0.008)), at + 0.004, 0.12 * swell);
            at += rng.Range(0.03, 0.05);
        }
        return s.Reverb(0.3, 0.12);
    }
}
