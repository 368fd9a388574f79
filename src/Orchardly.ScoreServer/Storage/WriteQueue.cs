using System.Threading.Channels;

namespace Orchardly.ScoreServer.Storage;

/// <summary>
/// Group commit for posts: a post waits in a queue, a writer takes everything waiting (up to a
/// batch) and commits it in one transaction, then answers each post. Under load one commit
/// serves hundreds of posts; when idle a post is written at once. Posts for the same player and
/// level in one batch are merged first (the higher score, the higher stars), which is what the
/// stored best would become anyway, and a batch is written in key order so that writers (also
/// those of other server instances) always take row locks in the same order.
/// </summary>
public sealed class WriteQueue : IAsyncDisposable
{
    /// <summary>Writes a batch of posts, distinct by (level, id) and in key order, in one transaction.</summary>
    public delegate Task WriteBatch(IReadOnlyList<ScorePost> batch, CancellationToken cancel);

    readonly record struct Waiting(ScorePost post, TaskCompletionSource done);

    readonly Channel<Waiting> channel;
    readonly WriteBatch write;
    readonly int batchSize;
    readonly Task[] writers;
    readonly CancellationTokenSource stopping = new();
    int writing;

    /// <summary>Posts not yet committed: waiting in the queue or in a batch being written.</summary>
    public int Depth => channel.Reader.Count + Volatile.Read(ref writing);

    // The last write's failure, until a write succeeds (a full disk, a database gone).
    volatile string? failure;
    long failedAtMs;

    /// <summary>How long a failed write speaks for the store when nothing was written since.</summary>
    public const int FailureCountsMs = 30_000;

    /// <summary>
    /// Why posts are failing: the last write failed and none has succeeded since, within the
    /// last half minute (after that the next post tries again, so a store that healed while no
    /// post came does not stay marked for ever). Null when posts are written.
    /// </summary>
    public string? Failing => failure is { } f && Environment.TickCount64 - Interlocked.Read(ref failedAtMs) < FailureCountsMs ? f : null;

    public WriteQueue(WriteBatch write, int writers, int batchSize)
    {
        this.write = write;
        this.batchSize = batchSize;
        // Bounded, so a flood of posts waits for the database rather than filling the memory.
        channel = Channel.CreateBounded<Waiting>(new BoundedChannelOptions(Math.Max(batchSize * writers * 4, 1024))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = writers == 1,
        });
        this.writers = new Task[writers];
        for (int i = 0; i < writers; i++) this.writers[i] = Task.Run(RunAsync);
    }

    public async Task PostAsync(ScorePost post, CancellationToken cancel)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await channel.Writer.WriteAsync(new Waiting(post, done), cancel).ConfigureAwait(false);
        // Once queued the post is written even if the caller goes away.
        await done.Task.ConfigureAwait(false);
    }

    async Task RunAsync()
    {
        var taken = new List<Waiting>(batchSize);
        var merged = new Dictionary<(int, string), ScorePost>(batchSize);
        var reader = channel.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            taken.Clear();
            while (taken.Count < batchSize && reader.TryRead(out var w)) taken.Add(w);
            if (taken.Count == 0) continue;
            Interlocked.Add(ref writing, taken.Count);

            merged.Clear();
            foreach (var w in taken)
            {
                var p = w.post;
                var key = (p.Level, p.FbId);
                merged[key] = merged.TryGetValue(key, out var had)
                    ? had with { Score = Math.Max(had.Score, p.Score), Star = Math.Max(had.Star, p.Star) }
                    : p;
            }
            var batch = merged.Values.ToList();
            batch.Sort(static (a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : string.CompareOrdinal(a.FbId, b.FbId));

            try
            {
                await write(batch, stopping.Token).ConfigureAwait(false);
                failure = null;
                foreach (var w in taken) w.done.TrySetResult();
            }
            catch (Exception e)
            {
                Interlocked.Exchange(ref failedAtMs, Environment.TickCount64);
                failure = e.GetType().Name + ": " + e.Message;
                foreach (var w in taken) w.done.TrySetException(e);
            }
            finally { Interlocked.Add(ref writing, -taken.Count); }
        }
    }

    /// <summary>Takes no more posts and waits until every queued one is written.</summary>
    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        var all = Task.WhenAll(writers);
        if (await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(30))).ConfigureAwait(false) != all) stopping.Cancel();
        try { await all.ConfigureAwait(false); } catch (OperationCanceledException) { }
        stopping.Dispose();
    }
}
