/*
 * Builds the missions panel as a scene tree in code and hands it back as an inactive StateMissions
 * that serves as a template. Template takes its frame from ShopFrame, then Row builds the mission
 * rows one below another and wires their labels, bar, button faces and done mark into a
 * MissionItemView. The rows start with placeholder texts; StateMissions.InitializeItems gives them
 * missions when the panel is activated and hides the rows left over.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Meta.Map;
using Dunefall.Meta.Shops;
using Dunefall.Meta.Tutorials;
using TextAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.Meta.Missions;

/// <summary>The missions panel's template, built in code in the shops' frame: a row per mission under the ribbon.</summary>
public static class MissionsBuilder
{
    /// <summary>
    /// With RowSpacing the five rows are centred from y 450 down to -598; half a row of 118 more
    /// ends at -716, inside the panel's lower edge at -760. A sixth row would fall outside, so
    /// raising this needs a taller panel or tighter spacing.
    /// </summary>
    public const int Rows = 5;
    public static readonly Vector2 PanelSize = new(1020, 1520);
    public static readonly Vector2 RowSize = new(940, 236);
    public const float RowSpacing = 262f;

    /// <summary>An inactive missions template; the map spawns a copy of it over itself.</summary>
    public static StateMissions Template(UiController? ui = null, MissionCatalogue? catalogue = null)
    {
        var parts = ShopFrame.Build<StateMissions>("Missions", PanelSize, "map_missions", "missions_subtitle", UiPictures.Leaf, out var state);
        state.uiController = ui;
        state.catalogue = catalogue;
        state.closeControl = parts.Close;
        // The order of ItemViews is the order on screen: InitializeItems gives the first unclaimed
        // mission to index 0, the top row.
        for (var i = 0; i < Rows; i++)
            state.ItemViews.Add(Row(parts.Panel, i, new Vector2(0, 450 - i * RowSpacing)));
        ShopFrame.AddTutorial<StateMissionsTutorial>(parts);
        parts.Root.SceneObject.SetActive(false);
        return state;
    }

    /// <summary>
    /// MissionItemView skips parts that are null, so a control left unassigned here shows up as a
    /// dead piece of the row and not as an error.
    /// </summary>
    private static MissionItemView Row(Transform panel, int index, Vector2 position)
    {
        var card = ShopFrame.Card(panel, "Mission " + index, position, RowSize, Color.White);
        var c = card.Transform;
        var view = card.SceneObject.AddComponent<MissionItemView>();

        var plate = UiKit.Image(c, "Plate", UiKit.Left, new Vector2(100, 0), new Vector2(150, 150), UiPictures.Sand.WithAlpha(0.55f), UiPictures.Round, UiKit.Center);
        plate.PreserveAspect = false;
        UiKit.Image(plate.Transform, "Icon", UiKit.Center, Vector2.Zero, new Vector2(112, 112), Color.White, BarPictures.Missions, UiKit.Center);

        view.titleText = UiKit.Label(c, "Title", UiKit.TopLeft, new Vector2(200, -30), new Vector2(440, 64), "", 42, UiPictures.Ink,
            align: TextAnchor.MiddleLeft, pivot: UiKit.TopLeft);

        var bar = UiKit.Image(c, "Bar", UiKit.Left, new Vector2(200, -36), new Vector2(440, 54), UiPictures.Ink.WithAlpha(0.8f), UiPictures.Bar, new Vector2(0, 0.5f));
        var progress = bar.SceneObject.AddComponent<ProgressBar>();
        // The bar is 440 wide and its fill starts 5 in from the left, so a full width of 430
        // leaves the same 5 at the right.
        progress.maxWidth = 430;
        progress.progress = UiKit.Image(bar.Transform, "Fill", UiKit.Left, new Vector2(5, 0), new Vector2(0, 44), UiPictures.Leaf, UiPictures.Bar, new Vector2(0, 0.5f)).RectTransform;
        view.progress = progress;
        view.progressText = UiKit.Label(bar.Transform, "Count", UiKit.Center, new Vector2(0, 2), new Vector2(400, 46), "0 / 0", 34, Color.White, outline: true);

        // the reward over the claim button
        var reward = UiKit.Image(c, "Reward", UiKit.Right, new Vector2(-145, 52), new Vector2(230, 72), UiPictures.Ink.WithAlpha(0.88f), UiPictures.Pill, UiKit.Center);
        UiKit.Image(reward.Transform, "Coin", UiKit.Left, new Vector2(36, 0), new Vector2(64, 64), Color.White, UiPictures.Coin, UiKit.Center);
        view.rewardText = UiKit.Label(reward.Transform, "Amount", UiKit.Center, new Vector2(26, 2), new Vector2(150, 58), "0", 40, UiPictures.Gold, outline: true);

        // MissionItemView.Refresh swaps the two faces by whether the mission is done, and hides
        // the whole holder once it is claimed.
        var (holder, button, enabled, disabled) = ShopFrame.FacedButton(c, "Claim Button", UiKit.Right, new Vector2(-145, -46), new Vector2(236, 84), UiPictures.Leaf);
        DialogTemplates.Translated(UiKit.Label(holder, "Label", UiKit.Center, new Vector2(0, 3), new Vector2(200, 66), "", 44, Color.White, outline: true), "mission_claim");
        view.claimButton = holder;
        view.claimButtonControl = button;
        view.EnabledButtonSprite = enabled;
        view.DisabledButtonSprite = disabled;

        // Shares the claim button's anchor, position and size because it takes its place: Refresh
        // shows one of the two by IsClaimed.
        var done = UiKit.Image(c, "Done", UiKit.Right, new Vector2(-145, -46), new Vector2(236, 84), UiPictures.Gold, UiPictures.Pill, UiKit.Center);
        done.Transform.LocalEulerAngles = new Vector3(0, 0, 6);
        DialogTemplates.Translated(UiKit.Label(done.Transform, "Label", UiKit.Center, new Vector2(0, 3), new Vector2(200, 66), "", 44, Color.White, outline: true), "mission_done");
        view.claimedView = done.SceneObject;
        done.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>"--open missions": the missions panel over the screen that is up, with at least two levels completed so one claim shows.</summary>
    public static void RegisterPreview() => ScreenPreviews.Register("missions", controller =>
    {
        var data = GameDataManager.Instance;
        // Raises the count in the shared game data itself; a player already at 2 or more keeps
        // their number.
        if (data.LevelsCompleted < 2) data.LevelsCompleted = 2;
        var canvas = UiKit.Canvas("Missions Preview", 200);
        DialogTemplates.Open(Template(Scene.Active.FindObjectOfType<UiController>()), canvas.Transform, controller);
    });
}
