using Orchardly;
using Orchardly.Platform;
using Xunit;

namespace Orchardly.Tests.Levels;

/// <summary>
/// The shipped first levels are laid out around the swaps their tutorials allow: each allowed
/// swap must make the line it is meant to teach, whatever the random cookies around it are. The
/// levels are played with their tutorials on, through the overlays, as a new player meets them.
/// </summary>
public class TutorialLevelTests
{
    const int Seeds = 40;

    record Step(int cell, SWAP_DIRECTION dir, Func<Board, bool> shows, string what);

    static bool Any(Board b, Func<Item, bool> test) => b.nodes.Any(n => n.item != null && test(n.item));

    // Bombs made so far, by the sound each new bomb makes (even one that goes off at once).
    static int Bombs(Board b) => ((RecordingAudio)b.host.audio).Count(AudioManager.instance.bomb);

    static Step[] Steps(int level) => level switch
    {
        1 => new Step[] { new(5, SWAP_DIRECTION.BOTTOM, b => b.target1Left < 12, "blues collected") },
        2 => new Step[]
        {
            new(10, SWAP_DIRECTION.BOTTOM, b => b.target1Left < 12, "greens collected"),
            new(19, SWAP_DIRECTION.BOTTOM, b => b.target2Left < 12, "purples collected"),
        },
        3 => new Step[]
        {
            new(14, SWAP_DIRECTION.BOTTOM, b => b.At(2, 6) is { } p && p.IsColumnBreaker(p.type), "a column breaker at (2,6)"),
            new(38, SWAP_DIRECTION.BOTTOM, b => b.target1Left <= 2, "the breaker fired"),
            new(18, SWAP_DIRECTION.BOTTOM, b => b.At(3, 2) is { } p && p.IsColumnBreaker(p.type), "a column breaker at (3,2)"),
            new(26, SWAP_DIRECTION.BOTTOM, b => b.target1Left <= 1, "the second breaker fired"),
        },
        4 => new Step[]
        {
            new(36, SWAP_DIRECTION.RIGHT, b => Bombs(b) >= 1, "a bomb"),
            new(52, SWAP_DIRECTION.RIGHT, b => Bombs(b) >= 2, "a second bomb"),
        },
        5 => new Step[] { new(42, SWAP_DIRECTION.RIGHT, b => Any(b, p => p.type == ITEM_TYPE.COOKIE_RAINBOW), "a rainbow") },
        6 => new Step[] { new(45, SWAP_DIRECTION.RIGHT, b => b.target1Left <= 2, "both breakers fired") },
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    // The board as letters, for the failure message: b g o p r y cookies, capitals breakers, * other.
    static string Picture(Board board, int width)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < LevelLoader.instance.row; i++)
        {
            for (int j = 0; j < width; j++)
            {
                var p = board.At(i, j);
                char c = p == null ? '.' : p.color is >= 1 and <= 6 ? "bgopry"[p.color - 1] : '*';
                if (p != null && p.IsBreaker(p.type)) c = char.ToUpperInvariant(c);
                text.Append(c);
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    // Whether exchanging the pieces in cells a and b lines up three of a colour through either.
    static bool MakesLine(Board board, (int i, int j) a, (int i, int j) b)
    {
        int Colour((int i, int j) c)
        {
            var at = c == a ? b : c == b ? a : c;
            var p = board.At(at.i, at.j);
            return p != null && p.color is >= 1 and <= 6 && !p.IsGingerbread() && (p.IsCookie() || p.IsBreaker(p.type)) ? p.color : 0;
        }
        bool Through((int i, int j) c)
        {
            int colour = Colour(c);
            if (colour == 0) return false;
            int Run(int di, int dj)
            {
                int n = 0;
                for (var x = (i: c.i + di, j: c.j + dj); Colour(x) == colour; x = (x.i + di, x.j + dj)) n++;
                return n;
            }
            return Run(0, 1) + Run(0, -1) >= 2 || Run(1, 0) + Run(-1, 0) >= 2;
        }
        var pa = board.At(a.i, a.j); var pb = board.At(b.i, b.j);
        bool breakers = pa != null && pb != null && pa.IsBreaker(pa.type) && pb.IsBreaker(pb.type);
        return breakers || Through(a) || Through(b);
    }

    // Lets the board come to rest before a taught step (level 1 explains its goal first; its
    // next button leads on to the swap), and gives the step's two cells.
    static ((int, int) a, (int, int) b) ComeTo(HeadlessHost host, Board board, Step step, int width)
    {
        Game.Settle(host, board);
        if (Game.HelpButton("Next") is { } next)
        {
            Game.Tap(host, next);
            host.Frames(3);
        }
        var a = (step.cell / width, step.cell % width);
        var b = step.dir switch
        {
            SWAP_DIRECTION.BOTTOM => (a.Item1 + 1, a.Item2), SWAP_DIRECTION.TOP => (a.Item1 - 1, a.Item2),
            SWAP_DIRECTION.LEFT => (a.Item1, a.Item2 - 1), _ => (a.Item1, a.Item2 + 1),
        };
        return (a, b);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_taught_swap_makes_its_line(int level)
    {
        // The first swap meets the board exactly as designed, so it must teach every time. Later
        // swaps meet whatever the random refill left: where their pieces are still in place they
        // must line up, and the design must keep them in place in nearly every game.
        int clean = 0;
        for (ulong seed = 1; seed <= Seeds; seed++)
        {
            using var host = Game.NewHost(seed);
            Game.SoundOn(host);
            Configure.instance.showHint = false;
            OrchardlyGame.Play(host, level);
            host.Frame();
            var board = Board.Find()!;
            host.RunUntil(() => board.state != GAME_STATE.OPENING_POPUP && GameObject.Find("TargetPopup(Clone)") == null, 10f);
            int width = LevelLoader.instance.column;

            bool all = true;
            var steps = Steps(level);
            for (int k = 0; k < steps.Length && all; k++)
            {
                var step = steps[k];
                var (a, b) = ComeTo(host, board, step, width);
                string before = Picture(board, width);
                bool ready = MakesLine(board, a, b);
                if (k == 0) Assert.True(ready, $"level {level}: the first taught swap at cell {step.cell} makes no line\n{before}");
                if (!ready) { all = false; break; }
                int moves = board.moveLeft;
                Game.Drag(host, board, a.Item1, a.Item2, step.dir);
                Game.Settle(host, board);
                Assert.True(board.moveLeft == moves - 1, $"level {level}, seed {seed}: the swap at cell {step.cell} was undone\n{before}");
                bool shown = step.shows(board);
                if (k == 0) Assert.True(shown, $"level {level}, seed {seed}: after the swap at cell {step.cell} expected {step.what}\nbefore:\n{before}\nafter:\n{Picture(board, width)}");
                all &= shown;
            }
            if (all) clean++;
        }
        Assert.True(clean >= Seeds * 9 / 10, $"level {level}: only {clean} of {Seeds} games taught every step");
    }
    // Swaps of neighbours on the board now that line up three or more.
    static int GoodMoves(Board board)
    {
        int n = 0;
        for (int i = 0; i < LevelLoader.instance.row; i++)
            for (int j = 0; j < LevelLoader.instance.column; j++)
                foreach (var b in new[] { (i, j + 1), (i + 1, j) })
                    if (board.At(i, j) is { } p && p.Movable() && board.At(b.Item1, b.Item2) is { } q && q.Movable() && MakesLine(board, (i, j), b)) n++;
        return n;
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void The_first_boards_show_their_goal_colours_and_leave_several_good_moves_after_each_taught_one(int level)
    {
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var host = Game.NewHost(seed);
            Configure.instance.showHint = false;
            OrchardlyGame.Play(host, level);
            host.Frame();
            var board = Board.Find()!;
            host.RunUntil(() => board.state != GAME_STATE.OPENING_POPUP && GameObject.Find("TargetPopup(Clone)") == null, 10f);
            var loader = LevelLoader.instance;
            int width = loader.column;
            int cells = board.nodes.Count(n => n.item != null);
            // Every colour the goals ask for is well there to see: at least one piece in eight.
            foreach (var (type, colour) in new[] { (loader.target1Type, loader.target1Color), (loader.target2Type, loader.target2Color) })
            {
                if (type != TARGET_TYPE.COOKIE) continue;
                int shown = board.nodes.Count(n => n.item != null && n.item.color == colour);
                Assert.True(shown * 8 >= cells, $"level {level}: {shown} of {cells} pieces are of the goal colour {colour}\n{Picture(board, width)}");
            }
            var steps = level <= 6 ? Steps(level) : Array.Empty<Step>();
            foreach (var step in steps)
            {
                var (a, b) = ComeTo(host, board, step, width);
                if (!MakesLine(board, a, b)) break;
                Game.Drag(host, board, a.Item1, a.Item2, step.dir);
                Game.Settle(host, board);
            }
            Game.Settle(host, board);
            int moves = GoodMoves(board);
            Assert.True(moves >= 3, $"level {level}, seed {seed}: {moves} good moves after the taught ones\n{Picture(board, width)}");
        }
    }
}
