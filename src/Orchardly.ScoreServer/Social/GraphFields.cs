using System.Globalization;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// The fields a Graph query asks for ("id,first_name,name,picture.width(128).height(128)"): the
/// four an account has, the picture with its size or type. Anything else is refused with the
/// reason, before any lookup.
/// </summary>
public sealed record GraphFields(bool Id, bool FirstName, bool Name, bool Picture, int Width, int Height)
{
    public const int MaxLength = 300;
    public const int MaxSide = 2048;

    public static readonly GraphFields Default = new(true, false, true, false, 50, 50);

    /// <summary>Null text: the default fields (id and name). Returns the reason when the text is not a list of known fields.</summary>
    public static string? Parse(string? text, out GraphFields fields)
    {
        fields = Default;
        if (text == null) return null;
        if (text.Length is 0 or > MaxLength) return "fields must list 1 to 300 characters of fields";
        bool id = false, first = false, name = false, picture = false;
        int width = 0, height = 0;
        string? type = null;
        foreach (var raw in text.Split(','))
        {
            var parts = raw.Trim().Split('.');
            switch (parts[0])
            {
                case "id": id = true; break;
                case "first_name": first = true; break;
                case "name": name = true; break;
                case "picture": picture = true; break;
                default: return $"(#100) Tried accessing nonexisting field ({Clip(parts[0])})";
            }
            if (parts.Length > 1 && parts[0] != "picture") return $"(#100) The field {parts[0]} takes no modifiers";
            foreach (var modifier in parts.Skip(1))
            {
                int open = modifier.IndexOf('(');
                if (open <= 0 || !modifier.EndsWith(')')) return "(#100) A modifier is written name(value)";
                var key = modifier[..open];
                var value = modifier[(open + 1)..^1];
                switch (key)
                {
                    case "width" when Side(value, out width):
                    case "height" when Side(value, out height):
                        break;
                    case "type" when PictureSize(value) != null:
                        type = value;
                        break;
                    case "width" or "height":
                        return $"(#100) {key} must be a whole number from 1 to {MaxSide}";
                    case "type":
                        return "(#100) type must be small, normal, album, large or square";
                    default:
                        return $"(#100) The picture has no modifier {Clip(key)}";
                }
            }
        }
        var (w, h) = Size(width, height, type);
        fields = new GraphFields(id, first, name, picture, w, h);
        return null;
    }

    /// <summary>The size a picture request asks for: width and height as given, or those of its type, or 50 x 50.</summary>
    public static (int w, int h) Size(int width, int height, string? type)
    {
        int fromType = PictureSize(type) ?? 50;
        if (width == 0 && height == 0) return (fromType, fromType);
        return (width == 0 ? height : width, height == 0 ? width : height);
    }

    static int? PictureSize(string? type) => type switch
    {
        null => null,
        "small" or "square" => 50,
        "normal" => 100,
        "album" or "large" => 200,
        _ => null,
    };

    /// <summary>True for a type the picture request knows.</summary>
    public static bool IsPictureType(string s) => PictureSize(s) != null;

    public static bool Side(string s, out int value)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value is >= 1 and <= MaxSide && (s.Length == 1 || s[0] != '0');

    // Echoed names are cut short and kept to plain characters.
    static string Clip(string s) => new(s.Take(40).Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray());
}
