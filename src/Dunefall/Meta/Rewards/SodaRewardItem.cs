using System.Globalization;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Rewards;

/// <summary>The soda badge of the rewards screen: the soda played with, its multiplier and the share delivered.</summary>
public class SodaRewardItem : Component
{
    public const float ShowTime = 0.25f;
    public const float HideTime = 0.2f;

    public Text? multiplierText;
    public Text? percentageText;
    public SceneObject? sodaImage;
    public SceneObject? rainbowImage;
    /// <summary>The badge behind <see cref="multiplierText"/>, shown with it; optional.</summary>
    public SceneObject? multiplierBadge;
    /// <summary>Tinted with the soda's colour; optional.</summary>
    public Image? sodaTint;
    /// <summary>The bottle's neck, tinted with the body; optional.</summary>
    public Image? sodaNeckTint;

    /// <summary>Pops the badge in; it always animates, whatever <paramref name="animate"/> says.</summary>
    public void Show(SodaIds sodaType, int sodaMultiplier, int percentage, bool animate)
    {
        _ = animate;
        Transform.KillTweens();
        var rainbow = sodaType == SodaIds.Rainbow;
        sodaImage?.SetActive(!rainbow);
        rainbowImage?.SetActive(rainbow);
        if (sodaTint is not null && !rainbow && GameDataManager.Instance.Gems.GetSodaType(sodaType) is { } type)
            Paint(Engine.Rendering.Color.FromHex(type.Color));
        if (multiplierText is not null)
        {
            multiplierText.Value = string.Format(CultureInfo.InvariantCulture, "{0}x", Util.FormatNumber(sodaMultiplier));
            multiplierText.SceneObject.SetActive(sodaMultiplier > 1);
        }
        multiplierBadge?.SetActive(sodaMultiplier > 1);
        if (percentageText is not null)
            percentageText.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", Util.FormatNumber(percentage));
        Transform.LocalScale = new System.Numerics.Vector3(0.01f);
        SceneObject.SetActive(true);
        Transform.ScaleTo(1f, ShowTime);
    }

    /// <summary>Colours the plain bottle like the drops delivered; the rainbow bottle keeps its stripes.</summary>
    public void TintAs(Engine.Rendering.Color fill)
    {
        if (sodaTint is not null && sodaImage is not null && sodaImage.ActiveSelf) Paint(fill);
    }

    private void Paint(Engine.Rendering.Color color)
    {
        if (sodaTint is not null) sodaTint.Color = color;
        if (sodaNeckTint is not null) sodaNeckTint.Color = color;
    }

    public void Hide(bool animate)
    {
        Transform.KillTweens();
        if (!animate)
        {
            SceneObject.SetActive(false);
            return;
        }
        Transform.ScaleTo(0.01f, HideTime).OnComplete(() =>
        {
            if (SceneObject) SceneObject.SetActive(false);
        });
    }

    public void HideImmmediately() => Hide(false);
}
