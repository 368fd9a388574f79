namespace Orchardly.Platform;

/// <summary>
/// What a keyboard or a gamepad asks of the interface, whatever key or button the host read it
/// from: move the focus or the board's cursor, step to the next or the previous button, press.
/// The back key stays on <see cref="PointerInput.Back"/>, where the touch screen's back key is.
/// </summary>
public enum NavKey { Up, Down, Left, Right, Next, Previous, Confirm }

/// <summary>
/// The navigation keys of one host, sampled once per frame like the pointer. Hosts feed the
/// presses they saw; at most one is taken per frame and the rest wait for the next frames, so
/// that keys pressed in a burst (a script, a quick player) each count once and in order.
/// </summary>
public sealed class NavigationInput
{
    readonly Queue<NavKey> pending = new();

    /// <summary>The key taken this frame, or null.</summary>
    public NavKey? pressedThisFrame { get; private set; }

    /// <summary>Frame count of the last key taken; 0 before any.</summary>
    public long lastKeyFrame { get; private set; }

    public void Press(NavKey key)
    {
        // A held key or a stuck pad must not pile up minutes of presses.
        if (pending.Count < 16) pending.Enqueue(key);
    }

    internal void Sample(long frame)
    {
        pressedThisFrame = null;
        if (pending.Count == 0) return;
        pressedThisFrame = pending.Dequeue();
        lastKeyFrame = frame;
    }

    internal bool HasPending => pending.Count > 0;

    /// <summary>True when this frame's key is <paramref name="key"/>.</summary>
    public bool Pressed(NavKey key) => pressedThisFrame == key;
}
