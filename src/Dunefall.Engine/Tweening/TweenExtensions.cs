using System.Numerics;

namespace Dunefall.Engine.Tweening;

/// <summary>
/// Tweens of transforms, started from the transform:
/// <c>transform.MoveTo(end, 0.5f).SetEase(Ease.OutElastic).SetDelay(0.2f).SetLoops(2, LoopType.Yoyo).OnComplete(...)</c>.
/// The tween's target is the transform, so <see cref="KillTweens"/> on it (or on its object) stops them.
/// </summary>
public static class TweenExtensions
{
    // ---------------------------------------------------------------- position

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        V3(t, () => t.Position, v => t.Position = v, end, duration);

    public static Tween<float> MoveXTo(this Transform t, float end, float duration) =>
        F(t, () => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, end, duration);

    public static Tween<float> MoveYTo(this Transform t, float end, float duration) =>
        F(t, () => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, end, duration);

    public static Tween<float> MoveZTo(this Transform t, float end, float duration) =>
        F(t, () => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, end, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static Tween<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        V3(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tween<float> LocalMoveXTo(this Transform t, float end, float duration) =>
        F(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, end, duration);

    public static Tween<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        F(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, end, duration);

    public static Tween<float> LocalMoveZTo(this Transform t, float end, float duration) =>
        F(t, () => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, end, duration);

    // ---------------------------------------------------------------- scale

    public static Tween<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        V3(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tween<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    // ---------------------------------------------------------------- rotation

    /// <summary>Turns the world rotation to <paramref name="end"/> the shortest way.</summary>
    public static Tween<Quaternion> RotateTo(this Transform t, Quaternion end, float duration) =>
        Tween.Register(new Tween<Quaternion>(t, () => t.Rotation, v => t.Rotation = v, Quaternion.Normalize(end), duration, Lerps.Rotation));

    /// <summary>Turns the world rotation to the Euler angles (degrees) the shortest way.</summary>
    public static Tween<Quaternion> RotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.RotateTo(Rotations.FromEuler(eulerDegrees), duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> the shortest way.</summary>
    public static Tween<Quaternion> LocalRotateTo(this Transform t, Quaternion end, float duration) =>
        Tween.Register(new Tween<Quaternion>(t, () => t.LocalRotation, v => t.LocalRotation = v, Quaternion.Normalize(end), duration, Lerps.Rotation));

    public static Tween<Quaternion> LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.LocalRotateTo(Rotations.FromEuler(eulerDegrees), duration);

    /// <summary>
    /// Turns the world Euler z angle to <paramref name="endDegrees"/> by plain interpolation of the angle, so
    /// 720 spins twice; the x and y angles stay as they were at the start.
    /// </summary>
    public static Tween<float> RotateZTo(this Transform t, float endDegrees, float duration) =>
        F(t, () => t.EulerAngles.Z, v => { var e = t.EulerAngles; e.Z = v; t.EulerAngles = e; }, endDegrees, duration);

    /// <summary>The local form of <see cref="RotateZTo"/>.</summary>
    public static Tween<float> LocalRotateZTo(this Transform t, float endDegrees, float duration) =>
        F(t, () => t.LocalEulerAngles.Z, v => { var e = t.LocalEulerAngles; e.Z = v; t.LocalEulerAngles = e; }, endDegrees, duration);

    // ---------------------------------------------------------------- punch

    /// <summary>Shakes the local position by <paramref name="punch"/> and back to where it was.</summary>
    public static PunchTween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Register(new PunchTween(t, () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local scale by <paramref name="punch"/> and back to what it was.</summary>
    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Register(new PunchTween(t, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local Euler angles by <paramref name="punch"/> degrees and back.</summary>
    public static PunchTween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Register(new PunchTween(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, punch, duration, vibrato, elasticity));

    // ---------------------------------------------------------------- control

    /// <summary>Stops every tween of this object or component (for an object: also those of its components).</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);

    /// <summary>True while a tween of this object or component runs.</summary>
    public static bool IsTweening(this EngineObject target) => Tween.IsTweening(target);

    // ---------------------------------------------------------------- helpers

    internal static Tween<float> F(object target, Func<float> get, Action<float> set, float end, float duration) =>
        Tween.Register(new Tween<float>(target, get, set, end, duration, Lerps.Float));

    internal static Tween<Vector2> V2(object target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Tween.Register(new Tween<Vector2>(target, get, set, end, duration, Vector2.Lerp));

    internal static Tween<Vector3> V3(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Tween.Register(new Tween<Vector3>(target, get, set, end, duration, Vector3.Lerp));
}
