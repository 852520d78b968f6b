namespace Whirlwind.Bench;

/// <summary>Never touches the stick: the launcher fires by itself at whatever its cone holds.</summary>
public sealed class IdlePlayer : StickPlayer
{
    public override string Name => "idle";

    public override void Act(GameRun run) { }
}
