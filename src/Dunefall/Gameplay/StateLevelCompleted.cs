using Dunefall.App;

namespace Dunefall.Gameplay;

/// <summary>The level-completed and world screen. Minimal for now: it holds the game and whether it rewards.</summary>
public class StateLevelCompleted : StateBase
{
    public Game? Game { get; private set; }
    public bool Reward { get; private set; }

    public void Initialize(Game game, bool reward)
    {
        Game = game;
        Reward = reward;
    }
}
