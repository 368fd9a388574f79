/*
 * Pins the vocabulary the game shares: the numbers behind the enums, the names level files use for
 * pieces, and the rules that turn one piece kind into another or say what a kind can do. Enum
 * members are checked by value, so inserting one in the middle fails here. Conversions and breaker
 * checks take the kind as an argument and run on one shared Item, while the predicates that depend
 * on the piece itself run on an Item built for the case, with a caged node where movement matters.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.Levels;

public class VocabularyTests
{
    /// <summary>
    /// The numbers fit four kinds in a row for each colour, starting with COOKIE_1 at 3: the third
    /// colour's row breaker is 3 + 2 * 4 + 2 = 13 and the sixth colour's bomb breaker is 3 + 5 * 4
    /// + 3 = 26. The x breakers stand apart at 48 to 53, so they can not be reached by the same
    /// offset within a colour.
    /// </summary>
    [Theory]
    [InlineData(NONE, 0)]
    [InlineData(COOKIE_RAMDOM, 1)]
    [InlineData(COOKIE_RAINBOW, 2)]
    [InlineData(COOKIE_1, 3)]
    [InlineData(COOKIE_3_ROW_BREAKER, 13)]
    [InlineData(COOKIE_6_BOMB_BREAKER, 26)]
    [InlineData(MARSHMALLOW, 27)]
    [InlineData(GINGERBREAD_RANDOM, 28)]
    [InlineData(GINGERBREAD_6, 34)]
    [InlineData(CHOCOLATE_1_LAYER, 35)]
    [InlineData(CHOCOLATE_6_LAYER, 40)]
    [InlineData(ROCK_CANDY_RANDOM, 41)]
    [InlineData(ROCK_CANDY_6, 47)]
    [InlineData(COOKIE_1_X_BREAKER, 48)]
    [InlineData(COOKIE_6_X_BREAKER, 53)]
    [InlineData(COLLECTIBLE_1, 54)]
    [InlineData(COLLECTIBLE_20, 73)]
    public void Piece_kinds_have_their_fixed_numbers(ITEM_TYPE type, int value) => Assert.Equal(value, (int)type);

    [Fact]
    public void The_other_vocabularies_have_their_fixed_numbers()
    {
        // The numbers run from 0 to 73, the value of COLLECTIBLE_20, which makes 74 kinds. A kind
        // added at the end passes the table above but fails here.
        Assert.Equal(74, Enum.GetValues<ITEM_TYPE>().Length);
        Assert.Equal(3, (int)TILE_TYPE.DARD_TILE);
        Assert.Equal(3, (int)WAFFLE_TYPE.WAFFLE_3);
        Assert.Equal(1, (int)CAGE_TYPE.CAGE_1);
        Assert.Equal(13, (int)TARGET_TYPE.ROCK_CANDY);
        Assert.Equal(9, (int)TARGET_TYPE.CAGE);
        Assert.Equal(8, (int)BOOSTER_TYPE.BEGIN_BOMB_BREAKER);
        // NONE is 6 in this enum, unlike the other kinds of NONE that are 0. A BREAKER_EFFECT left
        // unset is therefore NORMAL, not NONE.
        Assert.Equal(6, (int)BREAKER_EFFECT.NONE);
        Assert.Equal(0, (int)BREAKER_EFFECT.NORMAL);
        Assert.Equal(2, (int)FIND_DIRECTION.COLUMN);
        Assert.Equal(4, (int)SWAP_DIRECTION.LEFT);
        Assert.Equal(2, (int)MAP_LEVEL_STATUS.OPENED);
        Assert.Equal(5, (int)GAME_STATE.DESTROYING_ITEMS);
    }

    /// <summary>
    /// Colour words map to fixed numbers, the same for cookies, gingerbread and rock candy: blue 1,
    /// orange 3, purple 4, red 5, yellow 6. Chocolate and collectibles carry their number in the
    /// name. A name that is unknown, or belongs to another layer such as "light_tile", gives NONE
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("random_item", COOKIE_RAMDOM)]
    [InlineData("blue", COOKIE_1)]
    [InlineData("orange_column_breaker", COOKIE_3_COLUMN_BREAKER)]
    [InlineData("red_x_breaker", COOKIE_5_X_BREAKER)]
    [InlineData("generic_gingerbread", GINGERBREAD_RANDOM)]
    [InlineData("purple_gingerbread", GINGERBREAD_4)]
    [InlineData("chocolate_5", CHOCOLATE_5_LAYER)]
    [InlineData("generic_rock_candy", ROCK_CANDY_RANDOM)]
    [InlineData("yellow_rock_candy", ROCK_CANDY_6)]
    [InlineData("collectible_17", COLLECTIBLE_17)]
    [InlineData("light_tile", NONE)]
    [InlineData("no_such_piece", NONE)]
    public void Level_names_place_their_kinds(string name, ITEM_TYPE expected) => Assert.Equal(expected, LevelNames.Item(name));

    // A piece to ask the by-argument questions of; its own kind does not matter.
    static readonly Item Any = new();

    /// <summary>
    /// A breaker of one shape converts to the others by way of its colour, including from the x
    /// breakers, whose numbers lie outside the main run. Only cookies convert: gingerbread and rock
    /// candy have a colour too, yet every conversion gives NONE for them.
    /// </summary>
    public static TheoryData<ITEM_TYPE, ITEM_TYPE, ITEM_TYPE, ITEM_TYPE, ITEM_TYPE, ITEM_TYPE> Conversions => new()
    {
        // check, GetCookie, GetColumnBreaker, GetRowBreaker, GetBombBreaker, GetXBreaker
        { COOKIE_4_X_BREAKER, COOKIE_4, COOKIE_4_COLUMN_BREAKER, COOKIE_4_ROW_BREAKER, COOKIE_4_BOMB_BREAKER, COOKIE_4_X_BREAKER },
        { COOKIE_2_BOMB_BREAKER, COOKIE_2, COOKIE_2_COLUMN_BREAKER, COOKIE_2_ROW_BREAKER, COOKIE_2_BOMB_BREAKER, COOKIE_2_X_BREAKER },
        { COOKIE_6_COLUMN_BREAKER, COOKIE_6, COOKIE_6_COLUMN_BREAKER, COOKIE_6_ROW_BREAKER, COOKIE_6_BOMB_BREAKER, COOKIE_6_X_BREAKER },
        { COOKIE_1_X_BREAKER, COOKIE_1, COOKIE_1_COLUMN_BREAKER, COOKIE_1_ROW_BREAKER, COOKIE_1_BOMB_BREAKER, COOKIE_1_X_BREAKER },
        { COOKIE_5, COOKIE_5, COOKIE_5_COLUMN_BREAKER, COOKIE_5_ROW_BREAKER, COOKIE_5_BOMB_BREAKER, COOKIE_5_X_BREAKER },
        { COOKIE_RAINBOW, NONE, NONE, NONE, NONE, NONE },
        { GINGERBREAD_3, NONE, NONE, NONE, NONE, NONE },
        { COOKIE_RAMDOM, NONE, NONE, NONE, NONE, NONE },
        { ROCK_CANDY_2, NONE, NONE, NONE, NONE, NONE },
        { COLLECTIBLE_3, NONE, NONE, NONE, NONE, NONE },
        { NONE, NONE, NONE, NONE, NONE, NONE },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Conversions_keep_the_colour_and_refuse_what_has_none(ITEM_TYPE check, ITEM_TYPE cookie, ITEM_TYPE column, ITEM_TYPE row, ITEM_TYPE bomb, ITEM_TYPE x)
    {
        Assert.Equal(cookie, Any.GetCookie(check));
        Assert.Equal(column, Any.GetColumnBreaker(check));
        Assert.Equal(row, Any.GetRowBreaker(check));
        Assert.Equal(bomb, Any.GetBombBreaker(check));
        Assert.Equal(x, Any.GetXBreaker(check));
    }

    /// <summary>
    /// The longer axis of the swap decides and its sign does not matter: (-2, 1) is mostly
    /// horizontal and gives a row breaker, (0, -0.96) is vertical and gives a column breaker. A tie
    /// such as (1, 1) counts as vertical.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, COOKIE_3_COLUMN_BREAKER)]
    [InlineData(-2f, 1f, COOKIE_3_ROW_BREAKER)]
    [InlineData(0f, -0.96f, COOKIE_3_COLUMN_BREAKER)]
    [InlineData(0.96f, 0f, COOKIE_3_ROW_BREAKER)]
    public void A_line_breaker_follows_the_swap_axis(float dx, float dy, ITEM_TYPE expected)
    {
        Assert.Equal(expected, Any.GetColRowBreaker(COOKIE_3, new Vector3(dx, dy, 0)));
        // A kind without a cookie colour gives NONE whichever way the swap went.
        Assert.Equal(NONE, Any.GetColRowBreaker(MARSHMALLOW, new Vector3(dx, dy, 0)));
    }

    /// <summary>
    /// Exactly one shape holds for each breaker. The rainbow cookie is special but has no shape, so
    /// it does not count as a breaker.
    /// </summary>
    [Theory]
    // type, IsBreaker, IsColumn, IsRow, IsBomb, IsX
    [InlineData(COOKIE_2_COLUMN_BREAKER, true, true, false, false, false)]
    [InlineData(COOKIE_2_ROW_BREAKER, true, false, true, false, false)]
    [InlineData(COOKIE_2_BOMB_BREAKER, true, false, false, true, false)]
    [InlineData(COOKIE_2_X_BREAKER, true, false, false, false, true)]
    [InlineData(COOKIE_2, false, false, false, false, false)]
    [InlineData(COOKIE_RAINBOW, false, false, false, false, false)]
    [InlineData(GINGERBREAD_2, false, false, false, false, false)]
    public void Breaker_predicates(ITEM_TYPE check, bool breaker, bool column, bool row, bool bomb, bool x)
    {
        Assert.Equal(breaker, Any.IsBreaker(check));
        Assert.Equal(column, Any.IsColumnBreaker(check));
        Assert.Equal(row, Any.IsRowBreaker(check));
        Assert.Equal(bomb, Any.IsBombBreaker(check));
        Assert.Equal(x, Any.IsXBreaker(check));
    }

    /// <summary>
    /// IsCookie holds for plain cookies only, so a bomb or x breaker matches by colour without
    /// being one. Colour 0 means none and -1 means a random placeholder. Placeholders are not
    /// counted in their family, so ROCK_CANDY_RANDOM can move and match while ROCK_CANDY_1 can do
    /// neither. A collectible's colour is its own number, and it is the one kind here that can not
    /// be destroyed.
    /// </summary>
    [Theory]
    // type, Movable (uncaged), Matchable, Destroyable, IsCookie, IsGingerbread, IsRockCandy, colour
    [InlineData(COOKIE_4, true, true, true, true, false, false, 4)]
    [InlineData(COOKIE_4_BOMB_BREAKER, true, true, true, false, false, false, 4)]
    [InlineData(COOKIE_4_X_BREAKER, true, true, true, false, false, false, 4)]
    [InlineData(COOKIE_RAINBOW, true, false, true, false, false, false, 0)]
    [InlineData(MARSHMALLOW, true, false, true, false, false, false, 0)]
    [InlineData(GINGERBREAD_5, true, true, true, false, true, false, 5)]
    [InlineData(GINGERBREAD_RANDOM, true, true, true, false, false, false, -1)]
    [InlineData(CHOCOLATE_3_LAYER, false, false, true, false, false, false, 0)]
    [InlineData(ROCK_CANDY_1, false, false, true, false, false, true, 1)]
    [InlineData(ROCK_CANDY_RANDOM, true, true, true, false, false, false, -1)]
    [InlineData(COLLECTIBLE_15, true, false, false, false, false, false, 15)]
    public void Piece_predicates_by_kind(ITEM_TYPE type, bool movable, bool matchable, bool destroyable, bool cookie, bool gingerbread, bool rockCandy, int colour)
    {
        // The piece is given no node, so Movable has to answer without a cage to look at.
        var piece = new Item { type = type };
        Assert.Equal(movable, piece.Movable());
        Assert.Equal(matchable, piece.Matchable());
        Assert.Equal(destroyable, piece.Destroyable());
        Assert.Equal(cookie, piece.IsCookie());
        Assert.Equal(gingerbread, piece.IsGingerbread());
        Assert.Equal(rockCandy, piece.IsRockCandy());
        Assert.Equal(colour, Item.ColourOf(type));
    }

    [Fact]
    public void A_caged_piece_can_not_move_but_still_matches()
    {
        // Only the link from piece to node is set, since that is the way the piece finds its cage.
        var node = new Node { cage = new Cage { type = CAGE_TYPE.CAGE_1 } };
        var caged = new Item { type = COOKIE_1, node = node };
        Assert.False(caged.Movable());
        Assert.True(caged.Matchable());
        // A marshmallow without a cage is movable in the table above, so the refusal here comes
        // from the cage and not from the kind.
        var marshmallow = new Item { type = MARSHMALLOW, node = node };
        Assert.False(marshmallow.Movable());
    }
}
