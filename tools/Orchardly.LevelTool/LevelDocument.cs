using System.Globalization;
using System.Text.Json.Nodes;
using Orchardly.Platform;

namespace Orchardly.LevelTool;

/// <summary>
/// The parts of a level document the game's loader reads but does not keep as written: the tile
/// ids of each layer before they become kinds (an unknown id or name becomes "nothing" there)
/// and the goal texts before an unknown goal kind becomes "no goal". Only read after the
/// loader has accepted the document, so the shape is known to be sound.
/// </summary>
internal sealed class LevelDocument
{
    public readonly Dictionary<string, int[]> layers = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string?> properties = new(StringComparer.Ordinal);

    public static LevelDocument Read(string text)
    {
        var doc = new LevelDocument();
        var root = (JsonObject)Json.Parse(text)!;
        if (root["layers"] is JsonArray layers)
        {
            foreach (var node in layers)
            {
                if (node is not JsonObject layer || Json.TextOf(layer["name"]) is not string name) continue;
                if (layer["data"] is not JsonArray data) continue;
                var ids = new int[data.Count];
                for (int k = 0; k < data.Count; k++)
                    ids[k] = int.TryParse(Json.TextOf(data[k]), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
                // The loader appends a repeated layer to the first one; keep the same reading.
                doc.layers[name] = doc.layers.TryGetValue(name, out var before) ? before.Concat(ids).ToArray() : ids;
            }
        }
        switch (root["properties"])
        {
            case JsonObject o:
                foreach (var (key, value) in o) doc.properties[key] = Json.TextOf(value);
                break;
            case JsonArray list:
                foreach (var p in list)
                    if (p is JsonObject prop && Json.TextOf(prop["name"]) is string key)
                        doc.properties[key] = Json.TextOf(prop["value"]);
                break;
        }
        return doc;
    }

    public string? Property(string key) => properties.TryGetValue(key, out var v) ? v : null;
}
