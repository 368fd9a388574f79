using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orchardly.Platform;

/// <summary>
/// The persistent key-value settings: int, float and text values by key. Kept in memory and
/// written to a small JSON file by <see cref="Save"/>, which replaces the file atomically (a
/// temporary file in the same folder, flushed, then renamed over the old one), so a crash
/// leaves either the old or the new settings. With no file the store lives in memory only.
/// </summary>
/// <remarks>
/// The file never stops the game. One that can not be parsed (not JSON, a key given twice, a
/// number too large for its type, a text that is not valid Unicode) is moved aside as
/// settings.json.damaged (an older damaged copy is kept too) and the game starts from the
/// defaults. One that is there but can not be read (its permissions), or a folder in its place,
/// is left alone, and the settings live in memory only for the run so that it is never written
/// over. A write that fails (a full disk, a read-only folder) keeps the values in memory and is
/// tried again at the next save. Each of these is reported once, on the debug log's error
/// channel, by the host the store belongs to.
/// </remarks>
public sealed class Settings
{
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly string? file;
    bool dirty;
    /// <summary>Why the file must not be written this run (it could not be read and is kept as it is); null when it may.</summary>
    string? writeBlocked;
    /// <summary>Set once a failed write has been reported; cleared by the next write that works.</summary>
    bool writeFailureReported;

