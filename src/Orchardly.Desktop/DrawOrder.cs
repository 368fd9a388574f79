namespace Orchardly.Desktop;

/// <summary>
/// Puts a frame's draws into as few runs of one texture as the picture allows. A draw may move
/// back to join an earlier run of its own texture only over draws that share none of its pixels:
/// blending is then the same in either order, so every pixel comes out as it did. The board's
/// checkered tiles and its pieces of six colours, each interleaved in the scene, so become a
/// few runs instead of one a cell, and each run ends one batch of the renderer fewer.
/// </summary>
public sealed class DrawOrder
{
    /// <summary>A screen box, left-top to right-bottom, in pixels.</summary>
    public readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        // Boxes that only touch share no pixel: the rasterizer gives an edge's pixels to one side.
        public bool Overlaps(in Box o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;

        public Box Union(in Box o) => new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));
    }

    // How many runs a draw looks back over for one of its texture: bounds the work on a busy frame.
    public const int LookBack = 48;

    struct Run
    {
        public long key;
        public Box bounds;
        public int first, last; // members, linked through next
    }

    readonly List<Run> runs = new(64);
    Box[] boxes = new Box[256];
    int[] next = new int[256];
    int count;
    int[] order = new int[256];

    /// <summary>Starts a frame's list.</summary>
    public void Clear()
    {
        runs.Clear();
        count = 0;
    }

    /// <summary>
    /// The next draw in the scene's order, drawn with <paramref name="key"/> (its texture and
    /// shader: draws of one key go in one batch) over <paramref name="box"/>; its index is the
    /// number of draws added before it.
    /// </summary>
    public void Add(long key, Box box)
    {
        if (count == boxes.Length)
        {
            Array.Resize(ref boxes, count * 2);
            Array.Resize(ref next, count * 2);
        }
        int me = count++;
        boxes[me] = box;
        next[me] = -1;
        int stop = Math.Max(0, runs.Count - LookBack);
        for (int r = runs.Count - 1; r >= stop; r--)
        {
            var run = runs[r];
            if (run.key == key)
            {
                next[run.last] = me;
                run.last = me;
                run.bounds = run.bounds.Union(box);
                runs[r] = run;
                return;
            }
            if (run.bounds.Overlaps(box) && AnyOverlaps(run.first, box)) break;
        }
        runs.Add(new Run { key = key, bounds = box, first = me, last = me });
    }

    bool AnyOverlaps(int member, in Box box)
    {
        for (; member >= 0; member = next[member])
            if (boxes[member].Overlaps(box)) return true;
        return false;
    }

    /// <summary>The draws' indices in the order to draw them.</summary>
    public ReadOnlySpan<int> Order()
    {
        if (order.Length < count) order = new int[boxes.Length];
        int k = 0;
        foreach (var run in runs)
            for (int m = run.first; m >= 0; m = next[m]) order[k++] = m;
        return order.AsSpan(0, k);
    }

    /// <summary>How many runs of one key the frame is drawn in.</summary>
    public int Runs => runs.Count;
}
