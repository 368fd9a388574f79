namespace Orchardly;

/// <summary>
/// The board's cursor for the keyboard and the gamepad, on the board's object. The arrows move
/// it from cell to cell, passing over cells without floor and stopping at the board's edges;
/// Enter takes hold of the piece under it, and an arrow then swaps that piece with its neighbour
/// (Enter again lets go). With a booster armed, Enter touches the piece under the cursor. Keys
/// reach the board only while it waits for the player, unlocked, with moves left and nothing
/// holding the keys over it (a popup, a tutorial step that explains, an advert); the cursor may
/// still be moved to plan the next move meanwhile, and it is drawn faint.
/// A booster armed from the bar brings the focus back to the board, to aim it.
/// </summary>
public sealed class BoardCursor : Behaviour, IKeyNavigator
{
    Board board = null!;
    /// <summary>The cell under the cursor; -1 until the board is laid out.</summary>
    public int row = -1, column = -1;
    /// <summary>The piece taken hold of, waiting for the arrow that swaps it.</summary>
    public Item? picked { get; private set; }

    GameObject? ring;
    readonly UIImage[] edges = new UIImage[4], bands = new UIImage[4], pips = new UIImage[4];
    bool shown;
    double refusedAt = double.NegativeInfinity;

    static readonly Tint Ready = Tint.Rgb(255, 236, 110), Holding = Tint.Rgb(110, 255, 150),
        Armed = Tint.Rgb(255, 150, 60), Refused = Tint.Rgb(255, 80, 80), Edge = Tint.Rgb(50, 16, 44, 230);
    const float RefusalTime = 0.3f;

    protected internal override void Awake() => board = GetComponent<Board>()!;

    protected internal override void OnEnable() => KeyNavigators.Of(host).Add(this);
    protected internal override void OnDisable() => KeyNavigators.Of(host).Remove(this);

    /// <summary>True while a key may pick, swap or use a booster.</summary>
    public bool TakesKeys => board.WaitingForPlayer && board.moveLeft >= 1 && !Configure.instance.touchIsSwallowed && KeyboardFocus.Holder() == null;

    // ------------------------------------------------------------------ moving

    /// <summary>
    /// The cell an arrow leads to from (row, column): the next floored cell that way, or the same
    /// cell when there is none before the edge.
    /// </summary>
    public static (int row, int column) Step(Board board, int row, int column, NavKey key)
    {
        var (dr, dc) = Offset(key);
        if (dr == 0 && dc == 0) return (row, column);
        for (int r = row + dr, c = column + dc; board.GetNode(r, c) is Node n; r += dr, c += dc)
            if (n.CanStoreItem()) return (r, c);
        return (row, column);
    }

    static (int dr, int dc) Offset(NavKey key) => key switch
    {
        NavKey.Up => (-1, 0), NavKey.Down => (1, 0), NavKey.Left => (0, -1), NavKey.Right => (0, 1), _ => (0, 0),
    };

    static SWAP_DIRECTION Swap(NavKey key) => key switch
    {
        NavKey.Up => SWAP_DIRECTION.TOP, NavKey.Down => SWAP_DIRECTION.BOTTOM, NavKey.Left => SWAP_DIRECTION.LEFT, NavKey.Right => SWAP_DIRECTION.RIGHT, _ => SWAP_DIRECTION.NONE,
    };

    /// <summary>The floored cell nearest the middle of the board, where the cursor starts.</summary>
    public static (int row, int column) StartCell(Board board)
    {
        if (board.nodes.Count == 0) return (-1, -1);
        float mi = board.nodes.Max(n => n.i) / 2f, mj = board.nodes.Max(n => n.j) / 2f;
        var best = board.nodes.Where(n => n.CanStoreItem())
            .OrderBy(n => MathF.Abs(n.i - mi) + MathF.Abs(n.j - mj)).ThenBy(n => n.i).ThenBy(n => n.j).FirstOrDefault();
        return best == null ? (-1, -1) : (best.i, best.j);
    }

    void Place()
    {
        if (row >= 0 || board.nodes.Count == 0) return;
        (row, column) = StartCell(board);
    }

    // ------------------------------------------------------------------ keys

    public bool IsStop => true;

    // The grid is centred one unit below the board's origin.
    public Vector3 StopPlace => ToCanvas(board.gameObject.position + new Vector3(0, -1f, 0));

    public Pressable? StartButton() => null;

    public Pressable? Arrow(Pressable from, NavKey key) => null;

    public void Reveal(Pressable button) { }

    /// <summary>A tutorial's swap step: the cursor starts on the piece to move, letting go of any other.</summary>
    public void Aim(int cell)
    {
        int width = LevelLoader.instance.column;
        if (width <= 0 || board.GetNode(cell / width, cell % width) is not { } node || !node.CanStoreItem()) return;
        (row, column) = (node.i, node.j);
        picked = null;
    }

