namespace Orchardly;

/// <summary>
/// Reduced motion, for players whom movement on screen troubles: no screen-wide movement (the
/// board stays put while a dead board is re-coloured), no overshooting popups, stars or bouncing
/// pictures, shorter cheers, a still player marker on the map, a gentler hint without the swell,
/// still tutorial arrows under a steady rim with a slower hand, and steady marks on the pieces an
/// armed booster can take. Only the presentation changes: the board keeps its rules and every
/// timing its turns wait on.
/// Kept in the setting <see cref="SettingKey"/> (1 for reduced), or asked for one run from the
/// command line without changing the setting.
/// </summary>
public static class Motion
{
    public const string SettingKey = "reduced_motion";

    sealed class ForcedOn { }

    /// <summary>True while motion is reduced on the current host.</summary>
    public static bool reduced
    {
        get
        {
            var host = GameHost.CurrentOrNull;
            return host != null && (host.Singleton<ForcedOn>() != null || host.settings.GetInt(SettingKey) == 1);
        }
    }

    /// <summary>Reduces motion for this run only; the stored setting stays as it is.</summary>
    public static void ReduceForThisRun(GameHost host) => host.SetSingleton(new ForcedOn());

    /// <summary>Stores the player's choice, which also ends a reduction asked for on the command line.</summary>
    public static void Store(GameHost host, bool reduce)
    {
        host.SetSingleton<ForcedOn>(null);
        host.settings.SetInt(SettingKey, reduce ? 1 : 0);
        host.settings.Save();
    }

    /// <summary>How long a cheer ("Great!") stays up; the board's own pause after a cheer is unchanged.</summary>
    public static float CheerTime => reduced ? 0.5f : 1f;
}

/// <summary>
/// The motion switch beside the sound and music switches: the ball with speed lines while the
/// game moves freely, struck through while motion is reduced.
/// </summary>
public sealed class MotionSwitch : Behaviour
{
    public const string OnSprite = "Sprites/UI/motion_on", OffSprite = "Sprites/UI/motion_off";
    UIImage image = null!;

    protected internal override void Awake() => image = GetComponent<UIImage>()!;

    protected internal override void Update() => image.sprite = Motion.reduced ? OffSprite : OnSprite;

    public void Press()
    {
        AudioManager.Find()?.ButtonClickAudio();
        Motion.Store(host, !Motion.reduced);
        image.sprite = Motion.reduced ? OffSprite : OnSprite;
    }

    public static GameObject Build(GameObject parent, Vector2 at, float size)
    {
        var o = UI.Node(parent, "MotionButton", at);
        var img = o.AddComponent<UIImage>();
        img.sprite = OnSprite;
        img.size = new Vector2(size, size);
        var toggle = o.AddComponent<MotionSwitch>();
        var button = o.AddComponent<AnimatedButton>();
        button.size = new Vector2(size, size);
        button.onClick.Add(toggle.Press);
        return o;
    }
}
