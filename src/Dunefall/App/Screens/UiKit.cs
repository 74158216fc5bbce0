/*
 * Creates scene objects with their layout and components for screens built in code. Rect places an
 * element at one anchor point, and Image and Label add a component on top of it; Panel and Button
 * are in turn made from those. The overloads taking a Translation build the plain element first
 * and then attach the text key to its label. Siblings draw in the order they are made, which is
 * why shadows come before the things that cast them.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using TextAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.App;

/// <summary>Small helpers that build interface elements in code, in canvas units of the portrait reference.</summary>
public static class UiKit
{
    /// <summary>
    /// Fractions of the parent's size, from (0, 0) at the bottom left to (1, 1) at the top right.
    /// They serve as both anchors and pivots.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A root canvas of its own drawing order, scaled from the portrait reference.</summary>
    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Layer = Engine.Physics.PhysicsLayers.UI;
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SceneObject.Layer = Engine.Physics.PhysicsLayers.UI;
        // With both anchors on one point the element does not stretch with its parent, so
        // SizeDelta is its actual size.
        rt.SetAnchors(anchor, anchor);
        // Using the anchor as the default pivot keeps an element inside its parent: 100 by 50 at
        // TopRight with no offset fills the inside of that corner.
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Makes a rectangle that fills its parent and draws nothing until a component is added.
    /// </summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SceneObject.Layer = Engine.Physics.PhysicsLayers.UI;
        rt.Stretch();
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Sprite? sprite = null, Vector2? pivot = null, bool raycast = false)
    {
        var rt = Rect(parent, name, anchor, position, size, pivot);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        // A sprite with a border is sliced, so its corners keep their shape at any size. One
        // without a border keeps its proportions inside the box, and with no sprite the colour
        // simply fills it.
        image.Type = sprite is not null && sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        image.PreserveAspect = sprite is not null && !sprite.HasBorder;
        // Off unless asked for, so decoration does not catch presses meant for what lies beneath.
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A panel with a soft shadow under it.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null,
        Vector2? pivot = null)
    {
        sprite ??= UiPictures.Panel;
        // The shadow is a sibling made first, not a child, because a child would draw on top of
        // the panel. Only the panel is returned, so moving or hiding it later does not affect the
        // shadow.
        Image(parent, name + " Shadow", anchor, position + new Vector2(0, -12), size, new Color(0.2f, 0.1f, 0.02f, 0.28f), sprite, pivot);
        return Image(parent, name, anchor, position, size, color, sprite, pivot);
    }

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize,
        Color color, bool bold = true, bool outline = false, TextAnchor align = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var rt = Rect(parent, name, anchor, position, size, pivot);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Outline = outline;
        // The text shadow has no switch of its own and comes with the outline.
        text.Shadow = outline;
        text.Alignment = align;
        // Fits the text to its box, which matters because translations differ in length.
        text.BestFit = true;
        return text;
    }

    /// <summary>A label that follows the player's language.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Translation value, int fontSize,
        Color color, bool bold = true, bool outline = false, TextAnchor align = TextAnchor.MiddleCenter, Vector2? pivot = null)
        => Translated(Label(parent, name, anchor, position, size, "", fontSize, color, bold, outline, align, pivot), value.Key, value.Upper, value.Pattern);

    /// <summary>A rounded button with a label; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string label, int fontSize, Action onClick, Sprite? sprite = null)
    {
        sprite ??= UiPictures.Pill;
        // Buttons pivot on their centre whatever the anchor, so the position is the middle: at x =
        // 86 from the left, a 116-wide button starts at 28.
        Image(parent, name + " Shadow", anchor, position + new Vector2(0, -10), size, new Color(0.2f, 0.1f, 0.02f, 0.3f), sprite, UiKit.Center);
        // The image must take raycasts, as it is the surface that receives the button's presses.
        var image = Image(parent, name, anchor, position, size, color, sprite, UiKit.Center, raycast: true);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick += onClick;
        // A label of length zero gets no text child, which leaves room for an icon.
        if (label.Length > 0)
        {
            // The text box is inset by 18 at each side and 8 above and below, then raised by 4.
            var text = Label(image.Transform, "Label", Center, new Vector2(0, 4), size - new Vector2(36, 16), label, fontSize, Color.White, outline: true);
            _ = text;
        }
        return button;
    }

    /// <summary>
    /// Keeps <paramref name="text"/> in the player's language, upper-cased and placed in <paramref name="pattern"/>
    /// when asked; filled at once too, for templates.
    /// </summary>
    public static Text Translated(Text text, string key, bool upper = false, string pattern = "{0}")
    {
        Services.TranslateText.Attach(text.SceneObject, key, upper, pattern);
        return text;
    }

    /// <summary>A button whose label follows the player's language.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Translation label, int fontSize, Action onClick, Sprite? sprite = null)
    {
        // The single space matters: it gets past the length check in the plain overload, so the
        // "Label" child exists for the lookup below. The attached translation then supplies the
        // text.
        var button = Button(parent, name, anchor, position, size, color, " ", fontSize, onClick, sprite);
        if (button.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } text) Translated(text, label.Key, label.Upper, label.Pattern);
        return button;
    }

    /// <summary>A text key for a label, with how it is shown.</summary>
    public static Translation Key(string key, bool upper = false, string pattern = "{0}") => new(key, upper, pattern);
}

/// <summary>A translation key and how its text is shown: upper-cased, placed in a pattern.</summary>
public readonly record struct Translation(string Key, bool Upper = false, string Pattern = "{0}");
