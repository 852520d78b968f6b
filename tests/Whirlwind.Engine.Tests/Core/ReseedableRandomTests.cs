/*
 * Compares ReseedableRandom with System.Random draw by draw for the same seed, and checks that
 * reseeding reuses its memory.
 */
namespace Whirlwind.Engine.Tests.Core;

public class ReseedableRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7919)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_what_the_runtime_generator_of_the_same_seed_draws_and_again_after_a_reseed(int seed)
    {
        var reference = new System.Random(seed);
        // Starts from a seed other than the one under test, and the ten draws below move the state
        // on, so only a complete Reseed can match the reference.
        var ours = new ReseedableRandom(seed == 5 ? 6 : 5);
        for (int i = 0; i < 10; i++) ours.NextDouble();
        ours.Reseed(seed);
        for (int i = 0; i < 500; i++) Assert.Equal(reference.NextDouble(), ours.NextDouble());
    }

    [Fact]
    public void A_reseed_allocates_nothing()
    {
        var random = new ReseedableRandom(3);
        // One reseed before measuring keeps first-call costs out of the count.
        random.Reseed(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        random.Reseed(5);
        random.NextDouble();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
