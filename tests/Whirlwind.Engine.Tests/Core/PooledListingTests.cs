namespace Whirlwind.Engine.Tests.Core;

/// <summary>
/// A recycled copy comes back in the scene's lists without those being squeezed first: it is found once, ticked once,
/// and found too by a query first asked while it lay destroyed.
/// </summary>
public class PooledListingTests
{
    private const float Frame = 1f / 60f;

    private static SceneObject Template()
    {
        var root = new SceneObject("Spark") { Pooled = true };
        root.AddComponent<PooledProbe>();
        return root;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recycled_copy_is_listed_and_ticked_once(bool firstQueryWhileDestroyed)
    {
        using var scene = new Scene();
        // Many live components, so that one destroyed copy is far from the share that squeezes the lists.
        for (int i = 0; i < 50; i++) scene.CreateObject("Filler" + i).AddComponent<UnresettableState>();
        var template = Template();
        var copy = EngineObject.Instantiate(template);
        scene.Tick(Frame);
        EngineObject.Destroy(copy);
        scene.Tick(Frame);
        if (firstQueryWhileDestroyed) Assert.Empty(scene.FindAll<PooledProbe>());

        var again = EngineObject.Instantiate(template);
        Assert.Same(copy, again);
        scene.Tick(Frame);
        scene.Tick(Frame);

        Assert.Single(scene.FindAll<PooledProbe>());
        Assert.Same(again.GetComponent<PooledProbe>(), scene.FindFirst<PooledProbe>());
        Assert.Equal(2, again.GetComponent<PooledProbe>()!.HooksRun.Count(h => h == "Update"));
    }
}
