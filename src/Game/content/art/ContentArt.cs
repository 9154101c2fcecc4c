/*
 * Fills the resource system with the catalogue's pictures, each under a folder prefix plus its
 * key, id or name. Emoticons are registered as functions that paint them, while avatars, costumes
 * and currencies hand over sprites the catalogue already holds.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>Registers the content's pictures under the resource paths the screens load them from.</summary>
public static class ContentArt
{
    public const string EmoticonFolder = "Emoticons/";
    public const string AvatarFolder = "AvatarProfile/";

    private static readonly Color[] emoteTints =
    {
        Color.FromBytes(255, 209, 102), Color.FromBytes(131, 197, 190), Color.FromBytes(255, 143, 171), Color.FromBytes(168, 218, 220),
    };

    public static void RegisterResources(ContentCatalogue content, ResourceSystem resources)
    {
        // Counts on through both emoticon lists, so the tints continue instead of starting over:
        // after six default emoticons, the first purchasable one gets tint 2.
        int i = 0;
        foreach (var key in content.Cosmetics.emoticons.@default)
        {
            // Picked outside the lambda so that each emoticon keeps its own tint; reading i inside
            // would use the counter's value when the lambda runs.
            var tint = emoteTints[i++ % emoteTints.Length];
            resources.RegisterSprite(EmoticonFolder + key, () => CosmeticArt.Emote(key, tint));
        }
        foreach (var key in content.Cosmetics.emoticons.purchasable)
        {
            var tint = emoteTints[i++ % emoteTints.Length];
            resources.RegisterSprite(EmoticonFolder + key, () => CosmeticArt.Emote(key, tint));
        }
        foreach (var avatar in content.FreeAvatars) Register(resources, AvatarFolder + avatar.itemId, avatar.itemSprite);
        foreach (var avatar in content.ObtainableAvatars) Register(resources, AvatarFolder + avatar.itemId, avatar.itemSprite);
        foreach (var (_, costume, _) in content.Costumes) Register(resources, "Costumes/" + costume.costumeId, costume.wardrobeCostumeImg);
        foreach (var currency in content.GameCurrency.shopCurrencies) Register(resources, "Currency/" + currency.currencyName, currency.icon);
    }

    private static void Register(ResourceSystem resources, string path, Sprite? sprite)
    {
        // An entry without a sprite is skipped, so its path is not registered by this call.
        if (sprite is not null) resources.RegisterSprite(path, sprite);
    }
}
