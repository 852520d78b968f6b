using System.Globalization;
using Audio;
using Whirlwind.Engine;

namespace Components.UI.View.Options;

/// <summary>
/// The options screen, opened from the start screen and the pause menu: master, effects and music volume, window mode
/// and size, vsync, frame cap and anti-aliasing. Every change is stored and applied at once, except anti-aliasing,
/// which a window takes only when it opens: the note says so. Back returns to whatever opened the screen.
/// </summary>
public class OptionsScreen : Component
{
    /// <summary>Volumes change by this much a step.</summary>
    public int volumeStep = 10;
    /// <summary>Tells the player what applies only at the next start.</summary>
    public Text? note;

    private OptionRow[] _rows = Array.Empty<OptionRow>();
    private Action<OptionRow, int>? _onStepped;
    private AudioSettings _audio = new();
    private GameAudio? _gameAudio;
    private WindowSettings _video = VideoOptions.Defaults;
    private bool _startedWithAntiAliasing;
    private bool _antiAliasingKnown;
    private Action? _onClosed;

    /// <summary>The window options as the screen last showed or stored them.</summary>
    public WindowSettings Video => _video;

    /// <summary>The sound options as the screen last showed or stored them.</summary>
    public AudioSettings Audio => _audio;

    /// <summary>Creation hook: finds its rows and listens to them.</summary>
    protected override void Awake()
    {
        _onStepped = OnStepped;
        _rows = SceneObject.GetComponentsInChildren<OptionRow>(includeInactive: true).ToArray();
        foreach (var row in _rows) row.Stepped += _onStepped;
    }

    /// <summary>Options button: shows the screen with the stored options.</summary>
    public void Open() => Open(null);

    /// <summary>Shows the screen with the stored options; <paramref name="onClosed"/> runs when Back closes it.</summary>
    public void Open(Action? onClosed)
    {
        _onClosed = onClosed;
        _gameAudio = SceneObject.Scene?.FindFirst<GameAudio>();
        _audio = _gameAudio.IsPresent() ? _gameAudio!.Settings : AudioSettings.Load();
        _video = VideoOptions.Load();
        if (!_antiAliasingKnown)
        {
            // The window took the anti-aliasing stored when the game started.
            _startedWithAntiAliasing = _video.AntiAliasing;
            _antiAliasingKnown = true;
        }
        SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>Back button: hides the screen and returns to what opened it.</summary>
    public void OnClickBack()
    {
        SceneObject.SetActive(false);
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    /// <summary>True while the screen shows.</summary>
    public bool IsOpen => SceneObject.ActiveInHierarchy;

    private void OnStepped(OptionRow row, int direction)
    {
        switch (row.option)
        {
            case OptionKind.MasterVolume: _audio.MasterVolume += direction * volumeStep; SaveAudio(); break;
            case OptionKind.EffectsVolume: _audio.EffectsVolume += direction * volumeStep; SaveAudio(); break;
            case OptionKind.MusicVolume: _audio.MusicVolume += direction * volumeStep; SaveAudio(); break;
            case OptionKind.WindowMode: SaveVideo(_video with { Fullscreen = !_video.Fullscreen }); break;
            case OptionKind.WindowSize: SaveVideo(NextSize(direction)); break;
            case OptionKind.VSync: SaveVideo(_video with { VSync = !_video.VSync }); break;
            case OptionKind.FrameCap: SaveVideo(_video with { FrameCap = Next(VideoOptions.FrameCaps, _video.FrameCap, direction) }); break;
            case OptionKind.AntiAliasing: SaveVideo(_video with { AntiAliasing = !_video.AntiAliasing }); break;
        }
        Refresh();
    }

    private void SaveAudio()
    {
        if (_gameAudio.IsPresent()) _gameAudio!.ApplySettings();
        else _audio.Save();
    }

    private void SaveVideo(WindowSettings settings)
    {
        _video = settings;
        VideoOptions.Save(settings);
        WindowRequests.Request(settings);
    }

    private WindowSettings NextSize(int direction)
    {
        var sizes = VideoOptions.Sizes;
        int at = -1;
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i].Width == _video.Width && sizes[i].Height == _video.Height) at = i;
        // A size of the player's own (a dragged window) steps from the largest listed size not above it.
        if (at < 0)
        {
            long area = (long)_video.Width * _video.Height, best = -1;
            at = 0;
            for (int i = 0; i < sizes.Length; i++)
            {
                long a = (long)sizes[i].Width * sizes[i].Height;
                if (a <= area && a > best) { best = a; at = i; }
            }
            if (direction < 0) direction = 0;
        }
        int next = Math.Clamp(at + direction, 0, sizes.Length - 1);
        return _video with { Width = sizes[next].Width, Height = sizes[next].Height };
    }

    private static int Next(int[] values, int current, int direction)
    {
        int at = Array.IndexOf(values, current);
        if (at < 0) return values[0];
        return values[(at + direction + values.Length) % values.Length];
    }

    private void Refresh()
    {
        foreach (var row in _rows) row.Show(ValueText(row.option));
        if (note.IsPresent())
            note!.text = _video.AntiAliasing != _startedWithAntiAliasing
                ? "Anti-aliasing changes apply the next time the game starts."
                : "";
    }

    /// <summary>The text a row shows for <paramref name="option"/> now.</summary>
    public string ValueText(OptionKind option) => option switch
    {
        OptionKind.MasterVolume => Percent(_audio.MasterVolume),
        OptionKind.EffectsVolume => Percent(_audio.EffectsVolume),
        OptionKind.MusicVolume => Percent(_audio.MusicVolume),
        OptionKind.WindowMode => _video.Fullscreen ? "FULL SCREEN" : "WINDOWED",
        OptionKind.WindowSize => VideoOptions.SizeText(_video.Width, _video.Height),
        OptionKind.VSync => _video.VSync ? "ON" : "OFF",
        OptionKind.FrameCap => VideoOptions.FrameCapText(_video.FrameCap),
        OptionKind.AntiAliasing => _video.AntiAliasing ? "ON" : "OFF",
        _ => "",
    };

    private static string Percent(int v) => string.Create(CultureInfo.InvariantCulture, $"{v}%");

    /// <summary>Destruction hook: lets go of the rows.</summary>
    protected override void OnDestroy()
    {
        foreach (var row in _rows) row.Stepped -= _onStepped;
    }
}
