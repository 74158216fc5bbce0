/*
 * Checks the cookie upgrade shop against real inventory and wallet data: the look of each card,
 * paying for an upgrade, notifications, closing, and the tutorial finger. Each test writes levels,
 * counts and coins through the fixture first and then opens a copy of the shop template, because
 * the cards take their look from that data. Later changes to the data need a card refresh to show.
 * Time moves only when a test steps the host, so waits are spelled out in simulated seconds.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Meta.Shops;
using Dunefall.Meta.Tutorials;

namespace Dunefall.Tests.Meta.Shops;

public sealed class ItemShopTests : IDisposable
{
    private readonly ShopFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Data must be set before this call. The two frames let the opened shop and its tutorial run
    /// before anything is asserted.
    /// </summary>
    private StateItemShop Open()
    {
        var shop = ItemShopBuilder.Open(ItemShopBuilder.Template(), f.Canvas, f.Manager);
        f.Host.Step(2);
        return shop;
    }

    /// <summary>
    /// Single throws when a kind has no card or two, so a lookup also proves that the card is
    /// unique.
    /// </summary>
    private static ShopItemView Card(StateItemShop shop, CookieIds id) => shop.ItemViews.Single(v => v.typeId == id);

    /// <summary>
    /// Joins the names of the active views, so two looks shown at once would give a longer string
    /// and fail the comparison. The trailing spaces are part of the expected values.
    /// </summary>
    private static string Shown(ShopItemView v) =>
        (v.unavailableView!.ActiveSelf ? "unavailable " : "") + (v.normalView!.ActiveSelf ? "normal " : "") + (v.upgradableView!.ActiveSelf ? "upgradable" : "");

    [Theory]
    [InlineData(0, 0, 500, "unavailable ", null, null)]
    [InlineData(0, 1, 500, "normal ", "1", "/15")]
    [InlineData(4, 11, 500, "normal ", "11", "/12")]
    [InlineData(20, 30, 5000000, "normal ", "30", "/30")] // at the top level a full count is no upgrade
    [InlineData(0, 15, 500, "upgradable", "15", "/15")]
    [InlineData(4, 12, 500, "upgradable", "12", "/12")]
    public void A_card_shows_the_look_of_its_kinds_level_and_count(int level, int count, int coins, string look, string? countText, string? target)
    {
        ShopFixture.SetCookie(CookieIds.Heart, level, count);
        ShopFixture.SetCoins(coins);
        var card = Card(Open(), CookieIds.Heart);
        Assert.Equal(look, Shown(card));
        if (countText is null) return;
        Assert.Equal(countText, card.countText!.Value);
        Assert.Equal(target, card.targetCountText!.Value);
        Assert.Equal(level < InventoryExtensions.MaxLevel, card.CountProgressView!.ActiveSelf);
        // The stars stop at the number the card has, so a level above it lights them all and no
        // more.
        Assert.Equal(Math.Min(level, ItemShopBuilder.LevelStars), card.levelStarImages.Count(s => s.Enabled));
        Assert.Equal(ShopFixture.Data.Gems.GetSprite(CookieIds.Heart, level), card.icons[0].Sprite);
        Assert.Equal(ShopFixture.Data.Gems.GetIconSizeByLevel(level), card.icons[0].RectTransform.SizeDelta.X);
    }

    [Fact]
    public void A_paid_upgrade_raises_the_level_empties_the_count_and_takes_the_price_and_a_short_wallet_changes_nothing()
    {
        ShopFixture.SetCookie(CookieIds.Circle, 0, 15);
        ShopFixture.SetCookie(CookieIds.Cube, 2, 15);
        // 6000 coins cover the circle's 1000 but not the cube's 10000, so one wallet gives both an
        // enabled and a disabled button.
        ShopFixture.SetCoins(6000);
        var shop = Open();
        var circle = Card(shop, CookieIds.Circle);
        var cube = Card(shop, CookieIds.Cube);
        Assert.Equal("1000", circle.upgradePriceText!.Value);
        Assert.Equal("+50%", circle.upgradeGainText!.Value);
        Assert.True(circle.EnabledButtonSprite!.Enabled);
        Assert.False(circle.DisabledButtonSprite!.Enabled);
        Assert.True(circle.coin!.ActiveSelf);
        Assert.False(circle.adIcon!.Enabled);
        // 10000 for the third level: more than the wallet holds
        Assert.Equal("10000", cube.upgradePriceText!.Value);
        Assert.False(cube.EnabledButtonSprite!.Enabled);
        Assert.True(cube.DisabledButtonSprite!.Enabled);
        Assert.Equal(2, shop.Notifications); // both kinds are full

        // The click on the disabled button is still sent, to show that neither level nor coins
        // move.
        cube.upgradeButtonControl!.Click();
        Assert.Equal(2, ShopFixture.Inventory.GetItem(CookieIds.Cube).Level);
        Assert.Equal(6000, ShopFixture.Data.Wallet.GetCoins());

        circle.upgradeButtonControl!.Click();
        var item = ShopFixture.Inventory.GetItem(CookieIds.Circle);
        // The whole count of 15 is used up: level 0 with 15 becomes level 1 with 0, and the wallet
        // drops from 6000 to 5000.
        Assert.Equal((1, 0), (item.Level, item.Count));
        Assert.Equal(5000, ShopFixture.Data.Wallet.GetCoins());
        Assert.Equal("normal ", Shown(circle));
        Assert.Equal("0", circle.countText!.Value);
        Assert.Equal(1, circle.levelStarImages.Count(s => s.Enabled));
        Assert.Equal(1, shop.Notifications);
        // Reads the stored text and not the live item, so an upgrade that was never saved would
        // fail here.
        Assert.Contains("\"Id\":0,\"Count\":0,\"Level\":1", DataStore.GetString(DataKeys.Inventory, ""));

        // the wallet went down while the cube card was open: it still refuses, and says so with its look
        Assert.False(cube.EnabledButtonSprite.Enabled);
    }

    [Fact]
    public void A_covered_or_closed_shop_ignores_upgrade_taps_and_the_back_key_closes_and_removes_the_copy()
    {
        ShopFixture.SetCookie(CookieIds.Circle, 0, 15);
        ShopFixture.SetCoins(5000);
        var shop = Open();
        var cover = f.Cover();
        shop.OnUpgradeItemClicked(CookieIds.Circle);
        Assert.Equal(0, ShopFixture.Inventory.GetItem(CookieIds.Circle).Level);
        // The cover has to end first, or the back key would not reach the shop.
        cover.EndState();

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Same(f.Screen, f.Manager.ActiveState);
        // The circle is full and affordable, so only the closed state of the shop can stop this
        // upgrade.
        shop.OnUpgradeItemClicked(CookieIds.Circle);
        Assert.Equal(5000, ShopFixture.Data.Wallet.GetCoins());
        f.Host.RunSeconds(0.5f);
        Assert.False(shop); // the closed copy is gone; the next visit spawns a fresh one
    }

    [Fact]
    public void The_notification_count_is_the_number_of_upgradeable_kinds()
    {
        ShopFixture.SetCookie(CookieIds.Circle, 0, 15);
        ShopFixture.SetCookie(CookieIds.Moon, 4, 12);
        ShopFixture.SetCookie(CookieIds.Star, 20, 30); // capped: never upgradeable
        ShopFixture.SetCookie(CookieIds.Heart, 5, 14);
        var shop = Open();
        Assert.Equal(2, shop.Notifications);
        // Only the circle (15 of 15) and the moon (12 of 12) count; the heart has 14 at level 5
        // and is short of its target. The stored number and a fresh count must agree.
        Assert.Equal(2, shop.GetNotificationCount());
    }

    [Fact]
    public void A_shop_with_a_card_missing_says_so_and_fills_the_cards_it_has()
    {
        var template = ItemShopBuilder.Template();
        // The card is taken from the template before opening, so the copy starts with nine. No
        // frame is stepped afterwards: the error and the moon's count must both be there as soon
        // as the shop opens.
        template.ItemViews.RemoveAt(9);
        ShopFixture.SetCookie(CookieIds.Moon, 1, 2);
        var shop = ItemShopBuilder.Open(template, f.Canvas, f.Manager);
        Assert.Contains("Should have 10 items", f.Log.Messages(LogLevel.Error));
        Assert.Equal("2", Card(shop, CookieIds.Moon).countText!.Value);
    }

    [Fact]
    public void The_tutorial_shows_no_finger_while_the_circle_card_has_no_upgrade_button_and_points_once_it_has()
    {
        ShopFixture.SetCookie(CookieIds.Circle, 0, 10);
        ShopFixture.SetCoins(50000);
        var shop = Open();
        var tutorial = shop.GetComponent<StateItemShopTutorial>()!;
        f.Host.RunSeconds(0.5f);
        Assert.Equal("normal ", Shown(Card(shop, CookieIds.Circle)));
        Assert.Null(tutorial.FingerTarget);
        Assert.False(tutorial.tutorialFinger!.ActiveSelf);

        ShopFixture.SetCookie(CookieIds.Circle, 0, 15);
        // Setting the cookie changes only the data. The refresh brings up the upgrade button, and
        // the tutorial then needs a moment of host time to notice it.
        Card(shop, CookieIds.Circle).Refresh();
        f.Host.RunSeconds(0.3f);
        Assert.Same(shop.GetUpgradeButton(CookieIds.Circle), tutorial.FingerTarget);
        Assert.True(tutorial.tutorialFinger.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_points_at_the_circle_upgrade_until_it_is_bought_then_at_the_close_control()
    {
        ShopFixture.SetCookie(CookieIds.Circle, 0, 15);
        ShopFixture.SetCoins(1000);
        Assert.True(StateItemShopTutorial.IsAvailable);
        var shop = Open();
        var tutorial = shop.GetComponent<StateItemShopTutorial>()!;
        var finger = tutorial.tutorialFinger!;
        Assert.Same(shop.GetUpgradeButton(CookieIds.Circle), tutorial.FingerTarget);
        Assert.True(finger.ActiveSelf);
        // The target is set at once but the finger travels to it, so its position is compared only
        // after 0.6 s.
        f.Host.RunSeconds(0.6f);
        Assert.True(System.Numerics.Vector3.Distance(shop.GetUpgradeButton(CookieIds.Circle)!.Position, finger.Transform.Position) < 0.01f);

        // The wallet holds exactly the price of 1000, which is enough. Completion is checked
        // before any frame runs, while the finger moves on to the close control a little later.
        Card(shop, CookieIds.Circle).upgradeButtonControl!.Click();
        Assert.True(StateItemShopTutorial.IsCompleted);
        f.Host.RunSeconds(0.2f);
        Assert.Same(shop.GetCloseButton(), tutorial.FingerTarget);

        // a player who has upgraded it sees no finger at all
        shop.EndState();
        f.Host.RunSeconds(0.5f);
        var again = Open();
        Assert.False(again.GetComponent<StateItemShopTutorial>()!.tutorialFinger!.ActiveSelf);
        Assert.Null(again.GetComponent<StateItemShopTutorial>()!.FingerTarget);
    }
}
