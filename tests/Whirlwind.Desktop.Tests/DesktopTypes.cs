using System.Runtime.CompilerServices;

namespace Whirlwind.Desktop.Tests;

/// <summary>The test assembly's composition root, as the executable's: content names the game's and the showcase's classes.</summary>
internal static class DesktopTypes
{
    [ModuleInitializer]
    internal static void Register()
    {
        Content.RegisterAssembly(typeof(Managers.GameManager).Assembly);
        Content.RegisterAssembly(typeof(Showcase.ShowcaseDirector).Assembly);
    }
}
