using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>Layers drawn over or under a whole cell (144×144): waffle, cage, and the collectible exit.</summary>
internal static class Overlays
{
    private const float Size = Catalogue.Cell;

    /// <summary>
    /// A golden waffle grid over the cell. The pockets stay see-through so the piece below shows;
    /// more layers make the ridges thicker and the whole waffle darker and less transparent.
    /// </summary>
    public static void Waffle(SKCanvas c, int layers)
    {
        // Each layer is baked darker: pale batter, golden, then toasted brown, so the count reads
        // at a glance and not only side by side.
        float depth = (layers - 1) / 2f;                  // 0, 0.5, 1
        var baseTint = Palette.Waffle;
        var tint = new Tint(
            Art.Mix(Art.Mix(baseTint.Base, baseTint.Light, 0.45f), new SKColor(150, 84, 34), depth),
            Art.Mix(Art.Mix(baseTint.Light, SKColors.White, 0.3f), baseTint.Base, depth * 0.6f),
            Art.Mix(baseTint.Dark, new SKColor(96, 48, 22), depth * 0.8f),
            baseTint.Line);

        const float pocketCount = 4;
        // The layers below show as crusts stacked under the top one, lower right.
        float inset = 4f + (layers - 1) * 2f;
        float ridge = 7f + layers * 3f;
        float pocket = (Size - 2 * inset - (pocketCount + 1) * ridge) / pocketCount;
        for (int under = layers - 1; under >= 1; under--)
        {
            float shift = under * 4f;
            using var lower = Art.RoundRect(inset + shift, inset + shift, Size - inset + shift * 0.5f, Size - inset + shift * 0.5f, 16f);
            using var lowerFill = Art.Fill(Art.Alpha(Art.Mix(tint.Dark, baseTint.Line, 0.3f), 0.9f));
            c.DrawPath(lower, lowerFill);
            using var lowerLine = Art.Stroke(baseTint.Line, 2.5f);
            c.DrawPath(lower, lowerLine);
        }

        using var slab = Art.RoundRect(inset, inset, Size - inset, Size - inset, 16f);
        using var pockets = new SKPath();
        for (int row = 0; row < pocketCount; row++)
            for (int col = 0; col < pocketCount; col++)
            {
                float x = inset + ridge + col * (pocket + ridge), y = inset + ridge + row * (pocket + ridge);
                pockets.AddRoundRect(new SKRect(x, y, x + pocket, y + pocket), 3.5f, 3.5f);
            }
        using var grid = slab.Op(pockets, SKPathOp.Difference);

        // Pockets: a light golden wash with a shadow on their upper-left inner edge.
        using (var wash = Art.Fill(Art.Alpha(tint.Base, 0.06f + 0.07f * layers))) c.DrawPath(pockets, wash);
        Art.Inside(c, pockets, () =>
        {
            using var edge = Art.Stroke(Art.Alpha(tint.Dark, 0.55f + 0.1f * layers), 5f);
            edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            c.Save();
            c.Translate(2.5f, 2.5f);
            c.DrawPath(pockets, edge);
            c.Restore();
        });

        // Ridges: nearly solid batter, lit from the top left.
        float ridgeAlpha = 0.45f + 0.12f * layers;
        using (var batter = Art.Fill(tint.Base))
        {
            batter.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size, Size),
                [Art.Alpha(tint.Light, ridgeAlpha), Art.Alpha(tint.Base, ridgeAlpha), Art.Alpha(tint.Dark, ridgeAlpha)],
                SKShaderTileMode.Clamp);
            c.DrawPath(grid, batter);
        }
        Art.Inside(c, grid, () =>
        {
            using var lit = Art.Stroke(Art.Alpha(tint.Light, 0.8f), 2f);
            c.Save();
            c.Translate(1.5f, 1.5f);
            c.DrawPath(pockets, lit);
            c.Restore();
        });
        using (var crust = Art.Stroke(Art.Alpha(tint.Line, 0.75f + 0.08f * layers), 2.5f + 0.5f * layers))
            c.DrawPath(slab, crust);
        using (var pocketLine = Art.Stroke(Art.Alpha(tint.Line, 0.45f + 0.1f * layers), 1.5f))
            c.DrawPath(pockets, pocketLine);
    }

    /// <summary>Metal bars over the cell with a small padlock; almost everything else stays clear.</summary>
    public static void Cage(SKCanvas c)
    {
        var metal = Palette.CageMetal;

        void Bar(SKRect r)
        {
            using var bar = Art.RoundRect(r.Left, r.Top, r.Right, r.Bottom, MathF.Min(r.Width, r.Height) * 0.5f);
            bool upright = r.Height > r.Width;
            using var paint = Art.Fill(metal.Base);
            var (a, b) = upright ? (new SKPoint(r.Left, 0), new SKPoint(r.Right, 0)) : (new SKPoint(0, r.Top), new SKPoint(0, r.Bottom));
            paint.Shader = SKShader.CreateLinearGradient(a, b,
                [metal.Dark, metal.Light, metal.Base, metal.Dark], [0f, 0.3f, 0.6f, 1f], SKShaderTileMode.Clamp);
            Art.DropShadow(c, bar, dy: 3f, sigma: 2f, strength: 0.35f);
            c.DrawPath(bar, paint);
            Art.Outline(c, bar, metal.Line, 2f);
        }

        foreach (float x in new[] { 38f, 72f, 106f })
            Bar(new SKRect(x - 4.5f, 8, x + 4.5f, Size - 8));
        Bar(new SKRect(6, 6, Size - 6, 16));
        Bar(new SKRect(6, Size - 16, Size - 6, Size - 6));
        Bar(new SKRect(6, 6, 16, Size - 6));
        Bar(new SKRect(Size - 16, 6, Size - 6, Size - 6));

        // Padlock hanging on the middle bar.
        var brass = Palette.Brass;
        using var shackle = new SKPath();
        shackle.AddArc(new SKRect(62, 84, 82, 106), 180, 180);
        using (var shackleLine = Art.Stroke(metal.Line, 8f)) c.DrawPath(shackle, shackleLine);
        using (var shacklePaint = Art.Stroke(metal.Light, 4f)) c.DrawPath(shackle, shacklePaint);
        using var body = Art.RoundRect(58, 94, 86, 120, 6);
        Art.Shaded(c, body, brass, line: 2.5f, gloss: 0.8f);
        using var keyhole = new SKPath();
        keyhole.AddCircle(72, 104, 3.5f);
        keyhole.AddPoly([new SKPoint(70, 105), new SKPoint(74, 105), new SKPoint(75.5f, 113), new SKPoint(68.5f, 113)]);
        using (var hole = Art.Fill(brass.Line)) c.DrawPath(keyhole, hole);
    }

    /// <summary>
    /// Drawn under the cell where collectibles leave the board: a wicker basket with an
    /// arrow pointing down into it. 144×72.
    /// </summary>
    public static void CollectibleBox(SKCanvas c)
    {
        var wicker = Palette.Wicker;
        // The inside of the basket, seen over the back rim.
        using var mouth = Art.Oval(72, 34, 50, 9);
        Art.Flat(c, mouth, wicker.Dark, wicker.Line, 2.5f);

        // The arrow dips into the basket, so it goes before the front of it.
        using var arrow = Shapes.Arrow(42f, 14f, 34f, 18f);
        c.Save();
        c.Translate(72, 47);
        c.RotateDegrees(90);
        Art.DropShadow(c, arrow, dy: 2f, sigma: 1.5f, strength: 0.4f);
        using (var white = Art.Fill(SKColors.White)) c.DrawPath(arrow, white);
        Art.Outline(c, arrow, Palette.RimOutline, 3f);
        c.Restore();

        using var front = new SKPath();
        front.MoveTo(22, 36);
        front.CubicTo(24, 56, 34, 68, 50, 69);
        front.LineTo(94, 69);
        front.CubicTo(110, 68, 120, 56, 122, 36);
        front.QuadTo(72, 50, 22, 36);
        front.Close();
        Art.Body(c, front, wicker);
        Art.Inside(c, front, () =>
        {
            using var weave = Art.Stroke(Art.Alpha(wicker.Dark, 0.8f), 2f);
            foreach (float y in new[] { 50f, 60f })
            {
                using var band = new SKPath();
                band.MoveTo(16, y - 8);
                band.QuadTo(72, y + 6, 128, y - 8);
                c.DrawPath(band, weave);
            }
            for (float x = 30; x < 120; x += 12)
                c.DrawLine(x, 40, x + (x - 72) * 0.12f, 72, weave);
        });
        Art.Outline(c, front, wicker.Line, 2.5f);
        using var rim = new SKPath();
        rim.MoveTo(22, 36);
        rim.QuadTo(72, 50, 122, 36);
        using (var rimLine = Art.Stroke(wicker.Line, 7f)) c.DrawPath(rim, rimLine);
        using (var rimLight = Art.Stroke(wicker.Light, 3.5f)) c.DrawPath(rim, rimLight);
    }
}
