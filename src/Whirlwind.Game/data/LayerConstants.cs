namespace Constants;

/// <summary>Physics layer numbers that the scene's objects carry.</summary>
public enum LayerConstants
{
    Ground = 8,
    Character = 3,
    Tornado = 10,
}
