using System.Globalization;

namespace Whirlwind.Engine.Tests.ContentLoading; // not ".Content": that would hide the engine's Content class

/// <summary>Content fault messages read the same under any regional settings of the player or the author.</summary>
public class ContentCultureTests
{
    [Theory]
    [InlineData("""{ "components": [ { "type": "KindBag", "count": 3000000000 } ] }""",
        "Templates/Bad.json at $.components[0].count: expected an integer from -2147483648 to 2147483647, got 3000000000")]
    [InlineData("""{ "components": [ { "type": "KindBag", "v3": [1, 2] } ] }""",
        "Templates/Bad.json at $.components[0].v3: expected an array of 3 numbers [x, y, z], got [1, 2]")]
    public void A_fault_message_uses_plain_digits_under_a_swedish_culture(string json, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            Assert.NotEqual("-1", (-1).ToString()); // a Unicode minus: the culture really differs
            using var folder = new ContentFolder();
            folder.Write("Templates/Bad", json);

            var e = Assert.Throws<ContentException>(() => Content.LoadTemplate("Templates/Bad"));

            Assert.Equal(expected, e.Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
