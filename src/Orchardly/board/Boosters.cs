/*
 * Runs the player's boosters from button press to effect. Click checks that the board waits for a
 * move, then arms or cancels by writing board.booster; DestroyBoosterItems reads that field at the
 * next touch, locks the turn and starts the matching removal or swap. BoosterComplete disarms and
 * charges the stock, so it has to run after the field has been read. A carried-out effect leads to
 * FindMatches, either directly or at the end of the same-colour sequence. BeginBooster stands
 * apart: it applies the boosters chosen before play to the laid-out board.
 */
namespace Orchardly;

/// <summary>
/// The bar of the five in-play boosters. A button arms its booster (pressing it again cancels);
/// the next touch on the board carries it out, and only then is one taken from the stock.
/// </summary>
public sealed class Booster : Behaviour
{
    public static Booster? instance => GameHost.CurrentOrNull?.Singleton<Booster>();

    public Board board = null!;
    public GameObject singleBooster = null!, rowBooster = null!, columnBooster = null!, rainbowBooster = null!, ovenBooster = null!;
    public GameObject singleActive = null!, rowActive = null!, columnActive = null!, rainbowActive = null!, ovenActive = null!;
    public UIText singleAmount = null!, rowAmount = null!, columnAmount = null!, rainbowAmount = null!, ovenAmount = null!;
    public PopupOpener? singleBoosterPopup, rowBoosterPopup, columnBoosterPopup, rainbowBoosterPopup, ovenBoosterPopup;

    // The first booster bar is the one; a second in the same scene removes itself.
    protected internal override void Awake()
    {
        var existing = host.Singleton<Booster>();
        if (existing != null && existing != this && existing.alive)
        {
            // Returning before SetSingleton keeps the first bar registered; OnDestroy compares
            // with the registered bar for the same reason, so the end of this duplicate does not
            // unregister the first.
            GameObject.Destroy(gameObject);
            return;
        }
        host.SetSingleton(this);
    }

    protected internal override void OnDestroy()
    {
        if (host.Singleton<Booster>() == this) host.SetSingleton<Booster>(null);
    }

