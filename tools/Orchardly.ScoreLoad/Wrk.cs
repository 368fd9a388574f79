/*
 * Runs the external wrk load generator as a child process and turns the summary line found in its
 * output into a PhaseResult. RunAsync hands over its settings as arguments and environment
 * variables, drains both output pipes while it samples processor time, then parses the figures.
 * LastSeconds is static and overwritten during each run, so read it after awaiting one run and
 * before starting the next.
 */
using System.Diagnostics;
using System.Globalization;

namespace Orchardly.ScoreLoad;

/// <summary>Debian's wrk running tools/score-load.lua, which makes and signs every request.</summary>
public static class Wrk
{
    /// <summary>Processor seconds of the last wrk run.</summary>
    public static double LastSeconds { get; private set; }

    public static bool Installed => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "wrk")));

    /// <summary>One wrk run of the Lua script; its closing line gives the figures.</summary>
    public static async Task<PhaseResult> RunAsync(string mode, Uri server, string secret, int connections, int threads, int seconds, int players, int levels)
    {
        var start = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The thread count is held between 1 and the connection count: 8 threads with 4
        // connections gives 4.
        foreach (var a in new[] { "-t", Math.Max(1, Math.Min(threads, connections)).ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                                  "-d", seconds + "s", "--timeout", "5s", "-s", Path.Combine(AppContext.BaseDirectory, "score-load.lua"), server.ToString() })
            start.ArgumentList.Add(a);
        start.Environment["SCORE_MODE"] = mode;
        start.Environment["SCORE_SECRET"] = secret;
        start.Environment["SCORE_PLAYERS"] = players.ToString(CultureInfo.InvariantCulture);
        start.Environment["SCORE_LEVELS"] = levels.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(start)!;
        // Both pipes are read from the start, since a full one would block wrk and it would never
        // exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 60));
        var exited = p.WaitForExitAsync(limit.Token);
        // wrk's processor time, read while it runs (a finished process has none to read).
        while (!exited.IsCompleted)
        {
            // wrk can exit between the loop's check and this read; the exception is dropped and
            // the previous sample stands.
            try { p.Refresh(); LastSeconds = p.TotalProcessorTime.TotalSeconds; } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            await Task.WhenAny(exited, Task.Delay(100));
        }
        // WhenAny does not throw, so a wait cancelled by the time limit surfaces here.
        await exited;
        var text = await output + await errors;
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("SCORELOAD ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException("wrk gave no figures:\n" + text);
        var f = line.Split(' ').Skip(1).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => long.Parse(kv[1], CultureInfo.InvariantCulture));
        long failed = f["status_errors"] + f["socket_errors"];
        var kinds = new Dictionary<string, long>();
        if (f["status_errors"] > 0) kinds["HTTP status"] = f["status_errors"];
        if (f["socket_errors"] > 0) kinds["socket"] = f["socket_errors"];
        // Status errors are taken out of requests, socket errors are not: 1000 requests with 10
        // and 5 give 990 good, 15 failed.
        return new PhaseResult(mode, f["requests"] - f["status_errors"], failed, f["duration_us"] / 1e6,
            f["p50_us"] / 1000.0, f["p99_us"] / 1000.0, f["p999_us"] / 1000.0, f["max_us"] / 1000.0, kinds);
    }
}

