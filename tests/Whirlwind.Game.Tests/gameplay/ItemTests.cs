/*
 * Covers an item's own behaviour without a tornado: its rotation countdown, its creation hook, the
 * ragdoll switches, ground contact and the caught event. Most tests take a ready item from Lone
 * and either step its host or call the item directly; the hook and drop tests build their scenes
 * by hand because the order of setup matters there. Private state such as timeToRotate is read by
 * field name through CaptureFixture.
 */
using Constants;

namespace Whirlwind.Game.Tests.gameplay;

public class ItemTests
{
    /// <summary>
    /// Builds one item in a scene without running a tick. The held flag must be set after the
    /// object joins the scene, since the creation hook clears it. Each report stores the time left
    /// at the moment it was raised, and the caller disposes the scene.
    /// </summary>
    private static (Scene Scene, HeadlessHost Host, Item Item, List<float> Reports) Lone(float frame, float time, bool rotating, bool body = true)
    {
        var scene = new Scene("item");
        var obj = new SceneObject("item");
        var item = obj.AddComponent<Item>();
        if (body) obj.AddComponent<Rigidbody>();
        scene.Add(obj);
        item.SetTimeToRotate(time);
        item.IsRotating = rotating;
        var reports = new List<float>();
        item.OnRotationEnded += i => reports.Add(CaptureFixture.Read<float>(i, "timeToRotate"));
        return (scene, new HeadlessHost(scene, frame), item, reports);
    }

    // After each of three ticks: the rotation time left, and how many spent-time reports were made so far.
    [Theory]
    [InlineData(0.016f, 0.01f, true, -0.006f, 0, -0.006f, 1, -0.006f, 2)]  // crosses below 0 silently; reports from the next tick on
    [InlineData(0.02f, 0.05f, true, 0.03f, 0, 0.01f, 0, -0.01f, 0)]
    [InlineData(0.02f, 0f, true, -0.02f, 0, -0.02f, 1, -0.02f, 2)]          // exactly 0 still counts down once
    [InlineData(0.02f, -0.5f, false, -0.5f, 1, -0.5f, 2, -0.5f, 3)]        // not held: negative time stays and reports every tick
    [InlineData(0.02f, 0f, false, 0f, 0, 0f, 0, 0f, 0)]                    // never caught: nothing at all
    [InlineData(0.02f, 1f, false, 1f, 0, 1f, 0, 1f, 0)]
    public void The_rotation_time_counts_down_only_while_held_and_is_reported_once_spent(
        float frame, float start, bool rotating, float t1, int r1, float t2, int r2, float t3, int r3)
    {
        // A report needs a time that was already below 0 when the tick began. From 0.05 at 0.02 a
        // tick, the time goes 0.03, 0.01, -0.01, and the third tick still reports nothing.
        var (scene, host, item, reports) = Lone(frame, start, rotating);
        using var _ = scene;
        var seen = new List<(float, int)>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add((CaptureFixture.Read<float>(item, "timeToRotate"), reports.Count));
        }

