/*
 * Starts a made-up level with one to four goals, waits for its goals popup and measures the gap
 * between the outermost goals and the panel's frame on each side. The boxes come from LabelCheck
 * in canvas units, so the two gaps can be compared directly.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>The goals popup at a level's start: its row of goals sits in the middle of the panel's frame.</summary>
public class GoalsPopupLayoutTests
{
    [Theory]
    // An apple, gingerbread, cages and twenty waffles (the castle level); wide counts; fewer goals.
    [InlineData("5,3,1", "11,5", "9,6", "4,20")]
    [InlineData("2,120,1", "4,99", "9,106", "12,888")]
    [InlineData("2,1,2", "3,1", "", "")]
    [InlineData("4,45", "", "", "")]
    public void The_goals_are_centred_inside_the_frame(string goal1, string goal2, string goal3, string goal4)
    {
        using var host = Game.NewHost();
        var level = new LevelText("#####", "#####", "#####").Pieces("?????", "?????", "?????")
            .Prop("target_1", goal1).Prop("target_2", goal2).Prop("target_3", goal3).Prop("target_4", goal4);
        host.resources.AddText("Levels/5", level.ToString());
        OrchardlyGame.Play(host, 5);
        host.Frame();
        host.RunUntil(() => GameObject.Find("TargetPopup(Clone)") != null, 5f);
        host.Advance(0.6f);
        var popup = GameObject.Find("TargetPopup(Clone)");
        Assert.NotNull(popup);

        var frame = LabelCheck.ImageBox(popup!.FindChild("Panel")!.GetComponent<UIImage>()!, LabelCheck.PanelFrame);
        float left = float.MaxValue, right = float.MinValue;
        var goals = popup.FindChild("Goals")!.Children.ToList();
        // An empty string must give no goal object: the third case names two goals and expects two
        // children.
        Assert.Equal(new[] { goal1, goal2, goal3, goal4 }.Count(g => g != ""), goals.Count);
        foreach (var goal in goals)
        {
            var icon = LabelCheck.ImageBox(goal.FindChild("Icon")!.GetComponent<UIImage>()!);
            var label = goal.FindChild("Amount")!.GetComponent<UIText>()!;
            // Measures the text as laid out, not the label's box, so a longer amount really widens
            // the row.
            var amount = LabelCheck.Drawn(label, label.Layout());
            left = Math.Min(left, Math.Min(icon.left, amount.left));
            right = Math.Max(right, Math.Max(icon.right, amount.right));
        }
        // A gap turns negative when a goal crosses the frame, so the minimum of 8 also catches
        // overflow. Gaps of 30 and 31 pass as centred, being half a unit off the middle; 30 and 32
        // fail.
        float before = left - frame.left, after = frame.right - right;
        Assert.True(before >= 8f && after >= 8f, $"the goals reach {before:F1} and {after:F1} from the frame");
        Assert.True(Math.Abs(before - after) <= 1f, $"the goals are {before:F1} from the frame on the left but {after:F1} on the right");
    }
}
