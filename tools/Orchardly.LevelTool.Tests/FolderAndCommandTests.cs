/*
 * Builds throwaway content folders and runs the level tool's folder check and command line over
 * them. TempContent writes level texts, made by LevelText or spoiled by hand, under
 * content/Levels; FolderTests hands that path to LevelValidator.CheckFolder and compares the
 * report's lines. CommandTests sends whole argument lists through Cli.Run and looks at the exit
 * code, the two text streams and the files written. ListTests needs no folder: it feeds small
 * values to the level list, rate and median helpers and to the per-level summary.
 */
using System.Text.Json.Nodes;

namespace Orchardly.LevelTool.Tests;

/// <summary>A content folder of its own in the temp folder, removed afterwards.</summary>
public sealed class TempContent : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a path of its own, so tests running in parallel never see one
    /// another's levels. The root sits above the content folder, which lets a test put its output
    /// beside the content and still have Dispose remove it.
    /// </summary>
    public readonly string root = Path.Combine(Path.GetTempPath(), "orchardly-leveltool-" + Guid.NewGuid().ToString("N"));
    public string Content => Path.Combine(root, "content");

    /// <summary>
    /// CreateDirectory makes the missing parents too, so the root and the content folder exist as
    /// soon as the object does and tests may write into the root directly.
    /// </summary>
    public TempContent() => Directory.CreateDirectory(Path.Combine(Content, "Levels"));

    /// <summary>
    /// Returning the instance lets levels be chained inside one using declaration. A name used
    /// twice overwrites the earlier file.
    /// </summary>
    public TempContent Level(string name, string text)
    {
        File.WriteAllText(Path.Combine(Content, "Levels", name + ".json"), text);
        return this;
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // is dropped and the folder stays behind. Exceptions of other kinds still surface.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}

public class FolderTests
{
    static string Sound() => new LevelText("###", "###", "###").ToString();

    [Fact]
    public void A_folder_of_sound_levels_passes_with_a_summary()
    {
        // Level 999 stands far beyond level 2, yet the expected report is clean: it does not
        // stretch the run of numbers in which missing files are reported. The next test shows that
        // level 4 after level 1 does.
        using var dir = new TempContent().Level("1", Sound()).Level("2", Sound()).Level("999", Sound());
        var report = LevelValidator.CheckFolder(dir.Content);
        Assert.True(report.Ok, string.Join("\n", report.problems));
        Assert.Equal(new[] { 1, 2, 999 }, report.levels);
        Assert.Equal("3 level files checked (1, 2, 999): no problems", report.Summary());
    }

    [Fact]
    public void Gaps_and_names_that_are_not_level_numbers_are_reported()
    {
        // The text 07 would parse as a number, but the leading zero makes it a wrong name, and it
        // does not lengthen the run, which ends at 4. The two missing levels share one line, so
        // with the two bad names there are three problems.
        using var dir = new TempContent().Level("1", Sound()).Level("4", Sound()).Level("level5", Sound()).Level("07", Sound());
        var report = LevelValidator.CheckFolder(dir.Content);
        Assert.Contains("levels 2, 3: no file, though the levels run to 4", report.problems);
        Assert.Contains("Levels/level5.json: the name is not a level number, the game never reads it", report.problems);
        Assert.Contains("Levels/07.json: the name is not a level number, the game never reads it", report.problems);
        Assert.Equal(3, report.problems.Count);
    }

    [Fact]
    public void Levels_must_agree_on_the_tileset_numbering()
    {
        // Level 2 swaps the images of ids 10 and 11: whichever level the game reads first fixes them.
        var doc = new LevelText("###", "###", "###").Document();
        var tiles = doc["tilesets"]![0]!["tiles"]!;
        // The image names are taken out as strings because a JsonNode can have only one parent:
        // assigning the node of one tile to the other would throw. This one is kept aside before
        // its entry is overwritten.
        var ten = tiles["10"]!["image"]!.GetValue<string>();
        tiles["10"]!["image"] = tiles["11"]!["image"]!.GetValue<string>();
        tiles["11"]!["image"] = ten;
        using var dir = new TempContent().Level("1", Sound()).Level("2", doc.ToJsonString());
        var report = LevelValidator.CheckFolder(dir.Content);
        // One problem for each swapped id, 10 and 11, with the lower id first.
        Assert.Equal(2, report.problems.Count);
        Assert.StartsWith("level 2: tileset id 10 is \"blue_column_breaker\", level 1 has \"blue\" there", report.problems[0]);
    }

    [Fact]
    public void Each_file_gets_a_fresh_loader()
    {
        // Were the loader's tileset kept from level 1, level 2's own numbering would be ignored
        // and its renamed ids would read as the wrong pieces without a word.
        var doc = new LevelText("###", "###", "###").Document();
        var tiles = doc["tilesets"]![0]!["tiles"]!;
        tiles["10"]!["image"] = "../Tiles/Items/no_such_piece.png";
        // A cell holds the tileset key plus one, so 11 draws the tile under key 10, the one just
        // renamed. Layer 2 holds the pieces, and index 0 is the cell (0, 0) named in the message.
        doc["layers"]![2]!["data"]![0] = 11;
        using var dir = new TempContent().Level("1", Sound()).Level("2", doc.ToJsonString());
        var report = LevelValidator.CheckFolder(dir.Content);
        Assert.Contains("level 2: item_layer: \"no_such_piece\" is not a known image name (at (0, 0)); the game reads it as nothing", report.problems);
    }
}

public class CommandTests
{
    /// <summary>
    /// Runs the command in this process with string writers for its two streams, so a test can
    /// check the exit code and what went to output and to errors separately.
    /// </summary>
    static (int exit, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = Cli.Run(args, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Validate_exits_1_and_names_the_level_of_each_problem()
    {
        // Three levels for three outcomes: level 1 is sound, level 2 is proper JSON that breaks a
        // rule (400 after 500), and level 3 is not JSON. Each bad file adds one problem, and the
        // check goes on to the next file.
        var broken = new LevelText("###", "###", "###").Prop("score_1_star", 500).Prop("score_2_star", 400).Prop("score_3_star", 600);
        using var dir = new TempContent().Level("1", new LevelText("###", "###", "###").ToString()).Level("2", broken.ToString()).Level("3", "not json");
        var (exit, output, _) = Run("validate", "--content", dir.Content);
        Assert.Equal(1, exit);
        // Trimming takes off the carriage return that WriteLine adds on Windows, and dropping
        // empty entries makes the last element the summary line.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("level 2: can not be loaded: \"score_2_star\": the two-star score 400 is not above the one-star score 500", lines);
        Assert.Contains(lines, l => l.StartsWith("level 3: can not be loaded: "));
        Assert.Equal("3 level files checked (1-3): 2 problems", lines[^1]);
    }

    [Fact]
    public void Validate_exits_0_on_sound_levels()
    {
        using var dir = new TempContent().Level("1", new LevelText("###", "###", "###").ToString());
        var (exit, output, _) = Run("validate", "--content", dir.Content);
        Assert.Equal(0, exit);
        Assert.Equal("1 level file checked (1): no problems", output.Trim());
    }

    /// <summary>
    /// Each line is split at spaces into arguments, so the last case is an option with its value
    /// missing. Exit code 2 keeps a mistyped command apart from code 1, which means that the
    /// command ran and found something wrong.
    /// </summary>
    [Theory]
    [InlineData("frobnicate")]
    [InlineData("validate --colour red")]
    [InlineData("play --runs 0")]
    [InlineData("play --levels 5-2")]
    [InlineData("play --policy clever")]
    [InlineData("play --fail-under 150%")]
    [InlineData("play --runs")]
    public void Bad_arguments_exit_2_with_a_reason(string line)
    {
        var (exit, _, errors) = Run(line.Split(' '));
        Assert.Equal(2, exit);
        Assert.StartsWith("error: ", errors);
    }

    [Fact]
    public void Play_writes_the_report_and_fails_under_the_required_rate()
    {
        // Level 1 is easy (three blue cookies in ten moves), level 2 can not be won in one move.
        var easy = new LevelText("#####", "#####", "#####", "#####", "#####").Prop("target_1", "2,3,1").Prop("moves", 10);
        // The target reads kind, amount, colour, so against the easy level only the amount goes
        // from 3 to 500 and the moves from 10 to 1.
        var hard = new LevelText("#####", "#####", "#####", "#####", "#####").Prop("target_1", "2,500,1").Prop("moves", 1);
        using var dir = new TempContent().Level("1", easy.ToString()).Level("2", hard.ToString());
        var outDir = Path.Combine(dir.root, "docs");
        // The range takes in level 3, which has no file: it is named and skipped, and the other
        // two are still played. Three runs each make six games.
        var (exit, output, errors) = Run("play", "--content", dir.Content, "--levels", "1-3", "--runs", "3", "--threads", "2",
            "--out", outDir, "--fail-under", "100%");

        Assert.Equal(1, exit);
        Assert.Contains("no level file for 3: not played", output);
        Assert.Contains("level 2: win rate 0 % is below 100 %", errors);
        Assert.DoesNotContain("level 1: win rate", errors);

        var csv = File.ReadAllLines(Path.Combine(outDir, "bot-report.csv"));
        // A header and one row for each of the two levels played; the missing level 3 gets no row.
        Assert.Equal(3, csv.Length);
        // The fields begin with level, moves, runs, wins and losses, then two zero counts and the
        // win rate as a fraction. Level 1 won 3 of 3, hence 1; level 2 below lost 3 of 3, hence 0.
        Assert.StartsWith("1,10,3,3,0,0,0,1,", csv[1]);
        Assert.StartsWith("2,1,3,0,3,0,0,0,", csv[2]);
        // A header and one row per game: 1 + 2 levels × 3 runs = 7.
        Assert.Equal(7, File.ReadAllLines(Path.Combine(outDir, "bot-runs.csv")).Length);

        var md = File.ReadAllText(Path.Combine(outDir, "bot-report.md"));
        Assert.Contains("| 1 | 10 | 100 % | 3/3 |", md);
        Assert.Contains("Never won: levels 2.", md);
        Assert.Contains("No level file, so not played: 3.", md);

        var png = File.ReadAllBytes(Path.Combine(outDir, "win-rate.png"));
        Assert.True(png.Length > 1000);
        // These are the first four bytes of the PNG signature, so a large file in some other
        // format would not pass on its size alone.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }
}

public class ListTests
{
    /// <summary>
    /// The second case is written out of order and comes back ascending; the third shows that
    /// blanks around a number are allowed.
    /// </summary>
    [Theory]
    [InlineData("1-3", new[] { 1, 2, 3 })]
    [InlineData("3,1-2,999", new[] { 1, 2, 3, 999 })]
    [InlineData(" 7 ", new[] { 7 })]
    public void Level_lists_read_ranges_and_single_levels(string text, int[] expected)
        => Assert.Equal(expected, LevelList.Parse(text));

    /// <summary>
    /// Levels start at 1, a range may not run downwards, and a list must hold at least one number.
    /// Assert.Throws wants exactly FormatException, so a derived type would fail here.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("3-1")]
    [InlineData("a-b")]
    [InlineData(",")]
    public void Bad_level_lists_are_refused(string text)
        => Assert.Throws<FormatException>(() => LevelList.Parse(text));

    /// <summary>
    /// The input is unsorted on purpose. Three neighbours or more become a range, as 1-3 does,
    /// while the pair 7, 8 stays two numbers.
    /// </summary>
    [Fact]
    public void Level_lists_are_described_as_ranges()
        => Assert.Equal("1-3, 5, 7, 8, 999", LevelList.Describe(new[] { 8, 1, 2, 3, 5, 7, 999 }));

    /// <summary>
    /// A bare 90 is divided by 100, but a bare 1 stays 1.0 and so means every game, not one in a
    /// hundred.
    /// </summary>
    [Theory]
    [InlineData("0.9", 0.9)]
    [InlineData("90%", 0.9)]
    [InlineData("90", 0.9)]
    [InlineData("1", 1.0)]
    public void Rates_are_fractions_or_percentages(string text, double expected)
        => Assert.Equal(expected, Options.Rate(text), 6);

    [Fact]
    public void The_median_takes_the_middle_or_the_mean_of_the_two_middles()
    {
        Assert.Equal(3, LevelSummary.Median(new double[] { 5, 1, 3 }));
        // Sorted, the middles are 2 and 3, which give 2.5. The empty list on the next line gives 0
        // instead of throwing, which matters for a level with no wins.
        Assert.Equal(2.5, LevelSummary.Median(new double[] { 4, 1, 3, 2 }));
        Assert.Equal(0, LevelSummary.Median(Array.Empty<double>()));
    }

    [Fact]
    public void A_summary_counts_outcomes_and_stars_of_the_wins()
    {
        // Fills in the fields that do not matter here, so each game below reads as outcome, moves
        // used, score and stars.
        GameResult G(Outcome o, int used, int score, int stars) => new(4, 0, 0, o, 20, used, score, stars, used, 0, 30, null);
        var s = LevelSummary.Of(4, new List<GameResult>
        {
            G(Outcome.Won, 10, 5000, 3), G(Outcome.Won, 14, 3000, 1), G(Outcome.Won, 12, 900, 0),
            G(Outcome.Lost, 20, 1000, 0), G(Outcome.Stalled, 5, 0, 0),
        });
        Assert.Equal((5, 3, 1, 1, 0), (s.runs, s.wins, s.losses, s.stalls, s.failures));
        Assert.Equal(0.6, s.winRate, 6);
        Assert.Equal(12, s.medianMovesWon);
        // The index is the number of stars and only wins are counted: one win without a star, one
        // with one, none with two, one with three. The lost game's 0 stars would otherwise make
        // the first entry 2.
        Assert.Equal(new[] { 1, 1, 0, 1 }, s.stars);
        // The lost game does count: 900, 1000, 3000 and 5000 have the middles 1000 and 3000, hence
        // 2000. With the stalled game's 0 the median would be 1000.
        Assert.Equal(2000, s.medianScore);   // the stalled game is left out
    }
}
