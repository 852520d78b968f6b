// Not "…Tests.Input": a namespace of that name would hide the engine's Input class.
namespace Whirlwind.Engine.Tests.InputState;

/// <summary>
/// Each test drives a HeadlessHost whose script writes the raw state for a frame, then reads the
/// static Input after that Step. The reads must come before the next Step, since the down and up
/// edges last one frame.
/// </summary>
public class InputTests
{
    [Fact]
    public void A_key_goes_down_once_while_held_and_up_once_when_let_go()
    {
        using var scene = new Scene();
        var seen = new List<string>();
        var host = new HeadlessHost(scene, script: (ref f, frame, _) =>
        {
            // Frames count from 0, so the key is held in the second to fourth steps and let go
            // from the fifth on.
            if (frame is 1 or 2 or 3) f.PressKey(Key.S); else f.ReleaseKey(Key.S);
        });
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            // One string per frame in the order down, held, up: "DH" is the frame of the press and
            // "U" the frame after the last held one.
            seen.Add($"{(Whirlwind.Engine.Input.GetKeyDown(Key.S) ? "D" : "")}{(Whirlwind.Engine.Input.GetKey(Key.S) ? "H" : "")}{(Whirlwind.Engine.Input.GetKeyUp(Key.S) ? "U" : "")}");
        }
        Assert.Equal(new[] { "", "DH", "H", "H", "U", "" }, seen);
    }

    [Fact]
    public void The_pointer_release_lasts_one_frame_and_touches_are_reported_as_given()
    {
        using var scene = new Scene();
        var ups = new List<bool>();
        var host = new HeadlessHost(scene, script: (ref f, frame, _) =>
        {
            f.PointerHeld = frame is 1 or 2;
            f.PointerPosition = new Vector2(10 * frame, 5);
            // Clearing first leaves frame 2 as the only one that supplies a touch.
            f.Touches.Clear();
            if (frame == 2) f.Touches.Add(new Touch(7, new Vector2(3, 4), TouchPhase.Began));
        });
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            ups.Add(Whirlwind.Engine.Input.GetPointerUp(0));
            if (i == 2)
            {
                Assert.Equal(1, Whirlwind.Engine.Input.TouchCount);
                Assert.Equal(new Touch(7, new Vector2(3, 4), TouchPhase.Began), Whirlwind.Engine.Input.GetTouch(0));
            }
        }
        // Held in frames 1 and 2, the pointer reads as released in frame 3 alone.
        Assert.Equal(new[] { false, false, false, true, false }, ups);
        Assert.False(Whirlwind.Engine.Input.GetPointerUp(1));
        Assert.Equal(new Vector2(40, 5), Whirlwind.Engine.Input.PointerPosition);
    }
}
