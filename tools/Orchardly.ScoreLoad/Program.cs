using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Orchardly;
using Orchardly.ScoreLoad;

// Load on the score server over 127.0.0.1, with its figures: posts, reads of 20 friends' ids,
// then the correctness load (64 posters at once, every best read back).
//   --engine sqlite|postgres   the store of the server this tool starts (default sqlite)
//   --postgres CONN            PostgreSQL connection string (or ORCHARDLY_LOAD_POSTGRES)
//   --server URL               use a running server instead (secret from ORCHARDLY_SCORE_SECRET)
//   --duration S               seconds per measured phase (default 10)
//   --connections N            kept-alive connections (default 64)
//   --max-requests N           at most this many requests per phase (default 3,000,000)
//   --server-cpus LIST         cores of the server this tool starts (taskset list, e.g. 0-7)
//   --load-cpus LIST           cores of this tool (e.g. 8-14)
//   --phases LIST              of posts,reads,correctness (default all three), and, only when named:
//                              connections: idle connections at --flood times (default 3) the server's cap --cap
//                              (default 1000, --per-address N: its cap an address, default 100) from 127.0.0.2
//                              while 127.0.0.1 asks;
//                              acked: posts each of a player and level of its own for --duration, every
//                              acknowledged one read back at the end (what an instance killed meanwhile must not lose)
//   --posters N                posters at once in the acked phase (default 64)
//   --rate N                   requests per second on a schedule (own sockets only; default: as fast as answered)
//   --generator wrk|dotnet     what sends the posts and reads: Debian's wrk with tools/score-load.lua,
//                              which makes and signs every request (the default when wrk is installed),
//                              or this tool's own sockets, with requests signed before the clock starts
// Exits 1 when a phase measured nothing, had errors, or the correctness load found a best lost or lowered.

var o = new Dictionary<string, string>(StringComparer.Ordinal);
// Takes two arguments a turn: the body's ++a consumes the value, so "--duration 5" becomes
// o["duration"] = "5". A repeated option keeps its last value, and a name that nothing looks up
// has no effect.
for (int a = 0; a < args.Length; a++)
{
    if (!args[a].StartsWith("--", StringComparison.Ordinal) || a + 1 >= args.Length) { Console.Error.WriteLine($"bad option {args[a]}: every option takes a value"); return 2; }
    o[args[a][2..]] = args[++a];
}
string engine = o.GetValueOrDefault("engine", "sqlite");
int duration = int.Parse(o.GetValueOrDefault("duration", "10"), CultureInfo.InvariantCulture);
int connections = int.Parse(o.GetValueOrDefault("connections", "64"), CultureInfo.InvariantCulture);
long maxRequests = long.Parse(o.GetValueOrDefault("max-requests", "3000000"), CultureInfo.InvariantCulture);
var phases = o.GetValueOrDefault("phases", "posts,reads,correctness").Split(',');
double rate = double.Parse(o.GetValueOrDefault("rate", "0"), CultureInfo.InvariantCulture);
// A rate picks the tool's own sockets, since the calls to Wrk pass on neither the rate nor
// --max-requests.
string generator = o.GetValueOrDefault("generator", rate > 0 || !Wrk.Installed ? "dotnet" : "wrk");
if (o.TryGetValue("load-cpus", out var loadCpus) && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) Process.GetCurrentProcess().ProcessorAffinity = CpuList.Mask(loadCpus);
// Above its minimum the pool adds threads only gradually; the higher floor lets the many workers
// begin together.
ThreadPool.SetMinThreads(Environment.ProcessorCount * 2, Environment.ProcessorCount);

