using Constants;
using Entitys;
using Whirlwind.Engine;

namespace Managers;

/// <summary>The root of a stage: the ground, obstacles, buildings and bots below it, and where the player starts.</summary>
public class BaseStage : Actor, IContentLoaded
{
    /// <summary>Where the player stands when the stage starts.</summary>
    public Transform? playerStartPosition;

    /// <summary>Creation hook: a stage keeps its authored identity, it only checks its start position.</summary>
    protected override void Awake()
    {
        if (!playerStartPosition.IsPresent())
            throw new NullReferenceException("Stage: Loading stage has no player position set .");
    }

    /// <summary>Refuses, when the stage template is loaded, a stage on which a round could not be played.</summary>
    void IContentLoaded.OnContentLoaded()
    {
        // A round ends when one character is left standing: without a bot the player can never win or lose.
        if (!HasActive<BotCharacter>(static _ => true))
            throw new InvalidOperationException("Stage: the stage has no bot (no active BotCharacter below it), so a round on it could never end.");
        // Characters and loose items rest on the ground layer; without it everyone falls from the start.
        if (!HasActive<Collider>(static c => c.SceneObject.Layer == (int)LayerConstants.Ground && !c.IsTrigger))
            throw new InvalidOperationException(FormattableString.Invariant($"Stage: the stage has no ground (no active solid collider on the Ground layer, {(int)LayerConstants.Ground}), so everyone on it would fall."));
    }

    private bool HasActive<T>(Func<T, bool> matches) where T : Component
    {
        foreach (var component in SceneObject.GetComponentsInChildren<T>(includeInactive: true))
            if (component.Enabled && IsActiveWithinStage(component.Transform) && matches(component)) return true;
        return false;
    }

    // Whether the object is active once the stage itself is made active (the stage root's own switch does not count).
    private bool IsActiveWithinStage(Transform transform)
    {
        for (var t = transform; t.IsPresent() && t != Transform; t = t.Parent!)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>Removes the stage now; if that fails, logs the error and hides the stage instead.</summary>
    public void DestroyStage()
    {
        try
        {
            DestroyImmediate(SceneObject);
        }
        catch (Exception e)
        {
            DebugLog.Error(e.Message);
            SceneObject.SetActive(false);
        }
    }
}
