using System.Numerics;

namespace Dunefall.Objects;

/// <summary>A button the finger holds down; lifting the finger releases it whatever lies on it.</summary>
public class ManualButton : InteractiveObjectBase
{
    public TriggerButton? trigger;

    public override void OnTouchDown(Vector3 worldPosition)
    {
        base.OnTouchDown(worldPosition);
        trigger?.ManualTrigger(1);
    }

    public override void OnTouchUp(Vector3 worldPosition)
    {
        base.OnTouchUp(worldPosition);
        trigger?.ManualTrigger(0);
    }
}
