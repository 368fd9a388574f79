namespace Orchardly;

// Blockers: marshmallow, layered chocolate and coloured rock candy are damaged by the removal
// of a neighbouring cookie, breaker or rainbow; waffles by the removal of such a piece standing
// on them; cages by any removal of the caged piece. Gingerbread appears at the bottom and climbs
// one cell a turn.
public sealed partial class Node
{
    /// <summary>A waffle under a cookie, breaker or rainbow that is being removed loses a layer.</summary>
    public void WaffleExplode()
    {
        if (waffle == null || item == null) return;
        if (!(item.IsCookie() || item.IsBreaker(item.type) || item.type == ITEM_TYPE.COOKIE_RAINBOW)) return;
        board.outlet.Sound(BoardSound.WaffleExplode);
        board.CollectWaffle(waffle);
        switch (waffle.type)
        {
            case WAFFLE_TYPE.WAFFLE_3:
                waffle.type = WAFFLE_TYPE.WAFFLE_2;
                waffle.SetPicture(Configure.Waffle2());
                break;
            case WAFFLE_TYPE.WAFFLE_2:
                waffle.type = WAFFLE_TYPE.WAFFLE_1;
                waffle.SetPicture(Configure.Waffle1());
                break;
            default:
                GameObject.Destroy(waffle.gameObject);
                waffle = null;
                break;
        }
    }

    /// <summary>
    /// A caged piece hit by a removal loses its cage instead: the cage bursts and goes, the piece
    /// stays (no blast, no score) and can be swapped from then on.
    /// </summary>
    public void CageExplode()
    {
        if (cage == null) return;
        if (item != null)
        {
            int c = Item.FamilyColour(item.GetCookie(item.type));
            if (c > 0 && host.resources.HasTemplate(Configure.CookieExplosionOfColour(c)))
                host.particles.Spawn(Configure.CookieExplosionOfColour(c), item.gameObject.position);
        }
        board.CollectCage(cage);
        board.outlet.Sound(BoardSound.CageExplode);
        GameObject.Destroy(cage.gameObject);
        cage = null;
        if (item != null && item.alive) item.StartCoroutine(item.ResetDestroying());
    }
}

public sealed partial class Waffle
{
    internal void SetPicture(string template)
    {
        var r = gameObject.GetComponent<SpriteRenderer>();
        if (r != null) r.sprite = host.resources.TemplateSprite(template) ?? r.sprite;
    }
}

public sealed partial class Board
{
    /// <summary>The damage the removal of <paramref name="item"/> does to the blockers beside it.</summary>
    public void DestroyNeighborItems(Item item)
    {
        DestroyMarshmallow(item);
        DestroyChocolate(item);
        DestroyRockCandy(item);
    }

    // Only a removed cookie, breaker or rainbow damages its neighbours, and not in the pre-win play.
    bool DamagesNeighbours(Item item)
        => !(item.IsMarshmallow() || item.IsCollectible() || item.IsGingerbread() || item.IsChocolate() || item.IsRockCandy())
           && state != GAME_STATE.PRE_WIN_AUTO_PLAYING;

    public void DestroyMarshmallow(Item item) => HitNeighbours(item, Blocker.Marshmallow);
    public void DestroyChocolate(Item item) => HitNeighbours(item, Blocker.Chocolate);
    public void DestroyRockCandy(Item item) => HitNeighbours(item, Blocker.RockCandy);

    enum Blocker { Marshmallow, Chocolate, RockCandy }

    static Item? Hit(Node? n, Item by, Blocker kind)
    {
        var p = n?.item;
        if (p == null) return null;
        bool qualifies = kind switch
        {
            Blocker.Marshmallow => p.IsMarshmallow(),
            Blocker.Chocolate => p.IsChocolate(),
            _ => p.IsRockCandy() && p.color == by.color,
        };
        return qualifies ? p : null;
    }

    // Runs for every removed piece, three times: the four neighbours are held in locals, not a list.
    void HitNeighbours(Item item, Blocker kind)
    {
        if (!DamagesNeighbours(item) || item.node == null) return;
        var at = item.node;
        // All four are chosen before any is hit, top, right, bottom, left.
        var top = Hit(at.TopNeighbor(), item, kind);
        var right = Hit(at.RightNeighbor(), item, kind);
        var bottom = Hit(at.BottomNeighbor(), item, kind);
        var left = Hit(at.LeftNeighbor(), item, kind);
        // A blocker already being removed ignores the call: one hit per removal, however many reach it.
        top?.Destroy(false);
        right?.Destroy(false);
        bottom?.Destroy(false);
        left?.Destroy(false);
    }

    public bool IsGingerbreadTarget() => HasGoal(TARGET_TYPE.GINGERBREAD);

    public List<Item> GingerbreadOnBoard()
    {
        var list = new List<Item>();
        foreach (var node in nodes)
            if (node.item != null && node.item.IsGingerbread()) list.Add(node.item);
        return list;
    }

