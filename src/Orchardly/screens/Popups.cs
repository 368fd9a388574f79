namespace Orchardly;

/// <summary>
/// On the root of every popup. A popup opens at scale zero and grows to full size ("Open"),
/// over a dimmed full-screen background that fades in; closing plays "Close", fades the
/// background out and removes both 0.5 s later. An open popup is found by its instance name,
/// the template name followed by "(Clone)".
/// </summary>
public sealed class Popup : Behaviour, IKeyHolder
{
    public Tint backgroundColor = new(10 / 255f, 10 / 255f, 10 / 255f, 0.6f);
    public GameObject? m_background;

    /// <summary>The popup's animation state: "Open" while open, "Close" once closing.</summary>
    public string animatorState { get; private set; } = "";

    /// <summary>
    /// Set from the first <see cref="Close"/> on. A closing popup is as good as gone: its buttons
    /// take no more presses and the back key passes it by.
    /// </summary>
    public bool closing { get; private set; }

    /// <summary>
    /// What the back key does while this is the topmost open popup: usually a press on its own
    /// way out (close, "Play on", "No"); a popup without one is simply closed.
    /// </summary>
    public Action? onBack;

    /// <summary>
    /// False for a passing word over the play (the cheers after a long cascade): no dimmed
    /// background, presses go through to what is under it, and the back key passes it by.
    /// </summary>
    public bool modal = true;

    const float OpenTime = 0.35f, CloseTime = 0.25f;

    // A popup's animation begins in its "Open" state, which grows it from nothing with a little
    // overshoot once the opener has set it to scale zero.
    protected internal override void Awake() => animatorState = "Open";

    protected internal override void Start()
    {
        // Reduced motion grows it without the overshoot.
        if (animatorState == "Open") Tween.ScaleTo(gameObject, Vector3.One, OpenTime).SetEase(Motion.reduced ? Ease.EaseOutQuad : Ease.EaseOutBack);
    }

    protected internal override void OnEnable()
    {
        OpenPopups.Of(host).Add(this);
        FocusParties.Of(host).Add(this);
    }

    protected internal override void OnDisable()
    {
        OpenPopups.Of(host).Remove(this);
        FocusParties.Of(host).Remove(this);
    }

    /// <summary>An open popup over the screen takes every key for its buttons; a word in passing takes none.</summary>
    public bool HoldsKeys => modal && !closing && alive && isActiveAndEnabled;

    public void Open() => AddBackground();

    public void AddBackground()
    {
        if (!modal) return;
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
        closing = true;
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
        OpenPopups.Of(host).Remove(this);
        FocusParties.Of(host).Remove(this);
        if (m_background != null && !m_background.IsDestroyed) GameObject.Destroy(m_background);
    }

    /// <summary>Closes the popup of that instance name, if one is open.</summary>
    public static void CloseByName(string instanceName) => GameObject.Find(instanceName)?.GetComponent<Popup>()?.Close();

    /// <summary>The back key reached this popup.</summary>
    public void Back()
    {
        if (closing) return;
        if (onBack != null) onBack();
        else Close();
    }

    /// <summary>The open popup drawn on top of all others, or null when none is open.</summary>
    public static Popup? Topmost() => OpenPopups.Of(GameHost.Current).Topmost();

    /// <summary>True while a popup of that instance name is open and not yet closing.</summary>
    public static bool IsOpen(string instanceName) => OpenPopups.Of(GameHost.Current).IsOpen(instanceName);
}

/// <summary>The popups of one host that are on show, in the order they opened.</summary>
sealed class OpenPopups
{
    readonly List<Popup> all = new();

    public static OpenPopups Of(GameHost host)
    {
        var list = host.Singleton<OpenPopups>();
        if (list == null) host.SetSingleton(list = new OpenPopups());
        return list;
    }

    public void Add(Popup p)
    {
        all.Remove(p);
        all.Add(p);
    }

    public void Remove(Popup p) => all.Remove(p);

    static bool OnShow(Popup p) => p.alive && p.isActiveAndEnabled && !p.closing;

    public bool IsOpen(string instanceName)
    {
        // Asked every frame by screens waiting on a popup: a plain loop, no closure.
        foreach (var p in all)
            if (OnShow(p) && p.gameObject.name == instanceName) return true;
        return false;
    }

    // Drawn on top: the higher layer, then the higher order, then the one opened last. A popup
    // that is not modal is a word in passing, never the one the keys talk to.
    public Popup? Topmost()
    {
        Popup? best = null;
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        foreach (var p in all)
        {
            if (!OnShow(p) || !p.modal) continue;
            int layer = SortingLayers.IndexOf(p.gameObject.sortingLayer), order = p.gameObject.sortingOrder;
            if (best == null || layer > bestLayer || (layer == bestLayer && order >= bestOrder))
            {
                best = p; bestLayer = layer; bestOrder = order;
            }
        }
        return best;
    }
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
        // A popup is looked up by its name, so one of a kind is on show at a time: asked for
        // again (a second tap, two openers racing), the one already open stays the only one.
        if (Popup.IsOpen(InstanceName(popupTemplate))) return;
        var popup = GameObject.Instantiate(popupTemplate);
        popup.SetActive(true);
        popup.localScale = Vector3.Zero;
        if (m_canvas == null || m_canvas.IsDestroyed) m_canvas = GameObject.Find("Canvas");
        if (m_canvas != null) popup.SetParent(m_canvas, keepWorldPosition: false);
        popup.GetComponent<Popup>()?.AddBackground();
    }

    /// <summary>The name an opened popup bears: its template's name followed by "(Clone)".</summary>
    public static string InstanceName(string template) => Resources.InstanceName(template);
}

/// <summary>Opens the rate-me popup of the map; the same as any opener.</summary>
public sealed class RateMeOpener : PopupOpener { }

/// <summary>Opens the reward popup of the map; the same as any opener.</summary>
public sealed class RewardOpener : PopupOpener { }
