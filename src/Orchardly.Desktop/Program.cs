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
//                        may be given several times; "hint" plays the hinted move, "auto" plays
//                        hinted moves until the level is over
//   --tap X,Y            tap the interface at canvas point X,Y (720 across, origin at the centre,
//                        y up) when the board takes input, or over a popup with buttons, a
//                        tutorial step or the map once the screen has been still for a moment
//                        swaps and taps play in the order given, across scene changes

int? level = null;
string? scene = null;
string? screenshot = null;
int frames = 30;
ulong seed = (ulong)DateTime.UtcNow.Ticks;
string? contentDir = null;
// Swaps and taps, in the order given.
var script = new List<Action<SwapScript>>();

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
        case "--swap": { var (r, c, d) = SwapScript.Parse(Value()); script.Add(s => s.Add(r, c, d)); break; }
        case "--tap": { var t = SwapScript.ParseTap(Value()); script.Add(s => s.AddTap(t)); break; }
        case "--help":
            Console.WriteLine("usage: Orchardly.Desktop [--level N | --scene NAME] [--screenshot FILE [--frames N]] [--seed N] [--content DIR] [--swap ROW,COL,DIR|hint|auto ...] [--tap X,Y ...]");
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

using var host = new DesktopHost(seed, content);
var (w, h) = screenshot != null ? (720, 1280) : DesktopHost.DefaultWindowSize();
host.OpenWindow(w, h);
OrchardlyGame.Install(host);

int exitCode = 0;
try
{
    if (level != null && host.resources.LoadText("Levels/" + level.Value.ToString(CultureInfo.InvariantCulture)) == null)
        host.ShowError($"{LevelLoader.MissingMessage} for level {level.Value}.");
    if (level != null || scene == PlayScene.Name) OrchardlyGame.Play(host, level);
    else OrchardlyGame.Open(host, scene ?? SplashScreen.Name);
    if (script.Count > 0)
    {
        var player = new GameObject("SwapScript").AddComponent<SwapScript>();
        foreach (var add in script) add(player);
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
    return exitCode;
}

while (!host.ShouldClose) host.Tick();
return exitCode;
