using System.Numerics;
using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

public class TextureLevelsTests
{
    // The levels a picture keeps are those the trilinear filter reads at the size it is shown:
    // halved while the half stays no smaller than shown, on even sides only.
    [Theory]
    [InlineData(128, 128, 50f, 50f, 1)]     // a piece at 50 pixels: the 64-pixel level and below
    [InlineData(128, 128, 64f, 64f, 1)]     // exactly half: still read from the 64-pixel level
    [InlineData(128, 128, 65f, 65f, 0)]     // a pixel more and the whole picture is read
    [InlineData(128, 128, 128f, 128f, 0)]   // shown at its size
    [InlineData(128, 128, 300f, 300f, 0)]   // shown larger
    [InlineData(64, 64, 4.7f, 4.7f, 3)]     // a spark: 8 pixels and below
    [InlineData(512, 512, 210f, 118f, 2)]   // the side shown smaller decides, as the filter's does
    [InlineData(880, 56, 400f, 26f, 1)]     // a bar
    [InlineData(880, 56, 440f, 56f, 1)]     // half its width, whole height: still the width decides
    [InlineData(880, 56, 450f, 29f, 0)]     // neither side at half
    [InlineData(186, 21, 72f, 8f, 0)]       // an odd side is never halved
    [InlineData(144, 144, 56f, -56f, 1)]    // a mirrored draw counts by its size
    [InlineData(96, 96, 0f, 0f, 5)]         // shown at nothing: halved down to an odd side (3)
    public void A_picture_keeps_the_levels_its_shown_size_reads(int width, int height, float shownX, float shownY, int halvings)
        => Assert.Equal(halvings, TextureCache.Halvings(width, height, new Vector2(shownX, shownY)));

    [Fact]
    public void The_kept_levels_are_the_textures_own_from_the_dropped_one_down_to_one_pixel()
    {
        // 880 × 56 has ten levels (880 down to 1 wide); dropping one keeps nine, the height stopping at 1.
        Assert.Equal(
            [(440, 28), (220, 14), (110, 7), (55, 3), (27, 1), (13, 1), (6, 1), (3, 1), (1, 1)],
            TextureCache.KeptLevels(880, 56, 10, 1));
        Assert.Equal([(16, 16), (8, 8), (4, 4), (2, 2), (1, 1)], TextureCache.KeptLevels(64, 64, 7, 2));
        Assert.Equal([(1, 1)], TextureCache.KeptLevels(64, 64, 7, 6));
        Assert.Empty(TextureCache.KeptLevels(64, 64, 7, 7));
    }
}
