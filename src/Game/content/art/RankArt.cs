/*
 * Paints the results screen's stage and panel and supplies the colours for finishing places.
 * Background and Panel paint on first call and then return the Sprite kept in their static field.
 * The stage is layered back to front, so its lights and confetti go down before the floor that
 * covers their lower ends. The palette is separate from MenuArt's, and its Gold and Ink have
 * slightly different values.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The results screen's pictures, painted once in code: an evening stage with confetti and the panels' backdrops.</summary>
public static class RankArt
{
    public static readonly Color Gold = Color.FromBytes(255, 204, 40);
    public static readonly Color Silver = Color.FromBytes(205, 214, 230);
    public static readonly Color Bronze = Color.FromBytes(214, 138, 74);
    public static readonly Color Ink = Color.FromBytes(30, 22, 56);

    private static Sprite? background;
    private static Sprite? panel;

    public static Sprite Background() => background ??= PaintBackground();

    /// <summary>A rounded card with a light rim, for the player card and the panels.</summary>
    public static Sprite Panel() => panel ??= PaintPanel();

    /// <summary>The colour of a place: gold, silver, bronze, then plain.</summary>
    public static Color PlaceColour(int place) => place switch
    {
        0 => Gold,
        1 => Silver,
        2 => Bronze,
        _ => Color.FromBytes(120, 150, 210),
    };

    private static Sprite PaintBackground()
    {
        const int w = 640, h = 360;
        var image = new Image(w, h, "Rank Background");
        var p = new Painter(image);
        var top = Color.FromBytes(24, 18, 58);
        var bottom = Color.FromBytes(96, 40, 110);
        for (int y = 0; y < h; y++) p.FillRect(new Rect(0, y, w, 1), Color.Lerp(top, bottom, y / (float)(h - 1)));
        // Spotlights falling on the podiums.
        Span<Vector2> a = stackalloc Vector2[] { new(90, 0), new(130, 0), new(250, 320), new(20, 320) };
        // The two cones cross from about y 247 downwards, where both layers add up to a brighter
        // patch. The floor's edge, painted later, cuts them off at y 314.
        Span<Vector2> b = stackalloc Vector2[] { new(300, 0), new(340, 0), new(440, 320), new(200, 320) };
        p.FillPolygon(a, Color.FromBytes(255, 240, 200, 22));
        p.FillPolygon(b, Color.FromBytes(255, 240, 200, 22));
        // Stars.
        var random = new Random(20);
        // The upper bound of Next is exclusive, so the factor is 1 or 2 and the radius 0.6 or 1.2.
        for (int i = 0; i < 70; i++) p.FillCircle(new Vector2(random.Next(w), random.Next(150)), random.Next(1, 3) * 0.6f, Color.White.WithAlpha(0.5f));
        // Confetti in the game's colours.
        Color[] confetti = { Gold, Color.FromBytes(255, 89, 94), Color.FromBytes(138, 201, 38), Color.FromBytes(25, 130, 196), Color.FromBytes(255, 146, 76) };
        for (int i = 0; i < 90; i++)
        {
            var at = new Vector2(random.Next(w), random.Next(h - 60));
            float angle = random.Next(360) * MathF.PI / 180f;
            // Half of one confetti strip: a vector 3 pixels long at a random angle. Drawing from
            // at - d to at + d gives a strip 6 long centred on at, and the colours take turns, 18
            // strips each.
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 3f;
            p.Line(at - d, at + d, 2.2f, confetti[i % confetti.Length].WithAlpha(0.75f));
        }
        // Stage floor.
        p.FillRect(new Rect(0, 318, w, 42), Color.FromBytes(70, 40, 80));
        // The light edge covers y 314 to 319, overlapping the floor's first row, and the plank
        // gaps start right under it.
        p.FillRect(new Rect(0, 314, w, 5), Color.FromBytes(150, 90, 150));
        for (int x = 0; x < w; x += 48) p.FillRect(new Rect(x, 319, 2, 41), Color.FromBytes(52, 28, 62));
        // Nettle leaves along the floor's edge: the game's own sign.
        for (int x = 12; x < w; x += 56)
        {
            p.FillEllipse(new Vector2(x, 312), new Vector2(9, 4), Color.FromBytes(76, 160, 70));
            p.FillEllipse(new Vector2(x + 12, 310), new Vector2(7, 3), Color.FromBytes(96, 186, 82));
        }
        return new Sprite(image, name: "Rank Background");
    }

    private static Sprite PaintPanel()
    {
        var image = new Image(96, 96, "Rank Panel");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(0, 0, 96, 96), 18, Color.FromBytes(16, 12, 36, 235));
        p.FillRoundedRect(new Rect(3, 3, 90, 90), 15, Color.FromBytes(52, 38, 96, 240));
        // Follows the inner card's rectangle and radius, so the three must change together.
        p.OutlineRoundedRect(new Rect(3, 3, 90, 90), 15, 2, Color.FromBytes(255, 204, 40, 160));
        return new Sprite(image, name: "Rank Panel");
    }
}
