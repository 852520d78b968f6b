using Data;
using Whirlwind.Engine;

namespace Entitys;

/// <summary>An actor that scores and can be aimed at; characters are the only targets.</summary>
public abstract class Target : Actor
{
    /// <summary>The score collected so far.</summary>
    public int availableScore;
    /// <summary>Set on the creation hook; nothing else reads it.</summary>
    public bool isAlive;
    /// <summary>Made on the creation hook; nothing else uses it.</summary>
    public List<string>? subscribers;
    /// <summary>The point shooters aim at and the camera follows.</summary>
    public Transform? targetTransform;

    /// <summary>Creation hook: identity, aim point, liveness flag, subscriber list.</summary>
    protected override void Awake()
    {
        base.Awake();
        targetTransform = Transform;
        isAlive = true;
        subscribers = new List<string>();
    }

    /// <summary>Adds <paramref name="score"/> (may be negative) and returns the new total.</summary>
    public int IncreaseScore(int score)
    {
        availableScore += score;
        return availableScore;
    }

    /// <summary>Applies a progress level to the target.</summary>
    public abstract void UpdateProgress(ProgressLevel levelSetting);
}
