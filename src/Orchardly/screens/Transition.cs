namespace Orchardly;

/// <summary>
/// A scene change through a fade: an overlay that survives the scene load fades in over half
/// the duration, the scene loads, and the overlay fades out over the other half.
/// </summary>
public sealed class Transition : Behaviour
{
    public const string OverlayTemplate = "Prefabs/TransitionObject";

    /// <summary>The overlay of the scene change in progress (one for the whole game).</summary>
    public static GameObject? m_canvas
    {
        get => GameHost.Current.Singleton<OverlaySlot>()?.overlay;
        set => GameHost.Current.SetSingleton(new OverlaySlot(value));
    }

    sealed record OverlaySlot(GameObject? overlay);

    /// <summary>True from the start of a scene change until its overlay has gone.</summary>
    public static bool InProgress => GameHost.CurrentOrNull?.Singleton<OverlaySlot>()?.overlay is { IsDestroyed: false };

    protected internal override void Awake()
    {
        var overlay = GameObject.Instantiate(OverlayTemplate);
        overlay.position = Vector3.Zero;
        m_canvas = overlay;
        GameObject.DontDestroyOnLoad(overlay);
    }

    /// <summary>Starts a faded change to the named scene. The colour is handed along but the overlay keeps its own.</summary>
    public static void LoadLevel(string level, float duration, Tint color)
    {
        // One scene change at a time: a second one asked for during the fade would load twice.
        if (InProgress)
        {
            DebugLog.Log($"a scene change is under way; \"{level}\" is not loaded again");
            return;
        }
        var obj = new GameObject("Transition");
        var transition = obj.AddComponent<Transition>();
        transition.StartFade(level, duration, color);
        obj.SetParent(m_canvas, keepWorldPosition: false);
        obj.SetAsLastSibling();
    }

    public void StartFade(string level, float duration, Tint fadeColor) => StartCoroutine(RunFade(level, duration));

    System.Collections.IEnumerator RunFade(string level, float duration)
    {
        var overlay = m_canvas!;
        var first = overlay.GetChild(0).GetComponent<UIImage>()!;
        var second = overlay.GetChild(1).GetComponent<UIImage>()!;
        var c0 = first.color;
        var c1 = second.color;
        float half = duration * 0.5f;
        float time = 0f;
        while (time < half)
        {
            time += Time.deltaTime;
            float a = Math.Clamp(time / half, 0f, 1f);
            first.color = c0.WithAlpha(a);
            second.color = c1.WithAlpha(a);
            yield return WaitForEndOfFrame.Instance;
        }
        first.color = c0.WithAlpha(1f);
        second.color = c1.WithAlpha(1f);
        yield return WaitForEndOfFrame.Instance;

        host.scenes.LoadScene(level);

        time = 0f;
        while (time < half)
        {
            time += Time.deltaTime;
            float a = 1f - Math.Clamp(time / half, 0f, 1f);
            first.color = c0.WithAlpha(a);
            second.color = c1.WithAlpha(a);
            yield return WaitForEndOfFrame.Instance;
        }
        first.color = c0.WithAlpha(0f);
        second.color = c1.WithAlpha(0f);
        yield return WaitForEndOfFrame.Instance;
        GameObject.Destroy(overlay);
    }
}

/// <summary>One place that starts a scene change, with its target scene and fade.</summary>
public sealed class SceneTransition : Behaviour
{
    public string scene = "<Insert scene name>";
    public float duration = 1f;
    public Tint color = Tint.Black;
    /// <summary>The screen's background picture, and the one used instead on tall screens.</summary>
    public UIImage? image;
    public string? image2;

    protected internal override void Awake()
    {
        DebugLog.Log("screen " + host.screenHeight + ", " + host.screenWidth);
        float aspect = host.screenHeight / (float)host.screenWidth;
        DebugLog.Log("aspect " + aspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (aspect >= 2.0f && image != null && image2 != null) image.sprite = image2;
    }

    public void PerformTransition() => Transition.LoadLevel(scene, duration, color);
}