    // Per booster: its button, mark, stock label, first level shown, stock and purchase popup.
    (GameObject button, GameObject mark, UIText amount, int fromLevel) Parts(BOOSTER_TYPE b) => b switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => (singleBooster, singleActive, singleAmount, 7),
        BOOSTER_TYPE.ROW_BREAKER => (rowBooster, rowActive, rowAmount, 12),
        BOOSTER_TYPE.COLUMN_BREAKER => (columnBooster, columnActive, columnAmount, 15),
        BOOSTER_TYPE.RAINBOW_BREAKER => (rainbowBooster, rainbowActive, rainbowAmount, 18),
        _ => (ovenBooster, ovenActive, ovenAmount, 25),
    };

    /// <summary>
    /// The order matters: Start uses the index in this array as the sibling index of the tutorial
    /// object.
    /// </summary>
    static readonly BOOSTER_TYPE[] InPlay =
        { BOOSTER_TYPE.SINGLE_BREAKER, BOOSTER_TYPE.ROW_BREAKER, BOOSTER_TYPE.COLUMN_BREAKER, BOOSTER_TYPE.RAINBOW_BREAKER, BOOSTER_TYPE.OVEN_BREAKER };

    /// <summary>
    /// Reads the saved stock afresh at each call, so labels and checks follow what SaveStock last
    /// wrote. A value outside the five in-play boosters, such as NONE, counts as 0.
    /// </summary>
    public static int Stock(BOOSTER_TYPE b)
    {
        var d = GameData.instance;
        return b switch
        {
            BOOSTER_TYPE.SINGLE_BREAKER => d.GetSingleBreaker(),
            BOOSTER_TYPE.ROW_BREAKER => d.GetRowBreaker(),
            BOOSTER_TYPE.COLUMN_BREAKER => d.GetColumnBreaker(),
            BOOSTER_TYPE.RAINBOW_BREAKER => d.GetRainbowBreaker(),
            BOOSTER_TYPE.OVEN_BREAKER => d.GetOvenBreaker(),
            _ => 0,
        };
    }

    static void SaveStock(BOOSTER_TYPE b, int number)
    {
        var d = GameData.instance;
        switch (b)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: d.SaveSingleBreaker(number); break;
            case BOOSTER_TYPE.ROW_BREAKER: d.SaveRowBreaker(number); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: d.SaveColumnBreaker(number); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: d.SaveRainbowBreaker(number); break;
            case BOOSTER_TYPE.OVEN_BREAKER: d.SaveOvenBreaker(number); break;
        }
    }

    PopupOpener? PurchasePopup(BOOSTER_TYPE b) => b switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => singleBoosterPopup,
        BOOSTER_TYPE.ROW_BREAKER => rowBoosterPopup,
        BOOSTER_TYPE.COLUMN_BREAKER => columnBoosterPopup,
        BOOSTER_TYPE.RAINBOW_BREAKER => rainbowBoosterPopup,
        _ => ovenBoosterPopup,
    };

    /// <summary>Each button shows from its level on, with its stock.</summary>
    protected internal override void Start()
    {
        int level = LevelLoader.instance.level;
        for (int k = 0; k < InPlay.Length; k++)
        {
            var b = InPlay[k];
            var (button, mark, amount, fromLevel) = Parts(b);
            button.SetActive(false);
            mark.SetActive(false);
            // At level 15, for example, the single, row and column buttons show (from 7, 12 and
            // 15) while rainbow (18) and oven (25) stay hidden.
            if (level >= fromLevel)
            {
                button.SetActive(true);
                ShowStock(b);
            }
            // The tutorial of a booster's first level goes with the bar.
            var help = Help.instance;
            // Only the exact first level matches, so at most one booster takes the tutorial. At
            // level 15 that is the column breaker with k = 2, and the help object becomes child 2
            // of the bar.
            if (level == fromLevel && help != null && !help.onMap)
            {
                help.gameObject.SetParent(gameObject, keepWorldPosition: true);
                help.gameObject.SetSiblingIndex(k);
            }
        }
    }

    public void ShowStock(BOOSTER_TYPE b) => Parts(b).amount.text = Stock(b).ToString();

    public void SingleBoosterClick() => Click(BOOSTER_TYPE.SINGLE_BREAKER);
    public void RowBoosterClick() => Click(BOOSTER_TYPE.ROW_BREAKER);
    public void ColumnBoosterClick() => Click(BOOSTER_TYPE.COLUMN_BREAKER);
    public void RainbowBoosterClick() => Click(BOOSTER_TYPE.RAINBOW_BREAKER);
    public void OvenBoosterClick() => Click(BOOSTER_TYPE.OVEN_BREAKER);

    void Click(BOOSTER_TYPE b)
    {
        // A press during a running turn or an open popup is dropped before it is recorded or
        // changes anything. After this check the press goes into the replay even if it only
        // cancels or opens the purchase popup.
        if (!board.WaitingForPlayer) return;
        ReplayRecorder.Note(board, ReplayMove.Booster(b));
        AudioManager.Find()?.ButtonClickAudio();
        // OnCompleteDestroy multiplies a piece's points by dropTime. A breaker removes pieces
        // itself, so it starts at 1 and these count once; at 0 they would score nothing. The oven
        // only swaps two pieces and starts at 0.
        board.dropTime = b == BOOSTER_TYPE.OVEN_BREAKER ? 0 : 1;
        if (LevelLoader.instance.level == Parts(b).fromLevel) Help.Active?.BoosterPressed();
        // An empty stock leads to the purchase popup and leaves the booster unarmed, so a touch on
        // the board can not use a booster the player does not own.
        if (Stock(b) <= 0)
        {
            ShowPopup(b);
            return;
        }
        if (board.booster != BOOSTER_TYPE.NONE) CancelBooster(b);
        else ActiveBooster(b);
    }

    /// <summary>Opens the booster's purchase popup, which holds the board until it closes.</summary>
    public void ShowPopup(BOOSTER_TYPE check)
    {
        var opener = PurchasePopup(check);
        if (opener == null || !host.resources.HasTemplate(opener.popupTemplate))
        {
            // Without a purchase popup to return the board to play, the board must not wait for one.
            DebugLog.Log($"Blipblip: no purchase popup for {check}");
            return;
        }
        // Any state other than WAITING_USER_SWAP makes WaitingForPlayer false, so further booster
        // presses are ignored from here on. It is set only after the check above has shown that
        // there is a popup to open.
        board.state = GAME_STATE.OPENING_POPUP;
        opener.OpenPopup();
    }

    /// <summary>
    /// Arming only sets the field, shows the mark and disables the other buttons. The armed button
    /// stays interactable because pressing it again is how the player cancels. No stock is taken
    /// yet.
    /// </summary>
    public void ActiveBooster(BOOSTER_TYPE check)
    {
        board.booster = check;
        Parts(check).mark.SetActive(true);
        SetOthersInteractable(check, false);
    }

    /// <summary>Disarms the booster and forgets what it had half chosen (the oven's first piece and its highlight).</summary>
    public void CancelBooster(BOOSTER_TYPE check)
    {
        // The counterpart of ActiveBooster, also used by BoosterComplete after a successful use.
        // It takes nothing from the stock, so a cancelled booster costs nothing.
        board.booster = BOOSTER_TYPE.NONE;
        board.ForgetBoosterChoice();
        Parts(check).mark.SetActive(false);
        SetOthersInteractable(check, true);
    }

    void SetOthersInteractable(BOOSTER_TYPE check, bool value)
    {
        foreach (var b in InPlay)
        {
            if (b == check) continue;
            var button = Parts(b).button.GetComponent<AnimatedButton>();
            if (button != null) button.interactable = value;
        }
    }

    /// <summary>The booster in use has done its work: disarm it and take one from its stock.</summary>
    public void BoosterComplete()
    {
        // The booster is copied first because CancelBooster resets board.booster to NONE, and the
        // stock must still be charged to the right one. A second call finds NONE and returns, so
        // one use is charged once.
        var b = board.booster;
        if (b == BOOSTER_TYPE.NONE) return;
        CancelBooster(b);
        int stock = Stock(b);
        // The check keeps the saved stock from falling below zero: 1 becomes 0, and 0 is left
        // alone.
        if (stock > 0)
        {
            SaveStock(b, stock - 1);
            ShowStock(b);
        }
    }
}

