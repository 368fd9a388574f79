namespace Orchardly.SoundGen;

/// <summary>The boosters the player picks from the bar under the board.</summary>
static class BoosterSounds
{
    // The hammer: a wooden tap with weight behind it, then a little sparkle.
    public static Sound Single()
    {
        var s = Sound.Silence(0.5);
        s.Mix(Voices.Woodblock(330, 0.12), 0, 0.6);
        s.Mix(Voices.Thump(200, 90, 0.15, 0.04), 0, 0.7);
        s.Mix(Osc.Noise(0.02, 2001).LowPass(3000).Shape(Envelope.Perc(0.0005, 0.003)), 0, 0.4);
        s.Mix(Voices.Sparkles(0.25, 6, 2500, 5000, seed: 2002), 0.04, 0.3);
        return s.Reverb(0.3, 0.15);
    }

    // The row booster sweeps at this pitch, the column booster an octave lower.
    public static Sound Row() => LineSweep(500, 2101);
    public static Sound Column() => LineSweep(250, 2201);

    // A line cleared by a booster: a breath and a soft tone sweeping up together, echoed once or twice.
    static Sound LineSweep(double baseHz, int seed)
    {
        var s = Sound.Silence(0.45);
        s.Mix(Voices.Whoosh(0.32, Pitch.Sweep(baseHz * 1.6, baseHz * 7, 0.3), 1.5, seed, attack: 0.06, release: 0.15), 0, 1.0);
        var tone = Osc.Square(0.3, Pitch.Sweep(baseHz, baseHz * 3, 0.28), 2).LowPass(baseHz * 6).Shape(Envelope.Swell(0.03, 0.15));
        s.Mix(tone, 0, 0.3);
        return s.Echo(0.07, 0.28, 0.3, 2500);
    }

    // The rainbow booster: a glittering upward sweep, dense with sparkles, over a breath of air.
    public static Sound Rainbow()
    {
        var s = Sound.Silence(0.8);
        s.Mix(Voices.Whoosh(0.55, Pitch.Sweep(600, 4500, 0.5), 1.0, seed: 2301, attack: 0.2, release: 0.25), 0, 0.45);
        s.Mix(Voices.Sparkles(0.55, 18, 1500, 6000, seed: 2302), 0, 0.5);
        foreach (var n in new[] { "C5", "G5" }) s.Mix(Voices.Glow(Note.Hz(n), 0.6, 0.3, 0.25), 0.05, 0.08);
        return s.Reverb(0.5, 0.3);
    }

    // The oven: a warm whoosh of hot air, then the timer's "ding".
    public static Sound Oven()
    {
        var s = Sound.Silence(1.0);
        s.Mix(Voices.Whoosh(0.32, Pitch.Sweep(300, 1400, 0.28), 0.8, seed: 2401, attack: 0.12, release: 0.15), 0, 0.9);
        var ding = Voices.Struck(Note.Hz("A5"), 0.78, 0.001, new(1, 1, 0.3), new(2, 0.25, 0.16), new(2.98, 0.1, 0.08), new(4.2, 0.05, 0.05))
            .Modulate(t => 0.9 + 0.1 * Math.Cos(2 * Math.PI * 6 * t));
        s.Mix(ding, 0.22, 0.5);
        return s.LowPass(4000).Reverb(0.35, 0.2).Release(0.3);
    }
}
