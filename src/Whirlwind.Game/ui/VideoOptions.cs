using System.Globalization;
using Whirlwind.Engine;

namespace Components.UI.View.Options;

/// <summary>
/// The player's window options in the stored settings, each under a key of its own: window mode, window size, vsync,
/// frame cap and anti-aliasing. A stored value the game cannot use reads as that option's default, with a warning.
/// </summary>
public static class VideoOptions
{
    public const string WindowModeKey = "VideoWindowMode";
    public const string WindowWidthKey = "VideoWindowWidth";
    public const string WindowHeightKey = "VideoWindowHeight";
    public const string VSyncKey = "VideoVSync";
    public const string FrameCapKey = "VideoFrameCap";
    public const string AntiAliasingKey = "VideoAntiAliasing";

    /// <summary>Smallest window side the game lays out for.</summary>
    public const int MinWidth = 320, MinHeight = 200;
    private const int MaxSide = 16384;

    /// <summary>What the game starts with when nothing is stored.</summary>
    public static readonly WindowSettings Defaults = new();

    /// <summary>Window sizes the options screen steps through.</summary>
    public static readonly (int Width, int Height)[] Sizes =
    {
        (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (720, 1280),
    };

    /// <summary>Frame caps the options screen steps through; 0 follows the display.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144, 240 };

    /// <summary>The stored options; a missing key gives its default, an unusable value its default and a warning.</summary>
    public static WindowSettings Load()
    {
        int mode = Read(WindowModeKey, Defaults.Fullscreen ? 1 : 0, v => v is 0 or 1, "0 (windowed) or 1 (borderless full screen)");
        int width = Read(WindowWidthKey, Defaults.Width, v => v >= MinWidth && v <= MaxSide, $"{MinWidth} to {MaxSide} pixels");
        int height = Read(WindowHeightKey, Defaults.Height, v => v >= MinHeight && v <= MaxSide, $"{MinHeight} to {MaxSide} pixels");
        int vsync = Read(VSyncKey, Defaults.VSync ? 1 : 0, v => v is 0 or 1, "0 (off) or 1 (on)");
        int cap = Read(FrameCapKey, Defaults.FrameCap, v => v == 0 || v >= 15 && v <= 1000, "0 (the display's rate) or 15 to 1000");
        int aa = Read(AntiAliasingKey, Defaults.AntiAliasing ? 1 : 0, v => v is 0 or 1, "0 (off) or 1 (on)");
        return new WindowSettings
        {
            Fullscreen = mode == 1,
            Width = width,
            Height = height,
            VSync = vsync == 1,
            FrameCap = cap,
            AntiAliasing = aa == 1,
        };
    }

    /// <summary>Stores every option of <paramref name="settings"/> (written at the end of the frame).</summary>
    public static void Save(WindowSettings settings)
    {
        StoredSettings.SetInt(WindowModeKey, settings.Fullscreen ? 1 : 0);
        StoredSettings.SetInt(WindowWidthKey, settings.Width);
        StoredSettings.SetInt(WindowHeightKey, settings.Height);
        StoredSettings.SetInt(VSyncKey, settings.VSync ? 1 : 0);
        StoredSettings.SetInt(FrameCapKey, settings.FrameCap);
        StoredSettings.SetInt(AntiAliasingKey, settings.AntiAliasing ? 1 : 0);
    }

    /// <summary>"1280 × 720".</summary>
    public static string SizeText(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width} × {height}");

    /// <summary>"DISPLAY" for 0, otherwise the number of frames.</summary>
    public static string FrameCapText(int cap) => cap == 0 ? "DISPLAY" : cap.ToString(CultureInfo.InvariantCulture);

    private static int Read(string key, int defaultValue, Func<int, bool> usable, string expected)
    {
        if (!StoredSettings.HasKey(key)) return defaultValue;
        const int NotAnInteger = int.MinValue;
        int v = StoredSettings.GetInt(key, NotAnInteger);
        if (v != NotAnInteger && usable(v)) return v;
        string shown = v == NotAnInteger ? "a value that is not a whole number" : v.ToString(CultureInfo.InvariantCulture);
        DebugLog.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Options: stored {key} is {shown}, expected {expected}; using the default {defaultValue}."));
        return defaultValue;
    }
}
