using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Missions;

/// <summary>One mission's row: its title, progress toward the target, the reward and the claim button or a done mark.</summary>
public class MissionItemView : Component
{
    public Text? titleText, progressText, rewardText;
    public ProgressBar? progress;
    /// <summary>The claim control; green and pressable once the mission is done.</summary>
    public Transform? claimButton;
    public Button? claimButtonControl;
    public Image? EnabledButtonSprite, DisabledButtonSprite;
    public SceneObject? claimedView;

    [NonSerialized] public Mission? mission;
    [NonSerialized] public StateMissions? state;

    protected override void Awake()
    {
        if (claimButtonControl is null) return;
        claimButtonControl.OnClick -= OnClaimClicked;
        claimButtonControl.OnClick += OnClaimClicked;
    }

    protected override void OnEnable()
    {
        Services.Translations.LanguageChanged -= OnLanguageChanged;
        Services.Translations.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable() => Services.Translations.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(object? sender, EventArgs e) => Refresh();

    /// <summary>Shows <paramref name="mission"/>; with none the row is hidden.</summary>
    public void Initialize(Mission? mission, StateMissions state)
    {
        this.mission = mission;
        this.state = state;
        SceneObject.SetActive(mission is not null);
        Refresh();
    }

    public void Refresh()
    {
        if (mission is null) return;
        mission.Update();
        var done = mission.IsCompleted;
        var claimed = mission.IsClaimed;
        if (titleText is not null) titleText.Value = mission.Title;
        // The row reads against the target its title names ("Complete 25 levels": 12 / 25), bar and text alike.
        var target = Math.Max(mission.CompletedTarget, 0);
        var got = Math.Clamp(mission.CompletedAmount, 0, target);
        if (target > 0) progress?.SetProgress(got, target);
        else progress?.SetProgress(done ? 1f : 0f);
        if (progressText is not null) progressText.Value = Util.FormatNumber(got) + " / " + Util.FormatNumber(target);
        if (rewardText is not null) rewardText.Value = Util.FormatNumber(mission.RewardAmount);
        claimButton?.SceneObject.SetActive(!claimed);
        claimedView?.SetActive(claimed);
        EnabledButtonSprite?.SceneObject.SetActive(done);
        DisabledButtonSprite?.SceneObject.SetActive(!done);
    }

    public void OnClaimClicked()
    {
        if (mission is not null) state?.OnClaimClicked(mission, claimButton);
    }
}
