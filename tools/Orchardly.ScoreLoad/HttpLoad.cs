using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orchardly.ScoreLoad;

/// <summary>What one phase measured.</summary>
public sealed record PhaseResult(string Name, long Ok, long Errors, double Seconds, double MedianMs, double P99Ms, double P999Ms, double MaxMs, Dictionary<string, long> ErrorKinds)
{
    /// <summary>With a rate: sends more than 5 ms behind their schedule.</summary>
    public long Late { get; init; }

    public double PerSecond => Ok / Seconds;

    public override string ToString()
    {
        var kinds = ErrorKinds.Count == 0 ? "" : " (" + string.Join(", ", ErrorKinds.Select(k => $"{k.Key}: {k.Value}")) + ")";
        var late = Late > 0 ? $"   sent late (the server fell behind the rate) {Late:N0}" : "";
        return $"{Name,-6} {PerSecond,10:N0} req/s   median {MedianMs,6:0.000} ms   p99 {P99Ms,6:0.000} ms   p99.9 {P999Ms,6:0.000} ms   max {MaxMs,7:0.0} ms   ok {Ok,9:N0}   errors {Errors:N0}{kinds}{late}";
    }
}

/// <summary>
/// A closed-loop HTTP/1.1 load: each of N kept-alive connections sends a request, reads the whole
/// answer, and sends the next, for a fixed time or a fixed number of requests, whichever comes
/// first. Requests are made (and signed) before the clock starts, so the load costs as little as
/// possible next to the server on the same machine. Latency is measured per request, from the
/// first byte sent to the last byte read. With a rate, requests go out on a schedule; sends that
/// fall more than 5 ms behind it are counted and shown.
/// </summary>
public static class HttpLoad
{
    /// <param name="rate">Requests per second in all, sent on a schedule (an open loop: a late answer does
    /// not hold back the next request's time, and latency counts from the scheduled moment); 0: as fast as answered.</param>
    public static async Task<PhaseResult> RunAsync(string name, IPEndPoint server, byte[][] requests, int connections, TimeSpan duration, long maxRequests, double rate = 0)
    {
        var stop = Stopwatch.StartNew();
        long started = 0;
        var workers = new Worker[connections];
        long origin = Stopwatch.GetTimestamp();
        for (int i = 0; i < connections; i++)
        {
            workers[i] = new Worker(server, requests, offset: (int)((long)i * requests.Length / connections));
            if (rate > 0)
            {
                // Each connection sends every connections/rate seconds, the connections spread evenly over that step.
                workers[i].step = (long)(Stopwatch.Frequency * connections / rate);
                workers[i].next = origin + workers[i].step * i / connections;
            }
        }
        var tasks = workers.Select(w => Task.Run(() => w.RunAsync(() => stop.Elapsed < duration && Interlocked.Increment(ref started) <= maxRequests))).ToArray();
        await Task.WhenAll(tasks);
        double seconds = stop.Elapsed.TotalSeconds;

        var all = new List<long>(workers.Sum(w => w.latencies.Count));
        var kinds = new Dictionary<string, long>();
        long errors = 0;
        foreach (var w in workers)
        {
            all.AddRange(w.latencies);
            errors += w.errors;
            foreach (var k in w.errorKinds) kinds[k.Key] = kinds.GetValueOrDefault(k.Key) + k.Value;
        }
        all.Sort();
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double At(double q) => all.Count == 0 ? double.NaN : Ms(all[Math.Min(all.Count - 1, (int)Math.Ceiling(q * all.Count) - 1)]);
        return new PhaseResult(name, all.Count, errors, seconds, At(0.5), At(0.99), At(0.999), all.Count == 0 ? double.NaN : Ms(all[^1]), kinds)
        {
            Late = workers.Sum(w => w.late),
        };
    }

    /// <summary>A GET request as bytes.</summary>
    public static byte[] Get(string host, string pathAndQuery)
        => Encoding.ASCII.GetBytes($"GET /{pathAndQuery} HTTP/1.1\r\nHost: {host}\r\n\r\n");

