using System.ComponentModel;
using System.Diagnostics;
using Orchardly.Platform;

namespace Orchardly.Desktop;

/// <summary>
/// Sharing on the desktop: the picture is the window's last drawn frame, saved in the user's
/// pictures folder, and the text goes on the system clipboard. On Linux the clipboard is
/// reached by running xclip or xsel directly with the text on their input (no shell, so no
/// path or text is ever read as a command); elsewhere TextCopy does it.
/// </summary>
internal sealed class DesktopShare : IShareService
{
    readonly DesktopHost host;

    readonly (string tool, string[] args)[] tools;
    readonly TimeSpan answerWithin;

    /// <param name="tools">The clipboard tools to try on Linux, in order (xclip, then xsel).</param>
    /// <param name="answerWithin">How long a tool may take before it is stopped (3 s).</param>
    public DesktopShare(DesktopHost host, (string tool, string[] args)[]? tools = null, TimeSpan? answerWithin = null)
    {
        this.host = host;
        this.tools = tools ?? Tools;
        this.answerWithin = answerWithin ?? TimeSpan.FromSeconds(3);
    }

    public string picturesFolder => Sharing.UserPicturesFolder();

    public string? SaveScreenshot(string file)
    {
        try
        {
            host.SaveScreenshot(file);
            return File.Exists(file) ? null : "nothing was written";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public const string NoClipboardTool = Sharing.CopyFailed + "install xclip or xsel";

    public Task<string?> CopyText(string text)
    {
        // Off the game's thread: a clipboard program may hang, and the frames go on meanwhile.
        if (OperatingSystem.IsLinux()) return Task.Run(() => CopyWithTools(text, tools, answerWithin));
        return Task.Run(() =>
        {
            try
            {
                TextCopy.ClipboardService.SetText(text);
                return null;
            }
            catch (Exception e)
            {
                return Sharing.CopyFailed + e.Message;
            }
        });
    }

    // The tools and their arguments for "take the clipboard from standard input".
    static readonly (string tool, string[] args)[] Tools =
    {
        ("xclip", new[] { "-selection", "clipboard", "-in" }),
        ("xsel", new[] { "--clipboard", "--input" }),
    };

    /// <summary>
    /// Hands the text to the first tool that takes it; the first one's failure when none does.
    /// Blocks for at most <paramref name="within"/> a tool: run it off the game's thread.
    /// </summary>
    internal static string? CopyWithTools(string text, IEnumerable<(string tool, string[] args)> tools, TimeSpan within)
    {
        string? failure = null;
        foreach (var (tool, args) in tools)
        {
            var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardInput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            Process? process;
            try { process = Process.Start(start); }
            catch (Win32Exception) { continue; } // not installed: try the next one
            if (process == null) continue;
            using (process)
            {
                var said = Hand(process, tool, text, within);
                if (said == null) return null;
                failure ??= said;
            }
        }
        return failure ?? NoClipboardTool;
    }

    static string? Hand(Process process, string tool, string text, TimeSpan within)
    {
        // Written on a task of its own: a tool that reads nothing would block a long write.
        var input = process.StandardInput;
        var writing = Task.Run(() =>
        {
            input.Write(text);
            input.Close();
        });
        // Both tools hand the text to a child that keeps serving it, and return.
        if (!process.WaitForExit(within))
        {
            try { process.Kill(); }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
            Observe(writing);
            return Sharing.CopyFailed + tool + " did not answer";
        }
        // A tool that went at once (xclip without a display) closed its end before the text was in.
        bool taken = Observe(writing);
        if (process.ExitCode != 0) return Sharing.CopyFailed + tool + " failed (" + process.ExitCode + ")";
        return taken ? null : Sharing.CopyFailed + tool + " stopped before it took the text";
    }

    // Whether the text went in whole; a write cut off by a tool that stopped reading is no crash.
    static bool Observe(Task writing)
    {
        try
        {
            return writing.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException e) when (e.InnerException is IOException or ObjectDisposedException)
        {
            return false;
        }
    }
}
