using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Orchardly;
using Orchardly.Platform;

// Speed and memory of the turn, on the headless host with a fixed seed, one thread:
//   turns     played turns on the test level: once the goals popup has gone and the board takes
//             input, a swap chosen by a simple policy (the first that makes a line) is dragged,
//             and time jumps from wake to wake until the board takes input again. Only turns
//             that spent a move are counted and timed; new boards at a level's end are not.
//             Every frame ends with the drawing step (the draw list), as on the desktop; it is
//             timed apart from the game's update. The turns run once more with the drawing step
//             left out, the game's update alone.
//   rest      per-frame update time and bytes per frame on a board at rest, and idle with hints
//   rainbows  two rainbows swapped on a full 9 × 9 board: the whole board cleared, frame by frame,
//             each in a new game; then again and again in one game
//   no move   the hint search on a board with no move, beside trying every swap with the line check
//   level end the replay's hand-off at the level's end on the game's thread (time and bytes), the
//             file written off it as the desktop writes it; every game writes its replays so.
//             Beside it, how many hand-offs lost the core to another thread or had a collection
// Every scenario checks that it measured what it says; one that did not makes the exit code 1.
//
//   dotnet run -c Release --project tools/Orchardly.Bench -- [played turns, default 20000]

//   dotnet run -c Release --project tools/Orchardly.Bench -- --allocations [turns]
//             the types the played turns allocate most, sampled by the runtime: only what is
//             allocated while a played turn runs counts (not new boards, not the bench's own choice
//             of swap); exits 1 when no sample fell in a turn
//   dotnet run -c Release --project tools/Orchardly.Bench -- --write-rainbow-level FILE
//             writes the rainbows scenario's level document, for timing the same clear in the
//             desktop window (tools/desktop-frames.sh)
if (args.Length == 2 && args[0] == "--write-rainbow-level")
{
    File.WriteAllText(args[1], FullBoardWithTwoRainbows());
    return 0;
}
if (args.Length > 0 && args[0] == "--allocations")
    return Allocations.Print(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20000,
        (n, turnTimes) => TurnsPerSecond(n, new List<string>(), turnTimes: turnTimes)) ? 0 : 1;
int turns = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
Console.WriteLine($"Orchardly bench ({Environment.ProcessorCount} cores visible, one thread used; {RuntimeInfo()})");

var failures = new List<string>();
Warm();
TurnsPerSecond(turns, failures);
TurnsPerSecond(turns, failures, drawing: false);
RestFrames(20000, failures);
RainbowFrames(repeats: 20, failures);
NoMoveSearch(failures);
LevelEnds(100, failures);
foreach (var f in failures) Console.Error.WriteLine("bench: " + f);
return failures.Count == 0 ? 0 : 1;

static string RuntimeInfo() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription
    + (Debugger.IsAttached ? ", debugger attached" : "")
    + (System.Runtime.GCSettings.IsServerGC ? ", server GC" : ", workstation GC")
#if DEBUG
    + ", DEBUG build: use -c Release"
#endif
    ;

static HeadlessHost NewGame(ulong seed, bool drawing = true)
{
    var host = new HeadlessHost(seed);
    // Replays as shipped: written at every level's end, off the game's thread.
    host.background = new QueuedWork();
    OrchardlyGame.Install(host);
    if (!drawing)
    {
        host.drawStep = static () => { };
        return host;
    }
    // Every frame ends with the drawing step, as on the desktop; it is timed on its own so the
    // figures for the game's update stay what they measure, and the drawing's own are printed beside.
    host.drawStep = () =>
    {
        long t0 = Stopwatch.GetTimestamp();
        host.drawList.Build(host);
        Drawing.ticks += Stopwatch.GetTimestamp() - t0;
        Drawing.commands += host.drawList.Count;
    };
    return host;
}

/// <summary>Opens the level and waits out the goals popup until the board takes a swap; null if it never does.</summary>
static Board? Play(HeadlessHost host, int? level)
{
    OrchardlyGame.Play(host, level);
    host.Frame();
    var board = Board.Find()!;
    for (int guard = 0; guard < 10000 && !Ready(board); guard++)
        if (!host.JumpToNextWake()) break;
    return Ready(board) ? board : null;
}

static bool Ready(Board board)
    => board.state == GAME_STATE.WAITING_USER_SWAP && !board.lockSwap && board.matching == 0 && board.moveLeft >= 1;

