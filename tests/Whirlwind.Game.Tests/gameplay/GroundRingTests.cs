/*
 * Checks that ground rings of equal measures share one mesh, and that prewarming a pooled template
 * builds its ring ahead of use. MarkTemplate makes a root with an inactive ring child; RingOf
 * switches that child on in a copy and returns the mesh its filter then holds. The two tests use
 * different radii, so neither can pass on a ring the other one built.
 */
using Components.GamePlay;

namespace Whirlwind.Game.Tests.gameplay;

public class GroundRingTests
{
    private static SceneObject MarkTemplate(float inner, float outer, bool pooled)
    {
        var root = new SceneObject("Marked") { Pooled = pooled };
        var mark = new SceneObject("Mark");
        mark.SetActive(false);
        mark.Transform.SetParent(root.Transform, false);
        mark.AddComponent<MeshFilter>();
        var ring = mark.AddComponent<GroundRing>();
        ring.innerRadius = inner;
        ring.outerRadius = outer;
        ring.segments = 24;
        return root;
    }

    private static Mesh? RingOf(SceneObject copy)
    {
        var mark = copy.Transform.GetChild(0).SceneObject;
        mark.SetActive(true);
        return mark.GetComponent<MeshFilter>()!.Mesh;
    }

    [Fact]
    public void Rings_of_the_same_measures_share_one_mesh_and_other_measures_get_their_own()
    {
        using var scene = new Scene("rings");
        var a = RingOf(EngineObject.Instantiate(MarkTemplate(0.31f, 0.52f, pooled: false)));
        var b = RingOf(EngineObject.Instantiate(MarkTemplate(0.31f, 0.52f, pooled: false)));
        var other = RingOf(EngineObject.Instantiate(MarkTemplate(0.31f, 0.61f, pooled: false)));

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.NotSame(a, other);
        // 24 segments take 25 points along an edge when the seam point is doubled; two edges make
        // 50.
        Assert.Equal(2 * 25, a!.VertexCount);
    }

    [Fact]
    public void A_copy_prepared_ahead_has_its_ring_built_before_it_first_shows()
    {
        using var scene = new Scene("prepared rings");
        scene.Prewarm(MarkTemplate(0.27f, 0.44f, pooled: true), 1);

        // Building a mesh would allocate, so a count of zero shows that the call found one already
        // made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ring = GroundRing.SharedRing(0.27f, 0.44f, 24);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(2 * 25, ring.VertexCount);
    }
}
