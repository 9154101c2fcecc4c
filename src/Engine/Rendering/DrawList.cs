using System.Numerics;

namespace Nettlerun.Engine;

public enum DrawKind
{
    Sprite,
    Rect,
    RectOutline,
    RoundedRect,
    Circle,
    CircleOutline,
    Line,
    Polygon,
    Text,
    ClipPush,
    ClipPop,
    RoundedRectOutline,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One thing to draw. In the world list positions are world units (y up); in the screen list they are
/// reference pixels of the 1280x720 canvas (y down). Pivots are measured from the rectangle's minimum
/// corner in the list's own axes (bottom-left in the world, top-left on screen); rotation is in degrees,
/// counter-clockwise in the world and clockwise on screen, so both turn the same way as seen.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Sorting: lower draws first; ties keep submission order.</summary>
    public int SortLayer;
    public int SortOrder;
    internal int Sequence;
    public Image? Image;
    public RectInt Source;
    /// <summary>
    /// Where the pivot lands (sprites), the rectangle's minimum corner (rects and clips: bottom-left in the world,
    /// top-left on screen), the centre (circles), the start (lines) or the top of the first line at its left,
    /// centre or right by <see cref="Align"/> (text).
    /// </summary>
    public Vector2 Position;
    public Vector2 Size;
    /// <summary>Pivot within the destination, 0..1; rotation turns about it.</summary>
    public Vector2 Pivot;
    public Vector2 End;
    public float Rotation;
    public Color Color;
    public bool FlipX;
    public bool FlipY;
    /// <summary>
    /// Line and outline thickness (lines, rect outlines), circle radius (circles) or corner roundness
    /// (rounded rects: 0..1 of half the shorter side).
    /// </summary>
    public float Extra;
    /// <summary>Ring thickness of circle and rounded-rect outlines, whose <see cref="Extra"/> is taken.</summary>
    public float Thickness;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public int PointStart;
    public int PointCount;
}

/// <summary>A frame's draw commands for one space, reused from frame to frame without allocating.</summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private Vector2[] points = new Vector2[256];
    private int pointCount;
    private static readonly Comparison<DrawCommand> order = static (a, b) =>
    {
        int c = a.SortLayer.CompareTo(b.SortLayer);
        if (c != 0) return c;
        c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> PointsOf(in DrawCommand cmd) => points.AsSpan(cmd.PointStart, cmd.PointCount);

    public void Clear()
    {
        Count = 0;
        pointCount = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length) Array.Resize(ref commands, Count * 2);
        commands[Count] = command;
        commands[Count].Sequence = Count;
        Count++;
    }

    /// <summary>Stable sort by layer, then order, then submission.</summary>
    public void Sort() => commands.AsSpan(0, Count).Sort(order);

    public void Sprite(Sprite sprite, Vector2 position, Vector2 size, float rotation, Color color, bool flipX = false, bool flipY = false, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Image = sprite.Image,
            Source = sprite.Region,
            Position = position,
            Size = size,
            Pivot = sprite.Pivot,
            Rotation = rotation,
            Color = color,
            FlipX = flipX,
            FlipY = flipY,
            SortLayer = layer,
            SortOrder = orderInLayer,
        });

    public void Rect(Rect rect, Color color, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.Rect, Position = new(rect.X, rect.Y), Size = rect.Size, Color = color, SortLayer = layer, SortOrder = orderInLayer });

    public void RectOutline(Rect rect, Color color, float thickness, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.RectOutline, Position = new(rect.X, rect.Y), Size = rect.Size, Color = color, Extra = thickness, SortLayer = layer, SortOrder = orderInLayer });

    public void RoundedRect(Rect rect, float roundness, Color color, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.RoundedRect, Position = new(rect.X, rect.Y), Size = rect.Size, Color = color, Extra = roundness, SortLayer = layer, SortOrder = orderInLayer });

    public void Circle(Vector2 center, float radius, Color color, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.Circle, Position = center, Extra = radius, Color = color, SortLayer = layer, SortOrder = orderInLayer });

    public void CircleOutline(Vector2 center, float radius, float thickness, Color color, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.CircleOutline, Position = center, Extra = radius, Thickness = thickness, Color = color, SortLayer = layer, SortOrder = orderInLayer });

    public void RoundedRectOutline(Rect rect, float roundness, float thickness, Color color, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.RoundedRectOutline, Position = new(rect.X, rect.Y), Size = rect.Size, Color = color, Extra = roundness, Thickness = thickness, SortLayer = layer, SortOrder = orderInLayer });

    public void Line(Vector2 from, Vector2 to, float thickness, Color color, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.Line, Position = from, End = to, Extra = thickness, Color = color, SortLayer = layer, SortOrder = orderInLayer });

    public void Polygon(ReadOnlySpan<Vector2> vertices, Color color, int layer = 0, int orderInLayer = 0)
    {
        if (pointCount + vertices.Length > points.Length) Array.Resize(ref points, Math.Max(points.Length * 2, pointCount + vertices.Length));
        vertices.CopyTo(points.AsSpan(pointCount));
        Add(new DrawCommand { Kind = DrawKind.Polygon, PointStart = pointCount, PointCount = vertices.Length, Color = color, SortLayer = layer, SortOrder = orderInLayer });
        pointCount += vertices.Length;
    }

    public void Text(string text, Vector2 position, float fontSize, Color color, TextAlign align = TextAlign.Left, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Position = position, FontSize = fontSize, Color = color, Align = align, SortLayer = layer, SortOrder = orderInLayer });

    /// <summary>Clips what follows (in submission order, so use with one sort key) to a rectangle until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect, int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.ClipPush, Position = new(rect.X, rect.Y), Size = rect.Size, SortLayer = layer, SortOrder = orderInLayer });

    public void PopClip(int layer = 0, int orderInLayer = 0)
        => Add(new DrawCommand { Kind = DrawKind.ClipPop, SortLayer = layer, SortOrder = orderInLayer });
}
