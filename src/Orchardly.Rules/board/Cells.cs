namespace Orchardly;

/// <summary>One cell of the grid, with the layers that hang under it.</summary>
public sealed partial class Node : Behaviour
{
    public Board board = null!;
    /// <summary>Floor; every cell has one once the grid is built.</summary>
    public Tile tile = null!;
    public Waffle? waffle;
    public Item? item;
    public Cage? cage;
    /// <summary>Highlight of a cell chosen for the oven booster.</summary>
    public GameObject? ovenActive;
    public int i;
    public int j;

    public Node? LeftNeighbor() => board.GetNode(i, j - 1);
    public Node? RightNeighbor() => board.GetNode(i, j + 1);
    public Node? TopNeighbor() => board.GetNode(i - 1, j);
    public Node? BottomNeighbor() => board.GetNode(i + 1, j);
    public Node? TopLeftNeighbor() => board.GetNode(i - 1, j - 1);
    public Node? TopRightNeighbor() => board.GetNode(i - 1, j + 1);
    public Node? BottomLeftNeighbor() => board.GetNode(i + 1, j - 1);
    public Node? BottomRightNeighbor() => board.GetNode(i + 1, j + 1);

    public int OrderOnBoard() => board.NodeOrder(i, j);

    /// <summary>A floored cell: only these ever hold a piece.</summary>
    public bool CanStoreItem() => tile != null && (tile.type == TILE_TYPE.LIGHT_TILE || tile.type == TILE_TYPE.DARD_TILE);

    /// <summary>Falling pieces can pass: pass-through and floored cells.</summary>
    public bool CanGoThrough() => tile != null && tile.type != TILE_TYPE.NONE;

    public override string ToString() => $"Node({i},{j})";
}

/// <summary>The floor of a cell, with the border pieces where the floor ends.</summary>
public sealed class Tile : Behaviour
{
    public TILE_TYPE type;
    public Node node = null!;
    /// <summary>Distance from the tile's centre at which its border pieces sit.</summary>
    public float borderPosition = 0.55f;

    public bool NoTile() => type == TILE_TYPE.NONE || type == TILE_TYPE.PASS_THROUGH;

    /// <summary>A floored neighbour.</summary>
    public bool TileNode(Node? check) => check != null && check.tile != null
        && (check.tile.type == TILE_TYPE.LIGHT_TILE || check.tile.type == TILE_TYPE.DARD_TILE);

    public void SetBorder()
    {
        SetBorderTop();
        SetBorderBottom();
        SetBorderLeft();
        SetBorderRight();
    }

    // Each side picks one of nine pieces from what lies beside and diagonally beyond it:
    // a floored diagonal gives a bevel, a floored neighbour along the side a straight run,
    // otherwise an outer corner.

    public void SetBorderTop()
    {
        if (!Floored() || TileNode(node.TopNeighbor())) return;
        string first = TileNode(node.TopLeftNeighbor()) ? "left_bevel_" : TileNode(node.LeftNeighbor()) ? "top_" : "left_corner_";
        string last = TileNode(node.TopRightNeighbor()) ? "right_bevel" : TileNode(node.RightNeighbor()) ? "top" : "right_corner";
        MakeBorder(Configure.TileBorderTop(), "top_" + first + last, new Vector3(0, borderPosition, 0));
    }

    public void SetBorderBottom()
    {
        if (!Floored() || TileNode(node.BottomNeighbor())) return;
        string first = TileNode(node.BottomLeftNeighbor()) ? "left_bevel_" : TileNode(node.LeftNeighbor()) ? "bottom_" : "left_corner_";
        string last = TileNode(node.BottomRightNeighbor()) ? "right_bevel" : TileNode(node.RightNeighbor()) ? "bottom" : "right_corner";
        MakeBorder(Configure.TileBorderBottom(), "bottom_" + first + last, new Vector3(0, -borderPosition, 0));
    }

    public void SetBorderLeft()
    {
        if (!Floored() || TileNode(node.LeftNeighbor())) return;
        string first = TileNode(node.TopLeftNeighbor()) ? "top_bevel_" : TileNode(node.TopNeighbor()) ? "left_" : "top_corner_";
        string last = TileNode(node.BottomLeftNeighbor()) ? "bottom_bevel" : TileNode(node.BottomNeighbor()) ? "left" : "bottom_corner";
        MakeBorder(Configure.TileBorderLeft(), "left_" + first + last, new Vector3(-borderPosition, 0, 0));
    }

    public void SetBorderRight()
    {
        if (!Floored() || TileNode(node.RightNeighbor())) return;
        string first = TileNode(node.TopRightNeighbor()) ? "top_bevel_" : TileNode(node.TopNeighbor()) ? "right_" : "top_corner_";
        string last = TileNode(node.BottomRightNeighbor()) ? "bottom_bevel" : TileNode(node.BottomNeighbor()) ? "right" : "bottom_corner";
        MakeBorder(Configure.TileBorderRight(), "right_" + first + last, new Vector3(borderPosition, 0, 0));
    }

    bool Floored() => type == TILE_TYPE.LIGHT_TILE || type == TILE_TYPE.DARD_TILE;

    void MakeBorder(string folder, string pieceName, Vector3 offset)
    {
        var border = GameObject.Instantiate(folder + pieceName);
        border.name = pieceName;
        border.position = gameObject.position + offset;
        border.SetParent(gameObject, keepWorldPosition: true);
    }
}

/// <summary>Waffle layers under a piece.</summary>
public sealed partial class Waffle : Behaviour
{
    public WAFFLE_TYPE type;
    public Node node = null!;
}

/// <summary>A cage over a piece; a caged piece can not move.</summary>
public sealed class Cage : Behaviour
{
    public CAGE_TYPE type;
    public Node node = null!;
}
