namespace Dunefall.Data;

/// <summary>A suffix name for large numbers: the power of ten it stands for and its value.</summary>
public class CurrencyItem
{
    public int KeyVal;
    public double ExpVal;
    public string CurrencyName = "";
}
