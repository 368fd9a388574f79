namespace Orchardly;

/// <summary>One piece on the board.</summary>
public sealed partial class Item : Behaviour
{
    public Board board = null!;
    /// <summary>Cell that holds the piece; while falling, the cell it is falling to.</summary>
    public Node node = null!;
    /// <summary>Colour number: 1 to 6 for coloured pieces, 1 to 20 for collectibles, 0 for none.</summary>
    public int color;
    public ITEM_TYPE type;
    /// <summary>Special piece the cell receives when this piece's removal ends.</summary>
    public ITEM_TYPE next = ITEM_TYPE.NONE;
    /// <summary>Blast shape used when the piece is removed.</summary>
    public BREAKER_EFFECT effect = BREAKER_EFFECT.NORMAL;
    /// <summary>The pointer holds this piece.</summary>
    public bool drag
    {
        get => dragging;
        set
        {
            dragging = value;
            // The per-frame step does nothing unless the piece is held: the frame loop passes it by.
            updateIdle = !value;
        }
    }
    bool dragging;

    public Item() => updateIdle = true;
    /// <summary>Whether creating <see cref="next"/> plays a sound.</summary>
    public bool nextSound = true;
    public bool destroying;
    public bool dropping;
    public bool changing;
    /// <summary>Pointer position (world) when the drag began.</summary>
    public Vector3 mousePostion { get => move?.mouse ?? default; set { if (move != null || value != default) Move.mouse = value; } }
    /// <summary>Drag start minus current pointer position.</summary>
    public Vector3 deltaPosition { get => move?.delta ?? default; set { if (move != null || value != default) Move.delta = value; } }
    /// <summary>Chosen swap axis; zero when none.</summary>
    public Vector3 swapDirection { get => move?.direction ?? default; set { if (move != null || value != default) Move.direction = value; } }
    public Node? neighborNode { get => move?.neighbour; set { if (move != null || value != null) Move.neighbour = value; } }
    public Item? swapItem { get => move?.partner; set { if (move != null || value != null) Move.partner = value; } }

    // A new piece is made for every refill, and few pieces are ever dragged or swapped: what a
    // drag or swap needs is kept apart, made for the first piece that needs it.
    sealed class Moving
    {
        public Vector3 mouse, delta, direction;
        public Node? neighbour;
        public Item? partner;
    }
    Moving? move;
    Moving Move => move ??= new Moving();
    /// <summary>Waypoints of the current fall.</summary>
    public List<Vector3> dropPath => path ??= new();
    // Only a piece that slides needs waypoints: the list is made for the first.
    List<Vector3>? path;
    bool HasDropPath => path != null && path.Count >= 2;

    // Pieces made ahead of a big refill (two rainbows' clear of the whole board). Only new pieces
    // are ever put here, never one whose life has ended: code that kept a cleared piece must go
    // on seeing it gone.
    sealed class Stock
    {
        public readonly Stack<Item> fresh = new();
    }

    /// <summary>A piece that has never been on a board: one made ahead if any is left, else a new one.</summary>
    public static Item Fresh(GameHost host)
    {
        var stock = host.Singleton<Stock>();
        return stock != null && stock.fresh.Count > 0 ? stock.fresh.Pop() : new Item();
    }

    /// <summary>Makes pieces ahead, before a busy frame, so that at least <paramref name="count"/> refills take no new one.</summary>
    public static void MakeAhead(GameHost host, int count)
    {
        var stock = host.Singleton<Stock>();
        if (stock == null) host.SetSingleton(stock = new Stock());
        stock.fresh.EnsureCapacity(count);
        while (stock.fresh.Count < count) stock.fresh.Push(new Item());
    }

    /// <summary>How many pieces made ahead are still waiting.</summary>
    public static int MadeAhead(GameHost host) => host.Singleton<Stock>()?.fresh.Count ?? 0;

    public override string ToString() => $"{type}@({node?.i},{node?.j})";
}
