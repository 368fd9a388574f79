using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

/// <summary>
/// The share text on the clipboard through a command-line tool: stand-in tools that take the
/// text, go at once without it (as xclip does without a display) or never answer.
/// </summary>
public sealed class ShareTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("orchardly-share-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    (string tool, string[] args) Tool(string name, string script)
    {
        var file = Path.Combine(folder, name);
        File.WriteAllText(file, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (file, Array.Empty<string>());
    }

    // Large enough that the write can not slip into the pipe before the tool is gone.
    static readonly string Text = "Hey, Let's Play Orchardly.\n" + new string('x', 1 << 20);

    [Fact]
    public void A_tool_that_takes_the_text_copies_it_and_one_that_goes_at_once_is_a_failure_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var copy = Path.Combine(folder, "clipboard");
        var taking = Tool("taking", $"cat > '{copy}'");
        Assert.Null(DesktopShare.CopyWithTools(Text, [taking], TimeSpan.FromSeconds(20)));
        Assert.Equal(Text, File.ReadAllText(copy));

        var gone = Tool("gone", "exit 1");
        var said = DesktopShare.CopyWithTools(Text, [gone], TimeSpan.FromSeconds(20));
        Assert.Equal("Could not copy the share text: " + gone.tool + " failed (1)", said);
        // One that ends well without reading the text has not copied it either.
        var skipping = Tool("skipping", "exit 0");
        Assert.Equal("Could not copy the share text: " + skipping.tool + " stopped before it took the text",
            DesktopShare.CopyWithTools(Text, [skipping], TimeSpan.FromSeconds(20)));

        // The next tool is tried after one that failed; the first failure is told when all do.
        Assert.Null(DesktopShare.CopyWithTools(Text, [gone, taking], TimeSpan.FromSeconds(20)));
        Assert.Equal(said, DesktopShare.CopyWithTools(Text, [gone, skipping], TimeSpan.FromSeconds(20)));
        Assert.Equal(DesktopShare.NoClipboardTool, DesktopShare.CopyWithTools(Text, [(Path.Combine(folder, "none"), [])], TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task A_tool_that_never_answers_is_stopped_and_told_and_the_caller_is_never_held()
    {
        if (!OperatingSystem.IsLinux()) return;
        var pidFile = Path.Combine(folder, "pid");
        var hanging = Tool("hanging", $"echo $$ > '{pidFile}'\nexec sleep 60");
        var copying = new DesktopShare(null!, [hanging], TimeSpan.FromMilliseconds(300)).CopyText(Text);
        Assert.False(copying.IsCompleted); // handed back at once, the tool still running
        // Bounded here only so that a copy that waits on the tool for ever fails the test.
        var said = await copying.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("Could not copy the share text: " + hanging.tool + " did not answer", said);
        // The tool was stopped, not left behind.
        int pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(Directory.Exists("/proc/" + pid) && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z "), "the tool still runs");
    }
}
