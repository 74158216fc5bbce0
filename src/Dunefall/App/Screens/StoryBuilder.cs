using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;

namespace Dunefall.App;

/// <summary>The story screen: three full-screen pictures, each with its caption and a row of progress dots.</summary>
public static class StoryBuilder
{
    public static void Build(StateStory story)
    {
        var canvas = UiKit.Canvas("Story", 900);
        var root = canvas.Transform;
        var back = UiKit.Stretch(root, "Backdrop").SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#2B1A0E");
        back.RaycastTarget = true;

        var images = new Image[StoryPictures.Count];
        for (var n = 0; n < images.Length; n++)
        {
            var image = UiKit.Stretch(root, "Image " + n).SceneObject.AddComponent<Image>();
            image.RaycastTarget = false;
            image.SceneObject.SetActive(false); // painted when first shown
            image.SceneObject.AddComponent<StoryPicture>().scene = n;
            var card = UiKit.Panel(image.Transform, "Caption", UiKit.Bottom, new Vector2(0, 170), new Vector2(900, 250), UiPictures.Cream.WithAlpha(0.94f));
            DialogTemplates.Translated(UiKit.Label(card.Transform, "Text", UiKit.Center, new Vector2(0, 16), new Vector2(820, 170), "", 52, UiPictures.Ink), "story_" + (n + 1));
            for (var d = 0; d < images.Length; d++)
                UiKit.Image(card.Transform, "Dot " + d, UiKit.Bottom, new Vector2((d - 1) * 44, 30), new Vector2(d == n ? 30 : 22, d == n ? 30 : 22),
                    d == n ? UiPictures.Orange : UiPictures.Ink.WithAlpha(0.3f), UiPictures.Round, UiKit.Center);
            images[n] = image;
        }
        // white on the pale sky needs a backing to be read
        var hint = UiKit.Image(root, "Hint", UiKit.Top, new Vector2(0, -60), new Vector2(700, 80), UiPictures.Ink.WithAlpha(0.55f), UiPictures.Pill);
        DialogTemplates.Translated(UiKit.Label(hint.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(640, 60), "", 36, Color.White, outline: true), "story_tap");

        story.images = images;
        story.canvas = canvas;
        canvas.Enabled = false;
    }
}

/// <summary>Paints its story picture the first time it shows, so start-up does not pay for pictures never seen.</summary>
public class StoryPicture : Component
{
    public int scene;

    protected override void OnEnable()
    {
        var image = GetComponent<Image>();
        if (image is not null && image.Sprite is null) image.Sprite = StoryPictures.Get(scene);
    }
}
