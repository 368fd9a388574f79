using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Orchardly.Platform;

/// <summary>
/// How wide text is in the game's font. The interface lays its labels out with it (wrapping and
/// shrinking them into their boxes), so both hosts must answer alike: the desktop measures with
/// its drawing library, the headless host reads the same advance widths from the font file.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Width of one line of text (no line breaks) at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float LineWidth(ReadOnlySpan<char> line, float fontSize);
}

/// <summary>The characters the game's font is drawn with; any other shows as a question mark.</summary>
public static class FontGlyphs
{
    /// <summary>Size, in pixels, at which the desktop rasterises the font; advances are whole pixels at this size.</summary>
    public const int BaseSize = 96;

    /// <summary>The font file under the content folder.</summary>
    public const string FontPath = "Fonts/DejaVuSans-Bold.ttf";

    static readonly int[] codepoints = Build();
    static readonly HashSet<char> drawn = codepoints.Select(c => (char)c).ToHashSet();

    static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        // Not the no-break space: Raylib loads it with no width at all.
        for (int c = 161; c <= 255; c++) list.Add(c);
        foreach (char c in "‘’“”…–—•×€Œœ") list.Add(c);
        // Cyrillic, for the Russian texts.
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Every character the desktop loads from the font.</summary>
    public static ReadOnlySpan<int> Codepoints => codepoints;

    public static bool Drawn(char c) => drawn.Contains(c);

    /// <summary>The character actually drawn for <paramref name="c"/>.</summary>
    public static char Shown(char c) => Drawn(c) ? c : '?';
}

/// <summary>
/// Advance widths read from a TrueType file, rounded as the desktop's drawing library rounds
/// them: each glyph's advance is cut to a whole number of pixels at <see cref="FontGlyphs.BaseSize"/>
/// (the font scaled so that ascent to descent is that many pixels), and a line is the sum of its
/// advances scaled to the size asked for. The headless host lays text out with these, so a test
/// sees the same lines and sizes the window shows.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    readonly Dictionary<char, int> advances = new();
    readonly HashSet<char> inFont = new();
    readonly int fallback;

    static readonly ConcurrentDictionary<string, TrueTypeMetrics?> cache = new(StringComparer.Ordinal);

    /// <summary>The metrics of a font file, read once per process; null when the file is missing or not a font.</summary>
    public static TrueTypeMetrics? FromFile(string file) => cache.GetOrAdd(Path.GetFullPath(file), static f =>
    {
        try { return File.Exists(f) ? new TrueTypeMetrics(File.ReadAllBytes(f)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    });

    public TrueTypeMetrics(byte[] font)
    {
        var tables = Tables(font);
        if (!tables.TryGetValue("hhea", out int hhea) || !tables.TryGetValue("hmtx", out int hmtx) || !tables.TryGetValue("cmap", out int cmap))
            throw new InvalidDataException("not a TrueType font with horizontal metrics");
        int ascent = I16(font, hhea + 4), descent = I16(font, hhea + 6);
        int metricsCount = U16(font, hhea + 34);
        float scale = (float)FontGlyphs.BaseSize / (ascent - descent);
        var glyphOf = CharacterMap(font, cmap);
        int Advance(int glyph)
        {
            int k = Math.Min(glyph, metricsCount - 1);
            // Cut towards zero, as the drawing library stores its advances.
            return (int)(U16(font, hmtx + 4 * k) * scale);
        }
        foreach (int c in FontGlyphs.Codepoints)
        {
            advances[(char)c] = Advance(glyphOf.TryGetValue(c, out int g) ? g : 0);
            if (g != 0) inFont.Add((char)c);
        }
        fallback = advances['?'];
    }

    /// <summary>True when the font file has a glyph of its own for <paramref name="c"/>, one of the characters the game draws.</summary>
    public bool HasGlyph(char c) => inFont.Contains(c);

    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
    {
        long sum = 0;
        foreach (char c in line) sum += advances.TryGetValue(c, out int a) ? a : fallback;
        return sum * fontSize / FontGlyphs.BaseSize;
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));
    static int I16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at, 2));
    static int I32(byte[] b, int at) => BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at, 4));

    static Dictionary<string, int> Tables(byte[] font)
    {
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        if (font.Length < 12) throw new InvalidDataException("too short for a font");
        int count = U16(font, 4);
        for (int t = 0; t < count; t++)
        {
            int record = 12 + 16 * t;
            if (record + 16 > font.Length) throw new InvalidDataException("truncated table directory");
            string tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            tables[tag] = I32(font, record + 8);
        }
        return tables;
    }

    // The Unicode map of the font (a format 4 table of the Windows Unicode or Unicode platform).
    static Dictionary<int, int> CharacterMap(byte[] font, int cmap)
    {
        var map = new Dictionary<int, int>();
        int count = U16(font, cmap + 2);
        int table = -1;
        for (int k = 0; k < count; k++)
        {
            int platform = U16(font, cmap + 4 + 8 * k), encoding = U16(font, cmap + 6 + 8 * k);
            int at = cmap + I32(font, cmap + 8 + 8 * k);
            if (U16(font, at) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) { table = at; break; }
        }
        if (table < 0) throw new InvalidDataException("no Unicode character map");
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        foreach (int c in FontGlyphs.Codepoints)
        {
            for (int s = 0; s < segments; s++)
            {
                if (c > U16(font, ends + 2 * s)) continue;
                int start = U16(font, starts + 2 * s);
                if (c < start) break;
                int delta = I16(font, deltas + 2 * s), rangeOffset = U16(font, offsets + 2 * s);
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(font, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                map[c] = glyph;
                break;
            }
        }
        return map;
    }
}

/// <summary>
/// Widths when the font file is not there (a content folder without fonts): a bold sans face's
/// typical advances by kind of character, on the wide side, so that text laid out with them
/// never comes out wider on screen.
/// </summary>
public sealed class ApproximateMetrics : IFontMetrics
{
    public static readonly ApproximateMetrics Instance = new();

    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
    {
        // In font sizes (the desktop's sizes run from ascent to descent, about 1.16 em).
        float width = 0;
        foreach (char c in line)
        {
            width += c switch
            {
                ' ' => 0.30f,
                'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.32f,
                'm' or 'w' or 'M' or 'W' => 0.92f,
                >= 'A' and <= 'Z' => 0.72f,
                >= '0' and <= '9' => 0.62f,
                _ => 0.60f,
            };
        }
        return width * fontSize;
    }
}
