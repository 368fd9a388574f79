using Orchardly.Desktop;
using Raylib_cs;

namespace Orchardly.Desktop.Tests;

public class FontMetricsTests
{
    // The headless host lays text out with the widths it reads from the font file; the window
    // draws with Raylib's. Raylib loads the font's glyphs without a window, so the two can be
    // set side by side here, letter by letter and over whole texts.
    [Fact]
    public void The_font_files_widths_match_raylibs_for_every_letter_the_game_draws()
    {
        var file = Path.Combine(Resources.LocateContent()!, FontGlyphs.FontPath);
        var font = RaylibFontMetrics.Load(file);
        try
        {
            Assert.Equal(FontGlyphs.Codepoints.Length, font.GlyphCount);
            var raylib = new RaylibFontMetrics(font);
            var read = TrueTypeMetrics.FromFile(file)!;
            foreach (int c in FontGlyphs.Codepoints.ToArray())
            {
                var one = ((char)c).ToString();
                Assert.True(Math.Abs(raylib.LineWidth(one, 30f) - read.LineWidth(one, 30f)) < 0.001f, $"U+{c:X4} '{one}'");
            }
            foreach (var text in new[] { "Bring the fruit down, break the gingerbread before it climbs away", "Score: 9999999", "Require\u00A0Level 23", "Ünïcödé “quotes” — and ½" })
                Assert.Equal(raylib.LineWidth(text, 26f), read.LineWidth(text, 26f), 3);
        }
        finally
        {
            Raylib.UnloadFont(font);
        }
    }
}
