/*
 * Turns one shape into draw list commands each frame, from the object's transform and the
 * properties set here. Draw picks the path by Shape: circles and rectangles are sized from Size
 * and the absolute scale, while DrawPolygon ignores Size and transforms Points one by one into a
 * reused buffer. OutlineThickness chooses between filled and outlined forms and is passed on
 * unscaled.
 */
using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// A filled or outlined shape centred on the object: rectangle, rounded rectangle, circle (diameter
/// <see cref="Size"/>.X) or polygon (<see cref="Points"/> in local units).
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    /// <summary>
    /// World-space corners for DrawPolygon, kept between frames. It grows but never shrinks, so
    /// only the first Points.Length entries belong to the current shape.
    /// </summary>
    private Vector2[] scratch = new Vector2[8];

    public ShapeKind Shape { get; set; }

    /// <summary>Width and height in world units before scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Corner roundness of rounded rectangles, 0..1 of half the shorter side.</summary>
    public float Roundness { get; set; } = 0.5f;

    /// <summary>0 fills; above 0 draws an outline this many world units thick.</summary>
    public float OutlineThickness { get; set; }

    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    protected internal override void Draw(DrawList world)
    {
        if (Color.A <= 0) return;
        var t = Transform;
        var p3 = t.Position;
        var center = new Vector2(p3.X, p3.Y);
        var scale = t.LossyScale;
        // The sign of the scale is dropped so that mirroring does not turn the size negative:
        // Size.X 3 at scale -2 gives 6, and a circle then has radius 3.
        var size = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        bool outline = OutlineThickness > 0;
        switch (Shape)
        {
            case ShapeKind.Circle:
                float radius = size.X / 2;
                if (outline) world.CircleOutline(center, radius, OutlineThickness, Color, SortingLayerOrder, SortingOrder);
                else world.Circle(center, radius, Color, SortingLayerOrder, SortingOrder);
                break;
            case ShapeKind.Polygon:
                DrawPolygon(world, t, outline);
                break;
            // Values outside the enum also land here and draw as plain rectangles.
            default:
                var kind = Shape == ShapeKind.RoundedRectangle
                    ? (outline ? DrawKind.RoundedRectOutline : DrawKind.RoundedRect)
                    : (outline ? DrawKind.RectOutline : DrawKind.Rect);
                // Position is the minimum corner, not the centre: centre (3, 2) with size (2, 1)
                // gives (2, 1.5), and the half pivot refers to the middle again. Extra holds the
                // thickness for a plain outline and the roundness for the other kinds.
                world.Add(new DrawCommand
                {
                    Kind = kind,
                    Position = center - size / 2,
                    Size = size,
                    Pivot = new Vector2(0.5f, 0.5f),
                    Rotation = t.Rotation,
                    Color = Color,
                    Extra = kind == DrawKind.RectOutline ? OutlineThickness : Roundness,
                    Thickness = OutlineThickness,
                    SortLayer = SortingLayerOrder,
                    SortOrder = SortingOrder,
                });
                break;
        }
    }

    private void DrawPolygon(DrawList world, Transform t, bool outline)
    {
        var points = Points;
        // An outline needs two points to have a line, a fill three to have an area.
        if (points.Length < (outline ? 2 : 3)) return;
        if (scratch.Length < points.Length) scratch = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var w = t.TransformPoint(new Vector3(points[i], 0));
            scratch[i] = new Vector2(w.X, w.Y);
        }
        if (!outline)
        {
            world.Polygon(scratch.AsSpan(0, points.Length), Color, SortingLayerOrder, SortingOrder);
            return;
        }
        // The modulo closes the loop: with 4 points the last line runs from point 3 back to point
        // 0.
        for (int i = 0; i < points.Length; i++)
            world.Line(scratch[i], scratch[(i + 1) % points.Length], OutlineThickness, Color, SortingLayerOrder, SortingOrder);
    }
}
