using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Map;

/// <summary>
/// A gift on the map: a bubble on a node, or the one bubble that drifts across the screen while a floating gift
/// is due.
/// </summary>
public class GiftBubble : Component
{
    public const int ShownIcon = 3;

    public List<Image> giftIcons = new();

    /// <summary>Ends of the floating bubble's path, in its parent's anchored units.</summary>
    public Vector2 start, end;

    /// <summary>Share of the path covered per second.</summary>
    public float speed = 0.05f;

    public bool isFloating;

    /// <summary>The drawn bubble, which a node bubble moves off its node's centre so it covers nothing.</summary>
    public RectTransform? holder;
    [NonSerialized] public Gift? gift;
    [NonSerialized] public float movePosition;

    public void Initialize(Gift newGift)
    {
        gift = newGift;
        if (isFloating)
        {
            movePosition = 0f;
            Place(start);
        }
        Refresh();
    }

    /// <summary>Every gift shows the gift box, whatever it holds.</summary>
    public void Refresh()
    {
        foreach (var icon in giftIcons)
            if (icon) icon.Enabled = false;
        if (giftIcons.Count > ShownIcon && giftIcons[ShownIcon]) giftIcons[ShownIcon].Enabled = true;
    }

    public Gift? GetGift() => gift;

    /// <summary>Where the bubble is drawn, beside its node for a node bubble: its collect burst starts there.</summary>
    public Vector3 DrawnPosition => holder is not null && holder ? holder.Position : Transform.Position;

    /// <summary>Draws the bubble at <paramref name="offset"/> from where it stands.</summary>
    public void ShowAt(Vector2 offset)
    {
        if (holder is null) return;
        var bob = holder.SceneObject.GetComponent<MapBob>();
        if (bob) bob!.Rest(offset);
        else holder.AnchoredPosition = offset;
    }

    protected override void Update()
    {
        if (!isFloating) return;
        movePosition += Time.DeltaTime * speed;
        if (movePosition > 1f) movePosition = 0f;
        Place(Vector2.Lerp(start, end, movePosition));
    }

    private void Place(Vector2 p)
    {
        if (Transform is RectTransform rt) rt.AnchoredPosition = p;
        else Transform.LocalPosition = new Vector3(p, Transform.LocalPosition.Z);
    }
}
