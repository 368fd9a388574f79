using Orchardly.LevelDesign;

// Writes levels 1..100 into the content's Levels folder (the test level 999 is kept as it is):
//   dotnet run --project tools/Orchardly.LevelDesign [-- --out content/Levels] [--only 12]
// Finds every level's moves and star scores with the playing bot, then writes the levels:
//   dotnet run -c Release --project tools/Orchardly.LevelDesign -- tune [--levels 1-100] [--runs 40] [--threads N]
// Shows, for the games the bot lost, which goals were still open and where their blockers were left:
//   dotnet run -c Release --project tools/Orchardly.LevelDesign -- probe --levels 10 [--moves 16] [--runs 40]
string root = FindRoot();
string output = Path.Combine(root, "content", "Levels");
int only = 0;
if (args.Length > 0 && args[0] == "probe")
{
    var levels = new List<int>();
    int moves = 0, runs = 40, threads = Environment.ProcessorCount;
    for (int k = 1; k < args.Length; k++)
    {
        if (args[k] == "--levels" && k + 1 < args.Length) levels = Orchardly.LevelTool.LevelList.Parse(args[++k]).ToList();
        else if (args[k] == "--moves" && k + 1 < args.Length) moves = int.Parse(args[++k]);
        else if (args[k] == "--runs" && k + 1 < args.Length) runs = int.Parse(args[++k]);
        else if (args[k] == "--threads" && k + 1 < args.Length) threads = int.Parse(args[++k]);
        else { Console.Error.WriteLine($"unknown argument {args[k]}"); return 2; }
    }
    if (levels.Count == 0) { Console.Error.WriteLine("probe needs --levels"); return 2; }
    return Probe.Run(levels, moves, runs, threads, root, Console.Out);
}
if (args.Length > 0 && args[0] == "tune")
{
    var levels = Enumerable.Range(1, Designs.Count).ToList();
    int runs = 40, threads = Environment.ProcessorCount;
    for (int k = 1; k < args.Length; k++)
    {
        if (args[k] == "--levels" && k + 1 < args.Length) levels = Orchardly.LevelTool.LevelList.Parse(args[++k]).ToList();
        else if (args[k] == "--runs" && k + 1 < args.Length) runs = int.Parse(args[++k]);
        else if (args[k] == "--threads" && k + 1 < args.Length) threads = int.Parse(args[++k]);
        else { Console.Error.WriteLine($"unknown argument {args[k]}"); return 2; }
    }
    return Tune.Run(levels, runs, threads, root, Console.Out);
}
for (int k = 0; k < args.Length; k++)
{
    if (args[k] == "--out" && k + 1 < args.Length) output = args[++k];
    else if (args[k] == "--only" && k + 1 < args.Length) only = int.Parse(args[++k]);
    else { Console.Error.WriteLine($"unknown argument {args[k]}"); return 2; }
}
Directory.CreateDirectory(output);
int written = 0;
for (int n = 1; n <= Designs.Count; n++)
{
    if (only != 0 && n != only) continue;
    Designs.Make(n).WriteTo(output);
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
