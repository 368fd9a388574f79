using System.Globalization;

namespace Orchardly.Tests.Platform;

/// <summary>Effects made ahead play, and draw, exactly as effects built at their first play.</summary>
public class ParticleReserveTests
{
    // Three effects that differ in every way a template can: picture, colour, particles, life, order.
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.resources.RegisterTemplate("Effects/Small", () => Burst("Small", Tint.Rgb(10, 20, 30), 5, 0.4f, 0));
        host.resources.RegisterTemplate("Effects/Large", () => Burst("Large", Tint.Rgb(200, 100, 50), 24, 0.9f, 0));
        host.resources.RegisterTemplate("Effects/Ring", () => Burst("Ring", Tint.Rgb(90, 210, 100), 1, 0.35f, 2));
        return host;
    }

    static GameObject Burst(string name, Tint tint, int count, float duration, int order)
    {
        var o = new GameObject(name) { sortingLayer = SortingLayers.Effects, sortingOrder = order };
        var fx = o.AddComponent<ParticleEffect>();
        fx.sprite = "Sprites/Effects/" + name;
        fx.color = tint;
        fx.count = count;
        fx.duration = duration;
        fx.speedMin = fx.speedMax = 0.5f;
        fx.lifetimeMin = fx.lifetimeMax = duration;
        return o;
    }

    // What is seen of a frame, in the order it is drawn.
    static string Seen(HeadlessHost host)
    {
        var lines = new List<string>();
        for (int i = 0; i < host.drawList.Count; i++)
        {
            ref readonly var c = ref host.drawList[i];
            if (c.hidden) continue;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{c.sprite} {c.tint} {c.center.X:0.0},{c.center.Y:0.0} {c.size.X:0.0}"));
        }
        return string.Join("\n", lines);
    }

    // A step of a script: at that frame, play an effect at a place, or make some ahead.
    public sealed record Step(int frame, string path, float x, int ahead = 0)
    {
        public override string ToString() => ahead > 0 ? $"{frame}: {ahead} {path} ahead" : $"{frame}: {path} at {x}";
    }

    static Step Play(int frame, string path, float x = 0) => new(frame, "Effects/" + path, x);
    static Step Ahead(int frame, string path, int count) => new(frame, "Effects/" + path, 0, count);

    public static IEnumerable<object[]> Scripts() => new[]
    {
        new object[] { "one template, more plays than were made ahead", new[]
        {
            Ahead(0, "Small", 2), Play(0, "Small"), Play(2, "Small", 0.2f), Play(4, "Small", 0.1f), Play(40, "Small"), Play(41, "Small"),
        } },
        // Each draws over the ones begun before it at the same place.
        new object[] { "templates taking turns at one place", new[]
        {
            Ahead(0, "Small", 3), Ahead(0, "Large", 3), Ahead(0, "Ring", 3),
            Play(1, "Large"), Play(2, "Small"), Play(3, "Ring"), Play(4, "Large"), Play(5, "Small"), Play(6, "Ring"),
            Play(70, "Small"), Play(71, "Ring"), Play(72, "Large"), Play(73, "Large"), Play(74, "Small"),
        } },
        // Finished ones come back where they were; those made ahead join last, as new ones do.
        new object[] { "made ahead while others play, then finished ones played again beside them", new[]
        {
            Play(0, "Small"), Play(1, "Large"), Play(2, "Small"),
            Ahead(10, "Small", 5), Ahead(10, "Large", 4),
            Play(11, "Large", 0.3f), Play(40, "Ring"), Play(60, "Small"), Play(60, "Small"), Play(61, "Small"), Play(61, "Large"), Play(62, "Large"), Play(62, "Small"),
        } },
    };

    // Every frame of the script as drawn, with or without the effects made ahead; and the builds.
    static (List<string> frames, int builds) Run(Step[] script, bool makeAhead)
    {
        using var host = Host();
        var frames = new List<string>();
        int last = script.Max(s => s.frame) + 60;
        for (int frame = 0; frame <= last; frame++)
        {
            foreach (var step in script.Where(s => s.frame == frame))
            {
                if (step.ahead > 0) { if (makeAhead) host.particles.Reserve(step.path, step.ahead); }
                else host.particles.Spawn(step.path, new Vector3(step.x, 0, 0));
            }
            host.Frame();
            frames.Add(Seen(host));
        }
        return (frames, host.particles.Builds);
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Effects_made_ahead_draw_every_frame_as_effects_built_when_first_played(string what, Step[] script)
    {
        var (built, builds) = Run(script, makeAhead: false);
        var (ahead, _) = Run(script, makeAhead: true);
        Assert.True(builds > 0, what);
        for (int frame = 0; frame < built.Count; frame++)
            Assert.True(built[frame] == ahead[frame], $"{what}: frame {frame} is drawn differently\n--- built at first play:\n{built[frame]}\n--- made ahead:\n{ahead[frame]}");
        // More was drawn at once than the smallest effect's five particles: plays overlapped.
        Assert.Contains(built, f => f.Split('\n').Length > 5);
    }

    [Fact]
    public void Effects_made_ahead_serve_that_many_plays_at_once_without_a_build_and_wait_unseen()
    {
        using var host = Host();
        host.particles.Reserve("Effects/Small", 5);
        host.particles.Reserve("Effects/Large", 2);
        host.particles.Reserve("Effects/None", 3);
        Assert.Equal(7, host.particles.Builds);
        host.Frame();
        Assert.Empty(host.drawList.commands);
        Assert.Null(GameObject.Find("Small(Clone)"));

        for (int k = 0; k < 5; k++) host.particles.Spawn("Effects/Small", new Vector3(k, 0, 0));
        host.particles.Spawn("Effects/Large", Vector3.Zero);
        Assert.Equal(7, host.particles.Builds);
        Assert.Equal(6, host.particles.Playing);
        // One more than was made ahead is built then.
        host.particles.Spawn("Effects/Small", Vector3.Zero);
        Assert.Equal(8, host.particles.Builds);
        host.Frame();
        Assert.Contains(host.drawList.commands, c => c.sprite == "Sprites/Effects/Small");

        // Once they are back in their pool, as many again build nothing; more build the rest.
        host.Advance(1f);
        Assert.Equal(0, host.particles.Playing);
        host.particles.Reserve("Effects/Small", 6);
        Assert.Equal(8, host.particles.Builds);
        host.particles.Reserve("Effects/Small", 9);
        Assert.Equal(11, host.particles.Builds);
    }

    // Plays begun in steps: only as many are made as play at once, and the plays then build none.
    [Theory]
    [InlineData("Effects/Small", new[] { 3, 3, 3, 3, 3, 3 }, 0.2f, 9)]   // 0.4 s each: two steps at once, three if one comes early
    [InlineData("Effects/Large", new[] { 2, 4, 1, 3, 2, 0, 6 }, 0.2f, 12)]  // 0.9 s each: five steps at once
    [InlineData("Effects/Ring", new[] { 5, 0, 0, 5, 0, 5 }, 0.5f, 5)]    // 0.35 s each: one step at a time
    [InlineData("Effects/Small", new[] { 4, 4 }, 0f, 8)]                 // no time between: all at once
    public void Effects_made_ahead_for_plays_in_steps_are_as_many_as_play_at_once(string path, int[] perStep, float step, int made)
    {
        using var host = Host();
        host.particles.Reserve(path, perStep, step);
        Assert.Equal(made, host.particles.Builds);
        int most = 0;
        for (int k = 0; k < perStep.Length; k++)
        {
            for (int n = 0; n < perStep[k]; n++) host.particles.Spawn(path, Vector3.Zero);
            most = Math.Max(most, host.particles.Playing);
            if (step > 0) host.Advance(step);
        }
        // A little more than plays at once is made: a step may come a frame early.
        Assert.InRange(most, 1, made);
        Assert.Equal(made, host.particles.Builds);
    }

    [Fact]
    public void An_effect_made_ahead_has_room_for_every_particle_of_its_template()
    {
        using var host = Host();
        host.particles.Reserve("Effects/Large", 1);
        var o = host.particles.Spawn("Effects/Large", Vector3.Zero);
        host.Advance(0.05f);
        var fx = o.GetComponent<ParticleEffect>()!;
        int alive = 0;
        for (int i = 0; i < fx.count; i++) if (fx.Sample(i, 0.05f, out _, out _, out _)) alive++;
        Assert.Equal(24, alive);
    }
}
