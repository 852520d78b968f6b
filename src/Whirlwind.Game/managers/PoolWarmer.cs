using Whirlwind.Engine;

namespace Managers;

/// <summary>
/// Prepares copies of a pooled template when the scene loads, so that a fight never builds a new one when more of them are
/// out at once than ever before (every character fires tornados, every dropped item leaves a puff).
/// </summary>
public class PoolWarmer : Component
{
    /// <summary>The pooled template to prepare copies of.</summary>
    public SceneObject? template;
    /// <summary>How many copies wait in its pool after loading.</summary>
    public int count;

    /// <summary>Creation hook: fills the template's pool.</summary>
    protected override void Awake()
    {
        if (!template.IsPresent())
            throw new InvalidOperationException($"PoolWarmer on '{Name}' has no template to prepare.");
        SceneObject.Scene!.Prewarm(template!, count);
    }
}
