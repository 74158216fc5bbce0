using System.Collections;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.Gameplay;

/// <summary>
/// After a level: with a reward it shows the stars and coins of the play, banks them, advances the active world and
/// adds the stars to it; then (and straight away without a reward) the world panel where worlds are bought and
/// chosen and the next level is started.
/// </summary>
public class StateLevelCompleted : StateBase
{
    public const float WorldPanelDelay = 2.5f;

    public SceneObject? root;
    public ViewLevelCompleted? view;
    public List<GameWorld> worlds = new();
    public Canvas? rewardCanvas;
    public Text? rewardText;
    public Transform? starsT;
    public Transform? end;
    /// <summary>Label of the button beside the next-level button: Retry after a finished level, Back otherwise.</summary>
    public Services.TranslateText? secondaryLabel;

    private Game? game;
    private bool reward;
    private Coroutine? activation;

    public Game? Game => game;
    public bool Reward => reward;

    /// <summary>Without a reward there may be no game: the map opens the world panel with no level built.</summary>
    public void Initialize(Game? game, bool reward)
    {
        if (reward && game is null) throw new ArgumentNullException(nameof(game));
        this.game = game;
        this.reward = reward;
    }

    // opened over the map rather than over a level
    private bool OverMap => ParentState is not null;

    protected override void Start() => HideAll();

    public override void OnStateActivated()
    {
        if (activation is not null) StopCoroutine(activation);
        activation = StartCoroutine(Activate());
    }

    private IEnumerator Activate()
    {
        if (rewardCanvas is not null) rewardCanvas.Enabled = false;
        root?.SetActive(true);
        if (reward && game is not null) BankReward(game);
        foreach (var world in worlds) world.Initialize(this);
        if (secondaryLabel is not null)
        {
            secondaryLabel.Key = reward ? "levelcompleted_retry" : "button_back";
            secondaryLabel.Refresh();
        }
        // the map's button opens the panel at once; after a level the reward stays up a moment
        if (!OverMap) yield return new WaitForSeconds(WorldPanelDelay);
        if (rewardCanvas is not null) rewardCanvas.Enabled = false;
        if (view?.CoinsText is not null) view.CoinsText.Value = Util.FormatNumber(MainController.Coins);
        view?.ShowView();
        foreach (var world in worlds) world.Show();
        activation = null;
    }

    private void BankReward(Game game)
    {
        if (rewardText is not null) rewardText.Value = "+" + Util.FormatNumber(game.Reward);
        for (var k = 1; k <= 3; k++)
        {
            var star = starsT?.Find("Star " + k + "/Star Enabled");
            star?.SceneObject.SetActive(game.Stars >= k);
        }
        if (rewardCanvas is not null) rewardCanvas.Enabled = true;
        MainController.Coins = Saturating.Add(MainController.Coins, game.Reward);
        var data = GameDataManager.Instance;
        data.LevelsPlayed = Saturating.Add(data.LevelsPlayed, 1);
        RecordWorldProgress(game, MainController.ActiveWorld, keepBest: true);
        ReportGameFinished(game, MainController.ActiveWorld, this);
    }

    /// <summary>
    /// The world's part of a finished normal level: the first completion in the world moves its current level past
    /// the level and adds the play's stars to the world; a replay (a retry, a level picked again on the map) adds only
    /// the stars above the level's best, which <paramref name="keepBest"/> then raises (the rewards screen keeps it on
    /// the map road). The store is saved.
    /// </summary>
    public static void RecordWorldProgress(Game game, int activeWorld, bool keepBest)
    {
        ArgumentNullException.ThrowIfNull(game);
        var data = GameDataManager.Instance;
        var info = game.Level?.LevelInfo ?? new LevelInfo(LevelType.Normal, data.GetCurrentLevel(activeWorld));
        var current = data.GetCurrentLevel(activeWorld);
        var added = game.Stars;
        if (info.LevelIndex >= current) DataStore.SetProgress(DataKeys.WorldCurrent(activeWorld), Math.Min(info.LevelIndex + 1, LevelInfo.MaxLevelIndex));
        else added = Math.Max(0, game.Stars - Level.GetStars(info));
        if (added > 0 && data.Worlds.Exists(w => w.Id == activeWorld)) DataStore.SetInt(DataKeys.WorldStars(activeWorld), Saturating.Add(DataStore.GetInt(DataKeys.WorldStars(activeWorld), 0), added));
        // the best result of the level is kept, so a replay can only add stars
        if (keepBest && game.Stars > Level.GetStars(info)) Level.SetStars(info, game.Stars);
        DataStore.Save(); // the level is won: keep it even if the game is killed now
    }

    /// <summary>Tells the publisher analytics the game ended with its stars; a failing report is logged.</summary>
    public static void ReportGameFinished(Game game, int activeWorld, Component? context = null)
    {
        var info = game.Level?.LevelInfo ?? new LevelInfo(LevelType.Normal, Math.Max(0, GameDataManager.Instance.GetCurrentLevel(activeWorld) - 1));
        try
        {
            PublisherAnalytics.Current.GameFinished(PublisherAnalytics.LevelId(activeWorld, info.LevelIndex), game.Stars);
        }
        catch (Exception e)
        {
            Log.Error("Analytics game end report failed: " + e, context);
        }
    }

    /// <summary>The play-next-level button.</summary>
    public void PlayNextLevel()
    {
        if (!this.IsActiveState()) return;
        if (rewardCanvas is not null) rewardCanvas.Enabled = false;
        view?.HideView();
        foreach (var world in worlds) world.Hide();
        MainController.Instance?.Play();
    }

    /// <summary>Retry after a finished level (the same level again); otherwise back to where the panel was opened from.</summary>
    public void OnSecondaryClicked()
    {
        if (!this.IsActiveState()) return;
        var main = MainController.Instance;
        if (reward && game?.Level?.LevelInfo is { } info)
        {
            main?.Play(info);
            return;
        }
        GoBack();
    }

    public override void OnBackPressed()
    {
        // after a level the way on is the next level (or Retry); the back key only closes a panel that was opened
        if (this.IsActiveState() && !reward) GoBack();
    }

    private void GoBack()
    {
        if (OverMap) EndState();
        else if (game is not null && game) MainController.Instance?.ToMenuState();
    }

    public void RefreshView()
    {
        if (view?.CoinsText is not null) view.CoinsText.Value = Util.FormatNumber(MainController.Coins);
        foreach (var world in worlds) world.RefreshState();
    }

    /// <summary>Developer key: every world unlocked.</summary>
    public void TestUnlockAllClicked()
    {
        foreach (var world in worlds) world.State = GameWorld.Unlocked;
        RefreshView();
    }

    public override void EndState()
    {
        if (activation is not null)
        {
            StopCoroutine(activation);
            activation = null;
        }
        HideAll();
        base.EndState();
    }

    private void HideAll()
    {
        root?.SetActive(false);
        if (rewardCanvas is not null) rewardCanvas.Enabled = false;
        view?.HideView();
        foreach (var world in worlds) world.Hide();
    }
}
