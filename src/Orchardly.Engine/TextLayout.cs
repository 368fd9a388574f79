namespace Orchardly.Platform;

/// <summary>A label's text as it is drawn: its lines (joined by line breaks), the size they are drawn at, and whether they fit the box.</summary>
public readonly record struct TextFit(string text, float fontSize, int lineCount, float width, float height, bool fits);

/// <summary>
/// Fits a label's text into its box. A label first wraps at spaces into as many lines as its box
/// is tall; what still does not fit is drawn smaller, down to <see cref="SmallestShare"/> of its
/// size. Past that the text is reported as not fitting (and drawn at the smallest size), which
/// the interface tests look for.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between the baselines of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.1f;

    /// <summary>The smallest a label is drawn, as a share of its own size.</summary>
    public const float SmallestShare = 0.6f;

    // Rounding in the widths measured must not make a text that fits look one hair too wide.
    const float Slack = 0.01f;

    public static float LinesHeight(int lines, float fontSize) => lines * fontSize * LineSpacing;

    /// <summary>
    /// Lays <paramref name="text"/> out in a box <paramref name="boxWidth"/> wide and
    /// <paramref name="boxHeight"/> tall. With a height of 0 or less the box holds the text's
    /// own lines and nothing is wrapped; the text only shrinks to the width.
    /// </summary>
    public static TextFit Fit(IFontMetrics metrics, string text, float fontSize, float boxWidth, float boxHeight)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new TextFit(text ?? "", fontSize, 0, 0, 0, true);
        float smallest = fontSize * SmallestShare;
        if (boxHeight <= 0 && !text.Contains('\n'))
        {
            // One line (a counter, a label): measured as it stands, as the loop below would.
            float widest = Math.Max(0f, metrics.LineWidth(text, fontSize));
            float size = widest <= boxWidth + Slack ? fontSize : Math.Max(smallest, fontSize * boxWidth / widest);
            float w = widest * size / fontSize;
            return new TextFit(text, size, 1, w, LinesHeight(1, size), w <= boxWidth + Slack);
        }
        var paragraphs = text.Split('\n');

        if (boxHeight <= 0)
        {
            // Widths grow in proportion to the size, so the size that fits is found at once.
            float widest = 0;
            foreach (var p in paragraphs) widest = Math.Max(widest, metrics.LineWidth(p, fontSize));
            float size = widest <= boxWidth + Slack ? fontSize : Math.Max(smallest, fontSize * boxWidth / widest);
            float w = widest * size / fontSize;
            return new TextFit(text, size, paragraphs.Length, w, LinesHeight(paragraphs.Length, size), w <= boxWidth + Slack);
        }

        var lines = new List<string>();
        for (float size = fontSize; ; size = Math.Max(smallest, size - fontSize * 0.03f))
        {
            lines.Clear();
            float widest = 0;
            foreach (var p in paragraphs) widest = Math.Max(widest, Wrap(metrics, p, size, boxWidth, lines));
            float height = LinesHeight(lines.Count, size);
            bool fits = widest <= boxWidth + Slack && height <= boxHeight + Slack;
            if (fits || size <= smallest)
            {
                var joined = lines.Count == paragraphs.Length ? text : string.Join('\n', lines);
                return new TextFit(joined, size, lines.Count, widest, height, fits);
            }
        }
    }

    /// <summary>Breaks one paragraph at spaces into lines no wider than the box where words allow; returns the widest line.</summary>
    static float Wrap(IFontMetrics metrics, string paragraph, float size, float boxWidth, List<string> into)
    {
        float whole = metrics.LineWidth(paragraph, size);
        if (whole <= boxWidth + Slack || paragraph.IndexOf(' ') < 0)
        {
            into.Add(paragraph);
            return whole;
        }
        float widest = 0;
        int start = 0;
        while (start < paragraph.Length)
        {
            // The longest run of whole words from start that fits; at least one word.
            int end = paragraph.IndexOf(' ', start);
            if (end < 0) end = paragraph.Length;
            while (end < paragraph.Length)
            {
                int next = paragraph.IndexOf(' ', end + 1);
                if (next < 0) next = paragraph.Length;
                if (metrics.LineWidth(paragraph.AsSpan(start, next - start), size) > boxWidth + Slack) break;
                end = next;
            }
            var line = paragraph[start..end];
            into.Add(line);
            widest = Math.Max(widest, metrics.LineWidth(line, size));
            start = end + 1;
            while (start < paragraph.Length && paragraph[start] == ' ') start++;
        }
        return widest;
    }
}
