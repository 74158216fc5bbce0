/*
 * Checks the soda shop: the look of its cards, selecting a soda, the separate rainbow card,
 * granted rainbow sodas and the tutorial finger. Tests set the found, unlocked and stock values on
 * the shared inventory, open a copy of the shop template, and then click controls or call the
 * shop's handlers. Results are read back from the inventory as well as from the cards, so both
 * must agree. Timed parts run on the host's simulated clock.
 */
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Meta.Shops;
using Dunefall.Meta.Tutorials;
using Dunefall.Services;

namespace Dunefall.Tests.Meta.Shops;

public sealed class SodaShopTests : IDisposable
{
    private readonly ShopFixture f = new();

    public void Dispose() => f.Dispose();

    private StateSodaShop Open()
    {
        var shop = SodaShopBuilder.Open(SodaShopBuilder.Template(), f.Canvas, f.Manager);
        f.Host.Step(2);
        return shop;
    }

    /// <summary>
    /// Throws if a soda has no card or more than one. The rainbow soda is reached through its own
    /// view instead.
    /// </summary>
    private static SodaShopItemView Card(StateSodaShop shop, SodaIds id) => shop.ItemViews.Single(v => v.typeId == id);

    /// <summary>
    /// Gives an empty string when none of the three views is active, which is the expected result
    /// for a soda unlocked but not found.
    /// </summary>
    private static string Shown(SodaShopItemView v) =>
        (v.hiddenView!.ActiveSelf ? "hidden" : "") + (v.unlockableView!.ActiveSelf ? "unlockable" : "") + (v.availableView!.ActiveSelf ? "available" : "");

    /// <summary>
    /// Changes the inventory item only and redraws nothing, so call it before opening the shop for
    /// a card to show the change.
    /// </summary>
    private static void SetSoda(SodaIds id, bool found, bool unlocked)
    {
        var soda = ShopFixture.Inventory.GetSodaItem(id);
        soda.IsFound = found;
        soda.IsUnlocked = unlocked;
    }

    [Fact]
    public void Each_card_shows_its_soda_hidden_unlockable_or_available_and_found_locked_sodas_count_as_notifications()
    {
        SetSoda(SodaIds.Green, true, false);
        SetSoda(SodaIds.Red, true, true);
        SetSoda(SodaIds.Choco, false, true); // unlocked without being found: no look at all
        var shop = Open();
        Assert.Equal(9, shop.ItemViews.Count);
        Assert.Equal(ShopFixture.Data.Gems.SodaTypes.Take(9).Select(t => t.TypeId), shop.ItemViews.Select(v => v.typeId));
        Assert.Equal("available", Shown(Card(shop, SodaIds.Pink)));
        Assert.Equal("unlockable", Shown(Card(shop, SodaIds.Green)));
        Assert.Equal("available", Shown(Card(shop, SodaIds.Red)));
        Assert.Equal("hidden", Shown(Card(shop, SodaIds.Blue)));
        Assert.Equal("", Shown(Card(shop, SodaIds.Choco)));
        Assert.All(Card(shop, SodaIds.Green).icons, i => Assert.Same(ShopFixture.Data.Gems.GetSodaSprite(SodaIds.Green), i.Sprite));
        // Only the green soda is both found and locked. Red is already unlocked and choco was
        // never found, so neither counts.
        Assert.Equal(1, shop.Notifications);

        SetSoda(SodaIds.Rainbow, true, false);
        // Counts afresh from the inventory: green and now rainbow make two, without the shop being
        // reopened.
        Assert.Equal(2, shop.GetNotificationCount());
    }

