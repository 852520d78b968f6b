using Entitys;
using Whirlwind.Engine;

namespace Managers;

/// <summary>The root of a stage: the ground, obstacles, buildings and bots below it, and where the player starts.</summary>
public class BaseStage : Actor
{
    /// <summary>Where the player stands when the stage starts.</summary>
    public Transform? playerStartPosition;

    /// <summary>Creation hook: a stage keeps its authored identity, it only checks its start position.</summary>
    protected override void Awake()
    {
        if (!playerStartPosition.IsPresent())
            throw new NullReferenceException("Stage: Loading stage has no player position set .");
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
