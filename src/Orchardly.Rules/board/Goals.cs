namespace Orchardly;

// Goals: which slot a removed piece, a waffle hit, a broken cage or a collectible at an exit
// counts for, the flight of a copy to its goal icon, and the collectibles the refill still owes.
public sealed partial class Board
{
    static readonly Vector3 FlightScaleSmall = new(0.75f, 0.75f, 0f);

    TARGET_TYPE TargetType(int slot)
    {
        var l = LevelLoader.instance;
        return slot switch { 1 => l.target1Type, 2 => l.target2Type, 3 => l.target3Type, _ => l.target4Type };
    }

    int TargetColor(int slot)
    {
        var l = LevelLoader.instance;
        return slot switch { 1 => l.target1Color, 2 => l.target2Color, 3 => l.target3Color, _ => l.target4Color };
    }

    ref int TargetLeft(int slot)
    {
        switch (slot)
        {
            case 1: return ref target1Left;
            case 2: return ref target2Left;
            case 3: return ref target3Left;
            default: return ref target4Left;
        }
    }

    GameObject? TargetIcon(int slot) => slot switch { 1 => target1, 2 => target2, 3 => target3, _ => target4 };

    /// <summary>The first slot of kind <paramref name="kind"/> (and colour, where it matters) still needing one; 0 for none.</summary>
    int ChooseSlot(TARGET_TYPE kind, int colour)
    {
        bool byColour = kind == TARGET_TYPE.COOKIE || kind == TARGET_TYPE.COLLECTIBLE;
        for (int slot = 1; slot <= 4; slot++)
        {
            if (TargetType(slot) != kind) continue;
            if (byColour && TargetColor(slot) != colour) continue;
            if (TargetLeft(slot) >= 1) return slot;
        }
        return 0;
    }

    /// <summary>Counts a removed piece for its goal, if one still needs it, and sends a copy flying there.</summary>
    public void CollectItem(Item item)
    {
        TARGET_TYPE kind;
        string name, picture;
        if (item.IsCookie()) { kind = TARGET_TYPE.COOKIE; name = "Flying Cookie"; picture = Configure.CookieOfColour(item.color); }
        else if (item.IsGingerbread()) { kind = TARGET_TYPE.GINGERBREAD; name = "Flying Gingerbread"; picture = Configure.GingerbreadGeneric(); }
        else if (item.IsMarshmallow()) { kind = TARGET_TYPE.MARSHMALLOW; name = "Flying Marshmallow"; picture = Configure.Marshmallow(); }
        else if (item.IsChocolate()) { kind = TARGET_TYPE.CHOCOLATE; name = "Flying Chocolate"; picture = Configure.Chocolate1(); }
        else if (item.IsColumnBreaker(item.type) || item.IsRowBreaker(item.type)) { kind = TARGET_TYPE.COLUMN_ROW_BREAKER; name = "Flying Column Row Breaker"; picture = Configure.ColumnRowBreaker(); }
        else if (item.IsBombBreaker(item.type)) { kind = TARGET_TYPE.BOMB_BREAKER; name = "Flying Bomb Breaker"; picture = Configure.GenericBombBreaker(); }
        else if (item.IsXBreaker(item.type)) { kind = TARGET_TYPE.X_BREAKER; name = "Flying X Breaker"; picture = Configure.GenericXBreaker(); }
        else if (item.type == ITEM_TYPE.COOKIE_RAINBOW) { kind = TARGET_TYPE.RAINBOW; name = "Flying Rainbow"; picture = Configure.CookieRainbow(); }
        else if (item.IsRockCandy()) { kind = TARGET_TYPE.ROCK_CANDY; name = "Flying Rock Candy"; picture = Configure.RockCandyGeneric(); }
        else return;
        Count(kind, item.color, name, picture, item.gameObject.position, Vector3.One);
    }

    public void CollectWaffle(Waffle waffle)
        => Count(TARGET_TYPE.WAFFLE, 0, "Flying Waffle", Configure.Waffle1(), waffle.gameObject.position, FlightScaleSmall);

    public void CollectCage(Cage cage)
        => Count(TARGET_TYPE.CAGE, 0, "Flying Cage", Configure.Cage1(), cage.gameObject.position, FlightScaleSmall);

    bool Count(TARGET_TYPE kind, int colour, string flightName, string picture, Vector3 at, Vector3 scale)
    {
        int slot = ChooseSlot(kind, colour);
        if (slot == 0) return false;
        TargetLeft(slot)--;
        var flight = MakeFlight(flightName, picture, at, scale);
        Fly(flight, slot);
        return true;
    }

