/*
 * Animates interface elements by registering tweens that read and write one property through a
 * getter and setter. Vector and float tweens go through the helpers in TweenExtensions, while the
 * colour tween registers itself with its own lerp.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;

namespace Dunefall.Engine.Tweening;

/// <summary>Tweens of interface elements: anchored positions and sizes, colours and group alpha.</summary>
public static class UiTweenExtensions
{
    public static Tween<Vector2> AnchorPosTo(this RectTransform t, Vector2 end, float duration) =>
        TweenExtensions.V2(t, () => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration);

    /// <summary>
    /// The setter rereads the position and replaces only X, so a Y tween can run on the same
    /// element.
    /// </summary>
    public static Tween<float> AnchorPosXTo(this RectTransform t, float end, float duration) =>
        TweenExtensions.F(t, () => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, end, duration);

    public static Tween<float> AnchorPosYTo(this RectTransform t, float end, float duration) =>
        TweenExtensions.F(t, () => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, end, duration);

    public static Tween<Vector2> SizeTo(this RectTransform t, Vector2 end, float duration) =>
        TweenExtensions.V2(t, () => t.SizeDelta, v => t.SizeDelta = v, end, duration);

    /// <summary>
    /// Graphics below keep their own colour; a group alpha of 0.5 over a graphic alpha of 0.8 draws
    /// at 0.4.
    /// </summary>
    public static Tween<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        TweenExtensions.F(g, () => g.Alpha, v => g.Alpha = v, alpha, duration);

    /// <summary>
    /// Writes the whole colour, alpha included, so with a simultaneous FadeTo on this graphic the
    /// tween stepped later decides the alpha.
    /// </summary>
    public static Tween<Color> ColorTo(this Graphic g, Color end, float duration) =>
        Tween.Register(new Tween<Color>(g, () => g.Color, v => g.Color = v, end, duration, Color.Lerp));

    /// <summary>Fades the graphic's own alpha.</summary>
    public static Tween<float> FadeTo(this Graphic g, float alpha, float duration) =>
        TweenExtensions.F(g, () => g.Color.A, v => g.Color = g.Color.WithAlpha(v), alpha, duration);
}
