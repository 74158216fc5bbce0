/*
 * Runs the town while its state is active. Activation resets the buildings and their icons, then
 * shows the view and the scene. Each update refreshes the profit icons and the collect panel, then
 * turns a pointer press into a pick ray, and a hit on a buildable plot opens a StateBuild dialog.
 * The collect button starts a coroutine that pays the ready buildings one by one, and isBusy, set
 * until it ends, holds back updates, a second collection and the way to the map. isCollectable
 * remembers whether profit was waiting, so the panel slides only when that changes. The order of
 * Buildings is part of the rules: a plot opens only after the one before it is built.
 */
using System.Collections;
using System.Numerics;
using Dunefall.App;
using Dunefall.Collect;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Meta.Badges;

namespace Dunefall.Town;

/// <summary>
/// The town: its own little scene seen through its own camera. Buildable plots are marked, a tap on one opens the
/// build dialog, and while any building has its daily profit ready a collect panel rises to pay them all at once.
/// </summary>
public class StateTown : StateBase, IHasNotifications
{
    public const float CollectPanelShownY = 250f;
    public const float CollectPanelHiddenY = -200f;
    public const float PanelMoveTime = 0.5f;
    public const float IconPopTime = 0.5f;
    /// <summary>
    /// Three icons that appear in the same refresh start to pop after 0, 0.75 and 1.5 seconds.
    /// </summary>
    public const float IconStagger = 0.75f;
    public const float DelayBetweenCollects = 0.6f;

    public ViewBase? townView;
    public SceneObject? root;
    public Camera? townCamera;
    public StateBuild? buildPrefab;
    public RectTransform? collectPanel;
    public Canvas? canvas;
    public int Cols, Rows;
    public List<TownTile> MapTiles = new();
    public Transform? MapTilesParent;
    public List<Building> Buildings = new();
    public bool isCollectable;
    public int notifications;
    public Dictionary<Building, RectTransform> collectIcons = new();
    public bool isBusy;

    /// <summary>The shell whose top bar the town shows and whose coin counter receives the profits.</summary>
    public UiController? ui;

    public int Notifications
    {
        get
        {
            // Counted afresh on each read, so the number can't lag behind a finished level or a
            // ready profit.
            RefreshNotifications();
            return notifications;
        }
    }

    protected override void Start()
    {
        // composed hidden; only an activation shows the town
        if (!this.IsActiveState()) HideTown();
    }

    public override void OnStateActivated() => Initialize();

    public void Initialize()
    {
        foreach (var building in Buildings)
        {
            building.Initialize();
            if (building.collectObject is { } icon && icon)
            {
                // Ends a pop left over from an earlier visit. Hiding the icon matters too, because
                // RefreshCollectStatus pops only icons that are inactive.
                icon.KillTweens();
                icon.SceneObject.SetActive(false);
            }
        }
        RefreshBuildables();
        ui?.ShowTopBar(false, true);
        townView?.ShowView();
        root?.SetActive(true);
        RefreshCollectStatus();
    }

    public override void UpdateState()
    {
        // During a collection the buildings not yet paid still report profit, and a refresh would
        // raise the panel that CollectSequence has just lowered.
        if (isBusy) return;
        RefreshCollectStatus();
        if (!Input.PointerDown) return;
        var pointer = Input.PointerPosition;
        // a press on the town's own buttons is theirs, not a tap on whatever building lies behind them
        if (PointerRouter.For(SceneObject.Scene).Raycast(pointer) is not null) return;
        if (townCamera is null || !townCamera) return;

        var hit = Pick(townCamera.ScreenPointToRay(pointer));
        if (hit is null)
        {
            Log.Info("no hit", this);
            return;
        }
        // The boxes sit on the tiles, and a tile's parent object carries the Building, so a hit on
        // any tile of a plot leads to it.
        var building = hit.Transform.Parent?.SceneObject.GetComponent<Building>();
        if (building is null)
        {
            Log.Error("No building ", hit);
            return;
        }
        var buildable = IsBuildable(building);
        Log.Info($"hit {building}. is buildable {buildable}", this);
        if (buildable) ShowBuildDialog(building);
    }

    /// <summary>The nearest box of the town under <paramref name="ray"/>.</summary>
    public TownCollider? Pick(Ray ray)
    {
        if (root is null || !root) return null;
        return TownPicking.Raycast(ray, root.GetComponentsInChildren<TownCollider>());
    }

    /// <summary>
    /// Level -1 means unbuilt. With BuildableAfterLevel 10, nine completed levels refuse and ten
    /// allow, provided the previous building in the list has reached level 0; the first building
    /// has no predecessor to wait for.
    /// </summary>
    public bool IsBuildable(Building building)
    {
        if (building.Level != -1) return false;
        if (Data.GameDataManager.Instance.LevelsCompleted < building.BuildableAfterLevel) return false;
        var previous = GetPrevBuilding(building);
        return previous is null || previous.Level >= 0;
    }

