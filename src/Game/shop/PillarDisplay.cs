/*
 * Fills a podium tile from a PillarItem, marks it equipped when its pillar id equals the selected
 * podium, and passes buy clicks to the screen.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

public sealed class PillarDisplay : ItemDisplay
{
    public override ShopItemType Kind => ShopItemType.Pillar;

    public override void SetItemInformation()
    {
        if (item is PillarItem pillar && icon is not null) icon.Sprite = pillar.shopPillarImg;
    }

    public override bool CheckEquippedItem() => item is PillarItem pillar && DataManager.GetSelectedPodium() == pillar.pillar.pillarId;

    public override void OnBuyButtonClick() => Screen?.OnPillarBtnClick(this);
}
