/*
 * Drives tweens on a headless host and checks what they do to an object's position and scale. A
 * test that needs time creates the host first, since the static Tween calls take no host argument,
 * then starts a tween, steps frames of a chosen length or runs until idle, and reads the object
 * back. The easing tests call the curve function directly and need no host. The last two timed
 * tests pin the order inside a frame: sequences, then tween completions, then end-of-frame waits,
 * with tween values applied before a completion runs.
 */
namespace Orchardly.Tests.Platform;

public class TweenTests
{
    [Fact]
    public void A_move_takes_its_duration_and_fires_start_at_once_and_completion_with_its_arguments()
    {
        using var host = new HeadlessHost();
        var piece = new GameObject("piece");
        bool started = false;
        TweenArgs? got = null;
        double completedAt = -1;
        Tween.MoveTo(piece, new Vector3(0.96f, 0, 0), 0.2f)
            .OnStart(() => started = true)
            .OnComplete(args => { got = args; completedAt = host.clock.time; }, new TweenArgs { ["forced"] = false });
        Assert.True(started);

        host.Frame(0.1f);
        // 0.1 s of 0.2 s has passed, so the piece is at half of 0.96, which is 0.48, and the
        // completion must still be pending.
        Assert.Equal(0.48f, piece.position.X, 4);
        Assert.Null(got);
        host.RunUntilIdle();
        Assert.Equal(0.2, completedAt, 5);
        Assert.Equal(false, got!["forced"]);
        Assert.Equal(new Vector3(0.96f, 0, 0), piece.position);
    }

    [Fact]
    public void A_path_move_keeps_an_even_speed_along_the_waypoints()
    {
        using var host = new HeadlessHost();
        // The starting point is not among the waypoints: the first leg runs from where the piece
        // stands, (0, 2), to (0, 1).
        var piece = new GameObject("piece") { localPosition = new Vector3(0, 2, 0) };
        // Two legs of one unit each: halfway in time is the corner.
        Tween.MovePath(piece, new[] { new Vector3(0, 1, 0), new Vector3(1, 1, 0) }, 1f);
        host.Frame(0.5f);
        Assert.Equal(0f, piece.position.X, 4);
        Assert.Equal(1f, piece.position.Y, 4);
        // At 0.75 s the piece has covered 1.5 of 2 units, so it is half way along the second leg,
        // at x = 0.5.
        host.Frame(0.25f);
        Assert.Equal(0.5f, piece.position.X, 4);
        host.RunUntilIdle();
        Assert.Equal(new Vector3(1, 1, 0), piece.position);
    }

    /// <summary>
    /// The expected values follow from the curves: 1 - 2^(-10 * 0.5) = 0.96875 for the exponential,
    /// and 2 * 0.25 * 0.25 = 0.125 for the first half of the quadratic.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseInOutQuad, 0.25f, 0.125f)]
    public void Easings_pass_through_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
        Assert.Equal(expected, Easing.Apply(ease, t), 4);
    }

    [Fact]
    public void Ease_out_back_overshoots_then_settles_on_the_target()
    {
        // Samples t from 0.01 to 0.99, leaving out both ends, to find how far the curve passes its
        // target.
        float peak = Enumerable.Range(1, 99).Max(k => Easing.Apply(Ease.EaseOutBack, k / 100f));
        Assert.InRange(peak, 1.05f, 1.15f);
        Assert.Equal(1f, Easing.Apply(Ease.EaseOutBack, 1f), 4);
    }

    [Fact]
    public void Punch_and_shake_leave_the_object_where_it_started()
    {
        using var host = new HeadlessHost();
        var button = new GameObject("button") { localPosition = new Vector3(1, 2, 0) };
        Tween.PunchScale(button, new Vector3(0.2f, 0.2f, 0), 0.3f);
        Tween.ShakePosition(button, new Vector3(0.1f, 0.1f, 0), 0.3f);
        host.Frame(0.05f);
        Assert.NotEqual(Vector3.One, button.localScale);
        // The comparisons after this are exact, so both effects must put back the starting values
        // and not merely fade close to them.
        host.RunUntilIdle();
        Assert.Equal(Vector3.One, button.localScale);
        Assert.Equal(new Vector3(1, 2, 0), button.position);
    }

    [Fact]
    public void Named_tweens_stop_without_their_completion_and_tweens_die_with_their_object()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // One counter serves both tweens, so zero at the end proves that neither completion ran.
        int completions = 0;
        Tween.MoveTo(a, Vector3.One, 1f).SetName("hint").OnComplete(() => completions++);
        Tween.ScaleTo(b, Vector3.Zero, 1f).OnComplete(() => completions++);
        Tween.StopByName("hint");
        GameObject.Destroy(b);
        host.RunUntilIdle();
        Assert.Equal(0, completions);
        Assert.Equal(0, host.tweens.Count);
        Assert.NotEqual(Vector3.One, a.position);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_object_is_when_the_delay_ends()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("o");
        bool started = false;
        Tween.MoveTo(o, new Vector3(2, 0, 0), 1f).SetDelay(0.5f).OnStart(() => started = true);
        Assert.False(started);
        o.position = new Vector3(1, 0, 0);
        host.Frame(0.5f);
        Assert.True(started);
        // Half of the one-second move from x = 1 to x = 2 gives 1.5. A start position taken when
        // MoveTo was called would give 1.
        host.Frame(0.5f);
        Assert.Equal(1.5f, o.position.X, 4);
    }

    [Fact]
    public void Completion_callbacks_run_after_sequences_and_before_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("o");
        var runner = o.AddComponent<Probe>();
        var order = new List<string>();
        Tween.MoveTo(o, Vector3.One, 0.1f).OnComplete(() => order.Add("tween"));
        runner.StartCoroutine(Seq());
        System.Collections.IEnumerator Seq()
        {
            yield return new WaitForSeconds(0.1f);
            order.Add("sequence");
            yield return WaitForEndOfFrame.Instance;
            order.Add("end of frame");
        }
        // The wait and the tween both end in this single frame, so the list shows the order within
        // it.
        host.Frame(0.1f);
        Assert.Equal(new[] { "sequence", "tween", "end of frame" }, order);
    }

    [Fact]
    public void A_completion_sees_every_tween_of_its_frame_applied_even_after_a_long_jump()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b") { localPosition = new Vector3(1, 0, 0) };
        Vector3 partnerSeen = default;
        Tween.MoveTo(a, new Vector3(1, 0, 0), 0.2f).OnComplete(() => partnerSeen = b.position);
        Tween.MoveTo(b, Vector3.Zero, 0.2f);
        // Both tweens end at 0.2 s and a's was started first. If its completion ran as soon as a
        // was updated, it would still see b at x = 1.
        Assert.True(host.JumpToNextWake());
        Assert.Equal(Vector3.Zero, partnerSeen);
    }

    /// <summary>
    /// Empty, because it is only needed as a component to start a coroutine on.
    /// </summary>
    sealed class Probe : Behaviour { }
}
