/*
 * Paints the letter pictures for the world rather than the menu, so the sprites carry an explicit
 * scale in pixels per unit. Each property reads a Lazy that runs its painter on first access and
 * then returns the same Sprite. Lazy's default mode lets only one thread run the painter, and it
 * also keeps an exception, so a failed paint is thrown again instead of retried.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The steal mode's pictures, painted once: the letter box and the letter pickup's tile.</summary>
public static class LetterArt
{
    /// <summary>
    /// Ties image size to world size: 64 pixels make 1 unit, 48 make 0.75 and 16 make 0.25.
    /// Changing it, or an image's size alone, resizes the sprite in the world.
    /// </summary>
    public const float PixelsPerUnit = 64f;

    private static readonly Lazy<Sprite> box = new(PaintBox);
    private static readonly Lazy<Sprite> tile = new(PaintTile);
    private static readonly Lazy<Sprite> spark = new(PaintSpark);

    /// <summary>The letter box: a wooden crate with letters on its face, 1 unit square.</summary>
    public static Sprite Box => box.Value;

    /// <summary>The pickup's tile behind its letter, 0.75 unit square.</summary>
    public static Sprite Tile => tile.Value;

    /// <summary>A small star for the box's and the letter's bursts.</summary>
    public static Sprite Spark => spark.Value;

    private static Sprite PaintBox()
    {
        var image = new Image(64, 64, "letter box");
        var p = new Painter(image);
        var outline = Color.FromBytes(58, 36, 22);
        var wood = Color.FromBytes(196, 132, 70);
        var plank = Color.FromBytes(164, 104, 52);
        p.FillRoundedRect(new Rect(1, 1, 62, 62), 6, outline);
        p.FillRoundedRect(new Rect(4, 4, 56, 56), 4, wood);
        // Draws seams at y 18, 32 and 46. The label painted later spans 7 to 57 across and 17 to
        // 47 down, so the seams show mainly at its sides and the diagonal only near the corners.
        for (int y = 18; y < 60; y += 14) p.FillRect(new Rect(4, y, 56, 2), plank);
        p.Line(new Vector2(8, 8), new Vector2(56, 56), 4, plank);
        p.FillRoundedRect(new Rect(7, 17, 50, 30), 5, Color.FromBytes(255, 240, 200));
        p.Text("ABC", new Vector2(32, 24), 2.5f, Color.FromBytes(70, 40, 120), TextAlign.Center);
        image.MarkChanged();
        return new Sprite(image, pixelsPerUnit: PixelsPerUnit, name: "letter box");
    }

    private static Sprite PaintTile()
    {
        var image = new Image(48, 48, "letter tile");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(1, 1, 46, 46), 10, Color.FromBytes(60, 40, 110));
        p.FillRoundedRect(new Rect(4, 4, 40, 40), 8, Color.FromBytes(255, 214, 64));
        p.FillRoundedRect(new Rect(8, 6, 32, 8), 4, Color.FromBytes(255, 236, 150));
        image.MarkChanged();
        return new Sprite(image, pixelsPerUnit: PixelsPerUnit, name: "letter tile");
    }

    private static Sprite PaintSpark()
    {
        var image = new Image(16, 16, "letter spark");
        var p = new Painter(image);
        // Eight points alternate between long tips on the image's edges and inner corners 2 pixels
        // off the centre lines, which gives a four-pointed star.
        p.FillPolygon(new[] { new Vector2(8, 0), new Vector2(10, 6), new Vector2(16, 8), new Vector2(10, 10), new Vector2(8, 16), new Vector2(6, 10), new Vector2(0, 8), new Vector2(6, 6) }, Color.White);
        image.MarkChanged();
        return new Sprite(image, pixelsPerUnit: PixelsPerUnit, name: "letter spark");
    }
}
