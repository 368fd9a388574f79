using Orchardly;

namespace Orchardly.LevelTool.Tests;

public class BotTests
{
    /// <summary>Opens an inline level in a fresh host and lays out its board (no hints, nothing played yet).</summary>
    static (HeadlessHost host, Board board) Open(LevelText level)
    {
        // The host is returned undisposed because the board lives in it; each test takes it over
        // with a using.
        var host = new HeadlessHost(7);
        OrchardlyGame.Install(host);
        Services.Create();
        // Needs Services.Create to have run, and comes before Play so that the level starts with
        // hints off.
        Configure.instance.showHint = false;
        // The text is registered under the number that Play opens next, so the two fives must stay
        // the same.
        host.resources.AddText("Levels/5", level.ToString());
        OrchardlyGame.Play(host, 5);
        host.Frame();
        return (host, Board.Find()!);
    }

    // Row 2 holds b b o b b under a b: dropping that b in makes five; the o beside it makes three either way.
    static LevelText FiveBoard() => new LevelText("#####", "#####", "#####", "#####", "#####").Pieces(
        "gopry",
        "opbyg",
        "bbobb",
        "prygo",
        "rygop");

    // Two lines of three on one row: blue on the left (drop the b at (1,2)), green on the right (drop the g at (1,3)).
    static LevelText TwoLinesBoard() => new LevelText("######", "######", "######", "######", "######").Pieces(
        "ypoypo",
        "prbgpr",
        "bborgg",
        "roypoy",
        "oypoyp");

    /// <summary>
    /// Names a swap by its two cells, a first. SwapsByBruteForce writes the left or upper cell
    /// first, so the texts match only while the bot's options keep that order too.
    /// </summary>
    static string Key(SwapOption o) => $"({o.a.i},{o.a.j})-({o.b.i},{o.b.j})";

    /// <summary>
    /// Rows and columns come from the highest node index plus one; a cell without a piece reads as
    /// 0.
    /// </summary>
    static int[,] Colours(Board board)
    {
        int rows = board.nodes.Max(n => n.i) + 1, columns = board.nodes.Max(n => n.j) + 1;
        var grid = new int[rows, columns];
        foreach (var n in board.nodes) grid[n.i, n.j] = n.item?.color ?? 0;
        return grid;
    }

    // Every swap of side-by-side pieces that leaves a run of three through one of its cells,
    // worked out on a plain grid of colours.
    static HashSet<string> SwapsByBruteForce(int[,] colours)
    {
        // Compares bare colour numbers, so it suits full boards of plain cookies: it knows nothing
        // of cages, blockers or rainbows, and neighbouring zeros would count as a run.
        int rows = colours.GetLength(0), columns = colours.GetLength(1);
        var found = new HashSet<string>();
        // Length of the same-coloured run through (i,j), walked both ways along (di,dj) with the
        // cell itself counted once. With the b dropped into (2,2) of FiveBoard, row 2 gives 1 + 2
        // + 2 = 5.
        int Run(int[,] g, int i, int j, int di, int dj)
        {
            int c = g[i, j], n = 1;
            for (int k = 1; i + k * di < rows && j + k * dj < columns && g[i + k * di, j + k * dj] == c; k++) n++;
            for (int k = 1; i - k * di >= 0 && j - k * dj >= 0 && g[i - k * di, j - k * dj] == c; k++) n++;
            return n;
        }
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
                foreach (var (i2, j2) in new[] { (i, j + 1), (i + 1, j) })
                {
                    if (i2 >= rows || j2 >= columns) continue;
                    // A fresh copy per pair keeps one trial swap out of the next.
                    var g = (int[,])colours.Clone();
                    (g[i, j], g[i2, j2]) = (g[i2, j2], g[i, j]);
                    // Either moved piece may complete the line, so both cells are tested along the
                    // row and the column.
                    if (Run(g, i, j, 0, 1) >= 3 || Run(g, i, j, 1, 0) >= 3 || Run(g, i2, j2, 0, 1) >= 3 || Run(g, i2, j2, 1, 0) >= 3)
                        found.Add($"({i},{j})-({i2},{j2})");
                }
        return found;
    }

    [Fact]
    public void The_playable_swaps_are_exactly_those_that_make_a_line()
    {
        var (host, board) = Open(FiveBoard());
        using var _ = host;
        var expected = SwapsByBruteForce(Colours(board));
        Assert.Contains("(1,2)-(2,2)", expected);
        var options = Bot.Playable(board);
        // Sorted lists rather than sets are compared, so an option listed twice fails as well as a
        // missing or extra one.
        Assert.Equal(expected.OrderBy(k => k), options.Select(Key).OrderBy(k => k));
        Assert.Equal(5, options.Single(o => Key(o) == "(1,2)-(2,2)").longest);
        // Swapping the o with the b on its left turns row 2 into b o b b b, a run of three.
        Assert.Equal(3, options.Single(o => Key(o) == "(2,1)-(2,2)").longest);
    }

