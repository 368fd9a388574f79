/*
 * Produces damaged variants of real input files, repeatably from a seed. Mutator.Next picks a
 * corpus input and passes it through one to four edits, each made either on the raw bytes or on
 * the JSON text, and reports the edits in words. The JSON edits rely on JsonTokens, which finds
 * tokens by character position and tolerates text that is already broken, so byte and JSON edits
 * can follow each other in any order. One random generator feeds each choice, so the result
 * depends on the seed, the corpus with its order, and the calls made before.
 */
using System.Text;

namespace Orchardly.Tests.Fuzzing;

/// <summary>
/// Seeded mutations of real inputs, for feeding the game's readers what damage, hand edits and
/// bad tools make of their files. Byte-level damage (flipped bits, odd bytes, cut-offs, lost or
/// repeated stretches, splices of two inputs) and JSON-aware edits (numbers and texts swapped for
/// awkward ones, keys given twice, renamed or dropped, values of the wrong type). The same seed
/// gives the same inputs, so a failure can be replayed from its seed and number.
/// </summary>
public sealed class Mutator
{
    /// <summary>
    /// Shared by all the edits. One draw added, removed or moved changes the inputs that follow it,
    /// so a seed and number noted earlier then lead to a different input.
    /// </summary>
    readonly GameRandom random;
    readonly IReadOnlyList<byte[]> corpus;
    readonly int maxLength;

    public Mutator(ulong seed, IReadOnlyList<byte[]> corpus)
    {
        random = new GameRandom(seed);
        this.corpus = corpus;
        // Bounds growth when edits pile up: with a longest corpus input of 10000 bytes, nothing
        // above 24096 bytes is kept. The corpus must not be empty, or Max throws.
        maxLength = 2 * corpus.Max(c => c.Length) + 4096;
    }

    /// <summary>
    /// The result serves as an index in Pick, so it has to stay below high, and high has to be at
    /// least 1.
    /// </summary>
    int Next(int high) => random.Range(0, high);
    T Pick<T>(IReadOnlyList<T> from) => from[Next(from.Count)];

    /// <summary>A mutated copy of one corpus input: one edit half the time (most of what still parses), else two to four; JSON-aware ones about half the time.</summary>
    public byte[] Next(out string how)
    {
        var input = Pick(corpus);
        var steps = new List<string>();
        int edits = Next(2) == 0 ? 1 : 2 + Next(3);
        for (int k = 0; k < edits; k++)
        {
            var before = input;
            input = Next(2) == 0 ? MutateJson(input, steps) : MutateBytes(input, steps);
            // An edit that makes the input too long is undone together with its description.
            // Removing the last step is right only because each path through MutateJson and
            // MutateBytes adds exactly one step. The undone edit still counts, so a single edit
            // that is undone returns the corpus input itself with an empty description.
            if (input.Length > maxLength) { input = before; steps.RemoveAt(steps.Count - 1); }
        }
        how = string.Join(", ", steps);
        return input;
    }

    // ------------------------------------------------------------------ bytes

    static readonly byte[] OddBytes =
        new byte[] { 0x00, 0xFF, 0x7F, 0x80, 0xC0, 0xED, 0x0B, 0x06 }.Concat("\"\\{}[],:-.0123456789eE \n"u8.ToArray()).ToArray();

