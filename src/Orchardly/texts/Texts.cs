using System.Globalization;
using Catalogue = System.Resources.ResourceManager;
using ResourceSet = System.Resources.ResourceSet;
using MissingManifestResourceException = System.Resources.MissingManifestResourceException;
using System.Text;

namespace Orchardly;

/// <summary>One language the game is written in: its code and its name in itself.</summary>
public sealed record Language(string code, string name);

/// <summary>
/// Every text a player sees, by key, in the player's language. The texts live in .resx files
/// beside this one (Texts.resx is English, the source; Texts.CODE.resx one per language), read
/// through the framework's own <see cref="System.Resources.ResourceManager"/>: the format every .NET translation
/// tool and editor knows, checked by the build, with no extra package to ship. A key a language
/// lacks falls back to English. Each language's file is kept in the game's own assembly (no
/// satellite assemblies), so the game finds its texts the same way with invariant globalization,
/// in a single-file build and in tests.
/// </summary>
/// <remarks>
/// The language of a run: the one given for this run (<c>--language</c>), else the player's
/// choice in the settings (<see cref="SettingKey"/>), else the system's, else English.
/// </remarks>
public static class Texts
{
    public const string SettingKey = "language";
    public const string English = "en";

    /// <summary>The languages the game is written in, each named in itself; English first.</summary>
    public static readonly IReadOnlyList<Language> Languages = new Language[]
    {
        new("en", "English"), new("de", "Deutsch"), new("fr", "Français"), new("es", "Español"),
        new("pt-BR", "Português (Brasil)"), new("it", "Italiano"), new("ru", "Русский"),
    };

    static readonly Dictionary<string, Catalogue> catalogues = Languages.ToDictionary(
        l => l.code,
        l => new Catalogue(l.code == English ? "Orchardly.texts.Texts" : "Orchardly.texts.Texts." + l.code, typeof(Texts).Assembly),
        StringComparer.Ordinal);

    /// <summary>The language's catalogue, for the checks that compare languages.</summary>
    public static ResourceSet TextsOf(string code) =>
        catalogues[code].GetResourceSet(CultureInfo.InvariantCulture, true, false)
        ?? throw new MissingManifestResourceException($"no texts for the language {code}");

    sealed class ForThisRun(string code) { public readonly string code = code; }
    sealed class OfTheSystem(string code) { public readonly string code = code; }

    /// <summary>The code of the language the current host shows, English with no host.</summary>
    public static string Current
    {
        get
        {
            var host = GameHost.CurrentOrNull;
            if (host == null) return English;
            if (host.Singleton<ForThisRun>() is { } run) return run.code;
            var chosen = Find(host.settings.GetString(SettingKey));
            if (chosen != null) return chosen;
            return host.Singleton<OfTheSystem>()?.code ?? English;
        }
    }

    /// <summary>The language's name in itself.</summary>
    public static string Name(string code) => Languages.First(l => l.code == code).name;

    /// <summary>The code of one of the game's languages that <paramref name="code"/> names (any case, "_" or "-"), or null.</summary>
    public static string? Find(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        var wanted = code.Replace('_', '-');
        foreach (var l in Languages) if (string.Equals(l.code, wanted, StringComparison.OrdinalIgnoreCase)) return l.code;
        return null;
    }

