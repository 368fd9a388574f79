using System.Globalization;

namespace Orchardly;

/// <summary>
/// Plays a script as a player's pointer would, one entry after another in the order given:
/// swaps (press on a cell, drag one cell over, release), each when the board takes input again;
/// and taps on the interface, each when the board takes input or, over a popup, a tutorial step
/// or the map, once the screen has been still for a moment. The script
/// lives across scene changes, so one script can start on the map, play levels and come back.
/// Used to replay a game from the command line and by tests.
/// </summary>
public sealed class SwapScript : Behaviour
{
    readonly Queue<Entry> entries = new();

    readonly record struct Entry(int row, int column, SWAP_DIRECTION direction, Vector2? tap = null)
    {
        public bool IsTap => tap != null;
    }

    /// <summary>A queued swap that means "the move the hint search finds now".</summary>
    public static readonly (int, int, SWAP_DIRECTION) HintMove = (-1, -1, SWAP_DIRECTION.NONE);
    /// <summary>A queued swap that means "hinted moves, one after another, until the level is over".</summary>
    public static readonly (int, int, SWAP_DIRECTION) AutoMoves = (-2, -2, SWAP_DIRECTION.NONE);

    /// <summary>How long the screen must stay unchanged before a tap plays: popups and tutorial steps have grown by then.</summary>
    public const float StillTime = 0.6f;

    int step;            // 0 idle, 1 pressed, 2 moved
    int waitFrames;
    (int row, int column, SWAP_DIRECTION direction) current;
    int lastLook;
    double stillSince;

    protected internal override void Awake() => GameObject.DontDestroyOnLoad(gameObject);

    public int Pending => entries.Count + (step > 0 ? 1 : 0);

    public void Add(int row, int column, SWAP_DIRECTION direction) => entries.Enqueue(new Entry(row, column, direction));

    /// <summary>A tap on the interface canvas (canvas units from its centre, y up).</summary>
    public void AddTap(Vector2 canvasPoint) => entries.Enqueue(new Entry(0, 0, SWAP_DIRECTION.NONE, canvasPoint));

