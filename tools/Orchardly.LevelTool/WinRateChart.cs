/*
 * Draws one bar per level on a canvas of fixed size and saves it as a PNG. Write paints from back
 * to front: background, title and grid, then the bars with their labels, then the required line if
 * there is a threshold, and the axes last. Bars stand in list order in slots of equal width, so
 * the number of levels sets the slot width, which in turn decides which labels fit. Skia's y grows
 * downwards, so heights are subtracted from the bottom of the plot.
 */
using System.Globalization;
using SkiaSharp;

namespace Orchardly.LevelTool;

/// <summary>A bar chart of the win rate by level, drawn with SkiaSharp into a PNG file.</summary>
public static class WinRateChart
{
    static readonly SKColor Ink = new(60, 40, 70);
    static readonly SKColor Grid = new(225, 218, 230);
    static readonly SKColor Bar = new(86, 160, 84);
    /// <summary>
    /// Marks bars below the threshold or at zero, and also colours the required line and its text.
    /// </summary>
    static readonly SKColor Low = new(210, 78, 64);
    static readonly SKColor Paper = new(255, 252, 246);

    /// <param name="fontFile">A TrueType font for the labels (the game's own); the default face when missing.</param>
    public static void Write(string path, List<LevelSummary> levels, string title, double? threshold, string? fontFile)
    {
        const int width = 1400, height = 560;
        const float left = 84, right = 28, top = 64, bottom = 84;
        // The margins leave a plot of 1288 by 412 pixels.
        float plotW = width - left - right, plotH = height - top - bottom;

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);

        using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var titleFont = new SKFont(typeface, 24);
        using var labelFont = new SKFont(typeface, 15);
        using var smallFont = new SKFont(typeface, 12);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var gridPaint = new SKPaint { Color = Grid, StrokeWidth = 1, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var axisPaint = new SKPaint { Color = Ink, StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke };

        canvas.DrawText(title, left, 40, SKTextAlign.Left, titleFont, ink);

        // Y axis: 0 to 100 %.
        for (int p = 0; p <= 100; p += 20)
        {
            // 0 % falls at y = 476, the bottom of the plot, and 100 % at y = 64, its top.
            float y = top + plotH * (1 - p / 100f);
            canvas.DrawLine(left, y, left + plotW, y, gridPaint);
            canvas.DrawText(p.ToString(CultureInfo.InvariantCulture) + " %", left - 10, y + 5, SKTextAlign.Right, labelFont, ink);
        }
        // The rotation turns about the label's own position; without Restore, everything drawn
        // later would be turned too.
        canvas.Save();
        canvas.RotateDegrees(-90, 22, top + plotH / 2);
        canvas.DrawText("win rate", 22, top + plotH / 2 + 5, SKTextAlign.Center, labelFont, ink);
        canvas.Restore();

        // Keeps the slot width finite for an empty list, which gives a chart with axes and no
        // bars.
        int n = Math.Max(1, levels.Count);
        // 100 levels give slots of 12.88 pixels, so every 5th level is labelled; up to 49 levels
        // are wide enough to label each one.
        float slot = plotW / n;
        float barW = Math.Max(1f, slot * 0.72f);
        // Label every level when they fit, else every 5th or 10th (and the first and last).
        int every = slot >= 26 ? 1 : slot >= 6 ? 5 : 10;
        using var barPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        for (int k = 0; k < levels.Count; k++)
        {
            var l = levels[k];
            float x = left + slot * k + (slot - barW) / 2;
            float h = (float)(plotH * l.winRate);
            barPaint.Color = threshold is double t && l.winRate < t ? Low : Bar;
            // A level never won still gets a sliver, so that it reads as 0 and not as missing.
            if (l.winRate <= 0) barPaint.Color = Low;
            canvas.DrawRect(x, top + plotH - Math.Max(h, 3f), barW, Math.Max(h, 3f), barPaint);
            // The percentage above the bar needs 34 pixels, which holds for up to 37 levels.
            if (slot >= 34)
                canvas.DrawText(((int)Math.Round(100 * l.winRate)).ToString(CultureInfo.InvariantCulture), x + barW / 2, top + plotH - h - 6, SKTextAlign.Center, smallFont, ink);
            // The last test labels a level that follows a gap: in 6, 7, 12 the 12 is labelled, so
            // the jump can be seen.
            bool label = every == 1 || k == 0 || k == levels.Count - 1 || l.level % every == 0 || (k > 0 && levels[k - 1].level != l.level - 1);
            if (label)
            {
                canvas.DrawLine(x + barW / 2, top + plotH, x + barW / 2, top + plotH + 5, axisPaint);
                canvas.DrawText(l.level.ToString(CultureInfo.InvariantCulture), x + barW / 2, top + plotH + 22, SKTextAlign.Center, labelFont, ink);
            }
        }
        canvas.DrawText("level", left + plotW / 2, height - 30, SKTextAlign.Center, labelFont, ink);

        if (threshold is double bar)
        {
            float y = top + plotH * (1 - (float)bar);
            using var dash = new SKPaint { Color = Low, StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash(new[] { 10f, 6f }, 0) };
            canvas.DrawLine(left, y, left + plotW, y, dash);
            using var lowInk = new SKPaint { Color = Low, IsAntialias = true };
            canvas.DrawText("required " + BotReport.Percent(bar), left + plotW, y - 6, SKTextAlign.Right, smallFont, lowInk);
        }

        canvas.DrawLine(left, top, left, top + plotH, axisPaint);
        canvas.DrawLine(left, top + plotH, left + plotW, top + plotH, axisPaint);

        // Taken after all drawing, since the image holds what the surface shows at this moment.
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
