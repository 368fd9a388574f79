using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>
/// The player's progress: coins, the highest opened level, booster stocks and each level's best
/// score and stars. One store for the whole run, kept across scenes; the fields are the truth
/// while the game runs and the save file "cookie.dat" in the data folder is rewritten whole after
/// every change. Setters take the new total, never a difference.
/// </summary>
/// <remarks>
/// The file is the progress as compact JSON wrapped in MS-NRBF (see <see cref="SaveFile"/>),
/// replaced atomically. A damaged file (not MS-NRBF, not JSON, a key missing or given twice, a
/// value that is not an integer) is logged, moved aside to "cookie.dat.damaged" (a later one
/// beside it with the time in its name) and the run starts from fresh progress, as on a first
/// start. A file that is there but can not be read (its permissions) is not damaged: it stays
/// where it is, and saving stays off for the run. Values out of range are read as the nearest
/// the game can show.
/// </remarks>
public sealed class GameData : Behaviour, ILevelRecord
{
    public static GameData instance => GameHost.Current.Singleton<GameData>()!;

    public int playerCoin;
    public int openedLevel;
    public int singleBreaker, rowBreaker, columnBreaker, rainbowBreaker, ovenBreaker;
    public int beginFiveMoves, beginRainbow, beginBombBreaker;
    /// <summary>
    /// One record per level played, in the order first recorded: "level_number", "level_score"
    /// (best score) and "level_star" (best stars). The first record with a number is the one used.
    /// </summary>
    public readonly List<JsonObject> levelStatistics = new();

    /// <summary>
    /// Why the save file must not be written this run, or null. Set when the file is there but
    /// can not be read (its permissions) or is damaged and can not be moved aside: writing would
    /// replace the only copy of the player's progress.
    /// </summary>
    string? saveBlocked;

    /// <summary>
    /// The most coins, or boosters of one kind, a save file is read with: far below the 32-bit
    /// limit, so that a reward added on top never wraps round to a negative balance.
    /// </summary>
    public const int MaxCount = 999_999_999;

    /// <summary>Where the save file lives: the host's data folder, then "cookie.dat".</summary>
    public string SavePath => Path.Combine(host.dataPath, Configure.game_data);

    protected internal override void Awake()
    {
        if (!host.KeepFirst(this)) return;
        if (LoadGameData() != null) return;

        // First start: the designers' starting coins and stocks, level 1 open, written at once.
        Tuning.Apply(this);
        if (openedLevel == 0) openedLevel = 1;
        SaveGameData(PrepareGameData());
    }

    // ------------------------------------------------------------------ levels

    public int GetOpendedLevel() => openedLevel;
    public void SaveOpendedLevel(int level) { openedLevel = level; WriteFile(); }

    /// <summary>Best score of a level; 0 if it was never played.</summary>
    public int GetLevelScore(int level) => Record(level) is { } r && TryInt(r[Configure.level_score], out var v) ? v : 0;

    /// <summary>Best stars of a level; 0 if it was never played.</summary>
    public int GetLevelStar(int level) => Record(level) is { } r && TryInt(r[Configure.level_star], out var v) ? v : 0;

    /// <summary>
    /// Merges a result into the statistics and writes the file. The best score and the best
    /// stars are kept separately, so a record may hold the score of one play and the stars of another.
    /// </summary>
    public void SaveLevelStatistics(int level, int score, int star)
    {
        var r = Record(level);
        if (r != null)
        {
            if (!TryInt(r[Configure.level_score], out var best) || best < score) r[Configure.level_score] = score;
            if (!TryInt(r[Configure.level_star], out var stars) || stars < star) r[Configure.level_star] = star;
        }
        else
        {
            levelStatistics.Add(new JsonObject
            {
                [Configure.level_number] = level,
                [Configure.level_score] = score,
                [Configure.level_star] = star,
            });
        }
        WriteFile();
    }

    JsonObject? Record(int level)
    {
        foreach (var r in levelStatistics)
            if (TryInt(r[Configure.level_number], out var n) && n == level) return r;
        return null;
    }

    // ------------------------------------------------------------------ coins and boosters

    public int GetPlayerCoin() => playerCoin;
    public void SavePlayerCoin(int coin) { playerCoin = coin; WriteFile(); }

    public int GetSingleBreaker() => singleBreaker;
    public void SaveSingleBreaker(int number) { singleBreaker = number; WriteFile(); }
    public int GetRowBreaker() => rowBreaker;
    public void SaveRowBreaker(int number) { rowBreaker = number; WriteFile(); }
    public int GetColumnBreaker() => columnBreaker;
    public void SaveColumnBreaker(int number) { columnBreaker = number; WriteFile(); }
    public int GetRainbowBreaker() => rainbowBreaker;
    public void SaveRainbowBreaker(int number) { rainbowBreaker = number; WriteFile(); }
    public int GetOvenBreaker() => ovenBreaker;
    public void SaveOvenBreaker(int number) { ovenBreaker = number; WriteFile(); }
    public int GetBeginFiveMoves() => beginFiveMoves;
    public void SaveBeginFiveMoves(int number) { beginFiveMoves = number; WriteFile(); }
    public int GetBeginRainbow() => beginRainbow;
    public void SaveBeginRainbow(int number) { beginRainbow = number; WriteFile(); }
    public int GetBeginBombBreaker() => beginBombBreaker;
    public void SaveBeginBombBreaker(int number) { beginBombBreaker = number; WriteFile(); }

