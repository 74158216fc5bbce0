using System.Collections;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Tutorials;

/// <summary>
/// The map's tutorial: asks a new player for consent, then reveals the bottom-bar buttons one at a time as levels are
/// completed, pointing the finger at the newest one (or, early on, at the next level to play).
/// </summary>
public class StateMapTutorial : TutorialBase
{
    public const float IntroductionWait = 1.5f;
    public const int FingerSortOrder = 70;

    public Map.ViewMap? viewMap;
    public int missionsTutorialLevelIndex = 2;
    public int townTutorialLevelIndex = 3;
    public int cookiesTutorialLevelIndex = 4;
    public int sodaTutorialLevelIndex = 6;
    /// <summary>Settings for screens the game does not have; kept with the others.</summary>
    public int spinwheelTutorialLevelIndex = 8;
    public int firstFbShareAfterLevel = 19, fbShareInterval = 20;

    /// <summary>Adds the tutorial to the map's object, with its finger on a canvas over the map and its bars.</summary>
    public static StateMapTutorial AttachTo(StateMap map, Map.ViewMap view)
    {
        var tutorial = map.SceneObject.AddComponent<StateMapTutorial>();
        tutorial.viewMap = view;
        var canvas = UiKit.Canvas("Map Tutorial", FingerSortOrder);
        tutorial.tutorialFinger = TutorialFinger.Create(canvas.Transform);
        return tutorial;
    }

    /// <summary>
    /// The node of the level to play next. Every level counts as open, so the last open node is the far end of the
    /// map, off screen; the node of the world's current level is the one a new player should tap.
    /// </summary>
    private Transform? NextLevelNode()
    {
        if (viewMap is null) return null;
        var current = viewMap.FindNode(GameDataManager.Instance.GetCurrentLevel(MainController.ActiveWorld));
        return (current ?? viewMap.GetLastNode())?.Transform;
    }

    private static bool Shown(string key) => DataStore.GetInt(key, 0) == 1;

    public override IEnumerator TutorialRoutine(StateBase state, MainController? mainController, UiController? uiController)
    {
        var ui = uiController;
        var levels = GameDataManager.Instance.LevelsCompleted;
        HideTutorialFinger();
        ui?.HideAll();

        if (!StateTerms.HasConsent && state is StateMap map)
        {
            var terms = map.OnShowTerms();
            while (terms is not null && terms && terms.IsActiveState()) yield return wait;
        }

        if (levels > 0) ui?.ShowTopBar(false, true);
        if (levels < missionsTutorialLevelIndex) ShowTutorialFinger(NextLevelNode());

        // what earlier visits introduced comes back without a fuss
        var missionClaimed = StateMissionsTutorial.IsCompleted;
        var coffeeShop = DataStore.GetInt(DataKeys.BuildingLevel("coffeeshop"), -1);
        var townEnabled = mainController is null || mainController.EnableTown;
        if (levels > missionsTutorialLevelIndex || missionClaimed || Shown(DataKeys.MissionButtonShown))
        {
            ui?.ShowBottomBar(false);
            ui?.ShowMissionsButton(false);
        }
        if (levels > cookiesTutorialLevelIndex || StateItemShopTutorial.IsCompleted || Shown(DataKeys.CookieButtonShown)) ui?.ShowCookieShopButton(false);
        if (levels > sodaTutorialLevelIndex || StateSodaShopTutorial.IsCompleted || Shown(DataKeys.SodaButtonShown)) ui?.ShowSodaShopButton(false);
        if (townEnabled && (coffeeShop >= 0 || levels > townTutorialLevelIndex || Shown(DataKeys.TownButtonShown))) ui?.ShowTownButton(false);

        // at most one introduction: their level conditions exclude each other
        RectTransform? introduced = null;
        var waits = 1;
        if (levels == missionsTutorialLevelIndex && !missionClaimed)
        {
            Log("Map tutorial introduces the missions");
            ui?.ShowBottomBar(true);
            ui?.ShowMissionsButton(true);
            DataStore.SetInt(DataKeys.MissionButtonShown, 1);
            introduced = ui?.ButtonMission;
        }
        else if (levels == townTutorialLevelIndex && coffeeShop == -1 && townEnabled)
        {
            Log("Map tutorial introduces the town");
            ui?.ShowTownButton(true);
            DataStore.SetInt(DataKeys.TownButtonShown, 1);
            introduced = ui?.ButtonTown;
        }
        else if (levels >= cookiesTutorialLevelIndex && levels < sodaTutorialLevelIndex && !StateItemShopTutorial.IsCompleted && StateItemShopTutorial.IsAvailable)
        {
            Log("Map tutorial introduces the cookie shop");
            ui?.ShowCookieShopButton(true);
            DataStore.SetInt(DataKeys.CookieButtonShown, 1);
            introduced = ui?.ButtonCookieShop;
        }
        else if (levels == sodaTutorialLevelIndex && !StateSodaShopTutorial.IsCompleted)
        {
            Log("Map tutorial introduces the soda shop");
            ui?.ShowSodaShopButton(true);
            DataStore.SetInt(DataKeys.SodaButtonShown, 1);
            introduced = ui?.ButtonSodaShop;
            waits = 3; // the soda shop's button takes its time to settle in
        }
        else waits = 0;

        for (var i = 0; i < waits; i++) yield return new WaitForSeconds(IntroductionWait);
        if (waits > 0) ShowTutorialFinger(introduced);

        while (state.IsActiveState()) yield return wait;
        HideTutorialFinger();
    }
}
