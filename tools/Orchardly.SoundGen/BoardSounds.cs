namespace Orchardly.SoundGen;

/// <summary>
/// What the board does: swaps, pieces clearing and landing, the specials being made and going
/// off, and the blockers breaking. The cascade ones (crush, drop) can fire every 0.3 s, so they
/// are the softest and shortest of all.
/// </summary>
static class BoardSounds
{
    // Two pieces trading places: a quick breathy whoosh upward with a faint tone riding on it.
    public static Sound Swap()
    {
        var s = Sound.Silence(0.2);
        s.Mix(Voices.Whoosh(0.17, Pitch.Sweep(700, 2800, 0.17), 1.8, seed: 101, attack: 0.07, release: 0.09), 0, 1.0);
        s.Mix(Osc.Sine(0.13, Pitch.Sweep(440, 880, 0.13)).Shape(Envelope.Swell(0.04, 0.08)), 0.02, 0.16);
        return s.LowPass(6000);
    }

    // The swap undone: the same whoosh falling back, landing on a small round "boop".
    public static Sound SwapBack()
    {
        var s = Sound.Silence(0.3);
        s.Mix(Voices.Whoosh(0.15, Pitch.Sweep(2800, 700, 0.15), 1.8, seed: 102, attack: 0.04, release: 0.09), 0, 1.0);
        var boop = Osc.Sine(0.15, Pitch.Glide(620, 400, 0.04));
        boop.Mix(Osc.Triangle(0.15, Pitch.Glide(620, 400, 0.04)), 0, 0.3).Shape(Envelope.Perc(0.004, 0.045));
        s.Mix(boop, 0.12, 0.4);
        return s.LowPass(6000);
    }

    // A piece cleared: a soft round pop with a few crumbs of crunch.
    public static Sound CookieCrush()
    {
        var s = Sound.Silence(0.16);
        s.Mix(Osc.Sine(0.1, Pitch.Glide(1100, 360, 0.018)).Shape(Envelope.Perc(0.0015, 0.03)), 0, 0.7);
        s.Mix(Voices.Crunch(0.07, 6, 2600, seed: 201).LowPass(5500), 0.004, 0.9);
        return s;
    }

    // Pieces landing: a small wooden knock over a soft thud.
    public static Sound Drop()
    {
        var s = Sound.Silence(0.12);
        // Under the knock, the soft thud of a piece settling into its cell, so the landing has weight.
        s.Mix(Osc.Sine(0.12, Pitch.Sweep(210, 110, 0.05)).Shape(Envelope.Perc(0.001, 0.03)), 0, 0.9);
        s.Mix(Voices.Woodblock(760, 0.09), 0, 0.6);
        s.Mix(Voices.Woodblock(1140, 0.05), 0.004, 0.15);
        s.Mix(Osc.Noise(0.01, 202).BandPass(2200, 1.2).Shape(Envelope.Perc(0.0005, 0.0025)), 0, 0.4);
        return s.LowPass(4200);
    }

