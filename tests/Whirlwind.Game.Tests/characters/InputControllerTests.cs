/*
 * Checks how the controller turns joystick deflection into a movement flag and a world direction,
 * and how letting go of the stick fires the launcher. Steer writes a deflection straight into the
 * joystick and steps one frame so that the controller passes it to the movement. Release uses the
 * full stage rig and a simulated touch instead, then counts the tornados in the scene. Both run
 * the first frames while being built, because the controller fixes its rotation then and the
 * launcher begins its cooldown.
 */
using Components.GamePlay.Player;

namespace Whirlwind.Game.Tests.characters;

public class InputControllerTests
{
    private sealed class Steer : IDisposable
    {
        public Spine Game { get; } = new();
        public Character Player { get; }
        public VariableJoystick Stick { get; }
        public InputController Controller { get; }

        public Steer(float cameraYaw = 0f, float characterYaw = 0f)
        {
            CharactersFixture.Ground(Game.Scene);
            Player = CharactersFixture.Walker(Game.Scene, "player", new Vector3(0, 0.02f, 0), characterYaw);
            Stick = CharactersFixture.Joystick(Game.Scene, JoystickType.Fixed);
            var cam = new SceneObject("Camera");
            var camera = cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 12, -10);
            // The camera also looks 50 degrees down, but the expected directions are level and of
            // full length, so only its heading may count.
            cam.Transform.Rotation = Euler.ToQuaternion(new Vector3(50, cameraYaw, 0));
            Game.Scene.Add(cam);
            var input = new SceneObject("Input");
            Controller = input.AddComponent<InputController>();
            Controller.joystick = Stick;
            Controller.characterMovement = Player.movement;
            Controller.gameCamera = camera;
            Game.Scene.Add(input);
            // The camera, the character and the controller's references must be in place before
            // this step, since the rotation taken on the first frame is kept.
            Game.Host.Step();
            Player.movement!.IsEnabled = true;
        }

        // Puts the stick at an exact deflection, as a drag would leave it.
        public void Deflect(float x, float y)
        {
            // The field is set by its name, so renaming it in the joystick breaks this helper. The
            // step after it lets the controller read the value.
            Stick.Set("input", new Vector2(x, y));
            Game.Host.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(0.8f, 0f, false)]
    [InlineData(0.81f, 0f, true)]
    [InlineData(0f, -0.8f, false)]
    [InlineData(0f, -0.81f, true)]
    [InlineData(0.6f, 0.6f, true)]
    [InlineData(0f, 0f, false)]
    public void The_stick_must_be_pushed_beyond_the_threshold_to_move(float x, float y, bool moves)
    {
        // The limit is 0.8 and must be exceeded. It applies to the length of the deflection, not
        // to each axis: (0.6, 0.6) has length 0.85 and moves.
        using var steer = new Steer();
        steer.Deflect(x, y);
        Assert.Equal(moves, steer.Player.movement!.IsMovement);
        // The centred stick is left out because normalising a zero vector gives NaN.
        if (x != 0 || y != 0)
            Assert.Equal(Vector3.Normalize(new Vector3(x, 0, y)), Vector3.Normalize(steer.Player.movement.MovementDirection)); // written either way
    }

