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
// Replays watched by games that were killed leave their scratch folders behind.
ReplayMode.RemoveLeftScratchFolders(Path.GetTempPath(), DateTime.UtcNow);
// A replay plays on scratch settings and a scratch data folder: watching spends nothing of the player's.
var replay = options.replay != null ? ReplayMode.Load(options.replay) : null;
if (options.replay != null && replay == null) return 2;
using var host = replay != null ? ReplayMode.CreateHost(content, echo) : new DesktopHost(options.seed ?? (ulong)DateTime.UtcNow.Ticks, content, echo);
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
// A screenshot is always taken in a window of the view's own size; a player's window opens as it was left.
if (options.screenshot == null) host.RestoreWindow();
OrchardlyGame.Install(host);
if (options.reducedMotion) Motion.ReduceForThisRun(host);
// The system's language unless the player chose one; --language for this run only.
Texts.UseSystemLanguage(host, Texts.SystemLanguage(Environment.GetEnvironmentVariable, SystemUiLanguage.Name() ?? CultureInfo.CurrentUICulture.Name));
if (options.language != null) Texts.UseForThisRun(host, options.language);
// The score server's address and secret: settings of the build (environment or the config folder).
host.SetSingleton(ScoreServerSettings.Load(UserFolders.Config));
// The social network's Graph address and client id, the same way; the login is kept beside them.
host.SetSingleton(SocialSettings.Load(UserFolders.Config));

int exitCode = 0;
try
{
    var level = options.level;
    // The services first: the levels made past the map are taken in with them.
    if (level != null) { host.MakeCurrent(); Services.Create(); }
    if (level != null && host.resources.LoadText("Levels/" + level.Value.ToString(CultureInfo.InvariantCulture)) == null)
        host.ShowError(Texts.Format("error.noLevel", level.Value));
    if (replay != null) { if (!ReplayMode.Begin(host, replay)) return 2; }
    else if (level != null || options.scene == PlayScene.Name) OrchardlyGame.Play(host, level);
    else OrchardlyGame.Open(host, options.scene ?? SplashScreen.Name);
    if (options.script.Count > 0)
    {
        // Swaps and taps play in the order they were given, across scene changes.
        var script = new GameObject("SwapScript").AddComponent<SwapScript>();
        foreach (var entry in options.script)
        {
            if (entry.tap is { } t) script.AddTap(t);
            else script.Add(entry.swap.row, entry.swap.column, entry.swap.direction);
        }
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
    if (replay != null) ReplayMode.Report(host);
    return exitCode;
}

for (long shown = 0; !host.ShouldClose && (options.stopAfter == null || shown < options.stopAfter); shown++) host.Tick();
// A timed run says where its memory went (shown with --verbose).
if (options.stopAfter != null) host.log.Write(LogChannel.Normal, MemoryNote.Line(host.PicturesLoaded()));
if (replay != null) ReplayMode.Report(host);
return exitCode;
