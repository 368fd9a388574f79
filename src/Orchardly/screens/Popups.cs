namespace Orchardly;

/// <summary>
/// On the root of every popup. A popup opens at scale zero and grows to full size ("Open"),
/// over a dimmed full-screen background that fades in; closing plays "Close", fades the
/// background out and removes both 0.5 s later. An open popup is found by its instance name,
/// the template name followed by "(Clone)".
/// </summary>
public sealed class Popup : Behaviour
{
    public Tint backgroundColor = new(10 / 255f, 10 / 255f, 10 / 255f, 0.6f);
    public GameObject? m_background;

    /// <summary>The popup's animation state: "Open" while open, "Close" once closing.</summary>
    public string animatorState { get; private set; } = "";

    const float OpenTime = 0.35f, CloseTime = 0.25f;

    // A popup's animation begins in its "Open" state, which grows it from nothing with a little
    // overshoot once the opener has set it to scale zero.
    protected internal override void Awake() => animatorState = "Open";

    protected internal override void Start()
    {
        if (animatorState == "Open") Tween.ScaleTo(gameObject, Vector3.One, OpenTime).SetEase(Ease.EaseOutBack);
    }

    public void Open() => AddBackground();

    public void AddBackground()
    {
        var canvasObject = GameObject.Find("Canvas");
        var background = new GameObject("PopupBackground") { sortingLayer = gameObject.sortingLayer, sortingOrder = gameObject.sortingOrder };
        var image = background.AddComponent<UIImage>();
        image.color = backgroundColor.WithAlpha(0f);
        var canvas = canvasObject?.GetComponent<Canvas>();
        image.size = new Vector2(Canvas.Width, canvas?.height ?? Canvas.Width * host.screenHeight / host.screenWidth);
        // Presses on the dimmed screen reach nothing beneath it.
        background.AddComponent<PressBlocker>().size = image.size;
        background.localScale = Vector3.One;
        if (canvasObject != null) background.SetParent(canvasObject, keepWorldPosition: false);
        background.localPosition = Vector3.Zero;
        // Directly beneath the popup, above everything opened before it.
        background.SetSiblingIndex(gameObject.GetSiblingIndex());
        m_background = background;
        float target = backgroundColor.a;
        Tween.Value(0f, 1f, 0.4f, a => image.color = backgroundColor.WithAlpha(target * a), background);
    }

    /// <summary>Closes the popup; it and its background are removed 0.5 s later.</summary>
    public void Close()
    {
        if (animatorState == "Open")
        {
            animatorState = "Close";
            Tween.Stop(gameObject);
            Tween.ScaleTo(gameObject, Vector3.Zero, CloseTime).SetEase(Ease.EaseInQuad);
        }
        var background = m_background;
        var image = background?.GetComponent<UIImage>();
        if (image != null && !background!.IsDestroyed)
        {
            float from = image.color.a;
            Tween.Stop(background);
            Tween.Value(from, 0f, 0.2f, a => image.color = image.color.WithAlpha(a), background);
        }
        host.scheduler.StartDetached(RunPopupDestroy());
    }

    System.Collections.IEnumerator RunPopupDestroy()
    {
        yield return new WaitForSeconds(0.5f);
        GameObject.Destroy(m_background);
        GameObject.Destroy(gameObject);
    }

    protected internal override void OnDestroy()
    {
        if (m_background != null && !m_background.IsDestroyed) GameObject.Destroy(m_background);
    }

    /// <summary>Closes the popup of that instance name, if one is open.</summary>
    public static void CloseByName(string instanceName) => GameObject.Find(instanceName)?.GetComponent<Popup>()?.Close();
}

/// <summary>Opens one popup template under the scene's "Canvas".</summary>
public class PopupOpener : Behaviour
{
    public string popupTemplate = "";
    protected GameObject? m_canvas;

    protected internal override void Start() => m_canvas ??= GameObject.Find("Canvas");

    public virtual void OpenPopup()
    {
        if (!host.resources.HasTemplate(popupTemplate))
        {
            DebugLog.LogError($"no popup template \"{popupTemplate}\"");
            return;
        }
        var popup = GameObject.Instantiate(popupTemplate);
        popup.SetActive(true);
        popup.localScale = Vector3.Zero;
        if (m_canvas == null || m_canvas.IsDestroyed) m_canvas = GameObject.Find("Canvas");
        if (m_canvas != null) popup.SetParent(m_canvas, keepWorldPosition: false);
        popup.GetComponent<Popup>()?.AddBackground();
    }
}

/// <summary>Opens the rate-me popup of the map; the same as any opener.</summary>
public sealed class RateMeOpener : PopupOpener { }

/// <summary>Opens the reward popup of the map; the same as any opener.</summary>
public sealed class RewardOpener : PopupOpener { }
