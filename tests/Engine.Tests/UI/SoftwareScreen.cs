/*
 * Replays draw commands in list order on a CPU pixel buffer, so later commands cover earlier ones.
 * Each shape is reduced to a bounding rectangle and a function that gives the colour at a point;
 * Fill clips the rectangle, calls the function for each pixel inside and blends the result. Clip
 * commands keep a stack whose top Fill reads. Call Paint before reading pixels or calling SavePng,
 * which writes the buffer out as PNG chunks with the checksum helpers at the end.
 */
using System.IO.Compression;
using System.Numerics;

namespace Nettlerun.Engine.Tests.UI;

/// <summary>
/// Paints a screen draw list into pixels with no window, so a test can save what the UI draws as a PNG.
/// Text is shown as one block per character: enough to see where labels sit.
/// </summary>
internal sealed class SoftwareScreen
{
    /// <summary>
    /// Stored row by row, pixel (x, y) at y * Width + x, with red, green, blue and alpha in X to W.
    /// </summary>
    private readonly Vector4[] pixels;
    private readonly Stack<Rect> clips = new();

    public SoftwareScreen(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Keep x below Width and y below Height: the index is computed directly, so an x past the end
    /// of a row refers to the next row.
    /// </summary>
    public Color this[int x, int y]
    {
        get
        {
            var p = pixels[y * Width + x];
            return new Color(p.X, p.Y, p.Z, p.W);
        }
    }

    public void Paint(DrawList list, Color clear)
    {
        // The clear colour's alpha is ignored; the buffer starts opaque and blending keeps it so.
        Array.Fill(pixels, new Vector4(clear.R, clear.G, clear.B, 1));
        // Clips left over from an earlier Paint must not cut this one.
        clips.Clear();
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                // Only the top of the stack is applied, so an inner clip takes the place of the
                // outer one until it is popped.
                case DrawKind.ClipPush: clips.Push(new Rect(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y)); break;
                case DrawKind.ClipPop: if (clips.Count > 0) clips.Pop(); break;
                case DrawKind.Rect: Fill(new Rect(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), (_, _) => c.Color); break;
                case DrawKind.Sprite: Sprite(c); break;
                case DrawKind.Polygon: Polygon(list.PointsOf(c).ToArray(), c.Color); break;
                case DrawKind.Line: Line(c.Position, c.End, c.Extra, c.Color); break;
                case DrawKind.Text: Text(c); break;
            }
        }
    }

    private void Sprite(DrawCommand c)
    {
        // Position is where the pivot lies: a 100 x 50 sprite at (200, 100) with pivot (0.5, 0.5)
        // starts at (150, 75).
        var dest = new Rect(c.Position.X - c.Size.X * c.Pivot.X, c.Position.Y - c.Size.Y * c.Pivot.Y, c.Size.X, c.Size.Y);
        var image = c.Image!;
        var src = c.Source;
        Fill(dest, (x, y) =>
        {
            // Picks the nearest source pixel without smoothing. With 64 source pixels over a width
            // of 128, a point 32.5 in gives 16.25 and so column 16. The clamp keeps rounding at
            // the far edge from reading outside the source region.
            int sx = src.X + Math.Clamp((int)((x - dest.X) / dest.Width * src.Width), 0, src.Width - 1);
            int sy = src.Y + Math.Clamp((int)((y - dest.Y) / dest.Height * src.Height), 0, src.Height - 1);
            uint p = image.GetPixel(sx, sy);
            // Pixels are packed with red in the top byte and alpha in the lowest; the command's
            // colour tints the result.
            return new Color((p >> 24) / 255f, ((p >> 16) & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, (p & 0xFF) / 255f) * c.Color;
        });
    }

    private void Text(DrawCommand c)
    {
        float advance = c.FontSize * TextMetrics.DefaultAdvance;
        for (int i = 0; i < c.Text!.Length; i++)
        {
            // A space draws nothing but still takes up its advance, since the position comes from
            // the index.
            if (c.Text[i] == ' ') continue;
            // The block leaves 15% of the advance free on either side, so neighbouring characters
            // stay apart.
            Fill(new Rect(c.Position.X + i * advance + advance * 0.15f, c.Position.Y + c.FontSize * 0.2f, advance * 0.7f, c.FontSize * 0.65f), (_, _) => c.Color);
        }
    }

    private void Polygon(Vector2[] points, Color color)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        // Points of the bounding box outside the polygon come back clear, and Fill skips them.
        Fill(new Rect(x0, y0, x1 - x0, y1 - y0), (x, y) => Inside(points, new Vector2(x, y)) ? color : Color.Clear);
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        // Counts the edges crossed by a ray going right from the point; an odd count means inside.
        // For (5, 5) in a square from 0 to 10 only the right edge is crossed. The Y comparison
        // comes first and rejects horizontal edges, which would otherwise divide by zero.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var box = new Rect(MathF.Min(a.X, b.X) - thickness, MathF.Min(a.Y, b.Y) - thickness, MathF.Abs(b.X - a.X) + 2 * thickness, MathF.Abs(b.Y - a.Y) + 2 * thickness);
        Fill(box, (x, y) =>
        {
            var p = new Vector2(x, y);
            var d = b - a;
            // Finds the nearest point on the segment, with t held between 0 and 1, so the ends
            // come out round. A line of no length uses t = 0 and becomes a dot, avoiding a
            // division by zero.
            float t = d.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + d * t) <= thickness / 2 ? color : Color.Clear;
        });
    }

    private void Fill(Rect rect, Func<float, float, Color> shade)
    {
        // Only the filled area shrinks here. The shade functions still measure from the full
        // shape, so a clipped sprite is cut off, not squeezed.
        if (clips.Count > 0) rect = rect.Intersect(clips.Peek());
        // Limits the loops to the buffer; a shape wholly off screen gives an empty range.
        int xs = Math.Max(0, (int)MathF.Floor(rect.X)), ys = Math.Max(0, (int)MathF.Floor(rect.Y));
        int xe = Math.Min(Width, (int)MathF.Ceiling(rect.XMax)), ye = Math.Min(Height, (int)MathF.Ceiling(rect.YMax));
        for (int y = ys; y < ye; y++)
            for (int x = xs; x < xe; x++)
            {
                // A pixel is judged and shaded at its centre: a rectangle starting at x = 10.6
                // leaves out pixel 10, centred at 10.5.
                float cx = x + 0.5f, cy = y + 0.5f;
                if (!rect.Contains(new Vector2(cx, cy))) continue;
                var c = shade(cx, cy);
                float a = Math.Clamp(c.A, 0, 1);
                if (a <= 0) continue;
                ref var p = ref pixels[y * Width + x];
                // Moves each channel towards the new colour by its alpha: white at 0.25 over black
                // gives 0.25.
                p = new Vector4(p.X + (c.R - p.X) * a, p.Y + (c.G - p.Y) * a, p.Z + (c.B - p.Z) * a, 1);
            }
    }

    public void SavePng(string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero, which in PNG stands for deflate, the standard filter set and
        // no interlacing.
        var header = new byte[13];
        WriteBig(header, 0, (uint)Width);
        WriteBig(header, 4, (uint)Height);
        header[8] = 8;   // bit depth
        header[9] = 6;   // RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // This stream must be closed before raw is read below, because closing it writes out the
        // last compressed data.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var rowBytes = new byte[1 + Width * 4];
            for (int y = 0; y < Height; y++)
            {
                // Each row starts with its filter type; 0 means the bytes follow unfiltered.
                rowBytes[0] = 0;
                for (int x = 0; x < Width; x++)
                {
                    var p = pixels[y * Width + x];
                    // Adding 0.5 rounds to the nearest step, so 0.5 becomes 128; the clamp handles
                    // colours outside 0 to 1.
                    rowBytes[1 + x * 4] = (byte)Math.Clamp((int)(p.X * 255 + 0.5f), 0, 255);
                    rowBytes[2 + x * 4] = (byte)Math.Clamp((int)(p.Y * 255 + 0.5f), 0, 255);
                    rowBytes[3 + x * 4] = (byte)Math.Clamp((int)(p.Z * 255 + 0.5f), 0, 255);
                    rowBytes[4 + x * 4] = 255;
                }
                z.Write(rowBytes);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, 0xFFFFFFFF);
        // The first result is passed on as it is, so the checksum runs on across both arrays; the
        // final inversion happens once, here.
        crc = Crc(data, crc) ^ 0xFFFFFFFF;
        var crcBytes = new byte[4];
        WriteBig(crcBytes, 0, crc);
        s.Write(crcBytes);
    }

    /// <summary>
    /// Plain bitwise CRC-32, lowest bit first. It takes and returns the running value so that calls
    /// can be chained.
    /// </summary>
    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>
    /// PNG stores integers with the highest byte first: 1280 becomes 0, 0, 5, 0.
    /// </summary>
    private static void WriteBig(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