    const string FlightTemplate = "Flights/Flight";

    // The flying copies are pooled: one that has landed carries the next.
    GameObject MakeFlight(string flightName, string picture, Vector3 at, Vector3 scale)
    {
        var resources = host.resources;
        if (!resources.HasTemplate(FlightTemplate))
            resources.RegisterPooledTemplate(FlightTemplate, static () =>
            {
                var o = new GameObject("Flight") { sortingLayer = SortingLayers.OnTopUI };
                o.AddComponent<SpriteRenderer>();
                return o;
            }, static _ => { });
        var flight = resources.Reuse(FlightTemplate);
        flight.name = flightName;
        flight.localScale = scale;
        var r = flight.GetComponent<SpriteRenderer>()!;
        r.sprite = resources.TemplateSprite(picture);
        r.size = new Vector2(BoardLayout.PieceSize, BoardLayout.PieceSize);
        flight.position = at;
        return flight;
    }

    /// <summary>Lets one collectible standing at an exit leave, if a goal still needs it.</summary>
    public bool CollectCollectible()
    {
        if (!HasGoal(TARGET_TYPE.COLLECTIBLE)) return false;
        var level = LevelLoader.instance;
        foreach (var cell in nodes)
        {
            var piece = cell.item;
            // One already leaving has been counted: every event counts once.
            if (piece == null || !piece.IsCollectible() || piece.destroying) continue;
            var n = piece.node;
            bool atExit = (n.i == level.row - 1 && level.collectibleCollectColumnMarkers.Contains(n.j))
                          || level.collectibleCollectNodeMarkers.Contains(n.i * level.column + n.j);
            if (!atExit) continue;
            int slot = ChooseSlot(TARGET_TYPE.COLLECTIBLE, piece.color);
            if (slot == 0) continue;
            TargetLeft(slot)--;
            var flight = MakeFlight("Flying Collectible", Configure.ItemTemplate(ColorToCollectible(piece.color))!, piece.gameObject.position, Vector3.One);
            Fly(flight, slot);
            piece.Destroy(true);
            return true;
        }
        return false;
    }

    bool HasGoal(TARGET_TYPE kind)
    {
        for (int slot = 1; slot <= 4; slot++) if (TargetType(slot) == kind) return true;
        return false;
    }

    /// <summary>The collectibles the refill still owes; null when none may come.</summary>
    public List<ITEM_TYPE>? CheckGenerateCollectible()
    {
        var owed = new List<ITEM_TYPE>();
        return OwedCollectibles(owed) ? owed : null;
    }

    // The refill asks for every new piece of the top row: it reads them from one list of the board's.
    readonly List<ITEM_TYPE> owedScratch = new();

    /// <summary>Fills <paramref name="owed"/> as <see cref="CheckGenerateCollectible"/> would; false where that gives null.</summary>
    bool OwedCollectibles(List<ITEM_TYPE> owed)
    {
        owed.Clear();
        if (!HasGoal(TARGET_TYPE.COLLECTIBLE)) return false;
        if (CollectibleOnBoard(0) >= LevelLoader.instance.collectibleMaxOnBoard) return false;
        for (int slot = 1; slot <= 4; slot++)
        {
            if (TargetType(slot) != TARGET_TYPE.COLLECTIBLE) continue;
            int colour = TargetColor(slot);
            // No more than the board has cells: a goal of two billion would otherwise fill the
            // memory with one list entry each, and the board can never hold more anyway.
            int m = Math.Min(TargetLeft(slot) - CollectibleOnBoard(colour), nodes.Count);
            for (int k = 0; k < m; k++) owed.Add(ColorToCollectible(colour));
        }
        return true;
    }

    /// <summary>Collectibles on the board; colour 0 counts all of them.</summary>
    public int CollectibleOnBoard(int color)
    {
        int n = 0;
        foreach (var node in nodes)
        {
            var p = node.item;
            if (p != null && p.IsCollectible() && (color == 0 || p.color == color)) n++;
        }
        return n;
    }

    public ITEM_TYPE ColorToCollectible(int color) => color >= 1 && color <= 20 ? (ITEM_TYPE)(color + 53) : ITEM_TYPE.NONE;

    public bool IsLevelCompleted() => target1Left == 0 && target2Left == 0 && target3Left == 0 && target4Left == 0;

