namespace Orchardly;

// Start-up and the per-frame input gate of the board.
public sealed partial class Board
{
    const int DrawnPerCell = 4;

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
        // Room for a clear of the whole board: the objects it changes, the flights of what it collects.
        host.ReserveDrawChanges(DrawnPerCell * nodes.Count);
        sequences.EnsureCapacity(nodes.Count + 32);
        // Every piece of the board may be released in one frame, waiting for its refill.
        var piece = Configure.ItemTemplate(ITEM_TYPE.COOKIE_1);
        if (piece != null) host.resources.ReservePool(piece, nodes.Count);
        Item.MakeAhead(host, nodes.Count);
        ReserveHintCandidates();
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
