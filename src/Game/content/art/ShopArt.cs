using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The shop's pictures, in the menu's palette: grade cards for the tiles, tabs, a podium stage and the pack icons.</summary>
public static class ShopArt
{
    private static readonly Dictionary<(Color, bool), Sprite> cards = new();
    private static readonly Dictionary<string, Sprite> packIcons = new(StringComparer.Ordinal);
    private static Sprite? stage;
    private static Sprite? ribbon;

    /// <summary>The colour of each costume grade's card.</summary>
    public static Color GradeColour(string grade) => grade switch
    {
        "Legendary" => Color.FromBytes(255, 170, 40),
        "Unique" => Color.FromBytes(236, 72, 153),
        "Rare" => Color.FromBytes(72, 140, 255),
        "Uncommon" => Color.FromBytes(84, 190, 120),
        _ => Color.FromBytes(150, 150, 175),
    };

    /// <summary>A tile card in a grade's colour; the selected one has a gold rim.</summary>
    public static Sprite Card(Color colour, bool selected = false)
    {
        if (cards.TryGetValue((colour, selected), out var sprite)) return sprite;
        var image = new Image(116, 146, "Shop Card");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(3, 5, 113, 141), 16, MenuArt.Ink.WithAlpha(0.45f));
        p.FillRoundedRect(new Rect(0, 0, 112, 140), 16, colour);
        p.FillRoundedRect(new Rect(6, 6, 100, 96), 12, Color.Lerp(colour, Color.White, 0.55f));
        for (int i = 0; i < 4; i++) p.FillCircle(new Vector2(20 + i * 26, 22 + i % 2 * 60), 7, Color.White.WithAlpha(0.25f));
        p.OutlineRoundedRect(new Rect(0, 0, 112, 140), 16, selected ? 5 : 3, selected ? MenuArt.Gold : Color.White.WithAlpha(0.8f));
        sprite = new Sprite(image, name: "Shop Card");
        cards[(colour, selected)] = sprite;
        return sprite;
    }

    /// <summary>The detail pane's stage: a soft spotlight on a floor.</summary>
    public static Sprite Stage() => stage ??= PaintStage();

    /// <summary>The corner ribbon behind a tile's badge.</summary>
    public static Sprite Ribbon() => ribbon ??= PaintRibbon();

    /// <summary>A pack's icon: a gift box in the pack's colour with a gold ribbon.</summary>
    public static Sprite PackIcon(string id, Color colour)
    {
        if (packIcons.TryGetValue(id, out var sprite)) return sprite;
        var image = new Image(128, 128, "Pack " + id);
        var p = new Painter(image);
        p.FillCircle(new Vector2(64, 64), 60, Color.Lerp(colour, Color.White, 0.7f).WithAlpha(0.6f));
        p.FillRoundedRect(new Rect(22, 54, 84, 62), 10, colour);
        p.FillRoundedRect(new Rect(16, 40, 96, 22), 8, Color.Lerp(colour, Color.White, 0.25f));
        p.FillRect(new Rect(58, 40, 12, 76), MenuArt.Gold);
        p.FillEllipse(new Vector2(52, 34), new Vector2(14, 9), MenuArt.Gold);
        p.FillEllipse(new Vector2(76, 34), new Vector2(14, 9), MenuArt.Gold);
        sprite = new Sprite(image, name: "Pack " + id);
        packIcons[id] = sprite;
        return sprite;
    }

    private static Sprite PaintStage()
    {
        var image = new Image(240, 200, "Shop Stage");
        var p = new Painter(image);
        for (int i = 0; i < 12; i++) p.FillEllipse(new Vector2(120, 90), new Vector2(110 - i * 8, 90 - i * 6), Color.White.WithAlpha(0.03f + i * 0.008f));
        p.FillEllipse(new Vector2(120, 176), new Vector2(100, 16), MenuArt.Ink.WithAlpha(0.35f));
        return new Sprite(image, name: "Shop Stage");
    }

    private static Sprite PaintRibbon()
    {
        var image = new Image(80, 26, "Shop Ribbon");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(0, 0, 80, 26), 12, MenuArt.Ink.WithAlpha(0.85f));
        p.OutlineRoundedRect(new Rect(0, 0, 80, 26), 12, 2, MenuArt.Gold);
        return new Sprite(image, name: "Shop Ribbon");
    }
}
