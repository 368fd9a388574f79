namespace Orchardly;

// The board's opening and closing: the goals popup, the five-moves notice, encouragement after
// a long cascade, the end of a turn (won, lost, or won with moves to spare, which are fired for
// bonus score first), and the saving of the result. What the player sees after the level is the
// game's, reached through the outlet.
public sealed partial class Board
{
    public void TargetPopup() => StartCoroutine(StartTargetPopup());

    public System.Collections.IEnumerator StartTargetPopup()
    {
        state = GAME_STATE.OPENING_POPUP;
        yield return new WaitForSeconds(0.5f);
        outlet.Sound(BoardSound.PopupTarget);
        outlet.OpenPopup(BoardPopup.Target);
        yield return new WaitForSeconds(1f);
        outlet.ClosePopup(BoardPopup.Target);
        yield return new WaitForSeconds(0.5f);
        state = GAME_STATE.WAITING_USER_SWAP;
        if (!outlet.TutorialAtRest()) Hint();
        if (Configure.instance.beginFiveMoves) StartCoroutine(Plus5MovesPopup());
    }

    public System.Collections.IEnumerator Plus5MovesPopup()
    {
        Configure.instance.beginFiveMoves = false;
        outlet.OpenPopup(BoardPopup.Plus5Moves);
        yield return new WaitForSeconds(1f);
        outlet.ClosePopup(BoardPopup.Plus5Moves);
    }

    /// <summary>
    /// How many turn ends have decided between winning, losing and playing on. Goals met after
    /// that decision (by gingerbread climbing into a line) count only at the next one.
    /// </summary>
    public int turnEnds;

    /// <summary>The end of a turn, once its cascade has settled (only in play).</summary>
    System.Collections.IEnumerator TurnEnd()
    {
        if (state != GAME_STATE.WAITING_USER_SWAP) yield break;
        turnEnds++;
        bool completed = IsLevelCompleted();
        if (moveLeft == 0 && completed)
        {
            SaveLevelInfo();
            state = GAME_STATE.OPENING_POPUP;
            outlet.LevelEnded(won: true);
        }
        else if (moveLeft == 0)
        {
            state = GAME_STATE.OPENING_POPUP;
            outlet.LevelEnded(won: false);
        }
        else if (moveLeft >= 1 && completed)
        {
            StartCoroutine(PreWinAutoPlay());
        }
        else if (moveLeft >= 1)
        {
            // Play goes on: gingerbread climbs, then may appear; each may make lines.
            if (MoveGingerbread())
            {
                yield return new WaitForSeconds(Configure.instance.swapTime);
                yield return WaitForSeconds.Cached(0.2f);
                FindMatches();
            }
            if (GenerateGingerbread())
            {
                yield return WaitForSeconds.Cached(0.2f);
                FindMatches();
            }
            if (!outlet.TutorialAtRest()) Hint();
        }
    }

    // The cheer itself is the game's; the board only keeps the next one two seconds away (showingInspiringPopup).
    public void ShowInspiringPopup() => outlet.Cheer(host.random.Range(0, 3));

    /// <summary>All goals met with moves left: each leftover move becomes a special, then every special is fired.</summary>
    public System.Collections.IEnumerator PreWinAutoPlay()
    {
        HideHint();
        dropTime = 1;
        state = GAME_STATE.OPENING_POPUP;
        yield return new WaitForSeconds(0.5f);
        outlet.OpenPopup(BoardPopup.Completed);
        outlet.Sound(BoardSound.PopupCompleted);
        yield return new WaitForSeconds(1f);
        outlet.ClosePopup(BoardPopup.Completed);
        yield return new WaitForSeconds(0.5f);

        state = GAME_STATE.PRE_WIN_AUTO_PLAYING;
        foreach (var piece in GetRandomItems(moveLeft))
        {
            piece.SetRandomNextType();
            piece.nextSound = false;
            moveLeft--;
            outlet.MoveSpent(true);
            yield return FlyStarTo(piece);
            piece.Destroy(false);
            yield return Poll;
        }

        yield return new WaitForSeconds(0.5f);
        while (true)
        {
            var specials = GetAllSpecialItems();
            if (specials.Count == 0) break;
            var special = specials[host.random.Range(0, specials.Count)];
            if (special.type == ITEM_TYPE.COOKIE_RAINBOW) special.DestroyItemsSameColor(LevelLoader.instance.RandomColor());
            special.Destroy(false);
            yield return WaitNoDestroying();
            Drop();
            yield return WaitNoDropping();
            if (GetAllSpecialItems().Count == 0)
            {
                yield return StartCoroutine(DestroyMatches());
            }
        }

        yield return WaitNoDestroying();
        yield return WaitNoDropping();
        yield return new WaitForSeconds(0.5f);
        state = GAME_STATE.OPENING_POPUP;
        SaveLevelInfo();
        outlet.LevelEnded(won: true);
    }

