/*
 * Checks that destroyed copies of a pooled template are kept and handed out again as if they were
 * new. Instantiate copies a template whose Pooled flag is set, Destroy and a tick put the copy
 * back, and a later Instantiate of the same template takes it again. Free copies are counted per
 * template through scene.Pool, and Prewarm makes them ahead of use. PooledProbe records the hooks
 * of one life, and UnresettableState is a component the pool must refuse. The allocation tests
 * compare the thread's byte counter before and after a copy is taken.
 */
namespace Whirlwind.Engine.Tests.Core;

/// <summary>A pooled component with authored fields, a reference inside its template and a log of the hooks its life got.</summary>
internal sealed class PooledProbe : Component, IPoolable
{
    public float strength = 1f;
    public Transform? tip;
    private readonly List<string> _hooks = new();

    public IReadOnlyList<string> HooksRun => _hooks;

    /// <summary>
    /// Takes effect between the copy's return to the pool and its next Awake. A test can therefore
    /// still read the log, OnDestroy included, once the copy is back, while the next life starts
    /// with an empty list.
    /// </summary>
    void IPoolable.ResetForReuse() => _hooks.Clear();

    protected internal override void Awake() => _hooks.Add("Awake");
    protected internal override void OnEnable() => _hooks.Add("OnEnable");
    protected internal override void Start() => _hooks.Add("Start");
    protected internal override void Update() => _hooks.Add("Update");
    protected internal override void OnDisable() => _hooks.Add("OnDisable");
    protected internal override void OnDestroy() => _hooks.Add("OnDestroy");
}

/// <summary>A component whose run-time state nobody resets: a template holding it cannot be pooled.</summary>
internal sealed class UnresettableState : Component
{
    /// <summary>
    /// Run-time state with neither [SerializeField] nor an IPoolable reset: a recycled copy would
    /// go on counting from its former life. The refusal names this field.
    /// </summary>
    private int _frames;

    public int Frames => _frames;

    protected internal override void Update() => _frames++;
}

