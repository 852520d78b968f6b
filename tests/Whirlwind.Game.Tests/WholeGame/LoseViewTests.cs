using Components.UI.View;
using Constants;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>The lost screen in the real game scene: the player carried off towards an edge by a tornado, and what the view shows after.</summary>
public sealed class LoseViewTests : IDisposable
{
    private const int GroundMask = 1 << (int)LayerConstants.Ground;
    private readonly GameSession _g = new();

    public LoseViewTests()
    {
        _g.Host.Step();
        _g.Tap(_g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(_g.RunUntil(() => _g.GameManager.Status == GameStatus.GamePlay, 10), "play starts");
        foreach (var c in _g.Scene.FindAll<Character>())
            if (c.Shooter.IsPresent()) c.Shooter!.SetActive(false);
        foreach (var t in _g.Scene.FindAll<Tornado>()) EngineObject.Destroy(t.SceneObject);
        _g.Host.Step();
    }

    public void Dispose() => _g.Dispose();

    /// <summary>A bot's tornado of the shipped template on the player, travelling along <paramref name="heading"/> at a first level's speed.</summary>
    private void BotTornadoOnThePlayer(Vector3 heading)
    {
        var bot = _g.Scene.FindAll<Character>().First(c => c.CharacterType == Character.Type.Bot);
        var template = Whirlwind.Engine.Content.LoadTemplate("Templates/Tornado");
        var tornado = EngineObject.Instantiate(template, _g.Player.Transform.Position, Transform.LookRotation(heading, Vector3.UnitY), _g.StageManager.GetStageTransform()).GetComponent<Tornado>()!;
        tornado.UpdateParameters(new Data.ProgressTornado(Vector3.One, 1.2f, 0f, 5.5f), bot);
    }

    /// <summary>Of a 7 × 7 grid of window points, how many show the stage's ground in the view as drawn.</summary>
    private int GroundPointsInView(Camera camera)
    {
        int hits = 0;
        for (int row = 0; row < 7; row++)
            for (int column = 0; column < 7; column++)
            {
                var point = new Vector2((column + 0.5f) / 7f * _g.ScreenSize.X, (row + 0.5f) / 7f * _g.ScreenSize.Y);
                var direction = camera.ScreenPointToRay(point, _g.ScreenSize).Direction;
                if (Physics.Raycast(camera.ViewPosition, direction, out _, 500f, GroundMask)) hits++;
            }
        return hits;
    }

    [Theory]
    [InlineData(1f, 0f, 1280, 720)] // across the stage to the side edge
    [InlineData(0f, -1f, 1280, 720)] // to the back edge, under the camera
    [InlineData(1f, 0f, 720, 1280)]
    [InlineData(0f, -1f, 720, 1280)]
    public void Carried_off_and_lost_the_view_comes_down_onto_the_stage_while_the_camera_stays_where_the_follow_left_it(float x, float z, int width, int height)
    {
        _g.Host.InputState.ScreenSize = new Vector2(width, height);
        _g.Host.Step();
        int groundAtStart = GroundPointsInView(_g.One<Camera>()); // the player near the middle of the stage
        var camera = _g.One<Camera>();
        var follow = _g.Follow;
        var lostView = _g.One<LoseView>();
        float followHeight = follow.StartPosition.Y + follow.ShiftProgressPosition.Y;
        BotTornadoOnThePlayer(new Vector3(x, 0f, z));

        Assert.True(_g.RunUntil(() => _g.GameManager.Status == GameStatus.Lose, 15), "the player is caught and lost");
        _g.Host.Step(); // the follow's last step, if any, after the player has gone
        var cameraAtLoss = camera.Transform.Position;
        Assert.True(cameraAtLoss.Y > followHeight + 2f, $"the follow rose with the lifted player ({cameraAtLoss.Y} over {followHeight})");

        _g.Host.RunFor(3);

        Assert.Equal(cameraAtLoss, camera.Transform.Position); // the follow idles once the player is gone
        Assert.True(lostView.IsShowing);
        Assert.True(camera.ViewPosition.Y <= followHeight + 0.5f, $"the view came down to the follow's height ({camera.ViewPosition.Y} over {followHeight})");
        var centre = camera.ScreenPointToRay(_g.ScreenSize * 0.5f, _g.ScreenSize).Direction;
        Assert.True(Physics.Raycast(camera.ViewPosition, centre, out var hit, 500f, GroundMask), "the middle of the screen shows the ground");
        Assert.True(hit.Transform.IsChildOf(_g.StageManager.GetStageTransform()), "the ground shown is the stage's");
        int ground = GroundPointsInView(camera);
        Assert.True(ground >= groundAtStart - 2, $"the view shows about as much stage as at the start ({ground} of 49 points show ground, {groundAtStart} at the start)");
    }

    [Fact]
    public void Trying_again_puts_the_view_back_on_the_camera()
    {
        var camera = _g.One<Camera>();
        BotTornadoOnThePlayer(Vector3.UnitX);
        Assert.True(_g.RunUntil(() => _g.GameManager.Status == GameStatus.Lose, 15), "the player is caught and lost");
        _g.Host.RunFor(2);
        Assert.NotEqual(Vector3.Zero, camera.viewOffset);

        _g.Tap(_g.ButtonOf<LostUIScreen>("Button"));
        Assert.True(_g.RunUntil(() => _g.GameManager.Status == GameStatus.Menu, 2), "back in the menu");
        _g.Host.Step();
        Assert.False(_g.One<LoseView>().IsShowing);
        Assert.Equal(Vector3.Zero, camera.viewOffset);
        Assert.Equal(camera.Transform.Position, camera.ViewPosition);
    }
}
