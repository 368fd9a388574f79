/*
 * Pins down what LevelValidator.Check says about a single level. Tests start from a sound board,
 * spoil it through LevelText or directly in its JSON document, and compare the problem lines. What
 * the loader refuses comes back as "can not be loaded"; the other problems come from checks on a
 * level that did load, and several can stand side by side. Many tests pair a value that just
 * passes with one that just fails, so a changed limit shows up on one side or the other.
 */
using System.Text.Json.Nodes;

namespace Orchardly.LevelTool.Tests;

public class ValidatorTests
{
    /// <summary>
    /// Five by five with floor in each cell. Tests change only the properties they are about, so
    /// the ones LevelText fills in by itself have to make a sound level with a goal.
    /// </summary>
    static LevelText Board() => new("#####", "#####", "#####", "#####", "#####");

    static List<string> Check(LevelText level, int number = 12) => LevelValidator.Check(number, level.ToString());

    /// <summary>
    /// Insists on exactly one problem, so an unexpected second message fails the test even when the
    /// wanted one is there. The failure text lists what was found.
    /// </summary>
    static string Single(List<string> problems)
    {
        Assert.True(problems.Count == 1, "expected one problem, got:\n" + string.Join("\n", problems));
        return problems[0];
    }

    [Fact]
    public void A_sound_level_has_no_problem()
    {
        // Each goal can just be met: waffle_2 gives the two hits of "4,2" and the one cage meets
        // "9,1". The ten cookies of colour 3 can come from the refill, so they need not be on the
        // board.
        var level = Board().Pieces("bgo??", "gob??").Waffle(2, 2, "waffle_2").Caged(3, 3)
            .Prop("target_1", "4,2").Prop("target_2", "9,1").Prop("target_3", "2,10,3");
        Assert.Empty(Check(level));
    }

    [Fact]
    public void A_document_the_loader_refuses_is_reported_with_its_level_and_key()
    {
        var problem = Single(LevelValidator.Check(7, "{\"width\": 3,"));
        Assert.StartsWith("level 7: can not be loaded: ", problem);

        var noMoves = Board();
        // Taking the key out is a different case from giving it a bad value: the loader names the
        // missing key.
        noMoves.properties.Remove("moves");
        Assert.Equal("level 12: can not be loaded: \"moves\": the key is missing", Single(Check(noMoves)));
    }

    [Fact]
    public void A_short_layer_is_reported_through_the_loader()
    {
        var doc = Board().Document();
        // Leaves 24 cells in the piece layer of a board of 25.
        doc["layers"]![2]!["data"]!.AsArray().RemoveAt(0);
        var problem = Single(LevelValidator.Check(4, doc.ToJsonString()));
        Assert.Contains("level 4: can not be loaded", problem);
        Assert.Contains("item_layer", problem);
    }

    [Fact]
    public void Star_thresholds_must_rise_and_be_positive()
    {
        var level = Board().Prop("score_1_star", 3000).Prop("score_2_star", 2500).Prop("score_3_star", 4000);
        Assert.Equal("level 12: can not be loaded: \"score_2_star\": the two-star score 2500 is not above the one-star score 3000", Single(Check(level)));

        // These scores do rise, 0 to 10 to 20, so only the rule that they must be above 0 is
        // broken.
        var zero = Board().Prop("score_1_star", 0).Prop("score_2_star", 10).Prop("score_3_star", 20);
        Assert.Equal("level 12: can not be loaded: \"score_1_star\": the one-star score is 0; star scores are above 0", Single(Check(zero)));
    }

    [Fact]
    public void Moves_must_be_at_least_one()
        => Assert.Equal("level 12: can not be loaded: \"moves\": the level has 0 moves; it needs at least 1", Single(Check(Board().Prop("moves", 0))));

    [Fact]
    public void A_level_needs_a_colour_it_can_draw()
    {
        Assert.Contains("no cookie colour is enabled", Single(Check(Board().Prop("cookies", "0,0,0,0,0,0"))));
        // Two colours are enabled here, but both have weight 0; the weights of 5 belong to colours
        // that are switched off. A colour needs both its flag and a positive weight to be drawn.
        Assert.Contains("positive weight", Single(Check(Board().Prop("cookies", "1,1,0,0,0,0").Prop("cookies_weight", "0,0,5,5,5,5"))));
    }

