using Dunefall.App;
using Dunefall.Engine;

namespace Dunefall.Gameplay;

/// <summary>A lost game. Nothing leads here: a level has no failure outcome; the screen is kept for one.</summary>
public class StateGameOver : StateBase
{
    private Game? game;
    private Action? onRestartGame;

    public void Initialize(Game game, Action onRestartGame)
    {
        this.game = game;
        this.onRestartGame = onRestartGame;
    }

    public override void OnStateActivated() => Log.Info("GAME OVER " + (game is not null && game ? game.SceneObject.Name : ""), this);

    public void OnRestartGameClicked() => onRestartGame?.Invoke();
}
