/*
 * Runs desktop command lines through DesktopCommandLine.Parse and checks the exit code, the
 * options and the text written to two in-memory writers. Run wraps that call for the tests here. A
 * null exit code means the game goes on to start; a number means the program ends with it. The
 * folders and paths in the arguments come from static fields that make real directories under one
 * temporary root, shared by the tests. The replay test goes one step further and hands the parsed
 * path to ReplayMode.Load.
 */
using System.Numerics;
using System.Reflection;
using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

/// <summary>Folders the command-line cases point at, made once for the whole run.</summary>
static class Folders
{
    /// <summary>
    /// Must stay the first field: static initializers run from top to bottom and the paths below
    /// are built from this one. Moved under them it would still be null when Path.Combine reads it,
    /// and the class would fail to load.
    /// </summary>
    public static readonly string Root = Directory.CreateTempSubdirectory("orchardly-cli-").FullName;
    /// <summary>
    /// Just a path: nothing here creates the folder, so the missing-folder case really finds none.
    /// </summary>
    public static readonly string Missing = Path.Combine(Root, "no-such-folder");
    /// <summary>
    /// Exists but has no Levels folder in it, unlike EmptyLevels, which has one with no documents.
    /// </summary>
    public static readonly string Empty = Directory.CreateDirectory(Path.Combine(Root, "empty")).FullName;
    public static readonly string EmptyLevels = MakeEmptyLevels();
    public static readonly string Content = MakeContent();
    /// <summary>
    /// Neither the shots folder nor the picture is made here, and a good command line still names
    /// this path, so parsing must accept it as it is.
    /// </summary>
    public static readonly string Shot = Path.Combine(Root, "shots", "board.png");

    static string MakeEmptyLevels()
    {
        var d = Path.Combine(Root, "empty-levels");
        Directory.CreateDirectory(Path.Combine(d, "Levels"));
        return d;
    }

    /// <summary>
    /// One document holding an empty JSON object is enough for the folder to be accepted. The
    /// scripted run asks for level 999 with this folder and parses cleanly, so parsing does not
    /// require the chosen level to be in it.
    /// </summary>
    static string MakeContent()
    {
        var d = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(d, "Levels"));
        File.WriteAllText(Path.Combine(d, "Levels", "1.json"), "{}");
        return d;
    }
}

