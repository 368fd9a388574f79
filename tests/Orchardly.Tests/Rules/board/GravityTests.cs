/*
 * Checks how holes fill: straight falls, new pieces from above, diagonal slides round a blocker,
 * and the colour a new piece gets. Drop assigns pieces to their new cells within the call and then
 * moves them over time. At(i, j) therefore shows the final layout at once, while positions and
 * droppingItems settle only as the host runs. SetDropTargets does the falling part alone, without
 * new pieces.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

public class GravityTests
{
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    /// <summary>
    /// A null floor means a full 5 × 5 one. Rows is laid before the edit, so tests with a smaller
    /// floor call Pieces again to replace it.
    /// </summary>
    static Orchardly.Board Board(HeadlessHost host, string[]? floor, Action<LevelText> edit)
    {
        var level = new LevelText(floor ?? new[] { "#####", "#####", "#####", "#####", "#####" }).Pieces(Rows);
        edit(level);
        return Game.PlayLevel(host, level);
    }

    [Fact]
    public void Two_new_pieces_start_stacked_above_the_column_and_fall_together()
    {
        using var host = Game.NewHost();
        var board = Board(host, null, l => l.Item(0, 1, null).Item(1, 1, null));
        var rest = board.At(2, 1)!;
        board.Drop();
        var top = board.At(0, 1)!;
        var second = board.At(1, 1)!;
        Assert.Same(rest, board.At(2, 1));
        // Despite its name this is cell (0,1), the top of the column under test.
        var p00 = board.NodeLocalPosition(0, 1);
        double began = host.clock.time;
        // Spawned one and two cells above the top cell, each falling two cells.
        Assert.Equal(p00.Y + 2 * 0.96f, top.gameObject.position.Y, 3);
        // The piece bound for row 1 starts one cell above row 0 and the piece for row 0 one
        // higher, so both fall two cells of 0.96 and land together.
        Assert.Equal(p00.Y + 0.96f, second.gameObject.position.Y, 3);
        Assert.Equal(2, board.droppingItems);
        host.RunUntil(() => board.droppingItems == 0);
        // dropTime is the time per cell, so two cells take twice that.
        Assert.Equal(2 * Configure.instance.dropTime, host.clock.time - began, 3);
        Assert.Equal(p00, top.gameObject.position);
    }

    [Fact]
    public void Pieces_fall_through_pass_through_cells_and_stop_at_cells_without_floor()
    {
        using var host = Game.NewHost();
        var floor = new[] { "#####", "##p##", "#####", "##.##", "#####" };
        var board = Board(host, floor, l => l.Item(2, 2, null).Item(1, 2, null).Item(4, 2, null));
        var fromTop = board.At(0, 2)!;
        // Only the falls are run, so the top cell stays empty afterwards and shows that the piece
        // really left it.
        board.SetDropTargets();
        Assert.Same(fromTop, board.At(2, 2)); // through (1,2)
        Assert.Null(board.At(0, 2));
        Assert.Null(board.At(4, 2));           // (3,2) has no floor: nothing passes it
        Assert.False(board.GetNode(4, 2)!.CanGenerateNewItem());
    }

    [Fact]
    public void A_column_topped_by_pass_through_cells_spawns_above_its_first_real_cell()
    {
        using var host = Game.NewHost();
        var floor = new[] { "##p##", "##p##", "#####", "#####", "#####" };
        var board = Board(host, floor, l => l.Item(2, 2, null));
        board.Drop();
        var made = board.At(2, 2)!;
        // m = 2 (the lowest new piece), t = 2 pass-through cells on top: one cell above (2,2).
        Assert.Equal(board.NodeLocalPosition(2, 2).Y + 0.96f, made.gameObject.position.Y, 3);
        // The new piece starts level with (1,2) and only passes it; such cells never keep a piece.
        Assert.Null(board.At(0, 2));
        Assert.Null(board.At(1, 2));
    }

    [Fact]
    public void An_empty_cell_under_a_chocolate_is_filled_by_a_slide_from_the_upper_left_and_that_column_refills()
    {
        using var host = Game.NewHost();
        // The chocolate does not fall and blocks the way straight down, so (2,2) can be filled
        // only from the side.
        var board = Board(host, null, l => l.Item(1, 2, "chocolate_2").Item(2, 2, null));
        var left = board.At(1, 1)!;
        var right = board.At(1, 3)!;
        var aboveLeft = board.At(0, 1)!;
        board.Drop();
        Assert.Same(left, board.At(2, 2));
        Assert.Same(right, board.At(1, 3));
        Assert.Same(aboveLeft, board.At(1, 1));   // the source column closed up
        Assert.NotNull(board.At(0, 1));            // and got a new piece on top
        Assert.True(left.dropping);
        // A slide is stored as a list of points to visit, and the list must be empty again after
        // landing.
        Assert.True(left.dropPath.Count >= 2);
        host.RunUntil(() => board.droppingItems == 0);
        Assert.Equal(board.NodeLocalPosition(2, 2), left.gameObject.position);
        Assert.Empty(left.dropPath);
    }

    [Fact]
    public void The_source_search_prefers_the_upper_left_and_walks_on_through_empty_cells()
    {
        using var host = Game.NewHost();
        var board = Board(host, null, l => l.Item(1, 2, "chocolate_1").Item(2, 2, null));
        var x = board.GetNode(2, 2)!;
        Assert.Same(board.GetNode(1, 1), x.GetSourceNode());
        // The hole is made by hand, so no removal or refill runs and the search sees exactly this
        // layout.
        board.At(1, 1)!.gameObject.SetActive(false);
        board.GetNode(1, 1)!.item = null;
        // (1,1) empty: the piece straight above it is left to the straight falls, so its
        // source is its own upper left.
        Assert.Same(board.GetNode(0, 0), x.GetSourceNode());
        var path = x.GetMovePath();
        // The path runs backwards from the target cell towards the source, and the source's own
        // cell (0,0) is not in it.
        Assert.Equal(new[] { board.NodeLocalPosition(2, 2), board.NodeLocalPosition(1, 1) }, path);
    }

    [Fact]
    public void A_piece_already_on_its_cell_does_not_fall_or_make_a_sound()
    {
        using var host = Game.NewHost();
        var audio = Game.SoundOn(host);
        var board = Board(host, null, _ => { });
        board.Drop();
        Assert.Equal(0, board.droppingItems);
        host.Advance(0.5f);
        Assert.Equal(0, audio.Count(AudioManager.instance.drop));
    }

    [Fact]
    public void A_new_colour_avoids_the_neighbours_when_the_level_has_one_free_and_never_repeats_except()
    {
        using var host = Game.NewHost(seed: 21);
        // The last 0 switches off colour 6, so the yellow below the middle cannot be drawn either.
        var board = Board(host, new[] { "###", "###", "###" }, l => l.Pieces("bgr", "gbo", "ryp").Prop("cookies", "1,1,1,1,1,0"));
        var middle = board.At(1, 1)!;
        // The draw is random, so it is repeated many times under a fixed seed.
        for (int k = 0; k < 200; k++)
        {
            middle.GenerateColor(1);
            // Above green, left green, right orange; blue is the excepted one: red or purple remain.
            Assert.Contains(middle.color, new[] { 4, 5 });
            // Type follows colour: 4 × 4 - 1 = 15 for colour 4 and 19 for colour 5.
            Assert.Equal((ITEM_TYPE)(4 * middle.color - 1), middle.type);
        }

        using var host2 = Game.NewHost(seed: 22);
        // Only blue and green are enabled, and the neighbours above, left and right are green.
        // With blue excepted, green must be chosen although it repeats them.
        board = Board(host2, new[] { "###", "###", "###" }, l => l.Pieces("bgb", "gbg", "bgb").Prop("cookies", "1,1,0,0,0,0"));
        middle = board.At(1, 1)!;
        for (int k = 0; k < 100; k++)
        {
            middle.GenerateColor(1);
            Assert.Equal(2, middle.color); // no colour is free of the neighbours: still never the excepted one
        }
    }

    [Fact]
    public void Random_next_marks_only_plain_cookies()
    {
        using var host = Game.NewHost();
        var board = Board(host, null, l => l.Item(0, 0, "marshmallow"));
        board.At(0, 0)!.SetRandomNextType();
        Assert.Equal(NONE, board.At(0, 0)!.next);
        var cookie = board.At(0, 1)!;
        cookie.SetRandomNextType();
        // The cell holds a green cookie, so the mark keeps colour 2 and is a column or a row
        // breaker.
        Assert.Contains(cookie.next, new[] { COOKIE_2_COLUMN_BREAKER, COOKIE_2_ROW_BREAKER });
    }
}
