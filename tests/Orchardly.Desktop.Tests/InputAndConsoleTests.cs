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

public class ConsoleTests
{
    [Theory]
    [InlineData(false, LogChannel.Normal, "", "")]
    [InlineData(true, LogChannel.Normal, "screen 960, 540", "")]
    [InlineData(false, LogChannel.Warning, "", "no sound device: playing without sound")]
    [InlineData(false, LogChannel.Error, "", "save file broken")]
    [InlineData(true, LogChannel.Error, "", "save file broken")]
    public void Debug_lines_show_only_when_verbose_and_problems_always_go_to_the_error_stream(bool verbose, LogChannel channel, string expectOut, string expectErr)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var text = channel switch { LogChannel.Normal => "screen 960, 540", LogChannel.Warning => "no sound device: playing without sound", _ => "save file broken" };
        new ConsoleEcho(verbose, output, errors).Write(new LogLine(channel, text));
        Assert.Equal(expectOut, output.ToString().Trim());
        Assert.Equal(expectErr, errors.ToString().Trim());
    }

    [Fact]
    public void A_damaged_settings_file_found_while_the_host_is_built_is_reported_on_the_console()
    {
        var config = Directory.CreateTempSubdirectory("orchardly-config-").FullName;
        var data = Directory.CreateTempSubdirectory("orchardly-data-").FullName;
        File.WriteAllText(Path.Combine(config, "settings.json"), "{ not json");
        var output = new StringWriter();
        var errors = new StringWriter();
        using (new DesktopHost(1, null, new ConsoleEcho(false, output, errors), config, data))
        {
            var reported = errors.ToString();
            Assert.Contains("settings", reported);
            Assert.Contains(Path.Combine(config, "settings.json"), reported);
        }
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData(TraceLogLevel.Info, false, LogChannel.Normal)]
    [InlineData(TraceLogLevel.Debug, false, LogChannel.Normal)]
    [InlineData(TraceLogLevel.Warning, false, LogChannel.Warning)]
    [InlineData(TraceLogLevel.Warning, true, LogChannel.Normal)]
    [InlineData(TraceLogLevel.Error, false, LogChannel.Error)]
    [InlineData(TraceLogLevel.Error, true, LogChannel.Error)]
    [InlineData(TraceLogLevel.Fatal, false, LogChannel.Error)]
    public void Raylib_lines_keep_their_weight_except_its_warnings_about_a_missing_sound_device(TraceLogLevel level, bool openingAudio, LogChannel channel)
    {
        Assert.Equal(channel, NativeLog.Channel(level, openingAudio));
    }
}

public class KeyMeaningTests
{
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
        if (action == KeyboardInput.KeyAction.Navigate) Assert.Equal(nav, gotKey);
    }
}
