using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Collect;

/// <summary>
/// A burst of small icons that spring out where a reward came from and fly to the counter that receives it,
/// with a rising amount label. The icons and the label are made as children of this object. This holds the
/// burst's settings; the effect manager keeps one per kind of reward for the screens that pay rewards out.
/// </summary>
public class CollectEffect : Component
{
    /// <summary>Most icons one burst shows.</summary>
    public const int MaxObjects = 10;

    /// <summary>Radius of the random spread around the start point, in this effect's units.</summary>
    public float SpawnRadius = 80f;
    /// <summary>Seconds between two icons; the spread lasts three times this.</summary>
    public float DelayBetweenObjectSpawns = 0.15f;
    /// <summary>Seconds from an icon's appearance until it flies to the target.</summary>
    public float DelayBeforeMovingToTarget = 1f;
    public float MoveTime = 1f;
    /// <summary>Scales <see cref="SpawnRadius"/> and <see cref="MoveUpAmount"/>, so one template serves screen or world units.</summary>
    public float worldDistanceFactor = 1f;
    /// <summary>Amount label template; without one no label is shown.</summary>
    public Text? AmountText;
    public float MoveUpAmount = 30f;
    public float MoveUpTime = 2f;
    /// <summary>Template of one flying icon; it starts small and grows as it spreads.</summary>
    public SceneObject? ObjectSource;
    public int NumberOfObjects = MaxObjects;
}

/// <summary>The collect burst of a cookie pack: the same flight, each icon showing one of the pack's cookies in turn.</summary>
public class CookieCollectEffect : CollectEffect
{
}
