/*
 * Checks how UserFolders picks the data, logs and pictures folders. Tests of Choose pass in a
 * platform and a variable lookup, so the rules of all three platforms can be checked on one
 * machine. The others read UserFolders itself, which uses the environment of the running process.
 * For them the constructor saves and clears the relevant variables and Dispose puts them back.
 */
namespace Whirlwind.Engine.Tests.Services;

public sealed class UserFoldersTests : IDisposable
{
    /// <summary>
    /// Both the clean start and the restoring work from this list. A variable that a test sets but
    /// that is missing here would leak into later tests, and one that UserFolders reads would let
    /// the machine's own settings change the results.
    /// </summary>
    private static readonly string[] Variables =
    {
        "WHIRLWIND_DATA_DIR", "WHIRLWIND_LOGS_DIR", "WHIRLWIND_PICTURES_DIR",
        "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_PICTURES_DIR", "XDG_CONFIG_HOME", "HOME",
    };
    /// <summary>
    /// A null value records that the variable was not set; writing null back in Dispose removes it
    /// again.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = new();

    public UserFoldersTests()
    {
        // The values must be saved before the next loop clears them, or Dispose would have nothing
        // to restore.
        foreach (var v in Variables) _saved[v] = Environment.GetEnvironmentVariable(v);
        foreach (var v in Variables) Environment.SetEnvironmentVariable(v, null);
        Environment.SetEnvironmentVariable("HOME", "/home/player");
        // Points at a folder that does not exist, so the user-dirs.dirs file of whoever runs the
        // tests cannot change the pictures folder.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/nonexistent-config");
    }

    public void Dispose()
    {
        foreach (var (v, value) in _saved) Environment.SetEnvironmentVariable(v, value);
    }

