using Whirlwind.Engine;

namespace Managers;

/// <summary>Reserved for stage-wide bot control; it has no behaviour, so it overrides no hook and costs nothing per frame.</summary>
public class BotManager : Component
{
}
