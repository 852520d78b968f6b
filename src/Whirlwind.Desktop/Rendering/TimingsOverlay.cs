using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Whirlwind.Engine;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Whirlwind.Desktop.Rendering;

/// <summary>
/// The developer's timings overlay (<c>--debug</c>): the scene's per-stage tick times averaged over about half a second, drawn
/// small in the top-left corner. The text is rebuilt only when the average is, so drawing it allocates nothing per frame.
/// </summary>
internal sealed class TimingsOverlay
{
    private const float TextSize = 14f;

    private readonly string[] _lines = new string[FrameTimings.StageCount + 1];
    private readonly long _refreshTicks;
    private FrameTimings _sum;
    private long _windowStart = Stopwatch.GetTimestamp();

    /// <summary>An overlay that averages over <paramref name="refreshSeconds"/> (0: shows every frame as it comes).</summary>
    public TimingsOverlay(double refreshSeconds = 0.5)
    {
        _refreshTicks = (long)(refreshSeconds * Stopwatch.Frequency);
        for (int i = 0; i < _lines.Length; i++) _lines[i] = "";
    }

    /// <summary>The lines drawn: the whole tick first, then each stage (for tests).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Adds the scene's last frame to the average; rebuilds the text every half second.</summary>
    public void Sample(Scene scene)
    {
        _sum.Add(scene.LastFrameTimings);
        long now = Stopwatch.GetTimestamp();
        if (now - _windowStart < _refreshTicks) return;
        _windowStart = now;
        var inv = CultureInfo.InvariantCulture;
        _lines[0] = string.Create(inv, $"tick {_sum.PerFrameMilliseconds(_sum.Total):F3} ms, {(double)_sum.FixedSteps / Math.Max(1, _sum.Frames):F1} steps");
        for (int i = 0; i < FrameTimings.StageCount; i++)
            _lines[i + 1] = string.Create(inv, $"{FrameTimings.StageName(i),-13}{_sum.PerFrameMilliseconds(_sum.Stage(i)),8:F3}");
        _sum = default;
    }

    /// <summary>Draws the last averaged figures.</summary>
    public void Draw(FontSet fonts)
    {
        const float pad = 6f, lineHeight = TextSize + 2f;
        Raylib.DrawRectangle(4, 4, 190, (int)(pad * 2 + lineHeight * _lines.Length), new RL.Color(0, 0, 0, 150));
        for (int i = 0; i < _lines.Length; i++)
            fonts.Draw(fonts.Regular, _lines[i], new Vector2(4 + pad, 4 + pad + i * lineHeight), TextSize, new RL.Color(230, 230, 230, 255));
    }
}
