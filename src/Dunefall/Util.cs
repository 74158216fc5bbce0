using System.Globalization;
using Dunefall.Data;
using Dunefall.Engine.Resources;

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

    /// <summary>Suffix names for large numbers; <see cref="FormatNumber"/> writes plain digits and leaves it empty.</summary>
    public static List<CurrencyItem> CurrencyArray = new();

    /// <summary>
    /// Reads suffix names, one a line, from a content text: the first names 10^4, each next one three powers
    /// higher. Lines past the largest power a double holds are left out.
    /// </summary>
    public static List<CurrencyItem> LoadCurrencyData(string currencyDataFile)
    {
        var items = new List<CurrencyItem>();
        var k = 4;
        foreach (var line in ContentResources.LoadText(currencyDataFile).Split('\n'))
        {
            var value = double.Parse("1e" + k.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            if (double.IsInfinity(value)) break;
            items.Add(new CurrencyItem { KeyVal = k, ExpVal = value, CurrencyName = line.Trim() });
            k += 3;
        }
        return items;
    }
}
