using Whirlwind.Desktop.Rendering;

namespace Whirlwind.Desktop.Tests;

public class ViewFrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, 600f, 0.5f, false)]   // beyond the far plane
    [InlineData(30f, 0f, 10f, 0.5f, false)]   // far off to the right (90° field, 16:9: the edge is at x ≈ 17.8)
    [InlineData(18.5f, 0f, 10f, 1f, true)]    // just past the right edge, but large enough to reach into view
    [InlineData(0f, -12f, 10f, 1f, false)]    // below the bottom edge (at y = −10)
    [InlineData(0f, 0f, 0.05f, 0.2f, true)]   // straddling the near plane
    public void Only_spheres_wholly_outside_the_view_are_skipped(float x, float y, float z, float radius, bool seen)
    {
        var f = new ViewFrustum();
        // A camera at (0, 5, 0) turned 90° about up: it looks along +x, so rotate the test points with it.
        var rotation = Euler.Yaw(90f);
        f.Set(new Vector3(0, 5, 0), rotation, 90f, 16f / 9f, 0.1f, 500f);
        var world = new Vector3(0, 5, 0) + Vector3.Transform(new Vector3(x, y, z), rotation);
        Assert.Equal(seen, f.Sees(world, radius));
    }
}
