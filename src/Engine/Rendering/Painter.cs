/*
 * Rasterises shapes, text and other images on the CPU into the pixel array of one target image.
 * The public drawing methods drop degenerate input, and most then clip a bounding box to the image
 * and visit its pixels. Coverage from 0 to 1 comes from a signed distance to the edge, from exact
 * box overlap, or, for polygons, from scanline crossings gathered in scratch buffers. Blend then
 * composites the colour in proportion to that coverage. The image is marked changed after its
 * pixels are written, while calls that return early leave its version alone.
 */
using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// Paints anti-aliased shapes into an <see cref="Image"/>, blending over what is there. Coordinates are
/// image pixels from the top-left (pixel x covers x..x+1). Each call marks the image changed.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Scratch for FillPolygon, indexed by image x and reused between calls, so one painter must
    /// not fill polygons on two threads at once.
    /// </summary>
    private float[] coverageRow = Array.Empty<float>();
    private float[] crossings = new float[16];
    /// <summary>
    /// Runs parallel to crossings: entry i holds the direction, +1 or -1, of the edge crossed at
    /// crossings[i]. Both arrays must keep the same length and move together while sorting.
    /// </summary>
    private int[] windings = new int[16];

    public Painter(Image image) => Image = image ?? throw new ArgumentNullException(nameof(image));

    public Image Image { get; }

    /// <summary>Sets every pixel, replacing rather than blending.</summary>
    public void Clear(Color color)
    {
        Array.Fill(Image.Pixels, color.ToRgba32());
        Image.MarkChanged();
    }

    public void FillRect(Rect rect, Color color) => FillRoundedRect(rect, 0, color);

    /// <summary>An outline lying inside the rectangle.</summary>
    public void OutlineRect(Rect rect, float thickness, Color color) => OutlineRoundedRect(rect, 0, thickness, color);

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // Thickness 0 tells ShadeRoundedRect to fill rather than draw a band.
        ShadeRoundedRect(rect, radius, 0, color);
    }

    public void OutlineRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        // Zero thickness has to stop here, because ShadeRoundedRect would take it as a request for
        // a solid fill.
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0) return;
        ShadeRoundedRect(rect, radius, thickness, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color) => FillEllipse(center, new Vector2(radius, radius), color);

    /// <summary>A ring whose outer edge is the circle.</summary>
    public void OutlineCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0 || thickness <= 0) return;
        var b = Bounds(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);
        for (int y = b.Y0; y < b.Y1; y++)
            for (int x = b.X0; x < b.X1; x++)
            {
                // Signed distance from the pixel's centre to the circle: negative inside, 0 on the
                // edge, positive outside.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) - radius;
                Blend(x, y, color, Band(d, thickness));
            }
        Image.MarkChanged();
    }

    public void FillEllipse(Vector2 center, Vector2 radii, Color color)
    {
        // Also keeps the division by radii below from dividing by zero.
        if (radii.X <= 0 || radii.Y <= 0) return;
        var b = Bounds(center.X - radii.X, center.Y - radii.Y, center.X + radii.X, center.Y + radii.Y);
        float minRadius = MathF.Min(radii.X, radii.Y);
        for (int y = b.Y0; y < b.Y1; y++)
            for (int x = b.X0; x < b.X1; x++)
            {
                // Distance in the unit-circle space scaled back by the shorter radius: exact for circles, close for ellipses.
                var q = (new Vector2(x + 0.5f, y + 0.5f) - center) / radii;
                float d = (q.Length() - 1) * minRadius;
                Blend(x, y, color, Fill(d));
            }
        Image.MarkChanged();
    }

    /// <summary>A line with round caps.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (thickness <= 0) return;
        float half = thickness / 2;
        var b = Bounds(MathF.Min(from.X, to.X) - half, MathF.Min(from.Y, to.Y) - half, MathF.Max(from.X, to.X) + half, MathF.Max(from.Y, to.Y) + half);
        var ab = to - from;
        float lengthSquared = ab.LengthSquared();
        for (int y = b.Y0; y < b.Y1; y++)
            for (int x = b.X0; x < b.X1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Position of the nearest point on the segment, 0 at its start and 1 at its end.
                // Clamping is what makes the caps round, and a zero-length line uses 0 and so
                // becomes a dot of the given thickness.
                float t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - from, ab) / lengthSquared, 0, 1) : 0;
                float d = Vector2.Distance(p, from + ab * t) - half;
                Blend(x, y, color, Fill(d));
            }
        Image.MarkChanged();
    }

    public void OutlinePolygon(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        // The modulo joins the last point back to the first. Each edge is blended on its own, so a
        // translucent colour builds up where the round caps overlap at corners.
        for (int i = 0; i < points.Length; i++)
            Line(points[i], points[(i + 1) % points.Length], thickness, color);
    }

    /// <summary>Fills any simple or self-crossing polygon by the non-zero rule, four sub-rows per pixel.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var b = Bounds(minX, minY, maxX, maxY);
        // A polygon wholly off to one side can give X1 below X0, and Array.Clear would throw on
        // the negative length.
        if (b.X1 <= b.X0 || b.Y1 <= b.Y0) return;
        if (coverageRow.Length < Image.Width) coverageRow = new float[Image.Width];
        // An edge adds at most one crossing per sub-row, so one slot per point is enough.
        if (crossings.Length < points.Length)
        {
            crossings = new float[points.Length];
            windings = new int[points.Length];
        }

        const int subRows = 4;
        for (int y = b.Y0; y < b.Y1; y++)
        {
            // Only the clipped columns are cleared, since AddSpan writes nowhere else.
            Array.Clear(coverageRow, b.X0, b.X1 - b.X0);
            // Samples at the middle of each quarter, y + 0.125, 0.375, 0.625 and 0.875, each worth
            // 0.25 of the pixel's coverage.
            for (int s = 0; s < subRows; s++)
                AccumulateSubRow(points, y + (s + 0.5f) / subRows, b.X0, b.X1, 1f / subRows);
            for (int x = b.X0; x < b.X1; x++)
                Blend(x, y, color, MathF.Min(1, coverageRow[x]));
        }
        Image.MarkChanged();
    }

    /// <summary>Copies another image in with alpha blending, its top-left at (x, y).</summary>
    public void DrawImage(Image source, int x, int y, Color tint)
    {
        for (int sy = 0; sy < source.Height; sy++)
        {
            int ty = y + sy;
            // A negative value wraps to a huge unsigned one, so this single test rejects rows
            // above and below the image.
            if ((uint)ty >= (uint)Image.Height) continue;
            for (int sx = 0; sx < source.Width; sx++)
            {
                int tx = x + sx;
                if ((uint)tx >= (uint)Image.Width) continue;
                var c = Unpack(source.Pixels[sy * source.Width + sx]) * tint;
                Blend(tx, ty, c, 1);
            }
        }
        Image.MarkChanged();
    }

    /// <summary>Text in the built-in pixel font, <paramref name="pixelSize"/> image pixels per font dot.</summary>
    public void Text(string text, Vector2 position, float pixelSize, Color color, TextAlign align = TextAlign.Left)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        float width = PixelFont.Measure(text, pixelSize).X;
        // The width is that of the whole text and x0 is reused after every newline, so a
        // multi-line text is aligned as one block with a shared left edge.
        float x0 = align switch { TextAlign.Center => position.X - width / 2, TextAlign.Right => position.X - width, _ => position.X };
        float penX = x0, penY = position.Y;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                penX = x0;
                penY += PixelFont.LineHeight * pixelSize;
                continue;
            }
            var rows = PixelFont.Glyph(ch);
            for (int row = 0; row < rows.Length; row++)
                for (int col = 0; col < PixelFont.GlyphWidth; col++)
                {
                    // The highest of the GlyphWidth bits is the leftmost dot, so column 0 tests
                    // bit GlyphWidth - 1.
                    if ((rows[row] & (1 << (PixelFont.GlyphWidth - 1 - col))) == 0) continue;
                    ShadeBox(penX + col * pixelSize, penY + row * pixelSize, pixelSize, pixelSize, color);
                }
            penX += PixelFont.Advance * pixelSize;
        }
        Image.MarkChanged();
    }

    // Shading -----------------------------------------------------------------

    private void ShadeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        var half = rect.Size / 2;
        var center = rect.Center;
        // Corners cannot be rounder than half the shorter side; a larger radius would make the
        // arcs overlap.
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        var b = Bounds(rect.X, rect.Y, rect.XMax, rect.YMax);
        for (int y = b.Y0; y < b.Y1; y++)
            for (int x = b.X0; x < b.X1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - center;
                var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
                // Distance to a rounded box, folded into one quadrant by symmetry. The first term
                // measures outside the inner box that is shrunk by the radius, the second inside
                // it. For a 10 x 6 box with radius 2, p = (5, 0) gives q = (2, -1), so d = 2 + 0 -
                // 2 = 0, right on the edge.
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                Blend(x, y, color, thickness > 0 ? Band(d, thickness) : BoxCoverage(d, x, y, rect, radius));
            }
        Image.MarkChanged();
    }

    // Square-cornered edges get exact area coverage, so pixel-aligned rectangles stay crisp.
    private static float BoxCoverage(float d, int x, int y, Rect rect, float radius)
    {
        // The distance d matters only for rounded corners; square ones ignore it, which is why
        // ShadeBox can pass 0.
        if (radius > 0) return Fill(d);
        // Overlap of the pixel with the rectangle along x: a left edge at 1.25 leaves pixel 1 with
        // 0.75. Multiplied by the y overlap this is the covered area.
        float cx = MathF.Max(0, MathF.Min(x + 1, rect.XMax) - MathF.Max(x, rect.X));
        float cy = MathF.Max(0, MathF.Min(y + 1, rect.YMax) - MathF.Max(y, rect.Y));
        return cx * cy;
    }

    private void ShadeBox(float x, float y, float w, float h, Color color)
    {
        var r = new Rect(x, y, w, h);
        var b = Bounds(x, y, x + w, y + h);
        for (int py = b.Y0; py < b.Y1; py++)
            for (int px = b.X0; px < b.X1; px++)
                Blend(px, py, color, BoxCoverage(0, px, py, r, 0));
    }

    /// <summary>
    /// Finds where the horizontal line at sampleY crosses the polygon, sorted from left to right,
    /// and adds weight to coverageRow for the stretches inside it.
    /// </summary>
    private void AccumulateSubRow(ReadOnlySpan<Vector2> points, float sampleY, int x0, int x1, float weight)
    {
        int count = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var c = points[(i + 1) % points.Length];
            // Horizontal edges never cross a sample line, and skipping them avoids a division by
            // zero below.
            if (a.Y == c.Y) continue;
            bool upward = a.Y < c.Y;
            float lo = upward ? a.Y : c.Y, hi = upward ? c.Y : a.Y;
            // The range includes its lower end but not its upper, so a vertex shared by two edges
            // running the same way counts once, not twice.
            if (sampleY < lo || sampleY >= hi) continue;
            float t = (sampleY - a.Y) / (c.Y - a.Y);
            float cx = a.X + (c.X - a.X) * t;
            // Insertion sort: polygons here have few edges.
            int j = count++;
            while (j > 0 && crossings[j - 1] > cx)
            {
                crossings[j] = crossings[j - 1];
                windings[j] = windings[j - 1];
                j--;
            }
            crossings[j] = cx;
            windings[j] = upward ? 1 : -1;
        }

        int winding = 0;
        // The windings of a closed outline sum to zero, so nothing lies inside beyond the last
        // crossing and each step needs a crossing to its right.
        for (int i = 0; i < count - 1; i++)
        {
            winding += windings[i];
            if (winding != 0) AddSpan(crossings[i], crossings[i + 1], x0, x1, weight);
        }
    }

    /// <summary>
    /// Adds the share of each pixel that from..to covers. With weight 0.25, a span from 2.25 to 4.5
    /// adds 0.1875 to pixel 2, 0.25 to pixel 3 and 0.125 to pixel 4.
    /// </summary>
    private void AddSpan(float from, float to, int x0, int x1, float weight)
    {
        from = MathF.Max(from, x0);
        to = MathF.Min(to, x1);
        if (to <= from) return;
        int first = (int)MathF.Floor(from), last = (int)MathF.Floor(to);
        if (first == last)
        {
            coverageRow[first] += (to - from) * weight;
            return;
        }
        coverageRow[first] += (first + 1 - from) * weight;
        for (int x = first + 1; x < last && x < x1; x++) coverageRow[x] += weight;
        // When the span reaches the clip edge, last equals x1, which may be one past the end of
        // the row.
        if (last < x1) coverageRow[last] += (to - last) * weight;
    }

    /// <summary>
    /// Turns distance into coverage over a one-pixel ramp: 1 at -0.5 or deeper, 0.5 on the edge, 0
    /// from 0.5 outwards.
    /// </summary>
    private static float Fill(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0, 1);

    // Coverage of the band between the edge (d = 0) and thickness inside it.
    private static float Band(float d, float thickness) => Fill(d) - Fill(d + thickness);

    /// <summary>
    /// Pixel range, with X1 and Y1 exclusive, widened by a pixel for the soft edge and clipped to
    /// the image. Off-image shapes give an empty range, so the loops do nothing.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1) Bounds(float minX, float minY, float maxX, float maxY)
        => (Math.Max(0, (int)MathF.Floor(minX) - 1), Math.Max(0, (int)MathF.Floor(minY) - 1),
            Math.Min(Image.Width, (int)MathF.Ceiling(maxX) + 1), Math.Min(Image.Height, (int)MathF.Ceiling(maxY) + 1));

    /// <summary>
    /// Source-over blending with non-premultiplied colour. It does no bounds check, so callers must
    /// pass coordinates inside the image.
    /// </summary>
    private void Blend(int x, int y, Color color, float coverage)
    {
        float sa = Math.Clamp(color.A, 0, 1) * coverage;
        // Besides saving work, this guarantees outA is above zero for the divisions below.
        if (sa <= 0) return;
        ref uint pixel = ref Image.Pixels[y * Image.Width + x];
        var d = Unpack(pixel);
        float outA = sa + d.A * (1 - sa);
        float keep = d.A * (1 - sa);
        // Dividing by outA undoes the alpha weighting: white at half alpha over a fully
        // transparent pixel gives 0.5 / 0.5 = 1, so it stays white with alpha 0.5 instead of
        // darkening.
        pixel = new Color(
            (Math.Clamp(color.R, 0, 1) * sa + d.R * keep) / outA,
            (Math.Clamp(color.G, 0, 1) * sa + d.G * keep) / outA,
            (Math.Clamp(color.B, 0, 1) * sa + d.B * keep) / outA,
            outA).ToRgba32();
    }

    private static Color Unpack(uint rgba)
        => Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