    [Fact]
    public void Looking_at_swaps_leaves_the_board_as_it_was()
    {
        var (host, board) = Open(FiveBoard());
        using var _ = host;
        var before = board.nodes.Select(n => n.item).ToList();
        Bot.Playable(board);
        Assert.Equal(before, board.nodes.Select(n => n.item).ToList());
        // The link is checked from both ends: a trial swap undone on the nodes alone would leave
        // pieces pointing at the wrong node.
        Assert.All(board.nodes, n => Assert.Same(n, n.item!.node));
    }

    [Fact]
    public void The_greedy_bot_takes_five_in_a_line_over_three()
    {
        var (host, board) = Open(FiveBoard());
        using var _ = host;
        var choice = Bot.Choose(board, Policy.Greedy, new GameRandom(1));
        Assert.Equal("(1,2)-(2,2)", Key(choice!));
    }

    [Fact]
    public void The_greedy_bot_fires_two_rainbows_before_anything_else()
    {
        // The rainbows replace the first two pieces of the bottom row, while the swap that makes
        // five stays on the board, so the final pick shows that the pair outranks it.
        var level = FiveBoard().Item(4, 0, "rainbow").Item(4, 1, "rainbow");
        var (host, board) = Open(level);
        using var _ = host;
        var options = Bot.Playable(board);
        Assert.Equal(Combination.TwoRainbows, options.Single(o => Key(o) == "(4,0)-(4,1)").combination);
        Assert.Equal(Combination.RainbowCookie, options.Single(o => Key(o) == "(3,0)-(4,0)").combination);
        Assert.Equal("(4,0)-(4,1)", Key(Bot.Choose(board, Policy.Greedy, new GameRandom(1))!));
    }

    /// <summary>
    /// Both lines are three long and the seed is the same, so the goal's last number, the colour,
    /// is what has to flip the choice.
    /// </summary>
    [Theory]
    [InlineData("2,10,1", "(1,2)-(2,2)")]   // blue wanted: the blue line
    [InlineData("2,10,2", "(1,3)-(2,3)")]   // green wanted: the green line
    public void The_greedy_bot_prefers_the_colour_a_goal_needs(string goal, string expected)
    {
        var (host, board) = Open(TwoLinesBoard().Prop("target_1", goal));
        using var _ = host;
        Assert.Equal(expected, Key(Bot.Choose(board, Policy.Greedy, new GameRandom(1))!));
    }

    [Fact]
    public void The_random_bot_only_plays_swaps_that_make_something()
    {
        var (host, board) = Open(FiveBoard());
        using var _ = host;
        var valid = SwapsByBruteForce(Colours(board));
        var random = new GameRandom(3);
        var seen = new HashSet<string>();
        // Choose picks without playing, so the board and the valid set hold for all sixty draws,
        // while the shared random moves on.
        for (int k = 0; k < 60; k++)
        {
            var key = Key(Bot.Choose(board, Policy.Random, random)!);
            Assert.Contains(key, valid);
            seen.Add(key);
        }
        Assert.True(seen.Count > 1, "the random bot always picked the same swap");
    }

    // A board looked at by the bot, its host closed; only a weak reference to the board is left.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LookedAtAndClosed()
    {
        var level = FiveBoard().Prop("target_1", "5,2").Prop("collectible_collect_marker", "0,1,2,3,4");
        var (host, board) = Open(level);
        Assert.NotNull(Bot.Choose(board, Policy.Greedy, new GameRandom(1)));
        host.Dispose();
        return new WeakReference(board);
    }

    static bool AliveAfterCollecting(WeakReference r)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return r.IsAlive;
    }

    [Fact]
    public void The_bot_keeps_the_last_board_it_looked_at_only_until_it_is_told_to_forget_it()
    {
        // On a thread of its own: the tables kept for the next choice are the thread's.
        bool keptAfterTheGame = false, keptAfterForgetting = true;
        var thread = new Thread(() =>
        {
            var board = LookedAtAndClosed();
            keptAfterTheGame = AliveAfterCollecting(board);
            Bot.ForgetBoard();
            keptAfterForgetting = AliveAfterCollecting(board);
        });
        thread.Start();
        thread.Join();
        Assert.True(keptAfterTheGame, "the tables held nothing of the board: nothing to forget");
        Assert.False(keptAfterForgetting, "the board is still held after the bot was told to forget it");
    }

    [Fact]
    public void Caged_chocolate_and_rock_candy_pieces_are_never_moved()
    {
        // The cage goes on the b that would make five, so the most tempting swap is the forbidden
        // one. It is checked by cell, the chocolate and rock candy through Movable.
        var level = FiveBoard().Caged(1, 2).Item(2, 1, "chocolate_1").Item(2, 3, "blue_rock_candy");
        var (host, board) = Open(level);
        using var _ = host;
        foreach (var o in Bot.Playable(board))
        {
            Assert.NotEqual("(1,2)", $"({o.a.i},{o.a.j})");
            Assert.NotEqual("(1,2)", $"({o.b.i},{o.b.j})");
            Assert.True(o.a.item!.Movable() && o.b.item!.Movable());
        }
    }
}

