/*
 * Paints frames, podiums, scoreboards, emotes and currency icons, each method returning a new
 * sprite and keeping nothing. Shades are derived from the given colour by mixing in black or
 * white, so one colour is enough for a whole item. Emote is the only one with logic: Phrase cuts
 * the phrase out of the key, Mood turns it into a number, and that number picks the facial
 * expression.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>Frames, podiums, scoreboards, emotes and currency icons painted in code.</summary>
public static class CosmeticArt
{
    private static readonly Color Ink = Color.FromBytes(25, 25, 35);

    public static Sprite Frame(Color colour, string name)
    {
        var image = new Image(128, 128, name);
        var p = new Painter(image);
        // The wide dark ring goes first, so that the narrower coloured one leaves a dark edge. The
        // middle is never painted, which lets a picture show through.
        p.OutlineRoundedRect(new Rect(4, 4, 120, 120), 22, 10, Color.Lerp(colour, Color.Black, 0.35f));
        p.OutlineRoundedRect(new Rect(8, 8, 112, 112), 18, 6, colour);
        foreach (var corner in stackalloc Vector2[] { new(14, 14), new(114, 14), new(14, 114), new(114, 114) })
            p.FillCircle(corner, 7, Color.Lerp(colour, Color.White, 0.4f));
        return new Sprite(image, name: name);
    }

    /// <summary>A stepped podium block; its top edge is where a character stands.</summary>
    public static Sprite Pillar(Color colour, string name)
    {
        var image = new Image(160, 96, name);
        var p = new Painter(image);
        var dark = Color.Lerp(colour, Color.Black, 0.35f);
        p.FillRoundedRect(new Rect(8, 14, 144, 82), 6, dark);
        p.FillRoundedRect(new Rect(12, 18, 136, 74), 5, colour);
        // Painted after the block, whose top it overlaps, and wider by 8 pixels on each side, so
        // it reads as a ledge.
        p.FillRoundedRect(new Rect(0, 4, 160, 16), 5, Color.Lerp(colour, Color.White, 0.3f));
        p.FillRect(new Rect(40, 40, 80, 6), dark.WithAlpha(0.5f));
        return new Sprite(image, pivot: new Vector2(0.5f, 1f), name: name);
    }

    public static Sprite Scoreboard(Color colour, bool blackText, string name)
    {
        var image = new Image(256, 64, name);
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(0, 0, 256, 64), 12, Color.Lerp(colour, Color.Black, 0.35f));
        p.FillRoundedRect(new Rect(4, 4, 248, 56), 10, colour);
        // The flag only picks the colour of the faint rule, to go with dark or light text; no text
        // is drawn here.
        var line = blackText ? Ink.WithAlpha(0.25f) : Color.White.WithAlpha(0.25f);
        p.FillRect(new Rect(16, 44, 224, 3), line);
        return new Sprite(image, name: name);
    }

    /// <summary>An emote bubble: a face whose expression follows the phrase, with the phrase written under it.</summary>
    public static Sprite Emote(string key, Color tint)
    {
        var image = new Image(96, 96, key);
        var p = new Painter(image);
        string phrase = Phrase(key);
        p.FillRoundedRect(new Rect(2, 2, 92, 92), 20, Color.White);
        p.OutlineRoundedRect(new Rect(2, 2, 92, 92), 20, 3, Ink);
        p.FillCircle(new Vector2(48, 40), 26, tint);
        p.FillCircle(new Vector2(39, 34), 4, Ink);
        p.FillCircle(new Vector2(57, 34), 4, Ink);
        switch (Mood(phrase))
        {
            case 1:
                p.FillEllipse(new Vector2(48, 50), new Vector2(11, 7), Ink);
                break;
            case 2:
                // A slanted mouth, with brows whose inner ends sit 4 pixels lower than the outer
                // ones, makes the frown.
                p.Line(new Vector2(38, 54), new Vector2(58, 50), 3, Ink);
                p.Line(new Vector2(33, 26), new Vector2(44, 30), 3, Ink);
                p.Line(new Vector2(63, 26), new Vector2(52, 30), 3, Ink);
                break;
            case 3:
                p.Line(new Vector2(40, 55), new Vector2(56, 55), 3, Ink);
                // A blue drop below the left eye serves as a tear.
                p.FillEllipse(new Vector2(36, 44), new Vector2(3, 6), Color.FromBytes(90, 170, 255));
                break;
            default:
                // The smile is made by covering: a tinted ellipse 2 pixels higher hides the upper
                // part of the dark one, leaving a crescent about 3 pixels deep at the bottom.
                p.FillEllipse(new Vector2(48, 50), new Vector2(12, 5), Ink);
                p.FillEllipse(new Vector2(48, 48), new Vector2(12, 4), tint);
                break;
        }
        // Only the first seven characters are written under the face: "areuready" becomes
        // "AREUREA". The mood was chosen from the full phrase, so the cut does not affect it.
        string label = phrase.Length > 7 ? phrase[..7] : phrase;
        p.Text(label.ToUpperInvariant(), new Vector2(48, 74), 2f, Ink, TextAlign.Center);
        return new Sprite(image, name: key);
    }

    public static Sprite Coin()
    {
        var image = new Image(64, 64, "Coin");
        var p = new Painter(image);
        p.FillCircle(new Vector2(32, 32), 30, Color.FromBytes(184, 134, 11));
        p.FillCircle(new Vector2(32, 32), 25, Color.FromBytes(255, 200, 40));
        p.Text("C", new Vector2(32, 22), 4f, Color.FromBytes(184, 134, 11), TextAlign.Center);
        return new Sprite(image, name: "Coin");
    }

    public static Sprite StarTicket()
    {
        var image = new Image(64, 64, "StarTicket");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(2, 12, 60, 40), 8, Color.FromBytes(90, 60, 200));
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points at 36 degree steps, starting straight up, alternate between radius 16 and
            // 7. The star spans at most y 16 to 48, inside the ticket's 12 to 52.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 16 : 7;
            star[i] = new Vector2(32 + r * MathF.Cos(a), 32 + r * MathF.Sin(a));
        }
        p.FillPolygon(star, Color.FromBytes(255, 220, 60));
        return new Sprite(image, name: "StarTicket");
    }

    public static Sprite Token(string name, Color colour)
    {
        var image = new Image(64, 64, name);
        var p = new Painter(image);
        Span<Vector2> hex = stackalloc Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // The first corner is at angle 0, so the hexagon has points left and right and flat
            // edges above and below. Radius 29 keeps it inside the 32 pixel half-width.
            float a = i * MathF.PI / 3;
            hex[i] = new Vector2(32 + 29 * MathF.Cos(a), 32 + 29 * MathF.Sin(a));
        }
        p.FillPolygon(hex, Color.Lerp(colour, Color.Black, 0.35f));
        p.FillCircle(new Vector2(32, 32), 20, colour);
        p.FillCircle(new Vector2(32, 32), 8, Color.White.WithAlpha(0.8f));
        return new Sprite(image, name: name);
    }

    /// <summary>The phrase part of an emote key ("emot_" + owner + "_" + phrase).</summary>
    public static string Phrase(string key)
    {
        // Finds the second underscore: in "emot_fox_comeon" the search starts after index 4, finds
        // index 8 and returns "comeon". Later underscores stay in the phrase. With no underscore,
        // or only one, the whole key is returned.
        int second = key.IndexOf('_', key.IndexOf('_') + 1);
        return second < 0 ? key : key[(second + 1)..];
    }

    /// <summary>
    /// Matches the phrase exactly, including case. Emote draws 1 as an open mouth, 2 as a frown and
    /// 3 as a tear; any other phrase gives 0, the smile.
    /// </summary>
    private static int Mood(string phrase) => phrase switch
    {
        "start" or "gogogo" or "comeon" or "areuready" or "greeting" => 1,
        "angry" or "deadinside" => 2,
        "cry" or "wait" => 3,
        _ => 0,
    };
}
