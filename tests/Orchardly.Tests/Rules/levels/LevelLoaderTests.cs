/*
 * Feeds level documents to LevelLoader and checks the record it fills: layers, goals, colour
 * weights, markers and tile names. A test makes a headless host, registers a text under "Levels/"
 * plus a number, sets that number on LevelLoader.instance and calls LoadLevel, in that order; the
 * two Load helpers do this in one call. The loader keeps state between loads within a host, so
 * some tests load twice to see what carries over. Others damage a document and check which level
 * and key the exception names, or compare a text read before with a fresh copy of it.
 */
using System.Text.Json.Nodes;
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.Levels;

public class LevelLoaderTests
{
    /// <summary>
    /// A 3 by 3 board with a pass-through cell in the centre (index 4) and an empty cell in the
    /// middle of the bottom row (index 7). Tests share its shape, so changing it shifts the
    /// expected indexes and counts.
    /// </summary>
    static LevelText Small() => new("###", "#p#", "#.#");

    /// <summary>
    /// Adds the level to the host's resources before loading it. Loading twice on one host reuses
    /// the same loader, and the caller sees the record through the returned reference, even after a
    /// later load has thrown.
    /// </summary>
    static LevelLoader Load(HeadlessHost host, LevelText level, int number = 12)
    {
        host.resources.AddText("Levels/" + number, level.ToString());
        var loader = LevelLoader.instance;
        loader.level = number;
        loader.LoadLevel(false);
        return loader;
    }

    [Fact]
    public void A_document_fills_the_record_in_cell_order()
    {
        using var host = Game.NewHost();
        // Positions are given as row then column, and the layers are flat lists, so a cell's index
        // is row * 3 + column: (0,1) is 1, (1,0) is 3, (2,0) is 6 and (0,2) is 2.
        var level = Small().Item(0, 1, "red_x_breaker").Item(1, 0, null).Waffle(2, 0, "waffle_2").Caged(0, 2)
            .Prop("moves", "25").Prop("score_3_star", 9000).Prop("cake", 4).Prop("target_text", 17);
        var l = Load(host, level);

        Assert.Equal((3, 3, 25), (l.column, l.row, l.moves));
        // Floor cells alternate like a chessboard: light where row plus column is even, dark where
        // it is odd. Holes and empty cells replace a floor without shifting the pattern.
        Assert.Equal(new[] { TILE_TYPE.LIGHT_TILE, TILE_TYPE.DARD_TILE, TILE_TYPE.LIGHT_TILE, TILE_TYPE.DARD_TILE, TILE_TYPE.PASS_THROUGH, TILE_TYPE.DARD_TILE, TILE_TYPE.LIGHT_TILE, TILE_TYPE.NONE, TILE_TYPE.LIGHT_TILE }, l.tileLayerData);
        Assert.Equal(COOKIE_5_X_BREAKER, l.itemLayerData[1]);
        // An item set to null reads as NONE, while a floor cell left alone, such as index 0 below,
        // holds the random cookie.
        Assert.Equal(NONE, l.itemLayerData[3]);
        Assert.Equal(COOKIE_RAMDOM, l.itemLayerData[0]);
        Assert.Equal(WAFFLE_TYPE.WAFFLE_2, l.waffleLayerData[6]);
        Assert.Equal(CAGE_TYPE.CAGE_1, l.cageLayerData[2]);
        Assert.Equal(CAGE_TYPE.NONE, l.cageLayerData[0]);
        // A goal text given as the number 17 is kept as the text "17", just as the moves given as
        // the text "25" were read as a number.
        Assert.Equal((9000, 4, "17"), (l.score3Star, l.cake, l.targetText));
    }