ServerProcess? started = null;
Uri baseAddress;
string secret;
if (o.TryGetValue("server", out var url))
{
    baseAddress = new Uri(url.EndsWith('/') ? url : url + "/");
    secret = Environment.GetEnvironmentVariable("ORCHARDLY_SCORE_SECRET") ?? "";
    if (secret.Length != 20) { Console.Error.WriteLine("ORCHARDLY_SCORE_SECRET must hold the server's 20-character secret"); return 2; }
}
else
{
    // A secret of this run only.
    secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(15));
    string? postgres = engine == "postgres" ? o.GetValueOrDefault("postgres") ?? Environment.GetEnvironmentVariable("ORCHARDLY_LOAD_POSTGRES") : null;
    if (engine == "postgres" && string.IsNullOrEmpty(postgres)) { Console.Error.WriteLine("--engine postgres needs --postgres CONN"); return 2; }
    if (engine is not ("sqlite" or "postgres")) { Console.Error.WriteLine("--engine is sqlite or postgres"); return 2; }
    var caps = phases.Contains("connections")
        ? new Dictionary<string, string> { ["ScoreServer__MaxConnections"] = o.GetValueOrDefault("cap", "1000"), ["ScoreServer__MaxConnectionsPerAddress"] = o.GetValueOrDefault("per-address", "100") }
        : null;
    started = ServerProcess.Start(secret, postgres, o.GetValueOrDefault("server-cpus"), caps);
    baseAddress = started.Address;
}

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 128 }) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
int exit = 0;
try
{
    // Players who post and are read as friends: 20,000 players on levels 1 to 10.
    var random = new Random(14);
    const int players = 20_000, levels = 10;
    string health = await WaitHealthy(http, started);
    var endpoint = new IPEndPoint(IPAddress.Parse(baseAddress.Host), baseAddress.Port);
    string hostHeader = baseAddress.Authority;
    Console.WriteLine($"score server {baseAddress} ({health}); server cores: {o.GetValueOrDefault("server-cpus", "not pinned")}; load cores: {(loadCpus != null ? System.Numerics.BitOperations.PopCount((ulong)CpuList.Mask(loadCpus)) : CpuList.MachineCores)} ({loadCpus ?? "not pinned"}); machine cores: {CpuList.MachineCores}");
    int loadCores = loadCpus != null ? System.Numerics.BitOperations.PopCount((ulong)CpuList.Mask(loadCpus)) : CpuList.MachineCores;
    Console.WriteLine(generator == "wrk"
        ? $"wrk: {loadCores} threads, {connections} connections, {duration} s a phase after a 2 s warm-up; every request made and signed in tools/score-load.lua"
        : $"own sockets: {connections} connections, {(rate > 0 ? $"{rate:N0} requests a second on a schedule" : "as fast as answered")}, {duration} s a phase (at most {maxRequests:N0} requests) after a 2 s warm-up; requests signed before the clock starts");

    string Player(int n) => (1_000_000_000_000L + n).ToString(CultureInfo.InvariantCulture);
    string Sign(string text) => WWWServer.Md5Sum(text);

    // How much a read's answer holds, from a sample of reads like the load's.
    async Task<double> SampleEntries()
    {
        var sample = new Random(15);
        int entries = 0;
        for (int i = 0; i < 200; i++)
        {
            var ids = string.Join("_", Enumerable.Range(0, 20).Select(_ => Player(sample.Next(players))));
            int level = 1 + sample.Next(levels);
            entries += (await http.GetStringAsync($"Tartvale/getscore.php?fb_ids={ids}&level={level}&hash={Sign(level + secret)}")).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        }
        return entries / 200.0;
    }

    if (generator == "wrk")
    {
        foreach (var mode in new[] { "posts", "reads" })
        {
            if (!phases.Contains(mode)) continue;
            await Wrk.RunAsync(mode, baseAddress, secret, connections, loadCores, 2, players, levels);
            var cpu = Cpu.Start(started);
            var r = await Wrk.RunAsync(mode, baseAddress, secret, connections, loadCores, duration, players, levels);
            Console.WriteLine(r);
            Console.WriteLine(cpu.Report(r.Seconds, Wrk.LastSeconds));
            if (mode == "reads") Console.WriteLine($"       each read asks 20 ids; answers held {await SampleEntries():0.0} entries on average");
            exit |= Judge(r, rate);
        }
    }

    if (generator != "wrk" && phases.Contains("posts"))
    {
        var posts = new byte[200_000][];
        for (int i = 0; i < posts.Length; i++)
        {
            string id = Player(random.Next(players));
            int level = 1 + random.Next(levels), score = random.Next(1_000_000), star = random.Next(4);
            posts[i] = HttpLoad.Get(hostHeader, $"Tartvale/addscore.php?fb_id={id}&level={level}&score={score}&star={star}&hash={Sign(id + level + score + secret)}");
        }
        await HttpLoad.RunAsync("warm", endpoint, posts, connections, TimeSpan.FromSeconds(2), maxRequests);
        var cpu = Cpu.Start(started);
        var r = await HttpLoad.RunAsync("posts", endpoint, posts, connections, TimeSpan.FromSeconds(duration), maxRequests, rate);
        Console.WriteLine(r);
        Console.WriteLine(cpu.Report(r.Seconds));
        exit |= Judge(r, rate);
    }

    if (generator != "wrk" && phases.Contains("reads"))
    {
        var hashes = Enumerable.Range(0, levels + 1).Select(l => Sign(l + secret)).ToArray();
        var reads = new byte[100_000][];
        for (int i = 0; i < reads.Length; i++)
        {
            var ids = string.Join("_", Enumerable.Range(0, 20).Select(_ => Player(random.Next(players))));
            int level = 1 + random.Next(levels);
            reads[i] = HttpLoad.Get(hostHeader, $"Tartvale/getscore.php?fb_ids={ids}&level={level}&hash={hashes[level]}");
        }
        await HttpLoad.RunAsync("warm", endpoint, reads, connections, TimeSpan.FromSeconds(2), maxRequests);
        var cpu = Cpu.Start(started);
        var r = await HttpLoad.RunAsync("reads", endpoint, reads, connections, TimeSpan.FromSeconds(duration), maxRequests, rate);
        Console.WriteLine(r);
        Console.WriteLine(cpu.Report(r.Seconds));
        Console.WriteLine($"       each read asks 20 ids; answers held {await SampleEntries():0.0} entries on average");
        exit |= Judge(r, rate);
    }

    if (phases.Contains("connections"))
    {
        int cap = int.Parse(o.GetValueOrDefault("cap", "1000"), CultureInfo.InvariantCulture);
        int perAddress = int.Parse(o.GetValueOrDefault("per-address", "100"), CultureInfo.InvariantCulture);
        int sockets = (int)(cap * double.Parse(o.GetValueOrDefault("flood", "3"), CultureInfo.InvariantCulture));
        int asked = 0;
        var flood = new ConnectionFlood(endpoint, sockets, TimeSpan.FromSeconds(duration),
            () => asked++ % 2 == 0 ? "health" : $"Tartvale/getscore.php?fb_ids={Player(1)}_{Player(2)}&level=1&hash={Sign(1 + secret)}");
        var f = await flood.RunAsync(started?.Id);
        Console.WriteLine(ConnectionFlood.Describe(f, cap, perAddress));
        if (f.Asked == 0 || f.Unanswered > 0 || (perAddress > 0 && f.Ok < f.Asked) || f.Opened < sockets || started?.HasExited == true)
        {
            Console.WriteLine("  connections: the others were not all answered, or the flood did not reach its size (ulimit -n?), or the server stopped");
            exit = 1;
        }
    }

    if (phases.Contains("acked"))
    {
        int posters = int.Parse(o.GetValueOrDefault("posters", "64"), CultureInfo.InvariantCulture);
        var load = new AckedLoad(http, secret, posters, TimeSpan.FromSeconds(duration), 3_000_000_000_000L + random.Next(1_000_000) * 100_000_000L);
        Console.WriteLine($"acked: {posters} posters for {duration} s, started at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} (Unix ms)");
        double seconds = await load.RunAsync();
        int lost = await load.CountLostAsync();
        Console.WriteLine($"acked: {load.Acknowledged:N0} posts acknowledged in {seconds:0.0} s ({load.Acknowledged / seconds:N0}/s); {load.DescribeFailures()}; {lost} acknowledged posts lost");
        if (lost > 0 || load.Acknowledged == 0) exit = 1;
    }

    if (phases.Contains("correctness"))
    {
        // Fresh players of this run, on levels no other phase uses.
        long runBase = 2_000_000_000_000L + random.Next(1_000_000) * 100L;
        var shared = Enumerable.Range(0, 16).Select(k => (runBase + k).ToString(CultureInfo.InvariantCulture)).ToArray();
        int[] sharedLevels = Enumerable.Range(9001, 8).ToArray();
        var load = new CorrectnessLoad(shared, sharedLevels, posters: 64, postsEach: 500);
        long failures = 0, reads = 0, lowered = 0;
        using var done = new CancellationTokenSource();
        var watcher = Task.Run(async () =>
        {
            var seen = new Dictionary<(string, int), (int, int)>();
            while (!done.IsCancellationRequested)
                foreach (var level in sharedLevels)
                {
                    var body = await http.GetStringAsync($"Tartvale/getscore.php?fb_ids={string.Join("_", shared)}&level={level}&hash={Sign(level + secret)}");
                    reads++;
                    foreach (var (id, score, star) in CorrectnessLoad.Parse(body))
                    {
                        if (seen.TryGetValue((id, level), out var before) && (score < before.Item1 || star < before.Item2)) lowered++;
                        seen[(id, level)] = (score, star);
                    }
                }
        });
        var clock = Stopwatch.StartNew();
        await load.RunAsync(async (id, level, score, star) =>
        {
            using var answer = await http.GetAsync($"Tartvale/addscore.php?fb_id={id}&level={level}&score={score}&star={star}&hash={Sign(id + level + score + secret)}");
            if (answer.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref failures);
        });
        double seconds = clock.Elapsed.TotalSeconds;
        done.Cancel();
        await watcher;
        var bodies = new Dictionary<int, string>();
        foreach (var level in sharedLevels)
            bodies[level] = await http.GetStringAsync($"Tartvale/getscore.php?fb_ids={string.Join("_", shared)}&level={level}&hash={Sign(level + secret)}");
        var wrong = load.Compare(level => CorrectnessLoad.Parse(bodies[level]));
        Console.WriteLine($"correctness: 64 posters x 500 posts = {load.Posts:N0} posts in {seconds:0.0} s on {shared.Length} players x {sharedLevels.Length} levels ({load.Expected.Count} rows); " +
                          $"{failures} posts refused; {load.Expected.Count - wrong.Count} of {load.Expected.Count} bests exact; {reads} reads during the posts saw {lowered} bests go down");
        foreach (var w in wrong.Take(10)) Console.WriteLine("  " + w);
        if (failures > 0 || wrong.Count > 0 || lowered > 0 || reads == 0) exit = 1;
    }
}
finally
{
    if (started != null && engine == "sqlite") Console.WriteLine(started.SqliteFiles());
    started?.Dispose();
}
Console.WriteLine(exit == 0 ? "load: done" : "load: FAILED (see above)");
return exit;

