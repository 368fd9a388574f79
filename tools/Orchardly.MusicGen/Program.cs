using System.Diagnostics;
using System.Globalization;
using Orchardly.MusicGen;

// Composes the game's music (the scores are the classes beside this file), renders it with a
// sample-based General MIDI synthesizer and writes Ogg Vorbis into <content>/Music:
//
//   dotnet run --project tools/Orchardly.MusicGen -- content            (writes the files)
//   dotnet run --project tools/Orchardly.MusicGen -- content --verify   (renders afresh, compares bytes)
//
// Needs the Debian packages fluidsynth, fluid-soundfont-gm and vorbis-tools. Everything
// is fixed (the scores' humanising comes from one seed, the encoder's stream numbers are set),
// so a run on the same packages writes the same bytes.

if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--verify"))
{
    Console.Error.WriteLine("usage: Orchardly.MusicGen <content-folder> [--verify]");
    return 2;
}
bool verify = args.Length == 2;
string folder = Path.Combine(Path.GetFullPath(args[0]), "Music");
var missing = new[] { "fluidsynth", "oggenc" }.Where(t => Tools.Find(t) == null).ToList();
if (!File.Exists(Tools.SoundFont)) missing.Add(Tools.SoundFont);
if (missing.Count > 0)
{
    Console.Error.WriteLine($"missing: {string.Join(", ", missing)} (apt-get install fluidsynth fluid-soundfont-gm vorbis-tools)");
    return 1;
}

var pieces = new (Func<Random, Piece> compose, double lufs)[]
{
    (MapTheme.Compose, Tools.MusicLufs),
    (PlayTheme.Compose, Tools.MusicLufs),
    (Stingers.Win, Tools.MusicLufs),
    (Stingers.Lose, Tools.MusicLufs),
};

string work = Directory.CreateTempSubdirectory("orchardly-music-").FullName;
string output = verify ? Path.Combine(work, "out") : folder;
Directory.CreateDirectory(output);
var problems = new List<string>();
try
{
    Console.WriteLine($"{"file",-16} {"seconds",8} {"bars",5} {"LUFS",6} {"peak dB",8} {"joint dB",9} {"KB",6}");
    for (int p = 0; p < pieces.Length; p++)
    {
        var piece = pieces[p].compose(new Random(Tools.Seed + p));
        problems.AddRange(Tools.RepeatedSections(piece));
        var audio = Tools.Render(piece, work);
        double gain = Math.Pow(10, (pieces[p].lufs - Tools.Loudness(audio)) / 20);
        audio.Scale(gain);
        double peakDb = 20 * Math.Log10(audio.Peak());
        if (peakDb > Tools.PeakCeilingDb) problems.Add($"{piece.Name}: peaks at {peakDb:0.0} dBFS at {pieces[p].lufs} LUFS");
        string ogg = Path.Combine(output, piece.Name + ".ogg");
        Tools.Encode(audio, ogg, work, serial: Tools.Seed + p);
        double lufs = Tools.Loudness(audio);
        string joint = piece.Loops ? Tools.JointDb(audio).ToString("0.00", CultureInfo.InvariantCulture) : "-";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{piece.Name + ".ogg",-16} {audio.Seconds,8:0.000} {piece.Bars,5} {lufs,6:0.0} {peakDb,8:0.0} {joint,9} {new FileInfo(ogg).Length / 1024.0,6:0}"));
        if (verify)
        {
            string shipped = Path.Combine(folder, piece.Name + ".ogg");
            bool same = File.Exists(shipped) && File.ReadAllBytes(shipped).AsSpan().SequenceEqual(File.ReadAllBytes(ogg));
            Console.WriteLine(same ? $"  the same bytes as {shipped}" : $"  DIFFERS from {shipped}");
            if (!same) problems.Add($"{piece.Name}: a fresh render differs from the shipped file");
        }
    }
}
finally
{
    Directory.Delete(work, recursive: true);
}
if (problems.Count > 0)
{
    foreach (var p in problems) Console.Error.WriteLine(p);
    return 1;
}
return 0;

