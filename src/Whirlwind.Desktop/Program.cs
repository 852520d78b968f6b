using System.Globalization;
using Whirlwind.Engine;

namespace Whirlwind.Desktop;

/// <summary>
/// The game's executable and composition root: parses the switches, sets up the log, registers the game's and the
/// showcase's component types with the content loader, loads the scene given by <c>--scene</c> (the game by default)
/// and runs it in the window; <c>--bench-render</c> runs the rendering benchmark instead.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        // Every text the game writes (log lines, messages, file names) reads the same under any locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var runStarted = DateTime.Now;
        var options = DesktopOptions.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"Whirlwind: {options.Error}.");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Whirlwind {GameVersion.Text}");
            return 0;
        }
        // Checking a replay needs no window, so no display either.
        if (options.Verify) return Replays.ReplayVerifyCommand.Run(options.ReplayFile!);
        // Opening a window without a display crashes inside the windowing library, so ask X first.
        if (!DisplayCheck.CanOpen(out var reason))
        {
            Console.Error.WriteLine($"Whirlwind cannot start: {reason}; the game needs a graphical display.");
            return 1;
        }

        var console = DebugLog.AddSink(new ConsoleLogSink());
        FileLogSink? file = null;
        try
        {
            var logPath = Path.Combine(UserFolders.Logs, $"whirlwind-{runStarted.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)}.log");
            file = DebugLog.AddSink(new FileLogSink(logPath));
            // One file per run: keep this run's and the newest earlier ones.
            LogFolderPruner.Prune(UserFolders.Logs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"No log file: {e.Message}");
        }

        try
        {
            if (options.BenchObjects > 0) return RenderBench.Run(options, runStarted);
            GameContent.Register();
            if (options.WatchFolder is not null) Content.Root = options.WatchFolder;
            // The host first: it sets the developer mode, which a replay then sets to its game's own.
            using (var host = new DesktopHost(options, runStarted))
            {
                Replays.PlaySession session;
                try { session = options.ReplayFile is not null ? Replays.PlaySession.Watch(options.ReplayFile) : Replays.PlaySession.Live(options.Scene, runStarted); }
                catch (ContentException e)
                {
                    Console.Error.WriteLine($"Whirlwind: {e.Message}");
                    return 1;
                }
                catch (ReplayFileException e)
                {
                    Console.Error.WriteLine($"Whirlwind: {e.Message}.");
                    return Replays.ReplayVerifyCommand.Refused;
                }
                using (session)
                {
                    if (!host.Open("Whirlwind")) return 1;
                    host.Run(session);
                }
            }
            return 0;
        }
        finally
        {
            try { StoredSettings.Save(); }
            catch (Exception e) { DebugLog.Error($"Stored settings could not be saved on exit: {e.Message}"); }
            if (file is not null) { DebugLog.RemoveSink(file); file.Dispose(); }
            DebugLog.RemoveSink(console);
        }
    }
}
