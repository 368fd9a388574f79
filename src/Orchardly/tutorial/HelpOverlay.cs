namespace Orchardly;

/// <summary>A rectangle of the interface canvas, in canvas units (origin at the centre, y up).</summary>
public readonly record struct CanvasArea(Vector2 min, Vector2 max)
{
    public Vector2 centre => (min + max) * 0.5f;
    public Vector2 size => max - min;

    public static CanvasArea Around(Vector2 centre, Vector2 size) => new(centre - size * 0.5f, centre + size * 0.5f);

    public CanvasArea Grow(float by) => new(min - new Vector2(by), max + new Vector2(by));

    public CanvasArea Union(CanvasArea other) => new(Vector2.Min(min, other.min), Vector2.Max(max, other.max));

    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
}

/// <summary>
/// What a tutorial step points at, found in the scene when it is shown: cells of the board, the
/// goal panel, the moves, a booster button, a begin booster of the level popup, the pieces of a
/// blocker. Each gives a canvas area, or null when the scene has nothing of the kind.
/// </summary>
public static class HelpFocus
{
    static GameHost host => GameHost.Current;

    /// <summary>The canvas point over a world point.</summary>
    public static Vector2 ToCanvas(Vector3 world)
    {
        var c = host.pointerTargets.ScreenToCanvas(host.camera.WorldToScreenPoint(world));
        return new Vector2(c.X, c.Y);
    }

    /// <summary>The side of one cell of the board on the canvas.</summary>
    public static float CellSize(Board board) => board.NodeSize() / host.camera.unitsPerPixel * Canvas.Width / host.screenWidth;

    static Vector2 CellCentre(Board board, int i, int j) => ToCanvas(board.gameObject.TransformPoint(board.NodeLocalPosition(i, j)));

    /// <summary>The canvas centre of the cell with that order number.</summary>
    public static Vector2? Cell(int order)
    {
        var board = Board.Find();
        int width = LevelLoader.instance.column;
        if (board == null || width <= 0) return null;
        return CellCentre(board, order / width, order % width);
    }

    /// <summary>The cells with these order numbers, together.</summary>
    public static CanvasArea? Cells(params int[] orders)
    {
        var board = Board.Find();
        if (board == null) return null;
        float size = CellSize(board);
        CanvasArea? area = null;
        foreach (var order in orders)
        {
            if (Cell(order) is not { } c) continue;
            var one = CanvasArea.Around(c, new Vector2(size));
            area = area?.Union(one) ?? one;
        }
        return area;
    }

    /// <summary>Every cell that fits, together.</summary>
    public static CanvasArea? Where(Func<Node, bool> test)
    {
        var board = Board.Find();
        if (board == null) return null;
        float size = CellSize(board);
        CanvasArea? area = null;
        foreach (var node in board.nodes)
        {
            if (!test(node)) continue;
            var one = CanvasArea.Around(CellCentre(board, node.i, node.j), new Vector2(size));
            area = area?.Union(one) ?? one;
        }
        return area;
    }

    /// <summary>The floored cells: the whole board.</summary>
    public static CanvasArea? BoardArea() => Where(n => n.CanStoreItem());

    /// <summary>The cells holding a piece of that kind.</summary>
    public static CanvasArea? Pieces(Func<Item, bool> test) => Where(n => n.item != null && test(n.item));

