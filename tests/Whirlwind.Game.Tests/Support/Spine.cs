using Infrastructure.Extensions.Log;

namespace Whirlwind.Game.Tests.Support;

/// <summary>A small game scene built in code: the logger, the game manager with its roster, and characters.</summary>
public sealed class Spine : IDisposable
{
    public Scene Scene { get; } = new("spine");
    public LogCapture Log { get; } = new();
    public HeadlessHost Host { get; }
    public GameManager GameManager { get; }
    public GameState GameState { get; }

    public Spine()
    {
        SharedRandom.Seed(1234);
        var managers = new SceneObject("Managers");
        managers.AddComponent<Loger>();
        GameManager = managers.AddComponent<GameManager>();
        GameState = managers.AddComponent<GameState>();
        Scene.Add(managers);
        Host = new HeadlessHost(Scene, 1f / 50f);
    }

    /// <summary>Adds a character of the given type with a launcher below it; optionally of a derived class.</summary>
    public Character AddCharacter(string name, Character.Type type = Character.Type.Player)
    {
        var obj = new SceneObject(name);
        var character = obj.AddComponent<Character>();
        var launcher = new SceneObject(name + "Launcher");
        launcher.AddComponent<Shooter>();
        launcher.Transform.SetParent(obj.Transform, false);
        Scene.Add(obj);
        character.CharacterType = type;
        return character;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Log.Dispose();
    }
}
