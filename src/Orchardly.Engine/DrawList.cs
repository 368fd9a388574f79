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
    internal int layer, order, sequence;
}

/// <summary>
/// Turns the scene into the ordered list of things to draw. Sorting is by display layer, then
/// order inside the layer, then place in the tree; the canvas draws on the "UI" layer, so
/// world objects on "On Top UI" come out above it. Hosts only read the list.
/// </summary>
/// <remarks>
/// It is built every frame, headless too, so it is built in place: each command is written
/// straight into its slot, and the sort orders the commands' places rather than the large
/// commands themselves.
/// </remarks>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[128];
    int count;
    int[] places = new int[128];
    readonly List<SpriteMask> masks = new();

    /// <summary>Masks of the scene, in world units; the area in which masked sprites show.</summary>
    public IReadOnlyList<SpriteMask> Masks => masks;

    /// <summary>How many things there are to draw.</summary>
    public int Count => count;

    /// <summary>The <paramref name="i"/>th thing to draw, in drawing order.</summary>
    public ref readonly DrawCommand this[int i] => ref items[places[i]];

    /// <summary>The commands in drawing order, as a new list (for tests and tools; hosts index the list).</summary>
    public List<DrawCommand> commands
    {
        get
        {
            var list = new List<DrawCommand>(count);
            for (int i = 0; i < count; i++) list.Add(this[i]);
            return list;
        }
    }

    public void Build(GameHost host)
    {
        // Strings held by last frame's commands are let go of, as a cleared list would.
        Array.Clear(items, 0, count);
        count = 0;
        masks.Clear();
        float ppu = 1f / host.camera.unitsPerPixel;
        float canvasScale = host.screenWidth / Canvas.Width;
        var roots = host.scenes.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(host, roots[i], false, ppu, canvasScale, Frame2D.World, Vector3.One, 0f);
        var kept = host.scenes.PersistentRoots;
        for (int i = 0; i < kept.Count; i++) Visit(host, kept[i], false, ppu, canvasScale, Frame2D.World, Vector3.One, 0f);

        SortByLayerAndOrder();
    }

    // Commands come in tree order, so the sort only has to group them by layer and order,
    // keeping tree order inside a group. There are few groups (a dozen or so), so each command
    // finds its group among them and is placed straight after those before it: a stable
    // counting sort, linear in the commands.
    long[] groups = new long[32];
    int[] groupStarts = new int[33];
    int[] groupOf = new int[128];

    void SortByLayerAndOrder()
    {
        if (places.Length < count) places = new int[items.Length];
        if (groupOf.Length < count) groupOf = new int[items.Length];
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            long g = GroupKey(in items[i]);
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
        for (int i = 0; i < count; i++)
        {
            int at = Array.BinarySearch(groups, 0, k, GroupKey(in items[i]));
            groupOf[i] = at;
            groupStarts[at + 1]++;
        }
        for (int g = 0; g < k; g++) groupStarts[g + 1] += groupStarts[g];
        for (int i = 0; i < count; i++) places[groupStarts[groupOf[i]]++] = i;
    }

    static long GroupKey(in DrawCommand c) => ((long)c.layer << 32) | (uint)(c.order ^ int.MinValue);

    // The parent's placement in the world (its frame, world scale and rotation) is carried down
    // rather than worked out again from the root for every object.
    void Visit(GameHost host, GameObject o, bool inCanvas, float ppu, float canvasScale, in Frame2D parent, Vector3 parentScale, float parentRotation)
    {
        if (!o.activeSelfFlag || o.destroyed) return;
        var scale = o.localScale * parentScale;
        float rotation = o.localRotation + parentRotation;
        var frame = parent.Then(o);
        var position = new Vector3(frame.tx, frame.ty, 0f);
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
                    masks.Add(m);
                    break;
                case SpriteRenderer r when r.sprite != null:
                    AddWorldSprite(host, o, r, ppu, position, scale, rotation);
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
        var children = o.children;
        for (int k = 0; k < children.Count; k++) Visit(host, children[k], inCanvas, ppu, canvasScale, frame, scale, rotation);
    }

    /// <summary>A fresh slot for the next command of <paramref name="o"/>.</summary>
    ref DrawCommand Next(GameObject o)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var cmd = ref items[count];
        cmd.layer = o.SortingLayerIndex;
        cmd.order = o.sortingOrder;
        cmd.sequence = count;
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
        if (string.IsNullOrEmpty(txt.text)) return;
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
        if (fx.sprite == null || double.IsNegativeInfinity(fx.playedAt)) return;
        float t = fx.Elapsed;
        if (t > fx.duration) return;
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
        for (int i = 0; i < fx.count; i++)
        {
            if (!fx.Sample(i, t, out var off, out var size, out var alpha)) continue;
            var p = origin + new Vector3(off * scale, 0);
            ref var cmd = ref Next(o);
            cmd.kind = DrawKind.Sprite;
            cmd.sprite = fx.sprite;
            cmd.center = inCanvas ? CanvasToScreen(host, p, unitScale) : host.camera.WorldToScreenPoint(p);
            cmd.size = new Vector2(size * scale * unitScale);
            cmd.tint = fx.color.WithAlpha(fx.color.a * alpha);
            cmd.fill = 1f;
        }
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