    // The stick's rotation comes from the camera's heading and the character's facing on the first frame:
    // about the up axis by minus (the angle between them) minus (the character's yaw).
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 1f, 0f, 1f)]
    [InlineData(180f, 0f, 0f, 1f, 0f, -1f)]
    [InlineData(180f, 180f, 0f, 1f, 0f, -1f)]
    [InlineData(30f, 0f, 0f, 1f, -0.5f, 0.8660254f)]
    public void The_stick_turns_into_a_world_direction(float cameraYaw, float characterYaw, float x, float y, float worldX, float worldZ)
    {
        // For camera 30 and character 0 the rotation is -30 degrees, which takes stick up to (sin
        // -30, cos -30) = (-0.5, 0.866). For camera 180 and character 180 the angle between them
        // is 0, and minus the yaw leaves -180, so up becomes -Z.
        using var steer = new Steer(cameraYaw, characterYaw);
        steer.Deflect(x, y);
        var d = steer.Player.movement!.MovementDirection;
        Assert.Equal(worldX, d.X, 3);
        Assert.Equal(0f, d.Y, 3);
        Assert.Equal(worldZ, d.Z, 3);
    }

    [Fact]
    public void A_new_character_is_steered_with_the_rotation_fixed_on_the_first_frame()
    {
        using var steer = new Steer(cameraYaw: 180f, characterYaw: 0f);
        var next = CharactersFixture.Walker(steer.Game.Scene, "next", new Vector3(3, 0.02f, 0), yaw: 180f);
        // The rotation was fixed at -180 degrees with the first character, so stick up must drive
        // the new one towards -Z, and the controller must now hold the new one's movement.
        steer.Controller.UpdateCharacter(next);
        steer.Deflect(0f, 1f);
        Assert.Equal(-1f, next.movement!.MovementDirection.Z, 3);
        Assert.Same(next.movement, steer.Controller.characterMovement);
    }

    // The player of the stage rig with a real launcher (the shipped tornado) and a floating joystick steering it.
    private sealed class Release : IDisposable
    {
        public CharactersFixture Rig { get; }
        public VariableJoystick Stick { get; }
        private bool _holding;

        public Release(bool shootOnUp = true)
        {
            Rig = new CharactersFixture(templates: 1, botsPerStage: 0, configurePlayer: p =>
            {
                p.Layer = 3;
                p.AddComponent<Rigidbody>();
                var capsule = p.AddComponent<CapsuleCollider>();
                capsule.center = new Vector3(0, 1, 0);
                p.AddComponent<CharacterMovement>().Set("speed", 4f).Set("rotationSpeed", 5f);
                var shooter = p.GetComponentInChildren<Shooter>(true)!;
                // The launcher gets the shipped tornado and a 0.5 s interval, on which the waiting
                // times in the tests depend.
                shooter.Set("bullet", Whirlwind.Engine.Content.LoadTemplate("Templates/Tornado").GetComponent<Tornado>());
                shooter.Set("shootInterval", 0.5f);
            });
            CharactersFixture.Ground(Rig.Scene);
            Stick = CharactersFixture.Joystick(Rig.Scene, JoystickType.Floating);
            var cam = new SceneObject("GameCamera");
            var camera = cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 12, -10);
            Rig.Scene.Add(cam);
            Rig.Input.joystick = Stick;
            Rig.Input.gameCamera = camera;
            Rig.Input.characterMovement = Rig.Player.movement;
            Rig.Input.shouldShootOnTouchUp = shootOnUp;
            // The controller is enabled only after its joystick, camera and movement are assigned,
            // so its first frame finds them all.
            Rig.Input.Enabled = true;
            // The script reads _holding on each frame. The pointer stays in one place, and a
            // floating ring centres itself under the touch, so the stick has no deflection and
            // only the release matters.
            Rig.Host.Script = (ref frame, _, _) =>
            {
                frame.PointerHeld = _holding;
                frame.PointerPosition = CharactersFixture.RingCentre + new Vector2(0, -90);
            };
            Rig.Host.Step(2);
            Rig.Player.SetActive(true); // the menu made everyone inactive on the first frame
        }

        public int Tornados => Rig.Scene.FindAll<Tornado>().Count;

        public void TouchAndLetGo()
        {
            // The touch is held for two frames and released in a third, so the joystick sees a
            // press before it sees the release.
            _holding = true;
            Rig.Host.Step(2);
            _holding = false;
            Rig.Host.Step();
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Letting_go_of_the_stick_fires_straight_ahead_once_the_launcher_is_ready()
    {
        using var r = new Release();
        r.TouchAndLetGo();
        Assert.Equal(0, r.Tornados); // still cooling down from the first frame

        // Half a second plus the frames already run exceeds the interval, so the next release can
        // fire.
        r.Rig.Host.RunFor(0.5);
        r.TouchAndLetGo();
        var tornado = Assert.Single(r.Rig.Scene.FindAll<Tornado>());
        Assert.Same(r.Rig.Stages.GetStageTransform(), tornado.Transform.Parent);
        Assert.False(r.Rig.Player.movement!.IsMovement); // released: the character stops
        // The launcher's forward is flattened first, as only the horizontal heading is compared. A
        // dot product above 0.999 allows a difference of about 2.5 degrees.
        var heading = r.Rig.Player.Shooter!.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(heading.X, 0, heading.Z)), tornado.Transform.Forward) > 0.999f);

        r.TouchAndLetGo();
        Assert.Equal(1, r.Tornados); // reloading
        Assert.Empty(r.Rig.Game.Log.Errors);
    }

    [Fact]
    public void Without_shooting_on_release_letting_go_fires_nothing()
    {
        using var r = new Release(shootOnUp: false);
        // Waiting 0.6 s is longer than the interval, so the launcher's cooldown cannot be the
        // reason that nothing is fired.
        r.Rig.Host.RunFor(0.6);
        r.TouchAndLetGo();
        Assert.Equal(0, r.Tornados);
    }

    [Fact]
    public void Between_the_players_death_and_a_new_player_the_controller_does_nothing()
    {
        using var r = new Release();
        r.Rig.Host.RunFor(0.6);
        // The reference and the direction are taken before the player is destroyed, so a later
        // write by the controller can still be noticed.
        var movement = r.Rig.Player.movement!;
        var before = movement.MovementDirection;
        EngineObject.Destroy(r.Rig.Player.SceneObject);
        r.Rig.Host.Step();

        // Full deflection to the right would change the stored direction if the controller still
        // steered the dead player, and the touch that follows would fire if it still used the
        // launcher, which has had time to get ready.
        r.Stick.Set("input", new Vector2(1f, 0f));
        r.Rig.Host.Step();
        r.TouchAndLetGo();

        Assert.Equal(before, movement.MovementDirection);
        Assert.Equal(0, r.Tornados);
        Assert.Empty(r.Rig.Game.Log.Errors);
    }
}
