/*
 * Checks that a pool warmer builds its copies when it enters the scene and that later Instantiate
 * calls use those up first. Constructor runs of a marker component tell a prepared copy from a
 * newly built one.
 */
using Managers;

namespace Whirlwind.Game.Tests.managers;

/// <summary>Counts how many instances were ever built, so a test can tell a prepared copy from a new one.</summary>
internal sealed class BuiltPiece : Component
{
    /// <summary>
    /// Static and not reset, so a test has to compare against a value taken beforehand.
    /// </summary>
    public static int Built;

    public BuiltPiece() => Built++;
}

public class PoolWarmerTests
{
    [Fact]
    public void Copies_prepared_on_loading_are_taken_before_any_new_one_is_built()
    {
        using var scene = new Scene("pools");
        var template = new SceneObject("Piece") { Pooled = true };
        template.AddComponent<BuiltPiece>();
        var warmer = new SceneObject("Pools").AddComponent<PoolWarmer>();
        warmer.template = template;
        warmer.count = 3;
        // Taken after the template got its own piece, so that one is not counted.
        int before = BuiltPiece.Built;

        scene.Add(warmer.SceneObject);
        int prepared = BuiltPiece.Built - before;
        for (int i = 0; i < 3; i++) EngineObject.Instantiate(template);
        int afterThree = BuiltPiece.Built - before;
        // The fourth request exceeds the three prepared copies, so one more is built and the total
        // becomes 4.
        EngineObject.Instantiate(template);

        Assert.Equal(3, prepared);
        Assert.Equal(3, afterThree);
        Assert.Equal(4, BuiltPiece.Built - before);
    }

    [Fact]
    public void A_warmer_without_a_template_says_where_it_is()
    {
        using var log = new LogCapture();
        using var scene = new Scene("no template");
        // The object's name matters: the error message quotes it.
        scene.Add(new SceneObject("Pools").AddComponent<PoolWarmer>().SceneObject);

        Assert.Contains(log.Errors, e => e.Contains("PoolWarmer on 'Pools' has no template"));
    }
}
