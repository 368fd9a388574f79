namespace Orchardly.Tests.Platform;

/// <summary>Effects of one make share a pool, and a level can have them made before it plays.</summary>
public class ParticleReserveTests
{
    // Two bursts of one make that differ in every value a template sets.
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.resources.RegisterTemplate("Effects/Small", () => Burst("Small", Tint.Rgb(10, 20, 30), 5, 0.4f, 3));
        host.resources.RegisterTemplate("Effects/Large", () => Burst("Large", Tint.Rgb(200, 100, 50), 24, 0.9f, 8));
        return host;
    }

    static int builds;

    static GameObject Burst(string name, Tint tint, int count, float duration, int order)
    {
        builds++;
        var o = new GameObject(name) { sortingLayer = SortingLayers.Effects, sortingOrder = order };
        var fx = o.AddComponent<ParticleEffect>();
        fx.sprite = "Sprites/Effects/" + name;
        fx.color = tint;
        fx.count = count;
        fx.duration = duration;
        return o;
    }

    static readonly (string what, Func<GameObject, object?> read)[] Looks =
    {
        ("name", o => o.name),
        ("order", o => o.sortingOrder),
        ("scale", o => o.localScale),
        ("sprite", o => o.GetComponent<ParticleEffect>()!.sprite),
        ("colour", o => o.GetComponent<ParticleEffect>()!.color),
        ("count", o => o.GetComponent<ParticleEffect>()!.count),
        ("duration", o => o.GetComponent<ParticleEffect>()!.duration),
    };

    [Theory]
    [InlineData("Effects/Small", "Effects/Large")]
    [InlineData("Effects/Large", "Effects/Small")]
    public void A_finished_effect_plays_again_as_another_template_of_its_make_looking_as_that_template_builds(string first, string then)
    {
        using var host = Host();
        var fresh = host.resources.Instantiate(then);
        var expected = Looks.Select(l => (l.what, value: l.read(fresh))).ToList();
        GameObject.Destroy(fresh);
        // Known to the spawner (one of each made), so that either can take the other's instance.
        host.particles.Reserve(new[] { first, then }, 1);

        var one = host.particles.Spawn(first, Vector3.Zero);
        // What a caller may change on a playing effect goes with its play.
        one.sortingOrder = 99;
        one.localScale = new Vector3(3, 3, 1);
        host.Advance(1f);
        Assert.Equal(0, host.particles.Playing);

        var again = host.particles.Spawn(then, Vector3.One);
        Assert.Same(one, again);
        Assert.Equal(expected, Looks.Select(l => (l.what, value: l.read(again))).ToList());
        Assert.True(again.GetComponent<ParticleEffect>()!.playedAt >= 0);
    }

    [Fact]
    public void Effects_reserved_at_a_load_serve_that_many_plays_at_once_without_a_new_build_and_wait_unseen()
    {
        using var host = Host();
        builds = 0;
        host.particles.Reserve(new[] { "Effects/Small", "Effects/Large", "Effects/None" }, 6);
        int reserved = builds;
        Assert.Equal(6, reserved);
        Assert.Equal(0, host.particles.Playing);
        // Waiting ones are neither drawn nor found.
        host.drawList.Build(host);
        Assert.Empty(host.drawList.commands);
        Assert.Null(GameObject.Find("Small(Clone)"));

        var spawned = new List<GameObject>();
        for (int k = 0; k < 6; k++) spawned.Add(host.particles.Spawn(k % 2 == 0 ? "Effects/Small" : "Effects/Large", new Vector3(k, 0, 0)));
        Assert.Equal(reserved, builds);
        Assert.Equal(6, spawned.Distinct().Count());
        Assert.Equal(3, spawned.Count(o => o.name == "Large(Clone)"));
        // One more than reserved is built then.
        host.particles.Spawn("Effects/Small", Vector3.Zero);
        Assert.Equal(reserved + 1, builds);
        host.Frame();
        Assert.Contains(host.drawList.commands, c => c.sprite == "Sprites/Effects/Large");

        // A second reserve for the same count builds nothing more once they are back.
        host.Advance(1f);
        host.particles.Reserve(new[] { "Effects/Small", "Effects/Large" }, 6);
        Assert.Equal(reserved + 1, builds);
    }

    [Fact]
    public void Every_particle_of_the_largest_template_is_drawn_from_an_instance_built_for_the_smallest()
    {
        using var host = Host();
        host.particles.Reserve(new[] { "Effects/Small", "Effects/Large" }, 2);
        var a = host.particles.Spawn("Effects/Large", Vector3.Zero);
        var b = host.particles.Spawn("Effects/Large", Vector3.Zero);
        host.Advance(0.05f);
        foreach (var o in new[] { a, b })
        {
            var fx = o.GetComponent<ParticleEffect>()!;
            int alive = 0;
            for (int i = 0; i < fx.count; i++) if (fx.Sample(i, 0.05f, out _, out _, out _)) alive++;
            Assert.Equal(24, alive);
        }
    }
}
