namespace Orchardly.Platform;

public enum DrawKind { Sprite, Rect, Text }

/// <summary>One thing to draw, already in screen pixels (top-left origin, y down).</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public string? sprite;
    public Vector2 center;
    public Vector2 size;
    /// <summary>Clockwise on screen, degrees.</summary>
    public float rotation;
    public Tint tint;
    public bool masked;
    public float fill;          // share shown from the left, 0 to 1
    public float cornerRadius;  // pixels, for plain rectangles
    public string? text;
    public float fontSize;      // pixels
    public TextAlign align;
    public Tint outline;
    /// <summary>A slot kept for a particle that is not alive at this moment: hosts skip it.</summary>
    public bool hidden;
    internal int layer, order;

    /// <summary>
    /// Whether <paramref name="other"/> puts the same pixels where this does: every field but its
    /// place in the scene's sort (layer and order). A field added above belongs here too.
    /// </summary>
    public readonly bool DrawsSameAs(in DrawCommand other)
        => kind == other.kind && center == other.center && size == other.size && rotation == other.rotation
           && tint == other.tint && masked == other.masked && fill == other.fill && cornerRadius == other.cornerRadius
           && fontSize == other.fontSize && align == other.align && outline == other.outline && hidden == other.hidden
           && string.Equals(sprite, other.sprite, StringComparison.Ordinal) && string.Equals(text, other.text, StringComparison.Ordinal);
}

/// <summary>
/// What changed in a host's scene since its draw list was last built: the structure (objects
/// added, removed, moved in the tree, switched on or off, layers and orders), or only the
/// pictures or placements of some objects, which are written again where they stand.
/// </summary>
public sealed class DrawChanges
{
    /// <summary>The object's own pictures changed.</summary>
    public const byte Content = 1;
    /// <summary>The object moved, turned or scaled: its whole subtree is placed again.</summary>
    public const byte Placement = 2;
    /// <summary>The object's layer or order changed: its commands are written again and the list sorted.</summary>
    public const byte Reorder = 4;
    /// <summary>The object was taken out of sight (switched off, removed, released): its subtree's commands are hidden.</summary>
    public const byte Gone = 8;
    /// <summary>The object came into sight or moved in the tree: its subtree gets new commands, placed in tree order.</summary>
    public const byte Entered = 16;

    internal bool structure = true;
    internal readonly List<GameObject> objects = new();
    /// <summary>The one list that follows the changes; any other is built whole every time.</summary>
    internal DrawList? follower;

    internal void Removed(GameObject o) => o.Changed(Gone);
    internal void CameIntoSight(GameObject o) => o.Changed(Entered);

    internal void Structure() => structure = true;

    /// <summary>Notes a changed object; false when nothing follows the changes (nothing to remember them for).</summary>
    internal bool Track(GameObject o)
    {
        if (follower == null || structure) return false;
        objects.Add(o);
        return true;
    }

    /// <summary>Room for a frame in which <paramref name="count"/> objects change, made before such a frame comes.</summary>
    internal void Reserve(int count)
    {
        objects.EnsureCapacity(count);
        follower?.Reserve(count);
    }

    /// <summary>Forgets every change: the list has just been built whole.</summary>
    internal void Clear()
    {
        foreach (var o in objects) o.drawDirty = 0;
        objects.Clear();
        structure = false;
    }
}

/// <summary>
/// Turns the scene into the ordered list of things to draw. Sorting is by display layer, then
/// order inside the layer, then place in the tree; the canvas draws on the "UI" layer, so
/// world objects on "On Top UI" come out above it. Hosts only read the list.
/// </summary>
/// <remarks>
/// It is built every frame, headless too, so it does as little as the frame asks: when the tree
/// is as it was, only the commands of objects that changed are written again, in their slots,
/// and the order stands; nothing changed, nothing is done. A change to the tree, the layers, the
/// camera or the screen builds it whole: each command written straight into its slot, and the
/// sort ordering the commands' places rather than the large commands themselves.
/// </remarks>
public sealed class DrawList
{
    DrawCommand[] items;
    // The object each slot was written for; none for slots of objects gone from sight.
    GameObject?[] owners;
    int count;
    int[] places;
    // How many slots are in the drawing order (slots of objects gone from sight are not).
    int placed;
    // Slots in tree order, as the last renumbering found them.
    int[] treeOrder;
    readonly List<SpriteMask> masks = new();

