namespace Orchardly.SoundGen;

/// <summary>
/// A mono sound being built: samples in the range -1..1 at <see cref="Rate"/> per second.
/// The processing steps work in place and return the sound itself, so a recipe reads as a chain:
/// <c>Osc.Noise(0.2, 7).LowPass(800).Shape(Envelope.Perc(0.002, 0.05))</c>.
/// </summary>
sealed class Sound
{
    public const int Rate = 44100;

    public readonly double[] Samples;

    public Sound(int length) => Samples = new double[length];

    public static Sound Silence(double seconds) => new(SampleCount(seconds));

    public static int SampleCount(double seconds) => (int)Math.Round(seconds * Rate);

    public int Length => Samples.Length;
    public double Seconds => (double)Length / Rate;

    public double this[int i]
    {
        get => Samples[i];
        set => Samples[i] = value;
    }

    public Sound Copy()
    {
        var c = new Sound(Length);
        Array.Copy(Samples, c.Samples, Length);
        return c;
    }

    // ---- mixing ----

    /// <summary>Adds another sound into this one from the given time on; whatever runs past the end is dropped.</summary>
    public Sound Mix(Sound other, double at = 0, double gain = 1)
    {
        int start = SampleCount(at);
        for (int i = 0; i < other.Length; i++)
        {
            int j = start + i;
            if (j < 0) continue;
            if (j >= Length) break;
            Samples[j] += other.Samples[i] * gain;
        }
        return this;
    }

    public Sound Gain(double gain)
    {
        for (int i = 0; i < Length; i++) Samples[i] *= gain;
        return this;
    }

    /// <summary>Multiplies by an envelope laid over the whole length of the sound.</summary>
    public Sound Shape(Envelope envelope)
    {
        double length = Seconds;
        for (int i = 0; i < Length; i++) Samples[i] *= envelope.At((double)i / Rate, length);
        return this;
    }

    /// <summary>Multiplies by a level that follows time (tremolo, flicker, any hand-made curve).</summary>
    public Sound Modulate(Func<double, double> level)
    {
        for (int i = 0; i < Length; i++) Samples[i] *= level((double)i / Rate);
        return this;
    }

