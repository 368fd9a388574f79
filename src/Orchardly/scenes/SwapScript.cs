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
    int step;            // 0 idle, 1 pressed, 2 moved
    int waitFrames;

    public int Pending => swaps.Count + (step > 0 ? 1 : 0);

    public void Add(int row, int column, SWAP_DIRECTION direction) => swaps.Enqueue((row, column, direction));

    /// <summary>Reads "ROW,COL,DIR" with DIR one of up, down, left, right (or TOP, BOTTOM, LEFT, RIGHT).</summary>
    public static (int row, int column, SWAP_DIRECTION direction) Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 3) throw new FormatException($"a swap is ROW,COL,DIR, not \"{text}\"");
        var dir = parts[2].Trim().ToLowerInvariant() switch
        {
            "up" or "top" => SWAP_DIRECTION.TOP,
            "down" or "bottom" => SWAP_DIRECTION.BOTTOM,
            "left" => SWAP_DIRECTION.LEFT,
            "right" => SWAP_DIRECTION.RIGHT,
            _ => throw new FormatException($"unknown direction \"{parts[2]}\" in \"{text}\""),
        };
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), dir);
    }

    protected internal override void Update()
    {
        if (waitFrames > 0) { waitFrames--; return; }
        var board = Board.Find();
        if (board == null) return;
        var pointer = host.pointer;
        var cam = host.camera;
        switch (step)
        {
            case 0:
                if (swaps.Count == 0 || board.state != GAME_STATE.WAITING_USER_SWAP || board.lockSwap || board.nodes.Count == 0) return;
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
}
