/*
 * Follows two full characters through one tornado: the one who fired it and a bystander.
 * AddCharacter assembles each from the parts a capture touches, then the test fires on the owner's
 * spot, checks the state while the victim is held, ends the hold and checks death and score. The
 * fixture's Entered list and the recorded bus events supply the evidence.
 */
using Constants;

namespace Whirlwind.Game.Tests.gameplay;

public class RadiusCharacterTests
{
    /// <summary>A bot-type character as the templates make one: its item, a dynamic body, a capsule and a launcher below.</summary>
    private static Character AddCharacter(CaptureFixture f, string name, Vector3 at)
    {
        var obj = new SceneObject(name) { Layer = (int)LayerConstants.Character };
        var character = obj.AddComponent<Character>();
        obj.AddComponent<Item>().type = ItemType.Enemy;
        obj.AddComponent<Rigidbody>().freezeRotation = true;
        var capsule = obj.AddComponent<CapsuleCollider>();
        // Half the height of 1.8, which puts the capsule's foot at the object's origin, so a
        // character placed at y = 0 stands on the ground.
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        var launcher = new SceneObject(name + "Launcher");
        launcher.AddComponent<Shooter>();
        launcher.Transform.SetParent(obj.Transform, false);
        obj.Transform.Position = at;
        f.Scene.Add(obj);
        character.CharacterType = Character.Type.Bot;
        return character;
    }

    [Fact]
    public void The_owner_walks_through_its_own_tornado_while_a_caught_character_stops_and_dies_on_release()
    {
        using var f = new CaptureFixture();
        using var deaths = new BusRecorder<Character.Event, Character>();
        var owner = AddCharacter(f, "owner", new Vector3(0, 0, 0));
        var victim = AddCharacter(f, "victim", new Vector3(0.6f, 0, 0));
        f.Host.RunFor(0.5);
        // Appears right where the owner stands, with the victim 0.6 away, so distance cannot be
        // what spares the owner.
        var tornado = f.Fire(CaptureFixture.TornadoTemplate(), Vector3.Zero, owner: owner);

        f.Host.Step(5);

        Assert.Equal(new[] { victim.GetComponent<Item>() }, f.Entered);
        Assert.True(owner.IsAlive());
        Assert.False(victim.IsAlive());
        Assert.False(victim.Shooter!.Enabled);
        Assert.True(victim.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(Vector3.Zero, victim.GetComponent<Rigidbody>()!.Velocity);

        // Ends the hold now instead of waiting out the time drawn at capture.
        victim.GetComponent<Item>()!.SetTimeToRotate(0f);
        f.Host.Step(2);

        Assert.False(victim.IsPresent());
        Assert.Contains((Character.Event.Death, victim), deaths.Raised);
        Assert.Equal(12, owner.availableScore);
        Assert.True(owner.IsPresent() && owner.IsAlive());
        Assert.Empty(f.Log.Errors);
    }
}
