namespace Orchardly;

// Hints and dead boards. While the player is idle a search finds a possible move and, after a
// delay, makes its pieces wobble, again and again. When no move exists the board slides away,
// its movable plain cookies are re-coloured until a move exists, and it slides back.
public sealed partial class Board
{
    public const string NoMatchesPopupTemplate = "Prefabs/PlayScene/Popups/NoMatchesdPopup";
    public static readonly string NoMatchesPopupName = Resources.InstanceName(NoMatchesPopupTemplate);
    const string HintAnimation = "HintAnimation";

    // Bounds for the two cases the rules leave open; see GenerateNoMatches and CheckHint.
    public const int MaxNoMatchesPasses = 100;
    public const int MaxRegenerations = 200;

    // While a tutorial runs its steps take the place of the hints.
    bool TutorialShowing() => outlet.tutorialShowing;

    /// <summary>Begins the hint search.</summary>
    public void Hint() => RunCoroutine(CheckHint());

    public System.Collections.IEnumerator CheckHint()
    {
        checkHintCall++;
        var config = Configure.instance;
        if (checkHintCall > 1 || !config.showHint || moveLeft < 1 || TutorialShowing())
        {
            checkHintCall--;
            yield break;
        }
        // The glow stays on the hinted move while the search runs again: the board has not changed.
        HideHint(keepGlow: true);
        while (state != GAME_STATE.WAITING_USER_SWAP) yield return Poll;
        while (lockSwap) yield return Poll;

        if (GetHintByRainbowItem() || GetHintByBreaker() || GetHintByColor())
        {
            RunCoroutine(ShowHint());
            checkHintCall--;
            yield break;
        }

        // No move is left.
        if (GameObject.Find(NoMatchesPopupName) != null)
        {
            checkHintCall--;
            yield break;
        }
        state = GAME_STATE.NO_MATCHES_REGENERATING;
        lockSwap = true;
        outlet.Sound(BoardSound.NoMatches);
        outlet.OpenPopup(BoardPopup.NoMatches);
        yield return new WaitForSeconds(1f);
        outlet.ClosePopup(BoardPopup.NoMatches);
        yield return new WaitForSeconds(0.5f);

        // With reduced motion the board stays put and is re-coloured where it stands, in the same time.
        var cam = host.camera;
        bool slide = !outlet.reducedMotion;
        if (slide) Tween.MoveTo(gameObject, new Vector3(-cam.aspect * cam.orthographicSize * 2f, gameObject.position.Y, 0f), 0.5f).SetEase(Ease.EaseOutBack);
        yield return new WaitForSeconds(0.5f);

        // Re-colour until a move exists. A board that no re-colouring can fix (too few movable
        // plain cookies) would loop for ever: after a bounded number of tries it is given back
        // as it is, and a later search tries again.
        NoMoveRegenerate();
        for (int tries = 1; !GetHintByColor(); tries++)
        {
            if (tries >= MaxRegenerations)
            {
                DebugLog.LogWarning($"no re-colouring gave level {LevelLoader.instance.level} a move after {tries} tries");
                break;
            }
            NoMoveRegenerate();
            yield return null;
        }
        hintItems.Clear();

        if (slide) Tween.MoveTo(gameObject, new Vector3(0f, gameObject.position.Y, 0f), 0.5f).SetEase(Ease.EaseOutBack);
        yield return new WaitForSeconds(0.5f);
        state = GAME_STATE.WAITING_USER_SWAP;
        RunCoroutine(DestroyMatches());
        checkHintCall--;
    }

    public System.Collections.IEnumerator ShowHint()
    {
        showHintCall++;
        if (showHintCall > 1 || !Configure.instance.showHint)
        {
            showHintCall--;
            yield break;
        }
        yield return WaitForSeconds.Cached(Configure.instance.hintDelay);
        while (state != GAME_STATE.WAITING_USER_SWAP) yield return Poll;
        while (lockSwap) yield return Poll;

        foreach (var node in nodes)
        {
            var piece = node.item;
            if (piece == null || hintItems.Contains(piece)) continue;
            StopHintAnimation(piece);
            piece.gameObject.localRotation = 0f;
            ResetHintCue(piece);
        }
        if (TutorialShowing()) hintItems.Clear();
        foreach (var piece in hintItems)
        {
            if (!piece.alive) continue;
            // Reduced motion nudges the pieces instead of swinging them, over the same second.
            Tween.ShakeRotation(piece.gameObject, outlet.reducedMotion ? 8f : 50f, 1f).SetEase(Ease.EaseOutBack).SetName(HintAnimation)
                .OnComplete(UprightAfterHint, piece);
            HintCue(piece);
        }
        if (hintItems.Count > 0) yield return WaitForSeconds.Cached(1.5f);
        showHintCall--;
        Hint();
    }