        Assert.Equal(t1, seen[0].Item1, 5);
        Assert.Equal(t2, seen[1].Item1, 5);
        Assert.Equal(t3, seen[2].Item1, 5);
        Assert.Equal(new[] { r1, r2, r3 }, seen.Select(s => s.Item2));
        // Zero counts as timed out, even for an item that was never caught and never reports.
        Assert.Equal(item.IsTimeOut(), t3 <= 0f);
    }

    [Fact]
    public void UpdateRotationEndTimer_counts_only_while_held()
    {
        var (scene, _, item, _) = Lone(0.02f, 1f, false);
        using var __ = scene;
        // Called directly with no host step, so the 0.4 is the only time that can be taken off: 1
        // stays 1 while free and becomes 0.6 once held.
        item.UpdateRotationEndTimer(0.4f);
        Assert.Equal(1f, CaptureFixture.Read<float>(item, "timeToRotate"));
        item.IsRotating = true;
        item.UpdateRotationEndTimer(0.4f);
        Assert.Equal(0.6f, CaptureFixture.Read<float>(item, "timeToRotate"), 5);
    }

    [Fact]
    public void The_creation_hook_finds_the_body_and_transform_and_clears_the_held_flag()
    {
        using var scene = new Scene("item");
        var obj = new SceneObject("item");
        var item = obj.AddComponent<Item>();
        var body = obj.AddComponent<Rigidbody>();
        // Set before the object joins the scene, so the hook has a true flag to clear.
        item.IsRotating = true;
        scene.Add(obj);

        Assert.Same(body, item.body);
        Assert.Same(obj.Transform, item.localTransform);
        Assert.False(item.IsRotating);
    }

    [Fact]
    public void The_ragdoll_switches_move_the_body_between_frozen_tumbling_and_forced()
    {
        var (scene, _, item, _) = Lone(0.02f, 0f, false);
        using var _s = scene;
        item.DisableRagdoll();
        Assert.True(item.body!.IsKinematic);
        item.EnableRagdoll();
        Assert.False(item.body.IsKinematic);
        // Gravity is switched off by hand so that the later true can only come from the forcing
        // call.
        item.body.UseGravity = false;
        item.DisableRagdoll();
        item.ForceEnableRagdoll();
        Assert.False(item.body.IsKinematic);
        Assert.True(item.body.UseGravity);
        Assert.False(CaptureFixture.Read<bool>(item, "shouldDisableRagDollOnGroundTouch"));
    }

    [Fact]
    public void Without_a_body_the_switches_leave_physics_alone_but_forcing_still_clears_the_ground_flag()
    {
        var (scene, _, item, _) = Lone(0.02f, 0f, false, body: false);
        using var _s = scene;
        item.DisableRagdoll();
        item.ForceEnableRagdoll();
        Assert.False(CaptureFixture.Read<bool>(item, "shouldDisableRagDollOnGroundTouch"));
        // EnableRagdoll is the one switch of the three that requires a body.
        Assert.Throws<NullReferenceException>(item.EnableRagdoll);
    }

    // A tumbling item dropped on a floor of the given layer: frozen where it lands on the ground, unless forced.
    [Theory]
    [InlineData((int)LayerConstants.Ground, false, true)]
    [InlineData(0, false, false)]
    [InlineData((int)LayerConstants.Character, false, false)]
    [InlineData((int)LayerConstants.Ground, true, false)]
    public void Touching_the_ground_freezes_a_tumbling_item_unless_it_was_forced(int floorLayer, bool forced, bool frozen)
    {
        using var scene = new Scene("drop");
        var floor = new SceneObject("floor") { Layer = floorLayer };
        // A box 1 high centred at -0.5 has its top at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        scene.Add(floor);
        var obj = new SceneObject("crate");
        obj.Transform.Position = new Vector3(0, 2, 0);
        var item = obj.AddComponent<Item>();
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<BoxCollider>();
        scene.Add(obj);
        // Forced only after the item has joined the scene and found its body; this clears the flag
        // that lets ground contact freeze it.
        if (forced) item.ForceEnableRagdoll();
        var host = new HeadlessHost(scene, 1f / 50f);

        host.RunFor(1.5);

        Assert.Equal(frozen, item.body!.IsKinematic);
        // An item frozen in the air at its starting height of 2, or one that fell through the
        // floor, would fail this range.
        Assert.InRange(obj.Transform.Position.Y, 0.3f, 0.7f); // it fell and landed either way
    }

    [Fact]
    public void Being_caught_is_announced_to_every_handler_with_the_item()
    {
        var (scene, _, item, _) = Lone(0.02f, 0f, false);
        using var _s = scene;
        var seen = new List<Item>();
        item.OnItemBeenCaughtByTornado += seen.Add;
        // The same handler is added twice; an event keeps both entries, so one catch must give two
        // records.
        item.OnItemBeenCaughtByTornado += seen.Add;

        item.CaughtByTornado();

        Assert.Equal(new[] { item, item }, seen);
    }
}
