namespace Constants;

/// <summary>Fixed names the game reads its data under.</summary>
public static class ApplicationConstants
{
    /// <summary>The folder below the resource root that holds every settings asset.</summary>
    public static readonly string SETTINGS_PATH = "Settings/";
}
