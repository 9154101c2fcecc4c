/*
 * Forwards shapes to the draw list under the sort keys of the canvas being drawn, after dropping
 * those that would show nothing. UISystem sets List, Layer and Order before it draws a canvas, so
 * one instance serves them all in turn. Clips are pushed and popped under the same keys, and each
 * push needs its matching pop before the canvas changes.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>Where a graphic draws: the screen draw list at its canvas's sort keys, clipped by the masks above it.</summary>
public sealed class UIDrawContext
{
    internal DrawList List = null!;
    internal int Layer;
    internal int Order;

    public DrawList DrawList => List;

    public void Rect(Rect rect, Color color)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        List.Rect(rect, color, Layer, Order);
    }

    /// <summary>
    /// The command is placed by its centre with a pivot of one half, so rotation turns the sprite
    /// about its middle. A 100 by 40 destination at (10, 20) gets position (60, 40).
    /// </summary>
    public void Sprite(Sprite sprite, Rect destination, RectInt source, float rotation, Color color)
    {
        if (color.A <= 0f || destination.Width <= 0f || destination.Height <= 0f) return;
        List.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Image = sprite.Image,
            Source = source,
            Position = destination.Center,
            Size = destination.Size,
            Pivot = new Vector2(0.5f, 0.5f),
            Rotation = rotation,
            Color = color,
            SortLayer = Layer,
            SortOrder = Order,
        });
    }

    /// <summary>Text with its top-left at <paramref name="topLeft"/>.</summary>
    public void Text(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (color.A <= 0f || text.Length == 0) return;
        List.Text(text, topLeft, fontSize, color, TextAlign.Left, Layer, Order);
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (color.A <= 0f || points.Length < 3) return;
        List.Polygon(points, color, Layer, Order);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (color.A <= 0f) return;
        List.Line(from, to, thickness, color, Layer, Order);
    }

    internal void PushClip(Rect rect) => List.PushClip(rect, Layer, Order);

    internal void PopClip() => List.PopClip(Layer, Order);
}
