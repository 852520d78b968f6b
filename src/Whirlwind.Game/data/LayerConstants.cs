namespace Constants;

/// <summary>Physics layer numbers that the scene's objects carry.</summary>
public enum LayerConstants
{
    Ground = 8,
    Character = 3,
    Tornado = 10,
    /// <summary>Sensing volumes (a bot's enemy tracker, a launcher's field of view): they sense, they never touch.</summary>
    Sensor = 11,
}