    /// <summary>A store backed by <paramref name="file"/> (read now if it exists), or in memory for null.</summary>
    /// <param name="clock">The time a damaged file is stamped with when it is set aside; the
    /// desktop gives its wall clock. Without one the file's own last-write time names it.</param>
    public Settings(string? file, Func<DateTime>? clock = null)
    {
        this.file = file;
        this.clock = clock;
        if (file == null) return;
        try { AtomicFile.RemoveLeftovers(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Read(file);
    }

    readonly Func<DateTime>? clock;

    public string? FilePath => file;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) { Forget(key); ints[key] = value; dirty = true; }
    public void SetFloat(string key, float value) { Forget(key); floats[key] = value; dirty = true; }
    public void SetString(string key, string value) { Forget(key); strings[key] = value ?? ""; dirty = true; }

    public void DeleteKey(string key) { if (HasKey(key)) { Forget(key); dirty = true; } }

    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); dirty = true; }

    void Forget(string key) { ints.Remove(key); floats.Remove(key); strings.Remove(key); }

    // ------------------------------------------------------------------ problems, reported once

    readonly List<string> unreported = new();
    LogBook? log;

    /// <summary>The first problem the store met with its file (kept for the host and for tests); null when none.</summary>
    public string? DamageReport { get; private set; }

    /// <summary>
    /// Hands the store to a host's log: problems met before (reading the file happens before the
    /// host exists) are written now, later ones as they happen.
    /// </summary>
    public void Attach(LogBook hostLog)
    {
        log = hostLog;
        foreach (var text in unreported) log.Write(LogChannel.Error, text);
        unreported.Clear();
    }

    void Report(string text)
    {
        DamageReport ??= text;
        if (log != null) log.Write(LogChannel.Error, text);
        else unreported.Add(text);
    }

    // ------------------------------------------------------------------ writing

    /// <summary>Writes the store to its file if anything changed since the last write. Never throws.</summary>
    public void Save()
    {
        if (!dirty || file == null || writeBlocked != null) return;
        byte[] bytes;
        try
        {
            var root = new JsonObject
            {
                ["int"] = ToObject(ints, v => JsonValue.Create(v)),
                ["float"] = ToObject(floats, v => JsonValue.Create(v)),
                ["string"] = ToObject(strings, v => JsonValue.Create(v)),
            };
            bytes = Strict.GetBytes(root.ToJsonString());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A value set by the game that JSON can not hold (a float that is not finite, a
            // text with a lone surrogate): keep the old file rather than write a broken one.
            FailedWrite("a value can not be written as JSON: " + e.Message);
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(file, bytes);
            dirty = false;
            writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrite(e.Message);
        }
    }

    void FailedWrite(string reason)
    {
        if (writeFailureReported) return;
        writeFailureReported = true;
        Report($"settings not saved to {file} ({reason}); they are kept for this run and saved again at the next change");
    }

    static JsonObject ToObject<T>(Dictionary<string, T> map, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in map) o[kv.Key] = make(kv.Value);
        return o;
    }

    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // ------------------------------------------------------------------ reading

    void Read(string path)
    {
        if (Directory.Exists(path))
        {
            writeBlocked = "a folder stands in its place";
            Report($"settings file {path} is a folder; it is left as it is and the settings are kept in memory only for this run");
            return;
        }
        if (!File.Exists(path)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { return; }
        catch (DirectoryNotFoundException) { return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // There but not readable (its permissions, a lock): not damaged, and maybe good, so
            // it is neither moved nor written over.
            writeBlocked = e.Message;
            Report($"settings file {path} can not be read ({e.Message}); it is left as it is, the game starts from the default settings and does not save them this run");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (SettingsFormatException e)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            try
            {
                var aside = AtomicFile.SetAside(path, clock != null ? clock() : File.GetLastWriteTime(path));
                Report($"settings file {path} is damaged ({e.Message}); moved to {aside}, the game starts from the default settings");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                writeBlocked = move.Message;
                Report($"settings file {path} is damaged ({e.Message}) and can not be moved aside ({move.Message}); it is left as it is, the game starts from the default settings and does not save them this run");
            }
        }
    }

    /// <summary>Fills the store from the file's bytes, or throws <see cref="SettingsFormatException"/> naming what is wrong.</summary>
    void Parse(byte[] bytes)
    {
        string text;
        try
        {
            var body = bytes.AsSpan();
            ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
            if (body.StartsWith(mark)) body = body[mark.Length..]; // a hand edit may add one
            text = Strict.GetString(body);
        }
        catch (DecoderFallbackException) { throw new SettingsFormatException("it is not UTF-8 text"); }

        JsonObject root;
        try
        {
            root = Json.Parse(text) as JsonObject ?? throw new SettingsFormatException("it is not a JSON object");
        }
        catch (JsonException e) { throw new SettingsFormatException("it is not JSON: " + e.Message); }

        foreach (var (key, value) in Members(root, "int"))
            ints[key] = value is JsonValue v && v.GetValueKind() == JsonValueKind.Number
                        && int.TryParse(v.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)
                ? i : throw Wrong("int", key, value);
        foreach (var (key, value) in Members(root, "float"))
            floats[key] = value is JsonValue v && v.GetValueKind() == JsonValueKind.Number
                          && float.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                ? f : throw Wrong("float", key, value);
        foreach (var (key, value) in Members(root, "string"))
            strings[key] = value is JsonValue v && v.GetValueKind() == JsonValueKind.String
                ? v.GetValue<string>() : throw Wrong("string", key, value);
    }

    static SettingsFormatException Wrong(string kind, string key, JsonNode? value)
        => new($"\"{kind}\": \"{key}\" holds {Shown(value)}, not {(kind == "int" ? "a 32-bit integer" : kind == "float" ? "a finite 32-bit number" : "a text")}");

    static string Shown(JsonNode? value)
    {
        var text = value?.ToJsonString() ?? "null";
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    static IEnumerable<KeyValuePair<string, JsonNode?>> Members(JsonObject root, string name)
        => root[name] switch
        {
            null => Enumerable.Empty<KeyValuePair<string, JsonNode?>>(),
            JsonObject o => o,
            var other => throw new SettingsFormatException($"\"{name}\" holds {Shown(other)}, not an object"),
        };

    sealed class SettingsFormatException(string message) : Exception(message);
}

/// <summary>Where the game keeps its files on this machine.</summary>
public static class UserFolders
{
    const string App = "orchardly";

    // The folders are not created here: a config or data folder that can not be made must not
    // stop the game from starting. The first write creates them, and its failure is reported.

    /// <summary>The user's config folder for the game (XDG_CONFIG_HOME on Linux).</summary>
    public static string Config => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), App);

    /// <summary>The per-application data folder (XDG_DATA_HOME on Linux).</summary>
    public static string Data => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), App);
}
