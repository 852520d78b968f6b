/*
 * Checks how a colour index and a hat index become the colour of body, head and tornados and a hat
 * under the head. Figure builds a small character by hand, while one test uses the shipped player
 * template. On the first frame the skin applies its selected indexes, and a random selector, where
 * present, then applies a drawn pair. Later UpdateSkin calls replace the colours but add to the
 * hats. The tests read the renderers' materials, the launcher's colour field and the head's
 * children.
 */
using Components.GamePlay.Player;

namespace Whirlwind.Game.Tests.characters;

public class SkinTests
{
    /// <summary>
    /// This is also the colour of the material from CharacterMaterial, so a figure that was never
    /// painted reads as C0 too.
    /// </summary>
    private static readonly Color C0 = new(1, 1, 1);
    private static readonly Color C1 = new(0.9f, 0.2f, 0.2f);
    private static readonly Color C2 = new(0.2f, 0.4f, 0.9f);

    /// <summary>A dressed figure: body and head renderers on one shared material, a launcher, and the skin components.</summary>
    private sealed class Figure
    {
        public readonly SceneObject Root;
        public readonly SkinComponent Skin;
        public readonly MeshRenderer Body, Head;
        public readonly Shooter Shooter;

        public Figure(Material shared, SceneObject?[] hats, int selectedSkin = 0, int selectedHat = 0, bool random = false, Color[]? colors = null)
        {
            Root = new SceneObject("Figure");
            Body = Part(Root, "Body", shared);
            Head = Part(Root, "Head", shared);
            Shooter = new SceneObject("Shooter").AddComponent<Shooter>();
            Shooter.Transform.SetParent(Root.Transform, false);
            Skin = Root.AddComponent<SkinComponent>();
            Skin.SkinsColors = new List<Color>(colors ?? new[] { C0, C1, C2 });
            Skin.HatsTemplates = new List<SceneObject?>(hats);
            Skin.SelectedSkinIndex = selectedSkin;
            Skin.SelectedHatIndex = selectedHat;
            // These fields are set by name and must match the skin component's. They are filled
            // before the figure joins a scene, so the first frame finds them.
            ShootingFixture.Set(Skin, "characterBodyRenderer", Body);
            ShootingFixture.Set(Skin, "characterHeadRenderer", Head);
            ShootingFixture.Set(Skin, "shooter", Shooter);
            if (random) Root.AddComponent<RandomSkinSelector>();
        }

        public Color BodyColor => Body.Material.GetColor(SkinComponent.ColorProperty);
        public Color HeadColor => Head.Material.GetColor(SkinComponent.ColorProperty);
        public Color TornadoColor => ShootingFixture.Get<Color>(Shooter, "tornadoColor");
        /// <summary>
        /// Counts only hats that are still present under the head, so a destroyed one is left out.
        /// </summary>
        public int Hats(string name) => Head.Transform.Children.Count(c => c.SceneObject.Name == name && c.SceneObject.IsPresent());

