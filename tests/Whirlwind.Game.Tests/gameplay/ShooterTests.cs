/*
 * Tests a launcher inside a ShootingArena: when it may fire, where its tornados start and head,
 * what they take from it, and how its effects and cool-down display react. Tests either let the
 * arena's host run so that the launcher counts down and fires by itself, or switch automatic fire
 * off and call Shoot. The launcher starts with a full cool-down, so a test with a non-zero
 * interval must first let it run out. Fired tornados are then found through the arena and told
 * apart by owner.
 */
using Components.UI.View.Slider;

namespace Whirlwind.Game.Tests.gameplay;

public class ShooterTests
{
    private static readonly int TornadoColor = Shader.PropertyToID("Color_6B30AEDF");

    private static List<Tornado> FiredBy(ShootingArena arena, Character owner)
        => arena.Tornados().Where(t => ReferenceEquals(t.owner, owner)).ToList();

    /// <summary>
    /// Allows a distance under 0.001, since directions and places pass through rotations and come
    /// back with rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_launcher_fires_at_the_first_target_once_its_cool_down_has_run_out_then_once_per_cool_down()
    {
        using var arena = new ShootingArena(shootInterval: 2f);
        // Tornados pass through it, so it stays in view shot after shot.
        var bot = arena.AddBot("bot", new Vector3(0, 0, 4), yaw: 0f, catchable: false);

        // With a cool-down of 2 s, the checks fall at 1.9 (none), 2.1 (one), 3.8 (still one) and
        // 4.2 (two).
        arena.Host.RunFor(1.9);
        Assert.Empty(FiredBy(arena, arena.Player));
        arena.Host.RunFor(0.2);
        var first = Assert.Single(FiredBy(arena, arena.Player));
        AssertNear(Vector3.UnitZ, first.Transform.Forward, "aimed at the target");
        arena.Host.RunFor(1.7);
        Assert.Single(FiredBy(arena, arena.Player));
        arena.Host.RunFor(0.4);
        Assert.Equal(2, FiredBy(arena, arena.Player).Count);
        Assert.Empty(FiredBy(arena, bot));   // the bot looks away from the player
    }

    [Fact]
    public void Without_automatic_fire_only_outside_calls_shoot_and_the_cool_down_still_holds()
    {
        using var arena = new ShootingArena(shootInterval: 0.5f, automatic: false);
        arena.AddBot("bot", new Vector3(0, 0, 4), yaw: 0f, catchable: false);
        var shooter = arena.ShooterOf(arena.Player);

        // Twice the cool-down passes with a bot in front, so only the missing automatic fire
        // explains the empty arena.
        arena.Host.RunFor(1);
        Assert.Empty(arena.Tornados());
        shooter.Shoot(null);
        // Comes at the same instant as the first shot and must be refused by the cool-down.
        shooter.Shoot(null);
        Assert.Single(arena.Tornados());
        arena.Host.RunFor(0.6);
        shooter.Shoot(null);
        Assert.Equal(2, arena.Tornados().Count);
    }

    [Fact]
    public void Shots_need_the_active_flag_and_a_disabled_launcher_stops_counting_but_can_still_be_fired()
    {
        using var arena = new ShootingArena(shootInterval: 1f, automatic: true);
        var bot = arena.AddBot("bot", new Vector3(0, 0, 4), yaw: 0f, catchable: false);
        var shooter = arena.ShooterOf(arena.Player);
        arena.Host.Step();
        shooter.IsActive = false;

        arena.Host.RunFor(1.5);
        // The interval of 1 s has run out, so it is the cleared flag that refuses this outside
        // call.
        shooter.Shoot(null);
        Assert.Empty(arena.Tornados());

        shooter.IsActive = true;            // long ready: fires on the next tick
        arena.Host.Step();
        Assert.Single(arena.Tornados());

        // Without a target the launcher cannot spend its next ready shot by itself, which leaves
        // that shot for the outside call at the end.
        ShootingArena.Place(bot, new Vector3(0, 0, 60));   // nothing in view from here on
        shooter.SetActive(false);           // as when its character is caught
        arena.Host.RunFor(1.5);
        shooter.Shoot(null);
        Assert.Single(arena.Tornados());    // no tick, no countdown: still cooling down from the last shot

        shooter.SetActive(true);
        // Ticks count again here, and 1.1 s finishes the cool-down that stood still while the
        // component was off.
        arena.Host.RunFor(1.1);
        shooter.SetActive(false);
        shooter.Shoot(null);                // ready and active, component off: an outside call fires
        Assert.Equal(2, arena.Tornados().Count);
    }