    /// <summary>Reads "X,Y" in canvas units; anything else (a missing part, not a finite number) is a <see cref="FormatException"/>.</summary>
    public static Vector2 ParseTap(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 2) throw new FormatException($"a tap is X,Y in canvas units, not \"{text}\"");
        return new Vector2(Coordinate(parts[0], text), Coordinate(parts[1], text));
    }

    static float Coordinate(string part, string text)
    {
        if (!float.TryParse(part.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"\"{part.Trim()}\" in \"{text}\" is not a number (a tap is X,Y in canvas units)");
        return v;
    }

    /// <summary>
    /// Reads "ROW,COL,DIR" with DIR one of up, down, left, right (or TOP, BOTTOM, LEFT, RIGHT),
    /// "hint" or "auto". Anything else (a missing part, a row or column that is not a whole number from 0
    /// up, an unknown direction) is a <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static (int row, int column, SWAP_DIRECTION direction) Parse(string text)
    {
        if (text.Trim().Equals("hint", StringComparison.OrdinalIgnoreCase)) return HintMove;
        if (text.Trim().Equals("auto", StringComparison.OrdinalIgnoreCase)) return AutoMoves;
        var parts = text.Split(',');
        if (parts.Length != 3) throw new FormatException($"a swap is ROW,COL,DIR, hint or auto, not \"{text}\"");
        var dir = parts[2].Trim().ToLowerInvariant() switch
        {
            "up" or "top" => SWAP_DIRECTION.TOP,
            "down" or "bottom" => SWAP_DIRECTION.BOTTOM,
            "left" => SWAP_DIRECTION.LEFT,
            "right" => SWAP_DIRECTION.RIGHT,
            _ => throw new FormatException($"unknown direction \"{parts[2].Trim()}\" in \"{text}\" (up, down, left or right)"),
        };
        return (Cell(parts[0], "row", text), Cell(parts[1], "column", text), dir);
    }

    static int Cell(string part, string what, string text)
    {
        if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"the {what} \"{part.Trim()}\" in \"{text}\" is not a whole number from 0 up");
        return v;
    }

    static bool TakesInput(Board board) => board.state == GAME_STATE.WAITING_USER_SWAP && !board.lockSwap && board.nodes.Count > 0;

    // The level is over for the player: the leftover moves play themselves, or a result is up.
    static bool LevelOver(Board board) => board.moveLeft < 1 || board.IsLevelCompleted();

    protected internal override void Update()
    {
        var board = Board.Find();
        WatchScreen();
        if (waitFrames > 0) { waitFrames--; return; }
        if (step > 0)
        {
            if (board == null) step = 0;
            else Drag(board);
            return;
        }
        if (entries.Count == 0) return;
        var next = entries.Peek();
        if (next.IsTap)
        {
            if (!ReadyForTap(board)) return;
            entries.Dequeue();
            Tap(next.tap!.Value);
            stillSince = host.clock.time;
            waitFrames = 3;
            return;
        }
        var swap = (next.row, next.column, next.direction);
        if (swap == AutoMoves && (board == null || LevelOver(board)))
        {
            entries.Dequeue();
            return;
        }
        if (board == null || !TakesInput(board)) return;
        // A tutorial step on show is read first, as a player would.
        if (Help.instance?.current is { } shown && shown.activeInHierarchy && host.clock.time - stillSince < StillTime) return;
        if (swap == HintMove || swap == AutoMoves)
        {
            if (swap == HintMove) entries.Dequeue();
            var found = FindMove(board);
            if (found == null) return;
            current = found.Value;
        }
        else
        {
            entries.Dequeue();
            current = swap;
        }
        host.pointer.Press(host.camera.WorldToScreenPoint(board.NodeLocalPosition(current.row, current.column)));
        step = 1;
    }

    void Drag(Board board)
    {
        var pointer = host.pointer;
        if (step == 1)
        {
            var offset = current.direction switch
            {
                SWAP_DIRECTION.TOP => new Vector3(0, 1, 0),
                SWAP_DIRECTION.BOTTOM => new Vector3(0, -1, 0),
                SWAP_DIRECTION.LEFT => new Vector3(-1, 0, 0),
                _ => new Vector3(1, 0, 0),
            };
            pointer.MoveTo(host.camera.WorldToScreenPoint(board.NodeLocalPosition(current.row, current.column) + offset * board.NodeSize() * 0.6f));
            step = 2;
            return;
        }
        pointer.Release(pointer.position);
        step = 0;
        // Give the board a few frames to lock before looking for the next swap.
        waitFrames = 3;
    }

    // Restarts the still time whenever the screen changes: a scene, a popup or a tutorial step comes or goes.
    void WatchScreen()
    {
        var canvas = GameObject.Find("Canvas");
        var help = Help.instance;
        var fade = Transition.m_canvas;
        int look = HashCode.Combine(canvas, canvas?.childCount ?? 0, help?.current, help?.current?.activeInHierarchy ?? false,
            fade != null && !fade.IsDestroyed, host.pointerTargets.Count);
        if (look == lastLook) return;
        lastLook = look;
        stillSince = host.clock.time;
    }

    // In play a tap goes as soon as the board takes input, or, with a tutorial step or a popup
    // with buttons up, once the screen has been still; elsewhere once no scene change runs and
    // the screen has been still.
    bool ReadyForTap(Board? board)
    {
        var fade = Transition.m_canvas;
        if (fade != null && !fade.IsDestroyed) return false;
        bool stepShown = Help.instance?.current is { } shown && shown.activeInHierarchy;
        if (board != null && TakesInput(board) && !stepShown) return true;
        if (host.clock.time - stillSince < StillTime) return false;
        return board == null || TakesInput(board) || ButtonPopupOpen();
    }

    static bool ButtonPopupOpen()
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas == null) return false;
        foreach (var child in canvas.Children)
            if (child.activeInHierarchy && child.GetComponent<Popup>() is { animatorState: "Open" } && HasButton(child))
                return true;
        return false;
    }

    // A button that shows now (a result popup brings its button out after its stars).
    static bool HasButton(GameObject o)
    {
        if (!o.activeSelfFlag) return false;
        if (o.GetComponent<AnimatedButton>() is { enabled: true }) return true;
        foreach (var child in o.Children)
            if (HasButton(child)) return true;
        return false;
    }

    void Tap(Vector2 p)
    {
        var screen = host.pointerTargets.CanvasToScreen(new Vector3(p, 0));
        host.pointer.Press(screen);
        host.pointer.Release(screen);
    }

    /// <summary>A swap that makes something, from the hint search: the piece to drag and where.</summary>
    public static (int row, int column, SWAP_DIRECTION direction)? FindMove(Board board)
    {
        var saved = board.hintItems.ToList();
        try
        {
            if (board.GetHintByRainbowItem() || board.GetHintByBreaker())
            {
                var a = board.hintItems[^1].node;
                foreach (var (d, n) in Sides(a))
                    if (n?.item != null && n.item.Movable() && (board.hintItems.Count == 1 || n.item == board.hintItems[0]))
                        return (a.i, a.j, d);
                return null;
            }
            if (!board.GetHintByColor()) return null;
            // Line patterns list the mover first; the middle check lists the line's pieces and
            // leaves the mover to be found: try each piece, each way, for the one that lines up.
            foreach (var mover in board.hintItems)
            {
                var others = board.hintItems.Where(p => p != mover).Select(p => p.node).ToList();
                foreach (var (d, target) in Sides(mover.node))
                    if (target != null && others.All(o => o != target) && Straight(target, others[0], others[1]))
                        return (mover.node.i, mover.node.j, d);
            }
            return null;
        }
        finally
        {
            board.hintItems.Clear();
            board.hintItems.AddRange(saved);
        }
    }

    static IEnumerable<(SWAP_DIRECTION, Node?)> Sides(Node n) => new[]
    {
        (SWAP_DIRECTION.LEFT, n.LeftNeighbor()), (SWAP_DIRECTION.RIGHT, n.RightNeighbor()),
        (SWAP_DIRECTION.TOP, n.TopNeighbor()), (SWAP_DIRECTION.BOTTOM, n.BottomNeighbor()),
    };

    // Three cells in one row or column, side by side.
    static bool Straight(Node a, Node b, Node c)
    {
        if (a.i == b.i && b.i == c.i)
        {
            var js = new[] { a.j, b.j, c.j }.OrderBy(x => x).ToArray();
            return js[1] == js[0] + 1 && js[2] == js[1] + 1;
        }
        if (a.j == b.j && b.j == c.j)
        {
            var iss = new[] { a.i, b.i, c.i }.OrderBy(x => x).ToArray();
            return iss[1] == iss[0] + 1 && iss[2] == iss[1] + 1;
        }
        return false;
    }
}
