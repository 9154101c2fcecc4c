/*
 * Fills an avatar-frame tile from a FrameItem, compares its id with the selected frame for the
 * equipped badge, and passes buy clicks to the screen.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

public sealed class FrameShopDisplay : ItemDisplay
{
    public override ShopItemType Kind => ShopItemType.Frame;

    public override void SetItemInformation()
    {
        if (item is FrameItem frame && icon is not null) icon.Sprite = frame.shopFrameImg;
    }

    public override bool CheckEquippedItem() => item is FrameItem frame && DataManager.GetSelectedAvatarFrame() == frame.frame.itemId;

    public override void OnBuyButtonClick() => Screen?.OnFrameBtnClick(this);
}
