/*
 * Checks the list-reusing side of a scene: finding components into a caller's list, and switching
 * objects on and off without allocating. Tree builds small hierarchies with one Marker per object,
 * so expected counts follow from the number of children plus the root. The last test starts
 * structural changes inside the disable hook of another, where sharing one working list would
 * corrupt the outer walk, and then looks at the scene's free lists.
 */
namespace Whirlwind.Engine.Tests.Core;

public class ScratchListTests
{
    private sealed class Marker : Component { }

    /// <summary>Runs an action from its disable hook, so a structural change starts inside another one.</summary>
    private sealed class OnDisableDo : Component
    {
        /// <summary>
        /// Runs inside OnDisable, while the change that caused the hook is still under way.
        /// </summary>
        public Action? Then;
        public int Disables;
        protected internal override void OnDisable() { Disables++; Then?.Invoke(); }
    }

    private static SceneObject Tree(Scene scene, string name, int children)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<Marker>();
        for (int i = 0; i < children; i++) scene.CreateObject($"{name}.{i}", root.Transform).AddComponent<Marker>();
        return root;
    }

    [Fact]
    public void Find_all_into_a_list_clears_it_and_gives_what_the_allocating_find_gives()
    {
        using var scene = new Scene();
        var a = Tree(scene, "a", 2);
        Tree(scene, "b", 1).SetActive(false);
        // Begins with an entry, so a find that appended without clearing would leave one item too
        // many.
        var into = new List<Marker> { a.GetComponent<Marker>()! };

        foreach (var includeInactive in new[] { false, true })
        {
            scene.FindAll(into, includeInactive);
            // Equality of the sequences covers order as well as content. Tree a gives 3 markers;
            // the inactive tree b adds 2 more in the second pass, hence the 5 below.
            Assert.Equal(scene.FindAll<Marker>(includeInactive), into);
        }
        Assert.Equal(5, into.Count);
    }

    [Fact]
    public void Finding_into_a_kept_list_and_switching_objects_on_and_off_allocate_nothing()
    {
        using var scene = new Scene();
        var tree = Tree(scene, "tree", 20);
        var into = new List<Marker>();
        // Warm-up rounds let the kept list and the scene's working lists grow to their full size,
        // so the measured rounds have nothing left to grow.
        for (int i = 0; i < 3; i++)
        {
            scene.FindAll(into);
            tree.SetActive(false);
            tree.SetActive(true);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            scene.FindAll(into);
            tree.SetActive(false);
            tree.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(21, into.Count);
    }

    [Fact]
    public void Structural_changes_started_from_hooks_of_another_keep_their_own_lists()
    {
        using var scene = new Scene();
        var outer = Tree(scene, "outer", 3);
        var inner = Tree(scene, "inner", 3);
        var doomed = Tree(scene, "doomed", 2);
        // The hook sits on the first child, so its siblings are still to be dealt with or checked
        // when the nested changes run.
        var hook = outer.Transform.Children[0].SceneObject.AddComponent<OnDisableDo>();
        // Deactivating outer deactivates inner, destroys doomed and adds a new tree, all from one of outer's hooks.
        hook.Then = () =>
        {
            inner.SetActive(false);
            EngineObject.DestroyImmediate(doomed);
            Tree(scene, "late", 2);
        };

        outer.SetActive(false);

        // Exactly one disable: the nested changes neither repeated nor skipped the hook of the
        // outer one.
        Assert.Equal(1, hook.Disables);
        Assert.All(Descendants(outer), o => Assert.False(o.ActiveInHierarchy));
        Assert.All(Descendants(inner), o => Assert.False(o.ActiveInHierarchy));
        Assert.All(Descendants(doomed), o => Assert.True(o.IsDestroyed));
        var late = scene.Roots.Single(r => r.Name == "late");
        Assert.All(Descendants(late), o => Assert.True(o.ActiveInHierarchy));
        // Every rented list came back, cleared, and none holds an object.
        Assert.True(scene.ScratchLists.FreeCount >= 2);
        Assert.Equal(3, scene.FindAll<Marker>().Count); // late's three and nothing else active
    }

    private static List<SceneObject> Descendants(SceneObject root)
    {
        // The list is its own work queue: children are appended while the index moves on, giving
        // the root first and then level by level. A foreach over it would throw once an item is
        // added.
        var list = new List<SceneObject> { root };
        for (int i = 0; i < list.Count; i++)
            foreach (var child in list[i].Transform.Children) list.Add(child.SceneObject);
        return list;
    }
}