    void WriteFile() => SaveGameData(PrepareGameData());

    // ------------------------------------------------------------------ the save file

    /// <summary>
    /// Reads the save file into the fields and returns its JSON text; null when there is no
    /// file. A file that cannot be read changes no field and null is returned: a damaged one is
    /// logged as an error and moved aside (<see cref="AtomicFile.SetAside"/>); one that can not
    /// be opened (its permissions) is logged and left where it is, and saving stays off for the
    /// run. Values out of range are clamped (opened level 1 to the last level, coins and stocks
    /// 0 to <see cref="MaxCount"/>, scores 0 or more, stars 0 to 3) and a warning says which.
    /// The statistics records are appended to those already held. Temporary files of saves
    /// killed half-way are removed first.
    /// </summary>
    public string? LoadGameData()
    {
        var path = SavePath;
        DebugLog.Log(path);
        RemoveLeftovers(path);
        if (Directory.Exists(path))
        {
            saveBlocked = "a folder stands in its place";
            DebugLog.LogError($"save file {path} is a folder; it is left as it is, the game starts from fresh progress and saves nothing this run");
            return null;
        }
        if (!File.Exists(path)) return null;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // There but not readable: not damaged, and maybe the player's good progress, so it is
            // neither moved nor written over.
            saveBlocked = e.Message;
            DebugLog.LogError($"save file {path} can not be read ({e.Message}); it is left as it is, the game starts from fresh progress and saves nothing this run");
            return null;
        }

        string json;
        Progress read;
        try
        {
            json = SaveFile.Decode(bytes);
            read = Parse(json);
        }
        catch (SaveFileException e) { SetAside(path, e.Message); return null; }

