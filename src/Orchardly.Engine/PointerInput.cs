using System.Numerics;

namespace Orchardly.Platform;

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