    // "NAME=value;NAME=value" into a variable lookup; names not given are unset.
    private static Func<string, string?> Env(string assignments)
    {
        // Splitting at the first '=' only keeps any further '=' in the value. An entry without '='
        // fails on p[1], and a name given twice makes ToDictionary throw, so a mistyped test case
        // stops with an error.
        var map = assignments.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);
        // Returns null for a name that was not given, just as Environment.GetEnvironmentVariable
        // does for an unset one.
        return name => map.GetValueOrDefault(name);
    }

    /// <summary>
    /// Each case gives the platform, its variables, and the expected data, logs and pictures
    /// folders. An override is used exactly as given, without the program's name added:
    /// WHIRLWIND_DATA_DIR=/scratch/data gives /scratch/data, and logs go to /scratch/data/logs even
    /// though XDG_STATE_HOME is set. The Windows cases expect backslashes, so paths must be joined
    /// in the style of the platform asked for, not of the machine running the test.
    /// </summary>
    [Theory]
    // Linux: XDG folders, each falling back to its default below HOME; relative values are ignored.
    [InlineData(UserPlatform.Linux, "HOME=/home/p",
        "/home/p/.local/share/whirlwind", "/home/p/.local/state/whirlwind/logs", "/home/p/Pictures/Whirlwind")]
    [InlineData(UserPlatform.Linux, "HOME=/home/p;XDG_DATA_HOME=/xdg/data;XDG_STATE_HOME=/xdg/state;XDG_PICTURES_DIR=/media/pics",
        "/xdg/data/whirlwind", "/xdg/state/whirlwind/logs", "/media/pics/Whirlwind")]
    [InlineData(UserPlatform.Linux, "HOME=/home/p;XDG_DATA_HOME=rel/data;XDG_STATE_HOME=rel/state;XDG_PICTURES_DIR=rel/pics",
        "/home/p/.local/share/whirlwind", "/home/p/.local/state/whirlwind/logs", "/home/p/Pictures/Whirlwind")]
    // Windows: roaming data, local logs, the Pictures folder of the profile.
    [InlineData(UserPlatform.Windows, @"USERPROFILE=C:\Users\p;APPDATA=C:\Users\p\AppData\Roaming;LOCALAPPDATA=C:\Users\p\AppData\Local",
        @"C:\Users\p\AppData\Roaming\Whirlwind", @"C:\Users\p\AppData\Local\Whirlwind\Logs", @"C:\Users\p\Pictures\Whirlwind")]
    [InlineData(UserPlatform.Windows, @"USERPROFILE=D:\Home\p;HOME=/ignored;XDG_DATA_HOME=/ignored",
        @"D:\Home\p\AppData\Roaming\Whirlwind", @"D:\Home\p\AppData\Local\Whirlwind\Logs", @"D:\Home\p\Pictures\Whirlwind")]
    // macOS: ~/Library, and XDG variables mean nothing there.
    [InlineData(UserPlatform.MacOS, "HOME=/Users/p;XDG_DATA_HOME=/xdg/data",
        "/Users/p/Library/Application Support/Whirlwind", "/Users/p/Library/Logs/Whirlwind", "/Users/p/Pictures/Whirlwind")]
    // Overrides win on every platform; a data override alone takes the logs with it.
    [InlineData(UserPlatform.Linux, "HOME=/home/p;XDG_STATE_HOME=/xdg/state;WHIRLWIND_DATA_DIR=/scratch/data;WHIRLWIND_PICTURES_DIR=/scratch/pics",
        "/scratch/data", "/scratch/data/logs", "/scratch/pics")]
    [InlineData(UserPlatform.MacOS, "HOME=/Users/p;WHIRLWIND_DATA_DIR=/scratch/data;WHIRLWIND_LOGS_DIR=/scratch/logs",
        "/scratch/data", "/scratch/logs", "/Users/p/Pictures/Whirlwind")]
    [InlineData(UserPlatform.Windows, @"USERPROFILE=C:\Users\p;WHIRLWIND_DATA_DIR=E:\scratch\data;WHIRLWIND_PICTURES_DIR=E:\scratch\pics",
        @"E:\scratch\data", @"E:\scratch\data\logs", @"E:\scratch\pics")]
    [InlineData(UserPlatform.Linux, "HOME=/home/p;WHIRLWIND_LOGS_DIR=/scratch/logs",
        "/home/p/.local/share/whirlwind", "/scratch/logs", "/home/p/Pictures/Whirlwind")]
    public void Each_platform_gets_its_own_folders(UserPlatform platform, string environment, string data, string logs, string pictures)
    {
        // Compares all three folders in one step, which relies on UserFolderSet being equal by
        // value.
        Assert.Equal(new UserFolderSet(data, logs, pictures), UserFolders.Choose(platform, Env(environment)));
    }

    [Theory]
    [InlineData(UserPlatform.Linux, "HOME")]
    [InlineData(UserPlatform.MacOS, "HOME")]
    [InlineData(UserPlatform.Windows, "USERPROFILE")]
    public void Without_a_home_folder_the_choice_names_the_missing_variable(UserPlatform platform, string variable)
    {
        // XDG_DATA_HOME alone is not enough: on Linux the logs and pictures defaults still need
        // HOME, and the other two platforms ignore it. The message must name the variable that the
        // platform actually reads.
        var e = Assert.Throws<ArgumentException>(() => UserFolders.Choose(platform, Env("XDG_DATA_HOME=/xdg")));
        Assert.Contains(variable, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void This_process_uses_its_own_environment()
    {
        // The variables are set after the constructor has run, and other tests in the same process
        // expect other folders, so UserFolders has to read the environment anew instead of keeping
        // its first answer. No logs override is set, so logs follow the data folder.
        Environment.SetEnvironmentVariable("WHIRLWIND_DATA_DIR", "/tests/data");
        Environment.SetEnvironmentVariable("WHIRLWIND_PICTURES_DIR", "/tests/pictures");

        Assert.Equal(("/tests/data", "/tests/data/logs", "/tests/pictures"), (UserFolders.Data, UserFolders.Logs, UserFolders.Pictures));
    }

    /// <summary>
    /// A missing and a relative HOME are both unusable. Choose throws when the home variable is
    /// missing, so Current has to get a home folder from somewhere else before it can answer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("relative/home")]
    public void This_process_still_gets_absolute_folders_without_a_usable_HOME(string? home)
    {
        Environment.SetEnvironmentVariable("HOME", home);

        var folders = UserFolders.Current;

        // The path is also passed as the failure message, so a failing run shows which folder was
        // not absolute.
        Assert.All(new[] { folders.Data, folders.Logs, folders.Pictures }, f => Assert.True(Path.IsPathRooted(f), f));
    }

    [Fact]
    public void The_pictures_folder_is_read_from_the_desktop_user_dirs_file()
    {
        var config = Path.Combine(Path.GetTempPath(), "ww-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(config);
        try
        {
            // The comment and the desktop entry must be skipped. In the pictures entry the quotes
            // are removed and $HOME becomes /home/player from the constructor, giving
            // /home/player/Bilder, to which Whirlwind is added.
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
            // The file is looked up in the XDG_CONFIG_HOME folder. It decides the result only
            // because the constructor cleared XDG_PICTURES_DIR and the pictures override.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);

            Assert.Equal("/home/player/Bilder/Whirlwind", UserFolders.Pictures);
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }
}