    [Fact]
    public void A_tile_id_outside_the_tileset_is_reported_with_its_cells()
    {
        var doc = Board().Document();
        var items = doc["layers"]![2]!["data"]!.AsArray();
        // Cells are numbered row by row: on five columns, 6 is (1, 1) and 7 is (1, 2). The same
        // bad id in two cells gives one problem that lists both.
        items[6] = 500;
        items[7] = 500;
        Assert.Equal("level 12: item_layer: tile id 500 is not in the tileset (at (1, 1), (1, 2)); the game reads it as nothing",
            Single(LevelValidator.Check(12, doc.ToJsonString())));
    }

    [Fact]
    public void An_unknown_image_name_is_reported()
    {
        var doc = Board().Document();
        // Rename the image of "blue" and place it.
        int blue = LevelText.Gid("blue");
        // Gid gives the number written in a cell, which is one above the tileset's key, hence the
        // minus one here and the plain value in the cell below.
        doc["tilesets"]![0]!["tiles"]![(blue - 1).ToString()]!["image"] = "../Tiles/Items/blue_cookie.png";
        doc["layers"]![2]!["data"]![0] = blue;
        Assert.Equal("level 12: item_layer: \"blue_cookie\" is not a known image name (at (0, 0)); the game reads it as nothing",
            Single(LevelValidator.Check(12, doc.ToJsonString())));
    }

    [Fact]
    public void Each_layer_takes_only_names_of_its_own_kind()
    {
        var doc = Board().Document();
        // The layers stand in the order floor, waffle, piece, cage, at index 0 to 3. Each wrong
        // tile gets a cell of its own, from 3 to 6, so each message can be told by its position:
        // 5, for example, is (1, 0).
        doc["layers"]![2]!["data"]![3] = LevelText.Gid("dark_tile");     // a floor among the pieces
        doc["layers"]![1]!["data"]![4] = LevelText.Gid("cage_1");        // a cage among the waffles
        doc["layers"]![3]!["data"]![5] = LevelText.Gid("waffle_1");      // a waffle among the cages
        doc["layers"]![0]!["data"]![6] = LevelText.Gid("blue");          // a piece as a floor
        var problems = LevelValidator.Check(12, doc.ToJsonString());
        Assert.Contains("level 12: item_layer: \"dark_tile\" is a floor, not a piece (at (0, 3)); the game reads it as nothing", problems);
        Assert.Contains("level 12: waffle_layer: \"cage_1\" is a cage, not a waffle (at (0, 4)); the game reads it as nothing", problems);
        Assert.Contains("level 12: cage_layer: \"waffle_1\" is a waffle, not a cage (at (1, 0)); the game reads it as nothing", problems);
        Assert.Contains("level 12: tile_layer: \"blue\" is a piece, not a floor (at (1, 1)); the game reads it as nothing", problems);
    }

    [Fact]
    public void Pieces_waffles_and_cages_need_a_floor()
    {
        // The piece and the cage stand on the hole at (1, 1), the waffle on the p cell at (2, 1),
        // which has no light or dark floor either. Each layer reports on its own, which makes
        // three problems.
        var level = new LevelText("###", "#.#", "#p#").Item(1, 1, "blue").Waffle(2, 1, "waffle_1").Caged(1, 1);
        var problems = Check(level);
        Assert.Contains(problems, p => p.StartsWith("level 12: item_layer: pieces on cells without a light or dark floor") && p.Contains("(1, 1)"));
        Assert.Contains(problems, p => p.StartsWith("level 12: waffle_layer: waffles on cells without") && p.Contains("(2, 1)"));
        Assert.Contains(problems, p => p.StartsWith("level 12: cage_layer: cages on cells without") && p.Contains("(1, 1)"));
        Assert.Equal(3, problems.Count);
    }

    [Theory]
    // A cell with no floor above it in its column and none beside that either: only its first
    // piece ever stands there.
    [InlineData(new[] { "#.#", "...", "#.#" }, "(2, 0)")]
    // A hole three wide leaves the cell under its middle out of every diagonal slide.
    [InlineData(new[] { "#####", "#...#", "#...#", "#####" }, "(3, 2)")]
    public void A_floored_cell_no_falling_piece_can_reach_is_reported(string[] floor, string cell)
    {
        // A piece comes from straight above or slides in from a diagonal. In the second case (3,
        // 1) is fed from (2, 0) and (3, 3) from (2, 4), but the three cells above (3, 2) are all
        // holes.
        var problems = Check(new LevelText(floor));
        Assert.Contains(problems, p => p.StartsWith("level 12: tile_layer: floored cells that no falling piece can reach") && p.Contains(cell));
    }

