namespace Orchardly;

/// <summary>
/// A screen that takes keys itself. The board is a stop of its own in the focus cycle (its
/// cursor takes the arrows and Enter); the map is not, but steers the arrows between its level
/// buttons along the path.
/// </summary>
public interface IKeyNavigator
{
    /// <summary>True when the screen itself takes the focus, beside its buttons.</summary>
    bool IsStop { get; }
    /// <summary>Canvas point of the screen's own stop, for moving there with the arrows.</summary>
    Vector3 StopPlace { get; }
    /// <summary>The button the focus starts on, or null to start on the screen itself (or on the first button).</summary>
    Pressable? StartButton();
    /// <summary>A key while the focus is on the screen itself.</summary>
    void Key(NavKey key);
    /// <summary>An arrow from one of the screen's buttons: where it leads, or null to move by place.</summary>
    Pressable? Arrow(Pressable from, NavKey key);
    /// <summary>Whether the screen shows its own focus (the board's cursor).</summary>
    void ShowFocus(bool shown);
    /// <summary>Brings a button of the screen into view (the map scrolls to it).</summary>
    void Reveal(Pressable button);
    /// <summary>Puts the screen's own focus on the board cell of that order number (a tutorial's taught swap).</summary>
    void Aim(int cell);
}

/// <summary>
/// Something that, while it is up, takes every key for its own buttons and lets none reach what
/// lies under it: a popup, a tutorial step that explains, an advert.
/// </summary>
public interface IKeyHolder
{
    /// <summary>True while it holds the keys.</summary>
    bool HoldsKeys { get; }
    GameObject gameObject { get; }
}

/// <summary>
/// Something on show that says where the player acts next (a tutorial step): when it comes, the
/// focus goes to the button it points at, or the board's cursor to the cell it teaches.
/// </summary>
public interface IFocusGuide
{
    Pressable? GuidedButton { get; }
    /// <summary>Order number of the board cell to start from, or null.</summary>
    int? GuidedCell { get; }
}

/// <summary>Marks the button a popup's focus starts on when it is not its way out (the level popup's "Play", a tutorial step's "Next").</summary>
public sealed class FocusStart : Behaviour { }

/// <summary>The screens that take keys, newest last.</summary>
sealed class KeyNavigators
{
    readonly List<IKeyNavigator> all = new();

    public static KeyNavigators Of(GameHost host)
    {
        var list = host.Singleton<KeyNavigators>();
        if (list == null) host.SetSingleton(list = new KeyNavigators());
        return list;
    }

    public void Add(IKeyNavigator n) { all.Remove(n); all.Add(n); }
    public void Remove(IKeyNavigator n) => all.Remove(n);
    public IKeyNavigator? Current => all.Count > 0 ? all[^1] : null;
}

/// <summary>The key holders and focus guides that are up, each in the order they came.</summary>
sealed class FocusParties
{
    readonly List<IKeyHolder> holders = new();
    readonly List<IFocusGuide> guides = new();

    public static FocusParties Of(GameHost host)
    {
        var list = host.Singleton<FocusParties>();
        if (list == null) host.SetSingleton(list = new FocusParties());
        return list;
    }

    public void Add(IKeyHolder h) { holders.Remove(h); holders.Add(h); }
    public void Remove(IKeyHolder h) => holders.Remove(h);
    public void Add(IFocusGuide g) { guides.Remove(g); guides.Add(g); }
    public void Remove(IFocusGuide g) => guides.Remove(g);

    public IFocusGuide? Guide => guides.Count > 0 ? guides[^1] : null;

    // The one drawn on top: the higher layer, then the higher order, then the one that came last.
    public IKeyHolder? Top()
    {
        IKeyHolder? best = null;
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        foreach (var h in holders)
        {
            if (!h.HoldsKeys) continue;
            var o = h.gameObject;
            int layer = SortingLayers.IndexOf(o.sortingLayer), order = o.sortingOrder;
            if (best == null || layer > bestLayer || (layer == bestLayer && order >= bestOrder))
            {
                best = h; bestLayer = layer; bestOrder = order;
            }
        }
        return best;
    }
}

