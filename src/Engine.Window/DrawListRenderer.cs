/*
 * Turns a frame's two command lists into Raylib calls, the world first and the screen over it.
 * DrawList converts world commands to canvas pixels with ToCanvas and passes them to Draw, the
 * switch both lists share. Polygons take their own path, because their vertices are held by the
 * list and not by the command. Clip rectangles form a stack that narrows as it nests and is
 * emptied after each list, and the polygon buffers are kept between calls and grow on demand.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Nettlerun.Engine.Window;

/// <summary>
/// Draws the engine's lists onto the 1280x720 canvas: world commands are mapped through the frame's
/// camera into canvas pixels first, so both lists share one set of drawing routines.
/// </summary>
internal sealed unsafe class DrawListRenderer
{
    private const int CircleSegments = 48;
    private const int CornerSegments = 8;

    private readonly TextureCache textures;
    private readonly RaylibText text;
    /// <summary>
    /// Rectangles in canvas pixels, each already cut to the one beneath it, so the top one alone is
    /// the clip in force.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    /// <summary>
    /// A simple polygon of n vertices splits into n - 2 triangles, so three indices per point are
    /// enough; DrawPolygon keeps that ratio when it grows the buffers.
    /// </summary>
    private Vector2[] points = new Vector2[64];
    private int[] indices = new int[192];
    private int[] work = new int[64];

    public DrawListRenderer(TextureCache textures, RaylibText text)
    {
        this.textures = textures;
        this.text = text;
    }

    public void DrawFrame(FrameDrawing drawing)
    {
        DrawList(drawing.World, drawing, world: true);
        DrawList(drawing.Screen, drawing, world: false);
    }

    private void DrawList(DrawList list, FrameDrawing drawing, bool world)
    {
        var commands = list.Commands;
        // Canvas pixels per world unit. OrthographicSize is half the visible height, so on a
        // canvas 720 high a size of 5 gives 720 / 10 = 72.
        float ppu = FrameDrawing.ReferenceHeight / (2 * drawing.OrthographicSize);
        for (int i = 0; i < commands.Length; i++)
        {
            var command = world ? ToCanvas(commands[i], drawing, ppu) : commands[i];
            if (command.Kind == DrawKind.Polygon)
            {
                // ToCanvas leaves polygons alone; passing the drawing makes DrawPolygon map each
                // vertex itself, while null means they are canvas pixels already.
                DrawPolygon(list.PointsOf(commands[i]), command.Color, world ? drawing : null);
                continue;
            }
            Draw(command);
        }
        // A list that forgets to pop must not clip the next one.
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    // World (y up, units) to canvas (y down, pixels): rect corners move to the top-left, pivots and turns flip.
    private static DrawCommand ToCanvas(DrawCommand c, FrameDrawing drawing, float ppu)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                // A sprite's position is the point its pivot sits on, so it maps directly. Only
                // the pivot's height is turned over: 0.25 up from the bottom becomes 0.75 down
                // from the top.
                c.Position = drawing.WorldToScreen(c.Position);
                c.Size *= ppu;
                c.Pivot = new Vector2(c.Pivot.X, 1 - c.Pivot.Y);
                c.Rotation = -c.Rotation;
                break;
            case DrawKind.Rect or DrawKind.RectOutline or DrawKind.RoundedRect or DrawKind.RoundedRectOutline or DrawKind.ClipPush:
                // A world rectangle starts at its lower-left corner, a canvas one at its
                // upper-left, so the height is added before mapping: one at (0, 0) with height 2
                // maps the point (0, 2).
                c.Position = drawing.WorldToScreen(new Vector2(c.Position.X, c.Position.Y + c.Size.Y));
                c.Size *= ppu;
                c.Pivot = new Vector2(c.Pivot.X, 1 - c.Pivot.Y);
                c.Rotation = -c.Rotation;
                // For a plain outline Extra is a line width and scales; for the rounded kinds it
                // is a roundness from 0 to 1 and must stay as it is.
                if (c.Kind == DrawKind.RectOutline) c.Extra *= ppu;
                c.Thickness *= ppu;
                break;
            case DrawKind.Circle or DrawKind.CircleOutline:
                c.Position = drawing.WorldToScreen(c.Position);
                // Extra is the radius here and the line width for Line, both lengths in world
                // units.
                c.Extra *= ppu;
                c.Thickness *= ppu;
                break;
            case DrawKind.Line:
                c.Position = drawing.WorldToScreen(c.Position);
                c.End = drawing.WorldToScreen(c.End);
                c.Extra *= ppu;
                break;
            case DrawKind.Text:
                c.Position = drawing.WorldToScreen(c.Position);
                c.FontSize *= ppu;
                c.Rotation = -c.Rotation;
                break;
        }
        return c;
    }

    private void Draw(in DrawCommand c)
    {
        var color = ColorConversion.ToRaylib(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                DrawSprite(c, color);
                break;
            case DrawKind.Rect:
                // Raylib puts the origin point at the given position, so the pivot is added to
                // cancel that shift. With position (10, 10), size 100 by 40 and pivot (0.5, 0.5),
                // it gets (60, 30) and origin (50, 20), and the unturned corner stays at (10, 10).
                var pivot = c.Pivot * c.Size;
                Raylib.DrawRectanglePro(new Rectangle(c.Position + pivot, c.Size), pivot, c.Rotation, color);
                break;
            case DrawKind.RectOutline:
                Raylib.DrawRectangleLinesEx(new Rectangle(c.Position, c.Size), c.Extra, color);
                break;
            case DrawKind.RoundedRect:
                Raylib.DrawRectangleRounded(new Rectangle(c.Position, c.Size), Math.Clamp(c.Extra, 0, 1), CornerSegments, color);
                break;
            case DrawKind.RoundedRectOutline:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.Position, c.Size), Math.Clamp(c.Extra, 0, 1), CornerSegments, c.Thickness, color);
                break;
            case DrawKind.Circle:
                Raylib.DrawCircleSector(c.Position, c.Extra, 0, 360, CircleSegments, color);
                break;
            case DrawKind.CircleOutline:
                // The outline lies inside the radius: radius 10 and thickness 3 give a ring from 7
                // to 10. A thickness above the radius fills the disc.
                Raylib.DrawRing(c.Position, MathF.Max(0, c.Extra - c.Thickness), c.Extra, 0, 360, CircleSegments, color);
                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(c.Position, c.End, c.Extra, color);
                break;
            case DrawKind.Text:
                if (c.Text is not null) text.Draw(c.Text, c.Position, c.FontSize, c.Align, c.Rotation, color);
                break;
            case DrawKind.ClipPush:
                PushClip(new Rect(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y));
                break;
            case DrawKind.ClipPop:
                PopClip();
                break;
        }
    }

    private void DrawSprite(in DrawCommand c, RColor color)
    {
        if (c.Image is null) return;
        var texture = textures.Get(c.Image);
        var r = c.Source;
        // A negative source width or height makes Raylib mirror the image on that axis.
        var source = new Rectangle(r.X, r.Y, c.FlipX ? -r.Width : r.Width, c.FlipY ? -r.Height : r.Height);
        // Unlike Rect, no offset is added to the position, because a sprite's position already is
        // its pivot point.
        var origin = c.Pivot * c.Size;
        Raylib.DrawTexturePro(texture, source, new Rectangle(c.Position, c.Size), origin, c.Rotation, color);
    }

    private void DrawPolygon(ReadOnlySpan<Vector2> vertices, Engine.Color color, FrameDrawing? worldView)
    {
        int n = vertices.Length;
        if (n < 3) return;
        if (points.Length < n)
        {
            points = new Vector2[n * 2];
            work = new int[n * 2];
            indices = new int[n * 6];
        }
        for (int i = 0; i < n; i++) points[i] = worldView is null ? vertices[i] : worldView.WorldToScreen(vertices[i]);
        int count = PolygonTriangulator.Triangulate(points.AsSpan(0, n), indices, work);
        var rc = ColorConversion.ToRaylib(color);
        // Reads three indices at a time; a count of 0 draws nothing.
        for (int i = 0; i + 2 < count; i += 3)
        {
            var a = points[indices[i]];
            var b = points[indices[i + 1]];
            var c = points[indices[i + 2]];
            // Raylib culls triangles not wound counter-clockwise as seen on screen (a negative cross with y down).
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
            Raylib.DrawTriangle(a, b, c, rc);
        }
    }

    private void PushClip(Rect rect)
    {
        // Cutting to the enclosing clip keeps nested content inside it: 50 to 150 within 0 to 100
        // leaves 50 to 100.
        if (clips.Count > 0) rect = rect.Intersect(clips.Peek());
        clips.Push(rect);
        ApplyClip(rect);
    }

    private void PopClip()
    {
        // A pop without a push is ignored.
        if (clips.Count == 0) return;
        clips.Pop();
        // Raylib holds a single scissor rectangle, not a stack, so the enclosing one has to be set
        // again.
        if (clips.Count > 0) ApplyClip(clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void ApplyClip(Rect rect)
    {
        // Rounds outwards so partly covered pixels stay visible: edges at 10.4 and 20.2 give x 10
        // and width 11. The lower bound of 0 covers an intersection whose right edge falls left of
        // its left edge.
        int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(rect.XMax) - x), Math.Max(0, (int)MathF.Ceiling(rect.YMax) - y));
    }
}