    /// <summary>Masks of the scene, in world units; the area in which masked sprites show.</summary>
    public IReadOnlyList<SpriteMask> Masks => masks;

    // The arrays of a list let go of on this thread (a headless host closed), for the next list
    // made on it: the playing bot makes a host a game, and a list grows to a scene's size.
    [ThreadStatic] static Storage? letGo;

    sealed record Storage(DrawCommand[] items, GameObject?[] owners, int[] places, int[] treeOrder, bool[] moving, int[] groupOf);

    public DrawList()
    {
        var s = letGo;
        letGo = null;
        // Room for the play scene as it opens, so that a new game does not grow its list step by step.
        (items, owners, places, treeOrder, moving, groupOf) = s ?? new Storage(new DrawCommand[512], new GameObject?[512], new int[512], new int[512], new bool[512], new int[512]);
    }

    /// <summary>The list will not be built again: its arrays go to the next list made on this thread.</summary>
    public void Release()
    {
        Array.Clear(items);
        Array.Clear(owners);
        Array.Clear(moving);
        count = placed = 0;
        letGo = new Storage(items, owners, places, treeOrder, moving, groupOf);
        // Built again after all (it should not be), it starts from nothing rather than share them.
        (items, owners, places, treeOrder, moving, groupOf) = (Array.Empty<DrawCommand>(), Array.Empty<GameObject?>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<bool>(), Array.Empty<int>());
    }

    /// <summary>How many slots there are to draw, in order; a <see cref="DrawCommand.hidden"/> one draws nothing.</summary>
    public int Count => placed;

    /// <summary>The <paramref name="i"/>th thing to draw, in drawing order.</summary>
    public ref readonly DrawCommand this[int i] => ref items[places[i]];

    /// <summary>The commands in drawing order, as a new list (for tests and tools; hosts index the list).</summary>
    public List<DrawCommand> commands
    {
        get
        {
            var list = new List<DrawCommand>(placed);
            for (int i = 0; i < placed; i++)
                if (!this[i].hidden) list.Add(this[i]);
            return list;
        }
    }

    // What the last whole build saw; any difference builds it whole again.
    int stamp;
    Vector3 cameraAt;
    float cameraSize;
    int width, height;
    GameHost? builtFor;
    IReadOnlyDictionary<string, string>? swapsBuilt;
    // Objects with particles alive: they change with time alone, so they are written every frame.
    readonly List<GameObject> playing = new();
    // Writing in place: the next slot and the end of the object's slots.
    bool inPlace, misfit, appending;
    int cursor, end;
    DrawCommand spare;

    // Room for a frame in which that many objects change or play effects.
    internal void Reserve(int count)
    {
        playing.EnsureCapacity(count);
        toPlace.EnsureCapacity(count);
    }

    /// <summary>How many whole builds there have been (for tests: a frame that changed nothing builds nothing).</summary>
    public int WholeBuilds { get; private set; }

    public void Build(GameHost host)
    {
        var changes = host.drawChanges;
        changes.follower ??= this;
        bool follows = changes.follower == this;
        var cam = host.camera;
        if (!follows || changes.structure || builtFor != host || cam.position != cameraAt || cam.orthographicSize != cameraSize
            || host.screenWidth != width || host.screenHeight != height || host.spriteSwaps != swapsBuilt || !Rewrite(host, changes))
            BuildWhole(host, follows);
    }

