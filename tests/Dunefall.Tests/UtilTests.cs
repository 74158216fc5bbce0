/*
 * Pins down how Util.FormatNumber turns a double into whole-number text, including out-of-range
 * values and NaN, under a culture whose minus sign differs.
 */
using System.Globalization;

namespace Dunefall.Tests;

public class UtilTests
{
    [Theory]
    [InlineData(12.9, "12")]
    [InlineData(-2.5, "-2")]
    [InlineData(0.0, "0")]
    [InlineData(-0.7, "0")]
    [InlineData(1234567.0, "1234567")]   // no grouping, no abbreviation
    [InlineData(3e10, "2147483647")]     // beyond the 32-bit range: its nearest end
    [InlineData(-3e10, "-2147483648")]
    [InlineData(double.NaN, "0")]
    public void FormatNumber_truncates_toward_zero(double value, string expected)
    {
        // The culture is restored in the finally block, so a failed assert cannot leak it into
        // later tests.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fi-FI"); // its minus sign is not '-'
            Assert.Equal(expected, Util.FormatNumber(value, roundDown: false));
            // Rounding down changes nothing here: -2.5 must still give -2, not -3.
            Assert.Equal(expected, Util.FormatNumber(value, roundDown: true));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }
}
