using System.Globalization;

namespace Orchardly.Desktop;

/// <summary>
/// One line on where the process's memory is, for the notes of a verbose run: resident memory
/// (anonymous and in all, as the system counts it, where it says), the managed heap, the
/// threads and the pictures on the card.
/// </summary>
public static class MemoryNote
{
    /// <summary>RssAnon and VmRSS in kilobytes from the text of /proc/PID/status; null where a line is missing.</summary>
    public static (long? anonymous, long? resident) Read(string status)
    {
        long? anonymous = null, resident = null;
        foreach (var line in status.Split('\n'))
        {
            if (Field(line, "RssAnon:") is long a) anonymous = a;
            else if (Field(line, "VmRSS:") is long r) resident = r;
        }
        return (anonymous, resident);
    }

    static long? Field(string line, string name)
    {
        if (!line.StartsWith(name, StringComparison.Ordinal)) return null;
        var parts = line[name.Length..].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2 && parts[1] == "kB" && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : null;
    }

    public static string Line(string pictures)
    {
        string resident = "resident memory not known here";
        try
        {
            if (OperatingSystem.IsLinux() && Read(File.ReadAllText("/proc/self/status")) is (long a, long r))
                resident = string.Create(CultureInfo.InvariantCulture, $"resident {a / 1024.0:0.0} MiB anonymous, {r / 1024.0:0.0} MiB in all");
        }
        catch (IOException) { }
        long heap = GC.GetTotalMemory(false);
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: {resident}; managed heap {heap / 1048576.0:0.0} MiB after {GC.CollectionCount(0)} collections; {System.Diagnostics.Process.GetCurrentProcess().Threads.Count} threads; {pictures}");
    }
}
