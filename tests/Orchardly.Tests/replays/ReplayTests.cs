/*
 * Tests the life of a replay: recorded while a level is played, written to a file, parsed, and
 * played back to the same score and board. Record and the level 1 test drive the real interface
 * with keys and the pointer, and PlayBack runs the result in a fresh host with another seed. The
 * rest cover the files: how many are kept, writes through the background queue, leftover temporary
 * files and refused input. Recorded moves carry frame numbers, so the helpers advance the game
 * frame by frame and wait on conditions through Until.
 */
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

/// <summary>Replays: recording a level as it is played, the file, and playing it back to the same end.</summary>
public class ReplayTests
{
    const int LevelNumber = 30; // every in-play booster is on the bar from level 25

    // Random cookies all over, a few moves and a score out of reach: the level is lost, bought
    // five more moves for, and lost again, with hints (and any dead-board recovery) on.
    static LevelText Level() => new LevelText("######", "######", "######", "######", "######", "######")
        .Prop("moves", 4).Prop("target_1", "1,1000000").Prop("cookies", "1,1,1,1,1,0");

    /// <summary>
    /// One frame follows each press so that the game handles the key before the next one comes.
    /// </summary>
    static void Key(HeadlessHost host, NavKey key)
    {
        host.navigation.Press(key);
        host.Frame();
    }

