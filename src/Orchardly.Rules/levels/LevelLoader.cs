using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>
/// Reads a level document (Tiled's JSON map layout) into the level record that the board, the
/// level popup and the play-scene display read while that level is current. There is one,
/// kept across scenes.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public static LevelLoader instance => GameHost.Current.Singleton<LevelLoader>()!;

    /// <summary>Number of the level to load or being played; 0 = none chosen yet; 999 = the test level.</summary>
    public int level;
    public int column;
    public int row;
    public int moves;
    public readonly List<TILE_TYPE> tileLayerData = new();
    public readonly List<WAFFLE_TYPE> waffleLayerData = new();
    public readonly List<ITEM_TYPE> itemLayerData = new();
    public readonly List<CAGE_TYPE> cageLayerData = new();
    /// <summary>Tileset tile id (decimal text, from 0) → image base name. Never cleared: the first level read fixes the numbering.</summary>
    public readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    public readonly List<ITEM_TYPE> usingCookies = new();
    public readonly List<int> usingColors = new();
    public readonly List<int> cookieWeight = new();
    public readonly List<ITEM_TYPE> usingGingerbreads = new();
    public readonly List<int> gingerbreadWeight = new();
    public readonly List<int> gingerbreadMarkers = new();
    public int maxGingerbread;
    public TARGET_TYPE target1Type, target2Type, target3Type, target4Type;
    public int target1Amount, target2Amount, target3Amount, target4Amount;
    public int target1Color, target2Color, target3Color, target4Color;
    public int score1Star, score2Star, score3Star;
    public string targetText = "";
    public readonly List<int> collectibleCollectColumnMarkers = new();
    public readonly List<int> collectibleCollectNodeMarkers = new();
    public readonly List<int> collectibleGenerateMarkers = new();
    public int collectibleMaxOnBoard;
    public int marshmallowMoreThanTarget;
    public int cake;

    /// <summary>The level document as it was read, kept for the replay's digest of it (so the file is not read again).</summary>
    public string? document { get; private set; }

    public const int TestLevel = 999;
    public const string MissingMessage = "Can not load level data";

    protected internal override void Awake() => host.KeepFirst(this);

    // ------------------------------------------------------------------ loading

    /// <summary>
    /// Loads the level whose number is in <see cref="level"/> (the test level when
    /// <paramref name="debug"/>). A missing resource only writes "Can not load level data" and
    /// changes nothing; a malformed document, or one that can not be played (see
    /// <see cref="CheckPlayable"/>), throws <see cref="LevelFormatException"/> naming the level
    /// and the key, after the record has been cleared. No other exception leaves it.
    /// </summary>
    public void LoadLevel(bool debug)
    {
        if (debug) level = TestLevel;
        var text = host.resources.LoadText("Levels/" + level.ToString(CultureInfo.InvariantCulture));
        if (text == null)
        {
            DebugLog.Log(MissingMessage);
            return;
        }
        Clear();
        // Tile ids are read through the names known before the read, so a reading made on a
        // loader that knew no names yet is what any such loader would make of the same text.
        bool fresh = names.Count == 0;
        if (fresh && readings.TryGetValue(text, out var known))
        {
            known.ApplyTo(this);
            document = text;
            return;
        }
        try
        {
            Read(text);
            document = text;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            throw new LevelFormatException(level, currentKey, e.Message, e);
        }
        if (fresh) readings.AddOrUpdate(text, new Reading(this));
    }

    // What was read from each level document still in use, by the text itself (not its content):
    // many games handed the same text (the bot's) take its reading instead of parsing the
    // document again, and a reading goes with its text.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, Reading> readings = new();

    /// <summary>Everything <see cref="Read"/> sets, kept apart from any loader.</summary>
    sealed class Reading
    {
        readonly int column, row, moves, maxGingerbread, collectibleMaxOnBoard, marshmallowMoreThanTarget, cake;
        readonly int score1Star, score2Star, score3Star;
        readonly (TARGET_TYPE type, int amount, int color) target1, target2, target3, target4;
        readonly string targetText;
        readonly KeyValuePair<string, string>[] names;
        readonly TILE_TYPE[] tiles;
        readonly WAFFLE_TYPE[] waffles;
        readonly ITEM_TYPE[] items;
        readonly CAGE_TYPE[] cages;
        readonly ITEM_TYPE[] usingCookies, usingGingerbreads;
        readonly int[] usingColors, cookieWeight, gingerbreadWeight, gingerbreadMarkers;
        readonly int[] collectColumns, collectNodes, generateMarkers;

        public Reading(LevelLoader l)
        {
            column = l.column; row = l.row; moves = l.moves;
            maxGingerbread = l.maxGingerbread; collectibleMaxOnBoard = l.collectibleMaxOnBoard;
            marshmallowMoreThanTarget = l.marshmallowMoreThanTarget; cake = l.cake;
            score1Star = l.score1Star; score2Star = l.score2Star; score3Star = l.score3Star;
            target1 = (l.target1Type, l.target1Amount, l.target1Color);
            target2 = (l.target2Type, l.target2Amount, l.target2Color);
            target3 = (l.target3Type, l.target3Amount, l.target3Color);
            target4 = (l.target4Type, l.target4Amount, l.target4Color);
            targetText = l.targetText;
            names = l.names.ToArray();
            tiles = l.tileLayerData.ToArray(); waffles = l.waffleLayerData.ToArray();
            items = l.itemLayerData.ToArray(); cages = l.cageLayerData.ToArray();
            usingCookies = l.usingCookies.ToArray(); usingColors = l.usingColors.ToArray(); cookieWeight = l.cookieWeight.ToArray();
            usingGingerbreads = l.usingGingerbreads.ToArray(); gingerbreadWeight = l.gingerbreadWeight.ToArray();
            gingerbreadMarkers = l.gingerbreadMarkers.ToArray();
            collectColumns = l.collectibleCollectColumnMarkers.ToArray();
            collectNodes = l.collectibleCollectNodeMarkers.ToArray();
            generateMarkers = l.collectibleGenerateMarkers.ToArray();
        }

        /// <summary>Sets a cleared loader as reading the document would.</summary>
        public void ApplyTo(LevelLoader l)
        {
            l.column = column; l.row = row; l.moves = moves;
            l.maxGingerbread = maxGingerbread; l.collectibleMaxOnBoard = collectibleMaxOnBoard;
            l.marshmallowMoreThanTarget = marshmallowMoreThanTarget; l.cake = cake;
            l.score1Star = score1Star; l.score2Star = score2Star; l.score3Star = score3Star;
            (l.target1Type, l.target1Amount, l.target1Color) = target1;
            (l.target2Type, l.target2Amount, l.target2Color) = target2;
            (l.target3Type, l.target3Amount, l.target3Color) = target3;
            (l.target4Type, l.target4Amount, l.target4Color) = target4;
            l.targetText = targetText;
            l.names.EnsureCapacity(names.Length);
            foreach (var (id, name) in names) l.names.TryAdd(id, name);
            l.tileLayerData.AddRange(tiles); l.waffleLayerData.AddRange(waffles);
            l.itemLayerData.AddRange(items); l.cageLayerData.AddRange(cages);
            l.usingCookies.AddRange(usingCookies); l.usingColors.AddRange(usingColors); l.cookieWeight.AddRange(cookieWeight);
            l.usingGingerbreads.AddRange(usingGingerbreads); l.gingerbreadWeight.AddRange(gingerbreadWeight);
            l.gingerbreadMarkers.AddRange(gingerbreadMarkers);
            l.collectibleCollectColumnMarkers.AddRange(collectColumns);
            l.collectibleCollectNodeMarkers.AddRange(collectNodes);
            l.collectibleGenerateMarkers.AddRange(generateMarkers);
        }
    }

    // The key being read, so that an error can name it.
    string currentKey = "";

    void Read(string text)
    {
        currentKey = "(document)";
        var root = Json.Parse(text) as JsonObject ?? throw new FormatException("the document is not a JSON object");

        column = RequiredInt(root, "width");
        if (column < 1) throw new FormatException($"the board needs at least one column, it has {column}");
        row = RequiredInt(root, "height");
        if (row < 1) throw new FormatException($"the board needs at least one row, it has {row}");

        ReadTileset(root);
        ReadLayers(root);

        currentKey = "properties";
        var props = Properties(root);
        ReadCookies(props);
        ReadGingerbread(props);
        maxGingerbread = OptionalInt(props, "gingerbread_max_on_board");
        OptionalList(props, "gingerbread_generate_marker", gingerbreadMarkers);
        moves = RequiredInt(props, "moves");
        ReadTarget(props, 1, ref target1Type, ref target1Amount, ref target1Color);
        ReadTarget(props, 2, ref target2Type, ref target2Amount, ref target2Color);
        ReadTarget(props, 3, ref target3Type, ref target3Amount, ref target3Color);
        ReadTarget(props, 4, ref target4Type, ref target4Amount, ref target4Color);
        score1Star = RequiredInt(props, "score_1_star");
        score2Star = RequiredInt(props, "score_2_star");
        score3Star = RequiredInt(props, "score_3_star");
        cake = RequiredInt(props, "cake");
        currentKey = "target_text";
        targetText = Json.TextOf(Required(props, "target_text")) ?? "";
        OptionalList(props, "collectible_collect_marker", collectibleCollectColumnMarkers);
        OptionalList(props, "collectible_collect_node_marker", collectibleCollectNodeMarkers);
        OptionalList(props, "collectible_generate_marker", collectibleGenerateMarkers);
        collectibleMaxOnBoard = OptionalInt(props, "collectible_max_on_board");
        marshmallowMoreThanTarget = OptionalInt(props, "marshmallow_more_than_target");
        CheckPlayable();
        currentKey = "";
    }

    void ReadTileset(JsonObject root)
    {
        currentKey = "tilesets";
        if (Required(root, "tilesets") is not JsonArray sets || sets.Count == 0 || sets[0] is not JsonObject first)
            throw new FormatException("\"tilesets\" must be an array whose first element is an object");
        currentKey = "tiles";
        switch (Required(first, "tiles"))
        {
            case JsonObject tiles:
                foreach (var (id, value) in tiles)
                {
                    currentKey = "tiles/" + id;
                    if (value is not JsonObject tile) throw new FormatException("a tile must be an object");
                    AddName(id, RequiredText(tile, "image"));
                }
                break;
            case JsonArray tiles:
                // The layout newer Tiled versions save: [{"id": 0, "image": "…"}, …].
                foreach (var value in tiles)
                {
                    if (value is not JsonObject tile) throw new FormatException("a tile must be an object");
                    currentKey = "tiles/id";
                    var id = ParseInt(Json.TextOf(Required(tile, "id"))).ToString(CultureInfo.InvariantCulture);
                    currentKey = "tiles/" + id;
                    AddName(id, RequiredText(tile, "image"));
                }
                break;
            default:
                throw new FormatException("\"tiles\" must be an object or an array");
        }
    }

    void AddName(string id, string image)
    {
        if (!names.ContainsKey(id)) names[id] = ImageBaseName(image);
    }

    /// <summary>The part of an image path after its last "/" and before its first ".".</summary>
    public static string ImageBaseName(string image)
    {
        int slash = image.LastIndexOf('/');
        var file = slash >= 0 ? image[(slash + 1)..] : image;
        int dot = file.IndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }

    void ReadLayers(JsonObject root)
    {
        currentKey = "layers";
        if (Required(root, "layers") is not JsonArray layers) throw new FormatException("\"layers\" must be an array");
        int index = 0;
        foreach (var node in layers)
        {
            currentKey = $"layers[{index}]";
            if (node is not JsonObject layer) throw new FormatException("a layer must be an object");
            currentKey = $"layers[{index}].data";
            if (Required(layer, "data") is not JsonArray data) throw new FormatException("\"data\" must be an array");
            currentKey = $"layers[{index}].name";
            var name = RequiredText(layer, "name");
            currentKey = name;
            switch (name)
            {
                case "tile_layer": foreach (var d in data) tileLayerData.Add(DataToTileType(Entry(d))); break;
                case "waffle_layer": foreach (var d in data) waffleLayerData.Add(DataToWaffleType(Entry(d))); break;
                case "item_layer": foreach (var d in data) itemLayerData.Add(DataToItemType(Entry(d))); break;
                case "cage_layer": foreach (var d in data) cageLayerData.Add(DataToCageType(Entry(d))); break;
            }
            index++;
        }
        // Every cell of the board reads all four layers: a short or missing layer is a broken file,
        // not a smaller board. (Counted wide: 65536 × 65536 cells is not 0.)
        long cells = (long)column * row;
        CheckLayer("tile_layer", tileLayerData.Count, cells);
        CheckLayer("waffle_layer", waffleLayerData.Count, cells);
        CheckLayer("item_layer", itemLayerData.Count, cells);
        CheckLayer("cage_layer", cageLayerData.Count, cells);
    }

    void CheckLayer(string name, int count, long cells)
    {
        currentKey = name;
        if (count == 0 && cells > 0) throw new FormatException($"the layer \"{name}\" is missing");
        if (count != cells) throw new FormatException($"the layer \"{name}\" has {count} entries, width × height is {cells}");
    }

    static int Entry(JsonNode? d) => ParseInt(Json.TextOf(d));

    JsonObject Properties(JsonObject root)
    {
        switch (Required(root, "properties"))
        {
            case JsonObject o: return o;
            case JsonArray list:
                // Newer Tiled: [{"name": …, "type": …, "value": …}, …]; read into the older shape.
                var o2 = new JsonObject();
                foreach (var p in list)
                {
                    if (p is not JsonObject prop) throw new FormatException("a property must be an object");
                    var name = RequiredText(prop, "name");
                    o2[name] = prop["value"]?.DeepClone();
                }
                return o2;
            default:
                throw new FormatException("\"properties\" must be an object");
        }
    }

    void ReadCookies(JsonObject props)
    {
        currentKey = "cookies";
        var flags = ListText(props, "cookies", required: true)!;
        currentKey = "cookies_weight";
        var weights = ListText(props, "cookies_weight", required: true)!;
        ReadColourFlags("cookies", flags, "cookies_weight", weights, colour =>
        {
            usingCookies.Add((ITEM_TYPE)(4 * colour - 1));
            usingColors.Add(colour);
        }, cookieWeight);
    }

    void ReadGingerbread(JsonObject props)
    {
        currentKey = "gingerbread";
        var flags = ListText(props, "gingerbread", required: false);
        if (string.IsNullOrEmpty(flags)) return;
        currentKey = "gingerbread_weight";
        var weights = ListText(props, "gingerbread_weight", required: false);
        if (string.IsNullOrEmpty(weights)) return;
        ReadColourFlags("gingerbread", flags, "gingerbread_weight", weights,
            colour => usingGingerbreads.Add((ITEM_TYPE)(28 + colour)), gingerbreadWeight);
    }

    // One flag per colour in colour order; an enabled flag (1) enables its colour (positions 0 to 5)
    // and keeps the weight at the same position, whatever the position. Every weight is parsed.
    void ReadColourFlags(string flagsKey, string flagsText, string weightsKey, string weightsText, Action<int> enable, List<int> weightsOut)
    {
        var flags = Split(flagsText);
        var weights = Split(weightsText);
        for (int p = 0; p < flags.Length; p++)
        {
            currentKey = flagsKey;
            int flag = ParseInt(flags[p]);
            currentKey = weightsKey;
            if (p >= weights.Length) throw new FormatException($"has {weights.Length} items, \"{flagsKey}\" has {flags.Length}");
            int weight = ParseInt(weights[p]);
            if (flag != 1) continue;
            if (p <= 5) enable(p + 1);
            weightsOut.Add(weight);
        }
    }

    void ReadTarget(JsonObject props, int slot, ref TARGET_TYPE type, ref int amount, ref int color)
    {
        string key = "target_" + slot;
        currentKey = key;
        var items = Split(ListText(props, key, required: true)!);
        if (items.Length >= 2)
        {
            type = DataToTargetType(ParseInt(items[0]));
            amount = ParseInt(items[1]);
        }
        if (items.Length == 3) color = ParseInt(items[2]);
    }

    void OptionalList(JsonObject props, string key, List<int> into)
    {
        currentKey = key;
        var text = ListText(props, key, required: false);
        if (text == null) return;
        foreach (var item in Split(text))
            if (item.Length > 0) into.Add(ParseInt(item));
    }

    int RequiredInt(JsonObject o, string key)
    {
        currentKey = key;
        return ParseInt(Json.TextOf(Required(o, key)));
    }

    int OptionalInt(JsonObject o, string key)
    {
        currentKey = key;
        var text = Json.TextOf(o[key]);
        return string.IsNullOrEmpty(text) ? 0 : ParseInt(text);
    }

    string? ListText(JsonObject o, string key, bool required)
    {
        var value = required ? Required(o, key) : o[key];
        if (value == null) return null;
        if (value is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw new FormatException("a list must be written as text, items separated by \",\"");
    }

    static string[] Split(string text) => text.Split(',');

    static JsonNode Required(JsonObject o, string key)
        => o.TryGetPropertyValue(key, out var v) && v != null ? v : throw new FormatException("the key is missing");

    static string RequiredText(JsonObject o, string key)
        => Json.TextOf(Required(o, key)) ?? throw new FormatException($"\"{key}\" is missing");

    static int ParseInt(string? text)
    {
        if (text == null) throw new FormatException("a value is missing");
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new FormatException($"\"{text}\" is not an integer");
        return v;
    }

    // ------------------------------------------------------------------ what a level needs to be played

    /// <summary>
    /// The rules a level must meet before the board may be built from it, beyond being well
    /// formed. A colour to fill the board with, weights of 0 or more that add up without overflow
    /// and a colour for the gingerbread the level asks to make (without them the draw throws in
    /// the middle of a turn); at least one move (with none the board waits for ever); goal
    /// amounts of 0 or more (a negative one is never met); star scores above 0 that rise from one
    /// star to three. The level tool's validator reads levels through this loader, so these are
    /// its rules too. Throws <see cref="FormatException"/> with <see cref="currentKey"/> on the
    /// field at fault.
    /// </summary>
    void CheckPlayable()
    {
        currentKey = "cookies";
        if (usingCookies.Count == 0)
            throw new FormatException("no cookie colour is enabled; the board can not be filled");
        CheckWeights("cookies_weight", usingColors, cookieWeight, "cookie");
        if (!cookieWeight.Take(usingCookies.Count).Any(w => w > 0))
            throw new FormatException("no enabled cookie colour has a positive weight; the board can not be filled");

        var gingerbreadColours = usingGingerbreads.Select(t => (int)t - 28).ToList();
        CheckWeights("gingerbread_weight", gingerbreadColours, gingerbreadWeight, "gingerbread");
        currentKey = "gingerbread";
        if (gingerbreadMarkers.Count > 0 && maxGingerbread > 0 && !gingerbreadWeight.Take(usingGingerbreads.Count).Any(w => w > 0))
            throw new FormatException("gingerbread_generate_marker and gingerbread_max_on_board make new gingerbread, but no gingerbread colour is enabled with a positive weight");

        currentKey = "moves";
        if (moves < 1) throw new FormatException($"the level has {moves} moves; it needs at least 1");

        var goals = new[] { (target1Type, target1Amount), (target2Type, target2Amount), (target3Type, target3Amount), (target4Type, target4Amount) };
        for (int slot = 1; slot <= 4; slot++)
        {
            var (type, amount) = goals[slot - 1];
            currentKey = "target_" + slot;
            // A goal of 0 is met from the start (a level may ask only for its score); below that
            // it counts away from 0 and is never met.
            if (type != TARGET_TYPE.NONE && amount < 0)
                throw new FormatException($"a {type} goal of {amount}; a goal asks for 0 or more");
        }

        currentKey = "score_1_star";
        if (score1Star < 1) throw new FormatException($"the one-star score is {score1Star}; star scores are above 0");
        currentKey = "score_2_star";
        if (score2Star <= score1Star) throw new FormatException($"the two-star score {score2Star} is not above the one-star score {score1Star}");
        currentKey = "score_3_star";
        if (score3Star <= score2Star) throw new FormatException($"the three-star score {score3Star} is not above the two-star score {score2Star}");
    }

    // The weights of the enabled colours (those past the sixth position are never drawn).
    void CheckWeights(string key, List<int> colours, List<int> weights, string what)
    {
        currentKey = key;
        long sum = 0;
        for (int k = 0; k < colours.Count && k < weights.Count; k++)
        {
            if (weights[k] < 0)
                throw new FormatException($"the weight of {what} colour {colours[k]} is {weights[k]}; weights are 0 or more");
            sum += weights[k];
        }
        if (sum > int.MaxValue) throw new FormatException($"the {what} weights add up to {sum}, more than {int.MaxValue}");
    }

    /// <summary>Empties the level data before a load; the level number, size, moves, stars, caption, cake and names stay.</summary>
    public void Clear()
    {
        document = null;
        tileLayerData.Clear();
        waffleLayerData.Clear();
        itemLayerData.Clear();
        cageLayerData.Clear();
        usingCookies.Clear();
        usingColors.Clear();
        cookieWeight.Clear();
        usingGingerbreads.Clear();
        gingerbreadWeight.Clear();
        gingerbreadMarkers.Clear();
        collectibleCollectColumnMarkers.Clear();
        collectibleCollectNodeMarkers.Clear();
        collectibleGenerateMarkers.Clear();
        maxGingerbread = 0;
        target1Type = target2Type = target3Type = target4Type = TARGET_TYPE.NONE;
        target1Amount = target2Amount = target3Amount = target4Amount = 0;
        target1Color = target2Color = target3Color = target4Color = 0;
        collectibleMaxOnBoard = 0;
        marshmallowMoreThanTarget = 0;
    }

    // ------------------------------------------------------------------ tile ids

    string? NameOf(int key) => key == 0 ? null : names.GetValueOrDefault((key - 1).ToString(CultureInfo.InvariantCulture));

    public TILE_TYPE DataToTileType(int key) => key == 0 ? TILE_TYPE.NONE : LevelNames.Tile(NameOf(key));
    public WAFFLE_TYPE DataToWaffleType(int key) => key == 0 ? WAFFLE_TYPE.NONE : LevelNames.Waffle(NameOf(key));
    public ITEM_TYPE DataToItemType(int key) => key == 0 ? ITEM_TYPE.NONE : LevelNames.Item(NameOf(key));
    public CAGE_TYPE DataToCageType(int key) => key == 0 ? CAGE_TYPE.NONE : LevelNames.Cage(NameOf(key));

    public TARGET_TYPE DataToTargetType(int data) => data >= 1 && data <= 13 ? (TARGET_TYPE)data : TARGET_TYPE.NONE;

    // ------------------------------------------------------------------ weighted draws

    /// <summary>
    /// A plain cookie kind drawn by the level's cookie weights: each enabled plain cookie is in
    /// the pool as many times as its weight, and one pool entry is drawn uniformly.
    /// </summary>
    public ITEM_TYPE RandomCookie() => WeightedDraw(usingCookies, cookieWeight, Item.IsPlainCookie, "cookie colour");

    /// <summary>The colour number (1 to 6) of a <see cref="RandomCookie"/> draw.</summary>
    public int RandomColor()
    {
        var cookie = RandomCookie();
        return Item.IsPlainCookie(cookie) ? ((int)cookie + 1) / 4 : 0;
    }

    /// <summary>A gingerbread kind drawn by the level's gingerbread weights.</summary>
    public ITEM_TYPE RandomGingerbread()
        => WeightedDraw(usingGingerbreads, gingerbreadWeight, t => t >= ITEM_TYPE.GINGERBREAD_1 && t <= ITEM_TYPE.GINGERBREAD_6, "gingerbread colour");

    ITEM_TYPE WeightedDraw(List<ITEM_TYPE> kinds, List<int> weights, Func<ITEM_TYPE, bool> keep, string what)
    {
        // The same draw as picking from a pool with one entry per weight unit, without building it.
        int size = 0;
        for (int i = 0; i < kinds.Count; i++)
            if (keep(kinds[i]) && i < weights.Count && weights[i] > 0) size += weights[i];
        if (size == 0) throw new InvalidOperationException($"level {level} enables no {what} with a positive weight");
        int pick = host.random.Range(0, size);
        for (int i = 0; i < kinds.Count; i++)
        {
            if (!keep(kinds[i]) || i >= weights.Count || weights[i] <= 0) continue;
            if (pick < weights[i]) return kinds[i];
            pick -= weights[i];
        }
        throw new InvalidOperationException("unreachable: weighted draw ran past its pool");
    }
}

/// <summary>A level document that can not be read; names the level and the key.</summary>
public sealed class LevelFormatException : Exception
{
    public int Level { get; }
    public string Key { get; }

    public LevelFormatException(int level, string key, string detail, Exception? inner = null)
        : base($"Level {level}: \"{key}\": {detail}", inner)
    {
        Level = level;
        Key = key;
    }
}
