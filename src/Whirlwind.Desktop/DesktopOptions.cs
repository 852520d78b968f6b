using System.Globalization;

namespace Whirlwind.Desktop;

/// <summary>Command-line switches of the window host.</summary>
internal sealed class DesktopOptions
{
    /// <summary>The scene the game opens.</summary>
    public const string DefaultScene = "Scenes/Game";

    /// <summary>The small scene that shows off the renderer and widgets.</summary>
    public const string ShowcaseScene = "Scenes/Showcase";

    public string Scene = DefaultScene;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>Closes the window after this many seconds of running (0: never).</summary>
    public double QuitAfter;
    /// <summary>Runs the rendering benchmark with this many objects instead of a scene (0: no benchmark).</summary>
    public int BenchObjects;
    /// <summary>Frame-rate cap; 0 uses the monitor's rate.</summary>
    public int TargetFps;
    /// <summary>Watches this content folder and reloads the stage when its files change (null: not watching).</summary>
    public string? WatchFolder;
    public bool ShowHelp;
    /// <summary>Runs for a developer: the debug panel's toggle shows.</summary>
    public bool Debug;
    /// <summary>The window size came from <c>--size</c>: it wins over the stored size for this run and is not remembered.</summary>
    public bool SizeGiven;
    /// <summary>The frame cap came from <c>--fps</c>: it wins over the stored cap for this run.</summary>
    public bool FpsGiven;
    /// <summary>Plays this replay file instead of a new game (null: a new game).</summary>
    public string? ReplayFile;
    /// <summary>With <see cref="ReplayFile"/>: no window, as fast as it goes.</summary>
    public bool Headless;
    /// <summary>With <see cref="ReplayFile"/> and <see cref="Headless"/>: checks every stored world hash and exits with the result.</summary>
    public bool Verify;
    /// <summary>Prints the version and exits.</summary>
    public bool ShowVersion;
    public string? Error;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--scene":
                    o.Scene = Next() ?? Fail(o, "--scene needs a scene path such as Scenes/Showcase");
                    break;
                case "--size":
                    {
                        var v = Next();
                        var parts = v?.Split('x');
                        if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Width) || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Height) || o.Width < 64 || o.Height < 64)
                            Fail(o, "--size needs WIDTHxHEIGHT, for example 1280x720");
                        o.SizeGiven = true;
                        break;
                    }
                case "--quit-after":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.QuitAfter) || o.QuitAfter < 0)
                        Fail(o, "--quit-after needs a number of seconds");
                    break;
                case "--bench-render":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.BenchObjects) || o.BenchObjects <= 0) Fail(o, "--bench-render needs a number of objects");
                    break;
                case "--fps":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.TargetFps) || o.TargetFps < 0) Fail(o, "--fps needs a frame rate (0 for the monitor's)");
                    o.FpsGiven = true;
                    break;
                case "--debug":
                    o.Debug = true;
                    break;
                case "--watch":
                    // The folder is optional: without one, the source content when run from the repository.
                    o.WatchFolder = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? Path.GetFullPath(args[++i]) : LiveContent.DefaultFolder();
                    if (!Directory.Exists(o.WatchFolder)) Fail(o, $"--watch: there is no folder {o.WatchFolder}");
                    break;
                case "--replay":
                    o.ReplayFile = Next() ?? Fail(o, "--replay needs a replay file");
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--verify":
                    o.Verify = true;
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "-h":
                case "--help":
                    o.ShowHelp = true;
                    break;
                default:
                    Fail(o, $"unknown option \"{a}\"");
                    break;
            }
        }
        if ((o.Headless || o.Verify) && !(o.Headless && o.Verify && o.ReplayFile is not null))
            Fail(o, "--headless and --verify go together with --replay FILE: --replay FILE --headless --verify");
        return o;
    }

    private static string Fail(DesktopOptions o, string message)
    {
        o.Error ??= message;
        return DefaultScene;
    }

    public const string Usage = """
        Usage: Whirlwind [--scene Scenes/Name] [--size 1280x720] [--fps N] [--debug] [--quit-after SECONDS] [--bench-render N] [--watch [FOLDER]] [--replay FILE [--headless --verify]] [--version]
          --scene         the content scene to open (default Scenes/Game; Scenes/Showcase shows the renderer off)
          --size          window size in pixels for this run (the options screen sets the one kept)
          --fps           frame-rate cap for this run (0: the monitor's rate)
          --debug         developer mode: shows the debug panel with its cheats and the frame's stage timings
          --quit-after    close the window after this many seconds
          --bench-render  draw N lit objects uncapped and print frames per second
          --watch         load content from FOLDER (default: the source content when run from the repository)
                          and reload the stage when a stage, template or material file changes; F5 reloads
          --replay        watch a recorded game (Space pause, 1 2 4 speed, R restart, Esc quit); every game is
                          recorded into the replays folder of the data folder, the newest 20 kept
          --headless --verify
                          with --replay: play it without a window as fast as it goes and check every stored world
                          hash; exits 0 when all match, 1 naming the first tick that differs, 2 for a file refused
          --version       print the game's version and exit

        Controls:
          Steer           drag on the lower half of the screen, the arrow keys, or a gamepad's left stick
          Launch          let go of the drag or the stick, or press A or the right trigger
          Pause           Esc or the gamepad's Start (the game also pauses when the window loses focus)
          Menus           arrows or d-pad to choose, Enter, Space or A to confirm, Esc or B to go back
          Full screen     F11
          Mute            M
        """;
}
