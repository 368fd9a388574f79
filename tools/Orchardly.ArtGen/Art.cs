using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// Small painting helpers shared by every sprite: paints, colour mixing and the
/// soft-shading recipe (shadow, rounded body, inner shade, outline, gloss).
/// </summary>
internal static class Art
{
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        byte Lerp(byte x, byte y) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(Lerp(a.Red, b.Red), Lerp(a.Green, b.Green), Lerp(a.Blue, b.Blue), Lerp(a.Alpha, b.Alpha));
    }

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(c.Alpha * a), 0, 255));

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Blurred(SKColor c, float sigma)
    {
        var p = Fill(c);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    /// <summary>A soft shadow under a shape, so it sits on the floor instead of floating flat.</summary>
    public static void DropShadow(SKCanvas canvas, SKPath path, float dy = 4f, float sigma = 3f, float strength = 0.3f)
    {
        using var paint = Blurred(Alpha(Palette.ShadowColour, strength), sigma);
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>Fills a shape with a light-from-the-top-left radial gradient.</summary>
    public static void Body(SKCanvas canvas, SKPath path, Tint tint)
    {
        var b = path.Bounds;
        var centre = new SKPoint(b.Left + b.Width * 0.36f, b.Top + b.Height * 0.3f);
        float radius = MathF.Max(b.Width, b.Height) * 0.85f;
        using var paint = Fill(tint.Base);
        paint.Shader = SKShader.CreateRadialGradient(centre, radius,
            [tint.Light, tint.Base, tint.Base, tint.Dark],
            [0f, 0.42f, 0.6f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Darkens the inside of a shape's edge, which rounds it off like a soft bevel.</summary>
    public static void InnerShade(SKCanvas canvas, SKPath path, SKColor dark, float width, float strength = 0.55f)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var paint = Stroke(Alpha(dark, strength), width);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.35f);
        canvas.Translate(0, -width * 0.15f);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    public static void Outline(SKCanvas canvas, SKPath path, SKColor line, float width)
    {
        using var paint = Stroke(line, width);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// A glossy highlight: a soft white oval in the upper-left part of the shape,
    /// plus a small crisp glint. <paramref name="strength"/> scales how shiny it looks.
    /// </summary>
    public static void Gloss(SKCanvas canvas, SKPath path, float strength = 1f)
    {
        var b = path.Bounds;
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        var oval = new SKRect(b.Left + b.Width * 0.16f, b.Top + b.Height * 0.08f,
                              b.Left + b.Width * 0.62f, b.Top + b.Height * 0.42f);
        using (var paint = Fill(SKColors.White))
        {
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(oval.MidX, oval.MidY), oval.Width * 0.5f,
                [Alpha(SKColors.White, 0.7f * strength), Alpha(SKColors.White, 0.28f * strength), SKColors.White.WithAlpha(0)],
                [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            canvas.Save();
            canvas.Scale(1f, oval.Height / oval.Width, oval.MidX, oval.MidY);
            canvas.DrawCircle(oval.MidX, oval.MidY, oval.Width * 0.5f, paint);
            canvas.Restore();
        }
        using (var glint = Fill(Alpha(SKColors.White, 0.9f * MathF.Min(1f, strength))))
        {
            float gx = b.Left + b.Width * 0.3f, gy = b.Top + b.Height * 0.24f, gr = MathF.Max(2f, b.Width * 0.05f);
            canvas.Save();
            canvas.RotateDegrees(-35, gx, gy);
            canvas.DrawOval(gx, gy, gr * 1.5f, gr * 0.85f, glint);
            canvas.Restore();
        }
        canvas.Restore();
    }

    /// <summary>The whole soft-shading recipe for one shape.</summary>
    public static void Shaded(SKCanvas canvas, SKPath path, Tint tint, float line = 3f, float gloss = 1f, bool shadow = true)
    {
        if (shadow) DropShadow(canvas, path);
        Body(canvas, path, tint);
        float size = MathF.Min(path.Bounds.Width, path.Bounds.Height);
        InnerShade(canvas, path, tint.Dark, MathF.Max(3f, size * 0.14f));
        Outline(canvas, path, tint.Line, line);
        if (gloss > 0) Gloss(canvas, path, gloss);
    }

    /// <summary>Flat fill plus outline, for small details that need no volume.</summary>
    public static void Flat(SKCanvas canvas, SKPath path, SKColor fill, SKColor line, float width = 2.5f)
    {
        using (var paint = Fill(fill)) canvas.DrawPath(path, paint);
        if (width > 0) Outline(canvas, path, line, width);
    }

    /// <summary>Runs <paramref name="draw"/> with the canvas clipped to <paramref name="path"/>.</summary>
    public static void Inside(SKCanvas canvas, SKPath path, Action draw)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        draw();
        canvas.Restore();
    }

    /// <summary>Turns a stroked line (with round caps) into a filled shape, so it can be shaded.</summary>
    public static SKPath Thick(SKPath centreLine, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = Stroke(SKColors.Black, width);
        paint.StrokeCap = cap;
        return paint.GetFillPath(centreLine);
    }

    public static SKPath Union(params SKPath[] parts)
    {
        var result = new SKPath();
        foreach (var part in parts)
        {
            var next = result.Op(part, SKPathOp.Union) ?? result;
            if (!ReferenceEquals(next, result)) result.Dispose();
            result = next;
        }
        return result;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float left, float top, float right, float bottom, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(left, top, right, bottom), radius, radius);
        return p;
    }

    public static SKPath Line(float x0, float y0, float x1, float y1)
    {
        var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        return p;
    }

    /// <summary>A closed polygon whose corners are rounded by <paramref name="radius"/>.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> points, float radius)
    {
        var path = new SKPath();
        int n = points.Count;
        var start = Mid(points[n - 1], points[0]);
        path.MoveTo(start);
        for (int i = 0; i < n; i++)
            path.ArcTo(points[i], points[(i + 1) % n], radius);
        path.Close();
        return path;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }

    public static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);

    /// <summary>Points of a regular star (or polygon, when both radii match), first point straight up.</summary>
    public static SKPoint[] StarPoints(float cx, float cy, int tips, float outer, float inner, float rotationDegrees = 0f)
    {
        var pts = new SKPoint[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDegrees - 90f + i * 180f / tips) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static SKPoint[] RegularPoints(float cx, float cy, int corners, float radius, float rotationDegrees = 0f)
    {
        var pts = new SKPoint[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = (rotationDegrees - 90f + i * 360f / corners) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return pts;
    }
}

/// <summary>
/// A tiny fixed-seed random source (xorshift), so sprinkles and flecks land in
/// the same places on every run and every machine.
/// </summary>
internal struct Dice(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (Next() >> 8) / 16777216f * (max - min);
}
