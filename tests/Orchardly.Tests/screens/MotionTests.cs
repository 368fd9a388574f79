/*
 * Checks that reduced motion calms what is drawn while the game's timing and outcome stay as they
 * were. Tests run the same steps in full and in reduced motion and compare how far something
 * moved, or how long it lasted. Motion.ReduceForThisRun needs a host, so it follows the host's
 * creation, and where a level or map is measured it comes before that is started. Swing and the
 * local functions sample a value after each frame and return the distance between its lowest and
 * highest reading.
 */
using Orchardly;
using Orchardly.Tests.Progress;

namespace Orchardly.Tests.Screens;

/// <summary>Reduced motion: calmer pictures, the same board.</summary>
public class MotionTests
{
    /// <summary>
    /// An open board of five by five cells; Rows gives the piece that starts in each of them.
    /// </summary>
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    [Fact]
    public void A_game_recorded_in_full_motion_plays_back_frame_for_frame_with_motion_reduced()
    {
        var (json, _, end) = ReplayTests.Record(seed: 21);
        // This host has another seed than the recording, so a matching replay has to get its
        // random choices from the recording and not from the host.
        using var host = new HeadlessHost(seed: 5);
        Motion.ReduceForThisRun(host);
        var player = ReplayTests.PlayBack(host, Replay.Parse(json));
        // Every move was taken on its own frame, and the level ended where it did.
        Assert.True(player.check!.Matches, player.check.Summary());
        Assert.Equal(end.score, Board.Find()!.score);
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 0.5f)]
    public void A_cheer_is_shorter_with_motion_reduced_and_the_next_waits_as_long(bool reduced, float shown)
    {
        using var host = Game.NewHost();
        if (reduced) Motion.ReduceForThisRun(host);
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows));
        board.StartCoroutine(board.InspiringPopup(board.greatPopup, 2));
        // Looks 0.05 s before and 0.05 s after the moment the cheer should vanish.
        host.Advance(shown - 0.05f);
        Assert.True(Popup.IsOpen("GreatPopup(Clone)"));
        host.Advance(0.1f);
        Assert.False(Popup.IsOpen("GreatPopup(Clone)"));
        // Brings the total to 1.95 s in both cases: the 0.05 s already past `shown` plus 1.9 s.
        // The flag must still be set then and be clear at 2.05 s, so the shorter cheer does not
        // let the next one come sooner.
        host.Advance(1.9f - shown);
        Assert.True(board.showingInspiringPopup);
        host.Advance(0.1f);
        Assert.False(board.showingInspiringPopup);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Popups_grow_without_overshoot_with_motion_reduced(bool reduced)
    {
        using var host = Game.NewHost();
        if (reduced) Motion.ReduceForThisRun(host);
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows));
        var opener = board.gameObject.AddComponent<PopupOpener>();
        opener.popupTemplate = PopupTemplates.QuitPopup;
        opener.OpenPopup();
        var popup = GameObject.Find("QuitPopup(Clone)")!;
        float largest = 0f;
        for (int n = 0; n < 30; n++)
        {
            host.Frame();
            // Keeps the peak over the 30 frames, because an overshoot is over by the time the
            // popup rests at its final size of 1.
            largest = Math.Max(largest, popup.localScale.X);
        }
        Assert.Equal(1f, popup.localScale.X, 3);
        // Full motion has to grow past 1.02 on its way; reduced motion may pass 1 by no more than
        // a rounding error.
        if (reduced) Assert.True(largest <= 1f + 1e-4f, $"grew to {largest}");
        else Assert.True(largest > 1.02f, $"grew only to {largest}");
    }

    // No line and no move: the board recovers at once, re-colouring its cookies.
    static readonly string[] NoMove = { "bgrbg", "rbgrb", "gobgo", "bgrbg", "rbgrb" };

    [Fact]
    public void A_dead_board_is_recoloured_where_it_stands_with_motion_reduced_and_in_the_same_time()
    {
        // Plays the same dead board from the same seed and returns the clock's time when the
        // player can move again. `furthest` is the largest sideways shift of the board seen on the
        // way.
        double Recovered(bool reduced, out float furthest)
        {
            using var host = Game.NewHost(seed: 4);
            if (reduced) Motion.ReduceForThisRun(host);
            var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(NoMove).Prop("cookies", "1,1,1,0,1,0"), hints: true);
            host.Frames(2);
            // Makes sure that the recovery is already running; otherwise the loop below could end
            // at once and measure nothing.
            Assert.Equal(GAME_STATE.NO_MATCHES_REGENERATING, board.state);
            furthest = 0f;
            while (board.state != GAME_STATE.WAITING_USER_SWAP)
            {
                host.Frame();
                furthest = Math.Max(furthest, MathF.Abs(board.gameObject.position.X));
            }
            return host.clock.time;
        }
        double full = Recovered(false, out float slid), calm = Recovered(true, out float still);
        // The board slides in full motion and must not move at all in reduced motion, yet both
        // runs end at the same time to six decimals. The rest of the game may therefore rely on
        // the same timing in either mode.
        Assert.True(slid > 5f);
        Assert.Equal(0f, still);
        Assert.Equal(full, calm, 6);
    }

    [Fact]
    public void The_map_marker_stands_still_with_motion_reduced()
    {
        float Travel(bool reduced)
        {
            using var host = Game.NewHost();
            if (reduced) Motion.ReduceForThisRun(host);
            host.scenes.LoadScene(MapSceneBuilder.Name);
            host.Frame();
            var person = GameObject.Find("Person")!;
            // The limits start at the opposite extremes, so the first frame's reading replaces
            // both.
            float low = float.MaxValue, high = float.MinValue;
            for (int n = 0; n < 90; n++)
            {
                host.Frame();
                low = Math.Min(low, person.localPosition.Y);
                high = Math.Max(high, person.localPosition.Y);
            }
            return high - low;
        }
        Assert.True(Travel(false) > 10f);
        Assert.Equal(0f, Travel(true));
    }

    // How far a value swings over some frames.
    static float Swing(HeadlessHost host, int frames, Func<float> read)
    {
        // `read` is called twice in a frame, so it must be a plain reading that changes nothing.
        float low = float.MaxValue, high = float.MinValue;
        for (int n = 0; n < frames; n++)
        {
            host.Frame();
            low = Math.Min(low, read());
            high = Math.Max(high, read());
        }
        return high - low;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorials_arrow_rim_and_hand_and_the_armed_boosters_marks_hold_still_with_motion_reduced(bool reduced)
    {
        using var host = Game.NewHost(seed: 3);
        if (reduced) Motion.ReduceForThisRun(host);
        // Level 1 for a new player: a step with an arrow at the goals and a rim round them, then the swap shown by the hand.
        OrchardlyGame.Play(host, 1);
        host.Frame();
        // Waits up to 10 s for the tutorial's first step to be shown, since its spotlight is
        // looked up right after.
        host.RunUntil(() => GameObject.Find("Level 1 Step 1") is { activeInHierarchy: true }, 10f);
        var spot = GameObject.Find("Level 1 Step 1")!.GetComponent<HelpSpotlight>()!;
        float arrow = Swing(host, 120, () => spot.arrows[0].localPosition.Y);
        float rim = Swing(host, 120, () => spot.rimEdges[0].color.a);
        // Moves on to the second step, which has the hand. The arrow and rim belong to the first
        // step and have to be measured before this.
        spot.GetComponent<HelpPopup>()!.NextButtonUp();
        host.Frame();
        var hand = GameObject.Find("Level 1 Step 2")!.GetComponent<HelpSpotlight>()!.hand!;
        // The squash and the travel are taken one after the other, over 300 frames each, so both
        // windows must be long enough to catch the hand in motion.
        float squash = Swing(host, 300, () => hand.localScale.X);
        float travel = Swing(host, 300, () => hand.localPosition.Y);

        // A level without the tutorial's steps, loaded in the same host, for the booster's marks.
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
        host.Frame();
        Booster.instance!.ActiveBooster(BOOSTER_TYPE.SINGLE_BREAKER);
        host.Frame();
        // Inactive marks are passed over, as their colour would tell nothing about the pulse.
        var mark = board.gameObject.Children.First(c => c.name == "BoosterMark" && c.activeSelfFlag).GetComponent<SpriteRenderer>()!;
        float pulse = Swing(host, 120, () => mark.color.a);

        if (reduced)
        {
            Assert.Equal(0f, arrow);
            Assert.Equal(0f, rim);
            Assert.Equal(0f, squash);
            Assert.Equal(0f, pulse);
            // The hand still shows the swap, calmly: it has to go from one piece to the other.
            Assert.True(travel > 20f, $"the hand went {travel}");
        }
        else
        {
            Assert.True(arrow > 10f, $"the arrow bobbed {arrow}");
            Assert.True(rim > 0.2f, $"the rim breathed {rim}");
            Assert.True(squash > 0.1f, $"the hand squashed {squash}");
            Assert.True(pulse > 0.2f, $"the marks pulsed {pulse}");
        }
    }

    [Fact]
    public void The_command_line_reduces_motion_for_the_run_only_and_the_switch_stores_the_choice()
    {
        using var host = Game.NewHost();
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        Motion.ReduceForThisRun(host);
        Assert.True(Motion.reduced);
        // A choice made for one run must leave no stored key, or it would still hold at the next
        // start.
        Assert.False(host.settings.HasKey(Motion.SettingKey));
        var image = GameObject.Find("MotionButton")!.GetComponent<UIImage>()!;
        host.Frame();
        Assert.Equal(MotionSwitch.OffSprite, image.sprite);

        // The switch turns motion back on and keeps that.
        GameObject.Find("MotionButton")!.GetComponent<AnimatedButton>()!.Press();
        host.Advance(0.15f);
        Assert.False(Motion.reduced);
        // The default of -1 tells a stored 0 from a missing key: the switch has to write the
        // choice for full motion too.
        Assert.Equal(0, host.settings.GetInt(Motion.SettingKey, -1));
        Assert.Equal(MotionSwitch.OnSprite, image.sprite);
        GameObject.Find("MotionButton")!.GetComponent<AnimatedButton>()!.Press();
        host.Advance(0.15f);
        Assert.True(Motion.reduced);
        Assert.Equal(1, host.settings.GetInt(Motion.SettingKey));
    }
}
