using System.Numerics;

namespace Dunefall.Engine;

/// <summary>
/// Drives a scene without a window: fixed frame time, scripted pointer and keys. The same frame loop as the
/// desktop host, so tests and the autoplayer see exactly what a player would.
/// </summary>
public sealed class HeadlessHost
{
    private bool pointerHeld;
    private bool releasePending;
    private bool pressSeen;
    private Vector2 pointer;
    private readonly List<Key> keysToRelease = new();

    /// <summary>Creates a host over a fresh active scene (time reset) with a 540 × 960 screen.</summary>
    public HeadlessHost(float frameTime = 1f / 60f, int width = 540, int height = 960)
    {
        FrameTime = frameTime;
        Scene = Scene.CreateActive();
        Input.Reset();
        Screen.Width = width;
        Screen.Height = height;
    }

    public Scene Scene { get; }

    /// <summary>Seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>Frames stepped by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOne();
    }

    /// <summary>
    /// Runs frames whose pointer comes only from events reported to <see cref="Input"/> (as a windowed host does),
    /// so several presses, releases and wheel steps can fall into one frame.
    /// </summary>
    public void StepQueued(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            pointerHeld = Input.PointerHeld;
            pointer = Input.PointerPosition;
            pressSeen = true;
            foreach (var k in keysToRelease) Input.ReportKeyUp(k);
            keysToRelease.Clear();
            Frames++;
            Scene.Tick(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame). False on timeout.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOne();
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Puts the pointer down at a screen position (pixels, origin bottom left).</summary>
    public void PointerDown(Vector2 screen)
    {
        pointer = screen;
        pointerHeld = true;
        releasePending = false;
        pressSeen = false;
    }

    public void PointerMove(Vector2 screen) => pointer = screen;

    /// <summary>Lifts the pointer; a press no frame has seen yet still lasts one frame.</summary>
    public void PointerUp()
    {
        if (pointerHeld && !pressSeen) releasePending = true;
        else pointerHeld = false;
    }

    /// <summary>Presses and releases at a position over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Presses a key for the next frame.</summary>
    public void PressKey(Key key)
    {
        Input.ReportKeyDown(key);
        keysToRelease.Add(key);
    }

    /// <summary>Holds a key until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => Input.ReportKeyDown(key);

    public void ReleaseKey(Key key) => Input.ReportKeyUp(key);

    private void StepOne()
    {
        Input.BeginFrame(pointerHeld, pointer);
        pressSeen = true;
        if (releasePending) { pointerHeld = false; releasePending = false; }
        foreach (var k in keysToRelease) Input.ReportKeyUp(k);
        keysToRelease.Clear();
        Frames++;
        Scene.Tick(FrameTime);
    }
}
