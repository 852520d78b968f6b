namespace Whirlwind.Engine;

/// <summary>
/// The layer collision matrix of the active scene's physics world (see <see cref="PhysicsWorld.Layers"/>): which object
/// layers make contacts and trigger each other. Each scene has its own matrix, so a change never reaches another scene.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> of the active scene collide or pass through each other (both ways).</summary>
    public static void SetCollision(int a, int b, bool collide) => ActiveMatrix(nameof(SetCollision)).SetCollision(a, b, collide);

    /// <summary>True when objects on layers <paramref name="a"/> and <paramref name="b"/> of the active scene make contacts and trigger each other.</summary>
    public static bool Collide(int a, int b) => ActiveMatrix(nameof(Collide)).Collide(a, b);

    /// <summary>Makes every layer of the active scene collide with every other again; without an active scene there is nothing to reset.</summary>
    public static void Reset()
    {
        var scene = Scene.Active;
        if (scene is not null) scene.Physics.Layers.Reset();
    }

    private static LayerMatrix ActiveMatrix(string call)
    {
        var scene = Scene.Active;
        if (scene is null) throw new InvalidOperationException($"PhysicsLayers.{call}: there is no active scene whose layer matrix it could use.");
        return scene.Physics.Layers;
    }
}
