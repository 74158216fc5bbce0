using Dunefall.Engine;

namespace Dunefall.App;

/// <summary>Trails <see cref="target"/>: each frame closes a share of the gap that grows with the frame time.</summary>
public class FollowTransform : Component
{
    public Transform? target;
    public float speed = 1f;

    protected override void Update()
    {
        if (target is null || !target) return;
        var p = Transform.Position;
        Transform.Position = p + (target.Position - p) * MathF.Min(Time.DeltaTime * speed, 1f);
    }
}
