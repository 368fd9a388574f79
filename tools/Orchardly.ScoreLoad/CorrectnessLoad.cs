using System.Globalization;

namespace Orchardly.ScoreLoad;

/// <summary>
/// Many posters at once, each posting a known sequence of results for players and levels they
/// all share, so that posts for the same row meet. Afterwards every stored best must be exactly
/// the highest score and the highest stars posted for it: nothing lost, nothing lowered.
/// </summary>
public sealed class CorrectnessLoad
{
    readonly string[] players;
    readonly int[] levels;
    readonly int posters, postsEach;

    /// <summary>The best each (player, level) must end with: the highest score and the highest stars posted, each on its own.</summary>
    public readonly Dictionary<(string id, int level), (int score, int star)> Expected = new();

    public int Posts => posters * postsEach;

    public CorrectnessLoad(string[] players, int[] levels, int posters, int postsEach)
    {
        this.players = players;
        this.levels = levels;
        this.posters = posters;
        this.postsEach = postsEach;
        for (int p = 0; p < posters; p++)
            foreach (var (id, level, score, star) in Sequence(p))
            {
                var key = (id, level);
                Expected[key] = Expected.TryGetValue(key, out var had) ? (Math.Max(had.score, score), Math.Max(had.star, star)) : (score, star);
            }
    }

    /// <summary>Poster p's posts, in order: scores rise for some rows and fall for others, stars are independent of scores.</summary>
    public IEnumerable<(string id, int level, int score, int star)> Sequence(int p)
    {
        for (int k = 0; k < postsEach; k++)
        {
            string id = players[(p + k) % players.Length];
            int level = levels[(p / 2 + k) % levels.Length];
            int score = (int)(((uint)p * 2654435761u + (uint)k * 40503u) % 1_000_000u);
            int star = (p + 3 * k) % 4;
            yield return (id, level, score, star);
        }
    }

    /// <summary>Runs every poster at once; each posts its sequence one after another.</summary>
    public Task RunAsync(Func<string, int, int, int, Task> post)
        => Task.WhenAll(Enumerable.Range(0, posters).Select(p => Task.Run(async () =>
        {
            foreach (var (id, level, score, star) in Sequence(p)) await post(id, level, score, star);
        })));

    /// <summary>The entries of a read answer ("id_score_star" separated by spaces).</summary>
    public static IEnumerable<(string id, int score, int star)> Parse(string body)
    {
        foreach (var entry in body.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split('_');
            if (f.Length != 3) throw new FormatException("not an entry: " + entry);
            yield return (f[0], int.Parse(f[1], NumberStyles.None, CultureInfo.InvariantCulture), int.Parse(f[2], NumberStyles.None, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The rows whose stored best differs from the expected one, described; empty when all match.</summary>
    public List<string> Compare(Func<int, IEnumerable<(string id, int score, int star)>> readLevel)
    {
        var wrong = new List<string>();
        foreach (var level in levels)
        {
            var stored = readLevel(level).ToDictionary(e => e.id);
            foreach (var id in players)
            {
                if (!Expected.TryGetValue((id, level), out var want)) continue;
                if (!stored.TryGetValue(id, out var got)) wrong.Add($"{id} level {level}: lost (expected {want.score}_{want.star})");
                else if ((got.score, got.star) != want) wrong.Add($"{id} level {level}: {got.score}_{got.star}, expected {want.score}_{want.star}");
            }
        }
        return wrong;
    }
}