    /// <summary>The canvas area of an interface object: its picture, or its press area.</summary>
    public static CanvasArea? Of(GameObject? o)
    {
        if (o == null || !o.activeInHierarchy) return null;
        var s = o.lossyScale;
        Vector2 size;
        if (o.GetComponent<UIImage>() is { } image) size = image.size;
        else if (o.GetComponent<PointerTarget>() is { } target) size = target.size;
        else return null;
        var p = o.position;
        return CanvasArea.Around(new Vector2(p.X, p.Y), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)));
    }

    public static CanvasArea? GoalPanel() => Of(GameObject.Find("GoalPanel")?.FindChild("Panel"));

    public static CanvasArea? Moves() => Of(GameObject.Find("TopBar")?.FindChild("MovesBadge"));

    /// <summary>A button of the play scene's booster bar, by its object name.</summary>
    public static CanvasArea? Button(string objectName) => Of(GameObject.Find(objectName));

    /// <summary>Begin booster 1, 2 or 3 of the open level popup.</summary>
    public static CanvasArea? BeginBooster(int i) => Of(GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup))?.FindChild("Booster" + i));

    /// <summary>The pieces that fit, nearest the middle of the board first.</summary>
    public static List<Vector2> PiecesNearMiddle(Func<Item, bool> test, int count)
    {
        var found = new List<Vector2>();
        var board = Board.Find();
        if (board == null || board.nodes.Count == 0) return found;
        float mi = (board.nodes.Max(n => n.i)) / 2f, mj = (board.nodes.Max(n => n.j)) / 2f;
        foreach (var node in board.nodes.Where(n => n.item != null && test(n.item!))
                     .OrderBy(n => (n.i - mi) * (n.i - mi) + (n.j - mj) * (n.j - mj)).ThenBy(n => n.i).ThenBy(n => n.j))
        {
            // Two pieces side by side, for the oven's exchange; otherwise just the nearest.
            if (count > 1 && found.Count == 0)
            {
                var partner = node.RightNeighbor();
                if (partner?.item == null || !test(partner.item)) continue;
                found.Add(CellCentre(board, node.i, node.j));
                found.Add(CellCentre(board, partner.i, partner.j));
                break;
            }
            found.Add(CellCentre(board, node.i, node.j));
            if (found.Count >= count) break;
        }
        return found;
    }
}

/// <summary>
/// The look of a tutorial step, laid out every frame from what it points at: the screen dimmed
/// but for a rounded window round the focus, a bright rim that breathes, the arrows bobbing
/// towards the focus or the hand dragging one piece onto the next, and the speech panel on the
/// side with more room. Under reduced motion the rim shines steadily, the arrows stand still
/// and the panel grows without overshooting.
/// The step guides the keyboard focus: to the button it points at, or the board's cursor to the
/// first cell of the swap it teaches.
/// </summary>
public sealed class HelpSpotlight : Behaviour, IFocusGuide
{
    public const float Pad = 10f, Corner = 22f, RimWidth = 5f, ArrowLength = 92f, FadeTime = 0.25f, PopTime = 0.3f;
    public static readonly Tint Dim = new(0.07f, 0.03f, 0.1f, 0.64f);
    public static readonly Tint Rim = Tint.Rgb(255, 234, 160);

    public Func<CanvasArea?>? focus;
    /// <summary>Points for the arrows to point down at (pieces of the board); without, one arrow points at the focus.</summary>
    public Func<IReadOnlyList<Vector2>>? pointAt;
    /// <summary>The swap the hand shows: from the first cell onto the second.</summary>
    public (int from, int to)? swap;
    /// <summary>The step goes away by itself when this holds (the map's step, once its level popup closes).</summary>
    public Func<bool>? closeWhen;
    /// <summary>The button the step asks the player to press (a booster), or null.</summary>
    public Func<Pressable?>? pressHere;
    /// <summary>An area the speech panel must not cover (what the player should still read), or null.</summary>
    public Func<CanvasArea?>? keepClear;

    public Pressable? GuidedButton => pressHere?.Invoke();
    public int? GuidedCell => swap?.from;

    public readonly UIImage[] dim = new UIImage[4];        // above, below, left, right of the window
    public readonly UIImage[] corners = new UIImage[4];    // top left, top right, bottom right, bottom left
    public readonly UIImage[] rimCorners = new UIImage[4];
    public readonly UIImage[] rimEdges = new UIImage[4];   // top, bottom, left, right
    public readonly List<GameObject> arrows = new();
    public GameObject? hand;
    public GameObject speech = null!;
    public float speechHeight;

    double shownAt;
    IReadOnlyList<Vector2>? pointed;
    static readonly float[] CornerTurns = { 0f, -90f, 180f, 90f };

    /// <summary>The window last laid out, grown by its margin; null when the whole screen is dimmed.</summary>
    public CanvasArea? window { get; private set; }
    /// <summary>Whether the speech panel sits below the window.</summary>
    public bool speechBelow { get; private set; }

    protected internal override void OnDisable() => FocusParties.Of(host).Remove(this);

    protected internal override void OnEnable()
    {
        FocusParties.Of(host).Add(this);
        shownAt = host.clock.time;
        // The pieces to point at are chosen once, when the step comes: the board is at rest then.
        pointed = pointAt?.Invoke();
        Layout();
    }

    protected internal override void Update()
    {
        if (closeWhen != null && closeWhen())
        {
            gameObject.SetActive(false);
            return;
        }
        Layout();
    }

