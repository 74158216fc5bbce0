/*
 * Drives the coin shop state and its free coins panel on a headless host that advances in 0.1 s
 * frames. The constructor makes an empty in-memory store current and disposal swaps in another, so
 * no test sees the last one's data. The shop test stacks states on a controller and checks which
 * is on top, while the panel test counts simulated seconds.
 */
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Meta.Shops;

namespace Dunefall.Tests.Meta.Shops;

public sealed class CoinShopTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly MemoryStorage storage = new();

    public CoinShopTests() => KeyValueStorage.Current = storage;

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    private sealed class Under : StateBase { }

    [Fact]
    public void The_shop_opens_its_closed_sign_over_a_screen_and_the_back_key_or_close_ends_it()
    {
        var manager = new SceneObject("Root").AddComponent<BaseController>();
        var under = new SceneObject("Under").AddComponent<Under>();
        manager.SetActiveState(under);
        Assert.False(StateCoinShop.IsCoinShopAvailable());

        var shop = CoinShopBuilder.Create();
        manager.SetActiveState(shop);
        host.Step(5);
        Assert.True(shop.popup!.IsOpen);
        Assert.True(shop.popup.SceneObject.ActiveSelf);

        host.PressKey(Key.Escape);
        host.Step(5);
        Assert.Same(under, manager.ActiveState);
        Assert.Equal(StateBase.StateEnded, shop.State);
        Assert.False(shop.popup.SceneObject.ActiveSelf);

        // a covered shop ignores its buttons; an active one closes
        manager.SetActiveState(shop);
        var cover = new SceneObject("Cover").AddComponent<Under>();
        manager.SetActiveState(cover);
        shop.OnCloseButtonClicked();
        Assert.Same(cover, manager.ActiveState);
        // Ending the cover puts the shop back on top, so the same close call that was just ignored
        // now takes effect.
        cover.EndState();
        shop.OnCloseButtonClicked();
        Assert.Same(under, manager.ActiveState);
        // Opening, covering and closing the shop must leave nothing in the store.
        Assert.Equal(0, storage.Count);
    }

    [Fact]
    public void The_free_coins_panel_hides_at_once_and_again_within_two_seconds_of_being_shown()
    {
        var view = new SceneObject("Free Coins").AddComponent<FreeCoinsView>();
        var root = new SceneObject("Panel", view.Transform);
        view.root = root;
        Assert.Equal("freeCoins", view.RewardedPlacementId);
        host.Step();
        Assert.False(root.ActiveSelf);

        host.RunSeconds(0.5f);
        root.SetActive(true);
        // The clock stands near 1.8 s here (0.1 + 0.5 + 1.2), just short of the 2 s refresh; the
        // next half second carries it to about 2.3 s.
        host.RunSeconds(1.2f);
        Assert.True(root.ActiveSelf); // the next refresh is at 2 s
        host.RunSeconds(0.5f);
        Assert.False(root.ActiveSelf);

        // hidden with its own object and shown again, it starts over and hides at once
        view.SceneObject.SetActive(false);
        root.SetActive(true);
        view.SceneObject.SetActive(true);
        host.Step();
        Assert.False(root.ActiveSelf);
    }
}