public class CommandLineTests
{
    static (int? exit, DesktopOptions options, string output, string[] errorLines) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = DesktopCommandLine.Parse(args, output, errors, out var options);
        // Blank entries are dropped and ends trimmed, so the final line break, also a Windows one,
        // does not count as a second line where a test expects a single error.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (exit, options, output.ToString(), lines);
    }

    /// <summary>
    /// Each row is a command line and the word its error must contain. Numbers sit just outside
    /// their range: 2147483648 is int.MaxValue + 1 and 18446744073709551616 is ulong.MaxValue + 1.
    /// In "--level --scene Map" the next option is not taken as the missing value, so the error
    /// names --level. The last rows hold values that are good alone but not in that company, such
    /// as --frames without --screenshot.
    /// </summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        // value that is not a level, too large for one, or missing
        { new[] { "--level", "abc" }, "--level" },
        { new[] { "--level", "2147483648" }, "--level" },
        { new[] { "--level" }, "--level" },
        { new[] { "--level", "0" }, "--level" },
        { new[] { "--level", "-3" }, "--level" },
        { new[] { "--level", "3", "--level", "4" }, "--level" },
        { new[] { "--level", "--scene", "Map" }, "--level" },
        // frames and seeds
        { new[] { "--frames", "abc", "--screenshot", Folders.Shot }, "--frames" },
        { new[] { "--frames", "0", "--screenshot", Folders.Shot }, "--frames" },
        { new[] { "--screenshot", Folders.Shot, "--frames" }, "--frames" },
        { new[] { "--seed", "-1" }, "--seed" },
        { new[] { "--seed", "1.5" }, "--seed" },
        { new[] { "--seed", "18446744073709551616" }, "--seed" },
        { new[] { "--seed" }, "--seed" },
        // scenes
        { new[] { "--scene", "Nowhere" }, "--scene" },
        { new[] { "--scene" }, "--scene" },
        // swaps and taps
        { new[] { "--swap", "1,2" }, "--swap" },
        { new[] { "--swap", "a,b,up" }, "--swap" },
        { new[] { "--swap", "1,2,sideways" }, "--swap" },
        { new[] { "--swap", "-1,2,up" }, "--swap" },
        { new[] { "--swap", "99999999999,2,up" }, "--swap" },
        { new[] { "--swap", "3,4,up", "--swap", "1,2,3,4" }, "--swap" },
        { new[] { "--swap" }, "--swap" },
        { new[] { "--tap", "1" }, "--tap" },
        { new[] { "--tap", "a,b" }, "--tap" },
        { new[] { "--tap", "1,Infinity" }, "--tap" },
        { new[] { "--tap", "NaN,2" }, "--tap" },
        // content folders: missing, empty, with no level documents
        { new[] { "--content" }, "--content" },
        { new[] { "--content", Folders.Missing }, "--content" },
        { new[] { "--content", Folders.Empty }, "--content" },
        { new[] { "--content", Folders.EmptyLevels }, "--content" },
        // screenshots
        { new[] { "--screenshot" }, "--screenshot" },
        { new[] { "--screenshot", Folders.Root }, "--screenshot" },
        { new[] { "--screenshot", Path.Combine(Folders.Root, "board.jpg") }, "--screenshot" },
        // unknown words and options that do not go together
        { new[] { "--levle", "3" }, "--levle" },
        { new[] { "extra" }, "extra" },
        { new[] { "--level", "3", "--scene", "Map" }, "--level" },
        { new[] { "--frames", "10" }, "--frames" },
        { new[] { "--stop-after", "0" }, "--stop-after" },
        { new[] { "--stop-after", "10", "--screenshot", Folders.Shot }, "--stop-after" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_argument_is_one_line_naming_it_and_exit_code_2(string[] args, string named)
    {
        var (exit, _, output, errors) = Run(args);
        Assert.Equal(DesktopCommandLine.BadArguments, exit);
        // Exactly one line: a second complaint or a usage text on the error stream would fail
        // here.
        var line = Assert.Single(errors);
        Assert.Contains(named, line);
        Assert.DoesNotContain("   at ", line);
        Assert.Equal("", output);
    }

    [Fact]
    public void No_option_starts_the_game_at_its_defaults()
    {
        var (exit, o, output, errors) = Run();
        Assert.Null(exit);
        Assert.Empty(errors);
        Assert.Equal("", output);
        Assert.Null(o.level);
        Assert.Null(o.scene);
        Assert.Null(o.screenshot);
        Assert.Null(o.seed);
        Assert.Null(o.content);
        Assert.Equal(DesktopCommandLine.DefaultFrames, o.frames);
        Assert.Empty(o.swaps);
        Assert.Empty(o.taps);
        Assert.False(o.verbose);
    }

    [Fact]
    public void Every_option_of_a_scripted_run_is_read()
    {
        // Holds the accepted edges: the seed is the largest ulong, a swap may have spaces and
        // capitals, and a tap may be negative, with its leading dash read as part of the value. A
        // negative swap cell is refused in BadLines.
        var (exit, o, _, errors) = Run("--level", "999", "--seed", "18446744073709551615", "--screenshot", Folders.Shot,
            "--frames", "22", "--content", Folders.Content, "--swap", "3,4,up", "--swap", "hint", "--swap", "1, 2, LEFT",
            "--tap", "150,572", "--tap", "-67.5,572", "--verbose");
        Assert.Null(exit);
        Assert.Empty(errors);
        Assert.Equal(999, o.level);
        Assert.Equal(ulong.MaxValue, o.seed);
        Assert.Equal(Path.GetFullPath(Folders.Shot), o.screenshot);
        Assert.Equal(22, o.frames);
        Assert.Equal(Folders.Content, o.content);
        // The word "hint" becomes a marker value in the same list as the swaps with coordinates,
        // so it keeps its place between them.
        Assert.Equal(new[] { (3, 4, SWAP_DIRECTION.TOP), SwapScript.HintMove, (1, 2, SWAP_DIRECTION.LEFT) }, o.swaps);
        Assert.Equal(new[] { new Vector2(150, 572), new Vector2(-67.5f, 572) }, o.taps);
        Assert.True(o.verbose);
        Assert.Null(o.stopAfter);
    }

    [Fact]
    public void A_timed_run_stops_after_the_frames_it_was_given_in_the_players_window()
    {
        // Unlike --frames, --stop-after needs no --screenshot, and BadLines refuses the two
        // together.
        var (exit, o, _, errors) = Run("--level", "999", "--stop-after", "600", "--frame-times", Path.Combine(Folders.Root, "times.tsv"));
        Assert.Null(exit);
        Assert.Empty(errors);
        Assert.Equal(600, o.stopAfter);
        Assert.Null(o.screenshot);
    }

    [Fact]
    public void Swaps_and_taps_keep_the_order_they_were_given_in()
    {
        // The second tap is written with an equals sign, so this also covers that form of giving a
        // value.
        var (exit, o, _, _) = Run("--level", "1", "--tap", "1,2", "--swap", "0,5,down", "--tap=3,4", "--swap", "auto");
        Assert.Null(exit);
        // One list holds both kinds of step. A tap has its point and a default swap; a swap has a
        // null point, which is what tells the two apart.
        Assert.Equal(new (Vector2?, (int, int, SWAP_DIRECTION))[]
        {
            (new Vector2(1, 2), default), (null, (0, 5, SWAP_DIRECTION.BOTTOM)), (new Vector2(3, 4), default), (null, SwapScript.AutoMoves),
        }, o.script);
    }

    [Theory]
    [InlineData("Splash", "Splash")]
    [InlineData("map", "Map")]
    [InlineData("PLAY", "Play")]
    public void Scenes_are_named_in_any_case(string given, string scene)
    {
        var (exit, o, _, _) = Run("--scene", given);
        Assert.Null(exit);
        Assert.Equal(scene, o.scene);
    }

    [Fact]
    public void A_level_goes_with_the_play_scene()
    {
        // The same --level is refused beside --scene Map in BadLines; Play is the scene it may be
        // given with.
        var (exit, o, _, _) = Run("--scene", "Play", "--level", "3");
        Assert.Null(exit);
        Assert.Equal(3, o.level);
        Assert.Equal("Play", o.scene);
    }

    /// <summary>
    /// In the last case --level has no value, an error on its own, but the request for help wins
    /// and the exit code is 0.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--level", "--help")]
    public void Help_lists_every_option_and_exits_0(params string[] args)
    {
        var (exit, _, output, errors) = Run(args);
        Assert.Equal(0, exit);
        Assert.Empty(errors);
        // The names are listed by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--level", "--scene", "--screenshot", "--frames", "--stop-after", "--seed", "--content", "--swap", "--tap", "--verbose", "--version", "--reduced-motion", "--replay" })
            Assert.Contains(option, output);
    }

    /// <summary>
    /// The seed case is valid JSON with a bad value. The surrogate case writes the six characters
    /// of the escape, so the file's bytes are plain ASCII and the fault appears only when the
    /// string is decoded. A null text means no file is written.
    /// </summary>
    [Theory]
    [InlineData("{\"game\": \"Orchardly\", \"format\": 1, \"level\": 3, \"seed\": \"zz\", \"moves\": []}", "\"seed\" must be 32 hexadecimal digits")]
    [InlineData("not a replay\nat all", "broken JSON")]
    [InlineData("{\"game\":\"\\ud800\"}", "lone UTF-16 surrogate")]
    [InlineData(null, "no such file")]
    public void A_replay_option_naming_a_file_that_is_no_replay_gets_one_line_and_no_replay(string? text, string why)
    {
        // A new name for each case keeps the one without a file from finding a file left by
        // another.
        var file = Path.Combine(Folders.Root, "replay-" + Guid.NewGuid().ToString("N") + ".json");
        if (text != null) File.WriteAllText(file, text);
        var (exit, options, _, _) = Run("--replay", file);
        Assert.Null(exit); // the line itself is good: the file is read before the window opens
        Assert.Equal(file, options.replay);
        var errors = new StringWriter();
        Assert.Null(ReplayMode.Load(file, errors));
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message starts with the bare file name, not the whole path.
        Assert.StartsWith("error: " + Path.GetFileName(file) + ": ", line);
        Assert.Contains(why, line);
    }

    [Fact]
    public void Version_prints_the_builds_version_alone()
    {
        var (exit, _, output, errors) = Run("--version");
        Assert.Equal(0, exit);
        Assert.Empty(errors);
        var version = typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // Three plain numbers only: a build whose version carries a suffix, such as 1.2.3-beta or
        // 1.2.3+abc, fails here.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, output.Trim());
        Assert.Equal(version, DesktopCommandLine.Version);
    }
}
