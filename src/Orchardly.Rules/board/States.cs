namespace Orchardly;

// Start-up and the per-frame input gate of the board.
public sealed partial class Board
{
    protected internal override void Start()
    {
        // A cascade runs a flight for every collected piece at once, each a sequence of the board's.
        sequences ??= new List<Sequence>(32);
        var level = LevelLoader.instance;
        state = GAME_STATE.PREPARING_LEVEL;
        moveLeft = level.moves;
        target1Left = level.target1Amount;
        target2Left = level.target2Amount;
        target3Left = level.target3Amount;
        target4Left = level.target4Amount;
        GenerateBoard();
        BeginBooster();
        GenerateNoMatches();
        StartCoroutine(StartTargetPopup());
    }

    /// <summary>Touches count only while the board waits for the player, unlocked, with moves left.</summary>
    protected internal override void Update()
    {
        if (!WaitingForPlayer || moveLeft < 1 || Configure.instance.touchIsSwallowed) return;
        if (booster != BOOSTER_TYPE.NONE)
        {
            // An armed booster takes the press instead of a drag; releases mean nothing to it.
            if (Input.GetMouseButtonDown(0)) TouchWithBooster(PieceAt(Camera.main.ScreenToWorldPoint(Input.mousePosition)));
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            var at = Camera.main.ScreenToWorldPoint(Input.mousePosition);
            var piece = PieceAt(at);
            if (piece == null || !piece.Movable()) return;
            PickPiece(piece, at);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            var piece = PieceAt(Camera.main.ScreenToWorldPoint(Input.mousePosition));
            if (piece != null)
            {
                piece.drag = false;
                piece.swapDirection = Vector3.Zero;
            }
        }
    }

    static Item? PieceAt(Vector3 world) => Physics2D.OverlapPoint(world)?.GetComponent<Item>();
}
