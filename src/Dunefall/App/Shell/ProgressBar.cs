using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.App;

/// <summary>A horizontal fill bar: the fill rectangle is as wide as the fraction of <see cref="maxWidth"/>.</summary>
public class ProgressBar : Component
{
    /// <summary>Width of the fill at 100 %.</summary>
    public float maxWidth = 100f;

    public RectTransform? progress;

    public void SetProgress(float value)
    {
        if (progress is null) return;
        var fraction = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        progress.SizeDelta = progress.SizeDelta with { X = fraction * maxWidth };
    }

    /// <summary>Shows value / maxValue; nothing changes when <paramref name="maxValue"/> is 0.</summary>
    public void SetProgress(int value, int maxValue)
    {
        if (maxValue == 0) return;
        SetProgress(value / (float)maxValue);
    }
}
