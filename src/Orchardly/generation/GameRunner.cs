using Orchardly.Platform;

namespace Orchardly;

public enum Outcome { Won, Lost, Stalled, Failed }

/// <summary>One game the bot played.</summary>
public sealed record GameResult(
    int Level, int Run, ulong Seed, Outcome Outcome,
    int Moves, int MovesUsed, int Score, int Stars, int Turns, int Shuffles, double GameSeconds,
    string? Note);

/// <summary>
/// Plays one level from the goals popup to the win or lose popup in its own headless host, on
/// its virtual clock: the bot waits until the board takes a swap, drags a piece one cell over as
/// a pointer would, and jumps from wake to wake until the board is ready again.
/// </summary>
public static class GameRunner
{
    /// <summary>
    /// What a game is played on and when it stops, for the level generator: a level given as
    /// text instead of the content's file, no drawing step (nobody looks at these games), and a
    /// test looked at at every wake of a turn that ends the game early when it holds.
    /// </summary>
    public sealed class Plan
    {
        public string? levelText;
        public bool draw = true;
        public Func<Board, bool>? stopWhen;
    }

    /// <summary>Game time allowed for a whole level: generous, a level that runs past it has stalled.</summary>
    public static double TimeLimit(int moves) => 300 + 60.0 * Math.Max(1, moves);

    /// <summary>Game time allowed for one turn, from the swap to the next ready board.</summary>
    public const double TurnLimit = 180;

    public static GameResult Play(int level, int run, ulong seed, string? content, Policy policy, Plan? plan = null)
    {
        int moves = 0, used = 0, turns = 0, shuffles = 0;
        HeadlessHost? host = null;
        string? data = null;
        Board? board = null;
        GameResult Result(Outcome outcome, string? note = null)
            => new(level, run, seed, outcome, moves, used, board?.score ?? 0, outcome == Outcome.Won ? board?.star ?? 0 : 0,
                   turns, shuffles, host?.clock.time ?? 0, note);
        try
        {
            data = GameFolders.New();
            host = new HeadlessHost(seed, content, dataPath: data);
            // Nobody listens to the bot's games: no list of every sound played is kept.
            host.audio = new Silence();
            if (plan?.draw == false) host.drawStep = static () => { };
            if (plan?.levelText is string text) host.resources.AddText(LevelTexts.PathOf(level), text);
            else LevelTexts.Give(host, level);
            ReplayRecorder.WriteNoFiles(host);
            OrchardlyGame.Install(host);
            OrchardlyGame.Play(host, level);
            host.Frame();
            // The bot plays every level as a player who has seen its tutorial.
            Help.Active?.Dismiss();
            board = Board.Find();
            if (board == null) return Result(Outcome.Failed, "the play scene has no board");
            moves = LevelLoader.instance.moves;
            var random = new GameRandom(seed ^ 0xB07B07B07UL);
            double limit = TimeLimit(moves);
            bool regenerating = false;
            int refusedInARow = 0;

            while (true)
            {
                if (Ended(board) is Outcome end) return Result(end);
                if (host.clock.time > limit) return Result(Outcome.Stalled, $"still playing after {limit:0} s of game time ({board.moveLeft} moves left, state {board.state})");
                bool nowRegenerating = board.state == GAME_STATE.NO_MATCHES_REGENERATING;
                if (nowRegenerating && !regenerating) shuffles++;
                regenerating = nowRegenerating;

                if (Ready(board) && Bot.Choose(board, policy, random) is SwapOption swap)
                {
                    int before = board.moveLeft;
                    Drag(host, board, swap);
                    turns++;
                    if (!board.lockSwap)
                    {
                        // The board did not take the drag (it never should): try again from a fresh look.
                        if (++refusedInARow >= 20) return Result(Outcome.Stalled, $"the board refused 20 swaps in a row, last {swap}");
                        continue;
                    }
                    refusedInARow = 0;
                    double turnEnd = host.clock.time + TurnLimit;
                    while (!Ready(board) && Ended(board) == null)
                    {
                        if (host.clock.time > turnEnd) return Result(Outcome.Stalled, $"a turn did not settle within {TurnLimit:0} s of game time after {swap} ({Describe(board)})");
                        if (!host.JumpToNextWake()) return Result(Outcome.Stalled, "nothing was left to wake during a turn");
                        if (plan?.stopWhen?.Invoke(board) == true) { used += board.moveLeft < before ? 1 : 0; return Result(board.IsLevelCompleted() ? Outcome.Won : Outcome.Lost, "stopped"); }
                        if (board.state == GAME_STATE.NO_MATCHES_REGENERATING && !regenerating) { shuffles++; regenerating = true; }
                        else if (board.state != GAME_STATE.NO_MATCHES_REGENERATING) regenerating = false;
                    }
                    if (board.moveLeft < before) used++;
                    continue;
                }
                if (!host.JumpToNextWake()) return Result(Outcome.Stalled, $"nothing left to wake and no swap to play (state {board.state})");
            }
        }
        catch (LevelFormatException e)
        {
            return Result(Outcome.Failed, e.Message);
        }
        catch (Exception e) when (e is GameCodeException or InvalidOperationException or NullReferenceException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException)
        {
            var inner = e is GameCodeException g && g.InnerException != null ? g.InnerException : e;
            return Result(Outcome.Failed, $"{inner.GetType().Name}: {inner.Message} {Where(inner)}".TrimEnd());
        }
        finally
        {
            Bot.ForgetBoard();
            host?.Dispose();
            GameFolders.Remove(data);
        }
    }

