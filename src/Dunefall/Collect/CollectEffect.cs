using System.Collections;
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Collect;

/// <summary>
/// A burst of small icons that spring out where a reward came from and fly to the counter that receives it,
/// with a rising amount label. The icons and the label are made as children of this object. The effect manager
/// keeps one per kind of reward for the screens that pay rewards out; several bursts may run at once.
/// </summary>
public class CollectEffect : Component
{
    /// <summary>Most icons one burst shows.</summary>
    public const int MaxObjects = 10;
    public const float LabelGrowTime = 0.5f;
    public const float LabelShrinkTime = 0.05f;
    public const float SmallScale = 0.1f;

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

    /// <summary>Where spread offsets come from; tests make it repeatable.</summary>
    public static Random Random { get; set; } = new();

    /// <summary>Starts a burst of <paramref name="count"/> icons (at most ten) and returns at once.</summary>
    public void Play(Vector3 fromPos, Vector3 toPos, string? text, int count, float startDelay)
        => StartCoroutine(Burst(fromPos, toPos, text, count, startDelay, null));

    protected Coroutine PlayWithPictures(Vector3 fromPos, Vector3 toPos, string? text, int count, float startDelay, Action<SceneObject, int> dress)
        => StartCoroutine(Burst(fromPos, toPos, text, count, startDelay, dress));

    private IEnumerator Burst(Vector3 fromPos, Vector3 toPos, string? text, int count, float startDelay, Action<SceneObject, int>? dress)
    {
        if (startDelay > 0) yield return new WaitForSeconds(startDelay);
        count = Math.Clamp(count, 0, MaxObjects);
        for (var i = 0; i < count; i++)
        {
            if (ObjectSource is not null && ObjectSource) SpawnIcon(fromPos, toPos, i, dress);
            yield return new WaitForSeconds(DelayBetweenObjectSpawns);
        }
        if (AmountText is not null && AmountText && !string.IsNullOrEmpty(text)) ShowLabel(fromPos, text);
    }

    private void SpawnIcon(Vector3 fromPos, Vector3 toPos, int i, Action<SceneObject, int>? dress)
    {
        var icon = Instantiate(ObjectSource!, Transform, false);
        icon.SetActive(true);
        dress?.Invoke(icon, i);
        var t = icon.Transform;
        LayOut(t);
        t.Position = fromPos;
        var p = RandomInsideUnitSphere() * SpawnRadius * worldDistanceFactor;
        var spread = 3f * DelayBetweenObjectSpawns;
        t.MoveTo(fromPos + new Vector3(p.X, p.Y, 0), spread);
        t.ScaleTo(1f, spread);
        t.MoveTo(toPos, MoveTime).SetDelay(DelayBeforeMovingToTarget).OnComplete(() => { if (icon) Destroy(icon); });
    }

    private void ShowLabel(Vector3 fromPos, string text)
    {
        var label = Instantiate(AmountText!, Transform, false);
        label.Value = text;
        label.SceneObject.SetActive(true);
        var t = label.Transform;
        LayOut(t);
        t.Position = fromPos;
        t.LocalScale = new Vector3(SmallScale);
        t.ScaleTo(1f, LabelGrowTime);
        t.MoveYTo(fromPos.Y + MoveUpAmount * worldDistanceFactor, MoveUpTime);
        var o = label.SceneObject;
        t.ScaleTo(SmallScale, LabelShrinkTime).SetDelay(MoveUpTime + 0.05f).OnComplete(() => { if (o) Destroy(o); });
    }

    // A fresh copy places itself from its anchors the first time it is laid out, which would throw away a position
    // set before that: the label would slide up the middle of the screen instead of over its source.
    private static void LayOut(Transform t)
    {
        if (t is RectTransform rect) rect.EnsureLayout();
    }

    private static Vector3 RandomInsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Random.NextSingle() * 2 - 1, Random.NextSingle() * 2 - 1, Random.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>The collect burst of a cookie pack: the same flight, each icon showing one of the pack's cookies in turn.</summary>
public class CookieCollectEffect : CollectEffect
{
    /// <summary>
    /// Like <see cref="CollectEffect.Play"/>; icon i shows the cookie of <c>items[i mod count]</c> at its current
    /// upgrade level. Without items nothing is shown.
    /// </summary>
    public void Play(Vector3 fromPos, Vector3 toPos, string? text, IReadOnlyList<CookiePackItem>? items, int count, float startDelay)
    {
        if (items is null || items.Count == 0) return;
        var data = GameDataManager.Instance;
        PlayWithPictures(fromPos, toPos, text, count, startDelay, (icon, i) =>
        {
            var item = items[i % items.Count];
            var level = data.Inventory.GetItem(item.TypeId).Level;
            var image = icon.GetComponentInChildren<Image>(true);
            if (image is not null) image.Sprite = data.Gems.GetSprite(item.TypeId, level);
        });
    }
}
