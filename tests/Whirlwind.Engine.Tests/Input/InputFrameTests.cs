/*
 * Checks the input state handed to a scene for one tick. KeySet and TouchList are tested as small
 * containers, then InputFrame as a value that can be copied whole by assignment, with held state
 * that outlives ClearEvents and momentary state that does not. The last test passes a frame to
 * Scene.Tick and reads it back through the static Input members.
 */
using System.Runtime.CompilerServices;

namespace Whirlwind.Engine.Tests.InputState;

public class InputFrameTests
{
    /// <summary>
    /// Takes the keys from the enum itself, so a key added later is tested without any change here.
    /// </summary>
    public static TheoryData<Key> EveryKey()
    {
        var data = new TheoryData<Key>();
        foreach (var k in Enum.GetValues<Key>()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryKey))]
    public void Each_key_is_held_on_its_own(Key key)
    {
        var set = new KeySet();
        Assert.True(set.Add(key));
        Assert.False(set.Add(key));
        // Compares against the whole enum, so two keys sharing one place in the set would show up
        // as a second key held.
        foreach (var other in Enum.GetValues<Key>()) Assert.Equal(other == key, set.Contains(other));
        Assert.True(set.Remove(key));
        Assert.False(set.Remove(key));
        Assert.True(set.IsEmpty);
    }

    [Fact]
    public void A_frame_is_a_plain_value_a_recorder_copies()
    {
        // With no references inside, plain assignment copies the entire frame; a field of a class
        // or array type would make a copy share state with the frame still being changed.
        Assert.False(RuntimeHelpers.IsReferenceOrContainsReferences<InputFrame>());
        var frame = new InputFrame();
        frame.PressKey(Key.W);
        frame.PointerDown(new Vector2(3, 4));
        frame.Touches.Add(new Touch(1, new Vector2(5, 6), TouchPhase.Began));
        frame.Gamepad.Held = GamepadButton.South;

        // Taken before the release and the clearing below, so the copy must still show the key and
        // the touch.
        var copy = frame;
        frame.ReleaseKey(Key.W);
        frame.Touches.Clear();

        Assert.True(copy.KeysHeld.Contains(Key.W));
        // One PressKey sets both the held state and this frame's down event.
        Assert.True(copy.KeysDown.Contains(Key.W));
        Assert.Equal(1, copy.Touches.Count);
        Assert.Equal(new Touch(1, new Vector2(5, 6), TouchPhase.Began), copy.Touches[0]);
        Assert.Equal(GamepadButton.South, copy.Gamepad.Held);
        Assert.False(frame.KeysHeld.Contains(Key.W));
    }

    [Fact]
    public void A_new_frame_has_a_focused_default_window_and_clearing_keeps_what_is_held()
    {
        var frame = new InputFrame();
        Assert.Equal(new Vector2(1280, 720), frame.ScreenSize);
        Assert.True(frame.WindowFocused);

        frame.PressKey(Key.A);
        frame.PointerDown(Vector2.One);
        frame.Gamepad.Pressed = GamepadButton.Start;
        frame.Gamepad.Held = GamepadButton.Start;
        frame.ClearEvents();

        Assert.True(frame.KeysHeld.Contains(Key.A));
        // The down event is gone while the key stays held; the pointer and the gamepad button
        // below follow the same split.
        Assert.True(frame.KeysDown.IsEmpty);
        Assert.True(frame.PointerHeld);
        Assert.False(frame.PointerPressed);
        Assert.Equal(GamepadButton.None, frame.Gamepad.Pressed);
        Assert.Equal(GamepadButton.Start, frame.Gamepad.Held);
    }

    [Fact]
    public void Touches_beyond_the_capacity_are_dropped()
    {
        var touches = new TouchList();
        for (int i = 0; i < TouchList.Capacity; i++) Assert.True(touches.Add(new Touch(i, Vector2.Zero, TouchPhase.Began)));
        Assert.False(touches.Add(new Touch(99, Vector2.Zero, TouchPhase.Began)));
        Assert.Equal(TouchList.Capacity, touches.Count);
        // Finger ids were set equal to their index, so this shows that the refused touch 99 did
        // not replace the last one stored.
        Assert.Equal(TouchList.Capacity - 1, touches[TouchList.Capacity - 1].FingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => touches[TouchList.Capacity]);
    }

    [Fact]
    public void The_gamepad_and_focus_of_the_frame_reach_the_input_statics()
    {
        using var scene = new Scene();
        // Unfocused on purpose: a new frame is focused by default, so only a value carried over
        // from this frame can read false.
        var frame = new InputFrame { WindowFocused = false };
        frame.Gamepad.Connected = true;
        frame.Gamepad.LeftStick = new Vector2(0.5f, -1f);
        frame.Gamepad.Pressed = GamepadButton.South;
        // The statics take their values from the frame passed to the tick, so they are read only
        // after it.
        scene.Tick(0.01f, frame);

        Assert.False(Whirlwind.Engine.Input.WindowFocused);
        Assert.True(Whirlwind.Engine.Input.Gamepad.Connected);
        Assert.Equal(new Vector2(0.5f, -1f), Whirlwind.Engine.Input.Gamepad.LeftStick);
        Assert.Equal(GamepadButton.South, Whirlwind.Engine.Input.Gamepad.Pressed);
    }
}
