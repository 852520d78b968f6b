using System.Reflection;

namespace Whirlwind.Desktop;

/// <summary>The game's version, as set in the project file and stamped into the executable.</summary>
internal static class GameVersion
{
    /// <summary>The version number, for example "0.2.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";
}
