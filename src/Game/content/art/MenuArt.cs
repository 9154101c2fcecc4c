/*
 * Holds the menu's shared palette and paints its background, panel, pill, energy mark, avatar ring
 * and mode cards. The single pictures are kept in static fields filled on first use, and the mode
 * cards in a dictionary keyed by colour. Other art classes read the palette while painting, so a
 * changed colour here reaches their pictures as well. The background is built back to front: sky,
 * stars, sun, clouds, hills, nettles and a dark top band.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The menu's pictures, painted once: a dusk meadow of nettles, the cards and pills of its screen.</summary>
public static class MenuArt
{
    /// <summary>
    /// Used at partial opacity for drop shadows here and in DailyRewardArt, and blended into the
    /// lip of the menu chips.
    /// </summary>
    public static readonly Color Ink = Color.FromBytes(28, 22, 54);
    public static readonly Color Cream = Color.FromBytes(255, 248, 234);
    public static readonly Color Gold = Color.FromBytes(255, 196, 40);
    public static readonly Color Leaf = Color.FromBytes(84, 200, 110);
    public static readonly Color Night = Color.FromBytes(36, 26, 78);

    // One colour per mode card: letters, bomb, chest.
    public static readonly Color StealColour = Color.FromBytes(72, 170, 255);
    public static readonly Color BombColour = Color.FromBytes(255, 92, 92);
    public static readonly Color ChestColour = Color.FromBytes(255, 178, 48);

    private static Sprite? background;
    private static Sprite? panel;
    private static Sprite? pill;
    private static Sprite? bolt;
    private static Sprite? ring;
    /// <summary>
    /// Holds one finished card per colour asked for. Nothing removes entries, so callers should
    /// pass a small fixed set of colours and not an animated one.
    /// </summary>
    private static readonly Dictionary<Color, Sprite> Cards = new();

    public static Sprite Background() => background ??= PaintBackground();

    /// <summary>A cream card with a soft shadow, for the player card and pop-up panels.</summary>
    public static Sprite Panel() => panel ??= PaintPanel();

    /// <summary>The dark rounded strip behind a counter.</summary>
    public static Sprite Pill() => pill ??= PaintPill();

    public static Sprite Energy() => bolt ??= PaintBolt();

    /// <summary>The gold ring around the player's picture.</summary>
    public static Sprite AvatarRing() => ring ??= PaintRing();

    /// <summary>A mode card's face in its colour, with a light top band.</summary>
    public static Sprite ModeCard(Color colour)
    {
        // A known colour returns the same Sprite as before, so a change made to it would show
        // wherever that card is used.
        if (Cards.TryGetValue(colour, out var sprite)) return sprite;
        var image = new Image(220, 300, "Mode Card");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(6, 10, 214, 290), 26, Ink.WithAlpha(0.45f));
        p.FillRoundedRect(new Rect(0, 0, 212, 288), 26, colour);
        p.FillRoundedRect(new Rect(10, 10, 192, 180), 20, Color.Lerp(colour, Color.White, 0.35f));
        // Six faint dots 32 pixels apart zigzag between y 40 and y 160: i = 0 lands at (30, 40), i
        // = 1 at (62, 160) and i = 5 at (190, 160).
        for (int i = 0; i < 6; i++) p.FillCircle(new Vector2(30 + i * 32, 40 + i % 2 * 120), 10, Color.White.WithAlpha(0.18f));
        p.OutlineRoundedRect(new Rect(0, 0, 212, 288), 26, 5, Color.White.WithAlpha(0.85f));
        sprite = new Sprite(image, name: "Mode Card");
        Cards[colour] = sprite;
        return sprite;
    }

    private static Sprite PaintBackground()
    {
        const int w = 640, h = 360;
        var image = new Image(w, h, "Menu Background");
        var p = new Painter(image);
        var top = Color.FromBytes(44, 30, 96);
        var middle = Color.FromBytes(150, 70, 140);
        var low = Color.FromBytes(255, 150, 110);
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            // Each part of the sky is stretched back to the range 0 to 1, so the two blends meet
            // at the middle colour. At t = 0.275 the first is half done, and at t = 1 the second
            // reaches low exactly.
            var c = t < 0.55f ? Color.Lerp(top, middle, t / 0.55f) : Color.Lerp(middle, low, (t - 0.55f) / 0.45f);
            p.FillRect(new Rect(0, y, w, 1), c);
        }
        // Stars in the upper sky, a setting sun behind the hills.
        var rng = new Random(7);
        for (int i = 0; i < 70; i++)
            p.FillCircle(new Vector2(rng.Next(w), rng.Next(150)), rng.Next(2) == 0 ? 1f : 1.6f, Color.White.WithAlpha(0.35f + 0.5f * (float)rng.NextDouble()));
        // A translucent halo, then the solid disc. The disc spans y 218 to 322, and the hills
        // painted later cover its lower part, which makes the sun look as if it is setting.
        p.FillCircle(new Vector2(470, 270), 70, Color.FromBytes(255, 214, 120, 120));
        p.FillCircle(new Vector2(470, 270), 52, Color.FromBytes(255, 226, 150));
        // Soft clouds.
        Cloud(p, new Vector2(110, 120), 1f);
        Cloud(p, new Vector2(560, 80), 0.8f);
        Cloud(p, new Vector2(330, 170), 0.6f);
        // Two rows of hills.
        Hills(p, w, h, 262, 26, 0.012f, Color.FromBytes(92, 60, 130));
        Hills(p, w, h, 296, 20, 0.02f, Color.FromBytes(52, 118, 96));
        // Nettles along the front.
        for (int x = 8; x < w; x += 22)
        {
            // Spreads the stems without random numbers: the remainder lies between 0 and 10, so
            // sway lies between -5 and 5. For x = 8, 296 % 11 is 10, so the stem leans 5 to the
            // right and its tip is at (13, 316).
            float sway = (x * 37 % 11) - 5;
            var stem = Color.FromBytes(40, 130, 76);
            p.Line(new Vector2(x, h), new Vector2(x + sway, h - 36 - x % 17), 2f, stem);
            p.FillEllipse(new Vector2(x + sway - 6, h - 28 - x % 13), new Vector2(8, 3.5f), Leaf);
            p.FillEllipse(new Vector2(x + sway + 6, h - 20 - x % 9), new Vector2(8, 3.5f), Color.FromBytes(64, 170, 90));
        }
        // Darker top band under the header bar.
        for (int y = 0; y < 46; y++) p.FillRect(new Rect(0, y, w, 1), Night.WithAlpha(0.55f * (1f - y / 46f)));
        return new Sprite(image, name: "Menu Background");
    }

    /// <summary>
    /// Three overlapping ellipses, denser where they cross because each is translucent. Scale
    /// multiplies offsets and radii alike, so a smaller cloud keeps its shape.
    /// </summary>
    private static void Cloud(Painter p, Vector2 at, float scale)
    {
        var c = Color.White.WithAlpha(0.22f);
        p.FillEllipse(at, new Vector2(46, 14) * scale, c);
        p.FillEllipse(at + new Vector2(-16, -10) * scale, new Vector2(22, 14) * scale, c);
        p.FillEllipse(at + new Vector2(14, -14) * scale, new Vector2(26, 16) * scale, c);
    }

    /// <summary>
    /// Fills columns 2 pixels wide from the wave down to the image's bottom. The product of sine
    /// and cosine stays within -1 and 1, so the crest lies between baseY - amplitude and baseY -
    /// 0.2 * amplitude. For the far row that is 236 to 256.8, and at x = 0 it is 246.4.
    /// </summary>
    private static void Hills(Painter p, int w, int h, float baseY, float amplitude, float frequency, Color colour)
    {
        for (int x = 0; x < w; x += 2)
        {
            float top = baseY - amplitude * (0.6f + 0.4f * MathF.Sin(x * frequency) * MathF.Cos(x * frequency * 0.37f));
            p.FillRect(new Rect(x, top, 2, h - top), colour);
        }
    }

    private static Sprite PaintPanel()
    {
        var image = new Image(200, 140, "Menu Panel");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(4, 6, 196, 134), 20, Ink.WithAlpha(0.4f));
        p.FillRoundedRect(new Rect(0, 0, 194, 130), 20, Cream);
        p.OutlineRoundedRect(new Rect(0, 0, 194, 130), 20, 3, Color.FromBytes(131, 56, 236));
        return new Sprite(image, name: "Menu Panel");
    }

    private static Sprite PaintPill()
    {
        var image = new Image(160, 44, "Menu Pill");
        var p = new Painter(image);
        // The radius is half the height of 44, which makes the ends full half circles; change both
        // together.
        p.FillRoundedRect(new Rect(0, 0, 160, 44), 22, Night.WithAlpha(0.82f));
        p.OutlineRoundedRect(new Rect(0, 0, 160, 44), 22, 2, Color.White.WithAlpha(0.35f));
        return new Sprite(image, name: "Menu Pill");
    }

    private static Sprite PaintBolt()
    {
        var image = new Image(40, 40, "Energy");
        var p = new Painter(image);
        p.FillCircle(new Vector2(20, 20), 19, Color.FromBytes(90, 220, 255));
        // This local hides the static field of the same name inside the method. The field is set
        // in Energy from the returned Sprite.
        Span<Vector2> bolt = stackalloc Vector2[] { new(23, 4), new(10, 22), new(19, 22), new(15, 36), new(30, 16), new(21, 16) };
        p.FillPolygon(bolt, Color.White);
        return new Sprite(image, name: "Energy");
    }

    private static Sprite PaintRing()
    {
        var image = new Image(120, 120, "Avatar Ring");
        var p = new Painter(image);
        p.OutlineCircle(new Vector2(60, 60), 57, 6, Gold);
        return new Sprite(image, name: "Avatar Ring");
    }
}
