using System.Text.Json;
using Orchardly.LevelDesign;

// Writes levels 1..100 into the content's Levels folder (the test level 999 is kept as it is).
//   dotnet run --project tools/Orchardly.LevelDesign [-- --out content/Levels] [--only 12]
string output = Path.Combine(FindRoot(), "content", "Levels");
int only = 0;
for (int k = 0; k < args.Length; k++)
{
    if (args[k] == "--out" && k + 1 < args.Length) output = args[++k];
    else if (args[k] == "--only" && k + 1 < args.Length) only = int.Parse(args[++k]);
    else { Console.Error.WriteLine($"unknown argument {args[k]}"); return 2; }
}
Directory.CreateDirectory(output);
var options = new JsonSerializerOptions { WriteIndented = true };
int written = 0;
for (int n = 1; n <= Designs.Count; n++)
{
    if (only != 0 && n != only) continue;
    var doc = Designs.Make(n).Document();
    File.WriteAllText(Path.Combine(output, n + ".json"), doc.ToJsonString(options) + "\n");
    written++;
}
Console.WriteLine($"wrote {written} levels to {output}");
return 0;

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Orchardly.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
