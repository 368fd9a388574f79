/*
 * Exercises the replay and keyboard plan features from end to end on headless games. RecordLevel3
 * plays a real game and saves its recording; the replay tests feed that file, untouched or
 * altered, to the command line through Run and check the exit code and the printed text. Exit code
 * 0 means the playback matched, 1 that it differed and 2 that the file could not be used. The last
 * two tests check cursor routes on a board with holes and a key plan followed with growing delays.
 */
using System.Text.Json.Nodes;

namespace Orchardly.LevelTool.Tests;

/// <summary>The level tool's replay command (a replay as a bug report) and its keyboard-only plan.</summary>
public class ReplayAndKeysTests
{
    /// <summary>
    /// Level 3 of the game played by a new player with the pointer, in 1/60 s frames, until it
    /// ends: the swaps its tutorial teaches, the button of its last step, then the bot's swaps.
    /// The replay file and the final score.
    /// </summary>
    static (string file, int score, string result) RecordLevel3(string folder)
    {
        // The host seed and the bot's seed are both fixed, so each test that records level 3
        // starts from the same game.
        using var host = new HeadlessHost(17);
        OrchardlyGame.Install(host);
        OrchardlyGame.Play(host, 3);
        var board = Board.Find()!;
        var recorder = board.GetComponent<ReplayRecorder>()!;
        var random = new GameRandom(3);
        int width = LevelLoader.instance.column;
        // The cap of 54,000 passes is 15 minutes at 60 frames a second, and stops a game that
        // never ends from hanging the test. A pass that taps the button runs three frames but
        // counts as one.
        for (int frames = 0; GameRunner.Ended(board) == null && frames < 60 * 900; frames++)
        {
            var step = Help.Active?.current is { activeInHierarchy: true } shown ? shown : null;
            // A modal tutorial step is answered with its button before any swap is considered. The
            // continue makes the next pass look up the current step afresh.
            if (GameRunner.Ready(board) && step?.GetComponent<HelpPopup>()?.modal == true && step.FindPath("Speech/Skip") is { } button)
            {
                Tap(host, button);
                host.Frames(3);
                continue;
            }
            var taught = step?.GetComponent<HelpSpotlight>()?.swap;
            // A taught swap holds two cell numbers counted row by row, so on a board 9 columns
            // wide 22 is row 2, column 4. When no swap is taught the pattern fails on null and the
            // bot chooses.
            SwapOption? swap = taught is var (from, to)
                ? new SwapOption { a = board.GetNode(from / width, from % width)!, b = board.GetNode(to / width, to % width)! }
                : Bot.Choose(board, Policy.Greedy, random);
            if (GameRunner.Ready(board) && swap != null)
            {
                GameRunner.Drag(host, board, swap);
                continue;
            }
            host.Frame();
        }
        host.Frames(2);
        // Proves that the tap really reached the tutorial's button; without it the recording would
        // lack this kind of move and the playback test would cover less.
        Assert.Contains(recorder.Recording.moves, m => m.kind == ReplayMoveKind.TutorialSkip);
        var file = Path.Combine(folder, "level-3.json");
        File.WriteAllText(file, recorder.Recording.ToJson());
        return (file, board.score, recorder.Recording.end!.result);
    }

    static void Tap(HeadlessHost host, GameObject target)
    {
        // Canvas positions are measured from the centre with Y upwards, pointer positions from the
        // top left with Y downwards. On a 400 by 800 screen at scale 0.5, a target at (100, 100)
        // is pressed at (250, 350).
        float s = host.screenWidth / Canvas.Width;
        var at = new Vector2(host.screenWidth * 0.5f + target.position.X * s, host.screenHeight * 0.5f - target.position.Y * s);
        host.pointer.Press(at);
        host.pointer.Release(at);
    }

    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Cli.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_replay_file_played_back_prints_the_final_score_and_that_it_matches()
    {
        using var dir = new TempContent();
        var (file, score, result) = RecordLevel3(dir.root);
        // Rules out a recording cut off by the frame cap. Either a win or a loss will do, since
        // the expected line is built from the recorded result.
        Assert.NotEqual("playing", result);
        var (code, output, errors) = Run("replay", file);
        Assert.True(code == 0, output + errors);
        Assert.Contains($"final: {result}, score {score},", output);
        Assert.Contains("the board and score match the recording", output);
    }

