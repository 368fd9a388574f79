/*
 * Builds the board from the level record and answers questions about where its cells are.
 * GenerateBoard first fills the shared nodes list, then runs one pass per layer; each pass finds
 * its level data through the cell's order and hangs the objects it makes under that cell. Tiles
 * come before borders, because the border pass calls into each cell's tile. Afterwards GetNode and
 * NodeLocalPosition turn a row and column into a cell or a position, and the hint search leans on
 * GetNode for its neighbours.
 */
namespace Orchardly;

// The grid: cells addressed by row i (0 at the top) and column j (0 at the left), numbered
// row by row; 0.96 world units apart and centred on (0, −1).
public sealed partial class Board
{
    const float Pitch = 0.96f;
    /// <summary>
    /// Puts a box's centre 0.76 below its cell's centre, which is 0.28 past the cell's lower edge
    /// (half the pitch is 0.48).
    /// </summary>
    static readonly Vector3 BoxOffset = new(0, -0.76f, 0);

    // The grid's size, read from the level when the grid is built; it never changes after.
    int rows = -1, columns = -1;
    /// <summary>
    /// A value of -1 means the grid is not built yet; until then the size comes straight from the
    /// current level.
    /// </summary>
    int Rows => rows >= 0 ? rows : LevelLoader.instance.row;
    int Columns => columns >= 0 ? columns : LevelLoader.instance.column;

    /// <summary>Builds the whole grid from the level record.</summary>
    public void GenerateBoard()
    {
        var level = LevelLoader.instance;
        rows = level.row;
        columns = level.column;
        for (int i = 0; i < level.row; i++)
        {
            for (int j = 0; j < level.column; j++)
            {
                var cell = GameObject.Instantiate(Configure.NodeTemplate());
                // The cell object gets no grid position here; the layer objects under it carry the
                // offset in their own localPosition.
                cell.SetParent(gameObject, keepWorldPosition: false);
                cell.name = NodeName(NodeOrder(i, j));
                var node = cell.GetComponent<Node>()!;
                node.board = this;
                node.i = i;
                node.j = j;
                // Appending row by row makes a cell's index in nodes equal to its NodeOrder.
                // GetNode depends on this, so the two loops must not be swapped.
                nodes.Add(node);
            }
        }
        GenerateTileLayer();
        GenerateTileBorder();
        GenerateWaffleLayer();
        GenerateItemLayer();
        GenerateCageLayer();
        GenerateCollectibleBoxByColumn();
        GenerateCollectibleBoxByNode();
    }

    public void GenerateTileLayer()
    {
        var level = LevelLoader.instance;
        foreach (var node in nodes)
        {
            var kind = level.tileLayerData[node.OrderOnBoard()];
            // Every kind without a floor, PASS_THROUGH included, still gets a tile object, so
            // node.tile is set for each cell before the border pass uses it.
            string template = kind switch
            {
                TILE_TYPE.LIGHT_TILE => Configure.LightTileTemplate(),
                TILE_TYPE.DARD_TILE => Configure.DarkTileTemplate(),
                _ => Configure.NoneTileTemplate(),
            };
            var obj = PlaceUnder(node, template, "Tile");
            var tile = obj.GetComponent<Tile>()!;
            tile.type = kind;
            tile.node = node;
            node.tile = tile;
            // A cell pieces fall through has no floor, but it shows the way down so that it
            // does not read as a hole.
            if (kind == TILE_TYPE.PASS_THROUGH) PlaceUnder(node, Configure.PassThroughTrailTemplate(), "Trail");
        }
    }

    public void GenerateTileBorder()
    {
        foreach (var node in nodes) node.tile.SetBorder();
    }

    public void GenerateWaffleLayer()
    {
        var level = LevelLoader.instance;
        foreach (var node in nodes)
        {
            var kind = level.waffleLayerData[node.OrderOnBoard()];
            string? template = kind switch
            {
                WAFFLE_TYPE.WAFFLE_1 => Configure.Waffle1(),
                WAFFLE_TYPE.WAFFLE_2 => Configure.Waffle2(),
                WAFFLE_TYPE.WAFFLE_3 => Configure.Waffle3(),
                _ => null,
            };
            if (template == null) continue;
            var waffle = PlaceUnder(node, template, "Waffle").GetComponent<Waffle>()!;
            waffle.type = kind;
            waffle.node = node;
            node.waffle = waffle;
        }
    }

    public void GenerateItemLayer()
    {
        var level = LevelLoader.instance;
        foreach (var node in nodes)
        {
            // A skipped cell gets neither piece nor mask, and its entry in the level data is
            // simply passed over, as the index is the cell's order.
            if (!node.CanStoreItem()) continue;
            node.GenerateItem(level.itemLayerData[node.OrderOnBoard()]);
            PlaceUnder(node, Configure.Mask(), "Mask");
        }
    }