// Enough turns for the runtime to finish optimising the hot code before anything is timed; it
// recompiles on a background thread, so the warm-up pauses between rounds to let that thread run
// on a single core.
static void Warm()
{
    using var host = NewGame(99);
    var board = Play(host, null);
    for (int round = 0; round < 4; round++)
    {
        for (int k = 0; k < 2000 && board != null; k++)
            if (PlayTurn(host, board, FindSwap(board)) == TurnResult.NoSwap) board = Play(host, null);
        using (var h = NewGame((ulong)round)) RainbowRun(h);
        // The level's end as the bench times it (the recording handed off once more).
        board?.GetComponent<ReplayRecorder>()?.WriteAgain();
        Thread.Sleep(300);
    }
}

static void TurnsPerSecond(int count, List<string> failures, bool drawing = true, List<(DateTime from, DateTime to)>? turnTimes = null)
{
    using var host = NewGame(1, drawing);
    var board = Play(host, null);
    int played = 0, refused = 0, newBoards = 0, attempts = 0;
    long frames = 0, bytes = 0, ticks = 0, drawTicks = 0;
    var perTurnTicks = new List<long>(count);
    while (played < count && board != null && attempts++ < count * 3)
    {
        // The bench's own choice of swap is not the game's work: it is made before the clock starts.
        var swap = Ready(board) ? FindSwap(board) : null;
        long f0 = host.clock.frameCount;
        long d0 = Drawing.ticks;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var started = turnTimes != null ? DateTime.UtcNow : default;
        long t0 = Stopwatch.GetTimestamp();
        var result = PlayTurn(host, board, swap);
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        if (turnTimes != null && result == TurnResult.Played) turnTimes.Add((started, DateTime.UtcNow));
        long drawn = Drawing.ticks - d0;
        if (result == TurnResult.Played)
        {
            played++;
            ticks += t1 - t0 - drawn;
            drawTicks += drawn;
            perTurnTicks.Add(t1 - t0 - drawn);
            bytes += b1 - b0;
            frames += host.clock.frameCount - f0;
        }
        else if (result == TurnResult.Refused) refused++;
        if (result == TurnResult.NoSwap || !Ready(board))
        {
            // The level ended (or no swap makes a line): a new board, not counted.
            board = Play(host, null);
            newBoards++;
        }
    }
    double seconds = ticks / (double)Stopwatch.Frequency;
    Console.WriteLine($"turns{(drawing ? "" : ", update alone (no drawing step)")}: {played} played turns in {seconds:0.000} s of update time = {(seconds > 0 ? played / seconds : 0):0} played turns per second");
    if (played > 0)
    {
        perTurnTicks.Sort();
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"  per played turn: {seconds / played * 1e6:0.0} µs mean (median {Us(perTurnTicks[played / 2]):0.0} µs, 99th percentile {Us(perTurnTicks[Math.Min(played - 1, (int)(played * 0.99))]):0.0} µs), " +
                          $"{frames / (double)played:0.0} frames, {bytes / (double)played / 1024.0:0.00} KiB allocated");
        double drawSeconds = drawTicks / (double)Stopwatch.Frequency;
        if (drawing) Console.WriteLine($"  drawing step (the draw list, built every frame; not in the figures above): {drawSeconds / played * 1e6:0.0} µs a played turn, " +
                          $"{drawSeconds / Math.Max(1, frames) * 1e6:0.00} µs a frame; update and drawing together {played / (seconds + drawSeconds):0} played turns per second");
        if (drawing && drawTicks == 0) failures.Add("turns: the drawing step never ran");
        if (!drawing && drawTicks != 0) failures.Add("turns: the drawing step ran in the update-alone run");
    }
    Console.WriteLine($"  not counted: {refused} drags that spent no move, {newBoards} new boards (level ended or no swap made a line)");
    if (played < count) failures.Add($"turns: only {played} of {count} turns played a move");
    if (refused > played / 100) failures.Add($"turns: {refused} drags spent no move");
}

// One turn: the first swap (left to right, top to bottom) that makes a line, played through
// the pointer, then time jumped from wake to wake until the board takes input again (or the level ends).
static TurnResult PlayTurn(HeadlessHost host, Board board, (Node, Node)? swap)
{
    if (!Ready(board) || swap == null) return TurnResult.NoSwap;
    int movesBefore = board.moveLeft;
    var (a, b) = swap.Value;
    var from = board.NodeLocalPosition(a.i, a.j);
    var to = from + (board.NodeLocalPosition(b.i, b.j) - from) * 0.6f;
    host.PressAt(from);
    host.MoveTo(to);
    host.ReleaseAt(to);
    host.Frame();
    host.Frame();
    int guard = 0;
    while (!Ready(board) && board.state != GAME_STATE.OPENING_POPUP && guard++ < 100000)
        if (!host.JumpToNextWake()) break;
    return board.moveLeft < movesBefore ? TurnResult.Played : TurnResult.Refused;
}

