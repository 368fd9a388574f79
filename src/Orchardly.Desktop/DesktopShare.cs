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

    public DesktopShare(DesktopHost host) => this.host = host;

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

    public const string NoClipboardTool = "Could not copy the share text: install xclip or xsel";

    public string? CopyText(string text)
    {
        if (OperatingSystem.IsLinux()) return CopyWithTool(text);
        try
        {
            TextCopy.ClipboardService.SetText(text);
            return null;
        }
        catch (Exception e)
        {
            return "Could not copy the share text: " + e.Message;
        }
    }

    // The tools and their arguments for "take the clipboard from standard input".
    static readonly (string tool, string[] args)[] Tools =
    {
        ("xclip", new[] { "-selection", "clipboard", "-in" }),
        ("xsel", new[] { "--clipboard", "--input" }),
    };

    static string? CopyWithTool(string text)
    {
        foreach (var (tool, args) in Tools)
        {
            var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardInput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            Process? process;
            try { process = Process.Start(start); }
            catch (Win32Exception) { continue; } // not installed: try the next one
            if (process == null) continue;
            using (process)
            {
                process.StandardInput.Write(text);
                process.StandardInput.Close();
                // Both tools hand the text to a child that keeps serving it, and return.
                if (!process.WaitForExit(3000)) return "Could not copy the share text: " + tool + " did not answer";
                if (process.ExitCode != 0) return "Could not copy the share text: " + tool + " failed (" + process.ExitCode + ")";
                return null;
            }
        }
        return NoClipboardTool;
    }
}
