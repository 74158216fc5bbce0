using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Meta.Rewards;
using Dunefall.Meta.Shops;
using Dunefall.Services;
using Dunefall.Town;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.App;

/// <summary>
/// The root of the game: the one state manager, owner of the long-lived screens, the fader and the managers, and
/// the only place that moves the player between screens. Every screen it shows is activated on an empty chain.
/// </summary>
public class MainController : BaseController
{
    public const int RESCUE = 0;
    public const int DESTROY = 1;

    public static MainController? Instance { get; private set; }

    public int StartFromLevel;
    /// <summary>The top bar and town button; screens reach them through the controller.</summary>
    public UiController? Ui;
    public StateMenu? stateMenu;
    public StatePreparePlay? statePreparePlay;
    public StatePlay? statePlay;
    public StateMap? stateMap;
    public StateLevelCompleted? stateLevelCompleted;
    public StateStory? storyState;
    public StateTown? townState;
    /// <summary>The rewards after a level on the map road, and after every balloon level.</summary>
    public StateRewards? stateRewards;
    public Fader? fader;
    public LevelManager? LevelManager;
    public EnergyManager? EnergyManager;
    public bool EnableTown = true;
    public CustomEventManager? CustomEventManager;

    /// <summary>
    /// The developer keys (E, R, L, U, M, F, S, the digits, and Shift or Control while a level is built) act only
    /// in a developer's run; a player's keys are Escape and the host's own.
    /// </summary>
    public bool DeveloperKeys
    {
        get => developerKeys;
        set
        {
            developerKeys = value;
            if (LevelManager is not null) LevelManager.DeveloperKeys = value;
        }
    }

    private bool developerKeys;

    /// <summary>The record of the level currently built; null when none.</summary>
    [NonSerialized] public Game? activeGame;

    // The level the prepare state was last asked for; the game record built from it carries the same identity.
    private LevelInfo? activeLevelInfo;

    public static int GetGameMode() => DataStore.GetInt(DataKeys.GameMode, DESTROY);

    /// <summary>Stores the mode and rebuilds the current level of the active world in it.</summary>
    public static void SetGameMode(int mode)
    {
        DataStore.SetInt(DataKeys.GameMode, mode);
        Instance?.Play();
    }

    public static bool IsRescueMode => GetGameMode() == RESCUE;

    /// <summary>True on the map road (rewards and the level map after a level), false on the worlds road.</summary>
    public static bool UsesMapRoad => GameDataManager.Instance.UsesMapRoad;

    public static bool IsDestroyMode => GetGameMode() != RESCUE;

    public static int Coins
    {
        get => DataStore.GetInt(DataKeys.Coins, 50);
        set => DataStore.SetInt(DataKeys.Coins, value);
    }

