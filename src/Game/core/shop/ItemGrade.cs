/*
 * Returns the grade name and shop backgrounds through virtual getters, so a subclass may answer
 * differently from the public fields; backgrounds may be null.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>A rarity grade with its shop backgrounds.</summary>
public class ItemGrade
{
    public string itemGrade = string.Empty;
    public Sprite? backgroundShop;
    public Sprite? backgroundShopSelected;

    public virtual string GetItemGrade() => itemGrade;

    public virtual Sprite? GetItemBackgroundShop() => backgroundShop;

    public virtual Sprite? GetItemBackgroundShopSelected() => backgroundShopSelected;
}
