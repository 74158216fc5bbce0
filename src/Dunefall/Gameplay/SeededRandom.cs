namespace Dunefall.Gameplay;

/// <summary>
/// Knuth's subtractive generator (the ran3 form): the same seed gives the same sequence on every machine, which
/// is what makes a level index always build the same level. Integer arithmetic only.
/// </summary>
public sealed class SeededRandom
{
    private const int Modulus = int.MaxValue; // 2147483647
    private const int SeedConstant = 161803398;

    // Entries 1..55 are used; entry 0 is never read.
    private readonly int[] table = new int[56];
    private int inext;
    private int inextp;

    public SeededRandom(int seed)
    {
        var s = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        // Absolute difference, as ran3 is published; only seeds above the constant (never a level index) depend on it.
        var mj = Math.Abs(SeedConstant - s) % Modulus;
        table[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            ii += 21;
            if (ii >= 55) ii -= 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Modulus;
            mj = table[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                table[i] -= table[1 + n];
                if (table[i] < 0) table[i] += Modulus;
            }
        }
        inext = 0;
        inextp = 21;
    }

    /// <summary>The next raw value, 0 ≤ value &lt; 2147483647.</summary>
    public int NextRaw()
    {
        if (++inext >= 56) inext = 1;
        if (++inextp >= 56) inextp = 1;
        var value = table[inext] - table[inextp];
        if (value < 0) value += Modulus;
        table[inext] = value;
        return value;
    }

    /// <summary>The next value in [0, 1).</summary>
    public double NextDouble() => NextRaw() * (1.0 / Modulus);

    /// <summary>
    /// min + floor(sample × (max − min)): a value in [min, max), or min when max equals min. Consumes one raw value
    /// in every case.
    /// </summary>
    public int Next(int min, int max)
    {
        if (max < min)
            throw new ArgumentOutOfRangeException(nameof(max), max, $"max ({max}) is less than min ({min})");
        var range = (long)max - min;
        return (int)(min + (long)Math.Floor(NextDouble() * range));
    }
}
