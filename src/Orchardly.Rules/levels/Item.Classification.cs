namespace Orchardly;

// What a piece is: predicates and conversions by kind. The arithmetic of the ITEM_TYPE numbering
// does the work: colour c has its plain cookie at 4c − 1 and its column, row and bomb breakers
// right after; X breakers are 47 + c.
public partial class Item
{
    /// <summary>Can be swapped and can fall: not chocolate, not rock candy, not under a cage.</summary>
    public bool Movable()
    {
        if (IsChocolate() || IsRockCandy()) return false;
        if (node != null && node.cage != null && node.cage.type == CAGE_TYPE.CAGE_1) return false;
        return true;
    }

    /// <summary>Takes part in colour matches.</summary>
    public bool Matchable()
    {
        if (type == ITEM_TYPE.COOKIE_RAINBOW || IsMarshmallow() || IsChocolate() || IsRockCandy() || IsCollectible()) return false;
        return true;
    }

    /// <summary>Can be destroyed by blasts and boosters; collectibles only leave through their exits.</summary>
    public bool Destroyable() => !IsCollectible();

    /// <summary>A plain cookie (breakers do not count).</summary>
    public bool IsCookie() => IsPlainCookie(type);

    public bool IsCollectible() => type >= ITEM_TYPE.COLLECTIBLE_1 && type <= ITEM_TYPE.COLLECTIBLE_20;
    public bool IsGingerbread() => type >= ITEM_TYPE.GINGERBREAD_1 && type <= ITEM_TYPE.GINGERBREAD_6;
    public bool IsMarshmallow() => type == ITEM_TYPE.MARSHMALLOW;
    public bool IsChocolate() => type >= ITEM_TYPE.CHOCOLATE_1_LAYER && type <= ITEM_TYPE.CHOCOLATE_6_LAYER;
    public bool IsRockCandy() => type >= ITEM_TYPE.ROCK_CANDY_1 && type <= ITEM_TYPE.ROCK_CANDY_6;

    /// <summary>The kind the level file placed on this piece's cell, placeholders included.</summary>
    public ITEM_TYPE OriginCookieType()
    {
        var level = LevelLoader.instance;
        int order = node.i * level.column + node.j;
        return level.itemLayerData[order];
    }

    public bool IsBombBreaker(ITEM_TYPE check) => InColourBlock(check, out _, out int slot) && slot == 3;
    public bool IsColumnBreaker(ITEM_TYPE check) => InColourBlock(check, out _, out int slot) && slot == 1;
    public bool IsRowBreaker(ITEM_TYPE check) => InColourBlock(check, out _, out int slot) && slot == 2;
    public bool IsXBreaker(ITEM_TYPE check) => check >= ITEM_TYPE.COOKIE_1_X_BREAKER && check <= ITEM_TYPE.COOKIE_6_X_BREAKER;

    /// <summary>Column, row, bomb or X breaker; the rainbow is not a breaker in this sense.</summary>
    public bool IsBreaker(ITEM_TYPE check) => IsXBreaker(check) || (InColourBlock(check, out _, out int slot) && slot != 0);

    public ITEM_TYPE GetBombBreaker(ITEM_TYPE check) => FamilyColour(check) is int c and > 0 ? (ITEM_TYPE)(4 * c + 2) : ITEM_TYPE.NONE;
    public ITEM_TYPE GetXBreaker(ITEM_TYPE check) => FamilyColour(check) is int c and > 0 ? (ITEM_TYPE)(47 + c) : ITEM_TYPE.NONE;
    public ITEM_TYPE GetColumnBreaker(ITEM_TYPE check) => FamilyColour(check) is int c and > 0 ? (ITEM_TYPE)(4 * c) : ITEM_TYPE.NONE;
    public ITEM_TYPE GetRowBreaker(ITEM_TYPE check) => FamilyColour(check) is int c and > 0 ? (ITEM_TYPE)(4 * c + 1) : ITEM_TYPE.NONE;
    public ITEM_TYPE GetCookie(ITEM_TYPE check) => FamilyColour(check) is int c and > 0 ? (ITEM_TYPE)(4 * c - 1) : ITEM_TYPE.NONE;

    /// <summary>
    /// The row breaker of check's colour for a mostly horizontal <paramref name="direction"/>,
    /// otherwise (vertical, or equal magnitudes) its column breaker.
    /// </summary>
    public ITEM_TYPE GetColRowBreaker(ITEM_TYPE check, Vector3 direction)
        => MathF.Abs(direction.X) > MathF.Abs(direction.Y) ? GetRowBreaker(check) : GetColumnBreaker(check);

    // ------------------------------------------------------------------ numbering helpers

    internal static bool IsPlainCookie(ITEM_TYPE t) => InColourBlock(t, out _, out int slot) && slot == 0;

    /// <summary>For 3 … 26: the colour (1 … 6) and the place in its block (0 plain, 1 column, 2 row, 3 bomb).</summary>
    internal static bool InColourBlock(ITEM_TYPE t, out int colour, out int slot)
    {
        int v = (int)t;
        if (v < 3 || v > 26) { colour = 0; slot = -1; return false; }
        colour = (v + 1) / 4;
        slot = (v + 1) % 4;
        return true;
    }

    /// <summary>The colour of a member of the colour family (cookies, breakers, X breakers); 0 otherwise.</summary>
    internal static int FamilyColour(ITEM_TYPE t)
    {
        int v = (int)t;
        if (v >= 3 && v <= 26) return (v + 1) / 4;
        if (v >= 48 && v <= 53) return v - 47;
        return 0;
    }

    /// <summary>The colour number a piece of this kind carries when created; -1 for kinds never created.</summary>
    public static int ColourOf(ITEM_TYPE t)
    {
        int v = (int)t;
        if (v >= 3 && v <= 26) return (v + 1) / 4;
        if (v >= 48 && v <= 53) return v - 47;
        if (v >= 29 && v <= 34) return v - 28;
        if (v >= 42 && v <= 47) return v - 41;
        if (v >= 54 && v <= 73) return v - 53;
        if (t is ITEM_TYPE.COOKIE_RAINBOW or ITEM_TYPE.MARSHMALLOW || (v >= 35 && v <= 40)) return 0;
        return -1;
    }
}
