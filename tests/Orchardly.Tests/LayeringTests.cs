using System.Reflection;
using System.Xml.Linq;

namespace Orchardly.Tests;

/// <summary>
/// The library's layers reference one way only: the engine nothing of the game, the rules the
/// engine alone, the game both. Checked in the project files (what the next build will allow)
/// and in the built assemblies (what the compiler actually linked).
/// </summary>
public class LayeringTests
{
    public static IEnumerable<object[]> Layers() => new[]
    {
        new object[] { "Orchardly.Engine", typeof(GameHost).Assembly, Array.Empty<string>() },
        new object[] { "Orchardly.Rules", typeof(Board).Assembly, new[] { "Orchardly.Engine" } },
        new object[] { "Orchardly", typeof(PlayScene).Assembly, new[] { "Orchardly.Engine", "Orchardly.Rules" } },
    };

    internal static string Src()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "src", "Orchardly.Rules", "Orchardly.Rules.csproj"))) return Path.Combine(d.FullName, "src");
        throw new DirectoryNotFoundException("no src/ above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_only_the_layers_below_it(string project, Assembly built, string[] below)
    {
        Assert.Equal(project, built.GetName().Name);

        var file = Path.Combine(Src(), project, project + ".csproj");
        var referenced = XDocument.Load(file).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value))
            .OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(below, referenced);

        var linked = built.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n.StartsWith("Orchardly", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(below, linked);
    }

    // Every project of the library keeps the library's rules (banned clocks, random numbers, waits, console).
    [Theory]
    [InlineData("Orchardly.Engine")]
    [InlineData("Orchardly.Rules")]
    [InlineData("Orchardly")]
    public void Every_layer_is_checked_for_the_banned_calls(string project)
    {
        var imports = XDocument.Load(Path.Combine(Src(), project, project + ".csproj")).Descendants("Import")
            .Select(i => i.Attribute("Project")!.Value);
        Assert.Contains("../Library.props", imports);
        var shared = XDocument.Load(Path.Combine(Src(), "Library.props"));
        Assert.Contains(shared.Descendants("PackageReference"), p => p.Attribute("Include")?.Value == "Microsoft.CodeAnalysis.BannedApiAnalyzers");
        Assert.Contains(shared.Descendants("AdditionalFiles"), f => f.Attribute("Include")!.Value.EndsWith("BannedSymbols.txt", StringComparison.Ordinal));
    }
}
