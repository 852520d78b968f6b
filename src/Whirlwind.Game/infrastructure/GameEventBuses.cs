using Whirlwind.Engine;

namespace Infrastructure.System;

/// <summary>
/// Every bus object of the program, so that handlers of destroyed owners can be let go of on all channels at once:
/// the buses live for the whole run, and a handler kept for an owner that is gone would keep its whole scene alive.
/// </summary>
public static class GameEventBuses
{
    private static readonly List<Action> Sweeps = new();

    static GameEventBuses()
    {
        // A disposed scene has destroyed everything in it; none of its handlers may outlive it.
        Scene.Disposed += _ => DropDestroyedOwners();
    }

    /// <summary>Drops, from every channel, each handler whose owner is a destroyed engine object.</summary>
    public static void DropDestroyedOwners()
    {
        Action[] sweeps;
        lock (Sweeps) sweeps = Sweeps.ToArray();
        for (int i = 0; i < sweeps.Length; i++) sweeps[i]();
    }

    internal static void Register(Action sweep)
    {
        lock (Sweeps) Sweeps.Add(sweep);
    }
}