    public static int ActiveWorld
    {
        get => DataStore.GetInt(DataKeys.ActiveWorld, 0);
        set
        {
            Log.Info("SET ACTIVEWORLD " + value);
            DataStore.SetInt(DataKeys.ActiveWorld, value);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        try
        {
            var music = DataStore.GetInt(DataKeys.Music, 1);
            DebugView.Log("music on from datastore " + music);
            PlayMusic(music);
            PlaySounds(DataStore.GetInt(DataKeys.Sfx, 1));

            Require(fader, nameof(fader)).FadeOutImmediately();

            var isNewPlayer = false;
            if (string.IsNullOrWhiteSpace(DataStore.GetString(DataKeys.PlayerId, "")))
            {
                // The id identifies the player to the event service: it is stored, never logged.
                DataStore.SetString(DataKeys.PlayerId, Guid.NewGuid().ToString("D"));
                isNewPlayer = true;
            }
            // The wallet and this controller read the balance with different defaults; store the wallet's
            // starting balance once so every screen shows the same coins on a fresh install.
            if (!DataStore.HasKey(DataKeys.Coins)) DataStore.Set(DataKeys.Coins, Wallet.StartingCoins);

            Require(EnergyManager, nameof(EnergyManager)).Initialize();
            Require(CustomEventManager, nameof(CustomEventManager)).OnStart(isNewPlayer);
            Play();
        }
        catch (Exception e)
        {
            Log.Error("MainController.Start " + e, this);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (developerKeys) PollDeveloperKeys();
    }

    /// <summary>Plays the current level of the active world.</summary>
    public void Play() => Play(new LevelInfo(LevelType.Normal, GameDataManager.Instance.GetCurrentLevel(ActiveWorld)));

    /// <summary>Fades out and rebuilds everything for <paramref name="levelInfo"/>.</summary>
    public void Play(LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        Require(fader, nameof(fader)).FadeOut(() =>
        {
            if (levelInfo.LevelType == LevelType.Normal)
                Require(LevelManager, nameof(LevelManager)).CurrentLevelIndex = levelInfo.LevelIndex;
            EndAllChildStates();
            DestroyActiveGame();
            // a level brings its own bar; the wallet's bar of the screen left (the rewards' Retry) would cover it
            Ui?.HideTopBar(false);
            activeLevelInfo = levelInfo;
            var prepare = Require(statePreparePlay, nameof(statePreparePlay));
            prepare.Initialize(levelInfo, OnGamePrepared);
            SetActiveState(prepare); // builds the level and calls OnGamePrepared before returning
            fader!.FadeIn();
        });
    }

    public void OnGamePrepared(Game game)
    {
        EndAllChildStates();
        activeGame = game;
        var menu = Require(stateMenu, nameof(stateMenu));
        menu.Initialize(game, OnStartPlaying);
        SetActiveState(menu);
        AskForConsent();
    }

    /// <summary>
    /// A player who has not accepted the terms meets them over the menu, before any level can be played: the
    /// dialog stays until it is accepted and the menu takes no touch meanwhile.
    /// </summary>
    public void AskForConsent()
    {
        if (StateTerms.HasConsent || ActiveState is not StateMenu) return;
        if (stateMap?.termsPrefab is { } terms) stateMap.InstantiateState(terms, nameof(stateMap.termsPrefab));
    }

    public void OnStartPlaying(Game game)
    {
        EndAllChildStates();
        try
        {
            PublisherAnalytics.Current.GameStarted(PublisherAnalytics.LevelId(ActiveWorld, LevelIndexOf(game)));
        }
        catch (Exception e)
        {
            Log.Error("Analytics game start report failed: " + e, this);
        }
        var play = Require(statePlay, nameof(statePlay));
        play.Initialize(game, OnGameFinished);
        SetActiveState(play);
    }

    /// <summary>
    /// A finished level goes to its road's screen: rewards on the map road, the level-completed screen on the worlds
    /// road. A balloon level always ends through the rewards, which lead to the map it was started from.
    /// </summary>
    public void OnGameFinished(Game game)
    {
        var balloon = game.Level?.IsBalloonLevel == true;
        if ((balloon || UsesMapRoad) && stateRewards is not null) ToRewardsState(game);
        else ToLevelCompletedState(game, true);
    }

    /// <summary>
    /// Shows the rewards over a finished level. A normal level first records the world's progress (current level,
    /// world stars, the end report) the way the level-completed screen would; the rewards bank the coins, so
    /// nothing is banked twice.
    /// </summary>
    public void ToRewardsState(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        EndAllChildStates();
        var rewards = Require(stateRewards, nameof(stateRewards));
        var normal = game.Level?.IsBalloonLevel != true;
        if (normal)
        {
            StateLevelCompleted.RecordWorldProgress(game, ActiveWorld, keepBest: false);
            // the map puts the player's marker on the level just played and walks it on from there
            if (game.Level?.LevelInfo is { } info) DataStore.SetInt(DataKeys.AvatarLevelIndexInWorld(ActiveWorld), info.LevelIndex);
        }
        rewards.PlayCoinsInPot = normal;
        rewards.Initialize(game);
        SetActiveState(rewards);
        // once the rewards have stored the level's own results
        if (normal) StateLevelCompleted.ReportGameFinished(game, ActiveWorld, this);
    }

    /// <summary>The road's way out of a level: the map on the map road, the world panel on the worlds road.</summary>
    public void LeaveLevel(Game? game)
    {
        if (UsesMapRoad || game is null || !game) ToMapState();
        else ToLevelCompletedState(game, false);
    }

    /// <summary>The world panel over the map, where worlds are bought and chosen; the back key returns to the map.</summary>
    public void ShowWorldPanel()
    {
        var completed = Require(stateLevelCompleted, nameof(stateLevelCompleted));
        if (completed.State == StateBase.StateActive || completed.State == StateBase.StateParented) return;
        completed.Initialize(null, false);
        SetActiveState(completed);
    }

    /// <summary>
    /// Shows the level-completed and world screen: over the level's end with a reward, 20 units above the game
    /// without one.
    /// </summary>
    public void ToLevelCompletedState(Game game, bool reward)
    {
        ArgumentNullException.ThrowIfNull(game);
        EndAllChildStates();
        var completed = Require(stateLevelCompleted, nameof(stateLevelCompleted));
        completed.Transform.Position = reward
            ? EndMarkerPosition(game)
            : game.Transform.Position + new Vector3(0, 20, 0);
        completed.Initialize(game, reward);
        SetActiveState(completed);
    }

    /// <summary>Fades to the map; the map is up before the game goes.</summary>
    public void ToMapState()
    {
        Require(fader, nameof(fader)).FadeOut(() =>
        {
            EndAllChildStates();
            SetActiveState(Require(stateMap, nameof(stateMap)));
            DestroyActiveGame();
            fader!.FadeIn();
        });
    }

    /// <summary>Fades to the town; the active game stays.</summary>
    public void ToTownState()
    {
        Require(fader, nameof(fader)).FadeOut(() =>
        {
            EndAllChildStates();
            SetActiveState(Require(townState, nameof(townState)));
            fader!.FadeIn();
        });
    }

    public void ToStoryState(Action? onFinish)
    {
        Require(storyState, nameof(storyState)).OnFinish = onFinish;
        Require(fader, nameof(fader)).FadeOut(() =>
        {
            EndAllChildStates();
            SetActiveState(storyState);
            fader!.FadeIn();
        });
    }

    /// <summary>Shows the menu over the active game again, without a fade.</summary>
    public void ToMenuState()
    {
        EndAllChildStates();
        var menu = Require(stateMenu, nameof(stateMenu));
        menu.Initialize(activeGame, OnStartPlaying);
        SetActiveState(menu);
        AskForConsent();
    }

    /// <summary>Saves the store, fades out and quits.</summary>
    public void Quit()
    {
        DataStore.Save();
        Require(fader, nameof(fader)).FadeOut(Application.Quit);
    }

    public bool CheckEnergy() => Require(EnergyManager, nameof(EnergyManager)).GetEnergy() > 0;

    /// <summary>Stores the sound-effects setting and applies it to the "SFX" category.</summary>
    public void PlaySounds(int enable)
    {
        DataStore.SetInt(DataKeys.Sfx, enable);
        DataStore.SaveSoon();
        AudioManager.SetCategoryVolume(AudioManager.Sfx, enable == 1 ? 1f : 0f);
    }

    /// <summary>Stores the music setting and applies it to the "Music" category.</summary>
    public void PlayMusic(int enable)
    {
        DataStore.SetInt(DataKeys.Music, enable);
        DataStore.SaveSoon();
        AudioManager.SetCategoryVolume(AudioManager.Music, enable == 1 ? 1f : 0f);
    }

    /// <summary>Answer of a platform sign-in. There is no game service, so there is no user name to show.</summary>
    public void SignInCallback(bool success)
        => DebugView.Log(success ? "Signed in as " + LocalUserName : "Sign-in failed...");

    /// <summary>Name of the signed-in user of the platform's game service; none is connected.</summary>
    public static string LocalUserName => "";

    private void DestroyActiveGame()
    {
        if (activeGame is null) return;
        if (activeGame) DestroyImmediate(activeGame.SceneObject); // the level is a child and goes with it
        activeGame = null;
    }

    private int LevelIndexOf(Game game) => activeLevelInfo?.LevelIndex ?? 0;

    /// <summary>Where the level's end block marker stands; the block itself without one, the game object without a block.</summary>
    private static Vector3 EndMarkerPosition(Game game)
    {
        if (game.Level?.EndBlock is not { } end || !end) return game.Transform.Position;
        return end.BlockEnd is { } marker && marker ? marker.Position : end.Transform.Position;
    }

    private void PollDeveloperKeys()
    {
        if (Input.GetKeyDown(Key.E)) EnergyManager?.SpendEnergy(1);
        if (Input.GetKeyDown(Key.R)) GameDataManager.Instance.Energy += 10;
        if (Input.GetKeyDown(Key.L))
        {
            GameDataManager.Instance.LevelsCompleted++;
            GameDataManager.Instance.LevelsPlayed++;
        }
        if (Input.GetKeyDown(Key.U) && ActiveState is StateLevelCompleted completed) completed.TestUnlockAllClicked();
        if (Input.GetKeyDown(Key.M)) ToMapState();
        if (Input.GetKeyDown(Key.F))
        {
            DataStore.SetInt(DataKeys.BuildingLevel("coffeeshop"), 0);
            Log.Info("Activating cookiebooster, i.e building coffee shop");
        }
        if (Input.GetKeyDown(Key.S)) GameDataManager.Instance.Spins++;
        for (int digit = 0; digit <= 9; digit++)
        {
            if (!Input.GetKeyDown(Key.D0 + digit)) continue;
            if (ActiveState?.GetType() == typeof(StateLevelCompleted))
                ActiveWorld = digit;
            else if (ActiveState is StateItemShop shop)
            {
                var item = GameDataManager.Instance.Inventory.GetItem((CookieIds)digit);
                if (item.Level < InventoryExtensions.MaxLevel)
                {
                    item.Upgrade();
                    shop.RefreshItems();
                }
            }
            else
            {
                var inventory = GameDataManager.Instance.Inventory;
                var soda = (SodaIds)digit;
                inventory.SelectedSodaType = soda;
                if (soda == SodaIds.Rainbow) inventory.RainbowSodaCount += 1;
                Log.Info("Sodatype to " + soda);
            }
        }
    }

    private T Require<T>(T? reference, string name) where T : class
        => reference ?? throw new InvalidOperationException($"MainController: {name} is not set in the scene");
}
