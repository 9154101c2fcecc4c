/*
 * Paints the stars, present and lantern of the season pass and event, and connects reward strings
 * to icons. RegisterRewardIcons walks the season's levels and the event's milestones, and Register
 * picks a sprite factory by reward kind and stores it under folder plus reward string. The
 * factories point to cached sprites here, to CosmeticArt, or to loaded pictures with the present
 * as fallback. Tokens are tinted by source, Carnival for the season and Lantern for the event.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Events;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.Content;

/// <summary>
/// The season pass and event pictures: the level stars, the tile cards, and the reward icons registered under
/// "SeasonPass/" and "EventReward/" + reward string. Kinds no track grants get no icon.
/// </summary>
public static class SeasonPassArt
{
    public static readonly Color Carnival = Color.FromBytes(255, 0, 110);
    public static readonly Color Lantern = Color.FromBytes(243, 114, 44);
    public static readonly Color Claimable = Color.FromBytes(255, 226, 120);
    public static readonly Color TileFree = Color.FromBytes(255, 248, 234);
    public static readonly Color TilePremium = Color.FromBytes(255, 214, 232);

    private static Sprite? starOn;
    private static Sprite? starOff;
    private static Sprite? gift;
    private static Sprite? point;

    public static Sprite StarOn() => starOn ??= Star(MenuArt.Gold, "Season Star On");

    public static Sprite StarOff() => starOff ??= Star(Color.FromBytes(120, 110, 150), "Season Star Off");

    /// <summary>A wrapped present, for items that have no picture of their own.</summary>
    public static Sprite Gift() => gift ??= PaintGift();

    public static Sprite EventPoint() => point ??= PaintLantern();

    /// <summary>Registers an icon for every reward string of the season and the event.</summary>
    public static void RegisterRewardIcons(ResourceSystem resources, SeasonPassData? season, EventData? e)
    {
        // A missing season or list gives an empty loop. A null level or reward passes a null type
        // on, which Register ignores.
        foreach (var level in season?.RewardList ?? new())
        {
            Register(resources, SeasonPassRewardSpriteProvider.ResourceFolder, level?.RegularReward?.RewardType, season?.Currency, Carnival);
            Register(resources, SeasonPassRewardSpriteProvider.ResourceFolder, level?.CarnivalReward?.RewardType, season?.Currency, Carnival);
        }
        foreach (var milestone in e?.EventPointReward ?? new())
            Register(resources, EventRewardSpriteProvider.ResourceFolder, milestone?.Type, e?.EventCurrency, Lantern);
        // The point and currency icons are registered even without an event, so their keys do not
        // depend on the milestones.
        resources.RegisterSprite(EventRewardSpriteProvider.ResourceFolder + EventRewardSpriteProvider.EventPoint, EventPoint);
        // Taken into a local so that the factory below holds a plain string that is never null,
        // with a fixed name when there is no event.
        string currency = e?.EventCurrency ?? "EventCurrency";
        resources.RegisterSprite(EventRewardSpriteProvider.ResourceFolder + EventRewardSpriteProvider.EventCurrency, () => CosmeticArt.Token(currency, Lantern));
    }

    /// <summary>
    /// The key uses the whole reward string, not just its kind, so a lookup must use the same text.
    /// The currency and tokenColour arguments matter only for the Token kind.
    /// </summary>
    private static void Register(ResourceSystem resources, string folder, string? rewardType, string? currency, Color tokenColour)
    {
        if (string.IsNullOrEmpty(rewardType)) return;
        string kind = RewardString.Kind(rewardType);
        string id = RewardString.ItemId(rewardType);
        // The first matching arm wins, so costumes and avatars with an id try their own picture
        // before the general item arm can give them the present. With an empty id they fall
        // through to null, and no icon is registered.
        Func<Sprite>? icon = kind switch
        {
            RewardString.Coin => CosmeticArt.Coin,
            RewardString.Ticket => CosmeticArt.StarTicket,
            RewardString.Token => () => CosmeticArt.Token(currency ?? "Token", tokenColour),
            RewardString.Point => EventPoint,
            RewardString.Costume when id.Length > 0 => () => Resources.Load<Sprite>("Costumes/" + id) ?? Gift(),
            RewardString.Avatar when id.Length > 0 => () => Resources.Load<Sprite>(ContentArt.AvatarFolder + id) ?? Gift(),
            _ when RewardString.IsItemKind(kind) && id.Length > 0 => Gift,
            _ => null,
        };
        if (icon is not null) resources.RegisterSprite(folder + rewardType, icon);
    }

    private static Sprite Star(Color colour, string name)
    {
        var image = new Image(64, 64, name);
        var p = new Painter(image);
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, as y grows downwards, and steps 36 degrees. Even points are tips
            // at radius 30 and odd ones inner corners at 13, so point 0 is (32, 4) and point 1
            // about (39.6, 23.5).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 30 : 13;
            star[i] = new Vector2(32 + r * MathF.Cos(a), 34 + r * MathF.Sin(a));
        }
        p.FillPolygon(star, Color.Lerp(colour, Color.Black, 0.3f));
        // Shrinks the same points towards the centre, moving the top tip from y 4 to 9.4. The dark
        // star must already be filled, as its uncovered edge becomes the outline.
        for (int i = 0; i < 10; i++) star[i] = Vector2.Lerp(new Vector2(32, 34), star[i], 0.82f);
        p.FillPolygon(star, colour);
        return new Sprite(image, name: name);
    }

    private static Sprite PaintGift()
    {
        var image = new Image(64, 64, "Gift");
        var p = new Painter(image);
        p.FillRoundedRect(new Rect(8, 24, 48, 34), 6, Color.FromBytes(131, 56, 236));
        p.FillRoundedRect(new Rect(4, 16, 56, 12), 4, Color.FromBytes(160, 90, 255));
        p.FillRect(new Rect(28, 16, 8, 42), MenuArt.Gold);
        p.FillEllipse(new Vector2(24, 13), new Vector2(9, 6), MenuArt.Gold);
        p.FillEllipse(new Vector2(40, 13), new Vector2(9, 6), MenuArt.Gold);
        return new Sprite(image, name: "Gift");
    }

    private static Sprite PaintLantern()
    {
        var image = new Image(64, 64, "EventPoint");
        var p = new Painter(image);
        p.Line(new Vector2(32, 2), new Vector2(32, 12), 2f, MenuArt.Ink);
        p.FillRoundedRect(new Rect(22, 10, 20, 6), 2, MenuArt.Ink);
        // The body spans y 14 to 58 and overlaps both caps by 2 pixels, so no gap shows; the inner
        // glow shares its centre.
        p.FillEllipse(new Vector2(32, 36), new Vector2(20, 22), Lantern);
        p.FillEllipse(new Vector2(32, 36), new Vector2(10, 14), Color.FromBytes(255, 226, 120));
        p.FillRoundedRect(new Rect(22, 56, 20, 6), 2, MenuArt.Ink);
        return new Sprite(image, name: "EventPoint");
    }
}
