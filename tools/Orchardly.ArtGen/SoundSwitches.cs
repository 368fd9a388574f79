using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The sound, music and motion switches, 144×144 each: the round pink-rimmed badge the map's buttons
/// wear, with a speaker, a pair of quavers or a ball with speed lines on its cream face. Switched off, the same picture turns grey
/// and a red bar is struck across it, so "off" reads without seeing the other state.
/// Shown at 70 to 72 canvas units, in the settings popup and at the map's lower left.
/// </summary>
internal static class SoundSwitches
{
    public const int Size = 144;
    private const float Cx = 72, Cy = 68, R = 62, Rim = 11;

    public static void SoundOn(SKCanvas c)
    {
        using var face = Badge(c);
        Glyph(c, Speaker(), Palette.LevelPink);
        Finish(c);
    }

    public static void SoundOff(SKCanvas c)
    {
        using var face = Badge(c);
        Glyph(c, Speaker(), Palette.LevelLocked);
        Strike(c);
        Finish(c);
    }

    public static void MusicOn(SKCanvas c)
    {
        using var face = Badge(c);
        Glyph(c, Quavers(), Palette.LevelPink);
        Finish(c);
    }

    public static void MusicOff(SKCanvas c)
    {
        using var face = Badge(c);
        Glyph(c, Quavers(), Palette.LevelLocked);
        Strike(c);
        Finish(c);
    }

    public static void MotionOn(SKCanvas c)
    {
        using var face = Badge(c);
        Glyph(c, Ball(), Palette.LevelPink);
        Finish(c);
    }

    public static void MotionOff(SKCanvas c)
    {
        using var face = Badge(c);
        Glyph(c, Ball(), Palette.LevelLocked);
        Strike(c);
        Finish(c);
    }

    /// <summary>The map buttons' badge, with the shine on its rim. Returns the face.</summary>
    private static SKPath Badge(SKCanvas c) => MapMarks.Badge(c, Cx, Cy, R, Rim, shine: true);

    private static void Finish(SKCanvas c)
    {
        using var disc = Art.Circle(Cx, Cy, R);
        Art.Outline(c, disc, Palette.CardLine, 3.5f);
        Art.Gloss(c, disc, 0.4f);
    }

    /// <summary>
    /// One picture made of a filled outline (<paramref name="solid"/>) and stroked lines: drawn with a
    /// white sugar edge round the whole, then shaded in <paramref name="tint"/>.
    /// </summary>
    private static void Glyph(SKCanvas c, (SKPath Solid, SKPath[] Lines, float Width) glyph, Tint tint)
    {
        var parts = new List<SKPath> { glyph.Solid };
        var edges = new List<SKPath> { glyph.Solid, Art.Thick(glyph.Solid, 12f) };
        foreach (var line in glyph.Lines)
        {
            parts.Add(Art.Thick(line, glyph.Width));
            edges.Add(Art.Thick(line, glyph.Width + 12f));
        }
        using var shape = Art.Union([.. parts]);
        using var edge = Art.Union([.. edges]);
        Art.DropShadow(c, edge, dy: 3f, sigma: 2.5f, strength: 0.4f);
        Art.Flat(c, edge, SKColors.White, Art.Alpha(Palette.CardLine, 0.8f), 2.5f);
        Art.Shaded(c, shape, tint, line: 2.5f, gloss: 0.9f, shadow: false);
        foreach (var p in parts.Concat(edges).Distinct()) p.Dispose();
        foreach (var line in glyph.Lines) line.Dispose();
    }

    /// <summary>A speaker: the magnet box and its flared cone, with two sound waves in front.</summary>
    private static (SKPath, SKPath[], float) Speaker()
    {
        var body = Art.RoundedPolygon(
        [
            new(29, 55), new(47, 55), new(69, 36),
            new(69, 100), new(47, 81), new(29, 81),
        ], 6f);
        var lines = new List<SKPath>();
        foreach (var (radius, sweep) in new[] { (24f, 80f), (42f, 96f) })
        {
            var arc = new SKPath();
            arc.AddArc(new SKRect(60 - radius, 68 - radius, 60 + radius, 68 + radius), -sweep / 2, sweep);
            lines.Add(arc);
        }
        return (body, [.. lines], 9f);
    }

    /// <summary>Two beamed quavers: tilted heads, upright stems and one thick slanted beam.</summary>
    private static (SKPath, SKPath[], float) Quavers()
    {
        var heads = new SKPath();
        foreach (var (x, y) in new[] { (47f, 96f), (91f, 86f) })
        {
            using var head = new SKPath();
            head.AddOval(new SKRect(x - 14.5f, y - 10.5f, x + 14.5f, y + 10.5f));
            head.Transform(SKMatrix.CreateRotationDegrees(-22f, x, y));
            heads.AddPath(head);
        }
        using var beamShape = Art.RoundedPolygon([new(53, 37), new(103, 25), new(103, 41), new(53, 53)], 2.5f);
        var solid = Art.Union(heads, beamShape);
        heads.Dispose();
        // The stems rise from the right of each head into the beam.
        return (solid, [Art.Line(57.5f, 92f, 57.5f, 44f), Art.Line(101.5f, 82f, 101.5f, 32f)], 8f);
    }

    /// <summary>A ball flying right with three speed lines behind it: the game's animations.</summary>
    private static (SKPath, SKPath[], float) Ball()
    {
        var ball = Art.Circle(90, 68, 21);
        return (ball, [Art.Line(30, 52, 56, 52), Art.Line(24, 68, 54, 68), Art.Line(30, 84, 56, 84)], 8f);
    }

    /// <summary>The red bar struck across a switched-off picture, with its own white edge.</summary>
    private static void Strike(SKCanvas c)
    {
        using var line = Art.Line(46, 42, 98, 94);
        using var edge = Art.Thick(line, 25f);
        using var bar = Art.Thick(line, 13f);
        Art.DropShadow(c, edge, dy: 3f, sigma: 2.5f, strength: 0.45f);
        Art.Flat(c, edge, SKColors.White, Art.Alpha(Palette.CardLine, 0.8f), 2.5f);
        Art.Shaded(c, bar, Palette.BadgeRed, line: 2.5f, gloss: 0.8f, shadow: false);
    }
}
