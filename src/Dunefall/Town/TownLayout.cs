/*
 * Describes the town's grid, road squares and buildings, and vets that content before it is used.
 * LoadShipped reads the JSON and runs Check, which throws InvalidDataException at the first
 * problem, so a layout it returns has passed the whole list of rules. Check works from the grid
 * inward: grid limits first, then every building with its tiles, and last the boosters, because
 * the later steps rely on what the earlier ones proved. It also leans on TownModels for model
 * names and on BoosterInfo for which building owns a booster.
 */
using Dunefall.Data;
using Dunefall.Engine.Resources;

namespace Dunefall.Town;

/// <summary>The town's grid and its buildings as the economy content describes them.</summary>
public class TownLayout
{
    public const string ContentName = "economy/Town.json";
    public const float DefaultTileSize = 2f;
    /// <summary>The most squares a side of the town may have; every square is a piece of ground to draw.</summary>
    public const int MaxSide = 40;
    public const float MaxTileSize = 20f;

    /// <summary>
    /// Cols and Rows start at 0 and Buildings starts empty, values that Check refuses, so content
    /// has to supply them; TileSize and Road have usable defaults.
    /// </summary>
    public int Cols;
    public int Rows;
    public float TileSize = DefaultTileSize;
    public int[][] Road = Array.Empty<int[]>();
    public List<BuildingInfo> Buildings = new();

    public static TownLayout LoadShipped()
    {
        var layout = ContentResources.LoadJson<TownLayout>(ContentName);
        layout.Check(ContentName);
        return layout;
    }

    /// <summary>
    /// Scans the whole list on each call. Entries that are null or do not hold exactly two numbers
    /// match no square instead of throwing.
    /// </summary>
    public bool IsRoad(int col, int row) => Array.Exists(Road, t => t is { Length: 2 } && t[0] == col && t[1] == row);

    /// <summary>Refuses a town that could not be shown or played: bad squares, shared squares, unknown kinds.</summary>
    public void Check(string source)
    {
        if (Cols <= 0 || Rows <= 0 || Cols > MaxSide || Rows > MaxSide)
            throw new InvalidDataException($"{source}: the grid must have from 1 to {MaxSide} columns and rows (Cols {Cols}, Rows {Rows})");
        // The test is negated so that NaN is refused too: comparisons with NaN are false, and a
        // plain "TileSize <= 0 || TileSize > MaxTileSize" would let it through.
        if (!(TileSize > 0 && TileSize <= MaxTileSize)) throw new InvalidDataException($"{source}: TileSize must be above 0 and at most {MaxTileSize}, not {TileSize}");
        if (Road is null) throw new InvalidDataException($"{source}: Road is missing");
        if (Buildings is null || Buildings.Count == 0) throw new InvalidDataException($"{source}: Buildings is empty");
        // Maps each square to the building that claimed it, so a clash can name the earlier owner.
        // A building that lists one square twice is refused here as well, against its own id.
        var taken = new Dictionary<(int, int), string>();
        var ids = new HashSet<string>();
        for (var i = 0; i < Buildings.Count; i++)
        {
            var b = Buildings[i];
            var where = $"{source}: Buildings[{i}]";
            if (b is null) throw new InvalidDataException($"{where} is null");
            if (string.IsNullOrWhiteSpace(b.Id)) throw new InvalidDataException($"{where}: Id is empty");
            where += $" ({b.Id})";
            if (!ids.Add(b.Id)) throw new InvalidDataException($"{where}: Id is used twice");
            if (b.Price < 0 || b.Profit < 0 || b.BuildableAfterLevel < 0)
                throw new InvalidDataException($"{where}: Price, Profit and BuildableAfterLevel may not be negative");
            var boost = b.BoostType(where);
            var boostBuilding = BoosterInfo.GetBuildingId(boost);
            if (boostBuilding is not null && boostBuilding != b.Id)
                throw new InvalidDataException($"{where}: the {boost} booster belongs to the building '{boostBuilding}'");
            // Builds the model just to learn whether the name is known, then drops it. Build
            // decides; Names merely fills the message.
            if (TownModels.Build(b.Model) is null)
                throw new InvalidDataException($"{where}: no model named '{b.Model}' (known: {string.Join(", ", TownModels.Names)})");
            if (b.Tiles is not { Length: > 0 }) throw new InvalidDataException($"{where}: Tiles is empty");
            foreach (var t in b.Tiles)
            {
                // The length test comes first, so a null or short entry never reaches t[0] or
                // t[1]. With Cols 10, columns 0 to 9 pass.
                if (t is not { Length: 2 } || t[0] < 0 || t[0] >= Cols || t[1] < 0 || t[1] >= Rows)
                    throw new InvalidDataException($"{where}: tile [{string.Join(", ", t ?? Array.Empty<int>())}] is not a square of the {Cols}×{Rows} grid");
                if (taken.TryGetValue((t[0], t[1]), out var other))
                    throw new InvalidDataException($"{where}: tile [{t[0]}, {t[1]}] is already taken by '{other}'");
                if (IsRoad(t[0], t[1])) throw new InvalidDataException($"{where}: tile [{t[0]}, {t[1]}] is on the road");
                taken[(t[0], t[1])] = b.Id;
            }
        }
        // The reverse check: every booster from Energy up to, but not including, None needs its
        // building. This relies on None being declared after the boosters in the enum.
        for (var type = Data.BoostType.Energy; type < Data.BoostType.None; type++)
        {
            var id = BoosterInfo.GetBuildingId(type)!;
            var holder = Buildings.Find(b => b.Id == id);
            if (holder is null || holder.BoostType(source) != type)
                throw new InvalidDataException($"{source}: the building '{id}' with the {type} booster is missing");
        }
    }
}

/// <summary>One building of the town as content gives it.</summary>
public class BuildingInfo
{
    public string Id = "";
    public string BuildingName = "";
    public string Model = "";
    public int BuildableAfterLevel;
    public int Price;
    public int Profit;
    public string Boost = nameof(Data.BoostType.None);
    public int[][] Tiles = Array.Empty<int[]>();

    /// <summary>
    /// Enum.TryParse also accepts numbers as text, so "0" could pass as a booster; the int.TryParse
    /// test turns such text away, and IsDefined rejects values without a name. Case must match
    /// exactly.
    /// </summary>
    public BoostType BoostType(string where) =>
        Enum.TryParse<BoostType>(Boost, ignoreCase: false, out var type) && Enum.IsDefined(type) && !int.TryParse(Boost, out _)
            ? type
            : throw new InvalidDataException($"{where}: Boost '{Boost}' is not one of {string.Join(", ", Enum.GetNames<BoostType>())}");
}
