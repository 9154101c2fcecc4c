/*
 * Paints shapes and text on small in-memory images and reads single pixels back to see what was
 * covered. Blank supplies a transparent image with its painter, and the tests probe points inside,
 * outside and on the edges of each shape. Edge pixels are blended by how much of them is covered,
 * so those checks accept a range or a threshold, while interior pixels must match exactly.
 */
using System.Numerics;

namespace Nettlerun.Engine.Tests.Rendering;

public class PainterTests
{
    private static (Image Image, Painter Painter) Blank(int w = 32, int h = 32)
    {
        var image = new Image(w, h);
        return (image, new Painter(image));
    }

    /// <summary>
    /// Pixels are packed as RGBA with alpha in the lowest byte, so the cast keeps just the alpha.
    /// </summary>
    private static byte Alpha(Image image, int x, int y) => (byte)image.GetPixel(x, y);

    [Fact]
    public void Pixel_aligned_rectangle_is_exact_and_bumps_the_version()
    {
        var (image, p) = Blank();
        int version = image.Version;
        // The far edges are exclusive: x runs from 4 to 13 and y from 6 to 8, so columns 3 and 14
        // and row 9 stay empty.
        p.FillRect(new Rect(4, 6, 10, 3), Color.Red);

        Assert.True(image.Version > version);
        Assert.Equal(0xFF0000FFu, image.GetPixel(4, 6));
        Assert.Equal(0xFF0000FFu, image.GetPixel(13, 8));
        Assert.Equal(0u, image.GetPixel(3, 6));
        Assert.Equal(0u, image.GetPixel(14, 6));
        Assert.Equal(0u, image.GetPixel(4, 9));
    }

    [Fact]
    public void Half_covered_edge_and_translucent_colour_blend()
    {
        var (image, p) = Blank();
        p.Clear(Color.Blue);
        // Starting at 10.5 covers half of column 10, which should mix red and blue at about 127
        // each. Alpha stays 255 because the background is opaque.
        p.FillRect(new Rect(10.5f, 0, 4, 4), Color.Red);
        p.FillRect(new Rect(20, 20, 4, 4), Color.White.WithAlpha(0.5f));

        var edge = image.GetPixel(10, 0);
        Assert.InRange((int)(edge >> 24), 120, 135); // half red over blue
        Assert.InRange((int)((edge >> 8) & 0xFF), 120, 135);
        Assert.Equal(255, Alpha(image, 10, 0));
        var mixed = image.GetPixel(21, 21);
        Assert.InRange((int)(mixed >> 24), 120, 135); // white at half over blue
        // Blue stays full, as both the white and the background have it at 255.
        Assert.Equal(255, (int)((mixed >> 8) & 0xFF));
    }

    [Fact]
    public void Circle_and_ring_cover_the_right_pixels()
    {
        var (image, p) = Blank(40, 40);
        p.FillCircle(new Vector2(10, 10), 6, Color.Green);
        p.OutlineCircle(new Vector2(30, 30), 8, 2, Color.Green);

        Assert.Equal(255, Alpha(image, 9, 9));
        Assert.Equal(255, Alpha(image, 10, 5)); // just inside the top edge
        Assert.Equal(0, Alpha(image, 10, 2));
        // The centre of this pixel is about 7.8 from the circle's centre, beyond the radius 6,
        // though the pixel lies within the bounding square.
        Assert.Equal(0, Alpha(image, 15, 15)); // outside the diagonal
        Assert.Equal(0, Alpha(image, 30, 30)); // ring leaves the middle empty
        // This pixel lies about 6 to 7.1 from the centre, so it is full only if the stroke of 2
        // runs inwards from radius 8.
        Assert.Equal(255, Alpha(image, 30, 23)); // and covers its band
    }

    [Fact]
    public void Concave_polygon_leaves_its_notch_empty()
    {
        var (image, p) = Blank();
        // An L: the top-right quarter is the notch.
        Vector2[] shape = { new(0, 0), new(10, 0), new(10, 10), new(20, 10), new(20, 20), new(0, 20) };
        p.FillPolygon(shape, Color.White);

        Assert.Equal(255, Alpha(image, 5, 5));
        Assert.Equal(255, Alpha(image, 15, 15));
        Assert.Equal(0, Alpha(image, 15, 5));
        Assert.Equal(0, Alpha(image, 25, 15));
    }

    [Fact]
    public void Line_and_outlines_paint_only_their_strokes()
    {
        var (image, p) = Blank();
        // A width of 4 centred on y 16 fills rows 14 to 17, clear of the outline, which ends at
        // row 11.
        p.Line(new Vector2(2, 16), new Vector2(28, 16), 4, Color.White);
        p.OutlineRoundedRect(new Rect(4, 2, 20, 10), 3, 2, Color.White);

        Assert.Equal(255, Alpha(image, 15, 15));
        Assert.Equal(0, Alpha(image, 15, 19));
        Assert.Equal(255, Alpha(image, 14, 2)); // top edge of the outline
        Assert.Equal(0, Alpha(image, 14, 7)); // its inside
        Assert.True(Alpha(image, 4, 2) < 128); // rounded corner cut away
    }

    [Fact]
    public void Pixel_font_text_paints_glyph_dots_and_measures_them()
    {
        var (image, p) = Blank(40, 20);
        p.Text("I-", new Vector2(1, 1), 2, Color.White);

        // Each glyph takes Advance dots, but the last has no gap after it, hence the minus 1
        // before scaling.
        Assert.Equal(new Vector2((2 * PixelFont.Advance - 1) * 2, PixelFont.GlyphHeight * 2), PixelFont.Measure("I-", 2));
        Assert.Equal(255, Alpha(image, 1 + 2 * 2, 1 + 3 * 2)); // the I's stem
        Assert.Equal(0, Alpha(image, 1, 1 + 3 * 2)); // beside it
        // At scale 2 and origin 1, dot column 6 covers x 13 and 14, and dot row 3 covers y 7 and
        // 8.
        Assert.Equal(255, Alpha(image, 1 + 6 * 2 + 1, 1 + 3 * 2)); // the dash
        Assert.Equal(0, Alpha(image, 1 + 6 * 2 + 1, 1));
    }
}