    public void Layout()
    {
        float w = Canvas.Width, h = Canvas.Width * host.screenHeight / host.screenWidth;
        gameObject.position = Vector3.Zero;
        float age = (float)(host.clock.time - shownAt);
        float fade = Math.Clamp(age / FadeTime, 0f, 1f);

        CanvasArea? hole = focus?.Invoke();
        if (hole is { } found)
        {
            var g = found.Grow(Pad);
            var min = Vector2.Max(g.min, new Vector2(-w / 2 + 2, -h / 2 + 2));
            var max = Vector2.Min(g.max, new Vector2(w / 2 - 2, h / 2 - 2));
            hole = max.X > min.X && max.Y > min.Y ? new CanvasArea(min, max) : null;
        }
        window = hole;

        var dimTint = Dim.WithAlpha(Dim.a * fade);
        bool calm = Motion.reduced;
        float breathe = calm ? 0.9f : 0.75f + 0.25f * MathF.Sin(age * MathF.PI * 2f / 1.4f);
        var rimTint = Rim.WithAlpha(breathe * fade);
        if (hole is not { } a)
        {
            Place(dim[0], new CanvasArea(new Vector2(-w / 2, -h / 2), new Vector2(w / 2, h / 2)), dimTint);
            for (int k = 1; k < 4; k++) dim[k].gameObject.SetActive(false);
            for (int k = 0; k < 4; k++)
            {
                corners[k].gameObject.SetActive(false);
                rimCorners[k].gameObject.SetActive(false);
                rimEdges[k].gameObject.SetActive(false);
            }
        }
        else
        {
            float l = a.min.X, r = a.max.X, b = a.min.Y, t = a.max.Y;
            Place(dim[0], new CanvasArea(new Vector2(-w / 2, t), new Vector2(w / 2, h / 2)), dimTint);
            Place(dim[1], new CanvasArea(new Vector2(-w / 2, -h / 2), new Vector2(w / 2, b)), dimTint);
            Place(dim[2], new CanvasArea(new Vector2(-w / 2, b), new Vector2(l, t)), dimTint);
            Place(dim[3], new CanvasArea(new Vector2(r, b), new Vector2(w / 2, t)), dimTint);
            float c = MathF.Min(Corner, MathF.Min(r - l, t - b) / 2f);
            for (int k = 0; k < 4; k++)
            {
                var at = new Vector2(k is 0 or 3 ? l + c / 2 : r - c / 2, k < 2 ? t - c / 2 : b + c / 2);
                Place(corners[k], CanvasArea.Around(at, new Vector2(c)), dimTint, CornerTurns[k]);
                Place(rimCorners[k], CanvasArea.Around(at, new Vector2(c)), rimTint, CornerTurns[k]);
            }
            float rim = RimWidth;
            Place(rimEdges[0], new CanvasArea(new Vector2(l + c, t - rim), new Vector2(r - c, t)), rimTint);
            Place(rimEdges[1], new CanvasArea(new Vector2(l + c, b), new Vector2(r - c, b + rim)), rimTint);
            Place(rimEdges[2], new CanvasArea(new Vector2(l, b + c), new Vector2(l + rim, t - c)), rimTint);
            Place(rimEdges[3], new CanvasArea(new Vector2(r - rim, b + c), new Vector2(r, t - c)), rimTint);
        }

        // The speech panel goes where there is more room, leaving space for an arrow between.
        bool defaultArrow = arrows.Count > 0 && pointAt == null;
        float gap = defaultArrow ? ArrowLength + 22f : 26f;
        float half = speechHeight / 2f;
        float y = 0f;
        speechBelow = false;
        if (hole is { } s)
        {
            float above = h / 2 - s.max.Y, below = s.min.Y + h / 2;
            speechBelow = below >= above;
            y = speechBelow ? s.min.Y - gap - half : s.max.Y + gap + half;
            // Past what must stay readable, on the same side.
            if (keepClear?.Invoke() is { } clear && y - half < clear.max.Y && y + half > clear.min.Y)
                y = speechBelow ? clear.min.Y - 12f - half : clear.max.Y + 12f + half;
        }
        y = Math.Clamp(y, -h / 2 + half + 8f, h / 2 - half - 8f);
        speech.localPosition = new Vector3(0f, y, 0f);
        float pop = Math.Clamp(age / PopTime, 0f, 1f);
        float grow = 0.7f + 0.3f * Easing.Apply(calm ? Ease.EaseOutQuad : Ease.EaseOutBack, pop);
        speech.localScale = new Vector3(grow, grow, 1f);

        PlaceArrows(hole);
        PlaceHand();
    }

