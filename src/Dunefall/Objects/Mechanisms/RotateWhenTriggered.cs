using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>Turns a part about its own z axis while its manual emitter may pour.</summary>
public class RotateWhenTriggered : Component
{
    public Transform? target;
    /// <summary>Degrees per second.</summary>
    public float speed = 1f;
    public Emitter? emitter;

    [NonSerialized] private bool warned;

    protected override void Update()
    {
        if (emitter is null || !emitter || target is null || !target)
        {
            Launcher.WarnOnce(ref warned, this, "RotateWhenTriggered needs a target and an emitter");
            return;
        }
        if (emitter.IsTriggered) target.Rotate(new Vector3(0, 0, Time.DeltaTime * speed));
    }
}
