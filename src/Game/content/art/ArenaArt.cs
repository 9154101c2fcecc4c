/*
 * Paints the arena sprites from simple shapes and keeps each finished one for reuse. A public
 * method builds a key from the family, theme, kind and size, and Cached returns the sprite under
 * that key or creates an image, runs the matching Paint method on it and stores the result.
 * Coordinates are pixels with y 0 at the top, and later shapes cover earlier ones, so the order of
 * calls is part of each picture. Random details come from seeds based on the theme name or the
 * size, which makes a picture repeatable. The cache is shared and guarded by gate.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>
/// The arenas' pictures, painted once in code and cached: the three background layers of each theme, the
/// ground and ledges at their sizes, the props, and the decorations the level files place.
/// </summary>
public static class ArenaArt
{
    /// <summary>
    /// Entries are added by Cached and never removed. A repeated request returns the same Sprite
    /// object, so its users share it.
    /// </summary>
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>
    /// Decoration checks names against this list, and the switch in PaintDecoration has no default.
    /// A new kind needs an entry in both: listed only here, it would give a sprite with nothing
    /// painted on it.
    /// </summary>
    public static readonly IReadOnlyList<string> DecorationKinds = new[]
    {
        "building", "billboard", "lamp", "hydrant", "window", "painting", "candle", "cobweb", "clock", "mast", "sail",
        "flag", "barrel", "rope", "towerBody", "torch", "banner", "battlement", "crate", "gear", "sign", "pipe",
    };

    /// <summary>
    /// A city sky of 1280 by 720 has the key "layer/city/sky/1280x720". The leading word keeps the
    /// families apart, so a prop and a solid of the same name do not collide. The palette is looked
    /// up inside the lambda, that is, only when the picture is painted.
    /// </summary>
    public static Sprite Layer(string theme, string layer, int w, int h, float ppu) =>
        Cached($"layer/{theme}/{layer}/{w}x{h}", w, h, ppu, p => PaintLayer(p, ArenaPalette.For(theme), theme, layer, w, h));

    public static Sprite Solid(string theme, string kind, int w, int h, float ppu) =>
        Cached($"solid/{theme}/{kind}/{w}x{h}", w, h, ppu, p => PaintSolid(p, ArenaPalette.For(theme), theme, kind, w, h));

    public static Sprite Prop(string theme, string kind, int w, int h, float ppu) =>
        Cached($"prop/{theme}/{kind}/{w}x{h}", w, h, ppu, p => PaintProp(p, ArenaPalette.For(theme), theme, kind, w, h));

    /// <summary>
    /// The flip flag is part of the key because the mirrored form is a picture of its own.
    /// </summary>
    public static Sprite Decoration(string theme, string kind, int w, int h, bool flip, float ppu)
    {
        // Checked before the cache is touched, so an unknown kind throws at each call and leaves
        // no blank sprite behind.
        if (!DecorationKinds.Contains(kind)) throw new ArgumentException($"No decoration \"{kind}\".", nameof(kind));
        return Cached($"deco/{theme}/{kind}/{w}x{h}/{flip}", w, h, ppu, p => PaintDecoration(p, ArenaPalette.For(theme), theme, kind, w, h, flip));
    }

    /// <summary>
    /// The size is fixed because PaintCloud uses fixed coordinates made for 200 by 90. Bird and
    /// Shockwave are tied to their painters in the same way, so size and coordinates have to change
    /// together.
    /// </summary>
    public static Sprite Cloud(string theme, float ppu) => Cached($"cloud/{theme}", 200, 90, ppu, p => PaintCloud(p, theme));

    public static Sprite Bird(string theme, float ppu) => Cached($"bird/{theme}", 56, 36, ppu, p => PaintBird(p, theme));

    public static Sprite Shockwave(float ppu) => Cached("shockwave", 120, 40, ppu, PaintShockwave);

    public static Sprite Pointer(float ppu) => Cached("pointer", 28, 24, ppu, p =>
    {
        // A dark triangle with its tip at the bottom; the smaller yellow one painted over it
        // leaves the dark edge showing as an outline.
        p.FillPolygon(new[] { new Vector2(2, 2), new Vector2(26, 2), new Vector2(14, 22) }, Color.FromBytes(34, 30, 52));
        p.FillPolygon(new[] { new Vector2(6, 4), new Vector2(22, 4), new Vector2(14, 17) }, Color.FromBytes(255, 214, 64));
    });

    private static Sprite Cached(string key, int w, int h, float ppu, Action<Painter> paint)
    {
        // The lock spans lookup, painting and storing, so two threads asking for one key cannot
        // both paint it. Requests for other keys wait meanwhile.
        lock (gate)
        {
            if (cache.TryGetValue(key, out var sprite)) return sprite;
            // An image is at least 1 by 1, even for a width or height of 0. The painters still
            // receive the size that was asked for.
            var image = new Image(Math.Max(1, w), Math.Max(1, h), key);
            paint(new Painter(image));
            sprite = new Sprite(image, pixelsPerUnit: ppu, name: key);
            // Stored only after painting has finished: if a painter throws, nothing is cached and
            // the next request starts afresh.
            cache[key] = sprite;
            return sprite;
        }
    }

    private static Color C(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    /// <summary>
    /// Multiplies the colour channels and leaves alpha alone. Factors below 1 darken and factors
    /// above 1 lighten, with the result held to 0 to 1: 0.9 times 1.15 would be 1.035 and becomes
    /// 1.
    /// </summary>
    private static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);

    // Background layers ---------------------------------------------------------------

    private static void PaintLayer(Painter p, ArenaPalette pal, string theme, string layer, int w, int h)
    {
        switch (layer)
        {
            case "sky":
                // Paints one row at a time from SkyTop to SkyBottom. Dividing by h - 1 makes the
                // last row exactly SkyBottom: with h 720, row 719 gives 1. The cast to float
                // prevents integer division, which would give 0 for the rows before it.
                for (int y = 0; y < h; y++) p.FillRect(new Rect(0, y, w, 1), Color.Lerp(pal.SkyTop, pal.SkyBottom, y / (float)(h - 1)));
                // Sun, moon and sea go over the gradient, so this has to follow it.
                Sky(p, pal, theme, w, h);
                break;
            case "far":
                Far(p, pal, theme, w, h);
                break;
            case "near":
                Near(p, pal, theme, w, h);
                break;
            default:
                throw new ArgumentException($"No background layer \"{layer}\".", nameof(layer));
        }
    }

    private static void Sky(Painter p, ArenaPalette pal, string theme, int w, int h)
    {
        // The seed depends only on the length of the theme name, so a theme gets the same stars at
        // each start. The theme names used here have 4 to 8 letters, no two the same length, so
        // their sequences differ.
        var rng = new Random(theme.Length * 7919);
        switch (theme)
        {
            case "city":
                p.FillCircle(new Vector2(w * 0.84f, 96), 44, C(255, 226, 120));
                p.OutlineCircle(new Vector2(w * 0.84f, 96), 58, 4, C(255, 240, 180, 120));
                break;
            case "haunted":
            case "tower":
                // Scatters 90 stars over the upper 60 percent. The upper bound of Next is
                // excluded, so radii are 1 or 2 and alpha runs from 120 to 254.
                for (int i = 0; i < 90; i++)
                    p.FillCircle(new Vector2(rng.Next(w), rng.Next((int)(h * 0.6f))), rng.Next(1, 3), C(255, 250, 220, (byte)rng.Next(120, 255)));
                // The moon stands on the right in the haunted theme and on the left in the tower
                // theme. It is painted after the stars and covers those behind it.
                var moon = new Vector2(w * (theme == "haunted" ? 0.8f : 0.16f), 110);
                p.FillCircle(moon, 52, C(250, 244, 210));
                p.FillCircle(moon + new Vector2(-14, -8), 9, C(222, 214, 180));
                p.FillCircle(moon + new Vector2(16, 14), 6, C(222, 214, 180));
                p.OutlineCircle(moon, 70, 6, C(250, 244, 210, 60));
                break;
            case "pirate":
                p.FillCircle(new Vector2(w * 0.12f, 90), 46, C(255, 232, 120));
                // The waterline lies at 62 percent of the height, row 446 for h 720. Far uses the
                // same factor to set its islands on the water, so the two must change together.
                int sea = (int)(h * 0.62f);
                for (int y = sea; y < h; y++) p.FillRect(new Rect(0, y, w, 1), Color.Lerp(C(46, 140, 206), C(20, 78, 140), (y - sea) / (float)(h - sea)));
                // Six rows of wave crests 28 pixels apart, with odd rows shifted by 40, half the
                // spacing. Starting at -40 brings the shifted rows close to the left edge too.
                for (int row = 0; row < 6; row++)
                    for (int x = -40; x < w; x += 80)
                        p.FillEllipse(new Vector2(x + (row % 2) * 40, sea + 14 + row * 28), new Vector2(26, 3), C(210, 240, 255, 150));
                break;
            case "workshop":
                for (int x = 0; x < w; x += 160) p.FillRect(new Rect(x, 0, 4, h), C(48, 56, 68));
                for (int y = 0; y < h; y += 120) p.FillRect(new Rect(0, y, w, 4), C(48, 56, 68));
                // Windows are painted over the grid lines. The pane is inset by 8 on each side, so
                // 180 by 110 becomes 164 by 94, and the dark rest forms the frame.
                for (int x = 80; x < w; x += 320)
                {
                    p.FillRoundedRect(new Rect(x, 70, 180, 110), 10, C(34, 40, 52));
                    p.FillRoundedRect(new Rect(x + 8, 78, 164, 94), 8, C(52, 96, 128));
                    p.Line(new Vector2(x + 20, 150), new Vector2(x + 80, 100), 4, C(120, 220, 240, 160));
                }
                break;
        }
    }

    private static void Far(Painter p, ArenaPalette pal, string theme, int w, int h)
    {
        var rng = new Random(theme.Length * 104729);
        switch (theme)
        {
            case "city":
                // Steps of 50 to 89 against widths of 60 to 109 make the towers overlap or leave
                // gaps of at most 29 pixels. The step is drawn from the same generator as the
                // sizes, so an added or removed draw changes the rest of the skyline.
                for (int x = -20; x < w; x += rng.Next(50, 90))
                {
                    int bh = rng.Next(180, 380), bw = rng.Next(60, 110);
                    // The extra 80 pixels of height carry the tower down to the bottom edge of the
                    // layer.
                    p.FillRect(new Rect(x, h - 80 - bh, bw, bh + 80), pal.Far);
                    // About one tower in three gets a mast, 6 wide and 30 high, centred on its
                    // roof.
                    if (rng.Next(3) == 0) p.FillRect(new Rect(x + bw / 2 - 3, h - 80 - bh - 30, 6, 30), pal.Far);
                }
                break;
            case "haunted":
                // Hill centres are 300 apart with a horizontal radius of 260, so neighbours merge
                // into one ridge.
                for (int i = 0; i < 5; i++) p.FillEllipse(new Vector2(i * 300 + 80, h - 60), new Vector2(260, 150), pal.Far);
                for (int i = 0; i < 7; i++) DeadTree(p, new Vector2(60 + i * 190 + rng.Next(40), h - 150 - rng.Next(60)), rng.Next(60, 110), pal.Far);
                break;
            case "pirate":
                // Same waterline as in Sky; the islands are centred within a few pixels of it.
                int sea = (int)(h * 0.62f);
                p.FillEllipse(new Vector2(w * 0.78f, sea + 6), new Vector2(170, 56), C(92, 150, 96));
                p.FillEllipse(new Vector2(w * 0.76f, sea - 8), new Vector2(90, 40), C(112, 172, 104));
                // The palm's trunk runs from 90 to 10 pixels above the waterline, and the crown
                // painted next covers its upper end.
                p.FillRect(new Rect(w * 0.78f, sea - 90, 8, 80), C(120, 84, 56));
                p.FillEllipse(new Vector2(w * 0.78f + 4, sea - 94), new Vector2(40, 12), C(70, 150, 80));
                p.FillEllipse(new Vector2(w * 0.25f, sea + 4), new Vector2(90, 26), C(110, 164, 120, 200));
                break;
            case "tower":
                for (int i = 0; i < 6; i++)
                {
                    float cx = i * 240 + rng.Next(-40, 40);
                    // Each peak has a base of 440 pixels while centres are about 240 apart, so the
                    // mountains overlap. Tips stand 330 to 409 pixels above the bottom edge.
                    p.FillPolygon(new[] { new Vector2(cx - 220, h), new Vector2(cx, h - 330 - rng.Next(80)), new Vector2(cx + 220, h) }, pal.Far);
                }
                break;
            case "workshop":
                for (int x = 40; x < w; x += 220)
                {
                    p.FillRoundedRect(new Rect(x, h - 300, 120, 220), 8, pal.Far);
                    // Four lamps in two columns and two rows: k % 2 picks the column and k / 2 the
                    // row. For k 3 that is x + 90 and h - 210. The left column is green and the
                    // right one orange.
                    for (int k = 0; k < 4; k++) p.FillCircle(new Vector2(x + 30 + (k % 2) * 60, h - 260 + (k / 2) * 50), 9, k % 2 == 0 ? C(90, 230, 140, 180) : C(240, 120, 80, 180));
                }
                break;
        }
    }

    private static void Near(Painter p, ArenaPalette pal, string theme, int w, int h)
    {
        var rng = new Random(theme.Length * 15485863);
        switch (theme)
        {
            case "city":
                for (int x = 0; x < w; x += 140)
                {
                    p.FillEllipse(new Vector2(x + 40, h - 96), new Vector2(46, 40), C(72, 150, 86));
                    p.FillRect(new Rect(x + 36, h - 96, 8, 40), C(96, 70, 52));
                }
                break;
            case "haunted":
                // The house's inner wall with its wallpaper, leaving the night visible through the windows.
                p.FillRect(new Rect(30, 0, w - 60, h - 60), C(78, 54, 96));
                // The wallpaper stripes run the full height of the wall. The ceiling beam and the
                // lower panel are painted afterwards and cover their ends, so these calls must
                // keep their order.
                for (int x = 40; x < w - 40; x += 48) p.FillRect(new Rect(x, 0, 14, h - 60), C(88, 62, 108));
                p.FillRect(new Rect(30, 0, w - 60, 22), C(58, 38, 70));
                for (int x = 60; x < w - 60; x += 160) p.FillRect(new Rect(x, 22, 16, 10), C(58, 38, 70));
                p.FillRect(new Rect(30, h - 120, w - 60, 60), C(62, 42, 74));
                break;
            case "pirate":
                // Nothing is painted in front for this theme; the request still yields a sprite of
                // the asked size.
                break;
            case "tower":
                // Bushes are 140 wide, and with a shift of 0 to 39 their centres are at most 139
                // apart, so the hedge has no gaps.
                for (int x = 0; x < w; x += 100) p.FillEllipse(new Vector2(x + rng.Next(40), h - 70), new Vector2(70, 40), C(60, 110, 70));
                break;
            case "workshop":
                // Slanted bars 32 wide that repeat every 64 pixels, so the gaps between them are
                // as wide as the bars.
                for (int x = 0; x < w; x += 64) p.FillPolygon(new[] { new Vector2(x, h - 80), new Vector2(x + 32, h - 80), new Vector2(x + 64, h - 110), new Vector2(x + 32, h - 110) }, C(60, 66, 76));
                break;
        }
    }

    private static void DeadTree(Painter p, Vector2 root, int height, Color c)
    {
        // With y growing downwards, root is the upper end of the trunk, which runs height pixels
        // down from it.
        p.Line(root, root + new Vector2(0, height), 10, c);
        // Branches leave the trunk partway down and rise outwards. At height 100 this one starts
        // 30 pixels below root and ends 5 above it.
        p.Line(root + new Vector2(0, height * 0.3f), root + new Vector2(-34, height * 0.05f - 10), 5, c);
        p.Line(root + new Vector2(0, height * 0.45f), root + new Vector2(30, height * 0.2f - 16), 5, c);
        p.Line(root + new Vector2(-20, height * 0.15f), root + new Vector2(-36, -14), 3, c);
    }

    // Ground and ledges ---------------------------------------------------------------

    private static void PaintSolid(Painter p, ArenaPalette pal, string theme, string kind, int w, int h)
    {
        switch (kind)
        {
            case "ground":
                p.FillRect(new Rect(0, 0, w, h), pal.GroundBody);
                // The pattern goes between the body and the surface. The 12 pixel top strip and
                // the 3 pixel shade line under it come last, so no pattern line cuts through them.
                GroundPattern(p, pal, theme, w, h);
                p.FillRect(new Rect(0, 0, w, Math.Min(12, h)), pal.GroundTop);
                p.FillRect(new Rect(0, 12, w, 3), Shade(pal.GroundTop, 0.7f));
                break;
            case "wall":
                p.FillRect(new Rect(0, 0, w, h), Shade(pal.GroundBody, 0.85f));
                for (int y = 0; y < h; y += 40)
                    for (int x = (y / 40) % 2 * 20 - 20; x < w; x += 40)
                        p.OutlineRect(new Rect(x, y, 40, 40), 2, Shade(pal.GroundBody, 0.65f));
                p.FillRect(new Rect(w / 2f - 2, 0, 4, h), Shade(pal.GroundBody, 1.15f));
                break;
            case "oneway":
                // The dark shape is painted first and slightly larger, so what the inset body
                // leaves uncovered becomes the outline.
                p.FillRoundedRect(new Rect(0, 2, w, h - 2), 6, pal.Outline);
                p.FillRoundedRect(new Rect(2, 4, w - 4, h - 7), 5, pal.LedgeBody);
                // The bright band takes 40 percent of the height but at least 4 pixels: 12 for h
                // 30, and 4 instead of 3.2 for h 8.
                p.FillRoundedRect(new Rect(2, 3, w - 4, Math.Max(4, h * 0.4f)), 4, pal.LedgeTop);
                for (int x = 18; x < w - 10; x += 36) p.FillCircle(new Vector2(x, h * 0.68f), 2, Shade(pal.LedgeBody, 0.6f));
                break;
            default:
                throw new ArgumentException($"No solid \"{kind}\".", nameof(kind));
        }
    }

    private static void GroundPattern(Painter p, ArenaPalette pal, string theme, int w, int h)
    {
        var line = Shade(pal.GroundBody, 0.8f);
        switch (theme)
        {
            case "city":
                // Road markings: 60 pixel dashes with 60 pixel gaps.
                for (int x = 30; x < w; x += 120) p.FillRect(new Rect(x, h * 0.55f, 60, 6), C(230, 220, 120));
                break;
            case "haunted":
            case "pirate":
                // Plank seams every 18 pixels, crossed by joints every 90. Both start below the
                // surface strip, and the pirate theme adds dark discs on top.
                for (int y = 24; y < h; y += 18) p.FillRect(new Rect(0, y, w, 2), line);
                for (int x = 0; x < w; x += 90) p.FillRect(new Rect(x, 16, 2, h), line);
                if (theme == "pirate")
                    for (int x = 60; x < w; x += 180) p.FillCircle(new Vector2(x, h * 0.7f), 12, C(40, 28, 22));
                break;
            case "tower":
                for (int y = 16; y < h; y += 24)
                    for (int x = (y / 24) % 2 * 30; x < w; x += 60) p.OutlineRect(new Rect(x, y, 60, 24), 2, line);
                break;
            case "workshop":
                // Diagonals lean right by the ground's height, so the first starts at -h and ends
                // at x 0. Starting at 0 would leave the upper left corner without stripes.
                for (int x = -h; x < w; x += 40) p.Line(new Vector2(x, h), new Vector2(x + h, 16), 10, C(40, 44, 52));
                break;
        }
    }

    // Props ---------------------------------------------------------------------------

    private static void PaintProp(Painter p, ArenaPalette pal, string theme, string kind, int w, int h)
    {
        var o = pal.Outline;
        switch (kind)
        {
            case "cannon":
                // Props are built by painting a shape in the outline colour and a smaller one over
                // it. The barrel stands upright with its muzzle band at the top.
                p.FillRoundedRect(new Rect(w * 0.2f, 2, w * 0.6f, h * 0.8f), w * 0.18f, o);
                p.FillRoundedRect(new Rect(w * 0.2f + 4, 6, w * 0.6f - 8, h * 0.8f - 8), w * 0.14f, C(64, 68, 84));
                p.FillRect(new Rect(w * 0.16f, 2, w * 0.68f, 10), o);
                p.FillRect(new Rect(w * 0.2f, 4, w * 0.6f, 6), C(110, 116, 136));
                p.FillRect(new Rect(w * 0.2f + 6, h * 0.35f, w * 0.6f - 12, 5), pal.Accent);
                // Wheels are centred at 82 percent of the height with a radius of 16 percent, so
                // they end at 98 percent and stay inside the image.
                p.FillCircle(new Vector2(w * 0.3f, h * 0.82f), h * 0.16f, o);
                p.FillCircle(new Vector2(w * 0.7f, h * 0.82f), h * 0.16f, o);
                p.FillCircle(new Vector2(w * 0.3f, h * 0.82f), h * 0.11f, C(150, 100, 60));
                p.FillCircle(new Vector2(w * 0.7f, h * 0.82f), h * 0.11f, C(150, 100, 60));
                break;
            case "fallingPlatform":
                p.FillRoundedRect(new Rect(0, 0, w, h), 5, o);
                p.FillRoundedRect(new Rect(2, 2, w - 4, h - 4), 4, Shade(pal.LedgeBody, 1.1f));
                p.FillRect(new Rect(2, 2, w - 4, h * 0.35f), Shade(pal.LedgeTop, 0.9f));
                // The first two lines share the point at 0.4 w and 0.6 h and form one bent crack;
                // the third line is a crack of its own.
                p.Line(new Vector2(w * 0.3f, 2), new Vector2(w * 0.4f, h * 0.6f), 2, o);
                p.Line(new Vector2(w * 0.4f, h * 0.6f), new Vector2(w * 0.34f, h - 2), 2, o);
                p.Line(new Vector2(w * 0.7f, 2), new Vector2(w * 0.62f, h - 3), 2, o);
                break;
            case "platformSpikes":
                // The bases lie on the top edge and the tips on the bottom edge, so these spikes
                // hang down.
                for (float x = 0; x < w; x += 12) p.FillPolygon(new[] { new Vector2(x, 0), new Vector2(x + 12, 0), new Vector2(x + 6, h) }, C(220, 60, 60));
                break;
            case "bouncePad":
                p.FillRoundedRect(new Rect(6, h * 0.6f, w - 12, h * 0.4f), 3, o);
                p.FillRoundedRect(new Rect(8, h * 0.62f, w - 16, h * 0.3f), 2, C(96, 100, 116));
                for (int i = 0; i < 4; i++)
                {
                    // Spreads four springs evenly from 12 pixels inside the left edge to 12 inside
                    // the right: for w 84 they stand at 12, 32, 52 and 72.
                    float x = 12 + i * (w - 24) / 3f;
                    p.Line(new Vector2(x - 4, h * 0.62f), new Vector2(x + 4, h * 0.45f), 3, C(210, 214, 226));
                    p.Line(new Vector2(x + 4, h * 0.45f), new Vector2(x - 4, h * 0.3f), 3, C(210, 214, 226));
                }
                // The pad reaches down to 34 percent of the height and the springs up to 30
                // percent, so painting it last hides their upper ends.
                p.FillRoundedRect(new Rect(0, 0, w, h * 0.34f), h * 0.17f, o);
                p.FillRoundedRect(new Rect(2, 1, w - 4, h * 0.28f), h * 0.14f, C(96, 224, 128));
                p.FillRect(new Rect(8, 2, w - 16, 2), C(200, 255, 210));
                break;
            case "teleporter":
                // Four nested ellipses from the outline to a bright core. The core is inset by 14
                // and 22 pixels, so its radii are positive only for w above 28 and h above 44.
                p.FillEllipse(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h / 2f), o);
                p.FillEllipse(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 4, h / 2f - 4), C(150, 90, 230));
                p.FillEllipse(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 9, h / 2f - 12), C(90, 220, 255));
                p.FillEllipse(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 14, h / 2f - 22), C(230, 250, 255));
                break;
            case "trap":
                p.FillRect(new Rect(0, h * 0.7f, w, h * 0.3f), o);
                // Only whole teeth are painted: w 50 gets three, at 0, 14 and 28, because a fourth
                // would end at 56.
                for (float x = 0; x + 14 <= w; x += 14)
                {
                    p.FillPolygon(new[] { new Vector2(x, h * 0.75f), new Vector2(x + 14, h * 0.75f), new Vector2(x + 7, 0) }, o);
                    // The light tooth sits 3 pixels inside the dark one and its tip 4 pixels
                    // lower, which leaves a dark rim. Unlike the platform spikes, these point up.
                    p.FillPolygon(new[] { new Vector2(x + 3, h * 0.72f), new Vector2(x + 11, h * 0.72f), new Vector2(x + 7, 4) }, C(210, 214, 226));
                }
                break;
            case "trapTrigger":
                p.FillRoundedRect(new Rect(0, h * 0.3f, w, h * 0.7f), 4, o);
                p.FillRoundedRect(new Rect(4, 0, w - 8, h * 0.7f), 4, o);
                p.FillRoundedRect(new Rect(6, 2, w - 12, h * 0.55f), 3, C(220, 70, 70));
                p.FillCircle(new Vector2(w / 2f, h * 0.3f), h * 0.16f, C(255, 230, 200));
                break;
            case "arrowShooter":
                p.FillRoundedRect(new Rect(0, 0, w, h), 8, o);
                p.FillRoundedRect(new Rect(3, 3, w - 6, h - 6), 6, C(120, 124, 140));
                p.FillCircle(new Vector2(w * 0.35f, h * 0.35f), 4, pal.Accent);
                p.FillCircle(new Vector2(w * 0.65f, h * 0.35f), 4, pal.Accent);
                p.FillRoundedRect(new Rect(w * 0.2f, h * 0.6f, w * 0.6f, h * 0.2f), 4, o);
                break;
            case "arrow":
                // The arrow is drawn pointing right, with its head at x w and the red fletching at
                // x 0.
                p.FillRect(new Rect(6, h / 2f - 1.5f, w - 16, 3), C(140, 96, 60));
                p.FillPolygon(new[] { new Vector2(w - 12, 0), new Vector2(w, h / 2f), new Vector2(w - 12, h) }, C(200, 204, 214));
                p.FillPolygon(new[] { new Vector2(0, 0), new Vector2(8, h / 2f), new Vector2(0, h) }, C(230, 80, 80));
                break;
            case "timePickup":
                // The radii come from w alone, so the clock is meant for a square image. A faint
                // halo fills the full width, and the dark rim and the face lie 5 and 8 pixels
                // further in.
                p.FillCircle(new Vector2(w / 2f, h / 2f), w / 2f, C(120, 220, 255, 90));
                p.FillCircle(new Vector2(w / 2f, h / 2f), w / 2f - 5, o);
                p.FillCircle(new Vector2(w / 2f, h / 2f), w / 2f - 8, C(255, 250, 236));
                p.Line(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h * 0.25f), 3, o);
                p.Line(new Vector2(w / 2f, h / 2f), new Vector2(w * 0.7f, h * 0.58f), 3, o);
                p.FillRect(new Rect(w / 2f - 4, 0, 8, 5), o);
                break;
            default:
                throw new ArgumentException($"No prop \"{kind}\".", nameof(kind));
        }
    }

    // Decorations -----------------------------------------------------------------------

    private static void PaintDecoration(Painter p, ArenaPalette pal, string theme, string kind, int w, int h, bool flip)
    {
        var o = pal.Outline;
        // Only the building uses this generator. Its seed is the size, 4020 for 120 by 300, so
        // buildings of one size have the same windows lit in each theme.
        var rng = new Random(w * 31 + h);
        // Mirrors an x position when flip is set: with w 100, 20 becomes 80. Only cobweb and rope
        // take the flip into account; the other kinds paint the same picture either way.
        float X(float x) => flip ? w - x : x;
        switch (kind)
        {
            case "building":
                p.FillRect(new Rect(0, 0, w, h), pal.Near);
                p.FillRect(new Rect(0, 0, w, 8), Shade(pal.Near, 0.8f));
                // The limits keep whole windows on the wall: the last column starts at w - 19 at
                // most and ends at w - 5. About one window in three is lit.
                for (int y = 24; y < h - 30; y += 34)
                    for (int x = 12; x < w - 18; x += 26)
                        p.FillRect(new Rect(x, y, 14, 20), rng.Next(3) == 0 ? pal.Light : Shade(pal.Near, 0.75f));
                break;
            case "billboard":
                // The posts start at 70 percent of the height and the board ends at 75 percent, so
                // the board, painted later, covers their tops.
                p.FillRect(new Rect(w * 0.3f, h * 0.7f, 8, h * 0.3f), o);
                p.FillRect(new Rect(w * 0.7f - 8, h * 0.7f, 8, h * 0.3f), o);
                p.FillRoundedRect(new Rect(0, 0, w, h * 0.75f), 8, o);
                p.FillRoundedRect(new Rect(4, 4, w - 8, h * 0.75f - 8), 6, C(255, 140, 66));
                // The text scale follows the width of the board: w 136 gives (136 - 28) / 54,
                // which is 2.
                p.Text("NETTLERUN", new Vector2(w / 2f, h * 0.22f), (w - 28) / 54f, C(255, 246, 200), TextAlign.Center);
                break;
            case "lamp":
                p.FillRect(new Rect(w / 2f - 3, 10, 6, h - 10), o);
                p.FillRoundedRect(new Rect(0, 0, w, 14), 4, o);
                p.FillCircle(new Vector2(w / 2f, 12), 7, pal.Light);
                break;
            case "hydrant":
                p.FillRoundedRect(new Rect(3, 4, w - 6, h - 4), 6, C(220, 56, 56));
                p.FillRect(new Rect(0, h * 0.4f, w, 5), C(180, 40, 40));
                p.FillCircle(new Vector2(w / 2f, 5), 5, C(180, 40, 40));
                break;
            case "window":
                p.FillRoundedRect(new Rect(0, 0, w, h), w * 0.45f, o);
                // In the haunted theme the glass shows a dark sky with a moon, elsewhere a warm
                // light. The bars are painted last, so the moon appears behind them.
                p.FillRoundedRect(new Rect(5, 5, w - 10, h - 10), w * 0.4f, theme == "haunted" ? C(44, 30, 84) : C(255, 214, 120));
                if (theme == "haunted") p.FillCircle(new Vector2(w * 0.65f, h * 0.35f), w * 0.14f, C(250, 244, 210));
                p.FillRect(new Rect(w / 2f - 2, 5, 4, h - 10), o);
                p.FillRect(new Rect(5, h * 0.55f, w - 10, 4), o);
                break;
            case "painting":
                p.FillRect(new Rect(0, 0, w, h), C(196, 150, 60));
                p.FillRect(new Rect(6, 6, w - 12, h - 12), C(70, 90, 80));
                p.FillEllipse(new Vector2(w / 2f, h * 0.45f), new Vector2(w * 0.18f, h * 0.22f), C(220, 210, 190));
                p.FillCircle(new Vector2(w * 0.45f, h * 0.42f), 2, o);
                p.FillCircle(new Vector2(w * 0.55f, h * 0.42f), 2, o);
                break;
            case "candle":
                p.FillRect(new Rect(w * 0.25f, h * 0.35f, w * 0.5f, h * 0.65f), C(240, 232, 210));
                p.FillEllipse(new Vector2(w / 2f, h * 0.22f), new Vector2(w * 0.25f, h * 0.16f), C(255, 190, 60));
                p.FillCircle(new Vector2(w / 2f, h * 0.22f), w * 0.6f, C(255, 220, 120, 50));
                break;
            case "cobweb":
                var corner = new Vector2(X(0), 0);
                for (int i = 0; i <= 4; i++)
                {
                    // Five threads fan out over a quarter turn in steps of 22.5 degrees, from
                    // level at i 0 to straight down at i 4. With flip the corner is at the right
                    // and cosine is negated, so the fan opens to the left.
                    float a = i * MathF.PI / 8f;
                    p.Line(corner, corner + new Vector2((flip ? -1 : 1) * MathF.Cos(a) * w, MathF.Sin(a) * h), 2, C(220, 220, 240, 170));
                }
                // Whole circles around the corner; only the quarter inside the picture matters.
                // The widest has a radius of about 0.89 w.
                for (int r = 1; r <= 4; r++) p.OutlineCircle(corner, r * w / 4.5f, 1.5f, C(220, 220, 240, 120));
                break;
            case "clock":
                p.FillRoundedRect(new Rect(0, 0, w, h), 8, C(92, 58, 40));
                // The face uses w for its height too, so it stays round at the top of a tall case.
                // With w 40 and h 100 it is centred at 20, 20 and the pendulum hangs from 40 to
                // 85.
                p.FillCircle(new Vector2(w / 2f, w / 2f), w * 0.38f, C(236, 226, 196));
                p.Line(new Vector2(w / 2f, w / 2f), new Vector2(w / 2f, w * 0.24f), 2, o);
                p.Line(new Vector2(w / 2f, w / 2f), new Vector2(w * 0.7f, w / 2f), 2, o);
                p.Line(new Vector2(w / 2f, w), new Vector2(w / 2f, h * 0.85f), 2, C(230, 190, 80));
                p.FillCircle(new Vector2(w / 2f, h * 0.85f), 6, C(230, 190, 80));
                break;
            case "mast":
                p.FillRect(new Rect(w * 0.3f, 0, w * 0.4f, h), C(132, 88, 52));
                p.FillRect(new Rect(w * 0.3f, 0, 4, h), C(96, 62, 38));
                break;
            case "sail":
                p.FillPolygon(new[] { new Vector2(0, 0), new Vector2(w, 0), new Vector2(w * 0.94f, h), new Vector2(w * 0.06f, h) }, C(246, 238, 214));
                p.FillRect(new Rect(0, h * 0.45f, w, h * 0.14f), C(224, 76, 70));
                p.FillRect(new Rect(0, 0, w, 6), C(132, 88, 52));
                break;
            case "flag":
                p.FillPolygon(new[] { new Vector2(0, 0), new Vector2(w, h * 0.15f), new Vector2(w * 0.9f, h * 0.9f), new Vector2(0, h) }, C(30, 26, 30));
                p.FillCircle(new Vector2(w * 0.42f, h * 0.42f), h * 0.2f, C(240, 240, 240));
                break;
            case "barrel":
                p.FillRoundedRect(new Rect(0, 0, w, h), w * 0.3f, o);
                p.FillRoundedRect(new Rect(3, 3, w - 6, h - 6), w * 0.28f, C(164, 110, 62));
                p.FillRect(new Rect(2, h * 0.25f, w - 4, 4), C(90, 90, 100));
                p.FillRect(new Rect(2, h * 0.7f, w - 4, 4), C(90, 90, 100));
                break;
            case "rope":
                // Five ropes run from one point near the upper corner to feet at 5, 25, 45, 65 and
                // 85 percent of the width, mirrored by X when flipped.
                for (int i = 0; i < 5; i++)
                    p.Line(new Vector2(X(w * 0.98f), 0), new Vector2(X(w * (0.05f + i * 0.2f)), h), 2, C(120, 90, 60, 200));
                break;
            case "towerBody":
                p.FillRect(new Rect(0, 0, w, h), Shade(pal.LedgeBody, 0.75f));
                for (int y = 0; y < h; y += 30)
                    for (int x = (y / 30) % 2 * 25 - 25; x < w; x += 50)
                        p.OutlineRect(new Rect(x, y, 50, 30), 2, Shade(pal.LedgeBody, 0.6f));
                // The dark edge strips are painted after the bricks and cover the cut ones at both
                // sides.
                p.FillRect(new Rect(0, 0, 6, h), Shade(pal.LedgeBody, 0.55f));
                p.FillRect(new Rect(w - 6, 0, 6, h), Shade(pal.LedgeBody, 0.55f));
                break;
            case "torch":
                p.FillRect(new Rect(w * 0.35f, h * 0.45f, w * 0.3f, h * 0.55f), C(110, 70, 40));
                p.FillEllipse(new Vector2(w / 2f, h * 0.3f), new Vector2(w * 0.35f, h * 0.22f), C(255, 150, 50));
                p.FillEllipse(new Vector2(w / 2f, h * 0.33f), new Vector2(w * 0.18f, h * 0.12f), C(255, 230, 120));
                break;
            case "banner":
                p.FillRect(new Rect(0, 0, w, 6), C(120, 80, 50));
                // The middle of the lower edge stops at 82 percent of the height while the corners
                // reach the bottom, which cuts the notch of a swallowtail.
                p.FillPolygon(new[] { new Vector2(4, 6), new Vector2(w - 4, 6), new Vector2(w - 4, h), new Vector2(w / 2f, h * 0.82f), new Vector2(4, h) }, pal.Accent);
                p.FillCircle(new Vector2(w / 2f, h * 0.4f), w * 0.22f, C(255, 220, 120));
                break;
            case "battlement":
                // Merlons 30 wide with gaps of 20 fill the upper half. They share the colour of
                // the solid lower half, so the two join without a seam.
                for (float x = 0; x < w; x += 50) p.FillRect(new Rect(x, 0, 30, h * 0.5f), Shade(pal.LedgeBody, 0.75f));
                p.FillRect(new Rect(0, h * 0.5f, w, h * 0.5f), Shade(pal.LedgeBody, 0.75f));
                break;
            case "crate":
                p.FillRect(new Rect(0, 0, w, h), o);
                p.FillRect(new Rect(3, 3, w - 6, h - 6), C(176, 128, 72));
                p.Line(new Vector2(4, 4), new Vector2(w - 4, h - 4), 4, C(130, 90, 50));
                p.Line(new Vector2(w - 4, 4), new Vector2(4, h - 4), 4, C(130, 90, 50));
                break;
            case "gear":
                var centre = new Vector2(w / 2f, h / 2f);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    // Eight thick spokes, 45 degrees apart, reach from the centre to half the
                    // width. The disc painted next covers their inner part, so only the ends show
                    // as teeth.
                    p.Line(centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (w / 2f), w * 0.16f, C(120, 132, 146));
                }
                p.FillCircle(centre, w * 0.36f, C(120, 132, 146));
                // The hub is not cut out but painted in the palette's Far colour, so it reads as a
                // hole in front of that background.
                p.FillCircle(centre, w * 0.14f, pal.Far);
                break;
            case "sign":
                p.FillRoundedRect(new Rect(0, 0, w, h), 8, o);
                p.FillRoundedRect(new Rect(3, 3, w - 6, h - 6), 6, C(238, 196, 56));
                p.Text("TEST TOWER", new Vector2(w / 2f, h * 0.3f), 2.6f, o, TextAlign.Center);
                break;
            case "pipe":
                p.FillRect(new Rect(w * 0.2f, 0, w * 0.6f, h), C(96, 108, 122));
                p.FillRect(new Rect(w * 0.2f, 0, 5, h), C(130, 144, 160));
                // Collars span the full width while the pipe takes the middle 60 percent, so they
                // stick out on both sides.
                for (int y = 40; y < h; y += 120) p.FillRect(new Rect(0, y, w, 14), C(80, 90, 104));
                break;
        }
    }

    private static void PaintCloud(Painter p, string theme)
    {
        // Haunted and workshop clouds are much more transparent, with alpha 110 and 60 against 225
        // for themes not named here.
        var white = theme switch
        {
            "haunted" => C(190, 180, 220, 110),
            "tower" => C(255, 220, 210, 170),
            "workshop" => C(180, 200, 220, 60),
            _ => C(255, 255, 255, 225),
        };
        p.FillCircle(new Vector2(100, 42), 36, white);
        p.FillCircle(new Vector2(58, 56), 26, white);
        p.FillCircle(new Vector2(144, 56), 28, white);
        p.FillRoundedRect(new Rect(30, 50, 140, 34), 17, white);
    }

    private static void PaintBird(Painter p, string theme)
    {
        // Drawn facing left; the bird flips to face right.
        var body = theme switch
        {
            "haunted" => C(30, 20, 40),
            "pirate" => C(244, 244, 248),
            "workshop" => C(80, 220, 240),
            _ => C(46, 44, 66),
        };
        p.FillPolygon(new[] { new Vector2(14, 18), new Vector2(30, 2), new Vector2(38, 18) }, body);
        // The second wing is darker, so it looks farther away. The body comes after both wings and
        // covers their roots.
        p.FillPolygon(new[] { new Vector2(18, 18), new Vector2(36, 34), new Vector2(42, 18) }, Shade(body, 0.8f));
        p.FillEllipse(new Vector2(28, 20), new Vector2(18, 7), body);
        p.FillCircle(new Vector2(10, 17), 6, body);
        p.FillPolygon(new[] { new Vector2(0, 18), new Vector2(6, 15), new Vector2(6, 21) }, C(250, 180, 60));
        // The eye is red in the haunted theme and white in the others.
        p.FillCircle(new Vector2(9, 15.5f), 1.6f, theme == "haunted" ? C(255, 60, 60) : C(255, 255, 255));
    }

    private static void PaintShockwave(Painter p)
    {
        // The dust ellipse spans x 2 to 118 and y 14 to 38, which fits the 120 by 40 image made by
        // Shockwave.
        p.FillEllipse(new Vector2(60, 26), new Vector2(58, 12), C(255, 255, 255, 70));
        p.OutlineCircle(new Vector2(60, 26), 0, 0, Color.Clear);
        p.FillEllipse(new Vector2(60, 26), new Vector2(50, 8), C(255, 255, 255, 0));
        for (int i = 0; i < 7; i++)
        {
            float x = 12 + i * 16;
            // Seven spikes stand on y 34, centred from x 12 to x 108. Tips alternate between y 8
            // for even i and y 16 for odd i, so tall and short ones take turns.
            p.FillPolygon(new[] { new Vector2(x - 5, 34), new Vector2(x + 5, 34), new Vector2(x, 8 + (i % 2) * 8) }, C(255, 240, 200, 200));
        }
    }
}
