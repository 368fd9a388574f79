namespace Orchardly.Platform;

public enum LogChannel { Normal, Warning, Error }

public readonly record struct LogLine(LogChannel channel, string text);

/// <summary>
/// The debug log of one host, with its normal and error channels. Lines are kept (the most
/// recent ones) so that tests and the desktop host can read them; a sink may echo them.
/// Logging never changes what the game does.
/// </summary>
public sealed class LogBook
{
    const int Keep = 2000;
    readonly Queue<LogLine> lines = new();

    /// <summary>Called for every line as it is written (the desktop host prints them).</summary>
    public Action<LogLine>? sink;

    public void Write(LogChannel channel, string text)
    {
        var line = new LogLine(channel, text);
        lines.Enqueue(line);
        if (lines.Count > Keep) lines.Dequeue();
        sink?.Invoke(line);
    }

    public IReadOnlyCollection<LogLine> Lines => lines;

    public bool Contains(string text, LogChannel? channel = null)
    {
        foreach (var l in lines)
            if ((channel == null || l.channel == channel) && l.text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() => lines.Clear();
}

/// <summary>The current host's debug log, for game code.</summary>
public static class DebugLog
{
    public static void Log(string text) => Write(LogChannel.Normal, text);
    public static void LogWarning(string text) => Write(LogChannel.Warning, text);
    public static void LogError(string text) => Write(LogChannel.Error, text);

    // Lines logged on a thread where no host runs (a slip, or code run before its host exists)
    // wait here for the next host made on that thread, whose log shows them first; a few are
    // kept, the oldest dropped.
    const int KeepUnclaimed = 100;
    [ThreadStatic] static Queue<LogLine>? unclaimed;

    static void Write(LogChannel channel, string text)
    {
        var host = GameHost.CurrentOrNull;
        if (host != null) { host.log.Write(channel, text); return; }
        unclaimed ??= new Queue<LogLine>();
        unclaimed.Enqueue(new LogLine(channel, text));
        if (unclaimed.Count > KeepUnclaimed) unclaimed.Dequeue();
    }

    /// <summary>Moves the lines logged on this thread with no host into a new host's log.</summary>
    internal static void HandOver(LogBook log)
    {
        if (unclaimed == null) return;
        while (unclaimed.Count > 0)
        {
            var line = unclaimed.Dequeue();
            log.Write(line.channel, line.text);
        }
    }
}
