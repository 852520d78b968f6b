namespace Infrastructure.System;

/// <summary>Reads settings assets by name.</summary>
public interface ISettingReader
{
    /// <summary>The settings asset of type T called <paramref name="name"/>, or null when there is none.</summary>
    T? GetConfig<T>(string name) where T : class;
}
