using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// Pictures of the screens round the play: the mark an armed booster puts on the pieces it can
/// take, and the map's settings button.
/// </summary>
internal static class Guides
{
    /// <summary>
    /// The booster's mark, one cell (144×144): four short candy-pink corner ticks in the cell's very
    /// corners, outside a waffle's rounded edge, so a board full of them stays calm and every
    /// waffle, cage and piece shows through. The game pulses it; it is drawn under the pieces.
    /// </summary>
    public static void BoosterTarget(SKCanvas c)
    {
        const float s = Catalogue.Cell, inset = 14f, arm = 17f, r = 7f;
        using var ticks = new SKPath();
        foreach (var (x, y, dx, dy) in new[] { (inset, inset, 1f, 1f), (s - inset, inset, -1f, 1f), (inset, s - inset, 1f, -1f), (s - inset, s - inset, -1f, -1f) })
        {
            ticks.MoveTo(x, y + dy * arm);
            ticks.LineTo(x, y + dy * r);
            ticks.QuadTo(x, y, x + dx * r, y);
            ticks.LineTo(x + dx * arm, y);
        }
        using (var glow = Art.Stroke(Art.Alpha(new SKColor(255, 80, 160), 0.6f), 12f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawPath(ticks, glow);
        }
        using (var edge = Art.Stroke(new SKColor(214, 40, 120), 8f)) c.DrawPath(ticks, edge);
        using (var core = Art.Stroke(SKColors.White, 3.5f)) c.DrawPath(ticks, core);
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
