/*
 * Pins how blocking pieces, waffles, cages and gingerbread react when something beside or on them
 * is removed. The tests lay special pieces over one fixed 5 by 5 layout, remove a piece or call a
 * board step directly, and read the cells, goals and score. Damage is marked during the Destroy
 * call, so many checks need no frame, while layer changes of a piece and scores are read after the
 * board has finished destroying. Cells are (row, column), with row 0 at the top.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

public class BlockerTests
{
    /// <summary>
    /// No two neighbouring cells share a letter, across or down, so the layout starts without a
    /// match and only the piece a test removes sets things going.
    /// </summary>
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };

    /// <summary>
    /// The edit is applied before the level is opened, so its pieces replace those of the fixed
    /// layout. The caller creates the host and disposes of it.
    /// </summary>
    static Orchardly.Board Board(HeadlessHost host, Action<LevelText> edit)
    {
        var level = new LevelText(Floor).Pieces(Rows);
        edit(level);
        return Game.PlayLevel(host, level);
    }

    [Fact]
    public void A_cookie_removed_beside_a_chocolate_takes_one_layer_even_with_two_neighbours_going()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(1, 2, "chocolate_3"));
        // Both neighbours go before a frame runs, so the chocolate is hit twice within one removal
        // and must still fall from three layers to two, not to one.
        board.At(1, 1)!.Destroy(false);
        board.At(1, 3)!.Destroy(false);
        Assert.True(board.At(1, 2)!.destroying);
        host.RunUntil(() => board.destroyingItems == 0);
        Assert.Equal(CHOCOLATE_2_LAYER, board.At(1, 2)!.type);
    }

    [Theory]
    [InlineData("red", false)]     // a red cookie next to a blue rock candy leaves it
    [InlineData("blue", true)]     // a blue one breaks it
    public void Rock_candy_breaks_only_beside_its_own_colour(string neighbour, bool breaks)
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(2, 2, "blue_rock_candy").Item(2, 1, neighbour));
        board.At(2, 1)!.Destroy(false);
        Assert.Equal(breaks, board.At(2, 2)!.destroying);
    }

    [Fact]
    public void A_blast_breaks_rock_candy_whatever_its_colour()
    {
        using var host = Game.NewHost();
        // The breaker is red and stands two cells from the blue candy, and no other piece in row 2
        // is blue, so only the blast can break it.
        var board = Board(host, l => l.Item(2, 2, "blue_rock_candy").Item(2, 0, "red_row_breaker"));
        board.At(2, 0)!.Destroy(false);
        Assert.True(board.At(2, 2)!.destroying);
    }

    [Fact]
    public void A_bomb_beside_a_marshmallow_reaches_it_twice_yet_hits_and_counts_it_once()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(2, 2, "green_bomb_breaker").Item(2, 3, "marshmallow").Prop("target_1", "3,5"));
        board.dropTime = 1;
        board.At(2, 2)!.Destroy(false);
        Assert.Equal(4, board.target1Left);
        host.RunUntil(() => board.destroyingItems == 0);
        // The bomb clears a 3 by 3 square of nine pieces. A marshmallow scored both for the blast
        // and for its neighbours going would make ten, and would leave the goal at 3 instead of 4.
        Assert.Equal(9 * Configure.instance.scoreItem, board.score);
    }

    [Theory]
    [InlineData("marshmallow")]
    [InlineData("chocolate_1")]
    [InlineData("green_gingerbread")]
    [InlineData("collectible_2")]
    public void Blockers_and_collectibles_removed_do_not_damage_their_neighbours(string piece)
    {
        using var host = Game.NewHost();
        // The marshmallow and the chocolate touch the removed piece on two sides and act as
        // witnesses: either would be marked destroying if the removal spread damage.
        var board = Board(host, l => l.Item(2, 2, piece).Item(2, 3, "marshmallow").Item(1, 2, "chocolate_2"));
        board.At(2, 2)!.Destroy(true);
        Assert.False(board.At(2, 3)!.destroying);
        Assert.False(board.At(1, 2)!.destroying);
    }

    [Fact]
    public void No_neighbour_damage_in_the_pre_win_play()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(2, 3, "marshmallow"));
        // The piece at (2, 2) is a plain cookie, so the state set here is what keeps the
        // marshmallow beside it whole.
        board.state = GAME_STATE.PRE_WIN_AUTO_PLAYING;
        board.At(2, 2)!.Destroy(false);
        Assert.False(board.At(2, 3)!.destroying);
    }

    [Fact]
    public void Waffles_lose_a_layer_under_cookies_breakers_and_rainbows_but_not_under_blockers()
    {
        using var host = Game.NewHost();
        // The goal counts layers, not finished waffles: one layer lost under the cookie and one
        // under the rainbow take it from 10 to 8, and the marshmallow's waffle adds nothing.
        var board = Board(host, l => l.Waffle(0, 0, "waffle_2").Waffle(0, 1, "waffle_1").Item(0, 1, "rainbow")
            .Waffle(0, 2, "waffle_3").Item(0, 2, "marshmallow").Prop("target_1", "4,10"));
        board.At(0, 0)!.Destroy(false);
        Assert.Equal(WAFFLE_TYPE.WAFFLE_1, board.GetNode(0, 0)!.waffle!.type);
        Assert.Equal("Sprites/Items/waffle_1", board.GetNode(0, 0)!.waffle!.GetComponent<SpriteRenderer>()!.sprite);
        board.At(0, 1)!.Destroy(false);
        Assert.Null(board.GetNode(0, 1)!.waffle);
        board.At(0, 2)!.Destroy(false);
        Assert.Equal(WAFFLE_TYPE.WAFFLE_3, board.GetNode(0, 2)!.waffle!.type);
        Assert.Equal(8, board.target1Left);
    }

    [Fact]
    public void A_caged_bomb_in_a_blast_loses_its_cage_does_not_fire_and_counts_the_cage()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(2, 0, "red_row_breaker").Item(2, 3, "blue_bomb_breaker").Caged(2, 3).Prop("target_1", "9,1"));
        // The row blast reaches (2, 3), where the cage takes the hit in the bomb's place and
        // brings the goal from 1 to 0.
        board.At(2, 0)!.Destroy(false);
        Assert.Null(board.GetNode(2, 3)!.cage);
        Assert.Equal(0, board.target1Left);
        Assert.False(board.At(1, 3)!.destroying); // the bomb's square is untouched
        Assert.NotNull(GameObject.Find("Flying Cage"));
    }

    /// <summary>
    /// Allows two gingerbread at once and puts the marker in column 2, where new ones appear in the
    /// bottom row. The test's own edit runs last.
    /// </summary>
    static Orchardly.Board GingerbreadBoard(HeadlessHost host, Action<LevelText> edit)
        => Board(host, l => { l.Prop("target_1", "11,5").Prop("gingerbread", "1,1,1,1,1,1").Prop("gingerbread_weight", "1,1,1,1,1,1").Prop("gingerbread_max_on_board", 2).Prop("gingerbread_generate_marker", "2"); edit(l); });

    [Fact]
    public void Gingerbread_climbs_one_cell_a_turn_and_not_past_a_chocolate()
    {
        using var host = Game.NewHost();
        var board = GingerbreadBoard(host, l => l.Item(3, 1, "green_gingerbread").Item(3, 3, "red_gingerbread").Item(2, 3, "chocolate_1"));
        var g = board.At(3, 1)!;
        var above = board.At(2, 1)!;
        var blocked = board.At(3, 3)!;
        // The call returns true as soon as one gingerbread moves, even though the one under the
        // chocolate stays.
        Assert.True(board.MoveGingerbread());
        Assert.Same(g, board.At(2, 1));
        Assert.Same(above, board.At(3, 1));
        Assert.Same(blocked, board.At(3, 3));
        Assert.False(board.MoveGingerbread()); // once per turn
        // The cells are exchanged at once, but the object slides to its new place over swapTime,
        // so its position is read only after that.
        host.Advance(Configure.instance.swapTime + 0.05f);
        Assert.Equal(board.NodeLocalPosition(2, 1), g.gameObject.position);
    }

    [Fact]
    public void Gingerbread_in_the_top_row_becomes_a_cookie_and_none_is_made_that_turn()
    {
        using var host = Game.NewHost();
        var board = GingerbreadBoard(host, l => l.Item(0, 4, "yellow_gingerbread"));
        var g = board.At(0, 4)!;
        Assert.True(board.MoveGingerbread());
        Assert.True(g.IsCookie());
        Assert.Equal(Item.ColourOf(g.type), g.color);
        // The escape sets this flag, and the generating step then refuses for the turn.
        Assert.True(board.skipGenerateGingerbread);
        Assert.Equal(5, board.target1Left); // escaping does not count
        Assert.False(board.GenerateGingerbread());
    }

    [Fact]
    public void Gingerbread_is_made_at_a_marker_at_most_two_chances_missed_and_never_over_the_maximum()
    {
        using var host = Game.NewHost(seed: 3);
        var board = GingerbreadBoard(host, _ => { });
        int made = 0, tries = 0;
        // Two chances may be missed in a row, so the third try must succeed whatever the random
        // numbers. The flag is cleared before each try so that an earlier one cannot hold it back.
        for (; tries < 3 && made == 0; tries++)
        {
            board.generatingGingerbread = false;
            if (board.GenerateGingerbread()) made++;
        }
        Assert.Equal(1, made);
        Assert.True(board.At(4, 2)!.IsGingerbread());
        Assert.Equal(0, board.skipGingerbreadCount);

        // Brings the board to its maximum of two. Ten refusals cannot be bad luck, as at most two
        // misses in a row are allowed.
        board.GetNode(0, 0)!.item!.ChangeToGingerbread(GINGERBREAD_2);
        Assert.Equal(2, board.GingerbreadOnBoard().Count);
        for (int k = 0; k < 10; k++)
        {
            board.generatingGingerbread = false;
            Assert.False(board.GenerateGingerbread());
        }
    }

    [Fact]
    public void The_upper_piece_skips_cells_without_floor()
    {
        using var host = Game.NewHost();
        var floor = new[] { "#####", "#####", "##.##", "##p##", "#####" };
        var level = new LevelText(floor).Pieces(Rows);
        var board = Game.PlayLevel(host, level);
        // Going up from (4, 2), the search passes the p cell and the empty cell and stops at (1,
        // 2). From the top row there is nothing above, hence null.
        Assert.Same(board.At(1, 2), board.GetUpperItem(board.GetNode(4, 2)!));
        Assert.Null(board.GetUpperItem(board.GetNode(0, 0)!));
    }

    [Fact]
    public void Marshmallows_are_supplied_while_the_goals_need_more_than_the_board_holds()
    {
        using var host = Game.NewHost();
        var board = Board(host, l => l.Item(0, 0, "marshmallow").Prop("target_1", "3,2").Prop("marshmallow_more_than_target", 0));
        // With a margin of 0, one marshmallow on the board against two still needed calls for
        // more. Once only one is needed, the board already holds enough.
        Assert.True(board.CheckGenerateMarshmallow());
        board.target1Left = 1;
        Assert.False(board.CheckGenerateMarshmallow());
    }
}
