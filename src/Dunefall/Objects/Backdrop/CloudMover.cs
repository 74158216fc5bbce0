using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>Drifts a cloud from <see cref="start"/> to <see cref="end"/>, then starts over at a new height and depth.</summary>
public class CloudMover : Component
{
    public Transform? start, end;

    /// <summary>Passes per second.</summary>
    public float speed = 0.05f;
    public Vector3 offsetRange;
    [NonSerialized] public float movePosition;
    [NonSerialized] public Vector3 offset;

    /// <summary>Random source in [0, 1); a seeded one in tests.</summary>
    public Func<float> Random = static () => System.Random.Shared.NextSingle();

    protected override void Start()
    {
        if (start is not null) Transform.Position = start.Position;
        ResetMove();
        movePosition = Random(); // clouds start spread out
        Place();
    }

    protected override void Update()
    {
        movePosition += Time.DeltaTime * speed;
        if (movePosition > 1f) ResetMove();
        Place();
    }

    private void ResetMove()
    {
        movePosition = 0f;
        var z = Between(-offsetRange.Z, offsetRange.Z);
        var y = Between(-offsetRange.Y, offsetRange.Y);
        offset = new Vector3(0, y, z);
    }

    [NonSerialized] private float baseHalfSpan = -1f, baseSpeed;

    /// <summary>
    /// Stretches the path so it starts and ends at least <paramref name="halfSpan"/> from the middle (off a wide
    /// screen), keeping the cloud's speed across the sky.
    /// </summary>
    public void Widen(float halfSpan)
    {
        if (start is null || end is null) return;
        float middle = (start.LocalPosition.X + end.LocalPosition.X) / 2, half = MathF.Abs(end.LocalPosition.X - start.LocalPosition.X) / 2;
        if (baseHalfSpan < 0) (baseHalfSpan, baseSpeed) = (half, speed);
        if (half <= 0f) return;
        float want = MathF.Max(baseHalfSpan, halfSpan), side = MathF.Sign(end.LocalPosition.X - start.LocalPosition.X);
        start.LocalPosition = start.LocalPosition with { X = middle - side * want };
        end.LocalPosition = end.LocalPosition with { X = middle + side * want };
        speed = baseSpeed * baseHalfSpan / want;
    }

    private float Between(float low, float high) => low + (high - low) * Random();

    private void Place()
    {
        if (start is null || end is null) return;
        Transform.Position = Vector3.Lerp(start.Position + offset, end.Position + offset, movePosition);
    }
}
