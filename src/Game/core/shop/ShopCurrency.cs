using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>
/// A currency the shop takes prices in; <see cref="CalculatePrice"/> takes the whole price or changes nothing. A price
/// below zero ("not for sale" is -1 in the catalogue) is refused by every currency, so it can never pay the player.
/// </summary>
public abstract class ShopCurrency
{
    /// <summary>The key written into transactions and looked up by <see cref="GameCurrency"/>; the coin currency is "Coin".</summary>
    public string currencyName = string.Empty;

    public Sprite? icon;

    public virtual bool CalculatePrice(int price) => false;

    /// <summary>True, with one log line, when the price is below zero and must change nothing.</summary>
    protected bool RefusesPrice(int price)
    {
        if (price >= 0) return false;
        Log.Warning("Refused a " + currencyName + " price of " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": below zero means not for sale.");
        return true;
    }

    /// <summary>Gives the player an amount of this currency, as bought in the shop (no buffs, no missions).</summary>
    public virtual void AddAmount(int amount)
    {
    }
}
