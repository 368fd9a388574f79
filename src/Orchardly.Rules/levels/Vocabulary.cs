namespace Orchardly;

// The closed vocabularies of the game. The numbers are part of the level file format (goal kinds
// and colours are written as these numbers; pieces, floors, waffles and cages by their level
// names), so every value is fixed. Note the established spellings COOKIE_RAMDOM and DARD_TILE.

/// <summary>Kinds of pieces. Values 3 to 26 are six blocks of four, one per colour c:
/// plain cookie 4c − 1, column breaker 4c, row breaker 4c + 1, bomb breaker 4c + 2.</summary>
public enum ITEM_TYPE
{
    NONE = 0,
    COOKIE_RAMDOM = 1,
    COOKIE_RAINBOW = 2,
    COOKIE_1 = 3,
    COOKIE_1_COLUMN_BREAKER = 4,
    COOKIE_1_ROW_BREAKER = 5,
    COOKIE_1_BOMB_BREAKER = 6,
    COOKIE_2 = 7,
    COOKIE_2_COLUMN_BREAKER = 8,
    COOKIE_2_ROW_BREAKER = 9,
    COOKIE_2_BOMB_BREAKER = 10,
    COOKIE_3 = 11,
    COOKIE_3_COLUMN_BREAKER = 12,
    COOKIE_3_ROW_BREAKER = 13,
    COOKIE_3_BOMB_BREAKER = 14,
    COOKIE_4 = 15,
    COOKIE_4_COLUMN_BREAKER = 16,
    COOKIE_4_ROW_BREAKER = 17,
    COOKIE_4_BOMB_BREAKER = 18,
    COOKIE_5 = 19,
    COOKIE_5_COLUMN_BREAKER = 20,
    COOKIE_5_ROW_BREAKER = 21,
    COOKIE_5_BOMB_BREAKER = 22,
    COOKIE_6 = 23,
    COOKIE_6_COLUMN_BREAKER = 24,
    COOKIE_6_ROW_BREAKER = 25,
    COOKIE_6_BOMB_BREAKER = 26,
    MARSHMALLOW = 27,
    GINGERBREAD_RANDOM = 28,
    GINGERBREAD_1 = 29,
    GINGERBREAD_2 = 30,
    GINGERBREAD_3 = 31,
    GINGERBREAD_4 = 32,
    GINGERBREAD_5 = 33,
    GINGERBREAD_6 = 34,
    CHOCOLATE_1_LAYER = 35,
    CHOCOLATE_2_LAYER = 36,
    CHOCOLATE_3_LAYER = 37,
    CHOCOLATE_4_LAYER = 38,
    CHOCOLATE_5_LAYER = 39,
    CHOCOLATE_6_LAYER = 40,
    ROCK_CANDY_RANDOM = 41,
    ROCK_CANDY_1 = 42,
    ROCK_CANDY_2 = 43,
    ROCK_CANDY_3 = 44,
    ROCK_CANDY_4 = 45,
    ROCK_CANDY_5 = 46,
    ROCK_CANDY_6 = 47,
    COOKIE_1_X_BREAKER = 48,
    COOKIE_2_X_BREAKER = 49,
    COOKIE_3_X_BREAKER = 50,
    COOKIE_4_X_BREAKER = 51,
    COOKIE_5_X_BREAKER = 52,
    COOKIE_6_X_BREAKER = 53,
    COLLECTIBLE_1 = 54,
    COLLECTIBLE_2 = 55,
    COLLECTIBLE_3 = 56,
    COLLECTIBLE_4 = 57,
    COLLECTIBLE_5 = 58,
    COLLECTIBLE_6 = 59,
    COLLECTIBLE_7 = 60,
    COLLECTIBLE_8 = 61,
    COLLECTIBLE_9 = 62,
    COLLECTIBLE_10 = 63,
    COLLECTIBLE_11 = 64,
    COLLECTIBLE_12 = 65,
    COLLECTIBLE_13 = 66,
    COLLECTIBLE_14 = 67,
    COLLECTIBLE_15 = 68,
    COLLECTIBLE_16 = 69,
    COLLECTIBLE_17 = 70,
    COLLECTIBLE_18 = 71,
    COLLECTIBLE_19 = 72,
    COLLECTIBLE_20 = 73,
}

/// <summary>Cell floor.</summary>
public enum TILE_TYPE { NONE = 0, PASS_THROUGH = 1, LIGHT_TILE = 2, DARD_TILE = 3 }

/// <summary>Waffle layers under a piece; the number is the count of layers left.</summary>
public enum WAFFLE_TYPE { NONE = 0, WAFFLE_1 = 1, WAFFLE_2 = 2, WAFFLE_3 = 3 }

public enum CAGE_TYPE { NONE = 0, CAGE_1 = 1 }

/// <summary>Level goal kinds, as numbered in level files.</summary>
public enum TARGET_TYPE
{
    NONE = 0,
    SCORE = 1,
    COOKIE = 2,
    MARSHMALLOW = 3,
    WAFFLE = 4,
    COLLECTIBLE = 5,
    COLUMN_ROW_BREAKER = 6,
    BOMB_BREAKER = 7,
    X_BREAKER = 8,
    CAGE = 9,
    RAINBOW = 10,
    GINGERBREAD = 11,
    CHOCOLATE = 12,
    ROCK_CANDY = 13,
}

