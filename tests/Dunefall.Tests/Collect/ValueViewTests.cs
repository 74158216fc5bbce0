/*
 * Checks how the on-screen counters follow the player's data: their colour, the count-up after a
 * payment, and when they listen. Each test builds a view with a bare text, changes the store or
 * the data holder, steps the headless host and parses the number shown. Store and holder are
 * static, so both are replaced before and after each test.
 */
using Dunefall.Collect;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;

namespace Dunefall.Tests.Collect;

public sealed class ValueViewTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);

    public ValueViewTests()
    {
        KeyValueStorage.Current = new MemoryStorage();
        GameDataManager.SetInstance(null);
    }

    public void Dispose()
    {
        GameDataManager.SetInstance(null);
        KeyValueStorage.Current = new MemoryStorage();
    }

    private static T View<T>() where T : ValueView, new()
    {
        var view = new SceneObject(typeof(T).Name).AddComponent<T>();
        view.valueText = RectTransform.Create("Value").SceneObject.AddComponent<Text>();
        return view;
    }

    /// <summary>
    /// Parsing fails the test if the text is anything but a plain whole number.
    /// </summary>
    private static int Shown(ValueView v) => int.Parse(v.valueText!.Value);

    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(1, false)]
    public void The_number_is_red_at_zero_or_less_and_white_otherwise(int coins, bool red)
    {
        // Written straight to the store before the test touches the data holder, which allows a
        // negative balance without any payment.
        DataStore.SetInt(DataKeys.Coins, coins);
        var view = View<ValueViewCoins>();
        host.Step();
        Assert.Equal(coins, Shown(view));
        Assert.Equal(red ? ValueView.Empty : ValueView.Positive, view.valueText!.Color);
    }

    [Fact]
    public void A_balance_change_counts_up_over_a_second_and_a_second_change_restarts_from_the_value_shown()
    {
        DataStore.SetInt(DataKeys.Coins, 250);
        var view = View<ValueViewCoins>();
        host.Step();
        Assert.Equal(250, Shown(view));

        GameDataManager.Instance.Wallet.AddCoins(100);
        host.RunSeconds(0.5f);
        var mid = Shown(view);
        Assert.InRange(mid, 251, 349);
        // The target is now 450 and the full second starts again. At 1.05 s after the first
        // payment the number is still below 450; it arrives once 1.15 s have passed since this
        // one.
        GameDataManager.Instance.Wallet.AddCoins(100);
        host.Step();
        Assert.InRange(Shown(view), mid, 360); // from where it stood, not from 250 or 350
        host.RunSeconds(0.5f);
        Assert.InRange(Shown(view), mid + 1, 449);
        host.RunSeconds(0.6f);
        Assert.Equal(450, Shown(view));
    }

    [Fact]
    public void Crowns_show_on_the_next_frame_and_disabled_views_stop_listening()
    {
        var crowns = View<ValueViewCrowns>();
        host.Step();
        GameDataManager.Instance.Crowns = 7;
        host.Step();
        Assert.Equal(7, Shown(crowns));

        crowns.SceneObject.SetActive(false);
        // A view that still listened would start a tween on this payment.
        GameDataManager.Instance.Wallet.AddCoins(10);
        Assert.Null(crowns.runningValueTween);
    }

    [Fact]
    public void The_base_view_has_no_source_and_its_failure_does_not_break_a_payment()
    {
        using var log = new CaptureLogSink();
        // Created before the coins view, so its exception comes up first and must not keep the
        // coins view from being told.
        var plain = new SceneObject("Plain").AddComponent<ValueView>();
        var coins = View<ValueViewCoins>();
        Assert.Throws<NotImplementedException>(() => plain.GetValue());
        GameDataManager.Instance.Wallet.AddCoins(5); // the plain view listens too
        Assert.NotNull(coins.runningValueTween);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no source"));
        // Dispose does not remove this view, so the failing listener is taken away here.
        EngineObject.DestroyImmediate(plain.SceneObject);
    }
}
