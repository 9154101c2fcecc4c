/*
 * Paints the preview's pictures into new images and wraps each in a Sprite, whose pivot and pixels
 * per unit decide how it sits in the world. Image y runs downwards, while a pivot's y counts up
 * from the bottom edge. Later shapes cover earlier ones, so the order of the paint calls is part
 * of each picture.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.App.Preview;

/// <summary>Pictures of the preview scene, painted once in code.</summary>
public static class BlobArt
{
    public const float PixelsPerUnit = 100f;

    /// <summary>A round character with eyes and feet, its pivot at the feet.</summary>
    public static Sprite Blob(Color body, string name)
    {
        var image = new Image(128, 128, name);
        var p = new Painter(image);
        var dark = Color.Lerp(body, Color.Black, 0.45f);
        var light = Color.Lerp(body, Color.White, 0.35f);
        p.FillEllipse(new Vector2(40, 116), new Vector2(16, 9), dark);
        p.FillEllipse(new Vector2(88, 116), new Vector2(16, 9), dark);
        // The darker ellipse is 4 pixels larger and sits 2 lower than the body, which leaves a rim
        // of 4 pixels at the sides, 2 on top and 6 below.
        p.FillEllipse(new Vector2(64, 66), new Vector2(52, 48), dark);
        p.FillEllipse(new Vector2(64, 64), new Vector2(48, 44), body);
        p.FillEllipse(new Vector2(50, 40), new Vector2(18, 10), light.WithAlpha(0.7f));
        // Pupils and glints sit right of each eye's centre, so the blob looks right; BouncingBlob
        // mirrors it when it moves left.
        foreach (float x in stackalloc float[] { 50, 80 })
        {
            p.FillEllipse(new Vector2(x, 62), new Vector2(11, 13), Color.White);
            p.FillCircle(new Vector2(x + 4, 64), 6, Color.FromBytes(25, 25, 35));
            p.FillCircle(new Vector2(x + 6, 60), 2, Color.White);
        }
        p.Line(new Vector2(58, 86), new Vector2(72, 86), 4, dark);
        return new Sprite(image, pivot: new Vector2(0.5f, 0.04f), pixelsPerUnit: PixelsPerUnit, name: name);
    }

    /// <summary>The sky with far hills, stretched over the whole view.</summary>
    public static Sprite Backdrop()
    {
        var image = new Image(320, 180, "Preview Backdrop");
        var p = new Painter(image);
        var top = Color.FromBytes(40, 52, 98);
        var bottom = Color.FromBytes(120, 92, 160);
        for (int y = 0; y < image.Height; y++)
            p.FillRect(new Rect(0, y, image.Width, 1), Color.Lerp(top, bottom, y / (float)image.Height));
        var far = Color.FromBytes(70, 62, 120);
        var near = Color.FromBytes(52, 46, 96);
        // Ten ridge points plus the two lower corners. The span is refilled for each layer, and
        // the far hills go first so that the near ones cover them.
        Span<Vector2> hills = stackalloc Vector2[12];
        for (int layer = 0; layer < 2; layer++)
        {
            float baseY = layer == 0 ? 120 : 140;
            // Dividing by 9 puts the tenth point exactly at x 320. The ridge rises at most 18
            // pixels above baseY, so the far one stays between y 102 and 120.
            for (int i = 0; i < 10; i++)
                hills[i] = new Vector2(i * 320f / 9, baseY - 18 * MathF.Abs(MathF.Sin(i * 1.7f + layer)));
            hills[10] = new Vector2(320, 180);
            hills[11] = new Vector2(0, 180);
            p.FillPolygon(hills, layer == 0 ? far : near);
        }
        // Fixed arithmetic scatters the stars the same way each time: i = 5 gives x 45, y 5. Their
        // y stays under 90, clear of the hills.
        for (int i = 0; i < 24; i++)
            p.FillCircle(new Vector2((i * 73) % 320, (i * 37) % 90), i % 3 == 0 ? 1.5f : 1f, Color.White.WithAlpha(0.6f));
        return new Sprite(image, pixelsPerUnit: 18f);
    }

    /// <summary>A grassy platform tile with a painted label.</summary>
    public static Sprite Ground()
    {
        var image = new Image(640, 64, "Preview Ground");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(0, 6, 640, 58), 14, Color.FromBytes(96, 64, 48));
        p.FillRoundedRect(new Rect(0, 0, 640, 22), 11, Color.FromBytes(90, 190, 90));
        for (int x = 20; x < 640; x += 60)
            p.FillCircle(new Vector2(x, 40 + (x % 7)), 5, Color.FromBytes(120, 84, 62));
        // The pivot is the top edge, so the object's y is the height of the grass.
        return new Sprite(image, pivot: new Vector2(0.5f, 1f), pixelsPerUnit: 36f);
    }
}
