/*
 * Lets boosters act on the board, both those aimed by a touch during play and those applied once
 * to the fresh layout. A touch enters through DestroyBoosterItems, which locks the board and
 * starts the routine of the armed booster; the oven locks only once its second piece is chosen.
 * Removals go through Item.Destroy, and each routine hands over to FindMatches itself or through
 * the same-colour sequence. The oven keeps its half-made choice in ovenTouchItem and in a
 * highlight on the Node, and the two must be set and cleared together.
 */
namespace Orchardly;

public sealed partial class Board
{
    /// <summary>
    /// Drops a booster's half-made choice. A first oven piece kept past a cancel would be swapped
    /// at the next oven use even after a cascade had removed it, and the board would never unlock.
    /// </summary>
    public void ForgetBoosterChoice()
    {
        // Sweeps the whole grid instead of asking ovenTouchItem for its node, so it does not
        // depend on where that piece now is.
        foreach (var node in nodes) node.RemoveOvenBoosterActive();
        ovenTouchItem = null;
        boosterItems.Clear();
    }

    /// <summary>A touch on the board while a booster is armed.</summary>
    public void DestroyBoosterItems(Item? boosterItem)
    {
        if (boosterItem == null) return;
        if (boosterItem.Destroyable() && booster != BOOSTER_TYPE.OVEN_BREAKER)
        {
            // Must come before the lock: returning after LockForTurn would leave the board locked
            // with no clearing under way to release it.
            if (booster == BOOSTER_TYPE.RAINBOW_BREAKER && !boosterItem.IsCookie()) return;
            LockForTurn();
            switch (booster)
            {
                case BOOSTER_TYPE.SINGLE_BREAKER: DestroySingleBooster(boosterItem); break;
                case BOOSTER_TYPE.COLUMN_BREAKER: StartCoroutine(DestroyColumnBooster(boosterItem)); break;
                case BOOSTER_TYPE.ROW_BREAKER: StartCoroutine(DestroyRowBooster(boosterItem)); break;
                case BOOSTER_TYPE.RAINBOW_BREAKER: StartCoroutine(DestroyRainbowBooster(boosterItem)); break;
            }
            // Reached as soon as the routine has started; a row, column or rainbow clear may still
            // be running.
            outlet.BoosterDone();
            outlet.Tutorial(TutorialCue.BoosterUsed);
        }
        else if (boosterItem.Movable() && booster == BOOSTER_TYPE.OVEN_BREAKER)
        {
            // No lock here, because the first oven touch has to leave the board open for the
            // second.
            StartCoroutine(DestroyOvenBooster(boosterItem));
        }
    }

    // A rainbow hit by a booster first clears one random colour.
    static void HitWithBooster(Item piece)
    {
        if (piece.type == ITEM_TYPE.COOKIE_RAINBOW) piece.DestroyItemsSameColor(LevelLoader.instance.RandomColor());
        piece.Destroy(false);
    }

    public void DestroySingleBooster(Item boosterItem)
    {
        HideHint();
        outlet.Sound(BoardSound.SingleBooster);
        HitWithBooster(boosterItem);
        // Destroy only starts the shrink, so the piece may still occupy its cell here;
        // OnCompleteDestroy empties it later.
        FindMatches();
    }

    /// <summary>
    /// Not an iterator itself: the hint, the sound and the choice of pieces all happen at the call,
    /// and only ClearLine is spread over time.
    /// </summary>
    public System.Collections.IEnumerator DestroyRowBooster(Item boosterItem)
    {
        HideHint();
        outlet.Sound(BoardSound.RowBooster);
        return ClearLine(RowItems(boosterItem.node.i));
    }

    public System.Collections.IEnumerator DestroyColumnBooster(Item boosterItem)
    {
        HideHint();
        outlet.Sound(BoardSound.ColumnBooster);
        return ClearLine(ColumnItems(boosterItem.node.j));
    }

    System.Collections.IEnumerator ClearLine(List<Item?> line)
    {
        foreach (var piece in line)
        {
            // The line was listed before the first hit, so a blast from an earlier piece may have
            // removed this one already. Null stands for an empty cell, which still takes its wait.
            if (piece != null && piece.alive) HitWithBooster(piece);
            yield return Poll;
        }
        FindMatches();
    }

    /// <summary>
    /// Clears the touched cookie along with the rest of its colour. FindMatches is not called here
    /// because StartDestroySameColorList ends with it.
    /// </summary>
    public System.Collections.IEnumerator DestroyRainbowBooster(Item boosterItem)
    {
        HideHint();
        outlet.Sound(BoardSound.RainbowBooster);
        boosterItem.DestroyItemsSameColor(boosterItem.color);
        yield return WaitForFixedUpdate.Instance;
    }