    /// <summary>
    /// The items are kind, amount and colour. A value with fewer than two items leaves the slot
    /// empty, so "7" gives no kind and no amount. An unknown kind such as 14 reads as NONE but
    /// keeps its amount of 30. With four items, as in "5,3,12,0", the colour is 0 and not 12.
    /// </summary>
    [Theory]
    [InlineData("2,30,4", TARGET_TYPE.COOKIE, 30, 4)]
    [InlineData("14,30", TARGET_TYPE.NONE, 30, 0)]
    [InlineData("0,5", TARGET_TYPE.NONE, 5, 0)]
    [InlineData("5,3,12,0", TARGET_TYPE.COLLECTIBLE, 3, 0)]
    [InlineData("", TARGET_TYPE.NONE, 0, 0)]
    [InlineData("7", TARGET_TYPE.NONE, 0, 0)]
    [InlineData("5,2,17", TARGET_TYPE.COLLECTIBLE, 2, 17)]
    public void Goal_slots_read_two_or_three_items(string value, TARGET_TYPE type, int amount, int colour)
    {
        using var host = Game.NewHost();
        var l = Load(host, Small().Prop("target_2", value));
        Assert.Equal((type, amount, colour), (l.target2Type, l.target2Amount, l.target2Color));
        // Slot 1 still holds the fixture's own goal, which shows that slot 2 is read without
        // touching it.
        Assert.Equal((TARGET_TYPE.SCORE, 1000), (l.target1Type, l.target1Amount));
    }

