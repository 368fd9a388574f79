namespace Orchardly;

// Every piece that leaves the board goes through Destroy: it shrinks away, fires its blast as
// the shrink begins, and when the shrink ends scores and hands its cell on (to the special it
// earned, to a thinner chocolate, or to gravity). Blasts remove pieces through the same routine,
// so specials caught in a blast fire in their turn.
public sealed partial class Item
{
    const int StripeDepthOrder = 20;

    /// <summary>Starts removing this piece; <paramref name="forced"/> lets a collectible go.</summary>
    public void Destroy(bool forced)
    {
        if ((IsCollectible() && !forced) || destroying) return;
        destroying = true;
        if (node != null && node.cage != null)
        {
            node.CageExplode();
            return;
        }
        board.destroyingItems++;
        Tween.ScaleTo(gameObject, Vector3.Zero, Configure.instance.destroyTime)
            .OnStart(static p => ((Item)p).OnStartDestroy(), this)
            .OnComplete(static p => ((Item)p).OnCompleteDestroy(), this);
    }

    public void OnStartDestroy()
    {
        node?.WaffleExplode();
        board.CollectItem(this);
        board.DestroyNeighborItems(this);
        switch (effect)
        {
            case BREAKER_EFFECT.BIG_ROW_BREAKER: BigRowBreakerExplosion(); return;
            case BREAKER_EFFECT.BIG_COLUMN_BREAKER: BigColumnBreakerExplosion(); return;
            case BREAKER_EFFECT.CROSS: CrossBreakerExplosion(); return;
            case BREAKER_EFFECT.CROSS_X_BREAKER: CrossXBreakerExplosion(); return;
            case BREAKER_EFFECT.BOMB_X_BREAKER: BombXBreakerExplosion(); return;
            case BREAKER_EFFECT.NONE: return;
        }
        if (IsCookie()) CookieExplosion();
        else if (IsMarshmallow()) MarshmallowExplosion();
        else if (IsGingerbread()) GingerbreadExplosion();
        else if (IsChocolate()) ChocolateExplosion();
        else if (IsRockCandy()) RockCandyExplosion();
        else if (IsCollectible()) CollectibleExplosion();
        else if (IsBombBreaker(type)) BombBreakerExplosion();
        else if (IsXBreaker(type)) XBreakerExplosion();
        else if (type == ITEM_TYPE.COOKIE_RAINBOW) RainbowExplosion();
        else if (IsColumnBreaker(type)) ColumnBreakerExplosion();
        else if (IsRowBreaker(type)) RowBreakerExplosion();
    }

    public void OnCompleteDestroy()
    {
        var config = Configure.instance;
        int points = board.state == GAME_STATE.PRE_WIN_AUTO_PLAYING ? config.finishedScoreItem : config.scoreItem;
        board.score += points * board.dropTime;
        board.outlet.ScoreChanged(board.score);

        if (next != ITEM_TYPE.NONE)
        {
            if (nextSound)
            {
                if (IsBombBreaker(next) || IsXBreaker(next)) board.outlet.Sound(BoardSound.BombBreaker);
                else if (IsColumnBreaker(next) || IsRowBreaker(next)) board.outlet.Sound(BoardSound.ColRowBreaker);
                else if (next == ITEM_TYPE.COOKIE_RAINBOW) board.outlet.Sound(BoardSound.Rainbow);
            }
            node.GenerateItem(next);
        }
        else if (type > ITEM_TYPE.CHOCOLATE_1_LAYER && type <= ITEM_TYPE.CHOCOLATE_6_LAYER)
        {
            node.GenerateItem(type - 1);
            if (node.item != null && node.item != this)
                node.item.gameObject.localPosition = board.NodeLocalPosition(node.i, node.j);
        }
        else if (node.item == this)
        {
            node.item = null;
        }

        if (destroying) board.destroyingItems--;
        if (dropping) board.droppingItems--;
        // The object waits for a refill; this Item's life is over.
        host.resources.Release(gameObject);
    }

