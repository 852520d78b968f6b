using System.Collections.Concurrent;
using System.Numerics;
using Whirlwind.Desktop.Rendering;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop;

/// <summary>
/// The window's side of live content (<c>--watch</c>): a file watcher on the content folder whose events, gathered on its own
/// thread, are handed to the <see cref="ContentReloader"/> on the main thread once the folder has been quiet for a moment;
/// F5 reloads by hand. A reload's content fault is drawn as one line over the running stage until a reload works.
/// </summary>
internal sealed class LiveContent : IDisposable
{
    // Editors write a file in several steps (truncate, write, rename): wait until the events stop.
    private const long QuietMilliseconds = 250;

    private readonly ContentReloader _reloader = new();
    private readonly FileSystemWatcher _watcher;
    private readonly string _root;
    private readonly ConcurrentQueue<string> _changed = new();
    private readonly List<string> _batch = new();
    private long _lastEventAt;

    private LiveContent(string root)
    {
        _root = Path.GetFullPath(root);
        _watcher = new FileSystemWatcher(_root, "*.json")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += OnFileEvent;
        _watcher.Created += OnFileEvent;
        _watcher.Deleted += OnFileEvent;
        _watcher.Renamed += OnFileEvent;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Watches <paramref name="root"/>, which must be the content root the scene was loaded from.</summary>
    public static LiveContent Watch(string root)
    {
        var live = new LiveContent(root);
        DebugLog.Info($"Watching {live._root} for content changes; F5 reloads the stage.");
        return live;
    }

    /// <summary>
    /// The folder <c>--watch</c> uses when none is given: the game project's source content when the executable runs from a
    /// build inside the repository (edits then count without a rebuild), else the content beside the executable.
    /// </summary>
    public static string DefaultFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Whirlwind.Game", "Content");
            if (File.Exists(Path.Combine(dir.FullName, "Whirlwind.sln")) && Directory.Exists(source)) return source;
        }
        return Path.Combine(AppContext.BaseDirectory, "Content");
    }

    /// <summary>The reload's fault now shown, or null.</summary>
    public string? Error => _reloader.Error;

    /// <summary>Main thread, before the tick: reloads on F5 or once changed files have settled.</summary>
    public void Update(Scene scene)
    {
        if (Raylib.IsKeyPressed(RL.KeyboardKey.F5))
        {
            while (_changed.TryDequeue(out _)) { }
            _reloader.Reload(scene);
            return;
        }
        if (_changed.IsEmpty || Environment.TickCount64 - Interlocked.Read(ref _lastEventAt) < QuietMilliseconds) return;
        _batch.Clear();
        while (_changed.TryDequeue(out var path)) _batch.Add(path);
        _reloader.Reload(scene, _batch);
    }

    /// <summary>Draws the current fault, if any, as a band across the top of the window.</summary>
    public void DrawError(Vector2 screenSize, FontSet fonts)
    {
        var error = _reloader.Error;
        if (error is null) return;
        float size = MathF.Max(12f, MathF.Min(screenSize.X, screenSize.Y) * 0.026f);
        var extent = fonts.Measure(fonts.Regular, error, size);
        float margin = size * 0.5f;
        // A long message shrinks to the window's width rather than running off it.
        if (extent.X > screenSize.X - 2f * margin) size = MathF.Max(8f, size * (screenSize.X - 2f * margin) / extent.X);
        float height = size + 2f * margin;
        Raylib.DrawRectangle(0, 0, (int)screenSize.X, (int)height, new RL.Color(90, 10, 10, 220));
        fonts.Draw(fonts.Regular, error, new Vector2(margin, margin), size, new RL.Color(255, 235, 235, 255));
    }

    // Watcher thread: only record what changed and when; the scene is touched on the main thread alone.
    private void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        var relative = Path.GetRelativePath(_root, e.FullPath).Replace(Path.DirectorySeparatorChar, '/');
        _changed.Enqueue(relative);
        if (e is RenamedEventArgs renamed)
            _changed.Enqueue(Path.GetRelativePath(_root, renamed.OldFullPath).Replace(Path.DirectorySeparatorChar, '/'));
        Interlocked.Exchange(ref _lastEventAt, Environment.TickCount64);
    }

    public void Dispose()
    {
        _watcher.EnableRaisingEvents = false;
        _watcher.Dispose();
    }
}
