namespace Orchardly.SoundGen;

/// <summary>
/// A frequency in Hz that may move over time (seconds from the start of the sound).
/// A plain number converts to a steady pitch, so <c>Osc.Sine(0.2, 440)</c> works as written.
/// </summary>
readonly struct Pitch
{
    readonly Func<double, double>? curve;
    readonly double hz;

    Pitch(double hz, Func<double, double>? curve)
    {
        this.hz = hz;
        this.curve = curve;
    }

    public double At(double t) => curve is null ? hz : curve(t);

    public static implicit operator Pitch(double hz) => new(hz, null);

    public static Pitch Of(Func<double, double> curve) => new(0, curve);

    /// <summary>Slides from one frequency to another over <paramref name="seconds"/>, evenly in musical steps, then stays.</summary>
    public static Pitch Sweep(double from, double to, double seconds) =>
        Of(t => t >= seconds ? to : from * Math.Pow(to / from, t / seconds));

    /// <summary>Falls (or rises) quickly toward <paramref name="to"/> and settles, like a struck drum's pitch.</summary>
    public static Pitch Glide(double from, double to, double timeConstant) =>
        Of(t => to + (from - to) * Math.Exp(-t / timeConstant));

    /// <summary>Wobbles around this pitch by ± <paramref name="semitones"/>, <paramref name="rate"/> times a second.</summary>
    public Pitch Vibrato(double rate, double semitones)
    {
        var self = this;
        return Of(t => self.At(t) * Math.Pow(2, semitones / 12 * Math.Sin(2 * Math.PI * rate * t)));
    }

    public Pitch Times(double ratio)
    {
        var self = this;
        return Of(t => self.At(t) * ratio);
    }
}
