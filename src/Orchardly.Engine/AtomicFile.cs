using System.Globalization;

namespace Orchardly.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written file behind, and the two clean-ups that go
/// with them: temporary files of writes killed half-way, and damaged files moved aside.
/// </summary>
/// <remarks>
/// A write goes to ".NAME.PID.tmp" in the same folder (PID: the writing process), is flushed to
/// the disk, then renamed over NAME; a crash leaves either the old or the new file, and at worst
/// a temporary file that <see cref="RemoveLeftovers"/> takes away at the next start.
/// </remarks>
public static class AtomicFile
{
    /// <param name="mode">On Unix, the file's mode from the moment it exists (0600 for a file only its user may read); the process's default when null.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = TemporaryPath(full, Environment.ProcessId);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (mode != null && !OperatingSystem.IsWindows())
            {
                // A left-over temporary file would keep its own mode: the file is made anew.
                TryDelete(temp);
                options.Mode = FileMode.CreateNew;
                options.UnixCreateMode = mode;
            }
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // A full disk or a failed rename: take the half-written copy away, keep the old file.
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text, UnixFileMode? mode = null) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), mode);

    /// <summary>The temporary file a write of <paramref name="path"/> by process <paramref name="pid"/> uses.</summary>
    public static string TemporaryPath(string path, int pid)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + pid.ToString(CultureInfo.InvariantCulture) + ".tmp");
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left when their process
    /// was killed half-way, and returns how many. Only plain files named as our writes name them
    /// (".NAME.PID.tmp") are touched, never links or folders, and never one whose process is
    /// still running (another copy of the game may be writing it now). This process's own name
    /// counts as left over: it is called before this process writes, and a process number comes
    /// round again (a container often starts the game under the same one).
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var prefix = "." + Path.GetFileName(full) + ".";
        if (!Directory.Exists(dir)) return 0;
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            var name = Path.GetFileName(file);
            var middle = name.Substring(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
            if (middle.Length == 0 || middle.Length > 10 || !middle.All(char.IsAsciiDigit)) continue;
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            var info = new FileInfo(file);
            if (info.LinkTarget != null || (info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint)) != 0) continue;
            if (pid != Environment.ProcessId && Running(pid)) continue;
            if (TryDelete(file)) removed++;
        }
        return removed;
    }

    /// <summary>Whether process <paramref name="pid"/> is running (one this user may not look at counts as running).</summary>
    internal static bool Running(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; } // there, but not ours to look at
    }

    static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Moves a file that can not be read out of the way, beside itself, and returns its new path:
    /// NAME.damaged, or when an earlier damaged copy holds that name, NAME.damaged-TIME (and -2,
    /// -3 … after it), so that no damaged copy ever replaces another. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file can
    /// not be moved; it is then where it was.
    /// </summary>
    public static string SetAside(string path, DateTime now)
    {
        var first = path + ".damaged";
        var timed = first + "-" + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        const int Tries = 100;
        for (int k = 0; k < Tries; k++)
        {
            var aside = k switch
            {
                0 => first,
                1 => timed,
                _ => timed + "-" + k.ToString(CultureInfo.InvariantCulture),
            };
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Taken between the look and the move (another copy of the game); try the next name.
            }
        }
        throw new IOException($"{Tries} damaged copies of {Path.GetFileName(path)} are already kept beside it");
    }
}
