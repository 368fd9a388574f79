/*
 * Checks how collected pieces count towards a level's goals, how their flights to the goal panel
 * move, and when collectibles leave or are owed. CollectItem lowers a goal's counter within the
 * call, while the flight it launches needs the host to advance. A goal is written as kind, amount
 * and, where needed, a number: here kind 1 is score, 2 a cookie colour, 5 a collectible and 6 a
 * column or row breaker. Counters are therefore read at once, and flights only after frames have
 * run.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

public class GoalTests
{
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    [Fact]
    public void Two_slots_of_one_colour_fill_in_order_and_breakers_never_count_as_cookies()
    {
        using var host = Game.NewHost();
        // Slots 1 and 2 both want colour 1, two pieces and one piece; slot 3 wants one breaker.
        var level = new LevelText(Floor).Pieces(Rows).Prop("target_1", "2,2,1").Prop("target_2", "2,1,1").Prop("target_3", "6,1");
        var board = Game.PlayLevel(host, level);
        // Each row of Rows holds one blue, so there are five, listed from the top row down. The
        // list is taken before any piece is changed.
        var blues = board.nodes.Where(n => n.item!.type == COOKIE_1).Select(n => n.item!).ToList();
        board.CollectItem(blues[0]);
        board.CollectItem(blues[1]);
        // Both pieces went to the first slot. The second slot is touched only once the first has
        // reached zero.
        Assert.Equal((0, 1), (board.target1Left, board.target2Left));
        board.CollectItem(blues[2]);
        board.CollectItem(blues[3]);
        Assert.Equal((0, 0), (board.target1Left, board.target2Left));
        var breaker = board.At(0, 0)!;
        // This is the first blue again, now a breaker. Slots 1 and 2 are already at zero, so the
        // name of its flight is what tells a breaker from a cookie.
        breaker.TurnInto(COOKIE_1_COLUMN_BREAKER);
        board.CollectItem(breaker);
        Assert.Equal((0, 0, 0), (board.target1Left, board.target2Left, board.target3Left));
        // Three cookies and the breaker counted; the fourth blue found no slot and made no flight.
        Assert.Equal(3, host.scenes.Roots.Count(r => r.name == "Flying Cookie"));
        Assert.Single(host.scenes.Roots, r => r.name == "Flying Column Row Breaker");
    }

    [Fact]
    public void A_flight_lands_on_its_icon_and_the_panel_ticks_the_goal()
    {
        using var host = Game.NewHost();
        var level = new LevelText(Floor).Pieces(Rows).Prop("target_1", "2,1,1");
        var board = Game.PlayLevel(host, level);
        host.Frame();
        var blue = board.At(0, 0)!;
        board.CollectItem(blue);
        var flight = GameObject.Find("Flying Cookie")!;
        Assert.Equal(SortingLayers.OnTopUI, flight.sortingLayer);
        // Timing starts when the flight is counted as flying, so any wait before take-off is left
        // out of the measured time.
        host.RunUntil(() => board.flyingItems == 1);
        double began = host.clock.time;
        host.RunUntil(() => board.flyingItems == 0);
        Assert.InRange(host.clock.time - began, 0.88, 0.96); // 0.4 × (2 + 0.25) s, to the next physics step
        Assert.True(flight.IsDestroyed);
        var goals = board.UITarget!;
        // The goal wanted one piece, so this landing completes it and the panel swaps the number
        // for the tick.
        Assert.False(goals.target1Amount.gameObject.activeSelfFlag);
        Assert.True(goals.target1Tick.gameObject.activeSelfFlag);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(42UL)]
    public void Flights_from_the_bottom_row_never_drop_further_than_their_turning_point(ulong seed)
    {
        using var host = Game.NewHost(seed);
        // Thirty of each is far more than one row can supply, so no piece is refused for a goal
        // already met.
        var level = new LevelText(Floor).Pieces(Rows).Prop("target_1", "2,30,1").Prop("target_2", "2,30,3");
        var board = Game.PlayLevel(host, level);
        host.Frame();
        var flights = new List<(GameObject flight, float start)>();
        for (int j = 0; j < 5; j++)
        {
            var piece = board.At(4, j)!;
            // The bottom row is "ogybr", so the orange at column 0 and the blue at column 3 give
            // two flights.
            if (piece.type is not (COOKIE_1 or COOKIE_3)) continue;
            board.CollectItem(piece);
            // Last picks the flight just launched, as earlier ones have the same name. The start
            // height is the piece's, not the flight's.
            flights.Add((host.scenes.Roots.Last(r => r.name == "Flying Cookie"), piece.gameObject.position.Y));
        }
        Assert.NotEmpty(flights);
        var lowest = flights.Select(f => f.start).ToArray();
        // The frame cap ends the loop if a flight never lands; the check after it then fails
        // instead of the test hanging.
        for (int frame = 0; frame < 600 && flights.Any(f => !f.flight.IsDestroyed); frame++)
        {
            for (int k = 0; k < flights.Count; k++)
                if (!flights[k].flight.IsDestroyed) lowest[k] = MathF.Min(lowest[k], flights[k].flight.position.Y);
            host.Frame();
        }
        Assert.All(flights, f => Assert.True(f.flight.IsDestroyed));
        // The curve's middle key lies at most one unit below the start; nothing may swing past it.
        for (int k = 0; k < flights.Count; k++)
            Assert.True(lowest[k] >= flights[k].start - 1.001f, $"flight {k} went down to {lowest[k]:F2} from {flights[k].start:F2}");
    }

    /// <summary>
    /// Monotone runs through p0, p1 and p2 at 0, 0.2 and 0.4 seconds. The rows cover a dip, a peak,
    /// a flat first half and a steady rise; overshoot past a key would show most easily at the
    /// turns.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 5f)]
    [InlineData(0f, 2f, 1f)]
    [InlineData(3f, 3f, -2f)]
    [InlineData(-4f, -1f, 6f)]
    public void The_flight_curve_passes_its_keys_and_stays_between_them(float p0, float p1, float p2)
    {
        Assert.Equal(p0, Orchardly.Board.Monotone(p0, p1, p2, 0f), 4);
        Assert.Equal(p1, Orchardly.Board.Monotone(p0, p1, p2, 0.2f), 4);
        Assert.Equal(p2, Orchardly.Board.Monotone(p0, p1, p2, 0.4f), 4);
        for (float d = 0f; d <= 0.4f; d += 0.01f)
        {
            float v = Orchardly.Board.Monotone(p0, p1, p2, d);
            // A sample near 0.2 may fall in either half through float rounding, which does no harm
            // because p1 bounds both.
            var (a, b) = d < 0.2f ? (p0, p1) : (p1, p2);
            Assert.InRange(v, MathF.Min(a, b) - 1e-4f, MathF.Max(a, b) + 1e-4f);
        }
    }

    [Fact]
    public void Collectibles_leave_at_their_exits_one_per_call_and_only_for_a_goal_that_wants_them()
    {
        using var host = Game.NewHost();
        // Two of number 3 are wanted. Exits are the bottom cells of columns 1 and 2, plus cell 10,
        // which is 2 × 5 + 0, or (2,0).
        var level = new LevelText(Floor).Pieces(Rows)
            .Item(4, 1, "collectible_3").Item(4, 2, "collectible_4").Item(4, 3, "collectible_3").Item(2, 0, "collectible_3")
            .Prop("target_1", "5,2,3").Prop("collectible_collect_marker", "1,2").Prop("collectible_collect_node_marker", "10");
        var board = Game.PlayLevel(host, level);
        // The walk is in cell order: cell 10, (2,0), comes before the bottom row.
        Assert.True(board.CollectCollectible());
        Assert.True(board.At(2, 0)!.destroying);
        Assert.False(board.At(4, 1)!.destroying);
        // The piece taken by the first call is still being destroyed, yet it is passed over and
        // the walk goes on to (4,1).
        Assert.True(board.CollectCollectible());
        Assert.True(board.At(4, 1)!.destroying);
        Assert.False(board.CollectCollectible());    // the goal is met; number 4 was never wanted
        Assert.False(board.At(4, 2)!.destroying);
        Assert.False(board.At(4, 3)!.destroying);    // column 3 is no exit
        Assert.Equal(0, board.target1Left);
    }

    [Fact]
    public void The_refill_owes_what_the_goals_still_need_up_to_the_board_maximum()
    {
        using var host = Game.NewHost();
        var level = new LevelText(Floor).Pieces(Rows).Item(0, 0, "collectible_2")
            .Prop("target_1", "5,3,2").Prop("collectible_max_on_board", 4);
        var board = Game.PlayLevel(host, level);
        // Three are wanted and one is on the board, so two are owed; the maximum of 4 would leave
        // room for three.
        Assert.Equal(new[] { COLLECTIBLE_2, COLLECTIBLE_2 }, board.CheckGenerateCollectible());
        // These three bring the board to its maximum of 4. The limit counts collectibles of every
        // number, so nothing is owed although the goal still lacks two.
        foreach (var (i, j) in new[] { (1, 1), (1, 2), (1, 3) }) board.GetNode(i, j)!.InstantiateItem(COLLECTIBLE_7);
        Assert.Null(board.CheckGenerateCollectible());
    }

    [Fact]
    public void A_score_goal_of_zero_is_complete_from_the_start()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows).Prop("target_1", "1,0"));
        Assert.True(board.IsLevelCompleted());
        // Completion is worked out from the counters at each call, so raising one makes the level
        // incomplete again.
        board.target1Left = 1;
        Assert.False(board.IsLevelCompleted());
    }
}
