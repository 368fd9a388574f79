using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orchardly.Platform;

/// <summary>
/// The persistent key-value settings: int, float and text values by key. Kept in memory and
/// written to a small JSON file by <see cref="Save"/>, which replaces the file atomically (a
/// temporary file in the same folder, flushed, then renamed over the old one), so a crash
/// leaves either the old or the new settings. With no file the store lives in memory only.
/// </summary>
public sealed class Settings
{
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly string? file;
    bool dirty;

    /// <summary>A store backed by <paramref name="file"/> (read now if it exists), or in memory for null.</summary>
    public Settings(string? file)
    {
        this.file = file;
        if (file != null && File.Exists(file)) Read(file);
    }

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

    /// <summary>Writes the store to its file if anything changed since the last write.</summary>
    public void Save()
    {
        if (!dirty || file == null) return;
        var root = new JsonObject
        {
            ["int"] = ToObject(ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        AtomicFile.WriteAllText(file, root.ToJsonString());
        dirty = false;
    }

    static JsonObject ToObject<T>(Dictionary<string, T> map, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in map) o[kv.Key] = make(kv.Value);
        return o;
    }

    void Read(string path)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path))?.AsObject()
                       ?? throw new JsonException("the settings file is empty");
            foreach (var kv in Members(root, "int")) ints[kv.Key] = kv.Value!.GetValue<int>();
            foreach (var kv in Members(root, "float")) floats[kv.Key] = kv.Value!.GetValue<float>();
            foreach (var kv in Members(root, "string")) strings[kv.Key] = kv.Value!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            // Keep the damaged file for inspection and start from defaults; nothing is overwritten.
            ints.Clear(); floats.Clear(); strings.Clear();
            var aside = path + ".damaged";
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            DamageReport = $"settings file {path} could not be read ({e.Message}); moved to {aside}";
        }
    }

    static IEnumerable<KeyValuePair<string, JsonNode?>> Members(JsonObject root, string name)
        => root[name] is JsonObject o ? o : Enumerable.Empty<KeyValuePair<string, JsonNode?>>();

    /// <summary>Set when the file existed but could not be read; the host writes it to the log.</summary>
    public string? DamageReport { get; private set; }
}

/// <summary>Whole-file writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}

/// <summary>Where the game keeps its files on this machine.</summary>
public static class UserFolders
{
    const string App = "orchardly";

    /// <summary>The user's config folder for the game (XDG_CONFIG_HOME on Linux).</summary>
    public static string Config => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), App);

    /// <summary>The per-application data folder (XDG_DATA_HOME on Linux).</summary>
    public static string Data => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), App);
}
