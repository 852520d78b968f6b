/*
 * Act runs two phases on the run's clock: _until is when the current one ends and _resting tells
 * which it is. BeginGame reseeds the draws, so one seed gives the same sequence of choices.
 */
namespace Whirlwind.Bench;

/// <summary>Random stick: pushes a random way for a random while, lets go (launching a tornado), rests a moment, again.</summary>
public sealed class WanderPlayer : StickPlayer
{
    private Random _random = new(0);
    private double _until;
    private Vector2 _stick;
    private bool _resting;

    public override string Name => "wander";

    public override void BeginGame(GameRun run, int seed)
    {
        base.BeginGame(run, seed);
        _random = new Random(seed);
        // Resting with the time already up makes the first Act start a push.
        _until = 0;
        _resting = true;
    }

    public override void Act(GameRun run)
    {
        if (run.Time >= _until)
        {
            if (!_resting)
            {
                Release(run);
                _resting = true;
                _until = run.Time + 0.05 + _random.NextDouble() * 0.75;
                return;
            }
            _resting = false;
            double angle = _random.NextDouble() * Math.Tau;
            float strength = 0.9f + 0.1f * (float)_random.NextDouble();
            _stick = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * strength;
            _until = run.Time + 0.4 + _random.NextDouble() * 2.1;
        }
        // Repeated each frame, since the first Push only presses and the next one deflects.
        if (!_resting) Push(run, _stick);
    }
}