    public void OnCompleteShowHint(TweenArgs? args)
    {
        if (args?["item"] is Item piece) Upright(piece);
    }

    // The wobble's end, taking the piece: no argument table is made for each wobble.
    static readonly Action<object> UprightAfterHint = static p => Upright((Item)p);

    static void Upright(Item piece)
    {
        if (piece.alive) Tween.RotateTo(piece.gameObject, 0f, 0.2f);
    }

    /// <summary>Stops the wobble, turns the pieces upright and forgets the hint (its glow too, unless asked to keep it).</summary>
    public void HideHint(bool keepGlow = false)
    {
        foreach (var piece in hintItems)
        {
            if (!piece.alive) continue;
            StopHintAnimation(piece);
            Tween.RotateTo(piece.gameObject, 0f, 0.2f);
            if (!keepGlow) ResetHintCue(piece);
        }
        hintItems.Clear();
    }

    static void StopHintAnimation(Item piece) => piece.host.tweens.StopNamed(piece.gameObject, HintAnimation);

    // The wobble is a turn, and a round piece turned looks the same: with it each hinted piece
    // swells a little twice and glows, so that the hint shows on every shape.
    public const string HintGlowName = "HintGlow", HintGlowSprite = "Sprites/Effects/hint_glow";
    public const float HintSwell = 0.12f;
    /// <summary>How lit the glow stays between its pulses, while the hint stands.</summary>
    public const float HintGlowRest = 0.65f;

    static void HintCue(Item piece)
    {
        var o = piece.gameObject;
        var glow = o.FindChild(HintGlowName);
        if (glow == null)
        {
            glow = new GameObject(HintGlowName) { sortingLayer = SortingLayers.Items, sortingOrder = BoardLayout.PieceOrder - 1 };
            var light = glow.AddComponent<SpriteRenderer>();
            light.sprite = HintGlowSprite;
            light.size = new Vector2(BoardLayout.CellSize * 1.5f, BoardLayout.CellSize * 1.5f);
            light.masked = true;
            glow.SetParent(o, keepWorldPosition: false);
            glow.localPosition = Vector3.Zero;
        }
        var renderer = glow.GetComponent<SpriteRenderer>()!;
        var picture = o.GetComponent<SpriteRenderer>();
        glow.SetActive(true);
        // The picture swells, not the piece: its touch area stays the size of its cell. Under
        // reduced motion only the glow shows it.
        float swell = piece.board.outlet.reducedMotion ? 0f : HintSwell;
        Tween.Value(0f, 1f, 1f, t =>
        {
            // Two swells in the second of the wobble, back to rest at its end.
            float s = MathF.Sin(MathF.PI * 2f * t);
            s *= s;
            if (picture != null) picture.size = new Vector2(BoardLayout.PieceSize * (1f + swell * s));
            // The glow pulses, then stays lit at a steady glow until the swap: seen at a glance.
            renderer.color = Tint.White.WithAlpha(HintGlowRest + (1f - HintGlowRest) * s);
        }, o).SetName(HintAnimation);
    }

    static void ResetHintCue(Item piece)
    {
        var glow = piece.gameObject.FindChild(HintGlowName);
        if (glow == null) return;
        glow.SetActive(false);
        var picture = piece.gameObject.GetComponent<SpriteRenderer>();
        if (picture != null) picture.size = new Vector2(BoardLayout.PieceSize);
    }

    // ------------------------------------------------------------------ the searches

    static readonly (int di, int dj)[] Sides = { (0, -1), (0, 1), (-1, 0), (1, 0) }; // left, right, top, bottom

