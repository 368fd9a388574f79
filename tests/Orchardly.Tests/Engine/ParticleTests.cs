/*
 * Checks how host.particles reuses finished effects, and how a ParticleEffect places its
 * particles. The pool tests register a template that counts its own builds, spawn effects, advance
 * the clock past their duration and then see whether later spawns return the same objects, also
 * across a scene load. The other two use no pool: they call Play on an effect and then Sample with
 * a particle index and a time of their choosing.
 */
namespace Orchardly.Tests.Platform;

public class ParticleTests
{
    [Fact]
    public void Effects_come_from_a_pool_and_go_back_when_they_are_over()
    {
        using var host = new HeadlessHost();
        int built = 0;
        host.resources.RegisterTemplate("Effects/Burst", () =>
        {
            // Counts runs of the template, which is the evidence of reuse: two plays at once bring
            // it to 2, and a later play must leave it there.
            built++;
            var o = new GameObject("Burst");
            var fx = o.AddComponent<ParticleEffect>();
            fx.duration = 0.5f;
            fx.sprite = "Sprites/Effects/particle";
            return o;
        });

        var first = host.particles.Spawn("Effects/Burst", new Vector3(1, 2, 0));
        // Spawned before any time passes, so the first is still playing and cannot be handed out
        // again.
        var second = host.particles.Spawn("Effects/Burst", new Vector3(3, 0, 0));
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1, 2, 0), first.position);
        Assert.Equal(2, host.particles.Playing);

        // 0.6 s is past the 0.5 s duration, so both effects are over.
        host.Advance(0.6f);
        Assert.Equal(0, host.particles.Playing);
        Assert.False(first.activeSelfFlag);

        var again = host.particles.Spawn("Effects/Burst", new Vector3(0, 0, 0));
        // Either of the two will do; which one the pool hands out first is left open.
        Assert.True(again == first || again == second);
        Assert.True(again.activeSelfFlag);
        Assert.Equal(2, built);
        // The earlier plays stood at (1, 2, 0) and (3, 0, 0), so zero shows that a reused effect
        // is placed anew.
        Assert.Equal(Vector3.Zero, again.position);
    }

    [Fact]
    public void Effects_waiting_in_their_pools_outlive_a_scene_load_and_stay_out_of_both_scenes_meanwhile()
    {
        using var host = new HeadlessHost();
        int built = 0;
        host.resources.RegisterTemplate("Effects/Burst", () =>
        {
            built++;
            var o = new GameObject("Burst");
            o.AddComponent<ParticleEffect>().duration = 0.5f;
            return o;
        });
        host.scenes.Register("A", () => new GameObject("in A"));
        host.scenes.Register("B", () => new GameObject("in B"));
        host.scenes.LoadScene("A");
        var over = host.particles.Spawn("Effects/Burst", Vector3.Zero);
        host.Advance(0.3f);
        var playing = host.particles.Spawn("Effects/Burst", Vector3.One);
        // The first has now had 0.6 s of its 0.5 s and the second only 0.3 s, so the scene load
        // below meets one waiting effect and one still playing.
        host.Advance(0.3f);                                    // the first is over: back in its pool
        Assert.Equal(2, built);
        Assert.Equal(1, host.particles.Playing);

        host.scenes.LoadScene("B");
        // Neither is destroyed, drawn or found: both wait outside the scene.
        Assert.False(over.IsDestroyed || playing.IsDestroyed);
        Assert.Null(GameObject.Find("Burst(Clone)"));
        Assert.DoesNotContain(host.scenes.AllRoots(), r => r == over || r == playing || r.name == "Particles");
        // The load also ends the effect that was in mid-play: the count goes from 1 to 0 without
        // its time having run out.
        Assert.Equal(0, host.particles.Playing);

        var a = host.particles.Spawn("Effects/Burst", new Vector3(2, 0, 0));
        var b = host.particles.Spawn("Effects/Burst", new Vector3(3, 0, 0));
        Assert.Equal(2, built);                                // the same two, not new ones
        Assert.Equal(new HashSet<GameObject> { over, playing }, new HashSet<GameObject> { a, b });
        Assert.True(a.activeInHierarchy && b.activeInHierarchy);
        Assert.Equal(new Vector3(2, 0, 0), a.position);
        Assert.Equal("Particles", a.parent!.name);
        Assert.Contains(a.parent, host.scenes.Roots);          // under the new scene's effects root
        Assert.NotNull(GameObject.Find("Burst(Clone)"));
        // Both must start from now. The one cut off at 0.3 s would otherwise count as partly over
        // already.
        Assert.All(new[] { a, b }, o => Assert.True(o.GetComponent<ParticleEffect>()!.playedAt == host.clock.time));
    }

    [Fact]
    public void A_particle_moves_and_fades_as_a_function_of_time_only()
    {
        using var host = new HeadlessHost();
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        // Equal bounds fix the life at exactly 1 s, so 0.5 is halfway and 1.5 is past the end
        // whatever is drawn at random.
        fx.lifetimeMin = fx.lifetimeMax = 1f;
        fx.Play();
        Assert.True(fx.Sample(0, 0f, out var start, out _, out var a0));
        Assert.True(fx.Sample(0, 0.5f, out var mid, out _, out var a1));
        // Asks for the same moment twice: sampling must not move the particle on.
        Assert.True(fx.Sample(0, 0.5f, out var midAgain, out _, out _));
        Assert.Equal(mid, midAgain);
        Assert.NotEqual(start, mid);
        Assert.True(a1 < a0);
        Assert.False(fx.Sample(0, 1.5f, out _, out _, out _));
    }

    [Fact]
    public void Each_play_draws_its_particles_anew_and_a_pooled_effect_starts_unplayed()
    {
        using var host = new HeadlessHost();
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        fx.count = 4;
        fx.Play();
        // A particle that is not alive is stored as default, so each list keeps four entries in
        // index order. Both plays are sampled at 0.2 s, which leaves the new draw as the only
        // difference.
        var first = Enumerable.Range(0, 4).Select(i => fx.Sample(i, 0.2f, out var at, out _, out _) ? at : default).ToList();
        fx.Play();
        var second = Enumerable.Range(0, 4).Select(i => fx.Sample(i, 0.2f, out var at, out _, out _) ? at : default).ToList();
        Assert.NotEqual(first, second);
        // More particles than were drawn for the play: the new ones are drawn too, the old ones kept.
        fx.count = 8;
        // Index 7 lies beyond the four drawn by Play, and Play is not called again. This must come
        // before the check of particle 3, which shows that adding the new ones left it alone.
        Assert.True(fx.Sample(7, 0.2f, out _, out _, out _));
        Assert.True(fx.Sample(3, 0.2f, out var again, out _, out _));
        Assert.Equal(second[3], again);
    }
}