    /// <summary>
    /// Each row holds a name, the character's yaw, the launcher's pitch, the target's offset from
    /// the launcher (null for no target) and the expected heading. Height is dropped before
    /// normalising: (3, 5, 3) becomes (3, 0, 3) and then about (0.71, 0, 0.71). When nothing
    /// horizontal is left, the heading falls back to world +z whatever the yaw.
    /// </summary>
    public static TheoryData<string, float, float, Vector3?, Vector3> Aims => new()
    {
        { "straight ahead", 0f, 0f, null, Vector3.UnitZ },
        { "ahead of a turned launcher", 90f, 0f, null, Vector3.UnitX },
        { "ahead of a launcher pitched down, flattened", 0f, 30f, null, Vector3.UnitZ },
        { "at a target above", 0f, 0f, new Vector3(3, 5, 3), Vector3.Normalize(new Vector3(1, 0, 1)) },
        { "at a target below", 180f, 0f, new Vector3(-4, -3, 0), -Vector3.UnitX },
        { "at a target straight above: no direction, world +z", 90f, 0f, new Vector3(0, 6, 0), Vector3.UnitZ },
        { "at a target on the launcher: no direction, world +z", 90f, 0f, Vector3.Zero, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void Tornados_travel_level_toward_the_target_or_the_launcher_facing(string _, float yaw, float pitch, Vector3? targetOffset, Vector3 expected)
    {
        using var arena = new ShootingArena(shootInterval: 0f, automatic: false);
        Character? target = targetOffset is null ? null : arena.AddBot("target", new Vector3(0, 0, 40), yaw: 0f, catchable: false);
        arena.Host.Step();
        // Yaw goes on the character and pitch on the launcher below it, so the launcher's facing
        // combines both.
        arena.Player.Transform.Rotation = Euler.Yaw(yaw);
        var shooter = arena.ShooterOf(arena.Player);
        shooter.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(pitch, 0, 0));
        // Placed only after the turn, because the offset is measured from where the launcher now
        // is.
        if (target is not null) ShootingArena.Place(target, shooter.Transform.Position + targetOffset!.Value);

        shooter.Shoot(target);

        var tornado = Assert.Single(arena.Tornados());
        AssertNear(expected, tornado.Transform.Forward, "direction of travel");
        AssertNear(Vector3.UnitY, tornado.Transform.Up, "a level tornado");
        Assert.Same(arena.Stages.GetStageTransform(), tornado.Transform.Parent);
    }

    /// <summary>
    /// The push ahead equals the length of the scale vector, so (2, 2, 2) gives sqrt(12), about
    /// 3.46, and (1, 1, 1) gives sqrt(3). It applies only with a spawn point: the first row has
    /// scale 2 and still expects just the fixed offset.
    /// </summary>
    public static TheoryData<string, float, Vector3?, float, float, Vector3> Spawns => new()
    {
        // Without a spawn point: 1.8 below and 1 along world +z from the launcher (at (0, 1, 0)), whatever its facing.
        { "no spawn point", 90f, null, 0f, 2f, new Vector3(0, -0.8f, 1) },
        { "spawn point ahead, scale 2: sqrt(12) further", 0f, new Vector3(0, 0, 0.5f), 0f, 2f, new Vector3(0, 1, 0.5f + MathF.Sqrt(12)) },
        { "spawn point turned right, scale 1: sqrt(3) along its forward", 0f, new Vector3(0.5f, -1, 0), 90f, 1f, new Vector3(0.5f + MathF.Sqrt(3), 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Spawns))]
    public void Tornados_appear_at_the_spawn_point_pushed_ahead_by_their_size(string _, float yaw, Vector3? spawnLocal, float spawnYaw, float scale, Vector3 expected)
    {
        using var arena = new ShootingArena(shootInterval: 0f, automatic: false);
        arena.Host.Step();
        arena.Player.Transform.Rotation = Euler.Yaw(yaw);
        var shooter = arena.ShooterOf(arena.Player);
        // With null the launcher's spawn point field stays unset, which selects the fixed offset.
        if (spawnLocal is not null)
        {
            var spawn = arena.Scene.CreateObject("Spawn", shooter.Transform).Transform;
            spawn.LocalPosition = spawnLocal.Value;
            spawn.LocalRotation = Euler.Yaw(spawnYaw);
            ShootingFixture.Set(shooter, "tornadoSpawnPoint", spawn);
        }
        shooter.UpdateParameters(new ProgressTornado(new Vector3(scale), 1.2f, 3f, 6f));

        shooter.Shoot(null);

        AssertNear(expected, Assert.Single(arena.Tornados()).Transform.Position, "spawn position");
    }

    [Fact]
    public void A_tornado_takes_the_colour_owner_and_parameters_of_the_moment_it_was_fired()
    {
        using var arena = new ShootingArena(shootInterval: 0.1f, automatic: false);
        // Runs out the starting cool-down of 0.1 s, or the first shot would be refused.
        arena.Host.RunFor(0.2);
        var shooter = arena.ShooterOf(arena.Player);
        var red = new Color(0.9f, 0.1f, 0.1f);
        var blue = new Color(0.1f, 0.2f, 0.9f);

        var first = new ProgressTornado(new Vector3(1.5f), 2f, 3f, 7f);
        shooter.UpdateParameters(first);
        first.speed = 99f;                   // the launcher keeps its own copy
        first.scale = new Vector3(9f);
        shooter.UpdateColor(red);
        shooter.Shoot(null);
        // The first tornado is already in flight, so these values must reach only the second one.
        shooter.UpdateParameters(new ProgressTornado(new Vector3(2.5f), 3f, 3f, 9f));
        shooter.UpdateColor(blue);
        arena.Host.RunFor(0.2);
        shooter.Shoot(null);

        var fired = arena.Tornados();
        Assert.Equal(2, fired.Count);
        (float scale, float radius, float speed, Color color)[] expected = { (1.5f, 2f, 7f, red), (2.5f, 3f, 9f, blue) };
        // Relies on the arena listing tornados in the order they were fired.
        for (int i = 0; i < 2; i++)
        {
            var t = fired[i];
            Assert.Equal(new Vector3(expected[i].scale), t.Transform.LocalScale);
            Assert.Equal(expected[i].speed, ShootingFixture.Get<float>(t, "speed"));
            Assert.Equal(expected[i].radius, t.GetComponentInChildren<CapsuleCollider>()!.Radius);
            Assert.Equal(expected[i].color, ShootingFixture.Get<MeshRenderer>(t, "meshRenderer").Material.GetColor(TornadoColor));
            Assert.Same(arena.Player, t.owner);
        }
    }

    [Fact]
    public void New_parameters_for_a_launcher_allocate_nothing_and_still_stay_its_own()
    {
        using var arena = new ShootingArena(shootInterval: 0f, automatic: false);
        arena.Host.Step();
        var shooter = arena.ShooterOf(arena.Player);
        var level = new ProgressTornado(new Vector3(2f), 2.5f, 3f, 6f);
        // A first call beforehand takes any one-time allocation out of the measured one.
        shooter.UpdateParameters(new ProgressTornado(Vector3.One, 1f, 3f, 4f));

        long before = GC.GetAllocatedBytesForCurrentThread();
        shooter.UpdateParameters(level);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Altered after the hand-over but before the shot: the tornado must still get 6, so the
        // launcher took the values over without allocating and without keeping this object.
        level.speed = 99f;
        shooter.Shoot(null);

        Assert.Equal(0, bytes);
        var fired = arena.Tornados().Single();
        Assert.Equal(6f, ShootingFixture.Get<float>(fired, "speed"));
        Assert.Equal(new Vector3(2f), fired.Transform.LocalScale);
    }

    [Fact]
    public void Every_shot_restarts_the_muzzle_effects_even_while_they_play()
    {
        using var arena = new ShootingArena(shootInterval: 0f, automatic: false);
        var shooter = arena.ShooterOf(arena.Player);
        var muzzle = arena.Scene.CreateObject("Muzzle", shooter.Transform).AddComponent<ParticleSystem>();
        muzzle.loop = true;
        muzzle.burstCount = 10;
        // Long enough that no particle dies during the test, so the count can only grow.
        muzzle.lifetime = 100f;
        ShootingFixture.Set(shooter, "shootingParticleSystems", new List<ParticleSystem> { muzzle });
        arena.Host.Step();
        muzzle.Play();
        int before = muzzle.ParticleCount;

        shooter.Shoot(null);
        shooter.Shoot(null);

        // Two shots with a burst of 10 each; the zero interval lets both go off at the same
        // instant.
        Assert.Equal(before + 20, muzzle.ParticleCount);
        Assert.True(muzzle.IsPlaying);
    }

    [Fact]
    public void The_cool_down_indicator_is_full_after_a_shot_empty_when_ready_and_still_while_the_launcher_is_off()
    {
        using var arena = new ShootingArena(shootInterval: 1f, automatic: false);
        var shooter = arena.ShooterOf(arena.Player);
        var indicator = new SceneObject("Cooldown");
        var image = indicator.AddComponent<Image>();
        var slider = indicator.AddComponent<RadialSlider>();
        slider.fillImage = image;
        arena.Scene.Add(indicator);
        ShootingFixture.Set(shooter, "cooldownAttackSlider", slider);

        arena.Host.RunFor(1.2);
        // 1.2 s is past the 1 s cool-down, so nothing is left to show.
        Assert.Equal(0f, image.FillAmount);
        shooter.Shoot(null);
        arena.Host.Step();
        Assert.InRange(image.FillAmount, 0.95f, 1f);
        arena.Host.RunFor(0.5);
        // The fill is the share of the cool-down still to run, and after about half of the 1 s it
        // stands near 0.5.
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);

        shooter.SetActive(false);
        float shown = image.FillAmount;
        arena.Host.RunFor(0.5);
        // Exactly equal, because a launcher that is off neither counts down nor updates the
        // slider.
        Assert.Equal(shown, image.FillAmount);
    }
}
