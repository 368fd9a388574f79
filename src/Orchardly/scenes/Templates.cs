namespace Orchardly;

/// <summary>
/// The object templates of the play field, registered under their catalogue paths: each is a
/// small factory that builds the node with its behaviour, its picture and its touch area.
/// Pictures are PNG files under content/Sprites.
/// </summary>
public static class Templates
{
    /// <summary>World size of a piece's picture; the cell is 0.96.</summary>
    public const float PieceSize = 0.86f;
    public const float CellSize = 0.96f;
    const float BorderLength = 1.24f, BorderThickness = 0.14f;

    // Draw order inside the layers.
    public const int FloorOrder = 0, BorderOrder = 1, WaffleOrder = 2, BoxOrder = 3;
    public const int PieceOrder = 0, CageOrder = 5;

    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(Configure.NodeTemplate(), () =>
        {
            var o = new GameObject("Node");
            o.AddComponent<Node>();
            return o;
        });

        RegisterTile(resources, Configure.LightTileTemplate(), "Sprites/Tiles/light_tile");
        RegisterTile(resources, Configure.DarkTileTemplate(), "Sprites/Tiles/dark_tile");
        RegisterTile(resources, Configure.NoneTileTemplate(), null); // a cell with no floor shows nothing

        foreach (var name in BorderNames("top")) RegisterBorder(resources, Configure.TileBorderTop(), name, horizontal: true);
        foreach (var name in BorderNames("bottom")) RegisterBorder(resources, Configure.TileBorderBottom(), name, horizontal: true);
        foreach (var name in BorderNames("left")) RegisterBorder(resources, Configure.TileBorderLeft(), name, horizontal: false);
        foreach (var name in BorderNames("right")) RegisterBorder(resources, Configure.TileBorderRight(), name, horizontal: false);

        for (int n = 1; n <= 3; n++)
        {
            string sprite = "Sprites/Items/waffle_" + n;
            resources.RegisterTemplate("Prefabs/Items/waffle_" + n, () =>
            {
                var o = Picture("Waffle", sprite, new Vector2(CellSize, CellSize), SortingLayers.Tiles, WaffleOrder);
                o.AddComponent<Waffle>();
                return o;
            }, sprite);
        }

        resources.RegisterTemplate(Configure.Mask(), () =>
        {
            var o = new GameObject("Mask");
            o.AddComponent<SpriteMask>().size = new Vector2(CellSize, CellSize);
            return o;
        });

        resources.RegisterTemplate(Configure.Cage1(), () =>
        {
            var o = Picture("Cage", "Sprites/Items/cage_1", new Vector2(CellSize, CellSize), SortingLayers.Items, CageOrder);
            o.AddComponent<Cage>();
            return o;
        }, "Sprites/Items/cage_1");

        resources.RegisterTemplate(Configure.CollectibleBox(), () =>
            Picture("Box", "Sprites/Items/collectible_box", new Vector2(CellSize, CellSize / 2), SortingLayers.Tiles, BoxOrder),
            "Sprites/Items/collectible_box");

        // Every kind that can be a piece.
        foreach (ITEM_TYPE type in Enum.GetValues<ITEM_TYPE>())
        {
            var path = Configure.ItemTemplate(type);
            if (path == null) continue;
            string sprite = "Sprites/" + path["Prefabs/".Length..];
            resources.RegisterTemplate(path, () =>
            {
                var o = Picture("Item", sprite, new Vector2(PieceSize, PieceSize), SortingLayers.Items, PieceOrder);
                o.GetComponent<SpriteRenderer>()!.masked = true;
                o.AddComponent<BoxCollider2D>().size = new Vector2(CellSize, CellSize);
                o.AddComponent<Item>();
                return o;
            }, sprite);
        }

        // Colourless pictures for goal icons and collect flights.
        foreach (var path in new[] { Configure.GingerbreadGeneric(), Configure.RockCandyGeneric(), Configure.ColumnRowBreaker(), Configure.GenericBombBreaker(), Configure.GenericXBreaker() })
        {
            string sprite = "Sprites/" + path["Prefabs/".Length..];
            resources.RegisterTemplate(path, () => Picture("Icon", sprite, new Vector2(PieceSize, PieceSize), SortingLayers.Items, PieceOrder), sprite);
        }
    }

    /// <summary>The nine border piece names of a side, as the floor picks them.</summary>
    public static IEnumerable<string> BorderNames(string side)
    {
        var (a, b) = side is "top" or "bottom" ? ("left", "right") : ("top", "bottom");
        foreach (var first in new[] { a + "_bevel_", side + "_", a + "_corner_" })
            foreach (var last in new[] { b + "_bevel", side, b + "_corner" })
                yield return side + "_" + first + last;
    }

    static void RegisterTile(Resources resources, string path, string? sprite)
    {
        resources.RegisterTemplate(path, () =>
        {
            var o = sprite == null
                ? new GameObject("Tile")
                : Picture("Tile", sprite, new Vector2(CellSize, CellSize), SortingLayers.Tiles, FloorOrder);
            o.AddComponent<Tile>();
            return o;
        }, sprite);
    }

    static void RegisterBorder(Resources resources, string folder, string name, bool horizontal)
    {
        string sprite = "Sprites/Tiles/Borders/" + name;
        var size = horizontal ? new Vector2(BorderLength, BorderThickness) : new Vector2(BorderThickness, BorderLength);
        resources.RegisterTemplate(folder + name, () => Picture(name, sprite, size, SortingLayers.Tiles, BorderOrder), sprite);
    }

    static GameObject Picture(string name, string sprite, Vector2 size, string layer, int order)
    {
        var o = new GameObject(name) { sortingLayer = layer, sortingOrder = order };
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        return o;
    }
}
