using System.Diagnostics;

namespace Whirlwind.Engine;

/// <summary>
/// Time spent in each stage of <see cref="Scene.Tick(float, in InputFrame)"/>, in <see cref="Stopwatch"/> ticks; the fixed steps
/// are split into their physics ticks, the physics step, the trigger pass and the trigger and collision callbacks.
/// </summary>
public struct FrameTimings
{
    /// <summary>Input hand-over and the user-interface pointer pass.</summary>
    public long Input;
    /// <summary>Pending start hooks.</summary>
    public long Starts;
    /// <summary>Physics ticks (<c>FixedUpdate</c>) of all fixed steps.</summary>
    public long FixedTicks;
    /// <summary>The physics step proper: structure, body sync, the solver and the write-back.</summary>
    public long Physics;
    /// <summary>The trigger overlap pass.</summary>
    public long Triggers;
    /// <summary>Trigger and collision callbacks.</summary>
    public long Events;
    /// <summary>Frame ticks (<c>Update</c>).</summary>
    public long Update;
    /// <summary>Timed routines that were due.</summary>
    public long Routines;
    /// <summary>Late ticks (<c>LateUpdate</c>).</summary>
    public long LateUpdate;
    /// <summary>Deferred and delayed destructions.</summary>
    public long Destructions;
    /// <summary>The whole tick.</summary>
    public long Total;
    /// <summary>Fixed steps run.</summary>
    public int FixedSteps;
    /// <summary>Frames summed into these figures.</summary>
    public int Frames;

    /// <summary>Adds the figures of <paramref name="frame"/> to these.</summary>
    public void Add(in FrameTimings frame)
    {
        Input += frame.Input;
        Starts += frame.Starts;
        FixedTicks += frame.FixedTicks;
        Physics += frame.Physics;
        Triggers += frame.Triggers;
        Events += frame.Events;
        Update += frame.Update;
        Routines += frame.Routines;
        LateUpdate += frame.LateUpdate;
        Destructions += frame.Destructions;
        Total += frame.Total;
        FixedSteps += frame.FixedSteps;
        Frames += frame.Frames;
    }

    /// <summary>Number of stages, in frame order, for <see cref="StageName"/> and <see cref="Stage"/>.</summary>
    public const int StageCount = 10;

    private static readonly string[] StageNames =
        { "input", "starts", "fixed ticks", "physics", "triggers", "events", "update", "routines", "late update", "destructions" };

    /// <summary>The readable name of stage <paramref name="index"/> (0 = input … 9 = destructions).</summary>
    public static string StageName(int index) => StageNames[index];

    /// <summary>The ticks of stage <paramref name="index"/>, in the order of <see cref="StageName"/>.</summary>
    public readonly long Stage(int index) => index switch
    {
        0 => Input,
        1 => Starts,
        2 => FixedTicks,
        3 => Physics,
        4 => Triggers,
        5 => Events,
        6 => Update,
        7 => Routines,
        8 => LateUpdate,
        9 => Destructions,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>Converts Stopwatch ticks to milliseconds.</summary>
    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Milliseconds per frame of <paramref name="ticks"/> summed over <see cref="Frames"/> frames.</summary>
    public readonly double PerFrameMilliseconds(long ticks) => Frames == 0 ? 0 : Milliseconds(ticks) / Frames;
}