    /// <summary>Clears the removal mark after a shrink's time: a cage took the hit and the piece stays.</summary>
    public System.Collections.IEnumerator ResetDestroying()
    {
        yield return new WaitForSeconds(Configure.instance.destroyTime);
        destroying = false;
    }

    // ------------------------------------------------------------------ blasts

    public void CookieExplosion()
    {
        board.outlet.Sound(BoardSound.CookieCrush);
        Effect(Configure.CookieExplosionOfColour(color));
    }

    public void GingerbreadExplosion()
    {
        board.outlet.Sound(BoardSound.GingerbreadExplode);
        Effect(Configure.CookieExplosionOfColour(color));
    }

    public void RockCandyExplosion()
    {
        board.outlet.Sound(BoardSound.RockCandyExplode);
        Effect(Configure.CookieExplosionOfColour(color));
    }

    public void MarshmallowExplosion()
    {
        board.outlet.Sound(BoardSound.MarshmallowExplode);
        Effect(Configure.MarshmallowExplosion());
    }

    public void ChocolateExplosion()
    {
        board.outlet.Sound(BoardSound.ChocolateExplode);
        Effect(Configure.ChocolateExplosion());
    }

    public void CollectibleExplosion() => board.outlet.Sound(BoardSound.CollectibleExplode);

    public void RainbowExplosion()
    {
        board.outlet.Sound(BoardSound.RainbowExplode);
        Effect(Configure.RainbowExplosion());
    }

    public void ColumnBreakerExplosion()
    {
        board.outlet.Sound(BoardSound.ColRowBreakerExplode);
        if (IsColumnBreaker(type)) LineVisual(FamilyColour(type), big: false, 0f);
        ColumnDestroy(-1);
    }

    public void RowBreakerExplosion()
    {
        board.outlet.Sound(BoardSound.ColRowBreakerExplode);
        if (IsRowBreaker(type)) LineVisual(FamilyColour(type), big: false, 90f);
        RowDestroy(-1);
    }

    public void BombBreakerExplosion()
    {
        board.outlet.Sound(BoardSound.BombExplode);
        if (IsBombBreaker(type))
        {
            var burst = Effect(Configure.BreakerExplosionOfColour(FamilyColour(type)));
            if (burst != null) burst.sortingOrder = StripeDepthOrder;
        }
        BombBreakerDestroy();
    }

    public void XBreakerExplosion()
    {
        board.outlet.Sound(BoardSound.ColRowBreakerExplode);
        int c = FamilyColour(GetCookie(type));
        if (c > 0)
        {
            Effect(Configure.ColRowBreakerOfColour(c));
            Stripe(Configure.ColumnBreakerAnimationOfColour(c), 45f);
            Stripe(Configure.ColumnBreakerAnimationOfColour(c), -45f);
        }
        XBreakerDestroy();
    }

    public void BigColumnBreakerExplosion()
    {
        board.outlet.Sound(BoardSound.ColRowBreakerExplode);
        if (IsColumnBreaker(type)) LineVisual(FamilyColour(type), big: true, 0f);
        int j = node.j;
        ColumnDestroy(j - 1);
        ColumnDestroy(j);
        ColumnDestroy(j + 1);
    }

    public void BigRowBreakerExplosion()
    {
        board.outlet.Sound(BoardSound.ColRowBreakerExplode);
        if (IsRowBreaker(type)) LineVisual(FamilyColour(type), big: true, 90f);
        int i = node.i;
        RowDestroy(i - 1);
        RowDestroy(i);
        RowDestroy(i + 1);
    }

    public void CrossBreakerExplosion()
    {
        board.outlet.Sound(BoardSound.ColRowBreakerExplode);
        int c = FamilyColour(GetCookie(type));
        if (c > 0)
        {
            Effect(Configure.ColRowBreakerOfColour(c));
            Stripe(Configure.ColumnBreakerAnimationOfColour(c), 0f);
            Stripe(Configure.ColumnBreakerAnimationOfColour(c), 90f);
        }
        RowDestroy(-1);
        ColumnDestroy(-1);
    }

