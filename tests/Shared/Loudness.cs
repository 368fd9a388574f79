namespace Orchardly.Audio;

/// <summary>
/// Loudness as broadcast meters measure it: K-weighted (a high shelf for the head and a low cut),
/// mean square over 400 ms blocks, summed over the channels. <see cref="Integrated"/> gates the
/// blocks (nothing below -70 LUFS, nothing more than 10 LU below the rest) for music;
/// <see cref="MomentaryMax"/> takes the loudest block, for effects shorter than a block or not
/// much longer. The sound tools set their files with it and the tests of the shipped files check them.
/// </summary>
public static class Loudness
{
    /// <summary>Gated integrated loudness, LUFS; negative infinity for silence.</summary>
    public static double Integrated(IReadOnlyList<float[]> channels, int rate)
    {
        var blocks = Blocks(channels, rate);
        var loud = blocks.Where(z => Lufs(z) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loud.Average()) - 10;
        var kept = loud.Where(z => Lufs(z) > relative).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>The loudest 400 ms block, LUFS (a clip shorter than a block counts as padded with silence).</summary>
    public static double MomentaryMax(IReadOnlyList<float[]> channels, int rate) => Lufs(Blocks(channels, rate).Max());

    /// <summary>Loudest sample of any channel, dB below full scale.</summary>
    public static double PeakDb(IReadOnlyList<float[]> channels) =>
        20 * Math.Log10(channels.Max(c => c.Length == 0 ? 0 : c.Max(Math.Abs)));

    static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>Mean square of the K-weighted signal in each 400 ms block, blocks a quarter of that apart, summed over channels.</summary>
    static List<double> Blocks(IReadOnlyList<float[]> channels, int rate)
    {
        int length = channels[0].Length, block = (int)Math.Round(0.4 * rate), hop = block / 4;
        // Running sums of the weighted squares give every block's energy in one pass.
        var sum = new double[length + 1];
        foreach (var c in channels)
        {
            var w = Weighted(c, rate);
            double running = 0;
            for (int i = 0; i < length; i++) { running += w[i] * w[i]; sum[i + 1] += running; }
        }
        var blocks = new List<double>();
        if (length <= block) { blocks.Add(sum[length] / block); return blocks; }
        for (int start = 0; start + block <= length; start += hop) blocks.Add((sum[start + block] - sum[start]) / block);
        return blocks;
    }

    /// <summary>The K-weighting filters, made for the given rate from their analogue shapes.</summary>
    static double[] Weighted(float[] x, int rate)
    {
        // The head's high shelf: +4 dB above about 1.7 kHz.
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = ((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // The low cut below about 38 Hz.
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var cut = (1.0, -2.0, 1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i];
        Biquad(y, shelf);
        Biquad(y, cut);
        return y;
    }

    static void Biquad(double[] y, (double b0, double b1, double b2, double a1, double a2) f)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double x0 = y[i];
            double out0 = f.b0 * x0 + f.b1 * x1 + f.b2 * x2 - f.a1 * y1 - f.a2 * y2;
            x2 = x1; x1 = x0; y2 = y1; y1 = out0;
            y[i] = out0;
        }
    }
}
