namespace Orchardly;

/// <summary>Two pictures for one image, such as a switch's on and off looks.</summary>
public sealed class SpriteSwapper : Behaviour
{
    public string? enabledSprite, disabledSprite;
    bool m_swapped = true;
    UIImage? m_image;

    protected internal override void Awake() => m_image = GetComponent<UIImage>();

    public void SwapSprite()
    {
        m_image ??= GetComponent<UIImage>();
        if (m_swapped)
        {
            m_swapped = false;
            if (m_image != null) m_image.sprite = disabledSprite;
        }
        else
        {
            m_swapped = true;
            if (m_image != null) m_image.sprite = enabledSprite;
        }
    }

    public bool IsEnabled() => m_swapped;
}

/// <summary>Stretches a world picture to fill the camera's view exactly.</summary>
public sealed class ScaleToScreenSize : Behaviour
{
    protected internal override void Start()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        gameObject.localScale = Vector3.One;
        var bounds = r.boundsSize;
        float h = 2f * host.camera.orthographicSize;
        float w = h / host.screenHeight * host.screenWidth;
        gameObject.localScale = new Vector3(w / bounds.X, h / bounds.Y, 1f);
    }
}

/// <summary>A picture to load for an image, by resource path.</summary>
public sealed record MyTexture(string TextAssetPath, UIImage TextureRef);

/// <summary>
/// Gives images their pictures from byte resources, from a reduced-resolution folder
/// ("360p/") on screens under 700 pixels high. A missing resource ends the list.
/// </summary>
public sealed class ResourceManager : Behaviour
{
    public List<MyTexture> ReplacementTextures = new();

    protected internal override void Start() => StartCoroutine(ReplaceTextures());

    System.Collections.IEnumerator ReplaceTextures()
    {
        string prefix = host.screenHeight >= 700 ? "" : "360p/";
        foreach (var entry in ReplacementTextures)
        {
            var path = prefix + entry.TextAssetPath;
            var bytes = host.resources.LoadBytes(path);
            if (bytes == null || !LooksLikePicture(bytes)) yield break;
            entry.TextureRef.sprite = path;
            yield return null;
        }
    }

    // PNG or JPEG by their first bytes.
    static bool LooksLikePicture(byte[] b) =>
        (b.Length > 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47) || (b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8);
}

/// <summary>A "Loading" label that cycles one, two, three, two dots every 0.1 s while shown.</summary>
public sealed class LoadingTextAnimation : Behaviour
{
    public UIText loadingText = null!;
    readonly Queue<string> loadingTextStates = new();
    public const float delay = 0.1f;
    Sequence? rotating;

    protected internal override void Awake()
    {
        loadingText ??= GetComponent<UIText>()!;
        var t = loadingText.text;
        foreach (var s in new[] { t + " .", t + " ..", t + " ...", t + " .." }) loadingTextStates.Enqueue(s);
    }

    protected internal override void OnEnable() => rotating = StartCoroutine(RotateText());
    protected internal override void OnDisable() => rotating?.Stop();

    System.Collections.IEnumerator RotateText()
    {
        while (true)
        {
            yield return WaitForSeconds.Cached(delay);
            var s = loadingTextStates.Dequeue();
            loadingText.text = s;
            loadingTextStates.Enqueue(s);
        }
    }
}

/// <summary>The splash screen's start button.</summary>
public sealed class SplashScene : Behaviour
{
    public void TouchStartClick()
    {
        var t = GetComponent<SceneTransition>();
        if (t != null) Transition.LoadLevel(t.scene, t.duration, t.color);
    }
}
