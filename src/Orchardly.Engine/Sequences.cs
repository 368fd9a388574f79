using System.Collections;

namespace Orchardly.Platform;

// What a timed sequence may yield:
//   null                      resume in the next frame
//   WaitForSeconds            resume in the first frame at least that much later
//   WaitForEndOfFrame         resume at the end of this frame, after drawing
//   WaitForFixedUpdate        resume at the next fixed step
//   WaitUntil                 resume in the first later frame in which the condition holds
//   Sequence                  resume when that sequence has finished
//   IEnumerator               run it as a nested step (at once), resume when it ends

/// <summary>Base of the wait instructions a timed sequence yields.</summary>
public abstract class YieldInstruction { }

public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSeconds> shared = new();

    /// <summary>A shared instance for a fixed wait (it holds nothing but its length); saves an allocation in polling loops.</summary>
    public static WaitForSeconds Cached(float seconds) => shared.GetOrAdd(seconds, static s => new WaitForSeconds(s));
}

public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>A timed sequence in progress. Stop it through <see cref="Stop"/>.</summary>
public sealed class Sequence
{
    internal enum State { Running, NextFrame, Seconds, Until, EndOfFrame, Fixed, Child, Done }

    internal readonly List<IEnumerator> stack = new(2);
    internal State state;
    internal double wakeTime;
    internal long queuedFrame;
    internal Func<bool>? until;
    internal Behaviour? owner;
    internal Scheduler? scheduler;
    internal List<Sequence>? waiters;
    /// <summary>The sequence this one waits for (it is in that one's waiters).</summary>
    internal Sequence? waitingOn;
    /// <summary>Started by the scheduler for a caller that keeps no hold of it: used again once over.</summary>
    internal bool pooled;
    /// <summary>Held in one of the scheduler's wait lists (perhaps as a stale entry of a stopped sequence).</summary>
    internal bool queued;

    /// <summary>A sequence that has already finished.</summary>
    public static readonly Sequence Finished = new() { state = State.Done };

    public bool IsDone => state == State.Done;

    public void Stop()
    {
        if (state == State.Done) return;
        scheduler?.Finish(this);
    }
}

/// <summary>Keeps the timed sequences of one host and resumes them from the frame loop.</summary>
public sealed class Scheduler
{
    readonly GameHost host;
    // Sequences resumed in the frame's sequence step (next frame, seconds, conditions).
    readonly List<Sequence?> timed = new();
    readonly List<Sequence?> endOfFrame = new();
    readonly List<Sequence?> fixedStep = new();
    // Sequences nobody holds: finished ones wait in `ended` until no wait list still has them,
    // then go to `free` for the next start.
    readonly List<Sequence> ended = new();
    readonly Stack<Sequence> free = new();
    int running;

    internal Scheduler(GameHost host) => this.host = host;

    /// <summary>Number of sequences that have not finished.</summary>
    public int Running => running;

    internal Sequence Start(IEnumerator routine, Behaviour? owner)
    {
        var s = new Sequence { owner = owner, scheduler = this };
        s.stack.Add(routine);
        running++;
        if (owner != null) (owner.sequences ??= new()).Add(s);
        Resume(s);
        return s;
    }

    /// <summary>A sequence that belongs to no behaviour (it lives until it ends or the host stops).</summary>
    public Sequence StartDetached(IEnumerator routine) => Start(routine, null);

    /// <summary>
    /// As <see cref="Start"/> for a caller that never looks at the sequence again (it can not be
    /// stopped or waited for by itself, only with its owner): its sequence object is used again.
    /// </summary>
    internal void StartUnheld(IEnumerator routine, Behaviour? owner)
    {
        var s = free.Count > 0 ? free.Pop() : new Sequence { scheduler = this, pooled = true };
        s.state = Sequence.State.Running;
        s.owner = owner;
        s.stack.Add(routine);
        running++;
        if (owner != null) (owner.sequences ??= new()).Add(s);
        Resume(s);
    }

    /// <summary>Sequence objects ready to be used again.</summary>
    internal int Idle => free.Count;

    /// <summary>Ended sequences that no wait list holds any more are made ready for their next start.</summary>
    internal void RecycleEnded()
    {
        if (ended.Count == 0) return;
        int w = 0;
        for (int r = 0; r < ended.Count; r++)
        {
            var s = ended[r];
            if (s.queued || s.state != Sequence.State.Done) { ended[w++] = s; continue; }
            s.wakeTime = 0;
            s.queuedFrame = 0;
            free.Push(s);
        }
        ended.RemoveRange(w, ended.Count - w);
    }

    internal void Finish(Sequence s)
    {
        if (s.state == Sequence.State.Done) return;
        s.state = Sequence.State.Done;
        s.stack.Clear();
        s.until = null;
        running--;
        s.owner?.sequences?.Remove(s);
        s.owner = null;
        // Stopped while it waited for another: that one no longer wakes it.
        s.waitingOn?.waiters?.Remove(s);
        s.waitingOn = null;
        var ws = s.waiters;
        s.waiters = null;
        if (s.pooled) ended.Add(s);
        if (ws == null) return;
        foreach (var w in ws)
        {
            w.waitingOn = null;
            if (w.state == Sequence.State.Child) Resume(w);
        }
    }

