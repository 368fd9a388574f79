using System.Globalization;
using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// Finds labels that do not fit: text that had to be drawn past its smallest size, or that
/// reaches outside the picture it sits on (a button, a badge, the popup's panel, the screen).
/// </summary>
public static class LabelCheck
{
    /// <summary>How far inside the panel picture's edge its frame ends, in canvas units.</summary>
    public const float PanelFrame = 22f;

    public readonly record struct Box(float left, float bottom, float right, float top)
    {
        public bool Holds(Box b) => b.left >= left - 0.5f && b.right <= right + 0.5f && b.bottom >= bottom - 0.5f && b.top <= top + 0.5f;
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{left:F0}..{right:F0} x {bottom:F0}..{top:F0}]");
    }

    /// <summary>Every shown label under <paramref name="root"/> that does not fit, as lines naming it and why.</summary>
    public static List<string> Problems(GameObject root, string context)
    {
        var problems = new List<string>();
        foreach (var label in Shown(root))
        {
            var fit = label.Layout();
            string name = Name(label, root, context);
            if (!fit.fits)
            {
                problems.Add($"{name} does not fit its {label.width:F0}x{label.BoxHeight:F0} box even at size {fit.fontSize:F1}");
                continue;
            }
            var drawn = Drawn(label, fit);
            var (holderName, holder) = Holder(label, root);
            if (!holder.Holds(drawn)) problems.Add($"{name} is drawn at {drawn}, outside its {holderName} {holder}");
        }
        return problems;
    }

    // Names the game shows as they are in every language: its own, the languages' own in the
    // picker, addresses and files, and a login code.
    static readonly System.Text.RegularExpressions.Regex Names = new(
        @"Orchardly( Kitchen)?|Orchard Friends|https?://\S+|~?/\S+|\b[A-Z]{4}-[A-Z]{4}\b|"
        + string.Join("|", Texts.Languages.Select(l => System.Text.RegularExpressions.Regex.Escape(l.name))));
    static readonly System.Text.RegularExpressions.Regex LatinWord = new(@"[A-Za-z]{3,}");

    /// <summary>
    /// In a language written in another script, every shown label under <paramref name="root"/>
    /// that still has a word in Latin letters (other than the game's names and addresses): a text
    /// that never went through the catalogue.
    /// </summary>
    public static List<string> LatinLeftovers(GameObject root, string context)
    {
        return Shown(root).Where(label => LatinWord.IsMatch(Names.Replace(label.text, "")))
            .Select(label => Name(label, root, context) + " is not in the player's language").ToList();
    }

    // The labels under root that show a text.
    static IEnumerable<UIText> Shown(GameObject root)
    {
        var labels = new List<UIText>();
        root.GetComponentsInChildren(labels);
        return labels.Where(label => label.gameObject.activeInHierarchy && label.enabled && !string.IsNullOrEmpty(label.text));
    }

    static string Name(UIText label, GameObject root, string context) => $"{context}: {Path(label.gameObject, root)} \"{label.text.Replace("\n", "\\n")}\"";

    /// <summary>Where the text's lines are drawn, in canvas units.</summary>
    public static Box Drawn(UIText label, TextFit fit)
    {
        var p = label.gameObject.position;
        var s = label.gameObject.lossyScale;
        float w = fit.width * s.X, h = fit.height * s.Y, box = label.width * s.X;
        float left = label.align switch
        {
            TextAlign.Left => p.X - box / 2,
            TextAlign.Right => p.X + box / 2 - w,
            _ => p.X - w / 2,
        };
        return new Box(left, p.Y - h / 2, left + w, p.Y + h / 2);
    }

    public static Box ImageBox(UIImage image, float inset = 0)
    {
        var p = image.gameObject.position;
        var s = image.gameObject.lossyScale;
        float w = image.size.X * s.X / 2 - inset, h = image.size.Y * s.Y / 2 - inset;
        return new Box(p.X - w, p.Y - h, p.X + w, p.Y + h);
    }

    // The picture a label is drawn on: the smallest of its parent's and its neighbours' pictures
    // under its middle (a button's own picture, a badge, a card, a strip), else the popup's
    // panel, else the whole screen.
    static (string, Box) Holder(UIText label, GameObject root)
    {
        var o = label.gameObject.parent;
        var middle = label.gameObject.position;
        (string, Box)? best = null;
        float bestArea = float.MaxValue;
        void Consider(UIImage? image)
        {
            if (image == null || !image.gameObject.activeInHierarchy) return;
            var box = ImageBox(image, image.gameObject.name == "Panel" ? PanelFrame : 0);
            if (middle.X < box.left || middle.X > box.right || middle.Y < box.bottom || middle.Y > box.top) return;
            float area = (box.right - box.left) * (box.top - box.bottom);
            if (area < bestArea) { bestArea = area; best = (image.gameObject.name, box); }
        }
        if (o != null)
        {
            Consider(o.GetComponent<UIImage>());
            foreach (var sibling in o.Children)
                if (sibling != label.gameObject) Consider(sibling.GetComponent<UIImage>());
        }
        if (best != null) return best.Value;
        if (root.FindChild("Panel")?.GetComponent<UIImage>() is { } panel) return ("panel", ImageBox(panel, PanelFrame));
        var host = GameHost.Current;
        float half = Canvas.Width * host.screenHeight / host.screenWidth / 2;
        return ("screen", new Box(-Canvas.Width / 2, -half, Canvas.Width / 2, half));
    }

    static string Path(GameObject o, GameObject root)
    {
        var parts = new List<string>();
        for (var x = o; x != null && x != root; x = x.parent) parts.Add(x.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
