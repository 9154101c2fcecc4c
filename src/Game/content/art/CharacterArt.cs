/*
 * Paints a character from a shape key, two colours and an accessory key, using fixed pixel
 * coordinates on a square image with y growing downwards. Costume and Portrait run body, face and
 * accessory in that order. BodyLayer leaves out the face, so that CharacterPoses can reshape the
 * body and then place eyes by EyeLayout. An unknown shape gets the round body and an unknown
 * accessory paints nothing. Nothing is kept between calls: each one returns a new picture, and
 * CharacterAnimations is what stores the costume clips.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>
/// Characters painted in code: each has its own body outline (round, tall, spiky, pear, wide, drop, square)
/// and colours; a costume repaints the colours and adds an accessory.
/// </summary>
public static class CharacterArt
{
    /// <summary>
    /// The paint methods use literal coordinates meant for 128 pixels, and CharacterPoses fixes its
    /// feet line at 124, so changing this number alone would not rescale the figure.
    /// </summary>
    public const int Size = 128;
    public const float PixelsPerUnit = 100f;

    private static readonly Color Ink = Color.FromBytes(25, 25, 35);

    /// <summary>A full-body picture with its pivot at the feet.</summary>
    public static Sprite Costume(string shape, Color body, Color accent, string accessory, string name)
    {
        var image = new Image(Size, Size, name);
        var p = new Painter(image);
        // Order matters: the face lies on the body, and the accessory goes over both. In animated
        // frames the eyes come after the accessory instead.
        PaintBody(p, shape, body, accent);
        PaintFace(p, shape, 1f);
        PaintAccessory(p, accessory, accent, body);
        // A pivot height of 0.04 is about 5 pixels above the bottom edge, within the feet.
        // CharacterPoses.Paint uses the same pivot and scale, so this picture and the animated
        // frames line up.
        return new Sprite(image, pivot: new Vector2(0.5f, 0.04f), pixelsPerUnit: PixelsPerUnit, name: name);
    }

    /// <summary>The character's head and shoulders on a round backdrop, for profile pictures.</summary>
    public static Sprite Portrait(string shape, Color body, Color accent, string accessory, Color backdrop, string name)
    {
        // Places the same full-size figure as Costume over two discs. The inner disc is a quarter
        // of the way to white and 8 pixels smaller in radius, which leaves a rim of plain
        // backdrop.
        var image = new Image(Size, Size, name);
        var p = new Painter(image);
        p.FillCircle(new Vector2(64, 64), 62, backdrop);
        p.FillCircle(new Vector2(64, 64), 54, Color.Lerp(backdrop, Color.White, 0.25f));
        PaintBody(p, shape, body, accent);
        PaintFace(p, shape, 1f);
        PaintAccessory(p, accessory, accent, body);
        return new Sprite(image, name: name);
    }

    /// <summary>The body and accessory without a face, for the animation poses to reshape.</summary>
    public static Image BodyLayer(string shape, Color body, Color accent, string accessory, string name)
    {
        // Returned as an image, not a sprite, because CharacterPoses.Paint reads its pixels one by
        // one.
        var image = new Image(Size, Size, name);
        var p = new Painter(image);
        PaintBody(p, shape, body, accent);
        PaintAccessory(p, accessory, accent, body);
        return image;
    }

    /// <summary>Where the shape's eyes sit (centre between them) and how far apart, in picture pixels.</summary>
    public static (float Y, float Spread) EyeLayout(string shape)
        => (shape switch { "tall" => 50, "pear" => 46, "wide" => 72, "square" => 60, "spiky" => 70, "drop" => 74, _ => 62 }, shape == "wide" ? 20 : 14);

    /// <summary>
    /// Paints each outline as a larger dark shape with a smaller body-coloured one over it; the
    /// visible rim is the difference, usually 4 pixels. The accent comes after the body so that it
    /// shows as a belly patch or belt.
    /// </summary>
    private static void PaintBody(Painter p, string shape, Color body, Color accent)
    {
        var dark = Color.Lerp(body, Color.Black, 0.45f);
        var light = Color.Lerp(body, Color.White, 0.35f);
        // Feet first, so the body covers their tops.
        p.FillEllipse(new Vector2(44, 118), new Vector2(14, 8), dark);
        p.FillEllipse(new Vector2(84, 118), new Vector2(14, 8), dark);
        switch (shape)
        {
            case "tall":
                // The rim in numbers: the dark block starts at 34, 18 and is 60 by 100, the body
                // starts at 38, 22 and is 52 by 92, leaving 4 pixels on every side.
                p.FillRoundedRect(new Rect(34, 18, 60, 100), 26, dark);
                p.FillRoundedRect(new Rect(38, 22, 52, 92), 22, body);
                p.FillRoundedRect(new Rect(48, 80, 32, 26), 10, accent);
                break;
            case "spiky":
                // The spikes have no body-coloured inside. The ellipses painted next begin at y
                // 38, so the tips at y 12 and 30 stay visible as dark points.
                Span<Vector2> spikes = stackalloc Vector2[] { new(22, 70), new(30, 30), new(46, 44), new(64, 12), new(82, 44), new(98, 30), new(106, 70) };
                p.FillPolygon(spikes, dark);
                p.FillEllipse(new Vector2(64, 78), new Vector2(46, 40), dark);
                p.FillEllipse(new Vector2(64, 78), new Vector2(42, 36), body);
                p.FillEllipse(new Vector2(64, 96), new Vector2(22, 12), accent);
                break;
            case "pear":
                // Both dark ellipses come before both body ones. Finishing the head first would
                // let the belly's dark rim cut across it.
                p.FillEllipse(new Vector2(64, 46), new Vector2(28, 26), dark);
                p.FillEllipse(new Vector2(64, 86), new Vector2(46, 32), dark);
                p.FillEllipse(new Vector2(64, 46), new Vector2(24, 22), body);
                p.FillEllipse(new Vector2(64, 86), new Vector2(42, 28), body);
                p.FillEllipse(new Vector2(64, 92), new Vector2(24, 14), accent);
                break;
            case "wide":
                p.FillEllipse(new Vector2(64, 80), new Vector2(60, 36), dark);
                p.FillEllipse(new Vector2(64, 80), new Vector2(56, 32), body);
                p.FillEllipse(new Vector2(64, 98), new Vector2(30, 10), accent);
                break;
            case "drop":
                Span<Vector2> tip = stackalloc Vector2[] { new(64, 6), new(96, 64), new(32, 64) };
                p.FillPolygon(tip, dark);
                p.FillCircle(new Vector2(64, 80), 38, dark);
                p.FillCircle(new Vector2(64, 80), 34, body);
                // Painted after the body circle to cover the dark arc at the circle's top, so that
                // tip and belly join without a seam.
                Span<Vector2> inner = stackalloc Vector2[] { new(64, 12), new(91, 64), new(37, 64) };
                p.FillPolygon(inner, body);
                p.FillCircle(new Vector2(64, 100), 12, accent);
                break;
            case "square":
                p.FillRoundedRect(new Rect(22, 30, 84, 86), 10, dark);
                p.FillRoundedRect(new Rect(26, 34, 76, 78), 8, body);
                // Has the body's own left edge and width, so the belt runs from rim to rim.
                p.FillRect(new Rect(26, 92, 76, 10), accent);
                break;
            default:
                p.FillEllipse(new Vector2(64, 70), new Vector2(50, 46), dark);
                // The body's centre is 2 pixels higher than the outline's, which makes the rim
                // thin on top (2 pixels) and heavy below (6), like a shadow.
                p.FillEllipse(new Vector2(64, 68), new Vector2(46, 42), body);
                p.FillEllipse(new Vector2(64, 96), new Vector2(20, 10), accent);
                break;
        }
        // The highlight has one fixed place for all shapes and comes last so that no body part
        // covers it.
        p.FillEllipse(new Vector2(50, 44), new Vector2(12, 7), light.WithAlpha(0.6f));
    }

    private static void PaintFace(Painter p, string shape, float scale)
    {
        // These heights and the spread below repeat EyeLayout, which places the eyes of animated
        // frames. Change both together, or the eyes will jump between still and moving pictures.
        float eyeY = shape switch { "tall" => 50, "pear" => 46, "wide" => 72, "square" => 60, "spiky" => 70, "drop" => 74, _ => 62 };
        float spread = shape == "wide" ? 20 : 14;
        foreach (float dx in stackalloc float[] { -spread, spread })
        {
            // The eyes sit at x 50 and 78, or at 44 and 84 for the wide shape.
            var c = new Vector2(64 + dx, eyeY);
            p.FillEllipse(c, new Vector2(9 * scale, 11 * scale), Color.White);
            // The pupil is 3 pixels right of the eye's centre, so the character looks right. The
            // glint goes on last and keeps its size whatever the scale.
            p.FillCircle(c + new Vector2(3, 2), 5 * scale, Ink);
            p.FillCircle(c + new Vector2(4, -2), 1.8f, Color.White);
        }
        p.Line(new Vector2(58, eyeY + 20), new Vector2(70, eyeY + 20), 3, Ink);
    }

    /// <summary>
    /// Takes accent before body, the reverse of PaintBody; both are colours, so a swapped call
    /// would still compile. Positions are fixed on the canvas and do not follow the body shape.
    /// Only the wizard hat uses the body colour.
    /// </summary>
    private static void PaintAccessory(Painter p, string accessory, Color accent, Color body)
    {
        var dark = Color.Lerp(accent, Color.Black, 0.4f);
        switch (accessory)
        {
            case "hat":
                p.FillRoundedRect(new Rect(30, 20, 68, 10), 4, dark);
                // The crown reaches down to y 24, over the brim that starts at y 20, so the two
                // join without a gap.
                p.FillRoundedRect(new Rect(42, 2, 44, 22), 6, accent);
                p.FillCircle(new Vector2(64, 12), 5, Color.White);
                break;
            case "scarf":
                p.FillRoundedRect(new Rect(30, 84, 68, 12), 5, accent);
                p.FillRoundedRect(new Rect(72, 90, 12, 24), 4, dark);
                break;
            case "helmet":
                p.FillEllipse(new Vector2(64, 30), new Vector2(38, 22), accent);
                p.FillRect(new Rect(60, 2, 8, 18), dark);
                break;
            case "cone":
                Span<Vector2> cone = stackalloc Vector2[] { new(64, 0), new(80, 32), new(48, 32) };
                p.FillPolygon(cone, accent);
                p.FillCircle(new Vector2(64, 2), 5, Color.White);
                break;
            case "crest":
                // Three peaks at y 2, 0 and 4 with valleys at y 22 between them; the uneven
                // heights make it look like a flame.
                Span<Vector2> flame = stackalloc Vector2[] { new(44, 30), new(52, 2), new(60, 22), new(68, 0), new(76, 22), new(86, 4), new(86, 30) };
                p.FillPolygon(flame, accent);
                break;
            case "band":
                p.FillRect(new Rect(24, 50, 80, 10), accent);
                // The knot starts at x 100 while the band ends at 104, so they overlap and the
                // knot sticks out 12 pixels on the right.
                p.FillRect(new Rect(100, 52, 16, 6), accent);
                break;
            case "crown":
                Span<Vector2> crown = stackalloc Vector2[] { new(40, 32), new(40, 10), new(52, 22), new(64, 4), new(76, 22), new(88, 10), new(88, 32) };
                p.FillPolygon(crown, accent);
                p.FillCircle(new Vector2(64, 22), 4, Color.Red);
                break;
            case "antenna":
                p.Line(new Vector2(52, 30), new Vector2(44, 6), 3, dark);
                p.Line(new Vector2(76, 30), new Vector2(84, 6), 3, dark);
                p.FillCircle(new Vector2(44, 6), 5, accent);
                p.FillCircle(new Vector2(84, 6), 5, accent);
                break;
            case "cherry":
                p.FillEllipse(new Vector2(64, 26), new Vector2(26, 12), Color.White);
                p.FillCircle(new Vector2(64, 10), 8, accent);
                break;
            case "wizard":
                Span<Vector2> hat = stackalloc Vector2[] { new(64, 0), new(92, 36), new(36, 36) };
                // The hat is a darkened body colour so that the accent dot stands out on it. When
                // body and accent are equal, it takes the stronger 40% shade of the accent for
                // contrast.
                p.FillPolygon(hat, body == accent ? dark : Color.Lerp(body, Color.Black, 0.3f));
                p.FillCircle(new Vector2(64, 20), 4, accent);
                break;
            case "mask":
                p.FillRoundedRect(new Rect(36, 50, 56, 22), 10, accent);
                break;
            case "horns":
                // The horns mirror each other about x 64 (30 and 98, 16 and 112, 44 and 84). The
                // band is painted afterwards, from y 32 to 42, to cover their roots.
                Span<Vector2> left = stackalloc Vector2[] { new(30, 40), new(16, 8), new(44, 34) };
                Span<Vector2> right = stackalloc Vector2[] { new(98, 40), new(112, 8), new(84, 34) };
                p.FillPolygon(left, Color.FromBytes(240, 235, 220));
                p.FillPolygon(right, Color.FromBytes(240, 235, 220));
                p.FillRect(new Rect(24, 32, 80, 10), accent);
                break;
            case "lantern":
                p.Line(new Vector2(100, 60), new Vector2(100, 76), 2, dark);
                // Starts at y 76, where the cord ends, so the lantern hangs from it; the pale pane
                // goes on top, 4 pixels in from each edge.
                p.FillRoundedRect(new Rect(92, 76, 16, 22), 5, accent);
                p.FillRect(new Rect(96, 80, 8, 14), Color.FromBytes(255, 240, 160));
                break;
        }
    }
}
