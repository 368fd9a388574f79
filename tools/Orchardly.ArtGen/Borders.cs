using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>Which side of its cell a border strip sits on.</summary>
internal enum Side { Top, Bottom, Left, Right }

/// <summary>How one end of a border strip finishes.</summary>
internal enum End
{
    /// <summary>The floor goes on: the strip runs to the cell edge and meets the neighbour's strip.</summary>
    Straight,
    /// <summary>The floor stops: the strip wraps round an outer, rounded corner.</summary>
    Corner,
    /// <summary>The diagonal cell is floored: the strip meets that cell's strip in an inner corner.</summary>
    Bevel,
}

internal sealed record BorderStrip(Side Side, End First, End Last, string FileName, int Width, int Height, Action<SKCanvas> Paint);

/// <summary>
/// The frame around the floor. A cell is 0.96 units and its border strip is 0.14 units deep,
/// lying just outside the cell edge and reaching 0.14 past the cell at both ends; at 150 px
/// per unit that is 186×21 px for top and bottom strips and 21×186 px for left and right.
///
/// Every strip is drawn as one top strip (outer edge up, first end on the left) and then
/// flipped or turned into place, so the rim looks the same on every side and the pieces
/// that overlap at corners paint identical pixels.
/// </summary>
internal static class Borders
{
    public const int Depth = 21;     // 0.14 units
    public const int Length = 186;   // 1.24 units
    private const float D = Depth, L = Length;

    public static readonly End[] EndOrder = [End.Bevel, End.Straight, End.Corner];

    public static IEnumerable<BorderStrip> All()
    {
        foreach (var side in new[] { Side.Top, Side.Bottom, Side.Left, Side.Right })
            foreach (var first in EndOrder)
                foreach (var last in EndOrder)
                {
                    bool across = side is Side.Top or Side.Bottom;
                    var (s, f, l) = (side, first, last);
                    yield return new BorderStrip(side, first, last, FileName(side, first, last),
                        across ? Length : Depth, across ? Depth : Length, c => Draw(c, s, f, l));
                }
    }

    /// <summary>
    /// The file name (without .png): side, then the first end (left, or top for upright strips),
    /// then the last end (right, or bottom). For example top_left_corner_right_bevel.
    /// </summary>
    public static string FileName(Side side, End first, End last)
    {
        string sideWord = side.ToString().ToLowerInvariant();
        var (start, finish) = side is Side.Top or Side.Bottom ? ("left", "right") : ("top", "bottom");
        string head = first switch
        {
            End.Bevel => $"{start}_bevel_",
            End.Corner => $"{start}_corner_",
            _ => $"{sideWord}_",
        };
        string tail = last switch
        {
            End.Bevel => $"{finish}_bevel",
            End.Corner => $"{finish}_corner",
            _ => sideWord,
        };
        return $"{sideWord}_{head}{tail}";
    }

    public static void Draw(SKCanvas c, Side side, End first, End last)
    {
        // Map the top strip (x along the strip, y = depth from the outer edge) onto the side.
        var place = side switch
        {
            Side.Top => SKMatrix.Identity,
            Side.Bottom => new SKMatrix(1, 0, 0, 0, -1, D, 0, 0, 1),
            Side.Left => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
            _ => new SKMatrix(0, -1, D, 1, 0, 0, 0, 0, 1),
        };
        c.SetMatrix(place);
        TopStrip(c, first, last);
        c.ResetMatrix();
    }

    // The rim's look across its depth, from the outer edge (0) to where it meets the floor (21):
    // a dark outline, a bright lip, cream, then a soft shadow against the floor.
    private static readonly (float Depth, SKColor Colour)[] Profile =
    [
        (0f, Palette.RimOutline),
        (3.2f, Palette.RimOutline),
        (4.4f, Palette.RimHighlight),
        (6.5f, Palette.RimHighlight),
        (9f, Palette.RimCream),
        (15f, Palette.RimCreamDeep),
        (17.5f, Palette.RimCreamDeep),
        (19.5f, Palette.RimShadow),
        (21f, Palette.RimShadow),
    ];

    /// <summary>The rim profile as gradient stops; reversed runs it from the floor side out.</summary>
    private static (SKColor[] Colours, float[] Positions) Stops(bool reversed)
    {
        var stops = reversed ? Profile.Reverse().Select(p => (Depth: D - p.Depth, p.Colour)).ToArray() : Profile;
        return (stops.Select(p => p.Colour).ToArray(), stops.Select(p => p.Depth / D).ToArray());
    }

    /// <summary>Rim colour changing with distance straight down from the outer edge.</summary>
    private static SKShader Straight()
    {
        var (colours, positions) = Stops(false);
        return SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, D), colours, positions, SKShaderTileMode.Clamp);
    }

    /// <summary>Outer corner: depth grows towards the cell's corner point, round the arc.</summary>
    private static SKShader Rounded(SKPoint cellCorner)
    {
        var (colours, positions) = Stops(true);
        return SKShader.CreateRadialGradient(cellCorner, D, colours, positions, SKShaderTileMode.Clamp);
    }

    /// <summary>Inner corner: depth is the distance from the point where the two outer edges meet.</summary>
    private static SKShader Concave(SKPoint outerCorner)
    {
        var (colours, positions) = Stops(false);
        return SKShader.CreateRadialGradient(outerCorner, D, colours, positions, SKShaderTileMode.Clamp);
    }

    private static void TopStrip(SKCanvas c, End first, End last)
    {
        // The straight run covers the cell's own width, less any inner-corner squares. Where the
        // floor goes on it runs to the strip's end, under the neighbour's strip: the two paint the
        // same pixels there, so the join has no edge for filtering to darken.
        float from = first switch { End.Bevel => 2 * D, End.Straight => 0, _ => D };
        float to = last switch { End.Bevel => L - 2 * D, End.Straight => L, _ => L - D };
        using var paint = Art.Fill(SKColors.White);
        paint.Shader = Straight();
        c.DrawRect(SKRect.Create(from, 0, to - from, D), paint);

        DrawEnd(c, first, atStart: true);
        DrawEnd(c, last, atStart: false);
    }

    private static void DrawEnd(SKCanvas c, End end, bool atStart)
    {
        using var paint = Art.Fill(SKColors.White);
        switch (end)
        {
            case End.Corner:
            {
                // A quarter disc beyond the cell, centred on the cell's corner.
                float cornerX = atStart ? D : L - D;
                paint.Shader = Rounded(new SKPoint(cornerX, D));
                c.Save();
                c.ClipRect(SKRect.Create(atStart ? 0 : L - D, 0, D, D));
                c.DrawCircle(cornerX, D, D, paint);
                c.Restore();
                break;
            }
            case End.Bevel:
            {
                // The last 0.14 inside the cell, shared with the diagonal neighbour's strip.
                float squareX = atStart ? D : L - 2 * D;
                paint.Shader = Concave(new SKPoint(atStart ? 2 * D : L - 2 * D, 0));
                c.DrawRect(SKRect.Create(squareX, 0, D, D), paint);
                break;
            }
        }
    }
}
