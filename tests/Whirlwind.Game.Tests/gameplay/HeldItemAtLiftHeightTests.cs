/*
 * Puts a caught crate exactly at the height where the lift stops and checks that 200 steps of
 * turning leave that height unchanged to the last bit. The template's minimum and maximum of each
 * range are equal, so nothing is left to a random draw, and the cases vary scale, place, yaw and
 * travel speed.
 */
namespace Whirlwind.Game.Tests.gameplay;

/// <summary>An item held exactly at its lift height stays there while the radius, the orbit and the self-spin turn it.</summary>
public class HeldItemAtLiftHeightTests
{
    [Theory]
    [InlineData(1f, 9f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 9f, 4.3f, 0f, 2.7f, 33f, 0f)]
    [InlineData(1f, 9f, 4.3f, 0f, 2.7f, 33f, 1.7f)]
    [InlineData(2f, 4.5f, -7.1f, 0.35f, 12.9f, 251f, 0f)]
    [InlineData(1.3f, 5.1f, 0.1f, 0.1f, -0.3f, 97f, 2.3f)]
    public void An_item_exactly_at_the_lift_height_is_never_lifted(float radiusScale, float height, float x, float y, float z, float yaw, float speed)
    {
        using var f = new CaptureFixture();
        var template = CaptureFixture.TornadoTemplate(radiusScale: radiusScale, radius: r =>
        {
            // No vertical pull, so only the lift could raise the item; every turn runs at a good pace.
            foreach (var (field, value) in new[]
            {
                ("minTimeRotation", 10f), ("maxTimeRotation", 10f),
                ("minHeight", height), ("maxHeight", height),
                ("minDeltaOffsetFromCenter", 0f), ("maxDeltaOffsetFromCenter", 0f),
                ("minAdditionalRotationSpeedAroundCenter", 37f), ("maxAdditionalRotationSpeedAroundCenter", 37f),
                ("minItemRotationAroundItselfSpeed", 53f), ("maxItemRotationAroundItselfSpeed", 53f),
                ("rotationSpeed", 71f), ("scaleToZeroSpeed", 0f),
            })
                CaptureFixture.Author(r, field, value);
        });
        var at = new Vector3(x, y, z);
        var crate = f.AddItem("crate", at + new Vector3(0.3f, 0.3f, 0.2f));
        var tornado = f.Fire(template, at, yawDegrees: yaw, speed: speed);
        f.Host.Step();
        Assert.True(crate.IsRotating, "the radius holds the crate");

        // The radius scale multiplies the authored height: 2 × 4.5 puts the limit at 9.
        float liftHeight = radiusScale * height;
        // Set off the tornado's axis, so the orbit really moves the crate.
        crate.Transform.Position = new Vector3(x + 0.61f, liftHeight, z - 0.47f);
        for (int frame = 0; frame < 200; frame++)
        {
            f.Host.Step();
            // Compared without tolerance on purpose: a rounding drift in the turning would show
            // here.
            Assert.True(crate.Transform.Position.Y == liftHeight, $"frame {frame}: the crate is at {crate.Transform.Position.Y:R}, not {liftHeight:R}");
        }
        Assert.True(crate.IsRotating, "still held");
        // 200 steps are 4 s, so speed 2.3 gives 9.2; one decimal also admits the earlier capture
        // step (9.246).
        Assert.Equal(speed * 200 * (1f / 50f), Vector3.Distance(at, tornado.Transform.Position), 1);
    }
}