    void PlaceArrows(CanvasArea? hole)
    {
        if (arrows.Count == 0) return;
        var down = new Vector3(0f, -1f, 0f);
        var up = new Vector3(0f, 1f, 0f);
        bool pointUp = false;
        // Down at each piece with the tip just above it, or at the window's edge facing the panel.
        float lift = 20f;
        if (pointed != null && Board.Find() is { } board) lift = HelpFocus.CellSize(board) * 0.3f;
        int count = pointed?.Count ?? (hole != null ? 1 : 0);
        if (pointed == null && hole != null) pointUp = speechBelow;

        for (int k = 0; k < arrows.Count; k++)
        {
            var arrow = arrows[k];
            if (k >= count)
            {
                arrow.SetActive(false);
                continue;
            }
            arrow.SetActive(true);
            Vector2 tip;
            if (pointed != null) tip = pointed[k] + new Vector2(0f, lift);
            else
            {
                var a = hole!.Value;
                tip = new Vector2(Math.Clamp(a.centre.X, -300f, 300f), pointUp ? a.min.Y - 6f : a.max.Y + 6f);
            }
            var centre = pointUp ? tip - new Vector2(0f, ArrowLength / 2f) : tip + new Vector2(0f, ArrowLength / 2f);
            arrow.localRotation = pointUp ? 180f : 0f;
            var bob = arrow.GetComponent<ArrowBob>();
            if (bob != null) bob.Place(new Vector3(centre, 0f), pointUp ? up : down);
            else arrow.localPosition = new Vector3(centre, 0f);
        }
    }

    void PlaceHand()
    {
        if (hand == null || swap is not { } s) return;
        var drag = hand.GetComponent<HandDrag>();
        if (drag == null || HelpFocus.Cell(s.from) is not { } from || HelpFocus.Cell(s.to) is not { } to) return;
        drag.from = from;
        drag.to = to;
    }

    static void Place(UIImage image, CanvasArea area, Tint tint, float rotation = 0f)
    {
        var size = area.size;
        bool show = size.X > 0.5f && size.Y > 0.5f;
        image.gameObject.SetActive(show);
        if (!show) return;
        image.gameObject.localPosition = new Vector3(area.centre, 0f);
        image.gameObject.localRotation = rotation;
        image.size = size;
        image.color = tint;
    }
}

/// <summary>
/// The hand that shows a swap: it comes in over the first piece, presses, drags it onto the
/// second, lets go and fades, then does it again. Its picture's fingertip is at the top left.
/// Under reduced motion it goes at half the pace and does not squash as it presses.
/// </summary>
public sealed class HandDrag : Behaviour
{
    public Vector2 from, to;
    public float period = 2.2f;
    /// <summary>From the fingertip to the picture's centre, canvas units.</summary>
    public Vector2 tipToCentre = new(24f, -44f);
    UIImage? image;
    double began;

    protected internal override void OnEnable()
    {
        began = host.clock.time;
        image = gameObject.GetComponent<UIImage>();
        Apply();
    }

    protected internal override void Update() => Apply();

    void Apply()
    {
        bool calm = Motion.reduced;
        float pace = calm ? 0.5f : 1f;
        float t = (float)((host.clock.time - began) * pace % period);
        // In, press, drag, let go, out, rest.
        float alpha, press, move;
        if (t < 0.25f) { alpha = t / 0.25f; press = 0f; move = 0f; }
        else if (t < 0.45f) { alpha = 1f; press = (t - 0.25f) / 0.2f; move = 0f; }
        else if (t < 1.15f) { alpha = 1f; press = 1f; move = Easing.Apply(Ease.EaseInOutQuad, (t - 0.45f) / 0.7f); }
        else if (t < 1.4f) { alpha = 1f; press = 1f - (t - 1.15f) / 0.25f; move = 1f; }
        else if (t < 1.7f) { alpha = 1f - (t - 1.4f) / 0.3f; press = 0f; move = 1f; }
        else { alpha = 0f; press = 0f; move = 1f; }
        var tip = Vector2.Lerp(from, to, move);
        float scale = calm ? 1f : 1.08f - 0.14f * press;
        gameObject.localPosition = new Vector3(tip + tipToCentre * scale, 0f);
        gameObject.localScale = new Vector3(scale, scale, 1f);
        if (image != null) image.color = Tint.White.WithAlpha(alpha);
    }
}
