/*
 * Paints the chest mode's sprites, each behind a Lazy, so the first read of a property paints its
 * picture and later reads return the same sprite. Paint creates the image, runs the given drawing
 * method on it and wraps the result.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The chest mode's pictures, painted once: the chest, the trophy, its icon over a holder and the ground wave.</summary>
public static class ChestArt
{
    /// <summary>
    /// At this scale the 64 by 52 chest is 1 unit wide and about 0.81 high.
    /// </summary>
    private const float PixelsPerUnit = 64f;

    private static readonly Lazy<Sprite> chest = new(() => Paint("Chest", 64, 52, PaintChest));
    private static readonly Lazy<Sprite> trophy = new(() => Paint("Trophy", 48, 56, PaintTrophy));
    /// <summary>
    /// The same drawing at half the pixels. At 48 pixels per unit it is 0.5 units wide against the
    /// trophy's 0.75, so two thirds of its size.
    /// </summary>
    private static readonly Lazy<Sprite> icon = new(() => Paint("Trophy Icon", 24, 28, PaintTrophy, 48f));
    private static readonly Lazy<Sprite> wave = new(() => Paint("Ground Wave", 128, 24, PaintWave));

    public static Sprite Chest => chest.Value;

    public static Sprite Trophy => trophy.Value;

    public static Sprite TrophyIcon => icon.Value;

    public static Sprite GroundWave => wave.Value;

    private static Sprite Paint(string name, int w, int h, Action<Painter> paint, float ppu = PixelsPerUnit)
    {
        var image = new Image(w, h, name);
        paint(new Painter(image));
        return new Sprite(image, pixelsPerUnit: ppu, name: name);
    }

    private static void PaintChest(Painter p)
    {
        var wood = Color.FromBytes(150, 92, 48);
        var dark = Color.FromBytes(92, 54, 28);
        var gold = Color.FromBytes(255, 204, 64);
        // The dark slab goes first and shows as a rim around the wood. Gold covers the joint
        // between lid and front, and the lock with its keyhole comes last, on top of the band.
        p.FillRoundedRect(new Rect(2, 4, 60, 46), 6, dark);
        p.FillRoundedRect(new Rect(5, 7, 54, 18), 5, wood);
        p.FillRect(new Rect(5, 28, 54, 19), wood);
        p.FillRect(new Rect(2, 24, 60, 4), gold);
        p.FillRect(new Rect(12, 4, 5, 46), gold);
        p.FillRect(new Rect(47, 4, 5, 46), gold);
        p.FillRoundedRect(new Rect(27, 20, 10, 13), 2, gold);
        p.FillRect(new Rect(31, 25, 2, 5), dark);
    }

    private static void PaintTrophy(Painter p)
    {
        // Measures are fractions of the image because this method paints both the trophy and its
        // smaller icon.
        float w = p.Image.Width, h = p.Image.Height;
        var gold = Color.FromBytes(255, 200, 52);
        var shade = Color.FromBytes(204, 146, 28);
        // The handles come before the cup, which then covers their inner edges.
        p.OutlineCircle(new Vector2(w * 0.14f, h * 0.3f), w * 0.12f, w * 0.05f, shade);
        p.OutlineCircle(new Vector2(w * 0.86f, h * 0.3f), w * 0.12f, w * 0.05f, shade);
        p.FillPolygon(new[] { new Vector2(w * 0.16f, h * 0.08f), new Vector2(w * 0.84f, h * 0.08f), new Vector2(w * 0.66f, h * 0.56f), new Vector2(w * 0.34f, h * 0.56f) }, gold);
        p.FillRect(new Rect(w * 0.44f, h * 0.54f, w * 0.12f, h * 0.2f), shade);
        p.FillRoundedRect(new Rect(w * 0.24f, h * 0.74f, w * 0.52f, h * 0.18f), 3, Color.FromBytes(120, 72, 40));
        p.FillRect(new Rect(w * 0.28f, h * 0.12f, w * 0.1f, h * 0.3f), Color.FromBytes(255, 240, 170));
    }

    private static void PaintWave(Painter p)
    {
        p.FillEllipse(new Vector2(64, 16), new Vector2(62, 8), Color.FromBytes(230, 220, 200, 150));
        // A smaller, brighter ellipse one pixel lower gives the wave a light core.
        p.FillEllipse(new Vector2(64, 17), new Vector2(40, 5), Color.FromBytes(255, 255, 255, 190));
    }
}
