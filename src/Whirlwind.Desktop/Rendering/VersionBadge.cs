using System.Numerics;
using Components.UI.View.Screen;
using Whirlwind.Engine;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Rendering;

/// <summary>
/// The game's version, drawn small in the bottom-right corner while the start screen is up. The host draws it (not the
/// scene's content) because the version is the executable's, known only here.
/// </summary>
internal sealed class VersionBadge
{
    private readonly string _label;

    public VersionBadge(string version) => _label = "v" + version;

    /// <summary>The text drawn.</summary>
    public string Label => _label;

    /// <summary>Draws the label over the user interface if a start screen is shown in <paramref name="scene"/>.</summary>
    public void Draw(Scene scene, Vector2 screenSize, FontSet fonts)
    {
        var start = scene.FindFirst<StartUIScreen>();
        if (start is null || !start.Enabled) return;
        float size = MathF.Max(12f, MathF.Min(screenSize.X, screenSize.Y) * 0.022f);
        var extent = fonts.Measure(fonts.Regular, _label, size);
        float margin = size * 0.6f;
        var at = new Vector2(screenSize.X - extent.X - margin, screenSize.Y - extent.Y - margin);
        // A dark copy underneath keeps the light text readable over bright ground and sky.
        fonts.Draw(fonts.Regular, _label, at + new Vector2(1f, 1f), size, new RL.Color(0, 0, 0, 140));
        fonts.Draw(fonts.Regular, _label, at, size, new RL.Color(255, 255, 255, 210));
    }
}
