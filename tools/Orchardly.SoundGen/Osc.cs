namespace Orchardly.SoundGen;

/// <summary>The raw waveforms. Each keeps its phase running smoothly while the pitch moves.</summary>
static class Osc
{
    public static Sound Sine(double seconds, Pitch pitch) => Run(seconds, pitch, p => Math.Sin(2 * Math.PI * p));

    /// <summary>Starts at zero on its way up, like the sine, so it can begin without a jump.</summary>
    public static Sound Triangle(double seconds, Pitch pitch) =>
        Run(seconds, pitch, p => 1 - 4 * Math.Abs((p + 0.25) % 1 - 0.5));

    /// <summary>
    /// A square with rounded edges: a sine pushed through tanh. Softness around 1 is nearly a sine,
    /// 3 a mellow square, 8 a hard one; the rounding keeps the top end from buzzing.
    /// </summary>
    public static Sound Square(double seconds, Pitch pitch, double softness = 3)
    {
        double norm = Math.Tanh(softness);
        return Run(seconds, pitch, p => Math.Tanh(softness * Math.Sin(2 * Math.PI * p)) / norm);
    }

    /// <summary>White noise from a fixed seed, so the same seed is the same hiss every run.</summary>
    public static Sound Noise(double seconds, int seed)
    {
        var rng = new Rng(seed);
        var s = Sound.Silence(seconds);
        for (int i = 0; i < s.Length; i++) s[i] = rng.Signed();
        return s;
    }

    // The phase counts cycles (0..1); the wave turns it into a sample.
    static Sound Run(double seconds, Pitch pitch, Func<double, double> wave)
    {
        var s = Sound.Silence(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = wave(phase);
            phase += pitch.At((double)i / Sound.Rate) / Sound.Rate;
            phase -= Math.Floor(phase);
        }
        return s;
    }
}

/// <summary>A small, fast random generator (xorshift64*) of our own, so the noise never changes between runtimes.</summary>
sealed class Rng
{
    ulong state;

    public Rng(int seed)
    {
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;
        if (state == 0) state = 1;
        for (int i = 0; i < 4; i++) Next();
    }

    public ulong Next()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Signed() => NextDouble() * 2 - 1;

    public double Range(double from, double to) => from + (to - from) * NextDouble();

    public int Below(int n) => (int)(NextDouble() * n);

    /// <summary>A seed for a further generator, so one seed can drive a whole clip.</summary>
    public int Seed() => (int)(Next() >> 33);
}
