namespace Orchardly.Desktop;

/// <summary>
/// Which whole pixels a set of upright boxes surely covers, as a few rectangles. A rasterizer
/// fills the pixels whose centres lie inside a shape; a centre within <see cref="Margin"/> of
/// an edge may go either way (the corners are snapped to a sub-pixel grid), so such a pixel
/// counts as covered by neither side. Boxes whose sure pixels touch or overlap are merged:
/// first along rows of the same height, then the strips of the same width down the columns, so
/// a board of touching cells becomes one rectangle. Every rectangle given out is covered pixel
/// for pixel; pixels that only may be covered are never claimed.
/// </summary>
public sealed class PixelCover
{
    /// <summary>Pixels from (x0, y0) to (x1, y1), both ends included; empty when x1 &lt; x0 or y1 &lt; y0.</summary>
    public readonly record struct Span(int x0, int y0, int x1, int y1)
    {
        public static readonly Span Empty = new(0, 0, -1, -1);
        public bool IsEmpty => x1 < x0 || y1 < y0;
        /// <summary>The bounds of both.</summary>
        public Span Union(in Span o) => IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));
        public long Area => IsEmpty ? 0 : (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        public bool Contains(in Span o) => !o.IsEmpty && x0 <= o.x0 && o.x1 <= x1 && y0 <= o.y0 && o.y1 <= y1;
        public bool Overlaps(in Span o) => !IsEmpty && !o.IsEmpty && x0 <= o.x1 && o.x0 <= x1 && y0 <= o.y1 && o.y0 <= y1;
    }

    /// <summary>How close to an edge a pixel's centre may lie and still go either way, in pixels.</summary>
    public const float Margin = 1f / 64;

    /// <summary>The pixels whose centres lie surely inside <paramref name="box"/>.</summary>
    public static Span Inside(in DrawOrder.Box box) => new(
        (int)MathF.Ceiling(box.x0 - 0.5f + Margin), (int)MathF.Ceiling(box.y0 - 0.5f + Margin),
        (int)MathF.Floor(box.x1 - 0.5f - Margin), (int)MathF.Floor(box.y1 - 0.5f - Margin));

    /// <summary>The pixels whose centres may lie inside <paramref name="box"/>: every pixel a draw over it can change.</summary>
    public static Span Touched(in DrawOrder.Box box) => new(
        (int)MathF.Ceiling(box.x0 - 0.5f - Margin), (int)MathF.Ceiling(box.y0 - 0.5f - Margin),
        (int)MathF.Floor(box.x1 - 0.5f + Margin), (int)MathF.Floor(box.y1 - 0.5f + Margin));

    /// <summary>
    /// The pixels of <paramref name="area"/> outside <paramref name="hole"/>, as up to four
    /// rectangles that share no pixel: the rows above and below, then the two sides.
    /// </summary>
    public static int Around(in Span area, in Span hole, Span[] pieces)
    {
        if (!area.Overlaps(hole)) { pieces[0] = area; return 1; }
        int n = 0;
        int top = Math.Max(area.y0, hole.y0), bottom = Math.Min(area.y1, hole.y1);
        if (area.y0 < hole.y0) pieces[n++] = area with { y1 = hole.y0 - 1 };
        if (area.y1 > hole.y1) pieces[n++] = area with { y0 = hole.y1 + 1 };
        if (area.x0 < hole.x0) pieces[n++] = new Span(area.x0, top, hole.x0 - 1, bottom);
        if (area.x1 > hole.x1) pieces[n++] = new Span(hole.x1 + 1, top, area.x1, bottom);
        return n;
    }

    // Each rectangle with the least of the tags of the boxes merged into it (the caller's
    // place in the drawing order, say).
    readonly List<(Span span, int tag)> boxes = new(128), strips = new(64), rects = new(16);
    bool built;

    public void Clear()
    {
        boxes.Clear();
        rects.Clear();
        built = false;
    }

    /// <summary>Adds the pixels <paramref name="box"/> surely covers, with a tag the rectangles keep the least of.</summary>
    public void Add(in DrawOrder.Box box, int tag = 0)
    {
        var span = Inside(box);
        if (span.IsEmpty) return;
        boxes.Add((span, tag));
        built = false;
    }

    /// <summary>The merged rectangles, each with the least tag of its boxes.</summary>
    public IReadOnlyList<(Span span, int tag)> Rectangles
    {
        get
        {
            if (!built) Build();
            return rects;
        }
    }

    /// <summary>Whether every pixel of <paramref name="span"/> is surely covered by one rectangle.</summary>
    public bool Covers(in Span span)
    {
        foreach (var r in Rectangles)
            if (r.span.Contains(span)) return true;
        return false;
    }

    static readonly Comparison<(Span span, int tag)> ByRows = (a, b) =>
        a.span.y0 != b.span.y0 ? a.span.y0.CompareTo(b.span.y0) : a.span.y1 != b.span.y1 ? a.span.y1.CompareTo(b.span.y1) : a.span.x0.CompareTo(b.span.x0);

    static readonly Comparison<(Span span, int tag)> ByColumns = (a, b) =>
        a.span.x0 != b.span.x0 ? a.span.x0.CompareTo(b.span.x0) : a.span.x1 != b.span.x1 ? a.span.x1.CompareTo(b.span.x1) : a.span.y0.CompareTo(b.span.y0);

    void Build()
    {
        built = true;
        strips.Clear();
        rects.Clear();
        boxes.Sort(ByRows);
        Merge(boxes, strips, alongRows: true);
        strips.Sort(ByColumns);
        Merge(strips, rects, alongRows: false);
    }

    // Joins neighbours of the same extent across the way they are joined, sorted along it.
    static void Merge(List<(Span span, int tag)> from, List<(Span span, int tag)> to, bool alongRows)
    {
        for (int k = 0; k < from.Count; k++)
        {
            var (cur, tag) = from[k];
            while (k + 1 < from.Count)
            {
                var (next, nextTag) = from[k + 1];
                bool sameExtent = alongRows ? next.y0 == cur.y0 && next.y1 == cur.y1 : next.x0 == cur.x0 && next.x1 == cur.x1;
                bool joins = alongRows ? next.x0 <= cur.x1 + 1 : next.y0 <= cur.y1 + 1;
                if (!sameExtent || !joins) break;
                cur = alongRows ? cur with { x1 = Math.Max(cur.x1, next.x1) } : cur with { y1 = Math.Max(cur.y1, next.y1) };
                tag = Math.Min(tag, nextTag);
                k++;
            }
            to.Add((cur, tag));
        }
    }
}
