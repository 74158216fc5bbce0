using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Meta.Badges;
using Dunefall.Meta.Missions;
using Dunefall.Meta.Shops;
using Dunefall.Objects;
using Dunefall.Services;

namespace Dunefall.Meta.Map;

/// <summary>
/// The map's bottom bar (missions, cookie shop, soda shop) and the town button, each with the badge of the screen it
/// opens. Everything starts hidden: the map's tutorial reveals the buttons as the player gets on.
/// </summary>
public static class MapBars
{
    public const int SortOrder = MapBuilder.SortOrder + 5;
    public const float ButtonSize = 190f;
    /// <summary>
    /// Height of the buttons' centres above the bottom edge. The town button ends this row so it never sits on the
    /// road's first nodes or the player's marker above the bar.
    /// </summary>
    public const float RowY = 140f;
    /// <summary>Centres of the bar's buttons from the middle; the right end of the row is left to the town button.</summary>
    public const float MissionsX = -410f, CookieShopX = -160f, SodaShopX = 90f;

    public static void Build(StateMap state, UiController ui)
    {
        state.itemShopPrefab ??= ItemShopBuilder.Template(ui);
        state.sodaShopPrefab ??= SodaShopBuilder.Template(ui);
        state.missionsPrefab ??= MissionsBuilder.Template(ui);

        var canvas = UiKit.Canvas("Bottom Bar", SortOrder);
        var root = canvas.Transform;
        // as wide as the screen, so its back runs edge to edge in any window, as the top bar's does
        var strip = UiKit.Rect(root, "Bar", UiKit.Bottom, Vector2.Zero, new Vector2(0, 300), UiKit.Bottom);
        strip.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        var back = UiKit.Image(strip, "Back", UiKit.Bottom, new Vector2(0, -60), new Vector2(2 * MapBuilder.BarOverhang, 290), MapBuilder.BarColor, UiPictures.Bar, UiKit.Bottom);
        back.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        ui.BottomBar = strip.SceneObject;

        ui.ButtonMission ??= BarButton(strip, "Missions", new Vector2(MissionsX, RowY), "map_missions", BarPictures.Missions, UiPictures.Leaf, state.missionsPrefab,
            state.OnMissionsButtonClicked);
        ui.ButtonCookieShop ??= BarButton(strip, "Cookie Shop", new Vector2(CookieShopX, RowY), "map_cookieshop", CookiePictures.For(CookieIds.Circle), UiPictures.Orange,
            state.itemShopPrefab, state.OnCookieShopButtonClicked);
        ui.ButtonSodaShop ??= BarButton(strip, "Soda Shop", new Vector2(SodaShopX, RowY), "map_sodashop", SodaPictures.For(SodaIds.Pink, SodaColor), UiPictures.Sky,
            state.sodaShopPrefab, state.OnSodaShopButtonClicked);
        ui.ButtonTown ??= TownButton(root, state, ui);
        ui.HideAll();
    }

    private static readonly Color SodaColor = Color.FromHex("#E0526E");

    private static RectTransform BarButton(Transform parent, string name, Vector2 position, string labelKey, Sprite icon, Color ring, Component? source, Action onClick)
    {
        var rt = UiKit.Rect(parent, name, UiKit.Bottom, position, new Vector2(ButtonSize, ButtonSize), UiKit.Center);
        Face(rt, icon, ring, onClick);
        DialogTemplates.Translated(UiKit.Label(rt, "Label", UiKit.Center, new Vector2(0, -ButtonSize / 2 - 6), new Vector2(260, 62), "", 40, Color.White, outline: true), labelKey);
        Badge(rt, source);
        return rt;
    }

    private static RectTransform TownButton(Transform root, StateMap state, UiController ui)
    {
        var rt = UiKit.Rect(root, "Town", UiKit.BottomRight, new Vector2(UiController.TownButtonHiddenX, RowY), new Vector2(ButtonSize, ButtonSize), UiKit.Center);
        Face(rt, BarPictures.Town, UiPictures.Berry, state.OnTownButtonClicked);
        DialogTemplates.Translated(UiKit.Label(rt, "Label", UiKit.Center, new Vector2(0, -ButtonSize / 2 - 6), new Vector2(240, 62), "", 40, Color.White, outline: true), "map_town");
        Badge(rt, ui.mainController?.townState);
        return rt;
    }

