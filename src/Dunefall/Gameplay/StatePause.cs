using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.Gameplay;

/// <summary>
/// The pause dialog over a level: Resume, Restart, Settings and the road's way out (the map, or the world panel).
/// Game time stands still while it is open, so drops, timers and the level's end wait; the back key resumes.
/// </summary>
public class StatePause : DialogState
{
    public Button? resumeButton, restartButton, settingsButton, exitButton;
    /// <summary>The way out's label: "Map" on the map road, "Worlds" on the worlds road.</summary>
    public TranslateText? exitLabel;
    public StateSettings? settingsPrefab;

    [NonSerialized] public Game? game;
    private float pausedScale = 1f;
    private bool holding;

    protected override void Awake()
    {
        base.Awake();
        Wire(resumeButton, OnResumeClicked);
        Wire(restartButton, OnRestartClicked);
        Wire(settingsButton, OnSettingsClicked);
        Wire(exitButton, OnExitClicked);
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button is null) return;
        button.OnClick -= handler;
        button.OnClick += handler;
    }

    public void Initialize(Game game) => this.game = game;

    public override void OnStateActivated()
    {
        base.OnStateActivated();
        if (!holding)
        {
            pausedScale = Time.TimeScale > 0 ? Time.TimeScale : 1f;
            holding = true;
        }
        Time.TimeScale = 0f;
        if (exitLabel is not null)
        {
            exitLabel.Key = MainController.UsesMapRoad ? "menu_map" : "levelcompleted_worlds";
            exitLabel.Refresh();
        }
    }

    public override void EndState()
    {
        Release();
        base.EndState();
    }

    // every way off this dialog lets time run again, whatever comes next
    private void Release()
    {
        if (!holding) return;
        holding = false;
        Time.TimeScale = pausedScale;
    }

    protected override void OnDestroy() => Release();

    public void OnResumeClicked()
    {
        if (this.IsActiveState()) EndState();
    }

    public override void OnBackPressed() => OnResumeClicked();

    public void OnRestartClicked()
    {
        if (!this.IsActiveState() || game?.Level?.LevelInfo is not { } info) return;
        EndState();
        MainController.Instance?.Play(info);
    }

    public void OnSettingsClicked()
    {
        if (!this.IsActiveState() || settingsPrefab is null || StateManager is not { } manager) return;
        DialogTemplates.Open(settingsPrefab, Transform.Parent ?? Transform, manager);
    }

    public void OnExitClicked()
    {
        if (!this.IsActiveState()) return;
        var left = game;
        EndState();
        MainController.Instance?.LeaveLevel(left);
    }
}
