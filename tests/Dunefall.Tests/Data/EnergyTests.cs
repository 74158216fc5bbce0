/*
 * Tests how energy refills with time, how the waiting time is worded, and how both hold up when
 * the clock jumps. Two times run apart here: the manual clock decides how many units are due, one
 * per 300 seconds since the stored lastenergy time, while the headless host drives the routine
 * that credits them. Running the host does not move the clock. A test therefore sets the state
 * with Given, moves the clock where needed, calls Refresh or lets the started routine check, and
 * then runs the host long enough for the credit to land.
 */
using Dunefall.Data;
using Dunefall.Engine;

namespace Dunefall.Tests.Data;

public sealed class EnergyTests : PlayerDataFixture
{
    private static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly ManualClock clock = new(Start);
    private readonly HeadlessHost host = new(0.1f);
    private readonly EnergyManager energy;

    public EnergyTests()
    {
        // The manual clock goes in before the component exists, so its start-up already reads the
        // test's time.
        Clock.Current = clock;
        host.Scene.RethrowExceptions = true;
        energy = new SceneObject("EnergyManager").AddComponent<EnergyManager>();
    }

    /// <summary>The last refill <paramref name="secondsAgo"/> before now, energy and maximum as given.</summary>
    private void Given(int stored, int max, double secondsAgo)
    {
        Data.Energy = stored;
        Data.MaxEnergy = max;
        DataStore.SetTime("lastenergy", clock.Now.AddSeconds(-secondsAgo));
    }

    /// <summary>
    /// The DateTime.MinValue fallback makes a missing entry show as a gap of centuries, so it
    /// cannot pass for a wait of 0.
    /// </summary>
    private double SecondsSinceStoredRefill() => (clock.Now - DataStore.GetTime("lastenergy", DateTime.MinValue)).TotalSeconds;

    /// <summary>
    /// At 300 seconds per unit, 1000 seconds make three units, 899 make two and 299 none. A value
    /// at or above the maximum, such as 12 of 5, stays as it is and keeps its reference time.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 100000, 12)] // the stored defaults never refill
    [InlineData(3, 5, 1000, 5)]     // three units due, two missing
    [InlineData(4, 5, 299, 4)]
    [InlineData(4, 5, 300, 5)]
    [InlineData(0, 5, 899, 2)]
    [InlineData(5, 5, 5000, 5)]
    public void One_check_refills_the_units_due_up_to_the_maximum(int stored, int max, double secondsAgo, int after)
    {
        Given(stored, max, secondsAgo);
        energy.Refresh();
        // The credit follows its check by 1.5 seconds, so the host has to run a little longer than
        // that.
        host.RunSeconds(1.6f);
        Assert.Equal(after, Data.Energy);
        // A refill restarts the wait and drops the remainder; no refill leaves the reference time alone.
        Assert.Equal(after != stored ? 0 : secondsAgo, SecondsSinceStoredRefill(), 3);
    }

    [Fact]
    public void The_routine_checks_every_second_and_refills_on_the_timer()
    {
        Given(3, 5, 0);
        energy.Initialize();
        clock.Advance(TimeSpan.FromSeconds(299));
        // 2.7 seconds cover up to one second until the next check plus 1.5 until the credit.
        host.RunSeconds(2.7f);
        Assert.Equal(3, Data.Energy);
        clock.Advance(TimeSpan.FromSeconds(1));
        host.RunSeconds(2.7f); // a check within the second, its credit 1.5 s later
        Assert.Equal(4, Data.Energy);
        clock.Advance(TimeSpan.FromSeconds(300));
        host.RunSeconds(2.7f);
        Assert.Equal(5, Data.Energy);
        // Five hours are worth 60 units, yet full energy takes none of them.
        clock.Advance(TimeSpan.FromHours(5));
        host.RunSeconds(2.7f);
        Assert.Equal(5, Data.Energy);
    }

    [Fact]
    public void The_energy_booster_adds_its_whole_value_after_each_refill_past_the_maximum()
    {
        // The fraction is cut, so 2.7 adds 2 and gives 5 + 2 = 7 against a maximum of 5. The
        // refill brought two units but the booster is added once, and the value then stays at 7.
        Data.Scoring.GetBoosterInfo(BoostType.Energy)!.Value = 2.7f;
        DataStore.SetInt("magicshop-level", 0);
        Given(3, 5, 1000);
        energy.Refresh();
        host.RunSeconds(2f);
        Assert.Equal(5, Data.Energy);
        host.RunSeconds(1.2f);
        Assert.Equal(7, Data.Energy);
        host.RunSeconds(5f);
        Assert.Equal(7, Data.Energy);
    }

    [Fact]
    public void First_start_sets_the_reference_time_and_later_starts_keep_it()
    {
        energy.Initialize();
        Assert.Equal(DataStore.TimeToString(clock.Now), Storage.GetString("lastenergy", ""));
        clock.Advance(TimeSpan.FromSeconds(42));
        // The second start finds a stored time and must not overwrite it, or the 42 seconds
        // already waited would be lost.
        energy.Initialize();
        Assert.Equal(42, SecondsSinceStoredRefill(), 3);
        Assert.Equal(10, energy.GetEnergy());
        Assert.True(energy.SpendEnergy(3));
        Assert.Equal(12, Data.Energy);
    }