    [Theory]
    [InlineData("#.#|#.#|###")]     // the middle of the bottom row gets diagonal slides
    [InlineData("#p#|#p#|###")]     // pieces fall straight through the gap
    [InlineData(".##|###|###")]     // a column that starts lower is fed from its neighbour
    public void Cells_reached_through_gaps_or_slides_are_fine(string floor)
    {
        Assert.DoesNotContain(Check(new LevelText(floor.Split('|'))), p => p.Contains("no falling piece can reach"));
    }

    /// <summary>
    /// The bad text goes into the second slot so that the goal in the first still stands and the
    /// level is not reported as having none.
    /// </summary>
    [Theory]
    [InlineData("14,5", "goal kind 14 does not exist")]
    [InlineData("7", "a goal is KIND,AMOUNT")]
    public void A_goal_text_the_game_ignores_is_reported(string text, string expected)
        => Assert.Contains(Check(Board().Prop("target_2", text)), p => p.StartsWith("level 12: target_2") && p.Contains(expected));

    [Fact]
    public void A_level_without_goals_is_reported()
        => Assert.Equal("level 12: has no goal: the first swap would win it", Single(Check(Board().Prop("target_1", ""))));

    [Fact]
    public void A_cookie_goal_needs_a_colour_the_refill_draws()
    {
        // The fifth flag is 0, which switches off colour 5, the very one the goal asks for.
        var level = Board().Prop("cookies", "1,1,1,1,0,1").Prop("target_1", "2,10,5");
        Assert.Contains("COOKIE goal of colour 5 (red), which is not an enabled colour", Single(Check(level)));
        // A cookie goal without its third part names no colour at all.
        Assert.Contains("needs a colour from 1 to 6", Single(Check(Board().Prop("target_1", "2,10"))));
    }

    [Fact]
    public void Waffle_and_chocolate_goals_count_layers()
    {
        // Goals count hits, not cells: the waffles give 2 + 1 = 3 and chocolate_3 alone gives 3.
        // So goals of 3 pass, and goals of 4 are both reported.
        var level = Board().Waffle(0, 0, "waffle_2").Waffle(0, 1, "waffle_1").Item(1, 1, "chocolate_3");
        Assert.Empty(Check(level.Prop("target_1", "4,3").Prop("target_2", "12,3")));
        var problems = Check(level.Prop("target_1", "4,4").Prop("target_2", "12,4"));
        Assert.Contains("level 12: WAFFLE goal of 4, but the waffles on floored cells give only 3 hits", problems);
        Assert.Contains("level 12: CHOCOLATE goal of 4, but the chocolate on the board gives only 3 hits", problems);
        Assert.Equal(2, problems.Count);
    }

    [Fact]
    public void Two_slots_of_one_kind_add_up()
    {
        // One cage in each of two slots needs two cages, and two are there. The third slot raises
        // the sum to 3, and the message gives that sum, not the amount of one slot.
        var level = Board().Caged(0, 0).Caged(0, 1).Prop("target_1", "9,1").Prop("target_2", "9,1");
        Assert.Empty(Check(level));
        Assert.Contains("CAGE goal of 3, but only 2 cages", Single(Check(level.Prop("target_3", "9,1"))));
    }

    [Fact]
    public void Rock_candy_needs_its_amount_on_the_board()
    {
        // Rock candy with a colour and the generic kind both count, which gives two: a goal of 2
        // passes and one of 3 is one too many.
        var level = Board().Item(2, 2, "red_rock_candy").Item(3, 3, "generic_rock_candy").Prop("target_1", "13,2");
        Assert.Empty(Check(level));
        Assert.Contains("ROCK_CANDY goal of 3, but only 2", Single(Check(level.Prop("target_1", "13,3"))));
    }

