namespace Dunefall.Data;

/// <summary>One soda kind: whether the player has discovered it and whether it may be selected.</summary>
public class SodaItem
{
    public SodaIds Id;
    public bool IsFound;
    public bool IsUnlocked;
}
