using Orchardly;

namespace Orchardly.Tests.PlayField;

// Refills take pieces made ahead (a rainbow's clear makes them as it is set off). A piece whose
// life has ended never comes back: whatever kept it (a tween's argument, a hint, a swap, the bot)
// must go on seeing it gone.
public class PieceStockTests
{
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    static Orchardly.Board Board(HeadlessHost host)
        => Game.PlayLevel(host, new LevelText("#####", "#####", "#####", "#####", "#####").Pieces(Rows));

    // The blast, its shrinking away, then the fall and refill it leaves, and whatever lines those make.
    static void ClearAndRefill(HeadlessHost host, Orchardly.Board board, Action<Orchardly.Board> clear)
    {
        clear(board);
        host.RunUntil(() => board.destroyingItems == 0, 10f);
        board.Drop();
        Game.Settle(host, board);
    }

    public static IEnumerable<object[]> Clears() => new[]
    {
        new object[] { "one colour", (Action<Orchardly.Board>)(b => b.At(0, 0)!.DestroyItemsSameColor(b.At(0, 0)!.color)) },
        new object[] { "a column", (Action<Orchardly.Board>)(b => b.At(2, 2)!.ColumnDestroy()) },
        new object[] { "the whole board", (Action<Orchardly.Board>)(b => { foreach (var n in b.nodes) n.item?.Destroy(false); }) },
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void A_cleared_piece_kept_from_before_never_sees_itself_on_the_board_again(string what, Action<Orchardly.Board> clear)
    {
        using var host = Game.NewHost();
        var board = Board(host);
        Game.Settle(host, board);
        var before = board.nodes.Select(n => n.item!).ToList();
        Item.MakeAhead(host, board.nodes.Count);
        int waiting = Item.MadeAhead(host);
        Assert.True(waiting >= board.nodes.Count, what);

        // Twice: the second clear takes away pieces that were themselves refills.
        var gone = new List<Item>();
        for (int round = 0; round < 2; round++)
        {
            var onBoard = board.nodes.Select(n => n.item!).ToList();
            ClearAndRefill(host, board, clear);
            gone.AddRange(onBoard.Where(p => !p.alive));
        }

        Assert.NotEmpty(gone);
        var now = board.nodes.Select(n => n.item).ToList();
        Assert.All(now, p => Assert.True(p != null && p.alive, what));
        foreach (var p in gone)
        {
            Assert.False(p.alive, $"{what}: a cleared {p} is alive again");
            Assert.DoesNotContain(p, now);
        }
        // The refills came from the pieces made ahead, each a new one.
        int refills = now.Count(p => !before.Contains(p!));
        Assert.True(refills > 0, what);
        Assert.Equal(now.Count, now.Distinct().Count());
        Assert.True(Item.MadeAhead(host) < waiting, $"{what}: no refill took a piece made ahead");
    }

    [Fact]
    public void Pieces_made_ahead_run_out_into_new_ones_and_a_rainbow_clear_makes_more()
    {
        using var host = Game.NewHost();
        var board = Board(host);
        Game.Settle(host, board);
        Item.MakeAhead(host, board.nodes.Count);
        for (int round = 0; round < 3; round++)
        {
            ClearAndRefill(host, board, b => { foreach (var n in b.nodes) n.item?.Destroy(false); });
        }
        // Three whole boards cleared: more refills than were made ahead, every piece alive.
        Assert.Equal(0, Item.MadeAhead(host));
        Assert.All(board.nodes, n => Assert.True(n.item != null && n.item.alive));

        // Two rainbows swapped: their clear makes the whole board's refill before it begins.
        board.At(2, 1)!.ChangeToRainbow();
        board.At(2, 2)!.ChangeToRainbow();
        Game.Settle(host, board);
        Assert.Equal(0, Item.MadeAhead(host));
        Game.Drag(host, board, 2, 1, SWAP_DIRECTION.RIGHT);
        host.RunUntil(() => Item.MadeAhead(host) > 0, 2f);
        Assert.True(Item.MadeAhead(host) >= board.nodes.Count - 2);
    }
}