    [Fact]
    public void Cookie_flags_pick_colours_and_weights_and_the_draw_follows_the_weights()
    {
        // The fixed seed makes the draws below repeatable, so the ranges can not fail by chance
        // from run to run.
        using var host = Game.NewHost(seed: 3);
        var l = Load(host, Small().Prop("cookies", "1,0,1,1,1,0").Prop("cookies_weight", "10,10,20,10,10,10"));
        Assert.Equal(new[] { COOKIE_1, COOKIE_3, COOKIE_4, COOKIE_5 }, l.usingCookies);
        Assert.Equal(new[] { 1, 3, 4, 5 }, l.usingColors);
        // Weights are matched to colours by position before the disabled ones drop out: flags
        // 1,0,1,1,1,0 keep positions 1, 3, 4 and 5, so 10,10,20,10,10,10 becomes 10,20,10,10.
        Assert.Equal(new[] { 10, 20, 10, 10 }, l.cookieWeight);

        var counts = new Dictionary<ITEM_TYPE, int>();
        const int draws = 50000;
        for (int k = 0; k < draws; k++)
        {
            var c = l.RandomCookie();
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        Assert.Equal(4, counts.Count);
        // The kept weights add up to 50, so colour 3 is expected in 20/50 = 0.4 of the draws and
        // colour 1 in 10/50 = 0.2. At 50000 draws the standard deviation is about 0.002, well
        // inside the margin of 0.01.
        Assert.InRange(counts[COOKIE_3] / (double)draws, 0.39, 0.41);
        Assert.InRange(counts[COOKIE_1] / (double)draws, 0.19, 0.21);
        Assert.Contains(l.RandomColor(), new[] { 1, 3, 4, 5 });
    }

    [Fact]
    public void A_weight_of_zero_removes_a_colour_and_an_empty_pool_fails_clearly()
    {
        using var host = Game.NewHost();
        var l = Load(host, Small().Prop("cookies", "1,1,0,0,0,0").Prop("cookies_weight", "0,5,1,1,1,1"));
        // Both colours are enabled, but blue weighs 0 against 5, so 200 draws in a row must give
        // the second colour.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(COOKIE_2, l.RandomCookie()));

        // A level whose only colour weighs 0 can not fill its board: the loader refuses it, and
        // the record it leaves (blue at weight 0) still fails the draw clearly rather than drawing nothing.
        var refused = Assert.Throws<LevelFormatException>(() => Load(host, Small().Prop("cookies", "1,0,0,0,0,0").Prop("cookies_weight", "0,5,5,5,5,5")));
        Assert.Equal("cookies_weight", refused.Key);
        Assert.Contains("positive weight", refused.Message);
        Assert.Equal(new[] { 0 }, l.cookieWeight);
        var e = Assert.Throws<InvalidOperationException>(() => l.RandomCookie());
        Assert.Contains("no cookie colour", e.Message);
    }

    [Fact]
    public void Gingerbread_and_the_optional_numbers_and_markers()
    {
        using var host = Game.NewHost();
        var l = Load(host, Small()
            .Prop("gingerbread", "0,1,0,0,0,1").Prop("gingerbread_weight", "3,4,5,6,7,8")
            .Prop("gingerbread_max_on_board", "2").Prop("gingerbread_generate_marker", "1,,2,")
            .Prop("collectible_collect_marker", "0,2").Prop("collectible_collect_node_marker", "")
            .Prop("collectible_max_on_board", 3).Prop("marshmallow_more_than_target", ""));
        Assert.Equal(new[] { GINGERBREAD_2, GINGERBREAD_6 }, l.usingGingerbreads);
        // The second and sixth flags are set, so the second and sixth weights, 4 and 8, are the
        // ones kept.
        Assert.Equal(new[] { 4, 8 }, l.gingerbreadWeight);
        Assert.Equal(2, l.maxGingerbread);
        // Empty items between or after commas are dropped, so "1,,2," gives two markers and not
        // four.
        Assert.Equal(new[] { 1, 2 }, l.gingerbreadMarkers);
        Assert.Equal(new[] { 0, 2 }, l.collectibleCollectColumnMarkers);
        Assert.Empty(l.collectibleCollectNodeMarkers);
        Assert.Equal(3, l.collectibleMaxOnBoard);
        // An empty text for an optional number reads as 0 instead of failing, unlike a text such
        // as "x", which is refused.
        Assert.Equal(0, l.marshmallowMoreThanTarget);
        Assert.Contains(l.RandomGingerbread(), new[] { GINGERBREAD_2, GINGERBREAD_6 });
    }

    [Fact]
    public void An_empty_gingerbread_value_leaves_generation_off_even_without_weights()
    {
        using var host = Game.NewHost();
        var l = Load(host, Small().Prop("gingerbread", ""));
        Assert.Empty(l.usingGingerbreads);
        // The weight list follows the enabled colours, so with no colour it is empty too and the
        // two lists stay the same length.
        Assert.Empty(l.gingerbreadWeight);
    }

    [Fact]
    public void Tileset_names_come_from_the_image_file_and_the_first_level_fixes_them()
    {
        using var host = Game.NewHost();
        var first = Small().Document();
        // Image paths with a folder, with none, and with a double extension.
        var tiles = first["tilesets"]![0]!["tiles"]!.AsObject();
        // Cell values are one higher than the tile's id in the tileset, because 0 in a layer means
        // no tile. The tileset's keys therefore need the gid less one.
        tiles[(LevelText.Gid("red_x_breaker") - 1).ToString()] = new JsonObject { ["image"] = "Tiles/Items/red_x_breaker.png" };
        tiles[(LevelText.Gid("blue") - 1).ToString()] = new JsonObject { ["image"] = "blue.old.png" };
        host.resources.AddText("Levels/1", first.ToJsonString());
        var l = LevelLoader.instance;
        l.level = 1;
        l.LoadLevel(false);
        // The name is the image's file name without its folder and cut at the first dot, so
        // "blue.old.png" gives "blue".
        Assert.Equal("red_x_breaker", l.names[(LevelText.Gid("red_x_breaker") - 1).ToString()]);
        Assert.Equal("blue", l.names[(LevelText.Gid("blue") - 1).ToString()]);
        Assert.Equal(COOKIE_5_X_BREAKER, l.DataToItemType(LevelText.Gid("red_x_breaker")));
        // Each layer's conversion knows only its own names, so a piece picture in the tile layer
        // reads as NONE.
        Assert.Equal(TILE_TYPE.NONE, l.DataToTileType(LevelText.Gid("red_x_breaker")));
        Assert.Equal(NONE, l.DataToItemType(0));

        // A second level that numbers tile 4 differently keeps the first level's name for it.
        var second = Small().Document();
        second["tilesets"]![0]!["tiles"]!["4"] = new JsonObject { ["image"] = "Tiles/Items/marshmallow.png" };
        host.resources.AddText("Levels/2", second.ToJsonString());
        l.level = 2;
        l.LoadLevel(false);
        Assert.Equal("waffle_1", l.names["4"]);
        // Cell value 5 stands for tile id 4, which still has the name the first level gave it.
        Assert.Equal(WAFFLE_TYPE.WAFFLE_1, l.DataToWaffleType(5));
        Assert.Equal(NONE, l.DataToItemType(5)); // a waffle picture in the item layer reads as nothing
    }

    [Fact]
    public void The_test_level_loads_with_debug_and_the_shipped_levels_load()
    {
        using var host = Game.NewHost();
        var l = LevelLoader.instance;
        l.LoadLevel(true);
        // The debug load sets the level number itself, whatever it was before. The list of 81
        // items below also pins the size of that board.
        Assert.Equal(999, l.level);
        Assert.Equal(81, l.itemLayerData.Count);
        foreach (var n in new[] { 1, 2, 3 })
        {
            l.level = n;
            l.LoadLevel(false);
            Assert.Equal(l.row * l.column, l.tileLayerData.Count);
            Assert.NotEmpty(l.usingCookies);
        }
    }

    [Fact]
    public void A_missing_level_only_writes_to_the_log_and_keeps_the_record()
    {
        using var host = Game.NewHost();
        var l = Load(host, Small().Prop("moves", 33));
        l.level = 555;
        l.LoadLevel(false);
        Assert.True(host.log.Contains("Can not load level data"));
        // The number stays at the level that was asked for, while the moves, layers and goals are
        // still those of the level loaded before. A caller can not tell from the number alone that
        // a load succeeded.
        Assert.Equal(555, l.level);
        Assert.Equal(33, l.moves);
        Assert.Equal(9, l.itemLayerData.Count);
        Assert.Equal(TARGET_TYPE.SCORE, l.target1Type);
    }

    /// <summary>
    /// Each row gives the key to be blamed, an edit that damages one property, and a piece of text
    /// the message must contain. Two weights for six colours is an error of item count, and a JSON
    /// array is refused where comma-separated text is expected.
    /// </summary>
    public static TheoryData<string, Action<LevelText>, string> Broken => new()
    {
        { "moves", t => t.Without("moves"), "missing" },
        { "moves", t => t.Prop("moves", "twenty"), "not an integer" },
        { "score_2_star", t => t.Prop("score_2_star", 2.5), "not an integer" },
        { "cookies", t => t.Prop("cookies", new JsonArray(1, 1, 1)), "text" },
        { "cookies_weight", t => t.Prop("cookies_weight", "10,10"), "items" },
        { "target_3", t => t.Without("target_3"), "missing" },
        { "target_1", t => t.Prop("target_1", "2,many"), "not an integer" },
        { "target_text", t => t.Without("target_text"), "missing" },
        { "collectible_max_on_board", t => t.Prop("collectible_max_on_board", "x"), "not an integer" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_property_fails_the_load_naming_the_level_and_key(string key, Action<LevelText> breakIt, string detail)
    {
        using var host = Game.NewHost();
        // The edits change the level in place, so each case needs a fresh one.
        var level = Small();
        breakIt(level);
        var e = Assert.Throws<LevelFormatException>(() => Load(host, level, number: 7));
        Assert.Equal(7, e.Level);
        Assert.Equal(key, e.Key);
        Assert.Contains("Level 7", e.Message);
        Assert.Contains(detail, e.Message);
    }

    /// <summary>
    /// A layer lacking its name or data is reported by its position in the document, while a layer
    /// that is absent or has the wrong length is reported by its name.
    /// </summary>
    [Theory]
    [InlineData("drop data", "layers[2].data")]
    [InlineData("drop name", "layers[2].name")]
    [InlineData("short layer", "item_layer")]
    [InlineData("no cage layer", "cage_layer")]
    [InlineData("no width", "width")]
    public void A_malformed_layer_or_size_fails_the_load_naming_it(string damage, string key)
    {
        using var host = Game.NewHost();
        var doc = Small().Document();
        var layers = doc["layers"]!.AsArray();
        switch (damage)
        {
            case "drop data": layers[2]!.AsObject().Remove("data"); break;
            case "drop name": layers[2]!.AsObject().Remove("name"); break;
            // This leaves 8 values for 9 cells, so the length check has to catch it.
            case "short layer": layers[2]!["data"]!.AsArray().RemoveAt(0); break;
            case "no cage layer": layers.RemoveAt(3); break;
            case "no width": doc.Remove("width"); break;
        }
        host.resources.AddText("Levels/8", doc.ToJsonString());
        var l = LevelLoader.instance;
        l.level = 8;
        var e = Assert.Throws<LevelFormatException>(() => l.LoadLevel(false));
        Assert.Equal(key, e.Key);
    }

    [Fact]
    public void Not_json_at_all_fails_with_the_level_named()
    {
        using var host = Game.NewHost();
        // The document stops after its first member. The JSON reader's failure must come out as a
        // LevelFormatException carrying the level number, so that callers have one exception type
        // to handle.
        host.resources.AddText("Levels/9", "{\"width\": 3,");
        var l = LevelLoader.instance;
        l.level = 9;
        var e = Assert.Throws<LevelFormatException>(() => l.LoadLevel(false));
        Assert.Equal(9, e.Level);
    }

    [Fact]
    public void Newer_tiled_layouts_of_tiles_and_properties_read_the_same()
    {
        using var host = Game.NewHost();
        var older = Small().Item(0, 0, "green_bomb_breaker").Prop("moves", 17).Prop("target_1", "2,30,4");
        var doc = older.Document();
        // Rebuilds the tileset's tiles from an object keyed by id into an array whose entries
        // carry their own id. The properties below get the same treatment, with a name, a type and
        // a value in each entry.
        var tiles = new JsonArray();
        foreach (var (id, value) in doc["tilesets"]![0]!["tiles"]!.AsObject())
            tiles.Add(new JsonObject { ["id"] = int.Parse(id), ["image"] = value!["image"]!.GetValue<string>() });
        doc["tilesets"]![0]!["tiles"] = tiles;
        var props = new JsonArray();
        // A JsonNode can have only one parent, so the value is cloned before it goes into the new
        // array. Adding it directly would throw, since it still belongs to the old object.
        foreach (var (name, value) in doc["properties"]!.AsObject())
            props.Add(new JsonObject { ["name"] = name, ["type"] = value is JsonValue v && v.TryGetValue<int>(out _) ? "int" : "string", ["value"] = value?.DeepClone() });
        doc["properties"] = props;
        host.resources.AddText("Levels/4", doc.ToJsonString());
        var l = LevelLoader.instance;
        l.level = 4;
        l.LoadLevel(false);
        // The piece name comes through the array of tiles, and the moves and goal below come
        // through the array of properties, so both rebuilt parts are covered.
        Assert.Equal(COOKIE_2_BOMB_BREAKER, l.itemLayerData[0]);
        Assert.Equal((17, TARGET_TYPE.COOKIE, 30, 4), (l.moves, l.target1Type, l.target1Amount, l.target1Color));
    }

    // Every key the loader reads, each set to something other than what a cleared record holds.
    static LevelText EveryKey() => new LevelText("####", "#p##", "####", "####")
        .Item(0, 1, "red_x_breaker").Waffle(2, 0, "waffle_2").Caged(0, 2)
        .Prop("cookies", "1,1,0,1,1,0").Prop("cookies_weight", "10,20,30,40,50,60")
        .Prop("gingerbread", "0,1,0,0,0,1").Prop("gingerbread_weight", "3,4,5,6,7,8")
        .Prop("gingerbread_max_on_board", 2).Prop("gingerbread_generate_marker", "1,2")
        .Prop("target_1", "2,30,4").Prop("target_2", "5,2,7").Prop("target_3", "3,6,1").Prop("target_4", "4,8,2")
        .Prop("collectible_collect_marker", "0,2").Prop("collectible_collect_node_marker", "13")
        .Prop("collectible_generate_marker", "1,3").Prop("collectible_max_on_board", 3)
        .Prop("marshmallow_more_than_target", 5).Prop("moves", 25).Prop("cake", 4).Prop("target_text", "Bring them down");

    // What a loader holds after a load, field by field, lists and tables as their items.
    static List<(string field, string value)> Record(LevelLoader l)
    {
        // Reflection picks up the public fields declared on LevelLoader itself, so a new public
        // field joins the comparison without an edit here.
        var fields = typeof(LevelLoader).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly);
        // The string case must stay ahead of the IEnumerable one: a string is also a sequence of
        // characters and would otherwise be written out with commas between them.
        var record = fields.Select(f => (f.Name, f.GetValue(l) switch
        {
            string text => text,
            System.Collections.IEnumerable items => string.Join(",", items.Cast<object>()),
            var value => value?.ToString() ?? "null",
        })).ToList();
        record.Add(("document", l.document ?? "null"));
        return record;
    }

    [Fact]
    public void A_text_read_before_fills_a_new_loader_as_a_first_reading_does()
    {
        // The text is built once and the same string object goes to both hosts. A second ToString
        // call could give another object, and the case of a text seen before would no longer be
        // tested.
        var text = EveryKey().ToString();
        using (var first = Game.NewHost()) Load(first, text);

        // The same text again (its reading is kept), and a copy of it (read anew).
        using var again = Game.NewHost();
        var kept = Record(Load(again, text));
        using var anew = Game.NewHost();
        // Building a string from a span makes a new object with equal characters, which is how the
        // test gets a reading that does not come from the kept one.
        var read = Record(Load(anew, new string(text.AsSpan())));
        Assert.Equal(read, kept);

        // The fixture leaves no field of the record as a cleared one: a field missing from what
        // is kept would show above.
        var blank = read.Where(r => r.field != nameof(LevelLoader.level) && r.value is "" or "0" or "NONE" or "null").ToList();
        Assert.True(blank.Count == 0, "fields the fixture does not set: " + string.Join(", ", blank.Select(b => b.field)));
    }

    [Fact]
    public void A_loader_that_knows_names_from_an_earlier_level_reads_the_text_itself()
    {
        // The first level read fixes the tile numbering: a level whose tileset swaps the light
        // and dark floors makes a later level's floors read the other way round.
        var swapped = Small().Document();
        var tiles = swapped["tilesets"]![0]!["tiles"]!.AsObject();
        // The swap below clones both nodes before assigning either, because a node that still has
        // a parent can not be attached a second time.
        string light = (LevelText.Gid("light_tile") - 1).ToString(), dark = (LevelText.Gid("dark_tile") - 1).ToString();
        (tiles[light], tiles[dark]) = (tiles[dark]!.DeepClone(), tiles[light]!.DeepClone());
        var later = Small().ToString();
        // This must run before the loads below: it leaves a reading of the text made with the
        // normal names, which a loader with swapped names must not take over.
        using (var fresh = Game.NewHost()) Load(fresh, later);   // its reading, by a loader that knew no names

        List<TILE_TYPE> AfterSwapped(string text)
        {
            using var host = Game.NewHost();
            // Loading the swapped level first fixes the names in this host's loader. The second
            // load then reads its floors through those names.
            Load(host, swapped.ToJsonString(), number: 3);
            return Load(host, text).tileLayerData.ToList();
        }
        var kept = AfterSwapped(later);
        // The text read before and a fresh copy of it must give the same floors under the swapped
        // names.
        Assert.Equal(AfterSwapped(new string(later.AsSpan())), kept);
        // Cell 0 is a light floor under the normal numbering, so dark here proves that the swapped
        // names were used.
        Assert.Equal(TILE_TYPE.DARD_TILE, kept[0]);
    }

    /// <summary>
    /// Takes raw text, for tests that need to control the exact string object or to pass a document
    /// they edited themselves.
    /// </summary>
    static LevelLoader Load(HeadlessHost host, string text, int number = 12)
    {
        host.resources.AddText("Levels/" + number, text);
        var loader = LevelLoader.instance;
        loader.level = number;
        loader.LoadLevel(false);
        return loader;
    }
}
