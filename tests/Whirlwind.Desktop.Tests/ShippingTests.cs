/*
 * Checks the files in the build output and, for the version, runs the program as a separate
 * process. The font and icon paths come from the program's own FontSet and WindowIcon, so the
 * tests read the same places the program names. The tests share just the output folder, which they
 * read and do not change.
 */
using System.Reflection;
using Whirlwind.Desktop.Rendering;

namespace Whirlwind.Desktop.Tests;

/// <summary>What travels with the executable: its name and version, fonts with their licence, the icon and the desktop entry.</summary>
public class ShippingTests
{
    private static string Output => AppContext.BaseDirectory;

    [Fact]
    public void The_executable_is_named_Whirlwind_and_prints_its_version_without_a_display()
    {
        var version = typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal("Whirlwind", typeof(DesktopHost).Assembly.GetName().Name);

        using var app = new DesktopProcess(display: "", "--version");

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
        // The whole output is compared, so one extra line on either stream fails the test.
        Assert.Equal(new[] { $"Whirlwind {version}" }, app.Lines);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_fonts_ship_in_the_content_folder_with_their_licence(string font)
    {
        var path = Path.Combine(FontSet.Folder, font);
        // Pins FontSet.Folder to Content/Fonts beside the executable, so the reads below cannot
        // pass on fonts found elsewhere.
        Assert.Equal(Path.Combine(Output, "Content", "Fonts", font), path);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]); // a TrueType outline font
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(FontSet.Folder, "LICENSE")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_icon_is_a_square_picture_with_a_transparent_corner_and_a_coloured_disc()
    {
        var icon = Png.Read(WindowIcon.Path);
        // Pixels lie row by row, four bytes each with alpha last: in a picture 64 wide, (6, 32)
        // has its alpha at (32 * 64 + 6) * 4 + 3 = 8219.
        int AlphaAt(int x, int y) => icon.Rgba[(y * icon.Width + x) * 4 + 3];

        Assert.Equal(icon.Width, icon.Height);
        Assert.True(icon.Width >= 64, $"the icon is only {icon.Width} px wide");
        Assert.Equal(0, AlphaAt(0, 0));
        var (r, g, b) = icon.At(icon.Width / 10, icon.Height / 2); // on the disc, left of the whirl
        // Blue must beat red by more than 60 but green by any margin: (40, 120, 200) passes, a
        // grey such as (128, 128, 128) does not.
        Assert.True(b > r + 60 && b > g, $"the disc is ({r}, {g}, {b}), not blue");
        Assert.Equal(255, AlphaAt(icon.Width / 10, icon.Height / 2));
    }

    [Fact]
    public void The_desktop_entry_starts_the_executable_and_names_the_icon()
    {
        var lines = File.ReadAllLines(Path.Combine(Output, "whirlwind.desktop"));

        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Whirlwind", lines);
        Assert.Contains("Exec=Whirlwind", lines);
        Assert.Contains("Icon=whirlwind", lines);
        Assert.Contains(lines, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Contains("Game;", StringComparison.Ordinal));
    }
}
