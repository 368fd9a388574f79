namespace Orchardly;

// Gravity and refill. After every wave of removals the board settles in one pass: straight
// falls, new pieces for the cells reachable from the top, diagonal slides into cells nothing can
// reach from straight above, and then every piece that is off its cell is animated there. The
// logical move happens at once; the animations follow and are counted in droppingItems.
public sealed partial class Board
{
    static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>Settles the board.</summary>
    public void Drop()
    {
        SetDropTargets();
        GenerateNewItems(true, Vector3.Zero);
        Move();
        DropItems();
    }

    /// <summary>Straight falls, logical only: every movable piece ends on the lowest free cell of its column segment.</summary>
    public void SetDropTargets()
    {
        int rows = Rows, columns = Columns;
        for (int j = 0; j < columns; j++)
        {
            for (int i = rows - 1; i >= 0; i--)
            {
                var cell = GetNode(i, j);
                var piece = cell?.item;
                if (cell == null || piece == null || !piece.Movable()) continue;
                var below = cell.BottomNeighbor();
                if (below == null || !below.CanGoThrough()) continue;
                var target = below;
                if (below.item != null) continue;
                for (int k = i + 2; k < rows; k++)
                {
                    var n = GetNode(k, j)!;
                    if (!n.CanGoThrough()) break;
                    if (n.item != null && !n.item.Movable()) break;
                    if (n.item == null && n.CanStoreItem()) target = n;
                }
                if (target.item != null || !target.CanStoreItem()) continue;
                target.item = piece;
                piece.gameObject.SetParent(target.gameObject, keepWorldPosition: true);
                piece.node = target;
                cell.item = null;
            }
        }
    }

    /// <summary>
    /// Creates pieces in the empty cells that can be reached from the top. With
    /// <paramref name="IsDrop"/> they start above and fall in: stacked one cell apart above the
    /// column's first cell that is not pass-through, or, when <paramref name="pos"/> is set, one
    /// cell above it.
    /// </summary>
    public void GenerateNewItems(bool IsDrop, Vector3 pos)
    {
        int rows = Rows, columns = Columns;
        bool marshmallowMade = false;
        var generateMarkers = LevelLoader.instance.collectibleGenerateMarkers;
        var random = host.random;
        for (int j = 0; j < columns; j++)
        {
            int m = -1;
            for (int i = rows - 1; i >= 0; i--)
            {
                var cell = GetNode(i, j);
                if (cell == null || cell.item != null || !cell.CanGenerateNewItem()) continue;

                Vector3 spawn;
                if (pos != Vector3.Zero) spawn = pos + Pitch * Up;
                else
                {
                    if (m < 0) m = i;
                    int t = 0;
                    while (t < rows && GetNode(t, j)!.tile.type == TILE_TYPE.PASS_THROUGH) t++;
                    spawn = NodeLocalPosition(i, j) + (m + 1 - t) * Pitch * Up;
                }

                List<ITEM_TYPE>? owed = i == 0 && (generateMarkers.Count == 0 || generateMarkers.Contains(j)) && OwedCollectibles(owedScratch) ? owedScratch : null;
                bool marshmallow = CheckGenerateMarshmallow();
                var kind = ITEM_TYPE.COOKIE_RAMDOM;
                if (owed != null && owed.Count > 0 && random.Range(0, 2) == 1) kind = owed[random.Range(0, owed.Count)];
                else if (marshmallow && !marshmallowMade && random.Range(0, 2) == 1)
                {
                    kind = ITEM_TYPE.MARSHMALLOW;
                    marshmallowMade = true;
                }
                cell.GenerateItem(kind);
                var piece = cell.item;
                if (piece == null) continue;
                piece.gameObject.position = IsDrop ? spawn : NodeLocalPosition(i, j);
            }
        }
    }

    /// <summary>Diagonal slides into cells nothing reaches from above, each followed by a straight fall and refill.</summary>
    public void Move()
    {
        int rows = Rows, columns = Columns;
        for (int i = rows - 1; i >= 0; i--)
        {
            for (int j = 0; j < columns; j++)
            {
                var x = GetNode(i, j);
                if (x == null || x.item != null || !x.CanStoreItem()) continue;
                var source = x.GetSourceNode();
                if (source == null || source.item == null) continue;

                var q = ColumnFirstItemPosition(0, source.j);
                var path = movePath;
                path.Clear();
                x.AddMovePath(path);
                path.Add(NodeLocalPosition(source.i, source.j));
                path.Reverse();

                var piece = source.item;
                x.item = piece;
                piece.gameObject.SetParent(x.gameObject, keepWorldPosition: true);
                piece.node = x;
                source.item = null;
                if (path.Count >= 2)
                {
                    piece.dropPath.Clear();
                    piece.dropPath.AddRange(path);
                }

                SetDropTargets();
                GenerateNewItems(true, q);
            }
        }
    }

    // The waypoints of one slide, copied into the piece that slides.
    readonly List<Vector3> movePath = new();

    /// <summary>Starts the fall of every piece, column by column from the left, bottom row first.</summary>
    public void DropItems()
    {
        int rows = Rows, columns = Columns;
        for (int j = 0; j < columns; j++)
            for (int i = rows - 1; i >= 0; i--)
                GetNode(i, j)?.item?.Drop();
    }
}

public sealed partial class Node
{
    /// <summary>A storable cell with nothing but passable cells and movable pieces above it.</summary>
    public bool CanGenerateNewItem()
    {
        if (!CanStoreItem()) return false;
        for (int k = i - 1; k >= 0; k--)
        {
            var n = board.GetNode(k, j)!;
            if (!n.CanGoThrough()) return false;
            if (n.item != null && !n.item.Movable()) return false;
        }
        return true;
    }

    bool EmptyAndPassable() => item == null && CanGoThrough();

