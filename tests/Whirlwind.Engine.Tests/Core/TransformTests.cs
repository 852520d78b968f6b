/*
 * Pins down the conventions and the precision of Transform and Euler: angles in degrees, +z as
 * forward, and positive yaw turning forward toward +x. Early tests compare hand-worked placements
 * through Near, which allows a small distance. Those on vertical turns and on world positions read
 * back use exact equality instead, so rounding drift of even one bit fails them.
 */
namespace Whirlwind.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Euler.Yaw(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then moved by (10,
        // 0, 0).
        Near(new Vector3(12, 0, 0), child.Position); // +z turned to +x, doubled
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, -1), child.Right);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(10, 4, 0);
        // The setter runs the same steps backwards: (10, 4, 0) less the parent's position is (0,
        // 4, 0), which the yaw leaves alone and the scale halves.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_or_local_placement(bool keepWorld)
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Euler.Yaw(180);
        var obj = scene.CreateObject("obj").Transform;
        obj.Position = new Vector3(1, 2, 3);
        obj.Rotation = Euler.Yaw(30);

        obj.SetParent(parent, keepWorld);

        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), obj.Position);
            // Degrees carry larger rounding errors than positions, hence the wider tolerance.
            Near(new Vector3(0, 30, 0), obj.EulerAngles, 1e-2f);
        }
        else
        {
            Near(new Vector3(1, 2, 3), obj.LocalPosition);
            // The local values are kept, so the half turn makes (1, 2, 3) into (-1, 2, -3), and
            // the parent's position adds 5 to x.
            Near(new Vector3(4, 2, -3), obj.Position);
        }
        Assert.Same(parent, obj.Parent);
        Assert.DoesNotContain(obj.SceneObject, scene.Roots);
    }

    [Fact]
    public void RotateAround_moves_and_turns()
    {
        using var scene = new Scene();
        var t = scene.CreateObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position); // +x goes to -z under a positive yaw
        Near(new Vector3(1, 0, 0), t.Forward);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(20, 200, 10)]
    [InlineData(350, 10, 0)]
    public void Euler_angles_round_trip_in_degrees_0_to_360(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.FromQuaternion(q);
        var again = Euler.ToQuaternion(back);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared, not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{back}");
        Assert.InRange(back.X, 0, 360);
        Assert.InRange(back.Y, 0, 360);
        // Holds for angles already in the form the decoder returns: a pitch of 10 degrees upward
        // past zero is given as 350, not -10.
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Positive_yaw_turns_forward_toward_plus_x()
    {
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Euler.Yaw(90)));
        var look = Transform.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(new Vector3(0, 90, 0), Euler.FromQuaternion(look), 1e-2f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b", a).Transform;
        // Accepting b as the parent of its own ancestor a would close a loop that no walk up to a
        // root could leave.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Version_grows_when_an_ancestor_moves()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b", a).Transform;
        var seen = b.Version;
        a.LocalPosition = new Vector3(0, 1, 0);
        // Only the parent was moved, yet the child's version must differ, so a cache keyed on
        // Version notices changes from above.
        Assert.NotEqual(seen, b.Version);
    }

    /// <summary>Radius-like parents: placed off the origin, scaled, some already turned or tilted, and turned about a vertical axis many times.</summary>
    [Theory]
    [InlineData(0.3f, 1.7f, -2.1f, 1f, 0f, 0f, 9f)]
    [InlineData(-4.9f, 0.35f, 12.25f, 1.3f, 37f, 0f, 9f)]
    [InlineData(7.1f, 2.9f, 3.3f, 2.6f, 123f, 20f, 8.999f)]
    [InlineData(0.1f, 0.1f, 0.1f, 0.7f, 271f, -35f, 17.03f)]
    public void Turns_about_a_vertical_axis_leave_every_height_below_exactly_as_it_was(
        float x, float y, float z, float scale, float yaw, float tilt, float childHeight)
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("radius").Transform;
        parent.Position = new Vector3(x, y, z);
        parent.Rotation = Euler.ToQuaternion(new Vector3(tilt, yaw, 0));
        // The scale differs per axis, so world and local heights are related by more than a single
        // factor.
        parent.LocalScale = new Vector3(scale, scale * 0.9f, scale * 1.1f);
        var child = scene.CreateObject("item", parent).Transform;
        child.Position = new Vector3(x + 1.37f, childHeight, z - 0.61f);
        child.Rotation = Euler.ToQuaternion(new Vector3(13, 41, 7));
        var grandchild = scene.CreateObject("part", child).Transform;
        grandchild.LocalPosition = new Vector3(0.3f, 0.45f, -0.2f);
        // Taken from the transform rather than worked out by hand: the test asks that this height
        // stays put, not what it is.
        float grandchildHeight = grandchild.Position.Y;
        Assert.Equal(childHeight, child.Position.Y);

        // The pivot lies far below the item, so its own height must not leak into the result.
        var pivot = new Vector3(x - 3.3f, -5f, z + 1.9f);
        var start = child.Position;
        for (int i = 0; i < 500; i++)
        {
            parent.RotateAround(parent.Position, Vector3.UnitY, 0.37f);
            child.RotateAround(pivot, Vector3.UnitY, 0.11f);
            // Spins the item in place about a downward axis, covering the opposite sense of turn
            // and a pivot equal to the position.
            child.RotateAround(child.Position, -Vector3.UnitY, 0.05f);
            // Checked after each round, exactly: an error too small to see in one turn would add
            // up over 500.
            Assert.Equal(childHeight, child.Position.Y);
            Assert.Equal(grandchildHeight, grandchild.Position.Y);
        }
        Assert.Equal(y, parent.Position.Y);
        // The turns still turn: the item went 55 degrees round the pivot and 185 round the radius.
        Assert.True(Vector3.Distance(start, child.Position) > 1f, $"the item moved from {start} to {child.Position}");
    }

    [Fact]
    public void A_turn_about_a_vertical_axis_moves_in_the_plane_as_a_turn_about_any_axis_would()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, 2);

        parent.RotateAround(new Vector3(1, 0, 1), new Vector3(0, 3, 0), 90);
        // The axis is three units long but only its direction counts. From the pivot the parent
        // lies at (0, 2, 2), which turns to (2, 2, 0) and gives (3, 2, 1); the child goes from (1,
        // 3, 5) to (5, 3, 1) in the same way.
        Near(new Vector3(3, 2, 1), parent.Position);
        Near(new Vector3(5, 3, 1), child.Position);
        Near(new Vector3(1, 0, 0), parent.Forward);

        // A positive angle about the downward axis undoes the first turn, so both objects return
        // to where they began.
        parent.RotateAround(new Vector3(1, 0, 1), new Vector3(0, -1, 0), 90);
        Near(new Vector3(1, 2, 3), parent.Position);
        Near(new Vector3(1, 3, 5), child.Position);
    }

    [Fact]
    public void A_world_position_set_under_a_turned_scaled_parent_reads_back_exactly()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(0.3f, 1.1f, -7.7f);
        parent.Rotation = Euler.ToQuaternion(new Vector3(10, 77, 5));
        parent.LocalScale = new Vector3(1.3f, 0.7f, 2.9f);
        var child = scene.CreateObject("child", parent).Transform;
        var other = scene.CreateObject("other").Transform;
        for (int i = 0; i < 50; i++)
        {
            var wanted = new Vector3(0.1f * i, 9f + 0.013f * i, -0.3f * i);
            child.Position = wanted;
            // Exact equality: converting to local space and back through this rotation and scale
            // would usually lose the last bits.
            Assert.Equal(wanted, child.Position);
            other.Position = wanted;
            other.SetParent(parent, keepWorld: true);
            Assert.Equal(wanted, other.Position);
            // Detaching makes the next round set the position at the root again, so that each
            // round tests a fresh reparenting.
            other.SetParent(null, keepWorld: true);
        }
    }
}
