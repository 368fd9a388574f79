using System.Globalization;

namespace Orchardly;

/// <summary>
/// Starting the game over: every level, star, coin and booster back to a first start, and the
/// lives full. The player's settings (sound, music) stay. The save file as it was is copied
/// aside first, beside it, under a name with the time in it, so a slip can be undone by hand;
/// when that copy can not be made nothing is reset.
/// </summary>
public static class ProgressReset
{
    /// <summary>The name the copy of the old save file gets: "cookie.dat.before-reset-" and the time.</summary>
    public const string CopySuffix = ".before-reset-";

    /// <summary>Resets the progress. Returns where the old save was copied (null when there was no file yet); throws when it could not be copied, leaving everything as it was.</summary>
    public static string? Reset(GameHost host)
    {
        var data = GameData.instance;
        string? copy = KeepCopy(data.SavePath, host.Now);

        data.levelStatistics.Clear();
        data.playerCoin = data.openedLevel = 0;
        data.singleBreaker = data.rowBreaker = data.columnBreaker = data.rainbowBreaker = data.ovenBreaker = 0;
        data.beginFiveMoves = data.beginRainbow = data.beginBombBreaker = 0;
        Tuning.Apply(data);
        data.openedLevel = 1;
        data.SaveGameData(data.PrepareGameData());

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

    /// <summary>Copies the save file to a name no earlier copy holds; null when there is no file.</summary>
    static string? KeepCopy(string save, DateTime now)
    {
        if (!File.Exists(save)) return null;
        var stem = save + CopySuffix + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        for (int k = 0; k < 100; k++)
        {
            var name = k == 0 ? stem : stem + "-" + k.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(name) || Directory.Exists(name)) continue;
            File.Copy(save, name, overwrite: false);
            return name;
        }
        throw new IOException("too many copies of the save file are kept already");
    }
}