static (Node, Node)? FindSwap(Board board)
{
    foreach (var node in board.nodes)
    {
        if (node.item == null || !node.item.Movable()) continue;
        var right = node.RightNeighbor();
        if (right?.item != null && right.item.Movable() && MakesLine(node, right)) return (node, right);
        var below = node.BottomNeighbor();
        if (below?.item != null && below.item.Movable() && MakesLine(node, below)) return (node, below);
    }
    return null;
}

static bool MakesLine(Node a, Node b)
{
    var pa = a.item!;
    var pb = b.item!;
    a.item = pb; pb.node = a;
    b.item = pa; pa.node = b;
    bool line = (a.FindMatches(FIND_DIRECTION.NONE, 3)?.Count ?? 0) >= 3 || (b.FindMatches(FIND_DIRECTION.NONE, 3)?.Count ?? 0) >= 3;
    a.item = pa; pa.node = a;
    b.item = pb; pb.node = b;
    return line;
}

// A board waiting for the player: once with nothing running at all (hints off), once idle with
// the hint loop searching and wobbling every few seconds.
static void RestFrames(int count, List<string> failures)
{
    foreach (bool hints in new[] { false, true })
    {
        using var host = NewGame(1);
        var board = Play(host, null);
        string name = hints ? "idle with the hint loop" : "rest";
        if (board == null) { failures.Add($"{name}: the board never took input"); continue; }
        Configure.instance.showHint = hints;
        // Ten seconds for the opening to finish (the goals popup closes and is removed, the music fades in).
        for (int k = 0; k < 600; k++) host.Frame();
        var (t, b) = Sample(host, count, () => Ready(board));
        Report(name, t, b, "");
        if (t.Count < count) failures.Add($"{name}: the board left its rest after {t.Count} of {count} frames");
        int first = b.FindIndex(x => x > 0);
        if (!hints && first >= 0) failures.Add($"rest: frame {first} at rest allocated {b[first]} bytes");
    }
}

// Two rainbows swapped clear the whole board, column by column, and the cascade refills it.
static void RainbowFrames(int repeats, List<string> failures)
{
    var times = new List<double>();
    var bytes = new List<long>();
    int cleared = 0;
    for (int r = 0; r < repeats; r++)
    {
        using var host = NewGame((ulong)(100 + r));
        var (t, b, ok) = RainbowRun(host);
        if (ok) cleared++;
        times.AddRange(t);
        bytes.AddRange(b);
    }
    Report("two rainbows swapped, whole board cleared", times, bytes, $"{repeats} runs, {cleared} cleared the whole board");
    if (times.Count == 0) failures.Add("rainbows: no frame measured");
    if (cleared < repeats) failures.Add($"rainbows: only {cleared} of {repeats} runs swapped the rainbows and cleared the whole board");

    // The same clear again and again in one game, the first not counted: what a clear costs once
    // the game's pools and lists have grown to it, apart from that growth.
    var again = new List<double>();
    var againBytes = new List<long>();
    int againCleared = 0;
    using (var host = NewGame(100))
    {
        for (int r = 0; r <= repeats; r++)
        {
            var (t, b, ok) = RainbowRun(host);
            if (r == 0) continue;
            if (ok) againCleared++;
            again.AddRange(t);
            againBytes.AddRange(b);
        }
    }
    Report("  the same, cleared again in one game", again, againBytes, $"{repeats} runs after the first, {againCleared} cleared the whole board");
    if (again.Count == 0) failures.Add("rainbows again: no frame measured");
    if (againCleared < repeats) failures.Add($"rainbows again: only {againCleared} of {repeats} runs cleared the whole board");
}

