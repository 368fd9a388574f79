using System.Globalization;
using System.Text;

namespace Orchardly;

/// <summary>Which step of a reset failed; the progress is then as it was.</summary>
public enum ResetStep { CopyAside, Save }

/// <summary>A reset that did not happen: nothing of the progress changed, on disk or in the game.</summary>
public sealed class ProgressResetException(ResetStep step, Exception inner) : IOException(inner.Message, inner)
{
    public ResetStep step { get; } = step;
}

/// <summary>
/// Starting the game over: every level, star, coin and booster back to a first start, and the
/// lives full. The player's settings (sound, music) stay. The save file as it was is copied
/// aside first, beside it, under a name with the time in it, so a slip can be undone by hand.
/// A reset is done whole or not at all: when the copy or the new save can not be written (a
/// full disk), no half-written copy is left and the game goes on with the progress it had.
/// </summary>
public static class ProgressReset
{
    /// <summary>The name the copy of the old save file gets: "cookie.dat.before-reset-" and the time.</summary>
    public const string CopySuffix = ".before-reset-";

    /// <summary>
    /// Resets the progress. Returns where the old save was copied (null when there was no file
    /// yet); throws <see cref="ProgressResetException"/> when the copy or the new save could not
    /// be written, leaving everything as it was.
    /// </summary>
    public static string? Reset(GameHost host)
    {
        var data = GameData.instance;
        string? copy;
        try { copy = KeepCopy(data.SavePath, host.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ProgressResetException(ResetStep.CopyAside, e); }

        var before = Progress.Of(data);
        data.levelStatistics.Clear();
        data.playerCoin = data.openedLevel = 0;
        data.singleBreaker = data.rowBreaker = data.columnBreaker = data.rainbowBreaker = data.ovenBreaker = 0;
        data.beginFiveMoves = data.beginRainbow = data.beginBombBreaker = 0;
        Tuning.Apply(data);
        data.openedLevel = 1;
        try
        {
            data.WriteGameData(data.PrepareGameData());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EncoderFallbackException)
        {
            before.Restore(data);
            // The old save is still the save: its copy is only clutter now.
            if (copy != null)
                try { File.Delete(copy); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw new ProgressResetException(ResetStep.Save, e);
        }

        var config = Configure.instance;
        config.life = config.maxLife;
        config.timer = 0f;
        config.exitDateTime = Configure.DateText(host.Now);
        config.SaveLifeInfo();
        config.autoPopup = 0;
        config.beginFiveMoves = config.beginRainbow = config.beginBombBreaker = false;
        LevelLoader.instance.level = 0;
        DebugLog.Log(copy == null ? "progress reset" : "progress reset; the old save is kept as " + copy);
        return copy;
    }

    /// <summary>
    /// Copies the save file to a name no earlier copy holds; null when there is no file. The copy
    /// is written whole or not at all (a full disk leaves no empty copy behind).
    /// </summary>
    static string? KeepCopy(string save, DateTime now)
    {
        if (!File.Exists(save)) return null;
        var bytes = File.ReadAllBytes(save);
        var stem = save + CopySuffix + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        for (int k = 0; k < 100; k++)
        {
            var name = k == 0 ? stem : stem + "-" + k.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(name) || Directory.Exists(name)) continue;
            AtomicFile.WriteAllBytes(name, bytes);
            return name;
        }
        throw new IOException("too many copies of the save file are kept already");
    }

    /// <summary>The progress fields as they were, to put back when a reset can not be saved.</summary>
    sealed record Progress(int[] counts, List<System.Text.Json.Nodes.JsonObject> statistics)
    {
        public static Progress Of(GameData d) => new(
            [d.playerCoin, d.openedLevel, d.singleBreaker, d.rowBreaker, d.columnBreaker, d.rainbowBreaker, d.ovenBreaker, d.beginFiveMoves, d.beginRainbow, d.beginBombBreaker],
            [.. d.levelStatistics]);

        public void Restore(GameData d)
        {
            (d.playerCoin, d.openedLevel, d.singleBreaker, d.rowBreaker, d.columnBreaker) = (counts[0], counts[1], counts[2], counts[3], counts[4]);
            (d.rainbowBreaker, d.ovenBreaker, d.beginFiveMoves, d.beginRainbow, d.beginBombBreaker) = (counts[5], counts[6], counts[7], counts[8], counts[9]);
            d.levelStatistics.Clear();
            d.levelStatistics.AddRange(statistics);
        }
    }
}
