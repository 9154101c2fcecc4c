/*
 * Paints the title screen's sky scene and logo in code with a Painter, each at most once per field
 * assignment. Background and Logo are the entry points: the first read runs the matching Paint
 * method and stores the sprite, and later reads return that same sprite. The cached fields are
 * filled without a lock. Inside the Paint methods the order of calls is the layering, since each
 * shape covers what was drawn before it, and y grows downwards. Cloud, Platform and Blob are
 * stamps that draw into the caller's picture at a given place.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The title's pictures, painted once in code: a sky over hills and platforms, and the game's logo.</summary>
public static class TitleArt
{
    private static Sprite? background;
    private static Sprite? logo;

    public static Sprite Background() => background ??= PaintBackground();

    public static Sprite Logo() => logo ??= PaintLogo();

    private static Sprite PaintBackground()
    {
        const int w = 640, h = 360;
        var image = new Image(w, h, "Title Background");
        var p = new Painter(image);
        var top = Color.FromBytes(88, 160, 236);
        var bottom = Color.FromBytes(196, 232, 255);
        // Dividing by h - 1 makes the gradient reach both ends exactly: row 0 gives t = 0 and the
        // top colour, row 359 gives t = 1 and the bottom colour.
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            p.FillRect(new Rect(0, y, w, 1), Color.Lerp(top, bottom, t));
        }
        p.FillCircle(new Vector2(548, 70), 34, Color.FromBytes(255, 224, 120));
        p.OutlineCircle(new Vector2(548, 70), 44, 3, Color.FromBytes(255, 236, 170, 150));
        Cloud(p, new Vector2(120, 70), 1f);
        Cloud(p, new Vector2(380, 46), 0.8f);
        Cloud(p, new Vector2(250, 120), 0.6f);
        // The second vector holds radii, so this hill's crest is at 330 - 120 = 210. The hills
        // come after the clouds and before the platforms, which must stay in front.
        p.FillEllipse(new Vector2(110, 330), new Vector2(230, 120), Color.FromBytes(112, 196, 108));
        p.FillEllipse(new Vector2(520, 340), new Vector2(260, 130), Color.FromBytes(96, 180, 96));
        p.FillEllipse(new Vector2(320, 372), new Vector2(300, 90), Color.FromBytes(78, 160, 84));
        Platform(p, new Rect(40, 230, 150, 16));
        Platform(p, new Rect(452, 214, 150, 16));
        // The y given here must equal the top of the platform beneath (230 on the left, 214 on the
        // right), or the blob floats or sinks.
        Blob(p, new Vector2(90, 230), Color.FromBytes(232, 72, 84));
        Blob(p, new Vector2(150, 230), Color.FromBytes(70, 140, 240));
        Blob(p, new Vector2(500, 214), Color.FromBytes(84, 200, 110));
        Blob(p, new Vector2(560, 214), Color.FromBytes(250, 196, 60));
        p.FillRect(new Rect(0, 330, w, 30), Color.FromBytes(120, 84, 56));
        // The grass spans rows 326 to 332 and so overlaps the soil, which starts at 330, leaving
        // no gap between them.
        p.FillRect(new Rect(0, 326, w, 6), Color.FromBytes(92, 170, 80));
        return new Sprite(image, name: "Title Background");
    }

    private static Sprite PaintLogo()
    {
        const int w = 520, h = 180;
        var image = new Image(w, h, "Title Logo");
        var p = new Painter(image);
        // The dark panel is the orange one's shadow, shifted by 6 across and 8 down, so it has to
        // be painted first.
        p.FillRoundedRect(new Rect(14, 22, w - 28, h - 44), 36, Color.FromBytes(36, 28, 72));
        p.FillRoundedRect(new Rect(8, 14, w - 28, h - 44), 36, Color.FromBytes(255, 140, 66));
        p.OutlineRoundedRect(new Rect(8, 14, w - 28, h - 44), 36, 6, Color.FromBytes(36, 28, 72));
        // Dark copy of the lettering, 6 pixels right of and below the yellow copy, which must
        // follow it to stay readable.
        p.Text("NETTLERUN", new Vector2(w / 2f + 2, 52), 8f, Color.FromBytes(36, 28, 72), TextAlign.Center);
        p.Text("NETTLERUN", new Vector2(w / 2f - 4, 46), 8f, Color.FromBytes(255, 236, 120), TextAlign.Center);
        // Two leaves on the first letter: the nettle.
        p.FillEllipse(new Vector2(64, 30), new Vector2(16, 8), Color.FromBytes(84, 200, 110));
        p.FillEllipse(new Vector2(88, 24), new Vector2(14, 7), Color.FromBytes(64, 170, 90));
        return new Sprite(image, name: "Title Logo");
    }

    /// <summary>
    /// Every offset and radius is multiplied by scale, so the puffs and the flat base keep their
    /// proportions around the given centre.
    /// </summary>
    private static void Cloud(Painter p, Vector2 at, float scale)
    {
        var white = Color.FromBytes(255, 255, 255, 230);
        p.FillCircle(at, 22 * scale, white);
        p.FillCircle(at + new Vector2(-26, 8) * scale, 16 * scale, white);
        p.FillCircle(at + new Vector2(26, 8) * scale, 18 * scale, white);
        p.FillRoundedRect(new Rect(at.X - 42 * scale, at.Y + 4 * scale, 84 * scale, 20 * scale), 10 * scale, white);
    }

    private static void Platform(Painter p, Rect r)
    {
        p.FillRoundedRect(r, 6, Color.FromBytes(150, 104, 68));
        p.FillRoundedRect(new Rect(r.X, r.Y, r.Width, 6), 3, Color.FromBytes(110, 200, 96));
    }

    /// <summary>
    /// Placed by its feet: the body's centre is 14 above them and its vertical radius is 14, so its
    /// lowest point touches feet.Y. The pupils sit half a pixel right of and below the eye centres.
    /// </summary>
    private static void Blob(Painter p, Vector2 feet, Color colour)
    {
        p.FillEllipse(feet + new Vector2(0, -14), new Vector2(15, 14), colour);
        p.FillCircle(feet + new Vector2(-5, -18), 3.5f, Color.White);
        p.FillCircle(feet + new Vector2(5, -18), 3.5f, Color.White);
        p.FillCircle(feet + new Vector2(-4.5f, -17.5f), 1.6f, Color.FromBytes(20, 16, 40));
        p.FillCircle(feet + new Vector2(5.5f, -17.5f), 1.6f, Color.FromBytes(20, 16, 40));
    }
}
