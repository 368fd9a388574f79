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

/// <summary>Does the pieces on the thread pool, one after another: the level's end does not wait for the disk.</summary>
public sealed class QueuedWork : BackgroundWork
{
    readonly object gate = new();
    Task last = Task.CompletedTask;
    readonly System.Collections.Concurrent.ConcurrentQueue<string> warnings = new();

    public override void Post(Func<string?> work)
    {
        lock (gate)
            last = last.ContinueWith(_ =>
            {
                try
                {
                    if (work() is string warning) warnings.Enqueue(warning);
                }
                catch (Exception e)
                {
                    warnings.Enqueue(e.Message);
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public override void Flush(LogBook log)
    {
        Task pending;
        lock (gate) pending = last;
        // Only when the host closes: what was handed in is finished before the program ends.
        pending.Wait();
        Report(log);
    }

    public override void Report(LogBook log)
    {
        while (warnings.TryDequeue(out var w)) log.Write(LogChannel.Warning, w);
    }
}