    /// <summary>
    /// Runs once per touch: the first marks a piece, a second on the same cell takes the choice
    /// back, and a second elsewhere swaps the two, adjacent or not.
    /// </summary>
    public System.Collections.IEnumerator DestroyOvenBooster(Item boosterItem)
    {
        HideHint();
        if (ovenTouchItem == null)
        {
            ovenTouchItem = boosterItem;
            boosterItem.node.AddOvenBoosterActive();
            outlet.Sound(BoardSound.ButtonClick);
            yield return WaitForFixedUpdate.Instance;
            yield break;
        }
        if (ovenTouchItem.node.OrderOnBoard() == boosterItem.node.OrderOnBoard())
        {
            boosterItem.node.RemoveOvenBoosterActive();
            ovenTouchItem = null;
            outlet.Sound(BoardSound.ButtonClick);
            yield break;
        }

        var first = ovenTouchItem;
        var second = boosterItem;
        LockForTurn();
        outlet.Tutorial(TutorialCue.OvenUsed);
        second.node.AddOvenBoosterActive();
        outlet.Sound(BoardSound.OvenBooster);
        outlet.Sound(BoardSound.ButtonClick);
        float time = Configure.instance.swapTime;
        // Both positions are read before either tween starts, so each piece heads for where the
        // other stood.
        var a = first.gameObject.position;
        var b = second.gameObject.position;
        Tween.MoveTo(first.gameObject, b, time);
        Tween.MoveTo(second.gameObject, a, time);
        yield return new WaitForSeconds(time);

        first.node.RemoveOvenBoosterActive();
        second.node.RemoveOvenBoosterActive();
        // Both cells are held in locals because first.node is overwritten before second.node is
        // set. Node.item and Item.node must change together, or a piece and its cell would
        // disagree.
        var firstNode = first.node;
        var secondNode = second.node;
        firstNode.item = second;
        secondNode.item = first;
        first.node = secondNode;
        second.node = firstNode;
        // The tweens have already carried the pieces across, so keeping the world position changes
        // the parent without a jump.
        first.gameObject.SetParent(secondNode.gameObject, keepWorldPosition: true);
        second.gameObject.SetParent(firstNode.gameObject, keepWorldPosition: true);
        yield return WaitForEndOfFrame.Instance;

        ovenTouchItem = null;
        outlet.BoosterDone();
        yield return Poll;
        // The exchange stands whether or not it forms a match; nothing here swaps the pieces back.
        FindMatches();
        yield return WaitForFixedUpdate.Instance;
    }

    /// <summary>The begin boosters chosen for this level, applied to the freshly laid-out board.</summary>
    public void BeginBooster()
    {
        var config = Configure.instance;
        var data = outlet.record;
        if (config.beginFiveMoves)
        {
            data.SaveBeginFiveMoves(data.GetBeginFiveMoves() - 1);
            moveLeft += config.plusMoves;
        }
        if (config.beginRainbow)
        {
            // Cleared before the search, so the request is spent even when no cookie is found;
            // stock drops only when one is.
            config.beginRainbow = false;
            var piece = RandomMovableCookie();
            if (piece != null)
            {
                data.SaveBeginRainbow(data.GetBeginRainbow() - 1);
                piece.ChangeToRainbow();
            }
            else NothingToPlace("rainbow");
        }
        if (config.beginBombBreaker)
        {
            config.beginBombBreaker = false;
            var piece = RandomMovableCookie();
            if (piece != null)
            {
                data.SaveBeginBombBreaker(data.GetBeginBombBreaker() - 1);
                piece.ChangeToBombBreaker();
            }
            else NothingToPlace("bomb");
        }
    }

    // A board without a movable plain cookie has nowhere to put the booster: it stays in stock.
    static void NothingToPlace(string booster)
        => DebugLog.LogWarning($"level {LevelLoader.instance.level} has no plain cookie for the begin {booster}; it stays in stock");

    /// <summary>
    /// Draws evenly from the movable plain cookies, or gives null if there are none. The upper
    /// bound is exclusive: a pool of 3 yields index 0, 1 or 2.
    /// </summary>
    Item? RandomMovableCookie()
    {
        var pool = new List<Item>();
        foreach (var node in nodes)
            if (node.item != null && node.item.Movable() && node.item.IsCookie()) pool.Add(node.item);
        return pool.Count == 0 ? null : pool[host.random.Range(0, pool.Count)];
    }
}

public sealed partial class Node
{
    /// <summary>Marks this cell as chosen for the oven.</summary>
    public void AddOvenBoosterActive()
    {
        // A cell carries at most one mark; a second would overwrite the only reference to the
        // first.
        if (ovenActive != null) return;
        var mark = GameObject.Instantiate(Configure.BoosterActive());
        mark.SetParent(gameObject, keepWorldPosition: false);
        mark.localPosition = board.NodeLocalPosition(i, j);
        mark.GetComponentInChildren<ParticleEffect>()?.Play();
        ovenActive = mark;
    }

    /// <summary>
    /// Does nothing on an unmarked cell, which is what lets ForgetBoosterChoice call it on every
    /// node.
    /// </summary>
    public void RemoveOvenBoosterActive()
    {
        if (ovenActive == null) return;
        GameObject.Destroy(ovenActive);
        ovenActive = null;
    }
}
