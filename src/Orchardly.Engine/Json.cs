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
    static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        // A key given twice has no one meaning; left in, the tree throws an ArgumentException
        // at the first look, far from the reader's own error handling.
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Parses a document; a malformed text throws <see cref="JsonException"/>. That includes a
    /// key given twice and a text or key holding a lone UTF-16 surrogate ("\ud800"), which the
    /// tree would otherwise keep and only fail on when the value is read or written back.
    /// </summary>
    public static JsonNode? Parse(string text) => Parse(text, documentOptions);

    /// <summary>As <see cref="Parse(string)"/>, nesting at most <paramref name="maxDepth"/> levels deep.</summary>
    public static JsonNode? Parse(string text, int maxDepth)
    {
        var options = documentOptions;
        options.MaxDepth = maxDepth;
        return Parse(text, options);
    }

    static JsonNode? Parse(string text, JsonDocumentOptions options)
    {
        try
        {
            var root = JsonNode.Parse(text, nodeOptions, options);
            Touch(root);
            return root;
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException("a text holds a lone UTF-16 surrogate, which no file the game writes contains", e);
        }
    }

    // Reads every key and every text once, so that what the tree would throw later throws here.
    // The depth is bounded by the reader (64 levels).
    static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) Touch(value);
                break;
            case JsonArray a:
                foreach (var value in a) Touch(value);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                v.GetValue<string>();
                break;
        }
    }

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