        private static MeshRenderer Part(SceneObject root, string name, Material shared)
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(root.Transform, false);
            part.AddComponent<MeshFilter>();
            var renderer = part.AddComponent<MeshRenderer>();
            // Both parts, and all figures built with the same material, start from one shared
            // object. Colour written to it instead of to a renderer's own copy would spread to the
            // others.
            renderer.sharedMaterial = shared;
            return renderer;
        }
    }

    private static Material CharacterMaterial() => new(C0) { mainColorProperty = "Color_a1f24d16aa8a4123935ed7f0b8a08666" };

    private static SceneObject Hat(string name, Vector3 localPosition)
    {
        var hat = new SceneObject(name);
        hat.Transform.LocalPosition = localPosition;
        return hat;
    }

    [Fact]
    public void A_random_skin_is_never_the_first_colour_and_its_hat_is_never_below_the_selected_one()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        // A fixed seed makes the draws repeat from run to run, so the checks for both colours and
        // for hat B do not depend on luck.
        SharedRandom.Seed(77);
        var shared = CharacterMaterial();
        // Index 0 means no hat, A is 1 and B is 2. With 1 selected, the draw may give A or B but
        // not the empty entry.
        var hats = new SceneObject?[] { null, Hat("A", Vector3.Zero), Hat("B", Vector3.Zero) };
        var figures = new List<Figure>();
        for (int i = 0; i < 40; i++)
        {
            var f = new Figure(shared, hats, selectedHat: 1, random: true);
            scene.Add(f.Root);
            figures.Add(f);
        }
        new HeadlessHost(scene, 1f / 50f).Step();

        Assert.Empty(log.Errors);
        var drawn = figures.Select(f => f.BodyColor).ToList();
        // The drawn colour index starts at 1, so over 40 figures C1 and C2 both turn up and C0
        // does not.
        Assert.DoesNotContain(C0, drawn);
        Assert.Contains(C1, drawn);
        Assert.Contains(C2, drawn);
        foreach (var f in figures)
        {
            // The random selector runs after the skin's own first frame, so it decides body, head and tornados alike.
            Assert.Equal(f.BodyColor, f.HeadColor);
            Assert.Equal(f.BodyColor, f.TornadoColor);
            Assert.Equal(2, f.Hats("A") + f.Hats("B"));   // the selected hat A, then a drawn one
            // The skin's own first frame puts on A, and the draw adds a second hat without
            // removing it. A drawn A gives two of A, a drawn B gives one of each.
            Assert.True(f.Hats("A") >= 1);
        }
        Assert.Contains(figures, f => f.Hats("B") == 1);
        Assert.Equal(C0, shared.Color);   // every renderer painted its own copy
    }

    [Fact]
    public void The_shipped_player_wears_the_first_colour_the_one_no_bot_draws_on_body_head_and_tornados()
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        SharedRandom.Seed(11);
        var template = Whirlwind.Engine.Content.LoadTemplate("Templates/Player");
        // ToList creates the players now. Without it the query would run only when enumerated,
        // after the step, and their first frame would be missed.
        var players = Enumerable.Range(0, 12).Select(i => EngineObject.Instantiate(template, new Vector3(i * 3, 0, 0), Quaternion.Identity)).ToList();
        new HeadlessHost(scene, 1f / 50f).Step();

        Assert.Empty(log.Errors);
        var hatsSeen = 0;
        foreach (var p in players)
        {
            var skin = p.GetComponent<SkinComponent>()!;
            var body = ShootingFixture.Get<MeshRenderer>(skin, "characterBodyRenderer");
            var head = ShootingFixture.Get<MeshRenderer>(skin, "characterHeadRenderer");
            var color = body.Material.GetColor(SkinComponent.ColorProperty);
            Assert.Equal(skin.SkinsColors[0], color);
            Assert.Equal(color, head.Material.GetColor(SkinComponent.ColorProperty));
            Assert.Equal(color, ShootingFixture.Get<Color>(p.GetComponentInChildren<Shooter>()!, "tornadoColor"));
            // The range allows for one selected hat at most, and the sum after the loop then shows
            // that nobody wears one.
            Assert.InRange(head.Transform.ChildCount, 0, 1);
            hatsSeen += head.Transform.ChildCount;
        }
        Assert.Equal(0, hatsSeen);   // the selected hat is "no hat"
    }

    [Fact]
    public void A_skin_applied_twice_leaves_two_hats_placed_by_the_template_and_an_empty_entry_adds_none()
    {
        using var scene = new Scene();
        var hats = new SceneObject?[] { null, Hat("Cap", new Vector3(0, 0.5f, 0.1f)) };
        var figure = new Figure(CharacterMaterial(), hats);
        scene.Add(figure.Root);
        new HeadlessHost(scene, 1f / 50f).Step();
        // The first frame applied indexes 0 and 0, which gives the first colour and no hat.
        Assert.Equal(0, figure.Head.Transform.ChildCount);
        Assert.Equal(C0, figure.BodyColor);

        // The first two calls each add a cap, and the third adds none but leaves both in place.
        // The colours follow the last call, so they end at index 1.
        figure.Skin.UpdateSkin(1, 1);
        figure.Skin.UpdateSkin(2, 1);
        figure.Skin.UpdateSkin(1, 0);

        Assert.Equal(2, figure.Hats("Cap"));
        // Each copy keeps the template's local position, now measured from the head.
        Assert.All(figure.Head.Transform.Children, c => Assert.Equal(new Vector3(0, 0.5f, 0.1f), c.LocalPosition));
        Assert.Equal(C1, figure.BodyColor);
        Assert.Equal(C1, figure.HeadColor);
        Assert.Equal(C1, figure.TornadoColor);
    }

    [Theory]
    [InlineData(3, 1)]   // colour outside the list
    [InlineData(-1, 1)]
    [InlineData(1, 2)]   // hat outside the list
    public void An_index_outside_its_list_stops_the_skin_before_anything_is_applied(int color, int hat)
    {
        using var scene = new Scene();
        var figure = new Figure(CharacterMaterial(), new SceneObject?[] { null, Hat("Cap", Vector3.Zero) });
        scene.Add(figure.Root);
        new HeadlessHost(scene, 1f / 50f).Step();

        // Both indexes have to be checked before anything is painted. With (1, 2) the colour is
        // valid and only the hat is not, yet the body must stay C0 and not turn C1.
        Assert.Throws<ArgumentOutOfRangeException>(() => figure.Skin.UpdateSkin(color, hat));

        Assert.Equal(0, figure.Hats("Cap"));
        Assert.Equal(C0, figure.BodyColor);
        // The launcher's colour is C0 because the first frame applied index 0, and the failed call
        // must leave that as it was.
        Assert.Equal(C0, figure.TornadoColor);
    }

    [Theory]
    [InlineData(3, 0, false, "Exception in SkinComponent.", "[SkinComponent] selectedSkinIndex > skinsData.Count - 1")]
    // One colour only: a random skin has nothing to draw from.
    [InlineData(0, 0, true, "ArgumentOutOfRangeException in RandomSkinSelector.", "out of range")]
    public void A_skin_that_cannot_be_applied_fails_on_the_first_frame_and_leaves_the_figure_as_it_was(
        int selectedSkin, int selectedHat, bool oneColourRandom, string errorStart, string message)
    {
        using var log = new LogCapture();
        using var scene = new Scene();
        // With a single colour the selected index 0 still works, but a draw that starts at index 1
        // has nothing to choose.
        var colors = oneColourRandom ? new[] { C1 } : null;
        var figure = new Figure(CharacterMaterial(), new SceneObject?[] { null }, selectedSkin, selectedHat, random: oneColourRandom, colors: colors);
        scene.Add(figure.Root);
        // The failure does not come out of Step as an exception. It is logged, so the test reads
        // the log.
        new HeadlessHost(scene, 1f / 50f).Step();

        // The error kind is part of the failure: a plain error, not one of the set-up kinds.
        Assert.Contains(log.Errors, e => e.StartsWith(errorStart, StringComparison.Ordinal) && e.Contains(message));
        // Only the bad selected index leaves the figure unpainted. In the one-colour case the skin
        // has already applied C1 before the selector fails, so these checks would not hold.
        if (!oneColourRandom)
        {
            Assert.Equal(C0, figure.BodyColor);
            // The launcher was never given a colour, so its field still reads as clear.
            Assert.Equal(Color.Clear, figure.TornadoColor);
        }
    }
}
