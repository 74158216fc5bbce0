namespace Dunefall.App;

/// <summary>
/// The menu over a freshly built level. Minimal for now: the first press on the game area starts play.
/// </summary>
public class StateMenu : StateBase
{
    public Gameplay.Game? Game { get; private set; }
    private Action<Gameplay.Game>? onStart;

    public void Initialize(Gameplay.Game? game, Action<Gameplay.Game> onStart)
    {
        Game = game;
        this.onStart = onStart;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (Game is not null) onStart?.Invoke(Game);
    }
}
