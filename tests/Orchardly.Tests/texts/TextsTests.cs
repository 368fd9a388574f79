/*
 * Checks the game's texts in two ways: by comparing each language's catalogue with the English
 * one, and by calling the rules for plurals, numbers, locales and goal texts with known results.
 * Catalogue tests read whole sets through All and gather problems in a list, so one failing run
 * names them all. Tests that depend on the current language create a host first and set the
 * language before they build anything to look at. The last two go through the real screens, to see
 * that the tutorial texts fit and that a picked language is stored and shown.
 */
using System.Collections;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Orchardly;
using Orchardly.Tests.Screens;

namespace Orchardly.Tests.Texts_;

/// <summary>The catalogue of texts: every language complete, and the rules that pick and shape them.</summary>
public class TextsTests
{
    /// <summary>
    /// English is the yardstick the others are measured against, so it is not in this list itself.
    /// </summary>
    static readonly string[] Others = Texts.Languages.Select(l => l.code).Where(c => c != Texts.English).ToArray();
    /// <summary>
    /// Each code is wrapped in an array, because MemberData expects one array of arguments for each
    /// run of a test.
    /// </summary>
    public static IEnumerable<object[]> OtherLanguages => Others.Select(c => new object[] { c });

    static Dictionary<string, string> All(string code)
    {
        var set = Texts.TextsOf(code);
        // Ordinal comparison keeps keys apart that differ only in case, so a key with wrong
        // capitals counts as missing.
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in set) all[(string)e.Key] = (string)e.Value!;
        return all;
    }

    /// <summary>
    /// A key with one of these endings counts as a plural form: "reward.info.few" has the base
    /// "reward.info", while "help.ok" has none. A plain text must therefore not have a key that
    /// ends like this.
    /// </summary>
    static readonly string[] PluralEnds = { ".one", ".few", ".many", ".other" };

    // A plural text's key without its category, or null for a plain text.
    static string? PluralBase(string key) => PluralEnds.FirstOrDefault(key.EndsWith) is { } end ? key[..^end.Length] : null;

    // Names, and words that are the same in a language as in English.
    static readonly HashSet<(string language, string key)> SameAsEnglish = new()
    {
        ("de", "common.level"), ("de", "help.ok"), ("fr", "help.ok"), ("es", "help.ok"), ("pt-BR", "help.ok"), ("it", "help.ok"),
        ("es", "common.no"), ("it", "common.no"), ("fr", "play.cheer.excellent"), ("fr", "privacy.done"),
        ("fr", "pause.title"), ("it", "shop.free"),
    };
    /// <summary>
    /// Exempt in all languages, whereas SameAsEnglish allows one key in one language.
    /// </summary>
    static readonly HashSet<string> Names = new() { "game.title" };

    /// <summary>
    /// Distinct and sorted, so a translation may reorder or repeat its placeholders: "{1} of {0}"
    /// matches "{0}: {1}", but a lost or added number shows.
    /// </summary>
    static IEnumerable<string> Placeholders(string text) => Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Distinct().OrderBy(p => p);

    [Fact]
    public void Every_catalogue_gives_each_text_once()
    {
        // Of two texts under one name the build keeps one and drops the other with only a warning.
        var problems = new List<string>();
        // Reads the source files, because a repeated name can no longer be seen in the built
        // catalogue.
        var files = Directory.GetFiles(Path.Combine(LayeringTests.Src(), "Orchardly", "texts"), "*.resx");
        // One file for each language: a language without a file, or a file without a language,
        // fails before the contents are looked at.
        Assert.Equal(Texts.Languages.Count(), files.Length);
        foreach (var file in files)
            foreach (var twice in XDocument.Load(file).Root!.Elements("data").GroupBy(d => (string?)d.Attribute("name")).Where(g => g.Count() > 1))
                problems.Add($"{Path.GetFileName(file)}: {twice.Key} is given {twice.Count()} times");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Every_text_is_translated_with_its_placeholders_and_the_languages_plural_forms(string code)
    {
        var english = All(Texts.English);
        var own = All(code);
        var problems = new List<string>();
        foreach (var (key, text) in english)
        {
            var plural = PluralBase(key);
            // Plural forms are left to the loop below, as a language may need other categories
            // than English has.
            if (plural != null) continue;
            // number.group, the sign between groups of digits, may be nothing but white space, as
            // in "1 234 567". It still must not be empty.
            if (!own.TryGetValue(key, out var t) || t.Length == 0 || (t.Trim().Length == 0 && key != "number.group")) { problems.Add($"{key} is missing"); continue; }
            // A text equal to the English one counts as forgotten unless one of the two lists
            // allows it.
            if (t == text && !Names.Contains(key) && !SameAsEnglish.Contains((code, key))) problems.Add($"{key} is left in English: \"{t}\"");
            if (!Placeholders(text).SequenceEqual(Placeholders(t))) problems.Add($"{key} has {string.Join("", Placeholders(t))}, English {string.Join("", Placeholders(text))}");
        }
        // The bases come from English, the categories from the language tested, so Russian has to
        // supply forms that English doesn't know.
        foreach (var plural in english.Keys.Select(PluralBase).OfType<string>().Distinct())
            foreach (var category in Texts.PluralCategories(code))
            {
                if (!own.TryGetValue(plural + "." + category, out var t) || t.Trim().Length == 0) { problems.Add($"{plural} has no {category} form"); continue; }
                // Even the "one" form has to show the number, since it doesn't always mean 1:
                // French uses it for 0 and Russian for 21.
                if (!t.Contains("{0}")) problems.Add($"{plural}.{category} does not show the number");
            }
        // Nothing a language has that English lacks: a typo in a key would never be shown.
        foreach (var key in own.Keys)
            if (!english.ContainsKey(key) && (PluralBase(key) is not { } b || !english.ContainsKey(b + ".other")))
                problems.Add($"{key} is not a text of the game");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Every_levels_goal_text_is_translated_whole(string code)
    {
        // The level loader and the configuration used below need a running host.
        using var host = Game.NewHost();
        var problems = new List<string>();
        // The map's levels and the test level.
        foreach (var n in Enumerable.Range(1, Configure.instance.maxLevel).Append(999))
        {
            var loader = LevelLoader.instance;
            // The loader is shared, so the level is set first, then loaded, and only then is its
            // goal text read.
            loader.level = n;
            loader.LoadLevel(false);
            var english = loader.targetText;
            // Goal gives the English text back if any part of it has no translation, so an equal
            // result means that something is missing.
            var own = Texts.Goal(code, english);
            if (own == english) problems.Add($"level {n}: \"{english}\" is not translated");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_font_has_every_letter_of_every_language()
    {
        var font = TrueTypeMetrics.FromFile(Path.Combine(Resources.LocateContent()!, FontGlyphs.FontPath));
        // Fails here if the font can't be read, before its letters are asked for.
        Assert.NotNull(font);
        var missing = new SortedSet<string>();
        foreach (var language in Texts.Languages)
        {
            // The language's own name is added because the picker shows it, whichever language is
            // current.
            foreach (var text in All(language.code).Values.Append(language.name))
                foreach (char c in text)
                    if (c != '\n' && (!FontGlyphs.Drawn(c) || !font!.HasGlyph(c)))
                        missing.Add($"{language.code}: U+{(int)c:X4} '{c}' in \"{text}\"");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// Russian goes by the last digits: 21 and 101 end in 1 and take "one", 24 takes "few", but 11,
    /// 12, 14 and 111 end in the teens and take "many". French and Brazilian Portuguese count 0 as
    /// "one".
    /// </summary>
    [Theory]
    [InlineData("en", 1, "one")]
    [InlineData("en", 0, "other")]
    [InlineData("en", 2, "other")]
    [InlineData("de", 1, "one")]
    [InlineData("de", 0, "other")]
    [InlineData("fr", 0, "one")]
    [InlineData("fr", 1, "one")]
    [InlineData("fr", 2, "other")]
    [InlineData("pt-BR", 0, "one")]
    [InlineData("ru", 1, "one")]
    [InlineData("ru", 21, "one")]
    [InlineData("ru", 11, "many")]
    [InlineData("ru", 2, "few")]
    [InlineData("ru", 24, "few")]
    [InlineData("ru", 12, "many")]
    [InlineData("ru", 14, "many")]
    [InlineData("ru", 5, "many")]
    [InlineData("ru", 0, "many")]
    [InlineData("ru", 111, "many")]
    [InlineData("ru", 101, "one")]
    public void Counts_take_the_languages_plural_category(string code, int n, string category) =>
        Assert.Equal(category, Texts.PluralCategory(code, n));

    /// <summary>
    /// Checks category and wording together: the Russian noun changes between 21, 22 and 30, and
    /// French keeps the singular at 0.
    /// </summary>
    [Theory]
    [InlineData("en", 30, "Watch a short video for 30 coins")]
    [InlineData("en", 1, "Watch a short video for 1 coin")]
    [InlineData("ru", 30, "Короткое видео за 30 монет")]
    [InlineData("ru", 22, "Короткое видео за 22 монеты")]
    [InlineData("ru", 21, "Короткое видео за 21 монету")]
    [InlineData("fr", 0, "Une courte vidéo pour 0 pièce")]
    public void A_count_is_written_with_its_word(string code, int n, string expected)
    {
        using var host = Game.NewHost();
        Texts.UseForThisRun(host, code);
        Assert.Equal(expected, Texts.Count("reward.info", n));
    }

    /// <summary>
    /// English stays ungrouped even at seven digits. German leaves 1234 whole and groups from 12345
    /// on, and a minus sign is not counted as a digit: -123456 becomes "-123 456".
    /// </summary>
    [Theory]
    [InlineData("en", 9_999_999, "9999999")]
    [InlineData("de", 9_999_999, "9.999.999")]
    [InlineData("de", 1234, "1234")]
    [InlineData("de", 12345, "12.345")]
    [InlineData("ru", 1_234_567, "1 234 567")]
    [InlineData("fr", -123456, "-123 456")]
    [InlineData("it", 100000, "100.000")]
    public void Numbers_are_grouped_as_the_language_writes_them(string code, long n, string expected) =>
        Assert.Equal(expected, Texts.Number(code, n));

    /// <summary>
    /// Encoding and modifier are ignored, and a region the game doesn't have falls to the same
    /// language: pt_PT gives pt-BR. Null means no language fits, which leaves the choice to the
    /// caller.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("fr_CA@euro", "fr")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("ru-RU", "ru")]
    [InlineData("es", "es")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("ja_JP.UTF-8", null)]
    [InlineData("", null)]
    public void A_system_locale_picks_the_nearest_language(string locale, string? expected) =>
        Assert.Equal(expected, Texts.FromLocale(locale));

    [Fact]
    public void The_system_language_is_read_in_the_C_librarys_order()
    {
        // The variables below belong to POSIX systems; on Windows the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // Stands in for the environment. A name that isn't listed yields the default tuple, whose
        // second item is null, just like a variable that is not set.
        Func<string, string?> Env(params (string, string)[] vars) => name => vars.FirstOrDefault(v => v.Item1 == name).Item2;
        Assert.Equal("it", Texts.SystemLanguage(Env(("LC_ALL", "it_IT.UTF-8"), ("LC_MESSAGES", "de_DE"), ("LANG", "fr_FR")), ""));
        Assert.Equal("de", Texts.SystemLanguage(Env(("LC_MESSAGES", "de_DE"), ("LANG", "fr_FR")), ""));
        // LANG wins over the second argument, which counts only if no variable is set, as the last
        // check shows.
        Assert.Equal("fr", Texts.SystemLanguage(Env(("LANG", "fr_FR")), "ru-RU"));
        // A language the game is not written in is English, not the next variable's.
        Assert.Null(Texts.SystemLanguage(Env(("LC_ALL", "ja_JP"), ("LANG", "de_DE")), ""));
        Assert.Equal("ru", Texts.SystemLanguage(Env(), "ru-RU"));
    }

    [Fact]
    public void The_run_the_setting_and_the_system_choose_in_that_order()
    {
        using var host = Game.NewHost();
        Assert.Equal("en", Texts.Current);
        // Sets the weakest of the three sources first; each later step must override the one
        // before it.
        Texts.UseSystemLanguage(host, "es");
        Assert.Equal("es", Texts.Current);
        Texts.Choose(host, "ru");
        Assert.Equal("ru", Texts.Current);
        Assert.Equal("ru", host.settings.GetString(Texts.SettingKey));
        Texts.UseForThisRun(host, "de");
        Assert.Equal("de", Texts.Current);
        // The run's language never reaches the settings; choosing ends it.
        Assert.Equal("ru", host.settings.GetString(Texts.SettingKey));
        // Replaces the stored choice and drops "de" as the run's language, so the last check can
        // reach the system's "es".
        Texts.Choose(host, "it");
        Assert.Equal("it", Texts.Current);
        // A damaged or unknown stored choice falls back to the system's.
        host.settings.SetString(Texts.SettingKey, "klingon");
        // "es" proves that the system's language is still remembered under the other two and is
        // used in place of the default English.
        Assert.Equal("es", Texts.Current);
    }

    [Fact]
    public void A_goal_text_with_a_part_not_translated_stays_whole_in_English()
    {
        Assert.Equal("Pop the marshmallows, open the cages", Texts.Goal("en", "Pop the marshmallows, open the cages"));
        Assert.Equal("Lass die Marshmallows platzen, öffne die Käfige", Texts.Goal("de", "Pop the marshmallows, open the cages"));
        // The first part has a German text and the second has none. The whole line stays English,
        // so a player never sees two languages mixed.
        Assert.Equal("Pop the marshmallows, dance a jig", Texts.Goal("de", "Pop the marshmallows, dance a jig"));
        Assert.Equal("Откройте клетки", Texts.Goal("ru", "Open the cages"));
    }

    [Theory]
    [MemberData(nameof(PopupTextTests.Languages), MemberType = typeof(PopupTextTests))]
    public void Every_tutorial_step_fits_its_speech_panel(string code)
    {
        using var host = Game.NewHost();
        // Set before the level starts, so the level and the overlays are built in this language.
        Texts.UseForThisRun(host, code);
        OrchardlyGame.Play(host, 999);
        host.Frames(5);
        var problems = new List<string>();
        foreach (var path in HelpTemplates.Designs.Keys)
        {
            var overlay = GameObject.Instantiate(path);
            // One frame lets the overlay lay out its texts before they are measured.
            host.Frame();
            problems.AddRange(LabelCheck.Problems(overlay.FindChild("Speech")!, path));
            // Only Russian is written in Cyrillic here, so only there do Latin letters point to a
            // text left in English.
            if (code == "ru") problems.AddRange(LabelCheck.LatinLeftovers(overlay, path));
            // Removed before the next one is made, so the overlays don't pile up over each other.
            GameObject.Destroy(overlay);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_language_picker_names_each_language_in_itself_and_keeps_the_choice()
    {
        using var host = Game.NewHost();
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frames(10);
        var opener = new GameObject("Opener").AddComponent<PopupOpener>();
        opener.popupTemplate = SettingsTemplates.LanguagePopup;
        opener.OpenPopup();
        // Gives the popup time to open before its buttons are read and tapped.
        host.Advance(0.6f);
        var popup = GameObject.Find(PopupOpener.InstanceName(SettingsTemplates.LanguagePopup))!;
        foreach (var l in Texts.Languages)
            Assert.Equal(l.name, popup.FindPath("Language " + l.code + "/Text")!.GetComponent<UIText>()!.text);
        Game.Tap(host, popup.FindChild("Language ru")!);
        // Leaves time for the tap to take effect and for the map to load again.
        host.Advance(2f);
        Assert.Equal("ru", host.settings.GetString(Texts.SettingKey));
        // The map is built again in the new language.
        var settings = new GameObject("Opener 2").AddComponent<PopupOpener>();
        settings.popupTemplate = SettingsTemplates.MapSettingsPopup;
        settings.OpenPopup();
        host.Advance(0.6f);
        // The title is read from a popup opened after the change, so it shows that new screens use
        // the chosen language and not only that it was stored.
        var title = GameObject.Find(PopupOpener.InstanceName(SettingsTemplates.MapSettingsPopup))!.FindChild("Title")!.GetComponent<UIText>()!;
        Assert.Equal("Настройки", title.text);
    }
}
