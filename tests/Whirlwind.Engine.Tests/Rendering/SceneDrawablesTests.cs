/*
 * Checks what a scene offers for drawing: the mesh renderers, particle systems and canvases of its
 * own active objects, as long as the components are enabled. Drawable makes an object with one of
 * each, and Names turns scene.Drawables into labelled strings, so a test compares the whole view
 * in one assertion.
 */
namespace Whirlwind.Engine.Tests.Rendering;

public class SceneDrawablesTests
{
    private static SceneObject Drawable(Scene scene, string name)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        obj.AddComponent<Canvas>();
        return obj;
    }

    /// <summary>
    /// Groups by kind, so the expected arrays must list meshes first, then particles, then
    /// canvases.
    /// </summary>
    private static string[] Names(Scene scene)
    {
        var view = scene.Drawables;
        var names = new List<string>();
        foreach (var r in view.MeshRenderers) names.Add("mesh " + r.SceneObject.Name);
        foreach (var p in view.ParticleSystems) names.Add("particles " + p.SceneObject.Name);
        foreach (var c in view.Canvases) names.Add("canvas " + c.SceneObject.Name);
        return names.ToArray();
    }

    [Fact]
    public void Each_scene_draws_only_what_it_holds()
    {
        using var a = new Scene("a");
        using var b = new Scene("b");
        Drawable(a, "one");
        Drawable(b, "two");

        Assert.Equal(new[] { "mesh one", "particles one", "canvas one" }, Names(a));
        Assert.Equal(new[] { "mesh two", "particles two", "canvas two" }, Names(b));
    }

    [Fact]
    public void Disabled_inactive_destroyed_and_template_objects_are_not_drawn()
    {
        using var scene = new Scene();
        var kept = Drawable(scene, "kept");
        var hidden = Drawable(scene, "hidden");
        var gone = Drawable(scene, "gone");
        var switchedOff = Drawable(scene, "off");
        // Made with new and never added to the scene, so its renderer must not appear.
        var template = new SceneObject("template");
        template.AddComponent<MeshRenderer>();

        hidden.SetActive(false);
        // Takes effect without a tick, and this test runs none.
        EngineObject.DestroyImmediate(gone);
        // The object itself stays active here; each component is switched off alone.
        switchedOff.GetComponent<MeshRenderer>()!.Enabled = false;
        switchedOff.GetComponent<ParticleSystem>()!.Enabled = false;
        switchedOff.GetComponent<Canvas>()!.Enabled = false;

        Assert.Equal(new[] { "mesh kept", "particles kept", "canvas kept" }, Names(scene));

        hidden.SetActive(true);
        // Contains is used because the place of a re-activated object in the list is not part of
        // the check.
        Assert.Contains("mesh hidden", Names(scene));
        Assert.Contains("canvas hidden", Names(scene));
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void A_disposed_scene_leaves_nothing_to_draw()
    {
        var scene = new Scene();
        Drawable(scene, "one");
        // Taken before Dispose, so the check is that a view already held becomes empty.
        var view = scene.Drawables;
        scene.Dispose();
        Assert.Equal(0, view.MeshRenderers.Length);
        Assert.Equal(0, view.ParticleSystems.Length);
        Assert.Equal(0, view.Canvases.Length);
    }
}
