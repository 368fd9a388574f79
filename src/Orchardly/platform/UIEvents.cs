namespace Orchardly.Platform;

/// <summary>
/// A canvas area that takes pointer presses: the topmost target under the pointer (the one
/// drawn last) gets the press. <see cref="size"/> is in canvas units, centred on the object.
/// </summary>
public abstract class PointerTarget : Behaviour
{
    public Vector2 size = new(100f, 100f);

    /// <summary>The primary pointer went down on this target.</summary>
    public abstract void OnPointerDown();

    protected internal override void OnEnable() => host.pointerTargets.Add(this);
    protected internal override void OnDisable() => host.pointerTargets.Remove(this);

    /// <summary>True when a canvas point lies inside the area.</summary>
    public bool Contains(Vector3 canvasPoint)
    {
        var c = gameObject.position;
        var s = gameObject.lossyScale;
        return MathF.Abs(canvasPoint.X - c.X) <= size.X * MathF.Abs(s.X) * 0.5f
            && MathF.Abs(canvasPoint.Y - c.Y) <= size.Y * MathF.Abs(s.Y) * 0.5f;
    }
}

/// <summary>An area that takes presses and does nothing with them: what lies beneath gets none.</summary>
public sealed class PressBlocker : PointerTarget
{
    public override void OnPointerDown() { }
}

/// <summary>The pointer targets of one host and the dispatch of presses to them.</summary>
public sealed class PointerTargets
{
    readonly GameHost host;
    readonly List<PointerTarget> all = new();
    readonly List<PointerTarget> ordered = new();

    internal PointerTargets(GameHost host) => this.host = host;

    internal void Add(PointerTarget t) => all.Add(t);
    internal void Remove(PointerTarget t) => all.Remove(t);

    public int Count => all.Count;

    /// <summary>The canvas point under a screen position (canvas units from the centre, y up).</summary>
    public Vector3 ScreenToCanvas(Vector2 screen)
    {
        float s = Canvas.Width / host.screenWidth;
        return new Vector3((screen.X - host.screenWidth * 0.5f) * s, (host.screenHeight * 0.5f - screen.Y) * s, 0);
    }

    /// <summary>The target a press at the screen position would reach, or null.</summary>
    public PointerTarget? At(Vector2 screen)
    {
        if (all.Count == 0) return null;
        var p = ScreenToCanvas(screen);
        ordered.Clear();
        foreach (var root in host.scenes.AllRoots()) Collect(root, ordered);
        PointerTarget? hit = null;
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        foreach (var t in ordered)
        {
            if (!t.Contains(p)) continue;
            int layer = SortingLayers.IndexOf(t.gameObject.sortingLayer), order = t.gameObject.sortingOrder;
            // Later in the tree draws on top within the same layer and order.
            if (layer > bestLayer || (layer == bestLayer && order >= bestOrder))
            {
                hit = t; bestLayer = layer; bestOrder = order;
            }
        }
        return hit;
    }

    static void Collect(GameObject o, List<PointerTarget> into)
    {
        if (!o.activeSelfFlag || o.destroyed) return;
        foreach (var b in o.behaviours) if (b is PointerTarget t && t.live) into.Add(t);
        foreach (var c in o.children) Collect(c, into);
    }

    /// <summary>The frame's input step hands a press to the target under it.</summary>
    internal void Dispatch()
    {
        var pointer = host.pointer;
        if (!pointer.pressedThisFrame || all.Count == 0) return;
        var target = At(pointer.position);
        if (target == null) return;
        try { target.OnPointerDown(); }
        catch (Exception e) { host.ReportError(e); }
    }
}
