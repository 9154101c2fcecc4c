using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>The shop's currencies, found by exact name.</summary>
public class GameCurrency
{
    public List<ShopCurrency> shopCurrencies = new();

    public virtual Sprite? GetCurrencyIcon(string? currencyName) => GetShopCurrency(currencyName)?.icon;

    /// <summary>The price in the named currency; none, with one log line, when no currency has that name.</summary>
    public bool TryGetPrice(string? currencyName, int value, int discountPercentage, out ShopItem.Price price)
    {
        price = default;
        var currency = GetShopCurrency(currencyName);
        if (currency is null)
        {
            Log.Warning("A price in the unknown currency \"" + currencyName + "\" is left out.");
            return false;
        }
        price = new ShopItem.Price(currency, value, discountPercentage);
        return true;
    }

    public virtual ShopCurrency? GetShopCurrency(string? currencyName)
    {
        foreach (var currency in shopCurrencies)
            if (string.Equals(currency.currencyName, currencyName, StringComparison.Ordinal)) return currency;
        return null;
    }
}
