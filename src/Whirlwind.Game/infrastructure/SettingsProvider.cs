using Data;
using Infrastructure.System.Factories;

namespace Infrastructure.System;

/// <summary>The one access point to the game's settings assets.</summary>
public static class SettingsProvider
{
    /// <summary>The reader every request goes through; made once, before the first use of the class.</summary>
    private static readonly ISettingReader configger = SettingsProviderFactory.GetSetsReader();

    /// <summary>The progress table; asks the reader on every call and keeps nothing. Null when the asset is missing.</summary>
    public static ProgressLevelSettings? GetProgressLevel() => configger.GetConfig<ProgressLevelSettings>("GamePlay/ProgressLevelSettings");
}