    public byte[] MutateBytes(byte[] input, List<string> steps)
    {
        // Works on a copy, since the input may be an array of the corpus that later calls pick
        // again.
        var b = input.ToList();
        switch (Next(7))
        {
            case 0:
            {
                int flips = 1 + Next(8);
                // Positions and bits are drawn independently, so two flips can hit the same bit
                // and cancel out; the number in the description is the flips tried.
                for (int k = 0; k < flips && b.Count > 0; k++) { int at = Next(b.Count); b[at] ^= (byte)(1 << Next(8)); }
                steps.Add($"flip {flips} bits");
                break;
            }
            case 1:
                if (b.Count > 0) { int at = Next(b.Count); b[at] = Pick(OddBytes); steps.Add($"odd byte at {at}"); }
                else steps.Add("nothing to change");
                break;
            case 2:
            {
                // The extra 1 allows both ends: 0 leaves an empty input, and the full length
                // leaves it unchanged.
                int at = Next(b.Count + 1);
                b.RemoveRange(at, b.Count - at);
                steps.Add($"cut at {at}");
                break;
            }
            case 3:
            {
                var (at, length) = Stretch(b.Count);
                b.RemoveRange(at, length);
                steps.Add($"drop {length} at {at}");
                break;
            }
            case 4:
            {
                var (at, length) = Stretch(b.Count);
                // GetRange copies the stretch before the insertion, so it may land anywhere, even
                // inside the stretch it came from.
                b.InsertRange(Next(b.Count + 1), b.GetRange(at, length));
                steps.Add($"repeat {length} from {at}");
                break;
            }
            case 5:
            {
                var other = Pick(corpus);
                // The head of the current input is joined to the tail of an unedited corpus input,
                // which may be the one this input started from. When from equals the other's
                // length, only the cut remains.
                int keep = Next(b.Count + 1), from = Next(other.Length + 1);
                b.RemoveRange(keep, b.Count - keep);
                b.AddRange(other.Skip(from));
                steps.Add($"splice at {keep} with another input from {from}");
                break;
            }
            default:
            {
                int n = 1 + Next(16), at = Next(b.Count + 1);
                var bytes = new byte[n];
                for (int k = 0; k < n; k++) bytes[k] = (byte)Next(256);
                b.InsertRange(at, bytes);
                steps.Add($"insert {n} random bytes at {at}");
                break;
            }
        }
        return b.ToArray();
    }

    (int at, int length) Stretch(int count)
    {
        // Without this an empty input would ask for a draw below 0 choices. Callers can use the
        // empty stretch as it is.
        if (count == 0) return (0, 0);
        int at = Next(count);
        // At least one byte, at most 64, and never past the end: with 100 bytes and a start of 90,
        // a drawn length of 30 becomes 10.
        int length = Math.Min(count - at, 1 + Next(Math.Min(64, count)));
        return (at, length);
    }

    // ------------------------------------------------------------------ JSON

    static readonly string[] OddNumbers =
    {
        "0", "-0", "1", "-1", "2", "3", "7", "100", "999", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "4294967296", "99999999999999999999", "1.5", "-2.5", "1e2", "1e39", "-1e39", "1e-50", "1E+400", "00", "0x10",
    };

    /// <summary>
    /// Written as JSON source and put between quotes without further escaping, so an entry that
    /// needs a backslash or a quote inside the text has to carry its own JSON escape.
    /// </summary>
    static readonly string[] OddTexts =
    {
        "", "\\ud800", "\\udc00", "a\\ud800b", "\\ud83c\\udf4e", "\\u0000", "1,1,1,1,1,1", "0,0,0,0,0,0", "1,0,0,0,0,0",
        "-1,10,10,10,10,10", "2147483647,2147483647,1,1,1,1", ",,", "1,,2,", "2,-5,1", "11,2", "5,2000000000,3", "5,3,12,0",
        "1,2,3,4,5", "-1", "0", "2147483648", "99999999999", "x", "../../etc/passwd", "Tiles/Items/red_x_breaker.png",
        "gingerbread", "1e5", " 3", "3 ", "\\\"", "\\\\",
    };

    /// <summary>
    /// Complete JSON values, with their own quotes where they are texts. A lone "-" is not valid
    /// JSON.
    /// </summary>
    static readonly string[] OddValues = { "null", "true", "false", "[]", "{}", "[1]", "{\"a\":1}", "\"5\"", "\"\"", "[[[[[]]]]]", "-", "\"\\ud800\"" };

