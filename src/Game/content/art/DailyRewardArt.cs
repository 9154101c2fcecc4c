/*
 * Paints the daily reward pictures in code and hands them out as cached sprites. A public method
 * fills its static field on the first call through ??= and returns that same Sprite afterwards, so
 * callers share one instance. The four boxes come from Box with different colours, while the tick
 * and the gift have painters of their own. Shared shades come from MenuArt, so a change there
 * shows here too.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The daily loop's pictures in the menu's palette: day boxes, the taken tick, the gift, the track's reward boxes.</summary>
public static class DailyRewardArt
{
    /// <summary>
    /// The rim of an ordinary day box. MenuArt and LobbyArt write the same RGB out by hand, so a
    /// change here does not reach their outlines.
    /// </summary>
    private static readonly Color Purple = Color.FromBytes(131, 56, 236);
    private static Sprite? today;
    private static Sprite? day;
    private static Sprite? tick;
    private static Sprite? gift;
    private static Sprite? boxOn;
    private static Sprite? boxOff;

    /// <summary>Today's box: warm gold with a bright rim.</summary>
    public static Sprite TodayBox() => today ??= Box("Today Box", MenuArt.Gold, Color.FromBytes(255, 230, 140), Color.White);

    /// <summary>Any other day: soft lavender.</summary>
    public static Sprite DayBox() => day ??= Box("Day Box", Color.FromBytes(214, 200, 246), Color.FromBytes(236, 228, 252), Purple);

    public static Sprite Tick() => tick ??= PaintTick();

    public static Sprite Gift() => gift ??= PaintGift();

    /// <summary>A track node's box before its level is reached.</summary>
    public static Sprite RewardBoxOn() => boxOn ??= Box("Reward Box On", Color.FromBytes(255, 178, 48), Color.FromBytes(255, 214, 120), Color.White);

    /// <summary>A track node's box once reached.</summary>
    public static Sprite RewardBoxOff() => boxOff ??= Box("Reward Box Off", Color.FromBytes(150, 140, 180), Color.FromBytes(184, 176, 210), Color.FromBytes(230, 226, 240));

    /// <summary>
    /// Paint order makes the depth: shadow, body, band, then rim over the body's edge. The shadow
    /// ends at 4+136=140 and 6+174=180, exactly the image size, while the body stops at 134 by 170,
    /// so 6 pixels of shadow show on the right and 10 below.
    /// </summary>
    private static Sprite Box(string name, Color body, Color band, Color rim)
    {
        var image = new Image(140, 180, name);
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(4, 6, 136, 174), 18, MenuArt.Ink.WithAlpha(0.35f));
        p.FillRoundedRect(new Rect(0, 0, 134, 170), 18, body);
        p.FillRoundedRect(new Rect(8, 8, 118, 70), 14, band);
        p.OutlineRoundedRect(new Rect(0, 0, 134, 170), 18, 4, rim);
        return new Sprite(image, name: name);
    }

    private static Sprite PaintTick()
    {
        var image = new Image(64, 64, "Taken Tick");
        var p = new Painter(image);
        // The shadow reaches down to 33+29=62 and the disc to 31+28=59, leaving a 3 pixel crescent
        // underneath.
        p.FillCircle(new Vector2(32, 33), 29, MenuArt.Ink.WithAlpha(0.35f));
        p.FillCircle(new Vector2(32, 31), 28, MenuArt.Leaf);
        p.OutlineCircle(new Vector2(32, 31), 28, 3, Color.White);
        p.Line(new Vector2(18, 32), new Vector2(28, 42), 6, Color.White);
        p.Line(new Vector2(28, 42), new Vector2(47, 21), 6, Color.White);
        return new Sprite(image, name: "Taken Tick");
    }

    private static Sprite PaintGift()
    {
        var image = new Image(96, 96, "Gift");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(10, 38, 76, 52), 6, Color.FromBytes(255, 92, 92));
        // The lid is wider than the box and covers its top 8 pixels, from 38 to 46, so it must
        // come after it.
        p.FillRoundedRect(new Rect(6, 28, 84, 18), 5, Color.FromBytes(255, 120, 120));
        p.FillRect(new Rect(42, 28, 12, 62), MenuArt.Gold);
        p.FillEllipse(new Vector2(36, 22), new Vector2(13, 9), MenuArt.Gold);
        p.FillEllipse(new Vector2(60, 22), new Vector2(13, 9), MenuArt.Gold);
        p.FillCircle(new Vector2(48, 26), 6, Color.FromBytes(255, 230, 140));
        p.OutlineRoundedRect(new Rect(10, 38, 76, 52), 6, 2, Color.White.WithAlpha(0.7f));
        return new Sprite(image, name: "Gift");
    }
}