/// <summary>The rendering chain and its settings.</summary>
static class Tools
{
    public const int Seed = 2027;
    public const double MusicLufs = -16, PeakCeilingDb = -1;
    public const string SoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    public static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Renders a piece. A theme is rendered with its first bars played again after its end, and
    /// that second start is faded into the first: the file's head then holds the ring of its
    /// tail, and its last sample runs on into its first as the music itself does.
    /// </summary>
    public static Stereo Render(Piece piece, string work)
    {
        var parts = piece.Parts;
        int end = piece.LengthTicks;
        if (piece.Loops)
        {
            int fold = piece.FoldBars * piece.BarTicks;
            parts = piece.Parts.Select(p =>
            {
                var copy = new Part { Name = p.Name, Channel = p.Channel, Program = p.Program, Bank = p.Bank, Volume = p.Volume, Pan = p.Pan, Reverb = p.Reverb };
                copy.Notes.AddRange(p.Notes);
                copy.Notes.AddRange(p.Notes.Where(n => n.Tick < fold).Select(n => n with { Tick = n.Tick + end }));
                return copy;
            }).ToList();
            end += fold + piece.BarTicks;
        }
        else end += (int)(piece.RingSeconds / piece.SecondsPerTick);

        string mid = Path.Combine(work, piece.Name + ".mid"), wav = Path.Combine(work, piece.Name + ".render.wav");
        File.WriteAllBytes(mid, Midi.Write(piece, parts, end));
        Run("fluidsynth", "-n", "-i", "-q", "-C", "0", "-R", "1", "-g", "0.5", "-r", "44100", "-o", "synth.polyphony=256",
            "-T", "wav", "-O", "float", "-F", wav, SoundFont, mid);
        var full = Wave.Read(wav);

        int length = (int)Math.Round(piece.LengthSeconds * Stereo.Rate);
        if (!piece.Loops)
        {
            var cue = full.Slice(0, (int)Math.Round((piece.LengthSeconds + piece.RingSeconds) * Stereo.Rate));
            // The last moment fades to nothing, so a cue cut mid-ring does not click.
            int fade = Stereo.Rate / 20;
            for (int i = 0; i < fade; i++)
            {
                float g = (float)(fade - 1 - i) / fade;
                cue.Left[cue.Length - fade + i] *= g;
                cue.Right[cue.Length - fade + i] *= g;
            }
            return cue;
        }
        var loop = full.Slice(0, length);
        int foldSamples = (int)Math.Round(piece.FoldBars * piece.BarTicks * piece.SecondsPerTick * Stereo.Rate);
        for (int i = 0; i < foldSamples; i++)
        {
            // The second start (with the tail's ring) gives way to the first, evenly: both hold the same notes.
            float w = (float)(0.5 * (1 + Math.Cos(Math.PI * i / foldSamples)));
            loop.Left[i] = w * full.Left[length + i] + (1 - w) * full.Left[i];
            loop.Right[i] = w * full.Right[length + i] + (1 - w) * full.Right[i];
        }
        // The file starts a little before the first bar, at the point of the last beat where the
        // level 50 ms either side differs least: between two strokes, where every note sounding
        // rings on and nothing new is struck. The joint is then as smooth to the ear as the music.
        int window = Stereo.Rate / 20, beat = (int)Math.Round(Score.TicksPerQuarter * piece.SecondsPerTick * Stereo.Rate);
        double Level(int from)
        {
            double sum = 0;
            for (int k = from; k < from + window; k++)
            {
                int i = k % length;
                sum += (double)loop.Left[i] * loop.Left[i] + (double)loop.Right[i] * loop.Right[i];
            }
            return 10 * Math.Log10(sum + 1e-12);
        }
        int lead = Enumerable.Range(1, beat / 64).Select(k => k * 64)
            .OrderBy(l => Math.Abs(Level(length - l - window) - Level(length - l))).First();
        var rotated = new Stereo(length);
        for (int i = 0; i < length; i++)
        {
            int from = (i - lead + length) % length;
            rotated.Left[i] = loop.Left[from];
            rotated.Right[i] = loop.Right[from];
        }
        return rotated;
    }

    /// <summary>Integrated loudness, LUFS.</summary>
    public static double Loudness(Stereo audio) => Orchardly.Audio.Loudness.Integrated([audio.Left, audio.Right], Stereo.Rate);

    public static void Encode(Stereo audio, string ogg, string work, int serial)
    {
        string wav = Path.Combine(work, "encode.wav");
        Wave.Write16(wav, audio);
        Run("oggenc", "-Q", "-q", "4", "-s", serial.ToString(CultureInfo.InvariantCulture), "-o", ogg, wav);
    }

    /// <summary>The level of the loop's last 50 ms against its first 50 ms, dB.</summary>
    public static double JointDb(Stereo a)
    {
        int n = Stereo.Rate / 20;
        double Rms(int from) => Math.Sqrt(Enumerable.Range(from, n).Sum(i => (double)a.Left[i] * a.Left[i] + (double)a.Right[i] * a.Right[i]) / (2 * n));
        return 20 * Math.Log10(Rms(a.Length - n) / Rms(0));
    }

    /// <summary>Any two sections of a piece that are the same bar for bar in every part.</summary>
    public static IEnumerable<string> RepeatedSections(Piece piece)
    {
        string Bars((string name, int bar, int bars) s) => string.Join(";", piece.Parts.Select(p => string.Join(",",
            p.Notes.Where(n => n.Tick >= s.bar * piece.BarTicks && n.Tick < (s.bar + s.bars) * piece.BarTicks)
                .Select(n => $"{n.Tick - s.bar * piece.BarTicks}:{n.Key}:{n.Length}").Order(StringComparer.Ordinal))));
        var seen = new Dictionary<string, string>();
        foreach (var s in piece.Sections)
        {
            var sig = Bars(s);
            if (seen.TryGetValue(sig, out var twin)) yield return $"{piece.Name}: \"{s.name}\" repeats \"{twin}\" bar for bar";
            else seen[sig] = s.name;
        }
    }

    public static string Run(string tool, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var err = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string all = stdout + err.Result;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {all}");
        return all;
    }
}
