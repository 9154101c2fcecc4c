using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>
/// The survival challenges' pictures, painted once and cached: arrow, laser emitter and beam, meteor, bomb,
/// black hole, missile, the warning icon, the target marker over a chased player, and the explosion puff.
/// </summary>
public static class SurvivalArt
{
    public const float Ppu = 50f;

    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    private static readonly Color Ink = Color.FromBytes(34, 30, 52);
    private static readonly Color Steel = Color.FromBytes(196, 204, 220);
    private static readonly Color Danger = Color.FromBytes(236, 64, 72);
    private static readonly Color Warn = Color.FromBytes(255, 204, 48);
    private static readonly Color Ember = Color.FromBytes(255, 136, 40);

    // Arrows point along +x: their rotation is their flight angle.
    public static Sprite Arrow => Cached("arrow", 48, 12, p =>
    {
        p.FillRect(new Rect(6, 4, 30, 4), Color.FromBytes(150, 100, 56));
        p.FillPolygon(new[] { new Vector2(34, 0), new Vector2(48, 6), new Vector2(34, 12) }, Steel);
        p.FillPolygon(new[] { new Vector2(0, 1), new Vector2(10, 6), new Vector2(0, 11) }, Danger);
    });

    public static Sprite LaserEmitter => Cached("laserEmitter", 28, 28, p =>
    {
        p.FillCircle(new Vector2(14, 14), 13, Ink);
        p.FillCircle(new Vector2(14, 14), 9, Steel);
        p.FillCircle(new Vector2(14, 14), 5, Danger);
    });

    /// <summary>A beam one unit long, stretched by its object's scale.</summary>
    public static Sprite LaserBeam => Cached("laserBeam", 50, 16, p =>
    {
        p.FillRect(new Rect(0, 0, 50, 16), Color.FromBytes(236, 64, 72, 140));
        p.FillRect(new Rect(0, 5, 50, 6), Color.FromBytes(255, 230, 230));
    });

    // Meteors fall along their down axis (rotation is the flight angle less 90): rock below, flame above.
    public static Sprite Meteor => Cached("meteor", 36, 52, p =>
    {
        p.FillPolygon(new[] { new Vector2(6, 22), new Vector2(18, 0), new Vector2(30, 22) }, Ember);
        p.FillPolygon(new[] { new Vector2(11, 22), new Vector2(18, 8), new Vector2(25, 22) }, Warn);
        p.FillCircle(new Vector2(18, 36), 15, Color.FromBytes(110, 74, 60));
        p.FillCircle(new Vector2(13, 32), 4, Color.FromBytes(80, 52, 44));
        p.FillCircle(new Vector2(23, 41), 3, Color.FromBytes(80, 52, 44));
    });

    public static Sprite Bomb => Cached("bomb", 36, 40, p =>
    {
        p.FillCircle(new Vector2(18, 24), 15, Ink);
        p.FillCircle(new Vector2(13, 19), 4, Color.FromBytes(90, 90, 110));
        p.FillRect(new Rect(15, 4, 6, 6), Steel);
        p.Line(new Vector2(18, 4), new Vector2(24, 0), 2, Warn);
    });

    public static Sprite BlackHole => Cached("blackHole", 96, 96, p =>
    {
        p.FillCircle(new Vector2(48, 48), 47, Color.FromBytes(120, 60, 200, 90));
        p.FillCircle(new Vector2(48, 48), 36, Color.FromBytes(90, 40, 170, 170));
        p.OutlineCircle(new Vector2(48, 48), 28, 3, Color.FromBytes(210, 170, 255));
        p.FillCircle(new Vector2(48, 48), 22, Color.FromBytes(10, 6, 20));
    });

    // Missiles fly along their up axis: nose at the top of the picture (y down here).
    public static Sprite Missile => Cached("missile", 18, 40, p =>
    {
        p.FillPolygon(new[] { new Vector2(9, 0), new Vector2(17, 12), new Vector2(1, 12) }, Danger);
        p.FillRect(new Rect(3, 12, 12, 20), Steel);
        p.FillPolygon(new[] { new Vector2(0, 34), new Vector2(3, 24), new Vector2(3, 34) }, Danger);
        p.FillPolygon(new[] { new Vector2(18, 34), new Vector2(15, 24), new Vector2(15, 34) }, Danger);
        p.FillPolygon(new[] { new Vector2(5, 32), new Vector2(13, 32), new Vector2(9, 40) }, Ember);
    });

    public static Sprite WarningIcon => Cached("warningIcon", 56, 56, p =>
    {
        p.FillPolygon(new[] { new Vector2(28, 2), new Vector2(54, 52), new Vector2(2, 52) }, Ink);
        p.FillPolygon(new[] { new Vector2(28, 9), new Vector2(48, 48), new Vector2(8, 48) }, Warn);
        p.FillRect(new Rect(25, 20, 6, 16), Ink);
        p.FillRect(new Rect(25, 40, 6, 5), Ink);
    });

    public static Sprite TargetMarker => Cached("targetMarker", 36, 36, p =>
    {
        p.OutlineCircle(new Vector2(18, 18), 15, 3, Danger);
        p.OutlineCircle(new Vector2(18, 18), 7, 2, Danger);
        p.FillRect(new Rect(17, 0, 2, 36), Danger);
        p.FillRect(new Rect(0, 17, 36, 2), Danger);
    });

    public static Sprite Explosion => Cached("explosion", 80, 80, p =>
    {
        p.FillCircle(new Vector2(40, 40), 38, Color.FromBytes(255, 136, 40, 200));
        p.FillCircle(new Vector2(40, 40), 26, Color.FromBytes(255, 204, 48, 230));
        p.FillCircle(new Vector2(40, 40), 12, Color.FromBytes(255, 250, 230));
    });

    /// <summary>The faint band a challenge strip is drawn with (kept hidden in play; its size is the strip's).</summary>
    public static Sprite Strip(int w, int h) => Cached($"strip/{w}x{h}", w, h, p => p.FillRect(new Rect(0, 0, w, h), Color.FromBytes(255, 204, 48, 60)));

    private static Sprite Cached(string key, int w, int h, Action<Painter> paint)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var sprite)) return sprite;
            var image = new Image(Math.Max(1, w), Math.Max(1, h), "survival/" + key);
            paint(new Painter(image));
            sprite = new Sprite(image, pixelsPerUnit: Ppu, name: "survival/" + key);
            cache[key] = sprite;
            return sprite;
        }
    }
}
