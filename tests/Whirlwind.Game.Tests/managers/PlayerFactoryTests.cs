/*
 * Checks where the player factory gets its current player from and what it connects to a new one.
 * On set-up it keeps a preset player, otherwise adopts one from the scene, otherwise copies the
 * template, and fails if there is none. CreatePlayer is the separate step that makes a further
 * player and wires it to the container, the input and the camera follower. FactoryScene prepares
 * these collaborators; characters have to be added before AddFactory, because that call triggers
 * the set-up.
 */
using Components.GamePlay.Player;

namespace Whirlwind.Game.Tests.managers;

public class PlayerFactoryTests
{
    private sealed class FactoryScene : IDisposable
    {
        public Spine Game { get; } = new();
        public SceneObject Template { get; } = CharactersFixture.PlayerPrototype();
        public InputController Input { get; }
        public FollowTarget Follow { get; }
        public Transform Players { get; }
        /// <summary>
        /// Kept out of the scene until AddFactory, so the factory's fields can be filled before its
        /// set-up runs.
        /// </summary>
        private readonly SceneObject _factoryObject = new("Factory");

        public FactoryScene()
        {
            var players = new SceneObject("Players");
            Game.Scene.Add(players);
            Players = players.Transform;
            var rig = new SceneObject("Rig");
            Input = rig.AddComponent<InputController>();
            // Disabled here, as the follower is below; the tests only look at the references the
            // factory writes into them.
            Input.Enabled = false;
            Follow = rig.AddComponent<FollowTarget>();
            Follow.Enabled = false;
            Game.Scene.Add(rig);
        }

        /// <summary>
        /// Fills the fields first and adds the object to the scene last, since adding runs the
        /// set-up that reads them. Meant to be called once per scene, as it reuses the one factory
        /// object. With withTemplate false, the template field is left unset.
        /// </summary>
        public PlayerFactory AddFactory(Character? preset = null, bool withTemplate = true)
        {
            var factory = _factoryObject.AddComponent<PlayerFactory>();
            if (withTemplate) factory.Set("_playerTemplate", Template.GetComponent<Character>());
            factory.Set("_inputController", Input);
            factory.Set("_playerBased", Players);
            factory.Set("_followTarget", Follow);
            factory.currentPlayer = preset;
            Game.Scene.Add(_factoryObject);
            return factory;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_preset_player_is_kept_even_when_other_players_exist()
    {
        using var s = new FactoryScene();
        var preset = s.Game.AddCharacter("preset");
        s.Game.AddCharacter("other");
        // The other character is also a candidate in the scene, so this shows that the preset is
        // checked before any search.
        Assert.Same(preset, s.AddFactory(preset).currentPlayer);
    }

    [Fact]
    public void The_scenes_player_is_adopted_among_bots_and_the_last_player_found_wins()
    {
        using var s = new FactoryScene();
        s.Game.AddCharacter("bot1", Character.Type.Bot);
        s.Game.AddCharacter("first");
        s.Game.AddCharacter("bot2", Character.Type.Bot);
        var last = s.Game.AddCharacter("last");
        s.Game.AddCharacter("bot3", Character.Type.Bot);

        var factory = s.AddFactory();

        Assert.Same(last, factory.currentPlayer);
        // Two players and three bots were added by hand; a sixth character would be a copy of the
        // template.
        Assert.Equal(5, s.Game.Scene.FindAll<Character>().Count); // no copy of the template was made
    }

    [Fact]
    public void Without_a_character_a_copy_of_the_template_is_made_at_the_root_and_left_unconnected()
    {
        using var s = new FactoryScene();
        var factory = s.AddFactory();

        var player = factory.currentPlayer!;
        Assert.True(player.IsPresent());
        Assert.Null(player.Transform.Parent);
        Assert.Equal("Player", player.Name);
        // Set-up only stores the copy. The input and the follower stay empty here because the
        // wiring belongs to CreatePlayer.
        Assert.Null(s.Input.characterMovement);
        Assert.Null(s.Follow.targetTransform);
        Assert.Contains("PlayerFactory:Init", s.Game.Log.Infos);
    }

    [Fact]
    public void Without_a_character_or_a_template_the_set_up_fails()
    {
        using var s = new FactoryScene();
        s.AddFactory(withTemplate: false);
        Assert.Contains(s.Game.Log.Errors, e => e.Contains("PlayerFactory: Player not inited."));
        Assert.DoesNotContain("PlayerFactory:Init", s.Game.Log.Infos);
        // The failure is logged rather than thrown out of Add, and the factory does not become the
        // instance.
        Assert.False(PlayerFactory.Exists);
    }

    [Fact]
    public void Each_new_player_goes_into_the_container_and_gets_the_joystick_and_the_camera()
    {
        using var s = new FactoryScene();
        var first = s.Game.AddCharacter("first");
        var factory = s.AddFactory();

        var made = new List<Character>();
        // The second round matters: it shows that the input and the follower move on from the
        // previous player to the newest one.
        for (int i = 0; i < 2; i++)
        {
            var player = factory.CreatePlayer();
            made.Add(player);
            Assert.Same(player, factory.currentPlayer);
            Assert.Same(s.Players, player.Transform.Parent);
            Assert.Same(player, s.Input.Get<Character>("_character"));
            Assert.Same(player.movement, s.Input.characterMovement);
            Assert.Same(player.Transform, s.Follow.targetTransform);
        }

        Assert.NotSame(made[0], made[1]);
        // Both the adopted player and the first created one are still present, so whoever replaces
        // a player has to remove the old one.
        Assert.True(first.IsPresent() && made[0].IsPresent()); // the factory destroys nothing
    }
}
