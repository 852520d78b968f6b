/*
 * Fixes how a material's colours are looked up and when a renderer gets a material of its own.
 * Colours are keyed by ids that Shader gives out per name, and the one that mainColorProperty
 * names is the material's Color. A renderer uses its sharedMaterial until Material is first read;
 * that read makes a copy and puts it in sharedMaterial's place. The pooled tests follow one
 * renderer through Destroy, a tick and a second Instantiate, which returns the same component for
 * a new life.
 */
namespace Whirlwind.Engine.Tests.Rendering;

public class MaterialTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    [Fact]
    public void Property_ids_are_stable_per_name_and_distinct_between_names()
    {
        int a = Shader.PropertyToID("Color_6B30AEDF");
        Assert.Equal(a, Shader.PropertyToID("Color_6B30AEDF"));
        Assert.NotEqual(a, Shader.PropertyToID("Color_a1f24d16aa8a4123935ed7f0b8a08666"));
        // Upper and lower case count: the same letters in lower case are another property.
        Assert.NotEqual(a, Shader.PropertyToID("color_6b30aedf"));
        Assert.Equal("Color_6B30AEDF", Shader.PropertyName(a));
    }

    [Fact]
    public void The_named_main_property_is_the_colour_drawn_and_other_properties_leave_it_alone()
    {
        var m = new Material { mainColorProperty = "Color_6B30AEDF", color = Color.White };
        int main = Shader.PropertyToID("Color_6B30AEDF");
        int other = Shader.PropertyToID("_Color");

        // Writing the main property by id replaces the white set above, because m.Color reads the
        // same entry. _Color is an ordinary property here, as another name is the main one.
        m.SetColor(main, Red);
        m.SetColor(other, Blue);

        Assert.Equal(Red, m.Color);
        Assert.Equal(Red, m.GetColor(main));
        Assert.Equal(Blue, m.GetColor(other));
        Assert.True(m.HasProperty(main));
        Assert.True(m.HasProperty(other));
        Assert.False(m.HasProperty(Shader.PropertyToID("_Never")));
        // A property that was never set reads as Color.Clear and does not throw, so only
        // HasProperty can tell it from one set to clear.
        Assert.Equal(Color.Clear, m.GetColor(Shader.PropertyToID("_Never")));
    }

    [Fact]
    public void Each_renderer_paints_its_own_copy_and_the_shared_asset_stays_as_authored()
    {
        using var scene = new Scene();
        var shared = new Material(Color.White) { mainColorProperty = "Color_a1f24d16aa8a4123935ed7f0b8a08666", transparent = true };
        int id = Shader.PropertyToID("Color_a1f24d16aa8a4123935ed7f0b8a08666");
        var a = scene.CreateObject("a").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read of Material makes the copy, so the colour goes into that copy and not
        // into the shared asset.
        a.Material.SetColor(id, Red);
        b.Material.SetColor(id, Blue);

        // Later reads must return the same copy, or the colour just written would be lost.
        Assert.Same(a.Material, a.Material);
        Assert.NotSame(shared, a.Material);
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(Red, a.Material.Color);
        Assert.Equal(Blue, b.Material.Color);
        Assert.Equal(Color.White, shared.Color);
        // The copy takes over settings as well as colours.
        Assert.True(a.Material.transparent);
        // The host draws the renderer's own copy from now on.
        Assert.Same(a.Material, a.sharedMaterial);
    }

    [Fact]
    public void Copies_of_a_template_share_its_material_until_one_asks_for_its_own()
    {
        using var scene = new Scene();
        var shared = new Material(Color.White);
        var prototype = new SceneObject("proto");
        prototype.AddComponent<MeshRenderer>().sharedMaterial = shared;

        var first = EngineObject.Instantiate(prototype).GetComponent<MeshRenderer>()!;
        var second = EngineObject.Instantiate(prototype).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, first.sharedMaterial);

        // Only the first copy asks for its own material; the second still points at the shared
        // one.
        first.Material.Color = Red;

        Assert.Equal(Red, first.sharedMaterial!.Color);
        Assert.Same(shared, second.sharedMaterial);
        // Reading Material gives the second renderer its own copy as well, so this check has to
        // follow the one on sharedMaterial.
        Assert.Equal(Color.White, second.Material.Color);
    }

    [Fact]
    public void Replacing_the_shared_material_after_a_copy_gives_a_fresh_copy_of_the_new_one()
    {
        using var scene = new Scene();
        var r = scene.CreateObject("r").AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Red);
        var firstCopy = r.Material;
        // Assigning sharedMaterial ends the use of the earlier copy, and the next read of Material
        // copies the blue one.
        r.sharedMaterial = new Material(Blue);

        Assert.NotSame(firstCopy, r.Material);
        Assert.Equal(Blue, r.Material.Color);
    }

    /// <summary>
    /// Returns the shared material along with the template, so that a test can change it between
    /// two lives of the same renderer. The transparent flag and _Rim are there to be checked after
    /// a refill.
    /// </summary>
    private static (SceneObject Template, Material Shared) PooledRendererTemplate()
    {
        var shared = new Material(Color.White) { transparent = true };
        shared.SetColor("_Rim", Blue);
        var template = new SceneObject("Pooled") { Pooled = true };
        template.AddComponent<MeshRenderer>().sharedMaterial = shared;
        return (template, shared);
    }

    [Fact]
    public void A_recycled_renderer_refills_the_copy_it_made_with_its_shared_material_as_it_is_now()
    {
        using var scene = new Scene();
        var (template, shared) = PooledRendererTemplate();
        var first = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var ownCopy = first.Material;
        // These three edits must all be undone by the refill: a changed colour, a property the
        // shared material lacks, and a changed flag.
        ownCopy.Color = Red;
        ownCopy.SetColor("_Glow", Red);
        ownCopy.transparent = false;
        EngineObject.Destroy(first.SceneObject);
        // The tick completes the Destroy, after which Instantiate can hand out the same object
        // again.
        scene.Tick(1f / 60f);
        // Changed after the copy was made, so a refill from values remembered at that time would
        // still give blue.
        shared.SetColor("_Rim", Red);

        var again = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(first, again);
        Assert.Same(shared, again.sharedMaterial);
        Assert.False(again.HasOwnMaterial);
        // Only the read of Material lies between the two counts; the assertions wait until
        // afterwards so that their own allocations are not measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var refilled = again.Material;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(ownCopy, refilled);
        Assert.Same(refilled, again.sharedMaterial);
        Assert.Equal(Color.White, refilled.Color);
        Assert.True(refilled.transparent);
        Assert.Equal(Red, refilled.GetColor("_Rim"));
        Assert.False(refilled.HasProperty("_Glow"));
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_material_handed_to_a_pooled_renderer_is_never_refilled_by_its_next_life()
    {
        using var scene = new Scene();
        var (template, _) = PooledRendererTemplate();
        var handedIn = new Material(Red);
        var first = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        first.Material = handedIn;
        EngineObject.Destroy(first.SceneObject);
        scene.Tick(1f / 60f);

        var again = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Had the new life taken over the material handed in, this write would turn it blue, which
        // the last check would catch.
        again.Material.Color = Blue;

        Assert.Same(first, again);
        Assert.NotSame(handedIn, again.Material);
        Assert.Equal(Red, handedIn.Color);
    }
}
