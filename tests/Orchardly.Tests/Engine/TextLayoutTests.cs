using Orchardly;

namespace Orchardly.Tests.Platform;

public class TextLayoutTests
{
    // Every character one tenth of the font size wide: a 10-character line at size 20 is 20 wide.
    sealed class Even : IFontMetrics
    {
        public float LineWidth(ReadOnlySpan<char> line, float fontSize) => line.Length * fontSize / 10f;
    }

    static readonly IFontMetrics Metrics = new Even();

    [Theory]
    // Fits as it is: drawn at its own size, untouched.
    [InlineData("a short one", 20f, 30f, 0f, "a short one", 20f, true)]
    // Too wide for a one-line box: shrinks in proportion, no wrapping.
    [InlineData("abcdefghijklmnopqrst", 20f, 30f, 0f, "abcdefghijklmnopqrst", 15f, true)]
    // A box two lines tall: wraps at the spaces before it shrinks.
    [InlineData("one two three four", 20f, 20f, 44f, "one two\nthree four", 20f, true)]
    // Given line breaks are kept, and each line shrinks alike.
    [InlineData("Require\nLevel 10", 20f, 14f, 0f, "Require\nLevel 10", 17.5f, true)]
    // Past the smallest size it is reported as not fitting, drawn at that size.
    [InlineData("abcdefghijklmnopqrstuvwxyz", 20f, 20f, 0f, "abcdefghijklmnopqrstuvwxyz", 12f, false)]
    // One word longer than the box: no place to break it, so it shrinks until it fits.
    [InlineData("unbreakable word", 20f, 20f, 60f, "unbreakable\nword", 17.6f, true)]
    public void A_label_wraps_into_its_box_then_shrinks(string text, float size, float width, float height, string drawn, float drawnSize, bool fits)
    {
        var fit = TextLayout.Fit(Metrics, text, size, width, height);
        Assert.Equal(drawn, fit.text);
        Assert.Equal(drawnSize, fit.fontSize, 2);
        Assert.Equal(fits, fit.fits);
        if (fits)
        {
            Assert.True(fit.width <= width + 0.01f, $"{fit.width} wide in {width}");
            if (height > 0) Assert.True(fit.height <= height + 0.01f, $"{fit.height} tall in {height}");
        }
    }

    [Fact]
    public void Three_lines_wrap_at_the_last_space_that_fits_and_the_box_height_limits_the_lines()
    {
        var fit = TextLayout.Fit(Metrics, "aaa bbb ccc ddd eee", 10f, 7f, 100f);
        Assert.Equal("aaa bbb\nccc ddd\neee", fit.text);
        Assert.Equal(3, fit.lineCount);
        // Only room for two lines at full size: the three lines are drawn smaller until they fit.
        var tight = TextLayout.Fit(Metrics, "aaa bbb ccc ddd eee", 10f, 7f, 24f);
        Assert.True(tight.fits);
        Assert.Equal(7f, tight.fontSize, 2);
        Assert.True(tight.height <= 24f);
    }

    [Fact]
    public void A_label_measures_again_only_when_its_text_or_box_changes()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var counting = new Counting();
        host.fontMetrics = counting;
        var label = UI.Text(canvas, "Label", "twelve chars", 20f, Vector2.Zero, Tint.White, 100f);
        label.Layout();
        int measured = counting.calls;
        Assert.True(measured > 0);
        label.Layout();
        Assert.Equal(measured, counting.calls);
        label.text = "other twelve";
        label.Layout();
        Assert.True(counting.calls > measured);
        measured = counting.calls;
        label.width = 10f;
        Assert.False(label.Layout().fits);
        Assert.True(counting.calls > measured);
    }

    sealed class Counting : IFontMetrics
    {
        public int calls;
        public float LineWidth(ReadOnlySpan<char> line, float fontSize) { calls++; return line.Length * fontSize / 10f; }
    }

    [Theory]
    // Widths the window's own measure gives for the shipped font (Raylib's MeasureTextEx at size 30).
    [InlineData("Fire 4 striped breakers and collect red cookies", 669.375f)]
    [InlineData("Level 100", 138.125f)]
    [InlineData("W", 28.125f)]
    [InlineData("iiii", 35f)]
    // Letters the font is not loaded with are drawn, and measured, as question marks.
    [InlineData("ĀŁ?", 44.0625f)]
    public void The_font_files_widths_are_the_ones_the_window_draws(string text, float width)
    {
        var file = Path.Combine(Resources.LocateContent()!, FontGlyphs.FontPath);
        var metrics = TrueTypeMetrics.FromFile(file)!;
        Assert.Equal(width, metrics.LineWidth(text, 30f), 3);
    }

    [Fact]
    public void Without_the_font_file_the_host_falls_back_to_an_estimate_no_narrower_than_the_font()
    {
        using var host = new HeadlessHost(contentRoot: Path.GetTempPath());
        Assert.IsType<ApproximateMetrics>(host.fontMetrics);
        var real = TrueTypeMetrics.FromFile(Path.Combine(Resources.LocateContent()!, FontGlyphs.FontPath))!;
        foreach (var text in new[] { "Bring the fruit down, break the gingerbread", "Level 100", "9999999", "Out of moves" })
            Assert.True(ApproximateMetrics.Instance.LineWidth(text, 30f) >= real.LineWidth(text, 30f), text);
    }
}
