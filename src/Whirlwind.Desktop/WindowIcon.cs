using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Whirlwind.Desktop;

/// <summary>The window's icon: the whirl on a disc, from Content/Icon/whirlwind.png next to the executable.</summary>
internal static class WindowIcon
{
    /// <summary>The icon's file.</summary>
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "Icon", "whirlwind.png");

    /// <summary>Sets the icon on the open window; a missing or unreadable file costs only a warning.</summary>
    public static void Apply()
    {
        if (!File.Exists(Path))
        {
            DebugLog.Warning($"Window icon {Path} is missing; the window keeps the default icon.");
            return;
        }
        var image = Raylib.LoadImage(Path);
        if (!Raylib.IsImageValid(image))
        {
            DebugLog.Warning($"Window icon {Path} could not be read as a PNG; the window keeps the default icon.");
            return;
        }
        // GLFW takes 8-bit RGBA only.
        Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
