/*
 * Fills a currency tile in two steps: SetItem writes the amount, then SetItemInformation takes the
 * icon from the stored item, so it must come second. Ownership is fixed at false, whatever the
 * item.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>A currency amount's tile: the sold currency's icon and the amount; never a badge.</summary>
public sealed class CurrencyItemDisplay : ItemDisplay
{
    public UIText? amountText;

    public override ShopItemType Kind => ShopItemType.Currency;

    public override void SetItem(ShopItem shopItem)
    {
        base.SetItem(shopItem);
        // The base class has already taken the item by now; one of another kind only leaves the
        // amount text unchanged.
        if (shopItem is not CurrencyItem currency) return;
        Log.Info("xxx shop set curr : " + ShopRules.Number(currency.amount));
        if (amountText is not null) amountText.Text = ShopRules.Number(currency.amount);
    }

    public override void SetItemInformation()
    {
        if (item is CurrencyItem currency && icon is not null) icon.Sprite = currency.shopCurrency?.icon;
    }

    public override bool CheckOwnedItem() => false;

    public override void OnBuyButtonClick() => Screen?.OnCurrencyItemBtnClick(this);
}
