using System.Numerics;
using Dunefall.App;
using Dunefall.Collect;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Meta.Tutorials;
using Dunefall.Services;

namespace Dunefall.Meta.Shops;

/// <summary>
/// The frame both shop templates share: a dim veil, a cream panel that grows in with a ribbon title, a subtitle, the
/// player's coins and a close button, and the tutorial finger over everything.
/// </summary>
public static class ShopFrame
{
    public static readonly Color Veil = new(0.12f, 0.06f, 0.02f, 0.62f);
    public static readonly Color Shadow = new(0.2f, 0.1f, 0.02f, 0.3f);
    public static readonly Color Grey = Color.FromHex("#B9AE9C");

    public sealed class Parts
    {
        public required RectTransform Root;
        public required Transform Panel;
        public required Popup Popup;
        public required Button Close;
    }

    public static Parts Build<T>(string name, Vector2 size, string titleKey, string subtitleKey, Color ribbonColor, out T state)
        where T : DialogState, new()
    {
        var root = UiKit.Stretch(null!, name);
        var dim = UiKit.Stretch(root, "Veil").SceneObject.AddComponent<Image>();
        dim.Color = Veil;
        dim.RaycastTarget = true; // the screen under the shop takes no presses
        var holder = UiKit.Rect(root, "Dialog", UiKit.Center, new Vector2(0, -40), size);
        var panel = UiKit.Panel(holder, "Panel", UiKit.Center, Vector2.Zero, size, UiPictures.Cream);
        var p = panel.Transform;
        var ribbon = UiKit.Image(p, "Ribbon", UiKit.Top, new Vector2(0, 40), new Vector2(700, 140), ribbonColor, UiPictures.Pill, UiKit.Center);
        DialogTemplates.Translated(UiKit.Label(ribbon.Transform, "Title", UiKit.Center, new Vector2(0, 3), new Vector2(620, 100), "", 68, Color.White, outline: true), titleKey);
        DialogTemplates.Translated(UiKit.Label(p, "Subtitle", UiKit.Top, new Vector2(110, -95), new Vector2(560, 60), "", 36, UiPictures.Ink.WithAlpha(0.7f), bold: false), subtitleKey);
        Coins(p);
        var close = CloseButton(p);

        var popup = root.SceneObject.AddComponent<Popup>();
        popup.Panel = holder;
        state = root.SceneObject.AddComponent<T>();
        state.popup = popup;
        return new Parts { Root = root, Panel = p, Popup = popup, Close = close };
    }

    /// <summary>The finger of the shop's tutorial, drawn over the whole shop; the tutorial component goes on the shop.</summary>
    public static TTutorial AddTutorial<TTutorial>(Parts parts) where TTutorial : TutorialBase, new()
    {
        var tutorial = parts.Root.SceneObject.AddComponent<TTutorial>();
        tutorial.tutorialFinger = TutorialFinger.Create(parts.Root);
        return tutorial;
    }

    /// <summary>A card with a soft shadow.</summary>
    public static Image Card(Transform parent, string name, Vector2 position, Vector2 size, Color color)
        => UiKit.Panel(parent, name, UiKit.Center, position, size, color);

    /// <summary>
    /// A button built as a holder (the control, pointed at by tutorials) with an enabled face and a grey face under
    /// its label; the caller chooses which face shows.
    /// </summary>
    public static (RectTransform holder, Button button, Image enabled, Image disabled) FacedButton(Transform parent, string name, Vector2 anchor,
        Vector2 position, Vector2 size, Color color)
    {
        var holder = UiKit.Rect(parent, name, anchor, position, size, UiKit.Center);
        UiKit.Image(holder, "Shadow", UiKit.Center, new Vector2(0, -9), size, Shadow, UiPictures.Pill, UiKit.Center);
        var disabled = UiKit.Image(holder, "Disabled", UiKit.Center, Vector2.Zero, size, Grey, UiPictures.Pill, UiKit.Center);
        var enabled = UiKit.Image(holder, "Enabled", UiKit.Center, Vector2.Zero, size, color, UiPictures.Pill, UiKit.Center);
        var hit = holder.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = holder.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        return (holder, button, enabled, disabled);
    }

    /// <summary>A small round "watch a video" mark: a play triangle on blue.</summary>
    public static Image AdIcon(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = UiKit.Image(parent, "Ad Icon", anchor, position, new Vector2(size, size), UiPictures.Sky, UiPictures.Round, UiKit.Center);
        icon.PreserveAspect = false;
        var play = UiKit.Label(icon.Transform, "Play", UiKit.Center, new Vector2(4, 1), new Vector2(size, size), "\u25b6", (int)(size * 0.5f), Color.White, outline: true);
        play.BestFit = false;
        return icon;
    }

    private static void Coins(Transform panel)
    {
        var pill = UiKit.Image(panel, "Coins", UiKit.TopLeft, new Vector2(40, -64), new Vector2(250, 80), UiPictures.Ink.WithAlpha(0.88f), UiPictures.Pill, UiKit.Left);
        var view = pill.SceneObject.AddComponent<ValueViewCoins>();
        view.icon = UiKit.Image(pill.Transform, "Icon", UiKit.Left, new Vector2(40, 0), new Vector2(72, 72), Color.White, UiPictures.Coin, UiKit.Center).Transform;
        view.valueText = UiKit.Label(pill.Transform, "Value", UiKit.Center, new Vector2(30, 2), new Vector2(160, 62), "0", 46, Color.White, outline: true);
    }

    private static Button CloseButton(Transform panel)
    {
        UiKit.Image(panel, "Close Shadow", UiKit.TopRight, new Vector2(-30, -40), new Vector2(120, 120), Shadow, UiPictures.Round, UiKit.Center);
        var image = UiKit.Image(panel, "Close", UiKit.TopRight, new Vector2(-30, -30), new Vector2(120, 120), UiPictures.Berry, UiPictures.Round, UiKit.Center, raycast: true);
        image.PreserveAspect = false;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var x = UiKit.Label(image.Transform, "X", UiKit.Center, new Vector2(0, 3), new Vector2(110, 110), "\u2716", 56, Color.White, outline: true);
        x.BestFit = false;
        return button;
    }
}