    [Fact]
    public void Selecting_a_normal_soda_sets_both_choices_and_the_rainbow_soda_only_the_selection()
    {
        SetSoda(SodaIds.Green, true, true);
        ShopFixture.Inventory.RainbowSodaCount = 2;
        var shop = Open();
        Assert.True(Card(shop, SodaIds.Pink).selectedIcon!.Enabled);

        Card(shop, SodaIds.Green).selectButton!.Click();
        Assert.Equal((SodaIds.Green, SodaIds.Green), (ShopFixture.Inventory.SelectedSodaType, ShopFixture.Inventory.LastUsedNormalSoda));
        Assert.True(Card(shop, SodaIds.Green).selectedIcon!.Enabled);
        Assert.False(Card(shop, SodaIds.Pink).selectedIcon!.Enabled);

        shop.rainbowSodaItemView!.buttonControl!.Click();
        // The last normal soda stays green while rainbow is selected, so the two values may differ
        // only through the rainbow choice.
        Assert.Equal((SodaIds.Rainbow, SodaIds.Green), (ShopFixture.Inventory.SelectedSodaType, ShopFixture.Inventory.LastUsedNormalSoda));
        Assert.False(Card(shop, SodaIds.Green).selectedIcon!.Enabled);
        Assert.Equal(2, ShopFixture.Inventory.RainbowSodaCount); // choosing it uses none up

        // covered, the shop takes no taps
        f.Cover();
        shop.OnUseSodaItemClicked(SodaIds.Pink);
        shop.OnUnlockSodaItemClicked(SodaIds.Green);
        shop.OnUseSpecialSodaItemClicked();
        // Had the covered shop taken the taps, the selection would have moved to pink.
        Assert.Equal(SodaIds.Rainbow, ShopFixture.Inventory.SelectedSodaType);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void The_rainbow_card_shows_its_stock_or_the_video_mark_and_never_its_button_with_its_tick(int stock, bool selected)
    {
        ShopFixture.Inventory.RainbowSodaCount = stock;
        if (selected) ShopFixture.Inventory.SelectedSodaType = SodaIds.Rainbow;
        var view = Open().rainbowSodaItemView!;
        // Exactly one of button and tick is active: the tick when rainbow is selected, otherwise
        // the button.
        Assert.NotEqual(view.button!.ActiveSelf, view.tick!.ActiveSelf);
        Assert.Equal(selected, view.tick.ActiveSelf);
        Assert.Equal(stock > 0, view.amount!.SceneObject.ActiveSelf);
        Assert.Equal(stock <= 0, view.adIcon!.Enabled);
        // The amount text is compared only when there is stock. With none, both sides become the
        // same constant, because the amount is hidden and its text does not matter.
        Assert.Equal(stock > 0 ? "x2" : "", stock > 0 ? view.amount.Value : "");
        Assert.Equal(stock > 0 ? Translations.Translate("selectspecialsodabutton") : "", view.buttonText!.Value);
    }

    [Fact]
    public void With_no_advertisement_the_unlock_and_the_empty_rainbow_button_change_nothing()
    {
        // Found but locked puts the unlock button on the orange card, and a fresh inventory has no
        // rainbow stock, so both clicks take the video path.
        SetSoda(SodaIds.Orange, true, false);
        var shop = Open();
        Card(shop, SodaIds.Orange).unlockButton!.Click();
        shop.rainbowSodaItemView!.buttonControl!.Click();
        Assert.False(ShopFixture.Inventory.IsSodaUnlocked(SodaIds.Orange));
        Assert.Equal(SodaIds.Pink, ShopFixture.Inventory.SelectedSodaType);
        Assert.Equal(0, ShopFixture.Inventory.RainbowSodaCount);
    }

    [Fact]
    public void Granted_rainbow_sodas_arrive_with_their_flight_and_the_soda_booster_adds_its_own_a_second_later()
    {
        var shop = Open();
        DataStore.SetInt("candyshop-level", 0); // the building behind the soda booster stands
        shop.StartCoroutine(shop.GetSpecialSodaRoutine(1));
        // The grant must land between 1.4 s and 1.6 s after the start. The booster's share follows
        // by 2.7 s, on top of the one already granted.
        f.Host.RunSeconds(1.4f);
        Assert.Equal(0, ShopFixture.Inventory.RainbowSodaCount);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(1, ShopFixture.Inventory.RainbowSodaCount);
        Assert.True(ShopFixture.Inventory.IsSodaFound(SodaIds.Rainbow));
        Assert.True(ShopFixture.Inventory.IsSodaUnlocked(SodaIds.Rainbow));
        Assert.Equal("x1", shop.rainbowSodaItemView!.amount!.Value);
        f.Host.RunSeconds(1.1f);
        // The booster value is cut to a whole number before it is added to the one granted soda.
        Assert.Equal(1 + (int)Scoring.BoostValue(BoostType.Soda), ShopFixture.Inventory.RainbowSodaCount);
    }

    [Fact]
    public void The_tutorial_points_at_the_rainbow_button_then_at_close_and_once_the_shop_is_closed_never_again()
    {
        // One soda in stock makes the rainbow button select it at once instead of offering a
        // video.
        ShopFixture.Inventory.RainbowSodaCount = 1;
        var shop = Open();
        var tutorial = shop.GetComponent<StateSodaShopTutorial>()!;
        Assert.Same(shop.SelectRainbowSodaButton, tutorial.FingerTarget);
        Assert.True(tutorial.tutorialFinger!.ActiveSelf);

        shop.rainbowSodaItemView!.buttonControl!.Click();
        f.Host.RunSeconds(0.2f);
        Assert.Same(shop.CloseButton, tutorial.FingerTarget);
        // Choosing the soda only moves the finger on; closing the shop is what completes the
        // tutorial and stores its key.
        Assert.False(StateSodaShopTutorial.IsCompleted);

        shop.closeControl!.Click();
        Assert.True(StateSodaShopTutorial.IsCompleted);
        Assert.True(DataStore.GetBoolean(DataKeys.SodaTutorial, false));
        f.Host.RunSeconds(0.5f);

        var again = Open();
        Assert.False(again.GetComponent<StateSodaShopTutorial>()!.tutorialFinger!.ActiveSelf);
        Assert.Null(again.GetComponent<StateSodaShopTutorial>()!.FingerTarget);
    }
}
