using System.Diagnostics;
using Whirlwind.Desktop.Audio;

namespace Whirlwind.Desktop.Tests;

/// <summary>
/// The game's sound through the real audio layer: with a device (a null sound card, so the whole path runs without
/// hardware) it plays; with none it says so in one line and runs silent. The sound card is chosen by the audio
/// layer's own configuration file in a scratch home folder.
/// </summary>
[Collection(DisplayCollection.Name)]
public class SoundDeviceTests
{
    private readonly DisplayFixture _display;

    public SoundDeviceTests(DisplayFixture display) => _display = display;

    public static TheoryData<string, bool> Devices => new()
    {
        { "pcm.!default { type null }", true },
        { "pcm.!default { type hw card 97 }", false }, // a card that is not there
    };

    [SkippableTheory]
    [MemberData(nameof(Devices))]
    public void With_a_device_sound_plays_and_without_one_the_game_says_so_once_and_runs_silent(string soundCard, bool playing)
    {
        var display = _display.Need();
        var folder = Path.Combine(Path.GetTempPath(), "whirlwind-sound-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, ".asoundrc"), soundCard + "\n");
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = folder,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Whirlwind.dll"));
            foreach (var a in new[] { "--size", "640x360", "--quit-after", "3" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["HOME"] = folder;
            psi.Environment["WHIRLWIND_DATA_DIR"] = Path.Combine(folder, "data");
            psi.Environment["WHIRLWIND_PICTURES_DIR"] = Path.Combine(folder, "pictures");
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the game ends by itself");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var said = lines.Where(l => l.Contains("Sound", StringComparison.Ordinal)).ToArray();

            Assert.Equal(0, p.ExitCode);
            Assert.Equal(playing ? "Sound on the default audio device." : "[warning] Sound is off: no audio device could be opened; the game runs silent.", Assert.Single(said));
            Assert.Contains(lines, l => l.StartsWith("First frame drawn", StringComparison.Ordinal));
            Assert.DoesNotContain("ALSA", errors.Result, StringComparison.Ordinal); // the audio layer's own complaints stay out of the terminal
            Assert.DoesNotContain(lines, l => l.Contains("[error]", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData(-1f, 1f)]   // full left
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]    // full right: raylib 5.5 gives its right channel 1 - pan (measured through a file sound card)
    [InlineData(3f, 0f)]
    public void Our_pan_becomes_raylibs(float pan, float raylib) => Assert.Equal(raylib, RaylibAudioOutput.RaylibPan(pan), 5);
}
