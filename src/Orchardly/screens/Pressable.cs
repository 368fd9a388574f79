namespace Orchardly;

/// <summary>
/// Anything on the interface a player presses: a popup's button, a tutorial step's "Next", an
/// advert's close button. The keyboard focus visits every one that takes a press now, whatever
/// its kind, and Enter presses it as a tap of the pointer would.
/// </summary>
public abstract class Pressable : PointerTarget
{
    /// <summary>False for a press area that is no button (a tutorial step's full-screen mask): the focus passes it by.</summary>
    public bool focusable = true;

    /// <summary>Takes a press now: shown, enabled, and its screen not on its way out.</summary>
    public abstract bool CanPress { get; }

    /// <summary>A press from the keys: one action, the same one a tap makes.</summary>
    public abstract void KeyPress();
}
