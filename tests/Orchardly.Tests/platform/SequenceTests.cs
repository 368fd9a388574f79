/*
 * Pins down when the scheduler resumes a sequence: at the start, after timed, frame, end-of-frame,
 * fixed-step and condition waits, and after another sequence. Each test starts sequences on a
 * Runner, or destroys an object with a delay, and then moves the host's clock by hand through
 * Frame, Advance, JumpToNextWake or RunUntilIdle. Nothing happens between those calls, so frame
 * counts and times can be compared exactly or after slight rounding.
 */
using System.Collections;

namespace Orchardly.Tests.Platform;

public class SequenceTests
{
    /// <summary>
    /// Adds nothing to Behaviour; it only gives the sequences an owner that can be deactivated or
    /// destroyed.
    /// </summary>
    sealed class Runner : Behaviour { }

    /// <summary>
    /// The new object is not handed the host, so the host has to be created first for its frames to
    /// drive the object's sequences. The caller disposes the host.
    /// </summary>
    static (HeadlessHost host, Runner runner) NewRunner()
    {
        var host = new HeadlessHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    [Fact]
    public void Beginning_a_sequence_runs_it_at_once_up_to_its_first_wait()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var steps = new List<string>();
        IEnumerator Steps()
        {
            steps.Add("a");
            steps.Add("b");
            yield return new WaitForSeconds(1f);
            steps.Add("c");
        }
        runner.StartCoroutine(Steps());
        // No frame has run yet, so "a" and "b" were added inside StartCoroutine itself.
        Assert.Equal(new[] { "a", "b" }, steps);
    }

    [Fact]
    public void A_wait_of_seconds_resumes_in_the_first_frame_at_or_after_its_time()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        double? resumedAt = null;
        IEnumerator Wait() { yield return new WaitForSeconds(0.7f); resumedAt = host.clock.time; }
        runner.StartCoroutine(Wait());

