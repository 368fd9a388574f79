using System.Numerics;

namespace Orchardly.Platform;

/// <summary>A rectangular touch area centred on the object (plus an offset), in its local units.</summary>
public sealed class BoxCollider2D : Behaviour, ITemplateState
{
    public Vector2 size = new(1f, 1f);
    public Vector2 offset;

    object ITemplateState.SaveTemplateState() => (enabledValue, size, offset);
    void ITemplateState.RestoreTemplateState(object saved) => (enabledValue, size, offset) = ((bool, Vector2, Vector2))saved;

    protected internal override void OnEnable() => host.colliders.Add(this);
    protected internal override void OnDisable() => host.colliders.Remove(this);

    public bool OverlapPoint(Vector3 world) => ContainsLocal(gameObject.InverseTransformPoint(world));

    internal bool ContainsLocal(Vector3 local)
        => MathF.Abs(local.X - offset.X) <= size.X * 0.5f && MathF.Abs(local.Y - offset.Y) <= size.Y * 0.5f;
}

/// <summary>The touch areas of one host and the point query over them.</summary>
public sealed class Colliders
{
    readonly List<BoxCollider2D> all = new();

    internal void Add(BoxCollider2D c) => all.Add(c);
    internal void Remove(BoxCollider2D c) => all.Remove(c);

    public int Count => all.Count;

    /// <summary>
    /// The object whose touch area contains the world point; when several do, the one drawn in
    /// front (higher layer, then higher order, then the most recently enabled).
    /// </summary>
    public GameObject? OverlapPoint(Vector3 world)
    {
        GameObject? best = null;
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        // The pieces' touch areas sit two levels under the board: the point is taken into the
        // board's space once, not once for each of them.
        GameObject? shared = null;
        Vector3 inShared = default;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var c = all[i];
            var go = c.gameObject;
            var parent = go.parentObject;
            Vector3 local;
            if (parent == null) local = go.FromParentSpace(world);
            else
            {
                var above = parent.parentObject;
                Vector3 inAbove;
                if (above == null) inAbove = world;
                else if (above == shared) inAbove = inShared;
                else
                {
                    inAbove = above.InverseTransformPoint(world);
                    shared = above;
                    inShared = inAbove;
                }
                local = go.FromParentSpace(parent.FromParentSpace(inAbove));
            }
            if (!c.ContainsLocal(local)) continue;
            int layer = SortingLayers.IndexOf(go.sortingLayer);
            if (best == null || layer > bestLayer || (layer == bestLayer && go.sortingOrder > bestOrder))
            {
                best = go; bestLayer = layer; bestOrder = go.sortingOrder;
            }
        }
        return best;
    }
}

/// <summary>Point queries for game code.</summary>
public static class Physics2D
{
    public static GameObject? OverlapPoint(Vector3 world) => GameHost.Current.colliders.OverlapPoint(world);
}
