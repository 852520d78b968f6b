/*
 * Checks how DesktopOptions.Parse reads the switch by passing it argument arrays and looking at
 * Error, WatchFolder and TargetFps. No watching is started.
 */
namespace Whirlwind.Desktop.Tests;

/// <summary>The <c>--watch</c> switch: an optional folder, which must exist, and the switches around it still read.</summary>
public sealed class WatchOptionTests
{
    [Fact]
    public void Watch_takes_the_folder_that_follows_it()
    {
        // The folder has to be real, since Parse refuses one that does not exist.
        var folder = Directory.CreateTempSubdirectory("ww-watch-").FullName;
        try
        {
            // The --fps pair after the folder shows that --watch takes one value and leaves the
            // rest to be read.
            var o = DesktopOptions.Parse(new[] { "--watch", folder, "--fps", "30" });

            Assert.Null(o.Error);
            Assert.Equal(Path.GetFullPath(folder), o.WatchFolder);
            Assert.Equal(30, o.TargetFps);
        }
        finally { Directory.Delete(folder); }
    }

    [Theory]
    [InlineData("--watch")]
    [InlineData("--watch --fps 30")]
    public void Without_a_folder_watch_uses_the_default_content_folder(string commandLine)
    {
        // The second case splits into --watch, --fps and 30: the next switch must not be taken for
        // the folder.
        var o = DesktopOptions.Parse(commandLine.Split(' '));

        Assert.Null(o.Error);
        Assert.Equal(LiveContent.DefaultFolder(), o.WatchFolder);
        Assert.True(Directory.Exists(o.WatchFolder));
    }

    [Fact]
    public void A_watched_folder_that_does_not_exist_is_refused_and_named()
    {
        // The fresh GUID gives a name that nothing has created.
        var missing = Path.Combine(Path.GetTempPath(), "ww-no-such-folder-" + Guid.NewGuid().ToString("N"));

        var o = DesktopOptions.Parse(new[] { "--watch", missing });

        Assert.Equal($"--watch: there is no folder {missing}", o.Error);
    }

    [Fact]
    public void Without_watch_nothing_is_watched()
    {
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>()).WatchFolder);
    }
}
