/*
 * Flattens the live object tree into draw commands measured in screen pixels, ready to be painted
 * from first to last. Build empties the lists, walks the roots through Visit, then sorts; Visit
 * picks an adder by component type, and the adders pass their commands to Add, which stamps the
 * sort keys. Two scales travel down the walk: pixels per world unit and pixels per canvas unit.
 * The command list, the mask list and the sequence counter are shared by these steps and restart
 * with each Build, so a result lasts until the next one.
 */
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
    /// <summary>
    /// Sort keys stamped by Add from the owning object and the running counter; the adders leave
    /// them unset.
    /// </summary>
    internal int layer, order, sequence;
}

/// <summary>
/// Turns the scene into the ordered list of things to draw. Sorting is by display layer, then
/// order inside the layer, then place in the tree; the canvas draws on the "UI" layer, so
/// world objects on "On Top UI" come out above it. Hosts only read the list.
/// </summary>
public sealed class DrawList
{
    public readonly List<DrawCommand> commands = new();
    readonly List<SpriteMask> masks = new();
    int sequence;

    /// <summary>Masks of the scene, in world units; the area in which masked sprites show.</summary>
    public IReadOnlyList<SpriteMask> Masks => masks;

    public void Build(GameHost host)
    {
        commands.Clear();
        masks.Clear();
        sequence = 0;
        // Inverts the camera's ratio: 0.01 units per pixel gives 100 pixels per unit.
        float ppu = 1f / host.camera.unitsPerPixel;
        // Width alone sets the scale for both axes, so canvas shapes keep their proportions: a
        // screen twice Canvas.Width gives 2.
        float canvasScale = host.screenWidth / Canvas.Width;
        foreach (var root in host.scenes.AllRoots())
            Visit(host, root, inCanvas: false, ppu, canvasScale);
        // List.Sort is not stable, so equal layers and orders need the unique sequence to keep
        // tree order from frame to frame.
        commands.Sort(static (a, b) =>
        {
            int c = a.layer.CompareTo(b.layer);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        });
    }

