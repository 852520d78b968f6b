namespace Data;

/// <summary>
/// One row of the progress table. A value record: copies share the table's <see cref="tornadoSettings"/>,
/// so whoever keeps tornado parameters takes its own copy with <see cref="ProgressTornado.GetProgress"/>.
/// </summary>
[Serializable]
public struct ProgressLevel
{
    /// <summary>The level number shown to the player.</summary>
    public int levelNumber;
    /// <summary>The total score from which this level applies.</summary>
    public int score;
    /// <summary>The camera settings of the level.</summary>
    public ProgressPlayer playerSettings;
    /// <summary>The tornado parameters of the level (owned by the table).</summary>
    public ProgressTornado tornadoSettings;

    /// <summary>A level at score 0 with zero tornado parameters; the content loader fills in the authored values.</summary>
    public ProgressLevel()
    {
        levelNumber = 0;
        score = 0;
        playerSettings = default;
        tornadoSettings = new ProgressTornado();
    }
}