// One run: true only if the swap was taken and every piece that was on the board went.
static (List<double> times, List<long> bytes, bool cleared) RainbowRun(HeadlessHost host)
{
    host.resources.AddText("Levels/900", FullBoardWithTwoRainbows());
    var board = Play(host, 900);
    if (board == null) return (new(), new(), false);
    var rainbows = new[] { board.GetNode(4, 4)!.item, board.GetNode(4, 5)!.item };
    if (rainbows.Any(p => p == null || p.type != ITEM_TYPE.COOKIE_RAINBOW)) return (new(), new(), false);
    var from = board.NodeLocalPosition(4, 4);
    var to = board.NodeLocalPosition(4, 5);
    host.PressAt(from);
    host.MoveTo(from + (to - from) * 0.6f);
    host.ReleaseAt(from + (to - from) * 0.6f);
    var pieces = board.nodes.Select(n => n.item).Where(p => p != null).ToList();
    int moves = board.moveLeft;
    long firstFrame = host.clock.frameCount;
    var (t, b) = Sample(host, 20000, () => !(Ready(board) && host.clock.frameCount > firstFrame + 2 && board.moveLeft < moves));
    return (t, b, board.moveLeft == moves - 1 && pieces.All(p => !p!.alive));
}

// Levels played to their end; at each, the replay's write is handed off again as the end handed
// it off, timed on the game's thread. The files must be there once the writes are done.
static void LevelEnds(int count, List<string> failures)
{
    using var host = NewGame(3);
    var times = new List<double>();
    var bytes = new List<long>();
    int interrupted = 0, collected = 0;
    double interruptedLongest = 0, collectedLongest = 0;
    for (int n = 0; n < count; n++)
    {
        var board = Play(host, null);
        if (board == null) break;
        for (int guard = 0; guard < 1000 && ReplayEnd.ResultOf(board) == "playing"; guard++)
            if (PlayTurn(host, board, FindSwap(board)) == TurnResult.NoSwap) break;
        if (ReplayEnd.ResultOf(board) == "playing") continue;
        var recorder = board.GetComponent<ReplayRecorder>()!;
        long switches = Preemptions();
        int collections = GC.CollectionCount(0);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        recorder.WriteAgain();
        long t1 = Stopwatch.GetTimestamp();
        bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        times.Add(ms);
        // What made a slow one slow: the core taken from the game's thread, or a collection. The
        // collections are counted before the status file is read, whose reading allocates.
        bool collectedHere = GC.CollectionCount(0) > collections;
        if (Preemptions() > switches) (interrupted, interruptedLongest) = (interrupted + 1, Math.Max(interruptedLongest, ms));
        if (collectedHere) (collected, collectedLongest) = (collected + 1, Math.Max(collectedLongest, ms));
    }
    host.background.Flush(host.log);
    var folder = Path.Combine(host.dataPath, ReplayRecorder.Folder);
    int files = Directory.Exists(folder) ? Directory.GetFiles(folder, "level-*.json").Length : 0;
    int left = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.tmp").Length : 0;
    var sorted = times.OrderBy(x => x).ToArray();
    var sortedBytes = bytes.OrderBy(x => x).ToArray();
    double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    long B(double q) => sortedBytes.Length == 0 ? 0 : sortedBytes[Math.Min(sortedBytes.Length - 1, (int)(q * sortedBytes.Length))];
    Console.WriteLine($"level's end: {times.Count} levels ended; the replay on the game's thread: median {P(0.5):0.0000} ms, 99th percentile {P(0.99):0.0000} ms, " +
                      $"bytes median {B(0.5)}, 99th percentile {B(0.99)}; {files} replay files kept, {left} half-written left");
    Console.WriteLine($"  hand-offs during which the game's thread lost the core: {(Preemptions() < 0 ? "not known on this system" : $"{interrupted} (the longest {interruptedLongest:0.0000} ms)")}; " +
                      $"with a collection: {collected} (the longest {collectedLongest:0.0000} ms)");
    if (times.Count < count / 2) failures.Add($"level end: only {times.Count} of {count} levels ended");
    if (files == 0) failures.Add("level end: no replay file was written");
    if (left > 0) failures.Add($"level end: {left} half-written replay files left");
}

// How often the calling thread has been taken off its core while it could run (Linux); -1 elsewhere.
static long Preemptions()
{
    const string Key = "nonvoluntary_ctxt_switches:";
    if (!OperatingSystem.IsLinux()) return -1;
    foreach (var line in File.ReadLines("/proc/thread-self/status"))
        if (line.StartsWith(Key, StringComparison.Ordinal)) return long.Parse(line.AsSpan(Key.Length).Trim(), CultureInfo.InvariantCulture);
    return -1;
}

