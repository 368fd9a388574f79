using Microsoft.AspNetCore.Http;

namespace Orchardly.ScoreServer.Scores;

/// <summary>A post: the player's result for a level. The numbers keep the text they were signed as.</summary>
public sealed record PostQuery(string FbId, string LevelText, int Level, string ScoreText, int Score, int Star, string? Hash);

/// <summary>A read: the results of some players (each once, in the order asked) for one level.</summary>
public sealed record ReadQuery(string[] FbIds, string LevelText, int Level, string? Hash);

/// <summary>
/// Reads and checks the query strings of the two requests before anything else touches them.
/// Each check that fails gives a one-line reason for the 400 answer; the reasons never repeat
/// what was sent. Numbers are decimal digits without sign or leading zeros, as the game writes
/// them, so the text that was signed is the text of the number.
/// </summary>
public static class ScoreQuery
{
    public const int MaxIds = 200;
    public const int MaxIdDigits = 20;
    public const int MaxLevel = 10_000;
    public const int MaxScore = 1_000_000_000;
    public const int MaxStar = 3;

    public static string? ReadPost(IQueryCollection query, out PostQuery? post)
    {
        post = null;
        if (One(query, "fb_id", out var fbId) is { } e1) return e1;
        if (!IsId(fbId)) return IdRule;
        if (Number(query, "level", 1, MaxLevel, out var levelText, out int level) is { } e2) return e2;
        if (Number(query, "score", 0, MaxScore, out var scoreText, out int score) is { } e3) return e3;
        if (Number(query, "star", 0, MaxStar, out _, out int star) is { } e4) return e4;
        if (Hash(query, out var hash) is { } e5) return e5;
        post = new PostQuery(fbId, levelText, level, scoreText, score, star, hash);
        return null;
    }

    public static string? ReadRead(IQueryCollection query, out ReadQuery? read)
    {
        read = null;
        if (One(query, "fb_ids", out var joined) is { } e1) return e1;
        if (Ids(joined, out var ids) is { } e2) return e2;
        if (Number(query, "level", 1, MaxLevel, out var levelText, out int level) is { } e3) return e3;
        if (Hash(query, out var hash) is { } e4) return e4;
        read = new ReadQuery(ids, levelText, level, hash);
        return null;
    }

    public const string IdRule = "fb_id must be a whole number from 1 to 18446744073709551615";

    /// <summary>
    /// True for a player id as the game reads it back: an unsigned 64-bit number from 1 up, in
    /// ASCII decimal digits without leading zeros, so one player has one spelling and every
    /// stored id fits the game's reader (other scripts' digits are not ids).
    /// </summary>
    public static bool IsId(ReadOnlySpan<char> s)
    {
        if (s.Length is 0 or > MaxIdDigits || s[0] == '0') return false;
        foreach (var c in s) if (!char.IsAsciiDigit(c)) return false;
        return s.Length < MaxIdDigits || s.SequenceCompareTo("18446744073709551615") <= 0;
    }

    public const string IdsRule = "fb_ids must be ids from 1 to 18446744073709551615 joined by _";

    internal static string? Ids(string joined, out string[] ids)
    {
        ids = [];
        // Counted before splitting, so a huge list costs nothing.
        int parts = joined.AsSpan().Count('_') + 1;
        if (parts > MaxIds) return $"fb_ids must hold at most {MaxIds} ids";
        var seen = new HashSet<string>(parts, StringComparer.Ordinal);
        var list = new List<string>(parts);
        foreach (var range in joined.AsSpan().Split('_'))
        {
            var id = joined[range];
            if (!IsId(id)) return IdsRule;
            if (seen.Add(id)) list.Add(id);
        }
        ids = list.ToArray();
        return null;
    }

    internal static string? One(IQueryCollection query, string name, out string value)
    {
        value = "";
        if (!query.TryGetValue(name, out var values) || values.Count == 0 || string.IsNullOrEmpty(values[0])) return name + " is missing";
        if (values.Count > 1) return name + " is given more than once";
        value = values[0]!;
        return null;
    }

    internal static string? Number(IQueryCollection query, string name, int min, int max, out string text, out int value)
    {
        value = 0;
        if (One(query, name, out text) is { } e) return e;
        var s = text.AsSpan();
        bool ok = s.Length is > 0 and <= 10 && (s.Length == 1 || s[0] != '0');
        long v = 0;
        foreach (var c in s)
        {
            if (!char.IsAsciiDigit(c)) { ok = false; break; }
            v = v * 10 + (c - '0');
        }
        if (!ok || v < min || v > max) return $"{name} must be a whole number from {min} to {max}";
        value = (int)v;
        return null;
    }

    /// <summary>A missing hash is a missing signature (403, not 400); a present one must be well formed.</summary>
    internal static string? Hash(IQueryCollection query, out string? hash)
    {
        hash = null;
        if (!query.TryGetValue("hash", out var values) || values.Count == 0 || string.IsNullOrEmpty(values[0])) return null;
        if (values.Count > 1) return "hash is given more than once";
        var h = values[0]!;
        if (h.Length != 32) return "hash must be 32 lowercase hexadecimal digits";
        foreach (var c in h)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return "hash must be 32 lowercase hexadecimal digits";
        hash = h;
        return null;
    }
}