// Gives 0 for a pass and 1 for a failure, ready to be or-ed into the exit code.
static int Judge(PhaseResult r, double rate)
{
    // A phase that measured nothing, or lost requests, gives no figure to trust.
    if (r.Ok == 0) { Console.WriteLine($"  {r.Name}: no request succeeded"); return 1; }
    if (r.Errors > 0) { Console.WriteLine($"  {r.Name}: {r.Errors:N0} requests failed"); return 1; }
    // Allows 3% below the rate: at 1,000 a second, 970 passes and 969 fails.
    if (rate > 0 && r.PerSecond < rate * 0.97) { Console.WriteLine($"  {r.Name}: the server did not keep up with {rate:N0} a second"); return 1; }
    return 0;
}

// Polls every 100 ms for up to 60 s and returns the health text. It gives up early if the started
// process has exited, and the exception then carries that process's output. With no process to
// watch, only the deadline ends the retries.
static async Task<string> WaitHealthy(HttpClient http, ServerProcess? process)
{
    var until = DateTime.UtcNow.AddSeconds(60);
    while (true)
    {
        try { return await http.GetStringAsync("health"); }
        catch (HttpRequestException) when (DateTime.UtcNow < until && process?.HasExited != true) { await Task.Delay(100); }
        catch (HttpRequestException) { throw new InvalidOperationException("the score server did not come up" + (process != null ? ":\n" + process.Output : "")); }
    }
}

