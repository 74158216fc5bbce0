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

    private Game? game;
    private bool reward;
    private Coroutine? activation;

    public Game? Game => game;
    public bool Reward => reward;

    public void Initialize(Game game, bool reward)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.reward = reward;
    }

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
        yield return new WaitForSeconds(WorldPanelDelay);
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
        var activeWorld = MainController.ActiveWorld;
        data.AdvanceCurrentLevel(activeWorld);
        var world = worlds.Find(w => w.Id == activeWorld);
        if (world is not null) world.Stars = Saturating.Add(world.Stars, game.Stars);
        DataStore.Save(); // the level is won: keep it even if the game is killed now
        try
        {
            var index = game.Level?.LevelInfo?.LevelIndex ?? 0;
            PublisherAnalytics.Current.GameFinished(PublisherAnalytics.LevelId(activeWorld, index), game.Stars);
        }
        catch (Exception e)
        {
            Log.Error("Analytics game end report failed: " + e, this);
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
