using System.Globalization;
using Whirlwind.Engine;

/// <summary>Turns a click on the stage into a destination for a <see cref="DirectedAgent"/>, and logs the point.</summary>
public class RaycastDestinationSetter : Component
{
    /// <summary>The agent to send.</summary>
    public DirectedAgent? directedAgent;
    /// <summary>The camera through which clicks are cast.</summary>
    public Camera? gameCamera;
    /// <summary>Kept for the scene's sake; the ray has no distance limit.</summary>
    public float range;

    /// <summary>Frame tick: on release of the primary pointer, casts through the pointer and sends the agent to the hit point.</summary>
    protected override void Update()
    {
        if (!Input.GetPointerUp(0)) return;
        var ray = gameCamera!.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit)) return;
        DebugLog.Info(string.Format(CultureInfo.InvariantCulture, "{0}", hit.Point));
        directedAgent!.MoveToLocation(hit.Point);
    }
}
