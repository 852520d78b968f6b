/*
 * Drives the highlight component through a headless host and compares renderer colours with the
 * ones they started from. The constructor puts one CatchHighlight in a scene that the host steps
 * by 0.02 s, and Fighter adds characters to that scene. Each test calls Highlight, lets frames run
 * where the fade matters, and reads Material.Color and the Glowing count.
 */
namespace Whirlwind.Game.Tests.gameplay;

/// <summary>The glow on a caught character: its renderers tint at once, ease back and end exactly as they were.</summary>
public sealed class CatchHighlightTests : IDisposable
{
    private static readonly Color Red = new(0.8f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f, 0.5f);
    private readonly Scene _scene = new("glow");
    private readonly HeadlessHost _host;
    private readonly CatchHighlight _glow;

    public CatchHighlightTests()
    {
        _glow = _scene.CreateObject("Feedback").AddComponent<CatchHighlight>();
        _host = new HeadlessHost(_scene, 0.02f);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The hat hangs below the body, two levels under the character, so the glow has to look deeper
    /// than direct children. The root is added last, which brings the whole hierarchy into the
    /// scene together.
    /// </summary>
    private (Character, MeshRenderer, MeshRenderer) Fighter(string name)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Character>();
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        var r1 = body.AddComponent<MeshRenderer>();
        r1.sharedMaterial = new Material(Red);
        var hat = new SceneObject("Hat");
        hat.Transform.SetParent(body.Transform, false);
        var r2 = hat.AddComponent<MeshRenderer>();
        r2.sharedMaterial = new Material(Blue);
        _scene.Add(o);
        return (c, r1, r2);
    }

    [Fact]
    public void A_caught_character_glows_and_its_colours_come_back_exactly()
    {
        var (c, body, hat) = Fighter("Bot");
        _glow.Highlight(c);
        Assert.NotEqual(Red, body.Material.Color);
        // Red has a green value of 0.1 and no frame has run yet, so the tint must be applied
        // inside Highlight itself.
        Assert.True(body.Material.Color.G > 0.8f, "tinted toward the glow colour at once");
        Assert.Equal(0.5f, hat.Material.Color.A); // the glow keeps each renderer's own transparency

        _host.RunFor(0.3);
        Assert.Equal(1, _glow.Glowing);
        float halfway = body.Material.Color.G;
        // Between 0.11 and 0.8 the colour is on its way back but not there. With the next 0.4 s
        // this places the end of the fade between 0.3 and 0.7 s.
        Assert.InRange(halfway, Red.G + 0.01f, 0.8f);

        _host.RunFor(0.4);
        Assert.Equal(0, _glow.Glowing);
        Assert.Equal((Red, Blue), (body.Material.Color, hat.Material.Color));
    }

    [Fact]
    public void With_every_slot_glowing_a_new_catch_takes_the_oldest_ones_place_and_puts_its_colours_back()
    {
        var fighters = Enumerable.Range(0, 5).Select(i => Fighter("Bot" + i)).ToList();
        for (int i = 0; i < 4; i++)
        {
            _glow.Highlight(fighters[i].Item1);
            // A frame between catches gives the glows different ages, which makes fighter 0 the
            // oldest.
            _host.Step();
        }
        _glow.Highlight(fighters[4].Item1);
        Assert.Equal(4, _glow.Glowing);
        // No step runs after the fifth catch, so taking over the slot must restore the old colours
        // within the call.
        Assert.Equal(Red, fighters[0].Item2.Material.Color);
        Assert.NotEqual(Red, fighters[4].Item2.Material.Color);
    }

    [Fact]
    public void A_character_destroyed_while_glowing_is_let_go_without_error()
    {
        var (c, _, _) = Fighter("Bot");
        _glow.Highlight(c);
        EngineObject.Destroy(c.SceneObject);
        // One second outlasts the fade, so the slot must be freed although its renderers are gone.
        _host.RunFor(1);
        Assert.Equal(0, _glow.Glowing);
    }
}
