using System.Diagnostics;
using System.Globalization;

namespace Orchardly.Desktop;

/// <summary>
/// Writes one line per displayed frame (--frame-times FILE): the frame number, milliseconds since
/// the process started when the frame was on screen, the game's update, the drawing into the
/// view, the whole frame (with the wait for the next display refresh), and the scene shown;
/// then what the drawing asked of the renderer: the draw calls, the texture switches among them
/// (each ends a batch), the overdraw (the pixels drawn over the view's own, 1 for one full
/// layer) and the time spent handing the calls over, apart from the rest of the drawing (the
/// masks, and the batches rendered when the view is finished); then the wait for the renderer to
/// finish the frame's pixels before it is shown (a software renderer fills them on its own
/// threads only then), and the processor time the whole process spent on the frame, on all its
/// threads (the renderer's fill threads with it), which tells the frame's cost on a busy machine;
/// last, how many of the scene's draws came from the picture kept from earlier frames (copied in
/// one call instead of drawn).
/// Lines are buffered and written when the window closes, so measuring costs the frames nothing.
/// </summary>
public sealed class FrameTimes : IDisposable
{
    readonly string file;
    readonly List<(long frame, double sinceStart, double update, double draw, double total, string scene, DrawCounts counts, double fill, double cpu)> lines = new(4096);
    DrawCounts counts;
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    long frameStart, drawStart, drawEnd, fillTicks, cpuStart;
    long frames;

    public FrameTimes(string file) => this.file = Path.GetFullPath(file);

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        drawStart = drawEnd = fillTicks = 0;
        counts = default;
        cpuStart = ProcessorTime.Nanoseconds();
    }

    /// <summary>How long the renderer took to finish the frame's pixels once every call was handed over.</summary>
    public void Filled(long ticks) => fillTicks = ticks;

    /// <summary>What the frame's drawing asked of the renderer.</summary>
    public void Drew(in DrawCounts drawn) => counts = drawn;
    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();
    public void EndDraw() => drawEnd = Stopwatch.GetTimestamp();

    public void EndFrame(string scene)
    {
        long now = Stopwatch.GetTimestamp();
        double draw = drawEnd > drawStart ? Ms(drawEnd - drawStart) : 0;
        double total = Ms(now - frameStart);
        double update = Math.Max(0, (drawStart > 0 ? Ms(drawStart - frameStart) : total));
        double cpu = cpuStart < 0 ? double.NaN : (ProcessorTime.Nanoseconds() - cpuStart) / 1e6;
        lines.Add((++frames, (DateTime.UtcNow - processStart).TotalMilliseconds, update, draw, total, scene, counts, Ms(fillTicks), cpu));
    }

    public void Dispose()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var w = new StreamWriter(file);
        w.WriteLine("frame\tms_since_start\tupdate_ms\tdraw_ms\tframe_ms\tscene\tdraw_calls\ttexture_switches\toverdraw\tissue_ms\tfill_ms\tcpu_ms\tkept_draws");
        foreach (var (frame, since, update, draw, total, scene, c, fill, cpu) in lines)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frame}\t{since:0.0}\t{update:0.000}\t{draw:0.000}\t{total:0.000}\t{scene}\t{c.calls}\t{c.switches}\t{c.overdraw:0.00}\t{Ms(c.issueTicks):0.000}\t{fill:0.000}\t{cpu:0.000}\t{c.kept}"));
    }
}

/// <summary>
/// What one frame's drawing asked of the renderer: draw calls, texture switches (a new texture,
/// shader or plain shape after another, each ending a batch), overdraw in views' worth of pixels,
/// and the time the calls took to hand over.
/// </summary>
public struct DrawCounts
{
    public int calls, switches;
    /// <summary>The scene's draws taken from the kept picture rather than drawn.</summary>
    public int kept;
    public double overdraw;
    public long issueTicks;
    uint texture;

    /// <summary>A call with <paramref name="textureId"/> covering <paramref name="area"/> of the view's pixels (its share, 1 for all).</summary>
    public void Call(uint textureId, double area)
    {
        calls++;
        if (calls == 1 || textureId != texture) switches++;
        texture = textureId;
        overdraw += area;
    }

    /// <summary>The shader changed: the batch ends whatever comes next.</summary>
    public void Switch()
    {
        switches++;
        texture = uint.MaxValue;
    }
}

/// <summary>
/// The processor time the process has used, on all its threads, in nanoseconds; -1 where the
/// system gives no such clock.
/// </summary>
static class ProcessorTime
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long seconds, nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ProcessCpuTime = 2; // CLOCK_PROCESS_CPUTIME_ID
    static bool unavailable = !OperatingSystem.IsLinux();

    public static long Nanoseconds()
    {
        if (unavailable) return -1;
        try
        {
            return ClockGetTime(ProcessCpuTime, out var t) == 0 ? t.seconds * 1_000_000_000 + t.nanoseconds : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return -1;
        }
    }
}