    // A bomb (or X) special made: a bright major chord building note by note, each note lifting
    // into place, a rising breath under it and sparkles on top.
    public static Sound Bomb()
    {
        var s = Sound.Silence(0.62);
        string[] chord = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < chord.Length; i++)
            s.Mix(Voices.Glow(Note.Hz(chord[i]), 0.42 - i * 0.04, 0.012, 0.22, scoop: 0.94), i * 0.05, 0.26);
        s.Mix(Osc.Sine(0.3, Pitch.Sweep(300, 1200, 0.3)).Shape(Envelope.Swell(0.2, 0.1)), 0, 0.1);
        s.Mix(Voices.Sparkles(0.35, 9, 2000, 5000, seed: 301), 0.06, 0.3);
        return s.Reverb(0.35, 0.2);
    }

    // A bomb going off: a warm low thump and a short fizz. Round rather than loud.
    public static Sound BombExplode()
    {
        var s = Sound.Silence(0.7);
        s.Mix(Voices.Thump(170, 55, 0.5, 0.13).SoftClip(2.0), 0, 0.9);
        s.Mix(Osc.Noise(0.2, 302).LowPass(500).Shape(Envelope.Perc(0.002, 0.05)), 0, 1.6);
        var fizz = Osc.Noise(0.6, 303).BandPass(Pitch.Sweep(5000, 1500, 0.5), 0.9)
            .Shape(Envelope.Perc(0.01, 0.15)).Modulate(Voices.Flicker(70, 0.8, 304));
        s.Mix(fizz, 0.01, 0.7);
        return s.LowPass(7000).Reverb(0.3, 0.15);
    }

    // A row or column special made: a zippy rising tone with a quick echo.
    public static Sound ColRowBreaker()
    {
        var s = Sound.Silence(0.42);
        var shape = Envelope.Adsr(0.008, 0.05, 0.8, 0.08);
        s.Mix(Osc.Square(0.26, Pitch.Sweep(330, 1400, 0.22).Vibrato(22, 0.35), 2.5).LowPass(3200).Shape(shape), 0, 0.5);
        s.Mix(Osc.Sine(0.26, Pitch.Sweep(660, 2800, 0.22).Vibrato(22, 0.35)).Shape(shape), 0, 0.12);
        return s.Echo(0.075, 0.3, 0.35, 2500);
    }

    // A line blast: a fast laser sweep falling across the board with air rushing along it.
    public static Sound ColRowBreakerExplode()
    {
        var s = Sound.Silence(0.45);
        s.Mix(Osc.Triangle(0.3, Pitch.Sweep(2600, 260, 0.28).Vibrato(40, 0.6)).Shape(Envelope.Adsr(0.004, 0.1, 0.6, 0.12)), 0, 0.45);
        s.Mix(Voices.Whoosh(0.32, Pitch.Sweep(5000, 700, 0.3), 1.2, seed: 401, attack: 0.01, release: 0.2), 0, 1.0);
        return s.LowPass(6500).Echo(0.06, 0.25, 0.3, 3000);
    }

    // A rainbow piece made: a music-box run up the pentatonic scale over a soft glowing chord.
    public static Sound Rainbow()
    {
        var s = Sound.Silence(0.85);
        string[] run = { "C6", "D6", "E6", "G6", "A6", "C7" };
        for (int i = 0; i < run.Length; i++) s.Mix(Voices.MusicBox(Note.Hz(run[i]), 0.5), i * 0.06, 0.32);
        foreach (var n in new[] { "C5", "E5", "G5" })
            s.Mix(Voices.Glow(Note.Hz(n), 0.7, 0.25, 0.35).Modulate(t => 0.8 + 0.2 * Math.Sin(2 * Math.PI * 7 * t)), 0, 0.1);
        return s.Reverb(0.55, 0.3);
    }

    // The rainbow blast: a harp glissando two octaves up with bells ringing out over it, all shimmering.
    public static Sound RainbowExplode()
    {
        var s = Sound.Silence(1.1);
        for (int i = 0; i <= 14; i++) s.Mix(Voices.Pluck(Note.Degree(72, Note.Major, i), 0.4, 0.25), i * 0.035, 0.2);
        s.Mix(Voices.Bell(Note.Hz("C6"), 0.8), 0.0, 0.22);
        s.Mix(Voices.Bell(Note.Hz("G6"), 0.7), 0.25, 0.2);
        s.Mix(Voices.Bell(Note.Hz("C7"), 0.55), 0.5, 0.2);
        s.Mix(Voices.Bell(Note.Hz("E6"), 0.55), 0.5, 0.15);
        s.Mix(Voices.Sparkles(0.5, 10, 2500, 6000, seed: 501), 0.3, 0.18);
        s.Modulate(t => 0.85 + 0.15 * Math.Sin(2 * Math.PI * 11 * t));
        return s.Reverb(0.6, 0.3).Release(0.35);
    }

    // A waffle layer broken: a crisp crack that crackles out.
    public static Sound WaffleExplode()
    {
        var s = Sound.Silence(0.26);
        s.Mix(Osc.Noise(0.05, 601).HighPass(1800).Shape(Envelope.Perc(0.0005, 0.012)), 0, 0.8);
        s.Mix(Voices.Crunch(0.08, 5, 3500, seed: 602), 0.012, 0.8);
        // The wafer's lower crumbs and a short hollow snap give the crunch a body.
        s.Mix(Voices.Crunch(0.1, 7, 900, seed: 603), 0.02, 0.6);
        s.Mix(Osc.Sine(0.08, Pitch.Sweep(320, 180, 0.04)).Shape(Envelope.Perc(0.001, 0.025)), 0, 0.5);
        s.Mix(Voices.Struck(1400, 0.08, 0.0005, new(1, 1, 0.02), new(2.7, 0.4, 0.01)), 0, 0.3);
        return s.LowPass(7000);
    }

    // A collected item landing on its goal: a small bright "pling".
    public static Sound CollectTarget()
    {
        var s = Sound.Silence(0.35);
        double hz = Note.Hz("E6");
        s.Mix(Voices.Ping(hz, 0.35, 0.09), 0, 0.8);
        s.Mix(Voices.Ping(hz / 2, 0.3, 0.06), 0, 0.2);
        return s.Reverb(0.25, 0.12);
    }

    // A cage breaking: a metallic clank, a smaller one as the bars part, and a last rattle.
    public static Sound CageExplode()
    {
        var s = Sound.Silence(0.45);
        Sound Clank(double hz) => Voices.Struck(hz, 0.3, 0.0005,
            new(1, 1, 0.12), new(2.32, 0.7, 0.09), new(3.85, 0.5, 0.07), new(5.1, 0.35, 0.05), new(6.7, 0.2, 0.035));
        s.Mix(Clank(420), 0, 0.6);
        s.Mix(Osc.Noise(0.03, 701).HighPass(2000).Shape(Envelope.Perc(0.0005, 0.005)), 0, 0.5);
        s.Mix(Clank(470), 0.09, 0.3);
        s.Mix(Clank(395), 0.17, 0.15);
        return s.LowPass(6000);
    }

    // A gingerbread cleared: a cookie crunch, lower and fuller than a piece's.
    public static Sound GingerbreadExplode()
    {
        var s = Sound.Silence(0.3);
        s.Mix(Voices.Crunch(0.18, 10, 1200, seed: 801).LowPass(2500), 0, 1.0);
        s.Mix(Voices.Thump(220, 120, 0.12, 0.03), 0, 0.4);
        return s;
    }

    // A gingerbread moving or appearing: a little hop, a springy "boing".
    public static Sound Gingerbread()
    {
        var s = Sound.Silence(0.35);
        var spring = Pitch.Of(t => 260 * (1 + 0.8 * (1 - Math.Exp(-t / 0.03))) * (1 + 0.09 * Math.Exp(-t / 0.16) * Math.Sin(2 * Math.PI * 13 * t)));
        s.Mix(Osc.Triangle(0.34, spring).LowPass(2500).Shape(Envelope.Adsr(0.005, 0.1, 0.5, 0.15)), 0, 0.7);
        return s;
    }

    // A marshmallow cleared: a soft puff of air.
    public static Sound MarshmallowExplode()
    {
        var s = Sound.Silence(0.3);
        s.Mix(Osc.Noise(0.3, 901).LowPass(Pitch.Sweep(2200, 300, 0.25), 0.7).Shape(Envelope.Perc(0.015, 0.07)), 0, 1.0);
        s.Mix(Voices.Thump(170, 110, 0.2, 0.05), 0, 0.25);
        return s;
    }

    // A collectible delivered: a happy chime of two notes, up a fifth.
    public static Sound CollectibleExplode()
    {
        var s = Sound.Silence(0.55);
        s.Mix(Voices.Marimba(Note.Hz("C6"), 0.3), 0, 0.5);
        s.Mix(Voices.Bell(Note.Hz("C6"), 0.3, 0.5), 0, 0.2);
        s.Mix(Voices.Marimba(Note.Hz("G6"), 0.4), 0.11, 0.5);
        s.Mix(Voices.Bell(Note.Hz("G6"), 0.4, 0.6), 0.11, 0.25);
        return s.Reverb(0.35, 0.18);
    }

    // A chocolate layer broken: a thick snap, with body under it.
    public static Sound ChocolateExplode()
    {
        var s = Sound.Silence(0.26);
        s.Mix(Osc.Noise(0.06, 1001).BandPass(900, 1.2).Shape(Envelope.Perc(0.0008, 0.02)), 0, 1.0);
        s.Mix(Osc.Noise(0.04, 1002).BandPass(1300, 1.5).Shape(Envelope.Perc(0.0008, 0.01)), 0.022, 0.6);
        s.Mix(Voices.Thump(180, 90, 0.15, 0.04), 0, 0.6);
        return s.LowPass(4000).SoftClip(1.5);
    }

    // Rock candy broken: a brittle crack and a scatter of glassy tinkles.
    public static Sound RockCandyExplode()
    {
        var s = Sound.Silence(0.5);
        s.Mix(Osc.Noise(0.02, 1101).HighPass(3000).Shape(Envelope.Perc(0.0004, 0.004)), 0, 0.5);
        var rng = new Rng(1102);
        for (int i = 0; i < 6; i++)
        {
            double hz = Note.Snap(rng.Range(2000, 4200), Note.Pentatonic);
            var glass = Voices.Struck(hz, 0.3, 0.0005, new(1, 1, rng.Range(0.08, 0.14)), new(2.71, 0.3, 0.03));
            s.Mix(glass, i * 0.03 + rng.Range(0, 0.02), rng.Range(0.3, 0.5));
        }
        return s.Reverb(0.3, 0.15);
    }
}
