using Constants;
using Whirlwind.Engine;

/// <summary>
/// Sets the game's layer matrix on its scene's physics when the scene is created: sensing volumes meet only the
/// characters and tornados they sense, so a tracker or a field of view never counts as a body touching a building,
/// an obstacle, the ground or another sensor.
/// </summary>
public class GameLayerMatrix : Component
{
    /// <summary>Applies the game's layer matrix to <paramref name="layers"/>.</summary>
    public static void Apply(LayerMatrix layers)
    {
        int sensor = (int)LayerConstants.Sensor;
        for (int layer = 0; layer < 32; layer++) layers.SetCollision(sensor, layer, collide: false);
        layers.SetCollision(sensor, (int)LayerConstants.Character, collide: true);
        layers.SetCollision(sensor, (int)LayerConstants.Tornado, collide: true);
    }

    /// <summary>Creation hook: the matrix is in place before the first physics step.</summary>
    protected override void Awake()
    {
        var scene = SceneObject.Scene;
        if (scene is null) throw new InvalidOperationException($"GameLayerMatrix on '{Name}': the object belongs to no scene.");
        Apply(scene.Physics.Layers);
    }
}