    /// <summary>The cell holding the piece that can slide into this one: above (through empty cells), then upper left, then upper right.</summary>
    public Node? GetSourceNode()
    {
        var above = TopNeighbor();
        if (above != null && above.EmptyAndPassable())
        {
            var s = above.GetSourceNode();
            if (s != null) return s;
        }
        var upperLeft = TopLeftNeighbor();
        if (upperLeft != null)
        {
            if (upperLeft.EmptyAndPassable())
            {
                var s = upperLeft.GetSourceNode();
                if (s != null) return s;
            }
            else if (upperLeft.item != null && upperLeft.item.Movable()) return upperLeft;
        }
        var upperRight = TopRightNeighbor();
        if (upperRight != null)
        {
            if (upperRight.EmptyAndPassable()) return upperRight.GetSourceNode();
            if (upperRight.item != null && upperRight.item.Movable()) return upperRight;
        }
        return null;
    }

    /// <summary>Positions from this cell up towards its source, this cell first, the source's own cell left out.</summary>
    public List<Vector3> GetMovePath()
    {
        var path = new List<Vector3>();
        AddMovePath(path);
        return path;
    }

    /// <summary>Appends what <see cref="GetMovePath"/> gives to <paramref name="path"/>.</summary>
    internal void AddMovePath(List<Vector3> path)
    {
        path.Add(board.NodeLocalPosition(i, j));
        var above = TopNeighbor();
        if (above != null && above.EmptyAndPassable() && above.GetSourceNode() != null)
        {
            above.AddMovePath(path);
            return;
        }
        var upperLeft = TopLeftNeighbor();
        if (upperLeft != null)
        {
            if (upperLeft.EmptyAndPassable() && upperLeft.GetSourceNode() != null)
            {
                upperLeft.AddMovePath(path);
                return;
            }
            if (upperLeft.item != null && upperLeft.item.Movable()) return;
        }
        var upperRight = TopRightNeighbor();
        if (upperRight != null && upperRight.EmptyAndPassable() && upperRight.GetSourceNode() != null)
            upperRight.AddMovePath(path);
    }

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
        var obj = host.resources.Reuse(template);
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

public sealed partial class Item
{
    const float Pitch = 0.96f;

    /// <summary>Starts the fall to this piece's cell (along its path when it slides), timed by the height fallen.</summary>
    public void Drop()
    {
        if (dropping) return;
        float perCell = Configure.instance.dropTime;
        var at = gameObject.position;
        if (HasDropPath)
        {
            dropping = true;
            board.droppingItems++;
            while (at.Y > dropPath[0].Y + 0.1f) dropPath.Insert(0, dropPath[0] + new Vector3(0, Pitch, 0));
            float time = (at.Y - dropPath[^1].Y) / Pitch * perCell;
            Tween.MovePath(gameObject, dropPath, time).OnStart(StartDrop, this).OnComplete(CompleteDrop, this);
            return;
        }
        var target = board.NodeLocalPosition(node.i, node.j);
        if (MathF.Abs(at.X - target.X) <= 0.1f && MathF.Abs(at.Y - target.Y) <= 0.1f) return;
        dropping = true;
        board.droppingItems++;
        Tween.MoveTo(gameObject, target, (at.Y - target.Y) / Pitch * perCell).OnStart(StartDrop, this).OnComplete(CompleteDrop, this);
    }

    // Shared callbacks taking the piece: no delegate is made for each fall.
    static readonly Action<object> StartDrop = static p => ((Item)p).OnStartDrop();
    static readonly Action<object> CompleteDrop = static p => ((Item)p).OnCompleteDrop();

    public void OnStartDrop() { }

    public void OnCompleteDrop()
    {
        if (!dropping) return;
        board.outlet.Sound(BoardSound.Drop);
        path?.Clear();
        board.droppingItems--;
        dropping = false;
    }

    /// <summary>
    /// Gives the piece a new plain-cookie colour from the level's colours that differs from
    /// <paramref name="except"/> and from the pieces above, left and right of it where possible.
    /// </summary>
    public void GenerateColor(int except)
    {
        var colours = LevelLoader.instance.usingColors;
        var candidates = new List<int>(colours.Count);
        var above = node.TopNeighbor()?.item;
        var left = node.LeftNeighbor()?.item;
        var right = node.RightNeighbor()?.item;
        foreach (int c in colours)
        {
            if (c == except) continue;
            if (above != null && above.color == c) continue;
            if (left != null && left.color == c) continue;
            if (right != null && right.color == c) continue;
            candidates.Add(c);
        }
        var random = host.random;
        int result = colours[random.Range(0, colours.Count)];
        if (candidates.Count > 0) result = candidates[random.Range(0, candidates.Count)];
        if (result == except)
        {
            // Only possible when no colour was free of the neighbours: any other colour of the
            // level still breaks the line; a one-colour level has no other to give.
            foreach (int c in colours)
                if (c != except) { result = c; break; }
        }
        color = result;
        ChangeSpriteAndType(result);
    }

    /// <summary>Turns the piece into the plain cookie of <paramref name="itemColor"/> (1 to 6); its colour number is the caller's to set.</summary>
    public void ChangeSpriteAndType(int itemColor)
    {
        if (itemColor < 1 || itemColor > 6) return;
        type = (ITEM_TYPE)(4 * itemColor - 1);
        SetPicture(Configure.CookieOfColour(itemColor));
    }

    /// <summary>Marks a plain cookie to leave its colour's column (draw 0) or row (draw 1) breaker.</summary>
    public void SetRandomNextType()
    {
        int draw = host.random.Range(0, 2);
        if (!IsCookie()) return;
        next = draw == 0 ? GetColumnBreaker(type) : GetRowBreaker(type);
    }
}
