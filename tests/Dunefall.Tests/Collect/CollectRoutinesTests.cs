/*
 * Checks, in simulated time, that collecting a reward plays its burst of icons and pays the player
 * at the right moment. A test starts a routine through a Runner component or calls an effect's
 * Play directly, advances the headless host in 0.05 s frames, then reads the effect's children,
 * the log and the data behind GameDataManager. The store, that data holder and the effects' random
 * source are static, so the constructor replaces them before each test and Dispose resets the
 * first two; tests running side by side would disturb one another.
 */
using System.Collections;
using System.Numerics;
using Dunefall.App;
using Dunefall.Collect;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay.Effects;

namespace Dunefall.Tests.Collect;

/// <summary>
/// xUnit builds a new instance for each test case, so the fields below start over for each one,
/// including once per InlineData row.
/// </summary>
public sealed class CollectRoutinesTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly CaptureLogSink log = new();
    private readonly EffectManager effects;
    private readonly UiController ui;
    /// <summary>
    /// Field initialisers run in textual order, so this must stay below the host, which has to
    /// exist before a scene object is made.
    /// </summary>
    private readonly Runner runner = new SceneObject("Runner").AddComponent<Runner>();

    /// <summary>
    /// A routine started here belongs to this component, which lets a test cut it short by
    /// destroying the runner's scene object.
    /// </summary>
    private sealed class Runner : Component
    {
        public void Run(IEnumerator routine) => StartCoroutine(routine);
    }

    public CollectRoutinesTests()
    {
        KeyValueStorage.Current = new MemoryStorage();
        GameDataManager.SetInstance(null); // a fresh holder reads the fresh store
        // A fixed seed makes the icons scatter the same way in each run.
        CollectEffect.Random = new Random(7);
        effects = new SceneObject("Effects").AddComponent<EffectManager>();
        effects.CoinCollectEffect = Effect<CollectEffect>("Coins");
        effects.EnergyCollectEffect = Effect<CollectEffect>("Energy");
        effects.SodaCollectEffect = Effect<CollectEffect>("Soda");
        effects.CookieGiftCollectEffect = Effect<CookieCollectEffect>("Cookies");
        ui = new SceneObject("Ui").AddComponent<UiController>();
        ui.CoinsView = new SceneObject("Coins View").AddComponent<ValueViewCoins>();
        ui.CoinsView.icon = new SceneObject("Coin Icon").Transform;
        ui.CoinsView.icon.Position = new Vector3(100, 900, 0);
        ui.EnergyView = new SceneObject("Energy View").AddComponent<ValueViewCrowns>();
        ui.EnergyView.icon = new SceneObject("Energy Icon").Transform;
        ui.ButtonCookieShop = RectTransform.Create("Cookie Shop");
        ui.ButtonSodaShop = RectTransform.Create("Soda Shop");
    }

    /// <summary>
    /// The static store and holder outlive this instance, so they are reset here too, for test
    /// classes that do not prepare them. The order matches the constructor: only the effects need
    /// the scene, and the log closes last so it still catches messages from the teardown.
    /// </summary>
    public void Dispose()
    {
        EngineObject.DestroyImmediate(effects.SceneObject);
        GameDataManager.SetInstance(null);
        KeyValueStorage.Current = new MemoryStorage();
        log.Dispose();
    }

    /// <summary>
    /// Builds an effect with an inactive icon and label as the templates it copies. Neither is
    /// parented to the effect, so counting the effect's children finds only the copies made during
    /// play.
    /// </summary>
    private static T Effect<T>(string name) where T : CollectEffect, new()
    {
        var effect = new SceneObject(name + " Effect").AddComponent<T>();
        var icon = RectTransform.Create("Icon");
        icon.SceneObject.AddComponent<Image>();
        // Kept well away from 1, so the flight test can tell that the effect itself brings a copy
        // to full size.
        icon.LocalScale = new Vector3(0.2f);
        icon.SceneObject.SetActive(false);
        effect.ObjectSource = icon.SceneObject;
        var label = RectTransform.Create("Amount").SceneObject.AddComponent<Text>();
        label.SceneObject.SetActive(false);
        effect.AmountText = label;
        return effect;
    }

    /// <summary>
    /// Label copies are children of the effect as well, hence the filter on the name. The list is a
    /// snapshot: call again after advancing the host.
    /// </summary>
    private static List<SceneObject> Icons(CollectEffect e) => e.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("Icon")).ToList();
    private static List<string> Labels(CollectEffect e) => e.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void Coins_burst_eight_icons_with_the_label_and_reach_the_wallet_at_one_and_a_half_seconds_before_any_icon_lands(int reward)
    {
        var wallet = GameDataManager.Instance.Wallet;
        var before = wallet.GetCoins();
        var changes = 0;
        // The event is static and would keep this handler after the test, so it is removed in the
        // finally block even when an assertion fails. The zero reward must also raise it exactly
        // once.
        Action onChange = () => changes++;
        Wallet.OnUpdateBalance += onChange;
        try
        {
            runner.Run(CollectRoutines.CollectCoinsRoutine(reward, new Vector3(500, 300, 0), ui));
            host.RunSeconds(1.3f);
            Assert.Equal(8, Icons(effects.CoinCollectEffect!).Count);
            Assert.Equal(new[] { "+ " + reward }, Labels(effects.CoinCollectEffect!));
            // Now at 1.45 s, one frame short of the payment; the next run ends at 1.55 s, so the
            // two checks bracket 1.5 s from both sides.
            host.RunSeconds(0.15f);
            Assert.Equal(0, changes);
            host.RunSeconds(0.1f); // 1.55 s
            Assert.Equal(1, changes);
            Assert.Equal(before + reward, wallet.GetCoins());
            Assert.Equal(8, Icons(effects.CoinCollectEffect!).Count); // still flying
            host.RunSeconds(1.6f);
            Assert.Empty(Icons(effects.CoinCollectEffect!)); // each gone at its target
        }
        finally { Wallet.OnUpdateBalance -= onChange; }
    }

    [Fact]
    public void Icons_spread_around_the_start_then_end_their_flight_on_the_target()
    {
        var effect = effects.CoinCollectEffect!;
        var from = new Vector3(500, 300, 0);
        effect.Play(from, new Vector3(100, 900, 0), "", 1, 0f);
        host.RunSeconds(0.5f);
        var icon = Assert.Single(Icons(effect)).Transform;
        // The scatter reaches at most 80 units from the start; the extra 0.01 absorbs float
        // rounding.
        Assert.InRange(Vector3.Distance(icon.Position, from), 0f, 80.01f);
        Assert.Equal(1f, icon.LocalScale.X, 3);
        Assert.Empty(Labels(effect)); // an empty text shows no label
        // At 1.95 s in all. Start and target lie about 721 units apart (400 across, 600 up), so
        // being within 40 means the flight is nearly over.
        host.RunSeconds(1.45f);
        Assert.True(Vector3.Distance(icon.Position, new Vector3(100, 900, 0)) < 40f);
    }

    [Fact]
    public void An_energy_gift_shows_at_most_ten_icons_and_adds_its_amount_above_the_maximum()
    {
        var data = GameDataManager.Instance;
        // Starting from a full bar makes any clamping visible: the 25 must land wholly on top. The
        // icon count stops at 10 while the label still gives the full amount.
        data.Energy = data.MaxEnergy;
        runner.Run(CollectRoutines.CollectGiftRoutine(new Gift { Type = GiftType.Energy, Amount = 25 }, Vector3.Zero, ui));
        host.RunSeconds(1.6f);
        Assert.Equal(10, Icons(effects.EnergyCollectEffect!).Count);
        Assert.Equal(new[] { "+ 25" }, Labels(effects.EnergyCollectEffect!));
        Assert.Equal(data.MaxEnergy + 25, data.Energy);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("collecting {\"Type\":3,\"Amount\":25"));
    }

    /// <summary>
    /// Counterpart of the gift above: with cap set, an amount that overshoots leaves the energy
    /// exactly at the maximum.
    /// </summary>
    [Fact]
    public void Capped_energy_is_clamped_to_the_maximum()
    {
        var data = GameDataManager.Instance;
        runner.Run(CollectRoutines.CollectEnergyRoutine(1000, Vector3.Zero, ui, cap: true));
        host.RunSeconds(1.6f);
        Assert.Equal(data.MaxEnergy, data.Energy);
    }

    [Fact]
    public void A_rainbow_gift_is_found_unlocked_and_counted_and_a_green_one_is_only_found()
    {
        var inventory = GameDataManager.Instance.Inventory;
        var count = inventory.RainbowSodaCount;
        runner.Run(CollectRoutines.CollectGiftRoutine(new Gift { Type = GiftType.Soda, SodaType = SodaIds.Rainbow, Amount = 3 }, Vector3.Zero, ui));
        host.RunSeconds(1.6f);
        Assert.Equal(3, Icons(effects.SodaCollectEffect!).Count);
        Assert.Equal(new[] { "+ 3" }, Labels(effects.SodaCollectEffect!));
        Assert.True(inventory.IsSodaFound(SodaIds.Rainbow));
        Assert.True(inventory.IsSodaUnlocked(SodaIds.Rainbow));
        Assert.Equal(count + 3, inventory.RainbowSodaCount);
        // The soda routine called directly must pay the same as the general gift routine did: 3
        // and 3 make the 6 checked below.
        runner.Run(CollectRoutines.CollectSodaGiftRoutine(new Gift { Type = GiftType.Soda, SodaType = SodaIds.Rainbow, Amount = 3 }, Vector3.Zero, ui));
        host.RunSeconds(1.6f);
        Assert.Equal(count + 6, inventory.RainbowSodaCount);

        // The green gift uses the same effect, so leftover rainbow icons or labels would spoil its
        // count of 2 and its check for no label.
        host.RunSeconds(3f); // let the bursts finish
        // Read beforehand and compared afterwards, so the check holds whether or not green starts
        // out unlocked.
        var greenUnlocked = inventory.IsSodaUnlocked(SodaIds.Green);
        runner.Run(CollectRoutines.CollectGiftRoutine(new Gift { Type = GiftType.Soda, SodaType = SodaIds.Green, Amount = 2 }, Vector3.Zero, ui));
        host.RunSeconds(1.6f);
        Assert.Equal(2, Icons(effects.SodaCollectEffect!).Count);
        Assert.Empty(Labels(effects.SodaCollectEffect!));
        Assert.True(inventory.IsSodaFound(SodaIds.Green));
        Assert.Equal(greenUnlocked, inventory.IsSodaUnlocked(SodaIds.Green));
        Assert.Equal(count + 6, inventory.RainbowSodaCount);
    }

    [Fact]
    public void A_cookie_pack_alternates_its_kinds_pictures_and_adds_each_amount()
    {
        var data = GameDataManager.Instance;
        var a = data.Inventory.GetItem(CookieIds.Circle);
        var b = data.Inventory.GetItem(CookieIds.Star);
        // The picture depends on the cookie's level, so the star gets a level of its own and the
        // expected sprite must follow it.
        b.Level = 2;
        var (countA, countB) = (a.Count, b.Count);
        var gift = new Gift { Type = GiftType.CookiePack };
        gift.Cookies.Add(new CookiePackItem { TypeId = CookieIds.Circle, Amount = 2 });
        gift.Cookies.Add(new CookiePackItem { TypeId = CookieIds.Star, Amount = 1 });
        runner.Run(CollectRoutines.CollectGiftRoutine(gift, Vector3.Zero, ui));
        // Pictures are read at 1.3 s, while all icons are in the air; the amounts are read at 1.6
        // s, after the payment. The pack holds 3 cookies, yet the burst has 8 icons.
        host.RunSeconds(1.3f);
        var pictures = Icons(effects.CookieGiftCollectEffect!).Select(o => o.GetComponent<Image>()!.Sprite).ToList();
        Assert.Equal(8, pictures.Count);
        // Even positions show the first kind in the pack and odd ones the second, regardless of
        // the amounts 2 and 1.
        for (var i = 0; i < 8; i++)
            Assert.Same(i % 2 == 0 ? data.Gems.GetSprite(CookieIds.Circle, a.Level) : data.Gems.GetSprite(CookieIds.Star, 2), pictures[i]);
        Assert.Empty(Labels(effects.CookieGiftCollectEffect!));
        host.RunSeconds(0.3f);
        Assert.Equal(countA + 2, data.Inventory.GetItem(CookieIds.Circle).Count);
        Assert.Equal(countB + 1, data.Inventory.GetItem(CookieIds.Star).Count);
    }

    [Fact]
    public void An_unknown_gift_type_is_reported_and_pays_nothing()
    {
        var coins = GameDataManager.Instance.Wallet.GetCoins();
        // C# lets any number be cast to an enum, so 9 gets through to the routine's unhandled
        // case. The 2 s wait goes past the usual payment at 1.5 s.
        runner.Run(CollectRoutines.CollectGiftRoutine(new Gift { Type = (GiftType)9 }, Vector3.Zero, ui));
        host.RunSeconds(2f);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("TODO collect {\"Type\":9"));
        Assert.Equal(coins, GameDataManager.Instance.Wallet.GetCoins());
    }

    [Fact]
    public void Nothing_is_credited_when_the_runner_goes_before_the_crediting_moment()
    {
        var coins = GameDataManager.Instance.Wallet.GetCoins();
        runner.Run(CollectRoutines.CollectCoinsRoutine(50, Vector3.Zero, ui));
        host.RunSeconds(1f);
        // Destroyed at 1 s, before the payment at 1.5 s. The effect manager stays alive, so this
        // also shows that the payment hangs on the routine and not on the burst.
        EngineObject.Destroy(runner.SceneObject);
        host.RunSeconds(1f);
        Assert.Equal(coins, GameDataManager.Instance.Wallet.GetCoins());
    }

    [Fact]
    public void A_burst_without_icons_shows_its_label_at_once_after_the_delay()
    {
        var effect = effects.CoinCollectEffect!;
        effect.Play(Vector3.Zero, Vector3.One, "+ 5", 0, 0.5f);
        host.RunSeconds(0.45f);
        Assert.Empty(Labels(effect));
        host.RunSeconds(0.1f);
        Assert.Equal(new[] { "+ 5" }, Labels(effect));
        Assert.Empty(Icons(effect));
        // Now at 2.75 s. The label appeared at 0.5 s and lives 2.1 s, so it is gone from 2.6 s.
        host.RunSeconds(2.2f);
        Assert.Empty(Labels(effect)); // the label lives 2.1 s
    }

    [Fact]
    public void On_the_effects_canvas_the_label_rises_over_its_start_and_the_first_icon_never_shows_at_the_middle()
    {
        // the shipped effects: interface copies that lay themselves out from their anchors on first use
        var shipped = new SceneObject("Shipped Effects").AddComponent<EffectManager>();
        CollectEffectsBuilder.Build(shipped);
        var effect = shipped.CrownCollectEffect!;
        // Off centre in both directions, so an icon still sitting at the canvas middle on its
        // first frame would be nearer to the middle than to the start and fail.
        var from = new Vector3(Screen.Width * 0.7f, Screen.Height * 0.6f, 0);
        var middle = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        effect.Play(from, new Vector3(40, Screen.Height - 40, 0), "+ 6", 1, 0f);
        host.Step();
        var icon = Assert.Single(Icons(effect), o => o.ActiveSelf).Transform; // beside the inactive template
        Assert.True(Vector3.Distance(icon.Position, from) < Vector3.Distance(icon.Position, middle), $"icon at {icon.Position}");
        host.RunSeconds(0.5f);
        var label = Assert.Single(effect.GetComponentsInChildren<Text>()).Transform;
        Assert.Equal(from.X, label.Position.X, 1);
        // MoveUpAmount is scaled by worldDistanceFactor to give the highest point the label may
        // reach in world units.
        Assert.InRange(label.Position.Y, from.Y, from.Y + effect.MoveUpAmount * effect.worldDistanceFactor);
    }
}