public class ObjectPoolTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds a new template on each call and leaves it outside the scene, so a test that wants a
    /// recycled copy must hold on to one template. The authored values differ from the defaults,
    /// such as strength 7 against 1, to show whether a copy really got them.
    /// </summary>
    private static SceneObject Template(bool pooled = true)
    {
        var root = new SceneObject("Effect") { Pooled = pooled, Layer = 3 };
        root.Transform.LocalScale = new Vector3(2f);
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(root.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        var probe = root.AddComponent<PooledProbe>();
        probe.strength = 7f;
        probe.tip = tip.Transform;
        var particles = root.AddComponent<ParticleSystem>();
        particles.burstCount = 12;
        // Outlasts the few frames these tests run, so the burst of 12 is still complete when it is
        // counted.
        particles.lifetime = 5f;
        return root;
    }

    [Fact]
    public void A_copy_taken_again_equals_a_fresh_copy_and_gets_the_hooks_a_fresh_copy_gets()
    {
        using var scene = new Scene();
        var template = Template();
        var first = EngineObject.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity);
        scene.Tick(Frame);
        // Spoil everything a life can change: authored fields, placement, activation, layer, enabling, particles.
        var used = first.GetComponent<PooledProbe>()!;
        used.strength = -3f;
        used.Enabled = false;
        first.Layer = 9;
        first.Transform.LocalScale = Vector3.One;
        used.tip!.SceneObject.SetActive(false);
        used.tip.LocalPosition = new Vector3(9, 9, 9);
        first.GetComponent<ParticleSystem>()!.speed = 0f;
        EngineObject.Destroy(first);
        // Destroy only marks the copy; this tick carries the destruction out and puts the copy
        // into the pool.
        scene.Tick(Frame);

        var again = EngineObject.Instantiate(template, new Vector3(-1, 2, 3), Quaternion.Identity);
        // An equal template without pooling supplies the yardstick: the loop below holds the
        // recycled and the new copy to the same values.
        var fresh = EngineObject.Instantiate(Template(pooled: false), new Vector3(-1, 2, 3), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.IsPresent());
        scene.Tick(Frame);

        foreach (var copy in new[] { again, fresh })
        {
            var probe = copy.GetComponent<PooledProbe>()!;
            Assert.Equal(7f, probe.strength);
            Assert.True(probe.Enabled);
            Assert.Equal(3, copy.Layer);
            Assert.Equal(new Vector3(2f), copy.Transform.LocalScale);
            Assert.Equal(new Vector3(-1, 2, 3), copy.Transform.Position);
            Assert.Same(copy.Transform.GetChild(0), probe.tip);
            Assert.True(probe.tip!.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(0, 1, 0), probe.tip.LocalPosition);
            Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, probe.HooksRun);
            var particles = copy.GetComponent<ParticleSystem>()!;
            // The template leaves speed alone, so 4 is the default, and the 0 written during the
            // first life must have been undone.
            Assert.Equal(4f, particles.speed);
            Assert.Equal(12, particles.ParticleCount);
            Assert.True(particles.IsPlaying);
        }
        // One entry for each of the two live copies; an entry left over from the first life would
        // raise the count.
        Assert.Equal(2, scene.FindAll<PooledProbe>().Count);
    }

    [Fact]
    public void A_destroyed_copy_gets_its_destruction_hooks_and_goes_back_to_the_pool()
    {
        using var scene = new Scene();
        var template = Template();
        var copy = EngineObject.Instantiate(template);
        scene.Tick(Frame);
        var probe = copy.GetComponent<PooledProbe>()!;

        EngineObject.Destroy(copy);
        scene.Tick(Frame);

        Assert.False(copy.IsPresent());
        // The second Update belongs to the tick that carries out the destruction, since this comes
        // after the frame's updates.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy" }, probe.HooksRun);
        Assert.Equal(1, scene.Pool.FreeCount(template));
        Assert.Empty(scene.FindAll<PooledProbe>(includeInactive: true));
        Assert.DoesNotContain(copy, scene.Roots);
    }

    [Fact]
    public void The_pool_never_hands_out_a_copy_still_in_use_or_still_listed_by_the_scene()
    {
        using var scene = new Scene();
        var template = Template();
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        Assert.NotSame(a, b);

        // Destroyed but not yet carried out, then carried out at once: both still sit in this frame's lists.
        EngineObject.Destroy(a);
        EngineObject.DestroyImmediate(b);
        var c = EngineObject.Instantiate(template);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        // Neither is free yet: one still awaits its destruction, and the other, though already
        // destroyed, has to wait for the tick.
        Assert.Equal(0, scene.Pool.FreeCount(template));

        // After this tick both old copies are free. The next two calls take them, in either order,
        // and the third has to make a new one.
        scene.Tick(Frame);
        var d = EngineObject.Instantiate(template);
        var e = EngineObject.Instantiate(template);
        var f = EngineObject.Instantiate(template);
        Assert.Equal(4, new HashSet<SceneObject>(new[] { c, d, e, f }).Count);
        Assert.Contains(d, new[] { a, b });
        Assert.Contains(e, new[] { a, b });
        scene.Tick(Frame);
        // Each live copy is ticked once a frame: no old entry of a recycled copy ticks it twice.
        Assert.Equal(2, c.GetComponent<PooledProbe>()!.HooksRun.Count(h => h == "Update"));
        // These three have seen only the last tick, while c has seen two. For the two recycled
        // ones this also shows that the log of their first life is gone.
        foreach (var copy in new[] { d, e, f })
            Assert.Equal(1, copy.GetComponent<PooledProbe>()!.HooksRun.Count(h => h == "Update"));
    }

    [Fact]
    public void Objects_moved_into_a_copy_go_down_with_it_and_leave_it_so_the_copy_is_recycled_without_them()
    {
        using var scene = new Scene();
        var template = Template();
        var copy = EngineObject.Instantiate(template);
        var tip = copy.Transform.GetChild(0);
        var stranger = scene.CreateObject("Stranger");
        stranger.Transform.SetParent(copy.Transform, false);
        var deepStranger = scene.CreateObject("Deep stranger");
        // The strangers sit at two depths, one under the root and one under the copy's own child,
        // so a search of the root's direct children alone would miss this one.
        deepStranger.Transform.SetParent(tip, false);

        EngineObject.Destroy(copy);
        scene.Tick(Frame);

        Assert.False(stranger.IsPresent());
        Assert.False(deepStranger.IsPresent());
        // Destroyed with the copy but also detached from it; otherwise they would come back as
        // dead children in its next life.
        Assert.Null(stranger.Transform.Parent);
        Assert.Null(deepStranger.Transform.Parent);
        Assert.Equal(1, scene.Pool.FreeCount(template));
        var again = EngineObject.Instantiate(template);
        Assert.Same(copy, again);
        // Only the template's own child is left. A stranger left behind would make this count 2,
        // or the tip's count 1.
        Assert.Equal(1, again.Transform.ChildCount);
        Assert.Same(tip, again.Transform.GetChild(0));
        Assert.Equal(0, tip.ChildCount);
    }

    [Theory]
    [InlineData("own child destroyed")]
    [InlineData("own child moved out")]
    [InlineData("component added")]
    [InlineData("component removed")]
    public void A_copy_whose_own_shape_changed_is_not_recycled(string change)
    {
        using var scene = new Scene();
        var template = Template();
        var copy = EngineObject.Instantiate(template);
        var tip = copy.Transform.GetChild(0).SceneObject;
        // Each label needs its case here: without one the copy would stay unchanged, be recycled
        // and fail the checks below.
        switch (change)
        {
            case "own child destroyed": EngineObject.DestroyImmediate(tip); break;
            case "own child moved out": tip.Transform.SetParent(null, true); break;
            // An added component rules the copy out even when its type can be pooled and is
            // already in the template.
            case "component added": tip.AddComponent<PooledProbe>(); break;
            case "component removed": EngineObject.DestroyImmediate(copy.GetComponent<ParticleSystem>()!); break;
        }

        EngineObject.Destroy(copy);
        scene.Tick(Frame);

        // The copy was destroyed in the usual way but not kept, so the next Instantiate has to
        // build another.
        Assert.Equal(0, scene.Pool.FreeCount(template));
        Assert.NotSame(copy, EngineObject.Instantiate(template));
    }

    [Fact]
    public void A_template_with_state_nobody_resets_cannot_be_pooled()
    {
        using var scene = new Scene();
        var template = new SceneObject("Counter") { Pooled = true };
        template.AddComponent<UnresettableState>();

        // Setting Pooled and adding the component both pass; the refusal comes with the first
        // Instantiate.
        var fault = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));
        Assert.Contains("_frames", fault.Message);
    }

    [Fact]
    public void A_recycled_particle_effect_allocates_far_less_than_a_new_one()
    {
        using var scene = new Scene();
        var template = new SceneObject("Poof") { Pooled = true };
        template.AddComponent<ParticleSystem>().burstCount = 26;
        // Makes one copy and gives it back, so that the pool has a free one for the measured call.
        EngineObject.Destroy(EngineObject.Instantiate(template));
        scene.Tick(Frame);

        var unpooled = new SceneObject("Poof");
        unpooled.AddComponent<ParticleSystem>().burstCount = 26;

        // The counter covers this thread alone, so the difference of two readings is the cost of
        // the call between them, whatever other threads allocate.
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.Instantiate(unpooled);
        long newBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        var recycled = EngineObject.Instantiate(template);
        long recycledBytes = GC.GetAllocatedBytesForCurrentThread() - b1;

        Assert.Equal(26, recycled.GetComponent<ParticleSystem>()!.ParticleCount);
        // The recycled copy must cost less than a tenth of a new one: at 10,000 bytes for the new
        // copy, 999 would pass and 1,000 would not.
        Assert.True(recycledBytes * 10 < newBytes, $"a recycled copy allocated {recycledBytes} bytes, a new one {newBytes}");
    }

    [Fact]
    public void A_recycled_particle_effect_emits_as_a_new_one_of_its_seed_and_allocates_nothing()
    {
        using var scene = new Scene();
        SceneObject Poof(bool pooled)
        {
            var root = new SceneObject("Poof") { Pooled = pooled };
            var particles = root.AddComponent<ParticleSystem>();
            particles.burstCount = 26;
            // A fixed seed lets the velocities of two separate systems be compared one by one.
            particles.seed = 1234;
            return root;
        }
        var template = Poof(pooled: true);
        // The first round makes the copy and the second already reuses it, so whatever a first
        // reuse has to set up is paid for before the measurement.
        for (int i = 0; i < 2; i++)
        {
            EngineObject.Destroy(EngineObject.Instantiate(template));
            scene.Tick(Frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var recycled = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Made after the second reading, because a new copy does allocate.
        var fresh = EngineObject.Instantiate(Poof(pooled: false)).GetComponent<ParticleSystem>()!;

        Assert.Equal(0, bytes);
        Assert.Equal(26, recycled.ParticleCount);
        Assert.Equal(fresh.Particles.ToArray().Select(p => p.Velocity), recycled.Particles.ToArray().Select(p => p.Velocity));
    }

    [Fact]
    public void Copies_prepared_ahead_are_taken_first_and_wake_as_new_copies_only_when_instantiated()
    {
        using var scene = new Scene();
        var template = Template();
        scene.Prewarm(template, 3);
        scene.Prewarm(template, 2); // already enough: nothing more is made
        Assert.Equal(3, scene.Pool.FreeCount(template));
        // Prepared copies stay hidden from look-ups, even from one that includes inactive objects.
        Assert.Empty(scene.FindAll<PooledProbe>(includeInactive: true));

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        scene.Tick(Frame);

        Assert.Equal(2, scene.Pool.FreeCount(template));
        var probe = copy.GetComponent<PooledProbe>()!;
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, probe.HooksRun);
        Assert.Equal(7f, probe.strength);
        Assert.Same(copy.Transform.GetChild(0), probe.tip);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        EngineObject.Destroy(copy);
        scene.Tick(Frame);
        // The returned copy joins the two that were never taken.
        Assert.Equal(3, scene.Pool.FreeCount(template));
    }

    [Fact]
    public void Only_a_pooled_template_can_be_prepared_ahead()
    {
        using var scene = new Scene();
        var fault = Assert.Throws<InvalidOperationException>(() => scene.Prewarm(Template(pooled: false), 2));
        Assert.Contains("'Effect' is not pooled", fault.Message);
        // A copy of a pooled template is a live object and no template itself, so preparing copies
        // of it is refused as well.
        var live = EngineObject.Instantiate(Template());
        Assert.Throws<InvalidOperationException>(() => scene.Prewarm(live, 2));
    }

    [Fact]
    public void A_copy_prepared_ahead_allocates_nothing_for_its_particles_and_material_in_its_first_life()
    {
        using var scene = new Scene();
        SceneObject Effect(bool pooled)
        {
            var root = new SceneObject("Glow") { Pooled = pooled };
            var particles = root.AddComponent<ParticleSystem>();
            particles.burstCount = 10;
            particles.maxParticles = 10;
            var shared = new Material(Color.White);
            // A named property besides the main colour, to check below that the renderer's own
            // material takes over both.
            shared.SetColor("_Rim", Color.Black);
            root.AddComponent<MeshRenderer>().sharedMaterial = shared;
            return root;
        }
        // The scene's own lists get their size from copies that are not pooled, gone before the measure.
        var unpooled = Effect(pooled: false);
        for (int i = 0; i < 4; i++) EngineObject.Destroy(EngineObject.Instantiate(unpooled));
        scene.Tick(Frame);
        var template = Effect(pooled: true);
        scene.Prewarm(template, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = EngineObject.Instantiate(template);
        // Reading Material gives the renderer a material of its own, distinct from the shared one,
        // so it belongs inside the measured span. Zero bytes means that this material was ready
        // since Prewarm.
        var material = copy.GetComponent<MeshRenderer>()!.Material;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // No tick has run since Instantiate, so the burst was emitted within that call.
        Assert.Equal(10, copy.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.NotSame(template.GetComponent<MeshRenderer>()!.sharedMaterial, material);
        Assert.Equal(Color.White, material.Color);
        Assert.Equal(Color.Black, material.GetColor("_Rim"));
    }
}
