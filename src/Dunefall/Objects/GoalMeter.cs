using System.Globalization;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Objects;

/// <summary>
/// A round meter of a level's progress: a fill, three star markers set around the dial at the level's star
/// limits, the stars collected so far and the drops still to come. The play screen uses its own star bar; this
/// widget is for screens that want the dial.
/// </summary>
public class GoalMeter : Component
{
    /// <summary>Dial angle (degrees about z) of a star limit of 0 and of 1.</summary>
    public const float EmptyAngle = -15f, FullAngle = 200f;
    public const float StarPunch = 1.5f;
    public const float StarPunchTime = 0.5f;
    public const int StarCount = 3;

    public Image? fill;
    /// <summary>The three star markers, turned to their limits.</summary>
    public Transform?[] stars = new Transform?[StarCount];
    public Image?[] disabledStars = new Image?[StarCount];
    public Image?[] collectedStars = new Image?[StarCount];
    public Text? dropsLeftText;

    /// <summary>Empties the meter and sets the star markers at <paramref name="level"/>'s star limits.</summary>
    public void Initialize(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Initialize(level.StarLimits);
    }

    /// <summary>
    /// Empties the meter and turns star marker i to −15° + 215° × <paramref name="starLimits"/>[i] (the limits are
    /// fractions of the level's maximum); the collected and disabled stars are set upright again.
    /// </summary>
    public void Initialize(IReadOnlyList<float> starLimits)
    {
        ArgumentNullException.ThrowIfNull(starLimits);
        if (starLimits.Count < StarCount)
            throw new ArgumentException($"Goal meter '{Name}' needs {StarCount} star limits, got {starLimits.Count}", nameof(starLimits));
        if (fill is not null) fill.FillAmount = 0f;
        if (dropsLeftText is not null) dropsLeftText.Value = "";
        foreach (var star in collectedStars)
            if (star is not null) star.Enabled = false;
        for (var i = 0; i < StarCount; i++)
        {
            if (At(stars, i) is { } marker)
                marker.LocalEulerAngles = new Vector3(0, 0, EmptyAngle + (FullAngle - EmptyAngle) * starLimits[i]);
            if (At(collectedStars, i) is { } collected) collected.Transform.LocalRotation = Quaternion.Identity;
            if (At(disabledStars, i) is { } disabled) disabled.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Sets the fill; the label reads "100%" once no drops are left, otherwise the number left.</summary>
    public void UpdateFill(float fillAmount, int dropsLeft)
    {
        if (fill is not null) fill.FillAmount = fillAmount;
        if (dropsLeftText is not null)
            dropsLeftText.Value = dropsLeft == 0 ? "100%" : dropsLeft.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the first <paramref name="count"/> collected stars; each one that appears now gets a single punch.</summary>
    public void ShowStar(int count)
    {
        for (var i = 0; i < collectedStars.Length && i < count; i++)
        {
            var star = collectedStars[i];
            if (star is null) continue;
            if (!star.Enabled)
                star.Transform.PunchScale(new Vector3(StarPunch), StarPunchTime, vibrato: 1, elasticity: 0f);
            star.Enabled = true;
        }
    }

    public void Show() => SetCanvas(true);

    public void Hide() => SetCanvas(false);

    private void SetCanvas(bool on)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null)
        {
            Log.Warning($"Goal meter '{Name}' has no canvas of its own to show or hide", this);
            return;
        }
        canvas.Enabled = on;
    }

    private static T? At<T>(T?[]? items, int i) where T : class => items is not null && i < items.Length ? items[i] : null;
}