    [Fact]
    public void The_waiting_time_counts_down_from_the_last_refill()
    {
        Given(3, 5, 1000);
        // Refresh moves the reference time to now before the host has run, so ten seconds later
        // 290 of 300 remain. Half a second more leaves 289.5, still shown as 4M 50S. An overdue
        // wait reads 0S, not a negative time.
        energy.Refresh();
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal("4M 50S ", energy.GetEnergyETAText());
        clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal("4M 50S ", energy.GetEnergyETAText());
        clock.Advance(TimeSpan.FromSeconds(1000));
        Assert.Equal("0S ", energy.GetEnergyETAText());
    }

    [Fact]
    public void A_clock_set_back_refills_nothing_and_shows_no_time_until_it_passes_the_last_refill()
    {
        Given(1, 5, 0);
        // The stored refill now lies two days ahead and the elapsed time is negative. The first
        // Refresh must leave that stored time alone: once the clock is 600 seconds past it, 600 /
        // 300 = 2 units bring 1 to 3.
        clock.Advance(TimeSpan.FromDays(-2));
        energy.Refresh();
        host.RunSeconds(2f);
        Assert.Equal(1, Data.Energy);
        Assert.Equal("", energy.GetEnergyETAText());
        clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromSeconds(600));
        energy.Refresh();
        host.RunSeconds(2f);
        Assert.Equal(3, Data.Energy);
    }

    [Fact]
    public void An_unreadable_reference_time_reads_as_now()
    {
        Data.Energy = 0;
        Storage.SetString("lastenergy", "yesterday");
        energy.Refresh();
        host.RunSeconds(2f);
        Assert.Equal(0, Data.Energy);
        Assert.True(Log.Contains("Error reading datetime from prefs with key lastenergy, 'yesterday' is not a 64-bit time stamp"));
    }

    [Fact]
    public void Daylight_saving_ending_between_refills_neither_withholds_nor_hands_out_an_hour()
    {
        // The zone must be in place before clock.Now is read, since that gives local time. By the
        // wall clock the autumn wait is -50 minutes and the spring one 70, which would be 14
        // units; by elapsed time both are 600 seconds, so two units.
        using var zone = new LocalZone("Europe/Berlin");
        // 02:50 summer time, then ten minutes later it is 02:00 winter time: the wall clock went back 50 minutes.
        clock.UtcNow = new DateTime(2025, 10, 26, 0, 50, 0, DateTimeKind.Utc);
        Given(0, 5, 0);
        clock.Advance(TimeSpan.FromMinutes(10));
        // Proves that the clock change falls inside the wait; without it the test would pass for
        // an ordinary ten minutes.
        Assert.Equal(2, clock.Now.Hour);
        energy.Refresh();
        host.RunSeconds(2f);
        Assert.Equal(2, Data.Energy);

        // Spring forward: 01:55 winter time, ten minutes later 03:05 summer time.
        clock.UtcNow = new DateTime(2026, 3, 29, 0, 55, 0, DateTimeKind.Utc);
        Given(0, 5, 0);
        clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(3, clock.Now.Hour);
        Assert.Equal("", UtilFunctions.FormatEtaText(-1));
        energy.Refresh();
        host.RunSeconds(2f);
        Assert.Equal(2, Data.Energy);
    }

    /// <summary>
    /// 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, shown as 1D 1H. A zero second part
    /// is dropped after hours or days (3600 gives 1H) but kept after minutes (300 gives 5M 0S).
    /// Fractions are cut, as 59.9 shows.
    /// </summary>
    [Theory]
    [InlineData(299, "4M 59S ")]
    [InlineData(300, "5M 0S ")]
    [InlineData(0, "0S ")]
    [InlineData(59.9, "59S ")]
    [InlineData(3600, "1H ")]
    [InlineData(3661, "1H 1M ")]
    [InlineData(86400, "1D ")]
    [InlineData(90061, "1D 1H ")]
    [InlineData(-5, "")]
    [InlineData(-3661, "")]
    [InlineData(double.NaN, "N/A")]
    [InlineData(double.PositiveInfinity, "N/A")]
    [InlineData(1e300, "N/A")]
    public void Waiting_times_show_their_two_largest_parts(double seconds, string text)
        => Assert.Equal(text, UtilFunctions.FormatEtaText(seconds));

    /// <summary>Runs the process in another time zone for the life of the object.</summary>
    private sealed class LocalZone : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the value from before
        /// TZ is replaced; null means it was unset.
        /// </summary>
        private readonly string? previous = Environment.GetEnvironmentVariable("TZ");

        public LocalZone(string id)
        {
            Environment.SetEnvironmentVariable("TZ", id);
            // .NET caches the local zone, so a new TZ counts only after the cache is cleared. The
            // assertion stops the test where the variable has no effect.
            TimeZoneInfo.ClearCachedData();
            Assert.Equal(id, TimeZoneInfo.Local.Id);
        }

        public void Dispose()
        {
            // A null value removes the variable, which restores the unset state.
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
