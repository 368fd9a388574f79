namespace Orchardly.Platform;

/// <summary>
/// Sound output of a host: one-shot effects by clip path (for example "Sounds/swap"), one
/// looping music source and the global listener volume. The headless host only records what
/// was played; the desktop host plays it.
/// </summary>
public abstract class AudioOutput
{
    /// <summary>Volume of every effect, 0 to 1.</summary>
    public float listenerVolume = 1f;
    /// <summary>Volume of the music source, 0 to 1; the listener volume does not apply to it.</summary>
    public float musicVolume = 1f;

    public abstract void PlayOneShot(string clip);
    public abstract void PlayMusic(string clip);
    public abstract void StopMusic();
    public virtual string? music => null;
}

/// <summary>Audio that keeps a list of what was played, with the game time of each.</summary>
public sealed class RecordingAudio : AudioOutput
{
    readonly GameHost host;
    public readonly List<(double time, string clip)> played = new();
    string? current;

    public RecordingAudio(GameHost host) => this.host = host;

    public override void PlayOneShot(string clip) => played.Add((host.clock.time, clip));
    public override void PlayMusic(string clip) => current = clip;
    public override void StopMusic() => current = null;
    public override string? music => current;

    public int Count(string clip) => played.Count(p => p.clip == clip);
}
