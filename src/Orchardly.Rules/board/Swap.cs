namespace Orchardly;

// A drag on a piece becomes a swap with its neighbour; when both have landed the swap is undone,
// or it spends a move, marks the specials it earns and starts the clearing, or fires the
// combination of two special pieces.
public sealed partial class Item
{
    const float DragThreshold = 0.1f;

    /// <summary>The pointer in world units.</summary>
    public Vector3 GetMousePosition() => Camera.main.ScreenToWorldPoint(Input.mousePosition);

    protected internal override void Update()
    {
        if (!drag) return;
        // A mouse goes on moving after its button is up: a drag lasts while the button is held
        // and through the frame of its release, never longer. A popup that came over the board
        // meanwhile (the pause) ends it too: nothing swaps beneath a popup.
        if ((!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) || board.state != GAME_STATE.WAITING_USER_SWAP)
        {
            drag = false;
            return;
        }
        deltaPosition = mousePostion - GetMousePosition();
        if (swapDirection == Vector3.Zero) SwapDirection(deltaPosition);
    }

    /// <summary>Picks the axis and the partner once the drag is long enough, and swaps or gives up.</summary>
    public void SwapDirection(Vector3 delta)
    {
        deltaPosition = delta;
        if (delta.Length() <= DragThreshold) return;

        float ax = MathF.Abs(delta.X), ay = MathF.Abs(delta.Y);
        if (ax > ay) swapDirection = delta.X > 0 ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0);
        else if (ax < ay) swapDirection = delta.Y > 0 ? new Vector3(0, 1, 0) : new Vector3(0, -1, 0);

        // The pointer moved left when the start is right of it, and so on.
        Node? candidate = null;
        var direction = SWAP_DIRECTION.NONE;
        if (swapDirection.X > 0) { candidate = node?.LeftNeighbor(); direction = SWAP_DIRECTION.LEFT; }
        else if (swapDirection.X < 0) { candidate = node?.RightNeighbor(); direction = SWAP_DIRECTION.RIGHT; }
        else if (swapDirection.Y > 0) { candidate = node?.BottomNeighbor(); direction = SWAP_DIRECTION.BOTTOM; }
        else if (swapDirection.Y < 0) { candidate = node?.TopNeighbor(); direction = SWAP_DIRECTION.TOP; }

