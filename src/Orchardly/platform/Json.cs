using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orchardly.Platform;

/// <summary>
/// JSON text to a tree of maps (objects keep their key order), lists, texts and numbers, and
/// back to compact text.
/// </summary>
public static class Json
{
    static readonly JsonNodeOptions nodeOptions = new() { PropertyNameCaseInsensitive = false };
    static readonly JsonDocumentOptions documentOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>Parses a document; a malformed text throws <see cref="JsonException"/>.</summary>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, nodeOptions, documentOptions);

    /// <summary>Compact text, keys in insertion order.</summary>
    public static string Write(JsonNode? node) => node?.ToJsonString() ?? "null";

    /// <summary>
    /// The text form of a value: a string's own characters, a number or a boolean as written in
    /// the document. Null for a missing value.
    /// </summary>
    public static string? TextOf(JsonNode? node)
    {
        if (node is null) return null;
        if (node is JsonValue v)
        {
            if (v.TryGetValue<string>(out var s)) return s;
            return v.ToJsonString();
        }
        return node.ToJsonString();
    }
}
