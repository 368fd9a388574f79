namespace Orchardly;

// Line finding: the line list through one cell and the wave list over the board.
public sealed partial class Node
{
    /// <summary>
    /// The line through this cell: its row line when that holds at least <paramref name="matches"/>
    /// pieces, else its column line when that does, else an empty list; null when the cell has no
    /// matchable piece. The cell's own piece comes first, then those to the left (or above),
    /// nearest first, then those to the right (or below).
    /// </summary>
    public List<Item>? FindMatches(FIND_DIRECTION direction, int matches)
    {
        if (item == null || !item.Matchable()) return null;
        // Most cells are in no line: count the two runs first and only build a list for a line.
        int color = item.color;
        bool rowLine = direction != FIND_DIRECTION.COLUMN && RowRun(color) >= matches;
        bool columnLine = !rowLine && direction != FIND_DIRECTION.ROW && ColumnRun(color) >= matches;
        if (!rowLine && !columnLine) return NoLine;
        var counted = new List<Item>(8);
        if (direction != FIND_DIRECTION.COLUMN)
        {
            FindMoreMatches(item.color, counted, FIND_DIRECTION.ROW);
            if (counted.Count < matches) counted.Clear();
        }
        if (direction != FIND_DIRECTION.ROW)
        {
            FindMoreMatches(item.color, counted, FIND_DIRECTION.COLUMN);
            if (counted.Count < matches) counted.Clear();
        }
        return counted;
    }

    /// <summary>
    /// The length of the line <see cref="FindMatches"/> would give (0 for none or no piece),
    /// counted without building it.
    /// </summary>
    public int LineLength(FIND_DIRECTION direction, int matches)
    {
        if (item == null || !item.Matchable()) return 0;
        int color = item.color;
        if (direction != FIND_DIRECTION.COLUMN)
        {
            int row = RowRun(color);
            if (row >= matches) return row;
        }
        if (direction != FIND_DIRECTION.ROW)
        {
            int column = ColumnRun(color);
            if (column >= matches) return column;
        }
        return 0;
    }

    /// <summary>As <see cref="FindMatches"/>, into a list the caller owns (emptied first); false for no line.</summary>
    internal bool FindMatchesInto(FIND_DIRECTION direction, int matches, List<Item> counted)
    {
        counted.Clear();
        if (LineLength(direction, matches) == 0) return false;
        if (direction != FIND_DIRECTION.COLUMN)
        {
            FindMoreMatches(item!.color, counted, FIND_DIRECTION.ROW);
            if (counted.Count < matches) counted.Clear();
        }
        if (direction != FIND_DIRECTION.ROW)
        {
            FindMoreMatches(item!.color, counted, FIND_DIRECTION.COLUMN);
            if (counted.Count < matches) counted.Clear();
        }
        return counted.Count > 0;
    }

    /// <summary>The answer for a cell in no line; shared, so callers must not change it.</summary>
    static readonly List<Item> NoLine = new(0);

    static bool Joins(Node? n, int color)
    {
        var p = n?.item;
        return p != null && !p.destroying && p.color == color && p.Matchable() && p.node != null;
    }

    int RowRun(int color) => Run(color, row: true);
    int ColumnRun(int color) => Run(color, row: false);

    // Length of the same-colour run through this cell along one axis.
    int Run(int color, bool row)
    {
        if (!Joins(this, color)) return 0;
        int run = 1;
        for (var n = Step(this, row, back: true); Joins(n, color); n = Step(n!, row, back: true)) run++;
        for (var n = Step(this, row, back: false); Joins(n, color); n = Step(n!, row, back: false)) run++;
        return run;
    }

    static Node? Step(Node n, bool row, bool back)
        => row ? (back ? n.LeftNeighbor() : n.RightNeighbor()) : (back ? n.TopNeighbor() : n.BottomNeighbor());

    /// <summary>Adds the pieces of <paramref name="color"/> along one axis through this cell, in walking order.</summary>
    public List<Item> FindMoreMatches(int color, List<Item> countedNodes, FIND_DIRECTION direction)
    {
        var piece = item;
        if (piece == null || piece.destroying || piece.color != color || countedNodes.Contains(piece) || !piece.Matchable() || piece.node == null)
            return countedNodes;
        countedNodes.Add(piece);
        if (direction == FIND_DIRECTION.ROW)
        {
            LeftNeighbor()?.FindMoreMatches(color, countedNodes, direction);
            RightNeighbor()?.FindMoreMatches(color, countedNodes, direction);
        }
        else if (direction == FIND_DIRECTION.COLUMN)
        {
            TopNeighbor()?.FindMoreMatches(color, countedNodes, direction);
            BottomNeighbor()?.FindMoreMatches(color, countedNodes, direction);
        }
        return countedNodes;
    }
}

