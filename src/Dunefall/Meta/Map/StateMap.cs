using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Meta.Map;
using Dunefall.Town;

namespace Dunefall.Meta;

/// <summary>
/// The level map screen: the player picks the next level here. Settings, terms, the quit dialog, the shops and the
/// missions are spawned from their templates and pushed over the map as child states; the town button leaves for
/// the town.
/// </summary>
public class StateMap : StateBase
{
    public ViewMap? viewMap;
    public StateQuit? quitPrefab;
    public StateTerms? termsPrefab;
    public StateSettings? settingsPrefab;
    public Shops.StateItemShop? itemShopPrefab;
    public Shops.StateSodaShop? sodaShopPrefab;
    public Missions.StateMissions? missionsPrefab;

    /// <summary>The canvas the dialogs are placed on.</summary>
    public Canvas? canvas;

    public UiController? uiController;

    /// <summary>Opens the world panel over the map.</summary>
    public SceneObject? worldsButton;

    protected override void Awake() => viewMap?.HideView();

    public override void OnStateActivated()
    {
        if (viewMap is null) return;
        viewMap.Initialize(this);
        viewMap.ShowView();
        // the map's own counters; a map tutorial may hide them again for a new player
        uiController?.ShowTopBar(false, true);
        if (GetComponent<Tutorials.TutorialBase>() is { } tutorial) StartCoroutine(tutorial.TutorialRoutine(this, this.GetMainController() ?? MainController.Instance, uiController));
    }

    public override void EndState()
    {
        viewMap?.HideView();
        uiController?.HideTopBar(false);
        uiController?.HideBottomBar(false);
        uiController?.HideTownButton(false); // the town button belongs to the map, not to the screens after it
        base.EndState();
    }

    public void OnPlayLevelClicked(LevelInfo levelInfo)
    {
        var main = this.GetMainController() ?? MainController.Instance;
        if (main?.ActiveState is StateMap) main.Play(levelInfo);
    }

    public override void OnBackPressed()
    {
        if (this.IsActiveState()) InstantiateState(quitPrefab, nameof(quitPrefab));
    }

    public void OnSettingsButtonClicked()
    {
        var active = (StateManager ?? MainController.Instance)?.ActiveState;
        if (active is null || (active.GetType() != typeof(StateMap) && active.GetType() != typeof(StateTown))) return;
        InstantiateState(settingsPrefab, nameof(settingsPrefab));
    }

    // the bottom bar's buttons and the town button; a covered map ignores them
    public void OnCookieShopButtonClicked()
    {
        if (this.IsActiveState()) InstantiateState(itemShopPrefab, nameof(itemShopPrefab));
    }

    public void OnSodaShopButtonClicked()
    {
        if (this.IsActiveState()) InstantiateState(sodaShopPrefab, nameof(sodaShopPrefab));
    }

    public void OnMissionsButtonClicked()
    {
        if (this.IsActiveState()) InstantiateState(missionsPrefab, nameof(missionsPrefab));
    }

    public void OnTownButtonClicked()
    {
        if (this.IsActiveState()) (this.GetMainController() ?? MainController.Instance)?.ToTownState();
    }

    public void OnWorldsButtonClicked()
    {
        if (this.IsActiveState()) (this.GetMainController() ?? MainController.Instance)?.ShowWorldPanel();
    }

    public StateTerms? OnShowTerms() => InstantiateState(termsPrefab, nameof(termsPrefab));

    /// <summary>Spawns a dialog from its template, at scale 0 under the dialog canvas, and pushes it over the map.</summary>
    public T? InstantiateState<T>(T? template, string what = "dialog") where T : StateBase
    {
        if (template is null)
        {
            Log.Error("StateMap: no " + what + " template to open", this);
            return null;
        }
        var copy = Instantiate(template, canvas?.Transform, false);
        copy.SceneObject.SetActive(true);
        copy.Transform.LocalScale = System.Numerics.Vector3.Zero;
        var manager = StateManager ?? MainController.Instance;
        if (manager is null)
        {
            Log.Error("StateMap: no state manager to open " + what, this);
            Destroy(copy.SceneObject);
            return null;
        }
        manager.SetActiveState(copy);
        return copy;
    }
}
