/*
 * Checks the static random source: repeatable after Seed, bounded in its ranges, and giving
 * well-formed GUIDs. The state is shared by all callers, so each test seeds it before drawing.
 */
namespace Whirlwind.Engine.Tests.Core;

public class SharedRandomTests
{
    [Fact]
    public void The_same_seed_repeats_the_sequence()
    {
        SharedRandom.Seed(42);
        var a = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0f, 100f)).ToArray();
        var g1 = SharedRandom.NewGuid();
        SharedRandom.Seed(42);
        var b = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0f, 100f)).ToArray();
        Assert.Equal(a, b);
        // The GUID comes from the same seeded sequence, so it repeats only because 20 draws came
        // before it both times.
        Assert.Equal(g1, SharedRandom.NewGuid());
    }

    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_float_ranges_reach_both()
    {
        SharedRandom.Seed(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => SharedRandom.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty integer range returns its lower bound instead of throwing.
        Assert.Equal(5, SharedRandom.Range(5, 5));

        for (int i = 0; i < 2000; i++) Assert.InRange(SharedRandom.Range(-1f, 1f), -1f, 1f);
        // With only two steps between bounds, both ends must come up.
        var ends = Enumerable.Range(0, 400).Select(_ => MathF.Round(SharedRandom.Value)).ToHashSet();
        Assert.Equal(new HashSet<float> { 0f, 1f }, ends);
        for (int i = 0; i < 200; i++) Assert.True(SharedRandom.InsideUnitSphere.LengthSquared() <= 1f);
    }

    [Fact]
    public void Guids_are_version_4_text()
    {
        SharedRandom.Seed(1);
        var text = SharedRandom.NewGuid().ToString("D");
        // The third group must begin with the version digit 4, and the fourth with 8, 9, a or b,
        // whose top two bits are the variant 10.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", text);
    }
}
