/*
 * Drives click-to-move from a pointer release to the agent's arrival. The constructor builds a
 * fresh scene for each test: a ground collider, a navigation surface built over it, a walker at
 * the origin, a camera high above, and a setter that joins camera and walker. A test assigns
 * _script, which the host's input callback runs for each frame, and then steps the host. The
 * chosen destination is read back from the Info lines in the log sink, and the result from the
 * walker's position.
 */
namespace Whirlwind.Game.Tests.characters;

/// <summary>Click-to-move: a camera looks down on a ground with a baked surface; an agent walks where the pointer is released.</summary>
public sealed class DirectedAgentTests : IDisposable
{
    private static readonly Vector2 Screen = new(800, 600);
    private readonly Scene _scene = new();
    private readonly MemoryLogSink _log = DebugLog.AddSink(new MemoryLogSink());
    private readonly HeadlessHost _host;
    private readonly SceneObject _walker;
    private readonly Camera _camera;
    private delegate void FrameScript(ref InputFrame frame, int index);

    private FrameScript _script = (ref _, _) => { };

    public DirectedAgentTests()
    {
        var ground = _scene.CreateObject("Ground");
        ground.Layer = 8;
        // The slab is 1 thick, so a centre at -0.5 puts its top at height 0, where the click
        // targets lie.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var surface = _scene.CreateObject("Surface").AddComponent<NavSurface>();
        surface.size = new Vector3(20, 10, 20);
        // The build must follow the ground's collider. With a width of 20 around the origin, the
        // grid ends at x = -10 and x = 10.
        surface.Build();

        _walker = _scene.CreateObject("Walker");
        _walker.AddComponent<NavAgent>();
        var directed = _walker.AddComponent<DirectedAgent>();

        var cam = _scene.CreateObject("Camera");
        // The small offset in z keeps the view from being exactly vertical, where looking along
        // the up axis leaves the camera's roll undefined.
        cam.Transform.Position = new Vector3(0, 30, -0.01f);
        cam.Transform.LookAt(Vector3.Zero);
        _camera = cam.AddComponent<Camera>();
        var setter = _scene.CreateObject("Clicks").AddComponent<RaycastDestinationSetter>();
        setter.directedAgent = directed;
        setter.gameCamera = _camera;

        // The callback reads _script anew on each frame, so a test can assign it after
        // construction. The screen size must be the one PixelOf uses, or clicks would land
        // elsewhere.
        _host = new HeadlessHost(_scene, 1f / 50f, (ref frame, index, _) =>
        {
            frame.ScreenSize = Screen;
            _script(ref frame, index);
        });
    }

    public void Dispose()
    {
        // The sink is registered with the static DebugLog, so it would go on collecting lines from
        // later tests if it stayed.
        DebugLog.RemoveSink(_log);
        _scene.Dispose();
    }

    private Vector2 PixelOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world, Screen);
        return new Vector2(p.X, p.Y);
    }

    private List<string> Lines => _log.At(LogLevel.Info);

    [Fact]
    public void ReleasingThePointerOverTheGroundSendsTheAgentThereAndLogsThePoint()
    {
        var target = new Vector3(4, 0, 3);
        // Frame indexes count from the scene's start. Subtracting this value makes the first frame
        // stepped below number 0.
        int start = _scene.FrameCount;
        _script = (ref frame, index) =>
        {
            if (index - start < 10) frame.PointerDown(PixelOf(target)); // pressed and held: nothing yet
            else if (index - start == 10) frame.PointerUp(PixelOf(target));
        };

        // Ten steps run relative frames 0 to 9, all with the pointer down. The release is frame 10
        // and gets its own step.
        _host.Step(10);
        Assert.Empty(Lines);
        Assert.Equal(Vector3.Zero, _walker.Transform.Position);

        _host.Step();
        var line = Assert.Single(Lines);
        var logged = Parse(line);
        Assert.True(Vector3.Distance(target, logged) < 0.05f, line);
        Assert.Equal(line, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", logged));

        // The target is 5 units away (4 and 3 along the axes), to be covered within these four
        // seconds.
        _host.RunFor(4);
        Assert.True(Vector3.Distance(logged, _walker.Transform.Position) < 0.05f, $"walker at {_walker.Transform.Position}");
    }

    [Fact]
    public void AClickOnEmptySkySendsNothingAndLogsNothing()
    {
        int start = _scene.FrameCount;
        _camera.Transform.LookAt(new Vector3(0, 30, 10)); // level: the view holds only sky
        _script = (ref frame, index) =>
        {
            if (index - start == 0) frame.PointerDown(Screen / 2);
            if (index - start == 1) frame.PointerUp(Screen / 2);
        };

        _host.Step(60);

        Assert.Empty(Lines);
        Assert.False(_walker.GetComponent<NavAgent>()!.HasPath);
        Assert.Equal(Vector3.Zero, _walker.Transform.Position);
    }

    [Fact]
    public void AHitOffTheNavigationMeshStillBecomesTheDestination()
    {
        // A tall block the grid was not baked with: the click lands on its top, off the mesh; the agent walks as near as it can.
        var block = _scene.CreateObject("Block");
        block.Transform.Position = new Vector3(-12, 1, 0);
        block.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        // The block is 2 high and centred at 1, so its top is at 2. It spans x from -13 to -11,
        // beyond the grid's edge at -10.
        var top = new Vector3(-12, 2, 0);
        int start = _scene.FrameCount;
        _script = (ref frame, index) =>
        {
            if (index - start == 0) frame.PointerDown(PixelOf(top));
            if (index - start == 1) frame.PointerUp(PixelOf(top));
        };

        _host.Step(2);
        var logged = Parse(Assert.Single(Lines));
        // A point moved onto the mesh would be logged near height 0, so this shows that the hit
        // itself is passed on.
        Assert.True(logged.Y > 1.9f);
        Assert.True(_walker.GetComponent<NavAgent>()!.HasPath);

        _host.RunFor(5);
        Assert.InRange(_walker.Transform.Position.X, -10.01f, -9.5f); // the west edge of the grid
    }

    private static Vector3 Parse(string line)
    {
        // Vector text looks like "<4, 0, 3>". The spaces left after each comma are accepted by
        // float.Parse.
        var parts = line.Trim('<', '>').Split(',');
        float F(int i) => float.Parse(parts[i], System.Globalization.CultureInfo.InvariantCulture);
        return new Vector3(F(0), F(1), F(2));
    }
}
