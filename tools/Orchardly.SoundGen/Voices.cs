namespace Orchardly.SoundGen;

/// <summary>The instruments and little building blocks the clips are made from.</summary>
static class Voices
{
    /// <summary>
    /// One sine component of a struck tone: its frequency as a ratio of the note, its loudness,
    /// and how long it rings (seconds for it to fall to about a third).
    /// </summary>
    public readonly record struct Partial(double Ratio, double Amp, double Ring);

    /// <summary>A struck or plucked tone built from decaying sine partials; any partial too high for the sample rate is left out.</summary>
    public static Sound Struck(double hz, double seconds, double attack, params Partial[] partials)
    {
        var s = Sound.Silence(seconds);
        int attackSamples = Math.Max(1, Sound.SampleCount(attack));
        foreach (var p in partials)
        {
            double f = hz * p.Ratio;
            if (f > Sound.Rate * 0.45) continue;
            double step = 2 * Math.PI * f / Sound.Rate;
            double fall = Math.Exp(-1.0 / (p.Ring * Sound.Rate));
            double level = p.Amp;
            for (int i = 0; i < s.Length; i++)
            {
                double rise = i < attackSamples ? (double)i / attackSamples : 1;
                s[i] += level * rise * Math.Sin(step * i);
                level *= fall;
            }
        }
        // Whatever still rings when the buffer ends is faded out, not cut.
        return s.Fade(0, Math.Min(0.01, seconds / 4));
    }

    /// <summary>
    /// A round bell: harmonic body with a touch of the bright, slightly out-of-line partials bells have,
    /// and a faint twin of the note a hair sharp, so it shimmers a little as it rings.
    /// </summary>
    public static Sound Bell(double hz, double seconds = 0.9, double ring = 1) =>
        Struck(hz, seconds, 0.0015,
            new(1, 1, 0.45 * ring), new(2, 0.32, 0.26 * ring), new(2.76, 0.2, 0.14 * ring),
            new(4.07, 0.1, 0.09 * ring), new(5.4, 0.07, 0.06 * ring), new(1.002, 0.15, 0.45 * ring));

    /// <summary>A wooden bar struck with a soft mallet.</summary>
    public static Sound Marimba(double hz, double seconds = 0.6, double ring = 1)
    {
        var s = Struck(hz, seconds, 0.0012, new(1, 1, 0.24 * ring), new(3.93, 0.28, 0.05 * ring), new(9.2, 0.06, 0.015 * ring));
        s.Mix(Osc.Noise(0.012, (int)hz).LowPass(hz * 4).Shape(Envelope.Perc(0.0004, 0.002)), 0, 0.12);
        return s;
    }

    /// <summary>A music-box tine: a pure note with a quick glassy ping above it.</summary>
    public static Sound MusicBox(double hz, double seconds = 0.8) =>
        Struck(hz, seconds, 0.0008, new(1, 1, 0.45), new(2, 0.12, 0.2), new(5.93, 0.2, 0.035));

    /// <summary>A plucked string: harmonics that fade faster the higher they are, plucked a fifth of the way along.</summary>
    public static Sound Pluck(double hz, double seconds = 0.5, double ring = 0.3)
    {
        var partials = new Partial[10];
        for (int n = 1; n <= partials.Length; n++)
            partials[n - 1] = new(n, Math.Abs(Math.Sin(n * Math.PI * 0.2)) / n, ring / (1 + 0.55 * (n - 1)));
        return Struck(hz, seconds, 0.002, partials);
    }

    /// <summary>A small hollow wooden knock.</summary>
    public static Sound Woodblock(double hz, double seconds = 0.08) =>
        Struck(hz, seconds, 0.0008, new(1, 1, 0.018), new(2.3, 0.35, 0.009), new(4.1, 0.1, 0.005));

    /// <summary>A coin or small metal disc: partials out of line with each other, short ring, a tick of contact.</summary>
    public static Sound Clink(double hz, double seconds = 0.25, double ring = 1)
    {
        var s = Struck(hz, seconds, 0.0004,
            new(1, 1, 0.09 * ring), new(1.47, 0.6, 0.07 * ring), new(2.09, 0.45, 0.05 * ring),
            new(2.56, 0.3, 0.04 * ring), new(3.18, 0.2, 0.03 * ring));
        s.Mix(Osc.Noise(0.006, (int)hz + 1).HighPass(3000).Shape(Envelope.Perc(0.0003, 0.0012)), 0, 0.3);
        return s;
    }

    /// <summary>A tiny bright ping that scoops up into its note.</summary>
    public static Sound Ping(double hz, double seconds, double ring)
    {
        var s = Osc.Sine(seconds, Pitch.Glide(hz * 0.96, hz, 0.008)).Shape(Envelope.Perc(0.001, ring));
        s.Mix(Osc.Sine(seconds, hz * 2).Shape(Envelope.Perc(0.001, ring * 0.4)), 0, 0.25);
        return s;
    }

