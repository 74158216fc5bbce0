using Dunefall.Engine.Rendering;
using Dunefall.Objects;

namespace Dunefall.Data;

/// <summary>One cookie kind: its pictures by upgrade level and from which level index it appears.</summary>
public class GemType
{
    public CookieIds TypeId;

    /// <summary>The cookie's picture at upgrade level 0, 1, 2, …; made in code when the asset loads.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public Sprite[] SpriteByLevel = Array.Empty<Sprite>();

    public int MinLevelIndex;
    public List<int> AdUpgradeableLevels = new();

    /// <summary>How many upgrade pictures the kind has; the asset sets it, the pictures follow it.</summary>
    public int PictureLevels = 1;
}

/// <summary>One soda kind: its shop picture and the level whose map gift offers it.</summary>
public class SodaType
{
    public SodaIds TypeId;
    [System.Text.Json.Serialization.JsonIgnore] public Sprite? Sprite;
    public int MinLevelIndex;

    /// <summary>The soda's render material; the logic does not read it.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public Material? Material;

    /// <summary>Colour of the soda, as "#RRGGBB"; its picture is tinted with it.</summary>
    public string Color = "#E8578C";
}

/// <summary>The visual catalogue of cookie and soda kinds.</summary>
public class Gems
{
    public List<GemType> Types = new();
    public List<SodaType> SodaTypes = new();

    /// <summary>Icon width and height, in interface units, of a cookie at each upgrade level.</summary>
    public List<float> IconSizesByLevel = new();

    public Sprite GetSprite(CookieIds typeId, int level)
    {
        var type = Types.Find(t => t.TypeId == typeId) ?? throw MissingEntry("cookie kind", typeId);
        if (type.SpriteByLevel.Length == 0) throw new InvalidDataException($"Gems: cookie kind {typeId} has no picture");
        return type.SpriteByLevel[Math.Clamp(level, 0, type.SpriteByLevel.Length - 1)];
    }

    public float GetIconSizeByLevel(int level)
    {
        if (IconSizesByLevel.Count == 0) throw new InvalidDataException("Gems: IconSizesByLevel is empty");
        return IconSizesByLevel[Math.Clamp(level, 0, IconSizesByLevel.Count - 1)];
    }

    public SodaType? GetSodaType(SodaIds typeId) => SodaTypes.Find(t => t.TypeId == typeId);

    public Sprite? GetSodaSprite(SodaIds typeId) => GetSodaType(typeId)?.Sprite;

    /// <summary>Every soda kind not in <paramref name="excludeTypes"/>, in ascending kind order.</summary>
    public List<SodaType?> GetSodaTypes(params SodaIds[] excludeTypes)
    {
        var list = new List<SodaType?>();
        for (var id = SodaIds.Pink; id <= SodaIds.Rainbow; id++)
            if (excludeTypes is null || Array.IndexOf(excludeTypes, id) < 0) list.Add(GetSodaType(id));
        return list;
    }

    /// <summary>Whether the next upgrade of a cookie kind at <paramref name="level"/> can be had by watching an advertisement.</summary>
    public bool IsAdUpgradeable(CookieIds id, int level)
    {
        var type = Types.Find(t => t.TypeId == id) ?? throw MissingEntry("cookie kind", id);
        return type.AdUpgradeableLevels.Contains(level + 1);
    }

    public bool IsAdUpgradeable(CookieItem item) => IsAdUpgradeable(item.Id, item.Level);

    /// <summary>Checks that every kind has its entry and fills in the pictures made in code.</summary>
    public void Prepare(string source)
    {
        if (IconSizesByLevel.Count == 0) throw new InvalidDataException($"{source}: IconSizesByLevel is empty");
        foreach (CookieIds id in Enum.GetValues<CookieIds>())
        {
            var type = Types.Find(t => t.TypeId == id) ?? throw new InvalidDataException($"{source}: Types has no entry for cookie kind {id}");
            if (type.PictureLevels < 1 || type.PictureLevels > 100) throw new InvalidDataException($"{source}: Types[{id}].PictureLevels must be from 1 to 100");
            var picture = CookiePictures.For(id);
            type.SpriteByLevel = Enumerable.Repeat(picture, type.PictureLevels).ToArray();
        }
        foreach (SodaIds id in Enum.GetValues<SodaIds>())
        {
            var type = SodaTypes.Find(t => t.TypeId == id) ?? throw new InvalidDataException($"{source}: SodaTypes has no entry for soda kind {id}");
            Color color;
            try { color = Engine.Rendering.Color.FromHex(type.Color); }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                throw new InvalidDataException($"{source}: SodaTypes[{id}].Color '{type.Color}' is not a colour like #RRGGBB", e);
            }
            type.Sprite ??= SodaPictures.For(id, color);
        }
    }

    private static InvalidDataException MissingEntry(string what, object id) => new($"Gems: no entry for {what} {id}");
}