        neighborNode = node != null && candidate?.item != null && candidate.item.Movable() ? candidate : null;
        if (neighborNode == null || neighborNode.item == null || !CheckHelpSwapable(direction))
        {
            // A swap the tutorial does not teach: the piece says no, and the step says again what to do.
            if (neighborNode?.item != null) board.outlet.TutorialRefused(this);
            Reset();
            return;
        }
        swapItem = neighborNode.item;
        board.touchedItem = this;
        board.swappedItem = swapItem;
        board.SwapTaken(this, direction);
        Swap(false);
    }

    /// <summary>False when the tutorial step on show forbids this swap.</summary>
    public bool CheckHelpSwapable(SWAP_DIRECTION direction)
    {
        var partner = direction switch
        {
            SWAP_DIRECTION.LEFT => node.LeftNeighbor(),
            SWAP_DIRECTION.RIGHT => node.RightNeighbor(),
            SWAP_DIRECTION.TOP => node.TopNeighbor(),
            SWAP_DIRECTION.BOTTOM => node.BottomNeighbor(),
            _ => null,
        };
        return board.outlet.TutorialAllows(node.OrderOnBoard(), partner?.OrderOnBoard() ?? -1);
    }

    /// <summary>Starts the two swap animations.</summary>
    public void Swap(bool forced)
    {
        if (swapDirection == Vector3.Zero || neighborNode == null || swapItem == null) return;
        var config = Configure.instance;
        var mine = gameObject.position;
        var theirs = swapItem.gameObject.position;
        Tween.MoveTo(gameObject, theirs, config.swapTime)
            .OnStart(StartSwap, this)
            .OnComplete(forced ? CompleteForcedSwap : CompleteSwap, this);
        Tween.MoveTo(swapItem.gameObject, mine, config.swapTime);
    }

    // Shared callbacks taking the piece: a swap makes no delegate or argument table.
    static readonly Action<object> StartSwap = static p => ((Item)p).OnStartSwap();
    static readonly Action<object> CompleteSwap = static p => ((Item)p).CompleteSwapping(false);
    static readonly Action<object> CompleteForcedSwap = static p => ((Item)p).CompleteSwapping(true);
    static readonly Action<object> StartSwapBack = static p => ((Item)p).OnStartSwapBack();
    static readonly Action<object> CompleteSwapBack = static p => ((Item)p).OnCompleteSwapBack();

    public void OnStartSwap()
    {
        gameObject.sortingOrder = 1;
        board.outlet.Sound(BoardSound.Swap);
        board.LockForTurn();
        board.HideHint();
        board.dropTime = 1;
        board.outlet.Tutorial(TutorialCue.SwapBegins);
    }

    public void OnCompleteSwap(TweenArgs? args)
        => CompleteSwapping(args != null && args.TryGetValue("forced", out var f) && f is true);

    void CompleteSwapping(bool forced)
    {
        gameObject.sortingOrder = 0;
        var partner = swapItem!;
        SwapItem();

        int b = node.LineLength(FIND_DIRECTION.NONE, 3);
        int c = partner.node.LineLength(FIND_DIRECTION.NONE, 3);

        if (b <= 0 && c <= 0 && !IsCombination(this, partner))
        {
            if (!forced && Configure.instance.checkSwap)
            {
                SwapBack();
                return;
            }
        }

        if (!forced)
        {
            board.moveLeft--;
            board.outlet.MoveSpent(false);
        }

        if (IsCombination(this, partner))
        {
            RainbowDestroy(this, partner);
            TwoColRowBreakerDestroy(this, partner);
            TwoBombBreakerDestroy(this, partner);
            TwoXBreakerDestory(this, partner);
            ColRowBreakerAndBombBreakerDestroy(this, partner);
            ColRowBreakerAndXBreakerDestroy(this, partner);
            BombBreakerAndXBreakerDestroy(this, partner);
        }
        else
        {
            // The direction of the swap decides row or column for a line of four.
            var d = gameObject.position - partner.gameObject.position;
            if (b == 4) next = GetColRowBreaker(type, d);
            else if (c == 4) partner.next = partner.GetColRowBreaker(partner.type, d);
            else if (b > 4) next = ITEM_TYPE.COOKIE_RAINBOW;
            else if (c > 4) partner.next = ITEM_TYPE.COOKIE_RAINBOW;
            board.FindMatches();
        }
        Reset();
    }

    /// <summary>Two special pieces, or a rainbow with a cookie, breaker or rainbow.</summary>
    static bool IsCombination(Item a, Item b)
    {
        bool aRainbow = a.type == ITEM_TYPE.COOKIE_RAINBOW, bRainbow = b.type == ITEM_TYPE.COOKIE_RAINBOW;
        if (aRainbow && (b.IsCookie() || b.IsBreaker(b.type) || bRainbow)) return true;
        if (bRainbow && (a.IsCookie() || a.IsBreaker(a.type) || aRainbow)) return true;
        return a.IsBreaker(a.type) && b.IsBreaker(b.type);
    }

    /// <summary>Exchanges the two pieces' cells.</summary>
    public void SwapItem()
    {
        var partner = swapItem!;
        var mine = node;
        var theirs = neighborNode!;
        mine.item = partner;
        theirs.item = this;
        partner.node = mine;
        node = theirs;
        gameObject.SetParent(theirs.gameObject, keepWorldPosition: true);
        partner.gameObject.SetParent(mine.gameObject, keepWorldPosition: true);
    }

    /// <summary>Puts both pieces back in the cells they had before <see cref="SwapItem"/>.</summary>
    public void SwapItemBack()
    {
        var partner = swapItem!;
        var original = partner.node;   // where this piece came from
        var theirs = neighborNode!;    // where the partner came from
        original.item = this;
        theirs.item = partner;
        node = original;
        partner.node = theirs;
        gameObject.SetParent(original.gameObject, keepWorldPosition: true);
        partner.gameObject.SetParent(theirs.gameObject, keepWorldPosition: true);
    }

    void SwapBack()
    {
        var config = Configure.instance;
        var mine = gameObject.position;
        var theirs = swapItem!.gameObject.position;
        Tween.MoveTo(gameObject, theirs, config.swapTime).OnStart(StartSwapBack, this).OnComplete(CompleteSwapBack, this);
        Tween.MoveTo(swapItem.gameObject, mine, config.swapTime);
    }

    public void OnStartSwapBack()
    {
        gameObject.sortingOrder = 1;
        board.outlet.Sound(BoardSound.SwapBack);
        board.outlet.Tutorial(TutorialCue.SwapBack);
    }

    public void OnCompleteSwapBack()
    {
        gameObject.sortingOrder = 0;
        SwapItemBack();
        gameObject.localPosition = board.NodeLocalPosition(node.i, node.j);
        Reset();
        board.lockSwap = false;
        board.RunCoroutine(board.ShowHint());
    }

    /// <summary>Back to idle: no drag, no direction, no partner.</summary>
    public void Reset()
    {
        drag = false;
        swapDirection = Vector3.Zero;
        neighborNode = null;
        swapItem = null;
    }

    // ------------------------------------------------------------------ combinations (this = dragged, other = partner)

    bool IsColRow(ITEM_TYPE t) => IsColumnBreaker(t) || IsRowBreaker(t);

    public void RainbowDestroy(Item thisItem, Item otherItem)
    {
        if (thisItem.IsCollectible() || otherItem.IsCollectible()) return;
        bool thisRainbow = thisItem.type == ITEM_TYPE.COOKIE_RAINBOW, otherRainbow = otherItem.type == ITEM_TYPE.COOKIE_RAINBOW;
        if (thisRainbow && otherRainbow)
        {
            board.DoubleRainbowDestroy();
            thisItem.Destroy(false);
            otherItem.Destroy(false);
            return;
        }
        var rainbowPiece = thisRainbow ? thisItem : otherRainbow ? otherItem : null;
        if (rainbowPiece == null) return;
        var other = rainbowPiece == thisItem ? otherItem : thisItem;
        if (other.IsCookie())
        {
            rainbowPiece.DestroyItemsSameColor(other.color);
            rainbowPiece.Destroy(false);
        }
        else if (IsBreaker(other.type))
        {
            rainbowPiece.ChangeItemsType(other.color, other.type);
            rainbowPiece.Destroy(false);
        }
    }

    public void TwoColRowBreakerDestroy(Item thisItem, Item otherItem)
    {
        if (!IsColRow(thisItem.type) || !IsColRow(otherItem.type)) return;
        thisItem.effect = BREAKER_EFFECT.CROSS;
        otherItem.effect = BREAKER_EFFECT.NONE;
        thisItem.Destroy(false);
        otherItem.Destroy(false);
        board.FindMatches();
    }

    public void TwoBombBreakerDestroy(Item thisItem, Item otherItem)
    {
        if (!IsBombBreaker(thisItem.type) || !IsBombBreaker(otherItem.type)) return;
        thisItem.Destroy(false);
        otherItem.Destroy(false);
        board.FindMatches();
    }

    public void TwoXBreakerDestory(Item thisItem, Item otherItem)
    {
        if (!IsXBreaker(thisItem.type) || !IsXBreaker(otherItem.type)) return;
        thisItem.Destroy(false);
        otherItem.Destroy(false);
        board.FindMatches();
    }

    public void ColRowBreakerAndBombBreakerDestroy(Item thisItem, Item otherItem)
    {
        Item line, bombPiece;
        if (IsColRow(thisItem.type) && IsBombBreaker(otherItem.type)) (line, bombPiece) = (thisItem, otherItem);
        else if (IsBombBreaker(thisItem.type) && IsColRow(otherItem.type)) (line, bombPiece) = (otherItem, thisItem);
        else return;
        line.effect = IsRowBreaker(line.type) ? BREAKER_EFFECT.BIG_ROW_BREAKER : BREAKER_EFFECT.BIG_COLUMN_BREAKER;
        bombPiece.TurnInto(GetCookie(bombPiece.type));
        line.ChangeToBig();
    }

    public void ColRowBreakerAndXBreakerDestroy(Item thisItem, Item otherItem)
    {
        bool fits = (IsXBreaker(thisItem.type) && IsColRow(otherItem.type)) || (IsColRow(thisItem.type) && IsXBreaker(otherItem.type));
        if (!fits) return;
        thisItem.effect = BREAKER_EFFECT.CROSS_X_BREAKER;
        otherItem.TurnInto(GetCookie(otherItem.type));
        thisItem.Destroy(false);
        otherItem.Destroy(false);
        board.FindMatches();
    }

    public void BombBreakerAndXBreakerDestroy(Item thisItem, Item otherItem)
    {
        bool fits = (IsBombBreaker(thisItem.type) && IsXBreaker(otherItem.type)) || (IsXBreaker(thisItem.type) && IsBombBreaker(otherItem.type));
        if (!fits) return;
        thisItem.effect = BREAKER_EFFECT.BOMB_X_BREAKER;
        otherItem.TurnInto(GetCookie(otherItem.type));
        thisItem.Destroy(false);
        otherItem.Destroy(false);
        board.FindMatches();
    }
}
