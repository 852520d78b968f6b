namespace Whirlwind.Engine;

/// <summary>Marks a component whose frame tick also runs while its scene is paused (menus that unpause); game time stands still then.</summary>
public interface IUpdateWhilePaused
{
}
