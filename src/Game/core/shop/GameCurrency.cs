using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>The shop's currencies, found by exact name.</summary>
public class GameCurrency
{
    public List<ShopCurrency> shopCurrencies = new();

    public virtual Sprite? GetCurrencyIcon(string? currencyName) => GetShopCurrency(currencyName)?.icon;

    public virtual ShopCurrency? GetShopCurrency(string? currencyName)
    {
        foreach (var currency in shopCurrencies)
            if (string.Equals(currency.currencyName, currencyName, StringComparison.Ordinal)) return currency;
        return null;
    }
}
