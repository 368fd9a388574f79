/*
 * Turns the command line into a DesktopOptions, or into an exit code with its messages. Parse
 * declares the options, and the custom parsers (Whole, Seed, SceneName and the like) check each
 * value and record errors on the result instead of throwing. Parse then answers help and version,
 * gathers the error lines, checks options against each other, and copies values out only when no
 * message remains. Callers start the game only on a null return.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Orchardly.Desktop;

/// <summary>What the desktop was asked to do, read from its command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Null when the option was not given; the same holds for the other nullable fields here.
    /// </summary>
    public int? level;
    public string? scene;
    public string? screenshot;
    public int frames = DesktopCommandLine.DefaultFrames;
    /// <summary>Quit after this many displayed frames in the window the settings give; null to run until closed.</summary>
    public int? stopAfter;
    public ulong? seed;
    public string? content;
    /// <summary>
    /// Filled from --swap alone, in the order given; script holds the same entries merged with the
    /// taps.
    /// </summary>
    public readonly List<(int row, int column, SWAP_DIRECTION direction)> swaps = new();
    public readonly List<Vector2> taps = new();
    /// <summary>The swaps and taps in the order they were given: each entry a tap, or else a swap.</summary>
    public readonly List<(Vector2? tap, (int row, int column, SWAP_DIRECTION direction) swap)> script = new();
    public bool verbose;
    public string? frameTimes;
    public bool reducedMotion;
    public string? replay;
    /// <summary>The language for this run, one of the game's codes; null for the player's own.</summary>
    public string? language;
}

/// <summary>
/// The desktop's command line. A bad argument never reaches the game: each gets one line on
/// the error stream naming the option and what is wrong, and the exit code is 2.
/// </summary>
public static class DesktopCommandLine
{
    public const int DefaultFrames = 30;
    public const int BadArguments = 2;

    /// <summary>The game's version, set once for the whole build (Directory.Build.props).</summary>
    public static string Version => typeof(DesktopCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// The spellings SceneName hands back, whatever case the player typed.
    /// </summary>
    static readonly string[] Scenes = { SplashScreen.Name, MapSceneBuilder.Name, PlayScene.Name };

    /// <summary>
    /// Reads <paramref name="args"/>. Returns null with <paramref name="options"/> set when the
    /// game should start; otherwise the exit code: 0 after --help or --version (printed on
    /// <paramref name="output"/>), 2 after bad arguments (one line each on <paramref name="errors"/>).
    /// </summary>
    public static int? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out DesktopOptions options)
    {
        // Set before anything can fail, so the caller gets an object with the defaults even when
        // an exit code is returned.
        options = new DesktopOptions();

        // Zero values are within the arity, so a bare --level is not refused by the library's own
        // count; Single then names the option and the value it needs. The other options declared
        // with ZeroOrOne work the same way.
        var level = new Option<int?>("--level")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Open the play scene on level N (999: the test level)",
            HelpName = "N",
            CustomParser = r => Whole(r, 1, int.MaxValue, "a level number"),
        };
        var scene = new Option<string?>("--scene")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Open a scene: Splash, Map or Play (Play without --level plays the test level)",
            HelpName = "NAME",
            CustomParser = SceneName,
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Save the frame after --frames frames as a PNG file, then quit",
            HelpName = "FILE",
            CustomParser = ScreenshotFile,
        };
        // Nullable, with no default given to the library, so that --frames left out can be told
        // from --frames 30. The default is filled in when the options are copied.
        var frames = new Option<int?>("--frames")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = $"How many frames to run before the screenshot (default {DefaultFrames})",
            HelpName = "N",
            CustomParser = r => Whole(r, 1, int.MaxValue, "a number of frames"),
        };
        var stopAfter = new Option<int?>("--stop-after")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Quit after N displayed frames, in the window the settings give (to time a stretch of play with --frame-times)",
            HelpName = "N",
            CustomParser = r => Whole(r, 1, int.MaxValue, "a number of frames"),
        };
        var seed = new Option<ulong?>("--seed")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Seed of the game's random numbers (default: the clock)",
            HelpName = "N",
            CustomParser = Seed,
        };
        var content = new Option<string?>("--content")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Play from another content folder (a designer's working copy)",
            HelpName = "DIR",
            CustomParser = ContentFolder,
        };
        // Repeated --swap words gather in one list, which Each builds value by value. --tap works
        // the same way.
        var swap = new Option<List<(int, int, SWAP_DIRECTION)>>("--swap")
        {
            Description = "Play a swap (DIR: up, down, left, right) as soon as the board takes it; may be given several times; \"hint\" plays the hinted move, \"auto\" hinted moves until the level is over",
            HelpName = "ROW,COL,DIR",
            CustomParser = r => Each(r, SwapScript.Parse),
        };
        var tap = new Option<List<Vector2>>("--tap")
        {
            Description = "Tap the interface at canvas point X,Y (720 across, origin at the centre, y up) when the board takes input, or over a popup, a tutorial step or the map once the screen is still; swaps and taps play in the order given",
            HelpName = "X,Y",
            CustomParser = r => Each(r, SwapScript.ParseTap),
        };
        // Has no custom parser: the path is taken as typed and nothing here checks that it can be
        // written. The same goes for --replay.
        var frameTimes = new Option<string?>("--frame-times")
        {
            Description = "Write one line per frame: the times of the update, the drawing and the whole frame",
            HelpName = "FILE",
        };
        var reducedMotion = new Option<bool>("--reduced-motion") { Description = "Play with reduced motion this time (the setting stays as it is)" };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a recorded level back (the files are in the data folder's \"replays\")",
            HelpName = "FILE",
        };
        var language = new Option<string?>("--language")
        {
            Description = "Show the game in this language this time: " + string.Join(", ", Texts.Languages.Select(l => l.code)) + " (the setting stays as it is)",
            HelpName = "CODE",
            CustomParser = r =>
            {
                var text = Single(r);
                // Single has already recorded the error, so no second message is added.
                if (text == null) return null;
                // The code Texts.Find returns is kept, not the text as typed.
                var code = Texts.Find(text);
                if (code == null) r.AddError($"--language: \"{text}\" is not one of the game's languages ({string.Join(", ", Texts.Languages.Select(l => l.code))})");
                return code;
            },
        };
        var verbose = new Option<bool>("--verbose") { Description = "Also print the game's debug lines and the graphics library's notes" };

        var root = new RootCommand("Orchardly, a match-three puzzle game in an orchard.")
        {
            level, scene, screenshot, frames, stopAfter, seed, content, swap, tap, verbose, frameTimes, reducedMotion, replay, language,
        };
        // The version is this program's, whoever started it (a test runner has one of its own).
        foreach (var v in root.Options.OfType<VersionOption>()) v.Action = new PrintVersion();

        var result = root.Parse(args);
        // Help wins even beside bad arguments, while --version is answered only when there are no
        // errors. The root command has no action of its own, so a plain run leaves Action null and
        // goes on; a failed parse goes on too, to have its messages written below.
        if (result.Action is HelpAction || (result.Errors.Count == 0 && result.Action != null))
        {
            // --help (System.CommandLine writes it) or --version.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
        }
        var messages = new List<string>();
        if (result.UnmatchedTokens.Count > 0)
        {
            // One line for the first word that fits nothing; what follows it (its value) adds nothing.
            var first = result.UnmatchedTokens.FirstOrDefault(t => t.StartsWith('-')) ?? result.UnmatchedTokens[0];
            messages.Add(first.StartsWith('-') ? $"unknown option {first} (see --help)" : $"unexpected argument \"{first}\" (see --help)");
        }
        // A library error that quotes an unmatched word would report the same mistake twice, so it
        // is dropped; errors about other options are still listed.
        foreach (var e in result.Errors)
            if (!result.UnmatchedTokens.Any(t => e.Message.Contains($"'{t}'", StringComparison.Ordinal))) messages.Add(OneLine(e.Message));
        // Values are read only once every option has parsed without an error, so these checks
        // compare valid values.
        if (messages.Count == 0)
        {
            // Options that are fine alone but not together.
            var s = result.GetValue(scene);
            // --level 5 with --scene Map is refused, with --scene Play it passes. The plain
            // comparison is enough because SceneName returns the listed spelling.
            if (result.GetValue(level) != null && s != null && s != PlayScene.Name)
                messages.Add($"--level opens the play scene; it does not go with --scene {s}");
            // Asks whether the option was given and not what it holds, so --frames 30 without a
            // screenshot is refused although 30 is the default.
            if (result.GetResult(frames) != null && result.GetValue(screenshot) == null)
                messages.Add("--frames counts the frames before a screenshot; give --screenshot FILE too");
            if (result.GetValue(stopAfter) != null && result.GetValue(screenshot) != null)
                messages.Add("--stop-after runs in the player's window; a screenshot stops after --frames");
        }
        if (messages.Count > 0)
        {
            // Distinct keeps a mistake made twice, such as the same bad swap repeated, to one
            // line.
            foreach (var message in messages.Distinct()) errors.WriteLine(message);
            return BadArguments;
        }

        options.level = result.GetValue(level);
        options.scene = result.GetValue(scene);
        options.screenshot = result.GetValue(screenshot);
        options.frames = result.GetValue(frames) ?? DefaultFrames;
        options.stopAfter = result.GetValue(stopAfter);
        options.seed = result.GetValue(seed);
        options.content = result.GetValue(content);
        // Left out, a list option may give null; the lists in the options are then just empty.
        options.swaps.AddRange(result.GetValue(swap) ?? new());
        options.taps.AddRange(result.GetValue(tap) ?? new());
        // The two lists interleaved as the words came.
        int nextSwap = 0, nextTap = 0;
        // The parsed lists have lost their order relative to each other, so the words are walked
        // again and each option word takes the next entry of its own list. With --swap 1,2,up
        // --tap 0,0 --swap 3,4,left the script becomes swap, tap, swap. This counts on one value
        // for each option word.
        foreach (var token in result.Tokens)
        {
            // Values are tokens as well; only option words move the two counters.
            if (token.Type != TokenType.Option) continue;
            if (token.Value == "--swap" && nextSwap < options.swaps.Count) options.script.Add((null, options.swaps[nextSwap++]));
            else if (token.Value == "--tap" && nextTap < options.taps.Count) options.script.Add((options.taps[nextTap++], default));
        }
        options.verbose = result.GetValue(verbose);
        options.frameTimes = result.GetValue(frameTimes);
        options.reducedMotion = result.GetValue(reducedMotion);
        options.replay = result.GetValue(replay);
        options.language = result.GetValue(language);
        return null;
    }

    // System.CommandLine's own messages are one sentence; keep whatever comes to one line.
    static string OneLine(string message) => string.Join(' ', message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// The option's name with its dashes, such as --level, so each message names what the player
    /// typed.
    /// </summary>
    static string Name(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? r.Argument.Name;

    /// <summary>The option's single value; several are an error (only --swap and --tap repeat).</summary>
    static string? Single(ArgumentResult r)
    {
        if (r.Tokens.Count == 1) return r.Tokens[0].Value;
        if (r.Tokens.Count == 0) r.AddError($"{Name(r)} needs a value ({(r.Parent as OptionResult)?.Option.HelpName})");
        else r.AddError($"{Name(r)} takes one value, not {r.Tokens.Count}");
        // Null means an error is already on the result; the parsers that call this return at once
        // and add nothing.
        return null;
    }

    /// <summary>
    /// Both bounds are included. A failure records one message that gives the range, whether the
    /// text is no number or a number outside it.
    /// </summary>
    static int? Whole(ArgumentResult r, int min, int max, string what)
    {
        var text = Single(r);
        if (text == null) return null;
        // Parsed as a long so that a value too large for an int is still read and compared:
        // 3000000000 fails against max, -5 against min, and the cast after the check cannot
        // overflow.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return (int)v;
        r.AddError($"{Name(r)}: \"{text}\" is not {what} (a whole number from {min} to {max})");
        return null;
    }

    static ulong? Seed(ArgumentResult r)
    {
        var text = Single(r);
        if (text == null) return null;
        // NumberStyles.None takes digits only, so a sign, a space or a separator is refused: "+1"
        // and "-1" are both errors. The full range of ulong is allowed.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"{Name(r)}: \"{text}\" is not a seed (a whole number from 0 to {ulong.MaxValue})");
        return null;
    }

    static string? SceneName(ArgumentResult r)
    {
        var text = Single(r);
        if (text == null) return null;
        // Case does not matter in what is typed, but the listed name is returned, so "play" equals
        // PlayScene.Name in the later checks.
        var found = Scenes.FirstOrDefault(s => s.Equals(text, StringComparison.OrdinalIgnoreCase));
        if (found == null) r.AddError($"{Name(r)}: there is no scene \"{text}\" (Splash, Map or Play)");
        return found;
    }

    /// <summary>
    /// Returns the full path, resolved against the current folder. The name is checked before the
    /// game starts, so a bad one does not cost a whole run; a missing parent folder passes, since
    /// SaveScreenshot creates it.
    /// </summary>
    static string? ScreenshotFile(ArgumentResult r)
    {
        var text = Single(r);
        if (text == null) return null;
        string full;
        try { full = Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"{Name(r)}: \"{text}\" is not a file name");
            return null;
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"{Name(r)}: \"{text}\" does not end in .png (the screenshot is a PNG file)");
        else if (Directory.Exists(full)) r.AddError($"{Name(r)}: \"{text}\" is a folder, not a file");
        // The path is returned even after an error was added; Parse stops on the error before the
        // value is used.
        return full;
    }

    /// <summary>
    /// Checks three things in turn, each with its own message: that the text is a possible path,
    /// that the folder exists, and that it holds level documents. Only the first failure is
    /// reported.
    /// </summary>
    static string? ContentFolder(ArgumentResult r)
    {
        var text = Single(r);
        if (text == null) return null;
        string full;
        try { full = Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"{Name(r)}: \"{text}\" is not a folder name");
            return null;
        }
        if (!Directory.Exists(full)) r.AddError($"{Name(r)}: there is no folder \"{text}\"");
        else if (!IsContentFolder(full)) r.AddError($"{Name(r)}: \"{text}\" is not a content folder (it has no level documents in Levels/)");
        return full;
    }

    /// <summary>A content folder holds level documents (Levels/*.json); an empty folder or a stray one does not.</summary>
    public static bool IsContentFolder(string folder)
    {
        var levels = Path.Combine(folder, "Levels");
        // Any stops at the first match, so a large folder is not read through. The enumeration
        // runs inside the try, so a folder that cannot be read counts as no content folder instead
        // of throwing.
        try { return Directory.Exists(levels) && Directory.EnumerateFiles(levels, "*.json").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// A value that parse rejects with a FormatException becomes an error and the loop goes on, so
    /// several bad swaps are all reported in one run. The list then holds only the good ones, but
    /// the errors keep Parse from using it. Other exceptions pass through.
    /// </summary>
    static List<T> Each<T>(ArgumentResult r, Func<string, T> parse)
    {
        var list = new List<T>();
        foreach (var token in r.Tokens)
        {
            try { list.Add(parse(token.Value)); }
            catch (FormatException e) { r.AddError($"{Name(r)}: {e.Message}"); }
        }
        return list;
    }

    /// <summary>
    /// Replaces the library's version action and prints the Version property, which reads this
    /// assembly's attribute.
    /// </summary>
    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the output that Parse put in the invocation configuration, not straight to
            // the console, so a caller can capture the text.
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return 0;
        }
    }
}
