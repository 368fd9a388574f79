using System.Numerics;

namespace Orchardly.Platform;

/// <summary>A colour with straight (not premultiplied) alpha, components 0 to 1.</summary>
public readonly record struct Tint(float r, float g, float b, float a = 1f)
{
    public static readonly Tint White = new(1, 1, 1, 1);
    public static readonly Tint Black = new(0, 0, 0, 1);
    public static Tint Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Tint WithAlpha(float alpha) => this with { a = alpha };
}

/// <summary>
/// The named display layers, back to front. World objects in layers before <see cref="UI"/>
/// draw under the interface canvas; "On Top UI" draws above board and panels alike.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public const string Tiles = "Tiles";
    public const string Items = "Items";
    public const string Effects = "Effects";
    public const string UI = "UI";
    public const string OnTopUI = "On Top UI";

    static readonly string[] order = { Default, Tiles, Items, Effects, UI, OnTopUI };

    public static IReadOnlyList<string> Order => order;

    public static int IndexOf(string layer)
    {
        for (int i = 0; i < order.Length; i++) if (ReferenceEquals(order[i], layer) || order[i] == layer) return i;
        return 0;
    }
}

/// <summary>Anything the desktop host draws. The game only sets fields; hosts only read them.</summary>
/// <remarks>Its fields are properties that tell the draw list of a change, so only what changed is drawn again.</remarks>
public abstract class Drawable : Behaviour
{
    Tint tint = Tint.White;
    bool maskedValue;

    public Tint color { get => tint; set => Set(ref tint, value); }
    /// <summary>Hidden outside the board's masks (pieces entering from above the board, blast beams).</summary>
    public bool masked { get => maskedValue; set => Set(ref maskedValue, value); }

    // Sprite paths are compared as references: the same path from the same table is the same string.
    protected void SetPicture(ref string? field, string? value)
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        Redraw();
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Redraw();
    }

    /// <summary>The picture changed: the draw list writes this object's commands again.</summary>
    protected internal void Redraw() => gameObjectRef?.Changed(DrawChanges.Content);
}

/// <summary>
/// A picture in the world, centred on its object and <see cref="size"/> world units large
/// before the object's scale. <see cref="sprite"/> is a resource path such as "Sprites/Cookies/blue".
/// </summary>
public sealed class SpriteRenderer : Drawable, ITemplateState
{
    string? picture;
    Vector2 extent = new(1f, 1f);

    public string? sprite { get => picture; set => SetPicture(ref picture, value); }
    public Vector2 size { get => extent; set => Set(ref extent, value); }

    object ITemplateState.SaveTemplateState() => (enabledValue, color, masked, sprite, size);
    void ITemplateState.RestoreTemplateState(object saved)
        => (enabledValue, color, masked, sprite, size) = ((bool, Tint, bool, string?, Vector2))saved;

    /// <summary>World-space bounds, for code that fits a picture to the screen.</summary>
    public Vector2 boundsSize
    {
        get
        {
            var s = gameObject.lossyScale;
            return new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y));
        }
    }
}

/// <summary>A visible window for masked sprites: they show only inside the union of the masks.</summary>
public sealed class SpriteMask : Behaviour
{
    public Vector2 size = new(1f, 1f);
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// The interface canvas: objects under it are placed in canvas units, 720 across, origin at
/// the canvas centre, y up; its height follows the shape of the screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float Width = 720f;

    /// <summary>Canvas height for the current screen.</summary>
    public float height => Width * host.screenHeight / host.screenWidth;

    /// <summary>The world point under a canvas point (canvas units from the centre, y up).</summary>
    public Vector3 CanvasToWorld(Vector3 canvasPoint)
    {
        return host.camera.ScreenToWorldPoint(host.pointerTargets.CanvasToScreen(canvasPoint));
    }
}

/// <summary>
/// Keeps a canvas object at a fixed distance from the top (<see cref="edge"/> 1) or bottom
/// (−1) edge of the canvas, whose height follows the screen.
/// </summary>
public sealed class CanvasAnchor : Behaviour
{
    public float edge = 1f;
    public float offset;

    protected internal override void OnEnable() => Place();
    protected internal override void Update() => Place();

