using System.Globalization;
using System.Text;

namespace Dunefall.Data;

public static class UtilFunctions
{
    /// <summary>
    /// A remaining time as its two largest parts, each followed by a space: "1D 1H ", "1H 1M ", "4M 59S ", "0S ".
    /// A negative time gives the empty text; one that is not a number, or beyond any time span, "N/A".
    /// </summary>
    public static string FormatEtaText(double seconds)
    {
        if (double.IsNaN(seconds)) return "N/A";
        TimeSpan span;
        // A time beyond any time span (an endless wait) must not end the game.
        try { span = TimeSpan.FromSeconds(seconds); }
        catch (OverflowException) { return "N/A"; }
        catch (ArgumentException) { return "N/A"; }
        var text = new StringBuilder();
        if (span.Days > 0) Append(text, span.Days, "D ");
        if (span.Hours > 0) Append(text, span.Hours, "H ");
        if (span.Minutes > 0 && span.Days == 0) Append(text, span.Minutes, "M ");
        if (span.Seconds >= 0 && span.Days == 0 && span.Hours == 0) Append(text, span.Seconds, "S ");
        return text.ToString();
    }

    private static void Append(StringBuilder text, int value, string unit)
        => text.Append(value.ToString(CultureInfo.InvariantCulture)).Append(unit);
}
