using Whirlwind.Engine;

namespace Managers;

/// <summary>Reserved for generated stages; it has no behaviour, so it overrides no hook and costs nothing per frame.</summary>
public class LevelGenerator : Component
{
}