    /// <summary>
    /// Makes one edit by cutting the text at token positions, not by parsing it, so the rest of the
    /// document keeps its spacing, order and earlier damage.
    /// </summary>
    public byte[] MutateJson(byte[] input, List<string> steps)
    {
        // Bytes that are not valid UTF-8 become replacement characters here, so a JSON edit after
        // a byte edit does not keep those bytes. Token positions count characters of this text,
        // not bytes of the input.
        var text = Encoding.UTF8.GetString(input);
        var tokens = JsonTokens.Scan(text);
        if (tokens.Count == 0) { steps.Add("no JSON to edit"); return input; }
        var t = Pick(tokens);
        string result;
        // A case whose kind of token is missing fails its condition and falls to the default, so a
        // document without numbers gets more swaps of values instead.
        switch (Next(7))
        {
            case 0 when tokens.Any(x => x.kind == TokenKind.Number):
            {
                var n = Pick(tokens.Where(x => x.kind == TokenKind.Number).ToList());
                // One time in four a random integer. Both draws are at least 0 and below
                // int.MaxValue, so their difference cannot overflow and is as likely negative as
                // positive.
                var with = Next(4) == 0 ? (Next(int.MaxValue) - Next(int.MaxValue)).ToString() : Pick(OddNumbers);
                result = Replace(text, n.start, n.end, with);
                steps.Add($"number at {n.start} as {with}");
                break;
            }
            case 1 when tokens.Any(x => x.kind == TokenKind.Text):
            {
                var s = Pick(tokens.Where(x => x.kind == TokenKind.Text).ToList());
                // The quotes are added because a text token's range includes its own.
                var with = "\"" + Pick(OddTexts) + "\"";
                result = Replace(text, s.start, s.end, with);
                steps.Add($"text at {s.start} as {with}");
                break;
            }
            case 2 when tokens.Any(x => x.kind == TokenKind.Key):
            {
                // The member given twice, the copy first or after it.
                var key = Pick(tokens.Where(x => x.kind == TokenKind.Key).ToList());
                int end = JsonTokens.ValueEnd(text, key.end);
                var member = text[key.start..end];
                // {"a":1} becomes {"a":1,"a":1}: the comma goes in with the copy, so a sound
                // document stays well formed and the repeated key is the only oddity.
                result = Next(2) == 0 ? text.Insert(key.start, member + ",") : text.Insert(end, "," + member);
                steps.Add($"key {text[key.start..key.end]} twice");
                break;
            }
            case 3 when tokens.Any(x => x.kind == TokenKind.Key):
            {
                var key = Pick(tokens.Where(x => x.kind == TokenKind.Key).ToList());
                int end = JsonTokens.ValueEnd(text, key.end);
                // The member and a comma on one side of it.
                int from = key.start, to = end;
                // Taking one comma along keeps a sound document well formed. From {"a":1,"b":2},
                // dropping a takes the comma after it, and dropping b, which has none after it,
                // takes the one before. A lone member leaves {}.
                int after = SkipSpace(text, to);
                if (after < text.Length && text[after] == ',') to = after + 1;
                else
                {
                    int before = from - 1;
                    while (before >= 0 && char.IsWhiteSpace(text[before])) before--;
                    if (before >= 0 && text[before] == ',') from = before;
                }
                result = text.Remove(from, to - from);
                steps.Add($"drop key {text[key.start..key.end]}");
                break;
            }
            case 4 when tokens.Any(x => x.kind == TokenKind.Key):
            {
                var key = Pick(tokens.Where(x => x.kind == TokenKind.Key).ToList());
                var other = Pick(tokens.Where(x => x.kind == TokenKind.Key).ToList());
                // Two times in three the new name is a key from the same document, which can give
                // one object the same key twice or, when the same token is picked again, change
                // nothing.
                var name = Next(3) == 0 ? "\"" + Pick(OddTexts) + "\"" : text[other.start..other.end];
                result = Replace(text, key.start, key.end, name);
                steps.Add($"key {text[key.start..key.end]} renamed {name}");
                break;
            }
            case 5 when tokens.Any(x => x.kind != TokenKind.Key):
            {
                // Objects and arrays have no token of their own, so what is replaced is a text,
                // number or literal, though an object or array may take its place.
                var v = Pick(tokens.Where(x => x.kind != TokenKind.Key).ToList());
                var with = Pick(OddValues);
                result = Replace(text, v.start, v.end, with);
                steps.Add($"value at {v.start} as {with}");
                break;
            }
            default:
            {
                // Two values change places.
                var values = tokens.Where(x => x.kind != TokenKind.Key).ToList();
                if (values.Count < 2) { steps.Add("no two values"); return input; }
                var a = Pick(values);
                var b = Pick(values);
                // The slices below need a to come first. Tokens do not overlap, so two different
                // starts mean two separate ranges: [1,"x"] becomes ["x",1].
                if (a.start > b.start) (a, b) = (b, a);
                if (a.start == b.start) { steps.Add("same value"); return input; }
                result = text[..a.start] + text[b.start..b.end] + text[a.end..b.start] + text[a.start..a.end] + text[b.end..];
                steps.Add($"values at {a.start} and {b.start} swapped");
                break;
            }
        }
        return Encoding.UTF8.GetBytes(result);
    }

