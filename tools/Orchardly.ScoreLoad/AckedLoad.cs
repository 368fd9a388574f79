using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Orchardly.ScoreLoad;

/// <summary>
/// Posts that must survive whatever happens to the servers meanwhile (an instance killed, the
/// database restarted): every post is of a player and level of its own, so each one the server
/// acknowledged (200) must be read back afterwards with its score. Failed posts are counted with
/// the moment they failed, which shows how long a switch-over hurt the clients.
/// </summary>
public sealed class AckedLoad(HttpClient http, string secret, int posters, TimeSpan duration, long runBase)
{
    readonly ConcurrentBag<(string id, int level, int score)> acked = new();
    readonly ConcurrentQueue<(double at, string what)> failures = new();

    public int Acknowledged => acked.Count;

    public IReadOnlyCollection<(double at, string what)> Failures => failures;

    static string Sign(string text) => WWWServer.Md5Sum(text);

    public async Task<double> RunAsync()
    {
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, posters).Select(p => Task.Run(async () =>
        {
            var random = new Random(p);
            for (long k = 0; clock.Elapsed < duration; k++)
            {
                string id = (runBase + p * 10_000_000L + k).ToString(CultureInfo.InvariantCulture);
                int level = 1 + random.Next(10), score = 1 + random.Next(1_000_000), star = random.Next(4);
                try
                {
                    using var answer = await http.GetAsync($"Tartvale/addscore.php?fb_id={id}&level={level}&score={score}&star={star}&hash={Sign(id + level + score + secret)}");
                    if (answer.StatusCode == HttpStatusCode.OK) { acked.Add((id, level, score)); continue; }
                    failures.Enqueue((clock.Elapsed.TotalSeconds, ((int)answer.StatusCode).ToString(CultureInfo.InvariantCulture)));
                    // A poster that failed waits a moment before its next post, as a game would.
                    await Task.Delay(10);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    failures.Enqueue((clock.Elapsed.TotalSeconds, e.GetType().Name));
                    await Task.Delay(10);
                }
            }
        })));
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Reads every acknowledged post back (200 ids a read); the ones missing or lower than posted.</summary>
    public async Task<int> CountLostAsync()
    {
        int lost = 0;
        foreach (var level in acked.GroupBy(a => a.level))
            foreach (var chunk in level.Chunk(200))
            {
                var body = await http.GetStringAsync($"Tartvale/getscore.php?fb_ids={string.Join("_", chunk.Select(c => c.id))}&level={level.Key}&hash={Sign(level.Key + secret)}");
                var found = CorrectnessLoad.Parse(body).ToDictionary(e => e.id, e => e.score);
                lost += chunk.Count(c => !found.TryGetValue(c.id, out var s) || s < c.score);
            }
        return lost;
    }

    /// <summary>The failures as "N between t1 s and t2 s (kinds)".</summary>
    public string DescribeFailures()
    {
        if (failures.IsEmpty) return "no failed posts";
        var all = failures.ToArray();
        var kinds = string.Join(", ", all.GroupBy(f => f.what).Select(g => $"{g.Count()} {g.Key}"));
        return $"{all.Length} failed posts between {all.Min(f => f.at):0.00} s and {all.Max(f => f.at):0.00} s ({kinds})";
    }
}
