using Orchardly.Platform;

namespace Orchardly.LevelTool;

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
    /// <summary>Game time allowed for a whole level: generous, a level that runs past it has stalled.</summary>
    public static double TimeLimit(int moves) => 300 + 60.0 * Math.Max(1, moves);

    /// <summary>Game time allowed for one turn, from the swap to the next ready board.</summary>
    public const double TurnLimit = 180;

    public static GameResult Play(int level, int run, ulong seed, string? content, Policy policy)
    {
        int moves = 0, used = 0, turns = 0, shuffles = 0;
        HeadlessHost? host = null;
        Board? board = null;
        GameResult Result(Outcome outcome, string? note = null)
            => new(level, run, seed, outcome, moves, used, board?.score ?? 0, outcome == Outcome.Won ? board?.star ?? 0 : 0,
                   turns, shuffles, host?.clock.time ?? 0, note);
        try
        {
            host = new HeadlessHost(seed, content);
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
            host?.Dispose();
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
        if (GameObject.Find("WinPopup(Clone)") != null) return Outcome.Won;
        if (GameObject.Find("LosePopup(Clone)") != null) return Outcome.Lost;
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