    sealed class Worker(IPEndPoint server, byte[][] requests, int offset)
    {
        public readonly List<long> latencies = new(1 << 16);
        public long errors;
        public readonly Dictionary<string, long> errorKinds = new();
        public long step, next, late;
        readonly byte[] buffer = new byte[64 * 1024];

        public async Task RunAsync(Func<bool> more)
        {
            Socket? socket = null;
            int k = offset;
            while (more())
            {
                var request = requests[k++ % requests.Length];
                try
                {
                    socket ??= await Connect(server);
                    long t0 = Stopwatch.GetTimestamp();
                    if (step > 0)
                    {
                        long wait = next - t0;
                        if (wait > 0) await Task.Delay(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                        // Latency counts from the send: the timer's own lateness (about a millisecond)
                        // is not the server's. A send more than 5 ms behind its schedule is counted,
                        // so a server that cannot keep up shows.
                        t0 = Stopwatch.GetTimestamp();
                        if (t0 - next > Stopwatch.Frequency / 200) late++;
                        next += step;
                    }
                    await socket.SendAsync(request, SocketFlags.None);
                    int status = await ReadAnswer(socket);
                    long t1 = Stopwatch.GetTimestamp();
                    if (status == 200) latencies.Add(t1 - t0);
                    else Fail("HTTP " + status);
                }
                catch (Exception e) when (e is SocketException or IOException or FormatException)
                {
                    Fail(e.GetType().Name);
                    socket?.Dispose();
                    socket = null;
                }
            }
            socket?.Dispose();
        }

        void Fail(string kind)
        {
            errors++;
            errorKinds[kind] = errorKinds.GetValueOrDefault(kind) + 1;
        }

        static async Task<Socket> Connect(IPEndPoint server)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            await s.ConnectAsync(server);
            return s;
        }

        /// <summary>Reads one whole answer (headers with a Content-Length, then the body) and gives its status.</summary>
        async Task<int> ReadAnswer(Socket socket)
        {
            int have = 0, headerEnd = -1;
            while (headerEnd < 0)
            {
                int n = await socket.ReceiveAsync(buffer.AsMemory(have), SocketFlags.None);
                if (n == 0) throw new IOException("connection closed");
                have += n;
                headerEnd = buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8);
                if (headerEnd < 0 && have == buffer.Length) throw new FormatException("headers too long");
            }
            var head = buffer.AsSpan(0, headerEnd);
            if (head.Length < 12) throw new FormatException("no status line");
            int status = (head[9] - '0') * 100 + (head[10] - '0') * 10 + (head[11] - '0');
            int at = IndexOfIgnoreCase(head, "\r\ncontent-length:"u8);
            if (at < 0) throw new FormatException("no content length");
            int p = at + 17, length = 0;
            while (p < head.Length && head[p] == ' ') p++;
            while (p < head.Length && head[p] >= '0' && head[p] <= '9') length = length * 10 + (head[p++] - '0');
            int total = headerEnd + 4 + length;
            if (total > buffer.Length) throw new FormatException("answer too long");
            while (have < total)
            {
                int n = await socket.ReceiveAsync(buffer.AsMemory(have), SocketFlags.None);
                if (n == 0) throw new IOException("connection closed");
                have += n;
            }
            return status;
        }

        static int IndexOfIgnoreCase(ReadOnlySpan<byte> text, ReadOnlySpan<byte> lower)
        {
            for (int i = 0; i + lower.Length <= text.Length; i++)
            {
                int j = 0;
                while (j < lower.Length && Lower(text[i + j]) == lower[j]) j++;
                if (j == lower.Length) return i;
            }
            return -1;
        }

        static byte Lower(byte b) => b is >= (byte)'A' and <= (byte)'Z' ? (byte)(b | 0x20) : b;
    }
}
