/*
 * Pins the exact number sequence of SeededRandom, so that a seed keeps giving the same results.
 * The generator is compared with literal values, with the reference Ran3 over long runs, and with
 * the platform's seeded Random for small seeds. Both sides of a comparison must draw equally
 * often, since each draw changes the generator's state.
 */
using Dunefall.Gameplay;

namespace Dunefall.Tests.Gameplay;

public class SeededRandomTests
{
    /// <summary>
    /// ran3 transcribed as published (array ma[1..55], ii = 21·i mod 55, ma[i] -= ma[1 + (i + 30) mod 55]) with
    /// this game's constants: MBIG 2147483647, MSEED 161803398, second read index 21. Long arithmetic on purpose.
    /// </summary>
    private sealed class Ran3
    {
        private const long MBIG = 2147483647, MSEED = 161803398, MZ = 0;
        /// <summary>
        /// Slots 1 to 55 are used; slot 0 is never read or written.
        /// </summary>
        private readonly long[] ma = new long[56];
        private int inext, inextp;

        public Ran3(int idum)
        {
            // The absolute value of int.MinValue does not fit an int, so that seed is mapped to
            // int.MaxValue.
            long seed = idum == int.MinValue ? int.MaxValue : Math.Abs((long)idum);
            long mj = Math.Abs(MSEED - seed) % MBIG;
            ma[55] = mj;
            long mk = 1;
            for (int i = 1; i <= 54; i++)
            {
                // 21 and 55 share no factor, so the 54 rounds fill slots 1 to 54 once each, in
                // scattered order: 21, 42, 8 and so on.
                int ii = (21 * i) % 55;
                ma[ii] = mk;
                mk = mj - mk;
                if (mk < MZ) mk += MBIG;
                mj = ma[ii];
            }
            // The order matters, as the passes work in place: from i = 25 on, which reads slot 1,
            // they use values already changed in the same pass.
            for (int k = 1; k <= 4; k++)
                for (int i = 1; i <= 55; i++)
                {
                    ma[i] -= ma[1 + (i + 30) % 55];
                    // Both operands lie in 0 to MBIG − 1, so one addition is enough to bring a
                    // negative difference back into range.
                    if (ma[i] < MZ) ma[i] += MBIG;
                }
            inext = 0;
            inextp = 21;
        }

        public long Raw()
        {
            // Both indices advance before reading, so the first draw is ma[1] − ma[22]. They wrap
            // from 55 to 1 and keep their distance; the result is stored back and feeds later
            // draws.
            if (++inext == 56) inext = 1;
            if (++inextp == 56) inextp = 1;
            long mj = ma[inext] - ma[inextp];
            if (mj < MZ) mj += MBIG;
            ma[inext] = mj;
            return mj;
        }
    }

    // Outputs of the reference above (checked once more by a separate transcription outside this code), kept literally so a change of platform or code cannot move them.
    public static TheoryData<int, int[]> KnownRaw => new()
    {
        { 0, [1559595546, 1755192844, 1649316166, 1198642031, 442452829, 1200195957, 1945678308, 949569752] },
        { 1, [534011718, 237820880, 1002897798, 1657007234, 1412011072, 929393559, 760389092, 2026928803] },
        { 42, [1434747710, 302596119, 269548474, 1122627734, 361709742, 563913476, 1555655117, 1101493307] },
        { 1000, [325467165, 506683626, 1623525913, 2344573, 1485571032, 980737479, 2067435452, 271829958] },
    };

    [Theory]
    [MemberData(nameof(KnownRaw))]
    public void Known_table_of_raw_values(int seed, int[] expected)
    {
        var reference = new Ran3(seed);
        Assert.Equal(expected, expected.Select(_ => (int)reference.Raw()));
        var rng = new SeededRandom(seed);
        Assert.Equal(expected, expected.Select(_ => rng.NextRaw()));
    }

    /// <summary>
    /// 161803398 makes the starting value 0 and 161803399 makes it 1 through the absolute value.
    /// 2000 draws go round the 55 slots more than 36 times.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-7)]
    [InlineData(161803398)]
    [InlineData(161803399)]
    [InlineData(2000000000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Matches_the_reference_for_long_runs_and_extreme_seeds(int seed)
    {
        var reference = new Ran3(seed);
        var rng = new SeededRandom(seed);
        for (var i = 0; i < 2000; i++)
        {
            var raw = rng.NextRaw();
            Assert.Equal(reference.Raw(), raw);
            Assert.InRange(raw, 0, int.MaxValue - 1);
        }
    }

    [Fact]
    public void Min_value_seed_is_the_max_value_seed_and_negative_seeds_mirror_positive_ones()
    {
        Assert.Equal(Draw(new SeededRandom(int.MaxValue), 20), Draw(new SeededRandom(int.MinValue), 20));
        Assert.Equal(Draw(new SeededRandom(12), 20), Draw(new SeededRandom(-12), 20));
        Assert.NotEqual(Draw(new SeededRandom(0), 20), Draw(new SeededRandom(1), 20));
    }

    [Fact]
    public void Next_scales_the_sample_into_the_range_and_consumes_one_value_per_call()
    {
        var a = new SeededRandom(5);
        var b = new SeededRandom(5);
        for (var i = 0; i < 500; i++)
        {
            var raw = b.NextRaw();
            // The upper bound is exclusive: the largest raw value, 2147483646, scales to just
            // under 7, which floors to 6 and gives 9.
            var expected = 3 + (int)Math.Floor(raw / 2147483647.0 * 7);
            Assert.Equal(expected, a.Next(3, 10));
        }
        Assert.Equal(0, a.Next(0, 0));
        b.NextRaw();
        Assert.Equal(b.NextRaw(), a.NextRaw()); // Next(0, 0) used up a value too
        // This range is wider than an int can hold, so its width must not overflow.
        Assert.InRange(a.Next(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Next(5, 4));
    }

    [Fact]
    public void Small_seeds_follow_the_platform_legacy_seeded_generator()
    {
        // The platform's seeded generator is the same algorithm for seeds up to the seed constant.
        foreach (var seed in new[] { 0, 3, 99, 12345 })
        {
            var platform = new Random(seed);
            var rng = new SeededRandom(seed);
            for (var i = 0; i < 200; i++) Assert.Equal(platform.Next(0, 1000), rng.Next(0, 1000));
        }
    }

    /// <summary>
    /// ToArray makes the draws at once, so the array is fixed before the generator is used again.
    /// </summary>
    private static int[] Draw(SeededRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.NextRaw()).ToArray();
}
