using System.Buffers.Binary;
using Orchardly;
using Orchardly.Audio;
using Xunit.Abstractions;

namespace Orchardly.Tests.Screens;

/// <summary>The music and effects as shipped: their format, length, loudness and the themes' joints.</summary>
public class ShippedSoundTests(ITestOutputHelper output)
{
    const int Rate = 44100;
    const double MusicLufs = -16, CeilingDb = -1;
    static string Content => Resources.LocateContent() ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// Decodes an Ogg Vorbis file: one array of samples a channel, and its rate. The stream's
    /// length is the one its last page declares (players stop there; this decoder may hand out
    /// the padding of the last block past it).
    /// </summary>
    static (float[][] channels, int rate) Ogg(string clip)
    {
        using var reader = new NVorbis.VorbisReader(Path.Combine(Content, clip + ".ogg"));
        int n = reader.Channels;
        var interleaved = new List<float>();
        var buffer = new float[4096 * n];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) interleaved.AddRange(buffer.AsSpan(0, read));
        Assert.True(interleaved.Count >= reader.TotalSamples * n, $"{clip}: {interleaved.Count / n} samples decoded, {reader.TotalSamples} declared");
        interleaved.RemoveRange((int)reader.TotalSamples * n, interleaved.Count - (int)reader.TotalSamples * n);
        var channels = Enumerable.Range(0, n).Select(_ => new float[interleaved.Count / n]).ToArray();
        for (int i = 0; i < interleaved.Count; i++) channels[i % n][i / n] = interleaved[i];
        return (channels, reader.SampleRate);
    }

    /// <summary>Reads a 16-bit PCM WAV: its channels' samples, rate and bits.</summary>
    static (float[][] channels, int rate) Wav(string clip)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Content, clip + ".wav"));
        Assert.True(bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{clip}: not a WAV");
        int channels = 0, rate = 0, bits = 0, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 8)));
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 22));
            }
            else if (id == "data")
            {
                Assert.Equal(16, bits);
                int frames = size / (2 * channels);
                var result = Enumerable.Range(0, channels).Select(_ => new float[frames]).ToArray();
                for (int i = 0; i < frames * channels; i++)
                    result[i % channels][i / channels] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 8 + 2 * i)) / 32768f;
                return (result, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{clip}: no samples");
    }

    public static TheoryData<string, double, double> Pieces => new()
    {
        { BackgroundMusic.MapTheme, 120, 180 },
        { BackgroundMusic.PlayTheme, 120, 180 },
        { BackgroundMusic.WinCue, BackgroundMusic.CueSeconds, BackgroundMusic.CueSeconds },
        { BackgroundMusic.LoseCue, BackgroundMusic.CueSeconds, BackgroundMusic.CueSeconds },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Each_piece_is_stereo_at_44_1_kHz_of_its_length_and_at_the_music_loudness(string clip, double shortest, double longest)
    {
        var (channels, rate) = Ogg(clip);
        double seconds = (double)channels[0].Length / rate;
        double lufs = Loudness.Integrated(channels, rate), peak = Loudness.PeakDb(channels);
        output.WriteLine($"{clip}: {seconds:0.000} s, {lufs:0.00} LUFS, peak {peak:0.00} dBFS");
        Assert.Equal(2, channels.Length);
        Assert.Equal(Rate, rate);
        Assert.InRange(seconds, shortest - 0.001, longest + 0.001);
        Assert.InRange(lufs, MusicLufs - 1, MusicLufs + 1);
        // The encoder may overshoot the rendered peak by a little; nothing comes near clipping.
        Assert.True(peak < CeilingDb + 0.5, $"peak {peak:0.00} dBFS");
    }

    [Theory]
    [InlineData(BackgroundMusic.MapTheme)]
    [InlineData(BackgroundMusic.PlayTheme)]
    public void Each_theme_runs_from_its_end_into_its_start_with_no_step_in_level_or_click(string clip)
    {
        var (channels, rate) = Ogg(clip);
        int n = rate / 20, length = channels[0].Length;
        double Rms(int from) => Math.Sqrt(channels.Sum(c => Enumerable.Range(from, n).Sum(i => (double)c[i] * c[i])) / (n * channels.Length));
        double levelDb = 20 * Math.Log10(Rms(length - n) / Rms(0));
        output.WriteLine($"{clip}: last 50 ms against the first: {levelDb:0.00} dB");
        Assert.InRange(levelDb, -1.5, 1.5);
        foreach (var c in channels)
        {
            // Across the joint the wave moves no further than it does from sample to sample around it.
            double joint = Math.Abs(c[0] - c[length - 1]);
            double around = Enumerable.Range(1, n - 1).SelectMany(i => new[] { Math.Abs(c[i] - c[i - 1]), Math.Abs(c[length - i] - c[length - i - 1]) }).Max();
            output.WriteLine($"  step across the joint {joint:0.0000}, largest step within 50 ms of it {around:0.0000}");
            Assert.True(joint <= around && joint < 0.05, $"{clip}: a step of {joint:0.0000} at the joint, against {around:0.0000} around it");
        }
    }

    // The loudest 400 ms of each effect, by kind: the moments of the game, a player's moves and the
    // blockers, the sounds a cascade fires many times a second, and the click of every button.
    static readonly (double lufs, string[] clips)[] Kinds =
    {
        (-15, ["bomb", "bomb_explode", "col_row_breaker", "col_row_breaker_explode", "rainbow", "rainbow_explode", "coin_pay", "coin_add",
            "popup_level_skipped", "collectible_explode", "amazing", "exellent", "great", "star1", "star2", "star3", "popup_target",
            "popup_completed", "popup_win", "popup_lose", "popup_no_matches", "single_booster", "row_booster", "column_booster",
            "rainbow_booster", "oven_booster"]),
        (-18, ["swap", "swap_back", "collect_target", "cage_explode", "gingerbread_explode", "gingerbread", "rock_candy_explode"]),
        (-22, ["cookie_crush", "drop", "waffle_explode", "marshmallow_explode", "chocolate_explode"]),
        (-25, ["button_click"]),
    };

    [Fact]
    public void Every_effect_is_at_the_music_rate_and_the_loudness_of_its_kind_below_the_ceiling()
    {
        using var host = Game.NewHost();
        var clips = AudioManager.instance.Clips.ToList();
        Assert.Equal(39, clips.Count);
        Assert.Equal(clips.Select(c => c["Sounds/".Length..]).Order(), Kinds.SelectMany(k => k.clips).Order());
        var faults = new List<string>();
        foreach (var (target, names) in Kinds)
            foreach (var name in names)
            {
                var (channels, rate) = Wav("Sounds/" + name);
                double lufs = Loudness.MomentaryMax(channels, rate), peak = Loudness.PeakDb(channels);
                output.WriteLine($"{name}: {lufs:0.0} LUFS at its loudest, peak {peak:0.0} dBFS");
                if (rate != Rate) faults.Add($"{name}: {rate} Hz");
                if (Math.Abs(lufs - target) > 1) faults.Add($"{name}: {lufs:0.0} LUFS, its kind is at {target}");
                if (peak > CeilingDb + 0.05) faults.Add($"{name}: peak {peak:0.0} dBFS");
            }
        Assert.Empty(faults);
    }

    static float[] Tone(double hz, double amplitude, double seconds, double silenceAfter = 0)
    {
        var x = new float[(int)((seconds + silenceAfter) * Rate)];
        for (int i = 0; i < (int)(seconds * Rate); i++) x[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate));
        return x;
    }

    [Fact]
    public void The_loudness_meter_reads_reference_tones_as_broadcast_meters_do()
    {
        // A full-scale 997 Hz tone in both channels reads 0 LUFS; one channel alone 3 dB less.
        var full = Tone(997, 1, 5);
        Assert.InRange(Loudness.Integrated([full, full], Rate), -0.1, 0.1);
        Assert.InRange(Loudness.Integrated([full, new float[full.Length]], Rate), -3.11, -2.91);
        var quiet = Tone(997, 0.1, 5);
        Assert.InRange(Loudness.Integrated([quiet, quiet], Rate), -20.1, -19.9);
        // Silence after the tone is gated out of the integrated figure: ungated it would read 3 dB
        // less; only the blocks that straddle the tone's end, part silent, pull it down a little.
        var withSilence = Tone(997, 0.1, 3, silenceAfter: 3);
        Assert.InRange(Loudness.Integrated([withSilence, withSilence], Rate), -20.4, -19.9);
        // The head's shelf: a 10 kHz tone reads 3.4 dB above a 1 kHz one (as ffmpeg's meter has it);
        // the low cut takes 20 Hz well down.
        var high = Tone(10000, 0.1, 2);
        Assert.InRange(Loudness.Integrated([high, high], Rate) + 20, 3.2, 3.6);
        var low = Tone(20, 0.1, 2);
        Assert.True(Loudness.Integrated([low, low], Rate) < -30);
        // A 100 ms burst counts as a quarter of a 400 ms block: 6 dB below the tone's level.
        var burst = Tone(997, 0.1, 0.1);
        Assert.InRange(Loudness.MomentaryMax([burst, burst], Rate), -26.12, -25.92);
    }
}