    void BuildWhole(GameHost host, bool follows)
    {
        WholeBuilds++;
        // Strings held by last frame's commands are let go of, as a cleared list would.
        Array.Clear(items, 0, count);
        Array.Clear(owners, 0, count);
        count = 0;
        hiddenSlots = 0;
        masks.Clear();
        playing.Clear();
        inPlace = misfit = false;
        // A list that does not follow the changes stamps nothing, so the one that does keeps its marks.
        if (follows) stamp++;
        var cam = host.camera;
        (builtFor, cameraAt, cameraSize, width, height, swapsBuilt) = (host, cam.position, cam.orthographicSize, host.screenWidth, host.screenHeight, host.spriteSwaps);
        float ppu = 1f / cam.unitsPerPixel;
        float canvasScale = host.screenWidth / Canvas.Width;
        int mark = follows ? stamp : 0;
        var roots = host.scenes.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(host, roots[i], mark, false, ppu, canvasScale, Frame2D.World, Vector3.One, 0f, true);
        var kept = host.scenes.PersistentRoots;
        for (int i = 0; i < kept.Count; i++) Visit(host, kept[i], mark, false, ppu, canvasScale, Frame2D.World, Vector3.One, 0f, true);

        SortByLayerAndOrder(null, count);
        if (follows) host.drawChanges.Clear();
        else builtFor = null;
    }

    // The tree is as the last whole build left it: each changed object writes its commands again
    // in its own slots (a moved one, its subtree's too). False when an object no longer fits its
    // slots (a text emptied, a picture taken away, an effect over): then the list is built whole.
    bool Rewrite(GameHost host, DrawChanges changes)
    {
        for (int i = 0; i < playing.Count; i++) playing[i].Changed(DrawChanges.Content);
        var changed = changes.objects;
        if (changed.Count == 0) return true;
        // What went out of sight or moved in the tree first: its old commands are hidden, so
        // that nothing under it is written again where it was.
        const byte movedInTree = DrawChanges.Gone | DrawChanges.Entered;
        for (int i = 0; i < changed.Count; i++)
        {
            var o = changed[i];
            if ((o.drawDirty & movedInTree) == 0 || o.drawStamp != stamp) continue;
            // Out of sight and back without a word of it: the tree is not as it was.
            if ((o.drawDirty & DrawChanges.Entered) == 0 && InSight(o)) return false;
            Hide(o);
        }
        float ppu = 1f / host.camera.unitsPerPixel;
        float canvasScale = host.screenWidth / Canvas.Width;
        misfit = false;
        playing.Clear();
        // Then what came into sight, under a parent already drawn: new commands at the end of the
        // list, in the tree's order among themselves; the sort below puts them in their place.
        int appendedFrom = count;
        toPlace.Clear();
        appending = true;
        for (int i = 0; i < changed.Count; i++)
        {
            var o = changed[i];
            if ((o.drawDirty & DrawChanges.Entered) == 0 || o.drawStamp == stamp || !InSight(o)) continue;
            var top = o;
            while (top.parentObject != null && top.parentObject.drawStamp != stamp) top = top.parentObject;
            var parent = top.parentObject;
            if (parent == null) Visit(host, top, stamp, false, ppu, canvasScale, Frame2D.World, Vector3.One, 0f, true);
            else Visit(host, top, stamp, parent.drawInCanvas, ppu, canvasScale, parent.drawFrame, parent.drawScale, parent.drawRotation, true);
        }
        appending = false;
        if (misfit) return false;
        if (hiddenSlots > 256 && hiddenSlots > count / 2) appendedFrom = Compact(appendedFrom);
        if (count > appendedFrom) toPlace.Add((appendedFrom, count - appendedFrom));
        inPlace = true;
        for (int i = 0; i < changed.Count && !misfit; i++)
        {
            var o = changed[i];
            if (o.drawStamp != stamp || (o.drawDirty & DrawChanges.Entered) != 0) continue;
            if ((o.drawDirty & DrawChanges.Reorder) != 0 && o.drawCount > 0) toPlace.Add((o.drawFirst, o.drawCount));
            // One that moves with an ancestor is written with it.
            bool carried = false;
            for (var p = o.parentObject; p != null && !carried; p = p.parentObject) carried = (p.drawDirty & DrawChanges.Placement) != 0;
            if (carried) continue;
            var parent = o.parentObject;
            if (parent == null) Visit(host, o, stamp, false, ppu, canvasScale, Frame2D.World, Vector3.One, 0f, (o.drawDirty & DrawChanges.Placement) != 0);
            else Visit(host, o, stamp, parent.drawInCanvas, ppu, canvasScale, parent.drawFrame, parent.drawScale, parent.drawRotation, (o.drawDirty & DrawChanges.Placement) != 0);
        }
        inPlace = false;
        if (misfit) return false;
        if (toPlace.Count > 0) Place(host);
        changes.Clear();
        return true;
    }

