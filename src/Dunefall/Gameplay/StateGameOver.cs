using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.Gameplay;

/// <summary>
/// A lost level: opened over a normal level that can no longer earn its first star. "Try again" restarts the same
/// level; the road's way out leads to the map or the world panel, and so does the back key.
/// </summary>
public class StateGameOver : DialogState
{
    public Button? tryAgainButton, exitButton;
    public TranslateText? exitLabel;

    private Game? game;
    private Action? onRestartGame;

    public Game? Game => game;

    protected override void Awake()
    {
        base.Awake();
        if (tryAgainButton is not null) { tryAgainButton.OnClick -= OnRestartGameClicked; tryAgainButton.OnClick += OnRestartGameClicked; }
        if (exitButton is not null) { exitButton.OnClick -= OnExitClicked; exitButton.OnClick += OnExitClicked; }
    }

    public void Initialize(Game game, Action onRestartGame)
    {
        this.game = game;
        this.onRestartGame = onRestartGame;
    }

    public override void OnStateActivated()
    {
        base.OnStateActivated();
        Log.Info("GAME OVER " + (game is not null && game ? game.SceneObject.Name : ""), this);
        if (exitLabel is not null)
        {
            exitLabel.Key = MainController.UsesMapRoad ? "menu_map" : "levelcompleted_worlds";
            exitLabel.Refresh();
        }
    }

    public void OnRestartGameClicked()
    {
        if (!this.IsActiveState()) return;
        EndState();
        onRestartGame?.Invoke();
    }

    public void OnExitClicked()
    {
        if (!this.IsActiveState()) return;
        var left = game;
        EndState();
        MainController.Instance?.LeaveLevel(left);
    }

    public override void OnBackPressed() => OnExitClicked();
}
