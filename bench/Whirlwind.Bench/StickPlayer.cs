namespace Whirlwind.Bench;

/// <summary>
/// A scripted player that plays through the on-screen floating joystick with the pointer, as a mouse would: press in the
/// lower part of the screen (the ring appears there), drag to deflect, let go to launch a tornado straight ahead.
/// </summary>
public abstract class StickPlayer
{
    // The joystick takes the lower 62% of the screen; a press here is well inside it with room to drag in every direction.
    private static readonly Vector2 AnchorShare = new(0.5f, 0.78f);
    // Past the ring's radius, so a full push reads as full deflection.
    private const float DragPixels = 150f;

    private Vector2 _anchor;

    public abstract string Name { get; }

    /// <summary>Whether the pointer is down on the stick.</summary>
    protected bool Holding { get; private set; }

    /// <summary>The deflection asked for last (x right, y up), zero when not holding.</summary>
    protected Vector2 Asked { get; private set; }

    /// <summary>A new game starts; <paramref name="seed"/> drives the player's own choices (never the game's generator).</summary>
    public virtual void BeginGame(GameRun run, int seed)
    {
        Holding = false;
        Asked = Vector2.Zero;
    }

    /// <summary>Sets the pointer for the coming frame of play.</summary>
    public abstract void Act(GameRun run);

    /// <summary>Holds the stick deflected by <paramref name="stick"/> (x right, y up, length up to 1); a first press only places the ring.</summary>
    protected void Push(GameRun run, Vector2 stick)
    {
        if (!Holding)
        {
            _anchor = run.ScreenSize * AnchorShare;
            run.PointerDown(_anchor);
            Holding = true;
            Asked = Vector2.Zero;
            return;
        }
        Asked = stick;
        run.PointerMove(_anchor + new Vector2(stick.X, -stick.Y) * DragPixels);
    }

    /// <summary>Lets go of the stick (which launches a tornado if the launcher is ready).</summary>
    protected void Release(GameRun run)
    {
        if (!Holding) return;
        run.PointerUp();
        Holding = false;
        Asked = Vector2.Zero;
    }

    /// <summary>Lets go before the screens take over, so a press there is a fresh one.</summary>
    public void LetGo(GameRun run) => Release(run);

    public static StickPlayer Named(string name) => name switch
    {
        "idle" => new IdlePlayer(),
        "wander" => new WanderPlayer(),
        "charge" => new ChargePlayer(),
        _ => throw new ArgumentException($"Unknown scripted player '{name}'; known: idle, wander, charge."),
    };
}
