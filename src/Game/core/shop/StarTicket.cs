/*
 * Takes ticket prices only when the balance covers them, so it never goes below zero; the
 * constructor sets the name by which GameCurrency finds this currency.
 */
namespace Nettlerun.Game.Core;

/// <summary>Star tickets.</summary>
public sealed class StarTicket : ShopCurrency
{
    public const string CurrencyName = "StarTicket";

    public StarTicket() => currencyName = CurrencyName;

    public override bool CalculatePrice(int price)
    {
        if (RefusesPrice(price)) return false;
        int balance = DataManager.GetTicket() - price;
        if (balance < 0) return false;
        DataManager.SetStarTicket(balance);
        return true;
    }

    public override void AddAmount(int amount) => DataManager.AddStarTicket(amount);
}
