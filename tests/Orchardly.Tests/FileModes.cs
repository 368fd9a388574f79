namespace Orchardly.Tests;

/// <summary>
/// Whether file modes keep this process out of a file. They do not for root (or a process with
/// the override capability), and the tests often run as root in a container: a test that needs
/// a mode to lock the game out is skipped then, and a file held locked stands in for it.
/// </summary>
public static class FileModes
{
    public static readonly bool Enforced = Probe();

    public const string SkipReason = "file modes do not keep this process out of a file (running as root); the locked-file case covers the same path";

    static bool Probe()
    {
        if (OperatingSystem.IsWindows()) return false;
        var dir = Directory.CreateTempSubdirectory("orchardly-modes").FullName;
        var file = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(file, "x");
            File.SetUnixFileMode(file, UnixFileMode.None);
            try
            {
                File.ReadAllBytes(file);
                return false;
            }
            catch (UnauthorizedAccessException) { return true; }
        }
        finally
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Takes every mode away from a file or folder until disposed.</summary>
    public static IDisposable Remove(string path, UnixFileMode left = UnixFileMode.None)
    {
        var before = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, left);
        return new Restore(() => File.SetUnixFileMode(path, before));
    }

    /// <summary>
    /// Holds a file open with no sharing until disposed, as another program can: the game's own
    /// open then fails, whoever runs it (root included).
    /// </summary>
    public static IDisposable HoldLocked(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        return new Restore(stream.Dispose);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A fact that needs file modes to lock this process out; skipped, with the reason, when they do not.</summary>
public sealed class FactWhenFileModesHoldAttribute : FactAttribute
{
    public FactWhenFileModesHoldAttribute()
    {
        if (!FileModes.Enforced) Skip = FileModes.SkipReason;
    }
}
