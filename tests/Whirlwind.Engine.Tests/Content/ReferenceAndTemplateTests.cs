/*
 * Checks how content files are joined together: references by "#" and "@", nested templates with
 * overrides, scenes, assets that refer to each other, and lookups through Resources. Each test
 * writes its files to a ContentFolder, loads them through Content or Resources, and compares
 * object identity as well as values. Identity matters because templates and assets are cached and
 * shared, while copies must point to their own parts. Tests that instantiate open a Scene first to
 * receive the copies.
 */
namespace Whirlwind.Engine.Tests.ContentLoading; // not ".Content": that would hide the engine's Content class

public class ReferenceAndTemplateTests
{
    /// <summary>
    /// Adds the Crate template and the paint it needs, then returns the same folder. Tests below
    /// depend on its numbers: count 1, a span from 3 to 4, and size 2, from which LoadedHook
    /// derives 4. The LinkBag on Lid points to its own object and to itself, which shows later
    /// whether a copy refers to itself or to the template.
    /// </summary>
    private static ContentFolder Crate(ContentFolder folder) => folder
        .Write("Paints/Red", """{ "type": "TestPaint", "color": [1, 0, 0] }""")
        .Write("Templates/Crate", """
            {
              "name": "Crate",
              "components": [
                { "type": "KindBag", "count": 1, "span": { "from": 3, "to": 4 } },
                { "type": "LoadedHook", "size": 2 }
              ],
              "children": [
                { "name": "Lid", "position": [0, 1, 0],
                  "components": [
                    { "type": "KindBag", "text": "lid", "speed": 8 },
                    { "type": "LinkBag", "target": "#Lid", "peer": "#Lid:LinkBag", "paint": "@Paints/Red" }
                  ] }
              ]
            }
            """);

    [Fact]
    public void References_find_objects_and_components_of_the_file_and_templates_and_assets_by_path()
    {
        using var folder = Crate(new ContentFolder());
        // Paths start at the root of the file, and "#" alone is the root. Without a type, the
        // field decides what is picked: "#Arm" gives a SceneObject for obj and a KindBag for bag.
        // The field any accepts any Component, so its reference names the type.
        folder.Write("Templates/Rig", """
            {
              "components": [ { "type": "LinkBag",
                "target": "#Arm/Hand", "obj": "#Arm", "bag": "#Arm", "any": "#Arm:KindBag", "peer": "#",
                "many": ["#Arm", "#Arm/Hand", "#"], "bags": ["#Arm", "#Leg:KindBag"],
                "prefab": "@Templates/Crate", "prefabBag": "@Templates/Crate", "paint": "@Paints/Red", "marker": "#Leg" } ],
              "children": [
                { "name": "Arm", "components": [ { "type": "KindBag", "count": 10 } ],
                  "children": [ { "name": "Hand" } ] },
                { "name": "Leg", "components": [ { "type": "Marker" }, { "type": "KindBag", "count": 20 } ] }
              ]
            }
            """);

        var rig = Content.LoadTemplate("Templates/Rig");
        var links = rig.GetComponent<LinkBag>()!;
        var arm = rig.Transform.Find("Arm")!.SceneObject;
        var leg = rig.Transform.Find("Leg")!.SceneObject;
        // Loaded only after Rig, yet it must be the very object that Rig already refers to.
        var crate = Content.LoadTemplate("Templates/Crate");

        Assert.Same(rig.Transform.Find("Arm/Hand"), links.target);
        Assert.Same(arm, links.obj);
        Assert.Same(arm.GetComponent<KindBag>(), links.bag);
        Assert.Same(arm.GetComponent<KindBag>(), links.any);
        Assert.Same(links, links.peer);
        Assert.Equal(new[] { arm.Transform, arm.Transform.Find("Hand")!, rig.Transform }, links.many);
        // The values show that the order in the file is kept: 10 belongs to Arm, 20 to Leg.
        Assert.Equal(new[] { 10, 20 }, links.bags.Select(b => b.count));
        Assert.Same(crate, links.prefab);
        Assert.Same(crate.GetComponent<KindBag>(), links.prefabBag);
        Assert.Same(Content.LoadAsset<TestPaint>("Paints/Red"), links.paint);
        // The field has the interface type IMarker, so a reference can also be matched by
        // interface.
        Assert.Same(leg.GetComponent<Marker>(), links.marker);

        // A copy points at its own parts; templates and assets stay shared.
        using var scene = new Scene();
        // Given a component, Instantiate copies the whole object with its children and returns the
        // matching component of the copy.
        var copy = EngineObject.Instantiate(links);
        Assert.NotSame(links, copy);
        Assert.Same(copy.Transform.Find("Arm/Hand"), copy.target);
        Assert.Same(copy, copy.peer);
        Assert.Same(copy.Transform.Find("Leg")!.SceneObject.GetComponent<KindBag>(), copy.bags[1]);
        Assert.Same(crate, copy.prefab);
        Assert.Same(links.paint, copy.paint);
    }

