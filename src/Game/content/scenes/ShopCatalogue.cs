using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Content;

/// <summary>
/// The shop's editor data: the packaged catalogue's products, dressed with the characters' preview looks, kept
/// for the run so a downloaded record merged into an item stays merged.
/// </summary>
public static class ShopCatalogue
{
    private static ContentCatalogue? content;

    public static ContentCatalogue Content
    {
        get => content ??= Dress(ContentCatalogue.Load());
        set => content = Dress(value);
    }

    /// <summary>The preview look of a costume of the roster; null for an unknown id.</summary>
    public static AnimatorOverrideController? Look(string costumeId)
    {
        foreach (var character in Content.Cosmetics.characters)
        {
            foreach (var c in character.costumes)
            {
                if (c.costumeId != costumeId) continue;
                return CharacterAnimations.ForCostume(character.shape, Hex(c.body), Hex(c.accent), c.accessory, c.costumeId);
            }
        }
        return null;
    }

    /// <summary>Gives the installed costumes their wardrobe looks, for screens that read the costume catalogue.</summary>
    public static void DressInstalledCostumes()
    {
        foreach (var collection in CostumeStorage.Instance.costumeCollectionList)
            foreach (var costume in collection.listCostume)
                costume.wardrobePreviewAnim ??= Look(costume.costumeId);
    }

    /// <summary>Gives the emotes for sale their packaged pictures, once the content's resources are registered.</summary>
    public static void DressEmotes(ResourceSystem resources)
    {
        foreach (var item in Content.EmoticonProduct.purchasableEmoticons)
            item.shopEmoticonImg ??= resources.Load<Sprite>(ContentArt.EmoticonFolder + item.emoticon);
    }

    private static ContentCatalogue Dress(ContentCatalogue catalogue)
    {
        content = catalogue;
        foreach (var product in catalogue.CharacterProducts)
            foreach (var item in product.costumes)
                item.shopPreviewAnim ??= Look(item.costume.costumeId);
        foreach (var (_, costume, _) in catalogue.Costumes) costume.wardrobePreviewAnim ??= Look(costume.costumeId);
        return catalogue;
    }

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.Gray;
}
