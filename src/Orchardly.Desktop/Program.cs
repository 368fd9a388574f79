using System.Globalization;
using Orchardly;
using Orchardly.Desktop;
using Orchardly.Platform;

// Orchardly on the desktop. With no option it starts at the splash screen; --help lists the
// options (DesktopCommandLine.cs). Exit codes: 0 done, 1 the game could not run or its
// screenshot was not written, 2 a bad command line.

if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
var exit = DesktopCommandLine.Parse(args, Console.Out, Console.Error, out var options);
if (exit != null) return exit.Value;

var content = options.content ?? Resources.LocateContent();
if (content == null || !DesktopCommandLine.IsContentFolder(content))
{
    Console.Error.WriteLine("The game's content folder was not found beside the program (give one with --content DIR).");
    return 1;
}

var echo = new ConsoleEcho(options.verbose);
using var host = new DesktopHost(options.seed ?? (ulong)DateTime.UtcNow.Ticks, content, echo);
if (options.frameTimes != null) host.frameTimes = new FrameTimes(options.frameTimes);
var (w, h) = options.screenshot != null ? (720, 1280) : DesktopHost.DefaultWindowSize();
try
{
    if (!host.OpenWindow(w, h))
    {
        Console.Error.WriteLine("No window could be opened (is there a display?).");
        return 1;
    }
}
catch (DllNotFoundException)
{
    var native = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
    Console.Error.WriteLine($"The graphics library could not be loaded: {native} is missing beside the program or does not fit this system.");
    return 1;
}
OrchardlyGame.Install(host);

int exitCode = 0;
try
{
    var level = options.level;
    if (level != null && host.resources.LoadText("Levels/" + level.Value.ToString(CultureInfo.InvariantCulture)) == null)
        host.ShowError($"{LevelLoader.MissingMessage} for level {level.Value}.");
    if (level != null || options.scene == PlayScene.Name) OrchardlyGame.Play(host, level);
    else OrchardlyGame.Open(host, options.scene ?? SplashScreen.Name);
    if (options.swaps.Count > 0 || options.taps.Count > 0)
    {
        var script = new GameObject("SwapScript").AddComponent<SwapScript>();
        foreach (var (r, c, d) in options.swaps) script.Add(r, c, d);
        foreach (var t in options.taps) script.AddTap(t);
    }
}
catch (LevelFormatException e)
{
    // A broken level document: show what is wrong and stay up, rather than vanish.
    host.log.Write(LogChannel.Error, e.ToString());
    host.ShowError(e.Message);
    exitCode = 1;
}

if (options.screenshot != null)
{
    for (int f = 0; f < options.frames && !host.ShouldClose; f++) host.Tick(HeadlessHost.FrameTime);
    host.log.Write(LogChannel.Normal, host.PicturesLoaded());
    var failure = host.SaveScreenshot(options.screenshot);
    if (failure != null)
    {
        Console.Error.WriteLine($"screenshot not written to {options.screenshot}: {failure}");
        return 1;
    }
    Console.WriteLine($"screenshot written to {options.screenshot}");
    return exitCode;
}

while (!host.ShouldClose) host.Tick();
return exitCode;
