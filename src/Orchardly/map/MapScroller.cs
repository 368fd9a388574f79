using System.Globalization;

namespace Orchardly;

/// <summary>The scrolled content of the map: as tall as its background pictures plus a margin.</summary>
public sealed class UIScrollContent : Behaviour
{
    public readonly List<UIImage> images = new();
    public float height;

    protected internal override void Awake()
    {
        height = 400f;
        foreach (var img in images) height += img.size.Y;
    }

    public void Measure()
    {
        height = 400f;
        foreach (var img in images) height += img.size.Y;
    }
}

/// <summary>The map's window onto its content.</summary>
public sealed class UIScrollViewport : Behaviour
{
    public Vector2 size = new(720f, 1600f);
}

/// <summary>
/// Drags the map with the pointer and scrolls it with the wheel. A press that moves more than
/// a few pixels becomes a drag, and the click of a button under it is dropped.
/// </summary>
public sealed class MapScroller : Behaviour
{
    public MapScene map = null!;
    public float wheelStep = 160f;
    const float DragStart = 10f;

    bool held, dragging;
    float pressY, startScroll;
    AnimatedButton? pressedButton;

    protected internal override void Update()
    {
        var pointer = host.pointer;
        float toCanvas = Canvas.Width / host.screenWidth;
        // A popup or an advert over the map takes the pointer: the strip under it stays put.
        bool covered = Popup.Topmost() != null || AdsSettings.instance?.adOnScreen == true;
        if (pointer.pressedThisFrame)
        {
            held = !covered;
            dragging = false;
            pressY = pointer.position.Y;
            startScroll = map.ScrollPosition;
            pressedButton = host.pointerTargets.At(pointer.position) as AnimatedButton;
        }
        else if (held && pointer.isDown)
        {
            float moved = (pointer.position.Y - pressY) * toCanvas;
            if (!dragging && MathF.Abs(moved) > DragStart * toCanvas)
            {
                dragging = true;
                pressedButton?.CancelPendingClick();
            }
            if (dragging) map.SetScroll(startScroll - moved);
        }
        else if (!pointer.isDown) held = dragging = false;

        if (pointer.wheel != 0f && !covered) map.SetScroll(map.ScrollPosition - pointer.wheel * wheelStep);
    }
}