    /// <summary>A soft pad-ish tone: a triangle with a quiet octave above, for glows and chords underneath.</summary>
    public static Sound Glow(double hz, double seconds, double attack, double release, double scoop = 1)
    {
        var pitch = scoop == 1 ? (Pitch)hz : Pitch.Glide(hz * scoop, hz, 0.03);
        var s = Osc.Triangle(seconds, pitch);
        s.Mix(Osc.Sine(seconds, pitch.Times(2)), 0, 0.25);
        return s.Shape(Envelope.Swell(attack, release));
    }

    /// <summary>
    /// A gentle horn for fanfares: a rounded square with a triangle under it, a little brighter at the
    /// start of each note, and a vibrato that only grows on the longer ones.
    /// </summary>
    public static Sound Horn(double hz, double seconds, double brightness = 4)
    {
        var pitch = Pitch.Of(t => hz * Math.Pow(2, 0.12 / 12 * Math.Min(1, t / 0.35) * Math.Sin(2 * Math.PI * 5.5 * t)));
        var s = Osc.Square(seconds, pitch, 1.8);
        s.Mix(Osc.Triangle(seconds, pitch), 0, 0.6);
        s.LowPass(Pitch.Of(t => hz * brightness * (0.65 + 0.35 * Math.Exp(-t / 0.08))));
        return s.Shape(Envelope.Adsr(0.012, 0.12, 0.72, Math.Min(0.08, seconds / 3)));
    }

    /// <summary>Breath: noise through a band-pass whose centre moves, rising in and falling out.</summary>
    public static Sound Whoosh(double seconds, Pitch centre, double q, int seed, double attack, double release) =>
        Osc.Noise(seconds, seed).BandPass(centre, q).Shape(Envelope.Swell(attack, release));

    /// <summary>A crunch: short noise grains, each at its own pitch, tumbling out over <paramref name="spread"/> seconds, thinning as they go.</summary>
    public static Sound Crunch(double spread, int grains, double centreHz, int seed)
    {
        var rng = new Rng(seed);
        var s = Sound.Silence(spread + 0.04);
        for (int g = 0; g < grains; g++)
        {
            double at = g == 0 ? 0 : spread * Math.Pow(rng.NextDouble(), 1.5);
            double length = rng.Range(0.004, 0.012);
            double hz = centreHz * rng.Range(0.6, 1.6);
            double gain = rng.Range(0.5, 1.0) * (1 - at / (spread * 1.4));
            var grain = Osc.Noise(length * 3, rng.Seed()).BandPass(hz, 1.3).Shape(Envelope.Perc(0.0006, length / 2.5));
            s.Mix(grain, at, gain);
        }
        return s;
    }

    /// <summary>
    /// Scattered tiny pings over <paramref name="span"/> seconds (plus room for them to ring out), pitches
    /// climbing from <paramref name="fromHz"/> to <paramref name="toHz"/>, kept on the pentatonic scale so they always sound sweet.
    /// </summary>
    public static Sound Sparkles(double span, int count, double fromHz, double toHz, int seed, double ring = 0.05)
    {
        var rng = new Rng(seed);
        var s = Sound.Silence(span + ring * 6);
        for (int k = 0; k < count; k++)
        {
            double u = (k + rng.Range(0, 0.8)) / count;
            double hz = Note.Snap(fromHz * Math.Pow(toHz / fromHz, u) * rng.Range(0.9, 1.1), Note.Pentatonic);
            s.Mix(Ping(hz, ring * 6, ring * rng.Range(0.7, 1.3)), u * span, rng.Range(0.5, 1.0));
        }
        return s;
    }

    /// <summary>A soft low thump: a sine whose pitch drops fast, dying away with the given time constant.</summary>
    public static Sound Thump(double fromHz, double toHz, double seconds, double decay) =>
        Osc.Sine(seconds, Pitch.Glide(fromHz, toHz, decay / 3)).Shape(Envelope.Perc(0.002, decay));

    /// <summary>A slow random flicker of level between 1 - depth and 1, changing about <paramref name="rate"/> times a second (for fizz and crackle).</summary>
    public static Func<double, double> Flicker(double rate, double depth, int seed)
    {
        var rng = new Rng(seed);
        var points = Enumerable.Range(0, 512).Select(_ => rng.NextDouble()).ToArray();
        return t =>
        {
            double x = t * rate;
            int i = (int)x;
            double u = x - i, a = points[i % points.Length], b = points[(i + 1) % points.Length];
            double v = a + (b - a) * (0.5 - 0.5 * Math.Cos(Math.PI * u));
            return 1 - depth * v;
        };
    }
}
