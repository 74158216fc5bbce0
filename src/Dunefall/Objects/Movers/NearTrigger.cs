using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>Brings drops that enter it in front of nearby scenery and tells whatever the level wired to it.</summary>
public class NearTrigger : Component, ITriggerEnter2D
{
    /// <summary>World depth of a drop's visual in front of the scenery.</summary>
    public const float NearDepth = -0.325f;

    /// <summary>Operations without arguments wired by the level, run in order on each entering drop or gem.</summary>
    public List<WiredCall> OnDropEnter = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Bodies.Carried<Ball>(other);
        if (ball is null && Bodies.Carried<Gem>(other) is null) return;
        if (ball?.dropModel is { } model)
        {
            var p = model.Position;
            model.Position = new System.Numerics.Vector3(p.X, p.Y, NearDepth);
        }
        foreach (var call in OnDropEnter) call.Invoke();
    }
}