public class GameRunnerTests
{
    [Fact]
    public void An_easy_level_is_won_and_a_replay_gives_the_same_game()
    {
        // Three blue cookies in ten moves; the moves left over are fired for score before the win popup.
        var level = new LevelText("#####", "#####", "#####", "#####", "#####").Prop("target_1", "2,3,1").Prop("moves", 10);
        using var dir = new TempContent().Level("1", level.ToString());
        var first = GameRunner.Play(1, 1, 42, dir.Content, Policy.Greedy);
        Assert.Equal(Outcome.Won, first.Outcome);
        Assert.Equal(10, first.Moves);
        // At most 9 of the 10 moves: at least one must be left over, and firing it for score must
        // not count as used.
        Assert.InRange(first.MovesUsed, 1, 9);
        Assert.Equal(first.MovesUsed, first.Turns);
        Assert.True(first.Score > 0);
        Assert.InRange(first.Stars, 1, 3);
        Assert.Null(first.Note);
        // The results are compared as a whole, so anything that takes part in GameResult's
        // equality has to follow from the level, run and seed, not from real time.
        Assert.Equal(first, GameRunner.Play(1, 1, 42, dir.Content, Policy.Greedy));
    }

    [Fact]
    public void A_level_out_of_reach_is_lost_after_every_move()
    {
        // 500 blue cookies in 4 moves would take 125 a move on a board of 25 cells.
        var level = new LevelText("#####", "#####", "#####", "#####", "#####").Prop("target_1", "2,500,1").Prop("moves", 4);
        using var dir = new TempContent().Level("1", level.ToString());
        var result = GameRunner.Play(1, 1, 5, dir.Content, Policy.Greedy);
        Assert.Equal(Outcome.Lost, result.Outcome);
        Assert.Equal(4, result.MovesUsed);
        Assert.Equal(0, result.Stars);
        Assert.True(result.GameSeconds > 2, "the goals popup alone takes two seconds");
    }

    [Fact]
    public void A_board_that_never_offers_a_swap_is_reported_as_stalled()
    {
        // Two cells side by side can never hold a line of three.
        var level = new LevelText("##").Prop("moves", 1);
        using var dir = new TempContent().Level("1", level.ToString());
        var result = GameRunner.Play(1, 1, 5, dir.Content, Policy.Greedy);
        Assert.Equal(Outcome.Stalled, result.Outcome);
        // The single move is never spent, which is why this must come out as Stalled and not as
        // Lost.
        Assert.Equal(0, result.Turns);
        Assert.False(string.IsNullOrEmpty(result.Note));
    }

    [Fact]
    public void A_broken_level_fails_with_the_loaders_message()
    {
        using var dir = new TempContent().Level("3", "{ not json");
        // The load error has to come back as a result, not as an exception, with the level number
        // leading the note.
        var result = GameRunner.Play(3, 1, 5, dir.Content, Policy.Greedy);
        Assert.Equal(Outcome.Failed, result.Outcome);
        Assert.StartsWith("Level 3: ", result.Note);
    }

    [Fact]
    public void A_game_after_other_games_on_the_same_thread_ends_as_on_a_thread_of_its_own()
    {
        // Games on one thread share each level's reading and the bot's search tables: a game
        // must find nothing there that the games before it left. Collectibles (45, 100),
        // gingerbread (100), waffles and cages (12, 76) take the bot's every table.
        int[] levels = { 45, 100, 12, 76 };
        var content = Resources.LocateContent()!;
        ulong Seed(int level) => GameRunner.SeedFor(3, level, 1);

        // Each on a thread that has played nothing, from a text of its own (read anew).
        var alone = new Dictionary<int, GameResult>();
        foreach (int level in levels)
        {
            var text = File.ReadAllText(Path.Combine(content, "Levels", level + ".json"));
            var thread = new Thread(() => alone[level] = GameRunner.Play(level, 1, Seed(level), content, Policy.Greedy, new GameRunner.Plan { levelText = text }));
            thread.Start();
            thread.Join();
        }

        // One after another on this thread, each level twice, in both orders.
        foreach (int level in levels.Concat(levels.Reverse()))
            Assert.Equal(alone[level], GameRunner.Play(level, 1, Seed(level), content, Policy.Greedy));
        Assert.Contains(alone.Values, g => g.Outcome == Outcome.Won);
        Assert.All(alone.Values, g => Assert.True(g.Turns > 3, $"level {g.Level}: {g.Turns} turns"));
    }

    [Fact]
    public void Seeds_differ_by_level_and_run_and_repeat()
    {
        Assert.Equal(GameRunner.SeedFor(1, 4, 2), GameRunner.SeedFor(1, 4, 2));
        var seeds = new HashSet<ulong>();
        for (int level = 1; level <= 20; level++)
            for (int run = 1; run <= 20; run++)
                seeds.Add(GameRunner.SeedFor(1, level, run));
        // 20 levels by 20 runs: a single collision would leave fewer than 400 in the set.
        Assert.Equal(400, seeds.Count);
        // The first argument counts as well, so the same level and run can be given another series
        // of games.
        Assert.NotEqual(GameRunner.SeedFor(1, 4, 2), GameRunner.SeedFor(2, 4, 2));
    }
}
