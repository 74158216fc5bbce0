using System.Collections;
using System.Globalization;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.Town;

/// <summary>
/// A building of the town: what it costs, what it pays each day and which booster it switches on. Whether it is
/// built and when its profit was last collected live in the store under its id.
/// </summary>
public class Building : Component
{
    /// <summary>Local height the tiles sink to and rise from.</summary>
    public const float BuriedHeight = -2f;
    public const float SinkTime = 0.5f;
    public const float RiseDelay = 0.25f;
    public const float RiseTime = 2.5f;
    public const float TileStagger = 0.25f;

    public RectTransform? collectObject;
    public SceneObject? buildAreaIndicator;
    public StateTown? townController;
    public string Id = "";
    public string BuildingName = "";
    public List<TownTile> Tiles = new();
    public int BuildableAfterLevel;
    public int Profit;
    public int Price;
    public BoostType Boost = BoostType.None;

    /// <summary>-1 while not built, 0 once built.</summary>
    public int Level
    {
        get => DataStore.GetInt(DataKeys.BuildingLevel(Id), -1);
        set => DataStore.SetInt(DataKeys.BuildingLevel(Id), value);
    }

    /// <summary>
    /// The last profit collection (or the moment of building). A built building without a readable time starts
    /// its interval now and keeps that time, so it does not stay uncollectable for ever.
    /// </summary>
    public DateTime LastCollected
    {
        get
        {
            var key = DataKeys.BuildingCollected(Id);
            var stored = DataStore.GetTime(key, DateTime.MinValue);
            if (stored != DateTime.MinValue) return stored;
            var now = Clock.Current.Now;
            if (Level >= 0) DataStore.SetTime(key, now);
            return now;
        }
        set => DataStore.SetTime(DataKeys.BuildingCollected(Id), value);
    }

    /// <summary>Built, and a full profit interval has passed since the last collection.</summary>
    public bool IsCollectable
    {
        get
        {
            if (Level < 0) return false;
            return (Clock.Current.Now - LastCollected).TotalSeconds >= Scoring.ProfitIntervalInSeconds;
        }
    }

    public void Initialize() => SetTiles();

    /// <summary>Built: the building's tiles stand in place of the ground. Not built: the ground shows.</summary>
    public void SetTiles()
    {
        var built = Level >= 0;
        foreach (var tile in Tiles)
        {
            if (tile is null || !tile) continue;
            var ground = townController?.GetMapTile(tile);
            // an animation cut short when the town closed must not leave tiles in the ground
            tile.Transform.KillTweens();
            tile.Transform.LocalPosition = tile.Transform.LocalPosition with { Y = 0 };
            if (ground is not null)
            {
                ground.Transform.KillTweens();
                ground.Transform.LocalPosition = ground.Transform.LocalPosition with { Y = 0 };
                ground.SetShown(!built);
            }
            tile.SetShown(built);
        }
    }

    public void Build()
    {
        if (Level >= 0)
        {
            Log.Error("Already built", this);
            return;
        }
        Level = 0;
        LastCollected = Clock.Current.Now;
        StartCoroutine(BuildAnimation());
    }

    public void OnCollect() => LastCollected = Clock.Current.Now;

    /// <summary>The booster's value in its translated sentence, e.g. "+10% coins".</summary>
    public string GetBoostValueString()
    {
        var format = Translations.Translate(GetTranslationKey(Boost));
        var value = Boost == BoostType.None ? 0f : Scoring.BoostValue(Boost);
        return string.Format(CultureInfo.InvariantCulture, format, value.ToString("G", CultureInfo.InvariantCulture));
    }

    public static string GetTranslationKey(BoostType type) => type switch
    {
        BoostType.Energy => "boostvalue_energy",
        BoostType.Cookie => "boostvalue_cookies",
        BoostType.Soda => "boostvalue_soda",
        BoostType.Coins => "boostvalue_coins",
        BoostType.Spins => "boostvalue_spins",
        BoostType.Crowns => "boostvalue_crowns",
        _ => "NA",
    };

    // The tiles rise one after another, each out of the ground square it replaces.
    private IEnumerator BuildAnimation()
    {
        foreach (var tile in Tiles)
        {
            if (tile is null || !tile) continue;
            var ground = townController?.GetMapTile(tile);
            if (ground is not null)
                ground.Transform.LocalMoveYTo(BuriedHeight, SinkTime).OnComplete(ground.Hide);
            else
                Log.Error("No ground tile under " + tile.Name, this);

            tile.Transform.LocalPosition = tile.Transform.LocalPosition with { Y = BuriedHeight };
            tile.Transform.LocalMoveYTo(0f, RiseTime).SetDelay(RiseDelay).SetEase(Ease.OutElastic);
            var rising = tile;
            Invoke(() => { if (rising) rising.Show(); }, RiseDelay);
            yield return new WaitForSeconds(TileStagger);
        }
    }

    public override string ToString() => string.IsNullOrEmpty(Id) ? base.ToString() : Id;
}
