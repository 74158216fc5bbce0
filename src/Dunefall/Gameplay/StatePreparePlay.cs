using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;

namespace Dunefall.Gameplay;

/// <summary>
/// Builds the level and its game record on activation and hands the record over before returning, so the caller
/// shows the next screen over a finished level.
/// </summary>
public class StatePreparePlay : StateBase
{
    // Star limits at level index 0 and from index 40 on; in between they are blended by the index.
    private static readonly float[] StarLimitsFirst = { 0.2f, 0.4f, 0.6f };
    private static readonly float[] StarLimitsLast = { 0.6f, 0.8f, 0.95f };

    public LevelManager? levelManager;
    public BackgroundControl? backgroundControl;
    public LiquidRenderer? sodaRenderer;

    /// <summary>Liquid look by game mode: [0] rescue, [1] destroy.</summary>
    public Material?[] liquidMaterial = new Material?[2];

    private LevelInfo? levelInfo;
    private Action<Game>? onGamePrepared;

    public LevelInfo? LevelInfo => levelInfo;

    public void Initialize(LevelInfo levelInfo, Action<Game> onGamePrepared)
    {
        this.levelInfo = levelInfo ?? throw new ArgumentNullException(nameof(levelInfo));
        this.onGamePrepared = onGamePrepared;
    }

    public override void OnStateActivated() => PrepareGame();

    private void PrepareGame()
    {
        if (levelInfo is null) throw new InvalidOperationException("StatePreparePlay: activated before Initialize");
        var manager = levelManager ?? throw new InvalidOperationException("StatePreparePlay: levelManager is not set in the scene");

        var game = new SceneObject("Game").AddComponent<Game>();
        var mode = MainController.GetGameMode();
        // the emitters' jitter comes from one source; seeding it per level makes every play of a level the same
        Emitter.Random = new Random(PlaySeed(levelInfo, MainController.ActiveWorld, mode));
        var level = manager.GetLevel(levelInfo);
        // every mode but rescue plays as destroy, so an odd stored mode gets the destroy look, not the last level's
        var look = mode == MainController.RESCUE ? 0 : 1;
        if (sodaRenderer is not null && look < liquidMaterial.Length && liquidMaterial[look] is { } material)
            sodaRenderer.Material = material;
        level.Transform.SetParent(game.Transform, true);
        level.Initialize(game);
        manager.InitializeRandomItems(level, level.LevelInfo?.LevelIndex ?? levelInfo.LevelIndex);
        level.TotalBalls += level.GetComponentsInChildren<Gem>().Length;
        game.Level = level;
        SetStarLimits(level.StarLimits, level.LevelInfo?.LevelIndex ?? levelInfo.LevelIndex);
        if (backgroundControl is not null) backgroundControl.Initialize(level);
        onGamePrepared?.Invoke(game);
    }

    /// <summary>Seed of the drops' random jitter for one level of one world in one mode; the same on every machine.</summary>
    public static int PlaySeed(LevelInfo levelInfo, int world, int mode) =>
        unchecked(levelInfo.LevelIndex * 7919 + (int)levelInfo.LevelType * 104729 + world * 1299709 + mode * 15485863);

    /// <summary>Fills the three star limits for a level index: harder with the index, flat from 40, stricter past 80 and 150.</summary>
    public static void SetStarLimits(float[] limits, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(limits);
        if (limits.Length < 3) throw new ArgumentException("Three star limits are needed", nameof(limits));
        var t = Math.Clamp(levelIndex, 0, 40) / 40f;
        for (var i = 0; i < 3; i++)
            limits[i] = StarLimitsFirst[i] + (StarLimitsLast[i] - StarLimitsFirst[i]) * t;
        if (levelIndex > 80) limits[2] = 0.95f;
        if (levelIndex > 150) limits[2] = 0.98f;
    }
}
