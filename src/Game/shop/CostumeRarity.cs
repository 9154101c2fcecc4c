using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>The grade table of the tiles: each grade's shop background and selected background.</summary>
public sealed class CostumeRarity
{
    public List<ItemGrade> itemsRarityList = new();

    public Sprite? GetRarityBackground(string? itemGrade) => Find(itemGrade)?.GetItemBackgroundShop();

    public Sprite? GetRarityBackgroundSelected(string? itemGrade) => Find(itemGrade)?.GetItemBackgroundShopSelected();

    private ItemGrade? Find(string? itemGrade)
    {
        foreach (var grade in itemsRarityList)
            if (grade.GetItemGrade() == itemGrade) return grade;
        return null;
    }
}
