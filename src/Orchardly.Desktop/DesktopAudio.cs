/*
 * Plays effects and music for the host from clip names resolved to files on disk. Each effect is
 * loaded once and kept, and every play gets its own alias; music runs through three stream slots,
 * for the current theme, the one fading out and a one-time cue. Play calls only start things: Pump
 * has to run each displayed frame to refill the streams, apply volumes and free what has ended.
 * Close goes last, when nothing more will be played.
 */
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
    /// <summary>
    /// A null value records a clip with no file, so the disk is searched for it only once.
    /// </summary>
    readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    readonly bool ready;

    public DesktopAudio(GameHost host, bool verbose)
    {
        this.host = host;
        ready = NativeLog.OpenAudio(verbose);
        NativeLog.Drain(host.log);
        if (!ready) host.log.Write(LogChannel.Warning, NoDevice);
    }

    public const string NoDevice = "no sound device: playing without sound";

    /// <summary>
    /// Tries .wav before .ogg, so a clip present as both plays the WAV. Null without a content root
    /// or a matching file.
    /// </summary>
    string? File(string clip)
    {
        var root = host.resources.contentRoot;
        if (root == null) return null;
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var f = Path.Combine(root, clip + ext);
            // Spelled out in full because this class's own File method hides the type's short
            // name.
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
        // The volume is fixed when the play starts; a later change of listenerVolume does not
        // reach an effect already sounding.
        Raylib.SetSoundVolume(alias, listenerVolume);
        Raylib.PlaySound(alias);
        playing.Add(alias);
    }

    /// <summary>
    /// Aliases still sounding, each owned here until Pump or Close unloads it.
    /// </summary>
    readonly List<Sound> playing = new();

    /// <summary>A music file streamed from disk (never loaded whole), with the clip it plays.</summary>
    sealed class Stream
    {
        public Music music;
        public string clip = "";
        /// <summary>
        /// Starts below any real volume, so that the first Feed always sets one, even 0.
        /// </summary>
        public float applied = -1f;
        public float played;
    }

    Stream? current, outgoing, cueStream;

    Stream? Open(string clip, bool loop)
    {
        var file = File(clip);
        if (file == null) return null;
        var stream = new Stream { music = Raylib.LoadMusicStream(file), clip = clip };
        if (!Raylib.IsMusicValid(stream.music)) { host.log.Write(LogChannel.Warning, $"music: {file} could not be opened"); return null; }
        stream.music.Looping = loop;
        Raylib.PlayMusicStream(stream.music);
        DebugLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"music: streaming {clip} ({Raylib.GetMusicTimeLength(stream.music):0.0} s{(loop ? ", looping" : "")})"));
        return stream;
    }

    /// <summary>
    /// Takes the slot by reference and empties it, so an unloaded stream cannot be fed or closed
    /// again. An empty slot is left alone.
    /// </summary>
    static void Close(ref Stream? stream)
    {
        if (stream == null) return;
        Raylib.StopMusicStream(stream.music);
        Raylib.UnloadMusicStream(stream.music);
        stream = null;
    }

    public override void PlayMusic(string clip)
    {
        // Asking for the theme already playing does not restart it. If the open fails, current
        // stays null and the next call tries again.
        if (!ready || clip == current?.clip) return;
        Close(ref outgoing);
        Close(ref current);
        current = Open(clip, loop: true);
    }

    public override void CrossFadeTo(string clip)
    {
        if (!ready || clip == current?.clip) return;
        Close(ref outgoing);
        // The old theme moves over without a stop and keeps its position; its loudness now follows
        // outgoingVolume until StopOutgoingMusic or another change of theme closes it.
        outgoing = current;
        current = Open(clip, loop: true);
    }

    public override void StopMusic() => Close(ref current);
    public override void StopOutgoingMusic() => Close(ref outgoing);
    public override string? music => current?.clip;
    public override string? outgoingMusic => outgoing?.clip;

    public override void PlayCue(string clip)
    {
        if (!ready) return;
        Close(ref cueStream);
        cueStream = Open(clip, loop: false);
    }

    public override void StopCue() => Close(ref cueStream);
    public override string? cue => cueStream?.clip;

    /// <summary>Once per displayed frame: keeps the music streams fed and frees finished one-shots.</summary>
    public void Pump()
    {
        if (!ready) return;
        Feed(current, musicVolume * musicDuck);
        Feed(outgoing, outgoingVolume * musicDuck);
        Feed(cueStream, 1f);
        if (cueStream != null && !Raylib.IsMusicStreamPlaying(cueStream.music))
        {
            DebugLog.Log($"music: {cueStream.clip} ended");
            Close(ref cueStream);
        }
        // Runs backwards so that RemoveAt does not shift an entry not yet looked at.
        for (int k = playing.Count - 1; k >= 0; k--)
        {
            if (Raylib.IsSoundPlaying(playing[k])) continue;
            Raylib.UnloadSoundAlias(playing[k]);
            playing.RemoveAt(k);
        }
    }

    void Feed(Stream? stream, float volume)
    {
        if (stream == null) return;
        if (stream.applied != volume) { Raylib.SetMusicVolume(stream.music, volume); stream.applied = volume; }
        Raylib.UpdateMusicStream(stream.music);
        // A looping theme's position falls back to the start at its joint: say so once a pass.
        float at = Raylib.GetMusicTimePlayed(stream.music);
        // The one-second margin separates a wrap from a small step back: from 63.2 to 0.1 is
        // logged, from 63.2 to 62.9 is not.
        if (stream.music.Looping && at < stream.played - 1f) DebugLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"music: {stream.clip} looped after {stream.played:0.0} s"));
        stream.played = at;
    }

    public void Close()
    {
        if (!ready) return;
        Close(ref cueStream);
        Close(ref outgoing);
        Close(ref current);
        // Aliases share the sample data of the sound they came from, so they go before the sounds,
        // and the device goes after everything that uses it.
        foreach (var a in playing) Raylib.UnloadSoundAlias(a);
        foreach (var s in sounds.Values) if (s != null) Raylib.UnloadSound(s.Value);
        Raylib.CloseAudioDevice();
    }
}