// The clearing sequence that carries a turn from the first removal to the moment the player may
// swap again, and the specials that lines of four and five and crossing lines earn.
public sealed partial class Board
{
    /// <summary>One line list for every cell that lies in a qualifying line, in grid order.</summary>
    public List<List<Item>> GetMatches(FIND_DIRECTION direction, int matches)
    {
        var wave = new List<List<Item>>();
        foreach (var node in nodes)
        {
            var line = node.FindMatches(direction, matches);
            if (line != null && line.Count >= matches) wave.Add(line);
        }
        return wave;
    }

    /// <summary>Whether some cell lies in a qualifying line: what a non-empty <see cref="GetMatches"/> says, with no lists built.</summary>
    public bool HasMatches(FIND_DIRECTION direction, int matches)
    {
        foreach (var node in nodes)
            if (node.LineLength(direction, matches) >= matches) return true;
        return false;
    }

    /// <summary>
    /// The lists and sequences a turn's clearing uses, kept by the game rather than by one board
    /// so that a new level starts with those the last one left.
    /// </summary>
    sealed class Pools
    {
        // Line lists of the clearing sequence, used again from wave to wave.
        public readonly Stack<List<Item>> lines = new();
        public readonly Stack<List<List<Item>>> waves = new();
        // The cells of a blast (a blast may set off others).
        public readonly Stack<List<Item?>> cells = new();
        // Every collected piece flies: the flights' sequences are used again once landed.
        public readonly Stack<GoalFlight> flights = new();
        // The hint search's table, written afresh by each search.
        public ulong[]? hintCandidates;
        public int[]? hintColours;
    }

    Pools? pools;

    Pools Shared
    {
        get
        {
            if (pools != null) return pools;
            pools = host.Singleton<Pools>();
            if (pools == null) host.SetSingleton(pools = new Pools());
            return pools;
        }
    }

    /// <summary>As <see cref="GetMatches"/>, into <paramref name="wave"/> with lists taken from the board's own; give them back with <see cref="ReturnLines"/>.</summary>
    void GetMatchesInto(FIND_DIRECTION direction, int matches, List<List<Item>> wave)
    {
        foreach (var node in nodes)
        {
            if (node.LineLength(direction, matches) < matches) continue;
            var free = Shared.lines;
            var line = free.Count > 0 ? free.Pop() : new List<Item>(8);
            node.FindMatchesInto(direction, matches, line);
            wave.Add(line);
        }
    }

    void ReturnLines(List<List<Item>> wave)
    {
        foreach (var line in wave)
        {
            line.Clear();
            Shared.lines.Push(line);
        }
        wave.Clear();
    }

    // A line for every row and column, each as long as the board is wide or tall, and two waves
    // able to hold a line for every cell: a refilled board's first check finds many lines at once.
    void ReserveLines()
    {
        int longest = Math.Max(Rows, Columns);
        var lines = Shared.lines;
        for (int n = lines.Count; n < Rows + Columns; n++) lines.Push(new List<Item>(Math.Max(8, longest)));
        var waves = Shared.waves;
        for (int n = waves.Count; n < 2; n++) waves.Push(new List<List<Item>>(nodes.Count));
        foreach (var wave in waves) wave.EnsureCapacity(nodes.Count);
    }

    List<List<Item>> RentWave() => Shared.waves.Count > 0 ? Shared.waves.Pop() : new List<List<Item>>(8);

    void ReturnWave(List<List<Item>> wave)
    {
        ReturnLines(wave);
        Shared.waves.Push(wave);
    }

    /// <summary>Begins a clearing sequence.</summary>
    public void FindMatches() => RunCoroutine(DestroyMatches());

    static readonly WaitForSeconds Poll = WaitForSeconds.Cached(0.1f);

    /// <summary>
    /// The clearing sequence. Several may run at once; only the last one to finish takes the
    /// end of the turn and unlocks the board.
    /// </summary>
    public System.Collections.IEnumerator DestroyMatches()
    {
        matching++;
        while (true)
        {
            var wave = RentWave();
            GetMatchesInto(FIND_DIRECTION.NONE, 3, wave);
            foreach (var line in wave)
            {
                if (line.Count == 3 && wave.Count >= 4)
                {
                    var rows = RentWave();
                    GetMatchesInto(FIND_DIRECTION.ROW, 3, rows);
                    SetBombBreakerOrXBreakerCombine(rows);
                    ReturnWave(rows);
                }
                else if (line.Count == 4) SetColRowBreakerCombine(line);
                else if (line.Count >= 5) SetRainbowCombine(line);
                foreach (var piece in line) piece.Destroy(false);
            }
            ReturnWave(wave);

            while (destroyingItems > 0) yield return Poll;
            yield return WaitForEndOfFrame.Instance;
            Drop();
            while (droppingItems > 0) yield return Poll;
            yield return WaitForEndOfFrame.Instance;

            if (HasMatches(FIND_DIRECTION.NONE, 3) || CollectCollectible())
            {
                dropTime++;
                continue;
            }
            break;
        }

        while (flyingItems > 0) yield return Poll;
        yield return WaitForEndOfFrame.Instance;

        if (matching > 1)
        {
            matching--;
            yield break;
        }

        yield return TurnEnd();

        matching--;
        if (dropTime >= Configure.instance.encouragingPopup && state == GAME_STATE.WAITING_USER_SWAP && !showingInspiringPopup)
            ShowInspiringPopup();
        // Several sequences of one turn each end here; the board opens when the last clearing has
        // ended and no new swap or booster has begun in the meantime (that one unlocks itself).
        int turn = turnsStarted;
        yield return WaitForSeconds.Cached(0.7f);
        if (matching == 0 && turn == turnsStarted) lockSwap = false;
    }

