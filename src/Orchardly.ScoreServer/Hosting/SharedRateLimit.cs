using System.Collections.Concurrent;
using System.Threading.RateLimiting;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Hosting;

/// <summary>
/// Fixed windows of requests per client that every instance on the database shares, so that N
/// instances behind a balancer allow a client the budget once, not N times. Each instance counts
/// its own requests at once and, every <see cref="SyncInterval"/>, adds them to the window's row
/// in the database and reads the total of all instances back; a request is let through while
/// that total plus what this instance counted since is under the limit. So a client may go over
/// by what the other instances took since this one last wrote, never by a whole budget; the cost
/// is about one row written per client and interval of activity. The first
/// request of a client in a window reads the total before it is answered. Windows are aligned
/// to the clock (every instance agrees on them); while the database cannot be reached each
/// instance goes on counting on its own.
/// </summary>
public sealed class SharedRateLimit : IAsyncDisposable
{
    public static readonly TimeSpan SyncInterval = TimeSpan.FromMilliseconds(250);

    readonly SqlRateWindows store;
    readonly TimeProvider clock;
    readonly ILogger<SharedRateLimit> log;
    readonly ConcurrentDictionary<(string policy, string client), Window> windows = new();
    readonly CancellationTokenSource stopping = new();
    readonly SemaphoreSlim syncing = new(1, 1);
    readonly Task syncer;
    bool failing;

    public SharedRateLimit(SqlRateWindows store, TimeProvider clock, ILogger<SharedRateLimit> log)
    {
        this.store = store;
        this.clock = clock;
        this.log = log;
        syncer = Task.Run(RunAsync);
    }

    /// <summary>One client's window under one policy, as this instance knows it.</summary>
    sealed class Window
    {
        public long startMs;
        public long known;      // all instances' total at the last sync, this one's share included
        public long pending;    // taken here since then
        public bool loaded;     // known was read for this window
        public long lastUsedMs;
    }

    public RateLimiter Limiter(string policy, string client, int permits, double windowSeconds) => new ClientLimiter(this, policy, client, permits, (long)(windowSeconds * 1000));

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    TimeSpan UntilWindowEnds(long windowMs) => TimeSpan.FromMilliseconds(windowMs - Now % windowMs);

    /// <summary>Takes a permit when the window allows it; null when the window's total must be read first.</summary>
    bool? TryTake(string policy, string client, int permits, long windowMs)
    {
        long now = Now, start = now - now % windowMs;
        var w = windows.GetOrAdd((policy, client), _ => new Window());
        lock (w)
        {
            if (w.startMs != start)
            {
                w.startMs = start;
                w.known = w.pending = 0;
                w.loaded = false;
            }
            w.lastUsedMs = now;
            if (!w.loaded && !failing) return null;
            if (w.known + w.pending >= permits) return false;
            w.pending++;
            return true;
        }
    }

    async ValueTask<bool> TakeAsync(string policy, string client, int permits, long windowMs, CancellationToken cancel)
    {
        var taken = TryTake(policy, client, permits, windowMs);
        if (taken != null) return taken.Value;
        await SyncAsync(cancel).ConfigureAwait(false);
        // Still unknown (the database failed meanwhile): counted here alone.
        var w = windows[(policy, client)];
        lock (w) w.loaded = true;
        return TryTake(policy, client, permits, windowMs) == true;
    }

    /// <summary>Adds what this instance counted to the database and reads every active window's total back.</summary>
    public async Task SyncAsync(CancellationToken cancel)
    {
        await syncing.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            long now = Now;
            var batch = new List<(Window w, long start, SqlRateWindows.Hits hits)>();
            foreach (var ((policy, client), w) in windows)
                lock (w)
                {
                    // Only windows that took requests since the last sync are written (and so read
                    // back); a client quiet here for a minute is forgotten and read afresh if it returns.
                    if (w.pending > 0 || (!w.loaded && w.startMs != 0)) batch.Add((w, w.startMs, new SqlRateWindows.Hits(policy, client, w.startMs, w.pending)));
                    else if (now - w.lastUsedMs > 60_000) windows.TryRemove(new((policy, client), w));
                }
            if (batch.Count == 0) return;
            // Sorted, so instances take the rows' locks in the same order.
            batch.Sort(static (a, b) => (a.hits.Policy, a.hits.Client).CompareTo((b.hits.Policy, b.hits.Client)));
            long[] totals;
            try
            {
                totals = await store.AddAsync(batch.Select(b => b.hits).ToList(), cancel).ConfigureAwait(false);
                if (failing) log.LogWarning("The rate limit's windows are shared through the database again");
                failing = false;
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                if (!failing) log.LogWarning("The rate limit's windows cannot be shared ({Kind}: {Message}): each instance counts on its own meanwhile", e.GetType().Name, e.Message);
                failing = true;
                return;
            }
            for (int i = 0; i < batch.Count; i++)
            {
                var (w, start, hits) = batch[i];
                lock (w)
                {
                    if (w.startMs != start) continue;     // a new window began meanwhile
                    w.known = totals[i];
                    w.pending -= hits.Added;
                    w.loaded = true;
                }
            }
        }
        finally { syncing.Release(); }
    }

    async Task RunAsync()
    {
        using var timer = new PeriodicTimer(SyncInterval);
        long lastCleanup = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                await SyncAsync(stopping.Token).ConfigureAwait(false);
                if (Now - lastCleanup > 600_000 && !failing)
                {
                    lastCleanup = Now;
                    try { await store.RemoveBeforeAsync(Now - 24 * 3600_000L, stopping.Token).ConfigureAwait(false); }
                    catch (Exception e) when (e is not OperationCanceledException) { log.LogDebug("Old rate windows not removed: {Message}", e.Message); }
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        await syncer.ConfigureAwait(false);
        stopping.Dispose();
    }

    /// <summary>One client's limiter, as the framework keeps one per partition; the counts are the shared ones.</summary>
    sealed class ClientLimiter(SharedRateLimit shared, string policy, string client, int permits, long windowMs) : RateLimiter
    {
        long lastMs = Environment.TickCount64;

        public override TimeSpan? IdleDuration => TimeSpan.FromMilliseconds(Environment.TickCount64 - Volatile.Read(ref lastMs));

        public override RateLimiterStatistics? GetStatistics() => null;

        protected override RateLimitLease AttemptAcquireCore(int permitCount)
        {
            Volatile.Write(ref lastMs, Environment.TickCount64);
            return shared.TryTake(policy, client, permits, windowMs) switch
            {
                true => Lease.Granted,
                false => new Lease(false, shared.UntilWindowEnds(windowMs)),
                // Not known yet: the framework goes on to the waiting acquire below.
                null => new Lease(false, null),
            };
        }

        protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancel)
        {
            Volatile.Write(ref lastMs, Environment.TickCount64);
            return await shared.TakeAsync(policy, client, permits, windowMs, cancel).ConfigureAwait(false) ? Lease.Granted : new Lease(false, shared.UntilWindowEnds(windowMs));
        }
    }

    sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, null);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter != null ? [MetadataName.RetryAfter.Name] : [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter;
            return retryAfter != null && metadataName == MetadataName.RetryAfter.Name;
        }
    }
}
