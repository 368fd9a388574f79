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
        if (!File.Exists(file)) return values;
        try
        {
            var o = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new FormatException("not a JSON object");
            for (int i = 0; i < names.Length; i++)
            {
                var node = o[names[i].key];
                if (values[i] == null && node != null) values[i] = names[i].text ? node.GetValue<string>() : node.ToJsonString();
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or IOException)
        {
            problem = $"{file} could not be read ({e.GetType().Name})";
        }
        return values;
    }

    /// <summary>A time-out in seconds: <paramref name="fallback"/> when not given, -1 when it is not a number.</summary>
    public static double Seconds(string? text, double fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) ? seconds : -1;
    }
}
