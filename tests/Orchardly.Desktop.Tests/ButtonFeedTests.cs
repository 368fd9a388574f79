using Orchardly.Desktop;
using Raylib_cs;

namespace Orchardly.Desktop.Tests;

public class ButtonFeedTests
{
    // A frame: the window library's button state ("D" down, "U" up), then the window system's
    // events since the last frame ("d" press, "u" release). Fed: "P" press, "R" release.
    static string Feed(params string[] frames)
    {
        var feed = new ButtonFeed();
        var fed = new List<bool>();
        foreach (var f in frames)
        {
            bool down = f[0] == 'D';
            feed.Step(down, f.Skip(1).Select(c => c == 'd'), fed);
        }
        return string.Concat(fed.Select(d => d ? 'P' : 'R'));
    }

    [Theory]
    // A quick click between two polls: the library never sees it, the stream has both.
    [InlineData("PR", "Udu")]
    // Its press arrives before the frame's read, its release after: fed once the pair is whole.
    [InlineData("PR", "Ud", "Uu")]
    // Two quick clicks between two polls.
    [InlineData("PRPR", "Ududu")]
    // A slow click, seen by both: fed once, not twice.
    [InlineData("PR", "Ud", "D", "Du", "U")]
    [InlineData("PR", "Dd", "D", "D", "Uu")]
    // The library ahead of the stream: the stream's late copy adds nothing.
    [InlineData("PR", "D", "Dd", "U", "Uu")]
    // No stream at all (Windows, macOS): the library's changes alone.
    [InlineData("PR", "D", "D", "U")]
    // Held, then let go and pressed again between two polls: release and press.
    [InlineData("PRP", "Dd", "Dud", "D")]
    // A drag: one press, one release, whatever the frames between.
    [InlineData("PR", "Dd", "D", "D", "D", "D", "Uu")]
    // A lone press the library never shows (on another window) is forgotten, and a later
    // release does not make a click of it.
    [InlineData("", "Ud", "U", "U", "U", "Uu")]
    // Nothing happens: nothing is fed.
    [InlineData("", "U", "U")]
    public void Every_click_is_fed_once_as_a_press_then_a_release(string expected, params string[] frames)
    {
        Assert.Equal(expected, Feed(frames));
    }

    [Fact]
    public void A_click_within_one_frame_presses_a_button_in_the_game()
    {
        // The game side: both events queued in one frame play as a press, then a release on the
        // next frame, and the press reaches the button under it.
        using var host = new HeadlessHost();
        var fed = new List<bool>();
        new ButtonFeed().Step(false, new[] { true, false }, fed);
        var at = new System.Numerics.Vector2(360, 640);
        foreach (var down in fed) { if (down) host.pointer.Press(at); else host.pointer.Release(at); }
        var button = new GameObject("Button").AddComponent<AnimatedButton>();
        button.size = new System.Numerics.Vector2(200, 200);
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        host.Frame();
        Assert.True(host.pointer.pressedThisFrame);
        host.Frame();
        Assert.True(host.pointer.releasedThisFrame);
        host.Frames(10);
        Assert.Equal(1, clicks);
    }
}