/// <summary>
/// Keyboard and gamepad focus, one rule for every screen, popup, tutorial step and advert: the
/// focus moves over what can be pressed (<see cref="Pressable"/>: buttons, a step's "Next")
/// of the topmost key holder (<see cref="IKeyHolder"/>), or of the screen when none is up, in
/// reading order (rows from the top, left to right) with Tab and the shoulder buttons, by place
/// with the arrows, and Enter presses the focused one as a tap would. A holder's focus starts on
/// its <see cref="FocusStart"/> button, else on the button the back key presses (its way out, so
/// that nothing is bought or left by accident), else on its first button. A tutorial step that
/// points somewhere (<see cref="IFocusGuide"/>) takes the focus there when it comes. The focused
/// button wears a ring. The ring shows only while the keys are in use: the first key after the
/// mouse shows where the focus is, and a press of the pointer hides it again.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    public static KeyboardFocus? instance => GameHost.CurrentOrNull?.Singleton<KeyboardFocus>();

    /// <summary>The keys are in use: the focus is shown and keys act.</summary>
    public bool keyboardMode { get; private set; }
    /// <summary>The focused button; null while the focus is on the screen itself (the board) or nowhere.</summary>
    public Pressable? focused { get; private set; }
    /// <summary>The focus is on the screen itself: the board's cursor takes the keys.</summary>
    public bool onScreen { get; private set; }

    bool scopeKnown;
    GameObject? scope;
    Pressable? savedScreenButton;
    bool savedOnScreen;
    IKeyNavigator? shownNavigator;
    IFocusGuide? followedGuide;
    FocusRing? ring;

    protected internal override void Awake() => host.KeepFirst(this);

    /// <summary>The object holding the keys now (an advert, a popup, a tutorial step that explains), or null when the screen has them.</summary>
    public static GameObject? Holder() => FocusParties.Of(GameHost.Current).Top()?.gameObject;

    /// <summary>The things the focus visits: those of <paramref name="holder"/>, or of the screen when null, in reading order.</summary>
    public static List<Pressable> Order(GameObject? holder)
    {
        var host = GameHost.Current;
        var found = new List<Pressable>();
        float halfHeight = Canvas.Width * host.screenHeight / host.screenWidth * 0.5f;
        foreach (var root in host.scenes.AllRoots()) Collect(root, found);
        found.RemoveAll(b => !Focusable(b, holder, halfHeight));
        return ReadingOrder(found, holder);
    }

    static void Collect(GameObject o, List<Pressable> into)
    {
        if (!o.activeSelfFlag || o.IsDestroyed) return;
        foreach (var b in o.Behaviours) if (b is Pressable p && p.isActiveAndEnabled && p.focusable) into.Add(p);
        foreach (var c in o.Children) Collect(c, into);
    }

    /// <summary>The key holder a button belongs to: the nearest one round it that holds the keys, or null for the screen.</summary>
    static GameObject? OwnerOf(Pressable b)
    {
        for (var o = b.gameObject; o != null; o = o.parent)
            foreach (var behaviour in o.Behaviours)
                if (behaviour is IKeyHolder { HoldsKeys: true }) return o;
        return null;
    }

    static bool Focusable(Pressable b, GameObject? holder, float halfHeight)
    {
        if (!b.CanPress || b.gameObject.GetComponentInParents<Canvas>() == null) return false;
        if (OwnerOf(b) != holder) return false;
        // Only what can be seen: a button scrolled out of the map's view is not a stop.
        var p = b.gameObject.position;
        var s = b.gameObject.lossyScale;
        float w = b.size.X * MathF.Abs(s.X) * 0.5f, h = b.size.Y * MathF.Abs(s.Y) * 0.5f;
        return p.X + w > -Canvas.Width * 0.5f && p.X - w < Canvas.Width * 0.5f && p.Y + h > -halfHeight && p.Y - h < halfHeight;
    }

    /// <summary>Rows from the top (buttons within half a row's height of each other share one), each left to right.</summary>
    static List<Pressable> ReadingOrder(List<Pressable> buttons, GameObject? holder)
    {
        const float SameRow = 30f;
        var places = buttons.ToDictionary(b => b, b => Layout(b, holder));
        var byHeight = buttons.OrderByDescending(b => places[b].Y).ToList();
        var result = new List<Pressable>(buttons.Count);
        int k = 0;
        while (k < byHeight.Count)
        {
            float top = places[byHeight[k]].Y;
            int end = k;
            while (end < byHeight.Count && top - places[byHeight[end]].Y <= SameRow) end++;
            result.AddRange(byHeight.GetRange(k, end - k).OrderBy(b => places[b].X));
            k = end;
        }
        return result;
    }

    // Where a button stands in its holder's own layout, whatever size the holder has grown to
    // so far: a popup on its way in still reads in the order it will have when open.
    static Vector3 Layout(Pressable b, GameObject? holder)
    {
        if (holder == null) return b.gameObject.position;
        var at = Vector3.Zero;
        for (var o = b.gameObject; o != null && o != holder; o = o.parent) at += o.localPosition;
        return at;
    }

    /// <summary>Where the focus of a key holder starts: its marked button, else its way out, else its first button.</summary>
    public static Pressable? HolderStart(GameObject holder, List<Pressable> order)
    {
        var marked = order.FirstOrDefault(b => b.GetComponent<FocusStart>() != null);
        if (marked != null) return marked;
        if (holder.GetComponent<Popup>()?.onBack?.Target is Pressable back && order.Contains(back)) return back;
        return order.Count > 0 ? order[0] : null;
    }

    /// <summary>Hands the focus to the screen itself (the board), when it is a stop and nothing holds the keys.</summary>
    public void FocusScreen()
    {
        if (Holder() != null || KeyNavigators.Of(host).Current is not { IsStop: true }) return;
        onScreen = true;
        focused = null;
    }

    static IKeyNavigator? Navigator(GameObject? holder) => holder == null ? KeyNavigators.Of(GameHost.Current).Current : null;

    protected internal override void Update()
    {
        if (host.pointer.pressedThisFrame) keyboardMode = false;
        NavKey? key = Transition.InProgress ? null : host.navigation.pressedThisFrame;
        var top = Holder();
        var navigator = Navigator(top);
        if (!keyboardMode)
        {
            if (key == null)
            {
                Show(navigator);
                return;
            }
            // The first key shows where the focus is, from the start of the screen or holder.
            keyboardMode = true;
            scopeKnown = false;
            focused = null;
            onScreen = false;
            savedScreenButton = null;
            savedOnScreen = false;
            followedGuide = null;
            var first = Order(top);
            Settle(top, navigator, first);
            Follow(top, navigator, first);
            Show(navigator);
            return;
        }
        var order = Order(top);
        Settle(top, navigator, order);
        Follow(top, navigator, order);
        if (key is NavKey k) Act(k, navigator, order);
        Show(navigator);
    }

    // Keeps the focus on something that is there: a new holder starts its own focus, one that
    // has gone gives the screen's back, and a button that went away hands the focus to the start.
    void Settle(GameObject? top, IKeyNavigator? navigator, List<Pressable> order)
    {
        if (!scopeKnown || top != scope)
        {
            if (scopeKnown && scope == null)
            {
                savedScreenButton = focused;
                savedOnScreen = onScreen;
            }
            scope = top;
            scopeKnown = true;
            focused = null;
            onScreen = false;
            if (top == null && (savedOnScreen || savedScreenButton != null))
            {
                onScreen = savedOnScreen && navigator is { IsStop: true };
                focused = onScreen ? null : savedScreenButton;
            }
        }
        if (onScreen && navigator is { IsStop: true }) return;
        if (focused != null && order.Contains(focused)) return;
        onScreen = false;
        focused = null;
        if (top != null)
        {
            focused = HolderStart(top, order);
            return;
        }
        if (navigator?.StartButton() is { } start)
        {
            // The screen's start may lie out of view (a map scrolled away): it is brought in.
            navigator.Reveal(start);
            if (Order(null).Contains(start))
            {
                focused = start;
                return;
            }
        }
        if (navigator is { IsStop: true }) onScreen = true;
        else focused = order.Count > 0 ? order[0] : null;
    }

    // A guide that has just come takes the focus where it points, once; one that points at
    // nothing reachable yet (a popup over it) is tried again until it can.
    void Follow(GameObject? top, IKeyNavigator? navigator, List<Pressable> order)
    {
        var guide = FocusParties.Of(host).Guide;
        if (guide == null || guide == followedGuide) return;
        if (guide.GuidedButton is { } button)
        {
            if (!order.Contains(button)) return;
            focused = button;
            onScreen = false;
        }
        else if (guide.GuidedCell is int cell)
        {
            if (top != null || navigator is not { IsStop: true }) return;
            navigator.Aim(cell);
            onScreen = true;
            focused = null;
        }
        followedGuide = guide;
    }

    void Act(NavKey key, IKeyNavigator? navigator, List<Pressable> order)
    {
        bool stop = navigator is { IsStop: true };
        switch (key)
        {
            case NavKey.Next:
            case NavKey.Previous:
                Cycle(key == NavKey.Next ? 1 : -1, stop, order);
                return;
            case NavKey.Confirm:
                if (onScreen) navigator!.Key(key);
                else if (focused != null && focused.CanPress) focused.KeyPress();
                return;
        }
        if (onScreen)
        {
            navigator!.Key(key);
            return;
        }
        if (focused == null) return;
        var next = navigator?.Arrow(focused, key) ?? ByPlace(focused.gameObject.position, key, order, focused, stop ? navigator!.StopPlace : null);
        if (next == null && stop && ByPlaceIsStop(focused.gameObject.position, key, order, focused, navigator!.StopPlace))
        {
            onScreen = true;
            focused = null;
        }
        else if (next != null) focused = next;
    }

    void Cycle(int step, bool stop, List<Pressable> order)
    {
        // The screen's own stop comes first, before its buttons.
        int count = order.Count + (stop ? 1 : 0);
        if (count == 0) return;
        int at = onScreen ? 0 : focused != null ? order.IndexOf(focused) + (stop ? 1 : 0) : -1;
        int to = ((at < 0 ? (step > 0 ? -1 : 0) : at) + step + count) % count;
        if (stop && to == 0)
        {
            onScreen = true;
            focused = null;
        }
        else
        {
            onScreen = false;
            focused = order[to - (stop ? 1 : 0)];
        }
    }

    static Vector2 Direction(NavKey key) => key switch
    {
        NavKey.Up => new Vector2(0, 1), NavKey.Down => new Vector2(0, -1), NavKey.Left => new Vector2(-1, 0), _ => new Vector2(1, 0),
    };

    // The nearest thing that way: distance along the arrow plus twice the distance across it.
    static float Score(Vector3 from, Vector3 to, Vector2 d)
    {
        var v = new Vector2(to.X - from.X, to.Y - from.Y);
        float along = Vector2.Dot(v, d);
        if (along <= 1f) return float.PositiveInfinity;
        return along + 2f * MathF.Abs(v.X * d.Y - v.Y * d.X);
    }

    /// <summary>The button nearest <paramref name="from"/> in the arrow's direction, or null (also when the screen's own stop is nearer).</summary>
    public static Pressable? ByPlace(Vector3 from, NavKey key, List<Pressable> order, Pressable? except, Vector3? stopPlace = null)
    {
        var d = Direction(key);
        Pressable? best = null;
        float bestScore = stopPlace is Vector3 s ? Score(from, s, d) : float.PositiveInfinity;
        foreach (var b in order)
        {
            if (b == except) continue;
            float score = Score(from, b.gameObject.position, d);
            if (score < bestScore) { best = b; bestScore = score; }
        }
        return best;
    }

    static bool ByPlaceIsStop(Vector3 from, NavKey key, List<Pressable> order, Pressable except, Vector3 stopPlace)
        => float.IsFinite(Score(from, stopPlace, Direction(key))) && ByPlace(from, key, order, except, stopPlace) == null;

    void Show(IKeyNavigator? navigator)
    {
        bool ringShown = keyboardMode && focused != null && !onScreen;
        if (ringShown)
        {
            if (ring == null || !ring.alive) ring = FocusRing.Create();
            ring.Follow(focused!);
        }
        else if (ring != null && ring.alive) ring.gameObject.SetActive(false);

        if (shownNavigator != null && shownNavigator != navigator) shownNavigator.ShowFocus(false);
        shownNavigator = navigator;
        navigator?.ShowFocus(keyboardMode && onScreen);
    }
}

