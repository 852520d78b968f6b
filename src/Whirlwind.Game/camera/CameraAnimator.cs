using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>Flies the camera at the start of play and to the win view (filled out with the camera work).</summary>
public class CameraAnimator : Component
{
    /// <summary>Camera announcements on the bus.</summary>
    public enum Event { StartingAnimationFinished = 0, WinAnimationFinished = 1 }
}
