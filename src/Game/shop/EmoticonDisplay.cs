using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>An emote's tile; emotes are owned but never "Equipped".</summary>
public sealed class EmoticonDisplay : ItemDisplay
{
    public override ShopItemType Kind => ShopItemType.Emoticon;

    public override void SetItemInformation()
    {
        if (item is EmoticonItem emote && icon is not null) icon.Sprite = emote.shopEmoticonImg;
    }

    public override void OnBuyButtonClick() => Screen?.OnEmoticonBtnClick(this);
}
