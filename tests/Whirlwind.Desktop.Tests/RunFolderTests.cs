/*
 * Checks that two runs started in the same second get separate folders directly under the pictures
 * folder, and that making the second leaves the first one's files alone.
 */
namespace Whirlwind.Desktop.Tests;

public class RunFolderTests
{
    [Fact]
    public void Each_run_gets_a_folder_of_its_own_even_when_two_start_in_the_same_second()
    {
        var pictures = Path.Combine(Path.GetTempPath(), "whirlwind-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var started = new DateTime(2026, 3, 1, 12, 30, 5);
            var first = ScreenshotWriter.MakeRunFolder(pictures, started);
            // A file in the first folder lets the last assertion show that the second call neither
            // emptied nor overwrote it.
            File.WriteAllText(Path.Combine(first, "ScreenShot_0.png"), "earlier run");
            var second = ScreenshotWriter.MakeRunFolder(pictures, started);

            Assert.NotEqual(first, second);
            Assert.Equal(pictures, Path.GetDirectoryName(first));
            Assert.Equal(pictures, Path.GetDirectoryName(second));
            Assert.Equal("2026-03-01_12-30-05", Path.GetFileName(first));
            Assert.Equal("earlier run", File.ReadAllText(Path.Combine(first, "ScreenShot_0.png")));
        }
        finally { Directory.Delete(pictures, recursive: true); }
    }
}
