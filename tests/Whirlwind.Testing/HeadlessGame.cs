using Whirlwind.Engine;

namespace Whirlwind.Testing;

/// <summary>
/// The shipped game scene loaded from content and run headless at a fixed frame, with the shared generator seeded.
/// Stored settings and analytics are the caller's to point somewhere first (see <see cref="ScratchSettingsFolder"/>).
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 50f;
    public const string GameScenePath = "Scenes/Game";

    public HeadlessGame(int seed, string scenePath = GameScenePath)
    {
        SharedRandom.Seed(seed);
        // Set every time, not only when it differs: a fresh game reads its templates afresh.
        Content.Root = ShippedContentRoot;
        ScenePath = scenePath;
        Scene = Content.LoadScene(scenePath);
        Host = new HeadlessHost(Scene, Frame);
    }

    /// <summary>The content folder copied next to the running assembly.</summary>
    public static string ShippedContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    public string ScenePath { get; }
    public Scene Scene { get; }
    public HeadlessHost Host { get; }

    /// <summary>Points content at the shipped folder; setting the root forgets every cached template, so only when it has to change.</summary>
    public static void UseShippedContent()
    {
        if (Content.Root != ShippedContentRoot) Content.Root = ShippedContentRoot;
    }

    public void Dispose() => Scene.Dispose();
}
