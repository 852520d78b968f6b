using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>Removes its scene object a set time after its first frame.</summary>
public class TimeToDie : Component
{
    /// <summary>Seconds to live.</summary>
    public float timeToLiving;

    /// <summary>First-frame hook: schedules the object's destruction.</summary>
    protected override void Start() => Destroy(SceneObject, timeToLiving);
}
