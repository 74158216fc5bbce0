using Dunefall.App;
using Dunefall.Collect;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Meta.Badges;
using Dunefall.Meta.Tutorials;

namespace Dunefall.Meta.Missions;

/// <summary>
/// The missions panel: the next missions of the catalogue with their progress, and a claim button on each one that
/// is done. Spawned from its template over the map; the copy removes itself once closed.
/// </summary>
public class StateMissions : DialogState, IHasNotifications
{
    public List<MissionItemView> ItemViews = new();
    public Engine.UI.Button? closeControl;
    public UiController? uiController;
    /// <summary>The missions offered; the shipped catalogue when none is set.</summary>
    public MissionCatalogue? catalogue;

    [NonSerialized] private List<Mission>? missions;

    /// <summary>Missions done whose reward waits to be claimed.</summary>
    public int Notifications
    {
        get
        {
            var count = 0;
            foreach (var mission in Missions)
            {
                mission.Update();
                if (mission.IsCompleted && !mission.IsClaimed) count++;
            }
            return count;
        }
    }

    /// <summary>Every mission of the catalogue, in its order; made once.</summary>
    public List<Mission> Missions => missions ??= (catalogue ?? MissionCatalogue.LoadShipped()).Create();

    protected override void Awake()
    {
        base.Awake();
        if (closeControl is null) return;
        closeControl.OnClick -= OnCloseButtonClicked;
        closeControl.OnClick += OnCloseButtonClicked;
    }

    public override void OnStateActivated()
    {
        InitializeItems();
        base.OnStateActivated();
        if (GetComponent<TutorialBase>() is { } tutorial)
            StartCoroutine(tutorial.TutorialRoutine(this, this.GetMainController() ?? MainController.Instance, uiController));
    }

    public override void OnBackPressed()
    {
        if (this.IsActiveState()) EndState();
    }

    public void OnCloseButtonClicked()
    {
        if (this.IsActiveState()) EndState();
    }

    /// <summary>
    /// Fills the rows with the first missions not yet claimed. The list is chosen once per opening, so a claimed
    /// mission stays in its row, marked done, until the panel is opened again.
    /// </summary>
    public void InitializeItems()
    {
        var open = new List<Mission>();
        foreach (var mission in Missions)
        {
            mission.Update();
            if (!mission.IsClaimed) open.Add(mission);
        }
        for (var i = 0; i < ItemViews.Count; i++)
            ItemViews[i].Initialize(i < open.Count ? open[i] : null, this);
    }

    public void RefreshItems()
    {
        foreach (var view in ItemViews) view.Refresh();
    }

    /// <summary>Pays a finished mission's coins once, flying them from <paramref name="origin"/> to the coin counter.</summary>
    public void OnClaimClicked(Mission mission, Transform? origin)
    {
        if (!this.IsActiveState()) return;
        mission.Update();
        if (!mission.IsCompleted || mission.IsClaimed) return;
        mission.IsClaimed = true;
        Log.Info($"claimed mission {mission.Id}: {mission.RewardAmount} coins", this);
        // The burst credits the coins 1.5 s in; the panel may be closed and gone by then, the shell is not.
        Component runner = uiController is not null && uiController ? uiController : this;
        runner.StartCoroutine(CollectRoutines.CollectCoinsRoutine(mission.RewardAmount, origin?.Position ?? Transform.Position, uiController));
        RefreshItems();
    }
}
