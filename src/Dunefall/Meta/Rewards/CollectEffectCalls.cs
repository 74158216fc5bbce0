using System.Numerics;
using Dunefall.Collect;

namespace Dunefall.Meta.Rewards;

/// <summary>
/// Stands in for the burst's own Play until the collect animations land; an instance Play on the effect takes
/// over by itself, and this goes then.
/// </summary>
internal static class CollectEffectCalls
{
    public static void Play(this CollectEffect effect, Vector3 fromPos, Vector3 toPos, string text, int count, float startDelay) { }
}
