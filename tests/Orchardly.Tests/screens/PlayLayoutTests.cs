using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// The play scene's own layout: the board in the room the interface leaves it, a goal panel as
/// wide as its goals, the words and marks of an armed booster, and cheers that leave the board
/// in view.
/// </summary>
public class PlayLayoutTests
{
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    // A world point of the play scene in canvas units (from the centre, y up).
    static Vector2 ToCanvas(HeadlessHost host, Vector3 world)
    {
        var canvas = host.pointerTargets.ScreenToCanvas(host.camera.WorldToScreenPoint(world));
        return new Vector2(canvas.X, canvas.Y);
    }

    static (float left, float bottom, float right, float top) ImageBox(GameObject o)
    {
        var image = o.GetComponent<UIImage>()!;
        var p = o.position;
        var s = o.lossyScale;
        return (p.X - image.size.X * s.X / 2, p.Y - image.size.Y * s.Y / 2, p.X + image.size.X * s.X / 2, p.Y + image.size.Y * s.Y / 2);
    }

    public static IEnumerable<object[]> Levels()
    {
        foreach (var (w, h) in new[] { (720, 1280), (720, 1560) })
            for (int n = 1; n <= 100; n++) yield return new object[] { n, w, h };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_board_sits_centred_between_the_goal_panel_and_the_booster_bar_or_the_bottom(int level, int width, int height)
    {
        using var host = Game.NewHost();
        host.SetScreenSize(width, height);
        OrchardlyGame.Play(host, level);
        host.Frame();
        var board = Board.Find()!;
        var framing = board.GetComponent<BoardFraming>()!;
        var (left, bottom, right, top) = framing.BoardBounds();
        var low = ToCanvas(host, new Vector3(left, bottom, 0));
        var high = ToCanvas(host, new Vector3(right, top, 0));

        var canvas = GameObject.Find("Canvas")!;
        float roomTop = ImageBox(canvas.FindChild("GoalPanel")!.FindChild("Panel")!).bottom;
        var bar = canvas.FindChild("BoosterBar")!;
        bool withBar = level >= 7;
        float canvasBottom = -Canvas.Width * height / width / 2;
        // Above the bar's buttons and the line an armed booster shows, or the bottom of the screen.
        float roomBottom = withBar
            ? Math.Max(ImageBox(bar.FindChild("BoosterGuide")!).top, ImageBox(bar.FindChild("SingleBooster")!.FindChild("Plate")!).top)
            : canvasBottom;
        Assert.True(high.Y <= roomTop, $"the board's top {high.Y} is over the goal panel at {roomTop}");
        Assert.True(low.Y >= roomBottom, $"the board's foot {low.Y} is under {(withBar ? "the booster bar" : "the screen's bottom")} at {roomBottom}");
        Assert.True(low.X >= -Canvas.Width / 2 && high.X <= Canvas.Width / 2, $"the board runs off the sides: {low.X}..{high.X}");
        // Centred in its room: as much of it above as below.
        var (frameTop, frameBottom) = framing.Room();
        Assert.True(frameTop <= roomTop && frameBottom >= roomBottom);
        Assert.Equal(frameTop - high.Y, low.Y - frameBottom, 1);
        // Never drawn smaller than the standard view when that view would hold it.
        float cell = (high.X - low.X) / (right - left);
        float standard = Canvas.Width * height / width / (2f * BoardFraming.StandardSize);
        float room = Math.Min((Canvas.Width - 2 * framing.sideMargin) / (right - left), (frameTop - frameBottom) / (top - bottom));
        if (room >= standard) Assert.True(cell >= standard - 0.01f, $"cells {cell} units a world unit, smaller than the standard {standard}");
    }

    [Fact]
    public void A_level_with_no_booster_bar_uses_the_height_a_bar_would_take()
    {
        static float Foot(int level)
        {
            using var host = Game.NewHost();
            // Taller than wide, so that its height is what limits it.
            host.resources.AddText("Levels/" + level, new LevelText(Enumerable.Repeat("#######", 9).ToArray()).ToString());
            OrchardlyGame.Play(host, level);
            host.Frame();
            var b = Board.Find()!.GetComponent<BoardFraming>()!.BoardBounds();
            var foot = ToCanvas(host, new Vector3(0, b.bottom, 0)).Y;
            var head = ToCanvas(host, new Vector3(0, b.top, 0)).Y;
            return head - foot;
        }
        // The same board is drawn taller where no booster bar takes the bottom of the screen.
        Assert.True(Foot(5) > Foot(40) + 20f, $"{Foot(5)} tall on level 5, {Foot(40)} on level 40");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_goal_panel_is_as_wide_as_its_goals_and_holds_them(int goals)
    {
        using var host = Game.NewHost();
        var text = new LevelText(Floor).Pieces(Rows);
        for (int k = 1; k <= goals; k++) text.Prop("target_" + k, $"2,{k * 111},{k}");
        Game.PlayLevel(host, text);
        var panel = GameObject.Find("GoalPanel")!;
        var ui = panel.GetComponent<UITarget>()!;
        var box = ImageBox(panel.FindChild("Panel")!);
        Assert.Equal(ui.oneGoalWidth + (goals - 1) * ui.slotSpacing, box.right - box.left, 1);
        Assert.True(box.right - box.left < 700f);
        for (int k = 1; k <= 4; k++)
        {
            var slot = panel.FindChild("Target" + k)!;
            Assert.Equal(k <= goals, slot.activeSelfFlag);
            if (k > goals) continue;
            var icon = ImageBox(slot.FindChild("Icon")!);
            var amount = LabelCheck.Drawn(slot.FindChild("Amount")!.GetComponent<UIText>()!, slot.FindChild("Amount")!.GetComponent<UIText>()!.Layout());
            Assert.True(icon.left >= box.left + LabelCheck.PanelFrame && amount.right <= box.right - LabelCheck.PanelFrame,
                $"goal {k} of {goals} reaches past the panel's frame");
        }
    }

    static (HeadlessHost, Board, Booster) Armable()
    {
        var host = Game.NewHost(seed: 6);
        var text = new LevelText(Floor).Pieces(Rows).Item(0, 0, "chocolate_1").Item(0, 1, "blue_column_breaker").Item(2, 2, "collectible_1")
            .Prop("target_1", "5,1,1").Prop("collectible_collect_marker", "2");
        var board = Game.PlayLevel(host, text, number: 30);
        host.Frame();
        return (host, board, Booster.instance!);
    }

    [Theory]
    // 25 cells: a chocolate, a breaker, a collectible and 22 cookies.
    [InlineData(BOOSTER_TYPE.SINGLE_BREAKER, "Tap a piece", 24)]      // all but the collectible
    [InlineData(BOOSTER_TYPE.ROW_BREAKER, "Tap a piece", 24)]
    [InlineData(BOOSTER_TYPE.COLUMN_BREAKER, "Tap a piece", 24)]
    [InlineData(BOOSTER_TYPE.RAINBOW_BREAKER, "Tap a piece", 22)]     // plain cookies only
    [InlineData(BOOSTER_TYPE.OVEN_BREAKER, "Tap a piece", 24)]        // all that move: not the chocolate
    public void An_armed_booster_says_what_to_do_and_marks_the_pieces_it_can_take(BOOSTER_TYPE booster, string words, int marked)
    {
        var (host, board, bar) = Armable();
        using var _ = host;
        var guide = bar.GetComponent<BoosterGuide>()!;
        Assert.False(guide.panel.activeSelfFlag);
        bar.ActiveBooster(booster);
        host.Frame();
        Assert.True(guide.panel.activeInHierarchy);
        Assert.Equal(words, guide.title.text);
        Assert.NotEqual("", guide.detail.text);
        Assert.Equal(marked, guide.MarkedCount);
        Assert.Empty(LabelCheck.Problems(guide.panel, "the line of " + booster));
        // Each mark frames a piece the booster takes, on its cell.
        var marks = board.gameObject.Children.Where(c => c.name == "BoosterMark" && c.activeSelfFlag).ToList();
        Assert.Equal(marked, marks.Count);
        foreach (var mark in marks)
        {
            var node = board.nodes.Single(n => Vector3.Distance(board.NodeLocalPosition(n.i, n.j), mark.localPosition) < 0.01f);
            Assert.True(BoosterGuide.CanTake(booster, node.item!), $"{node.item!.type} marked for {booster}");
        }
        // Given up again: the words and the marks go.
        bar.CancelBooster(booster);
        host.Frame();
        Assert.False(guide.panel.activeSelfFlag);
        Assert.Equal(0, guide.MarkedCount);
        Assert.DoesNotContain(board.gameObject.Children, c => c.name == "BoosterMark" && c.activeSelfFlag);
    }

    [Fact]
    public void The_oven_asks_for_a_second_piece_once_the_first_is_chosen_and_the_marks_go_while_it_works()
    {
        var (host, board, bar) = Armable();
        using var _ = host;
        var guide = bar.GetComponent<BoosterGuide>()!;
        bar.ActiveBooster(BOOSTER_TYPE.OVEN_BREAKER);
        host.Frame();
        host.PressAt(board.NodeLocalPosition(4, 4));
        host.Frame();
        host.Frames(3);
        Assert.Same(board.At(4, 4), board.ovenTouchItem);
        Assert.Equal("Tap another piece", guide.title.text);
        Assert.Empty(LabelCheck.Problems(guide.panel, "the oven's second line"));
        // The chosen piece has its own highlight, not a mark.
        Assert.Equal(23, guide.MarkedCount);
        host.ReleaseAt(board.NodeLocalPosition(4, 4));
        host.PressAt(board.NodeLocalPosition(4, 3));
        host.Frame();
        host.Frames(2);
        Assert.False(guide.panel.activeSelfFlag);
        Assert.Equal(0, guide.MarkedCount);
    }

    [Fact]
    public void A_cheer_after_a_long_cascade_leaves_the_board_in_full_view_and_takes_no_presses()
    {
        using var host = Game.NewHost(seed: 12);
        var text = new LevelText("######", "######", "######", "######", "######", "######")
            .Pieces("bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog").Prop("moves", 5);
        var board = Game.PlayLevel(host, text);
        Configure.instance.encouragingPopup = 1;
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => board.showingInspiringPopup, 20f);
        var cheer = new[] { "AmazingPopup(Clone)", "ExcellentPopup(Clone)", "GreatPopup(Clone)" }.Select(GameObject.Find).Single(o => o != null)!;
        host.Advance(0.3f);
        // No dimmed background, nothing of it over the board to catch a press, and the keys pass it by.
        Assert.Null(GameObject.Find("PopupBackground"));
        Assert.Null(cheer.GetComponent<Popup>()!.m_background);
        Assert.Null(Popup.Topmost());
        var cell = host.ToScreen(board.NodeLocalPosition(3, 3));
        Assert.Null(host.pointerTargets.At(cell));
        Assert.Contains("!", cheer.FindChild("Words")!.GetComponent<UIText>()!.text);
    }
}