        host.Frame(0.5f);
        host.Frame(0.1f);
        Assert.Null(resumedAt);           // 0.6 s
        host.Frame(0.15f);                // 0.75 s
        // A frame is not split at the due time: the sequence due at 0.7 sees the clock of the
        // frame that passed it, 0.75.
        Assert.Equal(0.75, resumedAt!.Value, 5);
    }

    [Fact]
    public void Jumping_to_the_next_wake_lands_exactly_on_the_wait()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var times = new List<double>();
        IEnumerator Poll()
        {
            for (int k = 0; k < 3; k++)
            {
                yield return new WaitForSeconds(0.1f);
                times.Add(host.clock.time);
            }
        }
        runner.StartCoroutine(Poll());
        // Each call moves the clock straight to the next due wait and returns false once nothing
        // is left to wake, which ends the loop.
        while (host.JumpToNextWake()) { }
        Assert.Equal(new[] { 0.1, 0.2, 0.3 }, times.Select(t => Math.Round(t, 4)));
        // Each jump counts as one frame, however much time it covers.
        Assert.Equal(3, host.clock.frameCount);
    }

    [Fact]
    public void Null_waits_for_the_next_frame_and_end_of_frame_waits_for_the_end_of_this_one()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var order = new List<string>();
        IEnumerator NextFrame() { order.Add("next:begin"); yield return null; order.Add($"next:frame{host.clock.frameCount}"); }
        IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; order.Add($"end:frame{host.clock.frameCount}"); }

        // Run before the sequences start, so that both of them begin between frames and resume in
        // frame 2.
        host.Frame(); // frame 1
        runner.StartCoroutine(NextFrame());
        runner.StartCoroutine(EndOfFrame());
        host.Frame(); // frame 2: both resume in it, the end-of-frame one last
        Assert.Equal(new[] { "next:begin", "next:frame2", "end:frame2" }, order);
    }

    [Fact]
    public void A_sequence_started_inside_a_frame_waits_for_a_later_frame_even_with_a_zero_wait()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        long resumedIn = -1;
        IEnumerator Zero() { yield return new WaitForSeconds(0f); resumedIn = host.clock.frameCount; }
        // The null wait makes Starter resume inside frame 1, so Zero begins while that frame is
        // being run.
        IEnumerator Starter() { yield return null; runner.StartCoroutine(Zero()); }
        runner.StartCoroutine(Starter());
        host.Frame(); // Starter resumes here and begins Zero
        // The value -1 means not resumed. The zero wait is due at once, yet it is held back until
        // frame 2, so a sequence cannot run on within the frame that started it.
        Assert.Equal(-1, resumedIn);
        host.Frame();
        Assert.Equal(2, resumedIn);
    }

    [Fact]
    public void Fixed_step_waits_run_once_per_owed_step()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        int steps = 0;
        IEnumerator Physics() { while (true) { yield return WaitForFixedUpdate.Instance; steps++; } }
        runner.StartCoroutine(Physics());
        host.Frame(0.05f); // owes two steps of 0.02 s (0.02, 0.04)
        Assert.Equal(2, steps);
        // The first frame left 0.01 s over after its two steps; together with this 0.01 s it makes
        // up the third.
        host.Frame(0.01f); // 0.06: one more
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Nested_steps_and_waiting_on_another_sequence()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return new WaitForSeconds(1f); log.Add("inner done"); }
        // Yielding a bare enumerator runs Inner as a part of Outer, which goes on only when Inner
        // has finished. Watcher instead yields the handle of a sequence that is already running.
        IEnumerator Outer() { yield return Inner(); log.Add("outer after inner"); }
        IEnumerator Watcher(Sequence s) { yield return s; log.Add($"watcher at {host.clock.time:0.0}"); }

        var outer = runner.StartCoroutine(Outer());
        runner.StartCoroutine(Watcher(outer));
        host.RunUntilIdle();
        // At 1.0 s Outer finishes first and the watcher wakes at that same time, not later.
        Assert.Equal(new[] { "inner", "inner done", "outer after inner", "watcher at 1.0" }, log);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated_or_destroyed_and_when_stopped()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        int ticks = 0;
        IEnumerator Tick() { while (true) { yield return null; ticks++; } }

        var s1 = runner.StartCoroutine(Tick());
        host.Frame();
        Assert.Equal(1, ticks);
        // Deactivating ends the sequence for good, as IsDone shows; it does not pause it until the
        // object is active again.
        runner.gameObject.SetActive(false);
        host.Frame();
        Assert.Equal(1, ticks);
        Assert.True(s1.IsDone);

        runner.gameObject.SetActive(true);
        var s2 = runner.StartCoroutine(Tick());
        s2.Stop();
        host.Frame();
        // Still 1 with the object active again: s1 did not come back and s2 was stopped before its
        // first resume.
        Assert.Equal(1, ticks);

        runner.StartCoroutine(Tick());
        GameObject.Destroy(runner.gameObject);
        host.Frame();
        Assert.Equal(1, ticks);
        // Stopped sequences must also leave the scheduler, not just stay silent in it.
        Assert.Equal(0, host.scheduler.Running);
    }

    [Fact]
    public void A_condition_wait_is_checked_each_frame()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        bool open = false, passed = false;
        IEnumerator Gate() { yield return new WaitUntil(() => open); passed = true; }
        runner.StartCoroutine(Gate());
        // Three frames with the condition false must not let the sequence through; it passes in
        // the first frame after the flag is set.
        host.Frames(3);
        Assert.False(passed);
        open = true;
        host.Frame();
        Assert.True(passed);
    }

    [Fact]
    public void Destroy_with_a_delay_happens_after_that_much_game_time()
    {
        using var host = new HeadlessHost();
        var popup = new GameObject("Popup(Clone)");
        GameObject.Destroy(popup, 0.5f);
        host.Advance(0.45f);
        Assert.NotNull(GameObject.Find("Popup(Clone)"));
        // 0.45 s is short of the 0.5 s delay, and 0.45 + 0.1 = 0.55 s is past it.
        host.Advance(0.1f);
        Assert.Null(GameObject.Find("Popup(Clone)"));
        Assert.True(popup.IsDestroyed);
    }
}
