using Orchardly.Platform;
using Raylib_cs;

namespace Orchardly.Desktop;

/// <summary>Widths as the window draws them: Raylib's own measure of the loaded font (no extra spacing between letters).</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    readonly Font font;

    public RaylibFontMetrics(Font font) => this.font = font;

    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
        => line.IsEmpty ? 0f : Raylib.MeasureTextEx(font, line.ToString(), fontSize, 0f).X;

    /// <summary>The game's font at the size and with the characters the interface lays text out for.</summary>
    public static Font Load(string file)
    {
        var codepoints = FontGlyphs.Codepoints.ToArray();
        return Raylib.LoadFontEx(file, FontGlyphs.BaseSize, codepoints, codepoints.Length);
    }
}
