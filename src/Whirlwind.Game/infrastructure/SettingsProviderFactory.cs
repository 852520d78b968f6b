using Constants;
using Whirlwind.Engine;

namespace Infrastructure.System.Factories;

/// <summary>Makes the settings reader the game uses.</summary>
public static class SettingsProviderFactory
{
    /// <summary>A new reader of the settings folder.</summary>
    public static ISettingReader GetSetsReader() => new RegularReader();

    /// <summary>Loads settings assets from below the settings folder of the game's resources.</summary>
    public sealed class RegularReader : ISettingReader
    {
        /// <inheritdoc/>
        public T? GetConfig<T>(string name) where T : class => Resources.Load<T>(ApplicationConstants.SETTINGS_PATH + name);
    }
}