    static string Replace(string text, int start, int end, string with) => text[..start] + with + text[end..];

    static int SkipSpace(string text, int at)
    {
        while (at < text.Length && char.IsWhiteSpace(text[at])) at++;
        return at;
    }
}

/// <summary>
/// A Key is a quoted text followed by a colon. A Literal is a run of ASCII letters, whether or not
/// JSON knows the word.
/// </summary>
public enum TokenKind { Key, Text, Number, Literal }

/// <summary>
/// The range runs from start up to but not including end, in characters, and covers the quotes of
/// keys and texts.
/// </summary>
public readonly record struct Token(TokenKind kind, int start, int end);

/// <summary>
/// A forgiving scan of JSON text into its keys, texts, numbers and literals, by position. It
/// never throws: text that is not JSON gives whatever tokens it can, so damaged inputs can be
/// edited further.
/// </summary>
public static class JsonTokens
{
    public static List<Token> Scan(string text)
    {
        var tokens = new List<Token>();
        int i = 0;
        // Each branch moves i forward by at least one character, so the scan ends on any text.
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '"')
            {
                int end = StringEnd(text, i);
                int after = end;
                while (after < text.Length && char.IsWhiteSpace(text[after])) after++;
                // Only the colon tells a key from a text, so damage that removes it turns the key
                // into a text.
                bool key = after < text.Length && text[after] == ':';
                tokens.Add(new Token(key ? TokenKind.Key : TokenKind.Text, i, end));
                i = end;
            }
            else if (c == '-' || char.IsAsciiDigit(c))
            {
                int end = i + 1;
                while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '+' or '-')) end++;
                // Takes any run of number characters without checking its form, so "1e+-2" is one
                // token and so is a lone "-".
                tokens.Add(new Token(TokenKind.Number, i, end));
                i = end;
            }
            else if (char.IsAsciiLetter(c))
            {
                int end = i + 1;
                while (end < text.Length && char.IsAsciiLetter(text[end])) end++;
                tokens.Add(new Token(TokenKind.Literal, i, end));
                i = end;
            }
            else i++;
        }
        return tokens;
    }

    /// <summary>The position after the closing quote of the text starting at <paramref name="start"/> (or the end).</summary>
    static int StringEnd(string text, int start)
    {
        int i = start + 1;
        while (i < text.Length)
        {
            // Skips the escaped character too, so \" does not close the text. With a backslash at
            // the very end this steps past the text, which is why the fallback returns the length
            // and not i.
            if (text[i] == '\\') { i += 2; continue; }
            if (text[i] == '"') return i + 1;
            i++;
        }
        return text.Length;
    }

    /// <summary>The end of the value that follows a key ending at <paramref name="keyEnd"/> (its ':' and the value).</summary>
    public static int ValueEnd(string text, int keyEnd)
    {
        int i = keyEnd;
        while (i < text.Length && text[i] != ':') i++;
        i++;
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        // No colon, or nothing after it: the member runs to the end of the text.
        if (i >= text.Length) return text.Length;
        if (text[i] == '"') return StringEnd(text, i);
        if (text[i] is '{' or '[')
        {
            // Counts both kinds of bracket together without matching them, and jumps over texts so
            // that brackets inside them do not count. For [1,{"a":"]"}] the depth goes 1, 2, 1, 0
            // and the end is after the last bracket. A value left open runs to the end of the
            // text.
            int depth = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '"') { i = StringEnd(text, i); continue; }
                if (c is '{' or '[') depth++;
                else if (c is '}' or ']' && --depth == 0) return i + 1;
                i++;
            }
            return text.Length;
        }
        while (i < text.Length && text[i] is not (',' or '}' or ']')) i++;
        // A bare value reaches to the next comma or closing bracket, so spaces after it count as
        // part of it.
        return i;
    }
}