// The hint search on a board that holds no move does all its work and finds nothing; beside it,
// the plain way: every swap of neighbours tried with the line check.
static void NoMoveSearch(List<string> failures)
{
    using var host = NewGame(7);
    host.resources.AddText("Levels/901", NoMoveBoard());
    var board = Play(host, 901);
    if (board == null)
    {
        // A board with no move is re-coloured at once; wait for nothing, the board is there.
        board = Board.Find();
    }
    if (board == null) { failures.Add("no move: no board"); return; }
    // The level's start-up may have re-coloured a dead board: lay the pattern down again.
    for (int i = 0; i < 9; i++)
        for (int j = 0; j < 9; j++)
        {
            var p = board.GetNode(i, j)!.item!;
            p.color = NoMoveColour(i, j);
            p.ChangeSpriteAndType(p.color);
        }
    if (board.GetHintByRainbowItem() || board.GetHintByBreaker() || board.GetHintByColor() || FindSwap(board) != null)
    {
        failures.Add("no move: the board laid out for it holds a move");
        return;
    }
    const int rounds = 20000;
    double hint = TimePerCall(rounds, () => board.GetHintByColor());
    double swaps = TimePerCall(rounds, () => FindSwap(board) != null);
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    for (int k = 0; k < 1000; k++) board.GetHintByColor();
    long perSearch = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1000;
    Console.WriteLine($"no move on the board: hint search {hint:0.00} µs, every swap tried with the line check {swaps:0.00} µs " +
                      $"(ratio {hint / swaps:0.00}), {perSearch} bytes a search");
}

static double TimePerCall(int rounds, Func<bool> call)
{
    for (int k = 0; k < rounds / 10; k++) call();
    var sorted = new List<double>();
    for (int batch = 0; batch < 9; batch++)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < rounds / 9; k++) call();
        sorted.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / (rounds / 9));
    }
    sorted.Sort();
    return sorted[4];
}

static (List<double> times, List<long> bytes) Sample(HeadlessHost host, int maxFrames, Func<bool> keepGoing)
{
    var times = new List<double>(maxFrames);
    var bytes = new List<long>(maxFrames);
    for (int k = 0; k < maxFrames && keepGoing(); k++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long d0 = Drawing.ticks;
        long t0 = Stopwatch.GetTimestamp();
        host.Frame();
        long t1 = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        long drawn = Drawing.ticks - d0;
        times.Add((t1 - t0 - drawn) * 1000.0 / Stopwatch.Frequency);
        Drawing.frameTimes.Add(drawn * 1000.0 / Stopwatch.Frequency);
        bytes.Add(after - before);
    }
    return (times, bytes);
}

static void Report(string name, List<double> times, List<long> bytes, string note)
{
    var sorted = times.OrderBy(x => x).ToArray();
    double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    var sortedBytes = bytes.OrderBy(x => x).ToArray();
    long B(double q) => sortedBytes.Length == 0 ? 0 : sortedBytes[Math.Min(sortedBytes.Length - 1, (int)(q * sortedBytes.Length))];
    Console.WriteLine($"{name}: {times.Count} frames{(note.Length > 0 ? ", " + note : "")}");
    Console.WriteLine($"  update time per frame: median {P(0.5):0.0000} ms, 99th percentile {P(0.99):0.0000} ms, max {sorted.LastOrDefault():0.0000} ms");
    Console.WriteLine($"  bytes allocated per frame: median {B(0.5)}, 99th percentile {B(0.99)}, max {sortedBytes.LastOrDefault()}, mean {(bytes.Count == 0 ? 0 : bytes.Average()):0}");
    // The drawing step of the same frames (the bytes above include it).
    var drawn = Drawing.frameTimes.OrderBy(x => x).ToArray();
    Drawing.frameTimes.Clear();
    double D(double q) => drawn.Length == 0 ? 0 : drawn[Math.Min(drawn.Length - 1, (int)(q * drawn.Length))];
    if (drawn.Length > 0)
        Console.WriteLine($"  drawing step per frame (not in the update time): median {D(0.5):0.0000} ms, 99th percentile {D(0.99):0.0000} ms, max {drawn.Last():0.0000} ms");
}


// Colours laid so that no swap of neighbours makes a line: along a row the colour steps by one,
// down a column by two (of six).
static int NoMoveColour(int i, int j) => (2 * i + j) % 6 + 1;

static string NoMoveBoard() => Level((i, j) => LevelNames.ColorWords[NoMoveColour(i, j)], "1,100000");

static string FullBoardWithTwoRainbows() => Level((i, j) => i == 4 && (j == 4 || j == 5) ? "rainbow" : "random_item", "1,100000");

