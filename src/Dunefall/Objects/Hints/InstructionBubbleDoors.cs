using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;

namespace Dunefall.Objects;

/// <summary>
/// A bubble over a door button showing a finger pressing in time with its bobbing; it shrinks away once the
/// button is pushed, and is not shown at all to players past <see cref="disableAfterLevel"/>.
/// </summary>
public class InstructionBubbleDoors : Component
{
    public const float ShrinkTime = 0.25f;

    /// <summary>Completed levels after which the hint is no longer shown; −1 shows it always.</summary>
    public int disableAfterLevel = -1;
    public TriggerButton? triggerButton;
    public bool reverse;
    public SceneObject? on;
    public SceneObject? off;
    public SinTransform? sinTransform;
    public bool isActive = true;
    public float lastValue;

    protected override void Start()
    {
        int completed = GameDataManager.Instance.LevelsCompleted;
        if (disableAfterLevel >= 0 && completed > disableAfterLevel)
        {
            Log.Info($"Levels completed {completed} > {disableAfterLevel}. Disabling instructions", this);
            SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!isActive) return;
        if (triggerButton is not null && triggerButton.IsPushed)
        {
            isActive = false;
            Transform.ScaleTo(0.01f, ShrinkTime).OnComplete(() => SceneObject.SetActive(false));
        }
        if (sinTransform is null) return;
        float v = sinTransform.Value;
        bool pressing = (v > lastValue) != reverse;
        lastValue = v;
        if (on is not null && on.ActiveSelf != pressing) on.SetActive(pressing);
        if (off is not null && off.ActiveSelf == pressing) off.SetActive(!pressing);
    }
}