    void Resume(Sequence s)
    {
        s.state = Sequence.State.Running;
        while (true)
        {
            if (s.state == Sequence.State.Done) return; // stopped from inside
            var top = s.stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Finish(s);
                host.ReportError(e);
                return;
            }
            if (s.state == Sequence.State.Done) return;
            if (!more)
            {
                s.stack.RemoveAt(s.stack.Count - 1);
                if (s.stack.Count == 0) { Finish(s); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Queue(s, Sequence.State.NextFrame, timed);
                    return;
                case WaitForSeconds w:
                    s.wakeTime = host.clock.time + w.seconds;
                    Queue(s, Sequence.State.Seconds, timed);
                    return;
                case WaitForEndOfFrame:
                    Queue(s, Sequence.State.EndOfFrame, endOfFrame);
                    return;
                case WaitForFixedUpdate:
                    Queue(s, Sequence.State.Fixed, fixedStep);
                    return;
                case WaitUntil u:
                    s.until = u.condition;
                    Queue(s, Sequence.State.Until, timed);
                    return;
                case Sequence child:
                    if (child.IsDone) continue;
                    s.state = Sequence.State.Child;
                    s.waitingOn = child;
                    (child.waiters ??= new()).Add(s);
                    return;
                case IEnumerator nested:
                    s.stack.Add(nested);
                    continue;
                default:
                    // Anything else is treated as "next frame", as engines commonly do.
                    Queue(s, Sequence.State.NextFrame, timed);
                    return;
            }
        }
    }

    void Queue(Sequence s, Sequence.State state, List<Sequence?> list)
    {
        s.state = state;
        s.queuedFrame = host.clock.frameCount;
        s.queued = true;
        list.Add(s);
    }

    /// <summary>The frame's sequence step: waits that are over, next-frame waits, conditions.</summary>
    internal void ResumeTimed()
    {
        long frame = host.clock.frameCount;
        double now = host.clock.time;
        int count = timed.Count;
        for (int i = 0; i < count; i++)
        {
            var s = timed[i];
            if (s == null) continue;
            if (s.state is not (Sequence.State.NextFrame or Sequence.State.Seconds or Sequence.State.Until))
            { timed[i] = null; s.queued = false; continue; }
            if (s.queuedFrame >= frame) continue;
            bool due = s.state switch
            {
                Sequence.State.NextFrame => true,
                Sequence.State.Seconds => now >= s.wakeTime - 1e-9,
                _ => Poll(s),
            };
            if (!due) continue;
            timed[i] = null;
            s.queued = false;
            s.until = null;
            Resume(s);
        }
        Compact(timed);
    }

    bool Poll(Sequence s)
    {
        try { return s.until!(); }
        catch (Exception e)
        {
            Finish(s);
            host.ReportError(e);
            return false;
        }
    }

    internal void ResumeEndOfFrame() => ResumeAll(endOfFrame, Sequence.State.EndOfFrame);

    internal void ResumeFixed() => ResumeAll(fixedStep, Sequence.State.Fixed);

    internal bool HasFixedWaiters => fixedStep.Count > 0;

    void ResumeAll(List<Sequence?> list, Sequence.State state)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var s = list[i];
            list[i] = null;
            if (s == null) continue;
            s.queued = false;
            if (s.state != state) continue;
            Resume(s);
        }
        Compact(list);
    }

    static void Compact(List<Sequence?> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var s = list[r];
            if (s == null) continue;
            if (s.state != Sequence.State.Done) list[w++] = s;
            else s.queued = false;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    /// <summary>
    /// The earliest time at which a sequence wants to run again: the current time when one waits
    /// for the next frame, the end of the frame or a condition; +infinity when nothing waits.
    /// </summary>
    internal double NextWake()
    {
        double next = double.PositiveInfinity;
        foreach (var s in timed)
        {
            if (s == null) continue;
            switch (s.state)
            {
                case Sequence.State.Seconds: next = Math.Min(next, s.wakeTime); break;
                case Sequence.State.NextFrame:
                case Sequence.State.Until: return host.clock.time;
            }
        }
        foreach (var s in endOfFrame)
            if (s != null && s.state == Sequence.State.EndOfFrame) return host.clock.time;
        if (fixedStep.Count > 0) next = Math.Min(next, host.clock.fixedTime + host.clock.fixedDeltaTime);
        return next;
    }

    internal void StopAll()
    {
        foreach (var list in new[] { timed, endOfFrame, fixedStep })
        {
            foreach (var s in list.ToArray()) s?.Stop();
            foreach (var s in list) if (s != null) s.queued = false;
            list.Clear();
        }
    }
}
