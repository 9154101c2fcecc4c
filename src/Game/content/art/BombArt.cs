/*
 * Draws the bomb mode's sprites in code, through lazies that paint on first use and then hand
 * every caller the same sprite. Each lazy passes a canvas size and a painting routine to one
 * shared helper, which fills the image before wrapping it in a sprite.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The bomb mode's pictures, painted once: the bomb with its fuse lit and unlit, and the blast.</summary>
public static class BombArt
{
    /// <summary>
    /// Sets size in the world: the 48-pixel bomb spans 0.75 units and the 96-pixel blast 1.5.
    /// </summary>
    private const float PixelsPerUnit = 64f;

    private static readonly Lazy<Sprite> lit = new(() => Paint("Bomb Lit", 48, 48, p => PaintBomb(p, spark: true)));
    private static readonly Lazy<Sprite> unlit = new(() => Paint("Bomb Unlit", 48, 48, p => PaintBomb(p, spark: false)));
    private static readonly Lazy<Sprite> blast = new(() => Paint("Bomb Blast", 96, 96, PaintBlast));

    /// <summary>The ticking frames: spark on, spark off.</summary>
    public static Sprite[] BombFrames() => new[] { lit.Value, unlit.Value };

    public static Sprite Blast => blast.Value;

    private static Sprite Paint(string name, int w, int h, Action<Painter> paint)
    {
        var image = new Image(w, h, name);
        paint(new Painter(image));
        return new Sprite(image, pixelsPerUnit: PixelsPerUnit, name: name);
    }

    private static void PaintBomb(Painter p, bool spark)
    {
        var body = Color.FromBytes(38, 36, 52);
        // Later shapes cover earlier ones: the radius 14 body over this radius 16 disc leaves a
        // 2-pixel rim.
        p.FillCircle(new Vector2(22, 28), 16, Color.FromBytes(20, 18, 28));
        p.FillCircle(new Vector2(22, 28), 14, body);
        p.FillCircle(new Vector2(16, 22), 4, Color.FromBytes(120, 120, 150));
        p.FillRect(new Rect(27, 8, 8, 6), Color.FromBytes(90, 86, 100));
        p.Line(new Vector2(33, 9), new Vector2(40, 3), 2, Color.FromBytes(196, 160, 110));
        // Both frames share everything above, so swapping them changes only the spark.
        if (!spark) return;
        p.FillCircle(new Vector2(41, 4), 4, Color.FromBytes(255, 140, 40));
        p.FillCircle(new Vector2(41, 4), 2, Color.FromBytes(255, 236, 140));
    }

    private static void PaintBlast(Painter p)
    {
        var c = new Vector2(48, 48);
        Span<Vector2> star = stackalloc Vector2[16];
        for (int i = 0; i < star.Length; i++)
        {
            float a = i * MathF.PI * 2f / star.Length;
            // Alternating radii make eight points; an even count keeps the alternation intact
            // where the last vertex meets the first. The tips reach 48 + 46 = 94, inside the
            // 96-pixel canvas.
            float r = i % 2 == 0 ? 46 : 26;
            star[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.FillPolygon(star, Color.FromBytes(255, 120, 40));
        p.FillCircle(c, 22, Color.FromBytes(255, 200, 70));
        p.FillCircle(c, 11, Color.FromBytes(255, 250, 210));
    }
}
