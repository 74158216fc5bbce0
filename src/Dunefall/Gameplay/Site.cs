namespace Dunefall.Gameplay;

/// <summary>A world: its look and what it costs to unlock. The site of world w is the catalogue's Sites[w].</summary>
public sealed class Site
{
    /// <summary>Name by which content refers to the site.</summary>
    public string Name = "";
    public string SiteName = "";
    public int SiteIndex;
    public string Id = "";
    public LevelTheme? Theme;
    public float PriceToUnlock = 10000;

    public override string ToString() => Name;
}
