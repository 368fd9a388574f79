using Orchardly.Platform;

namespace Orchardly;

/// <summary>How the bot picks among the swaps that make something.</summary>
public enum Policy
{
    /// <summary>The swap worth most by <see cref="Bot.Value"/>; ties drawn at random.</summary>
    Greedy,
    /// <summary>Any swap that makes something, drawn uniformly: a floor to compare the greedy bot with.</summary>
    Random,
}

/// <summary>Two special pieces swapped together, or a rainbow with a cookie: the swap fires them whatever the colours.</summary>
public enum Combination { None, RainbowCookie, TwoBreakers, RainbowBreaker, TwoRainbows }

/// <summary>A swap that the board would take: it makes a line through one of its cells, or it is a combination.</summary>
public sealed class SwapOption
{
    public required Node a, b;
    public Combination combination;
    /// <summary>Cells of the lines the swap makes, once each, as they stand after the exchange.</summary>
    public readonly List<Node> lineCells = new();
    /// <summary>Colour of the piece each line cell holds after the exchange.</summary>
    public readonly List<int> lineColours = new();
    /// <summary>Longest line through either swapped cell.</summary>
    public int longest;
    /// <summary>A row and a column line of three or more meet in a swapped cell: a bomb or X breaker.</summary>
    public bool junction;
    /// <summary>Worth, by the greedy policy.</summary>
    public int value;

    // Made ready for another look, when the bot's search hands the option out again.
    internal void Reset(Node a, Node b, Combination combination)
    {
        this.a = a;
        this.b = b;
        this.combination = combination;
        lineCells.Clear();
        lineColours.Clear();
        longest = 0;
        junction = false;
        value = 0;
    }

    public override string ToString()
    {
        string what = combination != Combination.None ? combination.ToString() : junction ? "a junction" : $"a line of {longest}";
        return $"the swap of ({a.i}, {a.j}) with ({b.i}, {b.j}), {what}";
    }
}

/// <summary>
/// The playing bot: it lists every swap of two side-by-side movable pieces that the board would
/// take (it never offers one the game would swap back) and picks one by its policy.
/// </summary>
public static class Bot
{
    /// <summary>
    /// The swap to play now, or null when the board offers none. The option is the search's own
    /// and is looked at again by the next choice on this thread: play it before choosing again.
    /// </summary>
    public static SwapOption? Choose(Board board, Policy policy, GameRandom random)
    {
        var search = Search.ThisThread;
        var options = search.options;
        search.Start();
        Playable(board, search);
        if (options.Count == 0) return null;
        if (policy == Policy.Random) return options[random.Range(0, options.Count)];
        var goals = search.goals;
        goals.Fill(board);
        int best = int.MinValue;
        var top = search.top;
        top.Clear();
        foreach (var o in options)
        {
            o.value = Value(board, o, goals);
            if (o.value > best) { best = o.value; top.Clear(); }
            if (o.value == best) top.Add(o);
        }
        return top[random.Range(0, top.Count)];
    }

    /// <summary>Every swap the board would take, left to right and top to bottom.</summary>
    public static List<SwapOption> Playable(Board board)
    {
        var list = new List<SwapOption>();
        Playable(board, list, null);
        return list;
    }

    static void Playable(Board board, Search search) => Playable(board, search.options, search);

    // Into the list given; with a search, the options are its own, reused from look to look.
    static void Playable(Board board, List<SwapOption> list, Search? search)
    {
        foreach (var node in board.nodes)
        {
            if (!Usable(node)) continue;
            for (int side = 0; side < 2; side++)
            {
                var other = side == 0 ? node.RightNeighbor() : node.BottomNeighbor();
                if (other == null || !Usable(other)) continue;
                var option = Evaluate(node, other, search);
                if (option != null) list.Add(option);
            }
        }
    }

    /// <summary>
    /// What one thread's bot keeps from one choice to the next, so that a look at the board makes
    /// nothing new once the first few turns have been played: the options, the goals and the lines.
    /// </summary>
    sealed class Search
    {
        [ThreadStatic] static Search? current;
        public static Search ThisThread => current ??= new Search();

