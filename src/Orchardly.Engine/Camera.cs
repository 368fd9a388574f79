using System.Numerics;

namespace Orchardly.Platform;

/// <summary>
/// The main camera: orthographic, looking down the z axis at <see cref="position"/>, showing
/// <see cref="orthographicSize"/> world units from the centre to the top edge. Screen positions
/// are pixels of the game's view with the origin at the top-left corner, y pointing down.
/// </summary>
public sealed class Camera
{
    readonly GameHost host;

    public Vector3 position;
    public float orthographicSize = 8.6f;
    public (byte r, byte g, byte b) background = (40, 30, 60);

    internal Camera(GameHost host) => this.host = host;

    public static Camera main => GameHost.Current.camera;

    public float pixelWidth => host.screenWidth;
    public float pixelHeight => host.screenHeight;
    public float aspect => host.screenWidth / (float)host.screenHeight;

    /// <summary>Half the visible width in world units.</summary>
    public float halfWidth => orthographicSize * aspect;

    /// <summary>World units per screen pixel.</summary>
    public float unitsPerPixel => 2f * orthographicSize / host.screenHeight;

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        float upp = unitsPerPixel;
        return new Vector3(
            position.X + (screen.X - host.screenWidth * 0.5f) * upp,
            position.Y + (host.screenHeight * 0.5f - screen.Y) * upp,
            0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        float ppu = 1f / unitsPerPixel;
        return new Vector2(
            host.screenWidth * 0.5f + (world.X - position.X) * ppu,
            host.screenHeight * 0.5f - (world.Y - position.Y) * ppu);
    }
}

/// <summary>
/// The primary pointer (mouse button or first touch) and the back key, sampled once per frame.
/// Hosts feed events in; game code reads the sampled state.
/// </summary>
public sealed class PointerInput
{
    // Events fed by the host since the last sample.
    readonly Queue<(Kind kind, Vector2 at)> pending = new();
    int backPending;
    float wheelPending;
    bool held;

    enum Kind { Press, Move, Release }

    /// <summary>Pointer position in screen pixels (top-left origin).</summary>
    public Vector2 position { get; private set; }
    public bool pressedThisFrame { get; private set; }
    public bool releasedThisFrame { get; private set; }
    public bool isDown => held;
    public bool backPressedThisFrame { get; private set; }
    /// <summary>Wheel movement this frame, in notches, positive away from the player.</summary>
    public float wheel { get; private set; }

    public void Press(Vector2 at) => pending.Enqueue((Kind.Press, at));
    public void MoveTo(Vector2 at) => pending.Enqueue((Kind.Move, at));
    public void Release(Vector2 at) => pending.Enqueue((Kind.Release, at));
    /// <summary>One press of the back key; two in one frame are played on two frames.</summary>
    public void Back() => backPending++;
    public void Wheel(float notches) => wheelPending += notches;

    /// <summary>
    /// The frame's input step. At most one press or release is taken per frame, and pointer
    /// moves queued after it wait for the next frame, so that a scripted press, drag and release
    /// plays out over frames the way a hand would.
    /// </summary>
    internal void Sample()
    {
        pressedThisFrame = releasedThisFrame = false;
        backPressedThisFrame = backPending > 0;
        if (backPending > 0) backPending--;
        wheel = wheelPending;
        wheelPending = 0f;
        while (pending.Count > 0)
        {
            var (kind, at) = pending.Dequeue();
            position = at;
            if (kind == Kind.Press) { pressedThisFrame = true; held = true; break; }
            if (kind == Kind.Release) { releasedThisFrame = true; held = false; break; }
        }
    }

    internal bool HasPending => pending.Count > 0 || backPending > 0;
}

/// <summary>Unity-style reads of the pointer for game code.</summary>
public static class Input
{
    public static bool GetMouseButtonDown(int button) => button == 0 && GameHost.Current.pointer.pressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && GameHost.Current.pointer.releasedThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && GameHost.Current.pointer.isDown;
    public static Vector2 mousePosition => GameHost.Current.pointer.position;
    public static bool backKeyDown => GameHost.Current.pointer.backPressedThisFrame;
}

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