static string Level(Func<int, int, string> itemAt, string target)
{
    var names = new List<string> { "none_tile", "pass_through_tile", "light_tile", "dark_tile", "waffle_1", "waffle_2", "waffle_3", "cage_1" };
    foreach (var n in LevelNames.Items) if (n != null) names.Add(n);
    int Gid(string n) => names.IndexOf(n) + 1;
    var tile = new JsonArray(); var empty = new JsonArray(); var item = new JsonArray();
    for (int i = 0; i < 9; i++)
        for (int j = 0; j < 9; j++)
        {
            tile.Add(Gid((i + j) % 2 == 0 ? "light_tile" : "dark_tile"));
            empty.Add(0);
            item.Add(Gid(itemAt(i, j)));
        }
    var tiles = new JsonObject();
    for (int k = 0; k < names.Count; k++) tiles[k.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["image"] = names[k] + ".png" };
    JsonObject Layer(string n, JsonArray d) => new() { ["name"] = n, ["data"] = d };
    return new JsonObject
    {
        ["width"] = 9, ["height"] = 9,
        ["layers"] = new JsonArray(Layer("tile_layer", tile), Layer("waffle_layer", empty.DeepClone().AsArray()), Layer("item_layer", item), Layer("cage_layer", empty.DeepClone().AsArray())),
        ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["tiles"] = tiles }),
        ["properties"] = new JsonObject
        {
            ["cookies"] = "1,1,1,1,1,1", ["cookies_weight"] = "10,10,10,10,10,10", ["moves"] = 30,
            ["target_1"] = target, ["target_2"] = "", ["target_3"] = "", ["target_4"] = "",
            ["score_1_star"] = 1000, ["score_2_star"] = 2000, ["score_3_star"] = 3000, ["cake"] = 1, ["target_text"] = "bench",
        },
    }.ToJsonString();
}

enum TurnResult { Played, Refused, NoSwap }

/// <summary>
/// Samples the runtime's allocation events (one about every 100 KB) by type while a scenario
/// runs; only the samples taken inside a played turn's time count. The events come on the
/// runtime's own thread, so they are told apart by their time stamps afterwards.
/// </summary>
sealed class Allocations : System.Diagnostics.Tracing.EventListener
{
    readonly List<(DateTime at, string type)> samples = new();
    volatile bool on;
    // The game's thread: what other threads allocate meanwhile (the replay written off it) is not the turn's.
    long gameThread = -1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    static extern int GetTid();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int k = e.PayloadNames!.IndexOf("TypeName");
        if (gameThread >= 0 && e.OSThreadId != gameThread) return;
        var type = k >= 0 ? e.Payload[k] as string ?? "?" : "?";
        lock (samples) samples.Add((e.TimeStamp.ToUniversalTime(), type));
    }

    public static bool Print(int turns, Action<int, List<(DateTime from, DateTime to)>> scenario)
    {
        using var listener = new Allocations();
        if (OperatingSystem.IsLinux()) listener.gameThread = GetTid();
        else Console.WriteLine("allocations: the game's thread is not told apart on this system; samples of every thread count");
        scenario(2000, new());
        var turnTimes = new List<(DateTime from, DateTime to)>(turns);
        listener.on = true;
        scenario(turns, turnTimes);
        // The last events may still be on their way.
        Thread.Sleep(500);
        listener.on = false;
        List<(DateTime at, string type)> all;
        lock (listener.samples) all = listener.samples.OrderBy(s => s.at).ToList();
        var byType = new Dictionary<string, long>();
        int w = 0, inTurns = 0;
        foreach (var (at, type) in all)
        {
            while (w < turnTimes.Count && turnTimes[w].to < at) w++;
            if (w == turnTimes.Count || at < turnTimes[w].from) continue;
            inTurns++;
            byType[type] = byType.GetValueOrDefault(type) + 1;
        }
        Console.WriteLine($"allocations: {inTurns} samples in {turnTimes.Count} played turns ({all.Count - inTurns} outside them, not counted)");
        foreach (var (type, n) in byType.OrderByDescending(p => p.Value).Take(30))
            Console.WriteLine($"{100.0 * n / inTurns,6:0.0} %  {type}");
        if (inTurns == 0) Console.Error.WriteLine("bench: allocations: no sample fell in a played turn");
        return inTurns > 0;
    }
}

/// <summary>What the drawing step of the bench's games has cost so far.</summary>
static class Drawing
{
    public static long ticks, commands;
    public static readonly List<double> frameTimes = new();
}
