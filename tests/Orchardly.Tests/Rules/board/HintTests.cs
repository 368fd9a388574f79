/*
 * Checks how the board searches for a hint, shows it, and recovers when no move exists. Some tests
 * call the rainbow, breaker and colour searches directly and read `hintItems`, while others run
 * the host's clock so that the board's own timed calls do the work. Layouts come from two helpers:
 * one starts a 5x5 level with hints on, the other a 4x4 level where only blue is searched. Text
 * edits must go in before the level starts, and times are measured from that start.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

public class HintTests
{
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    // No line and exactly one colour move: (1,3) yellow... every test below edits from here.
    static readonly string[] NoMove = { "bgrbg", "rbgrb", "gobgo", "bgrbg", "rbgrb" };

    /// <summary>
    /// Applies `edit` after the default pieces and colours, so a caller can place items over cells
    /// or name the colours again before play begins.
    /// </summary>
    static Orchardly.Board Board(HeadlessHost host, string[] rows, Action<LevelText>? edit = null)
    {
        var level = new LevelText(Floor).Pieces(rows).Prop("cookies", "1,1,1,0,1,0");
        edit?.Invoke(level);
        return Game.PlayLevel(host, level, hints: true);
    }

    /// <summary>
    /// Three kinds of special share one board, and the searches run back to back without a frame
    /// between them. The second assertion holds only if the breaker search replaces the rainbow in
    /// `hintItems` instead of adding to it. The order inside the pair counts too: (0,1) comes
    /// before (0,0).
    /// </summary>
    [Fact]
    public void A_rainbow_beside_a_movable_piece_is_the_hint_before_breakers_and_colours()
    {
        using var host = Game.NewHost();
        var board = Board(host, NoMove, l => l.Item(2, 2, "rainbow").Item(0, 0, "blue_row_breaker").Item(0, 1, "red_bomb_breaker"));
        Assert.True(board.GetHintByRainbowItem());
        Assert.Equal(new[] { board.At(2, 2) }, board.hintItems);
        Assert.True(board.GetHintByBreaker());
        Assert.Equal(new[] { board.At(0, 1), board.At(0, 0) }, board.hintItems);
    }

    // Only blue is searched (the level uses blue alone); the one blue move is (1,2) up.
    static readonly string[] OneBlueMove = { "bbrg", "grbg", "rggr", "grrg" };

    static Orchardly.Board OneMove(HeadlessHost host, Action<LevelText> edit)
    {
        var level = new LevelText("####", "####", "####", "####").Pieces(OneBlueMove).Prop("cookies", "1,0,0,0,0,0");
        edit(level);
        return Game.PlayLevel(host, level);
    }

    /// <summary>
    /// Blue stands at (0,0), (0,1) and (1,2), so moving (1,2) up fills row 0. The hint lists the
    /// mover first, then the nearer and the farther piece. A cage on (0,1) leaves the move valid
    /// because that piece stays put; a cage on (1,2) leaves no move and an empty list.
    /// </summary>
    [Fact]
    public void A_colour_move_needs_a_movable_mover_but_the_pieces_that_stay_may_be_caged()
    {
        using var host = Game.NewHost();
        var board = OneMove(host, l => l.Caged(0, 1));
        Assert.True(board.GetHintByColor());
        Assert.Equal(new[] { board.At(1, 2), board.At(0, 1), board.At(0, 0) }, board.hintItems);

        using var host2 = Game.NewHost();
        board = OneMove(host2, l => l.Caged(1, 2));
        Assert.False(board.GetHintByColor());
        Assert.Empty(board.hintItems);
    }

    [Fact]
    public void The_hint_wobbles_after_the_delay_and_again_and_again_while_idle()
    {
        using var host = Game.NewHost();
        // One move only (the blue at (1, 2) up), so the hinted piece does not hang on the colour order the search draws.
        var rows = new[] { "bbgrg", "rgbop", "rorpo", "pgrgr", "opogp" };
        var board = Board(host, rows, l => l.Prop("cookies", "1,1,1,1,1,0"));
        var mover = board.At(1, 2)!;
        // Stops 0.2 s short of the delay, then goes 0.2 s past it, so the two tween counts bracket
        // the moment the hint appears.
        host.Advance(Configure.instance.hintDelay - 0.2f);
        Assert.Equal(0, host.tweens.CountOn(mover.gameObject));
        host.Advance(0.4f);
        // The wobble, and the swell that shows it on round pieces too.
        Assert.Equal(2, host.tweens.CountOn(mover.gameObject));
        Assert.NotEmpty(board.hintItems);
        host.Advance(2f + Configure.instance.hintDelay);
        // More than one further delay has passed, yet the two counters add up to one, so repeated
        // rounds do not pile up pending calls.
        Assert.Equal(1, board.checkHintCall + board.showHintCall);
        // Pieces outside the hint stand upright.
        Assert.All(board.nodes.Select(n => n.item!).Where(p => !board.hintItems.Contains(p)), p => Assert.Equal(0f, p.gameObject.localRotation, 3));
    }

    [Fact]
    public void With_hints_off_nothing_is_ever_shown_or_recovered()
    {
        using var host = Game.NewHost();
        var board = Board(host, NoMove);
        // The switch goes off before a frame has run. The same layout with hints on starts the
        // recovery within two frames, so a board still waiting here shows that the switch is
        // obeyed.
        Configure.instance.showHint = false;
        board.Hint();
        host.Advance(Configure.instance.hintDelay + 3f);
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
        Assert.Null(GameObject.Find(Orchardly.Board.NoMatchesPopupName));
    }

    [Fact]
    public void A_dead_board_shows_the_popup_once_slides_away_recolours_and_comes_back_with_a_move()
    {
        using var host = Game.NewHost(seed: 4);
        var board = Board(host, NoMove);
        // The first search runs as the board starts.
        host.Frames(2);
        Assert.Equal(GAME_STATE.NO_MATCHES_REGENERATING, board.state);
        Assert.True(board.lockSwap);
        Assert.NotNull(GameObject.Find(Orchardly.Board.NoMatchesPopupName));
        board.Hint(); // a second search while the popup is up starts no second recovery
        host.Advance(1.6f);
        Assert.True(board.gameObject.position.X < -5f);
        // Both conditions are awaited because the recovery changes the state and locks swapping as
        // well; play is back only when both are undone.
        host.RunUntil(() => board.state == GAME_STATE.WAITING_USER_SWAP && !board.lockSwap, 20f);
        Assert.Equal(0f, board.gameObject.position.X, 3);
        Assert.Null(GameObject.Find(Orchardly.Board.NoMatchesPopupName));
        Assert.True(board.GetHintByRainbowItem() || board.GetHintByBreaker() || board.GetHintByColor());
    }

    [Fact]
    public void A_board_that_no_recolouring_can_fix_is_given_back_after_the_bound()
    {
        using var host = Game.NewHost();
        // Every piece fixed in place: chocolate everywhere but two cookies.
        var level = new LevelText("###", "###").Pieces("bgb", "grg").Prop("cookies", "1,1,0,0,0,0");
        // Chocolate fills row 1, so only the three pieces of row 0 can take a new colour. Swapping
        // among three cells in a row cannot create a line that was not there already, so
        // recolouring can never produce a move.
        for (int j = 0; j < 3; j++) level.Item(1, j, "chocolate_1");
        var board = Game.PlayLevel(host, level, hints: true);
        host.RunUntil(() => board.state == GAME_STATE.WAITING_USER_SWAP && board.checkHintCall == 0 && board.matching == 0, 60f);
        Assert.True(host.log.Contains("no re-colouring gave level"));
    }

    [Fact]
    public void Start_up_recolouring_breaks_random_lines_and_leaves_fixed_pieces_alone()
    {
        using var host = Game.NewHost(seed: 8);
        var level = new LevelText(Floor).Pieces("?????", "?????", "?????", "?????", "?????").Item(4, 0, "red").Item(4, 1, "red").Item(4, 2, "red");
        var board = Game.PlayLevel(host, level);
        // Lines may remain, but not one that contains a piece laid as random. The three reds in
        // row 4 were named in the level, so they may stay a line; a random red beside them at
        // (4,3) would fail here.
        Assert.All(board.GetMatches(FIND_DIRECTION.NONE, 3), line => Assert.All(line, p => Assert.NotEqual(COOKIE_RAMDOM, p.OriginCookieType())));
        Assert.Equal(COOKIE_5, board.At(4, 0)!.type);
        Assert.True(host.log.Contains("starts with a line of fixed pieces"));
    }
}