    public void CrossXBreakerExplosion()
    {
        CrossBreakerExplosion();
        XBreakerExplosion();
    }

    public void BombXBreakerExplosion()
    {
        BombBreakerExplosion();
        XBreakerExplosion();
    }

    void LineVisual(int colour, bool big, float angle)
    {
        Effect(Configure.ColRowBreakerOfColour(colour));
        Stripe(big ? Configure.BigColumnBreakerAnimationOfColour(colour) : Configure.ColumnBreakerAnimationOfColour(colour), angle);
    }

    GameObject? Effect(string path)
    {
        if (!host.resources.HasTemplate(path)) return null;
        return host.particles.Spawn(path, gameObject.position);
    }

    // A beam in front of the board along the blast's line, gone after a second.
    void Stripe(string path, float angle)
    {
        if (!host.resources.HasTemplate(path)) return;
        var beam = host.resources.Reuse(path);
        beam.position = gameObject.position;
        beam.localRotation = angle;
        beam.sortingLayer = SortingLayers.Effects;
        beam.sortingOrder = StripeDepthOrder;
        beam.GetComponentInChildren<ParticleEffect>()?.Play();
        host.resources.Release(beam, 1f);
    }

    // ------------------------------------------------------------------ areas

    public void BombBreakerDestroy() { var cells = board.RentCells(); board.AddItemAround(node, cells); DestroyArea(cells); }
    public void XBreakerDestroy() { var cells = board.RentCells(); board.AddXCrossItems(node, cells); DestroyArea(cells); }

    /// <summary>Clears a whole column; -1 means this piece's own.</summary>
    public void ColumnDestroy(int col = -1) { var cells = board.RentCells(); board.AddColumnItems(col == -1 ? node.j : col, cells); DestroyArea(cells); }

    /// <summary>Clears a whole row; -1 means this piece's own.</summary>
    public void RowDestroy(int row = -1) { var cells = board.RentCells(); board.AddRowItems(row == -1 ? node.i : row, cells); DestroyArea(cells); }

    // A rainbow caught in a blast first clears a colour drawn at random; the firing piece, already
    // being removed, is skipped by its own Destroy. The cells were taken before any is hit.
    void DestroyArea(List<Item?> cells)
    {
        foreach (var piece in cells)
        {
            if (piece == null || !piece.alive) continue;
            if (piece.type == ITEM_TYPE.COOKIE_RAINBOW && !piece.destroying)
                piece.DestroyItemsSameColor(LevelLoader.instance.RandomColor());
            piece.Destroy(false);
        }
        board.ReturnCells(cells);
    }

    // ------------------------------------------------------------------ rainbows

    /// <summary>Queues every piece of <paramref name="color"/> and clears them one after another.</summary>
    public void DestroyItemsSameColor(int color)
    {
        foreach (var cell in board.nodes)
        {
            var piece = cell.item;
            if (piece != null && piece.color == color) board.sameColorList.Add(piece);
        }
        board.DestroySameColorList();
    }

    /// <summary>Turns the plain cookies of <paramref name="color"/> into breakers of the kind of <paramref name="changeToType"/> and fires them in turn.</summary>
    public void ChangeItemsType(int color, ITEM_TYPE changeToType)
    {
        foreach (var piece in board.GetListItems())
        {
            if (piece == null || piece.color != color || !piece.IsCookie()) continue;
            piece.Effect(Configure.RainbowExplosion());
            if (IsColumnBreaker(changeToType) || IsRowBreaker(changeToType)) piece.ChangeToColRowBreaker();
            else if (IsBombBreaker(changeToType)) piece.ChangeToBombBreaker();
            else if (IsXBreaker(changeToType)) piece.ChangeToXBreaker();
            board.changingList.Add(piece);
        }
        board.DestroyChangingList();
    }

