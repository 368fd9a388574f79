namespace Orchardly.Platform;

/// <summary>
/// Sound output of a host: one-shot effects by clip path (for example "Sounds/swap"), the
/// looping music (the theme on now and, during a cross-fade, the one being left), a music cue
/// played once over them, and the global listener volume. The headless host only records what
/// was played; the desktop host plays it.
/// </summary>
public abstract class AudioOutput
{
    /// <summary>Volume of every effect, 0 to 1.</summary>
    public float listenerVolume = 1f;
    /// <summary>Volume of the music source, 0 to 1; the listener volume does not apply to it.</summary>
    public float musicVolume = 1f;
    /// <summary>Volume of the theme being faded out (<see cref="outgoingMusic"/>), 0 to 1.</summary>
    public float outgoingVolume;
    /// <summary>How far both themes are turned down under a cue: 1 not at all, 0 silent.</summary>
    public float musicDuck = 1f;

    public abstract void PlayOneShot(string clip);
    public abstract void PlayMusic(string clip);
    public abstract void StopMusic();
    public virtual string? music => null;

    /// <summary>
    /// Starts another theme while the one playing goes on as <see cref="outgoingMusic"/> (at
    /// <see cref="outgoingVolume"/>) until <see cref="StopOutgoingMusic"/>; an older outgoing
    /// theme stops. A host without the means plays the new theme alone.
    /// </summary>
    public virtual void CrossFadeTo(string clip) => PlayMusic(clip);
    public virtual void StopOutgoingMusic() { }
    public virtual string? outgoingMusic => null;

    /// <summary>Plays a music cue once, over the themes (at the music's full volume).</summary>
    public virtual void PlayCue(string clip) { }
    public virtual void StopCue() { }
    public virtual string? cue => null;
}

/// <summary>Audio that keeps a list of what was played, with the game time of each.</summary>
public sealed class RecordingAudio : AudioOutput
{
    readonly GameHost host;
    public readonly List<(double time, string clip)> played = new();
    /// <summary>Every music cue played, with the game time of each.</summary>
    public readonly List<(double time, string clip)> cues = new();
    string? current, outgoing, playingCue;

    public RecordingAudio(GameHost host) => this.host = host;

    public override void PlayOneShot(string clip) => played.Add((host.clock.time, clip));
    public override void PlayMusic(string clip) { current = clip; outgoing = null; }
    public override void StopMusic() => current = null;
    public override string? music => current;

    public override void CrossFadeTo(string clip) { outgoing = current; current = clip; }
    public override void StopOutgoingMusic() => outgoing = null;
    public override string? outgoingMusic => outgoing;

    public override void PlayCue(string clip) { playingCue = clip; cues.Add((host.clock.time, clip)); }
    public override void StopCue() => playingCue = null;
    public override string? cue => playingCue;

    public int Count(string clip) => played.Count(p => p.clip == clip);
}
