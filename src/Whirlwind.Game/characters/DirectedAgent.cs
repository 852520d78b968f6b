using System.Numerics;
using Whirlwind.Engine;

/// <summary>Sends the navigation agent on its own object to a point it is given.</summary>
public class DirectedAgent : Component
{
    private NavAgent? _agent;

    /// <summary>Creation hook: finds the agent on this object.</summary>
    protected override void Awake() => _agent = GetComponent<NavAgent>();

    /// <summary>Makes <paramref name="targetPoint"/> the agent's destination and lets it walk there.</summary>
    public void MoveToLocation(Vector3 targetPoint)
    {
        _agent!.SetDestination(targetPoint);
        _agent.IsStopped = false;
    }
}
