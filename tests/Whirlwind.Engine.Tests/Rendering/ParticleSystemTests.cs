/*
 * Pins down when a particle system emits, how long its particles last and where its random numbers
 * come from. Play fires the burst at once, without a tick; rate emission and ageing advance only
 * while a HeadlessHost runs the scene. The last two tests guard the random numbers: effects must
 * leave SharedRandom alone, and a system without a seed gets one from its scene when it first
 * fires.
 */
namespace Whirlwind.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Sets the system up before its object joins the scene, because a system that plays on awake
    /// would otherwise burst with its default settings.
    /// </summary>
    private static ParticleSystem Make(Scene scene, Action<ParticleSystem> setUp)
    {
        var obj = new SceneObject("fx");
        var ps = obj.AddComponent<ParticleSystem>();
        setUp(ps);
        scene.Add(obj);
        return ps;
    }

    [Fact]
    public void A_burst_appears_at_once_and_is_gone_after_its_lifetime()
    {
        using var scene = new Scene();
        var ps = Make(scene, p => { p.playOnAwake = false; p.burstCount = 30; p.lifetime = 0.5f; });
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        var host = new HeadlessHost(scene);
        host.RunFor(0.2);
        // Even the shortest life, 0.5 s less 20 %, lasts 0.4 s, so none may be gone after 0.2 s.
        Assert.Equal(30, ps.ParticleCount);
        host.RunFor(0.5); // lifetimes vary by ±20 %: 0.7 s outlives them all
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_bursts_when_a_template_copy_wakes_and_restarting_bursts_again()
    {
        using var scene = new Scene();
        var proto = new SceneObject("fx");
        var p = proto.AddComponent<ParticleSystem>();
        p.burstCount = 12;
        var copy = EngineObject.Instantiate(p);
        Assert.Equal(0, p.ParticleCount); // prototypes never play
        Assert.Equal(12, copy.ParticleCount);

        copy.Stop();
        // Stop leaves the first 12 particles alive and Play adds another 12.
        copy.Play();
        Assert.Equal(24, copy.ParticleCount);
    }

    [Fact]
    public void Rate_emission_runs_for_its_duration_and_stop_ends_it_while_live_particles_fade()
    {
        using var scene = new Scene();
        var ps = Make(scene, p => { p.playOnAwake = false; p.burstCount = 0; p.emissionRate = 100; p.duration = 0.5f; p.lifetime = 5f; });
        var host = new HeadlessHost(scene, 0.01f);
        ps.Play();
        host.RunFor(1.0);
        // 100 a second for 0.5 s makes 50, with a little room for how the ticks fall. Lives of at
        // least 4 s mean that none has died yet.
        Assert.InRange(ps.ParticleCount, 48, 52);
        Assert.False(ps.IsEmitting);

        var looping = Make(scene, p => { p.playOnAwake = false; p.burstCount = 0; p.emissionRate = 100; p.loop = true; p.lifetime = 5f; });
        looping.Play();
        host.RunFor(0.3);
        looping.Stop();
        int atStop = looping.ParticleCount;
        host.RunFor(0.3);
        Assert.Equal(atStop, looping.ParticleCount);
        // A stopped system no longer counts as playing, even though its particles are still alive.
        Assert.False(looping.IsPlaying);
    }

    [Fact]
    public void Emission_beyond_the_cap_is_dropped()
    {
        using var scene = new Scene();
        var ps = Make(scene, p => { p.playOnAwake = false; p.burstCount = 50; p.maxParticles = 40; });
        ps.Play();
        // The first burst of 50 already fills the cap of 40, so the second must add nothing.
        ps.Play();
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void Effects_do_not_draw_from_the_games_shared_random_sequence()
    {
        SharedRandom.Seed(42);
        float expected = SharedRandom.Value;

        using var scene = new Scene();
        // Seeding again rewinds the shared sequence, so its next value is the expected one unless
        // the effect has drawn from it.
        SharedRandom.Seed(42);
        var ps = Make(scene, p => { p.burstCount = 100; p.emissionRate = 50; });
        new HeadlessHost(scene).RunFor(0.5);
        // More than the burst alone, which proves that the effect was emitting while the shared
        // sequence stood still.
        Assert.True(ps.ParticleCount > 100);
        Assert.Equal(expected, SharedRandom.Value);
    }

    [Fact]
    public void A_first_burst_allocates_nothing_and_takes_the_scene_seed_due_when_it_is_fired()
    {
        Vector3[] Velocities(ParticleSystem ps) => ps.Particles.ToArray().Select(p => p.Velocity).ToArray();
        Vector3[] expected;
        using (var reference = new Scene())
        {
            // Gives the velocities to expect from seed 7919. A system without a seed must match
            // them when it fires first in its scene.
            var seeded = Make(reference, p => { p.playOnAwake = false; p.burstCount = 12; p.maxParticles = 24; p.seed = 7919; });
            seeded.Play();
            expected = Velocities(seeded);
        }
        using var scene = new Scene();
        var early = Make(scene, p => { p.playOnAwake = false; p.burstCount = 12; p.maxParticles = 24; });
        var late = Make(scene, p => { p.playOnAwake = false; p.burstCount = 12; p.maxParticles = 24; });

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Fired first although it was made second, and with nothing else between the two byte
        // counts.
        late.Play();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        early.Play();

        Assert.Equal(0, bytes);
        // The scene's first seed goes to the system that fires first, whichever was made first.
        Assert.Equal(expected, Velocities(late));
        Assert.NotEqual(expected, Velocities(early));
    }
}
