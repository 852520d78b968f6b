/*
 * Checks the progress settings from three sides: the copy made of one tornado entry, the reader
 * that loads settings assets by path and type, and the shipped level table. The reader and table
 * tests load real assets from the Content folder beside the test binaries, while the copy test
 * works in memory. The table test compares neighbouring levels, so an edit to one level can break
 * the check against the next.
 */
using Infrastructure.System.Factories;

namespace Whirlwind.Game.Tests.data;

/// <summary>A settings asset of another kind, to ask the reader for the wrong type.</summary>
public class OtherSettings : DataAsset
{
    public int value;
}

public class ProgressDataTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the static root is set again before each of
    /// them, whatever another test class left in it.
    /// </summary>
    public ProgressDataTests() => Whirlwind.Engine.Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");

    [Fact]
    public void GetProgress_returns_a_copy_that_can_change_without_touching_the_level()
    {
        var own = new ProgressTornado(new Vector3(1, 2, 3), 1.5f, 4f, 6f);

        var copy = own.GetProgress();
        copy.speed = 99f;
        // Changes one component of the vector as well as a plain number: if the two objects shared
        // state, own would show 7 or 99.
        copy.scale.X = 7f;

        Assert.NotSame(own, copy);
        Assert.Equal((new Vector3(1, 2, 3), 1.5f, 4f, 6f), (own.scale, own.radius, own.maximumHeight, own.speed));
        Assert.Equal((1.5f, 4f), (copy.radius, copy.maximumHeight));
    }

    [Fact]
    public void The_reader_gives_none_for_a_missing_asset_or_one_of_another_type()
    {
        var reader = SettingsProviderFactory.GetSetsReader();

        Assert.IsType<SettingsProviderFactory.RegularReader>(reader);
        Assert.Null(reader.GetConfig<ProgressLevelSettings>("GamePlay/NoSuchTable"));
        // This path exists, as the next line proves by loading it with its right type, so the null
        // here comes from the type mismatch and not from a bad path.
        Assert.Null(reader.GetConfig<OtherSettings>("GamePlay/ProgressLevelSettings"));
        Assert.NotNull(reader.GetConfig<ProgressLevelSettings>("GamePlay/ProgressLevelSettings"));
    }

    [Fact]
    public void The_shipped_progress_table_starts_at_zero_and_grows_level_by_level()
    {
        var table = SettingsProvider.GetProgressLevel();

        Assert.NotNull(table);
        var levels = table!.progressLavelData;
        Assert.True(levels.Length >= 8, $"only {levels.Length} levels");
        Assert.Equal(0, levels[0].score);
        // Starts at 1 because each level is compared with the one before. The comparisons are
        // strict, so equal neighbours fail.
        for (int i = 1; i < levels.Length; i++)
        {
            var (before, now) = (levels[i - 1], levels[i]);
            Assert.True(now.score > before.score, $"level {i}: score {now.score} after {before.score}");
            Assert.Equal(before.levelNumber + 1, now.levelNumber);
            Assert.True(now.tornadoSettings.scale.X > before.tornadoSettings.scale.X, $"level {i}: scale");
            Assert.True(now.tornadoSettings.radius > before.tornadoSettings.radius, $"level {i}: radius");
            Assert.True(now.tornadoSettings.speed > before.tornadoSettings.speed, $"level {i}: speed");
            // The camera backs away: higher above and further behind the player.
            Assert.True(now.playerSettings.cameraPosition.Y > before.playerSettings.cameraPosition.Y, $"level {i}: camera height");
            // Behind the player is negative z, so backing away means a smaller value: going from
            // -6 to -8 would pass.
            Assert.True(now.playerSettings.cameraPosition.Z < before.playerSettings.cameraPosition.Z, $"level {i}: camera distance");
        }
        Assert.Equal(1, levels[0].levelNumber);
        Assert.All(levels, l => Assert.True(l.tornadoSettings.maximumHeight > 0));
        // The loop checks growth on X alone; equal X and Z carry that growth over to Z and keep
        // the footprint even.
        Assert.All(levels, l => Assert.Equal(l.tornadoSettings.scale.X, l.tornadoSettings.scale.Z));
    }
}
