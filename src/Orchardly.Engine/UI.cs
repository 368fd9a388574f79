/*
 * Builds canvas objects under a parent: Image and Text each have Node create and place the object,
 * then add one component, fill it in and return it.
 */
namespace Orchardly.Platform;

/// <summary>Small builders for canvas objects.</summary>
public static class UI
{
    public static GameObject Node(GameObject parent, string name, Vector2 at)
    {
        // With the parent's layer and order copied, a press target here ties with one on the
        // parent, and PointerTargets.At picks this one as later in the tree.
        var o = new GameObject(name) { sortingLayer = parent.sortingLayer, sortingOrder = parent.sortingOrder };
        o.SetParent(parent, keepWorldPosition: false);
        o.localPosition = new Vector3(at, 0);
        return o;
    }

    public static UIImage Image(GameObject parent, string name, string? sprite, Vector2 size, Vector2 at)
    {
        var img = Node(parent, name, at).AddComponent<UIImage>();
        img.sprite = sprite;
        img.size = size;
        return img;
    }

    public static UIText Text(GameObject parent, string name, string text, float fontSize, Vector2 at, Tint color, float width = 600f)
    {
        var t = Node(parent, name, at).AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.width = width;
        return t;
    }
}