    /// <summary>The piece a gingerbread in <paramref name="node"/> would exchange with, or null.</summary>
    public Item? GetUpperItem(Node node)
    {
        var current = node;
        while (true)
        {
            var above = current.TopNeighbor();
            if (above == null) return null;
            if (above.tile.type == TILE_TYPE.NONE || above.tile.type == TILE_TYPE.PASS_THROUGH)
            {
                current = above;
                continue;
            }
            if (above.item != null && above.item.Movable()) return above.item;
            return current.item;
        }
    }

    /// <summary>The climb of one turn: every gingerbread changes places with the piece above it.</summary>
    public bool MoveGingerbread()
    {
        if (!IsGingerbreadTarget() || movingGingerbread) return false;
        movingGingerbread = true;
        var all = GingerbreadOnBoard();
        foreach (var g in all)
        {
            var u = GetUpperItem(g.node);
            if (u == null || u.node == null)
            {
                // It has reached the top: it leaves the climb as a plain cookie, without counting.
                outlet.Sound(BoardSound.GingerbreadAtTop);
                int colour = LevelLoader.instance.RandomColor();
                g.color = colour;
                g.ChangeSpriteAndType(colour);
                skipGenerateGingerbread = true;
                continue;
            }
            if (u.IsGingerbread() || g.node.cage != null) continue;
            g.neighborNode = u.node;
            g.swapItem = u;
            touchedItem = g;
            swappedItem = u;
            g.SwapItem();
            g.gameObject.sortingOrder = 1;
            float time = Configure.instance.swapTime;
            Tween.MoveTo(g.gameObject, NodeLocalPosition(g.node.i, g.node.j), time).OnComplete(() => g.gameObject.sortingOrder = 0);
            Tween.MoveTo(u.gameObject, NodeLocalPosition(u.node.i, u.node.j), time);
            g.neighborNode = null;
            g.swapItem = null;
        }
        return all.Count > 0;
    }

    /// <summary>The creation of one turn: a gingerbread may appear at a marked column of the bottom row.</summary>
    public bool GenerateGingerbread()
    {
        var level = LevelLoader.instance;
        if (!IsGingerbreadTarget() || skipGenerateGingerbread || generatingGingerbread) return false;
        int owed = 0;
        for (int slot = 1; slot <= 4; slot++) if (TargetType(slot) == TARGET_TYPE.GINGERBREAD) owed += TargetLeft(slot);
        if (owed < 1 || GingerbreadOnBoard().Count >= level.maxGingerbread) return false;
        if (level.gingerbreadMarkers.Count == 0) return false;

        int draw = host.random.Range(0, 2);
        if (draw == 0 && skipGingerbreadCount <= 1)
        {
            skipGingerbreadCount++;
            return false;
        }
        skipGingerbreadCount = 0;
        generatingGingerbread = true;
        int column = level.gingerbreadMarkers[host.random.Range(0, level.gingerbreadMarkers.Count)];
        var cell = GetNode(Rows - 1, column);
        if (cell?.item == null) return false;
        cell.item.ChangeToGingerbread(level.RandomGingerbread());
        return true;
    }

    /// <summary>Whether the refill may add a marshmallow: the marshmallow goals still need more than are on the board.</summary>
    public bool CheckGenerateMarshmallow()
    {
        if (!HasGoal(TARGET_TYPE.MARSHMALLOW)) return false;
        int owed = 0;
        for (int slot = 1; slot <= 4; slot++) if (TargetType(slot) == TARGET_TYPE.MARSHMALLOW) owed += TargetLeft(slot);
        return LevelLoader.instance.marshmallowMoreThanTarget + owed > MarshmallowOnBoard();
    }

    public int MarshmallowOnBoard()
    {
        int n = 0;
        foreach (var node in nodes) if (node.item != null && node.item.IsMarshmallow()) n++;
        return n;
    }
}

public sealed partial class Item
{
    /// <summary>Turns whatever piece stands in this cell into the gingerbread <paramref name="check"/>.</summary>
    public void ChangeToGingerbread(ITEM_TYPE check)
    {
        var here = node.item;
        if (here == null || here.IsGingerbread()) return;
        var upper = board.GetUpperItem(node);
        if (upper != null && upper.IsGingerbread()) return;
        board.outlet.Sound(BoardSound.Gingerbread);
        if (here.IsCookie()) here.Effect(Configure.CookieExplosionOfColour(here.color));
        if (check < ITEM_TYPE.GINGERBREAD_1 || check > ITEM_TYPE.GINGERBREAD_6) return;
        int n = check - ITEM_TYPE.GINGERBREAD_1 + 1;
        here.color = n;
        here.type = check;
        here.effect = BREAKER_EFFECT.NORMAL;
        here.SetPicture(Configure.ItemTemplate(check)!);
    }
}
