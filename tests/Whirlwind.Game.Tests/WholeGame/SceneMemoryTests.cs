using System.Runtime.CompilerServices;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>A disposed game scene is garbage: nothing process-wide (the event bus above all) keeps it alive.</summary>
public class SceneMemoryTests
{
    private static readonly Vector2 StickAt = new(640, 560);

    /// <summary>Loads the game scene, plays a few seconds (a tornado fired, the stick pushed) and disposes it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Scene, WeakReference Manager) PlayAndDispose(int seed)
    {
        var g = new GameSession(seed: seed);
        g.Host.Step();
        g.Tap(g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(g.RunUntil(() => g.GameManager.Status == GameStatus.GamePlay, 10), "play starts");
        g.PointerDown(StickAt);
        g.DragTo(StickAt + new Vector2(MathF.Cos(seed), MathF.Sin(seed)) * 150f);
        g.Host.RunFor(1.5);
        g.PointerUp();
        g.Host.RunFor(1.5);
        var refs = (new WeakReference(g.Scene), new WeakReference(g.GameManager));
        g.Dispose();
        return refs;
    }

    private static long LiveHeapAfterFullCollection()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void Twenty_games_loaded_played_and_disposed_leave_neither_the_first_scene_nor_a_growing_heap()
    {
        var first = PlayAndDispose(1);
        long atFive = 0;
        for (int cycle = 2; cycle <= 20; cycle++)
        {
            PlayAndDispose(cycle);
            if (cycle == 5) atFive = LiveHeapAfterFullCollection();
        }
        long atTwenty = LiveHeapAfterFullCollection();

        Assert.False(first.Scene.IsAlive, "the first disposed scene is still reachable");
        Assert.False(first.Manager.IsAlive, "the first scene's game manager is still reachable");
        // Fifteen more games; each leaked scene held several hundred kilobytes.
        long grown = atTwenty - atFive;
        Assert.True(grown < 4_000_000, $"the live heap grew by {grown / 1024} KB from game 5 to game 20");
    }
}