    /// <summary>
    /// Places Crate twice in one template, changes only the first copy, and then checks that copy,
    /// the second copy and the cached template in turn.
    /// </summary>
    [Fact]
    public void A_nested_template_is_a_fresh_copy_with_its_own_placement_and_overrides()
    {
        using var folder = Crate(new ContentFolder());
        // Components listed on the copy are merged by type: KindBag and LoadedHook change the ones
        // from Crate, while Marker is new and gets added. Entries in "overrides" are found by
        // their path below the copy.
        folder.Write("Templates/Stage", """
            {
              "components": [ { "type": "LinkBag", "target": "#CrateA/Lid", "bag": "#CrateB:KindBag", "bags": ["#CrateA", "#CrateA/Lid"] } ],
              "children": [
                { "template": "Templates/Crate", "name": "CrateA", "position": [5, 0, 0], "rotation": [0, 90, 0],
                  "components": [
                    { "type": "KindBag", "count": 7, "span": { "to": 9 } },
                    { "type": "LoadedHook", "size": 10 },
                    { "type": "Marker" }
                  ],
                  "overrides": { "Lid": { "position": [0, 2, 0], "components": [ { "type": "KindBag", "text": "open" } ] } },
                  "children": [ { "name": "Extra" } ] },
                { "template": "Templates/Crate", "name": "CrateB" }
              ]
            }
            """);

        var stage = Content.LoadTemplate("Templates/Stage");
        var crate = Content.LoadTemplate("Templates/Crate");
        var a = stage.Transform.Find("CrateA")!.SceneObject;
        var b = stage.Transform.Find("CrateB")!.SceneObject;
        var aLid = a.Transform.Find("Lid")!.SceneObject;

        Assert.NotSame(crate, a);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.LocalPosition);
        var aBag = a.GetComponent<KindBag>()!;
        // Only fields that are given change, even inside a record: count 7 and to 9 come from
        // Stage, while from stays 3 as in Crate.
        Assert.Equal((7, 3f, 9f), (aBag.count, aBag.span.from, aBag.span.to));
        // Derived is 20 because the load hook saw the overridden size, 10 * 2. Run on the
        // template's own size of 2, it would have given 4.
        Assert.Equal((10, 20), (a.GetComponent<LoadedHook>()!.size, a.GetComponent<LoadedHook>()!.derived));
        Assert.NotNull(a.GetComponent<Marker>());
        Assert.NotNull(a.Transform.Find("Extra"));
        Assert.Equal(new Vector3(0, 2, 0), aLid.Transform.LocalPosition);
        // The text is overridden, while the speed of 8 still comes from Crate.
        Assert.Equal(("open", 8f), (aLid.GetComponent<KindBag>()!.text, aLid.GetComponent<KindBag>()!.speed));
        // The template's own references point into this copy.
        Assert.Same(aLid.Transform, aLid.GetComponent<LinkBag>()!.target);
        Assert.Same(aLid.GetComponent<LinkBag>(), aLid.GetComponent<LinkBag>()!.peer);