    public Building? GetPrevBuilding(Building building)
    {
        var index = Buildings.IndexOf(building);
        if (index == 0) return null;
        if (index < 0)
        {
            Log.Error("Building not in list", building);
            return null;
        }
        return Buildings[index - 1];
    }

    /// <summary>The ground square under a building tile: same x and z, any height.</summary>
    public TownTile? GetMapTile(TownTile tile)
    {
        var p = tile.Transform.Position;
        foreach (var ground in MapTiles)
        {
            if (ground is null || !ground) continue;
            var g = ground.Transform.Position;
            // Exact float comparison works because TownBuilder places ground and building tiles
            // with the same CellCenter formula, under parents that share one origin.
            if (g.X == p.X && g.Z == p.Z) return ground;
        }
        return null;
    }

    public void RefreshBuildables()
    {
        foreach (var building in Buildings)
            building.buildAreaIndicator?.SetActive(IsBuildable(building));
    }

    public void ShowBuildDialog(Building building)
    {
        if (!this.IsActiveState() || buildPrefab is null) return;
        var dialog = Instantiate(buildPrefab, canvas?.Transform);
        // The template is kept inactive, so its copy has to be switched on.
        dialog.SceneObject.SetActive(true);
        dialog.Initialize(this, building);
        StateManager!.SetActiveState(dialog);
    }

    public void Build(Building building)
    {
        building.Build();
        // Reporting the event must not hold up the build: a failure is logged and the markers
        // below are still refreshed.
        try
        {
            var manager = MainController.Instance?.CustomEventManager ?? Services.CustomEventManager.Instance;
            manager?.OnBuild(Buildings.IndexOf(building));
        }
        catch (Exception e)
        {
            Log.Error(e.Message, this);
        }
        RefreshBuildables();
    }

    /// <summary>The collect button.</summary>
    public void CollectProfits()
    {
        if (!isCollectable || isBusy) return;
        isBusy = true;
        StartCoroutine(CollectSequence());
    }

    public void RefreshNotifications()
    {
        var count = 0;
        foreach (var building in Buildings)
        {
            if (building.IsCollectable) count++;
            if (IsBuildable(building)) count++;
        }
        notifications = count;
    }

    public void RefreshCollectStatus()
    {
        var wasCollectable = isCollectable;
        isCollectable = false;
        var delay = 0f;
        foreach (var building in Buildings)
        {
            if (!building.IsCollectable) continue;
            isCollectable = true;
            var icon = building.collectObject;
            // An icon that is already up is left alone and takes no slot in the stagger.
            if (icon is null || !icon || icon.SceneObject.ActiveSelf) continue;
            icon.SceneObject.SetActive(true);
            // Shrunk at once, so it stays a speck while its delayed tween waits.
            icon.LocalScale = new Vector3(0.01f);
            icon.ScaleTo(1f, IconPopTime).SetDelay(delay);
            delay += IconStagger;
        }
        // UpdateState calls this repeatedly, so sliding only on a change keeps the tween from
        // restarting each time.
        if (isCollectable != wasCollectable && collectPanel is not null && collectPanel)
        {
            collectPanel.KillTweens();
            collectPanel.AnchorPosYTo(isCollectable ? CollectPanelShownY : CollectPanelHiddenY, PanelMoveTime);
        }
    }

    public void OnMapButtonClicked()
    {
        if (this.IsActiveState()) ToMapState();
    }

    public override void OnBackPressed()
    {
        if (this.IsActiveState()) ToMapState();
    }

    public void ToMapState()
    {
        if (isBusy) return;
        EndState();
        MainController.Instance?.ToMapState();
    }

    public override void EndState()
    {
        HideTown();
        base.EndState();
    }

    private void HideTown()
    {
        townView?.HideView();
        root?.SetActive(false);
        ui?.HideTopBar(false);
    }

    private IEnumerator CollectSequence()
    {
        // Matches the lowered panel. Once isBusy falls, the next refresh starts from false and
        // raises the panel again if profit is ready.
        isCollectable = false;
        if (collectPanel is not null && collectPanel)
        {
            collectPanel.KillTweens();
            collectPanel.AnchorPosYTo(CollectPanelHiddenY, PanelMoveTime);
        }
        var total = 0;
        var count = 0;
        foreach (var building in Buildings)
        {
            if (building.Level < 0 || !building.IsCollectable) continue;
            Log.Info($"collect {building.Profit} from {building}", this);
            total += building.Profit;
            count++;
            building.OnCollect();
            var origin = Vector3.Zero;
            if (building.collectObject is { } icon && icon)
            {
                origin = icon.Position;
                icon.KillTweens();
                icon.SceneObject.SetActive(false);
            }
            // Started without being waited for: the next building follows after 0.6 seconds
            // whether or not these coins have arrived. The pause also follows the last payout, so
            // three buildings keep the town busy for about 1.8 seconds.
            StartCoroutine(CollectRoutines.CollectCoinsRoutine(building.Profit, origin, ui));
            yield return new WaitForSeconds(DelayBetweenCollects);
        }
        Log.Info($"collected {total} from {count}", this);
        isBusy = false;
    }
}
