using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>An authoring object that names one shop item and its picture; the game never reads it.</summary>
public sealed class ShopItemCreator : Behaviour
{
    public ShopItemType itemType;
    public string itemName = string.Empty;
    public Sprite? itemAssetSprite;
}
