/*
 * Checks how a scene takes an input frame, turns it into pointer events and shows it to
 * components. ButtonScene gives a clickable screen, and InputReader notes in Update what the
 * static Input class reports, so the notes show the order of events within a tick. Frames are
 * passed to Tick by hand or made by a HeadlessHost script. The replay test feeds one scene's
 * recorded frames to a second scene and expects the same notes and clicks.
 */
using Whirlwind.Engine.Tests.UI;

namespace Whirlwind.Engine.Tests.Core;

public class FrameInputTests
{
    /// <summary>
    /// Has to fall on the button that ButtonScene centres on its canvas, or no click is counted.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>A screen with one button in the middle and a component that writes what it reads from input each frame.</summary>
    private static (Scene Scene, ClickCounter Counter, InputReader Reader) ButtonScene()
    {
        // The scene is handed over open; the caller must dispose it.
        var scene = new Scene();
        var canvas = UiFixture.Canvas(scene);
        var counter = scene.CreateObject("Screen").AddComponent<ClickCounter>();
        var rect = UiFixture.Centred(canvas.SceneObject, "Button", Vector2.Zero, new(200, 80));
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<Button>().onClick.Add(new ButtonCall(counter, nameof(ClickCounter.OnClickA)));
        var reader = scene.CreateObject("Reader").AddComponent<InputReader>();
        return (scene, counter, reader);
    }

    [Fact]
    public void The_tick_takes_the_frame_and_runs_its_pointer_events_before_the_frame_ticks()
    {
        var (scene, counter, reader) = ButtonScene();
        using var _ = scene;
        var frame = new InputFrame();
        frame.PointerDown(Middle);
        scene.Tick(1f / 60f, frame);
        // The frame object is used again, so the press has to be cleared or it would be reported a
        // second time along with the release.
        frame.ClearEvents();
        frame.PointerUp(Middle);
        frame.PressKey(Key.Space);
        scene.Tick(1f / 60f, frame);

        // A click needs the press and the release, so it is counted only in the second tick.
        Assert.Equal(1, counter.Clicks);
        // The update of the release frame saw the click already made and that frame's key.
        Assert.Equal(new[] { "pressed clicks=0", "released space-down clicks=1" }, reader.Seen);
    }

    [Fact]
    public void A_tick_without_input_keeps_what_is_held_and_drops_the_events()
    {
        using var scene = new Scene();
        var reader = scene.CreateObject("Reader").AddComponent<InputReader>();
        var frame = new InputFrame();
        frame.PressKey(Key.Space);
        frame.PointerDown(Middle);
        scene.Tick(1f / 60f, frame);
        scene.Tick(1f / 60f);

        // Without a new frame, the press and key-down events are gone, but the pointer and key
        // still read as held.
        Assert.Equal(new[] { "pressed space-down", "held space-held" }, reader.Seen);
        Assert.True(scene.CurrentInput.PointerHeld);
        Assert.Equal(Middle, scene.CurrentInput.PointerPosition);
    }

    [Fact]
    public void Each_scene_reads_its_own_input()
    {
        using var a = new Scene("a");
        using var b = new Scene("b");
        var readerA = a.CreateObject("Reader").AddComponent<InputReader>();
        var readerB = b.CreateObject("Reader").AddComponent<InputReader>();
        var space = new InputFrame();
        space.PressKey(Key.Space);
        a.Tick(1f / 60f, space);
        // A scene given an empty frame must not see the key that was pressed in the other one.
        b.Tick(1f / 60f, new InputFrame());

        Assert.Equal(new[] { "space-down" }, readerA.Seen);
        Assert.Equal(new[] { "" }, readerB.Seen);
        Assert.False(Input.GetKey(Key.Space)); // b ticked last: the statics read b's frame
    }

    [Fact]
    public void Recorded_frames_replayed_into_a_fresh_scene_give_the_same_game()
    {
        // The frames a host handed over are all a replay keeps.
        var recorded = new List<InputFrame>();
        var (first, firstCounter, firstReader) = ButtonScene();
        using (first)
        {
            var host = new HeadlessHost(first, script: (ref f, index, _) =>
            {
                // The pointer drifts by one unit a frame, at most 8 from the middle, and so stays
                // on a button 200 wide.
                f.PointerPosition = Middle + new Vector2(index, 0);
                // Only the held state is set, and the press and release follow from its changes.
                // It goes down at 2 and up at 4, then down at 6 and up at 7, which makes two
                // clicks.
                f.PointerHeld = index is 2 or 3 or 6;
                if (index == 4) f.PressKey(Key.Space);
                if (index == 5) f.ReleaseKey(Key.Space);
            });
            // Nine steps run indexes 0 to 8, so the last release at 7 is included.
            for (int i = 0; i < 9; i++)
            {
                host.Step();
                recorded.Add(first.CurrentInput);
            }
        }

        var (second, secondCounter, secondReader) = ButtonScene();
        using (second)
            foreach (var frame in recorded) second.Tick(1f / 60f, frame);

        // The fixed number comes first, as two scenes without any clicks would also be equal.
        Assert.Equal(2, firstCounter.Clicks);
        Assert.Equal(firstCounter.Clicks, secondCounter.Clicks);
        Assert.Equal(firstReader.Seen, secondReader.Seen);
    }

    [Fact]
    public void A_headless_step_ticks_the_scene_once_on_the_scripted_frame()
    {
        using var scene = new Scene();
        var reader = scene.CreateObject("Reader").AddComponent<InputReader>();
        // The index starts at 0, so the key goes down in the second step. The script does nothing
        // in the third, where the key must still read as held.
        var host = new HeadlessHost(scene, script: (ref f, index, _) => { if (index == 1) f.PressKey(Key.Space); });
        host.Step(3);
        Assert.Equal(3, scene.FrameCount);
        Assert.Equal(new[] { "", "space-down", "space-held" }, reader.Seen);
    }
}

/// <summary>Writes, each frame, the pointer and space-bar events it reads through <see cref="Input"/> and the clicks counted so far.</summary>
internal sealed class InputReader : Component
{
    /// <summary>
    /// Gets one entry per Update, an empty string when there is nothing to report.
    /// </summary>
    public readonly List<string> Seen = new();
    private ClickCounter? _counter;

    /// <summary>
    /// Looked up in Start, when the test has finished building the scene. Without a ClickCounter it
    /// stays null and the click part is left out.
    /// </summary>
    protected internal override void Start() => _counter = Scene.Active!.FindFirst<ClickCounter>();

    protected internal override void Update()
    {
        var parts = new List<string>();
        // Press and release are tested before held, so a frame that presses the pointer notes
        // "pressed" and only later frames note "held".
        if (Input.GetPointerDown(0)) parts.Add("pressed");
        else if (Input.GetPointerUp(0)) parts.Add("released");
        else if (Input.GetPointer(0)) parts.Add("held");
        // A separate chain from the pointer's, so one frame can report both, as in "released
        // space-down clicks=1".
        if (Input.GetKeyDown(Key.Space)) parts.Add("space-down");
        else if (Input.GetKey(Key.Space)) parts.Add("space-held");
        if (_counter is not null) parts.Add($"clicks={_counter.Clicks}");
        Seen.Add(string.Join(' ', parts));
    }
}