    /// <summary>Grows before a big blast, then goes.</summary>
    public void ChangeToBig()
    {
        if (changing) return;
        changing = true;
        gameObject.sortingLayer = SortingLayers.Effects;
        Tween.ScaleTo(gameObject, new Vector3(2.5f, 2.5f, 0f), Configure.instance.changingTime).OnComplete(CompleteChangeToBig);
    }

    public void CompleteChangeToBig()
    {
        Destroy(false);
        board.FindMatches();
    }
}

public sealed partial class Board
{
    // The same-colour and changing sequences hold the board in DESTROYING_ITEMS; when they
    // overlap, the state from before the first one is what the last one puts back.
    int destroyingSequences;
    GAME_STATE stateBeforeDestroying;

    void EnterDestroyingState()
    {
        if (destroyingSequences++ == 0) stateBeforeDestroying = state;
        state = GAME_STATE.DESTROYING_ITEMS;
    }

    void LeaveDestroyingState()
    {
        if (--destroyingSequences == 0) state = stateBeforeDestroying;
    }

    /// <summary>The 3 × 3 square around a cell, row by row; cells off the board are skipped, empty cells kept as null.</summary>
    public List<Item?> ItemAround(Node node)
    {
        var list = new List<Item?>(9);
        AddItemAround(node, list);
        return list;
    }

    // The cells of a blast, in lists used again from blast to blast.
    internal List<Item?> RentCells() => Shared.cells.Count > 0 ? Shared.cells.Pop() : new List<Item?>(Math.Max(Rows, Columns) * 2);

    internal void ReturnCells(List<Item?> cells)
    {
        cells.Clear();
        Shared.cells.Push(cells);
    }

    internal void AddItemAround(Node node, List<Item?> list)
    {
        for (int i = node.i - 1; i <= node.i + 1; i++)
            for (int j = node.j - 1; j <= node.j + 1; j++)
            {
                var n = GetNode(i, j);
                if (n != null) list.Add(n.item);
            }
    }

    /// <summary>Both diagonals through a cell, top to bottom, left before right in each row; only cells with a piece.</summary>
    public List<Item?> XCrossItems(Node node)
    {
        var list = new List<Item?>();
        AddXCrossItems(node, list);
        return list;
    }

    internal void AddXCrossItems(Node node, List<Item?> list)
    {
        for (int r = 0; r < Rows; r++)
        {
            int d = Math.Abs(r - node.i);
            if (d == 0)
            {
                if (node.item != null) list.Add(node.item);
                continue;
            }
            var left = GetNode(r, node.j - d);
            var right = GetNode(r, node.j + d);
            if (left?.item != null) list.Add(left.item);
            if (right?.item != null) list.Add(right.item);
        }
    }

    public List<Item?> ColumnItems(int column)
    {
        var list = new List<Item?>(Rows);
        AddColumnItems(column, list);
        return list;
    }

    internal void AddColumnItems(int column, List<Item?> list)
    {
        if (column < 0 || column >= Columns) return;
        for (int i = 0; i < Rows; i++) list.Add(GetNode(i, column)!.item);
    }

    public List<Item?> RowItems(int row)
    {
        var list = new List<Item?>(Columns);
        AddRowItems(row, list);
        return list;
    }

    internal void AddRowItems(int row, List<Item?> list)
    {
        if (row < 0 || row >= Rows) return;
        for (int j = 0; j < Columns; j++) list.Add(GetNode(row, j)!.item);
    }

    public void DestroySameColorList() => RunCoroutine(StartDestroySameColorList());

    public System.Collections.IEnumerator StartDestroySameColorList()
    {
        EnterDestroyingState();
        yield return Poll;
        // The list may grow while this runs (a second rainbow); its length is read at every step.
        for (int k = 0; k < sameColorList.Count; k++)
        {
            var piece = sameColorList[k];
            if (!piece.alive || piece.destroying) continue;
            piece.ShowRainbowBurst();
            piece.Destroy(false);
            yield return Poll;
        }
        sameColorList.Clear();
        LeaveDestroyingState();
        FindMatches();
    }