        public readonly List<SwapOption> options = new();
        public readonly List<SwapOption> top = new();
        public readonly Goals goals = new();
        public readonly List<Item> line = new(8);
        // Every option made so far; the first options.Count of them are the look's in progress,
        // and the next one serves the pair being looked at (again, if that pair made nothing).
        readonly List<SwapOption> made = new();

        public void Start() => options.Clear();

        public SwapOption Take(Node a, Node b, Combination combination)
        {
            if (options.Count == made.Count) made.Add(new SwapOption { a = a, b = b });
            var option = made[options.Count];
            option.Reset(a, b, combination);
            return option;
        }

        // Holds on to nothing of the board, keeping the room its tables have grown to.
        public void Forget()
        {
            Start();
            top.Clear();
            line.Clear();
            goals.Forget();
            scratchHit?.Clear();
            foreach (var o in made) o.Reset(null!, null!, Combination.None);
        }
    }

    /// <summary>
    /// Lets go of the board this thread's bot last looked at, once its game is over, so that a
    /// finished game's scene is not kept alive by the tables kept for the next.
    /// </summary>
    public static void ForgetBoard() => Search.ThisThread.Forget();

    // A piece the player could drag: on the board, not on its way out, free to move.
    static bool Usable(Node n) => n.item != null && n.item.alive && !n.item.destroying && n.item.Movable();

    /// <summary>What exchanging the pieces of two cells would make; null when nothing.</summary>
    public static SwapOption? Evaluate(Node a, Node b) => Evaluate(a, b, null);

    static SwapOption? Evaluate(Node a, Node b, Search? search)
    {
        var pa = a.item!;
        var pb = b.item!;
        var combination = CombinationOf(pa, pb);

        // Exchange the two pieces as the board does when a swap lands, look, and put them back.
        a.item = pb; pb.node = a;
        b.item = pa; pa.node = b;
        try
        {
            // Most pairs make nothing: the lines are counted before anything is built for them.
            if (combination == Combination.None && !MakesLine(a) && !MakesLine(b)) return null;
            var option = search?.Take(a, b, combination) ?? new SwapOption { a = a, b = b, combination = combination };
            var line = search?.line ?? new List<Item>(8);
            Look(option, a, line);
            Look(option, b, line);
            return option.combination != Combination.None || option.lineCells.Count >= 3 ? option : null;
        }
        finally
        {
            a.item = pa; pa.node = a;
            b.item = pb; pb.node = b;
        }
    }

    static bool MakesLine(Node cell) => cell.LineLength(FIND_DIRECTION.ROW, 3) >= 3 || cell.LineLength(FIND_DIRECTION.COLUMN, 3) >= 3;

    // The lines through one swapped cell, added to the option.
    static void Look(SwapOption option, Node cell, List<Item> line)
    {
        // One list for both lines: the row's cells are added before the column is looked for.
        int r = cell.FindMatchesInto(FIND_DIRECTION.ROW, 3, line) ? line.Count : 0;
        AddLine(option, line);
        int c = cell.FindMatchesInto(FIND_DIRECTION.COLUMN, 3, line) ? line.Count : 0;
        AddLine(option, line);
        if (r >= 3 && c >= 3) option.junction = true;
        option.longest = Math.Max(option.longest, Math.Max(r, c));
    }

    static void AddLine(SwapOption option, List<Item> line)
    {
        if (line.Count < 3) return;
        foreach (var piece in line)
        {
            if (option.lineCells.Contains(piece.node)) continue;
            option.lineCells.Add(piece.node);
            option.lineColours.Add(piece.color);
        }
    }

    /// <summary>The board's own rule for a combination swap (two breakers, or a rainbow with a cookie, breaker or rainbow).</summary>
    public static Combination CombinationOf(Item x, Item y)
    {
        bool xr = x.type == ITEM_TYPE.COOKIE_RAINBOW, yr = y.type == ITEM_TYPE.COOKIE_RAINBOW;
        bool xb = x.IsBreaker(x.type), yb = y.IsBreaker(y.type);
        if (xr && yr) return Combination.TwoRainbows;
        if ((xr && yb) || (yr && xb)) return Combination.RainbowBreaker;
        if (xb && yb) return Combination.TwoBreakers;
        if ((xr && y.IsCookie()) || (yr && x.IsCookie())) return Combination.RainbowCookie;
        return Combination.None;
    }

