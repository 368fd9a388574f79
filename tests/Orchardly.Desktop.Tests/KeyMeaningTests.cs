/*
 * Checks how KeyboardInput.Meaning turns one key press, with the state of Alt and Shift, into an
 * action and a navigation key, one table row for each press.
 */
using Orchardly.Desktop;
using Raylib_cs;

namespace Orchardly.Desktop.Tests;

public class KeyMeaningTests
{
    /// <summary>
    /// A row gives the key, whether Alt and Shift are held, then the action and navigation key
    /// expected. Modifiers decide some rows: Tab gives Next, or Previous with Shift held.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Up, false, false, KeyboardInput.KeyAction.Navigate, NavKey.Up)]
    [InlineData(KeyboardKey.Left, false, false, KeyboardInput.KeyAction.Navigate, NavKey.Left)]
    [InlineData(KeyboardKey.Enter, false, false, KeyboardInput.KeyAction.Navigate, NavKey.Confirm)]
    [InlineData(KeyboardKey.KpEnter, false, false, KeyboardInput.KeyAction.Navigate, NavKey.Confirm)]
    [InlineData(KeyboardKey.Space, false, false, KeyboardInput.KeyAction.Navigate, NavKey.Confirm)]
    [InlineData(KeyboardKey.Tab, false, false, KeyboardInput.KeyAction.Navigate, NavKey.Next)]
    [InlineData(KeyboardKey.Tab, false, true, KeyboardInput.KeyAction.Navigate, NavKey.Previous)]
    [InlineData(KeyboardKey.Escape, false, false, KeyboardInput.KeyAction.Back, NavKey.Up)]
    [InlineData(KeyboardKey.Backspace, false, false, KeyboardInput.KeyAction.Back, NavKey.Up)]
    // Alt+Enter and F11 switch full screen and press nothing in the game.
    [InlineData(KeyboardKey.Enter, true, false, KeyboardInput.KeyAction.FullScreen, NavKey.Up)]
    [InlineData(KeyboardKey.F11, false, false, KeyboardInput.KeyAction.FullScreen, NavKey.Up)]
    [InlineData(KeyboardKey.A, false, false, KeyboardInput.KeyAction.None, NavKey.Up)]
    public void Each_key_of_the_queue_means_one_thing(KeyboardKey key, bool alt, bool shift, KeyboardInput.KeyAction action, NavKey nav)
    {
        var (got, gotKey) = KeyboardInput.Meaning(key, alt, shift);
        Assert.Equal(action, got);
        // The navigation key counts for Navigate alone, so the Up in the other rows only fills the
        // parameter and is not compared.
        if (action == KeyboardInput.KeyAction.Navigate) Assert.Equal(nav, gotKey);
    }
}
