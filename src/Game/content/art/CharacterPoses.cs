/*
 * Makes a frame by reshaping a body layer and then drawing a face on it. Paint visits each target
 * pixel and works backwards to the layer pixel that belongs there. PaintEyes applies the same
 * scale and lean forwards to the position from CharacterArt.EyeLayout, so the face follows the
 * body while its strokes keep their thickness. The layer is only read, so one layer serves many
 * frames.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>
/// One animation frame of a character: its body layer squashed, stretched or leaned about the feet, with
/// the eyes of the moment painted on top (open, wide, squinting from a hit, dizzy, knocked out).
/// </summary>
public static class CharacterPoses
{
    public enum Eyes { Open, Wide, Squint, Dizzy, Cross }

    /// <summary>
    /// The row that scaling and leaning leave in place: at y 124 both offsets are zero, so the feet
    /// stay planted from frame to frame.
    /// </summary>
    private const float FeetY = 124f;
    private static readonly Color Ink = Color.FromBytes(25, 25, 35);

    /// <summary>
    /// Both scales must be non-zero because Paint divides by them. Lean is the sideways shift per
    /// pixel of height above the feet; Flash runs from 0 (unchanged) to 1 (white).
    /// </summary>
    public readonly record struct Pose(float ScaleX, float ScaleY, float Lean, Eyes Eyes, float Flash = 0f, bool SpeedLines = false);

    public static Sprite Paint(Image bodyLayer, string shape, in Pose pose, string name)
    {
        // The layer must be square, since its width also serves as the height.
        int size = bodyLayer.Width;
        var image = new Image(size, size, name);
        var src = bodyLayer.Pixels;
        var dst = image.Pixels;
        float cx = size / 2f;
        for (int y = 0; y < size; y++)
        {
            // Going from target to source leaves no holes when the body is stretched. With ScaleY
            // 0.5, row 64 reads row 124 - 60 / 0.5 = 4.
            float sy = FeetY - (FeetY - y) / pose.ScaleY;
            int iy = (int)MathF.Floor(sy);
            if (iy < 0 || iy >= size) continue;
            for (int x = 0; x < size; x++)
            {
                // Undoes the lean before the width scale, the reverse of the order in which
                // PaintEyes applies them.
                float sx = cx + (x - cx - pose.Lean * (FeetY - y)) / pose.ScaleX;
                int ix = (int)MathF.Floor(sx);
                if (ix < 0 || ix >= size) continue;
                uint px = src[iy * size + ix];
                // The lowest byte is alpha; empty pixels are left alone, so only the figure
                // brightens.
                if (pose.Flash > 0 && (px & 0xFF) != 0) px = Lighten(px, pose.Flash);
                dst[y * size + x] = px;
            }
        }
        var p = new Painter(image);
        if (pose.SpeedLines)
        {
            for (int i = 0; i < 3; i++)
            {
                float x = cx - 30 + i * 30;
                p.Line(new Vector2(x, 2), new Vector2(x, 22 - i % 2 * 8), 4, Color.White.WithAlpha(0.85f));
            }
        }
        PaintEyes(p, shape, pose, cx);
        image.MarkChanged();
        return new Sprite(image, pivot: new Vector2(0.5f, 0.04f), pixelsPerUnit: CharacterArt.PixelsPerUnit, name: name);
    }

    private static void PaintEyes(Painter p, string shape, in Pose pose, float cx)
    {
        var (eyeY, spread) = CharacterArt.EyeLayout(shape);
        // For the round shape at ScaleY 0.96 the eyes move from y 62 to 124 - 62 * 0.96 = 64.48.
        float y = FeetY - (FeetY - eyeY) * pose.ScaleY;
        float lean = pose.Lean * (FeetY - y);
        float r = pose.Eyes == Eyes.Wide ? 1.25f : 1f;
        foreach (float dx in stackalloc float[] { -spread, spread })
        {
            var c = new Vector2(cx + dx * pose.ScaleX + lean, y);
            switch (pose.Eyes)
            {
                case Eyes.Squint:
                    // Mirrors the strokes so that both angles point towards the nose, like "> <".
                    float side = dx < 0 ? 1 : -1;
                    p.Line(c + new Vector2(-6 * side, -6), c + new Vector2(6 * side, 0), 3.5f, Ink);
                    p.Line(c + new Vector2(6 * side, 0), c + new Vector2(-6 * side, 6), 3.5f, Ink);
                    break;
                case Eyes.Dizzy:
                    p.FillEllipse(c, new Vector2(9, 10), Color.White);
                    p.OutlineCircle(c, 6, 2, Ink);
                    p.OutlineCircle(c, 2.5f, 2, Ink);
                    break;
                case Eyes.Cross:
                    p.Line(c + new Vector2(-6, -6), c + new Vector2(6, 6), 3.5f, Ink);
                    p.Line(c + new Vector2(6, -6), c + new Vector2(-6, 6), 3.5f, Ink);
                    break;
                default:
                    p.FillEllipse(c, new Vector2(9 * r, 11 * r), Color.White);
                    p.FillCircle(c + new Vector2(3, 2), 5 * r, Ink);
                    p.FillCircle(c + new Vector2(4, -2), 1.8f, Color.White);
                    break;
            }
        }
        float mouthY = y + 20 * pose.ScaleY;
        var m = new Vector2(cx + lean, mouthY);
        switch (pose.Eyes)
        {
            case Eyes.Wide:
            case Eyes.Squint:
                p.FillEllipse(m, new Vector2(6, 5), Ink);
                break;
            case Eyes.Dizzy:
                p.Line(m + new Vector2(-8, 0), m + new Vector2(-3, -3), 3, Ink);
                p.Line(m + new Vector2(-3, -3), m + new Vector2(3, 2), 3, Ink);
                p.Line(m + new Vector2(3, 2), m + new Vector2(8, -1), 3, Ink);
                break;
            default:
                p.Line(m + new Vector2(-6, 0), m + new Vector2(6, 0), 3, Ink);
                break;
        }
    }

    private static uint Lighten(uint rgba, float t)
    {
        // Moves a channel towards 255 and drops the fraction: 100 at 0.7 gives 208. The clamp
        // keeps it within a byte, so it cannot spill into its neighbour when packed.
        static uint Mix(uint c, float t) => (uint)Math.Clamp((int)(c + (255 - c) * t), 0, 255);
        uint r = Mix(rgba >> 24 & 0xFF, t), g = Mix(rgba >> 16 & 0xFF, t), b = Mix(rgba >> 8 & 0xFF, t);
        return (r << 24) | (g << 16) | (b << 8) | (rgba & 0xFF);
    }
}