    /// <summary>The goals still open: kind, colour and how many are left, per slot; and what the bot aims at.</summary>
    public sealed class Goals
    {
        public readonly List<(TARGET_TYPE type, int colour, int left)> open = new();
        /// <summary>Cells holding something an open goal needs hit: waffles, cages, goal blockers.</summary>
        public readonly List<Node> targets = new();
        /// <summary>For a collectible goal: the cost, in falls and sideways steps, from each cell to the nearest exit.</summary>
        public Dictionary<Node, int>? exitCost;

        public static Goals Read(Board board)
        {
            var g = new Goals();
            g.Fill(board);
            return g;
        }

        // Read again into the same tables (the bot's search keeps one).
        internal void Fill(Board board)
        {
            var l = LevelLoader.instance;
            open.Clear();
            targets.Clear();
            Add(l.target1Type, l.target1Color, board.target1Left);
            Add(l.target2Type, l.target2Color, board.target2Left);
            Add(l.target3Type, l.target3Color, board.target3Left);
            Add(l.target4Type, l.target4Color, board.target4Left);

            bool waffles = Left(TARGET_TYPE.WAFFLE) > 0, cages = Left(TARGET_TYPE.CAGE) > 0;
            bool marshmallows = Left(TARGET_TYPE.MARSHMALLOW) > 0, chocolate = Left(TARGET_TYPE.CHOCOLATE) > 0, rock = Left(TARGET_TYPE.ROCK_CANDY) > 0;
            foreach (var n in board.nodes)
            {
                var p = n.item;
                if ((waffles && n.waffle != null) || (cages && n.cage != null)
                    || (p != null && ((marshmallows && p.IsMarshmallow()) || (chocolate && p.IsChocolate()) || (rock && p.IsRockCandy()))))
                    targets.Add(n);
            }
            exitCost = Left(TARGET_TYPE.COLLECTIBLE) > 0 ? ExitCosts(board, l, costs ??= new(), queue ??= new()) : null;
            rows = l.row;
        }

        void Add(TARGET_TYPE t, int colour, int left)
        {
            if (t != TARGET_TYPE.NONE && left > 0) open.Add((t, colour, left));
        }

        internal void Forget()
        {
            open.Clear();
            targets.Clear();
            exitCost = null;
            costs?.Clear();
            queue?.Clear();
        }

        // The tables the exit costs are worked out in, kept for the next read.
        Dictionary<Node, int>? costs;
        PriorityQueue<Node, int>? queue;

        /// <summary>Rows of the board, read with the goals (0 when not read).</summary>
        public int rows;

        public int Left(TARGET_TYPE t, int colour = -1)
        {
            // Asked several times for every swap looked at: a plain loop.
            int sum = 0;
            foreach (var o in open)
                if (o.type == t && (colour < 0 || o.colour == colour)) sum += o.left;
            return sum;
        }

