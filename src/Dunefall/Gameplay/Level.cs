using System.Globalization;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Objects;
using Dunefall.Services;
using Dunefall.Terrain;

namespace Dunefall.Gameplay;

/// <summary>
/// A built level: the root of its stacked blocks, parented under the game object so it goes away with the game.
/// <see cref="Initialize"/> turns the blocks into a playable level and computes what the stars are based on.
/// </summary>
public partial class Level : Component
{
    public enum LevelStatus { Locked = 0, Available = 1, Played = 2 }

    public const string CameraTopName = "Camera Top Position";
    public const string CameraBottomName = "Camera Bottom Position";

    public LevelAsset? LevelAsset;
    public LevelInfo? LevelInfo;
    [SerializeField] private Transform? CameraTopPosition;
    [SerializeField] private Transform? CameraBottomPosition;
    public List<GemBubble> GemBubbles = new();
    /// <summary>Coins available in a balloon level; 0 means that the level's coins are counted when it starts.</summary>
    public int TotalCoins;
    /// <summary>Destruction points of a perfect play; the denominator of star progress.</summary>
    public float MaxDestructionPoints;
    /// <summary>Every soda drop the emitters have made, in the order they were made.</summary>
    public List<Ball> SodaDrops = new();
    public LevelBlock? EndBlock;
    public BreakableObject[]? Breakables;
    public DestructibleObject[]? Destructibles;
    public Site? Site;
    public string? LevelSubtext;
    [SerializeField] private List<DirtArea> dirtAreas = new();
    /// <summary>The level's dig controller.</summary>
    public GameArea? GameArea;
    /// <summary>Drops expected to be deliverable; 0 means the emitters are counted at initialization.</summary>
    public int TotalBalls;
    /// <summary>Shares of <see cref="MaxDestructionPoints"/> needed for one, two and three stars.</summary>
    public float[] StarLimits = [0.3f, 0.5f, 0.75f];
    public int MaxScore = 5000;
    public bool IsReady;

    public IReadOnlyList<DirtArea> DirtAreas => dirtAreas;

    public bool IsBalloonLevel => LevelInfo?.LevelType == LevelType.Balloon;

    public float GetCameraTopY() => (CameraTopPosition ?? throw MissingMarker(CameraTopName)).Position.Y;

    public float GetCameraBottomY() => (CameraBottomPosition ?? throw MissingMarker(CameraBottomName)).Position.Y;

    private InvalidOperationException MissingMarker(string name) =>
        new($"Level '{SceneObject.Name}' has no \"{name}\" marker");

    /// <summary>Turns the stacked blocks into a playable level; called once, right after the level is built.</summary>
    public void Initialize(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var (start, end) = CheckBlocks();
        FindCameraMarkers(start, end);

        foreach (var grid in GetComponentsInChildren<DirtInstantiator>())
            dirtAreas.AddRange(grid.InstantiateDirts());
        foreach (var shape in GetComponentsInChildren<DigShape>())
            shape.Initialize(dirtAreas);
        GameArea?.Initialize(dirtAreas);

        var counted = TotalBalls;
        foreach (var emitter in GetComponentsInChildren<Emitter>())
        {
            emitter.SodaDropAdded = SodaDrops.Add;
            if (counted != 0) continue;
            // Each lava drop costs one drop of liquid; inert matter is never counted.
            if (emitter.dropMaterial == DropMaterial.Stuff) continue;
            if (emitter.dropMaterial == DropMaterial.Lava) TotalBalls -= emitter.BallsToEmit;
            else TotalBalls += emitter.BallsToEmit;
        }

        foreach (var obj in GetComponentsInChildren<LevelObjectBase>())
            obj.Initialize(game);
        Site?.Theme?.ApplyTheme(this);
        GemBubbles = GetComponentsInChildren<GemBubble>().ToList();
        if (TotalCoins == 0) TotalCoins = GetComponentsInChildren<Coin>().Length;

        var destructibles = GetComponentsInChildren<DestructibleObject>();
        var points = 0f;
        // rescue mode leaves trees alone, so no play can earn their points there
        var rescue = MainController.IsRescueMode;
        foreach (var d in destructibles)
            if (!(rescue && d.GetComponent<TreeObject>() is not null)) points += d.DesctructionPoints;
        MaxDestructionPoints = points + 0.5f * TotalBalls;
        Breakables = GetComponentsInChildren<BreakableObject>();
        Destructibles = destructibles;
    }

