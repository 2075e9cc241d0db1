using System.Numerics;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Small helpers that lay out interface objects in canvas units (1080 × 1920 reference, y up).
/// Anchors are fractions of the parent; positions are offsets of the element's centre from the anchor.
/// </summary>
public static class UiKit
{
    public static Vector2 Center => new(0.5f, 0.5f);

    public static Vector2 Top => new(0.5f, 1f);

    public static Vector2 Bottom => new(0.5f, 0f);

    public static Vector2 TopLeft => new(0f, 1f);

    public static Vector2 TopRight => new(1f, 1f);

    public static Vector2 BottomRight => new(1f, 0f);

    /// <summary>An empty element of a fixed size placed at an anchor of its parent.</summary>
    public static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        var rect = obj.AddPart<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = Center;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>An empty element covering its whole parent.</summary>
    public static SceneObject Stretched(Scene scene, SceneObject parent, string name)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        var rect = obj.AddPart<RectTransform>();
        rect.Stretch(Vector2.Zero, Vector2.One);
        rect.AnchoredPosition = Vector2.Zero;
        return obj;
    }

    /// <summary>A coloured image; "round" sprites are drawn with rounded corners.</summary>
    public static Image Image(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, UiColor color, string? sprite = "round")
    {
        var image = Element(scene, parent, name, anchor, position, size).AddPart<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>An icon drawn by sprite name; it lets the pointer through to the button below.</summary>
    public static Image Icon(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite)
    {
        var icon = Image(scene, parent, name, anchor, position, size, UiColor.White, sprite);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        return icon;
    }

    public static Text Label(Scene scene, SceneObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, UiColor color, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Element(scene, parent, name, anchor, position, size).AddPart<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A large rounded button with a centred caption (the caption object is named "Caption").</summary>
    public static Button Button(Scene scene, SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, UiColor color, float fontSize = 64f)
    {
        var image = Image(scene, parent, name, anchor, position, size, color);
        var button = image.SceneObject.AddPart<Button>();
        button.TargetImage = image;
        if (caption.Length > 0)
        {
            Label(scene, image.SceneObject, "Caption", caption, Center, Vector2.Zero, size, fontSize, InterfacePalette.TextLight);
        }

        return button;
    }
}
