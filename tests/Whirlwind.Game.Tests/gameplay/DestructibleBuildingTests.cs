/*
 * Runs each shipped building template through two phases in one scene. It first stands alone for 2
 * s and must keep its parts kinematic and in place; then a tornado starts at the origin, 6 units
 * away, and runs for 1.5 s. The fixture collects the caught items in Entered and logged errors in
 * Log, which the last checks read.
 */
using Constants;

namespace Whirlwind.Game.Tests.gameplay;

/// <summary>The shipped buildings standing on the ground and being torn apart.</summary>
public class DestructibleBuildingTests
{
    [Theory]
    [InlineData("House")]
    [InlineData("Tower")]
    [InlineData("BrickWall")]
    public void A_shipped_building_stands_frozen_until_a_tornado_tears_it_apart(string name)
    {
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        using var f = new CaptureFixture(seed: 5);
        var building = EngineObject.Instantiate(Content.LoadTemplate("Templates/Buildings/" + name), new Vector3(0, 0, 6), Quaternion.Identity);
        var parts = building.GetComponentsInChildren<Item>();
        Assert.True(parts.Count >= 5, $"{name} has {parts.Count} parts");
        Assert.All(parts, p => Assert.Equal(ItemType.Building, p.type));
        var spots = parts.Select(p => p.Transform.Position).ToList();

        f.Host.RunFor(2.0);
        Assert.All(parts, p => Assert.True(p.body!.IsKinematic));
        // Positions are compared exactly, so even slight settling under gravity fails.
        Assert.Equal(spots, parts.Select(p => p.Transform.Position));

        var tornado = EngineObject.Instantiate(Content.LoadTemplate("Templates/Tornado"), Vector3.Zero, Quaternion.Identity).GetComponent<Tornado>()!;
        tornado.UpdateParameters(new ProgressTornado(new Vector3(1.5f), 1.5f, 0f, 5f), f.Owner);
        f.Host.RunFor(1.5);

        // Touched: every part went to physics for good; the ones not caught fell or tumbled.
        Assert.All(parts.Where(p => p.IsPresent() && !p.IsRotating), p =>
        {
            // Parts that are gone or still carried are filtered out above, since a radius may hold
            // a carried part's body in another state.
            Assert.False(p.body!.IsKinematic);
            Assert.True(p.body.UseGravity);
        });
        Assert.NotEmpty(f.Entered);
        // Works one way only: whatever was caught must belong to the building, but not every part
        // has to be caught.
        Assert.All(f.Entered, i => Assert.Contains(i, parts));
        Assert.Empty(f.Log.Errors);
    }
}
