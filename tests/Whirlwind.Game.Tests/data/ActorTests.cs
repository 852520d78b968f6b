/*
 * Covers a mixed set of small gameplay pieces: the identity actors share, score adding, list
 * shuffling, the angle-to-vector helper and timed removal. A test that needs live objects builds
 * its own scene and disposes it on leaving, so no objects pass between tests. The static
 * SharedRandom outlives a test, so the two tests that lean on its draws seed it first.
 */
using Extensions;

namespace Whirlwind.Game.Tests.data;

public class ActorTests
{
    private sealed class PlainActor : Actor { }

    [Fact]
    public void Actors_on_one_object_share_an_identity_and_a_preset_one_wins()
    {
        using var scene = new Scene();
        SharedRandom.Seed(5);
        var obj = new SceneObject("pair");
        var first = obj.AddComponent<PlainActor>();
        var second = obj.AddComponent<PlainActor>();
        scene.Add(obj);
        Assert.Equal(first.uuid, second.uuid);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.uuid);
        // Components with the same uuid must hash alike. The expected value is the hash of the
        // first, or 0 if the uuid string itself happens to hash to 0.
        Assert.Equal(first.uuid.GetHashCode() == 0 ? 0 : first.GetHashCode(), second.GetHashCode());
        Assert.False(first.Equals(second)); // identity stays the object's own

        var preset = new SceneObject("preset");
        var a = preset.AddComponent<PlainActor>();
        var b = preset.AddComponent<PlainActor>();
        // Set on the later component before the object joins the scene, so the earlier one must
        // take it over instead of generating its own.
        b.uuid = "given";
        scene.Add(preset);
        Assert.Equal("given", a.uuid);
        Assert.Equal("given", b.GetUUID());

        var other = scene.CreateObject("other").AddComponent<PlainActor>();
        Assert.NotEqual(first.uuid, other.uuid);
    }

    /// <summary>
    /// The score starts at 10, so -3 gives 7: a negative amount is subtracted, neither ignored nor
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(5, 15)]
    [InlineData(-3, 7)]
    public void IncreaseScore_adds_and_returns_the_total(int add, int total)
    {
        using var scene = new Scene();
        var obj = new SceneObject("c");
        var c = obj.AddComponent<Character>();
        scene.Add(obj);
        c.availableScore = 10;
        Assert.Equal(total, c.IncreaseScore(add));
        Assert.Same(c.Transform, c.targetTransform);
        Assert.True(c.isAlive);
        Assert.NotNull(c.subscribers);
    }

    [Fact]
    public void Shuffle_draws_nothing_for_short_lists_and_permutes_longer_ones()
    {
        SharedRandom.Seed(3);
        // Reads the first value after seed 3 and then reseeds. If shuffling an empty or one-item
        // list drew anything, the later read would return a different value.
        var next = SharedRandom.Value;
        SharedRandom.Seed(3);
        new List<int>().Shuffle();
        new List<int> { 1 }.Shuffle();
        Assert.Equal(next, SharedRandom.Value);

        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        // The seed fixes the permutation, so this cannot fail by chance on a run that happens to
        // keep the order.
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    /// <summary>
    /// Angles are degrees from +x toward +z: 0 gives x = 1, 90 gives z = 1. The height goes into y
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0, 0, 1)]
    [InlineData(0, 2, 1, 2, 0)]
    [InlineData(180, 0, -1, 0, 0)]
    public void Horizontal_vector_from_angle(float angle, float height, float x, float y, float z)
    {
        var v = VectorExtension.GetHorizontalVectorFromAngle(angle, height);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), v) < 1e-5f, v.ToString());
    }

    [Fact]
    public void TimeToDie_removes_its_object_after_its_time()
    {
        using var scene = new Scene();
        var zero = scene.CreateObject("zero");
        zero.AddComponent<Components.GamePlay.TimeToDie>();
        var later = scene.CreateObject("later");
        later.AddComponent<Components.GamePlay.TimeToDie>().timeToLiving = 0.3f;
        scene.Tick(0.02f);
        Assert.False(zero.IsPresent());
        // With the tick above this makes 15 ticks, nominally 0.3 s, and the object is still there;
        // the sixteenth removes it.
        for (int i = 0; i < 14; i++) scene.Tick(0.02f);
        Assert.True(later.IsPresent());
        scene.Tick(0.02f);
        Assert.False(later.IsPresent());
    }
}
