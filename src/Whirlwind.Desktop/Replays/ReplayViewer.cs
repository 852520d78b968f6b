using System.Globalization;
using System.Numerics;
using Whirlwind.Desktop.Rendering;
using Whirlwind.Engine;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Replays;

/// <summary>
/// Watching a replay in the window: its ticks are played at the pace they were recorded (or 2× or 4×), from a starting
/// tick that is run up to unseen. The player's keys steer the viewing only: Space pauses, 1, 2 and 4 set the speed,
/// R starts again from the beginning of the watching, Esc leaves.
/// </summary>
internal sealed class ReplayViewer : IDisposable
{
    // A slow window frame plays at most this many ticks, so a stall never turns into a burst.
    private const int MaxTicksPerFrame = 16;

    private readonly Whirlwind.Engine.Replay _replay;
    private readonly int _startTick;
    private readonly string _leaveLabel;
    private ReplayRun _run;
    private double _owed;
    private double _playedSeconds;
    private string _status = "";
    private (int Second, int Speed, bool Paused, bool Finished, bool Drifted) _shown = (-1, 0, false, false, false);

    /// <summary>Watches <paramref name="replay"/> from <paramref name="startTick"/>; <paramref name="leaveLabel"/> says where Esc goes.</summary>
    public ReplayViewer(Whirlwind.Engine.Replay replay, int startTick, string leaveLabel)
    {
        _replay = replay;
        _startTick = Math.Clamp(startTick, 0, replay.TickCount);
        _leaveLabel = leaveLabel;
        _run = RunUpToStart();
    }

    /// <summary>The scene being watched.</summary>
    public Scene Scene => _run.Scene;

    /// <summary>The tick the watching starts from (R goes back to it).</summary>
    public int StartTick => _startTick;

    /// <summary>The next tick to be shown.</summary>
    public int Tick => _run.Tick;

    /// <summary>Every tick has been shown.</summary>
    public bool Finished => _run.Finished;

    /// <summary>The first tick that played differently from its recording, if any.</summary>
    public ReplayMismatch? FirstMismatch => _run.FirstMismatch;

    /// <summary>Playing speed: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>Standing still.</summary>
    public bool Paused { get; private set; }

    /// <summary>The player asked to leave.</summary>
    public bool Left { get; private set; }

    /// <summary>One window frame of <paramref name="seconds"/>: the viewing keys of <paramref name="devices"/>, then the ticks due.</summary>
    public void Frame(float seconds, in InputFrame devices)
    {
        if (devices.KeysDown.Contains(Key.Escape)) { Left = true; return; }
        if (devices.KeysDown.Contains(Key.Space)) Paused = !Paused;
        if (devices.KeysDown.Contains(Key.Alpha1)) Speed = 1;
        if (devices.KeysDown.Contains(Key.Alpha2)) Speed = 2;
        if (devices.KeysDown.Contains(Key.Alpha4)) Speed = 4;
        if (devices.KeysDown.Contains(Key.R))
        {
            _run.Dispose();
            _run = RunUpToStart();
            _owed = 0;
            Paused = false;
        }
        if (Paused || _run.Finished) return;
        _owed += seconds * Speed;
        for (int played = 0; played < MaxTicksPerFrame * Speed && !_run.Finished; played++)
        {
            float next = _replay.FrameSeconds[_run.Tick];
            if (_owed < next) break;
            _owed -= next;
            _run.Step();
            _playedSeconds += next;
        }
        if (_owed > 0.25) _owed = 0;   // behind after a stall: go on from here rather than race
    }

    /// <summary>A line over the picture: what is shown, where in it, and the keys.</summary>
    public void DrawOverlay(Vector2 screenSize, FontSet fonts)
    {
        var now = ((int)_playedSeconds, Speed, Paused, _run.Finished, _run.FirstMismatch is not null);
        if (now != _shown) UpdateStatus(now);
        float size = MathF.Max(14f, MathF.Min(screenSize.X, screenSize.Y) * 0.026f);
        var at = new Vector2(size * 0.8f, size * 0.6f);
        fonts.Draw(fonts.Bold, _status, at + new Vector2(1.5f, 1.5f), size, new RL.Color(0, 0, 0, 160));
        fonts.Draw(fonts.Bold, _status, at, size, _run.FirstMismatch is null ? new RL.Color(255, 255, 255, 230) : new RL.Color(255, 150, 120, 240));
    }

    // The text changes once a second or on a key; it is rebuilt only then, not every frame.
    private void UpdateStatus((int Second, int Speed, bool Paused, bool Finished, bool Drifted) shown)
    {
        _shown = shown;
        double now = _playedSeconds, total = _replay.Seconds;
        var state = _run.Finished ? "END" : Paused ? "PAUSED" : $"{Speed}×";
        var drift = _run.FirstMismatch is { } m ? $"   (plays differently from tick {m.Tick})" : "";
        _status = string.Create(CultureInfo.InvariantCulture,
            $"REPLAY {state}   {Clock(now)} / {Clock(total)}   Space pause · 1 2 4 speed · R restart · Esc {_leaveLabel}{drift}");
    }

    private static string Clock(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}");

    private ReplayRun RunUpToStart()
    {
        var run = new ReplayRun(_replay, GameReplay.WorldHashOf);
        _playedSeconds = 0;
        for (int i = 0; i < _startTick; i++) _playedSeconds += _replay.FrameSeconds[i];
        try { FastForwardAudio.Quietly(() => run.RunTo(_startTick)); }
        catch
        {
            run.Dispose();
            throw;
        }
        return run;
    }

    public void Dispose() => _run.Dispose();
}
