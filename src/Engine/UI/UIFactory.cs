/*
 * Builds UI objects in layers: Rect makes the parented object, Image and Text add a graphic to it,
 * and Button combines an image with an optional text child. Each helper returns the component it
 * added, or the rectangle, so the caller can adjust it further. Only Canvas makes an object
 * without a parent.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>Builds common UI objects in code: a canvas, a rectangle, an image, a text, a button.</summary>
public static class UIFactory
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, int sortingLayer = 0)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        // The sort keys can be set after the component is added, because UISystem reads them
        // afresh when it orders the canvases in each frame.
        canvas.SortingOrder = sortingOrder;
        canvas.SortingLayer = sortingLayer;
        return canvas;
    }

    /// <summary>An empty UI object under a parent, anchored at the parent's centre.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2? position = null, Vector2? size = null)
    {
        var obj = new GameObject(name);
        // Dropping the world position makes the new object take its place from the parent, so the
        // anchored position below is relative to it.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = RectTransform.Of(obj);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    public static UIImage Image(Component parent, string name, Color color, Vector2? position = null, Vector2? size = null)
    {
        var image = Rect(parent, name, position, size).GameObject.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    public static UIText Text(Component parent, string name, string text, float fontSize = 24f, Vector2? position = null, Vector2? size = null)
    {
        var label = Rect(parent, name, position, size ?? new Vector2(200, 40)).GameObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        // Raycasts skip the label, so a point over a button's text hits the image behind it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with a background image and, when given, a centred label filling it.</summary>
    public static Button Button(Component parent, string name, string? label = null, Vector2? position = null, Vector2? size = null)
    {
        var image = Image(parent, name, Color.White, position, size ?? new Vector2(160, 50));
        // The button shares the image's object, so a hit on the image finds the click handler
        // without climbing.
        var button = image.GameObject.AddComponent<Button>();
        if (label is not null)
        {
            var text = Text(image, "Text", label, 22f);
            text.Color = Color.Black;
            text.RectTransform.Stretch();
        }
        return button;
    }
}
