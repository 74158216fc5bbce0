using System.Text.Json.Serialization;
using Dunefall.Engine;

namespace Dunefall.Data;

/// <summary>A booster kind and its strength; it is active once the town building tied to it has been built.</summary>
public class BoosterInfo
{
    public BoostType Type;

    /// <summary>Strength: extra energy, rainbow sodas or crowns for those kinds, a percentage of extra coins for coins.</summary>
    public float Value;

    /// <summary>Whether the booster's building has been built (its level is 0 or more).</summary>
    [JsonIgnore]
    public bool IsActive
    {
        get
        {
            var id = GetBuildingId(Type);
            if (id is null)
            {
                Log.Error("No building id for " + Type);
                return false;
            }
            return DataStore.GetInt(DataKeys.BuildingLevel(id), -1) >= 0;
        }
    }

    /// <summary>The building that switches on a booster kind, or null for <see cref="BoostType.None"/> and unknown kinds.</summary>
    public static string? GetBuildingId(BoostType type) => type switch
    {
        BoostType.Energy => "magicshop",
        BoostType.Cookie => "coffeeshop",
        BoostType.Soda => "candyshop",
        BoostType.Coins => "hotel",
        BoostType.Spins => "windmill",
        BoostType.Crowns => "restaurant",
        _ => null,
    };
}