public sealed partial class Board
{
    /// <summary>
    /// Drops a booster's half-made choice. A first oven piece kept past a cancel would be swapped
    /// at the next oven use even after a cascade had removed it, and the board would never unlock.
    /// </summary>
    public void ForgetBoosterChoice()
    {
        // Every node is swept rather than just the chosen one; RemoveOvenBoosterActive does
        // nothing on a cell without a mark.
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
            // The rainbow breaker needs a plain cookie to take its colour from. Returning before
            // LockForTurn leaves the board open, the booster armed and the stock untouched, so the
            // player can touch another piece.
            if (booster == BOOSTER_TYPE.RAINBOW_BREAKER && !boosterItem.IsCookie()) return;
            // The lock comes before the effect starts, so no further touch can begin a second
            // action while the coroutines run over several frames.
            LockForTurn();
            switch (booster)
            {
                case BOOSTER_TYPE.SINGLE_BREAKER: DestroySingleBooster(boosterItem); break;
                case BOOSTER_TYPE.COLUMN_BREAKER: StartCoroutine(DestroyColumnBooster(boosterItem)); break;
                case BOOSTER_TYPE.ROW_BREAKER: StartCoroutine(DestroyRowBooster(boosterItem)); break;
                case BOOSTER_TYPE.RAINBOW_BREAKER: StartCoroutine(DestroyRainbowBooster(boosterItem)); break;
            }
            // This must follow the switch, since it resets the booster field the switch reads. The
            // effect methods already hold their piece as an argument and do not need the field any
            // more.
            Booster.instance?.BoosterComplete();
            Help.Active?.BoosterUsed(oven: false);
        }
        else if (boosterItem.Movable() && booster == BOOSTER_TYPE.OVEN_BREAKER)
        {
            // The oven needs two touches, so the turn is not locked and nothing is charged here;
            // DestroyOvenBooster does both once a second piece has been chosen.
            StartCoroutine(DestroyOvenBooster(boosterItem));
        }
    }

    // A rainbow hit by a booster first clears one random colour.
    static void HitWithBooster(Item piece)
    {
        // The colour is queued before the rainbow itself goes. Destroy is called with forced
        // false, so a collectible in the way of a booster stays on the board.
        if (piece.type == ITEM_TYPE.COOKIE_RAINBOW) piece.DestroyItemsSameColor(LevelLoader.instance.RandomColor());
        piece.Destroy(false);
    }

    public void DestroySingleBooster(Item boosterItem)
    {
        HideHint();
        AudioManager.Find()?.SingleBoosterAudio();
        HitWithBooster(boosterItem);
        FindMatches();
    }

    /// <summary>
    /// This is not an iterator, so the hint, the sound and the reading of the row happen at the
    /// call itself. Only ClearLine runs step by step, over the pieces that stood in the row at that
    /// moment. The column booster works the same way.
    /// </summary>
    public System.Collections.IEnumerator DestroyRowBooster(Item boosterItem)
    {
        HideHint();
        AudioManager.Find()?.RowBoosterAudio();
        return ClearLine(RowItems(boosterItem.node.i));
    }

    public System.Collections.IEnumerator DestroyColumnBooster(Item boosterItem)
    {
        HideHint();
        AudioManager.Find()?.ColumnBoosterAudio();
        return ClearLine(ColumnItems(boosterItem.node.j));
    }

    System.Collections.IEnumerator ClearLine(List<Item?> line)
    {
        foreach (var piece in line)
        {
            // The list was taken before the first hit, so a blast from an earlier piece may have
            // removed this one meanwhile; the alive check skips it. One cell is handled per step,
            // empty ones included, which makes the clearing run along the line.
            if (piece != null && piece.alive) HitWithBooster(piece);
            yield return Poll;
        }
        FindMatches();
    }

    public System.Collections.IEnumerator DestroyRainbowBooster(Item boosterItem)
    {
        HideHint();
        AudioManager.Find()?.RainbowBoosterAudio();
        // There is no FindMatches here because the same-colour sequence started by this call ends
        // with its own.
        boosterItem.DestroyItemsSameColor(boosterItem.color);
        yield return WaitForFixedUpdate.Instance;
    }

    public System.Collections.IEnumerator DestroyOvenBooster(Item boosterItem)
    {
        HideHint();
        var audio = AudioManager.Find();
        // The first touch only remembers and marks the piece. The board stays unlocked so that the
        // player can choose the second piece or cancel.
        if (ovenTouchItem == null)
        {
            ovenTouchItem = boosterItem;
            boosterItem.node.AddOvenBoosterActive();
            audio?.ButtonClickAudio();
            yield return WaitForFixedUpdate.Instance;
            yield break;
        }
        // Touching the same cell again takes the choice back but leaves the oven armed, so the
        // next touch picks a first piece anew.
        if (ovenTouchItem.node.OrderOnBoard() == boosterItem.node.OrderOnBoard())
        {
            boosterItem.node.RemoveOvenBoosterActive();
            ovenTouchItem = null;
            audio?.ButtonClickAudio();
            yield break;
        }

        var first = ovenTouchItem;
        var second = boosterItem;
        LockForTurn();
        Help.Active?.BoosterUsed(oven: true);
        second.node.AddOvenBoosterActive();
        audio?.OvenBoosterAudio();
        audio?.ButtonClickAudio();
        float time = Configure.instance.swapTime;
        // Both positions are read before either tween starts; each piece then flies to where the
        // other one stood.
        var a = first.gameObject.position;
        var b = second.gameObject.position;
        Tween.MoveTo(first.gameObject, b, time);
        Tween.MoveTo(second.gameObject, a, time);
        yield return new WaitForSeconds(time);

        first.node.RemoveOvenBoosterActive();
        second.node.RemoveOvenBoosterActive();
        // Both nodes are saved before any link is rewritten. Cell and piece point at each other,
        // so all four links must change together: with A in cell 1 and B in cell 2, the result is
        // cell 1 with B and cell 2 with A. Reading first.node after the change would give the
        // wrong cell.
        var firstNode = first.node;
        var secondNode = second.node;
        firstNode.item = second;
        secondNode.item = first;
        first.node = secondNode;
        second.node = firstNode;
        // The pieces have already arrived on screen, so reparenting keeps the world position and
        // they do not jump.
        first.gameObject.SetParent(secondNode.gameObject, keepWorldPosition: true);
        second.gameObject.SetParent(firstNode.gameObject, keepWorldPosition: true);
        yield return WaitForEndOfFrame.Instance;

        // The stock is charged only now, after the swap is complete. FindMatches follows with the
        // new links in place, whether or not the swap made a match.
        ovenTouchItem = null;
        Booster.instance?.BoosterComplete();
        yield return Poll;
        FindMatches();
        yield return WaitForFixedUpdate.Instance;
    }

    /// <summary>The begin boosters chosen for this level, applied to the freshly laid-out board.</summary>
    public void BeginBooster()
    {
        var config = Configure.instance;
        var data = GameData.instance;
        if (config.beginFiveMoves)
        {
            // The extra moves need no room on the board, so unlike the rainbow and the bomb they
            // are charged without looking for a piece.
            data.SaveBeginFiveMoves(data.GetBeginFiveMoves() - 1);
            moveLeft += config.plusMoves;
        }
        if (config.beginRainbow)
        {
            // The choice is cleared whether or not a cookie is found, while the stock is charged
            // only if one is.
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
    /// Gathers the candidates first and draws one, so each has its place in the draw once. An empty
    /// pool gives null, which callers must check before changing the piece.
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
        // A cell carries at most one mark. Without this check a repeated call would overwrite the
        // reference to the first mark, and nothing could remove it.
        if (ovenActive != null) return;
        var mark = GameObject.Instantiate(Configure.BoosterActive());
        mark.SetParent(gameObject, keepWorldPosition: false);
        mark.localPosition = board.NodeLocalPosition(i, j);
        mark.GetComponentInChildren<ParticleEffect>()?.Play();
        ovenActive = mark;
    }

    public void RemoveOvenBoosterActive()
    {
        if (ovenActive == null) return;
        GameObject.Destroy(ovenActive);
        ovenActive = null;
    }
}
