namespace Dunefall.Data;

/// <summary>One cookie kind the player owns: cookies gathered toward the next upgrade and the upgrade level.</summary>
public class CookieItem
{
    public CookieIds Id;

    /// <summary>Cookies gathered toward the next upgrade, 0 up to the target count of <see cref="Level"/>.</summary>
    public int Count;

    /// <summary>Upgrade level, 0 up to <see cref="InventoryExtensions.MaxLevel"/>.</summary>
    public int Level;
}