    public void GenerateCageLayer()
    {
        var level = LevelLoader.instance;
        foreach (var node in nodes)
        {
            var kind = level.cageLayerData[node.OrderOnBoard()];
            if (kind != CAGE_TYPE.CAGE_1) continue;
            var cage = PlaceUnder(node, Configure.Cage1(), "Cage").GetComponent<Cage>()!;
            cage.type = kind;
            cage.node = node;
            node.cage = cage;
        }
    }

    public void GenerateCollectibleBoxByColumn()
    {
        if (!HasCollectibleGoal()) return;
        foreach (int c in LevelLoader.instance.collectibleCollectColumnMarkers)
        {
            // The markers are column numbers and the box goes to the bottom row; a marker outside
            // the grid gives null and is ignored.
            var node = GetNode(Rows - 1, c);
            if (node != null && node.CanStoreItem()) MakeBox(node);
        }
    }

    public void GenerateCollectibleBoxByNode()
    {
        if (!HasCollectibleGoal()) return;
        var markers = LevelLoader.instance.collectibleCollectNodeMarkers;
        // These markers are cell orders: with 9 columns, 20 means row 2, column 2.
        foreach (var node in nodes)
            if (markers.Contains(node.OrderOnBoard())) MakeBox(node);
    }

    static bool HasCollectibleGoal()
    {
        var l = LevelLoader.instance;
        return l.target1Type == TARGET_TYPE.COLLECTIBLE || l.target2Type == TARGET_TYPE.COLLECTIBLE
            || l.target3Type == TARGET_TYPE.COLLECTIBLE || l.target4Type == TARGET_TYPE.COLLECTIBLE;
    }

    void MakeBox(Node node)
    {
        var box = GameObject.Instantiate(Configure.CollectibleBox());
        box.SetParent(node.gameObject, keepWorldPosition: true);
        box.name = "Box";
        box.localPosition = NodeLocalPosition(node.i, node.j) + BoxOffset;
    }

    /// <summary>Creates a layer object under a cell, at the cell's position.</summary>
    GameObject PlaceUnder(Node node, string template, string objectName)
    {
        var obj = GameObject.Instantiate(template);
        obj.SetParent(node.gameObject, keepWorldPosition: true);
        obj.name = objectName;
        // Set after the parenting, since it is relative to the parent and replaces the position
        // that SetParent kept.
        obj.localPosition = NodeLocalPosition(node.i, node.j);
        return obj;
    }

    // ------------------------------------------------------------------ addressing and geometry

    public int NodeOrder(int i, int j) => Columns * i + j;

    // The cells' names, made once for the whole program rather than for every board.
    static readonly string?[] nodeNames = new string?[1024];

    /// <summary>
    /// The cast turns a negative order into a huge number, so one comparison covers both ends;
    /// orders from 1024 up get a fresh string each time.
    /// </summary>
    static string NodeName(int order)
        => (uint)order < (uint)nodeNames.Length ? nodeNames[order] ??= "Node " + order : "Node " + order;

    public Node? GetNode(int row, int column)
    {
        if (row < 0 || column < 0 || row >= Rows || column >= Columns) return null;
        int order = NodeOrder(row, column);
        // Null also covers a cell inside the level's size that has not been added to nodes yet.
        return order < nodes.Count ? nodes[order] : null;
    }

    public float NodeSize() => Pitch;

    /// <summary>
    /// Half a pitch per step centres the grid, so 0.48 must follow Pitch. A 9 by 9 grid starts at
    /// (-3.84, 2.84) and its last column is at x = 3.84.
    /// </summary>
    public Vector3 CalculateFirstNodePosition()
        => new(-0.48f * (Columns - 1), 0.48f * (Rows - 1) - 1f, 0f);

    public Vector3 NodeLocalPosition(int i, int j)
    {
        // Zero stands for "not worked out yet"; no whole number of rows makes y zero, so it can't
        // clash with a real result.
        if (firstNodePosition == Vector3.Zero) firstNodePosition = CalculateFirstNodePosition();
        return new Vector3(firstNodePosition.X + Pitch * j, firstNodePosition.Y - Pitch * i, 0f);
    }

    /// <summary>Walking down column j from row i, the world position of the first piece; zero when there is none.</summary>
    public Vector3 ColumnFirstItemPosition(int i, int j)
    {
        for (int k = i; k < Rows; k++)
        {
            var node = GetNode(k, j);
            if (node?.item != null) return node.item.gameObject.position;
        }
        return Vector3.Zero;
    }

    /// <summary>One entry per cell in order, the cell's piece or null.</summary>
    public List<Item?> GetListItems()
    {
        // Empty cells keep their null entry so that indexes still match the cell orders; callers
        // must skip the nulls, as NoMoveRegenerate does.
        var list = new List<Item?>(nodes.Count);
        foreach (var node in nodes) list.Add(node.item);
        return list;
    }
}