    [Fact]
    public void A_replay_that_no_longer_plays_as_recorded_exits_1_and_says_what_differs()
    {
        using var dir = new TempContent();
        var (file, _, _) = RecordLevel3(dir.root);
        var root = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // One move a frame late: it meets the board the recording never had.
        var first = root["moves"]!.AsArray().First(m => m![1]!.GetValue<string>() == "swap")!.AsArray();
        // A move is stored as an array with its frame first and its kind second, so adding 1
        // delays the swap by one frame and leaves everything else as recorded.
        first[0] = first[0]!.GetValue<long>() + 1;
        File.WriteAllText(file, root.ToJsonString());
        var (code, output, _) = Run("replay", file);
        Assert.Equal(1, code);
        Assert.Contains("the playback differs from the recording", output);
    }

    [Fact]
    public void A_replay_of_a_level_whose_file_changed_is_flagged()
    {
        using var dir = new TempContent();
        var (file, _, _) = RecordLevel3(dir.root);
        // Only the warning is asserted, not the exit code, because the replaced board may well
        // make the playback differ too.
        dir.Level("3", new LevelText("#######", "#######", "#######", "#######", "#######", "#######", "#######", "#######", "#######").Prop("moves", 30).ToString());
        var (_, output, _) = Run("replay", file, "--content", dir.Content);
        Assert.Contains("warning: level 3's file has changed since the recording", output);
    }

    [Theory]
    [InlineData("not json at all", "not a replay (broken JSON")]
    [InlineData("{\"game\":\"\\ud800\"}", "lone UTF-16 surrogate")]
    [InlineData("{\"game\": \"Orchardly\", \"format\": 1, \"level\": 3, \"seed\": \"zz\", \"opened\": 1, \"moves\": []}", "\"seed\" must be 32 hexadecimal digits")]
    public void A_file_that_is_not_a_replay_exits_2_with_one_line(string text, string why)
    {
        using var dir = new TempContent();
        var file = Path.Combine(dir.root, "bad.json");
        File.WriteAllText(file, text);
        var (code, output, errors) = Run("replay", file);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Assert.Single fails on a stack trace or a second message, so the user gets exactly one
        // line, which names the file without its folder.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: bad.json: ", line);
        Assert.Contains(why, line);
        Assert.Equal(2, Run("replay", Path.Combine(dir.root, "missing.json")).code);
        Assert.Equal(2, Run("replay").code);
    }

    [Fact]
    public void The_cursor_route_goes_round_cells_without_floor()
    {
        using var host = new HeadlessHost(7);
        OrchardlyGame.Install(host);
        Services.Create();
        host.resources.AddText("Levels/5", new LevelText("###", ".#.", "###").ToString());
        OrchardlyGame.Play(host, 5);
        host.Frame();
        var board = Board.Find()!;
        // From the top left to the bottom right: one step down passes over the hole at (1, 0).
        var route = KeyPlan.Route(board, 0, 0, 2, 2);
        // Two steps right and one down make 3, because a step down in column 0 lands on row 2
        // directly. Going down the middle column, where (1, 1) has floor, would take 4.
        Assert.Equal(3, route.Count);
        var (r, c) = (0, 0);
        // Walks the route with the game's own cursor step, so the planner and the cursor must
        // agree on how holes are passed.
        foreach (var key in route) (r, c) = BoardCursor.Step(board, r, c, key);
        Assert.Equal((2, 2), (r, c));
        Assert.Empty(KeyPlan.Route(board, 1, 1, 1, 1));
    }

    [Fact]
    public void A_keyboard_only_plan_sent_late_plays_the_same_and_finishes_its_levels()
    {
        var plan = KeyPlan.Make(levels: 3, seed: 1, content: null);
        Assert.Null(plan.failure);
        Assert.Equal(3, plan.won);
        Assert.All(plan.keys, k => Assert.Contains(k.key, new[] { "Return", "Tab", "shift+Tab", "Up", "Down", "Left", "Right", "Escape" }));
        // Each key later than planned, by more and more, as a script over a busy machine sends them.
        Assert.Equal(4, KeyPlan.Follow(plan.keys, 1, null, lag: 0.05, lagAfterWait: 0.5));
        Assert.Equal(4, KeyPlan.Follow(plan.keys, 1, null, lag: 0.12, lagAfterWait: 1.5));
    }
}
