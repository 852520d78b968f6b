/*
 * Plays the real scene up to a quiet moment of play and then checks what tells the player apart:
 * body colour, rings and the fading of stray tornados. xUnit builds a new instance for each test,
 * so each one gets its own session from the constructor and gives it back in Dispose. The
 * constructor disarms the launchers and clears the stage, after which tests add tornados through
 * Launch. BodyColor supplies the colour that the rings are compared with.
 */
using Components.GamePlay.Player;
using Components.UI.View;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>Knowing yourself and seeing the fight in the real game scene: colours, rings, edge markers, tornados off the stage.</summary>
public sealed class SeeingTheFightTests : IDisposable
{
    private readonly GameSession _g = new();

    public SeeingTheFightTests()
    {
        _g.Host.Step();
        _g.Tap(_g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(_g.RunUntil(() => _g.GameManager.Status == GameStatus.GamePlay, 10), "play starts");
        // Launchers are switched off before the tornados are destroyed; in the other order a
        // launcher could still leave a new one behind.
        foreach (var c in Bots())
            if (c.Shooter.IsPresent()) c.Shooter!.SetActive(false);
        _g.Player.Shooter!.SetActive(false);
        foreach (var t in _g.Scene.FindAll<Tornado>()) EngineObject.Destroy(t.SceneObject);
        _g.Host.Step();
    }

    public void Dispose() => _g.Dispose();

    private List<Character> Bots() => _g.Scene.FindAll<Character>().Where(c => c.CharacterType == Character.Type.Bot).ToList();

    private static Color BodyColor(Character c)
    {
        // The renderer is fetched by its field name as text, so renaming that field in
        // SkinComponent breaks this at run time and not at compile time.
        var skin = c.GetComponent<SkinComponent>()!;
        var body = Support.ShootingFixture.Get<MeshRenderer>(skin, "characterBodyRenderer");
        return body.Material.GetColor(SkinComponent.ColorProperty);
    }

    /// <summary>
    /// Stands in for a launcher: clones the template under the stage, then passes on the owner's
    /// colour and the owner. The owner must be a Character, or the cast throws.
    /// </summary>
    private Tornado Launch(Target owner, Vector3 at, Vector3 forward)
    {
        var template = Whirlwind.Engine.Content.LoadTemplate("Templates/Tornado");
        var tornado = EngineObject.Instantiate(template, at, Transform.LookRotation(forward, Vector3.UnitY), _g.StageManager.GetStageTransform()).GetComponent<Tornado>()!;
        tornado.UpdateColor(BodyColor((Character)owner));
        tornado.UpdateParameters(new Data.ProgressTornado(Vector3.One, 1.2f, 0f, 6f), owner);
        return tornado;
    }

    [Fact]
    public void The_player_wears_the_colour_no_bot_wears_and_a_ring_of_it()
    {
        var playerColor = BodyColor(_g.Player);
        var skin = _g.Player.GetComponent<SkinComponent>()!;
        Assert.Equal(skin.SkinsColors[0], playerColor);
        foreach (var bot in Bots())
        {
            Assert.NotEqual(playerColor, BodyColor(bot));
            // Each bot's palette starts with the player's colour too, so a bot that took entry 0
            // would look like the player.
            Assert.Equal(playerColor, bot.GetComponent<SkinComponent>()!.SkinsColors[0]);
        }
        var ring = _g.Player.GetComponentInChildren<SkinMark>()!.GetComponent<MeshRenderer>()!;
        // The ring keeps its own transparency, so its alpha is copied into the expected colour and
        // just red, green and blue are really compared.
        Assert.Equal(playerColor.WithAlpha(ring.Material.Color.A), ring.Material.Color);
    }

    [Fact]
    public void The_players_tornados_wear_a_ring_in_the_players_colour_and_the_bots_do_not()
    {
        var at = _g.Player.Transform.Position;
        // The two start six units apart and head the same way, so their paths run side by side.
        var mine = Launch(_g.Player, at + new Vector3(3, 0, 0), Vector3.UnitZ);
        var theirs = Launch(Bots()[0], at + new Vector3(-3, 0, 0), Vector3.UnitZ);
        _g.Host.Step();

        var mark = mine.GetComponent<OwnerMark>()!;
        Assert.True(mark.IsShown);
        Assert.Equal(BodyColor(_g.Player).WithAlpha(mark.markRenderer!.Material.Color.A), mark.markRenderer.Material.Color);
        Assert.False(theirs.GetComponent<OwnerMark>()!.IsShown);
    }

    [Fact]
    public void A_tornado_that_leaves_the_stage_fades_out_and_keeps_moving()
    {
        var bot = Bots()[0];
        var tornado = Launch(bot, _g.Player.Transform.Position + new Vector3(0, 0, 2), Vector3.UnitX);
        var fade = tornado.GetComponent<OffStageFade>()!;
        _g.Host.Step();
        Assert.Equal(1f, fade.Opacity);

        // Far beyond every edge of the stage, as a tornado that sailed on would be.
        tornado.Transform.Position = new Vector3(300, 0, 0);
        _g.Host.Step();
        // Taken after the jump to 300, so the three units demanded below are the tornado's own
        // travel in one second.
        float x = tornado.Transform.Position.X;
        _g.Host.RunFor(1.0);

        Assert.Equal(0f, fade.Opacity);
        Assert.True(tornado.Transform.Position.X > x + 3f, "the tornado travels on");
        foreach (var r in tornado.SceneObject.GetComponentsInChildren<MeshRenderer>(true)) Assert.Equal(0f, r.opacity);
    }
}