    private static void Face(RectTransform rt, Sprite icon, Color ring, Action onClick)
    {
        UiKit.Image(rt, "Shadow", UiKit.Center, new Vector2(0, -10), new Vector2(ButtonSize, ButtonSize), new Color(0.2f, 0.1f, 0.02f, 0.3f), UiPictures.Round, UiKit.Center);
        var face = UiKit.Image(rt, "Face", UiKit.Center, Vector2.Zero, new Vector2(ButtonSize, ButtonSize), UiPictures.Cream, UiPictures.Round, UiKit.Center, raycast: true);
        UiKit.Image(rt, "Ring", UiKit.Center, Vector2.Zero, new Vector2(ButtonSize + 16, ButtonSize + 16), ring, MapPictures.NodeRing, UiKit.Center);
        UiKit.Image(rt, "Icon", UiKit.Center, new Vector2(0, 4), new Vector2(ButtonSize * 0.66f, ButtonSize * 0.66f), Color.White, icon, UiKit.Center);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick += onClick;
    }

    private static void Badge(RectTransform rt, Component? source)
    {
        var image = UiKit.Image(rt, "Badge", UiKit.Center, new Vector2(64, 64), new Vector2(76, 76), UiPictures.Berry, UiPictures.Round, UiKit.Center);
        var count = UiKit.Label(rt, "Count", UiKit.Center, new Vector2(64, 66), new Vector2(64, 60), "", 44, Color.White, outline: true);
        var badge = rt.SceneObject.AddComponent<NotificationIcon>();
        badge.Source = source;
        badge.CountText = count;
        badge.Image = image;
        badge.ShowNumber = true;
        badge.Bind();
    }

    /// <summary>
    /// "--open map-busy": the map of a player seven levels in, who has given consent, so every button is up; a full
    /// cookie kind, a found soda and a finished mission put a badge on each.
    /// </summary>
    public static void RegisterPreview()
    {
        RegisterBusy();
        RegisterWorlds();
        // "--open map-three": three levels played (three, two and three stars), the fourth next, the rest locked
        ScreenPreviews.Register("map-three", c =>
        {
            DataStore.SetBoolean(DataKeys.Consent, true);
            var stars = new[] { 3, 2, 3 };
            for (var i = 0; i < stars.Length; i++) Gameplay.Level.SetStars(new Gameplay.LevelInfo(Gameplay.LevelType.Normal, i), stars[i]);
            DataStore.SetInt(DataKeys.WorldCurrent(0), stars.Length);
            GameDataManager.Instance.LevelsCompleted = stars.Length;
            GameDataManager.Instance.LevelsPlayed = stars.Length;
            DataStore.SetInt(DataKeys.AvatarLevelIndex, stars.Length - 1);
            DataStore.SetBoolean(DataKeys.MoveToNextNode, true);
            c.ToMapState();
        });
    }

    /// <summary>"--open map-worlds": the world panel opened from the map's button.</summary>
    private static void RegisterWorlds() => ScreenPreviews.Register("map-worlds", c =>
    {
        DataStore.SetBoolean(DataKeys.Consent, true);
        c.ToMapState();
        c.Invoke(c.ShowWorldPanel, 2.5f);
    });

    private static void RegisterBusy() => ScreenPreviews.Register("map-busy", c =>
    {
        var data = GameDataManager.Instance;
        DataStore.SetBoolean(DataKeys.Consent, true);
        if (data.LevelsCompleted < 7) data.LevelsCompleted = 7;
        var inventory = data.Inventory;
        var circle = inventory.GetItem(CookieIds.Circle);
        if (circle.Level == 0 && circle.Count == 0)
        {
            circle.Count = circle.GetTargetCount();
            inventory.SaveData();
        }
        if (!inventory.IsSodaFound(SodaIds.Orange)) inventory.SetSodaFound(SodaIds.Orange);
        c.ToMapState();
    });
}
