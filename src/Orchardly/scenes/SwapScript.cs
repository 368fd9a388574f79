using System.Globalization;

namespace Orchardly;

/// <summary>
/// Plays swaps on the board as a player's pointer would: press on a cell, drag one cell over,
/// release. Each swap waits until the board takes input again. Used to replay a game from the
/// command line and by tests.
/// </summary>
public sealed class SwapScript : Behaviour
{
    readonly Queue<(int row, int column, SWAP_DIRECTION direction)> swaps = new();
    readonly Queue<Vector2> taps = new();

    /// <summary>A queued entry that means "the move the hint search finds now".</summary>
    public static readonly (int, int, SWAP_DIRECTION) HintMove = (-1, -1, SWAP_DIRECTION.NONE);
    int step;            // 0 idle, 1 pressed, 2 moved
    int waitFrames;
    int idleFrames;

    void Tap()
    {
        float scale = host.screenWidth / Canvas.Width;
        var p = taps.Dequeue();
        var screen = new Vector2(host.screenWidth * 0.5f + p.X * scale, host.screenHeight * 0.5f - p.Y * scale);
        host.pointer.Press(screen);
        host.pointer.Release(screen);
    }

    public int Pending => swaps.Count + taps.Count + (step > 0 ? 1 : 0);

    public void Add(int row, int column, SWAP_DIRECTION direction) => swaps.Enqueue((row, column, direction));

    /// <summary>A tap on the interface canvas (canvas units from its centre, y up), played when the board takes input (or, without a board, once the screen has settled).</summary>
    public void AddTap(Vector2 canvasPoint) => taps.Enqueue(canvasPoint);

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
    /// Reads "ROW,COL,DIR" with DIR one of up, down, left, right (or TOP, BOTTOM, LEFT, RIGHT), or
    /// "hint". Anything else (a missing part, a row or column that is not a whole number from 0
    /// up, an unknown direction) is a <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static (int row, int column, SWAP_DIRECTION direction) Parse(string text)
    {
        if (text.Trim().Equals("hint", StringComparison.OrdinalIgnoreCase)) return HintMove;
        var parts = text.Split(',');
        if (parts.Length != 3) throw new FormatException($"a swap is ROW,COL,DIR or hint, not \"{text}\"");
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

    protected internal override void Update()
    {
        if (waitFrames > 0) { waitFrames--; return; }
        var board = Board.Find();
        var pointer = host.pointer;
        if (board == null)
        {
            // Outside play (the map) a tap waits half a second for the screen and its popups to settle.
            if (taps.Count > 0 && ++idleFrames >= 30) { Tap(); idleFrames = 0; }
            return;
        }
        var cam = host.camera;
        switch (step)
        {
            case 0:
                if (board.state != GAME_STATE.WAITING_USER_SWAP || board.lockSwap || board.nodes.Count == 0) return;
                if (swaps.Count == 0 && taps.Count > 0)
                {
                    Tap();
                    waitFrames = 3;
                    return;
                }
                if (swaps.Count == 0) return;
                if (swaps.Peek() == HintMove)
                {
                    swaps.Dequeue();
                    var found = FindMove(board);
                    if (found == null) return;
                    var rest = swaps.ToArray();
                    swaps.Clear();
                    swaps.Enqueue(found.Value);
                    foreach (var queued in rest) swaps.Enqueue(queued);
                }
                var (row, column, _) = swaps.Peek();
                pointer.Press(cam.WorldToScreenPoint(board.NodeLocalPosition(row, column)));
                step = 1;
                break;
            case 1:
                var (r, c, d) = swaps.Peek();
                var offset = d switch
                {
                    SWAP_DIRECTION.TOP => new Vector3(0, 1, 0),
                    SWAP_DIRECTION.BOTTOM => new Vector3(0, -1, 0),
                    SWAP_DIRECTION.LEFT => new Vector3(-1, 0, 0),
                    _ => new Vector3(1, 0, 0),
                };
                pointer.MoveTo(cam.WorldToScreenPoint(board.NodeLocalPosition(r, c) + offset * board.NodeSize() * 0.6f));
                step = 2;
                break;
            default:
                swaps.Dequeue();
                pointer.Release(pointer.position);
                step = 0;
                // Give the board a few frames to lock before looking for the next swap.
                waitFrames = 3;
                break;
        }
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
