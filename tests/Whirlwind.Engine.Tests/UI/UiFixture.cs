/*
 * Gives UI tests a scene to click on without loading content. The static builders attach canvases
 * and rects to objects created directly in a scene, and Pointer then plays the user by editing one
 * retained input frame and ticking that scene once per action. Handlers bound to ClickCounter
 * leave a count and an ordered log that a test can read after those ticks.
 */
namespace Whirlwind.Engine.Tests.UI;

/// <summary>Builds user interfaces in code the way content lays them out.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(Scene scene, float match = 0.5f)
    {
        var obj = scene.CreateObject("Canvas");
        var c = obj.AddComponent<Canvas>();
        c.matchWidthOrHeight = match;
        return c;
    }

    /// <summary>
    /// The parent must already belong to a scene, since the new object is created through it.
    /// </summary>
    public static UIRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = parent.Scene!.CreateObject(name, parent.Transform);
        var r = obj.AddComponent<UIRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    public static UIRect Centred(SceneObject parent, string name, Vector2 position, Vector2 size)
        => Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    /// <summary>Drives the pointer through the UI pass frame by frame.</summary>
    public sealed class Pointer
    {
        private readonly Scene _scene;
        /// <summary>
        /// A field rather than a property, because Frame_ passes it by ref and edits it in place
        /// between ticks.
        /// </summary>
        public InputFrame Frame = new();

        public Pointer(Scene scene, Vector2 screenSize)
        {
            _scene = scene;
            Frame.ScreenSize = screenSize;
        }

        public delegate void Change(ref InputFrame frame);

        /// <summary>
        /// Clearing comes before the change, so the tick sees the events this change adds and not
        /// those left from the previous frame.
        /// </summary>
        public void Frame_(Change change)
        {
            Frame.ClearEvents();
            change(ref Frame);
            _scene.Tick(1f / 60f, Frame);
        }

        public void Down(Vector2 at) => Frame_((ref f) => f.PointerDown(at));
        public void Move(Vector2 at) => Frame_((ref f) => f.PointerPosition = at);
        public void Up(Vector2 at) => Frame_((ref f) => f.PointerUp(at));
        public void Idle() => Frame_((ref _) => { });
        /// <summary>
        /// Press and release take one tick each, so a click advances the scene by 2/60 s.
        /// </summary>
        public void Click(Vector2 at) { Down(at); Up(at); }
    }
}

/// <summary>Counts calls of its public handlers, as a screen component bound to buttons would.</summary>
public sealed class ClickCounter : Component
{
    public int Clicks;
    public List<string> Log = new();

    public void OnClickA() { Clicks++; Log.Add("A"); }
    public void OnClickB() { Clicks++; Log.Add("B"); }
    public void Fails() => throw new InvalidOperationException("boom");
}
