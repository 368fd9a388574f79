/*
 * Plays one ordinary turn from drag to rest: the blue at (1,2) moves up to complete row 0, the
 * board locks while it clears and refills, then unlocks.
 */
using Orchardly;

namespace Orchardly.Tests.PlayField;

public class TurnSmokeTests
{
    [Fact]
    public void A_swap_that_makes_a_line_clears_it_refills_and_unlocks()
    {
        using var host = Game.NewHost();
        var level = new LevelText("#####", "#####", "#####").Pieces("bbgry", "rybgy", "grobg").Prop("cookies", "1,1,0,0,1,1");
        var board = Game.PlayLevel(host, level);
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        // The lock has to be seen a few frames in, before Settle lets the turn finish.
        host.Frames(4);
        Assert.True(board.lockSwap);
        Game.Settle(host, board);
        Assert.Equal(19, board.moveLeft);
        Assert.True(board.score > 0);
        Assert.False(board.lockSwap);
        Assert.All(board.nodes, n => Assert.NotNull(n.item));
        Assert.All(board.nodes, n => Assert.Equal(board.NodeLocalPosition(n.i, n.j), n.item!.gameObject.position));
    }
}
