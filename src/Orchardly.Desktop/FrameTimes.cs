using System.Diagnostics;
using System.Globalization;

namespace Orchardly.Desktop;

/// <summary>
/// Writes one line per displayed frame (--frame-times FILE): the frame number, milliseconds since
/// the process started when the frame was on screen, the game's update, the drawing into the
/// view, the whole frame (with the wait for the next display refresh), and the scene shown.
/// Lines are buffered and written when the window closes, so measuring costs the frames nothing.
/// </summary>
public sealed class FrameTimes : IDisposable
{
    readonly string file;
    readonly List<(long frame, double sinceStart, double update, double draw, double total, string scene)> lines = new(4096);
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    long frameStart, drawStart, drawEnd;
    long frames;

    public FrameTimes(string file) => this.file = Path.GetFullPath(file);

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void BeginFrame() { frameStart = Stopwatch.GetTimestamp(); drawStart = drawEnd = 0; }
    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();
    public void EndDraw() => drawEnd = Stopwatch.GetTimestamp();

    public void EndFrame(string scene)
    {
        long now = Stopwatch.GetTimestamp();
        double draw = drawEnd > drawStart ? Ms(drawEnd - drawStart) : 0;
        double total = Ms(now - frameStart);
        double update = Math.Max(0, (drawStart > 0 ? Ms(drawStart - frameStart) : total));
        lines.Add((++frames, (DateTime.UtcNow - processStart).TotalMilliseconds, update, draw, total, scene));
    }

    public void Dispose()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var w = new StreamWriter(file);
        w.WriteLine("frame\tms_since_start\tupdate_ms\tdraw_ms\tframe_ms\tscene");
        foreach (var (frame, since, update, draw, total, scene) in lines)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}\t{since:0.0}\t{update:0.000}\t{draw:0.000}\t{total:0.000}\t{scene}"));
    }
}
