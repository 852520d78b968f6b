/*
 * Subscribes to each value of five event enums when constructed and appends "channel.value" to one
 * shared list, so a test can compare order across channels. The subscriptions go through static
 * instances, so they last until Dispose runs.
 */
namespace Whirlwind.Game.Tests.Support;

/// <summary>One ordered log of the announcements the interface makes and reacts to, across their channels.</summary>
public sealed class UiBusLog : IDisposable
{
    private readonly List<Action> _undo = new();
    public List<string> Lines { get; } = new();

    public UiBusLog()
    {
        Listen<ScreenType, bool>("Screen");
        Listen<GameStatus, GameManager>("Status");
        Listen<LostUIScreen.Event, bool>("Lost");
        Listen<CompletedUIScreen.Event, bool>("Completed");
        Listen<CameraAnimator.Event, bool>("Camera");
    }

    private void Listen<T, T2>(string channel) where T : struct, Enum
    {
        foreach (var value in Enum.GetValues<T>())
        {
            Action<T2> handler = _ => Lines.Add($"{channel}.{value}");
            GameEventsSystem<T, T2>.Instance.Subscribe(value, handler);
            // The closure holds this value and this handler instance, so the removal names exactly
            // the pair that was subscribed.
            _undo.Add(() => GameEventsSystem<T, T2>.Instance.UnSubscribe(value, handler));
        }
    }

    public void Clear() => Lines.Clear();

    public void Dispose()
    {
        foreach (var undo in _undo) undo();
    }
}
