namespace Whirlwind.Engine;

/// <summary>Loads assets by path from the "Resources" folder of the content.</summary>
public static class Resources
{
    /// <summary>
    /// The asset at Content/Resources/<paramref name="path"/>.json if it is a T, else null (no such file, or another type).
    /// A file that is there but broken throws <see cref="ContentException"/>.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        return Content.TryLoadAsset("Resources/" + path) as T;
    }
}
