using Orchardly.Desktop;
using Raylib_cs;
using Box = Orchardly.Desktop.DrawOrder.Box;
using Span = Orchardly.Desktop.PixelCover.Span;

namespace Orchardly.Desktop.Tests;

/// <summary>
/// The pixels opaque draws surely cover: what is drawn under them may be left out only where
/// every pixel is theirs, so a pixel whose centre lies on an edge is never claimed, and a
/// board of touching tiles becomes one rectangle.
/// </summary>
public class PixelCoverTests
{
    public static TheoryData<string, Box, Span, Span> Boxes => new()
    {
        // Pixel k's centre is at k + 0.5: a box from 10 to 20 holds the centres 10.5 … 19.5.
        { "whole pixels", new Box(10, 10, 20, 20), new Span(10, 10, 19, 19), new Span(10, 10, 19, 19) },
        // Centres 10.5 … 19.5 lie well inside 10.2 … 19.8; 20.5 is outside either way.
        { "fractional edges away from any centre", new Box(10.2f, 0, 19.8f, 1), new Span(10, 0, 19, 0), new Span(10, 0, 19, 0) },
        // An edge right on a centre (10.5 and 19.5) may take that pixel or leave it.
        { "edges on pixel centres", new Box(10.5f, 0, 19.5f, 1), new Span(11, 0, 18, 0), new Span(10, 0, 19, 0) },
        // Within the margin of a centre counts as on it.
        { "an edge a hair from a centre", new Box(10.499f, 0, 19.501f, 1), new Span(11, 0, 18, 0), new Span(10, 0, 19, 0) },
        { "thinner than a pixel, between centres", new Box(3.6f, 0, 4.4f, 1), Span.Empty, new Span(4, 0, 3, 0) },
        { "left of the view", new Box(-5, -5, 2, 2), new Span(-5, -5, 1, 1), new Span(-5, -5, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_surely_covers_the_pixels_whose_centres_are_well_inside_and_may_touch_those_near_its_edge(string why, Box box, Span inside, Span touched)
    {
        var (i, t) = (PixelCover.Inside(box), PixelCover.Touched(box));
        Assert.True(inside.IsEmpty ? i.IsEmpty : i == inside, $"{why}: inside {i}");
        Assert.True(touched.IsEmpty ? t.IsEmpty : t == touched, $"{why}: touched {t}");
    }

    static PixelCover Board(float left, float top, float cell, int rows, int columns, Func<int, int, int>? tag = null)
    {
        var cover = new PixelCover();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                cover.Add(new Box(left + c * cell, top + r * cell, left + (c + 1) * cell, top + (r + 1) * cell), tag?.Invoke(r, c) ?? 0);
        return cover;
    }

    [Fact]
    public void A_board_of_touching_tiles_is_one_rectangle_that_keeps_the_first_tiles_place()
    {
        // 9 × 9 tiles of 56.25 pixels from (17.2, 262.9): no seam falls near a pixel centre.
        var cover = Board(17.2f, 262.9f, 56.25f, 9, 9, (r, c) => 10 + r * 9 + c);
        var (span, tag) = Assert.Single(cover.Rectangles);
        Assert.Equal(new Span(17, 263, 522, 768), span);
        Assert.Equal(10, tag);
        Assert.True(cover.Covers(span));
        Assert.False(cover.Covers(span with { x1 = 523 }));
    }

    [Fact]
    public void A_seam_on_a_pixel_centre_is_claimed_by_neither_tile()
    {
        // Two tiles meet at x = 20.5, the centre of pixel 20: it may belong to either, or to none.
        var cover = new PixelCover();
        cover.Add(new Box(10, 0, 20.5f, 10));
        cover.Add(new Box(20.5f, 0, 30, 10));
        Assert.Equal(2, cover.Rectangles.Count);
        Assert.False(cover.Covers(new Span(20, 0, 20, 9)));
        Assert.True(cover.Covers(new Span(10, 0, 19, 9)));
        Assert.True(cover.Covers(new Span(21, 0, 29, 9)));
    }

    [Fact]
    public void Only_a_span_inside_one_rectangle_is_covered()
    {
        // An L of two tiles: a span across the notch is not covered, though its corners are; nor
        // is one that two rectangles cover between them (a draw is left out only under one).
        var cover = new PixelCover();
        cover.Add(new Box(0, 0, 20, 10));
        cover.Add(new Box(0, 10, 10, 20));
        Assert.True(cover.Covers(new Span(2, 2, 17, 7)));
        Assert.True(cover.Covers(new Span(0, 10, 9, 19)));
        Assert.False(cover.Covers(new Span(5, 5, 15, 15)));
        Assert.False(cover.Covers(new Span(0, 0, 9, 19)));
        Assert.False(cover.Covers(new Span(0, 0, 20, 9)));
        Assert.False(cover.Covers(Span.Empty));
    }

    [Fact]
    public void Strips_of_unequal_widths_are_not_joined_into_a_rectangle_they_do_not_fill()
    {
        var cover = new PixelCover();
        cover.Add(new Box(0, 0, 30, 10));
        cover.Add(new Box(0, 10, 20, 20));
        Assert.Equal(2, cover.Rectangles.Count);
        Assert.False(cover.Covers(new Span(25, 5, 25, 15)));
    }

    public static TheoryData<string, Span, Span> Holes => new()
    {
        { "a hole in the middle", new Span(0, 0, 99, 199), new Span(10, 50, 89, 149) },
        { "a hole across the top", new Span(0, 0, 99, 199), new Span(-5, -5, 120, 20) },
        { "a hole off one side", new Span(0, 0, 99, 199), new Span(90, 10, 150, 20) },
        { "a hole apart", new Span(0, 0, 99, 199), new Span(300, 300, 310, 310) },
        { "a hole over all", new Span(0, 0, 99, 199), new Span(-1, -1, 100, 200) },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void Around_a_hole_every_pixel_of_the_area_outside_it_is_in_exactly_one_piece(string why, Span area, Span hole)
    {
        var pieces = new Span[4];
        int n = PixelCover.Around(area, hole, pieces);
        for (int y = area.y0 - 2; y <= area.y1 + 2; y++)
            for (int x = area.x0 - 2; x <= area.x1 + 2; x++)
            {
                var pixel = new Span(x, y, x, y);
                int inPieces = 0;
                for (int p = 0; p < n; p++) if (pieces[p].Contains(pixel)) inPieces++;
                bool wanted = area.Contains(pixel) && !hole.Contains(pixel);
                Assert.True(inPieces == (wanted ? 1 : 0), $"{why}: pixel ({x}, {y}) is in {inPieces} pieces");
            }
    }

    public static TheoryData<string, byte[], PixelFormat, bool> Pictures => new()
    {
        { "colour without alpha", new byte[] { 1, 2, 3, 4, 5, 6 }, PixelFormat.UncompressedR8G8B8, true },
        { "grey without alpha", new byte[] { 0, 0 }, PixelFormat.UncompressedGrayscale, true },
        { "every alpha full", new byte[] { 9, 9, 9, 255, 0, 0, 0, 255 }, PixelFormat.UncompressedR8G8B8A8, true },
        { "one pixel a shade see-through", new byte[] { 9, 9, 9, 255, 0, 0, 0, 254 }, PixelFormat.UncompressedR8G8B8A8, false },
        { "a white pixel with no alpha", new byte[] { 255, 255, 255, 0 }, PixelFormat.UncompressedR8G8B8A8, false },
        { "grey and alpha", new byte[] { 0, 255, 255, 128 }, PixelFormat.UncompressedGrayAlpha, false },
        { "grey and full alpha", new byte[] { 0, 255, 17, 255 }, PixelFormat.UncompressedGrayAlpha, true },
        { "alpha in a bit, unread", new byte[] { 255, 255 }, PixelFormat.UncompressedR5G5B5A1, false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_hides_what_lies_under_it_only_when_every_pixel_is_opaque(string why, byte[] pixels, PixelFormat format, bool opaque)
    {
        Assert.True(TextureCache.AllOpaque(pixels, format) == opaque, why);
    }
}