/// <summary>Processor time of the server and of this tool over a phase, in cores kept busy.</summary>
sealed class Cpu
{
    readonly ServerProcess? server;
    readonly TimeSpan server0, self0;
    readonly double postgres0;

    Cpu(ServerProcess? server)
    {
        this.server = server;
        server0 = server?.ProcessorTime ?? TimeSpan.Zero;
        self0 = Process.GetCurrentProcess().TotalProcessorTime;
        postgres0 = PostgresSeconds();
    }

    /// <summary>
    /// Takes the starting figures, so call it right before the measured run and Report right after:
    /// Report reads the clocks at the moment it is called.
    /// </summary>
    public static Cpu Start(ServerProcess? server) => new(server);

    public string Report(double seconds, double? generatorSeconds = null)
    {
        // Processor seconds divided by elapsed seconds: 35 s of processor time in a 10 s phase is
        // 3.5 cores busy.
        double self = (generatorSeconds ?? (Process.GetCurrentProcess().TotalProcessorTime - self0).TotalSeconds) / seconds;
        string s = server == null ? "" : $"server {(server.ProcessorTime - server0).TotalSeconds / seconds:0.0} cores busy, ";
        double pg = (PostgresSeconds() - postgres0) / seconds;
        string p = pg > 0.05 ? $"PostgreSQL {pg:0.0} cores busy, " : "";
        return $"       {s}{p}load {self:0.0} cores busy";
    }

