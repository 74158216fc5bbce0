using System.Collections;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;

namespace Dunefall.Objects;

/// <summary>The sinking shared by buildings and trees: down to a local depth, optionally turning at random.</summary>
public class BringDownEffect : Component
{
    public float duration = 1.5f;
    /// <summary>The local depth the target sinks to.</summary>
    public float lowerToZ = 1.5f;
    /// <summary>Largest turn per axis in degrees; zero keeps the rotation.</summary>
    public Vector3 rotationRange;
    public Ease ease = Ease.InOutExpo;

    [NonSerialized] private Random? random;

    /// <summary>A routine that starts the animation and ends when it has played.</summary>
    public IEnumerator Play(Transform target)
    {
        target.LocalMoveZTo(lowerToZ, duration).SetEase(ease);
        if (rotationRange != Vector3.Zero)
        {
            var rnd = random ??= new Random();
            var angles = new Vector3(Pick(rnd, rotationRange.X), Pick(rnd, rotationRange.Y), Pick(rnd, rotationRange.Z));
            target.LocalRotateTo(angles, duration).SetEase(Ease.Linear);
        }
        yield return new WaitForSeconds(duration);
    }

    private static float Pick(Random rnd, float range) => (rnd.NextSingle() * 2f - 1f) * range;
}