    /// <summary>A movable rainbow next to any movable piece.</summary>
    public bool GetHintByRainbowItem()
    {
        hintItems.Clear();
        foreach (var node in nodes)
        {
            var p = node.item;
            if (p == null || p.type != ITEM_TYPE.COOKIE_RAINBOW || !p.Movable()) continue;
            foreach (var (di, dj) in Sides)
            {
                var n = GetNode(node.i + di, node.j + dj);
                if (n?.item != null && n.item.Movable())
                {
                    hintItems.Add(p);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Two movable breakers side by side.</summary>
    public bool GetHintByBreaker()
    {
        hintItems.Clear();
        foreach (var node in nodes)
        {
            var p = node.item;
            if (p == null || !p.IsBreaker(p.type) || !p.Movable()) continue;
            foreach (var (di, dj) in Sides)
            {
                var n = GetNode(node.i + di, node.j + dj);
                if (n?.item != null && n.item.IsBreaker(n.item.type) && n.item.Movable())
                {
                    hintItems.Add(n.item);
                    hintItems.Add(p);
                    return true;
                }
            }
        }
        return false;
    }

    // The twelve line patterns around (i, j): the mover, then the two cells it lines up with.
    static readonly ((int, int) mover, (int, int) a, (int, int) b)[] Patterns =
    {
        ((1, 0), (0, -1), (0, -2)),
        ((-1, 0), (0, -1), (0, -2)),
        ((1, 0), (0, 1), (0, 2)),
        ((-1, 0), (0, 1), (0, 2)),
        ((0, 1), (-1, 0), (-2, 0)),
        ((0, 1), (1, 0), (2, 0)),
        ((0, -1), (-1, 0), (-2, 0)),
        ((0, -1), (1, 0), (2, 0)),
        ((0, -1), (0, 1), (0, 2)),
        ((0, 1), (0, -1), (0, -2)),
        ((-1, 0), (1, 0), (2, 0)),
        ((1, 0), (-1, 0), (-2, 0)),
    };

    /// <summary>A move of one coloured piece that completes a line of three.</summary>
    public bool GetHintByColor()
    {
        hintItems.Clear();
        var colours = Shuffle(LevelLoader.instance.usingColors);
        MarkHintCandidates();
        int columns = Columns;
        foreach (int c in colours)
        {
            ulong bit = ColourBit(c);
            for (int j = 0; j < Columns; j++)
            {
                for (int i = 0; i < Rows; i++)
                {
                    // Only a cell whose neighbours could line up in this colour is looked at closely.
                    if (bit != 0 && (hintCandidates![i * columns + j] & bit) == 0) continue;
                    var here = GetNode(i, j);
                    if (here?.item == null || !here.item.Movable()) continue;
                    foreach (var (mover, a, b) in Patterns)
                    {
                        CheckHintNode(GetNode(i + mover.Item1, j + mover.Item2), c, true);
                        CheckHintNode(GetNode(i + a.Item1, j + a.Item2), c, false);
                        CheckHintNode(GetNode(i + b.Item1, j + b.Item2), c, false);
                        if (hintItems.Count == 3) return true;
                        hintItems.Clear();
                    }
                    if (MiddleCheck(here, c)) return true;
                    hintItems.Clear();
                }
            }
        }
        return false;
    }

    // For each cell, the colours in which one of the twelve patterns or the middle check could
    // succeed there: a pattern needs the two cells it lines up with (next to the cell, in a row
    // or column) matchable in its colour, the middle check three matchable neighbours of one
    // colour. The full checks run only for those colours, in the same order as ever, so the hint
    // found is the same; a board without a move is ruled out from this table alone.
    ulong[]? hintCandidates
    {
        get => Shared.hintCandidates;
        set => Shared.hintCandidates = value;
    }

    int[]? hintColours
    {
        get => Shared.hintColours;
        set => Shared.hintColours = value;
    }

    static ulong ColourBit(int c) => c >= 0 && c < 64 ? 1UL << c : 0UL;

    // Made ahead of a busy turn, so that the first search by colour after it makes nothing.
    void ReserveHintCandidates()
    {
        int n = Rows * Columns;
        if (hintCandidates == null || hintCandidates.Length != n)
        {
            hintCandidates = new ulong[n];
            hintColours = new int[n];
        }
    }

    void MarkHintCandidates()
    {
        int rows = Rows, columns = Columns, n = rows * columns;
        ReserveHintCandidates();
        var colour = hintColours!;
        for (int k = 0; k < n; k++)
        {
            var p = k < nodes.Count ? nodes[k].item : null;
            colour[k] = p != null && p.Matchable() ? p.color : -1;
        }
        int At(int i, int j) => i < 0 || j < 0 || i >= rows || j >= columns ? -1 : colour[i * columns + j];
        ulong Pair(int a, int b) => a >= 0 && a == b ? ColourBit(a) : 0UL;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                int left = At(i, j - 1), right = At(i, j + 1), top = At(i - 1, j), bottom = At(i + 1, j);
                ulong mask = Pair(left, At(i, j - 2)) | Pair(right, At(i, j + 2)) | Pair(top, At(i - 2, j)) | Pair(bottom, At(i + 2, j));
                // Three of the four neighbours of one colour: two of them are equal and a third joins them.
                if (left >= 0 && ((left == right && (left == top || left == bottom)) || (left == top && left == bottom))) mask |= ColourBit(left);
                if (right >= 0 && right == top && right == bottom) mask |= ColourBit(right);
                hintCandidates![i * columns + j] = mask;
            }
    }

    // The piece at (i, j) moves away and a neighbour of colour c moves into the middle of a line.
    bool MiddleCheck(Node here, int c)
    {
        Item? At(int di, int dj)
        {
            var p = GetNode(here.i + di, here.j + dj)?.item;
            return p != null && p.Matchable() && p.color == c ? p : null;
        }
        var left = At(0, -1); var right = At(0, 1); var top = At(-1, 0); var bottom = At(1, 0);
        int h = 0, v = 0;
        if (left != null) { hintItems.Add(left); h++; }
        if (right != null) { hintItems.Add(right); h++; }
        if (top != null) { hintItems.Add(top); v++; }
        if (bottom != null) { hintItems.Add(bottom); v++; }
        if (hintItems.Count == 3)
        {
            if (v > h) return hintItems[0].Movable();
            if (h > v) return hintItems[2].Movable();
            return false;
        }
        if (hintItems.Count == 4)
        {
            if (left!.Movable()) hintItems.Remove(right!);
            else if (right!.Movable()) hintItems.Remove(left);
            else if (top!.Movable()) hintItems.Remove(bottom!);
            else if (bottom!.Movable()) hintItems.Remove(top);
            else return false;
            return true;
        }
        return false;
    }

    /// <summary>Adds the cell's piece to the hint when it is of <paramref name="color"/>, matchable and, if asked, movable.</summary>
    public void CheckHintNode(Node? node, int color, bool needMove)
    {
        var p = node?.item;
        if (p == null || p.color != color || !p.Matchable() || (needMove && !p.Movable())) return;
        hintItems.Add(p);
    }

    GameRandom? shuffler;

    /// <summary>
    /// Shuffles in place with a generator of its own, split once from the game's without drawing
    /// from it: the hint search runs whenever the player pauses, and how often it ran must not
    /// change the pieces that fall next (a replay, or a fixed seed, would otherwise depend on the
    /// player's thinking time).
    /// </summary>
    public List<int> Shuffle(List<int> list)
    {
        shuffler ??= host.random.Fork(0x4E7C0DE5UL);
        for (int n = list.Count; n >= 2; n--)
        {
            int k = shuffler.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
        return list;
    }

    /// <summary>Every movable plain cookie takes a new random colour of the level.</summary>
    public void NoMoveRegenerate()
    {
        var level = LevelLoader.instance;
        foreach (var piece in GetListItems())
        {
            if (piece == null || !piece.Movable() || !piece.IsCookie()) continue;
            int colour = level.RandomColor();
            piece.color = colour;
            piece.ChangeSpriteAndType(colour);
        }
    }

    /// <summary>
    /// Re-colours the random cookies of the lines a freshly laid-out board holds, until none is
    /// left. A line made only of pieces the level fixed can not be broken: the passes stop when
    /// one changes nothing (or after a bound), and such a line is cleared by the first swap.
    /// </summary>
    public void GenerateNoMatches()
    {
        for (int pass = 0; pass < MaxNoMatchesPasses; pass++)
        {
            var wave = GetMatches(FIND_DIRECTION.NONE, 3);
            if (wave.Count == 0) return;
            bool changed = false;
            foreach (var line in wave)
            {
                int k = 0;
                foreach (var piece in line)
                {
                    // Only plain random cookies take a new colour: a begin booster's breaker on
                    // a random cell would otherwise turn back into a plain cookie.
                    if (piece.OriginCookieType() != ITEM_TYPE.COOKIE_RAMDOM || !piece.IsCookie()) continue;
                    piece.GenerateColor(piece.color + k);
                    k++;
                    changed = true;
                }
            }
            if (!changed)
            {
                DebugLog.LogWarning($"level {LevelLoader.instance.level} starts with a line of fixed pieces");
                return;
            }
        }
    }
}