    /// <summary>Gentle saturation: tanh, scaled so a full-scale sample stays full scale.</summary>
    public Sound SoftClip(double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < Length; i++) Samples[i] = Math.Tanh(drive * Samples[i]) / norm;
        return this;
    }

    // ---- filters ----

    public Sound LowPass(Pitch cutoff, double q = 0.707) => Filter(cutoff, q, FilterMode.Low);
    public Sound HighPass(Pitch cutoff, double q = 0.707) => Filter(cutoff, q, FilterMode.High);
    /// <summary>Keeps a band around the centre; unity gain at the centre, narrower as q grows.</summary>
    public Sound BandPass(Pitch centre, double q = 1) => Filter(centre, q, FilterMode.Band);

    enum FilterMode { Low, Band, High }

    // A state-variable filter in its trapezoidal form: stays stable and quiet while the cutoff moves,
    // which the sweeps rely on.
    Sound Filter(Pitch cutoff, double q, FilterMode mode)
    {
        double k = 1 / q, ic1 = 0, ic2 = 0;
        for (int i = 0; i < Length; i++)
        {
            double fc = Math.Clamp(cutoff.At((double)i / Rate), 10, Rate * 0.45);
            double g = Math.Tan(Math.PI * fc / Rate);
            double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
            double x = Samples[i];
            double v3 = x - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            Samples[i] = mode switch
            {
                FilterMode.Low => v2,
                FilterMode.Band => k * v1,
                _ => x - k * v1 - v2,
            };
        }
        return this;
    }

    /// <summary>Takes out any offset (a slow sweep can leave one): a one-pole high-pass at 20 Hz.</summary>
    public Sound RemoveDc()
    {
        double r = 1 - 2 * Math.PI * 20 / Rate, lastIn = 0, lastOut = 0;
        for (int i = 0; i < Length; i++)
        {
            double x = Samples[i];
            lastOut = x - lastIn + r * lastOut;
            lastIn = x;
            Samples[i] = lastOut;
        }
        return this;
    }

    // ---- space ----

    /// <summary>
    /// Repeats of the sound after <paramref name="delay"/> seconds, each one <paramref name="feedback"/>
    /// times the last and a little duller (low-passed at <paramref name="damping"/> Hz).
    /// </summary>
    public Sound Echo(double delay, double feedback, double wet, double damping = 3000)
    {
        int d = Math.Max(1, SampleCount(delay));
        var line = new double[d];
        double a = 1 - Math.Exp(-2 * Math.PI * damping / Rate), dull = 0;
        int pos = 0;
        for (int i = 0; i < Length; i++)
        {
            dull += a * (line[pos] - dull);
            line[pos] = Samples[i] + dull * feedback;
            Samples[i] += wet * dull;
            pos = (pos + 1) % d;
        }
        return this;
    }

    /// <summary>
    /// A small room: four damped comb filters side by side, then two all-passes to smear them
    /// (the classic Schroeder layout). <paramref name="size"/> 0..1 sets how long it rings.
    /// </summary>
    public Sound Reverb(double size = 0.5, double wet = 0.25, double damping = 0.35)
    {
        double scale = Rate / 44100.0 * (0.6 + 0.4 * size);
        int[] combLengths = { 1116, 1188, 1277, 1356 };
        int[] passLengths = { 556, 341 };
        double feedback = 0.70 + 0.26 * size;
        var combs = combLengths.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        var combPos = new int[combs.Length];
        var combDull = new double[combs.Length];
        var passes = passLengths.Select(n => new double[Math.Max(1, (int)(n * Rate / 44100.0))]).ToArray();
        var passPos = new int[passes.Length];
        for (int i = 0; i < Length; i++)
        {
            double input = Samples[i], sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                double outSample = buf[combPos[c]];
                combDull[c] = outSample * (1 - damping) + combDull[c] * damping;
                buf[combPos[c]] = input + combDull[c] * feedback;
                combPos[c] = (combPos[c] + 1) % buf.Length;
                sum += outSample;
            }
            double y = sum * 0.25;
            for (int p = 0; p < passes.Length; p++)
            {
                var buf = passes[p];
                double held = buf[passPos[p]];
                buf[passPos[p]] = y + held * 0.5;
                y = held - y;
                passPos[p] = (passPos[p] + 1) % buf.Length;
            }
            Samples[i] = input + wet * y;
        }
        return this;
    }

    // ---- loops ----

    /// <summary>
    /// Folds everything past <paramref name="loopSeconds"/> back onto the start, as it would sound
    /// when the first part is played over and over: the tails of the last notes ring on into the next pass.
    /// </summary>
    public Sound WrapInto(double loopSeconds)
    {
        var loop = Silence(loopSeconds);
        for (int i = 0; i < Length; i++) loop.Samples[i % loop.Length] += Samples[i];
        return loop;
    }

    /// <summary>
    /// Runs a step with memory (a reverb, a filter) over a loop as if it had been playing forever:
    /// the step sees two passes and the second one is kept, so its start carries the tail of the end.
    /// </summary>
    public Sound ProcessLooped(Func<Sound, Sound> step)
    {
        var twice = new Sound(Length * 2);
        Array.Copy(Samples, 0, twice.Samples, 0, Length);
        Array.Copy(Samples, 0, twice.Samples, Length, Length);
        var done = step(twice);
        var loop = new Sound(Length);
        Array.Copy(done.Samples, Length, loop.Samples, 0, Length);
        return loop;
    }

    // ---- finishing ----

    public double Peak => Length == 0 ? 0 : Samples.Max(Math.Abs);

    public double Rms => Length == 0 ? 0 : Math.Sqrt(Samples.Sum(x => x * x) / Length);

    /// <summary>Scales the sound so its loudest sample sits at <paramref name="peakDb"/> dB below full scale.</summary>
    /// <summary>Rounds off everything above half the ceiling so nothing reaches past it; below that the sound is untouched.</summary>
    public Sound SoftLimit(double ceiling)
    {
        double knee = ceiling / 2;
        for (int i = 0; i < Length; i++)
        {
            double a = Math.Abs(Samples[i]);
            if (a > knee) Samples[i] = Math.Sign(Samples[i]) * (knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee)));
        }
        return this;
    }

    public Sound Normalise(double peakDb)
    {
        double peak = Peak;
        return peak == 0 ? this : Gain(Math.Pow(10, peakDb / 20) / peak);
    }

    /// <summary>
    /// Lets the sound die away over its last <paramref name="seconds"/>, like a hand on a ringing bell:
    /// for notes and reverb that would otherwise still ring when the clip ends.
    /// </summary>
    public Sound Release(double seconds) => Shape(Envelope.Swell(0, seconds));

    /// <summary>Raised-cosine fades; the very first and very last samples end up at zero, so nothing clicks.</summary>
    public Sound Fade(double inSeconds, double outSeconds)
    {
        int n = Math.Min(SampleCount(inSeconds), Length);
        for (int i = 0; i < n; i++) Samples[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
        n = Math.Min(SampleCount(outSeconds), Length);
        for (int i = 0; i < n; i++) Samples[Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
        return this;
    }
}
