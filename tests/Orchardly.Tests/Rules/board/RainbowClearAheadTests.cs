using Orchardly;

namespace Orchardly.Tests.PlayField;

// A clear of the whole board by two rainbows has its bursts made as it is set off, in one frame,
// rather than built a column at a time in the frames that play them.
public class RainbowClearAheadTests
{
    public static IEnumerable<object[]> Clears() => new[]
    {
        // Two rainbows swapped clear the whole board, a column at a time; the board's shape and
        // where they stand change how many bursts play at once.
        new object[] { "side by side on a square board", new[] { "#####", "#####", "#####", "#####", "#####" }, (2, 1), SWAP_DIRECTION.RIGHT },
        new object[] { "one above the other on a wide board", new[] { "#######", "#######", "#######", "#######" }, (1, 5), SWAP_DIRECTION.BOTTOM },
    };

    static readonly string Colours = "bgryo";

    [Theory]
    [MemberData(nameof(Clears))]
    public void Two_rainbows_build_their_clear_s_bursts_in_the_frame_they_are_swapped_and_none_while_it_plays(string what, string[] floor, (int i, int j) rainbow, SWAP_DIRECTION direction)
    {
        using var host = Game.NewHost();
        // Colours in a diagonal pattern: no line anywhere before the swap.
        var rows = Enumerable.Range(0, floor.Length).Select(i => new string(Enumerable.Range(0, floor[0].Length).Select(j => Colours[(i * 2 + j) % Colours.Length]).ToArray())).ToArray();
        var partner = direction == SWAP_DIRECTION.RIGHT ? (i: rainbow.i, j: rainbow.j + 1) : (i: rainbow.i + 1, j: rainbow.j);
        var level = new LevelText(floor).Pieces(rows).Item(rainbow.i, rainbow.j, "rainbow").Item(partner.i, partner.j, "rainbow");
        var board = Game.PlayLevel(host, level);
        Game.Settle(host, board);
        var hit = board.nodes.Select(n => n.item!).ToList();
        Assert.Equal(2, hit.Count(p => p.type == ITEM_TYPE.COOKIE_RAINBOW));

        Game.Drag(host, board, rainbow.i, rainbow.j, direction);
        var building = new List<int>();
        int mostPlaying = 0, frames = 0;
        while (hit.Any(p => p.alive) && frames++ < 600)
        {
            int before = host.particles.Builds;
            host.Frame();
            if (host.particles.Builds > before) building.Add(frames);
            mostPlaying = Math.Max(mostPlaying, host.particles.Playing);
        }
        Assert.True(hit.All(p => !p.alive), $"{what}: the clear did not take every piece it should");
        // Bursts played many at once, all made in one frame.
        Assert.True(mostPlaying >= hit.Count, $"{what}: only {mostPlaying} bursts at once for {hit.Count} pieces");
        Assert.True(building.Count == 1, $"{what}: effects built in frames {string.Join(", ", building)}");
    }
}
