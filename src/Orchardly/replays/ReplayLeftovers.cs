namespace Orchardly;

/// <summary>
/// The temporary files of replay writes that were cut short (the game killed half-way): a write
/// goes to "level-….json.tmp" and is renamed over the replay, so one still there long after is
/// left over.
/// </summary>
public static class ReplayLeftovers
{
    /// <summary>A write takes milliseconds: one this old is no other game's write under way.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>Removes the stale temporary files in the replays folder (plain files only, named as ours) and returns how many.</summary>
    public static int RemoveStaleWrites(string folder, DateTime nowUtc)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "level-*.json.tmp"))
            {
                var info = new FileInfo(file);
                if (info.LinkTarget != null || (info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint)) != 0) continue;
                if (nowUtc - info.LastWriteTimeUtc < StaleAfter) continue;
                try
                {
                    info.Delete();
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
