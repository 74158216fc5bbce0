using System.Globalization;

namespace Dunefall;

public static class Util
{
    /// <summary>
    /// Every coin amount, price and reward on screen goes through here: the number truncated toward zero to a
    /// 32-bit integer, in plain decimal without grouping. <paramref name="roundDown"/> has no effect. Values beyond
    /// the 32-bit range show its nearest end; NaN shows 0.
    /// </summary>
    public static string FormatNumber(double NumberToFormat, bool roundDown = false)
    {
        _ = roundDown;
        int value;
        if (double.IsNaN(NumberToFormat)) value = 0;
        else if (NumberToFormat >= int.MaxValue) value = int.MaxValue;
        else if (NumberToFormat <= int.MinValue) value = int.MinValue;
        else value = (int)Math.Truncate(NumberToFormat);
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
