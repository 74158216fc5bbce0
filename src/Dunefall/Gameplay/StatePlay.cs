using Dunefall.App;

namespace Dunefall.Gameplay;

/// <summary>The play screen. Minimal for now: it holds the game and the finish callback.</summary>
public class StatePlay : StateBase
{
    public Game? Game { get; private set; }
    public Action<Game>? OnFinish { get; private set; }

    public void Initialize(Game game, Action<Game> onFinish)
    {
        Game = game;
        OnFinish = onFinish;
    }
}
