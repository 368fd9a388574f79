using Orchardly.Platform;
using Raylib_cs;

namespace Orchardly.Desktop;

/// <summary>
/// Effects and music through Raylib's audio device. Clips are WAV or OGG files under the content
/// folder ("Sounds/swap" → content/Sounds/swap.wav). With no audio device (a machine without
/// sound, a virtual display) everything is silent and nothing fails.
/// </summary>
sealed class DesktopAudio : AudioOutput
{
    readonly GameHost host;
    readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    readonly bool ready;
    Music currentMusic;
    string? musicClip;
    float appliedMusicVolume = -1f;

    public DesktopAudio(GameHost host, bool verbose)
    {
        this.host = host;
        ready = NativeLog.OpenAudio(verbose);
        NativeLog.Drain(host.log);
        if (!ready) host.log.Write(LogChannel.Warning, NoDevice);
    }

    public const string NoDevice = "no sound device: playing without sound";

    string? File(string clip)
    {
        var root = host.resources.contentRoot;
        if (root == null) return null;
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var f = Path.Combine(root, clip + ext);
            if (System.IO.File.Exists(f)) return f;
        }
        return null;
    }

    public override void PlayOneShot(string clip)
    {
        if (!ready || listenerVolume <= 0f) return;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var file = File(clip);
            sound = file == null ? null : Raylib.LoadSound(file);
            sounds[clip] = sound;
        }
        if (sound == null) return;
        // A fresh alias for each play lets one clip overlap itself.
        var alias = Raylib.LoadSoundAlias(sound.Value);
        Raylib.SetSoundVolume(alias, listenerVolume);
        Raylib.PlaySound(alias);
        playing.Add(alias);
    }

    readonly List<Sound> playing = new();

    public override void PlayMusic(string clip)
    {
        if (!ready || clip == musicClip) return;
        StopMusic();
        var file = File(clip);
        if (file == null) return;
        currentMusic = Raylib.LoadMusicStream(file);
        musicClip = clip;
        Raylib.PlayMusicStream(currentMusic);
    }

    public override void StopMusic()
    {
        if (musicClip == null) return;
        Raylib.StopMusicStream(currentMusic);
        Raylib.UnloadMusicStream(currentMusic);
        musicClip = null;
    }

    public override string? music => musicClip;

    /// <summary>Once per displayed frame: keeps the music stream fed and frees finished one-shots.</summary>
    public void Pump()
    {
        if (!ready) return;
        if (musicClip != null)
        {
            if (appliedMusicVolume != musicVolume) { Raylib.SetMusicVolume(currentMusic, musicVolume); appliedMusicVolume = musicVolume; }
            Raylib.UpdateMusicStream(currentMusic);
        }
        for (int k = playing.Count - 1; k >= 0; k--)
        {
            if (Raylib.IsSoundPlaying(playing[k])) continue;
            Raylib.UnloadSoundAlias(playing[k]);
            playing.RemoveAt(k);
        }
    }

    public void Close()
    {
        if (!ready) return;
        StopMusic();
        foreach (var a in playing) Raylib.UnloadSoundAlias(a);
        foreach (var s in sounds.Values) if (s != null) Raylib.UnloadSound(s.Value);
        Raylib.CloseAudioDevice();
    }
}
