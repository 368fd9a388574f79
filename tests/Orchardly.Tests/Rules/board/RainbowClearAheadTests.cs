using Orchardly;

namespace Orchardly.Tests.PlayField;

// A rainbow's clear has its bursts made as it is set off, in one frame, rather than built one by
// one in the frames that play them.
public class RainbowClearAheadTests
{
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    public static IEnumerable<object[]> Clears() => new[]
    {
        // Two rainbows swapped clear the whole board, a column at a time.
        new object[] { "two rainbows", (2, 1), (2, 2), "rainbow" },
        // A rainbow swapped with a cookie clears that cookie's colour, a piece a frame.
        new object[] { "a rainbow and a cookie", (2, 1), (2, 2), "cookie" },
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void A_rainbow_clear_builds_its_bursts_in_the_frame_it_is_set_off_and_none_while_it_plays(string what, (int i, int j) rainbow, (int i, int j) partner, string kind)
    {
        using var host = Game.NewHost();
        var level = new LevelText("#####", "#####", "#####", "#####", "#####").Pieces(Rows).Item(rainbow.i, rainbow.j, "rainbow");
        if (kind == "rainbow") level.Item(partner.i, partner.j, "rainbow");
        var board = Game.PlayLevel(host, level);
        Game.Settle(host, board);
        int colour = board.At(partner.i, partner.j)!.color;
        // What the clear takes: every piece, or every cookie of the partner's colour.
        var hit = board.nodes.Select(n => n.item!).Where(p => kind == "rainbow" || p.color == colour || p.type == ITEM_TYPE.COOKIE_RAINBOW).ToList();
        Assert.True(hit.Count >= 4, what);

        Game.Drag(host, board, rainbow.i, rainbow.j, SWAP_DIRECTION.RIGHT);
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
