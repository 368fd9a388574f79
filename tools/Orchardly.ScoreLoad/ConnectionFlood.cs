using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orchardly.ScoreLoad;

/// <summary>
/// Idle connections at a multiple of the server's cap from one address (127.0.0.2), held and
/// opened again a second after the server closes them, while another address (127.0.0.1) asks the server
/// one request after another, each on a new connection: how those are answered, how fast, and
/// what the flood costs the server in memory and file descriptors.
/// </summary>
public sealed class ConnectionFlood(IPEndPoint server, int sockets, TimeSpan duration, Func<string> request)
{
    public static readonly IPAddress FloodAddress = IPAddress.Parse("127.0.0.2");

    long opened, refused, closedByServer, openFailures;
    int held;

    public sealed record Figures(int Sockets, long Opened, int HeldAtEnd, int PeakHeld, long Refused503, long ClosedByServer, long OpenFailures,
        int Asked, int Ok, int Busy, int Unanswered, double MedianMs, double P99Ms, double MaxMs, long RssBeforeKb, long RssPeakKb, int FdsPeak);

    public async Task<Figures> RunAsync(int? serverPid)
    {
        using var stop = new CancellationTokenSource(duration);
        long rssBefore = serverPid is int p0 ? Rss(p0) : 0;
        long rssPeak = rssBefore;
        int fdsPeak = 0, peakHeld = 0;
        var sampler = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (serverPid is int p)
                {
                    rssPeak = Math.Max(rssPeak, Rss(p));
                    fdsPeak = Math.Max(fdsPeak, Fds(p));
                }
                peakHeld = Math.Max(peakHeld, Volatile.Read(ref held));
                try { await Task.Delay(200, stop.Token); } catch (OperationCanceledException) { }
            }
        });
        // The flood: each holder keeps one connection open, sending nothing, for the whole run.
        var holders = Enumerable.Range(0, sockets).Select(_ => Task.Run(() => HoldAsync(stop.Token))).ToArray();
        // Let the flood reach its size before the others ask.
        await Task.Delay(TimeSpan.FromSeconds(Math.Min(2, duration.TotalSeconds / 4)));
        var latencies = new List<double>();
        int ok = 0, busy = 0, unanswered = 0;
        while (!stop.IsCancellationRequested)
        {
            var clock = Stopwatch.StartNew();
            var status = await AskAsync(IPAddress.Loopback, request());
            latencies.Add(clock.Elapsed.TotalMilliseconds);
            if (status == 200) ok++;
            else if (status == 503) busy++;
            else unanswered++;
        }
        await Task.WhenAll(holders);
        await sampler;
        latencies.Sort();
        double At(double q) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        return new Figures(sockets, opened, Volatile.Read(ref held), peakHeld, refused, closedByServer, openFailures,
            latencies.Count, ok, busy, unanswered, At(0.5), At(0.99), latencies.Count == 0 ? 0 : latencies[^1], rssBefore, rssPeak, fdsPeak);
    }

    async Task HoldAsync(CancellationToken stop)
    {
        var buffer = new byte[512];
        while (!stop.IsCancellationRequested)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(FloodAddress, 0));
                await socket.ConnectAsync(server, stop);
            }
            catch (OperationCanceledException) { return; }
            catch (SocketException)
            {
                Interlocked.Increment(ref openFailures);
                try { await Task.Delay(100, stop); } catch (OperationCanceledException) { }
                continue;
            }
            Interlocked.Increment(ref opened);
            Interlocked.Increment(ref held);
            try
            {
                // Sends nothing; the server either answers 503 at once or closes it when idle too long.
                int n = await socket.ReceiveAsync(buffer, SocketFlags.None, stop);
                if (n > 0 && Encoding.ASCII.GetString(buffer, 0, n).StartsWith("HTTP/1.1 503", StringComparison.Ordinal)) Interlocked.Increment(ref refused);
                else Interlocked.Increment(ref closedByServer);
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { Interlocked.Increment(ref closedByServer); }
            finally { Interlocked.Decrement(ref held); }
            // Opened again a second later, as a client that retries would (not a tight loop of connects).
            try { await Task.Delay(1000, stop); } catch (OperationCanceledException) { }
        }
    }

    /// <summary>The status of one request on a new connection from <paramref name="from"/>; 0 when no answer came within 10 s.</summary>
    async Task<int> AskAsync(IPAddress from, string path)
    {
        using var time = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(server, time.Token);
            await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /{path} HTTP/1.1\r\nHost: {server}\r\nConnection: close\r\n\r\n"), time.Token);
            var buffer = new byte[1024];
            var text = new StringBuilder();
            while (text.Length < 12)
            {
                int n = await socket.ReceiveAsync(buffer, SocketFlags.None, time.Token);
                if (n == 0) break;
                text.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var line = text.ToString();
            return line.Length >= 12 && int.TryParse(line.AsSpan(9, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var status) ? status : 0;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException) { return 0; }
    }

    static long Rss(int pid) => ProcStatus(pid, "VmRSS:");

    static long ProcStatus(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }

    static int Fds(int pid)
    {
        try { return Directory.EnumerateFileSystemEntries($"/proc/{pid}/fd").Count(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    public static string Describe(Figures f, int cap, int perAddress) => string.Join("\n",
        $"connections: {f.Sockets:N0} idle sockets from {FloodAddress} ({f.Sockets / (double)cap:0.#} x the cap of {cap:N0}; {(perAddress > 0 ? $"{perAddress:N0}" : "no cap")} an address), opened {f.Opened:N0} times, at most {f.PeakHeld:N0} open at once;",
        $"       the server answered {f.Refused503:N0} of them 503 at once and closed {f.ClosedByServer:N0} as idle; {f.OpenFailures:N0} could not connect",
        $"       others ({IPAddress.Loopback}, a new connection each): {f.Asked:N0} requests, {f.Ok:N0} answered 200, {f.Busy:N0} 503, {f.Unanswered:N0} without an answer in 10 s; " +
        $"latency median {f.MedianMs:0.0} ms, 99th percentile {f.P99Ms:0.0} ms, max {f.MaxMs:0.0} ms",
        $"       server memory {f.RssBeforeKb / 1024.0:0} MB before, at most {f.RssPeakKb / 1024.0:0} MB during; at most {f.FdsPeak:N0} file descriptors");
}
