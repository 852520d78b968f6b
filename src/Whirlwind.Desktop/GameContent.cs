using Whirlwind.Engine;

namespace Whirlwind.Desktop;

/// <summary>The assemblies whose classes the game's content names: the game's and this executable's (nothing is found by scanning folders).</summary>
internal static class GameContent
{
    public static void Register()
    {
        Content.RegisterAssembly(typeof(Managers.GameManager).Assembly);
        Content.RegisterAssembly(typeof(Program).Assembly);
    }
}
