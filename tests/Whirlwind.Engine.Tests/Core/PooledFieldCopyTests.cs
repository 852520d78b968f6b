/*
 * Checks that instantiating a template gives a copy with the template's authored field values,
 * even when the copy is a recycled one whose fields were changed in its earlier life. A template
 * is built, a copy is taken, spoilt and destroyed, and a tick lets the destruction land before the
 * next copy is taken and compared. A second test takes a pooled copy whose fields need no new
 * objects and measures that doing so allocates no memory. The two component types differ for that
 * reason: one also has a struct holding a string and a private serialized field.
 */
namespace Whirlwind.Engine.Tests.Core;

/// <summary>Authored fields of every kind a template carries: plain values, a value holding a reference, references.</summary>
internal sealed class FieldKinds : Component
{
    /// <summary>
    /// These initial values differ from what Template assigns, so a copy left with its
    /// initializers' values fails the comparison.
    /// </summary>
    public float number = 1f;
    public int count = 2;
    public bool flag;
    public Vector3 offset = Vector3.One;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public LayerHint hint = LayerHint.Low;
    public Pair pair;
    public Labelled labelled;
    public string label = "template";
    public Transform? tip;
    /// <summary>
    /// Private but marked as serialized, so it counts as authored and must be copied too; the tests
    /// reach it through Hidden.
    /// </summary>
    [SerializeField] private float hidden = 3f;

    public float Hidden { get => hidden; set => hidden = value; }
}

/// <summary>Plain values and references only: nothing a copy must build anew.</summary>
internal sealed class PlainKinds : Component
{
    public float number = 1f;
    public int count = 2;
    public Vector3 offset = Vector3.One;
    public Color tint = Color.White;
    public LayerHint hint = LayerHint.Low;
    public Pair pair;
    public string label = "template";
    public Transform? tip;
}

internal enum LayerHint { Low, High }

internal struct Pair
{
    public float First;
    public Vector2 Second;
}

/// <summary>A value that holds a reference: copied field by field, not by assignment.</summary>
internal struct Labelled
{
    public string Name;
    public int Rank;
}

public class PooledFieldCopyTests
{
    private const float Frame = 1f / 60f;

    private static SceneObject Template(bool pooled)
    {
        var root = new SceneObject("Kinds") { Pooled = pooled };
        var tip = new SceneObject("Tip");
        // The tip must lie inside the template's own hierarchy: only then does a copy have a
        // matching child for the tip field to point to.
        tip.Transform.SetParent(root.Transform, false);
        var kinds = root.AddComponent<FieldKinds>();
        kinds.number = 4.5f;
        kinds.count = 9;
        kinds.flag = true;
        kinds.offset = new Vector3(1, 2, 3);
        kinds.turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        kinds.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        kinds.hint = LayerHint.High;
        kinds.pair = new Pair { First = 5f, Second = new Vector2(6, 7) };
        kinds.labelled = new Labelled { Name = "seven", Rank = 7 };
        kinds.label = "authored";
        kinds.tip = tip.Transform;
        kinds.Hidden = 8f;
        return root;
    }

    /// <summary>
    /// Gives the fields values that differ from the template's, so a recycled copy passes only if
    /// each one is written again. A field added to FieldKinds needs a line here, in Template and in
    /// the assertions.
    /// </summary>
    private static void Spoil(FieldKinds k)
    {
        k.number = -1f; k.count = -1; k.flag = false; k.offset = Vector3.Zero; k.turn = new Quaternion(1, 0, 0, 0);
        k.tint = Color.Clear; k.hint = LayerHint.Low; k.pair = default; k.labelled = default; k.label = "spoilt"; k.tip = null; k.Hidden = -1f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_kind_of_authored_field_comes_back_as_the_template_has_it(bool pooled)
    {
        using var scene = new Scene();
        var template = Template(pooled);
        var first = EngineObject.Instantiate(template);
        Spoil(first.GetComponent<FieldKinds>()!);
        EngineObject.Destroy(first);
        // Destroy takes effect at the end of a frame, so without this tick the copy would not yet
        // be available for reuse.
        scene.Tick(Frame);

        var copy = EngineObject.Instantiate(template);
        // A pooled template hands back the very object just destroyed, an unpooled one a new
        // object; this keeps the pooled case from passing without any recycling.
        Assert.Equal(pooled, ReferenceEquals(first, copy));
        var k = copy.GetComponent<FieldKinds>()!;
        var t = template.GetComponent<FieldKinds>()!;
        Assert.Equal((t.number, t.count, t.flag, t.offset, t.turn, t.tint, t.hint), (k.number, k.count, k.flag, k.offset, k.turn, k.tint, k.hint));
        Assert.Equal(t.pair.First, k.pair.First);
        Assert.Equal(t.pair.Second, k.pair.Second);
        Assert.Equal(t.labelled.Name, k.labelled.Name);
        Assert.Equal(t.labelled.Rank, k.labelled.Rank);
        Assert.Equal("authored", k.label);
        Assert.Equal(8f, k.Hidden);
        // The reference follows the copy: it names the copy's own first child, not the template's
        // Tip, which a plain assignment would have left here.
        Assert.Same(copy.Transform.GetChild(0), k.tip);
    }

    [Fact]
    public void Taking_a_copy_of_plain_fields_again_from_the_pool_allocates_nothing()
    {
        using var scene = new Scene();
        var template = new SceneObject("Plain") { Pooled = true };
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(template.Transform, false);
        var plain = template.AddComponent<PlainKinds>();
        plain.count = 4;
        plain.pair = new Pair { First = 1f };
        plain.tip = tip.Transform;
        // Two lives first, so the scene's lists and the copy plans have their sizes.
        for (int i = 0; i < 2; i++)
        {
            EngineObject.Destroy(EngineObject.Instantiate(template));
            scene.Tick(Frame);
        }

        // The counter covers this thread only, and nothing but Instantiate stands between the two
        // readings; lookups and assertions come afterwards because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = EngineObject.Instantiate(template);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the allocation-free path still wrote the authored 4 over the initial 2.
        Assert.Equal(4, copy.GetComponent<PlainKinds>()!.count);
        Assert.True(bytes == 0, $"taking the copy again allocated {bytes} bytes");
    }
}