    // Frames of 1/60 s, as the desktop runs, until the condition holds.
    static void Until(HeadlessHost host, Func<bool> done, int limit = 60 * 120)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. The
        // default limit is 60 * 120 = 7200 frames, and longer games pass a higher one.
        for (int n = 0; !done(); n++)
        {
            if (n > limit) throw new TimeoutException($"not reached within two minutes of frames (moves {Board.Find()?.moveLeft}, state {Board.Find()?.state}, lock {Board.Find()?.lockSwap}, top {Popup.Topmost()?.name})");
            host.Frame();
        }
    }

    /// <summary>
    /// A move is made only when the board waits for the player, nothing on it is still moving and
    /// no popup lies on top to take the input.
    /// </summary>
    static bool Ready(Board board) => board.WaitingForPlayer && board.Quiet && Popup.Topmost() == null;

    /// <summary>
    /// Makes a swap as a keyboard player would: bring the focus onto the board, walk the cursor to
    /// the piece by rows and then by columns, pick it and press the direction. It records two
    /// moves, a pick and a swap.
    /// </summary>
    static void KeySwap(HeadlessHost host, Board board, (int row, int column, SWAP_DIRECTION direction) move)
    {
        var focus = KeyboardFocus.instance!;
        var cursor = board.GetComponent<BoardCursor>()!;
        if (!focus.keyboardMode) Key(host, NavKey.Up);
        while (!focus.onScreen) Key(host, NavKey.Next);
        while (cursor.row != move.row) Key(host, cursor.row < move.row ? NavKey.Down : NavKey.Up);
        while (cursor.column != move.column) Key(host, cursor.column < move.column ? NavKey.Right : NavKey.Left);
        // Confirm picks the piece under the cursor; the arrow that follows is then the direction
        // of the swap and no longer moves the cursor.
        Key(host, NavKey.Confirm);
        Key(host, move.direction switch
        {
            SWAP_DIRECTION.TOP => NavKey.Up, SWAP_DIRECTION.BOTTOM => NavKey.Down, SWAP_DIRECTION.LEFT => NavKey.Left, _ => NavKey.Right,
        });
    }

    /// <summary>
    /// Does the same swap by dragging. The pointer hides the keyboard focus, so the next KeySwap
    /// has to bring it back first.
    /// </summary>
    static void PointerSwap(HeadlessHost host, Board board, (int row, int column, SWAP_DIRECTION direction) move)
    {
        Game.Drag(host, board, move.row, move.column, move.direction);
        host.Frames(3);
    }

    /// <summary>Plays the level with keys, the pointer, a booster and five bought moves, in 1/60 s frames, until it is lost twice.</summary>
    internal static (string json, string file, ReplayEnd end) Record(ulong seed)
    {
        // The game is played in four stages: two swaps, the row booster, two more swaps that use
        // up the four moves, then five swaps on the bought moves. The caller gets the recording as
        // JSON, the text of the file written for it, and the recorded end.
        using var host = Game.NewHost(seed);
        // Opened as the map opens it, and run in 1/60 s frames from the first: the frames a replay counts.
        Configure.instance.showHint = true;
        host.resources.AddText("Levels/" + LevelNumber, Level().ToString());
        OrchardlyGame.Play(host, LevelNumber);
        var board = Board.Find()!;
        var recorder = board.GetComponent<ReplayRecorder>()!;
        // Keys and pointer take turns, so both ways of playing end up in one recording.
        bool byKeys = true;
        void Play()
        {
            // The hint search supplies the move. It may find none while the board is being
            // recovered, so the wait covers both conditions.
            Until(host, () => Ready(board) && SwapScript.FindMove(board) != null);
            var move = SwapScript.FindMove(board)!.Value;
            if (byKeys) KeySwap(host, board, move);
            else PointerSwap(host, board, move);
            byKeys = !byKeys;
            // Waits until the swap has taken hold. Without this the next Ready could be true for
            // the board as it was before the swap, and a second move would be made too early.
            Until(host, () => board.lockSwap || board.moveLeft == 0);
        }

        Play();
        // The second swap is the pointer's, so the keyboard focus has to be woken again before the
        // booster bar can be reached.
        Play();
        // The row booster, armed from the bar and aimed with the cursor.
        Until(host, () => Ready(board));
        var focus = KeyboardFocus.instance!;
        if (!focus.keyboardMode) Key(host, NavKey.Next);
        while (focus.focused?.name != "RowBooster") Key(host, NavKey.Next);
        Key(host, NavKey.Confirm);
        Until(host, () => board.booster == BOOSTER_TYPE.ROW_BREAKER);
        // After arming, the focus is expected on the board, so the next Confirm aims the booster
        // at the cursor's cell and is recorded as a touch.
        host.Frame();
        Assert.True(focus.onScreen);
        Key(host, NavKey.Confirm);
        Until(host, () => board.lockSwap);
        Play();
        // The fourth swap spends the last move; the booster in between cost none.
        Play();

        Until(host, () => Popup.IsOpen("LosePopup(Clone)"));
        // The last swap was the pointer's, which hid the focus: the first key shows it again.
        Key(host, NavKey.Confirm);
        Until(host, () => focus.focused?.name == "Exit");
        Key(host, NavKey.Next); // "+5 Moves"
        Assert.Equal("Keep", focus.focused?.name);
        Key(host, NavKey.Confirm);
        // Buying has finished only when the five moves are there and the popup is gone; playing
        // before that would meet a locked board.
        Until(host, () => board.moveLeft == 5 && Ready(board));
        for (int n = 0; n < 5; n++) Play();
        Until(host, () => Popup.IsOpen("LosePopup(Clone)"));
        host.Frames(2);

        var kinds = recorder.Recording.moves.Select(m => m.kind).ToList();
        Assert.Contains(ReplayMoveKind.Booster, kinds);
        Assert.Contains(ReplayMoveKind.Touch, kinds);
        Assert.Contains(ReplayMoveKind.Keep, kinds);
        // Four swaps from the level's own moves and five from the bought ones.
        Assert.Equal(9, kinds.Count(k => k == ReplayMoveKind.Swap));
        var end = recorder.Recording.end!;
        Assert.Equal("lost", end.result);
        // The end was taken after the last recorded move, so it describes the second loss and not
        // the first.
        Assert.Equal(recorder.Recording.moves.Count, end.afterMoves);
        return (recorder.Recording.ToJson(), File.ReadAllText(recorder.FilePath!), end);
    }

    /// <summary>
    /// Starts a replay on a host that hasn't been set up yet and runs it to its end. The level text
    /// goes in first because Begin looks the level up and refuses a replay whose level is missing.
    /// </summary>
    internal static ReplayPlayer PlayBack(HeadlessHost host, Replay replay)
    {
        host.resources.AddText("Levels/" + LevelNumber, Level().ToString());
        OrchardlyGame.Install(host);
        ReplayPlayer.Begin(host, replay);
        var player = ReplayPlayer.Find()!;
        var board = Board.Find()!;
        // The player being done with its moves isn't enough: the last turn must also have played
        // out, to a lost level or a board at rest, before scores are compared. The limit is 36000
        // frames, since a playback runs the whole game in one wait.
        Until(host, () => player.Finished && (Popup.IsOpen("LosePopup(Clone)") || board.Quiet), 60 * 600);
        return player;
    }

    [Fact]
    public void A_recorded_game_played_back_ends_with_the_same_score_and_board()
    {
        var (json, file, end) = Record(seed: 11);
        Assert.Equal(json, file); // the file in the data folder is the recording

        // Another seed: the replay brings its own random state.
        using var host = new HeadlessHost(seed: 999);
        var player = PlayBack(host, Replay.Parse(json));
        var check = player.check!;
        Assert.True(check.Matches, check.Summary());
        Assert.Equal(end.score, check.actual.score);
        Assert.Equal(end.board, check.actual.board);
        Assert.Equal(end.score, Board.Find()!.score);
        Assert.True(end.score > 0);
        // All recorded moves were carried out, so the match isn't owed to a playback that stopped
        // early.
        Assert.Equal(player.replay.moves.Count, player.Played);
    }

    [Fact]
    public void Level_1_played_with_the_keys_through_its_tutorial_plays_back_to_the_same_score_and_board()
    {
        string json;
        ReplayEnd end;
        using (var host = Game.NewHost(seed: 41))
        {
            // A new player's first level, in 1/60 s frames from its start: the tutorial runs.
            OrchardlyGame.Play(host, 1);
            var board = Board.Find()!;
            var recorder = board.GetComponent<ReplayRecorder>()!;
            var focus = KeyboardFocus.instance!;
            var cursor = board.GetComponent<BoardCursor>()!;
            // Each tutorial step is awaited by its object being active, followed by 30 frames, so
            // that keys aren't pressed while the step is still appearing.
            Until(host, () => GameObject.Find("Level 1 Step 1") is { activeInHierarchy: true });
            host.Frames(30);
            Key(host, NavKey.Confirm); // shows the focus: on "Next"
            Assert.Equal("Next", focus.focused?.name);
            Key(host, NavKey.Confirm);
            // An active step isn't enough here, because the swap needs the cursor to accept keys
            // as well.
            Until(host, () => GameObject.Find("Level 1 Step 2") is { activeInHierarchy: true } && cursor.TakesKeys);
            host.Frames(30);
            // The cursor waits on the taught piece: Enter and down make the taught swap.
            Assert.Equal((0, 5), (cursor.row, cursor.column));
            Key(host, NavKey.Confirm);
            Key(host, NavKey.Down);
            Until(host, () => GameObject.Find("Level 1 Step 3") is { activeInHierarchy: true } && Ready(board));
            host.Frames(30);
            Assert.Equal("Skip", focus.focused?.name); // "Play on"
            Key(host, NavKey.Confirm);
            Until(host, () => Help.Active == null);
            // The rest of the level on hints, with the keys.
            while (!Popup.IsOpen("WinPopup(Clone)") && !Popup.IsOpen("LosePopup(Clone)"))
            {
                // Three things can end this wait: a move to make, a win or a loss. The last turn
                // may bring the popup without another free moment on the board, so waiting for a
                // move alone would run into the limit.
                Until(host, () => (Ready(board) && SwapScript.FindMove(board) != null) || Popup.IsOpen("WinPopup(Clone)") || Popup.IsOpen("LosePopup(Clone)"), 60 * 600);
                // Not ready means that a popup ended the wait, so there is no move left to look
                // for.
                if (!Ready(board)) break;
                KeySwap(host, board, SwapScript.FindMove(board)!.Value);
                Until(host, () => board.lockSwap || board.moveLeft == 0);
            }
            // A popup may open before the result is settled, so the end is read only once the
            // board no longer counts as playing.
            Until(host, () => ReplayEnd.ResultOf(board) != "playing", 60 * 600);
            host.Frames(2);
            var kinds = recorder.Recording.moves.Select(m => m.kind).ToList();
            Assert.Equal(ReplayMoveKind.TutorialNext, kinds[0]);
            // Exactly one skip: the last step's button is recorded as a skip, while the first
            // step's button is a tutorial_next.
            Assert.Equal(1, kinds.Count(k => k == ReplayMoveKind.TutorialSkip));
            json = recorder.Recording.ToJson();
            end = recorder.Recording.end!;
            Assert.Equal(board.score, end.score);
            Assert.Contains("\"tutorial_next\"", json);
        }

        // A host with another seed and no earlier state, so the playback depends on the recording
        // alone.
        using var again = new HeadlessHost(seed: 5);
        OrchardlyGame.Install(again);
        ReplayPlayer.Begin(again, Replay.Parse(json));
        var player = ReplayPlayer.Find()!;
        var played = Board.Find()!;
        Until(again, () => player.Finished && (Popup.IsOpen("WinPopup(Clone)") || Popup.IsOpen("LosePopup(Clone)")), 60 * 600);
        Assert.True(player.check!.Matches, player.check.Summary());
        Assert.Equal(end.score, played.score);
        // The board is also described afresh from the scene, apart from the comparison the player
        // made itself.
        Assert.Equal(end.board, Replay.Describe(played));
        Assert.Empty(player.Problems);
        // The steps went as they did: the last one's button ended the tutorial here too.
        Assert.Null(Help.Active);
        Assert.Equal(0, Help.instance!.step);
    }

    /// <summary>
    /// Only the recorded end is altered, not the moves, so the playback runs as usual and the score
    /// comparison is what has to fail.
    /// </summary>
    [Fact]
    public void A_playback_that_leaves_its_recording_says_where()
    {
        var (json, _, _) = Record(seed: 12);
        var root = JsonNode.Parse(json)!.AsObject();
        // The recorded end moved on: the score no longer agrees.
        root["end"]!["score"] = root["end"]!["score"]!.GetValue<int>() + 10;
        using var host = new HeadlessHost(seed: 1);
        var check = PlayBack(host, Replay.Parse(root.ToJsonString())).check!;
        Assert.False(check.Matches);
        Assert.Contains(check.differences, d => d.StartsWith("score "));
    }

    /// <summary>
    /// A level left while pieces are still falling has no settled board to compare with. The
    /// recorded end therefore goes back to the last rest, and afterMoves tells how many of the
    /// moves lead up to it.
    /// </summary>
    [Fact]
    public void Left_in_the_middle_of_a_turn_the_replay_ends_on_the_board_at_rest_before_that_turns_swap()
    {
        string file;
        string[] before = Array.Empty<string>();
        int score = -1;
        using (var host = Game.NewHost(seed: 31))
        {
            Configure.instance.showHint = true;
            // Twenty moves instead of four, so the level can't be over when the third swap is
            // made.
            host.resources.AddText("Levels/" + LevelNumber, Level().Prop("moves", 20).ToString());
            OrchardlyGame.Play(host, LevelNumber);
            var board = Board.Find()!;
            for (int n = 0; n < 3; n++)
            {
                Until(host, () => Ready(board) && SwapScript.FindMove(board) != null);
                // The board and score are taken while at rest, just before the third swap; the
                // replay's end has to equal them.
                if (n == 2)
                {
                    before = Replay.Describe(board);
                    score = board.score;
                }
                KeySwap(host, board, SwapScript.FindMove(board)!.Value);
            }
            Assert.True(board.lockSwap); // the third turn is under way
            // Leaving the scene is what writes the file; the test makes no call to Write.
            host.scenes.LoadScene(MapSceneBuilder.Name); // the level is left
            host.Frame();
            file = Directory.GetFiles(Path.Combine(host.dataPath, ReplayRecorder.Folder), "level-*.json").Single();
            file = File.ReadAllText(file);
        }
        var replay = Replay.Parse(file);
        Assert.Equal(6, replay.moves.Count); // three picks, three swaps
        // Two full turns give pick, swap, pick, swap, and the third pick makes five. A pick leaves
        // the board as it is, so only the last swap lies beyond the recorded end.
        Assert.Equal(5, replay.end!.afterMoves); // the board as the last swap found it
        Assert.Equal(before, replay.end.board);
        Assert.Equal(score, replay.end.score);

        using var again = new HeadlessHost(seed: 2);
        // The level must be given with the same twenty moves, as the playback has to start from
        // the level that was recorded.
        again.resources.AddText("Levels/" + LevelNumber, Level().Prop("moves", 20).ToString());
        OrchardlyGame.Install(again);
        ReplayPlayer.Begin(again, replay);
        var player = ReplayPlayer.Find()!;
        Until(again, () => player.Finished && Board.Find()!.Quiet);
        Assert.True(player.check!.Matches, player.check.Summary());
    }

    [Fact]
    public void The_newest_hundred_replays_are_kept()
    {
        using var host = Game.NewHost();
        var folder = Path.Combine(host.dataPath, ReplayRecorder.Folder);
        Directory.CreateDirectory(folder);
        // Fills the folder to the limit, so that the one replay written below has to push one file
        // out. The write times rise a minute at a time, which makes n = 0 the oldest; its name
        // also sorts first.
        for (int n = 0; n < ReplayRecorder.Kept; n++)
        {
            var old = Path.Combine(folder, $"level-1-2020010{n % 9 + 1}-0000{n:00}.json");
            File.WriteAllText(old, "{}");
            File.SetLastWriteTimeUtc(old, new DateTime(2020, 1, 1).AddMinutes(n));
        }
        var board = Game.PlayLevel(host, Level(), LevelNumber);
        var recorder = board.GetComponent<ReplayRecorder>()!;
        // The new file counts towards the limit itself, so the total stays at Kept and doesn't
        // become one more.
        recorder.Write();
        var files = Directory.GetFiles(folder, "level-*.json");
        Assert.Equal(ReplayRecorder.Kept, files.Length);
        Assert.Contains(recorder.FilePath, files);
        Assert.DoesNotContain(Path.Combine(folder, "level-1-20200101-000000.json"), files); // the oldest went
    }

    [Fact]
    public void Replays_written_off_the_games_thread_land_in_order_whole_and_as_recorded_when_written()
    {
        var data = Directory.CreateTempSubdirectory("orchardly-replays-").FullName;
        try
        {
            string first, last, path;
            using (var host = new HeadlessHost(5, dataPath: data))
            {
                OrchardlyGame.Install(host);
                Services.Create();
                // Replaces the host's background worker with a queue, so writes are handed over
                // and may finish after the call returns.
                host.background = new QueuedWork();
                var board = Game.PlayLevel(host, Level(), LevelNumber);
                var recorder = board.GetComponent<ReplayRecorder>()!;
                recorder.Write();
                // Taken right after the first write, to show below that the recording really
                // changed between the first write and the last.
                first = recorder.Recording.ToJson();
                // The game goes on while the file is written: a move, and twenty more writes of it.
                var move = SwapScript.FindMove(board)!.Value;
                Game.Drag(host, board, move.Item1, move.Item2, move.Item3);
                Game.Settle(host, board);
                for (int k = 0; k < 20; k++) recorder.WriteAgain();
                last = recorder.Recording.ToJson();
                Assert.NotEqual(first, last);
                // Flush has to come before the file is read, or some of the queued writes might
                // still be waiting.
                host.background.Flush(host.log);
                path = recorder.FilePath!;
                Assert.Equal(last, File.ReadAllText(path));
            }
            // All the writes of one recorder go to the same path, and no temporary file is left
            // next to it.
            Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayRecorder.Folder)));
            Assert.Contains("levelDigest\": \"" + Replay.Digest(Level().ToString()), File.ReadAllText(path));

            // The copy handed to the writer is the recording at that moment.
            var replay = Replay.Parse(first);
            var copy = replay.Copy();
            // Both the list of moves and the array of boosters are changed in the source. The copy
            // must hold its own of each, or the game playing on would alter a replay while it is
            // being written.
            replay.moves.Add(ReplayMove.Pick(1, 1));
            replay.boosters[0] = 99;
            Assert.Equal(first, copy.ToJson());
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_replay_that_can_not_be_written_off_the_games_thread_is_a_warning_in_the_log()
    {
        var data = Directory.CreateTempSubdirectory("orchardly-replays-").FullName;
        try
        {
            // A file where the folder should be.
            File.WriteAllText(Path.Combine(data, ReplayRecorder.Folder), "");
            using var host = new HeadlessHost(5, dataPath: data);
            OrchardlyGame.Install(host);
            Services.Create();
            host.background = new QueuedWork();
            var board = Game.PlayLevel(host, Level(), LevelNumber);
            board.GetComponent<ReplayRecorder>()!.Write();
            // The failure happens in the queued work, and flushing with the log is what brings it
            // out as a warning.
            host.background.Flush(host.log);
            Assert.True(host.log.Contains("the replay could not be written", LogChannel.Warning));
            host.Frames(3);
            // The level is still waiting for a swap, so a failed write costs the recording but
            // doesn't stop the game.
            Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Temporary_files_of_replay_writes_cut_short_are_removed_and_only_those()
    {
        using var host = Game.NewHost();
        var folder = Path.Combine(host.dataPath, ReplayRecorder.Folder);
        Directory.CreateDirectory(folder);
        // Ages are counted from the host's clock, in UTC to match SetLastWriteTimeUtc; the host's
        // time need not be that of the machine.
        var now = host.Now.ToUniversalTime();
        var elsewhere = Path.Combine(host.dataPath, "kept.txt");
        File.WriteAllText(elsewhere, "not the game's");
        // The text is cut off in the middle of the JSON, as an interrupted write would leave it. A
        // link gets no age of its own here; its target is aged separately below.
        string Make(string name, TimeSpan age, bool link = false)
        {
            var path = Path.Combine(folder, name);
            if (link) File.CreateSymbolicLink(path, elsewhere);
            else File.WriteAllText(path, "{\"game\": \"Orch");
            if (!link) File.SetLastWriteTimeUtc(path, now - age);
            return path;
        }
        var stale = Make("level-4-20261101-101010.json.tmp", TimeSpan.FromDays(30));
        // Eleven minutes is old enough to be removed and five seconds is not, so the age limit
        // lies between the two. The name also carries a trailing -2, which must still count as a
        // replay's.
        var staleToo = Make("level-12-20261222-235959-2.json.tmp", TimeSpan.FromMinutes(11));
        var fresh = Make("level-5-20261223-115959.json.tmp", TimeSpan.FromSeconds(5)); // another game writing now
        // Old and ending in .json.tmp, but without a replay's name, so it has to stay.
        var notOurs = Make("notes.json.tmp", TimeSpan.FromDays(30));
        var link = Make("level-6-20261101-101010.json.tmp", TimeSpan.Zero, link: true);
        // The link's target is made old, so age can't be the reason the link is kept.
        File.SetLastWriteTimeUtc(elsewhere, now - TimeSpan.FromDays(30));

        var board = Game.PlayLevel(host, Level(), LevelNumber);
        board.GetComponent<ReplayRecorder>()!.Write();

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleToo));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(notOurs));
        // LinkTarget is read because File.Exists would follow the link; a value here means that
        // the link itself is still in place.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void Every_kind_of_move_is_written_as_the_json_writer_writes_it_one_a_line()
    {
        // Covers each kind, with and without a cell, a large frame number and a booster value that
        // has no name in the game. The expected lines are built with JsonArray, so the writer is
        // compared with the JSON library's own output.
        var replay = new Replay { level = 7 };
        var moves = new[]
        {
            ReplayMove.Pick(2, 3) with { frame = 120 },
            ReplayMove.Swap(8, 0, SWAP_DIRECTION.TOP) with { frame = 121 },
            ReplayMove.Booster(BOOSTER_TYPE.RAINBOW_BREAKER) with { frame = 122 },
            ReplayMove.Booster((BOOSTER_TYPE)12345) with { frame = 123 },
            ReplayMove.Touch(1, 1) with { frame = 5_000_000 },
            ReplayMove.Keep() with { frame = 5_000_001 },
            ReplayMove.TutorialNext() with { frame = 5_000_002 },
            ReplayMove.TutorialSkip() with { frame = 5_000_003 },
        };
        replay.moves.AddRange(moves);
        foreach (var d in new[] { SWAP_DIRECTION.BOTTOM, SWAP_DIRECTION.LEFT, SWAP_DIRECTION.RIGHT }) replay.moves.Add(ReplayMove.Swap(1, 2, d) with { frame = 5_000_004 });
        var expected = replay.moves.Select(m =>
        {
            var entry = new JsonArray(m.frame, Replay.KindName(m.kind));
            // The entries depend on the kind: a pick at row 2, column 3 in frame 120 gives
            // [120,"pick",2,3], a swap adds its direction, and a keep has only the frame and the
            // name.
            if (m.HasCell) { entry.Add(m.row); entry.Add(m.column); }
            if (m.kind == ReplayMoveKind.Swap) entry.Add(Replay.DirectionName(m.direction));
            if (m.kind == ReplayMoveKind.Booster) entry.Add(Replay.BoosterName(m.booster));
            return "    " + entry.ToJsonString();
        });
        var json = replay.ToJson();
        // Each move stands on its own line, indented by four spaces, with a comma at the end of
        // all but the last.
        Assert.Contains("\"moves\": [\n" + string.Join(",\n", expected) + "\n  ]", json);
        // The file reads back to the same moves (a booster the game does not know is refused, as before).
        replay.moves.RemoveAt(3);
        Assert.Equal(replay.moves, Replay.Parse(replay.ToJson()).moves);
    }

    /// <summary>
    /// The smallest useful recording: a level, a seed that isn't all zeros, and a pick followed by
    /// its swap in rising frames. Other tests change one thing in it, so it must itself parse
    /// without complaint.
    /// </summary>
    static string Valid() => new Replay
    {
        level = 3,
        seed = (1, 2, 3, 4),
        moves = { ReplayMove.Pick(2, 3) with { frame = 120 }, ReplayMove.Swap(2, 3, SWAP_DIRECTION.RIGHT) with { frame = 121 } },
    }.ToJson();

    /// <summary>
    /// Applies one change to the valid replay and returns the text without the writer's spaces.
    /// Replacements made on its result therefore look for "row":1, while those made on Valid() need
    /// a space after the colon.
    /// </summary>
    static string With(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(Valid())!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Pairs a text with a part of the message it must produce. Duplicate names and lone surrogates
    /// are put in as raw text, because a JsonObject can't hold the same name twice and the escapes
    /// have to reach the parser as written. Where a message gives a range, it follows from the
    /// replay itself: afterMoves may be at most 2 because the valid replay has two moves.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "", "broken JSON" },
        { "[1, 2]", "not a JSON object" },
        { "{\"game\": \"Orchardly\", \"format\": 1, \"level\": 3", "broken JSON" },
        { "{\"game\": \"Orchardly\", \"game\": \"Orchardly\"}", "Duplicate property 'game'" },
        { "{\"game\":\"\\ud800\"}", "lone UTF-16 surrogate" },
        { Valid().Replace("\"recorded\": \"\"", "\"recorded\": \"a\\udc00\""), "lone UTF-16 surrogate" },
        { Valid().Replace("\"seed\"", "\"\\ud83c\": 1, \"seed\""), "lone UTF-16 surrogate" },
        { With(r => r["boosters"] = JsonNode.Parse("{\"row\": 1}")).Replace("\"row\":1", "\"row\":1,\"row\":2"), "Duplicate property 'row'" },
        { With(r => r["moves"] = new JsonArray(null, new JsonArray(4, "keep"))), "\"moves[0]\" must be a list" },
        { With(r => r["game"] = "Candies"), "\"game\" is not \"Orchardly\"" },
        { With(r => r["format"] = 7), "\"format\" is 7" },
        { With(r => r["level"] = "3"), "\"level\" must be a whole number" },
        { With(r => r["level"] = 0), "\"level\" is 0; it must be from 1" },
        { With(r => r["level"] = 2.5), "\"level\" must be a whole number" },
        { With(r => r["seed"] = "00ff"), "\"seed\" must be 32 hexadecimal digits" },
        { With(r => r["seed"] = new string('0', 32)), "\"seed\" can not be all zeros" },
        { With(r => r["seed"] = "../../etc/passwd000000000000000000"), "\"seed\" must be 32 hexadecimal digits" },
        { With(r => r.Remove("moves")), "\"moves\" must be a list" },
        { With(r => r["moves"] = new JsonArray(new JsonArray(5, "jump", 1, 1))), "\"moves[0][1]\" is \"jump\"" },
        { With(r => r["moves"] = new JsonArray(new JsonArray(5, "swap", 1, 1, "sideways"))), "\"moves[0][4]\" is \"sideways\"" },
        { With(r => r["moves"] = new JsonArray(new JsonArray(5, "swap", 1, 1))), "\"moves[0]\" a swap has 5 entries, not 4" },
        { With(r => r["moves"] = new JsonArray(new JsonArray(5, "pick", -1, 1))), "\"moves[0][2]\" is -1; it must be from 0 to 99" },
        { With(r => r["moves"] = new JsonArray(new JsonArray(9, "pick", 1, 1), new JsonArray(4, "pick", 1, 1))), "\"moves[1]\" frame 4 comes before" },
        { With(r => r["moves"] = new JsonArray(new JsonArray(-3, "keep"))), "\"moves[0][0]\" is -3" },
        { With(r => r["moves"] = new JsonArray(new JsonArray(3, "booster", "hammer"))), "\"moves[0][2]\" is \"hammer\"" },
        { With(r => r["moves"] = new JsonArray(new JsonArray(3, "tutorial_next", 1))), "\"moves[0]\" a tutorial_next has 2 entries, not 3" },
        { With(r => r["begin"] = new JsonArray("free_lives")), "\"begin\" names \"free_lives\"" },
        { With(r => r["boosters"] = new JsonObject { ["laser"] = 1 }), "\"boosters\" names \"laser\"" },
        { With(r => r["end"] = new JsonObject { ["afterMoves"] = 9 }), "\"end.afterMoves\" is 9; it must be from 0 to 2" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_file_that_is_not_a_replay_is_refused_with_one_line_that_says_why(string text, string why)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse(text, "bug.json"));
        // The name given to Parse has to open the message, so that a player with several files can
        // tell which one was refused.
        Assert.StartsWith("bug.json: ", e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_damaged_replay_is_refused_as_a_replay_never_with_another_failure()
    {
        // A recording with every kind of move and an end, cut and scrambled a byte at a time.
        var replay = Replay.Parse(Valid());
        // Frames must not go backwards from one move to the next, so the added moves continue
        // upwards from 121.
        replay.moves.Add(ReplayMove.Booster(BOOSTER_TYPE.OVEN_BREAKER) with { frame = 130 });
        replay.moves.Add(ReplayMove.Touch(1, 1) with { frame = 140 });
        replay.moves.Add(ReplayMove.Keep() with { frame = 150 });
        replay.moves.Add(ReplayMove.TutorialNext() with { frame = 160 });
        replay.moves.Add(ReplayMove.TutorialSkip() with { frame = 170 });
        replay.end = new ReplayEnd(2, 125, "playing", 40, 0, 3, new[] { 1, 0, 0, 0 }, new[] { "3 7 .", "11w1 15c1 19" });
        var text = replay.ToJson();
        // A fixed seed makes the 3000 damaged texts the same in each run, so a failure can be
        // repeated.
        var random = new GameRandom(5);
        // These are characters that JSON gives a meaning to, including the letters of true, false
        // and null. Damage made of them often stays close to valid JSON and gets past the first
        // checks.
        const string Bytes = "{}[]\",:0123456789-.eE truefalsn";
        for (int n = 0; n < 3000; n++)
        {
            var chars = text.ToCharArray();
            int edits = random.Range(1, 4);
            for (int k = 0; k < edits; k++) chars[random.Range(0, chars.Length)] = Bytes[random.Range(0, Bytes.Length)];
            var damaged = new string(chars);
            // Every third text is also cut at a random place, possibly down to nothing.
            if (n % 3 == 0) damaged = damaged[..random.Range(0, damaged.Length)];
            // Some damage leaves a replay that still parses, and that is accepted. An exception of
            // another type isn't caught and fails the test.
            try { Replay.Parse(damaged); }
            catch (ReplayFormatException e) { Assert.DoesNotContain('\n', e.Message); }
        }
    }

    [Fact]
    public void A_replay_file_reads_back_as_it_was_written()
    {
        var replay = Replay.Parse(Valid());
        Assert.Equal(3, replay.level);
        Assert.Equal((1u, 2u, 3u, 4u), replay.seed);
        // Comparing the text as well covers the fields that aren't checked one by one above.
        Assert.Equal(Valid(), replay.ToJson());
    }

    [Fact]
    public void A_replay_of_a_level_the_game_lacks_or_of_a_cell_off_its_board_is_refused_before_anything_plays()
    {
        using var host = new HeadlessHost();
        OrchardlyGame.Install(host);
        // Parse accepts level 4321, since it only checks the number's form; whether the game has
        // the level is found out in Begin.
        var missing = Replay.Parse(With(r => r["level"] = 4321));
        Assert.Contains("which this game does not have", Assert.Throws<ReplayFormatException>(() => ReplayPlayer.Begin(host, missing)).Message);

        host.resources.AddText("Levels/" + LevelNumber, Level().ToString());
        var outside = Replay.Parse(With(r =>
        {
            r["level"] = LevelNumber;
            // The board's rows run from 0 to 5, so row 6 is the first one outside. It is within
            // the 0 to 99 that Parse allows, which leaves the check to Begin, where the level's
            // size is known.
            r["moves"] = new JsonArray(new JsonArray(3, "pick", 6, 0));
        }));
        Assert.Contains("outside level 30's board of 6 rows and 6 columns", Assert.Throws<ReplayFormatException>(() => ReplayPlayer.Begin(host, outside)).Message);
        // Both refusals came before a board was made, so a rejected replay leaves no half-started
        // level behind.
        Assert.Null(Board.Find());
    }
}