        var clamped = new List<string>();
        int maxLevel = host.Singleton<Configure>() is { maxLevel: >= 1 } c ? c.maxLevel : int.MaxValue;
        int Clamp(string key, int value, int low, int high)
        {
            int v = Math.Clamp(value, low, high);
            if (v != value) clamped.Add($"\"{key}\" {value} as {v}");
            return v;
        }
        playerCoin = Clamp(Configure.player_coin, read.ints[0], 0, MaxCount);
        // 0 is the store's "not set yet" and reads as 1 without a word.
        openedLevel = read.ints[1] == 0 ? 1 : Clamp(Configure.opened_level, read.ints[1], 1, maxLevel);
        singleBreaker = Clamp(Configure.single_breaker, read.ints[2], 0, MaxCount);
        rowBreaker = Clamp(Configure.row_breaker, read.ints[3], 0, MaxCount);
        columnBreaker = Clamp(Configure.column_breaker, read.ints[4], 0, MaxCount);
        rainbowBreaker = Clamp(Configure.rainbow_breaker, read.ints[5], 0, MaxCount);
        ovenBreaker = Clamp(Configure.oven_breaker, read.ints[6], 0, MaxCount);
        beginFiveMoves = Clamp(Configure.begin_five_moves, read.ints[7], 0, MaxCount);
        beginRainbow = Clamp(Configure.begin_rainbow, read.ints[8], 0, MaxCount);
        beginBombBreaker = Clamp(Configure.begin_bomb_breaker, read.ints[9], 0, MaxCount);
        for (int i = 0; i < read.statistics.Count; i++)
        {
            var r = read.statistics[i];
            var where = $"{Configure.level_statistics}[{i}].";
            r[Configure.level_score] = Clamp(where + Configure.level_score, (int)r[Configure.level_score]!, 0, int.MaxValue);
            r[Configure.level_star] = Clamp(where + Configure.level_star, (int)r[Configure.level_star]!, 0, 3);
        }
        if (clamped.Count > 0)
            DebugLog.LogWarning($"save file {path}: values out of range read as the nearest the game can show: {string.Join(", ", clamped.Take(10))}{(clamped.Count > 10 ? $" and {clamped.Count - 10} more" : "")}");
        levelStatistics.AddRange(read.statistics);
        return json;
    }

    static void RemoveLeftovers(string path)
    {
        try
        {
            int removed = AtomicFile.RemoveLeftovers(path);
            if (removed > 0) DebugLog.Log($"removed {removed} temporary file{(removed == 1 ? "" : "s")} of saves that were cut short");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The JSON text of the current fields, keys in the save file's order, no whitespace.</summary>
    public string PrepareGameData()
    {
        if (openedLevel == 0) openedLevel = 1;
        var stats = new JsonArray();
        foreach (var r in levelStatistics) stats.Add(r.DeepClone());
        var root = new JsonObject
        {
            [Configure.player_coin] = playerCoin,
            [Configure.opened_level] = openedLevel,
            [Configure.single_breaker] = singleBreaker,
            [Configure.row_breaker] = rowBreaker,
            [Configure.column_breaker] = columnBreaker,
            [Configure.rainbow_breaker] = rainbowBreaker,
            [Configure.oven_breaker] = ovenBreaker,
            [Configure.begin_five_moves] = beginFiveMoves,
            [Configure.begin_rainbow] = beginRainbow,
            [Configure.begin_bomb_breaker] = beginBombBreaker,
            [Configure.level_statistics] = stats,
        };
        return root.ToJsonString();
    }

    /// <summary>
    /// Replaces the save file with <paramref name="jsonString"/> (a temporary file in the same
    /// folder, flushed to disk, renamed over the old one). A failed write is logged and leaves
    /// the old file as it was; the fields keep the new values and the next save tries again.
    /// </summary>
    public void SaveGameData(string jsonString)
    {
        // Reported once, when the file was found unreadable.
        if (saveBlocked != null) return;
        try
        {
            WriteGameData(jsonString);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EncoderFallbackException)
        {
            DebugLog.LogError($"progress not saved to {SavePath}: {e.Message}");
        }
    }

    /// <summary>
    /// Replaces the save file as <see cref="SaveGameData"/> does, but a failure is thrown, not
    /// logged: for a change that must be saved or not made at all. Throws
    /// <see cref="IOException"/> too when saving is off this run (the file could not be read).
    /// </summary>
    public void WriteGameData(string jsonString)
    {
        if (saveBlocked != null) throw new IOException("the save file is not written this run: " + saveBlocked);
        AtomicFile.WriteAllBytes(SavePath, SaveFile.Encode(jsonString));
    }

    void SetAside(string path, string reason)
    {
        try
        {
            var aside = AtomicFile.SetAside(path, host.Now);
            DebugLog.LogError($"save file {path} could not be read ({reason}); moved to {aside}, starting from fresh progress");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = e.Message;
            DebugLog.LogError($"save file {path} could not be read ({reason}) nor moved aside ({e.Message}); it is left as it is and progress will not be saved this run");
        }
    }

    // ------------------------------------------------------------------ reading the JSON

    /// <summary>The save file's keys holding integers, in the file's order.</summary>
    static readonly string[] IntKeys =
    {
        Configure.player_coin, Configure.opened_level,
        Configure.single_breaker, Configure.row_breaker, Configure.column_breaker, Configure.rainbow_breaker, Configure.oven_breaker,
        Configure.begin_five_moves, Configure.begin_rainbow, Configure.begin_bomb_breaker,
    };

    static readonly string[] RecordKeys = { Configure.level_number, Configure.level_score, Configure.level_star };

    sealed record Progress(int[] ints, List<JsonObject> statistics);

    /// <summary>Reads every value the store needs, or throws <see cref="SaveFileException"/> naming what is wrong.</summary>
    static Progress Parse(string json)
    {
        JsonObject root;
        try
        {
            // Keys given twice and texts that are not valid Unicode are refused here, so that
            // whatever is read can be written back.
            root = Json.Parse(json) as JsonObject ?? throw new SaveFileException("its text is not a JSON object");
        }
        catch (JsonException e) { throw new SaveFileException("its text is not JSON: " + e.Message, e); }

        var ints = new int[IntKeys.Length];
        for (int k = 0; k < IntKeys.Length; k++) ints[k] = Int(root, IntKeys[k], "");

        if (!root.TryGetPropertyValue(Configure.level_statistics, out var statsNode))
            throw new SaveFileException($"the key \"{Configure.level_statistics}\" is missing");
        if (statsNode is not JsonArray stats)
            throw new SaveFileException($"\"{Configure.level_statistics}\" is not an array");

        var records = new List<JsonObject>(stats.Count);
        for (int i = 0; i < stats.Count; i++)
        {
            var where = $"{Configure.level_statistics}[{i}].";
            if (stats[i] is not JsonObject rec) throw new SaveFileException($"\"{where[..^1]}\" is not an object");
            foreach (var key in RecordKeys) Int(rec, key, where);
            // Keep the record's own key order (and anything else it holds); the numbers become plain integers.
            var copy = new JsonObject();
            foreach (var (key, value) in rec)
                copy[key] = Array.IndexOf(RecordKeys, key) >= 0 ? JsonValue.Create(Int(rec, key, where)) : value?.DeepClone();
            records.Add(copy);
        }
        return new Progress(ints, records);
    }

    static int Int(JsonObject o, string key, string where)
    {
        if (!o.TryGetPropertyValue(key, out var node))
            throw new SaveFileException($"the key \"{where}{key}\" is missing");
        if (!TryInt(node, out var v))
            throw new SaveFileException($"\"{where}{key}\" holds {node?.ToJsonString() ?? "null"}, not an integer");
        return v;
    }

    /// <summary>An integer read through its text form: a JSON number or a text such as "12".</summary>
    static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        string text;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number: text = v.ToJsonString(); break;
            case JsonValueKind.String: text = v.GetValue<string>(); break;
            default: return false;
        }
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
