namespace Whirlwind.Engine.Tests.CoreTests;

/// <summary>
/// Destroyed components are squeezed out of the scene's tick lists and look-up indexes only now and then, once they are a
/// share of them; until then every pass and query skips them, so nothing destroyed ever ticks or is found.
/// </summary>
public sealed class DestroyedEntryTests
{
    private sealed class Ticker : Component
    {
        public int Updates, FixedUpdates;
        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    [Theory]
    [InlineData(1)]   // far below the share that compacts
    [InlineData(30)]  // past it
    [InlineData(100)] // all of them
    public void Destroyed_components_never_tick_and_are_never_found_whether_squeezed_out_yet_or_not(int destroyed)
    {
        using var scene = new Scene();
        var tickers = new Ticker[100];
        for (int i = 0; i < tickers.Length; i++) tickers[i] = scene.CreateObject("T" + i).AddComponent<Ticker>();
        scene.Tick(0.02f);

        for (int i = 0; i < destroyed; i++) EngineObject.Destroy(tickers[i * (tickers.Length / destroyed)].SceneObject);
        scene.Tick(0.02f); // the destructions land at the end of this frame
        var counts = tickers.Select(t => (t.Updates, t.FixedUpdates)).ToArray();
        for (int frame = 0; frame < 3; frame++) scene.Tick(0.02f);

        var found = scene.FindAll<Ticker>();
        Assert.Equal(tickers.Length - destroyed, found.Count);
        Assert.Equal(tickers.Where(t => !t.IsDestroyed), found);
        for (int i = 0; i < tickers.Length; i++)
        {
            if (tickers[i].IsDestroyed) Assert.Equal(counts[i], (tickers[i].Updates, tickers[i].FixedUpdates));
            else Assert.Equal(counts[i].Updates + 3, tickers[i].Updates);
        }
        if (destroyed < tickers.Length) Assert.False(scene.FindFirst<Ticker>()!.IsDestroyed);
        else Assert.Null(scene.FindFirst<Ticker>());
    }
}