    [Fact]
    public void Marshmallows_short_of_the_goal_are_fine_while_the_refill_brings_more()
    {
        // One of the four marshmallows is placed; the other three are left to the refill, which
        // comes in through the floored top row.
        var level = Board().Item(2, 2, "marshmallow").Prop("target_1", "3,4");
        Assert.Empty(Check(level));
        // A board whose top row has no floor in any column gets nothing from the refill.
        var closed = new LevelText(".....", "#####", "#####").Item(2, 2, "marshmallow").Prop("target_1", "3,4");
        // (Such a board also never refills at all, which is reported on its own.)
        Assert.Contains(Check(closed), p => p.Contains("MARSHMALLOW goal of 4, but only 1 marshmallows"));
    }

    [Fact]
    public void A_collectible_goal_needs_an_exit_on_the_board()
    {
        var level = Board().Item(0, 2, "collectible_3").Prop("target_1", "5,1,3");
        // The piece the goal wants is on the board, so the missing exit is the only problem.
        Assert.Contains("COLLECTIBLE goal, but no exit", Single(Check(level)));
        Assert.Empty(Check(level.Prop("collectible_collect_marker", "2")));
        // An exit can be given as a column or as a single cell. The column marker is emptied so
        // that the cell must do it alone: 24 is row 4, column 4 on five columns.
        Assert.Empty(Check(level.Prop("collectible_collect_marker", "").Prop("collectible_collect_node_marker", "24")));

        // A marker outside the board is reported and also makes no exit, so both messages appear.
        var outside = Check(Board().Item(0, 2, "collectible_3").Prop("target_1", "5,1,3").Prop("collectible_collect_marker", "9"));
        Assert.Contains("level 12: collectible_collect_marker names column 9; the board has columns 0 to 4", outside);
        Assert.Contains(outside, p => p.Contains("no exit"));

        // The column is on the board, but its bottom cell is a hole, so a piece could not leave
        // there.
        var holed = new LevelText("###", "###", "#.#").Item(0, 1, "collectible_3").Prop("target_1", "5,1,3").Prop("collectible_collect_marker", "1");
        Assert.Contains(Check(holed), p => p.Contains("collectible_collect_marker names column 1, whose bottom cell (2, 1) has no light or dark floor"));
    }

    [Fact]
    public void A_collectible_goal_needs_the_pieces_or_a_source()
    {
        // All five columns are exits, so only the supply falls short: the goal wants two and one
        // is on the board.
        var level = Board().Item(0, 2, "collectible_3").Prop("target_1", "5,2,3").Prop("collectible_collect_marker", "0,1,2,3,4");
        Assert.Contains("COLLECTIBLE goal of 2 collectible_3, but 1 are on the board and none can appear", Single(Check(level)));
        // A cap of 1 is enough for a goal of 2, because it limits how many are on the board at one
        // time and new ones may still appear.
        Assert.Empty(Check(level.Prop("collectible_max_on_board", 1)));
        Assert.Contains("needs a colour from 1 to 20", Single(Check(Board().Prop("target_1", "5,1,21").Prop("collectible_collect_marker", "0").Prop("collectible_max_on_board", 1))));
    }

    [Fact]
    public void A_gingerbread_goal_needs_gingerbread_or_a_way_to_make_it()
    {
        var bare = Board().Prop("target_1", "11,2");
        Assert.Contains("GINGERBREAD goal of 2, but no gingerbread is on the board and none can appear", Single(Check(bare)));

        Assert.Empty(Check(Board().Item(1, 1, "green_gingerbread").Item(2, 3, "generic_gingerbread").Prop("target_1", "11,2")));

        // New gingerbread needs an enabled colour with a positive weight, a marked column and a
        // cap above 0. This level has them all and passes without a piece on the board; the checks
        // below spoil them in turn.
        var making = Board().Prop("target_1", "11,2").Prop("gingerbread", "1,1,0,0,0,0").Prop("gingerbread_weight", "1,1,1,1,1,1")
            .Prop("gingerbread_generate_marker", "1,3").Prop("gingerbread_max_on_board", 2);
        Assert.Empty(Check(making));
        // A cap of 0 stops new gingerbread although the colours and columns are still set.
        Assert.Single(Check(making.Prop("gingerbread_max_on_board", 0)));
        // The cap is set back to 2, so the marker for a column outside the board is what is wrong
        // here.
        Assert.Contains(Check(making.Prop("gingerbread_max_on_board", 2).Prop("gingerbread_generate_marker", "7")),
            p => p == "level 12: gingerbread_generate_marker names column 7; the board has columns 0 to 4");
        // Markers and a cap but no weighted colour: the game's draw would throw, so the loader refuses it.
        Assert.Equal("level 12: can not be loaded: \"gingerbread\": gingerbread_generate_marker and gingerbread_max_on_board make new gingerbread, but no gingerbread colour is enabled with a positive weight",
            Single(Check(making.Prop("gingerbread_generate_marker", "1").Prop("gingerbread_weight", "0,0,1,1,1,1"))));
    }

