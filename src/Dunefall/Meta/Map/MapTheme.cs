using Dunefall.App;
using Dunefall.Engine.Rendering;

namespace Dunefall.Meta.Map;

/// <summary>What is sprinkled through the slice of a world's map.</summary>
public enum MapDecor
{
    Pebbles,
    Boulders,
    Crystals,
}

/// <summary>What stands on the ground around the camp at the bottom of a world's map.</summary>
public enum MapProp
{
    Cactus,
    Spire,
    Fir,
}

/// <summary>
/// The look of the map in one world: the colours of the slice and its road, the sky behind it and what decorates
/// it. The world's level theme picks it by name, so the map is the same place the levels are played in.
/// </summary>
public sealed class MapTheme
{
    public string Name = "";
    public Color[] Strata = Array.Empty<Color>();

    /// <summary>The shaded cut faces of the slice and the seams between its layers.</summary>
    public Color Wall;

    public Color Dug, DugLight, Rim, Pebble, Dash;
    public Color SkyTop, SkyMid, SkyLow;
    public Color CloudTint = Color.White;

    /// <summary>How far the layers sway across the slice (1 = the dunes' soft waves).</summary>
    public float Sway = 1f;

    /// <summary>Height of one layer, in canvas units.</summary>
    public float BandHeight = 150f;

    /// <summary>Strength of the dark seam between layers.</summary>
    public float Seam = 0.12f;

    /// <summary>Depth of the ledges stepped into the slice's sides; 0 keeps them smooth.</summary>
    public float Ledges;

    /// <summary>A cap of snow along the slice's lip and the road's rim.</summary>
    public bool Snow;

    public MapDecor Decor;
    public MapProp Prop;

    public static readonly MapTheme Desert = new()
    {
        Name = "Desert",
        Strata = Hex("#F2C27B", "#E9B46C", "#F7D08F", "#E2A862", "#EFBE7A", "#D99A58", "#F4C886", "#E6AE69"),
        Wall = Color.FromHex("#B8733E"),
        Dug = Color.FromHex("#A9693A"),
        DugLight = Color.FromHex("#C8854C"),
        Rim = Color.FromHex("#FCE6B6"),
        Pebble = Color.FromHex("#9C6B45"),
        Dash = Color.FromHex("#FFF3D6"),
        SkyTop = Color.FromHex("#3E9BDB"),
        SkyMid = Color.FromHex("#8CCBEF"),
        SkyLow = Color.FromHex("#FBE2B4"),
        Decor = MapDecor.Pebbles,
        Prop = MapProp.Cactus,
    };

    // red rock in flat hard layers, stepped sides, under an evening sky
    public static readonly MapTheme Canyon = new()
    {
        Name = "Canyon",
        Strata = Hex("#D9774A", "#C4623C", "#E89560", "#B4573A", "#E3A06A", "#CC6B42", "#F0B27A", "#A94F35"),
        Wall = Color.FromHex("#7A3424"),
        Dug = Color.FromHex("#7E3A26"),
        DugLight = Color.FromHex("#A5553A"),
        Rim = Color.FromHex("#FFD2A6"),
        Pebble = Color.FromHex("#6E3322"),
        Dash = Color.FromHex("#FFE4C4"),
        SkyTop = Color.FromHex("#5B6FB8"),
        SkyMid = Color.FromHex("#E89A8C"),
        SkyLow = Color.FromHex("#FFD39A"),
        CloudTint = Color.FromHex("#FFE1D2"),
        Sway = 0.35f,
        BandHeight = 120f,
        Seam = 0.35f,
        Ledges = 26f,
        Decor = MapDecor.Boulders,
        Prop = MapProp.Spire,
    };

    // blue ice and packed snow with frost glinting in it, under a pale cold sky
    public static readonly MapTheme Glacier = new()
    {
        Name = "Glacier",
        Strata = Hex("#CFE8F7", "#B7DAF0", "#E4F3FC", "#A6CDEA", "#D6ECF8", "#9CC4E4", "#EAF6FD", "#B0D4EE"),
        Wall = Color.FromHex("#4F86B8"),
        Dug = Color.FromHex("#5C8FC0"),
        DugLight = Color.FromHex("#86B3DC"),
        Rim = Color.FromHex("#FFFFFF"),
        Pebble = Color.FromHex("#6E9CC8"),
        Dash = Color.FromHex("#FFFFFF"),
        SkyTop = Color.FromHex("#4C88C8"),
        SkyMid = Color.FromHex("#A9D2EE"),
        SkyLow = Color.FromHex("#EEF7FC"),
        CloudTint = Color.White,
        Sway = 0.7f,
        BandHeight = 180f,
        Seam = 0.2f,
        Snow = true,
        Decor = MapDecor.Crystals,
        Prop = MapProp.Fir,
    };

    public static readonly MapTheme[] All = { Desert, Canyon, Glacier };

    /// <summary>The theme of that name, or none.</summary>
    public static MapTheme? Named(string? name)
    {
        foreach (var t in All)
            if (string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    /// <summary>The map's look for a world: its site's level theme when the catalogue is loaded, else the world's place in the list.</summary>
    public static MapTheme ForWorld(int world)
    {
        var sites = MainController.Instance?.LevelManager?.Sites;
        if (sites is not null && world >= 0 && world < sites.Count && Named(sites[world].Theme?.Name) is { } named) return named;
        return All[Math.Clamp(world, 0, All.Length - 1)];
    }

    private static Color[] Hex(params string[] codes) => codes.Select(Color.FromHex).ToArray();

    public override string ToString() => Name;
}
