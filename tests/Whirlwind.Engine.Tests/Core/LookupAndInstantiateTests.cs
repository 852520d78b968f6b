/*
 * Covers finding components in a scene and copying objects from templates. Holder gathers fields
 * that copying treats in different ways, and the tests compare a copy with its template. A
 * template is built with new SceneObject and stays outside the scene, whereas scene.CreateObject
 * makes a live object that can be looked up but not copied.
 */
namespace Whirlwind.Engine.Tests.Core;

internal class Holder : Component
{
    public Transform? target;
    public Holder? peer;
    public List<Transform> many = new();
    public int number;
    /// <summary>
    /// The attribute makes this private field part of what is copied: 3 in the template arrives as
    /// 3 in the copy.
    /// </summary>
    [SerializeField] private float _secret = 1f;
    public float Secret => _secret;
    /// <summary>
    /// Copied in spite of its name, as a separate list with equal content.
    /// </summary>
    public List<int> runtimeOnly = new() { 1 };
    /// <summary>
    /// Left out of copying: the template holds 99, yet the copy keeps the 5 of this initialiser.
    /// </summary>
    [NonSerialized] public int notCopied = 5;
}

public class LookupAndInstantiateTests
{
    [Fact]
    public void FindFirst_takes_the_first_active_in_creation_order_and_FindAll_can_include_inactive()
    {
        using var scene = new Scene();
        // The oldest holder is inactive, so FindFirst has to pass over it and return the one on b.
        var a = scene.CreateObject("a"); a.AddComponent<Holder>(); a.SetActive(false);
        var b = scene.CreateObject("b"); var hb = b.AddComponent<Holder>();
        var c = scene.CreateObject("c"); c.AddComponent<Holder>();

        Assert.Same(hb, scene.FindFirst<Holder>());
        Assert.Equal(2, scene.FindAll<Holder>().Count);
        Assert.Equal(new[] { "a", "b", "c" }, scene.FindAll<Holder>(includeInactive: true).Select(h => h.Name));

        var d = scene.CreateObject("d"); d.AddComponent<Holder>();
        Assert.Equal(4, scene.FindAll<Holder>(true).Count); // the index follows new components
    }

    [Fact]
    public void Instantiate_copies_authored_fields_and_repoints_references_inside_the_template()
    {
        using var scene = new Scene();
        var outside = scene.CreateObject("outside").Transform;
        var tpl = new SceneObject("tpl");
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(tpl.Transform, false);
        inner.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = tpl.AddComponent<Holder>();
        var innerHolder = inner.AddComponent<Holder>();
        holder.target = inner.Transform;
        holder.peer = innerHolder;
        // One reference into the template and one out of it: the first must become the copy's own
        // child, the second must stay the same object.
        holder.many = new List<Transform> { inner.Transform, outside };
        holder.number = 7;
        holder.notCopied = 99;
        holder.runtimeOnly.Add(2);
        // Reflection is needed because Secret can only be read.
        typeof(Holder).GetField("_secret", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(holder, 3f);

        var copy = EngineObject.Instantiate(holder, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.NotSame(holder, copy);
        Assert.Equal(7, copy.number);
        Assert.Equal(3f, copy.Secret);
        Assert.Equal(5, copy.notCopied);
        Assert.Equal(new[] { 1, 2 }, copy.runtimeOnly);
        Assert.NotSame(holder.runtimeOnly, copy.runtimeOnly);
        Assert.True(copy.target!.IsChildOf(copy.Transform));
        Assert.Same(copy.target.SceneObject.GetComponent<Holder>(), copy.peer);
        Assert.Same(copy.target, copy.many[0]);
        Assert.Same(outside, copy.many[1]);
        // The given position replaces that of the root, and the child keeps its local (0, 1, 0),
        // which adds up to (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), copy.target.Position);
        Assert.True(tpl.IsPrototype);
        Assert.Null(scene.FindAll<Holder>(true).FirstOrDefault(h => ReferenceEquals(h, holder)));
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_the_template_local_placement()
    {
        using var scene = new Scene();
        var container = scene.CreateObject("container").Transform;
        container.Position = new Vector3(0, 0, 5);
        var tpl = new SceneObject("stage");
        tpl.Transform.LocalPosition = new Vector3(1, 0, 0);

        // With no position given, the template's local (1, 0, 0) applies under the container at
        // (0, 0, 5), hence (1, 0, 5) in the world.
        var copy = EngineObject.Instantiate(tpl, container);

        Assert.Same(container, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 5), copy.Transform.Position);
    }

    [Fact]
    public void Instantiating_a_live_object_is_refused()
    {
        using var scene = new Scene();
        var live = scene.CreateObject("live");
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(live));
    }
}
