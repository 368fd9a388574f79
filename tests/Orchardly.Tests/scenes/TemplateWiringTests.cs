using System.Reflection;
using Orchardly;

namespace Orchardly.Tests.Scenes;

/// <summary>
/// Templates and scene builders wire a behaviour by setting its fields after adding it; a field
/// declared non-nullable (most are "= null!") that a builder forgets stays null until the first
/// use throws. Every template, and every scene as built, is checked for such a field left unset.
/// </summary>
public class TemplateWiringTests
{
    static readonly NullabilityInfoContext Nullability = new();

    // The public fields of the game's behaviours that promise a value and hold none.
    static IEnumerable<string> Unset(GameObject root, string context, bool placed = false)
    {
        var behaviours = new List<Behaviour>();
        root.GetComponentsInChildren(behaviours);
        foreach (var b in behaviours)
        {
            var type = b.GetType();
            if (type.Assembly == typeof(Behaviour).Assembly || (placed && type.Assembly == typeof(Board).Assembly)) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.FieldType.IsValueType || field.IsInitOnly) continue;
                if (Nullability.Create(field).WriteState != NullabilityState.NotNull) continue;
                if (field.GetValue(b) == null) yield return $"{context}: {b.gameObject.name}'s {type.Name}.{field.Name} is not set";
            }
        }
    }

    [Fact]
    public void Every_template_sets_the_fields_it_promises()
    {
        using var host = Game.NewHost();
        // Built and through their first frame: a behaviour may find a part of its own when it starts.
        var built = host.resources.TemplatePaths.OrderBy(p => p, StringComparer.Ordinal).ToList()
            .Select(path => (path, root: host.resources.Instantiate(path))).ToList();
        host.Frame();
        Assert.True(built.Count > 50, $"only {built.Count} templates");
        var problems = built.SelectMany(t => Unset(t.root, t.path, placed: true)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("Map")]
    [InlineData("Play")]
    public void Every_scene_sets_the_fields_it_promises(string scene)
    {
        using var host = Game.NewHost();
        OrchardlyGame.Open(host, scene);
        host.Frame();
        var roots = host.scenes.AllRoots().ToList();
        Assert.NotEmpty(roots);
        var problems = roots.SelectMany(r => Unset(r, scene)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