    // Slots to put in their place in the drawing order: new ones, and those of objects whose layer or order changed.
    readonly List<(int first, int count)> toPlace = new();
    bool[] moving;

    /// <summary>
    /// Puts the slots waiting in <see cref="toPlace"/> where a whole build would: a few runs of
    /// them are each found their place by a binary search in the order (layer, order, then the
    /// tree); many at once, the whole order is made again from the tree.
    /// </summary>
    void Place(GameHost host)
    {
        if (ManyRuns())
        {
            int all = TreeOrder(host);
            SortByLayerAndOrder(treeOrder, all);
            return;
        }
        if (moving.Length < count) moving = new bool[items.Length];
        foreach (var (first, c) in toPlace)
            for (int k = first; k < first + c; k++) moving[k] = true;
        // Out of the order: slots gone from sight and those about to be placed again.
        int w = 0;
        for (int r = 0; r < placed; r++)
        {
            int slot = places[r];
            if (owners[slot] == null || moving[slot]) continue;
            places[w++] = slot;
        }
        placed = w;
        if (places.Length < count) Array.Resize(ref places, items.Length);
        foreach (var (first, c) in toPlace)
        {
            int e = first + c;
            Array.Clear(moving, first, c);
            // Slots of one object in one group draw one after another (an effect's particles,
            // a dozen or more): the first is searched for, the rest follow it.
            for (int k = first; k < e;)
            {
                int run = RunAt(k, e);
                int lo = 0, hi = placed;
                while (lo < hi)
                {
                    int mid = (lo + hi) >> 1;
                    if (DrawsBefore(k, places[mid])) hi = mid;
                    else lo = mid + 1;
                }
                Array.Copy(places, lo, places, lo + run, placed - lo);
                for (int j = 0; j < run; j++) places[lo + j] = k + j;
                placed += run;
                k += run;
            }
        }
    }

    // How many slots from slot k (before e) belong to its object and its group.
    int RunAt(int k, int e)
    {
        var owner = owners[k];
        long group = GroupKey(in items[k]);
        int run = 1;
        while (k + run < e && owners[k + run] == owner && GroupKey(in items[k + run]) == group) run++;
        return run;
    }

    // Each run is one search and one shift of the order: past a few dozen, ordering all slots
    // again from the tree costs less. Counting stops once the answer is known.
    bool ManyRuns()
    {
        int runs = 0;
        foreach (var (first, c) in toPlace)
            for (int k = first, e = first + c; k < e; k += RunAt(k, e))
                if (++runs > 24) return true;
        return false;
    }

    /// <summary>Whether slot <paramref name="a"/> draws before slot <paramref name="b"/>: by layer, order, then the tree.</summary>
    bool DrawsBefore(int a, int b)
    {
        long ga = GroupKey(in items[a]), gb = GroupKey(in items[b]);
        if (ga != gb) return ga < gb;
        var oa = owners[a]!;
        var ob = owners[b]!;
        if (oa == ob) return a < b;
        return GameObject.ComesFirst(oa, ob);
    }

    static bool InSight(GameObject o)
    {
        var top = o;
        for (var p = o; p != null; p = p.parentObject)
        {
            if (!p.activeSelfFlag || p.destroyed) return false;
            top = p;
        }
        return top.isRoot;
    }

    // Slots of objects gone from sight, kept hidden until the list is compacted or built whole.
    int hiddenSlots;

