using Orchardly.Platform;

namespace Orchardly.Desktop;

/// <summary>
/// "--replay FILE": plays a recorded level back in the window. It runs on scratch settings and a
/// scratch data folder, so that watching a replay never spends the player's boosters, lives or
/// coins nor touches the save; only the sound, music and motion choices are read from the
/// player's settings.
/// </summary>
public static class ReplayMode
{
    /// <summary>Reads the file; a file that is not a replay gets one line on the error stream.</summary>
    public static Replay? Load(string file, TextWriter? errors = null)
    {
        try
        {
            return Replay.Load(file);
        }
        catch (ReplayFormatException e)
        {
            (errors ?? Console.Error).WriteLine("error: " + e.Message);
            return null;
        }
    }

    public static DesktopHost CreateHost(string content, ConsoleEcho echo)
    {
        var mine = new Settings(Path.Combine(UserFolders.Config, "settings.json"));
        var scratch = new Settings(null);
        foreach (var key in new[] { AudioManager.SoundOnKey, BackgroundMusic.MusicOnKey, Motion.SettingKey })
            if (mine.HasKey(key)) scratch.SetInt(key, mine.GetInt(key));
        var data = Path.Combine(Path.GetTempPath(), ScratchName(Environment.ProcessId, Guid.NewGuid()));
        Directory.CreateDirectory(data);
        return new DesktopHost(1, content, echo, scratch, data) { watchOnly = true, ownedDataPath = data };
    }

    public const string ScratchPrefix = "orchardly-replay-";

    /// <summary>The scratch data folder's name: the process that watches in it, and a fresh id.</summary>
    public static string ScratchName(int pid, Guid id) => ScratchPrefix + pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + id.ToString("N");

    /// <summary>
    /// Removes the scratch folders that replays watched by killed games left in
    /// <paramref name="temp"/>, and returns how many. Only folders named as ours are touched,
    /// never links: one whose game still runs is kept, and one named without its process (as
    /// earlier versions named them) only once it has not changed for a day.
    /// </summary>
    public static int RemoveLeftScratchFolders(string temp, DateTime nowUtc)
    {
        int removed = 0;
        IEnumerable<string> folders;
        try { folders = Directory.EnumerateDirectories(temp, ScratchPrefix + "*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var folder in folders)
        {
            var rest = Path.GetFileName(folder)[ScratchPrefix.Length..];
            var dash = rest.IndexOf('-');
            var id = dash < 0 ? rest : rest[(dash + 1)..];
            if (id.Length != 32 || !id.All(Uri.IsHexDigit)) continue;
            try
            {
                var info = new DirectoryInfo(folder);
                if (info.LinkTarget != null || (info.Attributes & FileAttributes.ReparsePoint) != 0) continue;
                if (dash < 0)
                {
                    if (nowUtc - info.LastWriteTimeUtc < TimeSpan.FromDays(1)) continue;
                }
                else if (!int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                         || pid == Environment.ProcessId || AtomicFile.Running(pid)) continue;
                info.Delete(recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>Opens the replay's level; false, with one line on the error stream, when this game can not play it.</summary>
    public static bool Begin(DesktopHost host, Replay replay)
    {
        try
        {
            host.MakeCurrent();
            Services.Create();
            ReplayPlayer.Begin(host, replay);
            return true;
        }
        catch (Exception e) when (e is ReplayFormatException or LevelFormatException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return false;
        }
    }

    /// <summary>What the playback came to, for the console.</summary>
    public static void Report(DesktopHost host)
    {
        host.MakeCurrent();
        var player = ReplayPlayer.Find();
        var board = Board.Find();
        if (player == null || board == null) return;
        Console.WriteLine($"replay of level {player.replay.level}: {player.Played} of {player.replay.moves.Count} moves played, score {board.score}");
        if (player.check != null) Console.WriteLine(player.check.Summary());
    }
}