    [Theory]
    [InlineData("chocolate_2", true)]
    [InlineData("blue_rock_candy", true)]
    [InlineData("marshmallow", true)]
    [InlineData("collectible_4", true)]
    [InlineData("blue", false)]
    public void New_gingerbread_must_not_take_the_place_of_a_fixed_blocker(string piece, bool reported)
    {
        // The piece stands in the bottom row of column 3, one of the two marked for new
        // gingerbread. An ordinary cookie may be replaced there; pieces the level placed as
        // blockers or collectibles may not.
        var level = Board().Item(4, 3, piece).Prop("target_1", "11,2").Prop("gingerbread", "1,1,0,0,0,0")
            .Prop("gingerbread_weight", "1,1,1,1,1,1").Prop("gingerbread_generate_marker", "1,3").Prop("gingerbread_max_on_board", 2);
        var problems = Check(level);
        Assert.Equal(reported, problems.Any(p => p.Contains("new gingerbread would take the place of the fixed piece at (4, 3)")));
    }

    [Fact]
    public void Three_fixed_pieces_of_a_colour_in_a_row_or_column_are_a_ready_made_line()
    {
        // Only the three b cells are fixed. The ? cells at both ends are drawn at the start and do
        // not lengthen the line.
        var row = Board().Pieces("?bbb?");
        Assert.Equal("level 12: a ready-made line of 3 fixed blue pieces in row 0, cells (0, 1) to (0, 3)", Single(Check(row)));

        // Four in a column are reported once, as a line of 4, not as two overlapping lines of
        // three.
        var column = Board().Item(1, 4, "red").Item(2, 4, "red").Item(3, 4, "red").Item(4, 4, "red");
        Assert.Equal("level 12: a ready-made line of 4 fixed red pieces in column 4, cells (1, 4) to (4, 4)", Single(Check(column)));
    }

    [Fact]
    public void Breakers_and_gingerbread_line_up_with_their_colour()
    {
        // A cookie, two breakers and a gingerbread: what counts is the colour they share, not the
        // kind of piece.
        var mixed = Board().Item(2, 0, "green").Item(2, 1, "green_row_breaker").Item(2, 2, "green_gingerbread").Item(2, 3, "green_x_breaker");
        Assert.Contains("a ready-made line of 4 fixed green pieces in row 2", Single(Check(mixed)));
    }

    [Theory]
    [InlineData("rainbow")]
    [InlineData("random_item")]
    [InlineData("marshmallow")]
    [InlineData("chocolate_1")]
    [InlineData("blue_rock_candy")]
    [InlineData("collectible_1")]
    [InlineData("generic_gingerbread")]
    [InlineData("green")]
    public void Pieces_that_never_match_or_are_drawn_at_the_start_break_a_line(string middle)
    {
        // Two blue pieces stand on either side, each pair too short for a line. Were the middle
        // piece taken for blue, all five would be reported as one.
        var level = Board().Item(0, 0, "blue").Item(0, 1, "blue").Item(0, 2, middle).Item(0, 3, "blue").Item(0, 4, "blue");
        Assert.DoesNotContain(Check(level), p => p.Contains("ready-made line"));
    }

    [Fact]
    public void A_piece_over_a_floorless_cell_never_joins_a_line()
    {
        // The middle piece is reported as having no floor, but no line is made through it.
        var level = new LevelText("#.#", "###", "###").Item(0, 0, "blue").Item(0, 1, "blue").Item(0, 2, "blue");
        var problems = Check(level);
        Assert.DoesNotContain(problems, p => p.Contains("ready-made line"));
        // The count also shows that (1, 1) under the hole is not called unreachable: pieces slide
        // into it from (0, 0) and (0, 2).
        Assert.Single(problems);
    }
}
