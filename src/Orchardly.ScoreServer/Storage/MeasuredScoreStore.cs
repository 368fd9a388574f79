using System.Diagnostics;
using Orchardly.ScoreServer.Hosting;

namespace Orchardly.ScoreServer.Storage;

/// <summary>The engine as the routes see it, with the time each call spends in the store counted (a post's includes its wait in the write queue).</summary>
public sealed class MeasuredScoreStore(IScoreStore inner, ServerMetrics metrics) : IScoreStore
{
    public string Engine => inner.Engine;

    public Task MigrateAsync(CancellationToken cancel) => inner.MigrateAsync(cancel);

    public Task PostAsync(ScorePost post, CancellationToken cancel) => Timed("post", async () => { await inner.PostAsync(post, cancel).ConfigureAwait(false); return true; });

    public Task<IReadOnlyList<ScoreEntry>> ReadAsync(IReadOnlyList<string> fbIds, int level, CancellationToken cancel) => Timed("read", () => inner.ReadAsync(fbIds, level, cancel));

    async Task<T> Timed<T>(string operation, Func<Task<T>> call)
    {
        long start = Stopwatch.GetTimestamp();
        bool ok = false;
        try
        {
            var result = await call().ConfigureAwait(false);
            ok = true;
            return result;
        }
        finally { metrics.StoreCall(operation, ok, Stopwatch.GetElapsedTime(start)); }
    }

    public Task PingAsync(CancellationToken cancel) => inner.PingAsync(cancel);

    // The engine is the container's (StoreEngine) and is closed there, once.
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
