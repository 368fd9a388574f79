namespace Orchardly;

/// <summary>
/// Frames the board in the room the interface leaves it: below the top bar and the goal panel,
/// above the booster bar (or the bottom edge on the levels that have no booster bar yet), with
/// a small margin at the sides. The camera is moved and zoomed rather than the board, so every
/// world position, touch and flight stays as it was; the board is drawn at most a fifth larger
/// than the standard view, and smaller only when it would not fit otherwise. The backdrop keeps
/// filling the view. Worked out again when the window changes shape.
/// </summary>
public sealed class BoardFraming : Behaviour
{
    /// <summary>The standard view: this many world units from the middle to the top of a 720×1280 screen.</summary>
    public const float StandardSize = 8.6f;

    public Board board = null!;
    /// <summary>The goal panel's picture: the room starts under it.</summary>
    public UIImage? goalPanel;
    /// <summary>The booster bar, and the highest of its pictures (the line an armed booster shows over it): the room ends over that, when the bar is shown.</summary>
    public GameObject? boosterBar;
    public UIImage? barTop;
    public SpriteRenderer? backdrop;
    /// <summary>Canvas units left between the board and what is above and below it, and at the bottom of the screen with no bar.</summary>
    public float gap = 10f, bottomWithout = 24f;
    public float sideMargin = 14f;
    public float largest = 1.2f;

    /// <summary>The room for the board in canvas units (from the centre, y up): its top and its bottom.</summary>
    public (float top, float bottom) Room()
    {
        float canvasHeight = Canvas.Width * host.screenHeight / host.screenWidth;
        float top = goalPanel != null ? Bottom(goalPanel) - gap : canvasHeight / 2;
        float bottom = BarShown() && barTop != null ? Top(barTop) + gap : -canvasHeight / 2 + bottomWithout;
        return (top, bottom);
    }

    static float Bottom(UIImage image) => image.gameObject.position.Y - image.size.Y * image.gameObject.lossyScale.Y / 2;
    static float Top(UIImage image) => image.gameObject.position.Y + image.size.Y * image.gameObject.lossyScale.Y / 2;

    int width, height;
    bool bar, framed;

    /// <summary>The board's cells in world units (left, bottom, right, top), floored cells only.</summary>
    public (float left, float bottom, float right, float top) BoardBounds()
    {
        float pitch = board.NodeSize(), half = pitch / 2;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var node in board.nodes)
        {
            if (node.tile == null || node.tile.type == TILE_TYPE.NONE) continue;
            var p = board.NodeLocalPosition(node.i, node.j);
            left = Math.Min(left, p.X - half); right = Math.Max(right, p.X + half);
            bottom = Math.Min(bottom, p.Y - half); top = Math.Max(top, p.Y + half);
        }
        if (left > right) return (-half, -half, half, half);
        // Fruit leaves through boxes under the bottom row: they are part of the board's picture.
        if (HasExitBoxes()) bottom -= pitch * 0.5f;
        var at = board.gameObject.position;
        return (left + at.X, bottom + at.Y, right + at.X, top + at.Y);
    }

    bool HasExitBoxes()
    {
        foreach (var node in board.nodes)
            if (node.gameObject.FindChild("Box") != null) return true;
        return false;
    }

    bool BarShown()
    {
        if (boosterBar == null) return false;
        // Asked every frame: an index loop, which allocates nothing.
        for (int k = 0; k < boosterBar.childCount; k++)
        {
            var child = boosterBar.GetChild(k);
            if (child.activeSelfFlag && child.GetComponent<AnimatedButton>() != null) return true;
        }
        return false;
    }

    protected internal override void Update()
    {
        if (board.nodes.Count == 0) return;
        bool barNow = BarShown();
        if (framed && width == host.screenWidth && height == host.screenHeight && bar == barNow) return;
        (width, height, bar, framed) = (host.screenWidth, host.screenHeight, barNow, true);
        Frame();
    }

    /// <summary>Sets the camera so the board fills its room.</summary>
    public void Frame()
    {
        var camera = host.camera;
        float canvasHeight = Canvas.Width * host.screenHeight / host.screenWidth;
        var (roomTop, roomBottom) = Room();
        var (left, bottom, right, top) = BoardBounds();
        // Canvas units per world unit: the standard view's, then as much as the room allows.
        float standard = canvasHeight / (2f * StandardSize);
        float fit = Math.Min((Canvas.Width - 2 * sideMargin) / (right - left), (roomTop - roomBottom) / (top - bottom));
        float k = Math.Min(fit, standard * largest);
        camera.orthographicSize = canvasHeight / (2f * k);
        // The board's middle at the middle of the room; the camera stays centred across.
        float roomMiddle = (roomTop + roomBottom) / 2;
        camera.position = new Vector3(0f, (top + bottom) / 2 - roomMiddle / k, camera.position.Z);
        if (backdrop != null)
        {
            // The backdrop stays the whole view, wherever the camera looks.
            var o = backdrop.gameObject;
            o.position = new Vector3(camera.position.X, camera.position.Y, o.position.Z);
            float viewHeight = 2f * camera.orthographicSize, viewWidth = viewHeight * host.screenWidth / host.screenHeight;
            o.localScale = new Vector3(viewWidth / backdrop.size.X, viewHeight / backdrop.size.Y, 1f);
        }
    }
}