/// <summary>The ring round the focused button: a bright band inside a dark one, clear on light and dark alike.</summary>
public sealed class FocusRing : Behaviour
{
    public const string ObjectName = "FocusRing";
    public static readonly Tint Bright = Tint.Rgb(255, 224, 64);
    public static readonly Tint Dark = Tint.Rgb(50, 16, 44, 230);
    const float Gap = 8f, Outer = 11f, Inner = 6f;

    readonly UIImage[] outer = new UIImage[4], inner = new UIImage[4];

    public static FocusRing Create()
    {
        var o = new GameObject(ObjectName);
        var ring = o.AddComponent<FocusRing>();
        // The dark edges first, so that the bright band lies on top of them at the corners.
        for (int k = 0; k < 4; k++) ring.outer[k] = Bar(o, "Edge" + k, Dark);
        for (int k = 0; k < 4; k++) ring.inner[k] = Bar(o, "Band" + k, Bright);
        return ring;
    }

    static UIImage Bar(GameObject parent, string name, Tint colour)
    {
        var o = new GameObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        var img = o.AddComponent<UIImage>();
        img.color = colour;
        img.cornerRadius = 3f;
        return img;
    }

    /// <summary>Puts the ring round <paramref name="button"/>: drawn with it, just above its pictures.</summary>
    public void Follow(Pressable button)
    {
        var o = gameObject;
        if (o.parent != button.gameObject)
        {
            o.SetParent(button.gameObject, keepWorldPosition: false);
            o.localPosition = Vector3.Zero;
            o.localScale = Vector3.One;
            o.localRotation = 0f;
        }
        if (!o.activeSelfFlag) o.SetActive(true);
        o.SetAsLastSibling();
        Layout(o, button.gameObject, button.size + new Vector2(2 * Gap, 2 * Gap));
    }