    /// <summary>Marks bomb or X breakers where the row lines of a wave cross column lines.</summary>
    public void SetBombBreakerOrXBreakerCombine(List<List<Item>> lists)
    {
        foreach (var row in lists)
        {
            foreach (var piece in row)
            {
                if (!piece.alive || piece.node == null) continue;
                var node = piece.node;
                if (node.LineLength(FIND_DIRECTION.COLUMN, 3) < 3 || piece.next != ITEM_TYPE.NONE) continue;
                var column = node.FindMatches(FIND_DIRECTION.COLUMN, 3)!;

                var top = node.TopNeighbor();
                var bottom = node.BottomNeighbor();
                if (top == null || bottom == null)
                {
                    piece.next = piece.GetBombBreaker(piece.type);
                    continue;
                }
                var topTop = top.TopNeighbor();
                var bottomBottom = bottom.BottomNeighbor();
                bool InColumn(Node? n) => n?.item != null && column.Contains(n.item);
                bool InsideRow()
                {
                    var l = node.LeftNeighbor();
                    var r = node.RightNeighbor();
                    return l?.item != null && r?.item != null && row.Contains(l.item) && row.Contains(r.item);
                }

                bool x = (InColumn(top) && InColumn(bottom))
                    || (topTop != null && InColumn(top) && InColumn(topTop) && InsideRow())
                    || (bottomBottom != null && InColumn(bottom) && InColumn(bottomBottom) && InsideRow());
                if (x)
                {
                    piece.next = piece.GetXBreaker(piece.type);
                    return;
                }
                piece.next = piece.GetBombBreaker(piece.type);
            }
        }
    }

    /// <summary>A line of four leaves a breaker at its leftmost (or topmost) cell: column for a row line, row for a column line.</summary>
    public void SetColRowBreakerCombine(List<Item> combine)
    {
        if (combine.Exists(p => p.next != ITEM_TYPE.NONE)) return;
        var chosen = First(combine);
        if (HoldsOneOf(chosen.node.RightNeighbor(), combine)) chosen.next = chosen.GetColumnBreaker(chosen.type);
        else if (HoldsOneOf(chosen.node.BottomNeighbor(), combine)) chosen.next = chosen.GetRowBreaker(chosen.type);
    }

    /// <summary>A line of five or more leaves a rainbow: at the third list entry of a row line, at the top of a column line.</summary>
    public void SetRainbowCombine(List<Item> combine)
    {
        if (combine.Exists(p => p.next != ITEM_TYPE.NONE)) return;
        var chosen = First(combine);
        if (HoldsOneOf(chosen.node.RightNeighbor(), combine)) combine[2].next = ITEM_TYPE.COOKIE_RAINBOW;
        else chosen.next = ITEM_TYPE.COOKIE_RAINBOW;
    }

    static Item First(List<Item> combine)
    {
        var chosen = combine[0];
        foreach (var p in combine)
            if (p.node.OrderOnBoard() < chosen.node.OrderOnBoard()) chosen = p;
        return chosen;
    }

    static bool HoldsOneOf(Node? node, List<Item> combine) => node?.item != null && combine.Contains(node.item);
}

// Conversions in place: the piece keeps its cell and takes the picture of its new kind.
public sealed partial class Item
{
    public void ChangeToRainbow() => TurnInto(ITEM_TYPE.COOKIE_RAINBOW);

    public void ChangeToBombBreaker()
    {
        if (IsCookie()) TurnInto(GetBombBreaker(type));
    }

    public void ChangeToXBreaker()
    {
        if (IsCookie()) TurnInto(GetXBreaker(type));
    }

    /// <summary>A plain cookie becomes its colour's row breaker (on a draw of 1) or column breaker (on 0).</summary>
    public void ChangeToColRowBreaker()
    {
        if (!IsCookie()) return;
        TurnInto(host.random.Range(0, 2) == 1 ? GetRowBreaker(type) : GetColumnBreaker(type));
    }

    /// <summary>Takes the kind, its colour number and the picture of its template.</summary>
    internal void TurnInto(ITEM_TYPE kind)
    {
        var template = Configure.ItemTemplate(kind);
        if (template == null) return;
        type = kind;
        color = ColourOf(kind);
        SetPicture(template);
    }

    /// <summary>Shows the picture of another template.</summary>
    internal void SetPicture(string template)
    {
        var renderer = gameObject.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.sprite = host.resources.TemplateSprite(template) ?? renderer.sprite;
    }
}
