namespace Orchardly;

/// <summary>
/// The background music: one looping theme on a source of its own, which the effects switch
/// does not silence. The last one created is the one that plays. A scene with another theme
/// than the one playing cross-fades into it; the win and lose cues play over the theme, which
/// sits down under them and comes back after.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    public static BackgroundMusic? Instance => GameHost.CurrentOrNull?.Singleton<BackgroundMusic>();

    public const string ObjectName = "BackgroundMusic";
    public const string MusicOnKey = "music_on";
    public const string MapTheme = "Music/map_theme", PlayTheme = "Music/play_theme", WinCue = "Music/win", LoseCue = "Music/lose";
    /// <summary>Length of each cue's file, seconds (a test of the shipped files holds them to it).</summary>
    public const float CueSeconds = 5.2f;
    public string clip = MapTheme;

    /// <summary>The themes' level under a cue (about -10 dB), and how long they take to go down to it and to come back.</summary>
    public float duckLevel = 0.3f, duckDown = 0.25f, duckUp = 1f;

    public enum Fade { In = 0, Out = 1 }

    bool on => host.settings.GetInt(MusicOnKey) == 1;

    /// <summary>The music source: its volume, 0 to 1.</summary>
    public float volume
    {
        get => host.audio.musicVolume;
        set => host.audio.musicVolume = value;
    }

    protected internal override void Awake()
    {
        host.KeepLast(this);
        var audio = host.audio;
        bool fading = audio.outgoingMusic != null;
        if (on && audio.music != null && (audio.music != clip || fading))
        {
            // Another theme (or a cross-fade that the last scene left half done): carry on from
            // where the levels are to the new theme alone.
            if (audio.music != clip)
            {
                if (!fading) audio.outgoingVolume = volume;
                audio.CrossFadeTo(clip);
                volume = 0f;
            }
            StartCoroutine(CrossFade(1f));
        }
        else
        {
            volume = on ? 1f : 0f;
            audio.StopOutgoingMusic();
            audio.PlayMusic(clip);
        }
        // A cue's dip that the last scene did not see out comes back up here.
        if (audio.musicDuck < 1f) StartCoroutine(Unduck());
    }

    public void FadeIn()
    {
        if (on) StartCoroutine(FadeAudio(1f, Fade.In));
    }

    public void FadeOut()
    {
        if (on) StartCoroutine(FadeAudio(1f, Fade.Out));
    }

    public System.Collections.IEnumerator FadeAudio(float time, Fade fadeType)
    {
        float from = fadeType == Fade.In ? 0f : 1f, to = fadeType == Fade.In ? 1f : 0f;
        float step = 1f / time;
        float i = 0f;
        while (true)
        {
            // Switched off during the fade: silent it stays.
            if (!on) { volume = 0f; yield break; }
            i += step * Time.deltaTime;
            volume = from + (to - from) * Math.Min(i, 1f);
            yield return new WaitForSeconds(step * Time.deltaTime);
            if (i > 1f) yield break;
        }
    }

    /// <summary>
    /// The new theme fades in over the time of a fade in, the one before fades out at the same
    /// pace from where it was, then stops. One step a frame (a step's length is the frame's).
    /// </summary>
    System.Collections.IEnumerator CrossFade(float time)
    {
        float inFrom = volume, outFrom = host.audio.outgoingVolume;
        float i = 0f;
        while (on)
        {
            i += Time.deltaTime / time;
            float k = Math.Min(i, 1f);
            volume = inFrom + (1f - inFrom) * k;
            host.audio.outgoingVolume = outFrom * (1f - k);
            if (i >= 1f) break;
            yield return null;
        }
        if (!on) volume = 0f;
        host.audio.outgoingVolume = 0f;
        host.audio.StopOutgoingMusic();
    }

    Sequence? ducking;

    /// <summary>Plays a cue over the theme, which goes down under it and comes back as it ends. Nothing while the music is off.</summary>
    public void PlayCue(string cue)
    {
        if (!on) return;
        host.audio.PlayCue(cue);
        StopCoroutine(ducking);
        ducking = StartCoroutine(Duck(CueSeconds));
    }

    System.Collections.IEnumerator Duck(float length)
    {
        var audio = host.audio;
        float from = audio.musicDuck;
        for (float t = 0f; t < duckDown; t += Time.deltaTime)
        {
            audio.musicDuck = from + (duckLevel - from) * (t / duckDown);
            yield return null;
        }
        audio.musicDuck = duckLevel;
        // Held down while the cue sounds; back up over its ring.
        yield return new WaitForSeconds(Math.Max(0f, length - duckDown - duckUp));
        yield return Unduck();
    }

    System.Collections.IEnumerator Unduck()
    {
        var audio = host.audio;
        float from = audio.musicDuck;
        for (float t = 0f; t < duckUp; t += Time.deltaTime)
        {
            audio.musicDuck = from + (1f - from) * (t / duckUp);
            yield return null;
        }
        audio.musicDuck = 1f;
    }
}

