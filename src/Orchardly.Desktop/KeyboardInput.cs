using Orchardly.Platform;
using Raylib_cs;

namespace Orchardly.Desktop;

/// <summary>
/// The keyboard and the first gamepad as the game's navigation keys and back key. Keys are read
/// from Raylib's queue of presses, so a tap that goes down and up within one displayed frame
/// still counts once; a held arrow repeats at the system's rate.
///   arrows, d-pad, left stick      move the focus or the board's cursor
///   Enter, keypad Enter, Space, A  press / take hold of a piece
///   Tab, right shoulder            next button;  Shift+Tab, left shoulder  previous button
///   Escape, Backspace, B, Start    back
///   F11, Alt+Enter                 full screen (that Enter presses nothing)
/// This is the one reader of Raylib's queue of key presses: a key taken from it is gone for
/// any other reader.
/// </summary>
public sealed class KeyboardInput
{
    const float StickPress = 0.6f, StickRelease = 0.3f;
    readonly bool[] stickHeld = new bool[4];

    /// <summary>What a key from the queue does.</summary>
    public enum KeyAction { None, Navigate, Back, FullScreen }

    /// <summary>The meaning of one pressed key, with Alt and Shift as they were then.</summary>
    public static (KeyAction action, NavKey key) Meaning(KeyboardKey key, bool alt, bool shift)
    {
        if (WindowState.IsToggle(key, alt)) return (KeyAction.FullScreen, default);
        return key switch
        {
            KeyboardKey.Up => (KeyAction.Navigate, NavKey.Up),
            KeyboardKey.Down => (KeyAction.Navigate, NavKey.Down),
            KeyboardKey.Left => (KeyAction.Navigate, NavKey.Left),
            KeyboardKey.Right => (KeyAction.Navigate, NavKey.Right),
            KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => (KeyAction.Navigate, NavKey.Confirm),
            KeyboardKey.Tab => (KeyAction.Navigate, shift ? NavKey.Previous : NavKey.Next),
            KeyboardKey.Escape or KeyboardKey.Backspace => (KeyAction.Back, default),
            _ => (KeyAction.None, default),
        };
    }

    public void Feed(GameHost host, Action? toggleFullScreen = null)
    {
        var keys = host.navigation;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // Alt counts as held for Enter when it is down, or was pressed before it in this frame's queue (a quick chord).
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            var (action, nav) = Meaning(key, alt, shift);
            switch (action)
            {
                case KeyAction.Navigate: keys.Press(nav); break;
                // The same back key as a held Escape reads elsewhere; two in one frame are one.
                case KeyAction.Back: host.pointer.Back(); break;
                case KeyAction.FullScreen: toggleFullScreen?.Invoke(); break;
            }
        }
        // Repeats of a held arrow (the first press came through the queue above).
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Up)) keys.Press(NavKey.Up);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Down)) keys.Press(NavKey.Down);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) keys.Press(NavKey.Left);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) keys.Press(NavKey.Right);

        if (!Raylib.IsGamepadAvailable(0)) return;
        Pad(GamepadButton.LeftFaceUp, () => keys.Press(NavKey.Up));
        Pad(GamepadButton.LeftFaceDown, () => keys.Press(NavKey.Down));
        Pad(GamepadButton.LeftFaceLeft, () => keys.Press(NavKey.Left));
        Pad(GamepadButton.LeftFaceRight, () => keys.Press(NavKey.Right));
        Pad(GamepadButton.RightFaceDown, () => keys.Press(NavKey.Confirm));
        Pad(GamepadButton.RightTrigger1, () => keys.Press(NavKey.Next));
        Pad(GamepadButton.LeftTrigger1, () => keys.Press(NavKey.Previous));
        Pad(GamepadButton.RightFaceRight, host.pointer.Back);
        Pad(GamepadButton.MiddleRight, host.pointer.Back);
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        Stick(0, -y, NavKey.Up, keys);
        Stick(1, y, NavKey.Down, keys);
        Stick(2, -x, NavKey.Left, keys);
        Stick(3, x, NavKey.Right, keys);
    }

    static void Pad(GamepadButton button, Action press)
    {
        if (Raylib.IsGamepadButtonPressed(0, button)) press();
    }

    // The stick presses once when pushed past most of its way, and again only after it has come back.
    void Stick(int slot, float amount, NavKey key, NavigationInput keys)
    {
        if (!stickHeld[slot] && amount > StickPress)
        {
            stickHeld[slot] = true;
            keys.Press(key);
        }
        else if (stickHeld[slot] && amount < StickRelease) stickHeld[slot] = false;
    }
}
