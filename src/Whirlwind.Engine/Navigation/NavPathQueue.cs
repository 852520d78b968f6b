namespace Whirlwind.Engine;

/// <summary>
/// A scene's budget of path searches: at most <see cref="SearchesPerFrame"/> a frame, so that many agents asking in one frame
/// do not stall it. A request over the budget waits its turn, first asked first served, and is planned in a later frame's
/// agent ticks; meanwhile its agent reports <see cref="NavAgent.PathPending"/>. The order depends only on the requests, so
/// seeded games repeat.
/// </summary>
internal sealed class NavPathQueue
{
    /// <summary>Path searches a frame, planned at once or from the queue.</summary>
    public const int SearchesPerFrame = 2;

    private readonly Queue<NavAgent> _waiting = new();
    private int _frame = -1;
    private int _spent;

    /// <summary>Requests waiting for a search.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>True, and one search spent, when frame <paramref name="frame"/> may still search and nobody is waiting before the caller.</summary>
    public bool TryPlanNow(int frame) => _waiting.Count == 0 && TrySpend(frame);

    /// <summary>Puts <paramref name="agent"/> at the back of the queue.</summary>
    public void Enqueue(NavAgent agent) => _waiting.Enqueue(agent);

    /// <summary>Plans waiting requests while frame <paramref name="frame"/> has searches left; withdrawn requests cost nothing.</summary>
    public void Serve(int frame)
    {
        while (_waiting.Count > 0)
        {
            var agent = _waiting.Peek();
            if (!agent.IsWaitingForPath)
            {
                _waiting.Dequeue();
                continue;
            }
            if (!TrySpend(frame)) return;
            _waiting.Dequeue();
            agent.PlanWaitingPath();
        }
    }

    private bool TrySpend(int frame)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _spent = 0;
        }
        if (_spent >= SearchesPerFrame) return false;
        _spent++;
        return true;
    }
}