    /// <summary>
    /// Flies a collected copy to its goal icon along a curve through a random point, slower when
    /// many fly at once, and tells the goal panel when it lands.
    /// </summary>
    public System.Collections.IEnumerator CollectItemAnim(GameObject item, int order) => new GoalFlight().Begin(this, item, order);

    void Fly(GameObject item, int order)
    {
        var free = Shared.flights;
        var flight = free.Count > 0 ? free.Pop() : new GoalFlight { pools = Shared };
        RunCoroutine(flight.Begin(this, item, order));
    }

    /// <summary>The flight of one collected copy, step by step (see <see cref="CollectItemAnim"/>).</summary>
    sealed class GoalFlight : System.Collections.IEnumerator
    {
        readonly Action<float> place;
        /// <summary>Where it goes back once landed; null for one made for a caller of <see cref="CollectItemAnim"/>.</summary>
        public Pools? pools;
        Board board = null!;
        GameObject item = null!;
        int order, step;
        Vector3 from, middle, to;

        public GoalFlight() => place = Place;

        public GoalFlight Begin(Board board, GameObject item, int order)
        {
            this.board = board;
            this.item = item;
            this.order = order;
            step = 0;
            Current = null;
            return this;
        }

        public object? Current { get; private set; }

        // The copy is placed every frame along the curve; the flight ends on the first physics
        // step after the curve's end, as a step-by-step flight would.
        void Place(float d)
        {
            if (!item.IsDestroyed) item.position = Curve(from, middle, to, d);
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = WaitForFixedUpdate.Instance;
                    return true;
                case 1:
                {
                    step = 2;
                    var icon = board.TargetIcon(order);
                    board.flyingItems++;
                    from = item.position;
                    to = icon != null ? board.IconWorldPosition(icon) : from;
                    var random = board.host.random;
                    middle = from + new Vector3(random.Range(-2f, 2f), random.Range(-1f, 0f), 0f);
                    float speed = 2f + 0.25f * board.flyingItems;
                    float flightTime = 0.4f * speed;
                    Tween.Value(0f, 0.4f, flightTime, place, item);
                    Current = WaitForSeconds.Cached(flightTime);
                    return true;
                }
                case 2:
                    step = 3;
                    Current = WaitForFixedUpdate.Instance;
                    return true;
                case 3:
                    step = 4;
                    Current = null;
                    board.outlet.Sound(BoardSound.CollectTarget);
                    if (order >= 1 && order <= 4) board.outlet.GoalCollected(order);
                    board.host.resources.Release(item);
                    board.flyingItems--;
                    if (pools != null)
                    {
                        item = null!;
                        board = null!;
                        pools.flights.Push(this);
                    }
                    return false;
                default:
                    return false;
            }
        }

        void System.Collections.IEnumerator.Reset() => throw new NotSupportedException();
    }

    // A smooth curve through three keys at d = 0, 0.2 and 0.4 (the parabola through them).
    // Each axis is a cubic through the three keys (d = 0, 0.2, 0.4) that never overshoots them
    // (monotone between neighbouring keys): a single parabola through a low middle key and a goal
    // icon far above would first swing well below the board.
    static Vector3 Curve(Vector3 a, Vector3 b, Vector3 c, float d)
        => new(Monotone(a.X, b.X, c.X, d), Monotone(a.Y, b.Y, c.Y, d), 0f);

    internal static float Monotone(float p0, float p1, float p2, float d)
    {
        const float h = 0.2f;
        float s0 = (p1 - p0) / h, s1 = (p2 - p1) / h;
        // The slope at the middle key: none where the way turns back, else the harmonic mean.
        float m1 = s0 * s1 <= 0f ? 0f : 2f * s0 * s1 / (s0 + s1);
        bool first = d < h;
        float t = Math.Clamp(first ? d / h : (d - h) / h, 0f, 1f);
        float y0 = first ? p0 : p1, y1 = first ? p1 : p2;
        float ma = first ? s0 : m1, mb = first ? m1 : s1;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * y0 + (t3 - 2 * t2 + t) * h * ma + (-2 * t3 + 3 * t2) * y1 + (t3 - t2) * h * mb;
    }

    /// <summary>The world point under an interface object.</summary>
    Vector3 IconWorldPosition(GameObject icon)
    {
        var canvas = icon.GetComponentInParents<Canvas>();
        return canvas != null ? canvas.CanvasToWorld(icon.position) : icon.position;
    }
}
