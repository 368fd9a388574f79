using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Orchardly;

/// <summary>
/// The levels past the hand-made map. Once the player has opened the last hand-made level, a
/// worker thread makes the next few ahead of time, proves each with the playing bot and keeps it
/// in the data folder; a kept level is read back ever after and never made again, so a level
/// never changes under a player. The game's thread only takes finished levels in, so the map
/// keeps its frame rate. Every player gets the same levels: they are made from one seed.
/// </summary>
public sealed class LevelMaker : Behaviour
{
    public const int LastHandMade = 100;

    /// <summary>How many levels past the opened one are made ahead.</summary>
    public const int Ahead = 5;

    /// <summary>The one seed of the levels past the map, the same for every player (friends compare scores on them).</summary>
    public const ulong Seed = 1;

    /// <summary>The folder of the kept levels, in the data folder.</summary>
    public const string Folder = "made-levels";

    public static LevelMaker? instance => GameHost.CurrentOrNull?.Singleton<LevelMaker>();

    /// <summary>How hard the bot works on each level; tests ask for less.</summary>
    public LevelGenerator.Effort? effort;

    readonly ConcurrentQueue<(int level, string text)> done = new();
    readonly ConcurrentQueue<string> problems = new();
    readonly CancellationTokenSource stop = new();
    readonly SortedDictionary<int, string> waiting = new();

    /// <summary>The work in progress, if any: the levels the worker was last asked for.</summary>
    public Task? work { get; private set; }

    readonly ConcurrentQueue<(DateOnly day, string text)> dailyDone = new();
    DateOnly dailyAsked;

    /// <summary>The day whose daily level is in and can be played; null until it is made.</summary>
    public DateOnly? dailyDay { get; private set; }

    /// <summary>The daily level's work in progress, if any.</summary>
    public Task? dailyWork { get; private set; }

    /// <summary>The threads the levels were made on, for the tests: never the game's thread.</summary>
    public readonly ConcurrentBag<int> madeOnThreads = new();

    public string folder => Path.Combine(host.dataPath, Folder);

    public static string FileOf(string folder, int level) => Path.Combine(folder, level.ToString(CultureInfo.InvariantCulture) + ".json");

    protected internal override void Awake()
    {
        if (!host.KeepFirst(this)) return;
        TakeKept();
    }

    /// <summary>
    /// The levels kept by earlier runs, read before the progress is (whose opened level may not
    /// pass the last level there is). A file that is not a level document is set aside to be made again.
    /// </summary>
    void TakeKept()
    {
        var config = Configure.instance;
        if (config == null || config.maxLevel != LastHandMade) return;
        for (int n = LastHandMade + 1; ; n++)
        {
            var file = FileOf(folder, n);
            if (!File.Exists(file)) break;
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException e) { host.log.Write(LogChannel.Error, $"made level {n} can not be read: {e.Message}"); break; }
            if (!LooksLikeLevel(text))
            {
                try
                {
                    var aside = AtomicFile.SetAside(file, host.Now);
                    host.log.Write(LogChannel.Error, $"made level {n} was damaged; it is kept as {aside} and made again");
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    host.log.Write(LogChannel.Error, $"made level {n} is damaged and can not be moved aside: {e.Message}");
                }
                break;
            }
            Take(n, text);
        }
    }

    static bool LooksLikeLevel(string text)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("layers", out _);
        }
        catch (System.Text.Json.JsonException) { return false; }
    }

    // A level is playable from the map once every level before it is.
    void Take(int level, string text)
    {
        host.resources.AddText(LevelTexts.PathOf(level), text);
        waiting[level] = text;
        var config = Configure.instance;
        while (waiting.Remove(config.maxLevel + 1)) config.maxLevel++;
    }

    protected internal override void Update()
    {
        while (problems.TryDequeue(out var p)) host.log.Write(LogChannel.Error, p);
        while (done.TryDequeue(out var d)) Take(d.level, d.text);
        var data = GameData.instance;
        if (data == null) return;
        int opened = data.GetOpendedLevel();
        // A level won while the next was still being made opened nothing (there was no next
        // level yet); the opened level keeps a result only then, so the next opens once it is in.
        if (opened >= LastHandMade && opened < Configure.instance.maxLevel && data.GetLevelScore(opened) > 0)
            data.SaveOpendedLevel(++opened);
        UpdateDaily(opened);
        if (work is { IsCompleted: false }) return;
        int want = opened + Ahead;
        int from = Configure.instance.maxLevel + 1;
        if (opened < LastHandMade || from > want) return;
        MakeAhead(from, want);
    }

    /// <summary>Starts the worker on levels <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void MakeAhead(int from, int to)
    {
        work = OnWorker($"levels {from} to {to}", (content, into, asked) =>
        {
            for (int n = from; n <= to; n++)
            {
                int level = n;
                var text = KeptOrMade(FileOf(into, level), () => LevelGenerator.Make(Seed, level, WinCurve.Made(level, LastHandMade), content, asked).level.Text());
                madeOnThreads.Add(Environment.CurrentManagedThreadId);
                done.Enqueue((level, text));
            }
        });
    }

    /// <summary>
    /// Runs <paramref name="make"/> on a worker thread of its own, below the game's priority, with
    /// the content folder, the kept levels' folder and the effort; it stops at the next game once
    /// the maker goes (its host ends). A failure is logged on the game's thread.
    /// </summary>
    Task OnWorker(string what, Action<string?, string, LevelGenerator.Effort> make)
    {
        string? content = host.resources.contentRoot;
        string into = folder;
        var asked = effort ?? new LevelGenerator.Effort();
        asked.stop = stop.Token;
        return Task.Factory.StartNew(() =>
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            try { make(content, into, asked); }
            catch (OperationCanceledException) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException or InvalidOperationException)
            {
                problems.Enqueue($"{what} could not be made: {e.Message}");
            }
        }, stop.Token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>The level kept in <paramref name="file"/>, or one made now and kept there.</summary>
    static string KeptOrMade(string file, Func<string> make)
    {
        if (File.Exists(file))
        {
            var kept = File.ReadAllText(file);
            if (LooksLikeLevel(kept)) return kept;
        }
        var text = make();
        AtomicFile.WriteAllBytes(file, Encoding.UTF8.GetBytes(text));
        return text;
    }

    // Today's daily level, made once the player may play it, and again when the day (UTC) turns.
    void UpdateDaily(int opened)
    {
        var today = DailyLevel.Today(host);
        while (dailyDone.TryDequeue(out var d))
        {
            if (d.day != today) continue;
            host.resources.AddText(LevelTexts.PathOf(DailyLevel.Number), d.text);
            dailyDay = d.day;
        }
        if (opened < DailyLevel.OpensAt || dailyDay == today || dailyAsked == today || dailyWork is { IsCompleted: false }) return;
        MakeDaily(today);
    }

    // Apart from the per-frame check above, so that the worker's closure over the day is made
    // only when the work starts, not on every frame.
    void MakeDaily(DateOnly today)
    {
        dailyAsked = today;
        dailyWork = OnWorker("the daily level", (content, into, asked) =>
        {
            var file = Path.Combine(into, "daily-" + DailyLevel.DayText(today) + ".json");
            var text = KeptOrMade(file, () => DailyLevel.Make(today, content, asked).level.Text());
            // Earlier days' levels are not played again.
            foreach (var old in Directory.GetFiles(into, "daily-*.json"))
                if (old != file) File.Delete(old);
            madeOnThreads.Add(Environment.CurrentManagedThreadId);
            dailyDone.Enqueue((today, text));
        });
    }

    protected internal override void OnDestroy() => stop.Cancel();
}
