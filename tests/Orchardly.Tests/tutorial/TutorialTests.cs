/*
 * Plays the game on a headless host and checks the tutorial's overlays, its swap gate and the
 * hints. NewGame must come first, because it stores the highest opened level that decides whether
 * a tutorial runs; Play then opens a level, or Map opens the level map. Input goes through the
 * pointer or through SwapScript, and results are read from the board, from Help and from overlay
 * objects looked up by name. Those objects, GameData and Configure are reached through static
 * lookups, so each test makes its own host and disposes it at the end.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// The tutorial on the shipped levels, played through pointer events on the virtual clock: the
/// steps in their order, what ends them, the swap gate and the hints while they run, and the
/// touches their buttons take.
/// </summary>
public class TutorialTests
{
    // A fresh game whose highest opened level is `opened` (a new player is at level 1).
    static HeadlessHost NewGame(int opened, ulong seed = 3)
    {
        // The seed has a fixed default, so a test that passes none starts from the same random
        // seed on each run. The opened level is saved before anything is loaded, since the
        // tutorial depends on it.
        var host = Game.NewHost(seed);
        GameData.instance.SaveOpendedLevel(opened);
        return host;
    }

    // Opens a shipped level and runs until the goals popup has gone and the board takes input.
    static Board Play(HeadlessHost host, int level)
    {
        // Both conditions are needed: the board has to accept swaps and the goals popup has to be
        // gone, or a drag sent right away could be lost. The single frame comes first because the
        // result of Board.Find is used without a null check.
        OrchardlyGame.Play(host, level);
        host.Frame();
        var board = Board.Find()!;
        host.RunUntil(() => board.state == GAME_STATE.WAITING_USER_SWAP && GameObject.Find("TargetPopup(Clone)") == null, 10f);
        host.Frames(2);
        return board;
    }

    /// <summary>
    /// Gives null when no object of that name is found, so it serves both as a test of presence and
    /// as a handle. Tests that check whether a step was hidden keep the handle from when it was
    /// showing instead of looking it up again.
    /// </summary>
    static GameObject? Step(string name) => GameObject.Find(name);

    /// <summary>
    /// Runs just four frames after the drag, so the caller can still see board.lockSwap set by a
    /// swap that was taken. A caller that needs the outcome, such as the moves left, calls
    /// Game.Settle afterwards.
    /// </summary>
    static void Swap(HeadlessHost host, Board board, int row, int column, SWAP_DIRECTION direction)
    {
        Game.Drag(host, board, row, column, direction);
        host.Frames(4);
    }

    /// <summary>
    /// For steps that do not prescribe a swap, as on levels 7 and 9. A board without a move fails
    /// here with a message, not later on the null value.
    /// </summary>
    static void HintedSwap(HeadlessHost host, Board board)
    {
        var move = SwapScript.FindMove(board);
        Assert.True(move != null, "the board has no move to play");
        var (r, c, d) = move!.Value;
        Swap(host, board, r, c, d);
    }

    // Idle long enough for a hint to have been found and shown.
    static void WaitPastHintDelay(HeadlessHost host) => host.Advance(Configure.instance.hintDelay + 0.5f);

    /// <summary>
    /// With level 6 as the highest opened level the step shows; with 7 opened, level 6 counts as
    /// passed, so there is neither a step nor an active Help. The hints are the mirror image, hence
    /// the negated expectation at the end.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void Level_6_teaches_only_while_it_is_the_highest_opened_level(int opened, bool teaches)
    {
        using var host = NewGame(opened);
        var board = Play(host, 6);
        Assert.Equal(teaches, Step("Level 6 Step 1") != null);
        Assert.Equal(teaches, Help.Active != null);
        WaitPastHintDelay(host);
        // Played again, hints take over from the start; while the step shows there are none.
        Assert.Equal(!teaches, board.hintItems.Count > 0);
    }

    /// <summary>
    /// Walks the three steps in order and checks at each one what moves it on: a tap for the first,
    /// the taught swap for the second, a tap for the third. The step number counts from 1 and is
    /// back at 0 once the tutorial is over.
    /// </summary>
    [Fact]
    public void Level_1_shows_its_goal_then_the_swap_then_the_moves_and_the_last_button_ends_it()
    {
        using var host = NewGame(1);
        var board = Play(host, 1);
        var help = Help.Active!;
        var first = Step("Level 1 Step 1")!;
        Assert.Equal(1, help.step);

        // Next: the swap step replaces the goal step.
        Game.Tap(host, Game.HelpButton("Next")!);
        host.Frames(3);
        Assert.False(first.activeSelfFlag);
        var second = Step("Level 1 Step 2")!;
        Assert.Equal(2, help.step);
        Assert.Same(second, help.current);

        // At step 2 only the taught swap goes: (0,4) down is refused, (0,5) down is played.
        int moves = board.moveLeft;
        // The moves were read before both drags, so finding moves - 1 later also shows that the
        // refused drag cost nothing. lockSwap tells the two apart: it stays false for a refused
        // swap and is true while a taken one runs.
        Swap(host, board, 0, 4, SWAP_DIRECTION.BOTTOM);
        Assert.False(board.lockSwap);
        Swap(host, board, 0, 5, SWAP_DIRECTION.BOTTOM);
        Assert.True(board.lockSwap);
        Assert.False(second.activeSelfFlag);
        Game.Settle(host, board);
        Assert.Equal(moves - 1, board.moveLeft);
        Assert.True(board.target1Left < 12);

        // This step comes up from the swap alone, with no tap. No swap is left to teach, yet hints
        // must stay away until its button is pressed.
        var third = Step("Level 1 Step 3")!;
        Assert.Equal(3, help.step);
        WaitPastHintDelay(host);
        Assert.Empty(board.hintItems);
        Assert.True(third.activeInHierarchy);

        // Its button ends the tutorial and the hints come back.
        Game.Tap(host, Game.HelpButton("Skip")!);
        host.Frames(3);
        Assert.Null(Help.Active);
        Assert.Equal(0, help.step);
        Assert.False(help.help);
        WaitPastHintDelay(host);
        Assert.NotEmpty(board.hintItems);
    }

    /// <summary>
    /// Follows one refused drag through its effects: the refusal is counted, the hidden step
    /// returns, the piece moves sideways and comes back, and board and move count are unchanged.
    /// </summary>
    [Fact]
    public void A_swap_the_step_does_not_teach_shakes_the_piece_and_shows_the_step_again_and_costs_nothing()
    {
        using var host = NewGame(1);
        var board = Play(host, 1);
        var help = Help.Active!;
        Game.Tap(host, Game.HelpButton("Next")!);
        host.Frames(3);
        var step = Step("Level 1 Step 2")!;
        step.SetActive(false); // looked away: the refusal brings it back
        int moves = board.moveLeft;
        var piece = board.At(0, 4)!;
        var home = piece.gameObject.position;

        Game.Drag(host, board, 0, 4, SWAP_DIRECTION.BOTTOM);
        host.Frames(4);
        Assert.Equal(1, help.refused);
        Assert.True(step.activeSelfFlag, "the step is not shown again");
        // Keeps the largest sideways offset over twelve frames, because a single frame could catch
        // the piece just as it passes its home position. The drag was downwards, so X shows the
        // shake and not the finger's pull.
        float moved = 0f;
        for (int f = 0; f < 12; f++)
        {
            host.Frame();
            moved = MathF.Max(moved, MathF.Abs(piece.gameObject.position.X - home.X));
        }
        Assert.True(moved > 0.03f, $"the piece moved {moved} world units");
        host.Advance(0.6f);
        // Compared exactly: the shake has to end on the starting position, not merely near it, or
        // repeated refusals would let the piece drift.
        Assert.Equal(home, piece.gameObject.position);
        Assert.Equal(moves, board.moveLeft);
        Assert.Same(piece, board.At(0, 4));
        Assert.False(board.lockSwap);
    }

    // Level 2's board laid out so that the taught swap, (1,3) down, makes no line; (4,0) up makes one.
    static LevelText WrongSwapBoard() => new LevelText("#######", "#######", "#######", "#######", "#######").Pieces(
        "bgopbgo",
        "gopbgop",
        "opbgopb",
        "pbbopbg",
        "bgopbgo").Prop("cookies", "1,1,1,1,0,0");

    /// <summary>
    /// Covers a swap that the gate lets through but the board then undoes because no line forms.
    /// That ends the tutorial without charging a move and without going on to step 2.
    /// </summary>
    [Fact]
    public void A_swap_that_goes_back_ends_level_2s_tutorial_at_once()
    {
        using var host = NewGame(2);
        // Trading b at (1,3) with g at (2,3) turns row 1 into gopggop and row 2 into opbbopb, two
        // alike at most, and column 3 gains no line either. Moving b at (4,0) up turns row 3 into
        // bbbopbg, which leaves a move for the hint expected at the end.
        var board = Game.PlayLevel(host, WrongSwapBoard(), number: 2, hints: true, tutorial: true);
        host.Frames(2);
        var help = Help.Active!;
        Assert.NotNull(Step("Level 2 Step 1"));
        // Used as a probe of the gate: the step does not teach this swap, so it is refused now and
        // must be allowed once the tutorial has ended.
        Assert.False(board.At(0, 0)!.CheckHelpSwapable(SWAP_DIRECTION.RIGHT));

        int moves = board.moveLeft;
        Game.Drag(host, board, 1, 3, SWAP_DIRECTION.BOTTOM);
        // The swap back begins once the swap has landed: the tutorial is over, no step, no gate, hints again.
        host.RunUntil(() => Help.Active == null, 1f);
        Assert.Equal(0, help.step);
        Game.Settle(host, board);
        Assert.Equal(moves, board.moveLeft);
        Assert.True(board.At(0, 0)!.CheckHelpSwapable(SWAP_DIRECTION.RIGHT));
        WaitPastHintDelay(host);
        Assert.NotEmpty(board.hintItems);
        Assert.Null(Step("Level 2 Step 2"));
    }

    /// <summary>
    /// Here the step teaches no particular swap, so any move that makes a line will do. Help must
    /// be gone within the few frames after the drag, before the board has settled.
    /// </summary>
    [Fact]
    public void Level_9s_first_swap_ends_its_tutorial()
    {
        using var host = NewGame(9);
        var board = Play(host, 9);
        var step = Step("Level 9 Step 1")!;
        Assert.NotNull(Help.Active);
        WaitPastHintDelay(host);
        Assert.Empty(board.hintItems);

        HintedSwap(host, board);
        Assert.Null(Help.Active);
        Assert.False(step.activeInHierarchy);
        Game.Settle(host, board);
        WaitPastHintDelay(host);
        Assert.NotEmpty(board.hintItems);
    }

    /// <summary>
    /// The tutorial hangs on the booster, not on swaps. A swap hides the overlay but leaves Help
    /// active at step 1, so hints stay off; pressing the booster's button brings step 2, and using
    /// the booster ends the tutorial.
    /// </summary>
    [Fact]
    public void Level_7_moves_from_pressing_the_mallet_to_using_it_and_ends_when_it_is_used()
    {
        using var host = NewGame(7);
        var board = Play(host, 7);
        var help = Help.Active!;
        var first = Step("Level 7 Step 1")!;
        Assert.Equal(1, help.step);

        // A swap before any press hides the step, and nothing takes its place.
        HintedSwap(host, board);
        Assert.False(first.activeSelfFlag);
        Game.Settle(host, board);
        Assert.Equal(1, help.step);
        Assert.Same(first, help.current);
        Assert.NotNull(Help.Active);
        WaitPastHintDelay(host);
        Assert.Empty(board.hintItems);

        // The mallet's button shows how to use it.
        int stock = GameData.instance.GetSingleBreaker();
        Game.Tap(host, GameObject.Find("SingleBooster")!);
        host.Advance(0.2f);
        Assert.Equal(BOOSTER_TYPE.SINGLE_BREAKER, board.booster);
        var second = Step("Level 7 Step 2")!;
        Assert.Equal(2, help.step);
        Assert.True(second.activeInHierarchy);

        // Using it ends the tutorial.
        var piece = board.nodes.First(n => n.item != null && n.item.IsCookie()).item!;
        host.PressAt(piece.gameObject.position);
        host.ReleaseAt(piece.gameObject.position);
        host.Frames(3);
        // Either state counts, since a few frames after the press the piece may still be on its
        // way out or already gone.
        Assert.True(piece.destroying || !piece.alive);
        Assert.Null(Help.Active);
        Assert.Equal(0, help.step);
        // The stock was read before the button was tapped, so a drop of one means that arming and
        // using the booster together cost one piece of stock.
        Assert.Equal(stock - 1, GameData.instance.GetSingleBreaker());
        Game.Settle(host, board);
        WaitPastHintDelay(host);
        Assert.NotEmpty(board.hintItems);
    }

    /// <summary>
    /// Presses the button and then drags as if to swap the piece beneath it. The piece must not
    /// start a drag, the board must not lock, and the tutorial must still move on by one step.
    /// </summary>
    [Fact]
    public void A_finger_on_the_next_button_never_reaches_the_piece_under_it()
    {
        using var host = NewGame(1);
        var board = Play(host, 1);
        var next = Game.HelpButton("Next")!;
        var at = host.ScreenPointOf(next);
        var world = host.camera.ScreenToWorldPoint(at);
        var under = Physics2D.OverlapPoint(world)?.GetComponent<Item>();
        // Without a piece under the button the checks below would pass for the wrong reason, so
        // that layout fails the test.
        Assert.True(under != null, "the next button does not lie over a piece, so this test shows nothing");
        var cellBelow = world + new Vector3(0f, -board.NodeSize(), 0f);
        int moves = board.moveLeft;

        // Press on the button, drag a cell down as a swap would, let go.
        host.pointer.Press(at);
        host.Frame();
        // The flag is set for as long as the finger is down and must be clear again after the
        // release, or later touches on the board would be ignored.
        Assert.True(Configure.instance.touchIsSwallowed);
        Assert.False(under!.drag);
        host.MoveTo(cellBelow);
        host.Frames(2);
        host.ReleaseAt(cellBelow);
        host.Frames(3);
        Assert.False(Configure.instance.touchIsSwallowed);
        Assert.False(board.lockSwap);
        Assert.Equal(moves, board.moveLeft);
        Assert.False(under.drag);
        Assert.Equal(Vector3.Zero, under.swapDirection);

        // One press, one step on: a second tap does not make another.
        Assert.NotNull(Step("Level 1 Step 2"));
        // The handle is still the first step's button, although the tutorial has already moved on.
        // Counting the children named after step 2 catches a second overlay that the step number
        // alone would not reveal.
        Game.Tap(host, next);
        host.Frames(3);
        var help = Help.Active!;
        Assert.Equal(2, help.step);
        Assert.Equal(1, help.gameObject.Children.Count(c => c.name == "Level 1 Step 2"));
    }

    /// <summary>
    /// The booster is armed directly on the board, so a tap that fell through would act at once on
    /// the piece below. The three checks cover its possible traces: a piece being destroyed, a
    /// locked board and a smaller stock.
    /// </summary>
    [Fact]
    public void A_finger_on_the_next_button_does_not_set_off_an_armed_booster_under_it()
    {
        using var host = NewGame(13);
        var board = Play(host, 13);
        Assert.NotNull(Step("Level 13 Step 1"));
        board.booster = BOOSTER_TYPE.SINGLE_BREAKER;
        int stock = GameData.instance.GetSingleBreaker();
        var next = Game.HelpButton("Next")!;
        var world = host.camera.ScreenToWorldPoint(host.ScreenPointOf(next));
        var under = Physics2D.OverlapPoint(world)?.GetComponent<Item>();
        Assert.True(under != null, "the next button does not lie over a piece, so this test shows nothing");

        Game.Tap(host, next);
        host.Frames(4);
        Assert.False(under!.destroying);
        Assert.False(board.lockSwap);
        Assert.Equal(stock, GameData.instance.GetSingleBreaker());
        Assert.NotNull(Step("Level 13 Step 2"));
    }

    /// <summary>
    /// Uses the (0,5) down swap that step 2 accepts, so a refusal here comes from the step being
    /// shown and not from the choice of swap.
    /// </summary>
    [Fact]
    public void A_step_that_holds_the_screen_swallows_presses_on_the_board_around_its_buttons()
    {
        using var host = NewGame(1);
        var board = Play(host, 1);
        Assert.NotNull(Step("Level 1 Step 1"));
        // The goal step lets no swap through, not even the one the tutorial teaches next.
        int moves = board.moveLeft;
        Swap(host, board, 0, 5, SWAP_DIRECTION.BOTTOM);
        Assert.False(board.lockSwap);
        host.Frames(3);
        Assert.Equal(moves, board.moveLeft);
        Assert.False(Configure.instance.touchIsSwallowed);
        Assert.Equal(1, Help.Active!.step);
    }

    /// <summary>
    /// Checks that SwapScript can queue actions ahead of the steps they belong to: the tap and the
    /// swap are added together while step 1 is showing, and the swap has to wait until step 2
    /// allows it.
    /// </summary>
    [Fact]
    public void A_scripted_run_plays_taps_and_swaps_in_order_through_level_1s_steps()
    {
        using var host = NewGame(1);
        OrchardlyGame.Play(host, 1);
        host.Frame();
        var board = Board.Find()!;
        var script = new GameObject("SwapScript").AddComponent<SwapScript>();
        // The next button of the first step, the taught swap, then the last step's button.
        // The script waits for a still screen frame by frame, so the clock runs in frames here.
        void FramesUntil(Func<bool> done, int limit)
        {
            // The limit counts frames, not seconds. The condition is checked once more after the
            // loop, so running out of frames fails the test instead of passing silently.
            for (int f = 0; f < limit && !done(); f++) host.Frame();
            Assert.True(done());
        }
        FramesUntil(() => Step("Level 1 Step 1") != null, 600);
        var next = Game.HelpButton("Next")!.position;
        script.AddTap(new Vector2(next.X, next.Y));
        script.Add(0, 5, SWAP_DIRECTION.BOTTOM);
        FramesUntil(() => Step("Level 1 Step 3") != null, 1200);
        var done = Game.HelpButton("Skip")!.position;
        script.AddTap(new Vector2(done.X, done.Y));
        FramesUntil(() => script.Pending == 0 && Help.Active == null, 600);
        Assert.True(board.target1Left < 12);
    }

    // ------------------------------------------------------------------ the overlays

    static readonly Dictionary<int, int> Width = new() { [1] = 9, [2] = 7, [3] = 8, [4] = 8, [5] = 8, [6] = 8 };

    /// <summary>
    /// Takes the cases from the designs themselves, so a new design with a Swap is tested without
    /// further work. Its level also needs an entry in Width, or the lookup throws.
    /// </summary>
    public static IEnumerable<object[]> SwapSteps() =>
        HelpTemplates.Designs.Where(d => d.Value.Swap != null).Select(d => new object[] { d.Key });

    // "…/Level3Step2" is level 3, step 2.
    static (int level, int step) LevelAndStep(string path)
    {
        // Cuts off everything up to the last slash, then reads the two numbers; Begin is optional,
        // so Level10BeginStep1 gives (10, 1). A name that does not fit the pattern makes int.Parse
        // throw.
        var name = path[(path.LastIndexOf('/') + 1)..];
        var m = System.Text.RegularExpressions.Regex.Match(name, @"^Level(\d+)(?:Begin)?Step(\d+)$");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>
    /// Compares two separately kept tables, the swap drawn in the overlay's design and the swaps
    /// TutorialGate accepts. If they disagree, the player is shown a swap that gets refused. No
    /// game is started.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwapSteps))]
    public void The_hand_shows_the_swap_the_gate_allows_at_its_step(string path)
    {
        var (level, step) = LevelAndStep(path);
        var (from, to) = HelpTemplates.Designs[path].Swap!.Value;
        int w = Width[level];
        // Cells are numbered row by row, so a difference of one is a sideways neighbour and a
        // difference of the board's width is the cell below or above. With width 7, cell 10 is
        // (1,3) and cell 17 is (2,3), which gives BOTTOM.
        var direction = (to - from) switch
        {
            1 => SWAP_DIRECTION.RIGHT,
            -1 => SWAP_DIRECTION.LEFT,
            var d when d == w => SWAP_DIRECTION.BOTTOM,
            var d when d == -w => SWAP_DIRECTION.TOP,
            _ => SWAP_DIRECTION.NONE,
        };
        var allowed = TutorialGate.TutorialSwaps(level, step, w);
        Assert.NotNull(allowed);
        Assert.Contains((from, direction), allowed!);
    }

    /// <summary>
    /// Plays each level's taught swaps in turn and checks every swap overlay against the live board
    /// before making its swap. A step whose design has no Swap ends the walk.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_swap_step_frames_its_swap_and_the_line_it_makes(int level)
    {
        using var host = NewGame(level, seed: 1);
        var board = Play(host, level);
        var help = Help.Active!;
        int w = LevelLoader.instance.column;
        // The count bounds the walk, so a tutorial that never finishes cannot hang the test.
        for (int guard = 0; guard < 8 && Help.Active != null; guard++)
        {
            // A lucky cascade can meet the goals before the last taught swap.
            if (board.IsLevelCompleted()) break;
            if (Game.HelpButton("Next") is { } next)
            {
                Game.Tap(host, next);
                host.Frames(3);
            }
            var shown = help.current!;
            // The overlay's name without its spaces is the last part of its design's path: "Level
            // 3 Step 2" is looked up as "/Level3Step2". First throws if no design matches, so the
            // names must stay in step.
            var design = HelpTemplates.Designs.First(d => d.Key.EndsWith("/" + shown.name.Replace(" ", ""), StringComparison.Ordinal)).Value;
            if (design.Swap is not { } swap) break;

            // The window holds the two cells and the line; the line is of the moved piece's colour.
            var spot = shown.GetComponent<HelpSpotlight>()!;
            var window = spot.window!.Value;
            foreach (var cell in design.Line.Append(swap.from).Append(swap.to))
                Assert.True(window.Contains(HelpFocus.Cell(cell)!.Value), $"{shown.name}: cell {cell} is outside the window");
            // The first swap meets the board as designed; later ones meet what the refill left.
            var moved = board.At(swap.from / w, swap.from % w)!;
            // The first swap is step 2 on level 1, where step 1 explains the goal, and step 1 on
            // the other levels.
            if (help.step == (level == 1 ? 2 : 1))
                foreach (var cell in design.Line)
                {
                    var piece = board.At(cell / w, cell % w)!;
                    Assert.True(piece.color == moved.color, $"{shown.name}: cell {cell} holds {piece.type}, not the colour of {moved.type}");
                }
            // The speech panel keeps clear of the window.
            var bubble = HelpFocus.Of(shown.FindPath("Speech/Bubble"))!.Value;
            // Clear means wholly below or wholly above the window; being beside it does not count.
            // Touching edges are allowed.
            Assert.True(bubble.max.Y <= window.min.Y || bubble.min.Y >= window.max.Y, $"{shown.name}: the speech panel covers the window");

            var dir = (swap.to - swap.from) switch { 1 => SWAP_DIRECTION.RIGHT, -1 => SWAP_DIRECTION.LEFT, var d when d > 0 => SWAP_DIRECTION.BOTTOM, _ => SWAP_DIRECTION.TOP };
            Swap(host, board, swap.from / w, swap.from % w, dir);
            // Read before Settle, while the accepted swap is still running.
            Assert.True(board.lockSwap, $"{shown.name}: the taught swap was not taken");
            Game.Settle(host, board);
        }
    }

    /// <summary>
    /// Leaves out the Begin designs, which belong to the map's level popup and are covered by the
    /// map tests.
    /// </summary>
    public static IEnumerable<object[]> PlaySteps() =>
        HelpTemplates.Designs.Keys.Where(p => !p.Contains("Begin")).Select(p => new object[] { p });

    /// <summary>
    /// Creates each overlay directly, without playing up to it, so later steps are checked against
    /// the level's opening board. The one frame run after placing it comes before its window is
    /// read.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlaySteps))]
    public void Every_step_on_its_level_finds_what_it_points_at(string path)
    {
        var (level, _) = LevelAndStep(path);
        using var host = NewGame(level);
        Play(host, level);
        var help = Help.Active;
        Assert.NotNull(help);
        // Shown on its own, beside whatever step the level began with.
        var overlay = GameObject.Instantiate(path);
        overlay.SetParent(help!.gameObject, keepWorldPosition: true);
        host.Frame();
        var spot = overlay.GetComponent<HelpSpotlight>()!;
        Assert.True(spot.window != null, $"{path}: nothing to frame on level {level}");
        var window = spot.window!.Value;
        // The canvas keeps its width and its height follows the screen's shape, with y = 0 in the
        // middle, so visible heights run from -h/2 to h/2. On a 720 by 1280 screen h is 16/9 of
        // the width.
        float h = Canvas.Width * host.screenHeight / host.screenWidth;
        var bubble = HelpFocus.Of(overlay.FindPath("Speech/Bubble"))!.Value;
        Assert.InRange(bubble.min.Y, -h / 2, h / 2);
        Assert.InRange(bubble.max.Y, -h / 2, h / 2);
        // A window taller than half the screen is let off, because the panel may have no room
        // beside it without leaving the screen.
        Assert.True(bubble.max.Y <= window.min.Y || bubble.min.Y >= window.max.Y || window.size.Y > h / 2,
            $"{path}: the speech panel covers the window");
        foreach (var arrow in spot.arrows.Where(a => a.activeSelfFlag))
            Assert.InRange(arrow.position.Y, -h / 2, h / 2);
    }

    // ------------------------------------------------------------------ the map

    static (HeadlessHost host, MapScene map) Map(int opened)
    {
        // The caller owns the returned host and must dispose it, which the tests do with a using
        // declaration. The frames let the map load before its instance is read.
        var host = NewGame(opened);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frames(40);
        return (host, MapScene.Instance!);
    }

    static void OpenLevelPopup(HeadlessHost host, MapScene map, int level)
    {
        // The child's index is the level number itself, with nothing subtracted.
        Game.Tap(host, map.levels.GetChild(level));
        host.Advance(1.2f);
        Assert.NotNull(GameObject.Find("LevelPopup(Clone)"));
    }

    /// <summary>
    /// The screen size is set after the map has loaded but before the popup opens. The last case
    /// repeats level 10 on a taller screen, where the panel and the popup can fall differently.
    /// </summary>
    [Theory]
    [InlineData(10, "Level 10 Begin Step 1", 720, 1280)]
    [InlineData(20, "Level 20 Begin Step 1", 720, 1280)]
    [InlineData(23, "Level 23 Begin Step 1", 720, 1280)]
    [InlineData(10, "Level 10 Begin Step 1", 720, 1600)]
    public void The_maps_step_leaves_the_level_popups_goal_readable(int level, string name, int width, int height)
    {
        var (host, map) = Map(level);
        using var _ = host;
        host.SetScreenSize(width, height);
        OpenLevelPopup(host, map, level);
        var step = Step(name)!;
        host.Advance(0.5f);
        var bubble = HelpFocus.Of(step.FindPath("Speech/Bubble"))!.Value;
        var label = GameObject.Find("LevelPopup(Clone)")!.FindPath("GoalCard/Target")!.GetComponent<UIText>()!;
        var caption = LabelCheck.Drawn(label, label.Layout());
        // Y grows upwards, so the panel is clear when its lower edge is at or above the caption's
        // top, or its upper edge is at or below the caption's bottom.
        Assert.True(bubble.min.Y >= caption.top || bubble.max.Y <= caption.bottom,
            $"the speech panel ({bubble.min.Y:F0}..{bubble.max.Y:F0}) covers the goal's caption ({caption.bottom:F0}..{caption.top:F0})");
    }

    /// <summary>
    /// Each level has its own slot: 10 teaches booster 1, 20 booster 2 and 23 booster 3. The tick
    /// checked at the end shows that the tap also selected the booster and did not just dismiss the
    /// step.
    /// </summary>
    [Theory]
    [InlineData(10, 1, "Level 10 Begin Step 1")]
    [InlineData(20, 2, "Level 20 Begin Step 1")]
    [InlineData(23, 3, "Level 23 Begin Step 1")]
    public void The_maps_step_points_at_the_begin_booster_and_pressing_it_ends_the_step(int level, int slot, string name)
    {
        var (host, map) = Map(level);
        using var _ = host;
        OpenLevelPopup(host, map, level);
        var step = Step(name)!;
        var popup = GameObject.Find("LevelPopup(Clone)")!;
        var booster = popup.FindChild("Booster" + slot)!;
        var window = step.GetComponent<HelpSpotlight>()!.window!.Value;
        Assert.True(window.Contains(new Vector2(booster.position.X, booster.position.Y)));

        Game.Tap(host, booster);
        host.Advance(0.3f);
        Assert.False(step.activeInHierarchy);
        Assert.False(Help.instance!.help);
        var ui = popup.GetComponent<UILevelPopup>()!;
        Assert.True((slot switch { 1 => ui.tick1, 2 => ui.tick2, _ => ui.tick3 }).activeSelfFlag);
    }

    [Fact]
    public void Closing_the_level_popup_takes_the_maps_step_with_it()
    {
        var (host, map) = Map(10);
        using var _ = host;
        OpenLevelPopup(host, map, 10);
        var step = Step("Level 10 Begin Step 1")!;
        Game.Tap(host, GameObject.Find("LevelPopup(Clone)")!.FindChild("Close")!);
        host.Advance(0.3f);
        Assert.False(step.activeInHierarchy);
    }

    /// <summary>
    /// Level 11 is the highest opened, so level 10 is behind the player. OpenLevelPopup has already
    /// asserted that the popup is there, so the missing step is not due to a popup that failed to
    /// open.
    /// </summary>
    [Fact]
    public void The_maps_step_is_not_shown_for_a_level_won_before()
    {
        var (host, map) = Map(11);
        using var _ = host;
        OpenLevelPopup(host, map, 10);
        Assert.Null(Step("Level 10 Begin Step 1"));
    }

    // ------------------------------------------------------------------ hints a player can see

    // Blues are round: a turn alone would not show. (1,2) up makes three in row 0. Runs until the hint shows.
    static Board HintShown(HeadlessHost host)
    {
        // Moving the b at (1,2) up swaps it with the g at (0,2), and row 0 goes from bbgrg to
        // bbbrg.
        var level = new LevelText("#####", "#####", "#####", "#####", "#####").Pieces("bbgrg", "rgbgr", "gorog", "rgbgr", "gorog")
            .Prop("cookies", "1,1,1,1,0,0");
        var board = Game.PlayLevel(host, level, hints: true);
        // Stops just past the delay, closer than WaitPastHintDelay does, so that the hint is
        // caught near the start of its pulse.
        host.Advance(Configure.instance.hintDelay + 0.1f);
        return board;
    }

    /// <summary>
    /// The swell is checked at its height and then cut short by a swap, to show that no piece
    /// carries an enlarged size or a lit glow into the move.
    /// </summary>
    [Fact]
    public void A_hinted_round_piece_swells_and_glows_and_is_back_to_rest_when_the_swap_begins()
    {
        using var host = Game.NewHost();
        var board = HintShown(host);
        Assert.NotEmpty(board.hintItems);
        // Copied to a list because the board's own hint list may change when the hint ends, while
        // the same pieces must be checked afterwards.
        var hinted = board.hintItems.ToList();
        var others = board.nodes.Select(n => n.item!).Where(p => p != null && !hinted.Contains(p)).ToList();
        // Reads the sprite's drawn size, not the object's scale: the swell shows in the size,
        // while the scale is expected to stay at one.
        static float Size(Item p) => p.gameObject.GetComponent<SpriteRenderer>()!.size.X;

        // A quarter of the way into the wobble the first swell is at its fullest; the touch areas stay.
        host.Advance(0.15f);
        foreach (var piece in hinted)
        {
            Assert.True(Size(piece) > Templates.PieceSize * 1.1f, $"{piece.type} at {piece.node} does not swell");
            Assert.Equal(Vector3.One, piece.gameObject.localScale);
            var glow = piece.gameObject.FindChild(Orchardly.Board.HintGlowName)!;
            Assert.True(glow.activeSelfFlag && glow.GetComponent<SpriteRenderer>()!.color.a > 0.8f);
        }
        Assert.All(others, p => Assert.Equal(Templates.PieceSize, Size(p)));

        // The swap begins in the middle of the swell: the hinted pieces are back to rest at once.
        var from = board.NodeLocalPosition(1, 2);
        host.PressAt(from);
        host.Frame();
        host.MoveTo(from + new Vector3(0f, 0.6f, 0f));
        host.Frame();
        Assert.True(board.lockSwap);
        foreach (var piece in hinted)
        {
            Assert.Equal(Templates.PieceSize, Size(piece));
            Assert.False(piece.gameObject.FindChild(Orchardly.Board.HintGlowName)!.activeSelfFlag);
        }
        // The finger is lifted after the checks, because the swap begins from the drag itself and
        // not from the release.
        host.ReleaseAt(from + new Vector3(0f, 0.6f, 0f));
        Game.Settle(host, board);
        // A positive score shows that the swap really made its line and was not undone.
        Assert.True(board.score > 0);
    }

    /// <summary>
    /// Samples the glow every 0.4 seconds, sixteen times, 6.4 seconds in all, so that a dark gap
    /// between pulses would be noticed.
    /// </summary>
    [Fact]
    public void The_hint_glow_stays_lit_between_its_pulses_until_the_player_swaps()
    {
        using var host = Game.NewHost();
        var board = HintShown(host);
        var hinted = board.hintItems.ToList();
        Assert.NotEmpty(hinted);
        // A missing or hidden glow counts as 0, so it fails the check for being lit and passes the
        // one for being out.
        static float Glow(Item p) => p.gameObject.FindChild(Orchardly.Board.HintGlowName) is { activeSelfFlag: true } g ? g.GetComponent<SpriteRenderer>()!.color.a : 0f;
        // Past the pulse, through the next search and up to the next pulse, sampled over time.
        for (int k = 0; k < 16; k++)
        {
            host.Advance(0.4f);
            Assert.All(hinted, p => Assert.True(Glow(p) >= 0.5f, $"the glow on {p.node} is at {Glow(p)} after {0.4f * (k + 1)} s"));
        }
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.Frames(3);
        // Pieces cleared by the swap are accepted as they are, without reading their glow; those
        // still alive must have gone dark.
        Assert.All(hinted, p => Assert.True(!p.alive || Glow(p) == 0f));
    }
}
