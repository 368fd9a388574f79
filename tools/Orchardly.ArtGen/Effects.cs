using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>White effect sprites; the game tints and scales them.</summary>
internal static class Effects
{
    private static SKColor White(float a) => Art.Alpha(SKColors.White, a);

    /// <summary>A soft round dot, 32×32, solid in the middle and fading to nothing at the edge.</summary>
    public static void Particle(SKCanvas c)
    {
        using var paint = Art.Fill(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(16, 16), 16,
            [White(1f), White(0.85f), White(0.35f), White(0f)], [0f, 0.3f, 0.65f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 32, 32, paint);
    }

    /// <summary>A five-point star, 64×64, with a faint glow around it.</summary>
    public static void Star(SKCanvas c)
    {
        using var star = Shapes.Star(32, 31, 26f);
        using (var glow = Art.Blurred(White(0.45f), 3f)) c.DrawPath(star, glow);
        using (var fill = Art.Fill(SKColors.White)) c.DrawPath(star, fill);
    }

    /// <summary>
    /// A vertical beam, 32×128: a bright centre line fading out to both sides. It runs the full
    /// height so it can be stretched along a row or a column.
    /// </summary>
    public static void Beam(SKCanvas c)
    {
        using var paint = Art.Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(32, 0),
            [White(0f), White(0.12f), White(0.5f), White(1f), White(1f), White(0.5f), White(0.12f), White(0f)],
            [0f, 0.2f, 0.38f, 0.46f, 0.54f, 0.62f, 0.8f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 32, 128, paint);
    }

    /// <summary>A ring, 128×128, with soft inner and outer edges.</summary>
    public static void Ring(SKCanvas c)
    {
        using var paint = Art.Fill(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            [White(0f), White(0f), White(0.6f), White(1f), White(1f), White(0.6f), White(0f)],
            [0f, 0.66f, 0.74f, 0.8f, 0.86f, 0.91f, 0.98f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 128, 128, paint);
    }
}
