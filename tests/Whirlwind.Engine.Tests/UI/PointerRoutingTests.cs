/*
 * Checks which UI element receives a pointer event and which button handlers run as a result.
 * Setup supplies a scene, a canvas, a ClickCounter and a simulated pointer, and AddButton puts
 * buttons in the middle of a parent, where they overlap. A handler writes to the counter's Log, so
 * the tests can compare both the number and the order of the calls. The last test goes through
 * HeadlessHost instead of the simulated pointer.
 */
namespace Whirlwind.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// At this size the canvas scale is 1, so the pixel offsets used below equal canvas units.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>
    /// Elements are stacked in the order they are created, so a button added later to the same
    /// parent covers the earlier ones.
    /// </summary>
    private static Button AddButton(SceneObject parent, string name, ClickCounter counter, string handler, Vector2 size)
    {
        var rect = UiFixture.Centred(parent, name, Vector2.Zero, size);
        // The Image gives the pointer something to hit; the label test below shows that an element
        // with only Text is passed over.
        rect.SceneObject.AddComponent<Image>();
        var b = rect.SceneObject.AddComponent<Button>();
        // The handler is given by name and looked up on the counter, so a wrong name shows up only
        // as a logged error at the click.
        b.onClick.Add(new ButtonCall(counter, handler));
        return b;
    }

    /// <summary>
    /// The scene is handed over to the caller, and each test disposes it through its own "using var
    /// _ = scene".
    /// </summary>
    private static (Scene Scene, Canvas Canvas, ClickCounter Counter, UiFixture.Pointer Pointer) Setup()
    {
        var scene = new Scene();
        var canvas = UiFixture.Canvas(scene);
        var counter = scene.CreateObject("Screen").AddComponent<ClickCounter>();
        return (scene, canvas, counter, new UiFixture.Pointer(scene, Screen));
    }

    [Fact]
    public void A_click_calls_the_public_handler_named_for_the_button()
    {
        var (scene, canvas, counter, pointer) = Setup();
        using var _ = scene;
        var button = AddButton(canvas.SceneObject, "Start", counter, nameof(ClickCounter.OnClickA), new(200, 80));
        var heard = 0;
        button.AddListener(() => heard++);

        // Pressing only marks the button as pressed. The click comes with the release, and then
        // the named handler and the added listener each run once.
        pointer.Down(Middle);
        Assert.True(button.IsPressed);
        Assert.Equal(0, counter.Clicks);
        pointer.Up(Middle);

        Assert.Equal(new[] { "A" }, counter.Log);
        Assert.Equal(1, heard);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Overlapping_elements_give_the_event_to_the_topmost_one()
    {
        var (scene, canvas, counter, pointer) = Setup();
        using var _ = scene;
        var lower = AddButton(canvas.SceneObject, "Lower", counter, nameof(ClickCounter.OnClickA), new(300, 300));
        AddButton(canvas.SceneObject, "Upper", counter, nameof(ClickCounter.OnClickB), new(100, 100));
        pointer.Click(Middle);                 // both lie here: the later sibling is on top
        // 120 units to the side is inside the lower button, which reaches 150 from the centre, but
        // outside the upper one, which reaches only 50.
        pointer.Click(Middle + new Vector2(120, 0)); // only the lower one here
        Assert.Equal(new[] { "B", "A" }, counter.Log);

        // A child lies on top of its parent.
        counter.Log.Clear();
        AddButton(lower.SceneObject, "Child", counter, nameof(ClickCounter.OnClickB), new(50, 50));
        // Upper is a later sibling of Lower and so also covers Lower's child. It has to be hidden
        // before the child can be the topmost element.
        var upper = canvas.Transform.Find("Upper")!.SceneObject;
        upper.SetActive(false);
        pointer.Click(Middle);
        Assert.Equal(new[] { "B" }, counter.Log);
    }

    [Fact]
    public void A_label_lets_the_pointer_through_a_blocking_image_does_not_and_hidden_elements_are_skipped()
    {
        var (scene, canvas, counter, pointer) = Setup();
        using var _ = scene;
        AddButton(canvas.SceneObject, "Button", counter, nameof(ClickCounter.OnClickA), new(300, 100));
        // The label covers the whole button and lies above it, so the click arrives only if text
        // is passed over.
        var label = UiFixture.Centred(canvas.SceneObject, "Label", Vector2.Zero, new(300, 100));
        label.SceneObject.AddComponent<Text>().text = "Start";
        pointer.Click(Middle);
        Assert.Equal(1, counter.Clicks);

        // The cover has no handler and is a sibling of the button, not its child, so the click
        // stops there. Only when the cover is inactive does the button get clicks again.
        var cover = UiFixture.Centred(canvas.SceneObject, "Cover", Vector2.Zero, new(300, 100));
        cover.SceneObject.AddComponent<Image>();
        pointer.Click(Middle);
        Assert.Equal(1, counter.Clicks);

        cover.SceneObject.SetActive(false);
        pointer.Click(Middle);
        Assert.Equal(2, counter.Clicks);
    }

    [Fact]
    public void Press_on_one_element_and_release_on_another_clicks_neither()
    {
        var (scene, canvas, counter, pointer) = Setup();
        using var _ = scene;
        var left = AddButton(canvas.SceneObject, "Left", counter, nameof(ClickCounter.OnClickA), new(100, 100));
        // Puts the buttons at x 440 and 840, each 100 wide, so they do not overlap and the pointer
        // clearly leaves one for the other.
        left.GetComponent<UIRect>()!.anchoredPosition = new(-200, 0);
        var right = AddButton(canvas.SceneObject, "Right", counter, nameof(ClickCounter.OnClickB), new(100, 100));
        right.GetComponent<UIRect>()!.anchoredPosition = new(200, 0);

        pointer.Down(Middle + new Vector2(-200, 0));
        pointer.Move(Middle + new Vector2(200, 0));
        pointer.Up(Middle + new Vector2(200, 0));

        Assert.Equal(0, counter.Clicks);
        // The release over the other button must still end the press on the left one, or it would
        // stay pressed.
        Assert.False(left.IsPressed);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_non_interactable_buttons_only_block()
    {
        var (scene, canvas, counter, pointer) = Setup();
        using var _ = scene;
        var button = AddButton(canvas.SceneObject, "Button", counter, nameof(ClickCounter.OnClickA), new(300, 100));
        var icon = UiFixture.Centred(button.SceneObject, "Icon", Vector2.Zero, new(40, 40));
        icon.SceneObject.AddComponent<Image>();
        pointer.Click(Middle); // lands on the icon, handled by the button above it
        Assert.Equal(1, counter.Clicks);

        // The greyed button is on top and takes the event without acting on it. The count stays at
        // 1, so neither its own handler nor the button beneath it has run.
        AddButton(canvas.SceneObject, "Greyed", counter, nameof(ClickCounter.OnClickB), new(300, 100)).interactable = false;
        pointer.Click(Middle);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_handlers_still_run()
    {
        var (scene, canvas, counter, pointer) = Setup();
        using var _ = scene;
        // DebugLog is shared by the whole process, so the sink is removed in the finally block
        // even when an assertion fails.
        var log = DebugLog.AddSink(new MemoryLogSink());
        try
        {
            // Three calls in order: one that fails, one whose name does not exist, and one that
            // works. The "B" in the log proves that neither problem stopped the list, and each one
            // must leave its own error.
            var button = AddButton(canvas.SceneObject, "Button", counter, nameof(ClickCounter.Fails), new(300, 100));
            button.onClick.Add(new ButtonCall(counter, "NoSuchHandler"));
            button.onClick.Add(new ButtonCall(counter, nameof(ClickCounter.OnClickB)));
            pointer.Click(Middle);

            Assert.Equal(new[] { "B" }, counter.Log);
            var errors = log.At(LogLevel.Error);
            Assert.Contains(errors, e => e.Contains("boom"));
            Assert.Contains(errors, e => e.Contains("NoSuchHandler"));
        }
        finally { DebugLog.RemoveSink(log); }
    }

    [Fact]
    public void The_headless_host_runs_the_pointer_pass_before_the_tick()
    {
        using var scene = new Scene();
        var canvas = UiFixture.Canvas(scene);
        var counter = scene.CreateObject("Screen").AddComponent<ClickCounter>();
        AddButton(canvas.SceneObject, "Start", counter, nameof(ClickCounter.OnClickA), new(200, 80));
        var host = new HeadlessHost(scene, script: (ref f, frame, _) =>
        {
            f.PointerPosition = Middle;
            // The pointer goes down in frame 2 and is up again in frame 3. Five steps cover both,
            // so the host must see one press and one release over the button, which makes exactly
            // one click.
            f.PointerHeld = frame == 2; // held for one frame only
        });
        host.Step(5);
        Assert.Equal(1, counter.Clicks);
    }
}
