/// <summary>Tornado announcements on the bus.</summary>
public enum TornadoEvent
{
    /// <summary>A launcher has just fired the tornado (its owner and parameters are set).</summary>
    Launched = 0,
}
