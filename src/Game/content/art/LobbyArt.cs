/*
 * Paints the lobby's backdrop, player card, character slot and small marks in code. A public
 * method paints on its first call, keeps the Sprite in a static field and returns that same one
 * from then on. The painters share only the Ink shadow colour, so one picture can be changed
 * without touching the others. Within a painter the call order is the layering, as later shapes
 * cover earlier ones.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The lobby's pictures, painted once in code: a backstage with curtains and spotlights, the player card and the marks.</summary>
public static class LobbyArt
{
    /// <summary>
    /// The lobby's own shadow colour, slightly darker than MenuArt.Ink; changing one leaves the
    /// other as it is.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(25, 20, 45);
    private static Sprite? background;
    private static Sprite? card;
    private static Sprite? crown;
    private static Sprite? check;
    private static Sprite? cross;
    private static Sprite? slot;

    public static Sprite Background() => background ??= PaintBackground();

    /// <summary>A player box's backdrop.</summary>
    public static Sprite Card() => card ??= PaintCard();

    /// <summary>The room master's mark.</summary>
    public static Sprite Crown() => crown ??= PaintCrown();

    /// <summary>The ready mark.</summary>
    public static Sprite Check() => check ??= PaintCheck();

    /// <summary>The kick button's face.</summary>
    public static Sprite Cross() => cross ??= PaintCross();

    /// <summary>A character button's backdrop.</summary>
    public static Sprite Slot() => slot ??= PaintSlot();

    private static Sprite PaintBackground()
    {
        const int w = 640, h = 360;
        var image = new Image(w, h, "Lobby Background");
        var p = new Painter(image);
        var top = Color.FromBytes(34, 22, 70);
        var bottom = Color.FromBytes(78, 44, 120);
        // Dividing by h - 1 gives the last row exactly the bottom colour. The float cast matters,
        // because whole-number division would give 0 for rows 0 to 358 and only the last row would
        // differ.
        for (int y = 0; y < h; y++) p.FillRect(new Rect(0, y, w, 1), Color.Lerp(top, bottom, y / (float)(h - 1)));
        // Spotlight cones over the stage.
        Span<Vector2> left = stackalloc Vector2[] { new(150, 0), new(190, 0), new(300, 300), new(40, 300) };
        // The mirror of the left cone about x 320. Both run down to y 300, but the floor painted
        // next starts at 288 and hides their feet.
        Span<Vector2> right = stackalloc Vector2[] { new(450, 0), new(490, 0), new(600, 300), new(340, 300) };
        p.FillPolygon(left, Color.FromBytes(255, 240, 200, 26));
        p.FillPolygon(right, Color.FromBytes(255, 240, 200, 26));
        // Stage floor with planks.
        p.FillRect(new Rect(0, 292, w, 68), Color.FromBytes(120, 70, 44));
        // A lighter lip from y 288 to 294, laid over the floor's upper edge; the plank gaps below
        // start where it ends.
        p.FillRect(new Rect(0, 288, w, 6), Color.FromBytes(170, 108, 64));
        for (int x = 0; x < w; x += 64) p.FillRect(new Rect(x, 294, 2, 66), Color.FromBytes(92, 52, 34));
        // Curtains on both sides, folded.
        for (int i = 0; i < 4; i++)
        {
            var red = i % 2 == 0 ? Color.FromBytes(176, 32, 58) : Color.FromBytes(142, 22, 46);
            // Four strips of 14 pixels cover x 0 to 56, and the mirrored ones cover 584 to 640.
            // They hang to y 300, past the floor's edge at 288, so they must be painted after the
            // floor to stand in front of it.
            p.FillRect(new Rect(i * 14, 0, 14, 300), red);
            p.FillRect(new Rect(w - (i + 1) * 14, 0, 14, 300), red);
        }
        p.FillRect(new Rect(0, 0, w, 22), Color.FromBytes(142, 22, 46));
        // Twenty scallops, each 32 wide, fill the 640 pixels exactly. They are centred on the
        // valance's lower edge, so their lower halves hang to y 30.
        for (int x = 0; x < w; x += 32) p.FillEllipse(new Vector2(x + 16, 22), new Vector2(16, 8), Color.FromBytes(176, 32, 58));
        // Nettle leaves along the floor's edge: the game's own sign.
        for (int x = 70; x < w - 60; x += 120)
        {
            // Leaf pairs start at x 70, 190, 310, 430 and 550. The outermost leaves reach from 58
            // to 576, just clear of the curtains at 56 and 584.
            p.FillEllipse(new Vector2(x, 300), new Vector2(12, 5), Color.FromBytes(84, 200, 110));
            p.FillEllipse(new Vector2(x + 16, 296), new Vector2(10, 4), Color.FromBytes(64, 170, 90));
        }
        return new Sprite(image, name: "Lobby Background");
    }

    private static Sprite PaintCard()
    {
        var image = new Image(135, 175, "Lobby Card");
        var p = new Painter(image);
        // The shadow fills the image to 135 by 175 and the card stops at 132 by 168, so the shadow
        // shows 3 pixels on the right and 7 below.
        p.FillRoundedRect(new Rect(3, 5, 132, 170), 16, Ink.WithAlpha(0.55f));
        p.FillRoundedRect(new Rect(0, 0, 132, 168), 16, Color.FromBytes(248, 240, 255, 235));
        p.OutlineRoundedRect(new Rect(0, 0, 132, 168), 16, 3, Color.FromBytes(131, 56, 236));
        p.FillRoundedRect(new Rect(8, 92, 116, 68), 10, Color.FromBytes(226, 214, 246));
        return new Sprite(image, name: "Lobby Card");
    }

    private static Sprite PaintCrown()
    {
        var image = new Image(48, 36, "Lobby Crown");
        var p = new Painter(image);
        // The points run from the left foot over the three tips to the right foot, and the
        // polygon's closing edge is the base. The smaller inner shape is filled on top, so what
        // remains of this one becomes the dark border.
        Span<Vector2> shape = stackalloc Vector2[] { new(2, 34), new(4, 8), new(15, 20), new(24, 2), new(33, 20), new(44, 8), new(46, 34) };
        p.FillPolygon(shape, Color.FromBytes(150, 100, 0));
        Span<Vector2> inner = stackalloc Vector2[] { new(6, 31), new(7, 14), new(16, 24), new(24, 8), new(32, 24), new(41, 14), new(42, 31) };
        p.FillPolygon(inner, Color.FromBytes(255, 204, 40));
        p.FillCircle(new Vector2(24, 26), 3, Color.FromBytes(230, 57, 70));
        return new Sprite(image, name: "Lobby Crown");
    }

    private static Sprite PaintCheck()
    {
        var image = new Image(48, 48, "Lobby Check");
        var p = new Painter(image);
        p.FillCircle(new Vector2(24, 24), 22, Color.FromBytes(20, 110, 50));
        p.FillCircle(new Vector2(24, 24), 19, Color.FromBytes(56, 200, 96));
        // Both strokes use (21, 33) as an end, which joins them into one tick; move that point in
        // both lines together.
        p.Line(new Vector2(13, 25), new Vector2(21, 33), 5, Color.White);
        p.Line(new Vector2(21, 33), new Vector2(35, 16), 5, Color.White);
        return new Sprite(image, name: "Lobby Check");
    }

    private static Sprite PaintCross()
    {
        var image = new Image(36, 36, "Lobby Cross");
        var p = new Painter(image);
        p.FillCircle(new Vector2(18, 18), 17, Color.FromBytes(140, 20, 30));
        p.FillCircle(new Vector2(18, 18), 15, Color.FromBytes(230, 57, 70));
        // The strokes run 7 pixels either way from the centre (18, 18), so the cross stays centred
        // on its disc.
        p.Line(new Vector2(11, 11), new Vector2(25, 25), 4, Color.White);
        p.Line(new Vector2(25, 11), new Vector2(11, 25), 4, Color.White);
        return new Sprite(image, name: "Lobby Cross");
    }

    private static Sprite PaintSlot()
    {
        var image = new Image(96, 96, "Lobby Slot");
        var p = new Painter(image);
        // The frame ends at 92 by 90 and this shadow at 94 by 96, so it shows mostly below and
        // makes the slot look raised.
        p.FillRoundedRect(new Rect(2, 4, 92, 92), 14, Ink.WithAlpha(0.6f));
        p.FillRoundedRect(new Rect(0, 0, 92, 90), 14, Color.FromBytes(255, 214, 102));
        p.FillRoundedRect(new Rect(5, 5, 82, 80), 11, Color.FromBytes(255, 244, 214));
        return new Sprite(image, name: "Lobby Slot");
    }
}
