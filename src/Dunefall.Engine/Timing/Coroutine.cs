using System.Collections;

namespace Dunefall.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the routine yields this instruction.</summary>
    internal virtual void Begin() { }

    /// <summary>True when the routine may go on (checked once per frame in the routine phase).</summary>
    internal abstract bool IsDone();
}

/// <summary>Waits for scaled game seconds.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float until;
    public float Seconds { get; } = seconds;
    internal override void Begin() => until = Time.TimeSinceStart + Seconds;
    internal override bool IsDone() => Time.TimeSinceStart >= until - 1e-6f;
}

/// <summary>Waits for unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private float until;
    public float Seconds { get; } = seconds;
    internal override void Begin() => until = Time.RealTimeSinceStart + Seconds;
    internal override bool IsDone() => Time.RealTimeSinceStart >= until - 1e-6f;
}

/// <summary>Waits for a number of frames (1 is the same as yielding null).</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    private int until;
    public int Frames { get; } = frames;
    internal override void Begin() => until = Time.FrameCount + Math.Max(1, Frames);
    internal override bool IsDone() => Time.FrameCount >= until;
}

/// <summary>Waits until the end of the current frame, after late updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool IsDone() => false;
}

/// <summary>Waits until after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    internal override bool IsDone() => false;
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsDone() => condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsDone() => !condition();
}

/// <summary>
/// A running routine: a C# iterator advanced by the scene. Yield <c>null</c> for the next frame, a
/// <see cref="YieldInstruction"/>, another <see cref="Coroutine"/> or a nested <see cref="IEnumerator"/>.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;   // YieldInstruction, Coroutine, or null for next frame
    internal int resumeFrame;
    internal bool endOfFrame, afterFixed;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    private Coroutine(Component owner) { Owner = owner; IsFinished = true; }

    internal static Coroutine Finished(Component owner) => new(owner);

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    internal override bool IsDone() => IsFinished;

    internal void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        stack.Clear();
        waitingOn = null;
        Owner.routines?.Remove(this);
    }

    /// <summary>Whether the routine's current wait is over.</summary>
    internal bool Ready()
    {
        if (IsFinished || endOfFrame || afterFixed) return false;
        if (Time.FrameCount < resumeFrame) return false;
        return waitingOn is not YieldInstruction y || y.IsDone();
    }

    /// <summary>Runs the routine until its next wait. Returns false when it finished.</summary>
    internal bool Step()
    {
        endOfFrame = afterFixed = false;
        while (!IsFinished)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Stop();
                Owner.SceneObject.Scene?.ReportException(e, Owner);
                return false;
            }
            if (IsFinished) return false; // stopped from inside
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return false; }
                continue; // the parent goes on in the same frame
            }
            var current = top.Current;
            switch (current)
            {
                case null:
                    waitingOn = null;
                    resumeFrame = Time.FrameCount + 1;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    waitingOn = current;
                    endOfFrame = true;
                    return true;
                case WaitForFixedUpdate:
                    waitingOn = current;
                    afterFixed = true;
                    return true;
                case YieldInstruction y:
                    y.Begin();
                    waitingOn = y;
                    resumeFrame = Time.FrameCount + 1; // every wait lasts at least until the next frame
                    return true;
                default:
                    // any other value waits one frame
                    waitingOn = null;
                    resumeFrame = Time.FrameCount + 1;
                    return true;
            }
        }
        return false;
    }

    private void Finish()
    {
        IsFinished = true;
        waitingOn = null;
        Owner.routines?.Remove(this);
    }
}
