namespace Dunefall.Data;

/// <summary>
/// Sums for stored balances and counters: a value at the integer limit stays there instead of wrapping round to
/// a large negative number that would wipe out the player's coins or counts.
/// </summary>
public static class Saturating
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
