/*
 * Shows coin rewards as floating labels, each one a fresh copy of a template. Play places the copy
 * and starts Animate, a coroutine that grows and raises it frame by frame, then shrinks it and
 * destroys its object. Each copy has its own coroutine and timers, so several rewards can overlap.
 */
using System.Collections;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;

namespace Dunefall.Gameplay.Effects;

/// <summary>A floating "+amount" label where a destroyed object paid coins: it pops up, rises and shrinks away.</summary>
public class RewardEffect : Component
{
    public const float GrowTime = 0.5f;
    public const float ShrinkTime = 0.05f;
    public const float SmallScale = 0.1f;

    public float worldDistanceFactor = 1f;
    public string AmountTextValue = "";
    /// <summary>Label template copied for each reward.</summary>
    public TextMesh? AmountText;
    public float MoveUpAmount = 30f;
    public float MoveUpTime = 2f;
    public SceneObject? StartEffect;
    public Transform? ObjectSource, SourcePosition, DestinationPosition;

    /// <summary>Shows "+<paramref name="reward"/>" at <paramref name="fromPos"/>; returns the label, or null without a template.</summary>
    public TextMesh? Play(Vector3 fromPos, int reward)
    {
        var text = "+" + Util.FormatNumber(reward);
        if (AmountText is null || !AmountText || text.Length == 0) return null;

        var label = EngineObject.Instantiate(AmountText, Transform);
        label.Text = text;
        label.SceneObject.SetActive(true);
        label.Transform.Position = fromPos;
        label.Transform.LocalScale = new Vector3(SmallScale);
        // The factor scales the climb: 30 with a factor of 0.5 rises 15 units above the start.
        StartCoroutine(Animate(label, fromPos.Y, fromPos.Y + MoveUpAmount * worldDistanceFactor));
        return label;
    }

    private IEnumerator Animate(TextMesh label, float fromY, float toY)
    {
        var t = label.Transform;
        var elapsed = 0f;
        var rise = MoveUpTime;
        // Outlasts the rise by ShrinkTime, so the label rests briefly at the top: 2 + 0.05 = 2.05
        // seconds by default.
        var hold = MoveUpTime + ShrinkTime;
        while (elapsed < hold)
        {
            yield return null;
            // The label can be destroyed during the wait, so this is checked before its transform
            // is used.
            if (!t) yield break;
            elapsed += Time.DeltaTime;
            var grow = ObjectAnimation.OutQuad(Math.Clamp(elapsed / GrowTime, 0f, 1f));
            t.LocalScale = new Vector3(SmallScale + (1f - SmallScale) * grow);
            // A MoveUpTime of zero or less jumps straight to the top instead of dividing by zero.
            var up = rise <= 0 ? 1f : ObjectAnimation.OutQuad(Math.Clamp(elapsed / rise, 0f, 1f));
            var p = t.Position;
            t.Position = p with { Y = fromY + (toY - fromY) * up };
        }
        // Starts from the scale reached, which is below 1 when MoveUpTime is too short for
        // GrowTime to finish.
        var from = t.LocalScale.X;
        var shrink = 0f;
        while (shrink < ShrinkTime)
        {
            yield return null;
            if (!t) yield break;
            shrink += Time.DeltaTime;
            var k = ObjectAnimation.OutQuad(Math.Clamp(shrink / ShrinkTime, 0f, 1f));
            t.LocalScale = new Vector3(from + (SmallScale - from) * k);
        }
        EngineObject.Destroy(label.SceneObject);
    }
}
