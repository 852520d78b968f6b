/*
 * Plays scripted presses of the S key into scenes holding one or more ScreenShoter components and
 * reads back the file names they asked ScreenCapture for. The number in those names carries on
 * across tools and tests, so the asserts compare numbers with one another instead of expecting
 * fixed values.
 */
using System.Text.RegularExpressions;

namespace Whirlwind.Game.Tests.tools;

public class ScreenShoterTests
{
    private static readonly Regex Name = new(@"^ScreenShot_(\d+)\.png$");

    private static List<int> Requested()
    {
        // TakeRequests hands over the pending names and removes them, so a second call returns
        // just what was requested since the first.
        var names = new List<string>();
        ScreenCapture.TakeRequests(names);
        return names.Select(n =>
        {
            var m = Name.Match(n);
            Assert.True(m.Success, $"unexpected screenshot name {n}");
            return int.Parse(m.Groups[1].Value);
        }).ToList();
    }

    private static (Scene Scene, HeadlessHost Host) Tools(int count, Func<int, bool> holdS)
    {
        var scene = new Scene();
        for (int i = 0; i < count; i++) scene.CreateObject("Tools" + i).AddComponent<ScreenShoter>();
        var host = new HeadlessHost(scene, script: (ref f, frame, _) =>
        {
            if (holdS(frame)) f.PressKey(Key.S);
            else f.ReleaseKey(Key.S);
        });
        Requested(); // forget requests of earlier tests
        return (scene, host);
    }

    [Fact]
    public void Presses_in_two_frames_give_two_consecutive_numbers_and_holding_the_key_takes_one_picture()
    {
        // Frames 1 to 3 are one held press and frame 6 is a second one, after a release, so four
        // frames with the key down give two pictures.
        var (scene, host) = Tools(1, frame => frame is 1 or 2 or 3 or 6);
        using var _ = scene;
        host.Step(10);

        var numbers = Requested();
        Assert.Equal(2, numbers.Count);
        Assert.Equal(numbers[0] + 1, numbers[1]);
    }

    [Fact]
    public void Two_tools_share_the_counter_so_one_press_gives_two_consecutive_files()
    {
        var (scene, host) = Tools(2, frame => frame == 1);
        using var _ = scene;
        host.Step(3);

        var numbers = Requested();
        Assert.Equal(2, numbers.Count);
        Assert.Equal(numbers[0] + 1, numbers[1]);

        // The counter only grows: a later press carries on from there.
        host.Script = (ref f, frame, _) => { if (frame == 4) f.PressKey(Key.S); else f.ReleaseKey(Key.S); };
        host.Step(2);
        Assert.Equal(new[] { numbers[1] + 1, numbers[1] + 2 }, Requested());
    }
}
