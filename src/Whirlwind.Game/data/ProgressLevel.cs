namespace Data;

/// <summary>One progress level: from which score it applies, the camera offset and the tornado parameters.</summary>
[Serializable]
public struct ProgressLevel
{
    /// <summary>The level number shown to the player.</summary>
    public int levelNumber;
    /// <summary>The score from which this level applies.</summary>
    public int score;
    /// <summary>Camera settings of the level.</summary>
    public ProgressPlayer playerSettings;
    /// <summary>Tornado parameters of the level (shared with the table; take a copy to keep).</summary>
    public ProgressTornado tornadoSettings;
}