    public void Key(NavKey key)
    {
        Place();
        if (row < 0) return;
        if (picked != null && (!picked.alive || !TakesKeys)) picked = null;
        if (key == NavKey.Confirm)
        {
            Confirm();
            return;
        }
        if (picked != null)
        {
            SwapPicked(key);
            return;
        }
        var to = Step(board, row, column, key);
        if (to == (row, column)) Refuse();
        (row, column) = to;
    }

    void Confirm()
    {
        if (!TakesKeys)
        {
            Refuse();
            return;
        }
        var piece = board.GetNode(row, column)?.item;
        if (board.booster != BOOSTER_TYPE.NONE)
        {
            if (piece == null) Refuse();
            else board.TouchWithBooster(piece);
            return;
        }
        if (picked != null)
        {
            picked = null; // Enter again lets go
            return;
        }
        if (piece == null || !piece.Movable())
        {
            Refuse();
            return;
        }
        board.PickPiece(piece, piece.gameObject.position);
        picked = piece;
    }

    void SwapPicked(NavKey key)
    {
        var piece = picked!;
        picked = null;
        if (!TakesKeys)
        {
            Refuse();
            return;
        }
        board.SwapPiece(piece, Swap(key));
        if (piece.swapItem == null)
        {
            Refuse();
            return;
        }
        // The cursor goes with the piece it moved.
        var (dr, dc) = Offset(key);
        row += dr;
        column += dc;
    }

    void Refuse() => refusedAt = host.clock.time;

    public void ShowFocus(bool shown) => this.shown = shown;

    // ------------------------------------------------------------------ drawing

    BOOSTER_TYPE armed;

    protected internal override void Update()
    {
        if (picked != null && (!picked.alive || !TakesKeys)) picked = null;
        // A booster armed from the bar with the keys: the focus comes back to the board to aim it.
        if (board.booster != armed)
        {
            if (armed == BOOSTER_TYPE.NONE && KeyboardFocus.instance is { keyboardMode: true } focus) focus.FocusScreen();
            armed = board.booster;
        }
        bool visible = shown && board.nodes.Count > 0;
        if (!visible)
        {
            if (ring != null && !ring.IsDestroyed) ring.SetActive(false);
            return;
        }
        Place();
        if (row < 0) return;
        if (ring == null || ring.IsDestroyed) Build();
        if (ring == null) return;
        ring.SetActive(true);
        ring.localPosition = ToCanvas(board.CellWorldPosition(row, column));
        float cell = board.NodeSize() / host.camera.unitsPerPixel * Canvas.Width / host.screenWidth;
        bool refused = host.clock.time - refusedAt < RefusalTime;
        var colour = refused ? Refused : picked != null ? Holding : board.booster != BOOSTER_TYPE.NONE ? Armed : Ready;
        // Faint while the board does not take keys: a move is under way, or a popup holds it.
        float alpha = TakesKeys || refused ? 1f : 0.4f;
        Lay(edges, cell, 10f, Edge.WithAlpha(Edge.a * alpha));
        Lay(bands, cell, 5f, colour.WithAlpha(alpha));
        for (int k = 0; k < 4; k++)
        {
            var img = pips[k];
            img.gameObject.SetActive(picked != null);
            var d = k switch { 0 => new Vector2(0, 1), 1 => new Vector2(0, -1), 2 => new Vector2(-1, 0), _ => new Vector2(1, 0) };
            img.gameObject.localPosition = new Vector3(d * (cell * 0.5f + 12f), 0);
            img.size = new Vector2(12f, 12f);
            img.color = Holding;
        }
    }

    Vector3 ToCanvas(Vector3 world) => host.pointerTargets.ScreenToCanvas(host.camera.WorldToScreenPoint(world));

    void Build()
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas == null) return;
        ring = UI.Node(canvas, "BoardCursor", Vector2.Zero);
        for (int k = 0; k < 4; k++) edges[k] = Bar(ring, "Edge" + k);
        for (int k = 0; k < 4; k++) bands[k] = Bar(ring, "Band" + k);
        for (int k = 0; k < 4; k++) pips[k] = Bar(ring, "Pip" + k);
    }

    static UIImage Bar(GameObject parent, string name)
    {
        var img = UI.Node(parent, name, Vector2.Zero).AddComponent<UIImage>();
        img.cornerRadius = 3f;
        return img;
    }

    static void Lay(UIImage[] bars, float size, float thick, Tint colour)
    {
        float h = size / 2;
        for (int k = 0; k < 4; k++)
        {
            bool across = k < 2;
            bars[k].gameObject.localPosition = k switch
            {
                0 => new Vector3(0, h, 0), 1 => new Vector3(0, -h, 0), 2 => new Vector3(-h, 0, 0), _ => new Vector3(h, 0, 0),
            };
            bars[k].size = across ? new Vector2(size + thick, thick) : new Vector2(thick, size + thick);
            bars[k].color = colour;
        }
    }

    protected internal override void OnDestroy()
    {
        if (ring != null && !ring.IsDestroyed) GameObject.Destroy(ring);
    }
}
