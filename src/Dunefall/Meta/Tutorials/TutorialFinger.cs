using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Tutorials;

/// <summary>The pointing finger of the screen tutorials, built in code: a hand whose fingertip sits on the object's origin.</summary>
public static class TutorialFinger
{
    public const float FollowSpeed = 14f;

    /// <summary>A hidden finger under <paramref name="parent"/>; a tutorial shows it and gives it its target.</summary>
    public static SceneObject Create(Transform parent)
    {
        var root = UiKit.Rect(parent, "Tutorial Finger", UiKit.Center, Vector2.Zero, new Vector2(10, 10), UiKit.Center);
        var follow = root.SceneObject.AddComponent<FollowTransform>();
        follow.speed = FollowSpeed;
        // the hand hangs below and right of the tip, leaning in
        var bob = UiKit.Rect(root, "Bob", UiKit.Center, Vector2.Zero, new Vector2(10, 10), UiKit.Center);
        root.SceneObject.AddComponent<FingerBob>().hand = bob;
        var hand = UiKit.Rect(bob, "Hand", UiKit.Center, new Vector2(52, -92), new Vector2(160, 200), UiKit.Center);
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, 28);
        Hand(hand);
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>A pointing hand, the finger up: cream pieces over a dark outline.</summary>
    private static void Hand(Transform parent)
    {
        var skin = Color.FromHex("#FFE3C2");
        var pieces = new (string name, Vector2 pos, Vector2 size)[]
        {
            ("Finger", new(-22, 40), new(46, 120)),
            ("Palm", new(8, -34), new(118, 104)),
            ("Thumb", new(-50, -30), new(44, 70)),
            ("Cuff", new(8, -96), new(110, 36)),
        };
        foreach (var (name, pos, size) in pieces)
            UiKit.Image(parent, name + " Outline", UiKit.Center, pos, size + new Vector2(14, 14), UiPictures.Ink, UiPictures.Bar, UiKit.Center);
        foreach (var (name, pos, size) in pieces)
            UiKit.Image(parent, name, UiKit.Center, pos, size, name == "Cuff" ? UiPictures.Sky : skin, UiPictures.Bar, UiKit.Center);
        UiKit.Image(parent, "Nail", UiKit.Center, new Vector2(-22, 82), new Vector2(26, 22), Color.White.WithAlpha(0.8f), UiPictures.Bar, UiKit.Center);
    }
}

/// <summary>Taps the finger toward its target, over and over, while it is shown.</summary>
public class FingerBob : Component
{
    public RectTransform? hand;
    public float distance = 26f;
    public float period = 0.45f;

    protected override void OnEnable()
    {
        if (hand is null) return;
        hand.KillTweens();
        hand.AnchoredPosition = new Vector2(distance * 0.5f, -distance);
        hand.AnchorPosTo(Vector2.Zero, period).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => hand?.KillTweens();
}
