using System.Threading.Channels;

namespace Orchardly.ScoreServer.Storage;

/// <summary>
/// Reads answered together: a read waits in a queue, a reader takes everything waiting (up to a
/// batch) and looks all of it up in one query, then hands each read its own entries. Under load
/// one round trip to the database serves many reads; when idle a read is looked up at once. A
/// read is taken from the queue only after it arrived, so it sees every post answered before it.
/// </summary>
public sealed class ReadQueue : IAsyncDisposable
{
    /// <summary>Looks up the (level, id) pairs (distinct) in one query; gives the stored results found.</summary>
    public delegate Task<IReadOnlyList<(int level, ScoreEntry entry)>> ReadMany(int[] levels, string[] ids, CancellationToken cancel);

    readonly record struct Waiting(int level, IReadOnlyList<string> ids, TaskCompletionSource<IReadOnlyList<ScoreEntry>> done);

    readonly Channel<Waiting> channel;
    readonly ReadMany read;
    readonly int batchSize;
    readonly Task[] readers;

    public ReadQueue(ReadMany read, int readers, int batchSize)
    {
        this.read = read;
        this.batchSize = batchSize;
        channel = Channel.CreateBounded<Waiting>(new BoundedChannelOptions(Math.Max(batchSize * readers * 4, 1024)) { FullMode = BoundedChannelFullMode.Wait });
        this.readers = new Task[readers];
        for (int i = 0; i < readers; i++) this.readers[i] = Task.Run(RunAsync);
    }

    public async Task<IReadOnlyList<ScoreEntry>> ReadAsync(IReadOnlyList<string> ids, int level, CancellationToken cancel)
    {
        var done = new TaskCompletionSource<IReadOnlyList<ScoreEntry>>(TaskCreationOptions.RunContinuationsAsynchronously);
        await channel.Writer.WriteAsync(new Waiting(level, ids, done), cancel).ConfigureAwait(false);
        return await done.Task.ConfigureAwait(false);
    }

    async Task RunAsync()
    {
        var taken = new List<Waiting>(batchSize);
        var keys = new HashSet<(int, string)>();
        var levels = new List<int>();
        var ids = new List<string>();
        var found = new Dictionary<(int, string), ScoreEntry>();
        var reader = channel.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            taken.Clear();
            while (taken.Count < batchSize && reader.TryRead(out var w)) taken.Add(w);
            if (taken.Count == 0) continue;
            keys.Clear(); levels.Clear(); ids.Clear(); found.Clear();
            foreach (var w in taken)
                foreach (var id in w.ids)
                    if (keys.Add((w.level, id))) { levels.Add(w.level); ids.Add(id); }
            try
            {
                foreach (var (level, entry) in await read(levels.ToArray(), ids.ToArray(), CancellationToken.None).ConfigureAwait(false))
                    found[(level, entry.FbId)] = entry;
                foreach (var w in taken)
                {
                    var mine = new List<ScoreEntry>();
                    foreach (var id in w.ids)
                        if (found.TryGetValue((w.level, id), out var e)) mine.Add(e);
                    w.done.TrySetResult(mine);
                }
            }
            catch (Exception e)
            {
                foreach (var w in taken) w.done.TrySetException(e);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        await Task.WhenAll(readers).ConfigureAwait(false);
    }
}
