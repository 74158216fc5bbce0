using System.Globalization;
using Dunefall.Data;

namespace Dunefall.Gameplay;

/// <summary>A hand-made level: the blocks to stack, top first. Its name is its level index in decimal.</summary>
public sealed class LevelAsset
{
    public string Name = "";
    public LevelType LevelType = LevelType.Normal;
    public Site? Site;
    public List<LevelBlock> BlockSources = new();
    public List<CookieIds> Cookies = new();
    /// <summary>Level root to use instead of the catalogue's.</summary>
    public Level? LevelBase;
    public int Length = 16;
    public string? LevelSubText;

    /// <summary>The name as a decimal integer; a name that is not one fails here.</summary>
    public int LevelIndex => int.Parse(Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public override string ToString() => $"{LevelType} {Name}";
}
