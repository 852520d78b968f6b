namespace Whirlwind.Engine;

/// <summary>Where the game keeps the player's files, after the XDG conventions; environment variables override them.</summary>
public static class UserFolders
{
    private const string GameFolder = "whirlwind";

    /// <summary>Stored settings, analytics and logs: $WHIRLWIND_DATA_DIR, else $XDG_DATA_HOME/whirlwind, else ~/.local/share/whirlwind.</summary>
    public static string Data
    {
        get
        {
            if (Absolute("WHIRLWIND_DATA_DIR") is { } overridden) return overridden;
            var dataHome = Absolute("XDG_DATA_HOME") ?? Path.Combine(Home, ".local", "share");
            return Path.Combine(dataHome, GameFolder);
        }
    }

    /// <summary>Screenshots: $WHIRLWIND_PICTURES_DIR, else the XDG pictures folder (or ~/Pictures) with "Whirlwind" below it.</summary>
    public static string Pictures
    {
        get
        {
            if (Absolute("WHIRLWIND_PICTURES_DIR") is { } overridden) return overridden;
            var pictures = Absolute("XDG_PICTURES_DIR") ?? PicturesFromUserDirs() ?? Path.Combine(Home, "Pictures");
            return Path.Combine(pictures, "Whirlwind");
        }
    }

    /// <summary>Log files: the "logs" folder below <see cref="Data"/>.</summary>
    public static string Logs => Path.Combine(Data, "logs");

    private static string Home
    {
        get
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return home;
            return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
    }

    // XDG says relative values are invalid and are to be ignored.
    private static string? Absolute(string variable)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;
    }

    // Desktops record the pictures folder in ~/.config/user-dirs.dirs as XDG_PICTURES_DIR="$HOME/Pictures".
    private static string? PicturesFromUserDirs()
    {
        var config = Absolute("XDG_CONFIG_HOME") ?? Path.Combine(Home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = Home + value["$HOME".Length..];
                return Path.IsPathRooted(value) && value.TrimEnd('/') != Home.TrimEnd('/') ? value : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
