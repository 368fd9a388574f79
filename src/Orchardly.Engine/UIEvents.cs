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

    // Sealed: the host's index of targets is kept by these two. A target that must tidy up
    // when it goes (a press it still holds) does so in StoppedTakingPresses.
    protected internal sealed override void OnEnable() => host.pointerTargets.Add(this);
    protected internal sealed override void OnDisable()
    {
        host.pointerTargets.Remove(this);
        StoppedTakingPresses();
    }

    /// <summary>The target was switched off or is going: it takes no more presses.</summary>
    protected virtual void StoppedTakingPresses() { }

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

/// <summary>
/// The pointer targets of one host and the dispatch of presses to them. The live targets are
/// kept in an index as they are enabled and disabled, so a press looks only at those, never at
/// the whole scene.
/// </summary>
public sealed class PointerTargets
{
    readonly GameHost host;
    readonly List<PointerTarget> all = new();
    readonly List<PointerTarget> hits = new();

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

    /// <summary>The screen position of a canvas point: the other way round from <see cref="ScreenToCanvas"/>.</summary>
    public Vector2 CanvasToScreen(Vector3 canvas)
    {
        float s = host.screenWidth / Canvas.Width;
        return new Vector2(host.screenWidth * 0.5f + canvas.X * s, host.screenHeight * 0.5f - canvas.Y * s);
    }

    /// <summary>
    /// The target a press at the screen position would reach, or null: of the live targets under
    /// it, the one on the highest layer and order, and among equals the one latest in the tree
    /// (it draws on top).
    /// </summary>
    public PointerTarget? At(Vector2 screen)
    {
        if (all.Count == 0) return null;
        var p = ScreenToCanvas(screen);
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        hits.Clear();
        foreach (var t in all)
        {
            if (!t.live || !t.Contains(p)) continue;
            var o = t.gameObject;
            int layer = SortingLayers.IndexOf(o.sortingLayer), order = o.sortingOrder;
            if (layer > bestLayer || (layer == bestLayer && order > bestOrder))
            {
                hits.Clear();
                bestLayer = layer;
                bestOrder = order;
            }
            if (layer == bestLayer && order == bestOrder) hits.Add(t);
        }
        if (hits.Count == 0) return null;
        var hit = hits[0];
        for (int k = 1; k < hits.Count; k++)
            if (TreeOrder.Compare(host, hits[k], hit) > 0) hit = hits[k];
        hits.Clear();
        return hit;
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

/// <summary>Where behaviours stand in the scene's walk: roots in order (the scene's, then the kept ones), each object before its children, behaviours in their object's order.</summary>
internal static class TreeOrder
{
    public static int Compare(GameHost host, Behaviour a, Behaviour b)
    {
        if (a == b) return 0;
        var oa = a.gameObject;
        var ob = b.gameObject;
        if (oa == ob) return oa.behaviours.IndexOf(a).CompareTo(oa.behaviours.IndexOf(b));
        int da = Depth(oa), db = Depth(ob);
        var x = oa;
        var y = ob;
        // An ancestor comes before everything under it.
        while (da > db) { x = x.parentObject!; da--; }
        while (db > da) { y = y.parentObject!; db--; }
        if (x == ob) return 1;
        if (y == oa) return -1;
        while (x.parentObject != y.parentObject) { x = x.parentObject!; y = y.parentObject!; }
        var parent = x.parentObject;
        if (parent != null) return parent.children.IndexOf(x).CompareTo(parent.children.IndexOf(y));
        return RootKey(host, x).CompareTo(RootKey(host, y));
    }

    static int Depth(GameObject o)
    {
        int d = 0;
        for (var p = o.parentObject; p != null; p = p.parentObject) d++;
        return d;
    }

    static (int, int) RootKey(GameHost host, GameObject root) => (root.persistent ? 1 : 0, host.scenes.RootIndex(root));
}
