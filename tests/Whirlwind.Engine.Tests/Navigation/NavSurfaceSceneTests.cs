/*
 * Checks which baked surfaces the static NavMesh queries can see. Baked puts a ground and a
 * surface at a given place, and the tests then sample points while they switch the active scene or
 * turn the surface off, on and destroy it. The queries take no scene argument, so their answers
 * depend on Scene.Active and on the surfaces registered with that scene.
 */
using Whirlwind.Engine.Tests.PhysicsTests;

namespace Whirlwind.Engine.Tests.NavigationTests;

public sealed class NavSurfaceSceneTests
{
    private static NavSurface Baked(Scene scene, Vector3 at)
    {
        var ground = scene.Ground(layer: 8, size: 10f);
        // Added to, not assigned, because Ground already sits half a unit low to bring its top to
        // y 0.
        ground.Transform.Position += at;
        var surface = scene.CreateObject("Surface").AddComponent<NavSurface>();
        surface.Transform.Position = at;
        surface.size = new Vector3(10, 10, 10);
        surface.Build();
        return surface;
    }

    [Fact]
    public void Queries_see_only_the_surfaces_of_the_active_scene()
    {
        using var west = new Scene("west");
        Baked(west, new Vector3(-100, 0, 0));
        using var east = new Scene("east");
        Baked(east, new Vector3(100, 0, 0));

        // The surfaces lie 200 apart and the search reaches 1, so a hit can only come from the
        // surface at that place.
        Scene.Active = west;
        Assert.True(NavMesh.SamplePosition(new Vector3(-100, 0, 0), out _, 1f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(100, 0, 0), out _, 1f, NavMesh.AllAreas));
        Scene.Active = east;
        Assert.True(NavMesh.SamplePosition(new Vector3(100, 0, 0), out _, 1f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(-100, 0, 0), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_disabled_or_destroyed_surface_leaves_its_scene()
    {
        using var scene = new Scene();
        var surface = Baked(scene, Vector3.Zero);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));

        surface.Enabled = false;
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
        // Enabling brings the surface back without another call to Build.
        surface.Enabled = true;
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
        EngineObject.DestroyImmediate(surface.SceneObject);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
        Assert.Empty(scene.NavSurfaces);
    }
}
