/*
 * Checks that LevelInfo yields the same text in any culture and compares by value. That text
 * begins the store keys for stars and scores, so changing its form would cut players off from
 * saved results.
 */
using System.Globalization;
using Dunefall.Gameplay;

namespace Dunefall.Tests.Gameplay;

public class LevelInfoTests
{
    [Theory]
    [InlineData(LevelType.Normal, 12, "12")]
    [InlineData(LevelType.Normal, 0, "0")]
    [InlineData(LevelType.Balloon, 3, "Balloon_3")]
    [InlineData(LevelType.Normal, -1, "-1")]
    public void Text_form(LevelType type, int index, string expected)
    {
        // The culture is put back even when the assertion fails, so later tests are unaffected.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a non-ASCII minus must not leak into store keys.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal(expected, new LevelInfo(type, index).ToString());
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Empty_constructor_is_the_first_normal_level_and_equality_is_by_value()
    {
        Assert.Equal(new LevelInfo(LevelType.Normal, 0), new LevelInfo());
        // Only the type differs here, so it must take part in equality.
        Assert.NotEqual(new LevelInfo(LevelType.Balloon, 2), new LevelInfo(LevelType.Normal, 2));
    }
}
