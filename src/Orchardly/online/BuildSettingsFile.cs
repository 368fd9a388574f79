using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>
/// The settings of the build that each online service reads the same way: every value from its
/// environment variable first, then from a small JSON file of the service's in the game's config
/// folder.
/// </summary>
static class BuildSettingsFile
{
    /// <summary>One setting: its environment variable, its key in the file, and whether the file holds it as a text.</summary>
    public readonly record struct Name(string variable, string key, bool text = true);

    /// <summary>
    /// The values, null where neither place gives one; <paramref name="problem"/> says why the
    /// file could not be read (then its values are not taken).
    /// </summary>
    public static string?[] Read(string configFolder, string fileName, Func<string, string?> environment, Name[] names, out string? problem)
    {
        var values = new string?[names.Length];
        for (int i = 0; i < names.Length; i++) values[i] = environment(names[i].variable);
        problem = null;
        var file = Path.Combine(configFolder, fileName);
        if (!File.Exists(file) && !Directory.Exists(file)) return values;
        try
        {
            var o = Json.Parse(BoundedFile.ReadAllText(file, MaxBytes)) as JsonObject ?? throw new FormatException("it is not a JSON object");
            var read = new string?[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var node = o[names[i].key];
                if (node == null) continue;
                if (!names[i].text) read[i] = node.ToJsonString();
                else if (node is JsonValue v && v.TryGetValue<string>(out var text)) read[i] = text;
                else throw new FormatException($"\"{names[i].key}\" is not a text");
            }
            // Taken only once the whole file reads: a damaged file gives nothing.
            for (int i = 0; i < names.Length; i++) values[i] ??= read[i];
        }
        catch (FileNotFoundException) { }
        catch (DirectoryNotFoundException) { }
        catch (System.Text.Json.JsonException e)
        {
            // The reader's own words may quote a character of a value, and a value may be the secret.
            problem = $"{file} could not be read (it is not valid JSON, or it holds a key twice or a lone surrogate{(e.LineNumber is long line ? $"; line {line + 1}" : "")})";
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = $"{file} could not be read ({OneLine(e.Message)})";
        }
        return values;
    }

    /// <summary>A settings file is a few lines: anything much larger is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    static string OneLine(string s)
    {
        s = s.Replace('\r', ' ').Replace('\n', ' ');
        return s.Length <= 200 ? s : s[..200] + "…";
    }

    /// <summary>
    /// A time-out: <paramref name="fallbackSeconds"/> when not given; when it is not a number,
    /// or not a finite one, a negative one, which every service refuses as a time-out. A number
    /// beyond what a time span holds reads as the longest one, which is refused as too long.
    /// </summary>
    public static TimeSpan Timeout(string? text, double fallbackSeconds)
    {
        if (string.IsNullOrWhiteSpace(text)) return TimeSpan.FromSeconds(fallbackSeconds);
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
            return TimeSpan.FromSeconds(-1);
        // Thirty years is as good as for ever, and far inside what a time span holds.
        if (Math.Abs(seconds) > 1e9) return seconds > 0 ? TimeSpan.MaxValue : TimeSpan.MinValue;
        return TimeSpan.FromSeconds(seconds);
    }
}
