/*
 * Checks when a sequence, an iterator run by a behaviour, resumes after each kind of wait, and
 * what is left of it once it is stopped. A test takes a host and a runner from NewRunner, starts
 * iterators on the runner, and then moves the clock with Frame, Advance or a jump. StartCoroutine
 * gives back a Sequence that can be waited on or stopped. The last tests start theirs with
 * RunCoroutine, whose objects are used again for later sequences, and check that nothing from an
 * earlier life reaches the next one.
 */
using System.Collections;

namespace Orchardly.Tests.Platform;

public class SequenceTests
{
    sealed class Runner : Behaviour { }

    /// <summary>
    /// The host is made first because the runner's object joins the current host. The caller owns
    /// the host and must dispose it.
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
        // The underscore is an ordinary variable here, so the host is kept until the method ends
        // and disposed then.
        using var _ = host;
        var steps = new List<string>();
        IEnumerator Steps()
        {
            steps.Add("a");
            steps.Add("b");
            yield return new WaitForSeconds(1f);
            steps.Add("c");
        }
        // No frame is run in this test, so both logged steps come from this call itself.
        runner.StartCoroutine(Steps());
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
        // The time seen is that of the frame, 0.5 + 0.1 + 0.15 = 0.75, and not the 0.7 s asked
        // for. Five decimals leave room for rounding in the float steps.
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
        // Each jump runs one frame placed at the next wake, and false means nothing is left to
        // wait for. Three waits of 0.1 s therefore take three frames, however short a normal frame
        // is.
        while (host.JumpToNextWake()) { }
        Assert.Equal(new[] { 0.1, 0.2, 0.3 }, times.Select(t => Math.Round(t, 4)));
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

