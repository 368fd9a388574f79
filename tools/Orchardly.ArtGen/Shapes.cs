using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The outline each piece colour wears, so colours can be told apart by shape alone.
/// </summary>
internal enum Silhouette
{
    Circle,
    RoundedSquare,
    Flower,
    Clover,
    Diamond,
    Heart,
    Star,
}

internal static class Shapes
{
    /// <summary>
    /// The silhouette centred on (cx, cy). <paramref name="r"/> is roughly half the
    /// shape's width; every shape is tuned to look about as big as a circle of that radius.
    /// </summary>
    public static SKPath Of(Silhouette shape, float cx, float cy, float r) => shape switch
    {
        Silhouette.Circle => Art.Circle(cx, cy, r * 0.97f),
        Silhouette.RoundedSquare => Art.RoundRect(cx - r * 0.86f, cy - r * 0.86f, cx + r * 0.86f, cy + r * 0.86f, r * 0.3f),
        Silhouette.Flower => Flower(cx, cy, r),
        Silhouette.Clover => Clover(cx, cy, r),
        Silhouette.Diamond => Diamond(cx, cy, r),
        Silhouette.Heart => Heart(cx, cy, r),
        Silhouette.Star => Star(cx, cy, r),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>Five round petals around a round middle, one petal pointing up.</summary>
    public static SKPath Flower(float cx, float cy, float r) => Petals(cx, cy, r * 0.56f, 5, r * 0.54f, r * 0.45f);

    /// <summary>
    /// Four round petals around a round middle, up, down and to the sides, with deep notches on
    /// the diagonals. Four lobes, not five, so the orange piece never passes for the yellow star
    /// where orange and yellow look alike (red-green colour blindness).
    /// </summary>
    public static SKPath Clover(float cx, float cy, float r) => Petals(cx, cy, r * 0.5f, 4, r * 0.5f, r * 0.5f);

    /// <summary>A round middle with <paramref name="count"/> round petals, <paramref name="reach"/> out, the first pointing up.</summary>
    static SKPath Petals(float cx, float cy, float middle, int count, float reach, float petal)
    {
        var parts = new List<SKPath> { Art.Circle(cx, cy, middle) };
        foreach (var p in Art.RegularPoints(cx, cy, count, reach))
            parts.Add(Art.Circle(p.X, p.Y, petal));
        var shape = Art.Union([.. parts]);
        foreach (var part in parts) part.Dispose();
        return shape;
    }

    /// <summary>A tall rhombus with softened corners.</summary>
    public static SKPath Diamond(float cx, float cy, float r) => Art.RoundedPolygon(
    [
        new(cx, cy - r * 1.06f),
        new(cx + r * 0.88f, cy),
        new(cx, cy + r * 1.06f),
        new(cx - r * 0.88f, cy),
    ], r * 0.16f);

    public static SKPath Heart(float cx, float cy, float r)
    {
        SKPoint P(float x, float y) => new(cx + x * r, cy + y * r);
        var path = new SKPath();
        path.MoveTo(P(0f, 0.98f));
        path.CubicTo(P(-0.22f, 0.78f), P(-1.02f, 0.32f), P(-1.0f, -0.28f));
        path.CubicTo(P(-0.98f, -0.8f), P(-0.36f, -1.02f), P(0f, -0.58f));
        path.CubicTo(P(0.36f, -1.02f), P(0.98f, -0.8f), P(1.0f, -0.28f));
        path.CubicTo(P(1.02f, 0.32f), P(0.22f, 0.78f), P(0f, 0.98f));
        path.Close();
        return path;
    }

    /// <summary>A plump five-point star with rounded tips, nudged down so it looks centred.</summary>
    public static SKPath Star(float cx, float cy, float r) =>
        Art.RoundedPolygon(Art.StarPoints(cx, cy + r * 0.08f, 5, r * 1.1f, r * 0.56f), r * 0.12f);

    /// <summary>A sharp star for sparks and glints.</summary>
    public static SKPath Burst(float cx, float cy, int tips, float outer, float inner, float rotation = 0f) =>
        Art.Polygon(Art.StarPoints(cx, cy, tips, outer, inner, rotation));

    /// <summary>
    /// A double-headed arrow along the x axis, centred on the origin: call with the canvas
    /// rotated to point it another way.
    /// </summary>
    public static SKPath DoubleArrow(float length, float shaft, float headWidth, float headLength)
    {
        float h = length * 0.5f, s = shaft * 0.5f, w = headWidth * 0.5f, inner = h - headLength;
        return Art.RoundedPolygon(
        [
            new(-h, 0), new(-inner, -w), new(-inner, -s), new(inner, -s),
            new(inner, -w), new(h, 0), new(inner, w), new(inner, s),
            new(-inner, s), new(-inner, w),
        ], 1.5f);
    }

    /// <summary>A single arrow pointing along +x, tip at the origin.</summary>
    public static SKPath Arrow(float length, float shaft, float headWidth, float headLength)
    {
        float s = shaft * 0.5f, w = headWidth * 0.5f, back = -headLength;
        return Art.RoundedPolygon(
        [
            new(0, 0), new(back, w), new(back, s), new(-length, s),
            new(-length, -s), new(back, -s), new(back, -w),
        ], 1.5f);
    }
}
