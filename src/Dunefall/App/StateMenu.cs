using Dunefall.Gameplay;

namespace Dunefall.App;

/// <summary>
/// The menu over a freshly built level: names the level, switches the game mode, and starts play on the first
/// touch, which goes on as the first dig stroke.
/// </summary>
public class StateMenu : StateBase
{
    public ViewMenu? viewMenu;
    public GameCamera? gameCameraControl;
    /// <summary>The settings dialog opens over the menu from its gear button.</summary>
    public StateSettings? settingsPrefab;
    public Engine.Transform? dialogCanvas;
    /// <summary>The way-out button's label: "Map" on the map road, "Worlds" on the worlds road.</summary>
    public Services.TranslateText? mapButtonLabel;

    private Game? game;
    private Action<Game>? onStartPlaying;

    public Game? Game => game;

    public void Initialize(Game? game, Action<Game> onStartPlaying)
    {
        this.game = game;
        this.onStartPlaying = onStartPlaying;
        if (game is not null) viewMenu?.Initialize(this, game);
    }

    protected override void Start()
    {
        if (!this.IsActiveState()) viewMenu?.HideView();
    }

    public override void OnStateActivated()
    {
        StartLook();
        if (mapButtonLabel is not null)
        {
            mapButtonLabel.Key = MainController.UsesMapRoad ? "menu_map" : "levelcompleted_worlds";
            mapButtonLabel.Refresh();
        }
        viewMenu?.ShowView();
    }

    public void OnSettingsClicked()
    {
        if (!this.IsActiveState() || settingsPrefab is null || StateManager is not { } manager) return;
        DialogTemplates.Open(settingsPrefab, dialogCanvas ?? Transform, manager);
    }

    [NonSerialized] private bool lookInterrupted;

    /// <summary>From the level's start, a look down to its goal and back.</summary>
    private void StartLook()
    {
        var level = game?.Level;
        if (gameCameraControl is null || level is null) return;
        var position = level.IsBalloonLevel ? gameCameraControl.GetLevelBottomPosition(level) : gameCameraControl.GetLevelTopPosition(level);
        gameCameraControl.MoveCameraTo(position);
        gameCameraControl.StartLevelLook(level);
    }

    /// <summary>A dialog covers the menu (the terms at first start): the look waits until the player can see it.</summary>
    public override void OnStateParented(StateBase childState)
    {
        lookInterrupted = gameCameraControl is not null && gameCameraControl.IsLooking;
        gameCameraControl?.StopLevelLook();
    }

    /// <summary>A dialog over the menu closed: the menu, hidden under it since its start, shows, and an interrupted look starts again.</summary>
    public override void OnChildStateEnded(StateBase childState)
    {
        if (!this.IsActiveState()) return;
        viewMenu?.ShowView();
        if (lookInterrupted) StartLook();
        lookInterrupted = false;
    }

    public override void EndState()
    {
        gameCameraControl?.StopLevelLook();
        viewMenu?.HideView();
        base.EndState();
    }

    /// <summary>The touch area over the level.</summary>
    public void OnTouchGameArea()
    {
        if (!this.IsActiveState() || game is null) return;
        var started = game;
        EndState();
        onStartPlaying?.Invoke(started);
    }

    public override void OnPointerDown(PointerEventData eventData) => OnTouchGameArea();

    /// <summary>The wheel looks over the level before play.</summary>
    public override void OnScroll(float wheelSteps, float dragPixels)
    {
        if (this.IsActiveState() && game?.Level is { } level) gameCameraControl?.Scroll(level, wheelSteps, dragPixels);
    }

    /// <summary>The map on the map road, the world panel on the worlds road.</summary>
    public void OnMapButtonClicked()
    {
        if (!this.IsActiveState() || game is null) return;
        MainController.Instance?.LeaveLevel(game);
    }

    public override void OnBackPressed() => OnMapButtonClicked();
}