/// <summary>
/// A switch kept in a setting: its picture shows the state, a toggle stores the new state
/// and applies it at once.
/// </summary>
public abstract class AudioSwitch : Behaviour
{
    public SpriteSwapper m_spriteSwapper = null!;
    public bool m_on;

    /// <summary>The setting that holds the state (1 on, 0 off).</summary>
    protected abstract string Key { get; }

    /// <summary>Makes the new state heard.</summary>
    protected abstract void Apply(bool on);

    protected internal override void Start()
    {
        m_spriteSwapper ??= GetComponent<SpriteSwapper>()!;
        m_on = host.settings.GetInt(Key) == 1;
        if (!m_on) m_spriteSwapper.SwapSprite();
    }

    // Another switch of the same setting (the map's and its settings popup's) may have turned
    // it: the picture follows the setting.
    protected internal override void Update()
    {
        if ((host.settings.GetInt(Key) == 1) != m_on) ToggleSprite();
    }

    public void Toggle()
    {
        m_on = !m_on;
        Apply(m_on);
        host.settings.SetInt(Key, m_on ? 1 : 0);
        host.settings.Save();
    }

    public void ToggleSprite()
    {
        m_on = !m_on;
        m_spriteSwapper.SwapSprite();
    }

    /// <summary>A press: the state flips once and the picture swaps once.</summary>
    public void Press()
    {
        Toggle();
        m_spriteSwapper.SwapSprite();
    }
}

/// <summary>The switch of the sound effects.</summary>
public sealed class SoundButton : AudioSwitch
{
    protected override string Key => AudioManager.SoundOnKey;
    protected override void Apply(bool on) => host.audio.listenerVolume = on ? 1f : 0f;
}

/// <summary>The switch of the music; the music keeps playing at volume 0 while off.</summary>
public sealed class MusicButton : AudioSwitch
{
    protected override string Key => BackgroundMusic.MusicOnKey;

    protected override void Apply(bool on)
    {
        var music = GameObject.Find(BackgroundMusic.ObjectName)?.GetComponent<BackgroundMusic>();
        if (music != null) music.volume = on ? 1f : 0f;
        if (on) return;
        // Off means silent at once: the theme being faded out and a cue playing stop too.
        host.audio.outgoingVolume = 0f;
        host.audio.StopOutgoingMusic();
        host.audio.StopCue();
    }
}

/// <summary>Builds the sound and music switches for a screen, and the motion switch beside them.</summary>
public static class AudioSwitches
{
    /// <summary>The sound, music and motion switches in a row from <paramref name="at"/>, <paramref name="step"/> apart (1.25 sizes if not given).</summary>
    public static void Build(GameObject parent, Vector2 at, float size = 72f, float? step = null)
    {
        float apart = step ?? size * 1.25f;
        Switch<SoundButton>(parent, "SoundButton", at, size, "Sprites/UI/sound_on", "Sprites/UI/sound_off");
        Switch<MusicButton>(parent, "MusicButton", at + new Vector2(apart, 0f), size, "Sprites/UI/music_on", "Sprites/UI/music_off");
        MotionSwitch.Build(parent, at + new Vector2(2 * apart, 0f), size);
    }

    static void Switch<T>(GameObject parent, string name, Vector2 at, float size, string on, string off) where T : AudioSwitch, new()
    {
        var o = UI.Node(parent, name, at);
        var img = o.AddComponent<UIImage>();
        img.sprite = on;
        img.size = new Vector2(size, size);
        var swapper = o.AddComponent<SpriteSwapper>();
        swapper.enabledSprite = on;
        swapper.disabledSprite = off;
        var toggle = o.AddComponent<T>();
        var button = o.AddComponent<AnimatedButton>();
        button.size = new Vector2(size, size);
        button.onClick.Add(() =>
        {
            AudioManager.Find()?.ButtonClickAudio();
            toggle.m_spriteSwapper = swapper;
            toggle.Press();
        });
    }
}
