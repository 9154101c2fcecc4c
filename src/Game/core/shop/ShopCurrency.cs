using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>A currency the shop takes prices in; <see cref="CalculatePrice"/> takes the whole price or changes nothing.</summary>
public abstract class ShopCurrency
{
    /// <summary>The key written into transactions and looked up by <see cref="GameCurrency"/>; the coin currency is "Coin".</summary>
    public string currencyName = string.Empty;

    public Sprite? icon;

    public virtual bool CalculatePrice(int price) => false;

    /// <summary>Gives the player an amount of this currency, as bought in the shop (no buffs, no missions).</summary>
    public virtual void AddAmount(int amount)
    {
    }
}
