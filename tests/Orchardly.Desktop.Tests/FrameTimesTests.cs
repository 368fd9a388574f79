using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

/// <summary>The frame-times file: one line a frame, and what the drawing asked of the renderer.</summary>
public class FrameTimesTests
{
    [Fact]
    public void A_new_texture_or_shader_ends_a_batch_and_overdraw_adds_the_shares_drawn()
    {
        var counts = new DrawCounts();
        counts.Call(7, 0.5);
        counts.Call(7, 0.25);  // the same texture: one batch
        counts.Call(9, 1.0);   // another: a switch
        counts.Switch();       // the mask shader
        counts.Call(9, 0.0);   // the same texture, but after the shader changed
        Assert.Equal(4, counts.calls);
        Assert.Equal(4, counts.switches);
        Assert.Equal(1.75, counts.overdraw, 6);
    }

    [Fact]
    public void Each_frame_writes_its_times_and_counts_under_the_header()
    {
        var file = Path.Combine(Path.GetTempPath(), "orchardly-frames-" + Guid.NewGuid().ToString("N") + ".tsv");
        try
        {
            using (var times = new FrameTimes(file))
            {
                times.BeginFrame();
                times.BeginDraw();
                var counts = new DrawCounts();
                counts.Call(3, 2.0);
                counts.kept = 118;
                times.Drew(counts);
                times.Filled(System.Diagnostics.Stopwatch.Frequency / 500);
                times.EndDraw();
                times.EndFrame("Play");
                times.BeginFrame();
                times.EndFrame("Map");
            }
            var lines = File.ReadAllLines(file);
            Assert.Equal("frame\tms_since_start\tupdate_ms\tdraw_ms\tframe_ms\tscene\tdraw_calls\ttexture_switches\toverdraw\tissue_ms\tfill_ms\tcpu_ms\tkept_draws", lines[0]);
            Assert.Equal(3, lines.Length);
            var first = lines[1].Split('\t');
            Assert.Equal(("1", "Play", "1", "1", "2.00", "2.000"), (first[0], first[5], first[6], first[7], first[8], first[10]));
            Assert.Equal("118", first[12]);
            // The processor time is the process's own, and never less than nothing.
            Assert.True(!OperatingSystem.IsLinux() || double.Parse(first[11], System.Globalization.CultureInfo.InvariantCulture) >= 0, first[11]);
            // A frame that drew nothing starts from nothing, not from the frame before.
            var second = lines[2].Split('\t');
            Assert.Equal(("Map", "0", "0", "0.00", "0.000", "0"), (second[5], second[6], second[7], second[8], second[10], second[12]));
        }
        finally { File.Delete(file); }
    }
}
