/*
 * Paints button backgrounds on request and keeps each one under its pixel size and packed colour,
 * so asking again for the same look returns the same Sprite.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The menu's buttons: rounded chips in their colour with a darker lip underneath, painted once per size and colour.</summary>
public static class MenuButtonArt
{
    private static readonly Dictionary<(int W, int H, uint Colour), Sprite> chips = new();

    public static Sprite Chip(System.Numerics.Vector2 size, Color colour)
    {
        // Fractions are cut off and sizes under 8 raised to 8 before the key is built, so 100.2
        // and 100.9 wide share a chip.
        int w = Math.Max(8, (int)size.X), h = Math.Max(8, (int)size.Y);
        var key = (w, h, Pack(colour));
        if (chips.TryGetValue(key, out var sprite)) return sprite;
        var image = new Image(w, h, "Menu Chip");
        var p = new Painter(image);
        float radius = Math.Min(h / 2f - 1f, 18f);
        const float lip = 5f;
        // Opacity is kept at 0.85 or more, so a see-through chip still has a firm lip.
        var shade = Color.Lerp(colour, MenuArt.Ink, 0.35f).WithAlpha(Math.Max(colour.A, 0.85f));
        p.FillRoundedRect(new Rect(0, lip, w, h - lip), radius, shade);
        p.FillRoundedRect(new Rect(0, 0, w, h - lip), radius, colour);
        // A soft highlight along the top edge.
        p.FillRoundedRect(new Rect(radius * 0.6f, 3f, w - radius * 1.2f, Math.Max(2f, (h - lip) * 0.22f)), radius * 0.4f, Color.White.WithAlpha(0.22f));
        sprite = new Sprite(image, name: "Menu Chip");
        chips[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// Gives each channel one byte, red highest and alpha lowest; opaque white becomes 0xFFFFFFFF.
    /// </summary>
    private static uint Pack(Color c) => (uint)(c.R * 255) << 24 | (uint)(c.G * 255) << 16 | (uint)(c.B * 255) << 8 | (uint)(c.A * 255);
}
