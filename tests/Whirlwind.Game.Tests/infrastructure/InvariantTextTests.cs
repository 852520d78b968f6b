/*
 * Runs the game's text output under Swedish regional settings and checks that numbers keep the
 * plain minus sign and the decimal point. A CultureScope switches the thread's culture and is
 * opened first in each test, so whatever is built afterwards already works under it. Since using
 * declarations are disposed in reverse order, it also puts the old culture back last. The tests
 * cover error messages and log warnings, heads-up texts, an analytics line and the faults reported
 * for a progress table.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Whirlwind.Game.Tests.infrastructure;

/// <summary>
/// Every text the game writes reads the same whatever the player's regional settings: under Swedish ones a negative
/// number would get a Unicode minus and a fraction a decimal comma.
/// </summary>
public class InvariantTextTests
{
    /// <summary>Runs the current thread under another culture until disposed.</summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so both fields hold the cultures
        /// that were in force before the switch.
        /// </summary>
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

        public CultureScope(string name)
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(name);
            // The test means something only where the culture really writes numbers differently.
            Assert.NotEqual("-1", (-1).ToString());
            Assert.NotEqual("0.5", 0.5.ToString());
        }

        public void Dispose()
        {
            CultureInfo.CurrentCulture = _culture;
            CultureInfo.CurrentUICulture = _uiCulture;
        }
    }

    [Fact]
    public void The_stage_index_error_and_the_negative_stored_stage_warning_use_plain_digits()
    {
        using var swedish = new CultureScope("sv-SE");
        using var rig = new CharactersFixture(templates: 3, storedLevel: -4);
        rig.Host.Step();
        // LoadStage is not public, so it is called by reflection. Invoke wraps what the method
        // throws in a TargetInvocationException, and the real message is on InnerException.
        var load = typeof(StageManager).GetMethod("LoadStage", BindingFlags.Instance | BindingFlags.NonPublic)!;

        var e = Assert.Throws<TargetInvocationException>(() => load.Invoke(rig.Stages, new object[] { -12 }));

        Assert.Equal("StageManager: Invalid stage number. You load stage:-12, available stages: 3", e.InnerException!.Message);
        Assert.Contains(rig.Game.Log.Warnings, w => w == "StageManager: stored CurrentLevel -4 is negative; starting from stage 0.");
    }

    [Fact]
    public void The_heads_up_texts_use_plain_digits()
    {
        using var swedish = new CultureScope("sv-SE");
        using var ui = new UiFixture();
        ui.Host.Step();

        ui.Player.availableScore = -1234;
        ui.Panels.UpdateTornadoProgress(2, 10, -2);
        int left = int.Parse(ui.Top.leftEnemies!.text, CultureInfo.InvariantCulture);
        // The argument is added to the count shown: with 5 left, 5 + -(5 + 7) = -7. Working from
        // the current count gives -7 whatever number the fixture starts with.
        ui.Top.UpdateLeftEnemies(-(left + 7));

        Assert.Equal("-1234", ui.Top.score!.text);
        Assert.Equal("-2", ui.Top.levelText!.text);
        Assert.Equal("-7", ui.Top.leftEnemies.text);
    }

    [Fact]
    public void An_analytics_line_writes_numbers_as_JSON_numbers_and_invariant_text()
    {
        using var swedish = new CultureScope("sv-SE");
        // The random part gives each run a file of its own, so the single line read back is the
        // one written here.
        var path = Path.Combine(Path.GetTempPath(), "ww-culture-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // Three kinds of value go through: a fraction, a negative whole number and a type the
            // sink knows only through IFormattable.
            new JsonLinesAnalyticsSink(path).GameFinished(false, 0.5f, "-1",
                new Dictionary<string, object> { ["time"] = 12.5, ["lead"] = -3, ["share"] = new Vector2Text(0.25f) });

            var line = File.ReadAllLines(path).Single();
            Assert.DoesNotContain("\u2212", line);
            using var report = JsonDocument.Parse(line);
            // The raw text keeps the numbers as they were written, whereas reading them as values
            // would hide their form.
            var all = report.RootElement.GetRawText();
            Assert.Contains("0.5", all);
            Assert.Contains("12.5", all);
            Assert.Contains("-3", all);
            Assert.Contains("0.25", all);
            Assert.DoesNotContain("0,25", all);
        }
        finally
        {
            // Runs after a failed check too; File.Delete does not throw when the file was never
            // made.
            File.Delete(path);
        }
    }

    [Fact]
    public void Progress_table_and_progress_lookup_messages_use_plain_digits()
    {
        using var swedish = new CultureScope("sv-SE");
        var table = new ProgressLevelSettings { AssetPath = "Resources/Settings/GamePlay/ProgressLevelSettings" };
        // The first score breaks the rule that the table starts at 0, and its negative value puts
        // a minus sign in the message.
        table.progressLavelData = [new ProgressLevel { score = -5 }, new ProgressLevel { score = 10 }];

        var refused = Assert.Throws<ContentException>(() => ProgressTableCheck.Check(table));
        Assert.Equal("the first level starts at score -5; it must start at 0 so that every score from 0 up finds a level", refused.Fault);

        // Now the table starts at 0 and rises to 20, so the check gets as far as the third level:
        // -30 is below 20, and its zero-based index 2 appears in the path.
        table.progressLavelData = [new ProgressLevel { score = 0 }, new ProgressLevel { score = 20 }, new ProgressLevel { score = -30 }];
        refused = Assert.Throws<ContentException>(() => ProgressTableCheck.Check(table));
        Assert.Equal("$.progressLavelData[2].score", refused.JsonPath);
        Assert.Equal("score -30 is below the score 20 of the level before it; levels stand in ascending order of score", refused.Fault);
    }

    // A value the sink knows only as something formattable: it must format it without the player's culture.
    private readonly record struct Vector2Text(float Value) : IFormattable
    {
        /// <summary>
        /// Passes the caller's provider straight on. With a null provider the current culture would
        /// apply and 0.25 would come out as 0,25, which the test rules out.
        /// </summary>
        public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
    }
}
