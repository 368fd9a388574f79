namespace Orchardly;

/// <summary>
/// The background music: one looping track on a source of its own, which the effects switch
/// does not silence. The last one created is the one that plays.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    public static BackgroundMusic? Instance => GameHost.CurrentOrNull?.Singleton<BackgroundMusic>();

    public const string ObjectName = "BackgroundMusic";
    public const string MusicOnKey = "music_on";
    public string clip = "Sounds/music";

    public enum Fade { In = 0, Out = 1 }

    /// <summary>The music source: its volume, 0 to 1.</summary>
    public float volume
    {
        get => host.audio.musicVolume;
        set => host.audio.musicVolume = value;
    }

    protected internal override void Awake()
    {
        host.KeepLast(this);
        volume = host.settings.GetInt(MusicOnKey) == 1 ? 1f : 0f;
        host.audio.PlayMusic(clip);
    }

    public void FadeIn()
    {
        if (host.settings.GetInt(MusicOnKey) == 1) StartCoroutine(FadeAudio(1f, Fade.In));
    }

    public void FadeOut()
    {
        if (host.settings.GetInt(MusicOnKey) == 1) StartCoroutine(FadeAudio(1f, Fade.Out));
    }

    public System.Collections.IEnumerator FadeAudio(float time, Fade fadeType)
    {
        float from = fadeType == Fade.In ? 0f : 1f, to = fadeType == Fade.In ? 1f : 0f;
        float step = 1f / time;
        float i = 0f;
        while (true)
        {
            i += step * Time.deltaTime;
            volume = from + (to - from) * Math.Min(i, 1f);
            yield return new WaitForSeconds(step * Time.deltaTime);
            if (i > 1f) yield break;
        }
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
    }
}

/// <summary>Builds the sound and music switches for a screen, and the motion switch beside them.</summary>
public static class AudioSwitches
{
    public static void Build(GameObject parent, Vector2 at, float size = 72f)
    {
        Switch<SoundButton>(parent, "SoundButton", at, size, "Sprites/UI/sound_on", "Sprites/UI/sound_off");
        Switch<MusicButton>(parent, "MusicButton", at + new Vector2(size * 1.25f, 0f), size, "Sprites/UI/music_on", "Sprites/UI/music_off");
        MotionSwitch.Build(parent, at + new Vector2(size * 2.5f, 0f), size);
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
