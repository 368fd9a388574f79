namespace Orchardly;

/// <summary>
/// The colour-blind palette: the six piece colours (cookies, their breakers, gingerbread and rock
/// candy) drawn from a second set of pictures whose colours stay apart under red-green colour
/// blindness. The pieces keep their shapes and their rules; only the pictures change, wherever
/// they are drawn (board, goal panel, popups). Kept in the setting <see cref="SettingKey"/> (1 for on).
/// </summary>
public static class ColourPalette
{
    public const string SettingKey = "colour_blind_palette";
    public const string Folder = "Sprites/ColourBlind/";

    static readonly string[] Words = { "blue", "green", "orange", "purple", "red", "yellow" };

    /// <summary>Every picture with a piece colour, and its twin in the colour-blind set.</summary>
    public static readonly IReadOnlyDictionary<string, string> Swaps = Build();

    static Dictionary<string, string> Build()
    {
        var swaps = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string sprite) => swaps[sprite] = Folder + sprite["Sprites/".Length..];
        foreach (var w in Words)
            foreach (var form in new[] { "", "_column_breaker", "_row_breaker", "_bomb_breaker", "_x_breaker" })
                Add("Sprites/Cookies/" + w + form);
        for (int n = 1; n <= Words.Length; n++)
        {
            Add("Sprites/Items/gingerbread_" + n);
            Add("Sprites/Items/rock_candy_" + n);
        }
        return swaps;
    }

    public static bool On(GameHost host) => host.settings.GetInt(SettingKey) == 1;

    /// <summary>Draws the pieces in the stored palette; run once the settings are read.</summary>
    public static void Apply(GameHost host) => host.spriteSwaps = On(host) ? Swaps : null;

    public static void Store(GameHost host, bool on)
    {
        host.settings.SetInt(SettingKey, on ? 1 : 0);
        host.settings.Save();
        Apply(host);
    }

    /// <summary>The settings button's caption for the palette in use.</summary>
    public static string Caption(GameHost host) => Texts.Get(On(host) ? "colours.blind" : "colours.standard");
}
