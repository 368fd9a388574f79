/*
 * Turns range text into an ascending list of distinct level numbers, and a set of levels back into
 * compact text. Parse hands each number to Number and reports bad input as a FormatException
 * quoting the text.
 */
using System.Globalization;

namespace Orchardly.LevelTool;

/// <summary>Level numbers written as ranges: "1-100", "1-3,999", "7".</summary>
public static class LevelList
{
    public static List<int> Parse(string text)
    {
        var levels = new SortedSet<int>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The search starts at index 1, so a leading dash stays in the number and Number
            // refuses it: "-5" throws.
            int dash = raw.IndexOf('-', 1);
            if (dash < 0)
            {
                levels.Add(Number(raw, text));
                continue;
            }
            int from = Number(raw[..dash], text), to = Number(raw[(dash + 1)..], text);
            if (to < from) throw new FormatException($"the range \"{raw}\" in \"{text}\" runs backwards");
            // Both ends are at least 1 here, so the subtraction can't overflow.
            if (to - from > 100_000) throw new FormatException($"the range \"{raw}\" in \"{text}\" is too long");
            for (int n = from; n <= to; n++) levels.Add(n);
        }
        if (levels.Count == 0) throw new FormatException($"\"{text}\" names no level");
        return levels.ToList();
    }

    static int Number(string s, string whole)
    {
        // NumberStyles.None admits digits only, so signs and inner spaces fail, as does overflow.
        if (!int.TryParse(s.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new FormatException($"\"{s}\" in \"{whole}\" is not a level number");
        return n;
    }

    /// <summary>The shortest range text for a set of levels: 1, 2, 3, 5, 999 → "1-3, 5, 999".</summary>
    public static string Describe(IEnumerable<int> levels)
    {
        var sorted = levels.Distinct().OrderBy(n => n).ToList();
        if (sorted.Count == 0) return "none";
        var parts = new List<string>();
        int start = sorted[0], prev = sorted[0];
        // The appended int.MinValue ends the last run, which would otherwise go unwritten.
        foreach (int n in sorted.Skip(1).Append(int.MinValue))
        {
            if (n == prev + 1) { prev = n; continue; }
            // Two neighbours are listed singly: 1, 2, 5 gives "1, 2, 5".
            parts.Add(start == prev ? start.ToString(CultureInfo.InvariantCulture)
                : prev == start + 1 ? $"{start}, {prev}" : $"{start}-{prev}");
            start = prev = n;
        }
        return string.Join(", ", parts);
    }
}
