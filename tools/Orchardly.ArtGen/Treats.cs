using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>The blockers that sit in a cell instead of a piece: marshmallow, gingerbread, chocolate, rock candy.</summary>
internal static class Treats
{
    /// <summary>A puffy block: pillowy white top, blushing pink towards the bottom, dusted with sugar.</summary>
    public static void Marshmallow(SKCanvas c)
    {
        var tint = Palette.Marshmallow;
        using var block = Art.RoundRect(12, 16, 116, 114, 30);
        Art.DropShadow(c, block, dy: 4f, sigma: 3.5f, strength: 0.28f);
        using (var body = Art.Fill(tint.Base))
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 16), new SKPoint(0, 114),
                [SKColors.White, tint.Base, tint.Dark], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(block, body);
        }
        Art.InnerShade(c, block, tint.Dark, 12f, 0.6f);

        // The puffy top face, slightly lighter, with a soft seam underneath.
        using var top = Art.RoundRect(20, 22, 108, 62, 20);
        using (var seam = Art.Blurred(Art.Alpha(tint.Dark, 0.6f), 3f))
        {
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(top, seam);
            c.Restore();
        }
        using (var face = Art.Fill(SKColors.White))
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 22), new SKPoint(0, 62),
                [SKColors.White, Art.Mix(tint.Base, SKColors.White, 0.5f)], SKShaderTileMode.Clamp);
            c.DrawPath(top, face);
        }

        var dice = new Dice(77);
        using var sugar = Art.Fill(Art.Alpha(SKColors.White, 0.9f));
        for (int i = 0; i < 14; i++)
            c.DrawCircle(dice.Range(26, 102), dice.Range(70, 104), dice.Range(1f, 2f), sugar);

        Art.Outline(c, block, tint.Line, 3f);
        Art.Gloss(c, top, 0.7f);
    }

    /// <summary>
    /// A gingerbread man with iced trim. With a colour he wears an icing badge in that
    /// colour's silhouette on his belly; without one he has three buttons.
    /// </summary>
    public static void Gingerbread(SKCanvas c, PieceColour? badge)
    {
        var tint = Palette.Gingerbread;
        using var head = Art.Circle(64, 28, 20);
        using var torso = Art.RoundRect(40, 40, 88, 94, 20);
        using var armLine = new SKPath();
        armLine.MoveTo(20, 64);
        armLine.QuadTo(64, 46, 108, 64);
        using var arms = Art.Thick(armLine, 21f);
        using var legLine = new SKPath();
        legLine.MoveTo(40, 114);
        legLine.QuadTo(64, 60, 88, 114);
        using var legs = Art.Thick(legLine, 23f);
        using var man = Art.Union(head, torso, arms, legs);
        Art.Shaded(c, man, tint, line: 3f, gloss: 0.5f);

        // Icing zigzags on wrists and ankles.
        using var icing = Art.Stroke(Palette.Icing, 3f);
        void Zigzag(float x, float y, float angle)
        {
            using var z = new SKPath();
            z.MoveTo(-7, -6);
            z.LineTo(-2, 6);
            z.LineTo(2, -6);
            z.LineTo(7, 6);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(angle);
            c.DrawPath(z, icing);
            c.Restore();
        }
        Zigzag(28, 62, -20);
        Zigzag(100, 62, 20);
        Zigzag(43, 106, 25);
        Zigzag(85, 106, -25);

        // Face: currant eyes and an icing smile.
        using (var eye = Art.Fill(Palette.Ink))
        {
            c.DrawCircle(57, 25, 3.2f, eye);
            c.DrawCircle(71, 25, 3.2f, eye);
        }
        using (var smile = new SKPath())
        {
            smile.MoveTo(56, 33);
            smile.QuadTo(64, 40, 72, 33);
            c.DrawPath(smile, icing);
        }

        if (badge is null)
        {
            using var button = Art.Fill(Palette.Icing);
            using var buttonLine = Art.Stroke(tint.Line, 1.5f);
            foreach (float y in new[] { 56f, 70f, 84f })
            {
                c.DrawCircle(64, y, 4.5f, button);
                c.DrawCircle(64, y, 4.5f, buttonLine);
            }
            return;
        }

        // The badge: an icing rim, then the colour's own silhouette inside it.
        using var rim = Shapes.Of(badge.Shape, 64, 70, 21f);
        Art.DropShadow(c, rim, dy: 2f, sigma: 1.5f, strength: 0.4f);
        Art.Flat(c, rim, Palette.Icing, tint.Line, 2f);
        using var mark = Shapes.Of(badge.Shape, 64, 70, 16f);
        Art.Body(c, mark, badge.Tint);
        Art.Outline(c, mark, badge.Tint.Line, 1.8f);
        Art.Gloss(c, mark, 0.8f);
    }

    /// <summary>
    /// A chocolate block; the layers left show as white-chocolate pips laid out like a die,
    /// and the block is a little darker the more layers it has.
    /// </summary>
    public static void Chocolate(SKCanvas c, int layers)
    {
        float depth = (layers - 1) / 5f;
        var tint = new Tint(
            Art.Mix(Palette.Chocolate.Base, Palette.DarkChocolate.Base, depth * 0.7f),
            Art.Mix(Palette.Chocolate.Light, Palette.DarkChocolate.Light, depth * 0.7f),
            Art.Mix(Palette.Chocolate.Dark, Palette.DarkChocolate.Dark, depth * 0.7f),
            Palette.DarkChocolate.Line);

        using var block = Art.RoundRect(8, 10, 120, 120, 14);
        Art.DropShadow(c, block, dy: 3f, sigma: 3f, strength: 0.35f);
        Art.Body(c, block, tint);

        // A raised middle square with a lit top-left bevel and a shaded bottom-right one.
        using var face = Art.RoundRect(20, 20, 108, 106, 9);
        using (var lit = Art.Stroke(Art.Alpha(tint.Light, 0.9f), 3f))
        {
            c.Save();
            c.Translate(-1.5f, -1.5f);
            c.DrawPath(face, lit);
            c.Restore();
        }
        using (var dark = Art.Stroke(Art.Alpha(tint.Dark, 0.9f), 3f))
        {
            c.Save();
            c.Translate(1.5f, 1.5f);
            c.DrawPath(face, dark);
            c.Restore();
        }
        using (var fill = Art.Fill(tint.Base))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(20, 20), new SKPoint(108, 106),
                [Art.Mix(tint.Base, tint.Light, 0.35f), tint.Base], SKShaderTileMode.Clamp);
            c.DrawPath(face, fill);
        }
        Art.Outline(c, block, tint.Line, 3f);

        foreach (var (x, y) in DiePips(layers))
        {
            float px = 64 + x * 26, py = 63 + y * 26;
            using var pip = Art.Circle(px, py, 9f);
            Art.DropShadow(c, pip, dy: 2f, sigma: 1.2f, strength: 0.6f);
            Art.Body(c, pip, Palette.Cream);
            Art.Outline(c, pip, Palette.DarkChocolate.Line, 1.5f);
            using var shine = Art.Fill(Art.Alpha(SKColors.White, 0.9f));
            c.DrawCircle(px - 3f, py - 3f, 2.4f, shine);
        }

        // A faint sheen across the top-left corner.
        Art.Gloss(c, block, 0.35f);
    }

    /// <summary>Die-face pip positions on a 3×3 grid (-1..1), for 1 to 6.</summary>
    public static (int X, int Y)[] DiePips(int n) => n switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        6 => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
        _ => throw new ArgumentOutOfRangeException(nameof(n)),
    };

    /// <summary>
    /// A faceted crystal chunk. Tinted, it carries its colour's silhouette pressed into
    /// the top face; untinted, it is plain clear sugar.
    /// </summary>
    public static void RockCandy(SKCanvas c, PieceColour? colour)
    {
        var tint = colour?.Tint ?? Palette.Crystal;
        // The outer outline and the flat top face inside it, corner for corner.
        SKPoint[] outer =
        [
            new(40, 12), new(86, 10), new(116, 40), new(118, 84),
            new(92, 118), new(38, 118), new(10, 88), new(12, 40),
        ];
        SKPoint[] table =
        [
            new(46, 30), new(80, 28), new(98, 46), new(98, 78),
            new(82, 98), new(46, 98), new(30, 80), new(30, 46),
        ];
        using var chunk = Art.RoundedPolygon(outer, 5f);
        Art.DropShadow(c, chunk, dy: 4f, sigma: 3f, strength: 0.32f);

        // Each side facet is lit by how much it faces the light in the top-left.
        var light = new SKPoint(-0.6f, -0.8f);
        for (int i = 0; i < outer.Length; i++)
        {
            int j = (i + 1) % outer.Length;
            var mid = Art.Mid(outer[i], outer[j]);
            var normal = new SKPoint(mid.X - 64, mid.Y - 64);
            float len = normal.Length;
            float facing = (normal.X * light.X + normal.Y * light.Y) / len;   // -1 .. 1
            var shade = facing >= 0
                ? Art.Mix(tint.Base, tint.Light, facing)
                : Art.Mix(tint.Base, tint.Dark, -facing);
            using var facet = Art.Polygon(outer[i], outer[j], table[j], table[i]);
            using var paint = Art.Fill(shade);
            Art.Inside(c, chunk, () => c.DrawPath(facet, paint));
            using var edge = Art.Stroke(Art.Alpha(tint.Light, 0.5f), 1.2f);
            Art.Inside(c, chunk, () => c.DrawLine(outer[i], table[i], edge));
        }

        using var top = Art.Polygon(table);
        using (var face = Art.Fill(tint.Base))
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(30, 28), new SKPoint(98, 98),
                [Art.Mix(tint.Base, tint.Light, 0.6f), tint.Base, Art.Mix(tint.Base, tint.Dark, 0.3f)],
                SKShaderTileMode.Clamp);
            c.DrawPath(top, face);
        }
        using (var rim = Art.Stroke(Art.Alpha(SKColors.White, 0.65f), 1.5f)) c.DrawPath(top, rim);

        if (colour is not null)
        {
            // Embossed: a dark edge below-right, a light edge above-left, and a pale inside.
            using var mark = Shapes.Of(colour.Shape, 64, 63, 24f);
            using (var low = Art.Fill(Art.Alpha(tint.Line, 0.6f)))
            {
                c.Save();
                c.Translate(2f, 2.5f);
                c.DrawPath(mark, low);
                c.Restore();
            }
            using (var high = Art.Fill(Art.Alpha(SKColors.White, 0.9f)))
            {
                c.Save();
                c.Translate(-1.5f, -2f);
                c.DrawPath(mark, high);
                c.Restore();
            }
            using var inside = Art.Fill(Art.Mix(tint.Base, tint.Light, 0.45f));
            c.DrawPath(mark, inside);
        }

        Art.Outline(c, chunk, tint.Line, 3f);

        // Sparkles on the lit side.
        foreach (var (x, y, r) in new[] { (36f, 24f, 7f), (102f, 36f, 4.5f), (24f, 62f, 4f) })
        {
            using var sparkle = Shapes.Burst(x, y, 4, r, r * 0.28f);
            using var white = Art.Fill(Art.Alpha(SKColors.White, 0.95f));
            c.DrawPath(sparkle, white);
        }
    }
}
