using System.Collections;
using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>
/// Small scale and position animations for level objects, run as routines of the component that owns them so
/// they stop when that object is deactivated. Eased out-quad, in scaled game time.
/// </summary>
internal static class ObjectAnimation
{
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Animates <paramref name="target"/>'s local scale to <paramref name="to"/>, then calls <paramref name="done"/>.</summary>
    public static Coroutine Scale(Component owner, Transform target, Vector3 to, float duration, Action? done = null)
        => owner.StartCoroutine(Run(target, target.LocalScale, to, duration, static (t, v) => t.LocalScale = v, done));

    /// <summary>Animates <paramref name="target"/>'s local position to <paramref name="to"/>, then calls <paramref name="done"/>.</summary>
    public static Coroutine LocalPosition(Component owner, Transform target, Vector3 to, float duration, Action? done = null)
        => owner.StartCoroutine(Run(target, target.LocalPosition, to, duration, static (t, v) => t.LocalPosition = v, done));

    private static IEnumerator Run(Transform target, Vector3 from, Vector3 to, float duration, Action<Transform, Vector3> apply, Action? done)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            if (!target) yield break;
            elapsed += Time.DeltaTime;
            var t = duration <= 0 ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
            apply(target, Vector3.Lerp(from, to, OutQuad(t)));
        }
        if (target) apply(target, to);
        done?.Invoke();
    }
}
