using System.Runtime.CompilerServices;

namespace Whirlwind.Tests;

// Linked into every test project.
internal static class TestEnvironment
{
    /// <summary>Points the player's folders (saves, logs, analytics, screenshots) at a scratch folder, so tests never touch a real player's files.</summary>
    [ModuleInitializer]
    internal static void UseScratchUserFolders()
    {
        var root = Path.Combine(Path.GetTempPath(), "whirlwind-tests", Environment.ProcessId.ToString());
        Environment.SetEnvironmentVariable("WHIRLWIND_DATA_DIR", Path.Combine(root, "data"));
        Environment.SetEnvironmentVariable("WHIRLWIND_PICTURES_DIR", Path.Combine(root, "pictures"));
    }
}