    /// <summary>
    /// Drops the slots of objects gone from sight, moving the rest down in their order: each
    /// object's slots stay together, so only its first slot is noted again, and the drawing order
    /// stands with the slots renumbered. Cheaper than a whole build, which would walk the scene
    /// for the same list. Returns where slot <paramref name="from"/> now lies.
    /// </summary>
    int Compact(int from)
    {
        // Where each slot goes, in the tree order's scratch array: it is filled afresh when next used.
        if (treeOrder.Length < count) treeOrder = new int[items.Length];
        var moved = treeOrder;
        int w = 0, movedFrom = count;
        for (int k = 0; k < count; k++)
        {
            if (k == from) movedFrom = w;
            var o = owners[k];
            if (o == null)
            {
                moved[k] = -1;
                continue;
            }
            moved[k] = w;
            if (w != k)
            {
                if (o.drawFirst == k) o.drawFirst = w;
                items[w] = items[k];
                owners[w] = o;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        Array.Clear(owners, w, count - w);
        int p = 0;
        for (int r = 0; r < placed; r++)
            if (moved[places[r]] is int to and >= 0) places[p++] = to;
        placed = p;
        count = w;
        hiddenSlots = 0;
        return Math.Min(movedFrom, w);
    }

    /// <summary>Lists the slots of the objects in sight in tree order, as a whole build writes them; returns how many.</summary>
    int TreeOrder(GameHost host)
    {
        if (treeOrder.Length < count) treeOrder = new int[items.Length];
        int next = 0;
        var roots = host.scenes.Roots;
        for (int i = 0; i < roots.Count; i++) TreeOrder(roots[i], ref next);
        var kept = host.scenes.PersistentRoots;
        for (int i = 0; i < kept.Count; i++) TreeOrder(kept[i], ref next);
        return next;
    }

    void TreeOrder(GameObject o, ref int next)
    {
        if (o.drawStamp != stamp) return;
        for (int k = o.drawFirst, e = o.drawFirst + o.drawCount; k < e; k++) treeOrder[next++] = k;
        var children = o.children;
        for (int k = 0; k < children.Count; k++) TreeOrder(children[k], ref next);
    }

    void Hide(GameObject o)
    {
        if (o.drawStamp != stamp) return;
        o.drawStamp = 0;
        hiddenSlots += o.drawCount;
        for (int k = o.drawFirst, e = o.drawFirst + o.drawCount; k < e; k++)
        {
            items[k].hidden = true;
            owners[k] = null;
        }
        // Its masks go too, as a whole build would leave them out.
        var behaviours = o.behaviours;
        for (int k = 0; k < behaviours.Count; k++)
            if (behaviours[k] is SpriteMask m) masks.Remove(m);
        var children = o.children;
        for (int k = 0; k < children.Count; k++) Hide(children[k]);
    }

    // Commands come in tree order, so the sort only has to group them by layer and order,
    // keeping tree order inside a group. There are few groups (a dozen or so), so each command
    // finds its group among them and is placed straight after those before it: a stable
    // counting sort, linear in the commands.
    long[] groups = new long[32];
    int[] groupStarts = new int[33];
    int[] groupOf;

    /// <summary>Orders the <paramref name="n"/> slots given in tree order (<paramref name="order"/>, or all slots as they stand).</summary>
    void SortByLayerAndOrder(int[]? order, int n)
    {
        if (places.Length < count) places = new int[items.Length];
        if (groupOf.Length < count) groupOf = new int[items.Length];
        int k = 0;
        long last = long.MinValue;
        for (int t = 0; t < n; t++)
        {
            long g = GroupKey(in items[order == null ? t : order[t]]);
            if (g == last) continue;
            last = g;
            int at = Array.BinarySearch(groups, 0, k, g);
            if (at >= 0) continue;
            at = ~at;
            if (k == groups.Length)
            {
                Array.Resize(ref groups, k * 2);
                Array.Resize(ref groupStarts, k * 2 + 1);
            }
            Array.Copy(groups, at, groups, at + 1, k - at);
            groups[at] = g;
            k++;
        }
        Array.Clear(groupStarts, 0, k + 1);
        last = long.MinValue;
        int lastAt = 0;
        for (int t = 0; t < n; t++)
        {
            int i = order == null ? t : order[t];
            long g = GroupKey(in items[i]);
            int at = g == last ? lastAt : Array.BinarySearch(groups, 0, k, g);
            (last, lastAt) = (g, at);
            groupOf[i] = at;
            groupStarts[at + 1]++;
        }
        for (int g = 0; g < k; g++) groupStarts[g + 1] += groupStarts[g];
        for (int t = 0; t < n; t++)
        {
            int i = order == null ? t : order[t];
            places[groupStarts[groupOf[i]]++] = i;
        }
        placed = n;
    }

    static long GroupKey(in DrawCommand c) => ((long)c.layer << 32) | (uint)(c.order ^ int.MinValue);

    // The parent's placement in the world (its frame, world scale and rotation) is carried down
    // rather than worked out again from the root for every object. Each object keeps what it
    // passes down, so that a change further down can be written again from there. Writing in
    // place, only a moved object (<paramref name="subtree"/>) takes its subtree with it.
    void Visit(GameHost host, GameObject o, int mark, bool inCanvas, float ppu, float canvasScale, in Frame2D parent, Vector3 parentScale, float parentRotation, bool subtree)
    {
        if (inPlace ? o.drawStamp != mark : !o.activeSelfFlag || o.destroyed) return;
        var scale = o.localScale * parentScale;
        float rotation = o.localRotation + parentRotation;
        var frame = parent.Then(o);
        var position = new Vector3(frame.tx, frame.ty, 0f);
        int first = count;
        if (inPlace)
        {
            cursor = o.drawFirst;
            end = o.drawFirst + o.drawCount;
        }
        var behaviours = o.behaviours;
        for (int k = 0; k < behaviours.Count; k++)
        {
            var b = behaviours[k];
            if (!b.enabled) continue;
            switch (b)
            {
                case Canvas:
                    inCanvas = true;
                    break;
                case SpriteMask m:
                    if (!inPlace && !masks.Contains(m)) masks.Add(m);
                    break;
                case SpriteRenderer r:
                    // A renderer without a picture keeps a hidden slot, so that giving it one later writes in place.
                    if (r.sprite != null) AddWorldSprite(host, o, r, ppu, position, scale, rotation);
                    else Next(o).hidden = true;
                    break;
                case ParticleEffect fx:
                    AddParticles(host, o, fx, inCanvas ? canvasScale : ppu, inCanvas, position, scale, rotation);
                    break;
                case UIImage img when inCanvas:
                    AddImage(host, o, img, canvasScale, position, scale, rotation);
                    break;
                case UIText txt when inCanvas:
                    AddText(host, o, txt, canvasScale, position, scale);
                    break;
            }
        }
        if (inPlace)
        {
            if (cursor != end || inCanvas != o.drawInCanvas) misfit = true;
        }
        else if (mark != 0)
        {
            o.drawStamp = mark;
            o.drawFirst = first;
            o.drawCount = count - first;
        }
        o.drawFrame = frame;
        o.drawScale = scale;
        o.drawRotation = rotation;
        o.drawInCanvas = inCanvas;
        if (!subtree || misfit) return;
        var children = o.children;
        for (int k = 0; k < children.Count; k++) Visit(host, children[k], mark, inCanvas, ppu, canvasScale, frame, scale, rotation, true);
    }

    /// <summary>A fresh slot for the next command of <paramref name="o"/> (writing in place: its next own slot).</summary>
    ref DrawCommand Next(GameObject o)
    {
        if (inPlace)
        {
            if (cursor == end)
            {
                misfit = true;
                return ref spare;
            }
            ref var slot = ref items[cursor];
            slot = new DrawCommand { layer = o.SortingLayerIndex, order = o.sortingOrder };
            cursor++;
            return ref slot;
        }
        if (count == items.Length)
        {
            // New slots while hidden ones lie about: the list is built whole in the room it has.
            if (appending && hiddenSlots > 0)
            {
                misfit = true;
                return ref spare;
            }
            Array.Resize(ref items, Math.Max(64, items.Length * 2));
            Array.Resize(ref owners, items.Length);
        }
        owners[count] = o;
        ref var cmd = ref items[count];
        cmd.layer = o.SortingLayerIndex;
        cmd.order = o.sortingOrder;
        count++;
        return ref cmd;
    }

    void AddWorldSprite(GameHost host, GameObject o, SpriteRenderer r, float ppu, Vector3 position, Vector3 scale, float rotation)
    {
        ref var cmd = ref Next(o);
        cmd.kind = DrawKind.Sprite;
        cmd.sprite = Swapped(host, r.sprite);
        cmd.center = host.camera.WorldToScreenPoint(position);
        cmd.size = new Vector2(r.size.X * scale.X, r.size.Y * scale.Y) * ppu;
        cmd.rotation = -rotation;
        cmd.tint = r.color;
        cmd.masked = r.masked;
        cmd.fill = 1f;
    }

    static string? Swapped(GameHost host, string? sprite)
        => sprite != null && host.spriteSwaps is { } swaps && swaps.TryGetValue(sprite, out var other) ? other : sprite;

    static Vector2 CanvasToScreen(GameHost host, Vector3 p, float canvasScale)
        => new(host.screenWidth * 0.5f + p.X * canvasScale, host.screenHeight * 0.5f - p.Y * canvasScale);

    void AddImage(GameHost host, GameObject o, UIImage img, float canvasScale, Vector3 position, Vector3 scale, float rotation)
    {
        ref var cmd = ref Next(o);
        cmd.kind = img.sprite == null ? DrawKind.Rect : DrawKind.Sprite;
        cmd.sprite = Swapped(host, img.sprite);
        cmd.center = CanvasToScreen(host, position, canvasScale);
        cmd.size = new Vector2(img.size.X * scale.X, img.size.Y * scale.Y) * canvasScale;
        cmd.rotation = -rotation;
        cmd.tint = img.color;
        cmd.fill = Math.Clamp(img.fillAmount, 0f, 1f);
        cmd.cornerRadius = img.cornerRadius * canvasScale;
    }

    void AddText(GameHost host, GameObject o, UIText txt, float canvasScale, Vector3 position, Vector3 scale)
    {
        if (string.IsNullOrEmpty(txt.text))
        {
            Next(o).hidden = true;
            return;
        }
        var fit = txt.Layout();
        ref var cmd = ref Next(o);
        cmd.kind = DrawKind.Text;
        cmd.text = fit.text;
        cmd.center = CanvasToScreen(host, position, canvasScale);
        cmd.size = new Vector2(txt.width * scale.X, fit.height * scale.Y) * canvasScale;
        cmd.fontSize = fit.fontSize * scale.Y * canvasScale;
        cmd.align = txt.align;
        cmd.tint = txt.color;
        cmd.outline = txt.outline;
        cmd.fill = 1f;
    }

    void AddParticles(GameHost host, GameObject o, ParticleEffect fx, float unitScale, bool inCanvas, Vector3 origin, Vector3 lossy, float rotation)
    {
        if (fx.sprite == null) return;
        // An effect keeps its slots before it plays and after it is over, hidden, so that playing
        // it again is written in place.
        float t = fx.Elapsed;
        if (double.IsNegativeInfinity(fx.playedAt) || t > fx.duration)
        {
            for (int i = fx.beam != Vector2.Zero ? 1 : fx.count; i > 0; i--) Next(o).hidden = true;
            return;
        }
        if (playing.Count == 0 || playing[^1] != o) playing.Add(o);
        var scale = lossy.X;
        if (fx.beam != Vector2.Zero)
        {
            float k = t / fx.duration;
            ref var cmd = ref Next(o);
            cmd.kind = DrawKind.Sprite;
            cmd.sprite = fx.sprite;
            cmd.center = inCanvas ? CanvasToScreen(host, origin, unitScale) : host.camera.WorldToScreenPoint(origin);
            cmd.size = fx.beam * scale * unitScale * new Vector2(1f - 0.6f * k, 1f);
            cmd.rotation = -rotation;
            cmd.tint = fx.color.WithAlpha(fx.color.a * (1f - k));
            cmd.masked = fx.masked;
            cmd.fill = 1f;
            return;
        }
        // Every particle keeps its slot for the effect's whole life, shown or not, so that the
        // effect is written again in place each frame. The camera's mapping is taken once for all
        // of them, worked out as the camera works it out.
        var sprite = fx.sprite;
        var colour = fx.color;
        var cam = host.camera;
        float ppu = 1f / cam.unitsPerPixel, halfWidth = host.screenWidth * 0.5f, halfHeight = host.screenHeight * 0.5f;
        var at = cam.position;
        int layer = o.SortingLayerIndex, order = o.sortingOrder;
        for (int i = 0, n = fx.count; i < n; i++)
        {
            ref var cmd = ref NextParticle(o, layer, order);
            if (!fx.Sample(i, t, out var off, out var size, out var alpha))
            {
                cmd.hidden = true;
                continue;
            }
            var p = origin + new Vector3(off * scale, 0);
            WriteParticle(ref cmd, sprite,
                inCanvas ? CanvasToScreen(host, p, unitScale) : new Vector2(halfWidth + (p.X - at.X) * ppu, halfHeight - (p.Y - at.Y) * ppu),
                new Vector2(size * scale * unitScale), colour.WithAlpha(colour.a * alpha));
        }
    }

    // Particles are written every frame they play, dozens a frame: their slots are not cleared
    // first, and a picture already in its slot is not stored again (each store of a reference
    // into the list costs the collector's bookkeeping). A hidden slot keeps what it held; nothing
    // reads a hidden slot but its flag.
    ref DrawCommand NextParticle(GameObject o, int layer, int order)
    {
        if (!inPlace) return ref Next(o);
        if (cursor == end)
        {
            misfit = true;
            return ref spare;
        }
        ref var slot = ref items[cursor++];
        slot.layer = layer;
        slot.order = order;
        return ref slot;
    }

    /// <summary>Makes the slot the sprite of a particle, every field as a cleared slot written for it would hold.</summary>
    static void WriteParticle(ref DrawCommand cmd, string sprite, Vector2 center, Vector2 size, Tint tint)
    {
        cmd.kind = DrawKind.Sprite;
        if (!ReferenceEquals(cmd.sprite, sprite)) cmd.sprite = sprite;
        if (cmd.text != null) cmd.text = null;
        cmd.center = center;
        cmd.size = size;
        cmd.rotation = 0f;
        cmd.tint = tint;
        cmd.masked = false;
        cmd.fill = 1f;
        cmd.cornerRadius = 0f;
        cmd.fontSize = 0f;
        cmd.align = default;
        cmd.outline = default;
        cmd.hidden = false;
    }
}

/// <summary>
/// Where an object's local space lies in the world, in the plane: world = (x a + y c + tx,
/// x b + y d + ty). The same mapping as <see cref="GameObject.TransformPoint"/>, composed once
/// per object instead of walked up to the root for each.
/// </summary>
readonly struct Frame2D
{
    public readonly float a, b, c, d, tx, ty;

    Frame2D(float a, float b, float c, float d, float tx, float ty) => (this.a, this.b, this.c, this.d, this.tx, this.ty) = (a, b, c, d, tx, ty);

    public static Frame2D World => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>The frame of a child placed in this one: scaled, then turned, then moved.</summary>
    public Frame2D Then(GameObject o)
    {
        var s = o.localScale;
        float la = s.X, lb = 0f, lc = 0f, ld = s.Y;
        if (o.localRotation != 0f)
        {
            double r = o.localRotation * Math.PI / 180.0;
            float cos = (float)Math.Cos(r), sin = (float)Math.Sin(r);
            (la, lb, lc, ld) = (s.X * cos, s.X * sin, -s.Y * sin, s.Y * cos);
        }
        var p = o.localPosition;
        return new Frame2D(
            la * a + lb * c, la * b + lb * d,
            lc * a + ld * c, lc * b + ld * d,
            p.X * a + p.Y * c + tx, p.X * b + p.Y * d + ty);
    }
}
