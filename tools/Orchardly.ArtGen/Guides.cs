using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// Pictures of the screens round the play: the mark an armed booster puts on the pieces it can
/// take, and the map's settings button.
/// </summary>
internal static class Guides
{
    /// <summary>
    /// The booster's mark, one cell (144×144): four white corner brackets edged and glowing in candy pink,
    /// framing the piece without covering it. The game pulses it; it is drawn under the pieces.
    /// </summary>
    public static void BoosterTarget(SKCanvas c)
    {
        const float s = Catalogue.Cell, inset = 12f, arm = 38f, r = 16f;
        using var brackets = new SKPath();
        // Each corner: along one edge, round the corner, along the other.
        foreach (var (x, y, dx, dy) in new[] { (inset, inset, 1f, 1f), (s - inset, inset, -1f, 1f), (inset, s - inset, 1f, -1f), (s - inset, s - inset, -1f, -1f) })
        {
            brackets.MoveTo(x, y + dy * arm);
            brackets.LineTo(x, y + dy * r);
            brackets.QuadTo(x, y, x + dx * r, y);
            brackets.LineTo(x + dx * arm, y);
        }
        // A faint wash inside the frame, strongest at the edges.
        using (var square = Art.RoundRect(inset, inset, s - inset, s - inset, r))
        {
            Art.Inside(c, square, () =>
            {
                using var wash = Art.Stroke(Art.Alpha(new SKColor(255, 150, 196), 0.45f), 26f);
                wash.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8f);
                c.DrawPath(square, wash);
            });
        }
        using (var glow = Art.Stroke(new SKColor(255, 80, 160), 20f))
        {
            glow.StrokeCap = SKStrokeCap.Round;
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
            c.DrawPath(brackets, glow);
        }
        using (var edge = Art.Stroke(new SKColor(214, 40, 120), 12f)) { edge.StrokeCap = SKStrokeCap.Round; c.DrawPath(brackets, edge); }
        using (var core = Art.Stroke(SKColors.White, 6f)) { core.StrokeCap = SKStrokeCap.Round; c.DrawPath(brackets, core); }
    }

    /// <summary>The map's settings button, 144×144: a cog on the map buttons' badge.</summary>
    public static void Settings(SKCanvas c)
    {
        float cx = Adverts.Cx, cy = Adverts.Cy;
        using var face = MapMarks.Badge(c, cx, cy, Adverts.R, Adverts.Rim, shine: true);
        var parts = new List<SKPath> { Art.Circle(cx, cy, 30) };
        for (int k = 0; k < 8; k++)
        {
            var tooth = Art.RoundRect(cx - 8, cy - 42, cx + 8, cy - 22, 4);
            tooth.Transform(SKMatrix.CreateRotationDegrees(k * 45f, cx, cy));
            parts.Add(tooth);
        }
        using var wheel = Art.Union([.. parts]);
        foreach (var p in parts) p.Dispose();
        using var hole = Art.Circle(cx, cy, 12);
        using var cog = wheel.Op(hole, SKPathOp.Difference);
        Adverts.Glyph(c, cog, Palette.Apricot);
        Adverts.BadgeFinish(c);
    }
}