    /// <summary>
    /// The game's language nearest to a system locale name ("de_DE.UTF-8", "pt_BR", "ru-RU",
    /// "fr_CA@euro"), or null for one the game is not written in ("C", "POSIX", "ja_JP").
    /// Every Portuguese speaker gets the Brazilian texts rather than English.
    /// </summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var name = locale.Split('.', '@')[0].Replace('_', '-');
        var exact = Find(name);
        if (exact != null) return exact;
        var main = name.Split('-')[0].ToLowerInvariant();
        if (main == "pt") return "pt-BR";
        return Find(main);
    }

    /// <summary>
    /// The system's language: on Linux and other Unix systems the first of LC_ALL, LC_MESSAGES
    /// and LANG that is set (the order the C library reads them in), elsewhere the user's
    /// interface culture; null when it is none of the game's.
    /// </summary>
    public static string? SystemLanguage(Func<string, string?> environment, string uiCulture)
    {
        if (!OperatingSystem.IsWindows())
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var v = environment(name);
                if (!string.IsNullOrEmpty(v)) return FromLocale(v);
            }
        }
        return FromLocale(uiCulture);
    }

    /// <summary>Sets the system's language the host falls back on.</summary>
    public static void UseSystemLanguage(GameHost host, string? code) => host.SetSingleton(code == null ? null : new OfTheSystem(code));

    /// <summary>Shows <paramref name="code"/> for this run only; the stored choice stays as it is.</summary>
    public static void UseForThisRun(GameHost host, string code) => host.SetSingleton(new ForThisRun(Find(code) ?? throw new ArgumentException($"no language {code}", nameof(code))));

    /// <summary>Stores the player's choice, which also ends a language given for the run.</summary>
    public static void Choose(GameHost host, string code)
    {
        host.SetSingleton<ForThisRun>(null);
        host.settings.SetString(SettingKey, Find(code) ?? English);
        host.settings.Save();
    }

    /// <summary>The text of <paramref name="key"/> in the current language (English where it has none).</summary>
    public static string Get(string key) => Get(Current, key);

    public static string Get(string language, string key)
    {
        if (language != English && catalogues.TryGetValue(language, out var own) && own.GetString(key, CultureInfo.InvariantCulture) is { Length: > 0 } text) return text;
        return catalogues[English].GetString(key, CultureInfo.InvariantCulture) ?? throw new KeyNotFoundException($"no text {key}");
    }

    /// <summary>The text of <paramref name="key"/> with its {0}, {1}… filled in.</summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>A whole number written as the language writes it (its digit grouping; English keeps none).</summary>
    public static string Number(long n) => Number(Current, n);

    public static string Number(string language, long n)
    {
        var digits = Math.Abs(n).ToString(CultureInfo.InvariantCulture);
        var separator = Get(language, "number.group");
        // A four-figure number stays whole, as the languages that group at all write it.
        if (separator == "-" || digits.Length < 5) return (n < 0 ? "-" : "") + digits;
        var b = new StringBuilder(n < 0 ? "-" : "");
        for (int k = 0; k < digits.Length; k++)
        {
            if (k > 0 && (digits.Length - k) % 3 == 0) b.Append(separator);
            b.Append(digits[k]);
        }
        return b.ToString();
    }

    /// <summary>The plural categories a language's words change by (CLDR's names).</summary>
    public static IReadOnlyList<string> PluralCategories(string language) => language switch
    {
        "ru" => new[] { "one", "few", "many", "other" },
        _ => new[] { "one", "other" },
    };

    /// <summary>The CLDR plural category of a whole number <paramref name="n"/> in <paramref name="language"/>.</summary>
    public static string PluralCategory(string language, long n)
    {
        n = Math.Abs(n);
        switch (language)
        {
            case "ru":
                long ten = n % 10, hundred = n % 100;
                if (ten == 1 && hundred != 11) return "one";
                if (ten is >= 2 and <= 4 && hundred is < 12 or > 14) return "few";
                return "many";
            // French and Brazilian Portuguese count nought as one ("0 vie").
            case "fr":
            case "pt-BR":
                return n <= 1 ? "one" : "other";
            default:
                return n == 1 ? "one" : "other";
        }
    }

    /// <summary>
    /// A count with its word, by the language's own plural rule: the key's ".one", ".few",
    /// ".many" or ".other" text with {0} the number written out.
    /// </summary>
    public static string Count(string key, long n)
    {
        var language = Current;
        return string.Format(CultureInfo.InvariantCulture, Get(language, key + "." + PluralCategory(language, n)), Number(language, n));
    }

    /// <summary>
    /// A level's goal text (the level file holds it in English) in the current language: each of
    /// its parts, split at ", ", is a text of its own ("goal." and the part in lower case), so a
    /// new level made of known parts needs no new translation. A part not translated leaves the
    /// whole text in English rather than mixing the two.
    /// </summary>
    public static string Goal(string english) => Goal(Current, english);

    public static string Goal(string language, string english)
    {
        if (language == English || english.Length == 0) return english;
        var parts = english.Split(", ");
        var own = new string[parts.Length];
        for (int k = 0; k < parts.Length; k++)
        {
            var text = catalogues[language].GetString(GoalKey(parts[k]), CultureInfo.InvariantCulture);
            if (string.IsNullOrEmpty(text)) return english;
            own[k] = text;
        }
        var joined = string.Join(", ", own);
        return char.ToUpperInvariant(joined[0]) + joined[1..];
    }

    /// <summary>The key of one part of a goal text.</summary>
    public static string GoalKey(string part) => "goal." + (part.Length == 0 ? part : char.ToLowerInvariant(part[0]) + part[1..]);
}
