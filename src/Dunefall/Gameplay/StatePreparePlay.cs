using Dunefall.App;
using Dunefall.Engine;

namespace Dunefall.Gameplay;

/// <summary>
/// Builds the level and its game record. Minimal for now: it makes the "Game" object and hands the record over
/// during its own activation; building the level itself comes with the level instance.
/// </summary>
public class StatePreparePlay : StateBase
{
    private LevelInfo? levelInfo;
    private Action<Game>? onPrepared;

    public LevelInfo? LevelInfo => levelInfo;

    public void Initialize(LevelInfo levelInfo, Action<Game> onPrepared)
    {
        this.levelInfo = levelInfo ?? throw new ArgumentNullException(nameof(levelInfo));
        this.onPrepared = onPrepared;
    }

    public override void OnStateActivated()
    {
        var game = new SceneObject("Game").AddComponent<Game>();
        onPrepared?.Invoke(game);
    }
}
