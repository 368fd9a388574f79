namespace Orchardly;

/// <summary>
/// The map with the keys: the focus starts on the current level, and the arrows walk the path
/// from level to level (up or right to the next, down or left to the one before), scrolling the
/// map so that the focused level stays in view; Enter opens its popup. Locked levels are not
/// stops. Tab reaches the map's other buttons as on any screen.
/// </summary>
public sealed class MapKeys : Behaviour, IKeyNavigator
{
    MapScene map = null!;
    int lastLevel;

    /// <summary>Room kept clear above and below a focused level: the top strip and the switches.</summary>
    public const float TopMargin = 230f, BottomMargin = 230f;

    protected internal override void Awake() => map = GetComponent<MapScene>()!;
    protected internal override void OnEnable() => KeyNavigators.Of(host).Add(this);
    protected internal override void OnDisable() => KeyNavigators.Of(host).Remove(this);

    public bool IsStop => false;
    public Vector3 StopPlace => Vector3.Zero;
    public void Key(NavKey key) { }
    public void ShowFocus(bool shown) { }
    public void Aim(int cell) { }

    /// <summary>The level button of <paramref name="level"/> when it can be opened, or null.</summary>
    Pressable? Button(int level)
    {
        if (map.levels == null || level < 1 || level >= map.levels.childCount) return null;
        var b = map.levels.GetChild(level).GetComponent<AnimatedButton>();
        return b != null && b.isActiveAndEnabled && b.interactable ? b : null;
    }

    public Pressable? StartButton()
    {
        int current = GameData.instance.GetOpendedLevel();
        return Button(lastLevel) ?? Button(Math.Min(current, Configure.instance.maxLevel));
    }

    public Pressable? Arrow(Pressable from, NavKey key)
    {
        var ui = from.GetComponent<UILevel>();
        if (ui == null) return null;
        int step = key is NavKey.Up or NavKey.Right ? 1 : -1;
        // The end of the open path: the focus stays where it is.
        var next = Button(ui.level + step) ?? from;
        Reveal(next);
        lastLevel = next.GetComponent<UILevel>()?.level ?? 0;
        return next;
    }

    /// <summary>Scrolls the map so that <paramref name="button"/> stands clear of the top strip and the switches.</summary>
    public void Reveal(Pressable button)
    {
        float half = map.canvasHeight > 0 ? map.canvasHeight * 0.5f : Canvas.Width * host.screenHeight / host.screenWidth * 0.5f;
        float y = button.gameObject.position.Y;
        float top = half - TopMargin, bottom = -half + BottomMargin;
        if (y > top) map.SetScroll(map.ScrollPosition - (y - top));
        else if (y < bottom) map.SetScroll(map.ScrollPosition + (bottom - y));
    }
}
