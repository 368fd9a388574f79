using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

public class FontAtlasTests
{
    // The atlas keeps the rows its glyphs (and the padding under the lowest) reach, halving its
    // height only while that stays a power-of-two division, so texture coordinates stay exact.
    [Theory]
    [InlineData(2048, 900, 18, 4, 1024)]   // glyphs end at 922: half of 2048 holds them
    [InlineData(2048, 1002, 18, 4, 1024)]  // exactly 1024 with the padding
    [InlineData(2048, 1003, 18, 4, 2048)]  // one row more: the whole height stays
    [InlineData(2048, 100, 20, 4, 128)]    // halved again and again
    [InlineData(1000, 300, 10, 0, 500)]    // an even height halves while the glyphs fit...
    [InlineData(1000, 10, 10, 0, 125)]     // ...and stops at an odd one
    [InlineData(999, 10, 10, 0, 999)]      // an odd height is kept
    public void The_height_kept_is_the_original_halved_while_every_glyph_fits(int height, int lowestTop, int glyphHeight, int padding, int kept)
    {
        AtlasGlyph[] glyphs = [new(0, 0, 10, 10), new(30, lowestTop, 12, glyphHeight), new(60, 4, 8, 8)];
        Assert.Equal(kept, FontAtlas.KeptHeight(height, glyphs, padding));
    }

    [Theory]
    [InlineData(0, 0, 4, 4, true)]
    [InlineData(4, 4, 4, 4, true)]     // touching the far corner
    [InlineData(5, 0, 4, 4, false)]    // past the right edge
    [InlineData(0, 5, 4, 4, false)]    // past the bottom
    [InlineData(-1, 0, 2, 2, false)]
    public void A_glyph_fits_only_inside_the_picture(int x, int y, int w, int h, bool fits)
        => Assert.Equal(fits, FontAtlas.Fits(8, 8, [new AtlasGlyph(1, 1, 2, 2), new AtlasGlyph(x, y, w, h)]));

    [Fact]
    public void A_glyphs_alpha_lands_in_its_rectangle_and_nothing_else_changes()
    {
        // Grey and alpha: grey is white, alphas 1..6, a 3 × 2 glyph at (1, 2) in a 5-wide atlas.
        byte[] glyph = [255, 1, 255, 2, 255, 3, 255, 4, 255, 5, 255, 6];
        var atlas = new byte[5 * 4];
        FontAtlas.CopyAlpha(glyph, new AtlasGlyph(1, 2, 3, 2), atlas, 5);
        Assert.Equal(new byte[]
        {
            0, 0, 0, 0, 0,
            0, 0, 0, 0, 0,
            0, 1, 2, 3, 0,
            0, 4, 5, 6, 0,
        }, atlas);
        var back = new byte[atlas.Length * 2];
        FontAtlas.WhiteWithAlpha(atlas, back);
        Assert.Equal(new byte[] { 255, 0, 255, 1 }, back[20..24]);
    }
}
