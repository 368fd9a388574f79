namespace Orchardly.Platform;

/// <summary>
/// Work a host can do away from the game's thread (writing files the game does not wait for),
/// one piece at a time in the order handed in. A piece returns a warning to log, or null; the
/// log is written on the game's thread.
/// </summary>
public abstract class BackgroundWork
{
    public abstract void Post(Func<string?> work);

    /// <summary>Waits until everything handed in is done (the host closing); its warnings go to <paramref name="log"/>.</summary>
    public abstract void Flush(LogBook log);

    /// <summary>Logs the warnings of finished work; called by the host at the start of each frame.</summary>
    public virtual void Report(LogBook log) { }

    /// <summary>The host has finished a frame (its update and drawing): work handed in may start now.</summary>
    public virtual void FrameDone() { }
}

/// <summary>Does each piece at once, on the caller's thread: the headless host's choice, so tests see files as soon as they are written.</summary>
public sealed class InlineWork : BackgroundWork
{
    LogBook? log;

    public InlineWork(LogBook? log = null) => this.log = log;

    public override void Post(Func<string?> work)
    {
        if (work() is string warning) log?.Write(LogChannel.Warning, warning);
    }

    public override void Flush(LogBook log) { }
}

/// <summary>
/// Does the pieces on the game's writer thread, one after another: the level's end does not
/// wait for the disk. Work handed in during a frame waits until the host has finished the frame
/// (<see cref="FrameDone"/>): on a machine with one core free, the writer then runs while the
/// game waits for its next frame instead of cutting into the one that handed the work in.
/// </summary>
public sealed class QueuedWork : BackgroundWork
{
    int pending;
    readonly object done = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<string> warnings = new();

    public QueuedWork() => Writer.Start();

    /// <summary>Queues the piece; nothing is woken, no lock is taken (see <see cref="FrameDone"/>).</summary>
    public override void Post(Func<string?> work)
    {
        Interlocked.Increment(ref pending);
        Writer.Add(this, work);
    }

    public override void FrameDone() => Writer.Wake();

    // On the writer thread.
    void Run(Func<string?> work)
    {
        try
        {
            if (work() is string warning) warnings.Enqueue(warning);
        }
        catch (Exception e)
        {
            warnings.Enqueue(e.Message);
        }
        finally
        {
            if (Interlocked.Decrement(ref pending) == 0)
                lock (done) Monitor.PulseAll(done);
        }
    }

    public override void Flush(LogBook log)
    {
        // Only when the host closes: what was handed in is finished before the program ends.
        Writer.Wake();
        lock (done)
            while (Volatile.Read(ref pending) > 0) Monitor.Wait(done, 100);
        Report(log);
    }

    public override void Report(LogBook log)
    {
        while (warnings.TryDequeue(out var w)) log.Write(LogChannel.Warning, w);
    }

    /// <summary>The one thread that does every host's pieces, in the order they were handed in; made with the first host that hands work off.</summary>
    static class Writer
    {
        static readonly System.Collections.Concurrent.ConcurrentQueue<(QueuedWork owner, Func<string?> work)> queue = new();
        static readonly object sleep = new();
        static bool woken;
        static Thread? thread;
        // Work that no frame's end comes to wake for (a host that stopped drawing) is done after this long.
        const int Patience = 500;

        public static void Start()
        {
            lock (sleep)
            {
                if (thread != null) return;
                // Made before any work comes, so that the level's end never waits for a thread to start.
                thread = new Thread(Loop) { IsBackground = true, Name = "Orchardly writer" };
                thread.Start();
            }
        }

        public static void Add(QueuedWork owner, Func<string?> work) => queue.Enqueue((owner, work));

        public static void Wake()
        {
            if (queue.IsEmpty) return;
            lock (sleep)
            {
                woken = true;
                Monitor.Pulse(sleep);
            }
        }

        static void Loop()
        {
            while (true)
            {
                while (queue.TryDequeue(out var next)) next.owner.Run(next.work);
                lock (sleep)
                {
                    if (!woken) Monitor.Wait(sleep, Patience);
                    woken = false;
                }
            }
        }
    }
}
