/*
 * Checks the board that a level text produces: cell numbers and positions, neighbours, floor
 * borders, pieces, waffles, cages and exit boxes. PlayLevel builds it all, and the tests then read
 * nodes, their child objects by name, and world positions. Cells are numbered i × width + j and
 * lie 0.96 apart around the point (0, -1). Most tests change only the level text, so an expected
 * value can be worked out from the rows given.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

public class GridTests
{
    static string[] Full(int w, int h) => Enumerable.Repeat(new string('#', w), h).ToArray();

    /// <summary>
    /// Borders are read as the children of the tile, so anything else placed under a tile would
    /// break these tests. Names are sorted because the order of creation does not matter.
    /// </summary>
    static List<string> BordersOf(Node node) => node.tile.gameObject.Children.Select(c => c.name).OrderBy(n => n).ToList();

    [Fact]
    public void Cells_are_numbered_row_by_row_placed_around_the_centre_and_named()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Full(9, 9)));
        Assert.Equal(81, board.nodes.Count);
        // Column 0 is four cells left of the centre, 4 × -0.96 = -3.84. Row 0 is four cells up
        // from -1, 3.84 - 1 = 2.84.
        Assert.Equal(new Vector3(-3.84f, 2.84f, 0), board.NodeLocalPosition(0, 0));
        var last = board.NodeLocalPosition(8, 8);
        Assert.Equal(3.84f, last.X, 4);
        Assert.Equal(-4.84f, last.Y, 4);
        Assert.Equal(board.NodeLocalPosition(0, 0), board.firstNodePosition);
        // Number and list index must agree, because other code finds a cell in the list by its
        // number.
        Assert.All(board.nodes, n => Assert.Same(n, board.nodes[board.NodeOrder(n.i, n.j)]));
        Assert.Equal("Node 40", board.GetNode(4, 4)!.gameObject.name);
        Assert.Same(board.GetNode(4, 4)!.gameObject, GameObject.Find("Node 40"));

        // Every layer sits on its cell.
        var node = board.GetNode(2, 7)!;
        Assert.Equal(board.NodeLocalPosition(2, 7), node.tile.gameObject.position);
        Assert.Equal(board.NodeLocalPosition(2, 7), node.item!.gameObject.position);
        Assert.Same(node, node.item.node);
        Assert.Same(board, node.item.board);
        Assert.Equal("Item", node.item.gameObject.name);
        Assert.NotNull(node.gameObject.FindChild("Mask"));
    }

    [Fact]
    public void Order_numbers_and_neighbours_stop_at_the_edges()
    {
        using var host = Game.NewHost();
        // The board is wider than it is tall so that mixing up width and height would show: 2 × 8
        // + 3 = 19, but 2 × 4 + 3 = 11.
        var board = Game.PlayLevel(host, new LevelText(Full(8, 4)));
        Assert.Equal(19, board.NodeOrder(2, 3));
        Assert.Equal("Node 19", board.GetNode(2, 3)!.gameObject.name);
        Assert.Null(board.GetNode(-1, 0));
        // Without a check on the column, (0,8) would give number 8 and wrongly return the cell
        // (1,0).
        Assert.Null(board.GetNode(0, 8));
        Assert.Null(board.GetNode(4, 0));
        Assert.All(Enumerable.Range(0, 8), j => Assert.Null(board.GetNode(0, j)!.TopNeighbor()));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Null(board.GetNode(i, 7)!.RightNeighbor()));
        var n = board.GetNode(1, 1)!;
        Assert.Equal((0, 2), (n.TopRightNeighbor()!.i, n.TopRightNeighbor()!.j));
        Assert.Equal((2, 0), (n.BottomLeftNeighbor()!.i, n.BottomLeftNeighbor()!.j));
    }

    [Fact]
    public void A_one_cell_level_sits_on_the_centre_and_gets_four_corner_borders()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText("#"));
        var node = board.nodes.Single();
        Assert.Equal(new Vector3(0, -1, 0), node.tile.gameObject.position);
        // The first word is the side the border lies on; the rest describes its two ends, all of
        // them corners here. The expected names are in sorted order to match BordersOf.
        Assert.Equal(new[]
        {
            "bottom_left_corner_right_corner", "left_top_corner_bottom_corner", "right_top_corner_bottom_corner", "top_left_corner_right_corner",
        }, BordersOf(node));
        var top = node.tile.gameObject.FindChild("top_left_corner_right_corner")!;
        // A border is moved 0.55 from the cell's centre along its side's direction, a little past
        // the cell's half width of 0.48.
        Assert.Equal(new Vector3(0, -1 + 0.55f, 0), top.position);
        var left = node.tile.gameObject.FindChild("left_top_corner_bottom_corner")!;
        Assert.Equal(new Vector3(-0.55f, -1, 0), left.position);
    }

    [Fact]
    public void A_full_rectangle_gets_straight_edges_and_corner_pieces()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Full(4, 3)));
        // A side gets a border only where the cell beyond it has no floor, so an edge cell has
        // one, a corner cell two and an inner cell none.
        Assert.Equal(new[] { "top_top_top" }, BordersOf(board.GetNode(0, 1)!));
        Assert.Equal(new[] { "left_top_corner_left", "top_left_corner_top" }, BordersOf(board.GetNode(0, 0)!));
        Assert.Equal(new[] { "bottom_bottom_right_corner", "right_right_bottom_corner" }, BordersOf(board.GetNode(2, 3)!));
        Assert.Empty(BordersOf(board.GetNode(1, 1)!));
    }

    [Fact]
    public void A_floor_gap_above_a_cell_with_floored_diagonals_gets_a_double_bevel()
    {
        using var host = Game.NewHost();
        // The gap is (0,1). The cell below it has floor at both upper diagonals, so both ends of
        // its top border bend into them.
        var board = Game.PlayLevel(host, new LevelText("#.#", "###"));
        var below = board.GetNode(1, 1)!;
        Assert.Contains("top_left_bevel_right_bevel", BordersOf(below));
        // The sides of the gap belong to its neighbours.
        Assert.Contains("right_top_corner_bottom_bevel", BordersOf(board.GetNode(0, 0)!));
        Assert.Contains("left_top_corner_bottom_bevel", BordersOf(board.GetNode(0, 2)!));
        // The gap draws nothing itself; its outline comes entirely from the floored cells around
        // it.
        Assert.Empty(board.GetNode(0, 1)!.tile.gameObject.Children);
    }

    [Theory]
    [InlineData('p', true)]
    [InlineData('.', false)]
    [InlineData('#', false)]
    public void Only_a_cell_pieces_fall_through_shows_the_trail_down(char floor, bool trail)
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText("###", $"#{floor}#", "###"));
        var node = board.GetNode(1, 1)!;
        var shown = node.gameObject.FindChild("Trail");
        Assert.Equal(trail, shown != null);
        // Two of the three cases expect no trail and have nothing more to check.
        if (shown == null) return;
        Assert.Equal(board.NodeLocalPosition(1, 1), shown.localPosition);
        // Drawn on the floor's layer, so pieces falling through pass over it.
        Assert.Contains(host.drawList.commands, c => c.sprite == "Sprites/Tiles/pass_through");
        Assert.Equal(SortingLayers.Tiles, shown.sortingLayer);
    }

    [Fact]
    public void Pass_through_and_empty_cells_hold_no_piece_mask_or_border()
    {
        using var host = Game.NewHost();
        // The text asks for pieces on both special cells on purpose: the floor decides, and
        // neither piece is made.
        var level = new LevelText("#p#", "#.#").Item(0, 1, "blue").Item(1, 1, "red");
        var board = Game.PlayLevel(host, level);
        foreach (var node in new[] { board.GetNode(0, 1)!, board.GetNode(1, 1)! })
        {
            Assert.Null(node.item);
            Assert.Null(node.gameObject.FindChild("Mask"));
            Assert.Empty(node.tile.gameObject.Children);
            Assert.Null(node.tile.GetComponent<SpriteRenderer>());
        }
        Assert.True(board.GetNode(0, 1)!.CanGoThrough());
        Assert.False(board.GetNode(0, 1)!.CanStoreItem());
        Assert.False(board.GetNode(1, 1)!.CanGoThrough());
        Assert.True(board.GetNode(0, 1)!.tile.NoTile());

        var items = board.GetListItems();
        // The list has an entry for every cell, 2 × 3 = 6, with null for an empty one. Its index
        // therefore stays equal to the cell number, and index 1 is (0,1).
        Assert.Equal(6, items.Count);
        Assert.Null(items[1]);
        Assert.NotNull(items[0]);
    }

    [Fact]
    public void Placeholders_are_resolved_by_the_level_colours_and_fixed_pieces_kept()
    {
        using var host = Game.NewHost(seed: 11);
        // Only colours 2 and 5 are enabled. Placeholders must resolve to one of these, while named
        // pieces keep what the text says.
        var level = new LevelText(Full(6, 6))
            .Prop("cookies", "0,1,0,0,1,0")
            .Item(0, 0, "generic_gingerbread").Item(0, 1, "generic_rock_candy").Item(0, 2, "orange_x_breaker")
            .Item(0, 3, "chocolate_4").Item(0, 4, "collectible_9").Item(0, 5, "rainbow");
        var board = Game.PlayLevel(host, level);
        var l = LevelLoader.instance;

        Assert.Contains(board.GetNode(0, 0)!.item!.type, new[] { GINGERBREAD_2, GINGERBREAD_5 });
        Assert.Contains(board.GetNode(0, 1)!.item!.type, new[] { ROCK_CANDY_2, ROCK_CANDY_5 });
        // Orange is colour 3, which is switched off for this level, yet a piece named outright
        // still appears.
        Assert.Equal((COOKIE_3_X_BREAKER, 3), (board.GetNode(0, 2)!.item!.type, board.GetNode(0, 2)!.item!.color));
        Assert.Equal((CHOCOLATE_4_LAYER, 0), (board.GetNode(0, 3)!.item!.type, board.GetNode(0, 3)!.item!.color));
        // For a collectible the colour field holds its number; chocolate and rainbow have 0.
        Assert.Equal((COLLECTIBLE_9, 9), (board.GetNode(0, 4)!.item!.type, board.GetNode(0, 4)!.item!.color));
        Assert.Equal((COOKIE_RAINBOW, 0), (board.GetNode(0, 5)!.item!.type, board.GetNode(0, 5)!.item!.color));
        // Rows 1 to 5 were left unspecified, so these 30 pieces are all drawn at random.
        var randoms = board.nodes.Where(n => n.i > 0).Select(n => n.item!).ToList();
        Assert.All(randoms, p => Assert.Contains(p.type, new[] { COOKIE_2, COOKIE_5 }));
        Assert.All(randoms, p => Assert.Equal(Item.ColourOf(p.type), p.color));
        // With the seed fixed, finding both colours is repeatable and shows that the draw does not
        // stick to one.
        Assert.Contains(randoms, p => p.type == COOKIE_2);
        Assert.Contains(randoms, p => p.type == COOKIE_5);
        // The kind written in the level is remembered after it is resolved. For a piece named
        // outright it is the piece's own type.
        Assert.Equal(COOKIE_RAMDOM, board.GetNode(3, 3)!.item!.OriginCookieType());
        Assert.Equal(COLLECTIBLE_9, board.GetNode(0, 4)!.item!.OriginCookieType());
    }

    [Fact]
    public void Waffles_cages_and_the_touch_area_of_a_piece()
    {
        using var host = Game.NewHost();
        var level = new LevelText(Full(3, 3)).Waffle(1, 1, "waffle_3").Waffle(0, 0, "waffle_1").Caged(2, 2).Item(2, 2, "purple");
        var board = Game.PlayLevel(host, level);
        var w = board.GetNode(1, 1)!.waffle!;
        Assert.Equal(WAFFLE_TYPE.WAFFLE_3, w.type);
        Assert.Same(board.GetNode(1, 1), w.node);
        Assert.Equal("Waffle", w.gameObject.name);
        Assert.Null(board.GetNode(0, 1)!.waffle);
        var caged = board.GetNode(2, 2)!;
        Assert.Equal(CAGE_TYPE.CAGE_1, caged.cage!.type);
        Assert.Equal("Cage", caged.cage.gameObject.name);
        // A cage stops a piece from moving but not from taking part in a match.
        Assert.False(caged.item!.Movable());
        Assert.True(caged.item.Matchable());

        // The piece under a world point is the one whose cell contains it.
        var at = board.NodeLocalPosition(1, 2) + new Vector3(0.3f, -0.3f, 0);
        // The point is 0.3 off centre both ways, inside the half cell of 0.48, so no neighbour can
        // contain it.
        Assert.Same(board.GetNode(1, 2)!.item!.gameObject, Physics2D.OverlapPoint(at));
    }

    [Fact]
    public void Column_first_item_skips_empty_cells_and_an_empty_column_gives_zero()
    {
        using var host = Game.NewHost();
        // A null item leaves the cell empty instead of letting a random piece fill it.
        var level = new LevelText(Full(2, 4)).Item(0, 0, null).Item(1, 0, null);
        for (int i = 0; i < 4; i++) level.Item(i, 1, null);
        var board = Game.PlayLevel(host, level);
        Assert.Equal(board.NodeLocalPosition(2, 0), board.ColumnFirstItemPosition(0, 0));
        // Column 1 was emptied completely, so there is no piece to give a position; the answer is
        // the zero vector, not null.
        Assert.Equal(Vector3.Zero, board.ColumnFirstItemPosition(0, 1));
    }

    [Fact]
    public void Exit_boxes_only_with_a_collectible_goal_and_only_under_storable_cells()
    {
        using var host = Game.NewHost();
        var floor = new[] { "###", "###", "#.#" };
        // The same kinds of exit marker are given without a collectible goal, so a box could only
        // come from the markers alone.
        var noGoal = new LevelText(floor).Prop("collectible_collect_marker", "0,1").Prop("collectible_collect_node_marker", "4");
        var board = Game.PlayLevel(host, noGoal);
        Assert.DoesNotContain(board.nodes, n => n.gameObject.FindChild("Box") != null);

        // Kind 5 in the second slot is enough to switch the boxes on; the goal need not be in slot
        // 1.
        var withGoal = new LevelText(floor).Prop("target_2", "5,2,1").Prop("collectible_collect_marker", "0,1").Prop("collectible_collect_node_marker", "4,7");
        board = Game.PlayLevel(host, withGoal, number: 6);
        var boxed = board.nodes.Where(n => n.gameObject.FindChild("Box") != null).Select(n => n.OrderOnBoard()).OrderBy(x => x).ToList();
        // Column 0's bottom cell (6); column 1's bottom cell has no floor, so none; cells 4 and 7 by number.
        Assert.Equal(new[] { 4, 6, 7 }, boxed);
        var box = board.GetNode(2, 0)!.gameObject.FindChild("Box")!;
        // The box hangs 0.76 below the centre of its cell, under the cell's lower edge at 0.48.
        Assert.Equal(board.NodeLocalPosition(2, 0) + new Vector3(0, -0.76f, 0), box.position);
    }

    [Fact]
    public void The_play_scene_without_a_chosen_level_plays_the_test_level()
    {
        using var host = Game.NewHost();
        OrchardlyGame.Play(host, null);
        host.Frame();
        var board = Board.Find()!;
        // With no level chosen the loader falls back to number 999, a 9 × 9 board.
        Assert.Equal(999, LevelLoader.instance.level);
        Assert.Equal(81, board.nodes.Count);
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        // Play opens with a popup, and swaps are possible only after the host has run past it.
        host.RunUntil(() => board.state == GAME_STATE.WAITING_USER_SWAP);
        Assert.Equal(LevelLoader.instance.moves, board.moveLeft);
        Assert.Equal(LevelLoader.instance.target4Amount, board.target4Left);
        // Entering the scene again keeps one set of long-lived services.
        OrchardlyGame.Play(host, null);
        host.Frame();
        // These objects outlive a scene, so entering twice must reuse them; a second copy would
        // leave two sets of settings.
        Assert.Single(host.scenes.PersistentRoots, r => r.name == "LevelLoader");
        Assert.Single(host.scenes.PersistentRoots, r => r.name == "Configure");
        Assert.Equal(0.2f, Configure.instance.swapTime);
    }
}