    /// <summary>The board's state and the counters a turn waits on, for a stall's note.</summary>
    public static string Describe(Board board)
    {
        var text = $"state {board.state}, lockSwap {board.lockSwap}, matching {board.matching}, destroying {board.destroyingItems}, " +
                   $"dropping {board.droppingItems}, flying {board.flyingItems}, {board.moveLeft} moves left";
        // A cell that still points at a piece whose object is gone never refills, and the piece
        // may still be counted as falling.
        var removed = board.nodes.Where(n => n.item != null && !n.item.alive)
            .Select(n => $"({n.i}, {n.j}) {n.item!.type}{(n.item.dropping ? " marked falling" : "")}").ToList();
        if (removed.Count > 0) text += "; cells still holding a removed piece: " + string.Join(", ", removed);
        return text;
    }

    // The game methods the exception came through (up to three), so that a failure can be found in the code.
    static string Where(Exception e)
    {
        var lines = (e.StackTrace ?? "").Split('\n').Select(l => l.Trim())
            .Where(l => l.StartsWith("at Orchardly.", StringComparison.Ordinal) && !l.StartsWith("at Orchardly.Platform.", StringComparison.Ordinal))
            .Take(3).Select(l => System.Text.RegularExpressions.Regex.Replace(l, @" in \S*/src/", " in src/"));
        var text = string.Join("; ", lines);
        return text.Length == 0 ? "" : "(" + text + ")";
    }

    /// <summary>The board takes a swap now.</summary>
    public static bool Ready(Board board)
        => board.state == GAME_STATE.WAITING_USER_SWAP && !board.lockSwap && board.matching == 0 && board.moveLeft >= 1;

    /// <summary>Won or lost once the result popup is up; null while the level goes on.</summary>
    public static Outcome? Ended(Board board)
    {
        // Both result popups open only after the board has left play.
        if (board.state != GAME_STATE.OPENING_POPUP) return null;
        if (GameObject.Find(PopupOpener.InstanceName(PopupTemplates.WinPopup)) != null) return Outcome.Won;
        if (GameObject.Find(PopupOpener.InstanceName(PopupTemplates.LosePopup)) != null) return Outcome.Lost;
        return null;
    }

    /// <summary>Press on one piece, drag 0.6 of a cell towards the other, release; then two frames for the board to lock.</summary>
    public static void Drag(HeadlessHost host, Board board, SwapOption swap)
    {
        var from = board.NodeLocalPosition(swap.a.i, swap.a.j);
        var to = from + (board.NodeLocalPosition(swap.b.i, swap.b.j) - from) * 0.6f;
        host.PressAt(from);
        host.MoveTo(to);
        host.ReleaseAt(to);
        host.Frame();
        host.Frame();
    }

    /// <summary>A seed for each game from the run's seed, the level and the run number.</summary>
    public static ulong SeedFor(ulong seed, int level, int run)
    {
        ulong x = seed * 0x9E3779B97F4A7C15UL + (ulong)level * 0xBF58476D1CE4E5B9UL + (ulong)run * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        x *= 0xD6E8FEB86659FD93UL;
        x ^= x >> 32;
        return x;
    }
}

/// <summary>
/// The data folders of the bot's games: a new empty one for each game, in memory where the
/// system has a memory file system, so that the game's saves (each made safe on disk as it is
/// written) cost the many games running at once no disk work.
/// </summary>
public static class GameFolders
{
    static readonly string root = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(),
        "orchardly-bot-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static GameFolders()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }

    public static string New()
    {
        var path = Path.Combine(root, Guid.NewGuid().ToString("N"));
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No memory file system to be had: the system's temporary folder.
            path = Path.Combine(Path.GetTempPath(), "orchardly-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
        }
        return path;
    }

    public static void Remove(string? path)
    {
        if (path == null) return;
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Each level's file, read once by the first game that plays it (through the game's own
/// resources, with their checks) and handed to the next games as it was read.
/// </summary>
public static class LevelTexts
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string? content, int level), string?> read = new();

    public static string PathOf(int level) => "Levels/" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Give(HeadlessHost host, int level)
    {
        var path = PathOf(level);
        var text = read.GetOrAdd((host.resources.contentRoot, level), static (_, h) => h.resources.LoadText(h.path), (resources: host.resources, path));
        if (text != null) host.resources.AddText(path, text);
    }
}

/// <summary>Sound that goes nowhere (the game only ever sends sound out, it never reads it back).</summary>
public sealed class Silence : AudioOutput
{
    string? current;
    public override void PlayOneShot(string clip) { }
    public override void PlayMusic(string clip) => current = clip;
    public override void StopMusic() => current = null;
    public override string? music => current;
}