        host.Frame(); // frame 1
        // Both begin after frame 1 is over, so for the second one the end of this frame means the
        // end of frame 2.
        runner.StartCoroutine(NextFrame());
        runner.StartCoroutine(EndOfFrame());
        host.Frame(); // frame 2: both resume in it, the end-of-frame one last
        Assert.Equal(new[] { "next:begin", "next:frame2", "end:frame2" }, order);
    }

    /// <summary>
    /// Starter resumes in frame 1 and begins Zero there. Zero's wait is already due, but it must
    /// not resume within that same frame, so it is frame 2 that it records.
    /// </summary>
    [Fact]
    public void A_sequence_started_inside_a_frame_waits_for_a_later_frame_even_with_a_zero_wait()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        // No frame has a negative number, so -1 means not resumed yet.
        long resumedIn = -1;
        IEnumerator Zero() { yield return new WaitForSeconds(0f); resumedIn = host.clock.frameCount; }
        IEnumerator Starter() { yield return null; runner.StartCoroutine(Zero()); }
        runner.StartCoroutine(Starter());
        host.Frame(); // Starter resumes here and begins Zero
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
        // The loop waits again as soon as it resumes, so when a frame owes two steps the new wait
        // must be met by the second of them. The first frame leaves 0.01 s over, which the next
        // frame's 0.01 s fills up to one more step.
        IEnumerator Physics() { while (true) { yield return WaitForFixedUpdate.Instance; steps++; } }
        runner.StartCoroutine(Physics());
        host.Frame(0.05f); // owes two steps of 0.02 s (0.02, 0.04)
        Assert.Equal(2, steps);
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
        // Yielding a bare iterator runs it as part of this same sequence, so Outer is done only
        // after Inner's second.
        IEnumerator Outer() { yield return Inner(); log.Add("outer after inner"); }
        IEnumerator Watcher(Sequence s) { yield return s; log.Add($"watcher at {host.clock.time:0.0}"); }

        var outer = runner.StartCoroutine(Outer());
        // The watcher starts after Outer has already run to its first wait, which is why "inner"
        // heads the log. It then resumes at 1.0 s, when Outer ends.
        runner.StartCoroutine(Watcher(outer));
        host.RunUntilIdle();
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
        // Deactivating ends the sequence for good and does not pause it: switching the object on
        // again below revives nothing, and a new one must be started.
        runner.gameObject.SetActive(false);
        host.Frame();
        Assert.Equal(1, ticks);
        Assert.True(s1.IsDone);

        runner.gameObject.SetActive(true);
        var s2 = runner.StartCoroutine(Tick());
        s2.Stop();
        host.Frame();
        Assert.Equal(1, ticks);

        runner.StartCoroutine(Tick());
        GameObject.Destroy(runner.gameObject);
        host.Frame();
        Assert.Equal(1, ticks);
        // One sequence was ended by deactivation, one by Stop and one by Destroy, and none of them
        // may stay with the scheduler.
        Assert.Equal(0, host.scheduler.Running);
    }

    [Fact]
    public void A_condition_wait_is_checked_each_frame()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        bool open = false, passed = false;
        // The lambda reads the variable itself, so setting open between frames is seen at the next
        // check.
        IEnumerator Gate() { yield return new WaitUntil(() => open); passed = true; }
        runner.StartCoroutine(Gate());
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
        // 0.45 s is short of the delay and the further 0.1 s goes past it, to about 0.55 s.
        host.Advance(0.45f);
        Assert.NotNull(GameObject.Find("Popup(Clone)"));
        host.Advance(0.1f);
        Assert.Null(GameObject.Find("Popup(Clone)"));
        Assert.True(popup.IsDestroyed);
    }

    // ------------------------------------------------------------------ sequences used again

    [Fact]
    public void A_sequence_object_used_again_is_never_woken_by_what_its_stopped_life_waited_for()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        // The child runs on a second behaviour, so that stopping everything on the runner leaves
        // it going to finish at 1 s.
        var other = new GameObject("other").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Child() { yield return new WaitForSeconds(1f); log.Add("child done"); }
        var child = other.StartCoroutine(Child());
        IEnumerator WaitsForChild() { yield return child; log.Add("waited for the child"); }
        IEnumerator WaitsForSeconds() { yield return new WaitForSeconds(0.3f); log.Add("timer"); }

        // Two lives stopped while they wait: one for the child, one for seconds.
        runner.RunCoroutine(WaitsForChild());
        runner.RunCoroutine(WaitsForSeconds());
        runner.StopAllCoroutines();
        // The stopped sequences are counted as idle only after these frames, and the clock is now
        // at 0.1 s.
        host.Frame(0.05f);
        host.Frame(0.05f);
        Assert.Equal(2, host.scheduler.Idle);            // both objects are free again

        // Their next lives: long waits that nothing from the old ones may cut short, one of them
        // again for another sequence.
        IEnumerator Long() { yield return new WaitForSeconds(5f); }
        var longOne = other.StartCoroutine(Long());
        IEnumerator Late(string name, bool forSequence)
        {
            if (forSequence) yield return longOne;
            else yield return new WaitForSeconds(5f);
            log.Add(name);
        }
        runner.RunCoroutine(Late("first", forSequence: true));
        runner.RunCoroutine(Late("second", forSequence: false));
        Assert.Equal(0, host.scheduler.Idle);             // they took the freed objects
        // Goes to about 2.1 s, past both old wakes: the timer at 0.3 s and the child's end at 1 s.
        // If either still pointed at a reused object, "first" or "second" would be logged about
        // three seconds early.
        host.Advance(2f);
        Assert.Equal(new[] { "child done" }, log);
        host.Advance(4f);
        Assert.Equal(new[] { "child done", "first", "second" }, log);
        // Four sequences have ended but only two are idle. The two begun with StartCoroutine are
        // not among them, so a Sequence still held by a caller is not handed to someone else.
        Assert.Equal(2, host.scheduler.Idle);
    }

    [Fact]
    public void A_sequence_that_stops_its_own_owner_and_starts_another_ends_where_it_stopped()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var log = new List<string>();
        long started = -1;
        // Compares frame numbers to show that the new sequence waits exactly one frame, although
        // it was begun in the middle of one.
        IEnumerator Next() { started = host.clock.frameCount; log.Add("next starts"); yield return null; log.Add(host.clock.frameCount == started + 1 ? "next ends a frame later" : "next ends late"); }
        IEnumerator Restarts()
        {
            yield return null;
            runner.StopAllCoroutines();          // this one too
            runner.RunCoroutine(Next());         // must not take this one's object while it runs
            // Stopping doesn't cut the iterator off in mid-step: it runs on to its next yield, and
            // the wait it gives there is dropped.
            log.Add("after the restart");
            yield return new WaitForSeconds(1f);
            log.Add("never: it was stopped");
        }
        runner.RunCoroutine(Restarts());
        host.Advance(3f);
        Assert.Equal(new[] { "next starts", "after the restart", "next ends a frame later" }, log);
    }

    [Fact]
    public void A_stopped_sequence_still_listed_for_the_next_physics_step_is_not_used_again_until_it_is_off_the_list()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        IEnumerator OneStep() { yield return WaitForFixedUpdate.Instance; }
        runner.RunCoroutine(OneStep());
        runner.StopAllCoroutines();
        host.Frame(0.005f);                      // no physics step owed: it stays on that list
        int steps = 0;
        IEnumerator CountSteps() { for (int k = 0; k < 5; k++) { yield return WaitForFixedUpdate.Instance; steps++; } }
        runner.RunCoroutine(CountSteps());
        host.Frame(0.02f);                       // one physics step
        // The clock stands at 0.025 s, which owes one step. Had the new sequence taken the stopped
        // one's object, that object would be listed twice and could be resumed twice in this step,
        // giving 2.
        Assert.Equal(1, steps);
        host.Frame(0.02f);
        Assert.Equal(2, steps);
    }
}
