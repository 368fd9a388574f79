using System.Diagnostics;
using Orchardly.ArtGen;

// Draws every first-pass sprite of Orchardly in code and writes the PNG files
// into the given content folder. Output is deterministic: the same bytes every run.
//
//   dotnet run --project tools/Orchardly.ArtGen -- content
//   dotnet run --project tools/Orchardly.ArtGen -- content --sheet /tmp/sheet.png
//
// --sheet also lays every sprite out on a small bordered floor, for eyeballing, and writes
// more sheets beside it: the interface put together (_ui), every cake stage (_cakes) and
// the booster bar with its pictures (_boosters), and the map: its backgrounds in one strip,
// their joins close up, and the map with its buttons and top strip laid over it (_map).

if (args.Length is not (1 or 3) || (args.Length == 3 && args[1] != "--sheet"))
{
    Console.Error.WriteLine("usage: Orchardly.ArtGen <content-folder> [--sheet <contact-sheet.png>]");
    return 2;
}

var clock = Stopwatch.StartNew();
string contentRoot = Path.GetFullPath(args[0]);
var sprites = Catalogue.All();
int written = 0;
foreach (var sprite in sprites)
{
    string target = Path.Combine(contentRoot, sprite.Path.Replace('/', Path.DirectorySeparatorChar));
    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    File.WriteAllBytes(target, sprite.RenderPng());
    written++;
}
Console.WriteLine($"Wrote {written} files to {contentRoot} in {clock.ElapsedMilliseconds} ms.");

if (args.Length == 3)
{
    ContactSheet.Write(contentRoot, args[2]);
    ContactSheet.WriteInterface(contentRoot, args[2]);
    ContactSheet.WriteBoosters(contentRoot, args[2]);
    ContactSheet.WriteMap(contentRoot, args[2]);
    Console.WriteLine($"Contact sheet: {Path.GetFullPath(args[2])}");
}
return 0;
