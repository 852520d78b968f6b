using Entitys;

namespace Whirlwind.Bench;

/// <summary>
/// Runs at the nearest bot and lets go of the stick (launching straight ahead) once it faces that bot within the reach of
/// its cone; steps sideways out of the path of any other character's tornado heading its way.
/// </summary>
public sealed class ChargePlayer : StickPlayer
{
    private const float FacingDegrees = 12f;
    private const float FallbackReach = 10f;
    // A tornado this far ahead and this close to its line counts as coming at the player.
    private const float DangerAhead = 14f;
    private const float DangerSide = 3.5f;

    private static readonly System.Reflection.FieldInfo? CoolDown = SerializableFields.Named(typeof(Shooter), "shootInterval");
    private static readonly System.Reflection.FieldInfo? ConeReach = SerializableFields.Named(typeof(FieldOfView), "viewDistance");

    // How often the way to the bot is worked out again, and how near a bend of it counts as reached.
    private const double RouteSeconds = 0.25;
    private const float BendReached = 1.2f;
    // A step aside goes to the side that still has ground this far out.
    private const float SideStep = 3f;

    private readonly NavMeshPath _route = new();
    private double _routedAt = double.NegativeInfinity;
    private Character? _routedTo;

    // The stick's up direction in the world, as a turn about the vertical axis; learnt from how the character answers the stick.
    private float _stickYaw;

    public override string Name => "charge";

    public override void BeginGame(GameRun run, int seed)
    {
        base.BeginGame(run, seed);
        var forward = run.GameCamera.Transform.Forward;
        _stickYaw = MathF.Atan2(forward.X, forward.Z);
    }

    public override void Act(GameRun run)
    {
        var me = run.Player;
        if (!me.IsPresent() || !me!.IsAlive()) { Release(run); return; }
        LearnStickYaw(me);

        var at = Flat(me.Transform.Position);
        var dodge = Dodge(run, me, at);
        if (dodge is { } away) { Push(run, ToStick(away)); return; }

        var bot = NearestBot(run, at);
        if (bot is null) { Release(run); return; }
        var toBot = Flat(bot.Transform.Position) - at;
        float distance = toBot.Length();
        if (distance < 1e-3f) { Release(run); return; }
        var wanted = WayTo(run, at, bot, toBot / distance);

        var facing = Flat(me.Transform.Forward);
        // The shot goes along the facing, so it must face the bot itself, not the next bend of the way.
        bool facesIt = facing.LengthSquared() > 1e-6f
            && Vector3.Dot(Vector3.Normalize(facing), toBot / distance) >= MathF.Cos(FacingDegrees * MathF.PI / 180f);
        if (Holding && facesIt && distance <= Reach(me) && Ready(me)) { Release(run); return; }
        Push(run, ToStick(wanted));
    }

    /// <summary>
    /// The first leg of a walkable way to the bot, as a player who sees the ground would run (straight at it when no way
    /// is found): a straight line across a gap in the stage is a fall, not a charge.
    /// </summary>
    private Vector3 WayTo(GameRun run, Vector3 at, Character bot, Vector3 straight)
    {
        if (!ReferenceEquals(bot, _routedTo) || run.Time - _routedAt >= RouteSeconds)
        {
            _routedTo = bot;
            _routedAt = run.Time;
            if (!NavMesh.CalculatePath(at, bot.Transform.Position, NavMesh.AllAreas, _route)) _route.Clear();
        }
        var corners = _route.Corners;
        for (int i = 0; i < corners.Count; i++)
        {
            var leg = Flat(corners[i]) - at;
            if (leg.Length() > BendReached) return Vector3.Normalize(leg);
        }
        return straight;
    }

    /// <summary>Compares the direction the character was sent with the stick that sent it.</summary>
    private void LearnStickYaw(Character me)
    {
        if (!Holding || Asked.LengthSquared() < 0.25f || !me.movement.IsPresent()) return;
        var sent = me.movement!.MovementDirection;
        if (new Vector2(sent.X, sent.Z).LengthSquared() < 1e-6f) return;
        _stickYaw = MathF.Atan2(sent.X, sent.Z) - MathF.Atan2(Asked.X, Asked.Y);
    }

    /// <summary>The stick deflection that sends the character along the flat world direction <paramref name="world"/>.</summary>
    private Vector2 ToStick(Vector3 world)
    {
        float c = MathF.Cos(_stickYaw), s = MathF.Sin(_stickYaw);
        // Inverse of the turn by _stickYaw that carries (x, 0, y) to the world.
        return new Vector2(world.X * c - world.Z * s, world.X * s + world.Z * c);
    }

    private static Vector3? Dodge(GameRun run, Character me, Vector3 at)
    {
        Vector3? best = null;
        float nearest = float.MaxValue;
        foreach (var t in run.Scene.FindAll<Tornado>())
        {
            if (!t.IsPresent() || ReferenceEquals(t.owner, me)) continue;
            var heading = Flat(t.Transform.Forward);
            if (heading.LengthSquared() < 1e-6f) continue;
            heading = Vector3.Normalize(heading);
            var offset = at - Flat(t.Transform.Position);
            float ahead = Vector3.Dot(offset, heading);
            if (ahead < -1f || ahead > DangerAhead || ahead >= nearest) continue;
            var side = new Vector3(heading.Z, 0, -heading.X);
            float across = Vector3.Dot(offset, side);
            if (MathF.Abs(across) > DangerSide) continue;
            nearest = ahead;
            var away = across >= 0 ? side : -side;
            best = OnGround(at + away * SideStep) || !OnGround(at - away * SideStep) ? away : -away;
        }
        return best;
    }

    private static bool OnGround(Vector3 point) => NavMesh.SamplePosition(point, out _, 1f, NavMesh.AllAreas);

    private static Character? NearestBot(GameRun run, Vector3 at)
    {
        Character? nearest = null;
        float best = float.MaxValue;
        var roster = run.Roster.GetAllCharacters();
        for (int i = 0; i < roster.Count; i++)
        {
            var c = roster[i];
            if (!c.IsPresent() || c.CharacterType != Character.Type.Bot || !c.IsAlive()) continue;
            float d = Vector3.DistanceSquared(Flat(c.Transform.Position), at);
            if (d < best) { best = d; nearest = c; }
        }
        return nearest;
    }

    private static float Reach(Character me)
    {
        var cone = me.Shooter.IsPresent() ? me.Shooter!.GetFieldOfView() : null;
        if (!cone.IsPresent() || ConeReach?.GetValue(cone) is not float reach) return FallbackReach;
        return reach * cone!.Transform.LossyScale.X;
    }

    // The launcher's cool-down is on screen as the radial slider; a player sees when it is ready.
    private static bool Ready(Character me)
        => !me.Shooter.IsPresent() || CoolDown?.GetValue(me.Shooter) is not float left || left <= 0f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