        /// <summary>
        /// The cheapest way down to an exit from every floored cell, searched backwards from the
        /// exits: a fall (straight down, through pass-through cells) costs 1, a step to the side 3,
        /// since that takes a swap of its own.
        /// </summary>
        static Dictionary<Node, int> ExitCosts(Board board, LevelLoader l, Dictionary<Node, int> cost, PriorityQueue<Node, int> queue)
        {
            cost.Clear();
            queue.Clear();
            foreach (var n in board.nodes)
            {
                if (!n.CanStoreItem()) continue;
                bool exit = (n.i == l.row - 1 && l.collectibleCollectColumnMarkers.Contains(n.j)) || l.collectibleCollectNodeMarkers.Contains(n.i * l.column + n.j);
                if (exit) { cost[n] = 0; queue.Enqueue(n, 0); }
            }
            while (queue.TryDequeue(out var n, out int c))
            {
                if (cost[n] < c) continue;
                // Cells from which a piece reaches n: the floored cell above it (through pass-through
                // cells), and its floored neighbours to the left and right.
                var above = n.TopNeighbor();
                while (above != null && above.tile != null && above.tile.type == TILE_TYPE.PASS_THROUGH) above = above.TopNeighbor();
                for (int way = 0; way < 3; way++)
                {
                    var from = way == 0 ? above : way == 1 ? n.LeftNeighbor() : n.RightNeighbor();
                    int step = way == 0 ? 1 : 3;
                    if (from == null || !from.CanStoreItem()) continue;
                    int next = c + step;
                    if (cost.TryGetValue(from, out int known) && known <= next) continue;
                    cost[from] = next;
                    queue.Enqueue(from, next);
                }
            }
            return cost;
        }
    }

    /// <summary>
    /// The greedy worth of a swap. Combinations first (two rainbows, then a rainbow with a
    /// breaker, two breakers, a rainbow with a cookie), then the specials a line earns (five in a
    /// line, a junction, four in a line), then progress on the open goals: goal-coloured cookies
    /// in the lines, blockers beside them, waffles under them, cages on them, a collectible
    /// brought down; and a little for swaps low on the board, whose falls stir more of it.
    /// </summary>
    public static int Value(Board board, SwapOption o, Goals goals)
    {
        int v = o.combination switch
        {
            Combination.TwoRainbows => 10000,
            Combination.RainbowBreaker => 8000,
            Combination.TwoBreakers => 6000,
            Combination.RainbowCookie => 4000 + RainbowCookieWorth(board, o, goals),
            _ => 0,
        };
        if (o.combination == Combination.None)
        {
            v += o.longest >= 5 ? 3000 : o.junction ? 2500 : o.longest == 4 ? 1500 : 0;
            v += 100 * o.lineCells.Count;
            if (goals.Left(TARGET_TYPE.COLUMN_ROW_BREAKER) > 0 && o.longest == 4 && !o.junction) v += 400;
            if ((goals.Left(TARGET_TYPE.BOMB_BREAKER) > 0 || goals.Left(TARGET_TYPE.X_BREAKER) > 0) && o.junction) v += 400;
            if (goals.Left(TARGET_TYPE.RAINBOW) > 0 && o.longest >= 5) v += 400;
        }
        v += GoalWorth(board, o, goals);

        // Lower swaps cascade more: up to 60 for the bottom row.
        int rows = goals.rows > 0 ? goals.rows : board.nodes.Count == 0 ? 1 : board.nodes.Max(n => n.i) + 1;
        int lowest = Math.Max(o.a.i, o.b.i);
        v += rows <= 1 ? 0 : 60 * lowest / (rows - 1);
        return v;
    }

    // A rainbow with a cookie removes every piece of the cookie's colour.
    static int RainbowCookieWorth(Board board, SwapOption o, Goals goals)
    {
        var cookie = o.a.item!.type == ITEM_TYPE.COOKIE_RAINBOW ? o.b.item! : o.a.item!;
        int same = board.nodes.Count(n => n.item != null && n.item.color == cookie.color && n.item.IsCookie());
        int worth = 20 * same;
        worth += 60 * Math.Min(same, goals.Left(TARGET_TYPE.COOKIE, cookie.color));
        return worth;
    }

