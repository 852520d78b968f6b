using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Rendering;

/// <summary>
/// The developer's timings overlay (<c>--debug</c>): the scene's per-stage tick times averaged over about half a second, drawn
/// small in the top-left corner. The text is rebuilt and measured only when the average is, so drawing allocates nothing per frame.
/// </summary>
internal sealed class TimingsOverlay
{
    private const float TextSize = 14f;
    private const float Pad = 6f;
    private const float LineHeight = TextSize + 2f;
    private const float ValueRight = 170f;   // right edge of the figures column, from the panel's left

    private readonly string[] _values = new string[FrameTimings.StageCount];
    private readonly float[] _valueWidths = new float[FrameTimings.StageCount];
    private readonly long _refreshTicks;
    private string _header = "";
    private bool _measured;
    private FrameTimings _sum;
    private long _windowStart = Stopwatch.GetTimestamp();

    /// <summary>An overlay that averages over <paramref name="refreshSeconds"/> (0: shows every frame as it comes).</summary>
    public TimingsOverlay(double refreshSeconds = 0.5)
    {
        _refreshTicks = (long)(refreshSeconds * Stopwatch.Frequency);
        Array.Fill(_values, "");
    }

    /// <summary>The text drawn, one line each: the whole tick first, then each stage with its figure (for tests).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new List<string> { _header };
            for (int i = 0; i < _values.Length; i++) lines.Add(_values[i].Length == 0 ? "" : $"{FrameTimings.StageName(i)} {_values[i]}");
            return lines;
        }
    }

    /// <summary>Adds the scene's last frame to the average; rebuilds the text when the averaging window is over.</summary>
    public void Sample(Scene scene)
    {
        _sum.Add(scene.LastFrameTimings);
        long now = Stopwatch.GetTimestamp();
        if (now - _windowStart < _refreshTicks) return;
        _windowStart = now;
        var inv = CultureInfo.InvariantCulture;
        _header = string.Create(inv, $"tick {_sum.PerFrameMilliseconds(_sum.Total):F3} ms, {(double)_sum.FixedSteps / Math.Max(1, _sum.Frames):F1} steps");
        for (int i = 0; i < FrameTimings.StageCount; i++)
            _values[i] = _sum.PerFrameMilliseconds(_sum.Stage(i)).ToString("F3", inv);
        _sum = default;
        _measured = false;
    }

    /// <summary>Draws the last averaged figures: stage names on the left, figures right-aligned.</summary>
    public void Draw(FontSet fonts)
    {
        if (!_measured)
        {
            for (int i = 0; i < _values.Length; i++) _valueWidths[i] = fonts.Measure(fonts.Regular, _values[i], TextSize).X;
            _measured = true;
        }
        var text = new RL.Color(230, 230, 230, 255);
        float left = 4f + Pad, top = 4f + Pad;
        Raylib.DrawRectangle(4, 4, (int)(ValueRight + Pad * 2), (int)(Pad * 2 + LineHeight * (_values.Length + 1)), new RL.Color(0, 0, 0, 150));
        fonts.Draw(fonts.Regular, _header, new Vector2(left, top), TextSize, text);
        for (int i = 0; i < _values.Length; i++)
        {
            float y = top + (i + 1) * LineHeight;
            fonts.Draw(fonts.Regular, FrameTimings.StageName(i), new Vector2(left, y), TextSize, text);
            fonts.Draw(fonts.Regular, _values[i], new Vector2(left + ValueRight - _valueWidths[i], y), TextSize, text);
        }
    }
}