    System.Collections.IEnumerator WaitNoDestroying()
    {
        while (destroyingItems > 0) yield return Poll;
        yield return WaitForEndOfFrame.Instance;
    }

    System.Collections.IEnumerator WaitNoDropping()
    {
        while (droppingItems > 0) yield return Poll;
        yield return WaitForEndOfFrame.Instance;
    }

    // A gold star flies from the moves counter to the piece in 0.2 s along a little arc.
    System.Collections.IEnumerator FlyStarTo(Item piece)
    {
        var star = GameObject.Instantiate(Configure.StarGold());
        var from = outlet.MovesCounter ?? piece.gameObject.position;
        star.position = from;
        double began = host.clock.time;
        while (true)
        {
            float t = (float)(host.clock.time - began);
            float u = Math.Clamp(t / 0.2f, 0f, 1f);
            var to = piece.alive ? piece.gameObject.position : from;
            star.position = Vector3.Lerp(from, to, u) + new Vector3(1f, 1f, 0f) * MathF.Sin(MathF.PI * u);
            if (t >= 0.2f) break;
            yield return null;
        }
        GameObject.Destroy(star);
    }

    /// <summary>Up to <paramref name="number"/> plain cookies of the board, drawn at random.</summary>
    public List<Item> GetRandomItems(int number)
    {
        var candidates = new List<Item>();
        // A look that changes nothing: the cells are read as they are, without a copy of them.
        foreach (var node in nodes)
            if (node.item is { } piece && piece.alive && piece.node != null && piece.IsCookie()) candidates.Add(piece);
        var chosen = new List<Item>();
        while (chosen.Count < number && candidates.Count > 0)
        {
            int k = host.random.Range(0, candidates.Count);
            chosen.Add(candidates[k]);
            candidates.RemoveAt(k);
        }
        return chosen;
    }

    /// <summary>Every rainbow and breaker on the board, in board order.</summary>
    public List<Item> GetAllSpecialItems()
    {
        var list = new List<Item>();
        foreach (var node in nodes)
        {
            var piece = node.item;
            if (piece == null || !piece.alive) continue;
            var t = piece.type;
            if (t == ITEM_TYPE.COOKIE_RAINBOW || piece.IsColumnBreaker(t) || piece.IsRowBreaker(t) || piece.IsBombBreaker(t) || piece.IsXBreaker(t))
                list.Add(piece);
        }
        return list;
    }

    /// <summary>Stars by the score, the result recorded, the next level opened, the star coins given.</summary>
    public void SaveLevelInfo()
    {
        var level = LevelLoader.instance;
        var config = Configure.instance;
        var data = outlet.record;
        star = score < level.score1Star ? 0 : score < level.score2Star ? 1 : score < level.score3Star ? 2 : 3;
        data.SaveLevelStatistics(level.level, score, star);
        int opened = data.GetOpendedLevel();
        if (level.level == opened && opened < config.maxLevel) data.SaveOpendedLevel(opened + 1);
        int bonus = star switch { 3 => config.bonus3Star, 2 => config.bonus2Star, 1 => config.bonus1Star, _ => 0 };
        if (bonus > 0) data.SavePlayerCoin(data.GetPlayerCoin() + bonus);
    }
}
