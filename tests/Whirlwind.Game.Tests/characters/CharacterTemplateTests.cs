/*
 * Puts the shipped player template on a ground slab and checks its parts, cone, colours, walking
 * speed and death by falling. Shipped prepares the scene for each test: it seeds the shared random
 * source, lays the ground, instantiates the template just above it and runs five steps. The tests
 * then read Player and advance time through Game.Host, and disposing Shipped disposes the Spine
 * that holds the scene.
 */
using Components.GamePlay.Player;

namespace Whirlwind.Game.Tests.characters;

// The shipped player template on a plain ground slab.
public class CharacterTemplateTests
{
    private sealed class Shipped : IDisposable
    {
        public Spine Game { get; } = new();
        public Character Player { get; }

        public Shipped(int seed = 7)
        {
            // Seeding comes before the template is instantiated, so random choices made from then
            // on repeat for a given seed.
            SharedRandom.Seed(seed);
            CharactersFixture.Ground(Game.Scene, size: 30f);
            var template = Whirlwind.Engine.Content.LoadTemplate("Templates/Player").GetComponent<Character>()!;
            Player = EngineObject.Instantiate(template, new Vector3(0, 0.02f, 0), Quaternion.Identity);
            Game.Host.Step(5);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_player_template_stands_upright_on_the_ground_with_its_parts()
    {
        using var s = new Shipped();
        var p = s.Player;
        Assert.Empty(s.Game.Log.Errors);
        Assert.Equal(Character.Type.Player, p.CharacterType);
        Assert.Equal(3, p.SceneObject.Layer);
        Assert.Equal(ItemType.Enemy, p.GetComponent<Item>()!.type);
        Assert.True(p.deathFromFallingEnabled);
        Assert.Equal(-3f, p.deathFromFallingY); // close below the stage, so the camera does not follow far into the void
        Assert.NotNull(p.movement);
        Assert.NotNull(p.Shooter);
        Assert.NotNull(p.GetComponent<CapsuleCollider>());
        var body = p.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        // Large inertia about X and Z resists tipping over, while the 1 about Y leaves the body
        // easy to turn.
        Assert.Equal(new Vector3(1000, 1, 1000), body.InertiaTensor);

        s.Game.Host.Step(50);
        Assert.InRange(p.Transform.Position.Y, -0.05f, 0.05f);
        Assert.False(body.IsKinematic); // standing on the ground does not freeze a character
        Assert.True(p.Transform.Up.Y > 0.9999f);
    }

    [Fact]
    public void The_players_cone_is_shown_and_centred_on_its_forward_direction()
    {
        using var s = new Shipped();
        var cone = s.Player.Shooter!.GetFieldOfView()!;
        Assert.NotNull(cone.MeshFilter);
        Assert.Same(cone.Mesh, cone.MeshFilter!.Mesh);
        Assert.NotNull(cone.GetComponent<MeshRenderer>());
        // Vertex 0 is skipped and the others are summed. On a symmetric cone the sideways parts
        // cancel, for example (-2, 0, 5) + (2, 0, 5) = (0, 0, 10), so X near zero means centred
        // and positive Z means facing forward.
        var rim = cone.Mesh!.Vertices.ToArray().Skip(1).Aggregate(Vector3.Zero, (a, v) => a + v);
        Assert.Equal(0f, rim.X, 3);
        Assert.True(rim.Z > 0, "the cone opens ahead of the character");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_player_wears_its_own_colour_and_at_most_one_hat(int seed)
    {
        using var s = new Shipped(seed);
        var skin = s.Player.GetComponent<SkinComponent>()!;
        var head = s.Player.Transform.Find("Visual/Head")!;
        var body = s.Player.Transform.Find("Visual/Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        // A bare head is a valid result, so zero children pass as well as one.
        Assert.InRange(head.ChildCount, 0, 1);
        // The lists must hold enough entries for the colour and hat checks to mean something.
        Assert.True(skin.SkinsColors.Count >= 5 && skin.HatsTemplates.Count(h => h is not null) >= 3);
        var colour = body.Material.GetColor(SkinComponent.ColorProperty);
        // The first colour of the list is the player's: bots draw theirs from the rest.
        Assert.Equal(skin.SkinsColors[0], colour);
        Assert.DoesNotContain(colour, skin.SkinsColors.Skip(1));
    }

    [Fact]
    public void The_player_walks_at_its_speed_and_dies_after_walking_off_the_edge()
    {
        using var s = new Shipped();
        var p = s.Player;
        p.SetActive(true);
        p.movement!.IsMovement = true;
        p.movement.MovementDirection = Vector3.UnitZ;
        var start = p.Transform.Position;
        float speed = CaptureFixture.Read<float>(p.movement, "speed");
        s.Game.Host.Step(50); // one second
        // There is more slack below the speed than above it: at speed 5 the distance must lie
        // between 4.6 and 5.1.
        Assert.InRange(p.Transform.Position.Z - start.Z, speed - 0.4f, speed + 0.1f);

        Assert.True(s.Game.Host.RunUntil(() => !p.IsPresent(), 10), "fell off and died");
        // With the limit at -3, a last height no lower than -3.8 shows that death came soon after
        // crossing it.
        Assert.InRange(p.Transform.Position.Y, -3.8f, -3f);
    }
}