    void Place()
    {
        float h = Canvas.Width * host.screenHeight / host.screenWidth;
        var p = gameObject.localPosition;
        gameObject.localPosition = new Vector3(p.X, edge * h * 0.5f + offset, p.Z);
    }
}

/// <summary>A picture on the canvas, <see cref="size"/> canvas units large.</summary>
public sealed class UIImage : Drawable
{
    string? picture;
    Vector2 extent = new(100f, 100f);
    float fill = 1f, corner;

    public string? sprite { get => picture; set => SetPicture(ref picture, value); }
    public Vector2 size { get => extent; set => Set(ref extent, value); }
    /// <summary>Share of the picture shown, 0 to 1, filled from the left.</summary>
    public float fillAmount { get => fill; set => Set(ref fill, value); }
    /// <summary>Drawn as a plain rounded rectangle in <see cref="Drawable.color"/> when there is no sprite.</summary>
    public float cornerRadius { get => corner; set => Set(ref corner, value); }
}

/// <summary>
/// Text on the canvas, in a box <see cref="width"/> wide and <see cref="height"/> tall centred
/// on its object. The text wraps into the lines the box holds and shrinks when it still does
/// not fit (<see cref="TextLayout"/>); what is drawn is <see cref="Layout"/>.
/// </summary>
public sealed class UIText : Drawable
{
    string words = "";
    int number;
    bool numberPending;
    // The number last written out, so that setting it again changes nothing.
    int shown;
    string? shownWords;

    /// <summary>What the text says.</summary>
    public string text
    {
        get
        {
            if (numberPending)
            {
                words = shownWords = NumberText(number);
                shown = number;
                numberPending = false;
            }
            return words;
        }
        set
        {
            if (!numberPending && ReferenceEquals(words, value)) return;
            words = value;
            numberPending = false;
            Redraw();
        }
    }

    // Small numbers (moves, goals left, coins) are written out once for the whole program.
    static readonly string?[] smallNumbers = new string?[1024];

    static string NumberText(int n)
    {
        if ((uint)n >= (uint)smallNumbers.Length) return n.ToString();
        return smallNumbers[n] ??= n.ToString();
    }

    /// <summary>
    /// Shows a number. Counters change it every frame; it is written out only when the text is
    /// read (by drawing), so a run that draws nothing makes no string for it.
    /// </summary>
    public void SetNumber(int value)
    {
        if (numberPending ? number == value : shown == value && shownWords != null && ReferenceEquals(words, shownWords)) return;
        number = value;
        numberPending = true;
        Redraw();
    }

    float size = 32f, boxWidth = 600f, boxHeight;
    TextAlign alignment = TextAlign.Center;
    Tint outlineColour = new(0, 0, 0, 0);

    public float fontSize { get => size; set => Set(ref size, value); }
    public TextAlign align { get => alignment; set => Set(ref alignment, value); }
    /// <summary>Width of the box the text is aligned in, canvas units.</summary>
    public float width { get => boxWidth; set => Set(ref boxWidth, value); }
    /// <summary>Height of the box, canvas units; 0 for a box as tall as the text's own lines (no wrapping, only shrinking).</summary>
    public float height { get => boxHeight; set => Set(ref boxHeight, value); }
    public Tint outline { get => outlineColour; set => Set(ref outlineColour, value); }

    TextFit fitted;
    string? fittedText;
    float fittedSize, fittedWidth, fittedHeight;
    IFontMetrics? fittedMetrics;

    /// <summary>The text as drawn in its box, measured with the host's font; worked out again only when something it depends on changed.</summary>
    public TextFit Layout()
    {
        var metrics = host.fontMetrics;
        if (!ReferenceEquals(text, fittedText) || fontSize != fittedSize || width != fittedWidth || height != fittedHeight || metrics != fittedMetrics)
        {
            fitted = TextLayout.Fit(metrics, text, fontSize, width, height);
            (fittedText, fittedSize, fittedWidth, fittedHeight, fittedMetrics) = (text, fontSize, width, height, metrics);
        }
        return fitted;
    }

    /// <summary>The box's height: as given, or the height of the text's own lines at its full size.</summary>
    public float BoxHeight => height > 0 ? height : TextLayout.LinesHeight(string.IsNullOrEmpty(text) ? 1 : text.Count(c => c == '\n') + 1, fontSize);
}