/// <summary>Boosters: 1 to 5 are used during play, 6 to 8 chosen before a level starts.</summary>
public enum BOOSTER_TYPE
{
    NONE = 0,
    SINGLE_BREAKER = 1,
    COLUMN_BREAKER = 2,
    ROW_BREAKER = 3,
    RAINBOW_BREAKER = 4,
    OVEN_BREAKER = 5,
    BEGIN_FIVE_MOVES = 6,
    BEGIN_RAINBOW_BREAKER = 7,
    BEGIN_BOMB_BREAKER = 8,
}

/// <summary>Blast shape carried by a piece. A fresh piece is NORMAL; NONE (the last value) removes without a blast.</summary>
public enum BREAKER_EFFECT
{
    NORMAL = 0,
    BIG_ROW_BREAKER = 1,
    BIG_COLUMN_BREAKER = 2,
    CROSS = 3,
    CROSS_X_BREAKER = 4,
    BOMB_X_BREAKER = 5,
    NONE = 6,
}

public enum FIND_DIRECTION { NONE = 0, ROW = 1, COLUMN = 2 }

public enum SWAP_DIRECTION { NONE = 0, TOP = 1, RIGHT = 2, BOTTOM = 3, LEFT = 4 }

public enum MAP_LEVEL_STATUS { LOCKED = 0, CURRENT = 1, OPENED = 2 }

public enum GAME_STATE
{
    PREPARING_LEVEL = 0,
    WAITING_USER_SWAP = 1,
    PRE_WIN_AUTO_PLAYING = 2,
    OPENING_POPUP = 3,
    NO_MATCHES_REGENERATING = 4,
    DESTROYING_ITEMS = 5,
}

/// <summary>The names by which a level's tileset images place each kind, and the colour words.</summary>
public static class LevelNames
{
    /// <summary>Colour words in colour order, 1 = blue … 6 = yellow (index 0 unused).</summary>
    public static readonly string[] ColorWords = { "", "blue", "green", "orange", "purple", "red", "yellow" };

    /// <summary>Level name of every ITEM_TYPE, by value; NONE has none.</summary>
    public static readonly string?[] Items =
    {
        null,
        "random_item",
        "rainbow",
        "blue",
        "blue_column_breaker",
        "blue_row_breaker",
        "blue_bomb_breaker",
        "green",
        "green_column_breaker",
        "green_row_breaker",
        "green_bomb_breaker",
        "orange",
        "orange_column_breaker",
        "orange_row_breaker",
        "orange_bomb_breaker",
        "purple",
        "purple_column_breaker",
        "purple_row_breaker",
        "purple_bomb_breaker",
        "red",
        "red_column_breaker",
        "red_row_breaker",
        "red_bomb_breaker",
        "yellow",
        "yellow_column_breaker",
        "yellow_row_breaker",
        "yellow_bomb_breaker",
        "marshmallow",
        "generic_gingerbread",
        "blue_gingerbread",
        "green_gingerbread",
        "orange_gingerbread",
        "purple_gingerbread",
        "red_gingerbread",
        "yellow_gingerbread",
        "chocolate_1",
        "chocolate_2",
        "chocolate_3",
        "chocolate_4",
        "chocolate_5",
        "chocolate_6",
        "generic_rock_candy",
        "blue_rock_candy",
        "green_rock_candy",
        "orange_rock_candy",
        "purple_rock_candy",
        "red_rock_candy",
        "yellow_rock_candy",
        "blue_x_breaker",
        "green_x_breaker",
        "orange_x_breaker",
        "purple_x_breaker",
        "red_x_breaker",
        "yellow_x_breaker",
        "collectible_1",
        "collectible_2",
        "collectible_3",
        "collectible_4",
        "collectible_5",
        "collectible_6",
        "collectible_7",
        "collectible_8",
        "collectible_9",
        "collectible_10",
        "collectible_11",
        "collectible_12",
        "collectible_13",
        "collectible_14",
        "collectible_15",
        "collectible_16",
        "collectible_17",
        "collectible_18",
        "collectible_19",
        "collectible_20",
    };

    public static readonly string?[] Tiles = { "none_tile", "pass_through_tile", "light_tile", "dark_tile" };
    public static readonly string?[] Waffles = { null, "waffle_1", "waffle_2", "waffle_3" };
    public static readonly string?[] Cages = { null, "cage_1" };

    static readonly Dictionary<string, ITEM_TYPE> itemByName = Index<ITEM_TYPE>(Items);
    static readonly Dictionary<string, TILE_TYPE> tileByName = Index<TILE_TYPE>(Tiles);
    static readonly Dictionary<string, WAFFLE_TYPE> waffleByName = Index<WAFFLE_TYPE>(Waffles);
    static readonly Dictionary<string, CAGE_TYPE> cageByName = Index<CAGE_TYPE>(Cages);

    static Dictionary<string, T> Index<T>(string?[] names) where T : struct, Enum
    {
        var d = new Dictionary<string, T>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
            if (names[i] != null) d[names[i]!] = (T)Enum.ToObject(typeof(T), i);
        return d;
    }

    /// <summary>The kind a name places in each layer; unknown names give NONE.</summary>
    public static ITEM_TYPE Item(string? name) => name != null && itemByName.TryGetValue(name, out var v) ? v : ITEM_TYPE.NONE;
    public static TILE_TYPE Tile(string? name) => name != null && tileByName.TryGetValue(name, out var v) ? v : TILE_TYPE.NONE;
    public static WAFFLE_TYPE Waffle(string? name) => name != null && waffleByName.TryGetValue(name, out var v) ? v : WAFFLE_TYPE.NONE;
    public static CAGE_TYPE Cage(string? name) => name != null && cageByName.TryGetValue(name, out var v) ? v : CAGE_TYPE.NONE;
}
