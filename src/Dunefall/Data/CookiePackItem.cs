namespace Dunefall.Data;

/// <summary>One kind of cookie in a cookie pack and how many of it.</summary>
public class CookiePackItem
{
    public CookieIds TypeId;
    public int Amount;
}