    /// <summary>
    /// inCanvas is passed by value: a Canvas switches it on for later behaviours of its own object
    /// and for its descendants, not for siblings.
    /// </summary>
    void Visit(GameHost host, GameObject o, bool inCanvas, float ppu, float canvasScale)
    {
        // Returning here drops the whole subtree, masks included.
        if (!o.activeSelfFlag || o.destroyed) return;
        foreach (var b in o.behaviours)
        {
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
                    AddWorldSprite(host, o, r, ppu);
                    break;
                case ParticleEffect fx:
                    AddParticles(host, o, fx, inCanvas ? canvasScale : ppu, inCanvas);
                    break;
                case UIImage img when inCanvas:
                    AddImage(host, o, img, canvasScale);
                    break;
                case UIText txt when inCanvas:
                    AddText(host, o, txt, canvasScale);
                    break;
            }
        }
        // Children come after their parent's own behaviours, so they get higher sequences and
        // cover it when layer and order are equal.
        foreach (var c in o.children) Visit(host, c, inCanvas, ppu, canvasScale);
    }

    void Add(DrawCommand cmd, GameObject o)
    {
        // The command is a struct, so the keys go on this method's copy, which must be stamped
        // before it is stored.
        cmd.layer = SortingLayers.IndexOf(o.sortingLayer);
        cmd.order = o.sortingOrder;
        cmd.sequence = sequence++;
        commands.Add(cmd);
    }

    void AddWorldSprite(GameHost host, GameObject o, SpriteRenderer r, float ppu)
    {
        var scale = o.lossyScale;
        Add(new DrawCommand
        {
            kind = DrawKind.Sprite,
            sprite = r.sprite,
            center = host.camera.WorldToScreenPoint(o.position),
            size = new Vector2(r.size.X * scale.X, r.size.Y * scale.Y) * ppu,
            rotation = -o.rotation,
            tint = r.color,
            masked = r.masked,
            fill = 1f,
        }, o);
    }

    /// <summary>
    /// Canvas points count from the screen centre with y up, hence the subtraction. On an 800 by
    /// 600 screen at scale 2, (10, 20) becomes (420, 260). PointerTargets.ScreenToCanvas does the
    /// inverse; change both together or presses miss what is drawn.
    /// </summary>
    static Vector2 CanvasToScreen(GameHost host, Vector3 p, float canvasScale)
        => new(host.screenWidth * 0.5f + p.X * canvasScale, host.screenHeight * 0.5f - p.Y * canvasScale);

    void AddImage(GameHost host, GameObject o, UIImage img, float canvasScale)
    {
        var scale = o.lossyScale;
        Add(new DrawCommand
        {
            kind = img.sprite == null ? DrawKind.Rect : DrawKind.Sprite,
            sprite = img.sprite,
            center = CanvasToScreen(host, o.position, canvasScale),
            size = new Vector2(img.size.X * scale.X, img.size.Y * scale.Y) * canvasScale,
            rotation = -o.rotation,
            tint = img.color,
            fill = Math.Clamp(img.fillAmount, 0f, 1f),
            cornerRadius = img.cornerRadius * canvasScale,
        }, o);
    }

    void AddText(GameHost host, GameObject o, UIText txt, float canvasScale)
    {
        if (string.IsNullOrEmpty(txt.text)) return;
        var scale = o.lossyScale;
        // Layout supplies the text, font size and height to draw, while the box width stays the
        // component's own.
        var fit = txt.Layout();
        Add(new DrawCommand
        {
            kind = DrawKind.Text,
            text = fit.text,
            center = CanvasToScreen(host, o.position, canvasScale),
            size = new Vector2(txt.width * scale.X, fit.height * scale.Y) * canvasScale,
            fontSize = fit.fontSize * scale.Y * canvasScale,
            align = txt.align,
            tint = txt.color,
            outline = txt.outline,
            fill = 1f,
        }, o);
    }

    void AddParticles(GameHost host, GameObject o, ParticleEffect fx, float unitScale, bool inCanvas)
    {
        // A playedAt of negative infinity means there is no play to show, so elapsed time isn't
        // read.
        if (fx.sprite == null || double.IsNegativeInfinity(fx.playedAt)) return;
        float t = fx.Elapsed;
        if (t > fx.duration) return;
        var origin = o.position;
        var scale = o.lossyScale.X;
        // A non-zero beam draws one sprite in place of the particle loop.
        if (fx.beam != Vector2.Zero)
        {
            // Share of the duration gone, 0 to 1. At 0.5 the beam has 70% of its width, its full
            // length and half its alpha.
            float k = t / fx.duration;
            Add(new DrawCommand
            {
                kind = DrawKind.Sprite,
                sprite = fx.sprite,
                center = inCanvas ? CanvasToScreen(host, origin, unitScale) : host.camera.WorldToScreenPoint(origin),
                size = fx.beam * scale * unitScale * new Vector2(1f - 0.6f * k, 1f),
                rotation = -(o.rotation),
                tint = fx.color.WithAlpha(fx.color.a * (1f - k)),
                masked = fx.masked,
                fill = 1f,
            }, o);
            return;
        }
        for (int i = 0; i < fx.count; i++)
        {
            if (!fx.Sample(i, t, out var off, out var size, out var alpha)) continue;
            // The offset is added in world or canvas units, before conversion, so the particle
            // goes through the same mapping as its origin.
            var p = origin + new Vector3(off * scale, 0);
            Add(new DrawCommand
            {
                kind = DrawKind.Sprite,
                sprite = fx.sprite,
                center = inCanvas ? CanvasToScreen(host, p, unitScale) : host.camera.WorldToScreenPoint(p),
                size = new Vector2(size * scale * unitScale),
                tint = fx.color.WithAlpha(fx.color.a * alpha),
                fill = 1f,
            }, o);
        }
    }
}
