namespace Dunefall.Data;

/// <summary>The soda kinds; the rainbow soda is apart from the nine coloured ones.</summary>
public enum SodaIds
{
    Pink = 0,
    BlueDark = 1,
    Orange = 2,
    Green = 3,
    Blue = 4,
    Yellow = 5,
    Red = 6,
    Choco = 7,
    Purple = 8,
    Rainbow = 9,
}