        // The other copy and the template itself are untouched by the overrides.
        Assert.Equal((1, 4f, 4), (b.GetComponent<KindBag>()!.count, b.GetComponent<KindBag>()!.span.to, b.GetComponent<LoadedHook>()!.derived));
        Assert.Equal("lid", b.Transform.Find("Lid")!.SceneObject.GetComponent<KindBag>()!.text);
        Assert.Equal((1, 4f), (crate.GetComponent<KindBag>()!.count, crate.GetComponent<KindBag>()!.span.to));
        Assert.Null(crate.GetComponent<Marker>());
        Assert.Equal(new Vector3(0, 1, 0), crate.Transform.Find("Lid")!.LocalPosition);

        // The outer file reaches into its copies.
        var links = stage.GetComponent<LinkBag>()!;
        // The reference uses the name given to the copy, CrateA, and not the template's own name.
        Assert.Same(aLid.Transform, links.target);
        Assert.Same(b.GetComponent<KindBag>(), links.bag);
        Assert.Equal(new[] { aBag, aLid.GetComponent<KindBag>() }, links.bags);
    }

    /// <summary>
    /// Separates the two hooks: OnContentLoaded runs once when the prototype is loaded, while Awake
    /// runs only on copies made from it.
    /// </summary>
    [Fact]
    public void A_prototype_is_inert_cached_and_instantiation_builds_woken_copies()
    {
        using var folder = new ContentFolder();
        folder.Write("Templates/Watch", """{ "components": [ { "type": "WakeWatcher" }, { "type": "LoadedHook", "size": 1 } ] }""");
        using var scene = new Scene();

        var prototype = Content.LoadTemplate("Templates/Watch");
        Assert.True(prototype.IsPrototype);
        Assert.Equal(0, prototype.GetComponent<WakeWatcher>()!.awakes);
        Assert.Equal(1, prototype.GetComponent<LoadedHook>()!.calls);
        Assert.Same(prototype, Content.LoadTemplate("Templates/Watch"));

        var first = EngineObject.Instantiate(prototype);
        var second = EngineObject.Instantiate(prototype);
        // Stepping the scene before counting would bring out an Awake that ran again later.
        new HeadlessHost(scene).Step(3);

        // Compares the full list, inactive objects included, so the prototype cannot be in the
        // scene unnoticed.
        Assert.Equal(new[] { first, second }, scene.FindAll<WakeWatcher>(includeInactive: true).Select(w => w.SceneObject));
        Assert.Equal((1, 1), (first.GetComponent<WakeWatcher>()!.awakes, second.GetComponent<WakeWatcher>()!.awakes));
        Assert.Equal(0, prototype.GetComponent<WakeWatcher>()!.awakes);
        Assert.Equal(2, first.GetComponent<LoadedHook>()!.derived); // authored state is copied, the hook is not run again

        Content.ClearCache();
        Assert.NotSame(prototype, Content.LoadTemplate("Templates/Watch"));
    }

    /// <summary>
    /// Watcher stands before the object it refers to, and that object's bags point into a nested
    /// template. Its Awake sees the right number only if the whole file was bound beforehand.
    /// </summary>
    [Fact]
    public void A_scene_file_loads_into_a_new_scene_whose_hooks_run_once_everything_is_bound()
    {
        using var folder = Crate(new ContentFolder());
        folder.Write("Scenes/Arena", """
            {
              "name": "World",
              "children": [
                { "name": "Watcher", "components": [ { "type": "WakeWatcher", "partner": "#Later:LinkBag" } ] },
                { "template": "Templates/Crate", "name": "Box" },
                { "name": "Later", "components": [ { "type": "LinkBag", "bags": ["#Box", "#Box/Lid"] } ] }
              ]
            }
            """);

        using var scene = Content.LoadScene("Scenes/Arena");

        Assert.Same(scene, Scene.Active);
        // The scene takes its name from the last part of the path, while "World" from the file
        // names its single root object.
        Assert.Equal("Arena", scene.Name);
        Assert.Equal("World", Assert.Single(scene.Roots).Name);
        var watcher = scene.FindFirst<WakeWatcher>()!;
        // The 2 is the number of bags on Later. A value of -1 would mean that the hook never ran,
        // -2 that partner was null, and 0 that the bags were not yet filled.
        Assert.Equal((1, 2), (watcher.awakes, watcher.partnerBagsSeen));
        // One KindBag sits on the Crate copy and one on its Lid.
        Assert.Equal(2, scene.FindAll<KindBag>().Count);
        Assert.DoesNotContain(Content.LoadTemplate("Templates/Crate").GetComponent<KindBag>(), scene.FindAll<KindBag>(true));
    }

    /// <summary>
    /// Base and Glossy name each other as fallback. The loader must therefore hand out an asset
    /// that is still being loaded, or it would go round without end.
    /// </summary>
    [Fact]
    public void Assets_bind_with_the_same_binder_are_cached_and_may_refer_to_each_other()
    {
        using var folder = new ContentFolder();
        folder.Write("Paints/Base", """{ "type": "TestPaint", "fallback": "@Paints/Glossy", "sample": "@Templates/Sample" }""")
            .Write("Paints/Glossy", """{ "type": "TestPaint", "color": [0, 1, 0, 0.5], "gloss": 1, "fallback": "@Paints/Base" }""")
            .Write("Templates/Sample", """{ "name": "Sample" }""");

        var glossy = Content.LoadAsset<TestPaint>("Paints/Glossy");
        var basePaint = Content.LoadAsset<TestPaint>("Paints/Base");

        // A single loadedCalls shows that the hook ran once, although Glossy is also reached
        // through Base.
        Assert.Equal(("Paints/Glossy", new Color(0, 1, 0, 0.5f), 1f, 1), (glossy.AssetPath, glossy.color, glossy.gloss, glossy.loadedCalls));
        Assert.Same(basePaint, glossy.fallback);
        Assert.Same(glossy, basePaint.fallback);
        // Base sets neither field, so the defaults of the class remain.
        Assert.Equal((Color.Black, 0.25f), (basePaint.color, basePaint.gloss));
        Assert.Same(Content.LoadTemplate("Templates/Sample"), basePaint.sample);
        Assert.Same(glossy, Content.LoadAsset<Asset>("Paints/Glossy"));
    }

    /// <summary>
    /// Paths are taken below the Resources folder of the content root. A missing file or another
    /// type gives null, but a file with a fault throws, so that mistakes in content are not taken
    /// for absence.
    /// </summary>
    [Fact]
    public void Resources_load_an_asset_of_the_asked_type_or_give_null()
    {
        using var folder = new ContentFolder();
        folder.Write("Resources/Settings/Paint", """{ "type": "TestPaint", "gloss": 0.75 }""")
            .Write("Resources/Settings/Broken", """{ "type": "TestPaint", "gloss": "shiny" }""");

        Assert.Equal(0.75f, Resources.Load<TestPaint>("Settings/Paint")!.gloss);
        Assert.Same(Resources.Load<TestPaint>("Settings/Paint"), Resources.Load<Asset>("Settings/Paint"));
        Assert.Null(Resources.Load<TestShape>("Settings/Paint"));
        Assert.Null(Resources.Load<TestPaint>("Settings/Missing"));
        Assert.Null(Resources.Load<TestPaint>("Settings"));  // a folder is not an asset
        var broken = Assert.Throws<ContentException>(() => Resources.Load<TestPaint>("Settings/Broken"));
        Assert.Equal("Resources/Settings/Broken.json at $.gloss: expected a number, got \"shiny\"", broken.Message);
        // The path ends at an existing file, yet it climbs out of Resources on the way, which is a
        // fault and not a null result.
        Assert.Throws<ContentException>(() => Resources.Load<TestPaint>("../Resources/Settings/Paint"));
    }
}