    /// <summary>Checks the start and end blocks; nothing else is initialized when either check fails.</summary>
    private (LevelBlock Start, LevelBlock End) CheckBlocks()
    {
        var blocks = GetComponentsInChildren<LevelBlock>();
        var starts = blocks.Where(b => b.IsStartBlock).ToList();
        if (starts.Count != 1) throw new InvalidOperationException("Should have 1 startblock, has " + starts.Count);
        var ends = blocks.Where(b => b.IsEndBlock).ToList();
        if (ends.Count != 1) throw new InvalidOperationException("Should have 1 endblock, has " + ends.Count);
        return (starts[0], ends[0]);
    }

    private void FindCameraMarkers(LevelBlock start, LevelBlock end)
    {
        EndBlock = end;
        CameraTopPosition = start.Transform.Find(CameraTopName);
        CameraBottomPosition = end.Transform.Find(CameraBottomName);
    }

    /// <summary>
    /// "LEVEL 3-1" for the first level of world 1: worlds are shown as 1, 3 and 2 for worlds 0, 1 and 2. A balloon
    /// level belongs to no world and is counted on its own: "BALLOON LEVEL 1".
    /// </summary>
    public string LevelName
    {
        get
        {
            if (IsBalloonLevel)
                return string.Format(CultureInfo.InvariantCulture, Translations.Translate("level_balloon").ToUpper(CultureInfo.CurrentCulture),
                    (LevelInfo?.LevelIndex ?? 0) + 1);
            var world = MainController.ActiveWorld;
            var shown = WorldInfo.DisplayNumber(world);
            var n = (LevelInfo?.LevelIndex ?? 0) + 1;
            var format = Translations.Translate("level").ToUpper(CultureInfo.CurrentCulture);
            return string.Format(CultureInfo.InvariantCulture, format,
                string.Format(CultureInfo.InvariantCulture, "{0}-{1}", shown, n));
        }
    }

    // ------------------------------------------------------------ results kept per level

    public static int GetStars(LevelInfo info) => DataStore.GetInt(Key(info, "-Stars"), 0);
    public static void SetStars(LevelInfo info, int stars) => DataStore.SetInt(Key(info, "-Stars"), stars);
    public static int GetScore(LevelInfo info) => DataStore.GetInt(Key(info, "-Score"), 0);
    public static void SetScore(LevelInfo info, int score) => DataStore.SetInt(Key(info, "-Score"), score);

    /// <summary>Completion is read from the stars; the "-Completed" key is written for the record only.</summary>
    public static bool GetCompleted(LevelInfo info) => GetStars(info) > 0;
    public static void SetCompleted(LevelInfo info, bool completed) => DataStore.SetBoolean(Key(info, "-Completed"), completed);

    /// <summary>
    /// A normal level past the active world's current level is locked; at or below it, played once it has stars,
    /// else available. Other level kinds are always available.
    /// </summary>
    public static LevelStatus GetStatus(LevelInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.LevelType != LevelType.Normal) return LevelStatus.Available;
        if (info.LevelIndex > Data.GameDataManager.Instance.GetCurrentLevel(MainController.ActiveWorld)) return LevelStatus.Locked;
        return GetStars(info) > 0 ? LevelStatus.Played : LevelStatus.Available;
    }

    public int Stars { get => GetStars(OwnInfo); set => SetStars(OwnInfo, value); }
    public int Score { get => GetScore(OwnInfo); set => SetScore(OwnInfo, value); }
    public bool Completed { get => GetCompleted(OwnInfo); set => SetCompleted(OwnInfo, value); }

    private LevelInfo OwnInfo => LevelInfo ?? throw new InvalidOperationException($"Level '{SceneObject.Name}' has no LevelInfo");

    // The worlds after the first build levels of their own at the same indices, so their results are kept apart;
    // the first world's keep the plain level text saves have always had. Balloon levels are the same in every world.
    private static string Key(LevelInfo info, string suffix)
    {
        ArgumentNullException.ThrowIfNull(info);
        var world = info.LevelType == LevelType.Normal ? MainController.ActiveWorld : 0;
        return DataKeys.LevelInWorld(world, info.ToString()) + suffix;
    }

    protected override void OnDisable() => DataStore.Save();
}
