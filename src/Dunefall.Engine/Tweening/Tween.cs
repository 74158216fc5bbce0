using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Engine.Tweening;

/// <summary>
/// One running animation of a value over time. Created by the extension methods in <see cref="TweenExtensions"/>
/// or by <see cref="To(Func{float}, Action{float}, float, float)"/> and friends; it starts on its own and is
/// stepped by its scene's <see cref="TweenSystem"/> after routines and before late updates. The start value is
/// read when the tween starts (after its delay). A tween whose target is destroyed stops silently.
/// </summary>
public abstract class Tween
{
    private float delayLeft;
    private float position;
    private bool started;
    private Action? onComplete;
    private Action? onUpdate;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>What the tween animates; <see cref="Kill(object, bool)"/> and <see cref="IsTweening"/> look for it.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds one loop lasts.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on unscaled time (keeps going while the game is paused).</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Reached its end (completion callback has run or is running).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Killed or completed: it will not change its value again.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Still running (possibly in its delay).</summary>
    public bool IsActive => !IsFinished;

    // ---------------------------------------------------------------- settings (fluent)

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); delayLeft = Delay; return this; }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (infinite) or at least 1");
        Loops = loops;
        LoopType = loopType;
        return this;
    }

    /// <summary>With true, runs on unscaled time.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }

    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Called once when the tween reaches its end (also when killed with completion).</summary>
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Called after every step that changed the value.</summary>
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }

    // ---------------------------------------------------------------- control

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsFinished) return;
        if (complete) Complete();
        else IsFinished = true;
    }

    /// <summary>Jumps to the final value and completes. Infinite tweens jump to the end of their current loop.</summary>
    public void Complete()
    {
        if (IsFinished) return;
        if (TargetGone()) { IsFinished = true; return; }
        EnsureStarted();
        int finalLoop = Loops < 0 ? CompletedLoops : Loops - 1;
        Apply(1f, finalLoop);
        CompletedLoops = finalLoop + 1;
        Finish();
    }

    // ---------------------------------------------------------------- statics

    /// <summary>Kills every tween of <paramref name="target"/> in the active scene, completing them first when asked.</summary>
    /// <returns>How many tweens were stopped.</returns>
    public static int Kill(object target, bool complete = false) => TweenSystem.Find(SceneOf(target))?.Kill(target, complete) ?? 0;

    // Without this overload an engine object would bind to the instance Kill(bool) through its bool conversion.
    /// <inheritdoc cref="Kill(object, bool)"/>
    public static int Kill(EngineObject target, bool complete = false) => Kill((object)target, complete);

    /// <summary>True while a tween of <paramref name="target"/> runs.</summary>
    public static bool IsTweening(object target) => TweenSystem.Find(SceneOf(target))?.IsTweening(target) ?? false;

    /// <summary>Tweens a float through a getter and a setter; the start value is read when it starts.</summary>
    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new Tween<float>(null, getter, setter, end, duration, Lerps.Float));

    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Tween<Vector2>(null, getter, setter, end, duration, Vector2.Lerp));

    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Tween<Vector3>(null, getter, setter, end, duration, Vector3.Lerp));

    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new Tween<Color>(null, getter, setter, end, duration, Color.Lerp));

    /// <summary>Tweens a float from a fixed start to an end, handing each value to <paramref name="setter"/>.</summary>
    public static Tween<float> Value(float from, float to, float duration, Action<float> setter) =>
        Register(new Tween<float>(null, () => from, setter, to, duration, Lerps.Float));

    internal static T Register<T>(T tween) where T : Tween
    {
        TweenSystem.For(SceneOf(tween.Target)).Add(tween);
        return tween;
    }

    private static Scene SceneOf(object? target) => target switch
    {
        Component { owner: not null } c => c.SceneObject.Scene,
        SceneObject o => o.Scene,
        _ => Scene.Active,
    };

    // ---------------------------------------------------------------- stepping

    /// <summary>Matches a kill or lookup by target: the target itself, or any component of a given object.</summary>
    internal bool Matches(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        return target is SceneObject so && Target is Component c && c.owner == so;
    }

    internal bool TargetGone() => Target is EngineObject eo && (eo.IsDestroyed || eo is Component { owner: null });

    /// <summary>Advances by the frame's time; returns false once finished.</summary>
    internal bool Step(float deltaTime, float unscaledDeltaTime)
    {
        if (IsFinished) return false;
        if (TargetGone()) { IsFinished = true; return false; }
        float dt = IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        EnsureStarted();
        if (Duration <= 0f)
        {
            // an instant tween plays one loop per frame so infinite loops cannot hang the frame
            Apply(1f, CompletedLoops);
            CompletedLoops++;
            if (Loops > 0 && CompletedLoops >= Loops) { Finish(); return false; }
            onUpdate?.Invoke();
            return true;
        }
        position += dt;
        while (position >= Duration)
        {
            if (Loops > 0 && CompletedLoops + 1 >= Loops)
            {
                Apply(1f, CompletedLoops);
                CompletedLoops++;
                onUpdate?.Invoke();
                Finish();
                return false;
            }
            position -= Duration;
            CompletedLoops++;
        }
        Apply(position / Duration, CompletedLoops);
        onUpdate?.Invoke();
        return !IsFinished;
    }

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        delayLeft = 0f;
        Capture();
    }

    private void Finish()
    {
        IsComplete = true;
        IsFinished = true;
        onComplete?.Invoke();
    }

    /// <summary>Eased progress of the loop <paramref name="loopIndex"/> at linear progress <paramref name="t"/>,
    /// after the loop type: yoyo plays odd loops backwards, incremental adds one whole change per loop.</summary>
    protected float Progress(float t, int loopIndex)
    {
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1) return Easing.Evaluate(Ease, 1f - t);
        float eased = Easing.Evaluate(Ease, t);
        return LoopType == LoopType.Incremental ? loopIndex + eased : eased;
    }

    /// <summary>Reads the start value; runs once, when the tween starts.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at linear progress <paramref name="t"/> (0..1) of loop <paramref name="loopIndex"/>.</summary>
    protected abstract void Apply(float t, int loopIndex);
}

/// <summary>A tween of a value of type <typeparamref name="T"/> between a start read at start time and an end.</summary>
public sealed class Tween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T start;

    internal Tween(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        End = end;
    }

    /// <summary>The value the tween ends on.</summary>
    public T End { get; }

    /// <summary>The value the tween started from (read when it started).</summary>
    public T Start => start;

    protected override void Capture() => start = getter();

    protected override void Apply(float t, int loopIndex) => setter(lerp(start, End, Progress(t, loopIndex)));
}

/// <summary>
/// A shake away from the start value and back: <c>vibrato</c> swings, each smaller than the last; the swings
/// to the other side are scaled by <c>elasticity</c> (0: never past the start). Ends exactly on the start.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private Vector3 start;

    internal PunchTween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEase(Ease.Linear);
    }

    protected override void Capture() => start = getter();

    protected override void Apply(float t, int loopIndex) => setter(start + punch * Offset(Easing.Evaluate(Ease, t)));

    /// <summary>The punch's share at progress <paramref name="t"/>: half-swings out and back, decaying to 0 at 1.</summary>
    private float Offset(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int halfSwings = 2 * vibrato - 1;
        float phase = t * halfSwings;
        int k = Math.Min((int)phase, halfSwings - 1);
        float amplitude = 1f - (float)k / halfSwings;
        if ((k & 1) == 1) amplitude *= elasticity;
        return amplitude * MathF.Abs(MathF.Sin(MathF.PI * phase)) * ((k & 1) == 1 ? -1f : 1f);
    }
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);
}
