/*
 * Checks the town screen: which plots are open, what a tap does, how profits are paid and how the
 * build dialog spends coins. Taps and keys go through the headless host and take effect on the
 * next step, while other tests call the town's handlers directly. Paying profits runs over time
 * and keeps the town busy, so those checks follow a fixed timetable. The log shows what a tap has
 * hit.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Town;

namespace Dunefall.Tests.Town;

public sealed class StateTownTests : TownFixture
{
    [Fact]
    public void Each_building_waits_for_its_levels_and_for_the_one_before_it()
    {
        Assert.True(Town.IsBuildable(B(0))); // needs no levels
        Assert.False(Town.IsBuildable(B(1)));
        // A plot needs both enough completed levels and a built predecessor; the two are met one
        // at a time to show that neither is enough.
        Data.LevelsCompleted = B(1).BuildableAfterLevel;
        Assert.False(Town.IsBuildable(B(1))); // enough levels, but the first is not built
        B(0).Level = 0;
        Assert.True(Town.IsBuildable(B(1)));
        Assert.False(Town.IsBuildable(B(0))); // built already

        // The third plot stays closed because the second is open but not yet built.
        Town.RefreshBuildables();
        Assert.False(B(0).buildAreaIndicator!.ActiveSelf);
        Assert.True(B(1).buildAreaIndicator!.ActiveSelf);
        Assert.False(B(2).buildAreaIndicator!.ActiveSelf);
    }

    [Fact]
    public void A_building_outside_the_list_has_no_previous_one_and_is_reported()
    {
        // Null alone is ambiguous: it is the answer for the first building as well as for one
        // outside the list. Only the logged error tells them apart.
        var stray = new SceneObject("Stray").AddComponent<Building>();
        Assert.Null(Town.GetPrevBuilding(stray));
        Assert.Contains("Building not in list", Log.Messages(LogLevel.Error));
        Assert.Null(Town.GetPrevBuilding(B(0)));
        Assert.Same(B(0), Town.GetPrevBuilding(B(1)));
    }

    [Fact]
    public void Every_building_tile_stands_on_its_own_ground_tile()
    {
        var seen = new HashSet<TownTile>();
        foreach (var b in Town.Buildings)
        foreach (var tile in b.Tiles)
        {
            var ground = Town.GetMapTile(tile);
            Assert.NotNull(ground);
            // Add returns false for a ground tile that is already in the set, which would mean two
            // building tiles stand on the same spot.
            Assert.True(seen.Add(ground!), $"{b.Id} shares a ground tile");
        }
    }

    [Fact]
    public void Notifications_count_ready_profits_and_open_plots()
    {
        MakeBuilt(B(0), 25);
        Assert.Equal(1, Town.Notifications); // the cottage's profit; the next plot still needs levels
        // The open plot joins the ready profit in one number, 1 + 1 = 2.
        Data.LevelsCompleted = B(1).BuildableAfterLevel;
        Assert.Equal(2, Town.Notifications);
    }

    [Fact]
    public void Two_ready_buildings_pop_their_icons_apart_raise_the_panel_once_and_are_paid_apart()
    {
        Data.LevelsCompleted = 3;
        MakeBuilt(B(0), 30);
        MakeBuilt(B(1), 48);
        var coins = Wallet.GetCoins();
        Open();
        Assert.True(Town.isCollectable);
        var first = B(0).collectObject!;
        var second = B(1).collectObject!;
        Assert.True(first.SceneObject.ActiveSelf && second.SceneObject.ActiveSelf);
        // At 0.55 s the first icon has reached full size and the second, due to start at 0.75 s,
        // is still tiny.
        Host.RunSeconds(0.55f);
        Assert.Equal(1f, first.LocalScale.X, 2);
        Assert.True(second.LocalScale.X < 0.1f); // its pop starts 0.75 s after the first
        Host.RunSeconds(1f);
        Assert.Equal(1f, second.LocalScale.X, 2);
        Assert.Equal(StateTown.CollectPanelShownY, Town.collectPanel!.AnchoredPosition.Y, 1);

        // From here the first burst starts at 0 s and the second at 0.6 s, each paying 1.5 s
        // later, so coins arrive at about 1.5 s and 2.1 s. The waits below stop just after 0.6,
        // 1.5 and 2.1 s.
        Town.CollectProfits();
        Assert.True(Town.isBusy);
        Host.Step();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        Host.RunSeconds(0.65f);
        Assert.Equal(StateTown.CollectPanelHiddenY, Town.collectPanel.AnchoredPosition.Y, 1);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(second.SceneObject.ActiveSelf); // its turn came 0.6 s after the first
        Assert.Equal(coins, Wallet.GetCoins()); // the coins land 1.5 s into each burst
        Host.RunSeconds(0.9f);
        Assert.Equal(coins + B(0).Profit, Wallet.GetCoins());
        Host.RunSeconds(0.6f);
        Assert.Equal(coins + B(0).Profit + B(1).Profit, Wallet.GetCoins());
        Assert.False(Town.isBusy);
        Assert.Contains($"collected {B(0).Profit + B(1).Profit} from 2", Log.Messages(LogLevel.Info));
        Assert.False(B(0).IsCollectable || B(1).IsCollectable);

        // nothing ready: the button does nothing
        Town.CollectProfits();
        Assert.False(Town.isBusy);
    }

    [Fact]
    public void The_town_cannot_be_left_while_profits_are_being_paid()
    {
        MakeBuilt(B(0), 30);
        Open();
        Town.CollectProfits();
        // Both ways out are tried while profits are being paid, the key and the map button, since
        // each could skip the check on its own.
        Host.PressKey(Key.Escape);
        Host.Step();
        Town.OnMapButtonClicked();
        Assert.Same(Town, Manager.ActiveState);
        // The lock ends by itself: after this second the same click closes the town.
        Host.RunSeconds(1f);

        Town.OnMapButtonClicked();
        Assert.Equal(Dunefall.App.StateBase.StateEnded, Town.State);
        Assert.False(Town.root!.ActiveSelf);
        Assert.False(Town.townView!.IsShown);
    }

    [Fact]
    public void Tapping_an_open_plot_opens_the_dialog_and_tapping_a_built_building_does_not()
    {
        // The cottage is built but its profit is not due, so the tap on it can neither collect nor
        // build.
        MakeBuilt(B(0), 1);
        Data.LevelsCompleted = B(1).BuildableAfterLevel;
        Open();

        Host.Tap(ScreenPointOf(B(0)));
        Host.Step();
        Assert.Same(Town, Manager.ActiveState);
        Assert.Contains("hit cottage. is buildable False", Log.Messages(LogLevel.Info));

        Host.Tap(new Vector2(2, 2)); // far off in the desert
        Host.Step();
        Assert.Contains("no hit", Log.Messages(LogLevel.Info));

        Host.Tap(ScreenPointOf(B(1)));
        Host.Step();
        var dialog = Assert.IsType<StateBuild>(Manager.ActiveState);
        Assert.Same(B(1), dialog.building);
        Assert.Equal(B(1).Price.ToString(), dialog.priceText!.Value);
        Assert.True(dialog.boosterView!.ActiveSelf);
        Assert.True(dialog.boostIcons[(int)B(1).Boost].ActiveSelf);
        // One preview is active and its name must equal the building's id, so renaming either
        // breaks the match.
        Assert.Single(dialog.buildingMeshes, m => m.ActiveSelf);
        Assert.Equal(B(1).Id, dialog.buildingMeshes.Find(m => m.ActiveSelf)!.Name);

        // the previews are drawn when first shown, not while the town is built; the dialog shows the template's pictures
        var previews = Town.buildPrefab!.buildingMeshes.Select(m => m.GetComponent<Image>()!.Sprite!).ToList();
        // This has to run before the shown sprite's texture is read, because that read makes the
        // picture. Afterwards exactly one is made, and finding it among the template's sprites
        // shows that the dialog copy shares them.
        Assert.All(previews, p => Assert.False(p.IsMade));
        var shown = dialog.buildingMeshes.Find(m => m.ActiveSelf)!.GetComponent<Image>()!.Sprite!;
        Assert.Contains(shown, previews);
        Assert.Equal(TownBuilder.PreviewSize, shown.Texture.Width);
        Assert.True(shown.Texture.GetPixel(TownBuilder.PreviewSize / 2, TownBuilder.PreviewSize / 2).A > 0.5f); // the building, not an empty picture
        Assert.Single(previews, p => p.IsMade);
    }

    [Fact]
    public void The_dialog_builds_on_payment_and_does_nothing_when_the_price_is_out_of_reach()
    {
        Open();
        var cottage = B(0);
        // Adding the difference leaves the wallet at exactly one coin below the price, whatever it
        // held before.
        Wallet.AddCoins(cottage.Price - 1 - Wallet.GetCoins());
        Town.ShowBuildDialog(cottage);
        var dialog = Assert.IsType<StateBuild>(Manager.ActiveState);
        Assert.False(dialog.buyButton!.Interactable);
        Assert.True(dialog.disabledBuyButton!.Enabled);
        Assert.False(dialog.enabledBuyButton!.Enabled);
        // The handler is called directly, past the disabled button, so it must check the price
        // itself.
        dialog.OnBuildButtonClicked();
        Assert.Equal(-1, cottage.Level);
        Assert.Same(dialog, Manager.ActiveState);
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.Same(Town, Manager.ActiveState);

        // One more coin makes the wallet equal to the price, which is enough; after paying it
        // holds 0.
        Wallet.AddCoins(1);
        Town.ShowBuildDialog(cottage);
        dialog = Assert.IsType<StateBuild>(Manager.ActiveState);
        Assert.True(dialog.buyButton!.Interactable);
        dialog.OnBuildButtonClicked();
        Assert.Equal(0, Wallet.GetCoins());
        Assert.Equal(0, cottage.Level);
        Assert.Same(Town, Manager.ActiveState);
        Assert.False(cottage.buildAreaIndicator!.ActiveSelf);
        Host.RunSeconds(1f);
        // The dialog is tested as a truth value, which turns false once the object has been
        // destroyed, though the variable still refers to it.
        Assert.False(dialog); // the copy goes once it has closed
    }

    [Fact]
    public void A_press_on_the_towns_own_buttons_does_not_reach_the_building_behind_it()
    {
        Open();
        var map = Town.townView!.SceneObject.Find("Map Button")!.GetComponent<Button>()!;
        var canvas = Town.townView.Canvas!;
        // The press is placed in canvas units and converted, so it lands on the same spot of the
        // canvas whatever the screen size.
        var screen = canvas.CanvasToScreen(new Vector2(110, 130));
        Host.PointerDown(screen);
        Host.Step();
        // Both messages are excluded, since even "no hit" would mean that the press had gone
        // through to the town and been tested against its buildings.
        Assert.DoesNotContain(Log.Messages(LogLevel.Info), m => m.StartsWith("hit ") || m == "no hit");
        Host.PointerUp();
        Host.Step();
    }
}
