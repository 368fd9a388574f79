/*
 * Pins which levels the loader refuses although their values can be read, such as no drawable
 * colour, no moves, star scores out of order, a board without cells or a key given twice. Each
 * refusal must be a LevelFormatException that names the level, and usually the field. A matching
 * table holds values just inside the limits, so a rule made too strict fails as well. The last
 * class plays a level with an enormous goal and checks that the board still settles.
 */
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Levels;

public class UnplayableLevelTests
{
    /// <summary>
    /// The edits below start from this level, which must be playable as it stands; otherwise a case
    /// could be refused for a reason other than its own edit.
    /// </summary>
    static LevelText Small() => new("###", "###", "###");

    static LevelLoader Load(HeadlessHost host, string text, int number)
    {
        host.resources.AddText("Levels/" + number, text);
        var loader = LevelLoader.instance;
        loader.level = number;
        loader.LoadLevel(false);
        return loader;
    }

    /// <summary>
    /// Each row breaks one rule. Four colours of weight 1 beside two of 2000000000 add up to
    /// 4000000004, beyond a 32-bit integer, so the sum must be taken in a wider type to be reported
    /// correctly. Gingerbread needs a colour with weight once there is both a marker and a maximum
    /// on the board. Star scores must rise strictly: a three-star score of 200 equal to the
    /// two-star score is refused.
    /// </summary>
    public static TheoryData<string, Action<LevelText>, string> Unplayable => new()
    {
        { "cookies", t => t.Prop("cookies", "0,0,0,0,0,0"), "no cookie colour is enabled" },
        { "cookies_weight", t => t.Prop("cookies", "1,0,0,0,0,0").Prop("cookies_weight", "0,5,5,5,5,5"), "positive weight" },
        { "cookies_weight", t => t.Prop("cookies_weight", "-1,10,10,10,10,10"), "weights are 0 or more" },
        { "cookies_weight", t => t.Prop("cookies_weight", "2000000000,2000000000,1,1,1,1"), "add up to 4000000004" },
        { "gingerbread_weight", t => t.Prop("gingerbread", "1,1,0,0,0,0").Prop("gingerbread_weight", "3,-2,1,1,1,1"), "weights are 0 or more" },
        { "gingerbread", t => t.Prop("target_1", "11,2").Prop("gingerbread_generate_marker", "1").Prop("gingerbread_max_on_board", 2), "no gingerbread colour" },
        { "gingerbread", t => t.Prop("gingerbread", "1,1,0,0,0,0").Prop("gingerbread_weight", "0,0,4,4,4,4").Prop("gingerbread_generate_marker", "0,2").Prop("gingerbread_max_on_board", 1), "no gingerbread colour" },
        { "moves", t => t.Prop("moves", 0), "at least 1" },
        { "moves", t => t.Prop("moves", "-4"), "at least 1" },
        { "target_1", t => t.Prop("target_1", "2,-5,1"), "0 or more" },
        { "target_3", t => t.Prop("target_3", "9,-1"), "0 or more" },
        { "score_1_star", t => t.Prop("score_1_star", 0), "above 0" },
        { "score_1_star", t => t.Prop("score_1_star", -100), "above 0" },
        { "score_2_star", t => t.Prop("score_1_star", 500).Prop("score_2_star", 400).Prop("score_3_star", 600), "not above the one-star score 500" },
        { "score_3_star", t => t.Prop("score_3_star", 200), "not above the two-star score 200" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_level_that_can_not_be_played_is_refused_naming_the_level_and_the_field(string key, Action<LevelText> edit, string detail)
    {
        using var host = Game.NewHost();
        var level = Small();
        edit(level);
        var e = Assert.Throws<LevelFormatException>(() => Load(host, level.ToString(), 14));
        Assert.Equal((14, key), (e.Level, e.Key));
        // The start of the message is fixed as level, then quoted key, then the detail, so
        // rewording that prefix breaks each row.
        Assert.StartsWith($"Level 14: \"{key}\": ", e.Message);
        Assert.Contains(detail, e.Message);
    }

    /// <summary>
    /// These rows sit one step inside the limits above. 2147483646 + 1 is exactly the largest
    /// 32-bit integer and passes. Weights of disabled colours are not checked, so -7 is accepted
    /// there. Goal kind 14 is unknown, so its negative amount is ignored, and a gingerbread marker
    /// without a maximum asks for no colours.
    /// </summary>
    public static TheoryData<string, Action<LevelText>> Playable => new()
    {
        // The edges of each rule still load.
        { "one colour with weight", t => t.Prop("cookies", "0,0,0,0,0,1").Prop("cookies_weight", "0,0,0,0,0,1") },
        { "a weight of 0 beside a positive one", t => t.Prop("cookies_weight", "0,10,10,10,10,10") },
        { "a negative weight on a colour that is off", t => t.Prop("cookies", "0,1,1,1,1,1").Prop("cookies_weight", "-7,10,10,10,10,10") },
        { "weights adding up to the largest integer", t => t.Prop("cookies", "1,1,0,0,0,0").Prop("cookies_weight", "2147483646,1,5,5,5,5") },
        { "one move", t => t.Prop("moves", 1) },
        { "a goal of 0", t => t.Prop("target_1", "1,0") },
        { "an unknown goal kind with any amount", t => t.Prop("target_2", "14,-30") },
        { "markers without a maximum", t => t.Prop("gingerbread_generate_marker", "1") },
        { "gingerbread colours, markers and a maximum", t => t.Prop("target_1", "11,2").Prop("gingerbread", "0,0,1,0,0,0").Prop("gingerbread_weight", "0,0,1,0,0,0").Prop("gingerbread_generate_marker", "1").Prop("gingerbread_max_on_board", 2) },
        { "star scores one apart", t => t.Prop("score_1_star", 1).Prop("score_2_star", 2).Prop("score_3_star", 3) },
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void Levels_at_the_edge_of_each_rule_load(string what, Action<LevelText> edit)
    {
        using var host = Game.NewHost();
        var level = Small();
        edit(level);
        var l = Load(host, level.ToString(), 15);
        // The load throwing nothing is the main check here; the label tells which row failed if no
        // colour came through.
        Assert.True(l.usingCookies.Count > 0, what);
    }

    [Theory]
    [InlineData("width", 0, 3, "width")]
    [InlineData("height", 3, -1, "height")]
    // 65536 × 65536 is 2^32 cells, which a 32-bit count wraps round to 0: empty layers must not pass.
    [InlineData("layers", 65536, 65536, "tile_layer")]
    public void A_board_of_no_cells_is_refused(string what, int width, int height, string key)
    {
        using var host = Game.NewHost();
        var doc = Small().Document();
        doc["width"] = width;
        doc["height"] = height;
        // With the data emptied, each layer has length 0, which would match a cell count that had
        // wrapped round to 0. The refusal must then come from the layer's length, hence the key
        // "tile_layer".
        if (what == "layers")
            foreach (var layer in doc["layers"]!.AsArray()) layer!["data"] = new JsonArray();
        var e = Assert.Throws<LevelFormatException>(() => Load(host, doc.ToJsonString(), 16));
        Assert.Equal(key, e.Key);
    }

    [Theory]
    [InlineData("{\"width\":1,\"width\":1}")]
    [InlineData("a key of the document")]
    [InlineData("a property")]
    [InlineData("a layer's name")]
    [InlineData("a tile of the tileset")]
    public void A_key_given_twice_is_a_level_error_not_a_crash(string where)
    {
        using var host = Game.NewHost();
        var text = Small().ToString();
        // The duplicates are put in by editing text, because a JsonObject can not hold the same
        // key twice. The first row is a whole document of its own and falls through to the last
        // arm.
        text = where switch
        {
            "a key of the document" => text.Replace("{\"width\":3,", "{\"width\":3,\"width\":4,"),
            "a property" => text.Replace("\"moves\":20,", "\"moves\":20,\"moves\":1,"),
            "a layer's name" => text.Replace("{\"name\":\"item_layer\",", "{\"name\":\"item_layer\",\"name\":\"tile_layer\","),
            "a tile of the tileset" => text.Replace("\"0\":{\"image\":", "\"0\":{\"image\":\"a.png\",\"image\":"),
            _ => where,
        };
        // Replace returns the text unchanged when it finds nothing, so this catches a search
        // string that no longer matches how the fixture is written.
        Assert.NotEqual(Small().ToString(), text);
        var e = Assert.Throws<LevelFormatException>(() => Load(host, text, 17));
        Assert.Equal(17, e.Level);
        Assert.Contains("Duplicate", e.Message);
    }

    [Fact]
    public void A_lone_surrogate_in_a_level_text_is_a_level_error()
    {
        using var host = Game.NewHost();
        // The @ is swapped for the six characters of a JSON escape after the text is written out,
        // so the reader meets a high surrogate with no low one after it.
        var text = Small().Prop("target_text", "Break it @").ToString().Replace("@", "\\ud83c");
        // The closing quote directly after the escape shows that nothing follows to complete the
        // pair.
        Assert.Contains("Break it \\ud83c\"", text);
        var e = Assert.Throws<LevelFormatException>(() => Load(host, text, 18));
        Assert.Contains("surrogate", e.Message);
    }
}

/// <summary>
/// Plays a level that passes the loader's rules but has an extreme value, to show that the amount
/// of a goal does not drive how much the board creates.
/// </summary>
public class PlayingLevelsTheLoaderTakesTests
{
    [Fact]
    public void A_collectible_goal_of_two_billion_refills_the_board_without_filling_the_memory()
    {
        using var host = Game.NewHost();
        // Goal kind 5 asks for two billion collectibles of colour 3, while at most two may be on
        // the board at a time.
        var level = new LevelText("#####", "#####", "#####", "#####", "#####")
            .Pieces("bbgry", "rybgy", "grobg", "ygrbo", "obyrg")
            .Prop("target_1", "5,2000000000,3").Prop("collectible_collect_marker", "0,1,2,3,4").Prop("collectible_max_on_board", 2);
        var board = Game.PlayLevel(host, level);
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP); // (0,2) green goes down: three blue in row 0
        Game.Settle(host, board);
        Assert.False(board.lockSwap);
        // The fixture gives 20 moves and the swap makes a match, so exactly one is spent.
        Assert.Equal(19, board.moveLeft);
        // The limit on the board holds after the refill, however many collectibles the goal still
        // wants.
        Assert.InRange(board.nodes.Count(n => n.item != null && n.item.IsCollectible()), 0, 2);
        Assert.True(board.nodes.All(n => n.item != null), "every cell refilled");
    }
}
