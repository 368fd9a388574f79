/*
 * Tests how the window's placement lasts from one run to the next and which keys switch full
 * screen. Write puts a placement into Settings and Read takes it out again, or gives null when it
 * cannot be used, while Fit moves and sizes one for a given monitor. Only the first test gives
 * Settings a file, in a temporary folder that it deletes.
 */
using Orchardly.Desktop;
using Raylib_cs;
using Placement = Orchardly.Desktop.WindowState.Placement;

namespace Orchardly.Desktop.Tests;

public class WindowStateTests
{
    [Fact]
    public void The_placement_is_kept_in_the_settings_file_and_read_back_by_the_next_run()
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-window").FullName;
        try
        {
            var file = Path.Combine(folder, "settings.json");
            var settings = new Settings(file);
            Assert.Null(WindowState.Read(settings));
            WindowState.Write(settings, new Placement(40, 70, 900, 1200, true));
            settings.Save();
            // A second Settings on the same path plays the next run, so it can know the placement
            // only from what Save wrote.
            Assert.Equal(new Placement(40, 70, 900, 1200, true), WindowState.Read(new Settings(file)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_placement_with_a_part_missing_or_no_size_is_not_used()
    {
        var settings = new Settings(null);
        WindowState.Write(settings, new Placement(40, 70, 900, 1200, false));
        settings.DeleteKey(WindowState.XKey);
        Assert.Null(WindowState.Read(settings));
        // Writing again restores the deleted key, so the zero width is the only thing left for
        // Read to reject.
        WindowState.Write(settings, new Placement(40, 70, 0, 1200, false));
        Assert.Null(WindowState.Read(settings));
    }

    [Theory]
    // On a 1920×1080 monitor at the origin.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]            // fits: as it was
    [InlineData(1700, 400, 540, 960, 1380, 120, 540, 960)]        // half off the right and the bottom: pulled back on
    [InlineData(-300, -80, 540, 960, 0, 0, 540, 960)]             // off the left and the top
    [InlineData(0, 0, 200, 300, 0, 0, 360, 640)]                  // smaller than the smallest window
    [InlineData(10, 10, 2560, 1600, 0, 0, 1920, 1080)]            // saved on a larger monitor
    [InlineData(5000, 3000, 600, 900, 1320, 180, 600, 900)]       // on a monitor that has gone
    public void A_remembered_window_opens_wholly_on_the_monitor_and_no_smaller_than_the_smallest(int x, int y, int w, int h, int fx, int fy, int fw, int fh)
    {
        // The position depends on the fitted size. In the second row 1700 + 540 passes 1920, so x
        // becomes 1920 - 540 = 1380, and y becomes 1080 - 960 = 120.
        var fit = WindowState.Fit(new Placement(x, y, w, h, false), 0, 0, 1920, 1080);
        Assert.Equal(new Placement(fx, fy, fw, fh, false), fit);
    }

    [Fact]
    public void A_second_monitor_off_the_origin_is_fitted_in_its_own_place()
    {
        // This monitor starts at x 1920, so a window saved at 0 moves to that edge; the true flag
        // passes through unchanged.
        var fit = WindowState.Fit(new Placement(0, 0, 540, 960, true), 1920, 0, 1280, 1024);
        Assert.Equal(new Placement(1920, 0, 540, 960, true), fit);
    }

    [Theory]
    [InlineData(KeyboardKey.F11, false, true)]
    [InlineData(KeyboardKey.F11, true, true)]
    [InlineData(KeyboardKey.Enter, true, true)]
    [InlineData(KeyboardKey.KpEnter, true, true)]
    [InlineData(KeyboardKey.Enter, false, false)]
    [InlineData(KeyboardKey.F, true, false)]
    [InlineData(KeyboardKey.F10, false, false)]
    public void F11_and_Alt_with_Enter_switch_full_screen(KeyboardKey key, bool alt, bool toggles)
        => Assert.Equal(toggles, WindowState.IsToggle(key, alt));
}
