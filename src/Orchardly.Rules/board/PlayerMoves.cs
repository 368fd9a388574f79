namespace Orchardly;

// The player's moves as the board takes them, whatever they came from (a pointer, a key, a
// replay): taking hold of a piece, swapping it with a neighbour, touching a piece with an armed
// booster. Each is noted for the level's replay at the moment the board takes it.
public sealed partial class Board
{
    /// <summary>
    /// A press on a movable piece: it follows the drag from here, and the climb and creation of
    /// gingerbread may run again at the next turn end.
    /// </summary>
    public void PickPiece(Item piece, Vector3 at)
    {
        outlet.MoveTaken(BoardMove.Pick, piece.node.i, piece.node.j, SWAP_DIRECTION.NONE);
        piece.drag = true;
        piece.mousePostion = at;
        piece.deltaPosition = Vector3.Zero;
        movingGingerbread = false;
        generatingGingerbread = false;
        skipGenerateGingerbread = false;
    }

    /// <summary>The piece swaps with its neighbour that way, as a drag of a cell would make it (the board may still refuse it).</summary>
    public void SwapPiece(Item piece, SWAP_DIRECTION direction)
    {
        // A drag is measured from its start to the pointer: moving right is a negative difference.
        var delta = direction switch
        {
            SWAP_DIRECTION.TOP => new Vector3(0, -1, 0),
            SWAP_DIRECTION.BOTTOM => new Vector3(0, 1, 0),
            SWAP_DIRECTION.LEFT => new Vector3(1, 0, 0),
            SWAP_DIRECTION.RIGHT => new Vector3(-1, 0, 0),
            _ => Vector3.Zero,
        };
        if (delta == Vector3.Zero) return;
        piece.swapDirection = Vector3.Zero;
        piece.SwapDirection(delta);
    }

    /// <summary>The swap was taken: both pieces are about to move.</summary>
    internal void SwapTaken(Item piece, SWAP_DIRECTION direction)
        => outlet.MoveTaken(BoardMove.Swap, piece.node.i, piece.node.j, direction);

    /// <summary>A touch on a piece while a booster is armed.</summary>
    public void TouchWithBooster(Item? piece)
    {
        if (piece == null) return;
        outlet.MoveTaken(BoardMove.Touch, piece.node.i, piece.node.j, SWAP_DIRECTION.NONE);
        DestroyBoosterItems(piece);
    }

    /// <summary>
    /// The board is still: no swap, clearing, fall or flight under way. Its pieces and score are
    /// then what the turn left, which is what a replay compares.
    /// </summary>
    public bool Quiet => !lockSwap && matching == 0 && destroyingItems == 0 && droppingItems == 0 && flyingItems == 0;

    /// <summary>The cell's position in the world, following the board when it slides.</summary>
    public Vector3 CellWorldPosition(int i, int j) => gameObject.TransformPoint(NodeLocalPosition(i, j));
}
