using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Objects;

public enum TransformType
{
    LocalPosition = 0,
    LocalScale = 1,
}

/// <summary>Bobs or pulses an object on a sine of game time; hints read <see cref="Value"/> to time their frames.</summary>
public class SinTransform : Component
{
    // The bobbing of every level was tuned with this rounded value; true pi would shift every period slightly.
    public const float Pi = 3.14f;

    public float amplitude = 0.1f;
    public float frequency = 0.2f;
    public Vector3 axis = Vector3.UnitY;
    public Transform? target;
    public TransformType type;
    /// <summary>The offset applied in the last frame.</summary>
    public float Value;

    protected override void Update()
    {
        float s = amplitude * MathF.Sin(frequency * Pi * Time.TimeSinceStart);
        var t = target ?? Transform;
        if (type == TransformType.LocalPosition) t.LocalPosition = axis * s;
        else t.LocalScale = new Vector3(1f + s);
        Value = s;
    }
}
