using Components.GamePlay;
using Constants;

namespace Whirlwind.Game.Tests.gameplay;

/// <summary>A tornado fired, destroyed and fired again comes back from the pool and behaves as a tornado fired for the first time.</summary>
public class RecycledTornadoTests
{
    private static readonly int TornadoColor = Shader.PropertyToID("Color_6B30AEDF");
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f);

    private static MeshRenderer Core(Tornado t) => t.Transform.Find("View/Core")!.SceneObject.GetComponent<MeshRenderer>()!;
    private static Transform Radius(Tornado t) => t.Transform.Find("Radius")!;
    private static Transform View(Tornado t) => t.Transform.Find("View")!;

    // Set once the characters have started: their start applies their level's parameters.
    private static void Arm(Shooter shooter, float scale, float radius, float speed, Color color)
    {
        shooter.UpdateParameters(new ProgressTornado(new Vector3(scale), radius, 3f, speed));
        shooter.UpdateColor(color);
    }

    [Fact]
    public void A_tornado_fired_again_from_the_pool_has_its_new_owner_parameters_colour_and_a_fresh_life()
    {
        using var arena = new ShootingArena(shootInterval: 0f, automatic: false);
        var ground = new SceneObject("Ground") { Layer = (int)LayerConstants.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 5);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        arena.Scene.Add(ground);
        // Far enough along that it is still held when the first tornado is destroyed.
        var victim = arena.AddBot("victim", new Vector3(0, 0, 12), yaw: 180f);
        // Two launchers far off the ground, so their tornados never pass over any.
        var botShooter = arena.ShooterOf(arena.AddBot("far bot", new Vector3(60, 0, 0), yaw: 0f, catchable: false));
        var twinShooter = arena.ShooterOf(arena.AddBot("twin bot", new Vector3(90, 0, 0), yaw: 0f, catchable: false));
        var playerShooter = arena.ShooterOf(arena.Player);
        arena.Host.Step();
        Arm(playerShooter, scale: 1.5f, radius: 2f, speed: 8f, Red);
        Arm(botShooter, scale: 2.5f, radius: 3f, speed: 5f, Blue);
        Arm(twinShooter, scale: 2.5f, radius: 3f, speed: 5f, Blue);

        // First life: the player's tornado catches the victim, crosses the ground and fades out beyond it.
        playerShooter.Shoot(null);
        var first = arena.Tornados().Single();
        arena.Host.RunFor(3.0);
        Assert.True(victim.Transform.IsChildOf(Radius(first)), "the first tornado should hold the victim");
        Assert.Equal(0f, first.GetComponent<OffStageFade>()!.Opacity);
        Assert.True(first.GetComponent<OwnerMark>()!.IsShown);
        int scoreBefore = arena.Player.availableScore;
        EngineObject.Destroy(first.SceneObject);
        arena.Host.Step();
        Assert.False(victim.IsPresent());
        Assert.Equal(scoreBefore + arena.Progress.GetScore(ItemType.Enemy), arena.Player.availableScore);

        // Second life, beside a tornado made new for the same shot from the same kind of launcher.
        botShooter.Shoot(null);
        twinShooter.Shoot(null);
        var fired = arena.Tornados();
        var again = fired.Single(t => ReferenceEquals(t.owner, botShooter.GetComponentInParent<Character>()));
        var fresh = fired.Single(t => !ReferenceEquals(t, again));
        Assert.Same(first, again);
        Assert.NotSame(first, fresh);

        foreach (var t in new[] { again, fresh })
        {
            Assert.Equal(new Vector3(2.5f), t.Transform.LocalScale);
            Assert.Equal(5f, ShootingFixture.Get<float>(t, "speed"));
            Assert.Equal(3f, Radius(t).SceneObject.GetComponent<CapsuleCollider>()!.Radius);
            Assert.Equal(Blue, Core(t).Material.GetColor(TornadoColor));
            Assert.Equal(0, Radius(t).ChildCount);
            Assert.Empty(t.SceneObject.GetComponentsInChildren<Item>(true));
        }
        // Frame by frame the two grow, fade and die alike.
        for (int frame = 1; frame <= 260; frame++)
        {
            arena.Host.Step();
            if (!fresh.IsPresent())
            {
                Assert.False(again.IsPresent(), $"frame {frame}: the fresh tornado has gone but the recycled one lives on");
                Assert.True(frame > 150, $"frame {frame}: the tornados died before their four seconds");
                return;
            }
            Assert.True(again.IsPresent(), $"frame {frame}: the recycled tornado died before the fresh one");
            Assert.Equal(View(fresh).LocalScale, View(again).LocalScale);
            Assert.Equal(fresh.GetComponent<OffStageFade>()!.Opacity, again.GetComponent<OffStageFade>()!.Opacity);
            Assert.Equal(1f, again.GetComponent<OffStageFade>()!.Opacity);
            foreach (var r in View(again).SceneObject.GetComponentsInChildren<MeshRenderer>(true)) Assert.Equal(1f, r.opacity);
            Assert.False(again.GetComponent<OwnerMark>()!.IsShown, $"frame {frame}: a bot's tornado shows the player's mark");
            Assert.Equal(0, Radius(again).ChildCount);
        }
        Assert.Fail("the tornados outlived their four seconds");
    }
}
