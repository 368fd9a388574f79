using System.Globalization;
using Orchardly;
using Orchardly.Desktop;
using Orchardly.Platform;

// Orchardly on the desktop.
//   (no option)          start at the splash screen
//   --level N            open the play scene on level N (999: the test level)
//   --scene NAME         open a scene: Splash, Map or Play (Play without --level plays the test level)
//   --screenshot FILE    save the frame after --frames N frames (default 30) as PNG, then quit
//   --frames N           how many frames to run before the screenshot
//   --seed N             seed of the game's random numbers (default: the clock)
//   --content DIR        play from another content folder (a designer's working copy)
//   --swap ROW,COL,DIR   play a swap (DIR: up, down, left, right) as soon as the board takes it;
//                        may be given several times; "hint" plays the hinted move
//   --tap X,Y            tap the interface at canvas point X,Y (720 across, origin at the centre,
//                        y up) once the swaps are done
//   --reduced-motion     play with reduced motion this time (the setting stays as it is)
//   --replay FILE        play a recorded level back (the files are in the data folder's "replays")

int? level = null;
string? scene = null;
string? screenshot = null;
int frames = 30;
ulong seed = (ulong)DateTime.UtcNow.Ticks;
string? contentDir = null;
var swaps = new List<(int, int, SWAP_DIRECTION)>();
var taps = new List<System.Numerics.Vector2>();
bool reducedMotion = false;
string? replayFile = null;

for (int a = 0; a < args.Length; a++)
{
    string Value() => a + 1 < args.Length ? args[++a] : throw new ArgumentException($"{args[a]} needs a value");
    switch (args[a])
    {
        case "--level": level = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--scene": scene = Value(); break;
        case "--screenshot": screenshot = Value(); break;
        case "--frames": frames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = ulong.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--content": contentDir = Path.GetFullPath(Value()); break;
        case "--swap": swaps.Add(SwapScript.Parse(Value())); break;
        case "--tap": taps.Add(SwapScript.ParseTap(Value())); break;
        case "--reduced-motion": reducedMotion = true; break;
        case "--replay": replayFile = Value(); break;
        case "--help":
            Console.WriteLine("usage: Orchardly.Desktop [--level N | --scene NAME] [--screenshot FILE [--frames N]] [--seed N] [--content DIR] [--swap ROW,COL,DIR ...] [--tap X,Y ...] [--reduced-motion] [--replay FILE]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[a]} (try --help)");
            return 2;
    }
}

var content = contentDir ?? Resources.LocateContent();
if (content == null)
{
    Console.Error.WriteLine("The game's content folder was not found beside the program.");
    return 1;
}

var replay = replayFile != null ? ReplayMode.Load(replayFile) : null;
if (replayFile != null && replay == null) return 2;
using var host = replay != null ? ReplayMode.CreateHost(content) : new DesktopHost(seed, content);
var (w, h) = screenshot != null ? (720, 1280) : DesktopHost.DefaultWindowSize();
host.OpenWindow(w, h);
OrchardlyGame.Install(host);
if (reducedMotion) Motion.ReduceForThisRun(host);

int exitCode = 0;
try
{
    if (level != null && host.resources.LoadText("Levels/" + level.Value.ToString(CultureInfo.InvariantCulture)) == null)
        host.ShowError($"{LevelLoader.MissingMessage} for level {level.Value}.");
    if (replay != null) { if (!ReplayMode.Begin(host, replay)) return 2; }
    else if (level != null || scene == PlayScene.Name) OrchardlyGame.Play(host, level);
    else OrchardlyGame.Open(host, scene ?? SplashScreen.Name);
    if (swaps.Count > 0 || taps.Count > 0)
    {
        var script = new GameObject("SwapScript").AddComponent<SwapScript>();
        foreach (var (r, c, d) in swaps) script.Add(r, c, d);
        foreach (var t in taps) script.AddTap(t);
    }
}
catch (LevelFormatException e)
{
    // A broken level document: show what is wrong and stay up, rather than vanish.
    host.log.Write(LogChannel.Error, e.ToString());
    host.ShowError(e.Message);
    exitCode = 1;
}

if (screenshot != null)
{
    for (int f = 0; f < frames && !host.ShouldClose; f++) host.Tick(HeadlessHost.FrameTime);
    host.SaveScreenshot(screenshot);
    Console.WriteLine($"screenshot written to {Path.GetFullPath(screenshot)}");
    if (replay != null) ReplayMode.Report(host);
    return exitCode;
}

while (!host.ShouldClose) host.Tick();
if (replay != null) ReplayMode.Report(host);
return exitCode;
