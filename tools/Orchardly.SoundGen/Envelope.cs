namespace Orchardly.SoundGen;

/// <summary>A loudness curve, 0..1, given the time and the length of the sound it is laid over.</summary>
sealed class Envelope
{
    readonly Func<double, double, double> level;

    Envelope(Func<double, double, double> level) => this.level = level;

    public double At(double t, double length) => level(t, length);

    /// <summary>
    /// Attack to full, decay toward the sustain level (most of the way within <paramref name="decay"/>),
    /// hold, and release to silence over the last <paramref name="release"/> seconds of the sound.
    /// </summary>
    public static Envelope Adsr(double attack, double decay, double sustain, double release) => new((t, length) =>
    {
        double Held(double x) => x < attack
            ? Smooth(x / attack)
            : sustain + (1 - sustain) * Math.Exp(-3 * (x - attack) / Math.Max(decay, 1e-6));
        double releaseAt = Math.Max(0, length - release);
        if (t < releaseAt) return Held(t);
        return Held(releaseAt) * (1 - Smooth((t - releaseAt) / Math.Max(release, 1e-6)));
    });

    /// <summary>
    /// A hit: a very short rise, then an exponential fall with the given time constant. The last few
    /// milliseconds of the sound close to silence, so a hit cut short by its buffer does not click.
    /// </summary>
    public static Envelope Perc(double attack, double decay) => new((t, length) =>
    {
        double level = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
        double close = Math.Min(0.005, length / 4), left = length - t;
        return left < close ? level * Smooth(left / close) : level;
    });

    /// <summary>Rises over <paramref name="attack"/>, holds, falls over the last <paramref name="release"/> seconds.</summary>
    public static Envelope Swell(double attack, double release) => new((t, length) =>
    {
        double rise = t < attack ? Smooth(t / attack) : 1;
        double releaseAt = Math.Max(0, length - release);
        double fall = t < releaseAt ? 1 : 1 - Smooth((t - releaseAt) / Math.Max(release, 1e-6));
        return rise * fall;
    });

    /// <summary>Both curves at once (multiplied).</summary>
    public Envelope Times(Envelope other) => new((t, length) => At(t, length) * other.At(t, length));

    static double Smooth(double u)
    {
        u = Math.Clamp(u, 0, 1);
        return 0.5 - 0.5 * Math.Cos(Math.PI * u);
    }
}
