/*
 * Checks the Animator's bool parameters and how CharacterPose turns them into movement of a child
 * object. Character builds a root with both components and a body one unit up; Watch steps the
 * host and measures the pose. The movement test keeps one scene throughout, so each phase starts
 * from the pose the last one left and the order of phases matters.
 */
namespace Whirlwind.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void Bool_parameters_are_addressed_by_stable_ids()
    {
        using var scene = new Scene();
        var animator = scene.CreateObject("c").AddComponent<Animator>();
        int moving = Animator.StringToHash("IsMoving");
        Assert.Equal(moving, Animator.StringToHash("IsMoving"));
        Assert.NotEqual(moving, Animator.StringToHash("IsWinning"));

        Assert.False(animator.GetBool(moving));
        animator.SetBool(moving, true);
        Assert.True(animator.GetBool(moving));
        // The name overload must reach the value that was set through the id.
        Assert.True(animator.GetBool("IsMoving"));
        Assert.False(animator.GetBool("IsWinning"));
    }

    private static (HeadlessHost Host, Animator Animator, CharacterPose Pose, Transform Visual) Character(Scene scene)
    {
        var root = new SceneObject("character");
        var animator = root.AddComponent<Animator>();
        var pose = root.AddComponent<CharacterPose>();
        var visual = new SceneObject("body");
        visual.Transform.LocalPosition = new Vector3(0, 1, 0);
        // With keepWorld false the local offset (0, 1, 0) is kept under the root, which makes 1
        // the body's resting height.
        visual.Transform.SetParent(root.Transform, keepWorld: false);
        scene.Add(root);
        return (new HeadlessHost(scene), animator, pose, visual.Transform);
    }

    private static (float MaxLift, float Lean) Watch(HeadlessHost host, CharacterPose pose, double seconds)
    {
        float max = 0;
        var end = host.Scene.Elapsed + seconds;
        // Time is the scene's own clock, so the result does not depend on how fast the machine
        // runs. The lift returned is the highest seen, the lean just the last value.
        while (host.Scene.Elapsed < end) { host.Step(); max = MathF.Max(max, pose.CurrentLift); }
        return (max, pose.CurrentLean);
    }

    [Fact]
    public void Moving_bobs_and_leans_the_visual_winning_hops_it_higher_and_idle_returns_it_to_rest()
    {
        using var scene = new Scene();
        var (host, animator, pose, visual) = Character(scene);

        var idle = Watch(host, pose, 1);
        Assert.Equal(0f, idle.MaxLift, 3);
        Assert.Equal(new Vector3(0, 1, 0), visual.LocalPosition);

        animator.SetBool(CharacterPose.IsMovingId, true);
        var run = Watch(host, pose, 2);
        Assert.InRange(run.MaxLift, 0.05f, 0.2f);
        Assert.True(run.Lean > 5f);

        // Moving is cleared before winning is set, so the hop is measured alone and the lean has
        // two seconds to fade.
        animator.SetBool(CharacterPose.IsMovingId, false);
        animator.SetBool(CharacterPose.IsWinningId, true);
        var win = Watch(host, pose, 2);
        // The limit follows the measured run: a bob of 0.1 asks for a hop above 0.2.
        Assert.True(win.MaxLift > 2 * run.MaxLift);
        Assert.True(win.Lean < 1f);

        animator.SetBool(CharacterPose.IsWinningId, false);
        Watch(host, pose, 2);
        Assert.InRange(visual.LocalPosition.Y, 1f, 1.01f);
    }
}
