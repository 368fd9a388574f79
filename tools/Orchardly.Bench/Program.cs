using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Orchardly;
using Orchardly.Platform;

// Speed and memory of the turn, on the headless host with a fixed seed:
//   turns   full turns per second on the test level: a swap chosen by a simple policy (the first
//           swap that makes a line), its cascade run to the unlock, time jumped to each next wake
//   rest    per-frame update time and bytes allocated per frame on a board at rest
//   heavy   the same during the heaviest sequence: two rainbows swapped on a full 9 × 9 board

int turns = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
Console.WriteLine($"Orchardly bench ({Environment.ProcessorCount} cores, one used; {RuntimeInfo()})");

Warm();
TurnsPerSecond(turns);
RestFrames(20000);
HeavyFrames(repeats: 20);
return 0;

static string RuntimeInfo() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription
    + (Debugger.IsAttached ? ", debugger attached" : "")
#if DEBUG
    + ", DEBUG build: use -c Release"
#endif
    ;

static HeadlessHost NewGame(ulong seed)
{
    var host = new HeadlessHost(seed);
    ReplayRecorder.WriteNoFiles(host);
    OrchardlyGame.Install(host);
    return host;
}

static Board Play(HeadlessHost host, int? level)
{
    OrchardlyGame.Play(host, level);
    host.Frame();
    return Board.Find()!;
}

// Enough turns for the runtime to finish optimising the hot code before anything is timed.
static void Warm()
{
    using var host = NewGame(99);
    var board = Play(host, null);
    for (int k = 0; k < 5000; k++) if (!PlayTurn(host, board)) board = Play(host, null);
}

static void TurnsPerSecond(int count)
{
    using var host = NewGame(1);
    var board = Play(host, null);
    int done = 0, reloads = 0;
    long frames = 0;
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    while (done < count)
    {
        long before = host.clock.frameCount;
        if (PlayTurn(host, board)) { done++; frames += host.clock.frameCount - before; }
        else { board = Play(host, null); reloads++; }
    }
    sw.Stop();
    Console.WriteLine($"turns: {done} full turns in {sw.Elapsed.TotalSeconds:0.000} s = {done / sw.Elapsed.TotalSeconds:0} turns per second " +
                      $"({frames / (double)done:0.0} frames a turn, {(GC.GetAllocatedBytesForCurrentThread() - allocated) / done / 1024.0:0.0} KiB allocated a turn, " +
                      $"{reloads} fresh boards when no swap or no move was left, included)");
}

// One turn: the first swap (left to right, top to bottom) that makes a line, played through
// the pointer, then time jumped from wake to wake until the board takes input again.
static bool PlayTurn(HeadlessHost host, Board board)
{
    if (board.moveLeft < 1) return false;
    var swap = FindSwap(board);
    if (swap == null) return false;
    var (a, b) = swap.Value;
    var from = board.NodeLocalPosition(a.i, a.j);
    var to = from + (board.NodeLocalPosition(b.i, b.j) - from) * 0.6f;
    host.PressAt(from);
    host.MoveTo(to);
    host.ReleaseAt(to);
    host.Frame();
    host.Frame();
    int guard = 0;
    while ((board.lockSwap || board.matching > 0) && guard++ < 100000)
        if (!host.JumpToNextWake()) break;
    return true;
}

static (Node, Node)? FindSwap(Board board)
{
    foreach (var node in board.nodes)
    {
        if (node.item == null || !node.item.Movable()) continue;
        foreach (var other in new[] { node.RightNeighbor(), node.BottomNeighbor() })
        {
            if (other?.item == null || !other.item.Movable()) continue;
            if (MakesLine(node, other)) return (node, other);
        }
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
static void RestFrames(int count)
{
    foreach (bool hints in new[] { false, true })
    {
        using var host = NewGame(1);
        var board = Play(host, null);
        Configure.instance.showHint = hints;
        for (int k = 0; k < 120; k++) host.Frame();
        Measure(hints ? "idle with the hint loop" : "rest", host, count, () => true);
        if (board.lockSwap) Console.WriteLine("  (the board was not at rest)");
    }
}

static void HeavyFrames(int repeats)
{
    var times = new List<double>();
    var bytes = new List<long>();
    int turnsMeasured = 0;
    for (int r = 0; r < repeats; r++)
    {
        using var host = NewGame((ulong)(100 + r));
        host.resources.AddText("Levels/900", FullBoardWithTwoRainbows());
        var board = Play(host, 900);
        var from = board.NodeLocalPosition(4, 4);
        var to = board.NodeLocalPosition(4, 5);
        host.PressAt(from);
        host.MoveTo(from + (to - from) * 0.6f);
        host.ReleaseAt(from + (to - from) * 0.6f);
        host.Frame();
        host.Frame();
        var (t, b) = Sample(host, 20000, () => board.lockSwap || board.matching > 0);
        times.AddRange(t);
        bytes.AddRange(b);
        turnsMeasured++;
    }
    Report("heavy (two rainbows swapped, whole board cleared)", times, bytes, $"{turnsMeasured} runs");
}

static void Measure(string name, HeadlessHost host, int count, Func<bool> keepGoing)
{
    var (t, b) = Sample(host, count, keepGoing);
    Report(name, t, b, "");
}

static (List<double> times, List<long> bytes) Sample(HeadlessHost host, int maxFrames, Func<bool> keepGoing)
{
    var times = new List<double>(maxFrames);
    var bytes = new List<long>(maxFrames);
    for (int k = 0; k < maxFrames && keepGoing(); k++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Frame();
        long t1 = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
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
    Console.WriteLine($"  bytes allocated per frame: median {B(0.5)}, 99th percentile {B(0.99)}, mean {(bytes.Count == 0 ? 0 : bytes.Average()):0}");
}

static string FullBoardWithTwoRainbows()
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
            item.Add(Gid(i == 4 && (j == 4 || j == 5) ? "rainbow" : "random_item"));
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
            ["target_1"] = "1,100000", ["target_2"] = "", ["target_3"] = "", ["target_4"] = "",
            ["score_1_star"] = 1000, ["score_2_star"] = 2000, ["score_3_star"] = 3000, ["cake"] = 1, ["target_text"] = "bench",
        },
    }.ToJsonString();
}
