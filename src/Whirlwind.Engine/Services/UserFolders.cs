namespace Whirlwind.Engine;

/// <summary>
/// Where the game keeps the player's files, after each platform's conventions. WHIRLWIND_DATA_DIR, WHIRLWIND_LOGS_DIR and
/// WHIRLWIND_PICTURES_DIR override them on every platform; with only WHIRLWIND_DATA_DIR set the logs go below it, so a
/// run pointed at a scratch folder writes nothing into the real home.
/// </summary>
public static class UserFolders
{
    private const string LinuxFolder = "whirlwind";
    private const string ProductFolder = "Whirlwind";

    /// <summary>Stored settings and analytics (Linux: $XDG_DATA_HOME/whirlwind, default ~/.local/share/whirlwind).</summary>
    public static string Data => Current.Data;

    /// <summary>Log files (Linux: $XDG_STATE_HOME/whirlwind/logs, default ~/.local/state/whirlwind/logs).</summary>
    public static string Logs => Current.Logs;

    /// <summary>Screenshots (Linux: the XDG pictures folder, default ~/Pictures, with "Whirlwind" below it).</summary>
    public static string Pictures => Current.Pictures;

    /// <summary>The folders for this machine and this process's environment.</summary>
    public static UserFolderSet Current => Choose(CurrentPlatform, LiveVariable);

    /// <summary>The platform this process runs on.</summary>
    public static UserPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? UserPlatform.Windows : OperatingSystem.IsMacOS() ? UserPlatform.MacOS : UserPlatform.Linux;

    /// <summary>The folders on <paramref name="platform"/> given its environment variables (<paramref name="variable"/> returns null for unset ones).</summary>
    public static UserFolderSet Choose(UserPlatform platform, Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        bool windows = platform == UserPlatform.Windows;
        string? Absolute(string name)
        {
            var value = variable(name);
            // XDG says relative values are invalid and are to be ignored; the same holds for our own overrides.
            return !string.IsNullOrWhiteSpace(value) && IsRooted(value, windows) ? value : null;
        }
        string Join(string root, params string[] parts)
        {
            char separator = windows ? '\\' : '/';
            var path = root.TrimEnd('/', '\\');
            foreach (var part in parts) path += separator + part;
            return path;
        }

        var homeVariable = windows ? "USERPROFILE" : "HOME";
        var home = Absolute(homeVariable)
            ?? throw new ArgumentException($"Choosing the user folders needs {homeVariable} set to an absolute path; it is \"{variable(homeVariable)}\".", nameof(variable));
        var dataOverride = Absolute("WHIRLWIND_DATA_DIR");
        var logsOverride = Absolute("WHIRLWIND_LOGS_DIR") ?? (dataOverride is null ? null : Join(dataOverride, "logs"));
        var picturesOverride = Absolute("WHIRLWIND_PICTURES_DIR");

        return platform switch
        {
            UserPlatform.Windows => new UserFolderSet(
                dataOverride ?? Join(Absolute("APPDATA") ?? Join(home, "AppData", "Roaming"), ProductFolder),
                logsOverride ?? Join(Absolute("LOCALAPPDATA") ?? Join(home, "AppData", "Local"), ProductFolder, "Logs"),
                picturesOverride ?? Join(home, "Pictures", ProductFolder)),
            UserPlatform.MacOS => new UserFolderSet(
                dataOverride ?? Join(home, "Library", "Application Support", ProductFolder),
                logsOverride ?? Join(home, "Library", "Logs", ProductFolder),
                picturesOverride ?? Join(home, "Pictures", ProductFolder)),
            _ => new UserFolderSet(
                dataOverride ?? Join(Absolute("XDG_DATA_HOME") ?? Join(home, ".local", "share"), LinuxFolder),
                logsOverride ?? Join(Absolute("XDG_STATE_HOME") ?? Join(home, ".local", "state"), LinuxFolder, "logs"),
                picturesOverride ?? Join(Absolute("XDG_PICTURES_DIR") ?? Join(home, "Pictures"), ProductFolder)),
        };
    }

    private static bool IsRooted(string path, bool windows)
    {
        if (!windows) return path.StartsWith('/');
        bool drive = path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
        return drive || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    // The process's environment, with the gaps a desktop fills in other ways: the home folder from the system, and on
    // Linux the pictures folder that desktops record in ~/.config/user-dirs.dirs.
    private static string? LiveVariable(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        if (name is "HOME" or "USERPROFILE") return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : SystemHome();
        if (!string.IsNullOrWhiteSpace(value)) return value;
        return name == "XDG_PICTURES_DIR" && CurrentPlatform == UserPlatform.Linux ? PicturesFromUserDirs() : null;
    }

    // A missing or relative home variable must not stop the game: ask the system, and as a last resort use the temp folder.
    private static string SystemHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) ? home : Path.GetTempPath();
    }

    private static string? PicturesFromUserDirs()
    {
        var home = LiveVariable("HOME")!;
        var configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var config = !string.IsNullOrWhiteSpace(configHome) && Path.IsPathRooted(configHome) ? configHome : Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                // Lines read XDG_PICTURES_DIR="$HOME/Pictures"; a value equal to the home folder means "not set".
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                return Path.IsPathRooted(value) && value.TrimEnd('/') != home.TrimEnd('/') ? value : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