    static int GoalWorth(Board board, SwapOption o, Goals goals)
    {
        int worth = 0;
        var cells = o.lineCells;
        if (cells.Count == 0) return 0;

        // Pieces in the lines, as they will stand after the exchange.
        var cookieLeft = scratchCookies ??= new Dictionary<int, int>();
        cookieLeft.Clear();
        foreach (var (type, colour, left) in goals.open)
            if (type == TARGET_TYPE.COOKIE) cookieLeft[colour] = cookieLeft.GetValueOrDefault(colour) + left;
        int gingerbreadLeft = goals.Left(TARGET_TYPE.GINGERBREAD);
        int waffleLeft = goals.Left(TARGET_TYPE.WAFFLE);
        int cageLeft = goals.Left(TARGET_TYPE.CAGE);
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            var piece = PieceAfter(o, cell);
            if (piece == null) continue;
            if (piece.IsCookie() && cookieLeft.TryGetValue(piece.color, out int left) && left > 0)
            {
                worth += 250;
                cookieLeft[piece.color] = left - 1;
            }
            if (piece.IsBreaker(piece.type)) worth += 300;   // it fires: a free blast
            if (piece.IsGingerbread() && gingerbreadLeft > 0) worth += 600;
            if (cell.waffle != null && waffleLeft > 0) worth += 250;
            if (cell.cage != null) worth += cageLeft > 0 ? 300 : 80;
        }

        // Blockers beside the lines take a hit when a line piece next to them goes.
        var hit = scratchHit ??= new HashSet<Item>();
        hit.Clear();
        int marshmallowLeft = goals.Left(TARGET_TYPE.MARSHMALLOW);
        int chocolateLeft = goals.Left(TARGET_TYPE.CHOCOLATE);
        int rockLeft = goals.Left(TARGET_TYPE.ROCK_CANDY);
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            for (int side = 0; side < 4; side++)
            {
                var n = side switch { 0 => cell.TopNeighbor(), 1 => cell.RightNeighbor(), 2 => cell.BottomNeighbor(), _ => cell.LeftNeighbor() };
                var p = n == null ? null : PieceAfter(o, n);
                if (p == null || cells.Contains(n!) || !hit.Add(p)) continue;
                if (p.IsMarshmallow()) worth += marshmallowLeft > 0 ? 300 : 60;
                else if (p.IsChocolate()) worth += chocolateLeft > 0 ? 300 : 60;
                else if (p.IsRockCandy() && p.color == o.lineColours[k]) worth += rockLeft > 0 ? 300 : 60;
            }
        }

        // Collectibles only leave through their exits: bring them closer, by the swap itself or
        // by clearing the cells under them.
        if (goals.exitCost is { } exitCost)
        {
            int Cost(Node n) => exitCost.TryGetValue(n, out int c) ? c : 50;
            if (o.a.item != null && o.a.item.IsCollectible()) worth += 700 * (Cost(o.a) - Cost(o.b));
            if (o.b.item != null && o.b.item.IsCollectible()) worth += 700 * (Cost(o.b) - Cost(o.a));
            for (int first = 0; first < cells.Count; first++)
            {
                // Each column of the lines once, in the order the lines reach it.
                int column = cells[first].j;
                bool seen = false;
                for (int e = 0; e < first && !seen; e++) seen = cells[e].j == column;
                if (seen) continue;
                int top = int.MaxValue, inColumn = 0;
                foreach (var c in cells)
                    if (c.j == column) { top = Math.Min(top, c.i); inColumn++; }
                for (int i = top - 1; i >= 0; i--)
                {
                    if (board.GetNode(i, column) is not Node n || PieceAfter(o, n) is not Item p) continue;
                    if (!p.IsCollectible()) continue;
                    var below = board.GetNode(top, column)!;
                    if (Cost(below) < Cost(n)) worth += 500 * inColumn;
                    break;
                }
            }
        }

        // Play near what the goals still need: the falls and blasts there hit it more often.
        int near = 0;
        foreach (var t in goals.targets)
            if (Math.Abs(t.i - o.a.i) + Math.Abs(t.j - o.a.j) <= 2 || Math.Abs(t.i - o.b.i) + Math.Abs(t.j - o.b.j) <= 2) near++;
        worth += 40 * Math.Min(near, 6);
        return worth;
    }

    // Tables of one look at a swap, kept for the next (each game thread has its own).
    [ThreadStatic] static Dictionary<int, int>? scratchCookies;
    [ThreadStatic] static HashSet<Item>? scratchHit;

    // The piece a cell will hold once the two pieces of the swap have changed places.
    static Item? PieceAfter(SwapOption o, Node cell)
        => cell == o.a ? o.b.item : cell == o.b ? o.a.item : cell.item;
}
