using Orchardly.Platform;
using Raylib_cs;

namespace Orchardly.Desktop;

/// <summary>
/// The window's size, place and full-screen state, kept in the settings between runs; a
/// smallest window size; and the full-screen switch (F11, or Alt with Enter). Full screen is a
/// borderless window over the whole monitor, so switching is quick and leaves the monitor alone.
/// </summary>
public sealed class WindowState
{
    public const string WidthKey = "window_width", HeightKey = "window_height", XKey = "window_x", YKey = "window_y",
        FullscreenKey = "window_fullscreen";

    /// <summary>The smallest window: the game's view stays readable at this size.</summary>
    public const int MinWidth = 360, MinHeight = 640;

    /// <summary>A window's place and size on the desktop, and whether it fills the screen.</summary>
    public readonly record struct Placement(int x, int y, int width, int height, bool fullscreen);

    readonly Settings settings;
    Placement windowed, saved;
    bool tracking;
    double changedAt = double.NaN;

    /// <summary>Seconds a new size or place must hold before it is written (a drag moves the window every frame).</summary>
    public const double SettleTime = 0.5;

    public WindowState(Settings settings) => this.settings = settings;

    /// <summary>The placement the settings remember; null when there is none (a first start) or it is not whole.</summary>
    public static Placement? Read(Settings s)
    {
        if (!s.HasKey(WidthKey) || !s.HasKey(HeightKey) || !s.HasKey(XKey) || !s.HasKey(YKey)) return null;
        int w = s.GetInt(WidthKey), h = s.GetInt(HeightKey);
        if (w <= 0 || h <= 0) return null;
        return new Placement(s.GetInt(XKey), s.GetInt(YKey), w, h, s.GetInt(FullscreenKey) == 1);
    }

    public static void Write(Settings s, Placement p)
    {
        s.SetInt(WidthKey, p.width);
        s.SetInt(HeightKey, p.height);
        s.SetInt(XKey, p.x);
        s.SetInt(YKey, p.y);
        s.SetInt(FullscreenKey, p.fullscreen ? 1 : 0);
    }

    /// <summary>
    /// A remembered placement made to fit the monitor it opens on (at <paramref name="monitorX"/>,
    /// <paramref name="monitorY"/>, that large): no smaller than the smallest window nor larger
    /// than the monitor, and wholly on it, so a window saved on a screen that has since gone, or
    /// on a larger one, still opens where it can be seen.
    /// </summary>
    public static Placement Fit(Placement p, int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        int w = Math.Clamp(p.width, Math.Min(MinWidth, monitorWidth), Math.Max(monitorWidth, 1));
        int h = Math.Clamp(p.height, Math.Min(MinHeight, monitorHeight), Math.Max(monitorHeight, 1));
        int x = Math.Clamp(p.x, monitorX, monitorX + monitorWidth - w);
        int y = Math.Clamp(p.y, monitorY, monitorY + monitorHeight - h);
        return p with { x = x, y = y, width = w, height = h };
    }

    /// <summary>Whether a key pressed now switches full screen: F11, or Enter with Alt held.</summary>
    public static bool IsToggle(KeyboardKey key, bool altHeld) => key == KeyboardKey.F11 || (altHeld && key is KeyboardKey.Enter or KeyboardKey.KpEnter);

    bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>After the window opens: the smallest size, then the remembered place, size and full screen.</summary>
    public void Restore()
    {
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        tracking = true;
        var remembered = Read(settings);
        if (remembered is { } p)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var pos = Raylib.GetMonitorPosition(monitor);
            var fit = Fit(p, (int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.SetWindowSize(fit.width, fit.height);
            Raylib.SetWindowPosition(fit.x, fit.y);
            windowed = saved = fit with { fullscreen = false };
            if (fit.fullscreen) Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            var pos = Raylib.GetWindowPosition();
            windowed = new Placement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
    }

    /// <summary>
    /// Once a frame: the windowed place and size, written to the settings once it has held for
    /// <see cref="SettleTime"/>, so that it is kept even if the game does not close normally.
    /// </summary>
    public void Track()
    {
        if (!tracking || Fullscreen) return;
        var pos = Raylib.GetWindowPosition();
        var now = new Placement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        double time = Raylib.GetTime();
        if (now != windowed) { windowed = now; changedAt = time; }
        else if (!double.IsNaN(changedAt) && time - changedAt >= SettleTime && windowed != saved)
        {
            changedAt = double.NaN;
            Save();
        }
    }

    public void ToggleFullscreen()
    {
        Track();
        Raylib.ToggleBorderlessWindowed();
        Save();
    }

    /// <summary>Writes the placement to the settings (at a switch and when the game closes).</summary>
    public void Save()
    {
        if (!tracking || windowed.width <= 0) return;
        Write(settings, windowed with { fullscreen = Fullscreen });
        settings.Save();
        saved = windowed;
    }
}