    public void DestroyChangingList() => RunCoroutine(StartDestroyChangingList());

    public System.Collections.IEnumerator StartDestroyChangingList()
    {
        EnterDestroyingState();
        yield return WaitForSeconds.Cached(0.5f);
        for (int k = 0; k < changingList.Count; k++)
        {
            var piece = changingList[k];
            if (piece.alive) piece.Destroy(false);
            while (destroyingItems > 0) yield return Poll;
            yield return WaitForEndOfFrame.Instance;
            Drop();
            while (droppingItems > 0) yield return Poll;
            yield return WaitForEndOfFrame.Instance;
        }
        changingList.Clear();
        LeaveDestroyingState();
        FindMatches();
    }

    public void DoubleRainbowDestroy()
    {
        MakeReadyToClearWholeBoard();
        RunCoroutine(DestroyWholeBoard());
    }

    // The whole board goes a column at a time, this long apart.
    const float ColumnStep = 0.2f;

    /// <summary>
    /// Makes what the clear of the whole board plays, as it is set off rather than in its busiest
    /// frames, where each new burst and tween would be built: a rainbow burst and a cookie's burst
    /// for each piece, as many at once as the columns that go within a burst's life hold; their
    /// tweens; the pieces of the refill. Only what is not already waiting is made.
    /// </summary>
    void MakeReadyToClearWholeBoard()
    {
        int columns = Columns, hit = 0;
        // Per column: the rainbow bursts, then the cookie bursts of each colour.
        // On the stack for a board of any usual width; a level document may make one far wider.
        int cells = columns * (ColourCount + 1);
        Span<int> bursts = cells <= 512 ? stackalloc int[cells] : new int[cells];
        foreach (var n in nodes)
        {
            var piece = n.item;
            if (piece == null || !piece.alive) continue;
            hit++;
            bursts[n.j]++;
            if (piece.IsCookie() && piece.color >= 1 && piece.color <= ColourCount) bursts[piece.color * columns + n.j]++;
        }
        if (hit == 0) return;
        // The two rainbows that set it off burst as it begins.
        bursts[0] += 2;
        host.particles.Reserve(Configure.RainbowExplosion(), bursts[..columns], ColumnStep);
        for (int c = 1; c <= ColourCount; c++) host.particles.Reserve(Configure.CookieExplosionOfColour(c), bursts.Slice(c * columns, columns), ColumnStep);
        host.tweens.Reserve(hit);
        // Each collected piece flies to its goal in a sequence of the board's.
        sequences?.EnsureCapacity(sequences.Count + hit);
        host.ReserveDrawChanges(DrawnPerHit * hit);
        ReserveLines();
        // The search for a hint once the board is still again.
        ReserveHintCandidates();
        // The pieces of the refill that follows.
        Item.MakeAhead(host, hit);
        // Every piece it and its cascade take may wait released at once for their refills.
        if (Configure.ItemTemplate(ITEM_TYPE.COOKIE_1) is string template) host.resources.ReservePool(template, 2 * hit);
    }

    // What a piece taken changes in the drawing: itself, its bursts, its flight.
    const int DrawnPerHit = 4;
    const int ColourCount = 6;

    public System.Collections.IEnumerator DestroyWholeBoard()
    {
        for (int column = 0; column < Columns; column++)
        {
            var cells = RentCells();
            AddColumnItems(column, cells);
            foreach (var piece in cells)
            {
                if (piece == null || !piece.alive || !piece.Destroyable()) continue;
                piece.ShowRainbowBurst();
                piece.Destroy(false);
            }
            ReturnCells(cells);
            yield return WaitForSeconds.Cached(ColumnStep);
        }
        RunCoroutine(DestroyMatches());
    }
}

public sealed partial class Item
{
    internal void ShowRainbowBurst() => Effect(Configure.RainbowExplosion());
}