    /// <summary>Processor seconds of every PostgreSQL process on this machine (Linux only; 0 elsewhere).</summary>
    static double PostgresSeconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        double ticks = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // A process can end between the listing and the read, and some folders in /proc have
            // no stat file; both raise an IOException and are skipped.
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name stands in parentheses and may itself hold spaces or parentheses, so it
                // is cut from the first "(" to the last ")" before the rest is split.
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                if (open < 0 || close < 0 || stat[(open + 1)..close] != "postgres") continue;
                // What follows the name starts at field 3 of the stat line, so f[11] and f[12] are
                // fields 14 and 15, the user and system time.
                var f = stat[(close + 2)..].Split(' ');
                ticks += long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        // The times are in clock ticks, taken as 100 a second: 250 ticks are 2.5 s.
        return ticks / 100.0;
    }
}

/// <summary>The score server, started from this tool's folder on a free port of 127.0.0.1.</summary>
sealed class ServerProcess : IDisposable
{
    readonly Process process;
    readonly string folder;
    /// <summary>
    /// Filled by the output handlers on other threads while Output may read it, so it is used only
    /// under its own lock.
    /// </summary>
    readonly System.Text.StringBuilder output = new();
    public Uri Address { get; }

    ServerProcess(Process process, string folder, Uri address)
    {
        this.process = process;
        this.folder = folder;
        Address = address;
    }

    public bool HasExited => process.HasExited;

    /// <summary>The sizes of the SQLite database and its log after the run (the log must stay bounded).</summary>
    public string SqliteFiles()
    {
        string Size(string name) => File.Exists(Path.Combine(folder, name)) ? $"{new FileInfo(Path.Combine(folder, name)).Length / 1048576.0:0.0} MB" : "none";
        return $"SQLite files after the run: scores.db {Size("scores.db")}, write-ahead log {Size("scores.db-wal")}";
    }

    /// <summary>The server's processor time (through taskset, its child is the server).</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            // taskset replaces itself with the program, so the process is the server either way.
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }
    public string Output { get { lock (output) return output.ToString(); } }

    public int Id => process.Id;

    public static ServerProcess Start(string secret, string? postgres, string? cpus, IReadOnlyDictionary<string, string>? settings = null)
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var folder = Directory.CreateTempSubdirectory("orchardly-load").FullName;
        var dll = Path.Combine(AppContext.BaseDirectory, "Orchardly.ScoreServer.dll");
        var start = new ProcessStartInfo(cpus != null ? "taskset" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        if (cpus != null) { start.ArgumentList.Add("-c"); start.ArgumentList.Add(cpus); start.ArgumentList.Add("dotnet"); }
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add($"--urls=http://127.0.0.1:{port}");
        start.Environment["ScoreServer__Secret"] = secret;
        start.Environment["ScoreServer__DataFolder"] = folder;
        // One address sends all the load: the per-address limits are off for it (the
        // connections phase sets its own caps).
        start.Environment["ScoreServer__RateLimit__PermitLimit"] = "0";
        start.Environment["ScoreServer__MaxConnectionsPerAddress"] = "0";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment.Remove("ConnectionStrings__Postgres");
        if (postgres != null) start.Environment["ConnectionStrings__Postgres"] = postgres;
        foreach (var (key, value) in settings ?? new Dictionary<string, string>()) start.Environment[key] = value;
        var p = Process.Start(start)!;
        var s = new ServerProcess(p, folder, new Uri($"http://127.0.0.1:{port}/"));
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (s.output) s.output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (s.output) s.output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return s;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // Waiting after the kill lets the server let go of its files before the folder is
            // deleted. If deletion still fails with an IOException, the folder stays and the run's
            // result is unaffected.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        process.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

static class CpuList
{
    /// <summary>
    /// Counts the "processor" lines of /proc/cpuinfo, because Environment.ProcessorCount can
    /// reflect an affinity limit on this process instead of the whole machine.
    /// </summary>
    public static int MachineCores => Environment.ProcessorCount > 0 ? File.ReadAllText("/proc/cpuinfo").Split('\n').Count(l => l.StartsWith("processor", StringComparison.Ordinal)) : 0;

    /// <summary>An affinity mask from a taskset-style list ("0-3,8").</summary>
    public static nint Mask(string list)
    {
        long mask = 0;
        foreach (var part in list.Split(','))
        {
            // A part without a dash has one element, so ends[0] and ends[^1] are the same and "8"
            // is the range 8 to 8. "0-3,8" sets bits 0 to 3 and bit 8: 15 + 256 = 271. The mask
            // has 64 bits, so core numbers must lie between 0 and 63.
            var ends = part.Split('-');
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            for (int c = from; c <= to; c++) mask |= 1L << c;
        }
        return (nint)mask;
    }
}
