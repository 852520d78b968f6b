namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>
/// A seeded game of the real scene with scripted input: PLAY, then pushes of the joystick in turning directions, each
/// released to launch a tornado. A crowd of extra bots and crates may be added to the stage before PLAY.
/// Returns the world hash of every second.
/// </summary>
public static class SeededGame
{
    private static readonly Vector2 StickAt = new(640, 560);

    public static IReadOnlyList<ulong> Play(int seed, int stage, double seconds, int extraBots = 0, int extraItems = 0)
    {
        using var g = new GameSession(seed: seed, presetSettings: () => StoredSettings.SetInt("CurrentLevel", stage));
        var hash = new WorldHash();
        void Frame()
        {
            g.Host.Step();
            hash.Observe(g.Scene);
        }

        Frame();
        if (extraBots > 0 || extraItems > 0)
        {
            Crowd(g, extraBots, extraItems);
            Frame();
        }
        g.Host.InputState.PointerPosition = g.CentreOf(g.ButtonOf<StartUIScreen>("StartButton"));
        g.Host.InputState.PointerHeld = true;
        Frame();
        g.Host.InputState.PointerHeld = false;
        Frame();

        int frames = (int)Math.Round(seconds / GameSession.Frame);
        for (int cycle = 0; g.Scene.FrameCount < frames; cycle++)
        {
            var direction = new Vector2(MathF.Cos(cycle * 2.3f), MathF.Sin(cycle * 2.3f));
            g.Host.InputState.PointerPosition = StickAt;
            g.Host.InputState.PointerHeld = true;
            for (int i = 1; i <= 60 && g.Scene.FrameCount < frames; i++)
            {
                if (i <= 5) g.Host.InputState.PointerPosition = StickAt + direction * (30f * i);
                Frame();
            }
            g.Host.InputState.PointerHeld = false;
            for (int i = 0; i < 15 && g.Scene.FrameCount < frames; i++) Frame();
            _ = g.GameManager.Status; // the game may be over; the script goes on, as a player tapping at nothing would
        }
        return hash.Samples.ToArray();
    }

    /// <summary>Bots and crates at seeded walkable points of the loaded stage, away from the player.</summary>
    private static void Crowd(GameSession g, int bots, int items)
    {
        var stage = g.Scene.FindFirst<BaseStage>()!.Transform;
        var surface = g.Scene.FindFirst<NavSurface>()!;
        var centre = surface.Transform.Position + surface.center;
        var bot = Content.LoadTemplate("Templates/Bot");
        var crate = Content.LoadTemplate("Templates/Obstacles/Crate");
        for (int i = 0; i < bots + items; i++)
        {
            var at = centre;
            for (int attempt = 0; attempt < 50; attempt++)
            {
                var p = centre + new Vector3(SharedRandom.Range(-0.45f, 0.45f) * surface.size.X, 0, SharedRandom.Range(-0.45f, 0.45f) * surface.size.Z);
                if (!NavMesh.SamplePosition(p, out var hit, 2f, 1)) continue;
                if (Vector3.Distance(hit.Position, g.Player.Transform.Position) < 6f) continue;
                at = hit.Position;
                break;
            }
            EngineObject.Instantiate(i < bots ? bot : crate, at, Euler.Yaw(SharedRandom.Range(0f, 360f)), stage);
        }
    }
}
