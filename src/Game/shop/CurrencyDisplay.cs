/*
 * Formats a whole-number price through ShopRules.Number behind the "Rp." prefix, doing nothing
 * when no label is assigned.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>A small price label in rupiah.</summary>
public sealed class CurrencyDisplay : Behaviour
{
    public UIText? priceText;

    public void ChangePriceText(int price)
    {
        if (priceText is not null) priceText.Text = "Rp." + ShopRules.Number(price);
    }
}