    void Layout(GameObject o, GameObject owner, Vector2 size)
    {
        o.sortingLayer = owner.sortingLayer;
        o.sortingOrder = owner.sortingOrder;
        Place(outer, size, Outer);
        Place(inner, size, Inner);
        foreach (var img in outer.Concat(inner))
        {
            img.gameObject.sortingLayer = owner.sortingLayer;
            img.gameObject.sortingOrder = owner.sortingOrder;
        }
    }

    // Four bars round a box of <paramref name="size"/>, each <paramref name="thick"/> wide, centred on its edge.
    static void Place(UIImage[] bars, Vector2 size, float thick)
    {
        float hw = size.X / 2, hh = size.Y / 2;
        (Vector2 at, Vector2 wh)[] sides =
        {
            (new Vector2(0, hh), new Vector2(size.X + thick, thick)),
            (new Vector2(0, -hh), new Vector2(size.X + thick, thick)),
            (new Vector2(-hw, 0), new Vector2(thick, size.Y + thick)),
            (new Vector2(hw, 0), new Vector2(thick, size.Y + thick)),
        };
        for (int k = 0; k < 4; k++)
        {
            bars[k].gameObject.localPosition = new Vector3(sides[k].at, 0);
            bars[k].size = sides[k].wh;
        }
    }
}
