using System.Collections;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.App;

/// <summary>
/// The full-screen cover every screen change goes through. At most one fade runs: starting a fade cancels the one
/// in progress and drops its callback, so callers chain screen changes only through the last fade they started.
/// </summary>
public class Fader : Component
{
    /// <summary>Colour of the cover; its own alpha is not used.</summary>
    public Color color = Color.Black;

    /// <summary>Seconds a fade-in (cover → clear) lasts.</summary>
    public float fadeInTime = 1f;

    /// <summary>Seconds a fade-out (clear → cover) lasts.</summary>
    public float fadeOutTime = 1f;

    /// <summary>Opacity last applied; −1 until the first one.</summary>
    public float currentAlpha { get; private set; } = -1f;

    /// <summary>Whether the cover's canvas draws: only while the cover is not fully clear.</summary>
    public bool CanvasEnabled { get; private set; }

    /// <summary>Colour the cover image shows.</summary>
    public Color ImageColor { get; private set; } = Color.Clear;

    /// <summary>The drawn cover; follows <see cref="ImageColor"/> and <see cref="CanvasEnabled"/>.</summary>
    public Dunefall.Engine.UI.Image? image;

    /// <summary>The canvas of the cover, drawn over every screen while the cover shows.</summary>
    public Dunefall.Engine.UI.Canvas? canvas;

    private Coroutine? fade;

    /// <summary>True while a fade routine runs.</summary>
    public bool IsFading => fade is not null && !fade.IsFinished;

    /// <summary>Covers the screen at once.</summary>
    public void FadeOutImmediately()
    {
        // A fade still running would paint over the cover on its next frame.
        Cancel();
        SetCurrentAlpha(1f);
    }

    /// <summary>Covers the screen over <see cref="fadeOutTime"/>, then calls back; at once when already covered.</summary>
    public void FadeOut(Action? onComplete)
    {
        Cancel();
        if (currentAlpha == 1f)
        {
            onComplete?.Invoke();
            return;
        }
        fade = StartCoroutine(FadeRoutine(0f, 1f, fadeOutTime, onComplete));
    }

    /// <summary>Clears the screen over <see cref="fadeInTime"/>, then calls back; at once when already clear.</summary>
    public void FadeIn(Action? onComplete = null)
    {
        Cancel();
        if (currentAlpha == 0f)
        {
            onComplete?.Invoke();
            return;
        }
        fade = StartCoroutine(FadeRoutine(1f, 0f, fadeInTime, onComplete));
    }

    private void Cancel()
    {
        if (fade is not null) StopCoroutine(fade);
        fade = null;
    }

    private IEnumerator FadeRoutine(float from, float to, float duration, Action? onComplete)
    {
        SetCurrentAlpha(from);
        // Real time, so a paused or slowed game cannot hold the cover forever.
        var start = Time.RealTimeSinceStart;
        while (Time.RealTimeSinceStart - start < duration)
        {
            var elapsed = Time.RealTimeSinceStart - start;
            SetCurrentAlpha(from + (to - from) * MathF.Min(elapsed / duration, 1f));
            yield return null;
        }
        SetCurrentAlpha(to);
        // Two frame ends, so whatever the callback builds is first drawn under a settled cover.
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        fade = null;
        onComplete?.Invoke();
    }

    private void SetCurrentAlpha(float alpha)
    {
        var visible = alpha != 0f;
        if (CanvasEnabled != visible) CanvasEnabled = visible;
        ImageColor = new Color(color.R, color.G, color.B, alpha);
        currentAlpha = alpha;
        if (image) image!.Color = ImageColor;
        if (canvas) canvas!.Enabled = visible;
    }
}
