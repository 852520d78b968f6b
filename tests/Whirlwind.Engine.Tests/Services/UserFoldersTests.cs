using Whirlwind.Engine;

namespace Whirlwind.Engine.Tests.Services;

public sealed class UserFoldersTests : IDisposable
{
    private static readonly string[] Variables = { "WHIRLWIND_DATA_DIR", "XDG_DATA_HOME", "WHIRLWIND_PICTURES_DIR", "XDG_PICTURES_DIR", "XDG_CONFIG_HOME", "HOME" };
    private readonly Dictionary<string, string?> _saved = new();

    public UserFoldersTests()
    {
        foreach (var v in Variables) _saved[v] = Environment.GetEnvironmentVariable(v);
        foreach (var v in Variables) Environment.SetEnvironmentVariable(v, null);
        Environment.SetEnvironmentVariable("HOME", "/home/player");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/nonexistent-config");
    }

    public void Dispose()
    {
        foreach (var (v, value) in _saved) Environment.SetEnvironmentVariable(v, value);
    }

    [Theory]
    [InlineData(null, null, "/home/player/.local/share/whirlwind")]
    [InlineData(null, "/xdg/data", "/xdg/data/whirlwind")]
    [InlineData(null, "relative/data", "/home/player/.local/share/whirlwind")] // relative XDG values are ignored
    [InlineData("/tests/data", "/xdg/data", "/tests/data")]
    public void The_data_folder_follows_the_override_then_XDG_then_the_home_folder(string? overrideDir, string? xdg, string expected)
    {
        Environment.SetEnvironmentVariable("WHIRLWIND_DATA_DIR", overrideDir);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        Assert.Equal(expected, UserFolders.Data);
        Assert.Equal(Path.Combine(expected, "logs"), UserFolders.Logs);
    }

    [Theory]
    [InlineData(null, null, "/home/player/Pictures/Whirlwind")]
    [InlineData(null, "/media/pics", "/media/pics/Whirlwind")]
    [InlineData("/tests/pictures", "/media/pics", "/tests/pictures")]
    public void The_pictures_folder_follows_the_override_then_XDG_then_the_home_folder(string? overrideDir, string? xdg, string expected)
    {
        Environment.SetEnvironmentVariable("WHIRLWIND_PICTURES_DIR", overrideDir);
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", xdg);

        Assert.Equal(expected, UserFolders.Pictures);
    }

    [Fact]
    public void The_pictures_folder_is_read_from_the_desktop_user_dirs_file()
    {
        var config = Path.Combine(Path.GetTempPath(), "ww-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(config);
        try
        {
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);

            Assert.Equal("/home/player/Bilder/Whirlwind", UserFolders.Pictures);
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }
}
