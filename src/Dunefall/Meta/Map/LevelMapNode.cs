using System.Globalization;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;

namespace Dunefall.Meta.Map;

/// <summary>
/// A level's stop on the map road. Nodes are re-used as the map scrolls, so everything shown is taken afresh
/// from the store each time the node is given a level.
/// </summary>
public class LevelMapNode : Component
{
    public SceneObject?[] stars = new SceneObject?[3];
    public Text? nameText;
    public int LevelIndex;
    public SceneObject? lockedView, availableView, playedView;
    public Level.LevelStatus status;

    /// <summary>The pool bubble placed on this node, or none.</summary>
    [NonSerialized] public GiftBubble? GiftBubble;

    /// <summary>Where a gift bubble on this node is drawn, from its centre: clear of the node, its lock and the avatar.</summary>
    public System.Numerics.Vector2 giftSpot;

    /// <summary>Face of the available view, warmer once the level has been beaten.</summary>
    public Image? face;
    public Engine.Rendering.Color openColor = Engine.Rendering.Color.White, beatenColor = Engine.Rendering.Color.White;

    public void Initialize() => Refresh();

    public void Refresh()
    {
        var info = new LevelInfo(LevelType.Normal, LevelIndex);
        status = Level.GetStatus(info);
        lockedView?.SetActive(status == Level.LevelStatus.Locked);
        availableView?.SetActive(status == Level.LevelStatus.Available);
        playedView?.SetActive(status == Level.LevelStatus.Played);

        // The node may have shown another level before this one, so its stars are always set, none included.
        var earned = status == Level.LevelStatus.Locked ? 0 : Level.GetStars(info);
        for (var i = 0; i < stars.Length; i++) stars[i]?.SetActive(i < earned);

        if (face is not null) face.Color = earned > 0 ? beatenColor : openColor;
        if (nameText is not null)
        {
            nameText.Value = (LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
            nameText.SceneObject.SetActive(status != Level.LevelStatus.Locked);
        }
    }
}
