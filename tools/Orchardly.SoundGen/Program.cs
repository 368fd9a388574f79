using System.Diagnostics;
using System.Globalization;
using Orchardly.SoundGen;

// Synthesises every sound effect of Orchardly in code, and writes them as 16-bit mono WAV files
// (44,100 Hz, the music's rate) into <content>/Sounds, each at the loudness of its kind. Output
// is deterministic: all noise comes from fixed seeds, so every run writes the same bytes.
// (The music is tools/Orchardly.MusicGen's.)
//
//   dotnet run --project tools/Orchardly.SoundGen -- content
//
// Afterwards each file is read back and checked (a proper RIFF/WAVE of the right format and
// length, at its loudness, peaking below the ceiling, silent at the edges), and a short analysis
// is printed: length, peak, loudness and RMS level, and a rough brightness.

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Orchardly.SoundGen <content-folder>");
    return 2;
}

var clock = Stopwatch.StartNew();
string folder = Path.Combine(Path.GetFullPath(args[0]), "Sounds");
Directory.CreateDirectory(folder);
var clips = Catalogue.All();

// The clips share nothing, so they can be made side by side; each one's bytes do not depend on the order.
var rendered = new (Clip clip, int samples, string path, long bytes)[clips.Count];
Parallel.For(0, clips.Count, i =>
{
    var clip = clips[i];
    var sound = Catalogue.Finish(clip);
    string path = Path.Combine(folder, clip.Name + ".wav");
    var bytes = Wav.Encode(sound);
    File.WriteAllBytes(path, bytes);
    rendered[i] = (clip, sound.Length, path, bytes.LongLength);
});
long total = rendered.Sum(r => r.bytes);
long renderMs = clock.ElapsedMilliseconds;

var problems = new List<string>();
var seen = new Dictionary<string, string>();
string Db(double x) => x <= 0 ? "  -inf" : (20 * Math.Log10(x)).ToString("0.0", CultureInfo.InvariantCulture).PadLeft(6);

Console.WriteLine($"{"file",-26} {"seconds",8} {"peak dB",8} {"LUFS",6} {"RMS dB",7} {"end dB",7} {"bright Hz",9} {"KB",6}");
foreach (var (clip, samples, path, bytes) in rendered)
{
    Wav.Info info;
    try { info = Wav.Decode(File.ReadAllBytes(path)); }
    catch (InvalidDataException e) { problems.Add($"{clip.Name}: {e.Message}"); continue; }

    void Check(bool ok, string what) { if (!ok) problems.Add($"{clip.Name}: {what}"); }
    Check(info is { Format: 1, Channels: 1, SampleRate: Sound.Rate, ByteRate: Sound.Rate * 2, BlockAlign: 2, Bits: 16 },
        $"format {info.Format}, {info.Channels} ch, {info.SampleRate} Hz, {info.Bits} bit (want PCM mono {Sound.Rate} Hz 16 bit)");
    Check(info.Samples.Length == samples, $"{info.Samples.Length} samples in the file, {samples} made");
    Check(info.Seconds >= clip.MinSeconds && info.Seconds <= clip.MaxSeconds,
        $"{info.Seconds:0.000} s, outside {clip.MinSeconds}..{clip.MaxSeconds} s");

    var x = info.Samples;
    double peak = x.Max(Math.Abs);
    double rms = Math.Sqrt(x.Sum(v => v * v) / x.Length);
    double steps = Math.Sqrt(Enumerable.Range(1, x.Length - 1).Sum(i => (x[i] - x[i - 1]) * (x[i] - x[i - 1])) / (x.Length - 1));
    double bright = rms == 0 ? 0 : Math.Asin(Math.Min(1, steps / rms / 2)) * Sound.Rate / Math.PI;
    // How loud the clip still is just before its closing fade, against its peak: a clip cut off
    // mid-ring shows up here. (The music has no end; its window is simply its last moments.)
    int fadeStart = x.Length - Sound.SampleCount(0.008);
    int window = Math.Max(1, Math.Min(Sound.SampleCount(0.04), x.Length / 5));
    double endRms = Math.Sqrt(Enumerable.Range(fadeStart - window, window).Sum(i => x[i] * x[i]) / window);
    double endDb = peak == 0 || endRms == 0 ? double.NegativeInfinity : 20 * Math.Log10(endRms / peak);

    Check(peak > 0, "silent");
    Check(20 * Math.Log10(peak) <= Catalogue.PeakCeilingDb + 0.01, $"peak {Db(peak).Trim()} dBFS, too close to full scale");
    double lufs = Catalogue.Loudness(new Sound(x.Length).Mix(FromArray(x)));
    Check(Math.Abs(lufs - clip.Lufs) < 0.5, $"{lufs:0.0} LUFS at its loudest, meant {clip.Lufs}");
    {
        Check(Math.Abs(x[0]) <= 1 / 32768.0 && Math.Abs(x[^1]) <= 1 / 32768.0, "does not start and end on silence");
        Check(endDb < EndLimitDb, $"still at {endDb:0.0} dB (against its peak) when it ends: cut off, give it more room");
    }

    string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path).AsSpan(44)));
    if (seen.TryGetValue(key, out var twin)) problems.Add($"{clip.Name}: the same samples as {twin}");
    else seen[key] = clip.Name;

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{clip.Name + ".wav",-26} {info.Seconds,8:0.000} {Db(peak),8} {lufs,6:0.0} {Db(rms),7} {(double.IsNegativeInfinity(endDb) ? "  -inf" : endDb.ToString("0.0", CultureInfo.InvariantCulture)),7} {bright,9:0} {bytes / 1024.0,6:0.0}"));
}

Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Wrote {rendered.Length} files, {total} bytes ({total / 1048576.0:0.00} MB), to {folder} in {renderMs} ms (checked in {clock.ElapsedMilliseconds - renderMs} ms)."));
if (problems.Count > 0)
{
    Console.Error.WriteLine($"{problems.Count} problem(s):");
    foreach (var p in problems) Console.Error.WriteLine("  " + p);
    return 1;
}
Console.WriteLine("All files read back as 16-bit mono PCM WAV of the expected length, below full scale.");
return 0;

partial class Program
{
    static Sound FromArray(double[] x)
    {
        var s = new Sound(x.Length);
        Array.Copy(x, s.Samples, x.Length);
        return s;
    }

    /// <summary>An effect must have died down at least this far below its peak by the time it ends.</summary>
    const double EndLimitDb = -30;
}
