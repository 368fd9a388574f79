namespace Orchardly;

// The piece factory of a cell: the level's placeholder kinds are resolved here, drawing the
// colour by the level's cookie weights.
public sealed partial class Node
{
    /// <summary>Creates a piece of <paramref name="type"/> in this cell; placeholders are resolved, NONE makes nothing.</summary>
    public void GenerateItem(ITEM_TYPE type)
    {
        switch (type)
        {
            case ITEM_TYPE.COOKIE_RAMDOM: GenerateRandomCookie(); break;
            case ITEM_TYPE.GINGERBREAD_RANDOM: GenerateRandomGingerbread(); break;
            case ITEM_TYPE.ROCK_CANDY_RANDOM: GenerateRandomRockCandy(); break;
            case ITEM_TYPE.NONE: break;
            default: InstantiateItem(type); break;
        }
    }

    public void GenerateRandomCookie() => InstantiateItem(LevelLoader.instance.RandomCookie());

    /// <summary>The gingerbread of a colour drawn by the cookie weights (not the gingerbread weights).</summary>
    public void GenerateRandomGingerbread()
    {
        int colour = Item.FamilyColour(LevelLoader.instance.RandomCookie());
        InstantiateItem((ITEM_TYPE)(28 + colour));
    }

    public void GenerateRandomRockCandy()
    {
        int colour = Item.FamilyColour(LevelLoader.instance.RandomCookie());
        InstantiateItem((ITEM_TYPE)(41 + colour));
    }

    /// <summary>
    /// Creates the piece object from its template, links it to this cell (replacing whatever
    /// the cell held) and returns it; null for kinds that have no template.
    /// </summary>
    public Item? InstantiateItem(ITEM_TYPE type)
    {
        var template = Configure.ItemTemplate(type);
        if (template == null) return null;
        var obj = GameObject.Instantiate(template);
        obj.SetParent(gameObject, keepWorldPosition: true);
        obj.name = "Item";
        obj.localPosition = board.NodeLocalPosition(i, j);
        var piece = obj.GetComponent<Item>()!;
        piece.node = this;
        piece.board = board;
        piece.type = type;
        piece.color = Item.ColourOf(type);
        item = piece;
        return piece;
    }
}
