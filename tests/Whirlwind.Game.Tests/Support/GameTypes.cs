using System.Runtime.CompilerServices;

namespace Whirlwind.Game.Tests.Support;

/// <summary>The test assembly's composition root: content in these tests names the game's classes and this assembly's test components.</summary>
internal static class GameTypes
{
    [ModuleInitializer]
    internal static void Register()
    {
        Content.RegisterAssembly(typeof(Managers.GameManager).Assembly);
        Content.RegisterAssembly(typeof(GameTypes).Assembly);
    }
}
