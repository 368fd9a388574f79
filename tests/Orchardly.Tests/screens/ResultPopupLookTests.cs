using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// What the level popup, the win popup and the lose popup show: the goal pieces with their
/// amounts, three star places, the coin, and what was missing when the moves ran out.
/// </summary>
public class ResultPopupLookTests
{
    static readonly string[] Floor = { "######", "######", "######", "######", "######", "######" };
    // (1,2) up makes three blue in row 0.
    static readonly string[] Rows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };

    // One move, one swap: three blue cleared. The goals and star scores make the result.
    static (HeadlessHost, Board) PlayOneMove(string goal1, string goal2 = "", int star1 = 10, int star2 = 900_000)
    {
        var host = Game.NewHost(seed: 12);
        var text = new LevelText(Floor).Pieces(Rows).Prop("moves", 1).Prop("target_1", goal1).Prop("target_2", goal2)
            .Prop("score_1_star", star1).Prop("score_2_star", star2).Prop("score_3_star", star2 + 1000);
        var board = Game.PlayLevel(host, text);
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        return (host, board);
    }

    static List<(string? sprite, string amount)> Goals(GameObject holder)
    {
        var shown = new List<(string?, string)>();
        foreach (var slot in holder.Children)
            shown.Add((slot.FindChild("Icon")!.GetComponent<UIImage>()!.sprite, slot.FindChild("Amount")!.GetComponent<UIText>()!.text));
        return shown;
    }

    [Fact]
    public void A_one_star_win_shows_three_star_places_with_the_two_not_earned_grey_and_the_apple_coin()
    {
        var (host, board) = PlayOneMove("2,3,1");
        using var _ = host;
        host.RunUntil(() => GameObject.Find("WinPopup(Clone)") != null, 20f);
        Assert.Equal(1, board.star);
        var popup = GameObject.Find("WinPopup(Clone)")!;
        host.Advance(3.5f);
        foreach (var place in new[] { "Star1Place", "Star2Place", "Star3Place" })
        {
            var image = popup.FindChild(place)!;
            Assert.True(image.activeInHierarchy, place + " is hidden");
            Assert.Equal("Sprites/UI/star_grey", image.GetComponent<UIImage>()!.sprite);
        }
        var ui = popup.GetComponent<UIWinPopup>()!;
        Assert.True(ui.star1.gameObject.activeSelfFlag);
        Assert.False(ui.star2.gameObject.activeSelfFlag);
        Assert.False(ui.star3.gameObject.activeSelfFlag);
        // Each gold star covers its own place, drawn over it.
        Assert.Equal(popup.FindChild("Star1Place")!.localPosition, ui.star1.gameObject.localPosition);
        Assert.True(ui.star1.gameObject.GetSiblingIndex() > popup.FindChild("Star1Place")!.GetSiblingIndex());
        Assert.Equal("Sprites/UI/coin", popup.FindChild("Coin")!.GetComponent<UIImage>()!.sprite);
    }

    [Fact]
    public void The_lose_popup_shows_the_goals_still_open_with_what_was_missing_and_the_apple_coin()
    {
        // Blue is collected (three of thirty), red not at all, a score goal has no icon.
        var (host, board) = PlayOneMove("2,30,1", "2,12,5");
        using var _ = host;
        host.RunUntil(() => GameObject.Find("LosePopup(Clone)") != null, 20f);
        host.Advance(0.6f);
        var popup = GameObject.Find("LosePopup(Clone)")!;
        var missing = Goals(popup.FindChild("MissingGoals")!);
        Assert.Equal(new[]
        {
            (host.resources.TemplateSprite(Configure.CookieOfColour(1)), board.target1Left.ToString()),
            (host.resources.TemplateSprite(Configure.CookieOfColour(5)), "12"),
        }, missing);
        Assert.True(board.target1Left is > 0 and < 30);
        Assert.Equal("Sprites/UI/coin", popup.FindChild("Coin")!.GetComponent<UIImage>()!.sprite);
        foreach (var button in new[] { "Keep", "Skip" })
            Assert.Equal("Sprites/UI/coin", popup.FindChild(button)!.FindChild("CostCoin")!.GetComponent<UIImage>()!.sprite);
    }

    [Fact]
    public void A_goal_met_before_the_moves_ran_out_is_not_listed_as_missing()
    {
        var (host, board) = PlayOneMove("2,3,1", "2,12,5");
        using var _ = host;
        host.RunUntil(() => GameObject.Find("LosePopup(Clone)") != null, 20f);
        host.Advance(0.6f);
        Assert.Equal(0, board.target1Left);
        var missing = Goals(GameObject.Find("LosePopup(Clone)")!.FindChild("MissingGoals")!);
        Assert.Equal(new[] { (host.resources.TemplateSprite(Configure.CookieOfColour(5)), "12") }, missing);
    }

    [Fact]
    public void The_level_popup_shows_each_goal_piece_with_its_amount_beside_the_goal_text()
    {
        using var host = Game.NewHost();
        GameData.instance.SaveOpendedLevel(3);
        host.resources.AddText("Levels/2", new LevelText("###", "###").Pieces("bgr", "ryb")
            .Prop("target_1", "2,14,2").Prop("target_2", "1,5000").Prop("target_3", "3,6").Prop("target_4", "4,9")
            .Prop("target_text", "Collect green cookies, pop the marshmallows and clear the waffles").ToString());
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        var level = GameObject.Find("Level 2")!.GetComponent<UILevel>()!;
        level.LevelClick();
        host.Advance(0.6f);
        var popup = GameObject.Find("LevelPopup(Clone)")!;
        var card = popup.FindChild("GoalCard")!;
        // The score goal has no piece; the others keep their order and their amounts.
        Assert.Equal(new[]
        {
            (host.resources.TemplateSprite(Configure.CookieOfColour(2)), "14"),
            (host.resources.TemplateSprite(Configure.Marshmallow()), "6"),
            (host.resources.TemplateSprite(Configure.Waffle1()), "9"),
        }, Goals(card.FindChild("Goals")!));
        var text = card.FindChild("Target")!;
        Assert.Equal("Collect green cookies, pop the marshmallows and clear the waffles", text.GetComponent<UIText>()!.text);
        // Beside it: the pieces on the left of the card, the words on the right, apart.
        var pieces = card.FindChild("Goals")!;
        foreach (var slot in pieces.Children)
            Assert.True(slot.position.X + 40f < LabelCheck.Drawn(text.GetComponent<UIText>()!, text.GetComponent<UIText>()!.Layout()).left,
                $"{slot.name} reaches under the goal text");
        // Waffles are drawn a little smaller, as on the goal panel.
        Assert.Equal(0.75f, pieces.Children[2].FindChild("Icon")!.localScale.X);
    }
}
